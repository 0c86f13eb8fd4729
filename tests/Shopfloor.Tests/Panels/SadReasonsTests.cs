/*
 * Checks the text that explains why customers left sad: reasons with a count of zero are dropped,
 * and with all four present a line break follows the second.
 */
namespace Shopfloor.Tests.Panels;

public class SadReasonsTests
{
    /// <summary>
    /// The fifth argument is the sum of the four reason counts, keeping the record consistent.
    /// </summary>
    private static DayRecord Day(int price, int line, int time, int closing) =>
        new(3, 10, 0, 5, price + line + time + closing, 40, 50, 400, 20, price, line, time, closing, [1], [1], [1]);

    [Theory]
    [InlineData(0, 0, 0, 0, "")]
    [InlineData(2, 0, 0, 0, "price too high 2")]
    [InlineData(0, 1, 3, 0, "line out of reach 1  ·  waited too long 3")]
    [InlineData(1, 2, 3, 4, "price too high 1  ·  line out of reach 2\nwaited too long 3  ·  still in at closing 4")]
    public void The_results_say_why_customers_left_sad_leaving_out_reasons_nobody_had(int price, int line, int time, int closing, string expected)
    {
        Assert.Equal(expected, UiSadReasons.Text(Day(price, line, time, closing)));
    }
}
