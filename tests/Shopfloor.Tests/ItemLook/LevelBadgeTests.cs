/*
 * Checks that an item's level chip wears the right colour and number after loading and after a
 * change of level, and that a merged shelf lifts its chip over its new top tier. Each test boots a
 * game host from a written save and steps frames so the game can react. It then hands the item to
 * AssertChip, which picks out the chip's parts by their object names.
 */
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.Storage;
using Shopfloor.Tests.Boot;

namespace Shopfloor.Tests.ItemLook;

public class LevelBadgeTests
{
    /// <summary>
    /// The last row goes from 6 to 12, past the end of the palette, where the colour stays put but
    /// the number must still change.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3)]
    [InlineData(1, 4, 7)]
    [InlineData(2, 2, 5)]
    [InlineData(3, 6, 12)]
    public void The_showing_chip_carries_the_items_level_and_follows_a_change(int type, int level, int next)
    {
        using var host = GameHost.StartInMain(ItemLevelLookTests.SaveWith(type, level));
        Assert.True(host.StepUntil(() => Item.ItemList?.Count == 1, 5));
        var item = Item.ItemList!.Single();
        host.Step();
        AssertChip(item, level);

        item.ItemLevel = next;
        // The new level must reach the chip within this one frame.
        host.Step();
        AssertChip(item, next);
    }

    [Fact]
    public void A_shelf_merged_into_keeps_its_chip_and_top_board_over_its_new_top_tier_after_the_pop()
    {
        var save = new SaveRecord
        {
            Day = 2, MergeHintDone = true,
            Layout = Floor.FloorStore.Layout((10, 6, Item.ItemType.Shelf, 2), (10, 10, Item.ItemType.Shelf, 2)),
        }.WriteTo();
        using var host = GameHost.StartInMain(save);
        Assert.True(host.StepUntil(() => Game.Instance?.state == Game.State.Construction, 30));
        // The two saved shelves are told apart by their world X alone; Single throws if the layout
        // ever puts both, or neither, beyond -3.
        var dragged = Item.ItemList!.Single(i => i.transform.position.X < -3f);
        var standing = Item.ItemList!.Single(i => i != dragged);
        host.PressAtWorld(dragged.transform.position + new System.Numerics.Vector3(0.5f, dragged.shelfSpawn!.position.Y + 1.5f, 0.5f));
        host.Step();
        host.Move(host.WorldToScreen(standing.Centre));
        host.Step();
        host.Release();
        // Waits out the burst, cut to whole frames, with two more to spare, so that the chip and
        // board are measured at rest.
        host.Step((int)(MergePop.BurstSeconds * Platform.Core.Time.FramesPerSecond) + 2);

        Assert.Equal(3, standing.ItemLevel);
        AssertChip(standing, 3);
        var badge = standing.GetComponent<LevelBadge>()!;
        Assert.Equal(badge.shelfTopBase + 3 * ItemTemplate.TierHeight, badge.shelfTop!.localPosition.Y, 3);
    }

    private static void AssertChip(Item item, int level)
    {
        var chips = new List<MeshRenderer>();
        item.gameObject.GetComponentsInChildren(chips);
        var fill = Assert.Single(chips, r => r.gameObject.name == "BadgeFill");
        var number = Assert.Single(chips, r => r.gameObject.name == "BadgeNumber");
        // Past the sixth level the chip keeps the last colour, as the item does.
        Assert.Equal(LevelPalette.Colors[Math.Min(level, LevelPalette.Levels) - 1], fill.material!.color);
        // Compares by reference: the chip must use the very mesh that NumberFor hands out for this
        // level.
        Assert.Same(LevelBadge.NumberFor(level), number.mesh);
        // Digits stand out from the chip: bright ones on the dark levels, dark ones on the light.
        Assert.NotEqual(fill.material.color, number.material!.color);
        if (item.Type != Item.ItemType.Shelf) return;
        // A shelf's chip floats over its topmost tier, so a grown shelf does not swallow it.
        float top = item.shelfSpawn!.position.Y + level * ItemTemplate.TierHeight;
        // At level 3 the chip's middle must lie between three tier heights above the spawn point
        // and 0.6 over that.
        Assert.InRange(fill.transform.position.Y, top, top + 0.6f);
    }
}
