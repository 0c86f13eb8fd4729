using Shopfloor.Platform.Audio;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Haptics;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Storage;

namespace Shopfloor.Tests.Boot;

/// <summary>What a test's store holds when its run starts: each value given is saved under its key, the others stay unsaved.</summary>
internal sealed record SaveRecord
{
    public int? Day { get; init; }
    public int? Coin { get; init; }
    public int? MilkPrice { get; init; }
    public int? CustomerMaxLevel { get; init; }

    /// <summary>The staff wake hint is done (DisableHintKey).</summary>
    public bool? HintDone { get; init; }

    /// <summary>The merge tutorial is done (DisableMergeHintKey).</summary>
    public bool? MergeHintDone { get; init; }

    /// <summary>The floor layout text.</summary>
    public string? Layout { get; init; }

    /// <summary>Writes the record into <paramref name="store"/> (a new in-memory one when null) and returns it.</summary>
    public InMemoryKeyValueStore WriteTo(InMemoryKeyValueStore? store = null)
    {
        store ??= new InMemoryKeyValueStore();
        if (Layout != null) store.SetString(GameData.ItemSlotLayoutKey, Layout);
        if (Day is { } day) store.SetInt(GameData.DayKey, day);
        if (MilkPrice is { } price) store.SetInt(GameData.MilkPriceKey, price);
        if (CustomerMaxLevel is { } level) store.SetInt(GameData.CustomerMaxLevelKey, level);
        if (Coin is { } coin) store.SetInt(GameData.CoinKey, coin);
        if (MergeHintDone is { } merge) store.SetInt(GameData.DisableMergeHintKey, merge ? 1 : 0);
        if (HintDone is { } hint) store.SetInt(GameData.DisableHintKey, hint ? 1 : 0);
        return store;
    }
}

/// <summary>
/// The one way the tests start the game: a fresh program run on a headless host over a save, with
/// the game begun. A fixture may put its own scene in: named "Main" it stands in for the store the
/// boot scene hands over to; under another name it is loaded in place of the boot scene.
/// </summary>
internal static class GameHost
{
    public static HeadlessHost Boot(SaveRecord? save = null, ulong seed = 1, IKeyValueStore? store = null,
        IHaptics? haptics = null, IAudioOutput? audio = null, int width = 720, int height = 900,
        string? scene = null, Action? build = null, string? startupNotice = null)
    {
        if (save != null) store = save.WriteTo((InMemoryKeyValueStore?)store);
        var host = new HeadlessHost(new EngineOptions
        {
            Seed = seed,
            Store = store ?? new InMemoryKeyValueStore(),
            Haptics = haptics,
            AudioOutput = audio,
            ScreenWidth = width,
            ScreenHeight = height,
        });
        GameRun.Begin(host.Engine, startupNotice);
        if (scene != null)
        {
            SceneManager.Register(scene, build ?? throw new ArgumentNullException(nameof(build)));
            if (scene != GameScenes.Main) host.Engine.LoadFirstScene(scene);
        }
        return host;
    }

    public static HeadlessHost Start(IKeyValueStore? store = null, ulong seed = 1) => Boot(store: store, seed: seed);

    /// <summary>Starts the game and steps until the store scene is up.</summary>
    public static HeadlessHost StartInMain(IKeyValueStore? store = null, ulong seed = 1)
    {
        var host = Start(store, seed);
        Assert.True(host.StepUntil(() => SceneManager.activeSceneName == GameScenes.Main, 600), "the store scene never loaded");
        return host;
    }

    /// <summary>The in-memory store the run was started on.</summary>
    public static InMemoryKeyValueStore Store(this HeadlessHost host) => (InMemoryKeyValueStore)host.Engine.Store;
}
