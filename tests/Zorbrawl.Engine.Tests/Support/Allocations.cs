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
    public static long Steady(Action work, int tries = 3) => BestOf(() =>
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }, tries);

    /// <summary>
    /// As <see cref="Steady(Action, int)"/> for work that counts its own bytes, such as a whole game whose set-up
    /// allocates and whose steady part is measured inside: the smallest count a run returns.
    /// </summary>
    public static long BestOf(Func<long> measuredRun, int tries = 3)
    {
        long best = long.MaxValue;
        for (int i = 0; i < tries && best > 0; i++) best = Math.Min(best, measuredRun());
        return best;
    }
}
