using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Storage;

namespace Shopfloor.Tests.Boot;

/// <summary>A fresh program run of the whole game on a headless host, with an in-memory save.</summary>
internal static class GameHost
{
    public static HeadlessHost Start(IKeyValueStore? store = null, ulong seed = 1)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = seed, Store = store ?? new InMemoryKeyValueStore() });
        GameRun.Begin(host.Engine);
        return host;
    }

    /// <summary>Starts the game and steps until the store scene is up.</summary>
    public static HeadlessHost StartInMain(IKeyValueStore? store = null, ulong seed = 1)
    {
        var host = Start(store, seed);
        Assert.True(host.StepUntil(() => SceneManager.activeSceneName == GameScenes.Main, 600), "the store scene never loaded");
        return host;
    }
}
