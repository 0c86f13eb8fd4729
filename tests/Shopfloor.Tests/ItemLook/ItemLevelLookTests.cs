using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.Storage;
using Shopfloor.Tests.Boot;
using Shopfloor.Tests.Floor;

namespace Shopfloor.Tests.ItemLook;

public class ItemLevelLookTests
{
    /// <summary>A day-2 save (so the store opens in construction) with one item at row 10, column 10.</summary>
    internal static InMemoryKeyValueStore SaveWith(int type, int level) =>
        new SaveRecord { Day = 2, MergeHintDone = true, Layout = FloorStore.Layout((10, 10, (Item.ItemType)type, level)) }.WriteTo();

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    public void A_tall_shelf_is_picked_up_by_a_press_near_its_top(int level)
    {
        using var host = GameHost.StartInMain(SaveWith(1, level));
        Assert.True(host.StepUntil(() => Game.Instance?.state == Game.State.Construction, 30));
        var item = Item.ItemList!.Single();
        var top = item.transform.position + new Vector3(0.5f, item.shelfSpawn!.position.Y + level - 0.15f, 0.5f);
        host.PressAtWorld(top);
        host.Step();
        Assert.Equal(Game.State.Dragging, Game.Instance!.state);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(2, 6)]
    [InlineData(3, 4)]
    public void Staff_posts_and_counters_wear_their_levels_colour(int type, int level)
    {
        using var host = GameHost.StartInMain(SaveWith(type, level));
        // The cells make their items in their first frame; the items join the list in their own.
        Assert.True(host.StepUntil(() => Item.ItemList?.Count == 1, 5));
        var item = Item.ItemList!.Single();
        var coloured = type == 2 ? item.staffBase : item.cashierBase;
        Assert.Same(item.materials[level - 1], coloured!.GetComponent<MeshRenderer>()!.material);
    }
}
