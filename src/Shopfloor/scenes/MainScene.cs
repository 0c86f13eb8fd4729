using System.Numerics;
using Shopfloor.Platform.Audio;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Navigation;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>
/// The store scene: saved progress, the game and its clock, the camera rig, the store with its
/// pavement, storage strip and walls, and the interface over it.
/// </summary>
internal static class MainScene
{
    /// <summary>How far the rig looks down at the floor, in degrees.</summary>
    public const float CameraPitch = 50f;
    public const float CameraDistance = 40f;
    public const float ZoomedOutSize = 15f;

    /// <summary>
    /// Construction zooms in only this far: on the reference 4:5 window the whole floor, its side
    /// walls and the door then still fit between the status bar and the purchase panel.
    /// </summary>
    public const float ConstructionZoomDepth = 1.5f;

    /// <summary>
    /// The point of the ground the camera looks at from its home position: in front of the floor's
    /// middle, so the floor sits above the panels along the bottom of the window.
    /// </summary>
    public static readonly Vector3 ViewTarget = new(0f, 0f, 2.7f);

    /// <summary>Where staff take what they cannot place: the bin at the end of the storage strip.</summary>
    public static readonly Vector3 TrashPoint = new(8.5f, 0f, -11.5f);

    /// <summary>Copies built with the scene: more customers than a day without promotions brings, a delivery for every stack.</summary>
    public const int CustomerReserve = 40;
    public const int StorageBoxReserve = 60;
    public const int GoodsReserve = 40;

    public static void Build()
    {
        new GameObject("GameData").AddComponent<GameData>();
        BuildSound();
        var camera = BuildCamera();
        var store = BuildStore();
        var storageBox = SupplyYard.Build();
        Entrance.BuildDoor(store);
        var canvas = SceneKit.Canvas("Canvas").transform;
        var rain = RainShower.Build(canvas);
        StatusBar.Build(canvas);
        var panels = PlayerPanels.Build(canvas, store);

        FloorGrid.Build();
        DropPreview.Build();
        MergePop.Build();
        var game = new GameObject("Game").AddComponent<Game>();
        game.itemPrefab = ItemTemplate.Create();
        game.itemCon = new GameObject("Items").transform;
        game.trash = new GameObject("Trash").transform;
        game.trash.position = TrashPoint;
        game.navMeshSurface = BuildWalkableSurface(store);
        game.handTutorMerge = BuildMergeHand();
        game.handTutor = BuildWakeHand();
        game.closingTime = panels.ClosingTime;
        game.rain = rain.gameObject;
        game.winFx = WinConfetti.Build(camera).gameObject;
        game.uiHintNoStorage = panels.HintNoStorage;
        game.gameObject.AddComponent<ReachCheck>();
        BindPanels(panels);
        var spawner = Entrance.BuildSpawner(Entrance.CustomerTemplate());
        BuildReserve(spawner.customerPrefab!, storageBox);

        if (GameRun.TakeStartupNotice() is { } notice) NoticeBanner.Show(notice);
    }

    /// <summary>
    /// Customers, goods and effects built with the scene, switched off, so a day's arrivals,
    /// deliveries and hand-overs take a ready copy instead of building one mid-play.
    /// </summary>
    private static void BuildReserve(Template<Man> customers, Template<Component> storageBoxes)
    {
        var holder = new GameObject("Reserve");
        holder.SetActive(false);
        customers.Reserve(CustomerReserve, holder.transform);
        storageBoxes.Reserve(StorageBoxReserve, holder.transform);
        ItemTemplate.StuffPrefab.Reserve(GoodsReserve, holder.transform);
        PersonTemplate.ReserveGoods(holder.transform, GoodsReserve);
    }

    /// <summary>Each panel shows its content in its states; the construction panel also waits for the merge tutorial, the prices button for day 2.</summary>
    private static void BindPanels(PlayerPanels panels)
    {
        panels.StartPanel.AddComponent<EvtState>().states = PlayerPanels.StartStates;
        panels.PlayPanel.AddComponent<EvtState>().states = PlayerPanels.PlayStates;
        panels.ConstructionPanel.AddComponent<EvtStateConstruction>().states = PlayerPanels.ConstructionStates;
        panels.PricesPanel.AddComponent<EvtState>().states = PlayerPanels.PricesStates;
        panels.ResultsPanel.AddComponent<EvtState>().states = PlayerPanels.ResultsStates;
        panels.PricesByDay.AddComponent<ShowByDay>().byDay = PlayerPanels.PricesFromDay;
    }

