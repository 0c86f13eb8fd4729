/*
 * Runs the real main scene from a small in-memory save, without the StaffStore fixture, and checks
 * what happens on a timetable. Start boots the host and returns once the game has left its Null
 * state, so the times in the tests count from there. At 60 frames to the second, the tests step to
 * just before and just after an event to pin down when it falls.
 */
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Storage;
using Shopfloor.Tests.Boot;

namespace Shopfloor.Tests.StaffWork;

using Game = Shopfloor.Game;

/// <summary>What the store does by itself when it opens, the bought delivery, and the hand that asks for the first tap.</summary>
public sealed class OpeningTests
{
    /// <summary>
    /// Day 1 opens the store by itself, while a later day begins in construction. The merge hint is
    /// marked as done in the save beforehand.
    /// </summary>
    private static HeadlessHost Start(int day, int coins = 0)
    {
        var save = new InMemoryKeyValueStore();
        save.SetInt(GameData.DayKey, day);
        save.SetInt(GameData.CoinKey, coins);
        save.SetInt(GameData.DisableMergeHintKey, 1);
        var host = GameHost.StartInMain(save);
        Assert.True(host.StepUntil(() => Game.Instance!.state != Game.State.Null, 60), "no first state change");
        return host;
    }

    private static int Boxes(int id) => StorageStack.StorageStacks[id]!.count;

    [Fact]
    public void Opening_sends_van_1_at_once_and_van_2_after_45_seconds()
    {
        using var host = Start(day: 1);
        Assert.Equal(Game.State.Play, Game.Instance!.state);

        // 0.1 s to set off, 3 s out, ten boxes within the next second.
        host.Step(60 * 4 + 10);
        Assert.Equal(10, Boxes(1));
        Assert.Equal(0, Boxes(2));
        // Van 2 sets off at 45.1 s and unloads from 48.1 s on.
        host.Step(60 * 43);
        // 250 frames and 43 s make about 47.2 s, just short of the unloading; three more seconds
        // pass it.
        Assert.Equal(0, Boxes(2));
        host.Step(60 * 3);
        Assert.Equal(10, Boxes(2));
        Assert.All(new[] { 0, 3, 4, 5 }, id => Assert.Equal(0, Boxes(id)));
    }

    /// <summary>
    /// A delivery costs 100 coins and brings ten boxes. In the last row the 60 boxes are the six
    /// vans' own loads, and the coins stay because no van is free.
    /// </summary>
    [Theory]
    [InlineData(99, false, 99, 0)]
    [InlineData(100, false, 0, 10)]
    [InlineData(100, true, 100, 60)]
    public void A_bought_delivery_is_paid_only_when_the_coins_suffice_and_its_van_sets_off(int coins, bool vansBusy, int coinsAfter, int boxesAfter)
    {
        using var host = Start(day: 2, coins);
        if (vansBusy)
            for (int i = 0; i < 6; i++) Assert.True(Van.FnAddUnload(i));

        Game.Instance!.FnAddStorage();
        // Five seconds cover the three-second drive and the unloading of the ten boxes.
        host.Step(60 * 5);

        Assert.Equal(coinsAfter, GameData.Instance!.Coin);
        Assert.Equal(boxesAfter, Enumerable.Range(0, 6).Sum(Boxes));
    }

    [Fact]
    public void The_wake_hand_shows_five_seconds_after_opening_and_goes_with_the_first_tap_on_the_resting_staff_member()
    {
        using var host = Start(day: 1);
        var hand = Game.Instance!.handTutor!;
        host.Step(60 * 4);
        Assert.False(hand.gameObject.activeSelf);
        host.Step(60 * 2);
        Assert.True(hand.gameObject.activeSelf);

        var staff = StaffStore.StaffAt(6, 12);
        // The point 0.8 above the feet lies on the body. Press and release get a frame each so
        // that both are seen.
        host.PressAtWorld(staff.transform.position + new System.Numerics.Vector3(0f, 0.8f, 0f));
        host.Step();
        host.Release();
        host.Step();

        Assert.False(hand.gameObject.activeSelf);
        Assert.True(GameData.Instance!.DisableHint);
        Assert.NotEqual(Man.AgentTaskType.StaffIdle, staff.AgentTask);
    }
}
