/*
 * Checks that ShowByDay sets its first child by comparing the saved day with byDay: with 3, day 2
 * hides it and day 3 shows it.
 */
using Shopfloor.Platform.Core;

namespace Shopfloor.Tests.Panels;

public class ShowByDayTests
{
    [Theory]
    [InlineData(3, 1, false)]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(3, 4, true)]
    [InlineData(1, 1, true)]
    [InlineData(0, 1, true)]
    [InlineData(-2, 5, true)]
    public void The_first_child_shows_from_its_day_on_and_the_others_are_left_alone(int byDay, int day, bool shown)
    {
        GameObject first = null!, second = null!;
        using var s = PanelScene.Start(() =>
        {
            var holder = new GameObject("PricesButton");
            first = new GameObject("Button", holder.transform);
            // Starts opposite to the expected result, so the component has to change it in every
            // row.
            first.SetActive(!shown);
            second = new GameObject("Extra", holder.transform);
            // Starts inactive, so showing all children would be caught even when the first is due.
            second.SetActive(false);
            holder.AddComponent<ShowByDay>().byDay = byDay;
        }, day);
        s.Host.Step();
        Assert.Equal(shown, first.activeSelf);
        Assert.False(second.activeSelf);
    }
}
