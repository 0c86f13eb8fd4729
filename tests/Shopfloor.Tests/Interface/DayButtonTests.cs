/*
 * Checks how the interface's buttons carry the game through its states, from construction or play
 * to closing time, the results and the next day. PlayerScene starts a scene on a given day, and
 * the tests click buttons by name and read the state after each click. Starting the next day
 * reloads the scene, after which s.Data gives a new object.
 */
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Haptics;
using Shopfloor.Platform.UI;

namespace Shopfloor.Tests.Interface;

public class DayButtonTests
{
    [Theory]
    // A day after the first begins in construction; the buttons are pressed in order.
    [InlineData(UiNames.BtnMoveDone, Game.State.Start)]
    [InlineData("BtnMoveDone BtnMove", Game.State.Construction)]
    [InlineData("BtnMoveDone BtnOpen", Game.State.Play)]
    [InlineData(UiNames.BtnPrices, Game.State.Category)]
    [InlineData("BtnPrices BtnPricesClose", Game.State.Construction)]
    [InlineData("BtnPrices BtnPricesClose BtnMoveDone BtnMove BtnMoveDone BtnOpen", Game.State.Play)]
    public void The_mode_buttons_move_the_game_between_its_states(string presses, Game.State expected)
    {
        using var s = PlayerScene.Start(day: 2);
        Assert.Equal(Game.State.Construction, s.Game.state);
        foreach (var button in presses.Split(' '))
        {
            var before = s.Game.state;
            s.Click(button);
            // Checking each press catches a button that did nothing midway, which the final state
            // alone could hide.
            Assert.NotEqual(before, s.Game.state);
        }
        Assert.Equal(expected, s.Game.state);
    }

    [Fact]
    public void At_closing_time_the_close_button_ends_the_day_once_and_the_results_show()
    {
        using var s = PlayerScene.Start(day: 1);
        Assert.Equal(Game.State.Play, s.Game.state);
        var closing = s.Named(UiNames.ClosingTime);
        Assert.False(closing.activeInHierarchy);

        // A whole day is played at 60 frames a second, with 10 frames to spare.
        Assert.True(s.Host.StepUntil(() => closing.activeInHierarchy, (int)(UiDayTime.DaySeconds * 60) + 10), "closing time never came");
        // Clears what the day has played so far, so the single Success belongs to the closing
        // click.
        s.Haptics.Clear();
        s.Click(UiNames.BtnClosing);

        Assert.Equal(Game.State.Win, s.Game.state);
        // The hidden button cannot be clicked a second time.
        Assert.False(s.Named(UiNames.BtnClosing).activeSelf);
        Assert.Equal(new[] { HapticPreset.Success }, s.Haptics.Played);
        Assert.True(s.Named(UiNames.BtnNewDay).activeInHierarchy);
        Assert.False(closing.activeInHierarchy);
    }

    [Fact]
    public void The_next_day_is_saved_before_the_store_reloads_and_the_reloaded_store_starts_it()
    {
        using var s = PlayerScene.Start(day: 1);
        // Brings on closing time directly instead of playing the day through.
        s.Game.FnShowClosingTime();
        s.Click(UiNames.BtnClosing);
        // The count is static and may already be above zero, so the test compares with its value
        // before the click.
        int loads = SceneManager.loadCount;
        var oldData = s.Data;

        s.Click(UiNames.BtnNewDay);

        Assert.Equal(loads + 1, SceneManager.loadCount);
        Assert.Equal(GameScenes.Main, SceneManager.activeSceneName);
        Assert.NotSame(oldData, s.Data);
        Assert.Equal(2, s.Store.GetInt(GameData.DayKey));
        s.Host.Step(10);
        // The new scene read the day back from the save: day 2 opens in construction.
        Assert.Equal(Game.State.Construction, s.Game.state);
        Assert.Equal("DAY 2", s.Named<UiText>(UiNames.TxtDay).text);
    }
}
