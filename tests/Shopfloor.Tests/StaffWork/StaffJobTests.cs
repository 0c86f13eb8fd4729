/*
 * Follows staff members through whole jobs: think, claim a shelf, load at a stack, place the
 * goods, and rest or visit the trash. Each test lays out a small floor, fills a stack, opens the
 * store and waits with StaffStore.Until for the next change of task or count. Until returns the
 * frames it took, so a wait begun right after one event measures the gap to the next exactly.
 * Walks are only given an upper limit, while the turns at a stack, shelf or trash are checked to
 * the frame. The levels in a layout set how much hands and shelves hold, and so how a trip ends.
 */
using System.Numerics;
using Shopfloor.Tests.Floor;
using static Shopfloor.Man;

namespace Shopfloor.Tests.StaffWork;

/// <summary>Restocking, the trash, thinking and switching on and off, stepped frame by frame.</summary>
public sealed class StaffJobTests
{
    private static string Layout(params (int, int, Item.ItemType, int)[] items) => FloorStore.Layout(items);

    [Fact]
    public void A_restock_trip_loads_and_places_one_unit_every_19_frames_and_rests_one_turn_after_the_last()
    {
        // Hands and shelf both hold two at level 2, so one trip fills the shelf and leaves nothing
        // over.
        using var store = StaffStore.Open(Layout((5, 5, Item.ItemType.Shelf, 2), (5, 9, Item.ItemType.Staff, 2)));
        var stack = StaffStore.Stack(0);
        stack.FnAdd(5);
        store.Play();
        var staff = StaffStore.StaffAt(5, 9);
        var shelf = StaffStore.ItemAt(5, 5);

        // A level-2 staff member first thinks within 349 frames, so 400 is enough.
        store.Until(() => staff.AgentTask == AgentTaskType.StaffGoStorage, 400, "the staff member never set off for the storage");
        Assert.Same(staff, shelf.problemOwner);
        store.Host.Step(10);
        Assert.Equal(PersonAnimator.Walk, staff.animator!.stateName);

        // The walk's length is left open here. This wait ends on the frame of the first box, from
        // which the next wait counts its 19.
        store.Until(() => stack.count == 4, 1200, "no box was taken");
        Assert.Equal(19, store.Until(() => stack.count == 3, 40, "the second box was not taken"));
        // Full hands are noticed at the next turn, when the stack is not asked again.
        Assert.Equal(19, store.Until(() => staff.AgentTask == AgentTaskType.StaffGoShelf, 40, "the staff member never left the stack"));
        Assert.Equal(3, stack.count);
        Assert.Equal(2, staff.StuffCur);
        Assert.Equal(2, staff.stuffSpawnBase!.childCount);
        store.Host.Step(10);
        Assert.Equal(PersonAnimator.Carry, staff.animator.stateName);

        store.Until(() => shelf.CurStock == 1, 1200, "no unit reached the shelf");
        Assert.Equal(19, store.Until(() => shelf.CurStock == 2, 40, "the second unit was not placed"));
        // The hands are empty once the second unit is placed, but that is noticed only at the next
        // turn, so a further 19 frames pass before the rest.
        Assert.Equal(19, store.Until(() => staff.AgentTask == AgentTaskType.StaffGoIdle, 40, "the staff member did not go to rest"));

        Assert.Null(shelf.problemOwner);
        Assert.Equal(0, staff.StuffCur);
        Assert.Equal(3, stack.count);
        Assert.Equal(2, shelf.stuffSpawn!.childCount);
        store.Until(() => Vector3.Distance(staff.transform.position, staff.OriginalPos) < 0.5f && staff.FnArrived(), 1200, "the staff member never got back to its post");
    }

