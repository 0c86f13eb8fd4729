/*
 * Builds the small scene that the clock and game state tests share. Start boots a host with a save
 * record, adds the objects and returns before any frame is stepped, so tests count frames from
 * there. The scene owns the host, and disposing the one disposes the other.
 */
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Storage;
using Shopfloor.Tests.Boot;

namespace Shopfloor.Tests.Spine;

/// <summary>The store scene's spine without a floor: saved progress, the game, the day clock and the merge hand.</summary>
internal sealed class SpineScene : IDisposable
{
    private SpineScene(HeadlessHost host, IKeyValueStore store)
    {
        Host = host;
        Store = store;
    }

    public HeadlessHost Host { get; }
    public IKeyValueStore Store { get; }
    public Game Game => Game.Instance!;
    public GameData Data => GameData.Instance!;
    public UiDayTime Clock => UiDayTime.Instance!;

    public static SpineScene Start(int day = 1, bool mergeHintDone = true, ulong seed = 1)
    {
        // A false mergeHintDone becomes null, so the record leaves the hint unset instead of
        // saving a false.
        var host = GameHost.Boot(new SaveRecord { Day = day, MergeHintDone = mergeHintDone ? true : null }, seed, scene: "Spine", build: () =>
        {
            new GameObject("GameData").AddComponent<GameData>();
            var canvas = new GameObject("Canvas").AddComponent<Platform.UI.Canvas>();
            StatusBar.Build(canvas.transform);
            var hand = new GameObject("HandMerge");
            hand.SetActive(false);
            var game = new GameObject("Game").AddComponent<Game>();
            // These fields are filled only after AddComponent returns, so they are null to
            // anything Game runs while being added. The rain object is left unset for the test
            // that needs it.
            game.handTutorMerge = hand.AddComponent<HandTutor>();
            game.closingTime = new GameObject("ClosingTime");
            game.closingTime.SetActive(false);
        });
        return new SpineScene(host, host.Store());
    }

    public void Dispose() => Host.Dispose();
}
