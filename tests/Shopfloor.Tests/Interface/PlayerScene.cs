using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Haptics;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Storage;
using Shopfloor.Platform.UI;
using Shopfloor.Tests.Boot;

namespace Shopfloor.Tests.Interface;

/// <summary>
/// The whole game on a 1080 × 1350 headless screen, so the interface's reference layout is 1:1 in
/// pixels. Stepped until the day's first state.
/// </summary>
internal sealed class PlayerScene : IDisposable
{
    private PlayerScene(HeadlessHost host, InMemoryKeyValueStore store)
    {
        Host = host;
        Store = store;
    }

    public HeadlessHost Host { get; }
    public InMemoryKeyValueStore Store { get; }
    public Game Game => Game.Instance!;
    public GameData Data => GameData.Instance!;
    public RecordingHaptics Haptics => (RecordingHaptics)Host.Engine.Haptics;

    /// <summary>Day 1 opens the store by itself; later days begin in construction. The merge tutorial is done. <paramref name="drawn"/> makes the run one a window would draw.</summary>
    public static PlayerScene Start(int day = 2, int coin = 0, Action<InMemoryKeyValueStore>? save = null, bool drawn = false)
    {
        var store = new SaveRecord { Day = day, Coin = coin, MergeHintDone = true }.WriteTo();
        save?.Invoke(store);
        var host = GameHost.Boot(store: store, width: 1080, height: 1350);
        host.Engine.IsDrawn = drawn;
        Assert.True(host.StepUntil(() => SceneManager.activeSceneName == GameScenes.Main, 600), "the store scene never loaded");
        var scene = new PlayerScene(host, store);
        Assert.True(host.StepUntil(() => Game.Instance!.state != Game.State.Null, 60), "the day never began");
        return scene;
    }

    /// <summary>The one component of this type in the scene, shown or not.</summary>
    public T Find<T>() where T : class =>
        Host.Engine.Objects.Select(o => o.GetComponent<T>()).Single(c => c != null)!;

    public GameObject Named(string name) => Host.Engine.Objects.Single(o => o.name == name);

    public T Named<T>(string name) where T : class => Named(name).GetComponent<T>()!;

    /// <summary>Clicks in the middle of the button's rectangle on the screen.</summary>
    public void Click(string buttonName) => Host.Click(Named<UiRect>(buttonName).GetScreenRect().center);

    public void Tap(Vector3 world)
    {
        Host.PressAtWorld(world);
        Host.Step();
        Host.Release();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
