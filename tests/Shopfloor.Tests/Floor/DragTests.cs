/*
 * Plays whole drags on a running store and checks where the items end up, what is saved, and which
 * cannot-place signs show. FloorStore turns Lift, MoveTo and Drop into pointer input and steps one
 * frame after each, so the game's own code carries out the drag. A test reads items and saved
 * pairs before the drag, because a drop may empty a cell or destroy an item. The results are then
 * read from the slots, from the saved layout text, or from both, since the two differ while an
 * item is held.
 */
using Shopfloor.Platform.Haptics;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.Storage;
using static Shopfloor.Item.ItemType;

namespace Shopfloor.Tests.Floor;

using Game = Shopfloor.Game;

public class DragTests
{
    // A shelf to drag, a counter with signs on both sides, and a lone staff post.
    private static readonly string Shop = FloorStore.Layout((2, 2, Shelf, 1), (6, 11, Cashier, 2), (3, 15, Staff, 1));

    /// <summary>
    /// Listed row by row, then by column, because SignsLit scans in that order and the sequences
    /// are compared element by element.
    /// </summary>
    private static readonly (int, int)[] DoorSigns = { (18, 7), (18, 8), (18, 9), (18, 10), (18, 11), (18, 12), (19, 7), (19, 8), (19, 9), (19, 10), (19, 11), (19, 12) };

    [Fact]
    public void Dragging_a_shelf_lights_the_signs_beside_counters_and_door_cells_until_the_drop()
    {
        using var floor = FloorStore.Open(Shop);
        var shelf = FloorStore.ItemAt(2, 2)!;
        floor.Lift(shelf);
        // The lift counts only if the game has entered the dragging state; otherwise the checks on
        // signs would say nothing about a drag.
        Assert.Equal(Game.State.Dragging, Game.Instance!.state);
        // Not (6, 11) itself, nor rows 5 and 7; the lifted shelf's own cell lights nothing.
        Assert.Equal(new[] { (6, 10), (6, 12) }.Concat(DoorSigns), FloorStore.SignsLit());
        floor.MoveTo(4, 4);
        floor.Drop();
        Assert.Empty(FloorStore.SignsLit());
        Assert.Equal(Game.State.Construction, Game.Instance.state);
    }

    /// <summary>
    /// A staff post may stand beside a counter, as the move from (3, 15) to (6, 10) below shows, so
    /// the counter's neighbours stay unlit for it.
    /// </summary>
    [Fact]
    public void Dragging_a_staff_post_lights_no_signs()
    {
        using var floor = FloorStore.Open(Shop);
        floor.Lift(FloorStore.ItemAt(3, 15)!);
        Assert.Equal(Game.State.Dragging, Game.Instance!.state);
        Assert.Empty(FloorStore.SignsLit());
    }

    /// <summary>
    /// Refusal does not follow from lit signs alone: (19, 19) is not among the signs a shelf
    /// lights, and a staff post lights none yet is refused at (19, 10). Dropping on the item's own
    /// cell counts as a move that ends where it began.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 4, 4, true)]
    [InlineData(2, 2, 2, 2, true)]
    [InlineData(2, 2, 18, 9, false)]
    [InlineData(2, 2, 19, 19, false)]
    [InlineData(2, 2, 6, 10, false)]
    [InlineData(2, 2, 6, 11, false)]
    [InlineData(2, 2, 3, 15, false)]
    [InlineData(3, 15, 6, 10, true)]
    [InlineData(3, 15, 2, 3, true)]
    [InlineData(3, 15, 19, 10, false)]
    public void A_drop_moves_the_item_or_sends_it_back_and_saves_where_it_stands(int fromRow, int fromCol, int toRow, int toCol, bool moves)
    {
        using var floor = FloorStore.Open(Shop);
        var dragged = FloorStore.ItemAt(fromRow, fromCol)!;
        // Read before the drag so that a refused drop can be shown to leave the target cell alone.
        // It is null where the cell is empty.
        var target = FloorStore.ItemAt(toRow, toCol);
        var pair = floor.SavedPair(fromRow, fromCol);
        var targetPair = floor.SavedPair(toRow, toCol);

        floor.Drag(dragged, toRow, toCol);

        var (row, col) = moves ? (toRow, toCol) : (fromRow, fromCol);
        Assert.Same(dragged, FloorStore.ItemAt(row, col));
        Assert.Equal(FloorStore.Cell(row, col).transform.position, dragged.transform.position);
        Assert.Equal(pair, floor.SavedPair(row, col));
        // A drop on the starting cell is left out here, because that cell rightly still holds the
        // item and its saved pair.
        if (moves && (row, col) != (fromRow, fromCol))
        {
            Assert.Null(FloorStore.ItemAt(fromRow, fromCol));
            Assert.Equal("0,0", floor.SavedPair(fromRow, fromCol));
        }
        if (!moves)
        {
            Assert.Same(target, FloorStore.ItemAt(toRow, toCol));
            Assert.Equal(targetPair, floor.SavedPair(toRow, toCol));
        }
        Assert.Equal(Game.State.Construction, Game.Instance!.state);
    }

