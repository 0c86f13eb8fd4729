using System.Diagnostics;
using Shopfloor.Platform.Audio;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Raylib;
using Shopfloor.Platform.Storage;

namespace Shopfloor.Bench;

/// <summary>
/// Frames drawn in a real 720 × 900 window with the frame cap lifted, one game step a frame: the
/// floor filled by the purchase rule with levels 1 to 4 in turn, the store open, and the same floor
/// with 300 customers walking. Needs a display (software GL under Xvfb is what the goals are set on).
/// </summary>
public static class RenderBench
{
    public const int CrowdPeople = 300;
    private const int WarmupFrames = 240;
    private const int MeasuredFrames = 900;

    public static void Run(Report report)
    {
        var floor = Measure(crowd: 0, Shot("full-floor.png"));
        Print(report, "full_floor", floor, "render.draws_full_floor", "render.alloc_bytes_per_frame");
        report.Figure("render.full_floor_items", floor.Items, "items");
        var crowd = Measure(CrowdPeople, Shot("crowd300.png"));
        Print(report, "crowd300", crowd, "render.draws_crowd300", "render.crowd300_alloc_bytes_per_frame");
    }

    private static void Print(Report report, string run, Result result, string drawsName, string allocName)
    {
        report.Figure($"render.{run}_fps", result.Fps, "fps");
        report.Figure($"render.{run}_frame_p95_ms", result.P95Ms, "ms");
        report.Figure(drawsName, result.Draws, "draws");
        report.Figure(allocName, result.BytesPerFrame, "bytes");
        report.Figure($"render.{run}_step_ms", result.StepMs, "ms");
        report.Figure($"render.{run}_draw_ms", result.DrawMs, "ms");
        report.Figure($"render.{run}_present_ms", result.PresentMs, "ms");
        report.Figure($"render.{run}_prepare_ms", result.PrepareMs, "ms");
    }

    private readonly record struct Result(double Fps, double P95Ms, double Draws, double BytesPerFrame, int Items,
        double StepMs, double DrawMs, double PresentMs, double PrepareMs);

    /// <summary>With SHOPFLOOR_RENDER_SHOTS set to a folder, each run leaves the frame it ended on there.</summary>
    private static string? Shot(string name) =>
        Environment.GetEnvironmentVariable("SHOPFLOOR_RENDER_SHOTS") is { Length: > 0 } folder ? Path.Combine(folder, name) : null;

    /// <summary>
    /// What the timed frames allocated goes to standard error with the collections they saw, and
    /// each frame in which the drawing thread allocated, so a rare allocation can be traced to its frame.
    /// </summary>
    private static void ReportAllocations(long all, long before, long[] after, int[] gcsAtStart, double seconds)
    {
        var gcs = string.Join('/', Enumerable.Range(0, 3).Select(g => GC.CollectionCount(g) - gcsAtStart[g]));
        Console.Error.WriteLine($"render: {all} bytes allocated in the timed frames, {after[^1] - before} of them on the drawing thread ({seconds:0.00} s, collections gen0/1/2 {gcs})");
        for (int i = 0; i < after.Length; i++)
        {
            long delta = after[i] - (i == 0 ? before : after[i - 1]);
            if (delta != 0) Console.Error.WriteLine($"render:   frame {i}: {delta} bytes");
        }
    }

    private static Result Measure(int crowd, string? screenshot)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(GameData.DayKey, 2);
        store.SetInt(GameData.DisableHintKey, 1);
        store.SetInt(GameData.DisableMergeHintKey, 1);
        var engine = new Engine(new EngineOptions
        {
            Seed = 3, Store = store, AudioOutput = new SilentAudioOutput(), ScreenWidth = 720, ScreenHeight = 900,
        });
        var host = new RaylibWindowHost();
        var frameMs = new double[MeasuredFrames];
        var allocatedAfter = new long[MeasuredFrames];
        var gcsAtStart = new int[3];
        int phase = 0, measured = 0, items = 0;
        long drawSum = 0, allocated = 0, allAtStart = 0, drawingAtStart = 0, frameStart = 0, measureStart = 0;
        double totalSeconds = 0, stepMs = 0, drawMs = 0, presentMs = 0, prepareMs = 0;

        int warm = 0;
        host.FrameDrawn += () =>
        {
            // Set up after the first frame the store is in construction: fill, level, open, people.
            if (phase == 0)
            {
                if (Game.Instance is not { state: Game.State.Construction }) return;
                SimBench.FillFloor();
                phase = 1;
                return;
            }
            if (phase == 1)
            {
                // New items join the item list on their first frame.
                int i = 0;
                foreach (var item in Item.ItemList!) item.ItemLevel = 1 + i++ % 4;
                items = i;
                Game.Instance!.FnStatePlay();
                phase = 2;
                return;
            }
            if (phase == 2 && ++warm == 3 && crowd > 0) SimBench.AddCustomers(crowd);
            if (phase == 2 && warm >= WarmupFrames)
            {
                phase = 3;
                allAtStart = GC.GetTotalAllocatedBytes(precise: true);
                drawingAtStart = GC.GetAllocatedBytesForCurrentThread();
                for (int g = 0; g < 3; g++) gcsAtStart[g] = GC.CollectionCount(g);
                measureStart = frameStart = Stopwatch.GetTimestamp();
                return;
            }
            if (phase != 3) return;
            long now = Stopwatch.GetTimestamp();
            allocatedAfter[measured] = GC.GetAllocatedBytesForCurrentThread();
            frameMs[measured++] = Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds;
            frameStart = now;
            drawSum += host.LastFrameDrawCalls;
            var parts = host.LastFrameTimes;
            stepMs += parts.StepMs;
            drawMs += parts.DrawMs;
            presentMs += parts.PresentMs;
            prepareMs += parts.PrepareMs;
            if (measured < MeasuredFrames) return;
            totalSeconds = Stopwatch.GetElapsedTime(measureStart, now).TotalSeconds;
            // Every thread counts: the drawing thread's workers fill batches too.
            allocated = GC.GetTotalAllocatedBytes(precise: true) - allAtStart;
            if (allocated != 0) ReportAllocations(allocated, drawingAtStart, allocatedAfter, gcsAtStart, totalSeconds);
            phase = 4;
            host.RequestClose();
        };
        try
        {
            GameRun.Begin(engine);
            int code = host.Run(engine, new WindowOptions { Width = 720, Height = 900, Resizable = false, Frames = int.MaxValue, Uncapped = true, ScreenshotPath = screenshot });
            if (code != 0 || phase != 4) throw new InvalidOperationException($"the render bench needs a display (exit {code}, phase {phase})");
        }
        finally
        {
            engine.Shutdown();
        }
        Array.Sort(frameMs);
        return new Result(
            MeasuredFrames / totalSeconds,
            frameMs[(int)(MeasuredFrames * 0.95)],
            (double)drawSum / MeasuredFrames,
            (double)allocated / MeasuredFrames,
            items,
            stepMs / MeasuredFrames, drawMs / MeasuredFrames, presentMs / MeasuredFrames, prepareMs / MeasuredFrames);
    }
}
