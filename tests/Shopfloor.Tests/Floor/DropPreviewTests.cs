/*
 * Checks what the player sees around a drop: the marker under a held item, the badge that
 * announces a merge, and the pop and burst that follow one. DropPreview and MergePop are reached
 * through their shared instances, which exist once FloorStore has built the scene. The first tests
 * hold an item over a cell and read the preview; one of them then drops it and compares the result
 * with what was shown. The later ones merge items and step the host by frames to look at the
 * animation midway and after its end.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using static Shopfloor.Item.DropOutcome;
using static Shopfloor.Item.ItemType;

namespace Shopfloor.Tests.Floor;

public class DropPreviewTests
{
    // A shelf, a counter with signs on both sides, a lone staff post, two equal shelves, two counters at the top level.
    private static readonly string Shop = FloorStore.Layout(
        (2, 2, Shelf, 1), (6, 11, Cashier, 2), (3, 15, Staff, 1), (12, 4, Shelf, 1), (14, 2, Cashier, 6), (14, 14, Cashier, 6));

    /// <summary>
    /// The same cell can give different answers: (6, 10) refuses the shelf but takes the staff
    /// post. The two counters at (14, 2) and (14, 14) are equal, yet refused because level 6 is
    /// their last.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 4, 4, Place)]
    [InlineData(2, 2, 2, 2, Place)]
    [InlineData(2, 2, 12, 4, Merge)]
    [InlineData(2, 2, 18, 9, Refused)]
    [InlineData(2, 2, 19, 19, Refused)]
    [InlineData(2, 2, 6, 10, Refused)]
    [InlineData(2, 2, 6, 11, Refused)]
    [InlineData(2, 2, 3, 15, Refused)]
    [InlineData(3, 15, 6, 10, Place)]
    [InlineData(3, 15, 19, 10, Refused)]
    [InlineData(14, 2, 14, 14, Refused)]
    public void While_an_item_is_held_the_cell_under_it_shows_what_the_drop_then_does(int fromRow, int fromCol, int toRow, int toCol, Item.DropOutcome expected)
    {
        using var floor = FloorStore.Open(Shop);
        var dragged = FloorStore.ItemAt(fromRow, fromCol)!;
        var target = FloorStore.ItemAt(toRow, toCol);
        var preview = DropPreview.Instance!;
        floor.Lift(dragged);
        floor.MoveTo(toRow, toCol);

        Assert.Equal(expected, preview.Shown);
        var marker = preview.marker!.transform.position;
        // The marker's height is left out of the comparison, since CellCentre lies on the floor at
        // height 0. Cell (4, 4), for instance, has its centre at (−5.5, 0, −5.5).
        Assert.Equal(FloorStore.CellCentre(toRow, toCol), marker with { Y = 0f });
        // The cross belongs to a refusal and the badge to a merge, so a plain placement must show
        // neither.
        Assert.Equal(expected == Refused, preview.cross!.activeSelf);
        Assert.Equal(expected == Merge, preview.badge!.activeSelf);

        floor.Drop();
        Assert.Null(preview.Shown);
        // Works out what happened from the floor itself, not from the preview. Destruction is
        // tested first, because after a merge the target cell holds the other item and would
        // otherwise read as a refusal.
        var outcome = dragged.IsDestroyed ? Merge : FloorStore.ItemAt(toRow, toCol) == dragged ? Place : Refused;
        Assert.Equal(expected, outcome);
        if (expected == Merge) Assert.Same(target, FloorStore.ItemAt(toRow, toCol));
    }

    [Fact]
    public void The_merge_badge_carries_the_next_level_in_its_colour_over_the_top_of_the_item_it_merges_with()
    {
        using var floor = FloorStore.Open(FloorStore.Layout((2, 2, Shelf, 4), (2, 6, Shelf, 4), (8, 8, Shelf, 1)));
        var standing = FloorStore.ItemAt(2, 6)!;
        var preview = DropPreview.Instance!;
        floor.Lift(FloorStore.ItemAt(2, 2)!);
        floor.MoveTo(2, 6);
        Assert.Equal("5", preview.badgeText!.text);
        // The palette counts from zero, so level 5 has its colour at index 4.
        Assert.Equal(LevelPalette.Colors[4], preview.badgeChip!.color);
        // The badge is measured against the collider's top, so it must clear the standing shelf at
        // its present height.
        float top = standing.GetComponent<Platform.Physics.BoxCollider>()!.bounds.max.Y;
        Assert.True(preview.badge!.transform.position.Y > top, $"badge at {preview.badge.transform.position.Y}, shelf top at {top}");

        // Over a free cell the same drag shows no badge.
        floor.MoveTo(5, 5);
        Assert.Equal(Place, preview.Shown);
        Assert.False(preview.badge.activeSelf);
    }

    [Theory]
    [InlineData(Cashier, 2)]
    [InlineData(Shelf, 3)]
    public void A_merge_pops_the_standing_model_and_a_burst_without_resizing_what_the_rules_read(Item.ItemType type, int level)
    {
        using var floor = FloorStore.Open(FloorStore.Layout((2, 2, type, level), (2, 6, type, level)));
        var standing = FloorStore.ItemAt(2, 6)!;
        // The parts that pop are the children of this model, so the model itself can be checked
        // for staying at scale one.
        var model = (type switch { Shelf => standing.shelf, Cashier => standing.cashier, _ => standing.staff })!.transform;
        var collider = standing.GetComponent<Platform.Physics.BoxCollider>()!;
        var pop = MergePop.Instance!;
        Assert.False(pop.enabled);
        floor.Drag(FloorStore.ItemAt(2, 2)!, 2, 6);
        // Bounds, parts and resting matrices are read after the drop, because a merged shelf has a
        // tier more than before. They are the values the animation must leave or restore.
        var box = collider.bounds;
        var parts = Enumerable.Range(0, model.childCount).Select(i => model.GetChild(i)).ToArray();
        var rest = parts.Select(p => p.localToWorldMatrix).ToArray();

        Assert.True(pop.burst!.activeSelf);
        // The merged item is one level up, and with a palette that counts from zero the old level
        // is the index of the new colour.
        Assert.Equal(LevelPalette.Colors[level], pop.levelMaterial!.color);
        // Six frames land in the middle of the pop, when at least one part must be visibly larger.
        floor.Host.Step(6);
        Assert.Contains(parts, p => p.localScale.X > 1.1f);
        // Only the parts may grow. A scale on the item or the model, or a changed collider, would
        // alter the size that other code reads.
        Assert.Equal(Vector3.One, standing.transform.localScale);
        Assert.Equal(Vector3.One, model.localScale);
        Assert.Equal(box.center, collider.bounds.center);
        Assert.Equal(box.size, collider.bounds.size);
        var spread = pop.pieces.Max(p => p.localPosition.Length());
        Assert.True(spread > 0.3f, $"the burst spread only {spread}");

        // The burst's length in frames is cut to a whole number, and two more frames make sure
        // that the last update has run.
        floor.Host.Step((int)(MergePop.BurstSeconds * Time.FramesPerSecond) + 2);
        // Exact equality is meant: the parts must be put back to their resting values, not left
        // close to them by the last step of the animation.
        Assert.Equal(rest, parts.Select(p => p.localToWorldMatrix).ToArray());
        Assert.False(pop.burst.activeSelf);
        Assert.False(pop.enabled);
    }

    [Fact]
    public void A_second_merge_into_the_same_shelf_during_its_pop_puts_the_new_tiers_where_they_belong()
    {
        using var floor = FloorStore.Open(FloorStore.Layout((2, 2, Shelf, 3), (2, 6, Shelf, 3), (6, 6, Shelf, 4)));
        var standing = FloorStore.ItemAt(2, 6)!;
        floor.Drag(FloorStore.ItemAt(2, 2)!, 2, 6);
        floor.Host.Step(2);
        // The second drag takes three frames, so its merge comes five frames after the first,
        // while the parts are still enlarged. Levels go from 3 to 4 and then to 5.
        floor.Drag(FloorStore.ItemAt(6, 6)!, 2, 6);
        floor.Host.Step((int)(MergePop.BurstSeconds * Time.FramesPerSecond) + 2);

        Assert.Equal(5, standing.ItemLevel);
        var spawn = standing.shelfSpawn!;
        Assert.Equal(5, spawn.childCount);
        // Offsets 0 to 4 show that the new tiers were not placed from sizes or positions that the
        // unfinished pop had changed.
        for (int i = 0; i < 5; i++) Assert.Equal(spawn.position.Y + i, spawn.GetChild(i).position.Y, 4);
    }
}
