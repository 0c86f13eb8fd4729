/*
 * Checks buying an item through Slot.FnSpawnItemRandomly by its return value, the cell it picks,
 * the haptics it plays and the layout it saves. Each test opens a floor from a layout text with
 * FloorStore and reads the cells back through FloorStore's static lookups, so the floor must stay
 * open until the last assertion.
 */
using Shopfloor.Platform.Haptics;
using static Shopfloor.Item.ItemType;

namespace Shopfloor.Tests.Floor;

public class PurchaseTests
{
    private static readonly HapticPreset[] TwoLight = { HapticPreset.LightImpact, HapticPreset.LightImpact };

    [Fact]
    public void The_first_purchase_lands_in_the_middle_and_the_next_beside_it_one_row_back()
    {
        using var floor = FloorStore.Open(FloorStore.Layout());
        Assert.True(Slot.FnSpawnItemRandomly(Shelf));
        Assert.Equal(TwoLight, floor.Haptics.Played);
        floor.Haptics.Clear();
        Assert.True(Slot.FnSpawnItemRandomly(Cashier));
        Assert.Equal(TwoLight, floor.Haptics.Played);
        // The list runs by row, so the second purchase, on row 9, comes before the first on row
        // 10.
        Assert.Equal(new[] { (9, 10, Cashier, 1), (10, 10, Shelf, 1) }, FloorStore.Floor());
        // A saved pair is type number and level: 3 is Cashier, 1 is Shelf.
        Assert.Equal("3,1", floor.SavedPair(9, 10));
        Assert.Equal("1,1", floor.SavedPair(10, 10));
    }

    [Theory]
    [InlineData(Staff, 10, 10)]
    [InlineData(Shelf, 9, 10)]
    [InlineData(Cashier, 9, 10)]
    public void Only_a_staff_post_may_stand_at_the_side_of_a_bought_item(Item.ItemType neighbour, int row, int col)
    {
        // The neighbour stands right beside the middle cell (10, 10); a shelf or cashier there
        // pushes the purchase to (9, 10).
        using var floor = FloorStore.Open(FloorStore.Layout((10, 11, neighbour, 1)));
        Assert.True(Slot.FnSpawnItemRandomly(Shelf));
        Assert.Equal(Shelf, FloorStore.ItemAt(row, col)?.Type);
    }

    [Fact]
    public void Filling_the_floor_keeps_the_door_and_its_sides_free_and_ends_in_a_refusal_with_one_haptic()
    {
        using var floor = FloorStore.Open(FloorStore.Layout());
        // The 20 by 20 grid has 400 cells, so the bound ends the loop even if no purchase is ever
        // refused.
        int bought = 0;
        while (bought < 400 && Slot.FnSpawnItemRandomly(Shelf)) bought++;
        var full = FloorStore.Floor();
        var saved = floor.SavedLayout;
        floor.Haptics.Clear();

        Assert.False(Slot.FnSpawnItemRandomly(Cashier));
        Assert.Equal(new[] { HapticPreset.LightImpact }, floor.Haptics.Played);
        Assert.Equal(full, FloorStore.Floor());
        Assert.Equal(saved, floor.SavedLayout);
        Assert.DoesNotContain(full, i => i.Item1 >= 18 && i.Item2 is >= 7 and <= 12);
        // Only neighbours in the same row are barred; items one behind the other in a column are
        // allowed.
        Assert.All(full, i => Assert.DoesNotContain(full, j => j.Item1 == i.Item1 && Math.Abs(j.Item2 - i.Item2) == 1));
        // Every free cell off the door has a shelf beside it, so nothing was refused too early.
        for (int r = 0; r < 20; r++)
            for (int c = 0; c < 20; c++)
                if (FloorStore.Cell(r, c).Available && !(r >= 18 && c is >= 7 and <= 12))
                    Assert.True(full.Exists(j => j.Item1 == r && Math.Abs(j.Item2 - c) == 1), $"({r}, {c}) could still take a shelf");
    }

    [Fact]
    public void The_spawn_effect_of_a_bought_item_shows_for_one_second()
    {
        using var floor = FloorStore.Open(FloorStore.Layout());
        Assert.True(Slot.FnSpawnItemRandomly(Staff));
        var fx = FloorStore.Cell(10, 10).fx!;
        Assert.True(fx.activeSelf);
        // At 60 frames a second this stops one frame short of the full second.
        floor.Host.Step(59);
        Assert.True(fx.activeSelf);
        floor.Host.Step();
        Assert.False(fx.activeSelf);
    }
}
