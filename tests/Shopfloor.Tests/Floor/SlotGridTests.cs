/*
 * Checks the 20 by 20 cell grid: how a cell's sibling index, row, column, position and saved pair
 * index belong together, and how the layout text becomes items and is written again. The tests
 * open a floor from a layout text, or the default floor when none is given, and read it through
 * Slot and FloorStore. Loading leaves the stored text alone, so tests that need a save buy an item
 * first.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Storage;
using Shopfloor.Tests.Interface;
using static Shopfloor.Item.ItemType;

namespace Shopfloor.Tests.Floor;

using Game = Shopfloor.Game;

public class SlotGridTests
{
    [Fact]
    public void Cells_take_row_and_column_from_their_sibling_index_and_stand_one_unit_apart()
    {
        using var floor = FloorStore.Open(FloorStore.Layout());
        var parent = floor.Host.Engine.Objects.Single(o => o.name == "Slots").transform;
        Assert.Equal(400, parent.childCount);
        for (int s = 0; s < 400; s++)
        {
            var slot = parent.GetChild(s).gameObject.GetComponent<Slot>()!;
            // Sibling indexes run through one column after another: 131 is row 131 % 20 = 11 in
            // column 131 / 20 = 6.
            Assert.Equal((s % 20, s / 20), (slot.rowIndex, slot.colIndex));
            Assert.Same(slot, Slot.Slots![s % 20, s / 20]);
            // The column gives x and the row gives z, both shifted by 10, so index 0 stands at
            // (-10, 0, -10) and index 399 at (9, 0, 9).
            Assert.Equal(new Vector3(s / 20 - 10, 0, s % 20 - 10), slot.transform.position);
            Assert.False(slot.FnCannotPlace());
            Assert.False(slot.fx!.activeSelf);
        }
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 400)]
    public void A_run_that_draws_makes_every_cells_sign_and_spawn_effect_with_the_floor_and_one_that_does_not_only_those_it_lights(bool drawn, int madeWithFloor)
    {
        using var scene = PlayerScene.Start(day: 2, drawn: drawn);
        int Made(string name) => scene.Host.Engine.Objects.Count(o => o.name == name && !o.IsDestroyed);
        Assert.Equal(madeWithFloor, Made("CannotPlaceSign"));
        Assert.Equal(madeWithFloor, Made("SpawnFx"));
        Assert.Empty(FloorStore.SignsLit());

        Slot.FnShowCannotPlaceSigns();
        var lit = FloorStore.SignsLit();
        // The default floor: beside its counter and its shelf, and beside the door's empty cells.
        Assert.Contains((6, 10), lit);
        Assert.Contains((9, 12), lit);
        // A run that does not draw makes a sign only when its cell lights up, so the signs made
        // equal the cells lit.
        Assert.Equal(drawn ? 400 : lit.Count, Made("CannotPlaceSign"));
        foreach (var (r, c) in lit)
        {
            var sign = FloorStore.Cell(r, c).cannotPlaceSign!;
            Assert.True(sign.activeSelf);
            Assert.Same(FloorStore.Cell(r, c).transform, sign.transform.parent);
        }
        Slot.FnHideCannotPlaceSigns();
        Assert.Empty(FloorStore.SignsLit());
        // Hiding switches the signs off without destroying them, so the count stays as it was.
        Assert.Equal(drawn ? 400 : lit.Count, Made("CannotPlaceSign"));

        // Asked for, a cell's effect is there, hidden, under the cell.
        var fx = FloorStore.Cell(0, 0).fx!;
        Assert.False(fx.activeSelf);
        Assert.Same(FloorStore.Cell(0, 0).transform, fx.transform.parent);
        // Reading fx above made the single effect of the run that does not draw; the drawn run had
        // all 400 before.
        Assert.Equal(drawn ? 400 : 1, Made("SpawnFx"));
    }

    [Theory]
    [InlineData(131, 6, 11, Cashier, 2)]
    [InlineData(132, 6, 12, Staff, 2)]
    [InlineData(191, 9, 11, Shelf, 2)]
    public void The_default_layout_pair_index_sibling_index_and_lookup_name_the_same_cell(int pair, int row, int col, Item.ItemType type, int level)
    {
        using var floor = FloorStore.Open();
        // Pair indexes run along the rows, unlike sibling indexes: pair 131 is 6 * 20 + 11, cell
        // (6, 11), whose sibling index is 11 * 20 + 6 = 226.
        var slot = Slot.FnGetSlotByIndex(pair)!;
        Assert.Equal((row, col), (slot.rowIndex, slot.colIndex));
        Assert.Equal(col * 20 + row, slot.transform.GetSiblingIndex());
        var item = slot.Item!;
        Assert.Equal((type, level), (item.Type, item.ItemLevel));
        Assert.Equal(slot.transform.position, item.transform.position);
        // An item carries all three models, and just the one of its type may be active.
        Assert.Equal(new[] { type == Shelf, type == Cashier, type == Staff }, new[] { item.shelf!.activeSelf, item.cashier!.activeSelf, item.staff!.activeSelf });
    }

    [Fact]
    public void The_default_floor_holds_its_three_items_listed_in_start_order_and_is_not_written_back()
    {
        using var floor = FloorStore.Open();
        Assert.Equal(new[] { (6, 11, Cashier, 2), (6, 12, Staff, 2), (9, 11, Shelf, 2) }, FloorStore.Floor());
        // Cells start column by column, so (6, 11) and (9, 11) come before (6, 12).
        Assert.Equal(new[] { FloorStore.ItemAt(6, 11), FloorStore.ItemAt(9, 11), FloorStore.ItemAt(6, 12) }, Item.ItemList!);
        // The key stays absent because loading the default floor is not a change.
        Assert.False(floor.Store.HasKey(GameData.ItemSlotLayoutKey));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(400)]
    public void A_pair_index_off_the_grid_names_no_cell(int index)
    {
        using var floor = FloorStore.Open();
        // Valid indexes are 0 to 399; the two cases are the nearest ones outside, and both give
        // null instead of throwing.
        Assert.Null(Slot.FnGetSlotByIndex(index));
    }

    [Fact]
    public void A_change_writes_400_pairs_that_a_restart_reads_back_as_the_same_floor()
    {
        // The store is made outside both floors so that it outlives the first one and hands its
        // text to the second.
        var store = new InMemoryKeyValueStore();
        var items = new[] { (0, 0, Shelf, 9), (3, 4, Cashier, 6), (3, 5, Staff, 1), (12, 0, Shelf, 3), (19, 19, Shelf, 1) };
        using (var floor = FloorStore.Open(FloorStore.Layout(items), store: store))
        {
            Assert.True(Slot.FnSpawnItemRandomly(Staff));
            var saved = floor.SavedLayout;
            Assert.EndsWith(",", saved);
            // Each of the 400 pairs ends in a comma after its level, which makes 800 commas and,
            // with the empty piece after the last, 801 pieces.
            Assert.Equal(801, saved.Split(',').Length);
            Assert.Equal(FloorStore.Layout([.. items, (10, 10, Staff, 1)]), saved);
        }
        using (FloorStore.Open(store: store))
        {
            Assert.Equal(new[] { (0, 0, Shelf, 9), (3, 4, Cashier, 6), (3, 5, Staff, 1), (10, 10, Staff, 1), (12, 0, Shelf, 3), (19, 19, Shelf, 1) }, FloorStore.Floor());
        }
    }

    [Fact]
    public void A_new_day_rebuilds_the_floor_from_the_records_in_memory_not_from_the_store()
    {
        using var floor = FloorStore.Open(FloorStore.Layout((4, 4, Shelf, 2)));
        // The stored text is changed behind the running game; a reload that read the store would
        // show the cashier at (7, 7).
        floor.Store.SetString(GameData.ItemSlotLayoutKey, FloorStore.Layout((7, 7, Cashier, 1)));
        SceneManager.LoadScene(GameScenes.Main);
        floor.Host.Step();
        Assert.True(floor.Host.StepUntil(() => Game.Instance!.state != Game.State.Null, 60));
        Assert.Equal(new[] { (4, 4, Shelf, 2) }, FloorStore.Floor());
        Assert.Equal(new[] { FloorStore.ItemAt(4, 4) }, Item.ItemList!);
    }

    // pair 131 as stored, pairs in the text, the saved pair of (6, 11) after the next change, what (6, 11) holds, records dropped (-1: no warning)
    [Theory]
    [InlineData("x,2", 400, "0,0", Null, 0, 1)]
    [InlineData("3,", 400, "0,0", Null, 0, 1)]
    [InlineData(" 3,2", 400, "0,0", Null, 0, 1)]
    [InlineData("3,99999999999", 400, "0,0", Null, 0, 1)]
    [InlineData("9,2", 400, "0,0", Null, 0, 1)]
    [InlineData("3,0", 400, "0,0", Null, 0, 1)]
    [InlineData("3,-2", 400, "0,0", Null, 0, 1)]
    [InlineData("3,9", 400, "3,6", Cashier, 6, 0)]
    [InlineData("2,7", 400, "2,6", Staff, 6, 0)]
    [InlineData("1,9", 400, "1,9", Shelf, 9, -1)]
    [InlineData("1,2000000000", 400, "1,24", Shelf, Slot.MaxStoredShelfLevel, 0)]
    [InlineData("1,25", 400, "1,24", Shelf, Slot.MaxStoredShelfLevel, 0)]
    [InlineData("1,24", 400, "1,24", Shelf, Slot.MaxStoredShelfLevel, -1)]
    [InlineData("0,5", 400, "0,0", Null, 0, -1)]
    [InlineData("3,2", 402, "3,2", Cashier, 2, 2)]
    [InlineData("3,2", 131, "0,0", Null, 0, -1)]
    public void A_damaged_layout_starts_the_game_with_one_warning_and_is_kept_until_the_floor_changes(
        string pair, int pairs, string savedAfterChange, Item.ItemType type, int level, int dropped)
    {
        var layout = FloorStore.DefaultWithPair(131, pair);
        // Each pair of the default text takes four characters with its commas, so 131 pairs are
        // the first 524 characters and pair 131 itself is cut off. Longer texts get extra shelves
        // past the last cell, which count as dropped records.
        layout = pairs < 400 ? layout[..(pairs * 4)] : layout + string.Concat(Enumerable.Repeat("1,1,", pairs - 400));
        var lines = new List<(LogLevel, string)>();
        // The sink is static, so the finally block puts the old one back even when an assertion
        // fails.
        var previousSink = Log.Sink;
        Log.Sink = (lvl, m) => lines.Add((lvl, m));
        try
        {
            using var floor = FloorStore.Open(layout);
            var held = FloorStore.ItemAt(6, 11);
            Assert.Equal((type, level), (held?.Type ?? Null, held?.ItemLevel ?? 0));
            if (dropped >= 0)
            {
                // A warning can report 0 records: a cashier of level 9 is kept and lowered to 6,
                // so nothing is dropped, yet the change is told. Several dropped records still
                // give one line.
                var (lvl, line) = Assert.Single(lines);
                Assert.Equal(LogLevel.Warning, lvl);
                Assert.Contains($"{dropped} record", line);
            }
            else
            {
                Assert.Empty(lines);
            }
            // The damaged text must survive loading unchanged, so the player's save is not
            // overwritten just by starting the game.
            Assert.Equal(layout, floor.SavedLayout);

            // The purchase is the change that writes the floor as it stands in memory: 400 whole
            // pairs, with a stored "3,9" now written as "3,6".
            Assert.True(Slot.FnSpawnItemRandomly(Shelf));
            Assert.Equal(801, floor.SavedLayout.Split(',').Length);
            Assert.Equal(savedAfterChange, floor.SavedPair(6, 11));
        }
        finally
        {
            Log.Sink = previousSink;
        }
    }
}
