/*
 * Follows customers through the lines at shelves and counters, mostly by playing a real floor
 * frame by frame. Tests set up stock and customers, call Play, and use Until to run frames until a
 * condition holds; it fails with the given message at the limit and otherwise returns the frames
 * it took, which pins the timing. From a shelf's line a customer goes on to a counter when full,
 * or to a stocked shelf when its own runs out. Place gives the expected spot for an index in line.
 */
using System.Numerics;
using Shopfloor.Platform.Physics;
using Shopfloor.Tests.Floor;
using Shopfloor.Tests.StaffWork;
using static Shopfloor.Item.ItemType;
using static Shopfloor.Man;

namespace Shopfloor.Tests.Stock;

/// <summary>Waiting lines at shelves and counters: the places, moving up, serving every 19 frames, the empty-shelf redirect and checkout.</summary>
public sealed class LineTests
{
    /// <summary>
    /// Index 0 stands 0.75 to the left of the item's centre, index 1 at 1.75, index 2 at 2.75, all
    /// half a unit forward in z.
    /// </summary>
    private static Vector3 Place(Item item, int index) => item.Centre + new Vector3(-(index + 0.75f), 0f, 0.5f);

    private static List<Man> Customers(StaffStore store, Vector3 near, int count, int level = 1)
    {
        var people = new List<Man>();
        for (int i = 0; i < count; i++) people.Add(store.Customer(near + new Vector3(i * 0.8f, 0f, 0f), level));
        return people;
    }

    [Fact]
    public void Customers_stand_a_unit_apart_towards_minus_x_and_move_up_when_the_first_leaves()
    {
        // An empty shelf: nobody is served, so the line stays as it formed.
        using var store = StaffStore.Open(FloorStore.Layout((5, 12, Shelf, 1)));
        var shelf = StaffStore.ItemAt(5, 12);
        Customers(store, shelf.transform.position + new Vector3(-2f, 0f, 3f), 3);
        store.Play();
        store.Until(() => shelf.customerIsWaitingList.Count == 3, 600, "the line never formed");

        // The copy keeps the original order, since customerIsWaitingList itself changes when
        // someone leaves.
        var line = shelf.customerIsWaitingList.ToList();
        // The places are measured from the middle of the shelf's model (its press box), not from the
        // cell corner its transform marks: the first stands a quarter unit beside its left side, level with its front.
        var middle = shelf.GetComponent<Collider>()!.bounds.center;
        Assert.Equal(middle.X - 0.75f, line[0].Agent!.destination.X, 3);
        Assert.Equal(middle.Z + 0.5f, line[0].Agent!.destination.Z, 3);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(AgentTaskType.CustomerInLine, line[i].AgentTask);
            Assert.Equal(Place(shelf, i), line[i].Agent!.destination);
        }

        shelf.FnRemoveMeFromLine(line[0]);
        Assert.Equal(new[] { line[1], line[2] }, shelf.customerIsWaitingList);
        Assert.Equal(Place(shelf, 0), line[1].Agent!.destination);
        Assert.Equal(Place(shelf, 1), line[2].Agent!.destination);

