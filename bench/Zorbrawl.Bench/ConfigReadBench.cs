/*
 * Loads the shipped configuration into a headless engine, times loops of three settings reads
 * after a warm-up, and reports nanoseconds per read and bytes allocated on this thread.
 */
using System.Diagnostics;
using Zorbrawl.Engine;

namespace Zorbrawl.Bench;

using Zorbrawl.Game.Config;

/// <summary>Cost of reading configuration variables from the shipped store: time per read and bytes allocated.</summary>
public static class ConfigReadBench
{
    public static string Run(int reads = 2_000_000)
    {
        StaticState.ResetAll();
        using var host = new HeadlessHost();
        ConfigData.LoadShipped(host.Engine.AssetsDirectory)?.OnEnable();
        var settings = new Settings();
        // Each value read is added here and printed at the end, so the JIT cannot drop the reads
        // as unused.
        float sink = 0;
        for (int i = 0; i < 10_000; i++) sink += settings.ai_clock_speed + settings.ExperiencePerLevel_conf + (settings.unlockWithAd ? 1 : 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < reads; i++) sink += settings.ai_clock_speed + settings.ExperiencePerLevel_conf + (settings.unlockWithAd ? 1 : 0);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        StaticState.ResetAll();
        // A pass makes three reads, so 2,000,000 passes count as 6,000,000.
        return $"config reads: {watch.Elapsed.TotalNanoseconds / (reads * 3.0):0.0} ns per read, {bytes} bytes allocated over {reads * 3} reads (sink {sink:0})";
    }
}
