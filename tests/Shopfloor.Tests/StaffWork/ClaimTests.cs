/*
 * Checks both ends of a claim: the problemOwner an item keeps, and the IsOwnFrontCashier and
 * TargetItem of the person who holds it. The tests open a StaffStore, let the staff take their
 * claims, go back to construction to move, buy or merge something, and look again. The three
 * counter tests reopen the store before the final check, because the binding is worked out anew at
 * opening. The merge test stays in construction, since there the claim must go along with the
 * destroyed person.
 */
using Shopfloor.Tests.Floor;
using static Shopfloor.Man;

namespace Shopfloor.Tests.StaffWork;

/// <summary>Which counters and shelves a staff member holds as its job, and when it lets them go.</summary>
public sealed class ClaimTests
{
    // Two posts and one counter, so the post right of the counter makes its person the counter's own.
    private static readonly string BoundFloor = FloorStore.Layout(
        (6, 11, Item.ItemType.Cashier, 1), (6, 12, Item.ItemType.Staff, 1), (14, 3, Item.ItemType.Staff, 1));

    [Fact]
    public void A_post_moved_away_from_its_counter_gives_the_counter_up_at_the_next_opening()
    {
        using var store = StaffStore.Open(BoundFloor);
        store.Play();
        var staff = StaffStore.StaffAt(6, 12);
        var counter = StaffStore.ItemAt(6, 11);
        Assert.True(staff.IsOwnFrontCashier);
        Assert.Same(staff, counter.problemOwner);

        store.Construction();
        // The person moves with its post: the lookup at the new cell must return the very object
        // that stood at 6,12 before.
        store.Drag(StaffStore.ItemAt(6, 12), 12, 15);
        Assert.Same(staff, StaffStore.StaffAt(12, 15));
        store.Play();

        Assert.False(staff.IsOwnFrontCashier);
        Assert.Null(counter.problemOwner);
        Assert.Equal(AgentTaskType.StaffIdle, staff.AgentTask);
    }

    [Fact]
    public void A_post_moved_next_to_another_counter_takes_that_one_and_lets_the_old_one_go()
    {
        // Three posts against two counters keep posts in the majority, so a binding is still
        // possible after the move. Cell 12,5 lies right of the counter at 12,4, just as 6,12 lies
        // right of 6,11.
        using var store = StaffStore.Open(FloorStore.Layout(
            (6, 11, Item.ItemType.Cashier, 1), (6, 12, Item.ItemType.Staff, 1), (12, 4, Item.ItemType.Cashier, 1),
            (14, 3, Item.ItemType.Staff, 1), (16, 3, Item.ItemType.Staff, 1)));
        store.Play();
        var staff = StaffStore.StaffAt(6, 12);
        var oldCounter = StaffStore.ItemAt(6, 11);
        var newCounter = StaffStore.ItemAt(12, 4);
        Assert.Same(staff, oldCounter.problemOwner);

        store.Construction();
        store.Drag(StaffStore.ItemAt(6, 12), 12, 5);
        store.Play();

        Assert.True(staff.IsOwnFrontCashier);
        Assert.Same(staff, newCounter.problemOwner);
        Assert.Same(newCounter, staff.TargetItem);
        Assert.Null(oldCounter.problemOwner);
    }

    [Fact]
    public void Buying_a_counter_so_that_counters_match_posts_ends_the_binding()
    {
        using var store = StaffStore.Open(BoundFloor);
        store.Play();
        var staff = StaffStore.StaffAt(6, 12);
        var counter = StaffStore.ItemAt(6, 11);
        Assert.True(staff.IsOwnFrontCashier);

        store.Construction();
        // This makes two counters for two posts, so no post is left over to be bound to a counter.
        Assert.True(Slot.FnSpawnItemRandomly(Item.ItemType.Cashier));
        store.Host.Step(2);
        store.Play();

        Assert.False(staff.IsOwnFrontCashier);
        Assert.Null(counter.problemOwner);
    }

    [Fact]
    public void A_staff_post_merged_away_gives_up_the_shelf_its_person_had_claimed()
    {
        using var store = StaffStore.Open(FloorStore.Layout(
            (5, 5, Item.ItemType.Shelf, 2), (5, 9, Item.ItemType.Staff, 1), (9, 9, Item.ItemType.Staff, 1)));
        StaffStore.Stack(0).FnAdd(5);
        store.Play();
        var shelf = StaffStore.ItemAt(5, 5);
        store.Until(() => shelf.problemOwner != null, 400, "no one took the shelf");
        var worker = shelf.problemOwner!;
        var post = worker.ownItem!;
        // Either person may reach the shelf first, so the drop target is whichever post the worker
        // does not own. If the worker belongs to 5,9, its post goes onto 9,9.
        var other = post == StaffStore.ItemAt(5, 9) ? (9, 9) : (5, 9);

        store.Construction();
        store.Drag(post, other.Item1, other.Item2);
        store.Host.Step();
        Assert.True(worker.IsDestroyed);
        Assert.Null(shelf.problemOwner);
        // A cleared owner alone is not enough: the search the staff use must offer the empty shelf
        // again.
        Assert.Same(shelf, Item.FnStaffGetEmptyShelf());
    }
}
