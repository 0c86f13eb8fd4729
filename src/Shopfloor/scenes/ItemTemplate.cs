using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Navigation;
using Shopfloor.Platform.Physics;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>
/// The template every item on the floor is built from: a shelf, a cashier counter and a staff post
/// in one object, of which the item shows one. The pivot is the cell's corner; the models stand in
/// the middle of the 1 × 1 cell with a small margin, so neighbours never touch.
/// </summary>
internal static class ItemTemplate
{
    /// <summary>The ray-cast layer of the items' colliders.</summary>
    public const int ItemLayer = StoreMap.ItemLayer;

    /// <summary>Name of the staff post's level-coloured podium, a direct child of the staff model.</summary>
    public const string StaffBaseName = "StaffBase";

    /// <summary>Name of the point on the staff post where its person stands, a direct child of the staff model.</summary>
    public const string StaffPlaceName = "StaffPlace";

    /// <summary>Height of one shelf tier; tiers stack this far apart.</summary>
    public const float TierHeight = 1f;

    private const float Footprint = 0.9f;

    // Units a shelf holds without growing its list; only shelves merged past level 8 ever grow it.
    private const int ShelfRoom = 8;
    private const float PlinthHeight = 0.45f;
    private const float BoardThickness = 0.06f;
    private const float CartonWidth = 0.22f;
    private const float CartonBodyHeight = 0.5f;
    private const float CartonGableHeight = 0.09f;
    private const float CounterHeight = 0.65f;
    private const float PanelThickness = 0.05f;

    // A unit of goods is a row of cartons across the board.
    private static readonly float[] CartonPlaces = [-0.26f, 0f, 0.26f];


    // The fittings are neutral so that only the level colour stands out on an item.
    private static readonly Material Frame = new("ShelfFrame", Color.FromHex(0xD8D2C6));
    private static readonly Material Board = new("ShelfBoard", Color.FromHex(0xB48A5E));
    private static readonly Material Back = new("ShelfBack", Color.FromHex(0x4E443D));
    private static readonly Material Carton = new("Carton", Color.FromHex(0xF7F7F2));
    private static readonly Material CartonBand = new("CartonBand", Color.FromHex(0x3B7DD8));
    private static readonly Material Belt = new("Belt", Color.FromHex(0x2B2F36));
    private static readonly Material Metal = new("Metal", Color.FromHex(0xA7AFB8));
    private static readonly Material Dark = new("Dark", Color.FromHex(0x3A4048));
    private static readonly Material Display = new("Display", Color.FromHex(0x8FE3FF)) { unlit = true };
    private static readonly Material Mat = new("Mat", Color.FromHex(0xF2EEE6));
    private static readonly Material ShadowMaterial = new("ItemShadow", new Color(0.05f, 0.04f, 0.08f, 0.24f)) { unlit = true };
    private static readonly Material Worktop = new("Worktop", Color.FromHex(0xE9E6E0));
    private static readonly Material PriceStrip = new("PriceStrip", Color.FromHex(0xF4F1EA));

    /// <summary>One unit of goods on a shelf; every item shares it, so one reserve serves them all.</summary>
    public static readonly Template<Component> StuffPrefab = new("Stuff", BuildCarton);

    public static Template<Item> Create()
    {
        var materials = LevelPalette.CreateMaterials();
        var shelfPrefab = new Template<Component>("ShelfTier", BuildTier);
        return new Template<Item>("Item", () => BuildItem(materials, StuffPrefab, shelfPrefab));
    }

