using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>
/// The chip on an item that shows its level: the number on a disc of the level's colour, tilted to
/// face the camera, on top of a shelf, over a counter's belt and on a staff post's sign. Each model
/// has its own chip; the one showing follows the item's type and level, and a shelf's chip and its
/// top board ride on its topmost tier. The item tells it of every change of kind or level, so the
/// store's items cost nothing at the end of a frame.
/// </summary>
internal sealed class LevelBadge : Component
{
    /// <summary>The chip is turned back by this much from upright, so it faces a camera looking down at 50°.</summary>
    public const float TiltDegrees = 40f;

    public const float ChipSize = 0.5f;
    public const float NumberHeight = 0.27f;

    /// <summary>The shelf's chip floats this far over its top board.</summary>
    public const float ShelfLift = 0.3f;

    // Numbers beyond this are built when first asked for; the usual ones are made with the class.
    private const int CommonLevels = 12;

    private static readonly Material Rim = new("BadgeRim", Color.FromHex(0xFFFFFF)) { unlit = true };
    private static readonly Material DarkDigits = new("BadgeDigitsDark", Color.FromHex(0x1D2330)) { unlit = true };
    private static readonly Material LightDigits = new("BadgeDigitsLight", Color.FromHex(0xFFFFFF)) { unlit = true };
    private static readonly Material[] Fills = BuildFills();
    private static readonly Mesh[] Numbers = Enumerable.Range(0, CommonLevels + 1).Select(n => SceneMeshes.Number(n, NumberHeight)).ToArray();

    public Item? item;
    public Chip? shelfChip;
    public Chip? counterChip;
    public Chip? staffChip;
    public Transform? shelfTop;

    /// <summary>Where the shelf's top board sits on a shelf of no tiers; each tier lifts it one tier height.</summary>
    public float shelfTopBase;

    private Item.ItemType _shownType = Item.ItemType.Null;
    private int _shownLevel;

    /// <summary>The parts of one chip.</summary>
    public sealed class Chip
    {
        public required Transform Root;
        public required MeshRenderer Fill;
        public required MeshRenderer Number;
    }

    /// <summary>A chip under <paramref name="parent"/> at <paramref name="position"/>, showing level 1 until told otherwise.</summary>
    public static Chip Build(Transform parent, Vector3 position, int layer)
    {
        var root = new GameObject("LevelBadge", parent) { layer = layer };
        root.transform.localPosition = position;
        root.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, TiltDegrees * MathF.PI / 180f);
        // Each layer stands a hair in front of the one under it.
        Part("BadgeRim", SceneMeshes.Disc(ChipSize / 2f, ChipSize / 2f, 12), Rim, 0f, root);
        var fill = Part("BadgeFill", SceneMeshes.Disc(ChipSize / 2f - 0.04f, ChipSize / 2f - 0.04f, 12), Fills[0], 0.006f, root);
        var number = Part("BadgeNumber", Numbers[1], DarkDigits, 0.012f, root);
        return new Chip { Root = root.transform, Fill = fill, Number = number };
    }

    /// <summary>Digits that stand out on a level's colour: dark on the two light ones, white on the rest.</summary>
    public static Material DigitsFor(int level) => level <= 2 ? DarkDigits : LightDigits;

    public static Material FillFor(int level) => Fills[Math.Clamp(level, 1, Fills.Length) - 1];

    public static Mesh NumberFor(int level) =>
        level >= 0 && level <= CommonLevels ? Numbers[level] : SceneMeshes.Number(Math.Max(level, 0), NumberHeight);

    /// <summary>Shows the chip of the item's kind and level, unless it shows them already.</summary>
    internal void Show()
    {
        if (item == null) return;
        var type = item.Type;
        int level = item.ItemLevel;
        if (type == _shownType && level == _shownLevel) return;
        _shownType = type;
        _shownLevel = level;
        var chip = type switch
        {
            Item.ItemType.Shelf => shelfChip,
            Item.ItemType.Cashier => counterChip,
            Item.ItemType.Staff => staffChip,
            _ => null,
        };
        if (chip == null || level < 1) return;
        chip.Fill.material = FillFor(level);
        chip.Number.mesh = NumberFor(level);
        chip.Number.material = DigitsFor(level);
        if (type != Item.ItemType.Shelf) return;
        float top = shelfTopBase + level * ItemTemplate.TierHeight;
        if (shelfTop != null) shelfTop.localPosition = shelfTop.localPosition with { Y = top };
        chip.Root.localPosition = chip.Root.localPosition with { Y = top + ShelfLift };
    }

    private static MeshRenderer Part(string name, Mesh mesh, Material material, float lift, GameObject root)
    {
        var part = SceneKit.Solid(name, mesh, material, new Vector3(0f, lift, 0f), root.transform);
        part.gameObject.layer = root.layer;
        return part;
    }

    // The chips' own copies of the level colours, drawn unlit so a level reads the same in any light.
    private static Material[] BuildFills()
    {
        var fills = new Material[LevelPalette.Levels];
        for (int i = 0; i < fills.Length; i++) fills[i] = new Material("BadgeLevel" + (i + 1), LevelPalette.Colors[i]) { unlit = true };
        return fills;
    }
}
