using System.Globalization;
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>
/// While an item is dragged, the cell under it shows what a release would do: a blue frame where
/// it would be put down, a gold one with the next level's badge over an item it would merge with,
/// a red one with a cross where it would be refused. The three also differ in shape (plain, badge,
/// cross), not in colour alone. One per scene; it changes only when the cell or the answer does.
/// </summary>
public sealed class DropPreview : Component
{
    public static readonly Color PlaceColor = Color.FromHex(0x2B8FD6);
    public static readonly Color MergeColor = Color.FromHex(0xF5B400);
    public static readonly Color RefusedColor = Color.FromHex(0xD32F2F);
    private const float FillAlpha = 0.35f;

    // How far over the top of the item it merges with the badge floats.
    private const float BadgeLift = 0.45f;

    /// <summary>The one of the scene; kept by the run and let go when the scene ends.</summary>
    public static DropPreview? Instance
    {
        get => RunState.Find()?.DropPreview;
        private set => RunState.Current.DropPreview = value;
    }

    public GameObject? marker;
    public Material? edge;
    public Material? fill;
    public GameObject? cross;
    public GameObject? badge;
    public Material? badgeChip;
    public TextMesh? badgeText;

    private Slot? _slot;
    private Item.DropOutcome _outcome;
    private int _level;
    private float _badgeHeight;

    /// <summary>The answer on show, for tests and the window checks; null while hidden.</summary>
    public Item.DropOutcome? Shown => marker != null && marker.activeSelf ? _outcome : null;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows on <paramref name="aSlot"/> what releasing <paramref name="aItem"/> there would do.</summary>
    public void FnShow(Item aItem, Slot aSlot)
    {
        var outcome = aItem.FnDropOutcome(aSlot);
        int level = aItem.ItemLevel + 1;
        float badgeHeight = outcome == Item.DropOutcome.Merge && aSlot.Item != null ? aSlot.Item.Top + BadgeLift : 0f;
        if (marker == null || (marker.activeSelf && aSlot == _slot && outcome == _outcome && level == _level && badgeHeight == _badgeHeight)) return;
        _slot = aSlot;
        _outcome = outcome;
        _level = level;
        _badgeHeight = badgeHeight;

        marker.transform.position = aSlot.transform.position + Item.CellCentreOffset;
        var color = outcome switch
        {
            Item.DropOutcome.Place => PlaceColor,
            Item.DropOutcome.Merge => MergeColor,
            _ => RefusedColor,
        };
        if (edge != null) edge.color = color;
        if (fill != null) fill.color = color with { a = FillAlpha };
        cross?.SetActive(outcome == Item.DropOutcome.Refused);
        if (badge != null)
        {
            badge.SetActive(outcome == Item.DropOutcome.Merge);
            badge.transform.localPosition = new Vector3(0f, badgeHeight, 0f);
            FnPaintBadge(level);
        }
        marker.SetActive(true);
    }

    public void FnHide()
    {
        marker?.SetActive(false);
        _slot = null;
    }

    /// <summary>The badge's chip takes the level's colour and its number.</summary>
    private void FnPaintBadge(int aLevel)
    {
        if (badgeChip != null) badgeChip.color = LevelPalette.Colors[Math.Min(aLevel, LevelPalette.Levels) - 1];
        if (badgeText != null)
        {
            badgeText.text = LevelText(aLevel);
            // The light levels carry dark figures, the dark ones light figures.
            badgeText.color = aLevel <= 2 ? Palette.Ink : Color.White;
        }
    }

    private static readonly string[] LevelTexts = BuildLevelTexts(32);

    private static string[] BuildLevelTexts(int count)
    {
        var texts = new string[count + 1];
        for (int i = 0; i <= count; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    private static string LevelText(int aLevel) =>
        aLevel >= 0 && aLevel < LevelTexts.Length ? LevelTexts[aLevel] : aLevel.ToString(CultureInfo.InvariantCulture);

    /// <summary>Builds the scene's preview, hidden.</summary>
    internal static DropPreview Build()
    {
        var go = new GameObject("DropPreview");
        var preview = go.AddComponent<DropPreview>();
        var marker = new GameObject("Marker", go.transform);
        preview.marker = marker;
        preview.edge = new Material("DropPreviewEdge", PlaceColor) { unlit = true };
        preview.fill = new Material("DropPreviewFill", PlaceColor with { a = FillAlpha }) { unlit = true };

        SceneKit.Solid("Fill", Meshes.Plane(0.96f, 0.96f), preview.fill, new Vector3(0f, 0.035f, 0f), marker.transform);
        // The frame lies just outside the cell, so an item standing or held on it leaves it seen.
        var alongX = Meshes.Box(new Vector3(1.24f, 0.05f, 0.12f));
        var alongZ = Meshes.Box(new Vector3(0.12f, 0.05f, 1.24f));
        SceneKit.Solid("EdgeBack", alongX, preview.edge, new Vector3(0f, 0.045f, -0.56f), marker.transform);
        SceneKit.Solid("EdgeFront", alongX, preview.edge, new Vector3(0f, 0.045f, 0.56f), marker.transform);
        SceneKit.Solid("EdgeLeft", alongZ, preview.edge, new Vector3(-0.56f, 0.045f, 0f), marker.transform);
        SceneKit.Solid("EdgeRight", alongZ, preview.edge, new Vector3(0.56f, 0.045f, 0f), marker.transform);

        preview.cross = new GameObject("Cross", marker.transform);
        var bar = Meshes.Box(new Vector3(0.9f, 0.05f, 0.12f));
        foreach (float angle in new[] { 45f, -45f })
            SceneKit.Solid("Bar", bar, preview.edge, new Vector3(0f, 0.06f, 0f), preview.cross.transform).transform.localEulerAngles = new Vector3(0f, angle, 0f);

        BuildBadge(preview, marker.transform);
        marker.SetActive(false);
        return preview;
    }

    /// <summary>
    /// The next level's badge: a round chip in the level's colour, turned to face the camera, with
    /// the level's number on it. A stand-in for the items' own level badge.
    /// </summary>
    private static void BuildBadge(DropPreview preview, Transform marker)
    {
        var badge = new GameObject("Badge", marker);
        preview.badge = badge;
        preview.badgeChip = new Material("DropPreviewBadge", LevelPalette.Colors[1]) { unlit = true };
        var face = new GameObject("Face", badge.transform);
        face.transform.localEulerAngles = new Vector3(90f - MainScene.CameraPitch, 0f, 0f);
        SceneKit.Solid("Rim", Meshes.Cylinder(0.42f, 0.06f), new Material("DropPreviewBadgeRim", MergeColor) { unlit = true }, Vector3.Zero, face.transform);
        SceneKit.Solid("Chip", Meshes.Cylinder(0.35f, 0.08f), preview.badgeChip, Vector3.Zero, face.transform);
        var text = new GameObject("Level", badge.transform).AddComponent<TextMesh>();
        text.characterSize = 0.5f;
        text.sortingOrder = 20;
        preview.badgeText = text;
    }
}
