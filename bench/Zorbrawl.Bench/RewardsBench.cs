/*
 * Boots the rewards scene on a headless host and measures it in two states, printing both results
 * on one line. Run moves the scene from state to state by polling conditions frame by frame, and
 * hands each settled state to Measure. Both measurements share one host, so the second depends on
 * the pop-up from the first being gone.
 */
using System.Diagnostics;
using Zorbrawl.Engine;

namespace Zorbrawl.Bench;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Review;
using Zorbrawl.Game.Rewards;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;

/// <summary>
/// The rewards review screen on the headless host: µs and bytes per frame with a level-up pop-up's
/// celebration running (burst, sparkles, springing thumb), then with the pop-up closed and the bar's
/// bonus offer riding its preview beside the gift's countdown.
/// </summary>
internal static class RewardsBench
{
    public const int Warmup = 240, Measured = 1200;

    public static int Run()
    {
        StaticState.ResetAll();
        var prefs = new MemoryPrefsStore();
        // Stored before the scene loads, so that a level-up is already pending when it opens.
        prefs.SetInt(ExperienceManager.ExperienceKey, 1200);
        using var host = new HeadlessHost(seed: 1, prefs: prefs, logger: new Logger { WriteToConsole = false, MinimumLevel = LogLevel.Error });
        var engine = host.Engine;
        engine.Scenes.Register(RewardsScene.SceneName, new RewardsScene().Build);
        SkinCatalogue.Enable(engine);
        new Settings().OnEnable();
        ZorAdManager.Startup();
        engine.Scenes.LoadNow(RewardsScene.SceneName);
        // Finding the pop-up is not enough: its raycaster must be enabled too, within 600 frames.
        if (!host.RunUntil(() => GameObject.FindObjectOfType<UnlockThumb>() is { } p && p.raycaster!.enabled, 600))
        {
            Console.Error.WriteLine("rewards: the pending level opened no pop-up");
            return 1;
        }
        var popUp = GameObject.FindObjectOfType<UnlockThumb>()!;
        string shown = Measure(host, "pop-up celebration");

        popUp.Close();
        var bar = GameObject.FindObjectOfType<ExperienceBar>()!;
        // A leftover pop-up or a changed time scale would distort the second measurement.
        if (!host.RunUntil(() => popUp.IsDestroyed && Time.timeScale == 1f && ZorAdManager.IsVideoRewardLoaded(), 600))
        {
            Console.Error.WriteLine("rewards: the pop-up never closed or no video loaded");
            return 1;
        }
        var award = bar.AddExperience(ExperienceAwards.ForMenuBubble());
        host.RunUntil(() => award.IsDone, 600);
        string offer = Measure(host, "offer and countdown");
        Console.WriteLine("rewards: " + shown + "; " + offer);
        return 0;
    }

    private static string Measure(HeadlessHost host, string what)
    {
        // The sleeps add about a second of real time (240 × 4 ms), letting background JIT tiering
        // catch up.
        for (int i = 0; i < Warmup; i++) { host.Frame(); Thread.Sleep(4); }
        // Counts this thread's allocations only.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Frames(Measured);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        // The cast keeps fractions: 600 bytes over 1200 frames prints 0.5, not 0.
        return $"{what} {sw.Elapsed.TotalMicroseconds / Measured:0.0} µs and {(double)bytes / Measured:0.#} B per frame over {Measured} frames";
    }
}
