/*
 * Compares the texts the player reads, namely coins, satisfaction, day results and the perfect-day
 * notice, with the game data behind them. Tests write counts straight into GameData or change the
 * coins, then read the labels by name. For the results they show closing time and click its
 * button, in that order, because that brings up the score lines. Nearly all labels are read
 * without stepping a frame, so they must be updated by the call itself.
 */
using Shopfloor.Platform.UI;

namespace Shopfloor.Tests.Interface;

public class ReadoutTests
{
    [Theory]
    [InlineData(0, "$0")]
    [InlineData(999, "$999")]
    [InlineData(1250, "$1,250")]
    [InlineData(10000, "$10,000")]
    [InlineData(1234567, "$1,234,567")]
    [InlineData(-150, "$-150")]
    public void The_coin_read_out_follows_the_balance_with_thousands_separators(int coin, string text)
    {
        // Starting from 7, a balance no case uses, makes sure that each case really changes the
        // label.
        using var s = PlayerScene.Start(day: 2, coin: 7);
        var label = s.Named<UiText>(UiNames.TxtCoin);
        Assert.Equal("$7", label.text);
        s.Data.Coin = coin;
        Assert.Equal(text, label.text);
    }

    /// <summary>
    /// The share is rounded down: 2 happy of 3 is 66.7 and shows 66%. With no customers at all
    /// there is nothing to divide by, and the read-out shows 100%.
    /// </summary>
    [Theory]
    // happy, sad, shown
    [InlineData(0, 0, "100%")]
    [InlineData(2, 1, "66%")]
    [InlineData(1, 2, "33%")]
    [InlineData(0, 1, "0%")]
    public void The_satisfaction_read_out_shows_the_share_of_happy_customers(int happy, int sad, string text)
    {
        using var s = PlayerScene.Start(day: 1);
        s.Data.winHappy = happy;
        s.Data.winSad = sad;
        // Setting the two counts is not enough; this call works out the share and refreshes the
        // label.
        s.Data.FnSatisUpdate();
        Assert.Equal(text, s.Named<UiText>(UiNames.TxtPercent).text);
    }

    [Theory]
    [InlineData(150, "100%")]
    [InlineData(-5, "0%")]
    public void A_satisfaction_outside_0_to_100_is_shown_at_the_nearest_end(int percent, string text)
    {
        using var s = PlayerScene.Start(day: 1);
        var readOut = s.Find<UiSatisfaction>();
        readOut.FnSetPercent(percent);
        Assert.Equal(text, readOut.txtPercent!.text);
        // The stored percentage is held to the range as well as the text: 150 is kept as 100 and
        // -5 as 0.
        Assert.Equal(int.Parse(text.TrimEnd('%')), readOut.Percent);
    }

    /// <summary>
    /// Profit is the change since opening, not the balance: 500 coins and a loss of 150 leave 350,
    /// but the line reads $-150.
    /// </summary>
    [Theory]
    // milk, trash, happy, sad, coins earned after opening with 500 → the six lines
    [InlineData(48, 3, 21, 0, 1440, "x 48", "x 3", "x 21", "x 0", "$1440", "100%")]
    [InlineData(0, 0, 2, 1, -150, "x 0", "x 0", "x 2", "x 1", "$-150", "66%")]
    public void The_results_show_the_days_counts_as_they_stood_at_closing(
        int milk, int trash, int happy, int sad, int earned,
        string milkLine, string trashLine, string happyLine, string sadLine, string profitLine, string satisLine)
    {
        using var s = PlayerScene.Start(day: 1, coin: 500);
        s.Data.winMilk = milk;
        s.Data.winTrash = trash;
        s.Data.winHappy = happy;
        s.Data.winSad = sad;
        Assert.True(s.Data.FnChangeCoin(earned));
        s.Game.FnShowClosingTime();
        s.Click(UiNames.BtnClosing);

        string Line(UiWinScore.WinType type) => s.Named<UiText>("Score" + type + "Value").text;
        Assert.Equal(milkLine, Line(UiWinScore.WinType.Milk));
        Assert.Equal(trashLine, Line(UiWinScore.WinType.Trash));
        Assert.Equal(happyLine, Line(UiWinScore.WinType.Happy));
        Assert.Equal(sadLine, Line(UiWinScore.WinType.Sad));
        Assert.Equal(profitLine, Line(UiWinScore.WinType.Profit));
        Assert.Equal(satisLine, Line(UiWinScore.WinType.Satis));

        // The count changes after the results are up, and a frame is stepped so that any live
        // update would show. The line must keep the closing value.
        s.Data.winMilk += 5;
        s.Host.Step();
        Assert.Equal(milkLine, Line(UiWinScore.WinType.Milk));
    }

    /// <summary>
    /// Four happy customers and no sad one raise the level from 1 to 2; a single sad one keeps it
    /// at 1 and hides the notice.
    /// </summary>
    [Theory]
    [InlineData(0, 2, true)]
    [InlineData(1, 1, false)]
    public void A_day_without_sad_customers_raises_the_customer_level_once(int sad, int level, bool notice)
    {
        using var s = PlayerScene.Start(day: 1);
        s.Data.winHappy = 4;
        s.Data.winSad = sad;
        s.Game.FnShowClosingTime();
        s.Click(UiNames.BtnClosing);

        var text = s.Named<UiText>("PerfectDay");
        Assert.Equal(notice, text.gameObject.activeInHierarchy);
        Assert.Equal(level, s.Data.CustomerMaxLevel);
        Assert.Equal(level, s.Store.GetInt(GameData.CustomerMaxLevelKey, 1));

        // Showing the results again the same day checks nothing again.
        s.Game.FnStateStart();
        // Leaving the results and entering them again would take the level to 3 if the check ran
        // twice in one day.
        s.Game.FnStateWin();
        s.Host.Step();
        Assert.Equal(level, s.Data.CustomerMaxLevel);
    }

    [Fact]
    public void The_perfect_day_notice_pulses_to_orange_and_back()
    {
        // No counts are set: a day without customers has no sad ones either, so it brings up the
        // notice.
        using var s = PlayerScene.Start(day: 1);
        s.Game.FnShowClosingTime();
        s.Click(UiNames.BtnClosing);
        var text = s.Named<UiText>("PerfectDay");

        // Half a second each way, starting from the label's own white.
        Assert.True(s.Host.StepUntil(() => text.color == Satisfaction.PerfectDayOrange, 31));
        // Each wait starts where the last one ended. Half a second is 30 frames, and the limit of
        // 31 leaves one to spare.
        Assert.True(s.Host.StepUntil(() => text.color == Palette.TextLight, 31));
        Assert.True(s.Host.StepUntil(() => text.color == Satisfaction.PerfectDayOrange, 31));
    }
}
