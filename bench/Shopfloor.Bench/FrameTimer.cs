using System.Diagnostics;

namespace Shopfloor.Bench;

/// <summary>Times a frame step: warms it up, then takes the median of several batches so one slow batch does not skew the figure.</summary>
public static class FrameTimer
{
    public const double FrameBudgetMicroseconds = 1_000_000.0 / 60.0;

    public static (double MicrosecondsPerFrame, double BytesPerFrame) Measure(Action step, int warmupFrames = 600, int batches = 7, int framesPerBatch = 600)
    {
        for (int i = 0; i < warmupFrames; i++) step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var perBatch = new double[batches];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int b = 0; b < batches; b++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < framesPerBatch; i++) step();
            perBatch[b] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / framesPerBatch;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(perBatch);
        return (perBatch[batches / 2], (double)allocated / (batches * framesPerBatch));
    }
}
