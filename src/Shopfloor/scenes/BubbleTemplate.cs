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

    // One order for every part of every bubble: bubbles then overlap by distance alone, nearer over
    // farther, and the parts of one bubble stack in the order they are made, outline first.
    private const int BubbleOrder = 20;

    // The goods count stands for at most this many units without being painted mid-play.
    private const int CommonCounts = 8;

    // The outline's round part sits above its middle (the trailing puffs take the bottom).
    private static readonly Vector3 PicturePlace = new(0f, OutlineSize * 10f / 128f, 0f);

    static BubbleTemplate()
    {
        for (int n = 2; n <= CommonCounts; n++) GameIcons.Count(n);
    }

    /// <summary>Builds a hidden bubble under <paramref name="parent"/>, belonging to <paramref name="man"/> when given.</summary>
    public static Bubble Build(Transform parent, Man? man = null)
    {
        var root = new GameObject("Bubble", parent);
        root.transform.localPosition = new Vector3(0f, Height, 0f);
        // Only the picture needs the bubble turned to the camera; no rule reads its turn, so a run
        // that draws nothing spares each bubble the frame's call.
        if (Engine.Current.IsDrawn) root.AddComponent<BillBoard>();
        var bubble = root.AddComponent<Bubble>();
        bubble.man = man;

        var spacing = root.AddComponent<BubbleSpacing>();
        spacing.man = man;
        if (man != null) man.spacing = spacing;
        var outline = Sprite("BubbleBase", GameIcons.BubbleOutline, OutlineSize, Vector3.Zero, root.transform);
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

        // The count stands at the carton's lower right. Its text is what the bubble sets; a picture
        // of the number draws it, so the count sorts with its own bubble and not over nearer ones.
        var count = Sprite("TxtLevel", GameIcons.Count(2), 0.5f, PicturePlace + new Vector3(0.36f, -0.24f, 0f), root.transform);
        bubble.txtLevel = count.AddComponent<TextMesh>();
        bubble.txtLevel.color = Color.Clear;
        bubble.txtLevel.characterSize = 0.55f;
        count.AddComponent<BubbleCount>().text = bubble.txtLevel;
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
        var picture = Sprite(name, icon, PictureSize, PicturePlace, root);
        picture.SetActive(false);
        return picture;
    }

    private static GameObject Feeling(string name, Icon icon, Transform root)
    {
        var feeling = Sprite(name, icon, FeelingSize, Vector3.Zero, root);
        feeling.SetActive(false);
        return feeling;
    }

    private static GameObject Sprite(string name, Icon icon, float size, Vector3 place, Transform root)
    {
        var go = new GameObject(name, root);
        go.transform.localPosition = place;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.icon = icon;
        sprite.size = new Vector2(size, size);
        sprite.sortingOrder = BubbleOrder;
        return go;
    }
}
