using System.Diagnostics;
using System.Numerics;
using Shopfloor.Desktop;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Storage;

namespace Shopfloor.Bench;

/// <summary>
/// Whole days without a window. The day speed-up is game time over wall time of the first day on the
/// default floor, played by the autoplayer on a save file, from the store's load to the next-day
/// button; the results wait for the save to be written, as they do in a headless run. The busy
/// store is a floor filled by the purchase rule until no cell takes anything more, open, with 1,000
/// people in it. People leave as they finish shopping, so before each timed batch
/// (outside the timing and the allocation count) new customers top the crowd back up to its number
/// and play their first two frames; during a batch of 150 frames it thins by a few percent. The
/// cost per person is the frame over the people present (the mean of the counts at each batch's
/// start and end), for crowds of 100, 1,000 and 2,000.
/// </summary>
public static class SimBench
{
    public const int People = 1000;
    private static readonly int[] Crowds = [100, People, 2000];
    private const int ArrivalFrames = 2;
    private const int DayRuns = 5;

    // The runtime swaps in a method's fast code only after it has run a while and nothing new has
    // been compiled for a moment, which takes seconds of wall time however quick a day is: the
    // warm-up is counted by the clock, not in days.
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(4);

    public static void Run(Report report)
    {
        var (cold, warm) = DaySpeedup();
        report.Figure("sim.day_speedup", warm, "ratio");
        report.Figure("sim.cold_day_speedup", cold, "ratio");
        foreach (int people in Crowds)
        {
            var busy = BusyStore(people);
            if (people == People)
            {
                report.Figure("sim.busy_step_us", busy.Us, "us");
                report.Figure("sim.alloc_bytes_per_frame", busy.Bytes, "bytes");
                report.Figure("sim.busy_people_least", busy.Least, "people");
                report.Figure("sim.busy_people_mean", busy.Mean, "people");
            }
            report.Figure($"sim.step_us_per_person_{people}", busy.Us / busy.Mean, "us");
            report.Figure($"sim.touching_pairs_per_person_{people}", busy.PairsPerPerson, "pairs");
        }
    }

    /// <summary>
    /// A timed busy store: the median frame, the bytes allocated per frame, the fewest and mean people
    /// present at the batches' starts and ends, and the pairs of bodies touching or nearly so per
    /// person at the batches' ends. The last shows how packed the floor is: the pushing apart costs
    /// by the pair, so a crowd packed tighter costs more per person.
    /// </summary>
    private readonly record struct Busy(double Us, double Bytes, int Least, double Mean, double PairsPerPerson);

    /// <summary>The first day the process plays, while its code is still being compiled, and the median of warm days.</summary>
    private static (double Cold, double Warm) DaySpeedup()
    {
        long start = Stopwatch.GetTimestamp();
        double cold = PlayFirstDay();
        while (Stopwatch.GetElapsedTime(start) < WarmUp) PlayFirstDay();
        var ratios = new double[DayRuns];
        for (int i = 0; i < DayRuns; i++) ratios[i] = PlayFirstDay();
        Array.Sort(ratios);
        return (cold, ratios[DayRuns / 2]);
    }

