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
    public static long Steady(Action work, int tries = 3) => Steady(() => Count(work), tries);

    /// <summary>
    /// As <see cref="Steady(Action, int)"/> for work that needs fresh setup each time, or counts only part of
    /// what it does: each run returns the bytes it counted itself (with <see cref="Count"/>), and the smallest is kept.
    /// </summary>
    public static long Steady(Func<long> run, int tries = 3)
    {
        long best = long.MaxValue;
        for (int i = 0; i < tries && best > 0; i++) best = Math.Min(best, run());
        return best;
    }

    /// <summary>Bytes this thread allocates while running <paramref name="work"/> once.</summary>
    public static long Count(Action work)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