        // Someone not in the line changes nothing.
        shelf.FnRemoveMeFromLine(line[0]);
        Assert.Equal(2, shelf.customerIsWaitingList.Count);
        // Adding a customer who already stands in line returns the place they hold, here the
        // second, and must not enter them twice.
        Assert.Equal(Place(shelf, 1), shelf.FnAddWaitingCustomer(line[2]));
        Assert.Equal(2, shelf.customerIsWaitingList.Count);
    }

    /// <summary>
    /// Three units meet two customers of level 2, each of whom can carry two. The first gets units
    /// one and two, 19 frames apart, and heads for the counter in the same frame as the second
    /// unit; the last unit goes to the next in line, another 19 frames on.
    /// </summary>
    [Fact]
    public void A_shelf_hands_the_first_in_line_one_unit_every_19_frames_and_lets_it_go_once_it_is_full()
    {
        using var store = StaffStore.Open(FloorStore.Layout((5, 12, Shelf, 3), (10, 10, Cashier, 1)));
        var shelf = StaffStore.ItemAt(5, 12);
        Customers(store, shelf.transform.position + new Vector3(-2f, 0f, 3f), 2, level: 2);
        store.Play();
        store.Until(() => shelf.customerIsWaitingList.Count == 2, 600, "the line never formed");
        for (int i = 0; i < 3; i++) shelf.FnAddStock();
        // Stock arrives at an unknown point of the 19-frame rhythm, so this wait just finds a
        // serving frame. The exact counts below start from it.
        store.Until(() => shelf.CurStock == 2, 20, "no unit was handed out at the next serving frame");
        var first = shelf.customerIsWaitingList[0];
        var second = shelf.customerIsWaitingList[1];
        Assert.Equal(1, first.StuffCur);

        Assert.Equal(19, store.Until(() => shelf.CurStock == 1, 40, "the second unit was not handed out"));
        Assert.Equal(2, first.StuffCur);
        Assert.Equal(0, second.StuffCur);
        Assert.Equal(new[] { second }, shelf.customerIsWaitingList);
        Assert.Equal(AgentTaskType.CustomerGoCashier, first.AgentTask);
        Assert.Same(StaffStore.ItemAt(10, 10), first.TargetItem);

        Assert.Equal(19, store.Until(() => shelf.CurStock == 0, 40, "the next in line was not served"));
        Assert.Equal(1, second.StuffCur);
    }

    [Fact]
    public void A_line_kept_at_an_empty_shelf_sends_its_first_customer_to_a_stocked_shelf_on_the_81st_frame()
    {
        using var store = StaffStore.Open(FloorStore.Layout((5, 5, Shelf, 1), (5, 14, Shelf, 1), (12, 10, Cashier, 1)));
        var empty = StaffStore.ItemAt(5, 5);
        var stocked = StaffStore.ItemAt(5, 14);
        // A single unit makes this the one stocked shelf while customers choose where to go. At
        // level 2 the first customer is still short of a unit when the shelf runs out, and so
        // stays in line.
        empty.FnAddStock();
        Customers(store, empty.transform.position + new Vector3(-2f, 0f, 3f), 2, level: 2);
        store.Play();
        store.Until(() => empty.CurStock == 0, 600, "the shelf never handed out its unit");
        var first = empty.customerIsWaitingList[0];
        stocked.FnAddStock();

        // The frame the shelf emptied is the first of the 81.
        Assert.Equal(80, store.Until(() => first.TargetItem == stocked, 100, "the first customer was not sent on"));
        Assert.Equal(AgentTaskType.CustomerGoShelf, first.AgentTask);
        Assert.Equal(1, first.StuffCur);
        Assert.DoesNotContain(first, empty.customerIsWaitingList);
        Assert.Single(empty.customerIsWaitingList);
    }

    [Fact]
    public void Without_a_stocked_shelf_the_empty_shelf_keeps_its_line_and_tries_again()
    {
        using var store = StaffStore.Open(FloorStore.Layout((5, 5, Shelf, 1), (5, 14, Shelf, 1)));
        var shelf = StaffStore.ItemAt(5, 5);
        var other = StaffStore.ItemAt(5, 14);
        Customers(store, shelf.transform.position + new Vector3(-2f, 0f, 3f), 1);
        store.Play();
        // With both shelves empty the customer falls back to a random one, so the test waits for a
        // line at either and then works out which shelf was chosen.
        store.Until(() => shelf.customerIsWaitingList.Count + other.customerIsWaitingList.Count == 1 && Item.FnCustomerGetStuffShelf() == null, 600, "the customer never lined up");
        var line = shelf.customerIsWaitingList.Count == 1 ? shelf : other;
        var target = line == shelf ? other : shelf;
        var customer = line.customerIsWaitingList[0];
        // 243 frames cover three full redirect intervals, which shows that a failed try leaves the
        // customer where they are.
        store.Host.Step(81 * 3);
        Assert.Same(line, customer.TargetItem);

        // Once the other shelf has a unit, the next try within 81 frames sends the customer there.
        target.FnAddStock();
        store.Until(() => customer.TargetItem == target, 81, "the customer was not sent on at the next try");
        Assert.Empty(line.customerIsWaitingList);
    }

    /// <summary>
    /// The floor has no staff post, so the counter's line stands until the test calls
    /// FnCustomerCheckout itself. Each level 1 customer takes one of the two units and then queues
    /// to pay.
    /// </summary>
    [Fact]
    public void Checkout_lets_the_first_customer_pay_and_says_whether_others_still_wait()
    {
        using var store = StaffStore.Open(FloorStore.Layout((5, 12, Shelf, 2), (10, 10, Cashier, 1)));
        var shelf = StaffStore.ItemAt(5, 12);
        var counter = StaffStore.ItemAt(10, 10);
        Assert.False(counter.FnCustomerCheckout());
        Assert.False(shelf.FnCustomerCheckout());
        shelf.FnAddStock();
        shelf.FnAddStock();
        Customers(store, shelf.transform.position + new Vector3(-2f, 0f, 3f), 2);
        store.Play();
        store.Until(() => counter.customerIsWaitingList.Count == 2, 1200, "the counter's line never formed");
        var first = counter.customerIsWaitingList[0];
        var second = counter.customerIsWaitingList[1];

        Assert.True(counter.FnCustomerCheckout());
        Assert.Equal(AgentTaskType.CustomerGoHome, first.AgentTask);
        Assert.Equal(new[] { second }, counter.customerIsWaitingList);
        Assert.Equal(Place(counter, 0), second.Agent!.destination);

        // False here does not mean that nothing happened: the last customer paid and left, and
        // nobody remains. The coin total of two prices proves it, while the final call, on an
        // empty line, returns false as well.
        Assert.False(counter.FnCustomerCheckout());
        Assert.Empty(counter.customerIsWaitingList);
        Assert.Equal(2 * GameData.Instance!.MilkPrice, GameData.Instance.Coin);
        Assert.False(counter.FnCustomerCheckout());
    }
}