    private static double PlayFirstDay()
    {
        var folder = Directory.CreateTempSubdirectory("shopfloor-bench-");
        try
        {
            using var save = SqliteKeyValueStore.Open(folder.FullName);
            using var host = new HeadlessHost(new EngineOptions { Seed = 1, Store = save.Store, ScreenWidth = 720, ScreenHeight = 900 });
            GameRun.Begin(host.Engine);
            // As a headless run before it prints the day's line, the results wait for the save.
            var player = new Autoplayer(host, decides: true, onResults: () => host.Engine.Store.Flush());
            while (SceneManager.activeSceneName != GameScenes.Main)
            {
                player.BeforeFrame();
                host.Step();
            }
            int first = host.FrameCount;
            long start = Stopwatch.GetTimestamp();
            while (player.DaysEnded < 1)
            {
                player.BeforeFrame();
                host.Step();
            }
            double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            return (host.FrameCount - first) / (double)Time.FramesPerSecond / wall;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static Busy BusyStore(int people)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(GameData.DayKey, 2);
        store.SetInt(GameData.DisableHintKey, 1);
        store.SetInt(GameData.DisableMergeHintKey, 1);
        using var host = new HeadlessHost(new EngineOptions { Seed = 3, Store = store, ScreenWidth = 720, ScreenHeight = 900 });
        GameRun.Begin(host.Engine);
        host.StepUntil(() => Game.Instance is { state: Game.State.Construction }, 2000);
        FillFloor();
        host.Step();
        Game.Instance!.FnStatePlay();
        host.Step(2);
        int added = people - StaffCount();
        AddCustomers(added);
        host.Step();
        int least = int.MaxValue, counted = 0, ends = 0;
        long sum = 0;
        double pairsPerPerson = 0;
        void CountEnd()
        {
            int present = PeopleCount();
            Count(present);
            pairsPerPerson += (double)host.Engine.NavigationWorld.Crowd.PairCount / present;
            ends++;
        }
        void Count(int present)
        {
            least = Math.Min(least, present);
            sum += present;
            counted++;
        }
        void TopUp()
        {
            // Each batch but the first starts where the last one ended; the count there is its end.
            if (counted > 0) CountEnd();
            int missing = people - PeopleCount();
            if (missing > 0) AddCustomers(missing, first: added);
            added += Math.Max(0, missing);
            // A new customer's first frames make its own things once; they belong to its arrival.
            if (missing > 0) host.Step(ArrivalFrames);
            Count(PeopleCount());
        }
        var (us, bytes) = FrameTimer.Measure(host.Engine.Step, warmupFrames: 300, batches: 10, framesPerBatch: 150, betweenBatches: TopUp);
        CountEnd();
        return new Busy(us, bytes, least, (double)sum / counted, pairsPerPerson / ends);
    }

    /// <summary>Shelves, staff posts and counters in turn, each on the cell the purchase rule picks, until no kind finds one.</summary>
    internal static void FillFloor()
    {
        Item.ItemType[] kinds = [Item.ItemType.Shelf, Item.ItemType.Staff, Item.ItemType.Cashier];
        var full = new bool[kinds.Length];
        for (int k = 0; !full.All(f => f); k = (k + 1) % kinds.Length)
            if (!full[k]) full[k] = !Slot.FnSpawnItemRandomly(kinds[k]);
    }

    /// <summary>
    /// Customers on the free cells of the floor, a fixed scatter, under the spawner's parent. They are
    /// built from a template of their own, so the copies the scene keeps ready stay for the spawner's
    /// arrivals during the measured frames, as in a day's play. Customers added later go on with the
    /// scatter from the <paramref name="first"/>-th place.
    /// </summary>
    internal static void AddCustomers(int count, int first = 0)
    {
        var crowd = Entrance.CustomerTemplate();
        var free = new List<Vector3>();
        foreach (var slot in Slot.Slots!)
            if (slot is { Available: true }) free.Add(slot.transform.position + Item.CellCentreOffset);
        var spawner = SpawnCustomer.Instance!;
        var random = new Rng(17 + (ulong)first);
        for (int i = first; i < first + count; i++)
        {
            var at = free[i % free.Count] + new Vector3(random.NextFloat(-0.3f, 0.3f), 0f, random.NextFloat(-0.3f, 0.3f));
            crowd.Instantiate(at, Quaternion.Identity, spawner.customerCon).StuffLevel = 1 + i % 3;
        }
    }

    internal static int StaffCount() => Item.ItemList!.Count(i => i.Type == Item.ItemType.Staff);

    internal static int PeopleCount() => StaffCount() + SpawnCustomer.Instance!.customerCon!.childCount;
}
