using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Tests.Boot;

namespace Shopfloor.Tests.Panels;

/// <summary>Saved progress and the game, plus whatever panels a test builds; not yet stepped.</summary>
internal sealed class PanelScene : IDisposable
{
    private PanelScene(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public Game Game => Game.Instance!;

    public static PanelScene Start(Action build, int day = 1, bool mergeHintDone = true)
    {
        var host = GameHost.Boot(new SaveRecord { Day = day, MergeHintDone = mergeHintDone ? true : null }, scene: "Panels", build: () =>
        {
            new GameObject("GameData").AddComponent<GameData>();
            var game = new GameObject("Game").AddComponent<Game>();
            game.closingTime = new GameObject("ClosingTime");
            game.closingTime.SetActive(false);
            build();
        });
        return new PanelScene(host);
    }

    /// <summary>Steps through the game's first state change.</summary>
    public void FirstState() =>
        Assert.True(Host.StepUntil(() => Game.state != Game.State.Null, 60), "the game never made its first state change");

    /// <summary>A panel object with two children, both built active.</summary>
    public static (GameObject Panel, GameObject[] Children) Panel(string name)
    {
        var panel = new GameObject(name);
        return (panel, [new GameObject(name + "A", panel.transform), new GameObject(name + "B", panel.transform)]);
    }

    public void Dispose() => Host.Dispose();
}
