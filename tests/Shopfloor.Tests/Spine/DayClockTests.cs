/*
 * Checks the day clock by stepping a headless store scene frame by frame and comparing the hour,
 * its label, the sun and moon, and the closing event. Sixty steps make a second. A day in play
 * runs from hour 10 to 22 in 165 seconds, or 825 steps an hour, then on to 26 at the same pace.
 * Day 1 enters play by itself in frame 6, so the tests that need a running clock step 6 first; day
 * 2 goes to construction instead, where the clock stands still.
 */
using Shopfloor.Platform.Core;

namespace Shopfloor.Tests.Spine;

public class DayClockTests
{
    [Theory]
    [InlineData(10f, "10 AM", true)]
    [InlineData(11.999f, "11 AM", true)]
    [InlineData(12f, "12 PM", true)]
    [InlineData(13f, "1 PM", true)]
    [InlineData(17.99f, "5 PM", true)]
    [InlineData(18f, "6 PM", false)]
    [InlineData(21.5f, "9 PM", false)]
    public void The_clock_shows_the_hour_and_the_sun_until_six(float hour, string text, bool sun)
    {
        using var s = SpineScene.Start(1);
        s.Host.Step(6);
        var clock = s.Clock;
        s.Host.StepUntil(() => clock._time >= hour, 9900);
        // Stepping lands on the first frame at or past the hour; read the clock there.
        Assert.Equal(UiDayTime.DayText((int)clock._time), clock.txtTime!.text);
        // The row's text is checked against the row's own hour, not the label: one step is about
        // 0.0012 hours, so the frame that passes 11.999 can already be past 12 and show 12 PM.
        Assert.Equal(text, UiDayTime.DayText((int)hour));
        bool night = clock._time >= 18f;
        Assert.Equal(hour >= 18f, night);
        Assert.Equal(!night, clock.sun!.activeSelf);
        Assert.Equal(night, clock.moon!.activeSelf);
        Assert.Equal(night, clock.nightFill!.gameObject.activeSelf);
        Assert.Equal(sun, clock.sun.activeSelf);
    }

    [Theory]
    [InlineData(22, "10 PM")]
    [InlineData(23, "11 PM")]
    [InlineData(24, "12 AM")]
    [InlineData(25, "1 AM")]
    [InlineData(26, "2 AM")]
    public void After_closing_time_the_clock_reads_on_into_the_night(int hour, string text) =>
        Assert.Equal(text, UiDayTime.NightText(hour));

    /// <summary>
    /// The range takes in 12 and leaves out 21, so 20.999 is inside and 21 is not; the 10 PM
    /// question turns true at 22 exactly.
    /// </summary>
    [Theory]
    [InlineData(21.999f, false, false)]
    [InlineData(22f, true, false)]
    [InlineData(12f, false, true)]
    [InlineData(11.999f, false, false)]
    [InlineData(20.999f, false, true)]
    [InlineData(21f, false, false)]
    public void The_three_questions_about_the_hour(float hour, bool tenPm, bool between)
    {
        using var s = SpineScene.Start(2);
        s.Clock._time = hour;
        Assert.Equal(tenPm, s.Clock.Is10Pm());
        Assert.Equal(between, s.Clock.IsBetween12And21());
    }

    [Fact]
    public void The_rain_question_draws_no_number_before_noon()
    {
        using var s = SpineScene.Start(2, seed: 77);
        s.Clock._time = 11.5f;
        Assert.False(s.Clock.FnTimeRain());
        // A fresh generator with the same seed must give the number the shared one gives next, so
        // neither building the scene nor asking the question may have drawn one before.
        Assert.Equal(new Rng(77).Next(0, 1_000_000), Rng.Range(0, 1_000_000));
    }

    [Fact]
    public void The_clock_stands_at_10_until_the_store_opens()
    {
        using var s = SpineScene.Start(2);
        s.Host.Step(600);
        Assert.Equal(Game.State.Construction, s.Game.state);
        Assert.Equal(10f, s.Clock._time);
        Assert.Equal("10 AM", s.Clock.txtTime!.text);
    }

    [Fact]
    public void A_day_of_play_ends_in_closing_time_after_165_seconds_then_runs_to_2_am()
    {
        using var s = SpineScene.Start(1);
        int closings = 0;
        s.Host.Step(6);
        s.Game.evtClosingTime += () => closings++;
        // The run began during frame 6's delayed calls, so it advances from frame 7.
        s.Host.Step(165 * 60 - 1);
        Assert.Equal(0, closings);
        Assert.False(s.Game.closingTime!.activeSelf);
        s.Host.Step();
        Assert.Equal(1, closings);
        Assert.True(s.Game.closingTime.activeSelf);
        Assert.Equal(22f, s.Clock._time);
        Assert.Equal("10 PM", s.Clock.txtTime!.text);

        var seen = new List<string>();
        // The 4 hours from 22 to 26 take 55 seconds; the 120 steps on top show that the clock
        // stops at 26.
        for (int i = 0; i < 55 * 60 + 120; i++)
        {
            s.Host.Step();
            if (seen.Count == 0 || seen[^1] != s.Clock.txtTime.text) seen.Add(s.Clock.txtTime.text);
        }
        Assert.Equal(new[] { "10 PM", "11 PM", "12 AM", "1 AM", "2 AM" }, seen);
        Assert.Equal(26f, s.Clock._time);
        Assert.True(s.Clock.moon!.activeSelf);
        Assert.Equal(1, closings);
    }

    [Fact]
    public void Opening_again_restarts_the_day_at_10_with_one_closing_time()
    {
        using var s = SpineScene.Start(1);
        int closings = 0;
        s.Host.Step(6);
        s.Game.evtClosingTime += () => closings++;
        s.Host.Step(60 * 60);
        Assert.True(s.Clock._time > 14f);
        // The first run is about 14.4 hours in, with 6300 steps left. If it went on beside the new
        // one, a second closing time would be heard within the 9910 steps below.
        s.Game.FnStateConstruction();
        s.Game.FnStatePlay();
        Assert.Equal(10f, s.Clock._time);
        s.Host.Step(165 * 60 + 10);
        Assert.Equal(1, closings);
    }

    [Fact]
    public void The_day_label_follows_the_saved_day()
    {
        using var s = SpineScene.Start(3);
        s.Host.Step();
        Assert.Equal("DAY 3", s.Clock.txtDay!.text);
        s.Data.FnNewDay();
        Assert.Equal("DAY 4", s.Clock.txtDay.text);
    }
}