    /// <summary>
    /// Levels must be equal, and the limit depends on the type: two shelves of level 6 give level
    /// 7, while staff and counters of level 6 do not merge. A null result marks a pair that must
    /// stay apart.
    /// </summary>
    [Theory]
    [InlineData(Shelf, 3, 3, 4)]
    [InlineData(Shelf, 6, 6, 7)]
    [InlineData(Shelf, 2, 3, null)]
    [InlineData(Staff, 2, 2, 3)]
    [InlineData(Staff, 6, 6, null)]
    [InlineData(Cashier, 5, 5, 6)]
    [InlineData(Cashier, 6, 6, null)]
    public void Two_equal_items_merge_into_the_standing_one_a_level_up(Item.ItemType type, int draggedLevel, int standingLevel, int? merged)
    {
        using var floor = FloorStore.Open(FloorStore.Layout((2, 2, type, draggedLevel), (2, 5, type, standingLevel)));
        var dragged = FloorStore.ItemAt(2, 2)!;
        var standing = FloorStore.ItemAt(2, 5)!;
        floor.Lift(dragged);
        floor.MoveTo(2, 5);
        // Clears what lifting and moving may have played, so that the list below holds the haptics
        // of the drop alone.
        floor.Haptics.Clear();
        floor.Drop();

        Assert.Same(standing, FloorStore.ItemAt(2, 5));
        if (merged is { } level)
        {
            Assert.Equal(level, standing.ItemLevel);
            Assert.True(dragged.IsDestroyed);
            // The dragged item must leave the shared item list as well as be destroyed, or code
            // walking the list would still meet it.
            Assert.Equal(new[] { standing }, Item.ItemList!);
            Assert.Null(FloorStore.ItemAt(2, 2));
            Assert.Equal("0,0", floor.SavedPair(2, 2));
            // A saved pair is the type's number and the level, so two level 3 shelves leave "1,4"
            // here and "0,0" in the cell the dragged one came from.
            Assert.Equal($"{(int)type},{level}", floor.SavedPair(2, 5));
            Assert.True(FloorStore.Cell(2, 5).fx!.activeSelf);
            Assert.Equal(new[] { HapticPreset.LightImpact, HapticPreset.LightImpact }, floor.Haptics.Played);
        }
        else
        {
            // A failed merge is a refused drop: both items keep their levels, the dragged one
            // returns to its cell, and no haptic plays.
            Assert.Equal(standingLevel, standing.ItemLevel);
            Assert.Same(dragged, FloorStore.ItemAt(2, 2));
            Assert.Equal(draggedLevel, dragged.ItemLevel);
            Assert.Equal(FloorStore.Cell(2, 2).transform.position, dragged.transform.position);
            Assert.Equal($"{(int)type},{draggedLevel}", floor.SavedPair(2, 2));
            Assert.Empty(floor.Haptics.Played);
        }
    }