    [Fact]
    public void Goods_for_a_full_shelf_go_on_to_the_next_shelf_that_needs_them()
    {
        // The staff member carries two units and each shelf takes one, so one unit is left over at
        // the first shelf.
        using var store = StaffStore.Open(Layout((5, 3, Item.ItemType.Shelf, 1), (5, 6, Item.ItemType.Shelf, 1), (5, 9, Item.ItemType.Staff, 2)));
        StaffStore.Stack(0).FnAdd(5);
        store.Play();
        var staff = StaffStore.StaffAt(5, 9);
        var first = StaffStore.ItemAt(5, 3);
        var second = StaffStore.ItemAt(5, 6);

        store.Until(() => first.CurStock == 1, 2000, "the first shelf was never stocked");
        // Target and claim change together: the first shelf is let go and the second taken while
        // the goods are still in hand.
        store.Until(() => staff.TargetItem == second, 40, "the second unit did not go on to the other shelf");
        Assert.Null(first.problemOwner);
        Assert.Same(staff, second.problemOwner);
        store.Until(() => second.CurStock == 1, 1200, "the second shelf was never stocked");
        store.Until(() => staff.AgentTask == AgentTaskType.StaffGoIdle, 40, "the staff member did not go to rest");
        // The trash is the last resort, so nothing may be counted there while another shelf has
        // room.
        Assert.Equal(0, GameData.Instance!.winTrash);
    }

    [Fact]
    public void Goods_no_shelf_can_take_go_to_the_trash_one_unit_every_10_frames_and_count_as_trash()
    {
        // Three units are loaded for a shelf that takes one, so two end up in the trash and two of
        // the five boxes stay in the stack.
        using var store = StaffStore.Open(Layout((5, 5, Item.ItemType.Shelf, 1), (5, 9, Item.ItemType.Staff, 3)));
        StaffStore.Stack(0).FnAdd(5);
        store.Play();
        var staff = StaffStore.StaffAt(5, 9);
        var shelf = StaffStore.ItemAt(5, 5);

        store.Until(() => staff.AgentTask == AgentTaskType.StaffGoTrash, 3000, "the staff member never headed for the trash");
        Assert.Equal(1, shelf.CurStock);
        Assert.Equal(2, staff.StuffCur);
        // The shelf is let go before the walk to the trash, so the leftover goods do not keep it
        // claimed.
        Assert.Null(shelf.problemOwner);

        store.Until(() => staff.StuffCur == 1, 1200, "nothing was dropped at the trash");
        Assert.Equal(1, GameData.Instance!.winTrash);
        // Dropping runs on a shorter turn than loading and placing: 10 frames instead of 19.
        Assert.Equal(10, store.Until(() => staff.StuffCur == 0, 20, "the second unit was not dropped"));
        Assert.Equal(2, GameData.Instance.winTrash);
        store.Until(() => staff.AgentTask == AgentTaskType.StaffGoIdle, 20, "the staff member did not go to rest");
        Assert.Equal(0, staff.stuffSpawnBase!.childCount);
        Assert.Equal(2, StaffStore.Stack(0).count);
    }

    /// <summary>
    /// Level 1 gives 350 to 399 frames and level 6 gives 100 to 149. The seeds vary the random part
    /// from row to row.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 7)]
    [InlineData(3, 3)]
    [InlineData(4, 11)]
    [InlineData(5, 5)]
    [InlineData(6, 9)]
    public void A_staff_member_first_thinks_400_minus_50_per_level_frames_after_opening_plus_up_to_49(int level, int seed)
    {
        using var store = StaffStore.Open(Layout((5, 5, Item.ItemType.Shelf, 1), (5, 9, Item.ItemType.Staff, level)), seed: (ulong)seed);
        // One box and an empty shelf give the first thought something to do. Without them the task
        // would not turn to StaffGoStorage, and the wait would have no such end to measure.
        StaffStore.Stack(2).FnAdd(1);
        store.Play();
        var staff = StaffStore.StaffAt(5, 9);
        Assert.Equal(AgentTaskType.StaffIdle, staff.AgentTask);

        // Play has already run one frame after opening, which the added 1 counts in.
        int frames = 1 + store.Until(() => staff.AgentTask != AgentTaskType.StaffIdle, 400, "the staff member never thought");
        Assert.Equal(AgentTaskType.StaffGoStorage, staff.AgentTask);
        Assert.InRange(frames, 400 - 50 * level, 400 - 50 * level + 49);
    }

