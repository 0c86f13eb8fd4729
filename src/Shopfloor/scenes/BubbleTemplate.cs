using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>
/// Builds a person's thought bubble: the outline, the twelve pictures, the goods count and the
/// rising money text. The bubble turns with the camera, so its own X and Y are the screen's.
/// </summary>
internal static class BubbleTemplate
{
    /// <summary>Where the bubble floats above its person's feet.</summary>
    public const float Height = 2.6f;

    public const float OutlineSize = 1.6f;
    public const float PictureSize = 1f;

    /// <summary>The feelings of a leaving customer stand alone, a little larger.</summary>
    public const float FeelingSize = 1.2f;

    private const int OutlineOrder = 20;
    private const int PictureOrder = 21;

    // The outline's round part sits above its middle (the trailing puffs take the bottom).
    private static readonly Vector3 PicturePlace = new(0f, OutlineSize * 10f / 128f, 0f);

    /// <summary>Builds a hidden bubble under <paramref name="parent"/>, belonging to <paramref name="man"/> when given.</summary>
    public static Bubble Build(Transform parent, Man? man = null)
    {
        var root = new GameObject("Bubble", parent);
        root.transform.localPosition = new Vector3(0f, Height, 0f);
        root.AddComponent<BillBoard>();
        var bubble = root.AddComponent<Bubble>();
        bubble.man = man;

        var outline = Sprite("BubbleBase", GameIcons.BubbleOutline, OutlineSize, OutlineOrder, Vector3.Zero, root.transform);
        bubble.bubbleBase = outline;
        bubble.bubbleCashier = Picture("BubbleCashier", GameIcons.Cashier, root.transform);
        bubble.bubbleMilk = Picture("BubbleMilk", GameIcons.Goods, root.transform);
        bubble.bubbleStorage = Picture("BubbleStorage", GameIcons.Storage, root.transform);
        bubble.bubbleTrash = Picture("BubbleTrash", GameIcons.Trash, root.transform);
        bubble.bubbleIdle = Picture("BubbleIdle", GameIcons.Resting, root.transform);
        bubble.bubbleWait = WaitDial(root.transform);
        bubble.bubbleHappy = Feeling("BubbleHappy", GameIcons.Happy, root.transform);
        bubble.bubbleSad = Feeling("BubbleSad", GameIcons.Sad, root.transform);
        bubble.bubblePricy = Feeling("BubblePricy", GameIcons.TooExpensive, root.transform);
        bubble.bubbleLineNo = Feeling("BubbleLineNo", GameIcons.NoRoomInLine, root.transform);
        bubble.bubbleTime = Feeling("BubbleTime", GameIcons.WaitedTooLong, root.transform);
        bubble.bubbleShelf = Picture("BubbleShelf", GameIcons.Shelf, root.transform);

        // The count stands at the carton's lower right.
        var count = new GameObject("TxtLevel", root.transform);
        count.transform.localPosition = PicturePlace + new Vector3(0.42f, -0.22f, 0f);
        bubble.txtLevel = count.AddComponent<TextMesh>();
        bubble.txtLevel.color = Palette.Ink;
        bubble.txtLevel.characterSize = 0.55f;
        count.SetActive(false);

        var money = new GameObject("Money", root.transform);
        money.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        bubble.money = money.AddComponent<BubbleMoney>();
        bubble.money.txtPrice = money.AddComponent<TextMesh>();
        bubble.money.txtPrice.color = Palette.MoneyText;
        bubble.money.txtPrice.characterSize = 0.7f;
        money.SetActive(false);

        root.SetActive(false);
        return bubble;
    }

    /// <summary>The dial's own material instance carries its fill, which the dial draws itself from.</summary>
    private static GameObject WaitDial(Transform root)
    {
        var dial = Picture("BubbleWait", GameIcons.WaitDial(0), root);
        var material = new Material("WaitDial", Color.White) { unlit = true };
        material.SetFloat(Bubble.ArcProperty, 360f);
        dial.GetComponent<SpriteRenderer>()!.material = material;
        dial.AddComponent<WaitDial>();
        return dial;
    }

    private static GameObject Picture(string name, Icon icon, Transform root)
    {
        var picture = Sprite(name, icon, PictureSize, PictureOrder, PicturePlace, root);
        picture.SetActive(false);
        return picture;
    }

    private static GameObject Feeling(string name, Icon icon, Transform root)
    {
        var feeling = Sprite(name, icon, FeelingSize, PictureOrder, Vector3.Zero, root);
        feeling.SetActive(false);
        return feeling;
    }

    private static GameObject Sprite(string name, Icon icon, float size, int order, Vector3 place, Transform root)
    {
        var go = new GameObject(name, root);
        go.transform.localPosition = place;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.icon = icon;
        sprite.size = new Vector2(size, size);
        sprite.sortingOrder = order;
        return go;
    }
}
