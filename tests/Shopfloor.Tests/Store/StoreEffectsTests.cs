/*
 * Runs the game in a HeadlessHost and checks the two effects of the store, the confetti of a won
 * day and the rain shower, by stepping frames and reading the positions, colours and active flags
 * of their parts. OpenStore brings the game to an open first day, and the tests then switch an
 * effect on themselves. Results depend on the number of frames stepped since then, so adding a
 * Step shifts what later assertions see. Engine.IsDrawn matters for the rain, whose drops exist
 * only for a drawn picture.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.Storage;

namespace Shopfloor.Tests.Store;

public class StoreEffectsTests
{
    /// <summary>
    /// Starts a game with the hints switched off and steps up to 600 frames until the first day is
    /// in play. IsDrawn is set before GameRun.Begin so that the store is built with it. The caller
    /// owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost OpenStore(bool drawn = false)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(GameData.DisableHintKey, 1);
        var host = new HeadlessHost(new EngineOptions { ScreenWidth = 720, ScreenHeight = 900, Store = store });
        host.Engine.IsDrawn = drawn;
        GameRun.Begin(host.Engine);
        Assert.True(host.StepUntil(() => Game.Instance?.state == Game.State.Play, 600), "the first day never opened");
        return host;
    }

    [Fact]
    public void The_store_gives_the_game_its_celebration_and_its_rain_both_off_until_called()
    {
        using var host = OpenStore();
        var game = Game.Instance!;
        Assert.NotNull(game.winFx?.GetComponent<WinConfetti>());
        Assert.NotNull(game.rain?.GetComponent<RainShower>());
        Assert.False(game.winFx!.activeSelf);
        Assert.False(game.rain!.activeSelf);
    }

    [Fact]
    public void A_won_day_shoots_confetti_up_from_the_bottom_corners_over_the_panels_which_then_falls_away_and_the_effect_ends()
    {
        using var host = OpenStore();
        var game = Game.Instance!;
        var confetti = game.winFx!.GetComponent<WinConfetti>()!;
        game.FnStateWin();
        host.Step(2);
        var flying = confetti.pieces.Where(p => p.gameObject.activeSelf).ToList();
        // After two frames only the first volley is out, half of the pieces; 40 frames later the
        // rest have joined it.
        Assert.Equal(WinConfetti.Pieces / 2, flying.Count);
        Assert.All(confetti.pieces, p => Assert.True(p.gameObject.GetComponent<MeshRenderer>()!.overInterface));
        // The limits are in the effect's own coordinates: more than 0.5 to either side of the
        // middle and below -0.9, so near the two bottom corners.
        Assert.All(flying, p => Assert.True(MathF.Abs(p.localPosition.X) > 0.5f && p.localPosition.Y < -0.9f, $"a piece starts at {p.localPosition}"));

        host.Step(40);
        Assert.Equal(WinConfetti.Pieces, confetti.pieces.Count(p => p.gameObject.activeSelf));
        // Seen from the camera, the first volley is well up the screen by now.
        var view = Camera.main!;
        float highest = confetti.pieces.Max(p => view.WorldToScreenPoint(p.position).Y);
        // The screen is 900 pixels high, so the highest piece must be above 540.
        Assert.True(highest > 900 * 0.6f, $"the highest piece is at {highest} px");

        // The longest allowed run, turned into frames, with 10 to spare; StepUntil returns early
        // once the effect switches itself off.
        Assert.True(host.StepUntil(() => !game.winFx.activeSelf, (int)(WinConfetti.MaxSeconds * Time.FramesPerSecond) + 10), "the celebration never ended");
        Assert.Equal(Game.State.Win, game.state);

        // Winning again plays it again from the start.
        game.FnStateWin();
        host.Step(2);
        // Half the pieces again, as after the first win, shows a restart and not a leftover of the
        // earlier run.
        Assert.Equal(WinConfetti.Pieces / 2, confetti.pieces.Count(p => p.gameObject.activeSelf));
    }

    [Fact]
    public void A_shower_darkens_the_sky_lets_drops_fall_and_clears_by_the_time_the_game_ends_it()
    {
        using var host = OpenStore();
        // The drops fall for a picture only.
        host.Engine.IsDrawn = true;
        var game = Game.Instance!;
        var rain = game.rain!.GetComponent<RainShower>()!;
        game.rain.SetActive(true);
        host.Step();
        Assert.True(rain.veil!.gameObject.activeSelf);
        float early = rain.veil.color.a;
        // One whole fade-in on top of the first frame, after which the veil must have its full
        // colour.
        host.Step((int)(RainShower.FadeSeconds * Time.FramesPerSecond));
        Assert.True(rain.veil.color.a > early, "the sky did not darken as the shower came in");
        Assert.Equal(RainShower.VeilColor.a, rain.veil.color.a, 3);
        Assert.Equal(RainShower.Drops, rain.drops.Count(d => d.gameObject.activeSelf));

        var before = rain.drops.Select(d => d.position).ToArray();
        host.Step();
        int falling = rain.drops.Select((d, i) => d.position.Y < before[i].Y ? 1 : 0).Sum();
        // A tenth of the drops may fail to move down, which leaves room for those that start again
        // at the top in this very frame.
        Assert.True(falling > RainShower.Drops * 0.9f, $"only {falling} drops fell in a frame");
        Assert.Contains(rain.splashes, s => s.gameObject.activeSelf && s.position.Y < 0.1f);
        Assert.All(rain.drops, d => Assert.InRange(d.position.Y, 0f, 12f));

        // Towards the end of its thirty seconds the shower thins out to nothing.
        host.Step((int)((Game.RainSeconds - RainShower.FadeSeconds) * Time.FramesPerSecond) - 2 - (int)(RainShower.FadeSeconds * Time.FramesPerSecond));
        // Ends one frame short of RainSeconds, so the veil is measured just before the shower is
        // over.
        host.Step((int)(RainShower.FadeSeconds * Time.FramesPerSecond) - 1);
        Assert.True(rain.veil.color.a < 0.05f, $"the veil is still at {rain.veil.color.a}");
        // The test ends the shower itself, as the veil must vanish together with the rain object.
        game.rain.SetActive(false);
        Assert.False(rain.veil.gameObject.activeSelf);
    }

    // A store nothing draws makes its streaks only when a shower is first drawn; from then on the
    // shower must look just as one made with the store.
    [Fact]
    public void A_shower_first_drawn_mid_run_falls_as_one_drawn_from_the_start()
    {
        var sinceStart = Shower(drawnFromStart: true);
        var late = Shower(drawnFromStart: false);
        Assert.Equal(sinceStart, late);
        Assert.Contains(sinceStart, line => line.StartsWith("splash True", StringComparison.Ordinal));
    }

    /// <summary>
    /// Plays a shower and returns the state of its drops and splashes as text, so that two runs can
    /// be compared line by line.
    /// </summary>
    private static List<string> Shower(bool drawnFromStart)
    {
        using var host = OpenStore(drawnFromStart);
        var rain = Game.Instance!.rain!;
        // Looked at before drawing is switched on below: a store that is not drawn has no drops
        // yet.
        Assert.Equal(drawnFromStart ? RainShower.Drops : 0, rain.GetComponent<RainShower>()!.drops.Length);
        host.Engine.IsDrawn = true;
        rain.SetActive(true);
        var shower = rain.GetComponent<RainShower>()!;
        var seen = new List<string>();
        // The steps add up, so the shower is recorded after 1 frame, after 6, and 3 seconds later.
        foreach (int frames in (int[])[1, 5, 3 * Time.FramesPerSecond])
        {
            host.Step(frames);
            seen.AddRange(shower.drops.Select(d => $"drop {d.gameObject.activeSelf} {d.position} {d.rotation}"));
            seen.AddRange(shower.splashes.Select(s => $"splash {s.gameObject.activeSelf} {s.position} {s.localScale}"));
        }
        return seen;
    }
}
