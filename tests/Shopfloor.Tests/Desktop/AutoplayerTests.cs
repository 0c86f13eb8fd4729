using Shopfloor.Desktop;
using Shopfloor.Platform.Core;
using Shopfloor.Tests.Boot;

namespace Shopfloor.Tests.Desktop;

public class AutoplayerTests
{
    [Fact]
    public void A_resting_staff_member_with_a_shelf_to_fill_is_tapped_into_work_instead_of_waiting_for_its_next_think()
    {
        using var host = GameHost.Boot(new SaveRecord { Day = 3, HintDone = true, MergeHintDone = true }, seed: 4);
        var player = new Autoplayer(host, decides: true, onResults: () => { });

        // Left alone, a level-2 staff member rests 300 frames and more between jobs; tapped, it takes the
        // job as soon as it can be seen clear of the customers around it.
        int playFrames = 0, streak = 0, longest = 0;
        while (playFrames < 4000)
        {
            player.BeforeFrame();
            host.Step();
            if (Game.Instance is not { state: Game.State.Play }) continue;
            playFrames++;
            streak = RestsWhileAShelfWaits() ? streak + 1 : 0;
            longest = Math.Max(longest, streak);
        }
        Assert.InRange(longest, 1, 150);
    }

    private static bool RestsWhileAShelfWaits()
    {
        if (Item.FnStaffGetEmptyShelf() == null || Autoplayer.StorageBoxes() == 0) return false;
        foreach (var item in Item.ItemList!)
            if (item.staffMan is { IsOwnFrontCashier: false } man && man.FnIsSleep()) return true;
        return false;
    }
}
