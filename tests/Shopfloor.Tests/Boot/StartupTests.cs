/*
 * Follows the game from the boot scene into the store, and checks the loading bar and the notice
 * that reports a startup problem. Boot stays active until the publisher SDK is ready, then loads
 * Main, where the notice text given to GameRun.Begin appears. The scene changes happen while the
 * host steps, so the tests step up to a condition before they look for objects.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Sdk;
using Shopfloor.Platform.UI;

namespace Shopfloor.Tests.Boot;

public class StartupTests
{
    [Fact]
    public void Boot_waits_for_the_sdk_then_hands_over_to_the_store()
    {
        var lines = new List<string>();
        // Log's sink and level are static and outlast the host, so the old values are put back in
        // the finally block even when an assertion fails. The sink is set before the start because
        // the awake line is logged during it, ahead of the first step.
        var previousSink = Log.Sink;
        var previousLevel = Log.MinimumLevel;
        Log.Sink = (_, m) => lines.Add(m);
        Log.MinimumLevel = LogLevel.Debug;
        try
        {
            using var host = GameHost.Start();
            Assert.Equal(GameScenes.Boot, SceneManager.activeSceneName);
            Assert.Equal(new[] { "======= awake: " }, lines);

            // Stops one frame short of the delay, so the single step that follows must both make
            // the SDK ready and bring up the store.
            host.Step(PublisherSdk.ReadyDelayFrames - 1);
            Assert.Equal(GameScenes.Boot, SceneManager.activeSceneName);
            Assert.False(PublisherSdk.Instance.IsReady);

            host.Step();
            Assert.True(PublisherSdk.Instance.IsReady);
            Assert.Equal(GameScenes.Main, SceneManager.activeSceneName);
            Assert.Equal(new[] { "======= awake: ", "======= load Main: " }, lines);
            Assert.NotNull(SoundManager.Instance);
            Assert.DoesNotContain(host.Engine.Objects, o => o.GetComponent<Vorrel>() != null);
        }
        finally
        {
            Log.Sink = previousSink;
            Log.MinimumLevel = previousLevel;
        }
    }

    [Fact]
    public void The_loading_bar_grows_by_time_towards_2000_units()
    {
        // The boot scene hands over within a tenth of a second, so the bar is watched in a scene of its own.
        using var host = GameHost.Boot(scene: "Bar", build: () =>
        {
            var canvas = SceneKit.Canvas("Canvas").transform;
            var image = SceneKit.Image("LoadBar", canvas, Palette.Accent);
            image.Rect().Anchor(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(120f, 44f));
            image.gameObject.AddComponent<LoadBar>();
        });
        // The bar is found by its component and measured by its UiRect; the width is read before
        // any step, as the base for the growth.
        var bar = host.Engine.Objects.Single(o => o.GetComponent<LoadBar>() != null).GetComponent<UiRect>()!;
        float startWidth = bar.sizeDelta.X;
        float height = bar.sizeDelta.Y;
        host.Step(6); // the 0.1 s start delay
        Assert.Equal(startWidth, bar.sizeDelta.X, 3);
        host.Step(12); // 0.2 s of a 10 s linear fill
        // 0.2 s of 10 s is a fiftieth of the way: from a width of 120 the bar gains 1880 * 0.02 =
        // 37.6 and reaches 157.6.
        Assert.Equal(startWidth + (2000f - startWidth) * 0.02f, bar.sizeDelta.X, 1);
        Assert.Equal(height, bar.sizeDelta.Y);
    }

    [Fact]
    public void A_startup_problem_is_shown_in_the_store_until_the_player_taps_it_away()
    {
        using var host = GameHost.Boot(width: 1080, height: 1350, startupNotice: "Your saved progress could not be read. It was moved aside and a new store was started.");
        Assert.True(host.StepUntil(() => SceneManager.activeSceneName == GameScenes.Main, 600));

        var notice = host.Engine.Objects.Single(o => o.name == "Notice");
        var text = notice.GetComponentInChildren<UiText>()!;
        Assert.Contains("could not be read", text.text);
        // The notice is longer than 56 characters, so this holds only if the text was broken into
        // lines. The line itself is the failure message.
        Assert.All(text.text.Split('\n'), line => Assert.True(line.Length <= 56, line));

        host.Click(notice.GetComponent<UiRect>()!.GetScreenRect().center);
        Assert.True(notice.IsDestroyed);
    }

    [Fact]
    public void The_startup_problem_shows_once_a_run_and_not_again_when_the_next_day_reloads_the_store()
    {
        using var host = new Shopfloor.Platform.Hosting.HeadlessHost(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1350 });
        GameRun.Begin(host.Engine, "Your save could not be read, so a new one was started.");
        Assert.True(host.StepUntil(() => SceneManager.activeSceneName == GameScenes.Main, 600));
        Assert.Single(host.Engine.Objects, o => o.name == "Notice");

        // Main is already active, so the rise in the load count is what proves the reload.
        int loads = SceneManager.loadCount;
        SceneManager.LoadScene(GameScenes.Main);
        Assert.True(host.StepUntil(() => SceneManager.loadCount > loads, 10));
        // Gives the reloaded store a frame in which a second notice could show up.
        host.Step();

        Assert.Equal(GameScenes.Main, SceneManager.activeSceneName);
        Assert.DoesNotContain(host.Engine.Objects, o => o.name == "Notice");
    }
}