    private static Item BuildItem(Material[] materials, Template<Component> stuffPrefab, Template<Component> shelfPrefab)
    {
        var root = new GameObject("Item") { layer = ItemLayer };
        var collider = root.AddComponent<BoxCollider>();
        collider.center = new Vector3(0.5f, 0.5f, 0.5f);
        collider.size = new Vector3(Footprint, 1f, Footprint);
        var item = root.AddComponent<Item>();

        // Every model starts hidden; writing the item's type shows the one it needs.
        var shelf = Model("Shelf", root.transform);
        var shelfBase = Part("ShelfBase", Meshes.Box(new Vector3(Footprint, PlinthHeight, Footprint)), materials[0], new Vector3(0f, PlinthHeight / 2f, 0f), shelf);
        var shelfSpawn = Anchor("ShelfSpawn", new Vector3(0f, PlinthHeight, 0f), shelf);
        // A unit's pivot is its body's middle, so it rests on the board of the tier it belongs to.
        var stuffSpawn = Anchor("StuffSpawn", new Vector3(0f, PlinthHeight + BoardThickness / 2f + CartonBodyHeight / 2f, 0f), shelf);
        stuffSpawn.ReserveChildren(ShelfRoom);
        // The lid over the topmost tier; the badge keeps it there as the shelf grows.
        var shelfTop = Part("ShelfTop", Meshes.Box(new Vector3(Footprint, BoardThickness, Footprint)), Frame, new Vector3(0f, PlinthHeight, 0f), shelf).transform;
        Shadow(shelf, round: false);

        var cashier = Model("Cashier", root.transform);
        var cashierBase = BuildCounter(materials[0], cashier);
        Shadow(cashier, round: false);

        // People walk around shelves and counters; a staff post is where its person stands, so it is no obstacle.
        Obstacle(shelf);
        Obstacle(cashier);

        var staff = Model("Staff", root.transform);
        var staffBase = BuildStaffPost(materials[0], staff);
        Shadow(staff, round: true);
        // The post's person stands on its spot and lives as long as the post.
        var staffMan = PersonTemplate.Build(Man.ManType.Staff, staff.Find(StaffPlaceName));
        staffMan.ownItem = item;

        item.stuffPrefab = stuffPrefab;
        item.stuffSpawn = stuffSpawn;
        item.shelfPrefab = shelfPrefab;
        item.shelfSpawn = shelfSpawn;
        item.shelfBase = shelfBase.gameObject;
        item.cashier = cashier.gameObject;
        item.cashierBase = cashierBase.gameObject;
        item.staff = staff.gameObject;
        item.materials = materials;
        item.shelf = shelf.gameObject;
        item.staffIsAtPosition = false;
        item.staffBase = staffBase;
        item.staffMan = staffMan;

        var badge = root.AddComponent<LevelBadge>();
        badge.item = item;
        badge.shelfTop = shelfTop;
        badge.shelfTopBase = PlinthHeight + BoardThickness / 2f;
        badge.shelfChip = LevelBadge.Build(shelf, new Vector3(0f, PlinthHeight + LevelBadge.ShelfLift, 0.2f), ItemLayer);
        badge.counterChip = LevelBadge.Build(cashier, new Vector3(-0.2f, CounterHeight + 0.3f, 0.2f), ItemLayer);
        badge.staffChip = LevelBadge.Build(staff, StaffSignPlace, ItemLayer);
        item.badge = badge;
        badge.Show();
        return item;
    }

