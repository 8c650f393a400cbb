namespace SmileClinic.Engine.Hosting;

/// <summary>
/// Measures what a steady frame allocates on this thread. The runtime itself now and then
/// allocates a little on the calling thread while code warms up (tiering, first-use lookups),
/// which says nothing about the frame; a real per-frame allocation shows in every round. So the
/// answer is the least any of several equal rounds allocated.
/// </summary>
public static class AllocationMeter
{
    public static long SteadyStateBytes(Action step, int steps, int warmupSteps = 60, int rounds = 3)
    {
        for (var i = 0; i < warmupSteps; i++) step();
        var least = long.MaxValue;
        for (var r = 0; r < rounds; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < steps; i++) step();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
