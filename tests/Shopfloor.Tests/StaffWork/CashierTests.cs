using System.Numerics;
using Shopfloor.Platform.Rendering;
using Shopfloor.Tests.Floor;
using static Shopfloor.Man;

namespace Shopfloor.Tests.StaffWork;

/// <summary>Serving at counters: the checkout rhythm by counter level, leaving an empty line, and claims given back on the way.</summary>
public sealed class CashierTests
{
    private static readonly Vector3 CustomersStart = new(-6f, 0f, 4f);

    /// <summary>Steps until the line of <paramref name="counter"/> holds <paramref name="count"/> customers.</summary>
    private static void FillLine(StaffStore store, Item counter, int count) =>
        store.Until(() => counter.customerIsWaitingList.Count == count && counter.customerIsWaitingList.All(m => m.FnArrived()), 3000,
            $"the counter's line never held {count} customers");

    private static float Arc(Man staff) => staff.bubble!.bubbleWait!.GetComponent<SpriteRenderer>()!.material!.GetFloat(Bubble.ArcProperty);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_counter_of_level_L_checks_out_one_customer_every_400_minus_60_L_frames(int level)
    {
        using var store = StaffStore.Open(FloorStore.Layout(
            (4, 10, Item.ItemType.Shelf, 3), (8, 10, Item.ItemType.Cashier, level), (12, 15, Item.ItemType.Staff, 1)), woken: false);
        var shelf = StaffStore.ItemAt(4, 10);
        var counter = StaffStore.ItemAt(8, 10);
        var staff = StaffStore.StaffAt(12, 15);
        for (int i = 0; i < 3; i++) shelf.FnAddStock();
        for (int i = 0; i < 3; i++) store.Customer(CustomersStart + new Vector3(i, 0f, 0f));
        store.Play();
        FillLine(store, counter, 3);

        store.Tap(staff);
        Assert.Equal(AgentTaskType.StaffGoCashier, staff.AgentTask);
        Assert.Same(staff, counter.problemOwner);
        store.Until(() => staff.AgentTask == AgentTaskType.StaffCashiering, 1200, "the staff member never reached the counter");

        int limit = 400 - 60 * level;
        var data = GameData.Instance!;
        store.Until(() => data.winHappy == 1, limit + 1, "the first checkout did not come within a period");
        store.Host.Step(limit / 2);
        Assert.InRange(Arc(staff), 180f - 2f, 180f + 2f);
        Assert.Equal(limit, limit / 2 + store.Until(() => data.winHappy == 2, limit, "the second checkout did not come"));
        Assert.Equal(AgentTaskType.StaffCashiering, staff.AgentTask);
        Assert.Equal(limit, store.Until(() => data.winHappy == 3, limit + 1, "the third checkout did not come"));

        // The last checkout empties the line: the staff member goes to rest and lets the counter go.
        Assert.Equal(AgentTaskType.StaffGoIdle, staff.AgentTask);
        Assert.Null(counter.problemOwner);
        Assert.Equal(3 * data.MilkPrice, data.Coin);
    }

    [Fact]
    public void A_staff_member_taken_off_its_trash_trip_to_a_shelf_leaves_the_waiting_counter_to_be_served()
    {
        // X and Z need goods (X comes first in the item list), Y is full and feeds the customer.
        using var store = StaffStore.Open(FloorStore.Layout(
            (4, 3, Item.ItemType.Shelf, 2), (4, 7, Item.ItemType.Shelf, 1), (4, 12, Item.ItemType.Shelf, 1),
            (8, 10, Item.ItemType.Cashier, 1), (12, 15, Item.ItemType.Staff, 2)));
        var x = StaffStore.ItemAt(4, 3);
        var y = StaffStore.ItemAt(4, 7);
        var counter = StaffStore.ItemAt(8, 10);
        var staff = StaffStore.StaffAt(12, 15);
        y.FnAddStock();
        StaffStore.Stack(0).FnAdd(2);

        // Loaded for X, the staff member is switched off on its way: it keeps the goods and its claim on X.
        store.Play();
        store.Until(() => staff.AgentTask == AgentTaskType.StaffGoShelf, 2000, "the staff member never loaded up");
        Assert.Same(x, staff.TargetItem);
        store.Construction();
        // The customer starts by Y, so it waits at the counter before the staff member's next think.
        store.Customer(y.transform.position + new Vector3(0f, 0f, 3f));
        StaffStore.Stack(3).FnAdd(1);
        store.Play();
        Assert.Equal(2, staff.StuffCur);

        // With goods in the hands a waiting counter sends it to the trash first, holding the counter;
        // that ends the think, though a shelf needs goods and a stack has a box.
        store.Until(() => staff.AgentTask == AgentTaskType.StaffGoTrash, 2000, "the staff member never set off for the trash");
        Assert.Same(counter, staff.TargetItem);
        Assert.Same(staff, counter.problemOwner);
        Assert.Null(x.problemOwner);

        // On the way a shelf needing goods takes them instead, and the counter is free again.
        store.Until(() => staff.AgentTask == AgentTaskType.StaffGoShelf, 40, "the trash trip was not turned to a shelf");
        Assert.Same(x, staff.TargetItem);
        Assert.Null(counter.problemOwner);

        store.Until(() => GameData.Instance!.winHappy == 1, 3000, "the waiting customer was never served");
        Assert.Equal(2, x.CurStock);
        Assert.Equal(0, GameData.Instance!.winTrash);
    }
}
