/*
 * Checks what people do when they stand in or pass through the doorway, which lies at z = 10. An
 * empty-handed customer there chooses a shelf, while one with goods, one already in line and a
 * staff member carry on as they were. The tests place a Man by hand or let it walk, step the day
 * frame by frame, and read its task and target item.
 */
using System.Numerics;
using Shopfloor.Tests.Customers;
using Shopfloor.Tests.Floor;

namespace Shopfloor.Tests.Door;

using static Man.AgentTaskType;

public class DoorEntryTests
{
    private static readonly Vector3 InDoorway = new(0f, 0f, 10f);

    [Fact]
    public void An_empty_handed_customer_in_the_doorway_picks_a_shelf_to_walk_to()
    {
        using var day = StoreDay.Open(open: false);
        var man = StoreDay.NewCustomerAt(InDoorway);
        day.Step(2);
        Assert.Equal(CustomerGoShelf, man.AgentTask);
        Assert.Same(StoreDay.At(9, 11), man.TargetItem);
        Assert.True(man.bubble!.bubbleMilk!.activeSelf);
    }

    /// <summary>
    /// The customer starts outside at z = 13 and is given goods before being moved into the
    /// doorway. Otherwise it would arrive empty-handed and pick a shelf, as in the test above.
    /// </summary>
    [Fact]
    public void A_customer_carrying_goods_keeps_its_way_through_the_doorway()
    {
        using var day = StoreDay.Open(open: false);
        var man = StoreDay.NewCustomerAt(InDoorway with { Z = 13f }, level: 2);
        day.Step();
        Assert.True(man.FnAddStuff());
        man.transform.position = InDoorway;
        day.Step(2);
        // Null here is the member of AgentTaskType brought in by the using static, not the null
        // literal.
        Assert.Equal(Null, man.AgentTask);
        Assert.Null(man.TargetItem);
    }

    [Fact]
    public void A_staff_member_in_the_doorway_stays_at_its_work()
    {
        using var day = StoreDay.Open();
        var staff = StoreDay.At(6, 12).staffMan!;
        day.Step(2);
        Assert.Equal(StaffIdle, staff.AgentTask);
        // The first steps confirm the idle task before the move, so a change seen afterwards can
        // only come from standing in the doorway.
        staff.transform.position = InDoorway;
        day.Step(5);
        Assert.Equal(StaffIdle, staff.AgentTask);
        Assert.Null(staff.TargetItem);
        Assert.True(staff.bubble!.bubbleIdle!.activeSelf);
        Assert.False(staff.bubble.bubbleMilk!.activeSelf);
    }

    [Fact]
    public void A_customer_whose_place_in_line_is_in_the_doorway_keeps_its_place()
    {
        // A shelf in the front row just right of the door lines its customers up in the doorway.
        using var day = StoreDay.Open(FloorStore.Layout((19, 12, Item.ItemType.Shelf, 1)));
        var front = StoreDay.At(19, 12);
        var man = StoreDay.NewCustomerAt(new Vector3(3.5f, 0f, 8f));
        Assert.True(day.StepUntil(() => man.AgentTask == CustomerInLine, 600), "the customer never queued at the front shelf");
        day.Step(120);
        // A second empty shelf, bought now, is as likely as the first to come out of a fresh draw.
        Assert.True(Slot.FnSpawnItemRandomly(Item.ItemType.Shelf));
        for (int f = 0; f < 300; f++)
        {
            // Checked on every frame, because a customer that left the line and came back would
            // look right at the end.
            day.Step();
            Assert.Equal(CustomerInLine, man.AgentTask);
            Assert.Same(front, man.TargetItem);
            Assert.Equal(new[] { man }, front.customerIsWaitingList);
        }
        // Proves that the place in line really was in the doorway; without this the checks above
        // could pass for a customer queuing elsewhere.
        Assert.True(MathF.Abs(man.transform.position.Z - 10f) < 0.1f && man.transform.position.X < 2f, $"the customer stands at {man.transform.position}, not in the doorway");
    }

    public enum Leaving { Sad, Paid }

    [Theory]
    [InlineData(Leaving.Sad)]
    [InlineData(Leaving.Paid)]
    public void A_customer_leaving_sad_or_with_its_goods_walks_out_through_the_door_and_home(Leaving how)
    {
        // From day 6 a milk price of 130 is always too dear.
        using var day = StoreDay.Open(FloorStore.Layout((9, 11, Item.ItemType.Shelf, 2), (6, 11, Item.ItemType.Cashier, 2)),
            day: how == Leaving.Sad ? 6 : 2, milkPrice: how == Leaving.Sad ? 130 : 30);
        var shelf = StoreDay.At(9, 11);
        var counter = StoreDay.At(6, 11);
        StoreDay.Stock(shelf, 1);
        var man = StoreDay.NewCustomer(point: 3);
        // Waits for either outcome, since the sad customer goes home straight from the shelf and
        // the other must first reach the counter. A sad customer that queued at the counter
        // instead would end the wait too, but fail the CustomerGoHome check below.
        Assert.True(day.StepUntil(() => man.AgentTask == CustomerGoHome || man.AgentTask == CustomerInLine && man.TargetItem == counter, 3000),
            "the customer never left or reached the counter");
        if (how == Leaving.Paid) counter.FnCustomerCheckout();
        Assert.Equal(CustomerGoHome, man.AgentTask);

        bool passedDoor = false;
        // The frame limit ends the loop if the customer never gets home, so the test fails with a
        // message instead of hanging.
        while (!man.IsDestroyed && day.Host.FrameCount < 20000)
        {
            day.Step();
            passedDoor |= MathF.Abs(man.transform.position.Z - 10f) < 0.3f;
            // The task is checked only while the customer exists, as the step just made may have
            // destroyed it.
            if (!man.IsDestroyed) Assert.Equal(CustomerGoHome, man.AgentTask);
        }
        Assert.True(passedDoor, "the customer never went through the door");
        Assert.True(man.IsDestroyed, "the customer never got home");
    }
}