    /// <summary>
    /// A counter block in the level's colour. Customers queue towards −x and the cashier stands on
    /// the +x side, so the belt runs from the customers' end to the till at the cashier's end.
    /// </summary>
    private static MeshRenderer BuildCounter(Material level, Transform model)
    {
        // The body in the level's colour under a pale worktop, with a dark kick strip at the foot.
        const float worktop = 0.05f;
        float body = CounterHeight - worktop;
        var counter = Part("CashierBase", Meshes.Box(new Vector3(Footprint, body, Footprint)), level, new Vector3(0f, body / 2f, 0f), model);
        Part("Worktop", Meshes.Box(new Vector3(Footprint, worktop, Footprint)), Worktop, new Vector3(0f, body + worktop / 2f, 0f), model);
        Part("Kick", Meshes.Box(new Vector3(Footprint - 0.02f, 0.08f, 0.02f)), Dark, new Vector3(0f, 0.04f, Footprint / 2f - 0.01f), model);
        // The cash drawer under the till, on the cashier's side.
        Part("Drawer", Meshes.Box(new Vector3(0.02f, 0.14f, 0.4f)), Metal, new Vector3(Footprint / 2f - 0.01f, body - 0.12f, 0f), model);
        float top = CounterHeight;
        Part("Belt", Meshes.Box(new Vector3(0.5f, 0.03f, 0.4f)), Belt, new Vector3(-0.17f, top + 0.015f, 0f), model);
        var roller = Meshes.Cylinder(0.025f, 0.42f, 6);
        var across = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Part("RollerIn", roller, Metal, new Vector3(-0.42f, top + 0.025f, 0f), model).transform.localRotation = across;
        Part("RollerOut", roller, Metal, new Vector3(0.08f, top + 0.025f, 0f), model).transform.localRotation = across;
        Part("Till", Meshes.Box(new Vector3(0.26f, 0.12f, 0.34f)), Dark, new Vector3(0.28f, top + 0.06f, 0f), model);
        // The screen faces the cashier and leans back so it also shows from above.
        var screen = Part("Screen", Meshes.Box(new Vector3(0.03f, 0.22f, 0.3f)), Dark, new Vector3(0.3f, top + 0.22f, 0f), model);
        screen.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 35f * MathF.PI / 180f);
        Part("Display", Meshes.Box(new Vector3(0.01f, 0.18f, 0.26f)), Display, new Vector3(0.017f, 0f, 0f), screen.transform);
        return counter;
    }

    private static readonly Vector3 StaffSignPlace = new(0.2f, 1.75f, -0.22f);
    private static readonly Material CrateWood = new("Crate", Color.FromHex(0xC8955A));

    /// <summary>A round podium in the level's colour with a mat and a ring where the person stands, and a small sign behind.</summary>
    private static GameObject BuildStaffPost(Material level, Transform model)
    {
        const float podium = 0.12f;
        var staffBase = Part(StaffBaseName, Meshes.Cylinder(0.42f, podium), level, new Vector3(0f, podium / 2f, 0f), model);
        // The mat and its ring lie flat on the podium: discs, since their edges are too thin to see.
        Part("Mat", SceneMeshes.Disc(0.24f, 0.24f, 12), Mat, new Vector3(0f, podium + 0.012f, 0f), model);
        // A dark ring on the mat marks the spot.
        Part("Ring", SceneMeshes.Disc(0.15f, 0.15f, 12), Dark, new Vector3(0f, podium + 0.016f, 0f), model);
        Part("RingInner", SceneMeshes.Disc(0.11f, 0.11f, 12), Mat, new Vector3(0f, podium + 0.018f, 0f), model);
        Anchor(StaffPlaceName, new Vector3(0f, podium + 0.012f, 0f), model);
        // The level badge is the post's sign, on a pole at the back beside the person's head.
        float pole = StaffSignPlace.Y - podium;
        Part("SignPole", Meshes.Cylinder(0.025f, pole, 8), Metal, new Vector3(StaffSignPlace.X, podium + pole / 2f, StaffSignPlace.Z - 0.03f), model);
        // A crate of stock beside the spot, so the post reads as a place of work.
        Part("Crate", Meshes.Box(new Vector3(0.22f, 0.18f, 0.22f)), CrateWood, new Vector3(-0.26f, podium + 0.09f, -0.2f), model);
        Part("CrateBand", Meshes.Box(new Vector3(0.23f, 0.04f, 0.23f)), Dark, new Vector3(-0.26f, podium + 0.15f, -0.2f), model);
        return staffBase.gameObject;
    }

    /// <summary>
    /// One shelf section, a tier high: a board at its foot with a price strip along its front, side
    /// panels and a dark back panel, so an empty tier reads as a hollow; the goods stand on the board.
    /// </summary>
    private static Component BuildTier()
    {
        var root = new GameObject("ShelfTier") { layer = ItemLayer };
        var board = root.AddComponent<MeshRenderer>();
        board.mesh = Meshes.Box(new Vector3(Footprint, BoardThickness, Footprint));
        board.material = Board;
        float half = Footprint / 2f;
        Part("Sides", TierSides, Frame, Vector3.Zero, root.transform);
        Part("Back", Meshes.Box(new Vector3(Footprint - 2f * PanelThickness, TierHeight, 0.03f)), Back, new Vector3(0f, TierHeight / 2f, -half + 0.015f), root.transform);
        Part("Strip", Meshes.Box(new Vector3(Footprint - 2f * PanelThickness, 0.08f, 0.02f)), PriceStrip, new Vector3(0f, 0.0f, half - 0.01f), root.transform);
        return board;
    }

    // The two side panels of a tier as one mesh.
    private static readonly Mesh TierSides = SceneMeshes.Merge("TierSides",
        SceneMeshes.At(Meshes.Box(new Vector3(PanelThickness, TierHeight, Footprint)), new Vector3(-(Footprint - PanelThickness) / 2f, TierHeight / 2f, 0f)),
        SceneMeshes.At(Meshes.Box(new Vector3(PanelThickness, TierHeight, Footprint)), new Vector3((Footprint - PanelThickness) / 2f, TierHeight / 2f, 0f)));

    /// <summary>
    /// A unit of goods: a row of milk cartons across the board, white bodies with gable tops and a
    /// blue band; the pivot is the bodies' middle. Each colour is one merged mesh.
    /// </summary>
    private static Component BuildCarton()
    {
        var root = new GameObject("Stuff") { layer = ItemLayer };
        var body = root.AddComponent<MeshRenderer>();
        body.mesh = CartonBodies;
        body.material = Carton;
        Part("Band", CartonBands, CartonBand, Vector3.Zero, root.transform);
        return body;
    }

    private static readonly Mesh CartonBodies = SceneMeshes.Merge("CartonBodies", CartonPlaces.SelectMany(x => new[]
    {
        SceneMeshes.At(Meshes.Box(new Vector3(CartonWidth, CartonBodyHeight, CartonWidth)), new Vector3(x, 0f, 0f)),
        SceneMeshes.At(SceneMeshes.Gable(CartonWidth, CartonGableHeight, CartonWidth), new Vector3(x, CartonBodyHeight / 2f, 0f)),
    }).ToArray());

    private static readonly Mesh CartonBands = SceneMeshes.Merge("CartonBands", CartonPlaces.Select(x =>
        SceneMeshes.At(Meshes.Box(new Vector3(CartonWidth + 0.01f, 0.12f, CartonWidth + 0.01f)), new Vector3(x, 0.03f, 0f))).ToArray());

    /// <summary>
    /// A shadow round the model's foot, reaching into the margin between cells and cast a little
    /// to the front right, away from the light. One layer: on software GL every blended pixel costs.
    /// </summary>
    private static void Shadow(Transform model, bool round)
    {
        var patch = round ? SceneMeshes.Disc(0.48f, 0.48f, 16) : SceneMeshes.RoundedRect(1f, 1f, 0.1f);
        // Lying just over the floor's seams.
        Part("Shadow", patch, ShadowMaterial, new Vector3(0.025f, 0.007f, 0.025f), model);
    }

    /// <summary>The model's whole cell is in the way while the model shows.</summary>
    private static void Obstacle(Transform model)
    {
        var obstacle = model.gameObject.AddComponent<NavMeshObstacle>();
        obstacle.center = new Vector3(0f, 0.5f, 0f);
        obstacle.size = Vector3.One;
    }

    private static Transform Model(string name, Transform root)
    {
        var model = new GameObject(name, root) { layer = ItemLayer };
        model.transform.localPosition = Item.CellCentreOffset;
        model.SetActive(false);
        return model.transform;
    }

    private static Transform Anchor(string name, Vector3 position, Transform parent)
    {
        var anchor = new GameObject(name, parent) { layer = ItemLayer };
        anchor.transform.localPosition = position;
        return anchor.transform;
    }

    private static MeshRenderer Part(string name, Mesh mesh, Material material, Vector3 position, Transform parent)
    {
        var part = SceneKit.Solid(name, mesh, material, position, parent);
        part.gameObject.layer = ItemLayer;
        return part;
    }
}
