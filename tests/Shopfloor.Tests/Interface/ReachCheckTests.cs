/*
 * Checks the notice the store gives on opening when customers cannot reach a till. OpenStore boots
 * a saved floor layout in construction and clicks through to Play, and Notice then reads the text
 * on screen.
 */
using Shopfloor.Platform.Core;
using Shopfloor.Platform.UI;
using Shopfloor.Tests.Floor;

namespace Shopfloor.Tests.Interface;

public class ReachCheckTests
{
    /// <summary>
    /// The order matters: construction must settle before it can be finished, and the open button
    /// is clicked only once the Start state is reached.
    /// </summary>
    private static PlayerScene OpenStore(string layout)
    {
        var s = PlayerScene.Start(day: 2, coin: 0, save: store => store.SetString(GameData.ItemSlotLayoutKey, layout));
        Assert.Equal(Game.State.Construction, s.Game.state);
        s.Host.Step(Shopfloor.Desktop.Autoplayer.ConstructionSettleFrames);
        s.Click("BtnMoveDone");
        Assert.True(s.Host.StepUntil(() => s.Game.state == Game.State.Start, 120));
        s.Click("BtnOpen");
        Assert.True(s.Host.StepUntil(() => s.Game.state == Game.State.Play, 120));
        s.Host.Step();
        return s;
    }

    /// <summary>
    /// Gives null when no notice exists. Line breaks become spaces, so the expected text does not
    /// depend on wrapping.
    /// </summary>
    private static string? Notice(PlayerScene s) =>
        s.Host.Engine.Objects.FirstOrDefault(o => o.name == "NoticeText")?.GetComponent<UiText>()?.text.Replace('\n', ' ');

    [Fact]
    public void A_floor_customers_can_walk_opens_without_a_notice()
    {
        using var s = OpenStore(GameData.FnInitDefaultItemSlotLayoutString());
        Assert.Null(Notice(s));
    }

    [Fact]
    public void A_till_walled_in_by_shelves_is_named_when_the_store_opens()
    {
        // A shelf right beside the till stands where the till's line begins.
        var layout = FloorStore.Layout(
            (6, 11, Item.ItemType.Cashier, 2), (6, 10, Item.ItemType.Shelf, 1), (6, 12, Item.ItemType.Staff, 1), (9, 11, Item.ItemType.Shelf, 2));
        using var s = OpenStore(layout);
        var notice = Notice(s);
        Assert.NotNull(notice);
        // The notice counts from one: the till saved at row 6, column 11 is named as row 7, column
        // 12.
        Assert.Equal("Customers cannot reach the level-2 till (row 7, column 12) from the door: clear a way to it in construction.", notice);
    }
}