    [Theory]
    [InlineData(Shelf, 7)]
    [InlineData(Cashier, 6)]
    public void A_merged_level_shows_its_tiers_and_the_level_colour_with_the_sixth_for_every_level_above(Item.ItemType type, int level)
    {
        // Both items start one level below the wanted one, so the look is checked as the merge
        // leaves it, not as loading would build it.
        using var floor = FloorStore.Open(FloorStore.Layout((2, 2, type, level - 1), (2, 5, type, level - 1)));
        var standing = FloorStore.ItemAt(2, 5)!;
        floor.Drag(FloorStore.ItemAt(2, 2)!, 2, 5);

        var colourBase = type == Shelf ? standing.shelfBase! : standing.cashierBase!;
        // Index 5 is the sixth material. Level 6 reaches it directly, and level 7 must use it too
        // instead of reading on to index 6.
        Assert.Same(standing.materials[5], colourBase.GetComponent<MeshRenderer>()!.material);
        if (type != Shelf) return;
        var spawn = standing.shelfSpawn!;
        Assert.Equal(level, spawn.childCount);
        // Tiers stand one unit apart from the spawn point up, so the seven tiers of a level 7
        // shelf sit at offsets 0 to 6.
        for (int i = 0; i < level; i++) Assert.Equal(spawn.position.Y + i, spawn.GetChild(i).position.Y, 4);
    }

    [Fact]
    public void A_shelf_beside_a_shelf_cannot_merge_into_it_because_its_own_sign_is_lit()
    {
        // The shelf at (5, 6) makes (5, 5) a cell beside a shelf. Levels and types match, so
        // nothing but that neighbour sets this apart from a merge that works.
        using var floor = FloorStore.Open(FloorStore.Layout((2, 2, Shelf, 1), (5, 5, Shelf, 1), (5, 6, Shelf, 1)));
        var dragged = FloorStore.ItemAt(2, 2)!;
        floor.Drag(dragged, 5, 5);
        Assert.Same(dragged, FloorStore.ItemAt(2, 2));
        Assert.Equal(1, FloorStore.ItemAt(5, 5)!.ItemLevel);
    }

    [Fact]
    public void A_press_on_an_item_in_play_starts_no_drag()
    {
        using var floor = FloorStore.Open(Shop, day: 1);
        Assert.Equal(Game.State.Play, Game.Instance!.state);
        var shelf = FloorStore.ItemAt(2, 2)!;
        floor.Drag(shelf, 4, 4);
        Assert.Equal(Game.State.Play, Game.Instance.state);
        Assert.Same(shelf, FloorStore.ItemAt(2, 2));
        Assert.Equal(FloorStore.Cell(2, 2).transform.position, shelf.transform.position);
        // The whole layout text is compared, so a press in play may not alter the saved pair of
        // any cell.
        Assert.Equal(Shop, floor.SavedLayout);
    }

    [Fact]
    public void The_save_taken_mid_drag_keeps_the_item_where_it_was_lifted_and_a_restart_finds_it_there()
    {
        // The store outlives the first run, so the second one, opened without a layout, loads what
        // the first had saved.
        var store = new InMemoryKeyValueStore();
        using (var floor = FloorStore.Open(FloorStore.Layout((2, 2, Shelf, 3)), store: store))
        {
            floor.Lift(FloorStore.ItemAt(2, 2)!);
            floor.MoveTo(4, 4);
            // While held, the item is in no slot at its old place, so a save that only read the
            // slots would lose it. The saved pair checked below must come from the held item.
            Assert.Null(FloorStore.ItemAt(2, 2));
            // Anything that saves while the item is held, here a purchase.
            Assert.True(Slot.FnSpawnItemRandomly(Staff));
            Assert.Equal("1,3", floor.SavedPair(2, 2));
            Assert.Equal("0,0", floor.SavedPair(4, 4));
            Assert.Equal("2,1", floor.SavedPair(10, 10));
        }
        using (FloorStore.Open(store: store))
        {
            Assert.Equal(new[] { (2, 2, Shelf, 3), (10, 10, Staff, 1) }, FloorStore.Floor());
        }
    }

    [Fact]
    public void A_merge_saves_the_survivors_level_and_nothing_of_the_dragged_item_held_until_then()
    {
        using var floor = FloorStore.Open(FloorStore.Layout((2, 2, Shelf, 2), (2, 5, Shelf, 2)));
        floor.Lift(FloorStore.ItemAt(2, 2)!);
        floor.MoveTo(2, 5);
        Assert.True(Slot.FnSpawnItemRandomly(Staff));
        // Until the drop the save still shows the dragged shelf at its old cell. The comparison of
        // the full text afterwards proves that this pair was cleared and not left as a second
        // shelf.
        Assert.Equal("1,2", floor.SavedPair(2, 2));
        floor.Drop();
        Assert.Equal(FloorStore.Layout((2, 5, Shelf, 3), (10, 10, Staff, 1)), floor.SavedLayout);
    }
}