    [Fact]
    public void Before_the_first_tap_no_one_works_and_a_tap_wakes_the_staff_member_at_once()
    {
        using var store = StaffStore.Open(Layout((5, 5, Item.ItemType.Shelf, 1), (5, 9, Item.ItemType.Staff, 1)), woken: false);
        StaffStore.Stack(0).FnAdd(3);
        store.Play();
        var staff = StaffStore.StaffAt(5, 9);
        var post = staff.transform.position;

        // A level-1 staff member would have thought after 399 frames at most, so 1500 frames rule
        // out mere slowness.
        store.Host.Step(1500);
        Assert.Equal(AgentTaskType.StaffIdle, staff.AgentTask);
        Assert.Equal(post, staff.transform.position);
        Assert.Equal(3, StaffStore.Stack(0).count);
        Assert.False(GameData.Instance!.DisableHint);

        store.Tap(staff);
        Assert.True(GameData.Instance.DisableHint);
        // The tap takes two frames in all, so the task comes from the tap itself and not from a
        // think time that ran out.
        Assert.Equal(AgentTaskType.StaffGoStorage, staff.AgentTask);
        Assert.Contains(store.Host.Engine.Audio.PlayingVoices, v => v.Clip == SoundManager.Instance!.sfxPoof);
        Assert.True(staff.tapFx!.activeSelf);
        // The effect outlives the tap by at least 50 frames and is gone ten frames later.
        store.Host.Step(50);
        Assert.True(staff.tapFx.activeSelf);
        store.Host.Step(10);
        Assert.False(staff.tapFx.activeSelf);
    }

    [Fact]
    public void A_tap_on_a_working_staff_member_only_plays_the_poof()
    {
        using var store = StaffStore.Open(Layout((5, 5, Item.ItemType.Shelf, 2), (5, 9, Item.ItemType.Staff, 1)));
        StaffStore.Stack(0).FnAdd(3);
        store.Play();
        var staff = StaffStore.StaffAt(5, 9);
        store.Until(() => staff.AgentTask == AgentTaskType.StaffGoStorage, 400, "the staff member never set off");
        // The staff member is on its way by now, so the tap has to hit a walking person.
        store.Host.Step(20);

        store.Tap(staff);
        Assert.Contains(store.Host.Engine.Audio.PlayingVoices, v => v.Clip == SoundManager.Instance!.sfxPoof);
        Assert.Equal(AgentTaskType.StaffGoStorage, staff.AgentTask);
        Assert.False(staff.tapFx!.activeSelf);
    }

    [Fact]
    public void A_tap_on_a_customer_only_plays_the_poof()
    {
        // The store is not yet woken, so a tap that wrongly counted for a customer would show in
        // DisableHint or in the resting staff member.
        using var store = StaffStore.Open(Layout((5, 5, Item.ItemType.Shelf, 1), (5, 9, Item.ItemType.Staff, 1)), woken: false);
        var customer = store.Customer(new Vector3(-6f, 0f, 6f));
        store.Play();

        store.Tap(customer);
        Assert.Contains(store.Host.Engine.Audio.PlayingVoices, v => v.Clip == SoundManager.Instance!.sfxPoof);
        Assert.False(GameData.Instance!.DisableHint);
        Assert.Equal(AgentTaskType.StaffIdle, StaffStore.StaffAt(5, 9).AgentTask);
        Assert.False(customer.tapFx!.activeSelf);
    }