    /// <summary>Where people may walk: the floor, the pavement in front and the storage strip behind; walls and items are cut out when it is built.</summary>
    private static NavMeshSurface BuildWalkableSurface(Transform store)
    {
        var surface = new GameObject("NavMesh", store).AddComponent<NavMeshSurface>();
        surface.AddWalkableArea(new GroundRect(-10f, -10f, 10f, 10.3f));
        surface.AddWalkableArea(new GroundRect(-15f, 10.3f, 15f, 17f));
        surface.AddWalkableArea(new GroundRect(-10f, -13f, 10f, -10f));
        return surface;
    }

    private static void Wall(string name, Vector3 size, Vector3 position, Material material, Transform store)
    {
        var wall = SceneKit.Solid(name, Meshes.Box(size), material, position, store);
        wall.gameObject.AddComponent<NavMeshObstacle>().size = size;
    }

    /// <summary>The hand that sweeps over the two tutorial shelves, at rows 9 and 11, columns 9 and 11.</summary>
    private static HandTutor BuildMergeHand()
    {
        var hand = new GameObject("HandTutorMerge");
        hand.transform.position = new Vector3(0.5f, 0.6f, 0.5f);
        var sprite = hand.AddComponent<SpriteRenderer>();
        sprite.icon = GameIcons.Hand;
        sprite.size = new Vector2(1.2f, 1.5f);
        sprite.sortingOrder = 10;
        hand.SetActive(false);
        return hand.AddComponent<HandTutor>();
    }

    /// <summary>
    /// The hand that bobs in front of the staff member of the first day, on the default floor's post
    /// at row 6, column 12, until the player taps a resting staff member for the first time.
    /// </summary>
    private static HandTutor BuildWakeHand()
    {
        var anchor = new GameObject("HandTutorAnchor");
        anchor.transform.position = new Vector3(2.5f, 0.5f, -2.7f);
        var hand = new GameObject("HandTutor", anchor.transform);
        hand.transform.localPosition = new Vector3(0f, 0.7f, 0f);
        var sprite = hand.AddComponent<SpriteRenderer>();
        sprite.icon = GameIcons.Hand;
        sprite.size = new Vector2(1f, 1.25f);
        sprite.sortingOrder = 30;
        hand.SetActive(false);
        return hand.AddComponent<HandTutor>();
    }

    private static void BuildSound()
    {
        var go = new GameObject("SoundManager");
        go.AddComponent<AudioSource>();
        var sound = go.AddComponent<SoundManager>();
        sound.sfxCashier = SoundLibrary.Cashier;
        sound.sfxBackup = SoundLibrary.Backup;
        sound.sfxPoof = SoundLibrary.Poof;
        sound.sfxDoorOpen = SoundLibrary.DoorOpen;
        sound.sfxDoorClose = SoundLibrary.DoorClose;
    }

    /// <summary>
    /// The rig up and in front of the store looking down at it, with the camera under it; the
    /// camera's local position is the pan offset, (0, 0, 0) being the home view.
    /// </summary>
    internal static Camera BuildCameraRig(float size = ZoomedOutSize)
    {
        var rig = new GameObject("CameraRig");
        float pitch = CameraPitch * MathF.PI / 180f;
        var look = new Vector3(0f, -MathF.Sin(pitch), -MathF.Cos(pitch));
        rig.transform.position = ViewTarget - look * CameraDistance;
        rig.transform.eulerAngles = new Vector3(-CameraPitch, 0f, 0f);
        var camera = new GameObject("Main Camera", rig.transform).AddComponent<Camera>();
        camera.orthographicSize = size;
        camera.backgroundColor = Palette.Sky;
        return camera;
    }

