namespace Zorbrawl.Engine.Tests.Support;

/// <summary>Bytes the calling thread allocates while running a piece of steady work.</summary>
public static class Allocations
{
    /// <summary>
    /// Runs <paramref name="work"/> up to <paramref name="tries"/> times and returns the smallest count of bytes
    /// this thread allocated in one run. Counting only this thread keeps other tests' work out; taking the
    /// best run keeps out the runtime's one-off work on this thread (compiling a hotter version of a method
    /// the first time it runs hot), while a real per-step allocation shows in every run.
    /// </summary>
    public static long Steady(Action work, int tries = 3)
    {
        long best = long.MaxValue;
        for (int i = 0; i < tries && best > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return best;
    }
}
