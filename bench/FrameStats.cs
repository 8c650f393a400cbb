/*
 * Turns a benchmark case into summary figures: Measure warms the case up, times each frame on its
 * own, then sorts the times to read off the percentiles.
 */
using System.Diagnostics;

namespace SmileClinic.Bench;

/// <summary>Per-frame CPU time (wall clock of the frame call) and bytes allocated over the measured frames.</summary>
public sealed record FrameStats(string Case, int Frames, double MedianMs, double P95Ms, double MaxMs, double BytesPerFrame)
{
    /// <summary>
    /// Needs at least one measured frame, since the maximum is read from the last sorted entry.
    /// </summary>
    public static FrameStats Measure(IBenchCase bench, int warmup, int frames)
    {
        for (var i = 0; i < warmup; i++) bench.RunFrame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var times = new double[frames];
        var ticksToMs = 1000.0 / Stopwatch.Frequency;
        // Read after the times array is made, so that array is not charged to the frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            bench.RunFrame();
            times[i] = (Stopwatch.GetTimestamp() - start) * ticksToMs;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Array.Sort(times);
        return new FrameStats(bench.Name, frames, Percentile(times, 0.5), Percentile(times, 0.95), times[^1], (double)allocated / frames);
    }

    private static double Percentile(double[] sorted, double q)
    {
        // Nearest rank, without interpolation: the median of 5 values is index 2, of 4 values
        // index 1.
        var index = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