    private static Camera BuildCamera()
    {
        var camera = BuildCameraRig();
        // Starts run in creation order: the scaler corrects the size for the window's shape first,
        // so the controller's zoom range follows the corrected size.
        camera.AddComponent<CameraAspectRatioScaler>();
        camera.AddComponent<CameraCon>().zoomInDepth = ConstructionZoomDepth;
        RenderSettings.ambientLight = new Color(0.7f, 0.7f, 0.7f);
        // The sun stands high and a little behind the store on the left: tops catch it fully, the
        // fronts the camera sees get little of it, so every block shows its top apart from its sides.
        var rendering = Engine.Current.Rendering;
        rendering.LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.3f));
        rendering.LightColor = new Color(0.4f, 0.39f, 0.36f);
        return camera;
    }

    private static Transform BuildStore()
    {
        var store = new GameObject("Store").transform;
        var floor = new Material("Floor", Palette.Floor);
        var pavement = new Material("Pavement", Palette.Pavement);
        var storage = new Material("Storage", Palette.Storage);
        var grass = new Material("Grass", Palette.Grass);
        var wall = new Material("Wall", Palette.Wall);
        var trim = new Material("WallTrim", Palette.WallTrim);

        SceneKit.Solid("Ground", Meshes.Plane(80f, 80f), grass, new Vector3(0f, -0.02f, 0f), store);
        SceneKit.Solid("Floor", Meshes.Plane(20f, 20f), floor, Vector3.Zero, store);
        SceneKit.Solid("Pavement", Meshes.Plane(30f, 7f), pavement, new Vector3(0f, -0.01f, 13.5f), store);
        SceneKit.Solid("StorageStrip", Meshes.Plane(20f, 3f), storage, new Vector3(0f, -0.01f, -11.5f), store);

        // Tile seams every unit, so the 20 × 20 grid reads at a glance.
        var seam = new Material("FloorSeam", Palette.FloorSeam);
        var seamAlongZ = Meshes.Plane(0.05f, 20f);
        var seamAlongX = Meshes.Plane(20f, 0.05f);
        for (int i = 0; i <= 20; i++)
        {
            SceneKit.Solid("SeamX" + i, seamAlongZ, seam, new Vector3(i - 10f, 0.005f, 0f), store);
            SceneKit.Solid("SeamZ" + i, seamAlongX, seam, new Vector3(0f, 0.005f, i - 10f), store);
        }

        const float height = 1.2f, thick = 0.3f;
        var wallY = height / 2f;
        Wall("WallLeft", new Vector3(thick, height, 20f + 2 * thick), new Vector3(-10f - thick / 2, wallY, 0f), wall, store);
        Wall("WallRight", new Vector3(thick, height, 20f + 2 * thick), new Vector3(10f + thick / 2, wallY, 0f), wall, store);
        // The back wall has three openings to the storage strip, at x ∈ [−7, −5], [−1.5, 1.5] and [5, 7],
        // so staff from the middle of the floor walk straight back to the stacks; the front wall has the
        // door opening at x ∈ [−2, 2].
        Wall("WallBackLeft", new Vector3(3f, height, thick), new Vector3(-8.5f, wallY, -10f - thick / 2), wall, store);
        Wall("WallBackMiddleLeft", new Vector3(3.5f, height, thick), new Vector3(-3.25f, wallY, -10f - thick / 2), wall, store);
        Wall("WallBackMiddleRight", new Vector3(3.5f, height, thick), new Vector3(3.25f, wallY, -10f - thick / 2), wall, store);
        Wall("WallBackRight", new Vector3(3f, height, thick), new Vector3(8.5f, wallY, -10f - thick / 2), wall, store);
        Wall("WallFrontLeft", new Vector3(8f, height, thick), new Vector3(-6f, wallY, 10f + thick / 2), wall, store);
        Wall("WallFrontRight", new Vector3(8f, height, thick), new Vector3(6f, wallY, 10f + thick / 2), wall, store);
        SceneKit.Solid("DoorPostLeft", Meshes.Box(new Vector3(0.25f, 2.2f, 0.35f)), trim, new Vector3(-2.1f, 1.1f, 10f + thick / 2), store);
        SceneKit.Solid("DoorPostRight", Meshes.Box(new Vector3(0.25f, 2.2f, 0.35f)), trim, new Vector3(2.1f, 1.1f, 10f + thick / 2), store);
        return store;
    }
}
