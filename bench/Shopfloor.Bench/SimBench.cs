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
/// button. The busy store is a floor filled by the purchase rule until no cell takes anything more,
/// open, with 1,000 people in it.
/// </summary>
public static class SimBench
{
    public const int People = 1000;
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
        var (us, bytes, before, after) = BusyStore();
        report.Figure("sim.busy_step_us", us, "us");
        report.Figure("sim.alloc_bytes_per_frame", bytes, "bytes");
        report.Figure("sim.busy_people_start", before, "people");
        report.Figure("sim.busy_people_end", after, "people");
    }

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
            var player = new Autoplayer(host, decides: true, onResults: () => { });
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

    private static (double Us, double Bytes, int Before, int After) BusyStore()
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
        AddCustomers(People - StaffCount());
        host.Step();
        int before = PeopleCount();
        var (us, bytes) = FrameTimer.Measure(host.Engine.Step, warmupFrames: 300, batches: 5, framesPerBatch: 300);
        return (us, bytes, before, PeopleCount());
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
    /// arrivals during the measured frames, as in a day's play.
    /// </summary>
    internal static void AddCustomers(int count)
    {
        var crowd = Entrance.CustomerTemplate();
        var free = new List<Vector3>();
        foreach (var slot in Slot.Slots!)
            if (slot is { Available: true }) free.Add(slot.transform.position + Item.CellCentreOffset);
        var spawner = SpawnCustomer.Instance!;
        var random = new Rng(17);
        for (int i = 0; i < count; i++)
        {
            var at = free[i % free.Count] + new Vector3(random.NextFloat(-0.3f, 0.3f), 0f, random.NextFloat(-0.3f, 0.3f));
            crowd.Instantiate(at, Quaternion.Identity, spawner.customerCon).StuffLevel = 1 + i % 3;
        }
    }

    internal static int StaffCount() => Item.ItemList!.Count(i => i.Type == Item.ItemType.Staff);

    internal static int PeopleCount() => StaffCount() + SpawnCustomer.Instance!.customerCon!.childCount;
}
