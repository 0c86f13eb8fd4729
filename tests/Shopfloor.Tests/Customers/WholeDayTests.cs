/*
 * Plays whole store days from opening to the 22:00 closing and checks that the books balance:
 * customers created against those counted happy or sad, and coins against milk sold. A DayWatch
 * wraps the StoreDay and is stepped in its place, collecting who was created, who passed the door
 * and who left sad. Fixed seeds keep the runs repeatable. Totals are read either after
 * FnFindUnfinishCustomer or after AfterClosing more frames, since customers can still be inside at
 * closing.
 */
using Shopfloor.Tests.Floor;

namespace Shopfloor.Tests.Customers;

using static Man.AgentTaskType;

public class WholeDayTests
{
    /// <summary>Enough frames after closing for every customer still in the store to run out of patience and walk home.</summary>
    private const int AfterClosing = 5000;

    private static void Tap(StoreDay day, Man man)
    {
        // Aims 0.8 above the man's position instead of at his feet. Press and release each get a
        // frame of their own, so the game sees both states. The frames are stepped on the day
        // directly, not through a DayWatch.
        day.Host.PressAtWorld(man.transform.position + new System.Numerics.Vector3(0f, 0.8f, 0f));
        day.Step();
        day.Host.Release();
        day.Step();
    }

    [Fact]
    public void The_first_day_with_the_staff_woken_once_serves_customers_and_every_customer_is_accounted_for_at_closing()
    {
        using var day = StoreDay.Open(day: 1, spawning: true, seed: 7);
        var watch = new DayWatch(day);
        watch.Step(30);
        var staff = DayWatch.Staff().Single();
        Tap(day, staff);
        Assert.True(StoreDay.Data.DisableHint);
        int startCoins = StoreDay.Data.Coin;

        Assert.True(watch.StepUntil(() => UiDayTime.Instance!.Is10Pm(), 11000), "closing time never came");
        // Has to run before the totals are read: the equality with Created below counts customers
        // who are still shopping at closing too.
        StoreDay.Spawner.FnFindUnfinishCustomer();

        var data = StoreDay.Data;
        Assert.True(data.winHappy > 0, "nobody was served");
        Assert.Equal(startCoins + data.MilkPrice * data.winMilk, data.Coin);
        Assert.Equal(watch.Created.Count, data.winHappy + data.winSad);
    }

    [Fact]
    public void The_first_day_without_waking_anyone_nobody_works_and_everyone_who_comes_in_leaves_sad()
    {
        using var day = StoreDay.Open(day: 1, spawning: true, seed: 3);
        var watch = new DayWatch(day);
        int startCoins = StoreDay.Data.Coin;
        // The checks sit inside the condition so that they are repeated while the day runs; a
        // staff member who worked briefly and went idle again would be caught.
        Assert.True(watch.StepUntil(() =>
        {
            Assert.All(DayWatch.Staff(), s => Assert.True(s.AgentTask is StaffIdle, $"a staff member took {s.AgentTask}"));
            Assert.All(Item.ItemList!, i => Assert.Equal(0, i.CurStock));
            return UiDayTime.Instance!.Is10Pm();
        }, 11000), "closing time never came");
        watch.Step(AfterClosing);

        Assert.True(watch.PassedDoor.Count >= 20, $"only {watch.PassedDoor.Count} customers came in");
        Assert.All(watch.PassedDoor, man => Assert.True(watch.LeftSad.TryGetValue(man, out bool sad) && sad, "a customer who came in did not leave sad"));
        Assert.Equal(0, StoreDay.Data.winHappy);
        // Compared with Created, not PassedDoor: customers who never came in count as sad too.
        Assert.Equal(watch.Created.Count, StoreDay.Data.winSad);
        Assert.Equal(startCoins, StoreDay.Data.Coin);
    }

    [Fact]
    public void A_large_floor_runs_a_whole_busy_day_with_deliveries_bought_along_the_way_and_nobody_stuck()
    {
        // Ten shelves, four cashiers and six staff, placed by row and column. Three staff stand
        // one column past a cashier, for example (5, 7) beside (5, 6); the other three are in
        // column 1.
        var layout = FloorStore.Layout(
            (2, 4, Item.ItemType.Shelf, 1), (2, 10, Item.ItemType.Shelf, 3), (2, 16, Item.ItemType.Shelf, 2),
            (8, 4, Item.ItemType.Shelf, 4), (8, 10, Item.ItemType.Shelf, 2), (8, 16, Item.ItemType.Shelf, 5),
            (14, 4, Item.ItemType.Shelf, 1), (14, 10, Item.ItemType.Shelf, 3), (14, 16, Item.ItemType.Shelf, 2),
            (11, 7, Item.ItemType.Shelf, 7),
            (5, 6, Item.ItemType.Cashier, 1), (5, 12, Item.ItemType.Cashier, 3), (11, 13, Item.ItemType.Cashier, 2),
            (17, 14, Item.ItemType.Cashier, 6),
            (5, 7, Item.ItemType.Staff, 1), (5, 13, Item.ItemType.Staff, 2), (11, 14, Item.ItemType.Staff, 3),
            (2, 1, Item.ItemType.Staff, 4), (8, 1, Item.ItemType.Staff, 5), (14, 1, Item.ItemType.Staff, 6));
        using var day = StoreDay.Open(layout, day: 4, maxLevel: 4, coins: 3000, staffAwake: true, spawning: true, seed: 11);
        var watch = new DayWatch(day);
        int bought = 0;
        Assert.True(watch.StepUntil(() =>
        {
            int frame = day.Host.FrameCount;
            if (frame % 1500 == 0)
            {
                // A delivery counts as bought only if the coins drop across the call. No frame is
                // stepped between the two readings, so sales cannot hide the price.
                int coins = StoreDay.Data.Coin;
                StoreDay.Game.FnAddStorage();
                if (StoreDay.Data.Coin < coins) bought++;
            }
            if (frame % 2500 == 0) StoreDay.Game.FnAddPromote();
            return UiDayTime.Instance!.Is10Pm();
        }, 11000), "closing time never came");
        StoreDay.Spawner.FnFindUnfinishCustomer();
        Assert.Equal(watch.Created.Count, StoreDay.Data.winHappy + StoreDay.Data.winSad);
        // Gives the remaining customers time to walk out, so anyone left in the final check is
        // stuck.
        watch.Step(AfterClosing);

        Assert.True(bought >= 3, $"only {bought} deliveries were bought");
        Assert.True(StoreDay.Data.winHappy > 20, $"only {StoreDay.Data.winHappy} customers paid");
        Assert.Empty(StoreDay.Customers());
    }
}
