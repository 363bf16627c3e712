namespace Zorbrawl.Engine;

/// <summary>
/// Hands the memory a scene's opening left behind back to the system, a few frames after the scene loads.
/// Both hosts do it: without it the collector keeps that memory committed for the rest of the run, as play
/// allocates nothing that would trigger another collection, and a long run of scene loads only grows.
/// </summary>
public static class HeapSettling
{
    /// <summary>Frames after a scene opens before its leftovers are collected: by then it has drawn and uploaded its pictures.</summary>
    public const int FramesAfterLoad = 3;

    /// <summary>
    /// A full, compacting collection that hands free memory back to the system. Opening a scene reads,
    /// paints and uploads its pictures, whose memory copies are garbage once uploaded. About 10 ms, spent
    /// while a scene opens (a frame that is long anyway).
    /// </summary>
    public static void Settle()
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // The device's freed copies and the driver's shader builds leave the C heap with free pages too.
        NativeHeap.Trim();
        if (Log.Current.MinimumLevel <= LogLevel.Debug)
            Log.Debug(FormattableString.Invariant($"Memory settled in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms: managed heap {GC.GetTotalMemory(false) / 1048576.0:0} MiB, process resident {Environment.WorkingSet / 1048576.0:0} MiB"));
    }
}