    [Fact]
    public void Switching_off_mid_job_puts_the_staff_member_back_at_its_post_with_its_goods_and_claims()
    {
        using var store = StaffStore.Open(Layout((5, 5, Item.ItemType.Shelf, 2), (5, 9, Item.ItemType.Staff, 2)));
        StaffStore.Stack(0).FnAdd(5);
        store.Play();
        var staff = StaffStore.StaffAt(5, 9);
        var shelf = StaffStore.ItemAt(5, 5);
        // The post is noted before the first trip, since the position changes once work begins.
        var post = staff.transform.position;
        store.Until(() => staff.AgentTask == AgentTaskType.StaffGoShelf, 2000, "the staff member never loaded up");
        // Fifteen frames take the staff member away from the stack with full hands, so going back
        // to the post is a real move.
        store.Host.Step(15);

        store.Construction();
        Assert.Equal(AgentTaskType.Null, staff.AgentTask);
        Assert.Equal(post, staff.transform.position);
        // With the agent off, nothing walks the person away again; the 100 frames below confirm
        // that it stays.
        Assert.False(staff.Agent!.enabled);
        Assert.Equal(2, staff.StuffCur);
        Assert.Equal(2, staff.stuffSpawnBase!.childCount);
        // Construction alone does not end a claim on a shelf, so the goods in hand still have
        // their destination.
        Assert.Same(staff, shelf.problemOwner);
        // It stands still with its arms round the goods, not frozen mid-stride.
        Assert.Equal(0f, staff.animator!.leftLeg!.localEulerAngles.X, 3);
        // 280 degrees is the same as −80, the arms-forward pose of someone carrying.
        Assert.Equal(280f, staff.animator.leftArm!.localEulerAngles.X, 1);
        store.Host.Step(100);
        Assert.Equal(post, staff.transform.position);

        store.Play();
        // The old task is not resumed. The staff member starts from rest with its two units and
        // has to think again.
        Assert.Equal(AgentTaskType.StaffIdle, staff.AgentTask);
        Assert.True(staff.Agent.enabled);
        Assert.Equal(2, staff.StuffCur);
    }

    [Fact]
    public void A_staff_member_bound_to_its_own_counter_keeps_its_claim_and_never_leaves_its_post()
    {
        // Two posts and one counter: the post right of the counter makes its person the counter's own cashier.
        using var store = StaffStore.Open(Layout((6, 11, Item.ItemType.Cashier, 6), (6, 12, Item.ItemType.Staff, 6), (2, 2, Item.ItemType.Staff, 1)));
        store.Play();
        var staff = StaffStore.StaffAt(6, 12);
        var counter = StaffStore.ItemAt(6, 11);
        var post = staff.transform.position;
        Assert.True(staff.IsOwnFrontCashier);
        Assert.Same(staff, counter.problemOwner);
        // The only counter is taken by the bound person, so the other staff member starts without
        // a target.
        Assert.Null(StaffStore.StaffAt(2, 2).TargetItem);

        // At level 6 the first thought comes after 149 frames at most.
        store.Until(() => staff.AgentTask == AgentTaskType.StaffCashiering, 200, "the bound staff member never started cashiering");
        store.Host.Step(1);
        Assert.Equal(PersonAnimator.IdleCarry, staff.animator!.stateName);
        // A level-6 counter's period is 40 frames; with no one in line it ends in a rest.
        store.Until(() => staff.AgentTask == AgentTaskType.StaffGoIdle, 41, "the empty period did not end in a rest");
        // The task changes to rest before the body has stopped, so the idle pose can be checked
        // only once the velocity is zero.
        store.Until(() => staff.Agent!.velocity == Vector3.Zero, 60, "the staff member did not step back onto its post");
        store.Host.Step(1);
        Assert.Equal(PersonAnimator.Idle, staff.animator.stateName);
        // The rest after an empty period would free a shelf, but a bound counter stays claimed.
        Assert.Same(staff, counter.problemOwner);
        store.Until(() => staff.AgentTask == AgentTaskType.StaffCashiering, 200, "the bound staff member did not go back to its counter");
        // Height is left out and 0.3 allowed, since the person shifts a little between counter and
        // post without really leaving.
        Assert.True(Vector2.Distance(new Vector2(post.X, post.Z), new Vector2(staff.transform.position.X, staff.transform.position.Z)) < 0.3f);
    }
}
