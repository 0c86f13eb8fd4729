using System.Diagnostics;

namespace Shopfloor.Bench;

/// <summary>
/// Times a frame step: warms it up, then takes the median of several batches so one slow batch does
/// not skew the figure. Allocations are counted over every thread, as a step may share its work out
/// to worker threads. <paramref name="betweenBatches"/> runs before each batch, outside the timing
/// and the allocation count, to set the scene back to what is being measured.
/// </summary>
public static class FrameTimer
{
    public const double FrameBudgetMicroseconds = 1_000_000.0 / 60.0;

    public static (double MicrosecondsPerFrame, double BytesPerFrame) Measure(Action step, int warmupFrames = 600, int batches = 7, int framesPerBatch = 600, Action? betweenBatches = null)
    {
        for (int i = 0; i < warmupFrames; i++) step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // What the second collection found for the finalizer thread is run now, not in the first batch,
        // where its allocations would count as the step's.
        GC.WaitForPendingFinalizers();

        var perBatch = new double[batches];
        long allocated = 0;
        for (int b = 0; b < batches; b++)
        {
            betweenBatches?.Invoke();
            long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < framesPerBatch; i++) step();
            perBatch[b] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / framesPerBatch;
            allocated += GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        }
        Array.Sort(perBatch);
        return (perBatch[batches / 2], (double)allocated / (batches * framesPerBatch));
    }
}
