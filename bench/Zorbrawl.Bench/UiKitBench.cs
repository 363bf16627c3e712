using System.Diagnostics;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Bench;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Review;
using Zorbrawl.Game;

/// <summary>
/// The kit's review scene on the headless host, in steady states: the focus ring shown and pulsing with
/// the mouse hovering a button, then the pause pop-up open over it (a spinner and a wiggle run in both).
/// Reports µs per frame and bytes allocated per frame for each, after warm-up.
/// </summary>
public static class UiKitBench
{
    public static string Run(int frames = 600)
    {
        StaticState.ResetAll();
        var script = new ScriptedInputSource();
        using var host = new HeadlessHost(input: script, prefs: new MemoryPrefsStore());
        var engine = host.Engine;
        GameApp.Boot(engine, new LaunchOptions { Scene = UiKitScene.SceneName });
        host.Frames(60);
        script.Press(Key.Right); host.Frame();
        script.Release(Key.Right); host.Frame();
        script.MouseMove(new Vector2(760, 190)); // over a round button
        var device = engine.Render.Device;
        string Measure(string what)
        {
            for (int i = 0; i < 120; i++) { host.Frame(); CanvasDrawing.DrawAll(engine, device); }
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) { host.Frame(); CanvasDrawing.DrawAll(engine, device); }
            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return $"uikit {what}: {watch.Elapsed.TotalMicroseconds / frames:0.0} µs per frame, {bytes / (double)frames:0.#} bytes allocated per frame over {frames} frames";
        }
        var idle = Measure("focus ring and hover");
        script.Press(Key.P); host.Frame();
        script.Release(Key.P);
        var open = Measure("pause pop-up open");
        GameApp.Shutdown();
        return idle + "\n" + open;
    }
}
