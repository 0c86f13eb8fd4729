using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Haptics;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Navigation;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.Storage;
using Shopfloor.Tests.Boot;
using Shopfloor.Tests.Floor;

namespace Shopfloor.Tests.StaffWork;

using Game = Shopfloor.Game;

/// <summary>
/// A store without a customer spawner: the camera, the game with the real item and person
/// templates, the floor, the walkable surface, six storage stacks and the trash. It opens in
/// construction; tests put customers and boxes where they need them and open the store.
/// </summary>
internal sealed class StaffStore : IDisposable
{
    /// <summary>Where stack i stands on the storage strip.</summary>
    public static Vector3 StackPosition(int i) => new(-6.25f + 2.5f * i, 0f, -12f);

    private StaffStore(HeadlessHost host, InMemoryKeyValueStore store, RecordingHaptics haptics)
    {
        Host = host;
        Store = store;
        Haptics = haptics;
    }

    public HeadlessHost Host { get; }
    public InMemoryKeyValueStore Store { get; }
    public RecordingHaptics Haptics { get; }

    /// <summary>Opens on a day after the first (so in construction) with <paramref name="layout"/> on the floor; <paramref name="woken"/> says whether the player has woken a staff member before.</summary>
    public static StaffStore Open(string layout, bool woken = true, ulong seed = 1)
    {
        var haptics = new RecordingHaptics();
        var save = new SaveRecord { Layout = layout, Day = 2, MergeHintDone = true, HintDone = woken ? true : null };
        var host = GameHost.Boot(save, seed, haptics: haptics, scene: GameScenes.Main, build: BuildScene);
        var fixture = new StaffStore(host, host.Store(), haptics);
        Assert.True(host.StepUntil(() => SceneManager.activeSceneName == GameScenes.Main && Game.Instance!.state == Game.State.Construction, 600),
            "the store never reached construction");
        return fixture;
    }

    public static Item ItemAt(int row, int col) => FloorStore.ItemAt(row, col) ?? throw new InvalidOperationException($"no item at {row},{col}");

    public static Man StaffAt(int row, int col) => ItemAt(row, col).staffMan!;

    public static StorageStack Stack(int id) => StorageStack.StorageStacks[id]!;

    /// <summary>Opens the store, as the open button does, and runs the frame in which it opened.</summary>
    public void Play()
    {
        Game.Instance!.FnStatePlay();
        Host.Step();
    }

    public void Construction()
    {
        Game.Instance!.FnStateConstruction();
        Host.Step();
    }

    /// <summary>Steps until <paramref name="condition"/> holds and returns the frames it took; fails after <paramref name="maxFrames"/>.</summary>
    public int Until(Func<bool> condition, int maxFrames, string what)
    {
        int start = Host.FrameCount;
        Assert.True(Host.StepUntil(condition, maxFrames), what);
        return Host.FrameCount - start;
    }

    /// <summary>Taps a person where it stands, for one frame.</summary>
    public void Tap(Man man)
    {
        Host.PressAtWorld(man.transform.position + new Vector3(0f, 0.8f, 0f));
        Host.Step();
        Host.Release();
        Host.Step();
    }

    /// <summary>A customer of <paramref name="level"/> standing at <paramref name="position"/>, started.</summary>
    public Man Customer(Vector3 position, int level = 1)
    {
        var man = PersonTemplate.Create(Man.ManType.Customer).Instantiate(position, Quaternion.Identity);
        man.StuffLevel = level;
        Host.Step();
        return man;
    }

    /// <summary>Drags an item onto a cell in construction, as the player does.</summary>
    public void Drag(Item item, int row, int col)
    {
        Host.PressAtWorld(item.transform.position + new Vector3(0.5f, 0.5f, 0.5f));
        Host.Step();
        Host.Move(Host.WorldToScreen(FloorStore.CellCentre(row, col)));
        Host.Step();
        Host.Release();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();

    private static void BuildScene()
    {
        MainScene.BuildCameraRig();

        new GameObject("GameData").AddComponent<GameData>();
        var sound = new GameObject("SoundManager");
        sound.AddComponent<Platform.Audio.AudioSource>();
        var sfx = sound.AddComponent<SoundManager>();
        sfx.sfxPoof = SoundLibrary.Poof;
        sfx.sfxCashier = SoundLibrary.Cashier;

        var game = new GameObject("Game").AddComponent<Game>();
        game.itemPrefab = ItemTemplate.Create();
        game.itemCon = new GameObject("Items").transform;
        game.trash = new GameObject("Trash").transform;
        game.trash.position = MainScene.TrashPoint;
        var surface = new GameObject("NavMesh").AddComponent<NavMeshSurface>();
        surface.AddWalkableArea(new GroundRect(-10f, -10f, 10f, 10.3f));
        surface.AddWalkableArea(new GroundRect(-15f, 10.3f, 15f, 17f));
        surface.AddWalkableArea(new GroundRect(-10f, -13f, 10f, -10f));
        game.navMeshSurface = surface;

        var box = new Template<Component>("Box", () =>
        {
            var r = new GameObject("Box").AddComponent<MeshRenderer>();
            r.mesh = Meshes.Box(new Vector3(0.6f, 0.6f, 0.6f));
            return r;
        });
        for (int i = 0; i < 6; i++)
        {
            var stack = new GameObject("Stack" + i).AddComponent<StorageStack>();
            stack.transform.position = StackPosition(i);
            stack.id = i;
            stack.itemPrefab = box;
        }
        FloorGrid.Build();
    }
}
