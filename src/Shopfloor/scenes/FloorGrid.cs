using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Physics;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>
/// The store floor's 400 cells under one parent, "Slots", made column by column so that sibling
/// index s is row s mod 20, column s div 20. Cell (row r, column c) has its corner at
/// (c − 10, 0, r − 10) and covers one unit towards +x and +z.
/// </summary>
internal sealed class FloorGrid
{
    /// <summary>The ray-cast layer of the cells, which the drag ray looks for.</summary>
    public const int CellLayer = StoreMap.CellLayer;

    private static readonly Color SignFill = new(0.86f, 0.12f, 0.12f, 0.45f);
    private static readonly Color SignCross = new(0.78f, 0.05f, 0.05f);
    private static readonly Color FxGlow = new(1f, 0.72f, 0.1f, 0.75f);
    private static readonly Color FxRay = new(1f, 1f, 1f);

    // Every cell shares these; the bars of a cross and the rays of a burst are one mesh each.
    private readonly Mesh _signPlane = Meshes.Plane(0.9f, 0.9f);
    private readonly Mesh _signCrossBars = Bars("CannotPlaceCross", Meshes.Box(new Vector3(0.8f, 0.02f, 0.1f)), 45f, -45f);
    private readonly Mesh _fxDisc = Meshes.Cylinder(0.42f, 0.02f);
    private readonly Mesh _fxRays = Bars("SpawnFxRays", Meshes.Box(new Vector3(1.2f, 0.02f, 0.07f)), 0f, 45f, 90f, 135f);
    private readonly Material _signFill = new("CannotPlaceFill", SignFill) { unlit = true };
    private readonly Material _signCross = new("CannotPlaceCross", SignCross) { unlit = true };
    private readonly Material _fxGlow = new("SpawnFxGlow", FxGlow) { unlit = true };
    private readonly Material _fxRay = new("SpawnFxRay", FxRay) { unlit = true };

    // Every day's floor names its cells alike: the names are made once.
    private static readonly string[] CellNames = MakeCellNames();

    private readonly Func<Transform, GameObject> _makeSign;
    private readonly Func<Transform, GameObject> _makeFx;

    private FloorGrid()
    {
        _makeSign = BuildSign;
        _makeFx = BuildFx;
    }

    /// <summary>Builds the cells and returns their parent.</summary>
    public static Transform Build()
    {
        var grid = new FloorGrid();
        var parent = new GameObject("Slots").transform;
        for (int s = 0; s < Slot.SlotRows * Slot.SlotCols; s++)
            grid.BuildCell(parent, s % Slot.SlotRows, s / Slot.SlotRows);
        return parent;
    }

    private void BuildCell(Transform parent, int row, int col)
    {
        var go = new GameObject(CellNames[col * Slot.SlotRows + row], parent) { layer = CellLayer };
        go.transform.localPosition = new Vector3(col - 10f, 0f, row - 10f);
        // The collider's top is the floor, so the drag ray meets it where the item will stand.
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0.5f, -0.05f, 0.5f);
        box.size = new Vector3(1f, 0.1f, 1f);
        var slot = go.AddComponent<Slot>();
        slot.MakeMarkersWith(_makeSign, _makeFx);
        // A run that draws makes them with the floor, so they keep their place in the drawing order
        // among the other translucent things on the ground; one that does not makes a cell's when
        // they are first lit.
        if (!Engine.Current.IsDrawn) return;
        slot.cannotPlaceSign = BuildSign(go.transform);
        slot.fx = BuildFx(go.transform);
    }

    private static string[] MakeCellNames()
    {
        var names = new string[Slot.SlotRows * Slot.SlotCols];
        for (int s = 0; s < names.Length; s++) names[s] = $"Slot {s % Slot.SlotRows},{s / Slot.SlotRows}";
        return names;
    }

    /// <summary>A red square with a cross, just above the floor; hidden until a drag lights it.</summary>
    private GameObject BuildSign(Transform cell)
    {
        var sign = Shape("CannotPlaceSign", new Vector3(0.5f, 0.02f, 0.5f), _signPlane, _signFill, cell);
        SceneKit.Solid("Cross", _signCrossBars, _signCross, new Vector3(0f, 0.01f, 0f), sign.transform);
        sign.SetActive(false);
        return sign;
    }

    /// <summary>A bright glow with a burst of rays; the cell shows it for a moment when an item appears or merges.</summary>
    private GameObject BuildFx(Transform cell)
    {
        var fx = Shape("SpawnFx", new Vector3(0.5f, 0.04f, 0.5f), _fxDisc, _fxGlow, cell);
        SceneKit.Solid("Rays", _fxRays, _fxRay, new Vector3(0f, 0.015f, 0f), fx.transform);
        fx.SetActive(false);
        return fx;
    }

    // The square and the glow are drawn by the object that is switched on and off, not by a child of
    // it: with the merged meshes a cell is five objects.
    private static GameObject Shape(string name, Vector3 position, Mesh mesh, Material material, Transform cell) =>
        SceneKit.Solid(name, mesh, material, position, cell).gameObject;

    /// <summary>Copies of <paramref name="bar"/> about one centre, each turned by its angle in degrees about the vertical.</summary>
    private static Mesh Bars(string name, Mesh bar, params float[] angles) =>
        SceneMeshes.Merge(name, Array.ConvertAll(angles, a => SceneMeshes.At(bar, Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * MathF.PI / 180f))));
}
