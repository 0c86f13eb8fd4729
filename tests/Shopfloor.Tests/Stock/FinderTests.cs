/*
 * Checks how Item's finder methods choose among the items of small floors built from layout
 * strings. A test opens its own StaffStore, fetches items by row and column, sets stock, lines or
 * claims directly, and asks a finder without playing the store. Staff finders should return the
 * first match in item order, customer finders a random match, and both null when nothing fits.
 * Random picks draw from the shared Rng.Game, so a comparison needs the same seed set right before
 * both runs.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Tests.Floor;
using Shopfloor.Tests.StaffWork;
using static Shopfloor.Item.ItemType;

namespace Shopfloor.Tests.Stock;

/// <summary>How staff and customers choose a shelf or counter, and which counter is a staff post's own.</summary>
public sealed class FinderTests
{
    // Items start column by column, so this is also their order in the item list: A, B, C, D, then the posts.
    private static readonly string Floor = FloorStore.Layout(
        (4, 2, Shelf, 2), (4, 5, Shelf, 2), (4, 8, Cashier, 1), (4, 11, Cashier, 1), (8, 14, Item.ItemType.Staff, 1), (8, 17, Item.ItemType.Staff, 1));

    private static Man Waiting(StaffStore store, Item item)
    {
        var man = store.Customer(item.transform.position + new Vector3(-3f, 0f, 2f));
        item.FnAddWaitingCustomer(man);
        return man;
    }

    /// <summary>
    /// Both shelves have level 2. With 0 or 1 unit the first still has room and is returned; the
    /// second unit fills it, so the next shelf is offered. Once that one is claimed too, no
    /// candidate is left and the result is null.
    /// </summary>
    [Fact]
    public void Staff_get_the_first_shelf_with_room_that_no_one_has_claimed_partly_filled_ones_included()
    {
        using var store = StaffStore.Open(Floor);
        var a = StaffStore.ItemAt(4, 2);
        var b = StaffStore.ItemAt(4, 5);
        Assert.Same(a, Item.FnStaffGetEmptyShelf());

        a.FnAddStock();
        Assert.Same(a, Item.FnStaffGetEmptyShelf());
        a.FnAddStock();
        Assert.Same(b, Item.FnStaffGetEmptyShelf());

        b.problemOwner = StaffStore.StaffAt(8, 14);
        Assert.Null(Item.FnStaffGetEmptyShelf());
    }

    [Fact]
    public void Staff_get_the_first_counter_with_a_line_that_no_one_has_claimed()
    {
        using var store = StaffStore.Open(Floor);
        var c = StaffStore.ItemAt(4, 8);
        var d = StaffStore.ItemAt(4, 11);
        Assert.Null(Item.FnGetWaitingCashier());

        // The later counter gets its customer first and is returned while it is the sole
        // candidate. The earlier counter then takes over as soon as it has a line: item order
        // decides, not who has waited longer.
        Waiting(store, d);
        Assert.Same(d, Item.FnGetWaitingCashier());
        Waiting(store, c);
        Assert.Same(c, Item.FnGetWaitingCashier());

        c.problemOwner = StaffStore.StaffAt(8, 14);
        Assert.Same(d, Item.FnGetWaitingCashier());
        d.problemOwner = StaffStore.StaffAt(8, 17);
        Assert.Null(Item.FnGetWaitingCashier());
    }

    /// <summary>
    /// The customer stays in line throughout, so the flag alone turns FnCashierCheckout from true
    /// to false. The finder must agree, or a second staff member would be sent to a tended counter.
    /// </summary>
    [Fact]
    public void A_counter_whose_staff_is_at_its_position_is_never_offered()
    {
        using var store = StaffStore.Open(Floor);
        var c = StaffStore.ItemAt(4, 8);
        Waiting(store, c);
        Assert.True(c.FnCashierCheckout());
        c.staffIsAtPosition = true;
        Assert.False(c.FnCashierCheckout());
        Assert.Null(Item.FnGetWaitingCashier());
    }

    [Fact]
    public void Customers_pick_a_stocked_shelf_and_fall_back_to_any_shelf_when_none_is_stocked()
    {
        using var store = StaffStore.Open(Floor);
        var a = StaffStore.ItemAt(4, 2);
        var b = StaffStore.ItemAt(4, 5);
        Assert.Null(Item.FnCustomerGetStuffShelf());
        // Forty picks gathered in a set show that both shelves can come up. If they are equally
        // likely, the chance of missing one is 2 in 2^40.
        var anyShelf = Enumerable.Range(0, 40).Select(_ => Item.FnCustomerGetRandomShelf()).ToHashSet();
        Assert.Equal(new HashSet<Item?> { a, b }, anyShelf);

        b.FnAddStock();
        for (int i = 0; i < 40; i++)
        {
            Assert.Same(b, Item.FnCustomerGetStuffShelf());
            Assert.Same(b, Item.FnCustomerGetRandomShelf());
        }
    }

    [Fact]
    public void Each_random_pick_is_the_drawn_place_among_the_candidates_in_item_order_with_one_draw_and_none_without_any()
    {
        using var store = StaffStore.Open(FloorStore.Layout(
            (4, 2, Shelf, 2), (4, 5, Shelf, 2), (4, 8, Shelf, 2), (4, 11, Cashier, 1), (4, 14, Shelf, 2), (4, 17, Cashier, 1), (8, 14, Item.ItemType.Staff, 1)));
        // The model answer: without candidates it returns null and leaves Rng untouched, otherwise
        // it draws once. With three candidates, Range(0, 3) gives index 0, 1 or 2.
        Item? Reference(Func<Item, bool> test)
        {
            var candidates = Item.ItemList!.Where(test).ToList();
            return candidates.Count == 0 ? null : candidates[Rng.Range(0, candidates.Count)];
        }
        // The candidates change between rounds: none stocked (the fallback), one, then several; one
        // sold out, a stocked shelf gone from the floor, a shelf turned into a counter.
        Action[] rounds =
        [
            () => { },
            () => StaffStore.ItemAt(4, 8).FnAddStock(),
            () => { StaffStore.ItemAt(4, 2).FnAddStock(); StaffStore.ItemAt(4, 14).FnAddStock(); },
            () => StaffStore.ItemAt(4, 8).FnRemoveStock(),
            () => { StaffStore.ItemAt(4, 2).gameObject.Destroy(); store.Host.Step(); },
            () => StaffStore.ItemAt(4, 5).Type = Cashier,
        ];
        var picked = new List<Item?>();
        var expected = new List<Item?>();
        foreach (var round in rounds)
        {
            round();
            // Seeding here and again before the reference run gives both the same numbers. The
            // reference must run within the same round, while the floor is still as the finders
            // saw it.
            Rng.Game.Reseed(99);
            for (int i = 0; i < 30; i++)
            {
                picked.Add(Item.FnCustomerGetRandomShelf());
                picked.Add(Item.FnCustomerGetStuffShelf());
                picked.Add(Item.FnGetRandomCashier());
            }
            Rng.Game.Reseed(99);
            for (int i = 0; i < 30; i++)
            {
                // These three lines keep the order of the finder calls above, because each draw
                // uses up a number. With nothing stocked the left side draws nothing and the right
                // side once, so the fallback costs one draw, not two.
                expected.Add(Reference(it => it.FnHasStuff()) ?? Reference(it => it.Type == Shelf));
                expected.Add(Reference(it => it.FnHasStuff()));
                expected.Add(Reference(it => it.Type == Cashier));
            }
        }
        Assert.Equal(expected, picked);
        Assert.Contains(StaffStore.ItemAt(4, 14), picked);
    }

    /// <summary>
    /// With two counters, 600 even picks give about 300 each, with a standard deviation near 12.
    /// The band of 240 to 360 leaves almost five deviations on either side, so chance hardly ever
    /// fails it.
    /// </summary>
    [Fact]
    public void Customers_pick_each_counter_about_as_often()
    {
        using var store = StaffStore.Open(Floor);
        var picks = Enumerable.Range(0, 600).Select(_ => Item.FnGetRandomCashier()).ToList();
        Assert.All(picks, p => Assert.Equal(Cashier, p!.Type));
        Assert.InRange(picks.Count(p => p == StaffStore.ItemAt(4, 8)), 240, 360);
    }

    [Fact]
    public void Finders_find_nothing_on_an_empty_floor()
    {
        using var store = StaffStore.Open(FloorStore.Layout((8, 14, Item.ItemType.Staff, 1)));
        Assert.Null(Item.FnCustomerGetRandomShelf());
        Assert.Null(Item.FnCustomerGetStuffShelf());
        Assert.Null(Item.FnGetRandomCashier());
        Assert.Null(Item.FnStaffGetEmptyShelf());
        Assert.Null(Item.FnGetWaitingCashier());
    }

    /// <summary>
    /// Each entry holds a layout, the row and column of the post to ask about, and whether it owns
    /// the counter in the cell to its left. From the second entry on, two posts face one counter or
    /// none, so the count condition is met and the neighbouring cell decides.
    /// </summary>
    public static TheoryData<string, int, int, bool> Fronts => new()
    {
        // One counter, one post to its right: as many counters as posts, so no binding.
        { FloorStore.Layout((6, 11, Cashier, 1), (6, 12, Item.ItemType.Staff, 1)), 6, 12, false },
        // A second post anywhere makes the post to its right the counter's own.
        { FloorStore.Layout((6, 11, Cashier, 1), (6, 12, Item.ItemType.Staff, 1), (15, 3, Item.ItemType.Staff, 1)), 6, 12, true },
        // The other post is not in front of a counter.
        { FloorStore.Layout((6, 11, Cashier, 1), (6, 12, Item.ItemType.Staff, 1), (15, 3, Item.ItemType.Staff, 1)), 15, 3, false },
        // A post to the counter's left, or in another row, is not behind it.
        { FloorStore.Layout((6, 11, Cashier, 1), (6, 10, Item.ItemType.Staff, 1), (15, 3, Item.ItemType.Staff, 1)), 6, 10, false },
        { FloorStore.Layout((6, 11, Cashier, 1), (7, 12, Item.ItemType.Staff, 1), (15, 3, Item.ItemType.Staff, 1)), 7, 12, false },
        // A post in column 0 has no cell to its left.
        { FloorStore.Layout((6, 0, Item.ItemType.Staff, 1), (9, 0, Item.ItemType.Staff, 1)), 6, 0, false },
        // A shelf to the left does not count.
        { FloorStore.Layout((6, 11, Shelf, 1), (6, 12, Item.ItemType.Staff, 1), (15, 3, Item.ItemType.Staff, 1)), 6, 12, false },
    };

    [Theory]
    [MemberData(nameof(Fronts))]
    public void A_staff_post_right_of_a_counter_owns_it_while_posts_outnumber_counters(string layout, int row, int col, bool owns)
    {
        using var store = StaffStore.Open(layout);
        var post = StaffStore.ItemAt(row, col);
        var found = Item.FnCheckStaffBehindCashier(post);
        if (owns) Assert.Same(StaffStore.ItemAt(row, col - 1), found);
        else Assert.Null(found);
    }

    /// <summary>
    /// Two posts against one counter meet the count condition, and a counter stands directly left
    /// of the item asked about. The null therefore comes from that item being a shelf.
    /// </summary>
    [Fact]
    public void Only_a_staff_post_has_a_counter_of_its_own()
    {
        using var store = StaffStore.Open(FloorStore.Layout((6, 11, Cashier, 1), (6, 12, Shelf, 1), (15, 3, Item.ItemType.Staff, 1), (15, 6, Item.ItemType.Staff, 1)));
        Assert.Null(Item.FnCheckStaffBehindCashier(StaffStore.ItemAt(6, 12)));
    }
}
