using Shopfloor.Platform.Audio;
using Shopfloor.Platform.Core;
using Shopfloor.Tests.Boot;

namespace Shopfloor.Tests.Customers;

using Game = Shopfloor.Game;

public class SteadyFrameTests
{
    [Fact]
    public void An_open_store_past_its_first_frames_allocates_nothing_while_customers_buy_pay_and_leave()
    {
        // Sounds go to a silent output: a recording one would grow its list as they play.
        using var host = GameHost.Boot(new SaveRecord { Day = 2, MergeHintDone = true, HintDone = true }, audio: new SilentAudioOutput());
        Assert.True(host.StepUntil(() => SceneManager.activeSceneName == GameScenes.Main && StoreDay.Game.state != Game.State.Null, 600),
            "the store never made its first state change");
        StoreDay.Spawner.enabled = false;
        StoreDay.Game.FnStatePlay();
        void Arrive(int count)
        {
            for (int i = 0; i < count; i++) StoreDay.NewCustomer(level: 1 + i % 3, point: i % StoreDay.Spawner.transform.childCount);
            // A new customer's first frames make its own things once; they belong to its arrival.
            host.Step(2);
        }
        Arrive(12);
        host.Step(600);
        Arrive(12);
        int served = StoreDay.Data.winHappy + StoreDay.Data.winSad;

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(900);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(StoreDay.Data.winHappy + StoreDay.Data.winSad > served, "nobody finished shopping in the measured frames");
        Assert.Equal(0, allocated);
    }
}
