/*
 * Checks that a shelf's stock count and the goods objects under its stuffSpawn stay in step as
 * units are added and taken. Items are changed directly through FnAddStock and FnRemoveStock,
 * whose results say whether a unit moved; a frame must be stepped before looking for removed
 * objects.
 */
using System.Numerics;
using Shopfloor.Tests.Floor;
using Shopfloor.Tests.StaffWork;
using static Shopfloor.Item.ItemType;

namespace Shopfloor.Tests.Stock;

/// <summary>Goods on shelves: stacking up to the level, taking off the top, and nothing for counters and posts.</summary>
public sealed class ShelfStockTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    public void A_shelf_takes_as_many_units_as_its_level_stacked_one_unit_apart(int level)
    {
        using var store = StaffStore.Open(FloorStore.Layout((5, 5, Shelf, level)));
        var shelf = StaffStore.ItemAt(5, 5);
        for (int i = 0; i < level; i++) Assert.True(shelf.FnAddStock());
        Assert.False(shelf.FnAddStock());

        Assert.Equal(level, shelf.CurStock);
        var spawn = shelf.stuffSpawn!;
        Assert.Equal(level, spawn.childCount);
        // Child order is stacking order: unit i sits i units above the spawn point, so the last
        // child is the top one.
        for (int i = 0; i < level; i++) Assert.Equal(spawn.position + new Vector3(0f, i, 0f), spawn.GetChild(i).position);
    }

    [Theory]
    [InlineData(Cashier)]
    [InlineData(Item.ItemType.Staff)]
    public void Counters_and_staff_posts_hold_no_goods(Item.ItemType type)
    {
        using var store = StaffStore.Open(FloorStore.Layout((5, 5, type, 3)));
        var item = StaffStore.ItemAt(5, 5);
        Assert.False(item.FnAddStock());
        Assert.False(item.FnRemoveStock());
        Assert.False(item.FnShelfEmpty());
        Assert.False(item.FnHasStuff());
        Assert.Equal(0, item.stuffSpawn!.childCount);
    }

    [Fact]
    public void Taking_a_unit_removes_the_top_one_and_an_empty_shelf_gives_nothing()
    {
        using var store = StaffStore.Open(FloorStore.Layout((5, 5, Shelf, 3)));
        var shelf = StaffStore.ItemAt(5, 5);
        Assert.False(shelf.FnRemoveStock());
        Assert.True(shelf.FnShelfEmpty());
        Assert.False(shelf.FnHasStuff());

        shelf.FnAddStock();
        shelf.FnAddStock();
        var bottom = shelf.stuffSpawn!.GetChild(0);
        var top = shelf.stuffSpawn.GetChild(1);
        Assert.True(shelf.FnRemoveStock());
        // The goods object is destroyed with the frame, so its state and the child count are read
        // after a step.
        store.Host.Step();
        Assert.True(top.gameObject.IsDestroyed);
        Assert.False(bottom.gameObject.IsDestroyed);
        Assert.Equal(1, shelf.CurStock);
        Assert.Equal(1, shelf.stuffSpawn.childCount);
        // FnShelfEmpty is true with one of three units, so it does not mean zero stock. FnHasStuff
        // is true at the same time.
        Assert.True(shelf.FnShelfEmpty());
        Assert.True(shelf.FnHasStuff());

        Assert.True(shelf.FnRemoveStock());
        // The refusal comes in the same frame as the last removal, before the step that clears its
        // object.
        Assert.False(shelf.FnRemoveStock());
        store.Host.Step();
        Assert.Equal(0, shelf.stuffSpawn.childCount);
    }
}
