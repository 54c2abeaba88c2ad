namespace TestSupport;

/// <summary>
/// Measures what a piece of per-frame work allocates once it runs steadily. The work runs in batches and
/// the smallest batch counts: an allocation made every frame shows in every batch, while a one-off made by
/// the runtime (a hot method recompiled in the background, a type loaded late on a busy machine) lands in
/// one batch only. The work can first run a number of frames hot, so that most of that recompiling is over.
/// </summary>
public static class Allocations
{
    public static long PerBatch(Action frame, int framesPerBatch = 20, int batches = 5, int warmUpFrames = 0)
    {
        for (int i = 0; i < warmUpFrames; i++) frame();
        long fewest = long.MaxValue;
        for (int b = 0; b < batches; b++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < framesPerBatch; i++) frame();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }

    /// <summary>What the work allocated on this thread, once.</summary>
    public static long Of(Action work)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
