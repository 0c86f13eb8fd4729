using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.Storage;
using Shopfloor.Tests.Boot;

namespace Shopfloor.Tests.ItemLook;

public class ItemLevelLookTests
{
    /// <summary>A day-2 save (so the store opens in construction) with one item at row 10, column 10.</summary>
    private static InMemoryKeyValueStore SaveWith(int type, int level)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(GameData.DayKey, 2);
        store.SetInt(GameData.DisableMergeHintKey, 1);
        var pairs = Enumerable.Repeat("0,0,", 400).ToArray();
        pairs[210] = $"{type},{level},";
        store.SetString(GameData.ItemSlotLayoutKey, string.Concat(pairs));
        return store;
    }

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
