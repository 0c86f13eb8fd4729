/*
 * Follows customers through an open store, from the door to a shelf line, on to a counter and
 * home, and checks what they carry, pay, show and add to the day's figures. A test opens a
 * StoreDay, stocks the shelf, creates customers and steps frames until a task is reached, then
 * asserts on the customer, the item's waiting list and the day's data. Checkout, closing and
 * requeueing are called directly, so the effects can be read right after the call. Items are
 * looked up by grid cell, which needs a store to be open first.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Haptics;
using Shopfloor.Platform.Physics;
using Shopfloor.Tests.Floor;

namespace Shopfloor.Tests.Customers;

using static Man.AgentTaskType;

public class CustomerRoadTests
{
    // A level-3 shelf at row 9, column 11, a level-2 counter at row 6, column 11 and its staff post beside it.
    private static readonly string Store = FloorStore.Layout(
        (9, 11, Item.ItemType.Shelf, 3), (6, 11, Item.ItemType.Cashier, 2), (6, 12, Item.ItemType.Staff, 2));

    /// <summary>
    /// Looked up anew on each access, so it refers to the store that is open now; a cached item
    /// would outlive the test that made it.
    /// </summary>
    private static Item Shelf => StoreDay.At(9, 11);
    private static Item Counter => StoreDay.At(6, 11);

    /// <summary>Remembers the frame in which each person first stood in the doorway.</summary>
    private sealed class DoorWatch : Component
    {
        /// <summary>
        /// TryAdd keeps the first frame, although the trigger goes on reporting while the person
        /// stands in it. Patience is measured from this number.
        /// </summary>
        public readonly Dictionary<Man, int> FirstInside = new();

        protected override void OnTriggerStay(Collider other)
        {
            if (other.GetComponent<Man>() is { } man) FirstInside.TryAdd(man, Time.frameCount);
        }
    }

    private static void Until(StoreDay day, Func<bool> condition, int maxFrames, string what) =>
        Assert.True(day.StepUntil(condition, maxFrames), what);

    /// <summary>
    /// Places run to the left of the item's centre, one unit apart and half a unit forward in Z:
    /// index 0 stands 0.75 to the left, index 1 stands 1.75.
    /// </summary>
    private static Vector3 LinePlace(Item item, int index) => item.Centre + new Vector3(-(index + 0.75f), 0f, 0.5f);

    [Fact]
    public void A_level_3_customer_walks_in_is_handed_three_units_19_frames_apart_pays_at_the_counter_and_goes_home()
    {
        using var day = StoreDay.Open(Store);
        StoreDay.Stock(Shelf, 3);
        var man = StoreDay.NewCustomer(level: 3);
        var watch = day.Find<Shopfloor.Door>().AddComponent<DoorWatch>();

        Until(day, () => man.AgentTask == CustomerInLine, 2000, "the customer never queued at the shelf");
        Assert.True(watch.FirstInside.ContainsKey(man), "the customer reached the shelf without passing the door");
        Assert.Same(Shelf, man.TargetItem);
        Assert.Equal(new[] { man }, Shelf.customerIsWaitingList);

        // Notes the frame of each change in the carried count. The frame limit ends the loop if
        // the customer is never served, and the count below then fails instead of the test
        // hanging.
        var handOuts = new List<int>();
        int held = man.StuffCur;
        while (man.AgentTask == CustomerInLine && day.Host.FrameCount < 10000)
        {
            day.Step();
            if (man.StuffCur != held) handOuts.Add(day.Host.FrameCount);
            held = man.StuffCur;
        }
        Assert.Equal(3, handOuts.Count);
        // Three hand-outs leave two gaps: units given at frames 500, 519 and 538 would yield 19
        // and 19.
        Assert.Equal(new[] { 19, 19 }, handOuts.Zip(handOuts.Skip(1), (a, b) => b - a));
        Assert.Equal(0, Shelf.CurStock);
        Assert.Equal(3, man.stuffSpawnBase!.childCount);
        // With its third unit a level 3 customer is full, so the same turn that empties the shelf
        // also sends it to the counter and takes it off the shelf's list.
        Assert.Equal(CustomerGoCashier, man.AgentTask);
        Assert.Same(Counter, man.TargetItem);
        Assert.Empty(Shelf.customerIsWaitingList);
        Assert.True(man.bubble!.bubbleCashier!.activeSelf);

        Until(day, () => man.AgentTask == CustomerInLine, 2000, "the customer never queued at the counter");
        Assert.Equal(new[] { man }, Counter.customerIsWaitingList);
        Assert.Equal(LinePlace(Counter, 0), man.Agent!.destination);

        Assert.False(Counter.FnCustomerCheckout());
        Assert.Equal(CustomerGoHome, man.AgentTask);
        // Paying does not take the goods away: the customer carries its three units home, unlike
        // one that gives up.
        Assert.Equal(3, man.StuffCur);
        Assert.Empty(Counter.customerIsWaitingList);
        Until(day, () => man.IsDestroyed, 3000, "the customer never got home");
        // The position is compared with a tolerance, as the customer is removed on getting near
        // its starting point and not exactly on it.
        Assert.True(Vector3.Distance(man.OriginalPos, man.transform.position) < 0.45f);
    }

    [Theory]
    [InlineData(1, 30, 30)]
    [InlineData(3, 30, 90)]
    [InlineData(2, 45, 90)]
    public void Paying_adds_the_milk_price_for_every_unit_and_counts_one_happy_customer(int level, int price, int paid)
    {
        // The store opens with 5 coins so that a payment which replaced the balance would show:
        // level 3 at price 30 must give 5 + 3 * 30 = 95.
        using var day = StoreDay.Open(Store, milkPrice: price, coins: 5);
        StoreDay.Stock(Shelf, level);
        // Placed inside the store, which skips the walk in from outside.
        var man = StoreDay.NewCustomerAt(new Vector3(0f, 0f, 2f), level);
        Until(day, () => man.AgentTask == CustomerInLine && man.TargetItem == Counter, 3000, "the customer never queued at the counter");
        // Subscribed before the checkout, so a change of satisfaction raised by a happy payment
        // would be counted; none is expected.
        int satisfactionEvents = 0;
        StoreDay.Data.evtSatisfactionChange += _ => satisfactionEvents++;
        day.Haptics.Clear();
        // Earlier sounds stay in the log, so the ring is tested as a rise of one over this count,
        // read after a further frame.
        int cashierRings = day.Sounds.Started.Count(c => c == SoundLibrary.Cashier);

        Counter.FnCustomerCheckout();

        Assert.Equal(5 + paid, StoreDay.Data.Coin);
        Assert.Equal(level, StoreDay.Data.winMilk);
        Assert.Equal(1, StoreDay.Data.winHappy);
        Assert.Equal(0, StoreDay.Data.winSad);
        Assert.Equal(0, satisfactionEvents);
        Assert.Equal("$" + paid, man.bubble!.money!.txtPrice!.text);
        Assert.Contains(HapticPreset.LightImpact, day.Haptics.Played);
        day.Step();
        Assert.Equal(cashierRings + 1, day.Sounds.Started.Count(c => c == SoundLibrary.Cashier));
        Assert.Equal(man.OriginalPos, man.Agent!.destination);
        // The happy bubble is still off a frame after paying and has to be on 60 frames later.
        Assert.False(man.bubble.bubbleHappy!.activeSelf);
        day.Step(60);
        Assert.True(man.bubble.bubbleHappy!.activeSelf);
    }

    [Fact]
    public void The_coin_burst_of_a_payment_plays_from_the_payment_however_long_the_store_has_been_open()
    {
        using var day = StoreDay.Open(Store);
        StoreDay.Stock(Shelf, 1);
        // Lets the store run well before the payment. An animation timed from the store's opening
        // would already be past its end, and the coin would not start at the origin.
        day.Step(300);
        var man = StoreDay.NewCustomerAt(new Vector3(0f, 0f, 2f));
        Until(day, () => man.AgentTask == CustomerInLine && man.TargetItem == Counter, 3000, "the customer never queued at the counter");

        Counter.FnCustomerCheckout();
        var burst = day.Host.Engine.Objects.Last(o => o.name == "PayFx" && o.activeInHierarchy);
        var coin = burst.transform.GetChild(0);
        Assert.Equal(Vector3.Zero, coin.localPosition);
        // The frames add up from the payment: after 18 the coin has left the origin at full size,
        // after 54 it is shrinking, and after 114 the burst has been destroyed.
        day.Step(18);
        Assert.True(coin.localPosition.Length() > 0.5f, $"the coin is still at {coin.localPosition}");
        Assert.Equal(Vector3.One, coin.localScale);
        day.Step(36);
        Assert.InRange(coin.localScale.X, 0.01f, 0.99f);
        day.Step(60);
        Assert.True(burst.IsDestroyed);
    }

    [Fact]
    public void Customers_take_the_next_places_in_line_and_move_up_when_the_first_leaves()
    {
        using var day = StoreDay.Open(Store);
        var first = StoreDay.NewCustomerAt(new Vector3(-2f, 0f, 1.5f));
        Until(day, () => first.AgentTask == CustomerInLine, 1000, "the first never queued");
        // Created only once the first is in line, which settles who gets place 0 and who gets
        // place 1.
        var second = StoreDay.NewCustomerAt(new Vector3(-3f, 0f, 2.5f));
        Until(day, () => second.AgentTask == CustomerInLine, 1000, "the second never queued");
        Assert.Equal(new[] { first, second }, Shelf.customerIsWaitingList);
        Assert.Equal(LinePlace(Shelf, 0), first.Agent!.destination);
        Assert.Equal(LinePlace(Shelf, 1), second.Agent!.destination);

        // One unit fills the first customer, so it leaves the line, and the second is redirected
        // from place 1 to place 0 without asking for it.
        StoreDay.Stock(Shelf, 1);
        Until(day, () => first.AgentTask == CustomerGoCashier, 40, "the first was never served");
        Assert.Equal(new[] { second }, Shelf.customerIsWaitingList);
        Assert.Equal(LinePlace(Shelf, 0), second.Agent!.destination);
    }

    public enum Reason { Pricy, LineNo, Time }

    [Theory]
    [InlineData(Reason.Pricy)]
    [InlineData(Reason.LineNo)]
    [InlineData(Reason.Time)]
    public void A_customer_that_gives_up_drops_its_goods_leaves_its_line_walks_home_slowly_with_its_reason_and_counts_as_sad(Reason reason)
    {
        // Too dear: from day 6 every coin of milk price above 29 is a percent of doubt, so 130 always is.
        // No room: a shelf by the left wall puts its line outside the store.
        // Too long: a customer wanting three units at a shelf that only ever gets two.
        string layout = reason == Reason.LineNo
            ? FloorStore.Layout((9, 0, Item.ItemType.Shelf, 3), (6, 11, Item.ItemType.Cashier, 2))
            : Store;
        using var day = StoreDay.Open(layout, day: reason == Reason.Pricy ? 6 : 2, milkPrice: reason == Reason.Pricy ? 130 : 30);
        var shelf = reason == Reason.LineNo ? StoreDay.At(9, 0) : Shelf;
        // Two units are one short of what a level 3 customer wants. In the Time case it takes both
        // and waits for a third; in the other two cases the shelf is left untouched.
        StoreDay.Stock(shelf, 2);
        var man = StoreDay.NewCustomer(level: 3);
        var satisfaction = new List<int>();
        StoreDay.Data.evtSatisfactionChange += satisfaction.Add;
        bool heldGoods = false;

        Until(day, () =>
        {
            // Gathered on each check because the goods are already gone by the time the task turns
            // to going home; looking afterwards would find zero.
            heldGoods |= man.StuffCur == 2;
            return man.AgentTask == CustomerGoHome;
        }, 6000, "the customer never gave up");

        Assert.Equal(reason == Reason.Time, heldGoods);
        Assert.Equal(0, man.StuffCur);
        // In the Time case the two dropped units do not return to the shelf, so its stock stays at
        // 0.
        Assert.Equal(reason == Reason.Time ? 0 : 2, shelf.CurStock);
        Assert.Empty(shelf.customerIsWaitingList);
        Assert.Equal(1, StoreDay.Data.winSad);
        // Expects a single event carrying 0, so a second report for the same customer would fail
        // here as well.
        Assert.Equal(new[] { 0 }, satisfaction);
        Assert.Equal(Man.SadSpeed, man.Agent!.speed);
        Assert.Equal(man.OriginalPos, man.Agent.destination);
        var bubble = man.bubble!;
        Assert.Equal(
            new[] { reason == Reason.Pricy, reason == Reason.LineNo, reason == Reason.Time },
            new[] { bubble.bubblePricy!.activeSelf, bubble.bubbleLineNo!.activeSelf, bubble.bubbleTime!.activeSelf });
        Assert.False(bubble.bubbleBase!.activeSelf);
        // The carried count drops at once, but the unit objects are checked a frame later, when
        // their removal has taken effect.
        day.Step();
        Assert.Equal(0, man.stuffSpawnBase!.childCount);
    }

    [Fact]
    public void Patience_runs_out_between_the_3000th_and_3999th_frame_after_the_door()
    {
        // The shelf is never stocked, so nobody can be served and waiting is what sends the six
        // home. They start at different points and reach the door at their own times, which is why
        // each is counted from its own door frame.
        using var day = StoreDay.Open(Store);
        var watch = day.Find<Shopfloor.Door>().AddComponent<DoorWatch>();
        var customers = Enumerable.Range(0, 6).Select(i => StoreDay.NewCustomer(point: i)).ToList();
        var gaveUp = new Dictionary<Man, int>();
        Until(day, () =>
        {
            // Polled after each frame; TryAdd keeps the first frame in which the customer was on
            // its way home.
            foreach (var man in customers)
                if (man.AgentTask == CustomerGoHome) gaveUp.TryAdd(man, day.Host.FrameCount);
            return gaveUp.Count == customers.Count;
        }, 6000, "not every customer gave up");

        foreach (var man in customers)
        {
            Assert.True(man.bubble!.bubbleTime!.activeSelf);
            // The door's frame is the first counted one.
            int counted = gaveUp[man] - watch.FirstInside[man] + 1;
            // Both ends are counted: through the door at frame 200 and giving up at 3199 makes
            // 3000, the lowest value allowed.
            Assert.InRange(counted, 3000, 3999);
        }
        Assert.Equal(customers.Count, StoreDay.Data.winSad);
    }

    [Fact]
    public void Patience_only_runs_once_the_customer_has_come_through_the_door()
    {
        using var day = StoreDay.Open(Store);
        // Starts inside the store and so never touches the door's trigger, which is what starts
        // its patience.
        var man = StoreDay.NewCustomerAt(new Vector3(-2f, 0f, 1.5f));
        Until(day, () => man.AgentTask == CustomerInLine, 1000, "the customer never queued");
        // Longer than the 3999 frames at which patience ends at the latest, so a running count
        // would have sent it home.
        day.Step(4500);
        Assert.Equal(CustomerInLine, man.AgentTask);
        Assert.Equal(0, StoreDay.Data.winSad);
    }

    [Fact]
    public void A_full_customer_with_no_counter_to_go_to_takes_nothing_more_and_waits_first_in_line_until_its_patience_ends()
    {
        using var day = StoreDay.Open(FloorStore.Layout((9, 11, Item.ItemType.Shelf, 3)));
        StoreDay.Stock(Shelf, 3);
        // Level 1 means that one unit fills it. It comes through the door, unlike a customer
        // placed inside, so its patience does run out in the end.
        var full = StoreDay.NewCustomer(level: 1, point: 2);
        Until(day, () => full.StuffCur == 1, 2000, "the first customer was never served");
        var next = StoreDay.NewCustomer(level: 1, point: 3);
        Until(day, () => next.AgentTask == CustomerInLine, 2000, "the second customer never queued");

        // Steps one hand-out interval at a time, up to 40 turns or 760 frames. On each turn the
        // full customer must neither take a unit nor lose its place at the head of the line.
        for (int turn = 0; turn < 40 && full.AgentTask == CustomerInLine; turn++)
        {
            day.Step(19);
            Assert.Equal(2, Shelf.CurStock);
            Assert.Equal(1, full.StuffCur);
            Assert.Same(full, Shelf.customerIsWaitingList[0]);
            Assert.Same(Shelf, full.TargetItem);
        }

        Until(day, () => full.AgentTask == CustomerGoHome, 4000, "the full customer never gave up");
        Assert.True(full.bubble!.bubbleTime!.activeSelf);
        Until(day, () => next.StuffCur == 1, 40, "the next customer was not served once the full one had gone");
        // Of three units the full customer took one and the next customer one, so a single unit
        // remains.
        Assert.Equal(1, Shelf.CurStock);
    }

    [Fact]
    public void A_full_customer_goes_to_a_counter_as_soon_as_there_is_one()
    {
        using var day = StoreDay.Open(FloorStore.Layout((9, 11, Item.ItemType.Shelf, 3)));
        StoreDay.Stock(Shelf, 3);
        var man = StoreDay.NewCustomerAt(new Vector3(-2f, 0f, 1.5f));
        Until(day, () => man.StuffCur == 1, 1000, "the customer was never served");
        // Several 19-frame turns go by with no counter on the floor, and the full customer has to
        // be still in line after them.
        day.Step(100);
        Assert.Equal(CustomerInLine, man.AgentTask);
        // Bought in the middle of the day, as the purchase button does.
        Assert.True(Slot.FnSpawnItemRandomly(Item.ItemType.Cashier));
        day.Step();
        var counter = Item.ItemList!.Single(i => i.Type == Item.ItemType.Cashier);
        // 20 frames cover one shelf turn of 19, whatever the moment at which the counter appeared.
        Until(day, () => man.AgentTask == CustomerGoCashier, 20, "the customer did not ask again at the shelf's next turn");
        Assert.Same(counter, man.TargetItem);
        Assert.Equal(2, Shelf.CurStock);
    }

    [Fact]
    public void At_closing_everyone_not_yet_on_the_way_home_counts_as_sad()
    {
        using var day = StoreDay.Open(Store);
        StoreDay.Stock(Shelf, 1);
        var paid = StoreDay.NewCustomerAt(new Vector3(-2f, 0f, 1.5f));
        Until(day, () => paid.AgentTask == CustomerInLine && paid.TargetItem == Counter, 2000, "the first customer never reached the counter");
        Counter.FnCustomerCheckout();
        var inLine = StoreDay.NewCustomerAt(new Vector3(-2f, 0f, 1.5f));
        Until(day, () => inLine.AgentTask == CustomerInLine, 2000, "the second customer never queued");
        // Three customers are caught at different stages: one in line, one given three frames to
        // set off for the shelf, and one created without a frame, whose task is still Null.
        var walking = StoreDay.NewCustomer();
        day.Step(3);
        var justCome = StoreDay.NewCustomer();
        Assert.Equal(CustomerGoHome, paid.AgentTask);
        Assert.Equal(CustomerGoShelf, walking.AgentTask);

        StoreDay.Spawner.FnFindUnfinishCustomer();

        // The three unfinished customers count as sad. The one that paid is already going home and
        // stays counted as happy.
        Assert.Equal(3, StoreDay.Data.winSad);
        Assert.Equal(1, StoreDay.Data.winHappy);
        Assert.Equal(Man.AgentTaskType.Null, justCome.AgentTask);
    }

    [Fact]
    public void Requeueing_at_a_counter_goes_to_the_back_of_the_same_line_and_shows_the_tap_ring_for_a_second()
    {
        using var day = StoreDay.Open(Store);
        StoreDay.Stock(Shelf, 2);
        StoreDay.NewCustomerAt(new Vector3(-2f, 0f, 1.5f));
        StoreDay.NewCustomerAt(new Vector3(-3f, 0f, 2.5f));
        Until(day, () => Counter.customerIsWaitingList.Count == 2, 3000, "the two never queued at the counter");
        var front = Counter.customerIsWaitingList[0];
        var back = Counter.customerIsWaitingList[1];

        // The front customer is taken off the list at once and joins again only on arriving, so
        // the one behind it moves to the head meanwhile.
        front.FnReline();

        Assert.Equal(new[] { back }, Counter.customerIsWaitingList);
        Assert.Equal(CustomerGoCashier, front.AgentTask);
        Assert.True(front.tapFx!.activeSelf);
        // The ring is still on after 59 frames and off after the 60th, which pins its length to
        // the frame.
        day.Step(59);
        Assert.True(front.tapFx.activeSelf);
        day.Step();
        Assert.False(front.tapFx.activeSelf);
        Until(day, () => Counter.customerIsWaitingList.Count == 2, 600, "the customer never came back to the line");
        Assert.Equal(new[] { back, front }, Counter.customerIsWaitingList);
    }

    [Fact]
    public void Someone_caught_between_two_customers_standing_a_place_apart_in_line_can_walk_out()
    {
        // In construction nobody shops, so the three only do what they are told; the walkable surface is built as opening does.
        using var day = StoreDay.Open(open: false);
        // Opening normally builds this surface; without it the agents would have nothing to walk
        // on.
        StoreDay.Game.navMeshSurface!.BuildNavMesh();
        // Where a customer leaving a line was once caught: its neighbours a place apart, a hair ahead of it.
        StoreDay.NewCustomerAt(new Vector3(-5.4999f, 0f, 5f));
        // The neighbours stand 0.99987 apart in X, and the one between them is 0.01045 behind in
        // Z, so its way forward leads through the narrow gap.
        StoreDay.NewCustomerAt(new Vector3(-4.50003f, 0f, 5f));
        var between = StoreDay.NewCustomerAt(new Vector3(-5f, 0f, 4.98955f));
        day.Step();
        // The target lies 3 units straight ahead; passing Z = 7 proves that it came clear of both
        // neighbours.
        between.Agent!.SetDestination(new Vector3(-5f, 0f, 8f));
        Until(day, () => between.transform.position.Z > 7f, 300, "the customer never got out from between the two");
    }
}
