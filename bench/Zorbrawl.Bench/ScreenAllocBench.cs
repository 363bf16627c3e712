using Zorbrawl.Engine;
using Zorbrawl.Game;

namespace Zorbrawl.Bench;

/// <summary>Bytes each screen allocates per frame once it has settled, on the headless host (garbage is what makes a window's heap grow between collections).</summary>
internal static class ScreenAllocBench
{
    public static int Run(int settle = 240, int measured = 240)
    {
        foreach (var name in GameManager.SceneNames)
        {
            StaticState.ResetAll();
            using var host = new HeadlessHost(seed: 7, prefs: new MemoryPrefsStore(), logger: new Logger { WriteToConsole = false, MinimumLevel = LogLevel.Error });
            GameApp.Boot(host.Engine, new LaunchOptions { Scene = name });
            host.Frames(settle);
            string at = host.Engine.Scenes.ActiveSceneName;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            host.Frames(measured);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            Console.WriteLine($"  {name,-20} {(double)bytes / measured,9:0} B/frame{(at != name ? $" (on {at})" : "")} (target 0)");
            GameApp.Shutdown();
        }
        return 0;
    }
}
