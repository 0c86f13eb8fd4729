/*
 * Checks the game's state changes and what hangs on them: the event, the ambient light, closing
 * time, the merge hint, profit and rain. Each test starts a SpineScene on a chosen day, and most
 * step 6 frames so the automatic first state is already in place before they subscribe or call a
 * state method. The state methods act at once, so results are read without another step. Only the
 * rain test plays through a whole day.
 */
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor.Tests.Spine;

public class GameStateTests
{
    /// <summary>
    /// Day 1 goes straight into play and the later days tested go to construction. A tenth of a
    /// second is 6 frames at 60 a second.
    /// </summary>
    [Theory]
    [InlineData(1, Game.State.Play)]
    [InlineData(2, Game.State.Construction)]
    [InlineData(9, Game.State.Construction)]
    public void The_first_state_change_comes_a_tenth_of_a_second_after_start(int day, Game.State expected)
    {
        using var s = SpineScene.Start(day);
        var heard = new List<Game.State>();
        s.Host.Step();
        s.Game.evtState += heard.Add;
        Assert.Equal(Game.State.Null, s.Game.state);
        // Start ran in frame 1 and its delayed call advanced in that frame, so 6 steps end in frame 6.
        s.Host.Step(4);
        Assert.Empty(heard);
        s.Host.Step();
        Assert.Equal(new[] { expected }, heard);
        Assert.Equal(expected, s.Game.state);
    }

    [Fact]
    public void Every_entry_raises_the_event_with_the_state_already_written_even_when_repeated()
    {
        using var s = SpineScene.Start(2);
        s.Host.Step(6);
        var seen = new List<(Game.State Event, Game.State Field)>();
        // Pairs the event's argument with the field as it stands during the call, so raising the
        // event before writing the state would show as a mismatch.
        s.Game.evtState += a => seen.Add((a, s.Game.state));
        s.Game.FnStateStart();
        s.Game.FnStateCategory();
        s.Game.FnStateDragging();
        s.Game.FnStateConstruction();
        s.Game.FnStateConstruction();
        s.Game.FnStateWin();
        Assert.Equal(new[]
        {
            (Game.State.Start, Game.State.Start), (Game.State.Category, Game.State.Category),
            (Game.State.Dragging, Game.State.Dragging), (Game.State.Construction, Game.State.Construction),
            (Game.State.Construction, Game.State.Construction), (Game.State.Win, Game.State.Win),
        }, seen);
    }

    [Theory]
    [InlineData(Game.State.Play, 0.7f, 0.7f, 0.7f)]
    [InlineData(Game.State.Construction, 0.5f, 0.6f, 1.0f)]
    [InlineData(Game.State.Win, 0.5f, 0.6f, 1.0f)]
    public void The_ambient_light_follows_the_state(Game.State state, float r, float g, float b)
    {
        using var s = SpineScene.Start(2);
        s.Host.Step(6);
        switch (state)
        {
            case Game.State.Play: s.Game.FnStatePlay(); break;
            case Game.State.Win: s.Game.FnStateWin(); break;
            default: s.Game.FnStateConstruction(); break;
        }
        Assert.Equal(new Color(r, g, b, 1f), RenderSettings.ambientLight);
    }

    [Fact]
    public void Closing_time_shows_its_object_and_is_announced()
    {
        using var s = SpineScene.Start(2);
        s.Host.Step(6);
        int heard = 0;
        s.Game.evtClosingTime += () => heard++;
        s.Game.FnShowClosingTime();
        Assert.True(s.Game.closingTime!.activeSelf);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void The_merge_hint_retires_for_good_on_the_first_call()
    {
        using var s = SpineScene.Start(2, mergeHintDone: false);
        s.Host.Step(6);
        Assert.False(s.Data.DisableMergeHint);
        s.Game.FnHideHandTutorMerge();
        Assert.True(s.Data.DisableMergeHint);
        // Read from the store itself, so a value held only in GameData's cache would not pass.
        Assert.Equal(1, s.Store.GetInt(GameData.DisableMergeHintKey));
        Assert.False(s.Game.handTutorMerge!.gameObject.activeSelf);
    }

    [Fact]
    public void Profit_counts_from_the_coins_held_when_the_store_last_opened()
    {
        using var s = SpineScene.Start(2);
        s.Host.Step(6);
        s.Data.Coin = 500;
        // Before the first opening the starting figure is 0, so all 500 coins count as profit.
        // Opening moves it to 500, and 620 - 500 leaves 120.
        Assert.Equal(500, s.Data.FnProfit());
        s.Game.FnStatePlay();
        s.Data.FnChangeCoin(120);
        Assert.Equal(120, s.Data.FnProfit());
    }

    [Fact]
    public void Rain_is_checked_every_501st_frame_of_play_never_before_noon_and_lasts_30_seconds()
    {
        using var s = SpineScene.Start(1, seed: 5);
        var rain = new GameObject("Rain");
        rain.SetActive(false);
        s.Game.rain = rain;
        s.Host.Step(6);
        Assert.Equal(Game.State.Play, s.Game.state);

        // The store opened in frame 6; the counter's checks fall every 501 frames from there, and
        // start again from zero when a shower ends.
        int anchor = 6;
        var showers = new List<(int Start, int End, float Hour)>();
        int? start = null;
        float hour = 0;
        for (int frame = 7; frame <= 6 + 9900; frame++)
        {
            // The hour is taken before the step, so it is the earlier of the two hours around the
            // rain's start, and the noon check is the stricter for it.
            float before = s.Clock._time;
            s.Host.Step();
            if (rain.activeSelf && start == null) { start = frame; hour = before; }
            if (!rain.activeSelf && start != null) { showers.Add((start.Value, frame, hour)); start = null; }
        }
        // Without a shower the loop below would check nothing and still pass.
        Assert.NotEmpty(showers);
        foreach (var shower in showers)
        {
            // Several checks may pass without rain, so any multiple of 501 will do. From frame 6
            // they fall on 507, 1008, 1509 and 2010; noon comes near frame 1656, so 2010 is the
            // first that can bring rain.
            Assert.Equal(0, (shower.Start - anchor) % 501);
            Assert.True(shower.Hour >= 12f, $"rain began at hour {shower.Hour}");
            // 30 s of steps, counting the frame whose Update started the shower.
            Assert.Equal(30 * 60 - 1, shower.End - shower.Start);
            anchor = shower.End;
        }
    }
}
