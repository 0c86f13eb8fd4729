/*
 * Checks the two tutorial shelves that construction brings to (11, 11) and (9, 9) while the merge
 * hint is on, and the cases in which they stay away: the first day, a taken cell, a cell whose
 * item is being dragged, and a hint already retired. The tests open a floor with the hint on and
 * move time by stepping frames, 60 to the second, before they read the cells.
 */
using static Shopfloor.Item.ItemType;

namespace Shopfloor.Tests.Floor;

using Game = Shopfloor.Game;

public class TutorShelfTests
{
    // Frames from entering construction to each tutorial shelf: 0.8 s and 1.0 s.
    private const int FirstFrames = 48;
    private const int SecondFrames = 60;

    [Fact]
    public void Construction_with_the_merge_hint_brings_a_shelf_to_11_11_after_0_8_s_and_to_9_9_after_1_s()
    {
        using var floor = FloorStore.Open(mergeHint: true);
        Assert.Equal(Game.State.Construction, Game.Instance!.state);
        // Stopping one frame early and then stepping once pins the arrival to exactly frame 48.
        floor.Host.Step(FirstFrames - 1);
        Assert.Null(FloorStore.ItemAt(11, 11));
        floor.Host.Step();
        Assert.Equal(Shelf, FloorStore.ItemAt(11, 11)?.Type);
        Assert.Equal(1, FloorStore.ItemAt(11, 11)!.ItemLevel);
        Assert.True(FloorStore.Cell(11, 11).fx!.activeSelf);
        Assert.Equal("1,1", floor.SavedPair(11, 11));
        // Both delays count from entering construction, so 60 - 48 - 1 = 11 more frames end just
        // before the second shelf.
        floor.Host.Step(SecondFrames - FirstFrames - 1);
        Assert.Null(FloorStore.ItemAt(9, 9));
        floor.Host.Step();
        Assert.Equal((Shelf, 1), (FloorStore.ItemAt(9, 9)?.Type, FloorStore.ItemAt(9, 9)?.ItemLevel));
        Assert.Equal("1,1", floor.SavedPair(9, 9));
    }

    [Fact]
    public void Day_one_opens_in_play_and_brings_no_tutorial_shelves()
    {
        using var floor = FloorStore.Open(mergeHint: true, day: 1);
        // Sixty frames cover the longer delay, so a shelf that was going to come would stand by
        // now.
        floor.Host.Step(SecondFrames);
        Assert.Equal(Game.State.Play, Game.Instance!.state);
        Assert.Null(FloorStore.ItemAt(11, 11));
        Assert.Null(FloorStore.ItemAt(9, 9));
    }

    [Theory]
    [InlineData(11, 11, 9, 9)]
    [InlineData(9, 9, 11, 11)]
    public void A_taken_tutorial_cell_keeps_its_item_and_the_other_still_gets_its_shelf(int takenRow, int takenCol, int freeRow, int freeCol)
    {
        using var floor = FloorStore.Open(FloorStore.Layout((takenRow, takenCol, Staff, 4)), mergeHint: true);
        var standing = FloorStore.ItemAt(takenRow, takenCol);
        floor.Host.Step(SecondFrames);
        // The same object must remain; an equal item put in its place would fail here.
        Assert.Same(standing, FloorStore.ItemAt(takenRow, takenCol));
        Assert.Equal("2,4", floor.SavedPair(takenRow, takenCol));
        Assert.Equal(Shelf, FloorStore.ItemAt(freeRow, freeCol)?.Type);
    }

    [Fact]
    public void A_cell_whose_item_is_held_in_a_drag_gets_no_tutorial_shelf()
    {
        using var floor = FloorStore.Open(FloorStore.Layout((11, 11, Shelf, 2)), mergeHint: true);
        var held = FloorStore.ItemAt(11, 11)!;
        floor.Lift(held);
        // The held item is now away from its cell, which reads as empty but must still count as
        // taken.
        floor.MoveTo(4, 4);
        floor.Host.Step(SecondFrames);
        Assert.Null(FloorStore.ItemAt(11, 11));
        floor.Drag(held, 19, 19);
        // The item ends back on its old cell with its level kept, which a tutorial shelf there
        // would have prevented.
        Assert.Same(held, FloorStore.ItemAt(11, 11));
        Assert.Equal("1,2", floor.SavedPair(11, 11));
    }

    [Fact]
    public void Entering_construction_again_while_both_shelves_stand_adds_none()
    {
        using var floor = FloorStore.Open(mergeHint: true);
        floor.Host.Step(SecondFrames);
        var before = FloorStore.Floor();
        Game.Instance!.FnStateConstruction();
        floor.Host.Step(SecondFrames);
        Assert.Equal(before, FloorStore.Floor());
        // Three default items and two tutorial shelves make 5.
        Assert.Equal(5, Item.ItemList!.Count);
    }

    [Fact]
    public void The_first_press_retires_the_merge_hint_so_later_construction_brings_no_shelves()
    {
        using var floor = FloorStore.Open(mergeHint: true);
        floor.Host.Step(SecondFrames);
        // Dropping a shelf on another of the same level merges them into level 2 and leaves (11,
        // 11) empty, so from here only the retired hint keeps a new shelf away.
        floor.Drag(FloorStore.ItemAt(11, 11)!, 9, 9);
        Assert.Equal(1, floor.Store.GetInt(GameData.DisableMergeHintKey));
        Assert.Equal((Shelf, 2), (FloorStore.ItemAt(9, 9)?.Type, FloorStore.ItemAt(9, 9)?.ItemLevel));

        Game.Instance!.FnStateConstruction();
        floor.Host.Step(SecondFrames);
        Assert.Null(FloorStore.ItemAt(11, 11));
    }
}
