/*
 * Checks the day's tally of customers created and of sad ones split by reason. Each test opens a
 * store, brings customers to the point where they give up or are cut off by closing, and compares
 * the four counters with the expected array and with the day's total of sad customers.
 */
using Shopfloor.Tests.Floor;

namespace Shopfloor.Tests.Customers;

using static DayStats.SadReason;

public class DayStatsTests
{
    private static readonly string Store = FloorStore.Layout(
        (9, 11, Item.ItemType.Shelf, 3), (6, 11, Item.ItemType.Cashier, 2), (6, 12, Item.ItemType.Staff, 2));

    private static DayStats Stats => StoreDay.Data.dayStats;

    /// <summary>
    /// The order has to match the numeric values of the reasons, because a test below uses a reason
    /// as an index into the expected array.
    /// </summary>
    private static int[] SadByReason() => [Stats.Sad(Price), Stats.Sad(Line), Stats.Sad(Time), Stats.Sad(Closing)];

    [Fact]
    public void Every_customer_the_spawner_brings_is_counted_and_none_made_elsewhere()
    {
        using var day = StoreDay.Open(Store, spawning: true);
        StoreDay.NewCustomer();
        // Long enough for the spawner to bring three; the customer made by hand is the fourth on
        // the floor but not in the tally.
        day.Step(1250);
        var customers = StoreDay.Customers().Count();
        Assert.Equal(3, Stats.CustomersCreated);
        Assert.Equal(4, customers);
    }

    [Theory]
    // Too dear: on day 6 a milk price of 130 always is. No room: a shelf by the left wall puts its line
    // outside the store. Too long: a customer wanting three units at a shelf that only ever gets two.
    [InlineData(Price)]
    [InlineData(Line)]
    [InlineData(Time)]
    public void A_customer_who_gives_up_is_counted_under_its_reason_only(DayStats.SadReason reason)
    {
        string layout = reason == Line ? FloorStore.Layout((9, 0, Item.ItemType.Shelf, 3), (6, 11, Item.ItemType.Cashier, 2)) : Store;
        using var day = StoreDay.Open(layout, day: reason == Price ? 6 : 2, milkPrice: reason == Price ? 130 : 30);
        StoreDay.Stock(reason == Line ? StoreDay.At(9, 0) : StoreDay.At(9, 11), 2);
        var man = StoreDay.NewCustomer(level: 3);
        Assert.True(day.StepUntil(() => man.AgentTask == Man.AgentTaskType.CustomerGoHome, 6000), "the customer never gave up");

        int[] expected = new int[4];
        expected[(int)reason] = 1;
        Assert.Equal(expected, SadByReason());
        // The total kept elsewhere must agree with the sum, so a customer counted under two
        // reasons or under none would show.
        Assert.Equal(StoreDay.Data.winSad, SadByReason().Sum());
    }

    [Fact]
    public void Closing_counts_the_customers_still_shopping_under_closing_beside_those_who_gave_up_before()
    {
        using var day = StoreDay.Open(Store, day: 6, milkPrice: 130);
        var gaveUp = StoreDay.NewCustomer();
        Assert.True(day.StepUntil(() => gaveUp.AgentTask == Man.AgentTaskType.CustomerGoHome, 3000), "the customer never gave up");
        StoreDay.NewCustomer();
        StoreDay.NewCustomer();
        day.Step();

        StoreDay.Spawner.FnFindUnfinishCustomer();

        // One left over the price before closing and two were still shopping, so the array reads
        // 1, 0, 0, 2 and adds up to 3.
        Assert.Equal(new[] { 1, 0, 0, 2 }, SadByReason());
        Assert.Equal(3, StoreDay.Data.winSad);
    }
}
