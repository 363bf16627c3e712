using System.Diagnostics;
using Zorbrawl.Bench;
using Zorbrawl.Engine;

const string Usage = "usage: dotnet run --project bench/Zorbrawl.Bench -c Release -- headless|windowed|all [--no-msaa] | shot FILE.png | skins | round [--headless]";
const int Warmup = 120, Measured = 600;

var mode = args.Length > 0 ? args[0] : "";
bool msaa = !args.Contains("--no-msaa");
switch (mode)
{
    case "headless": return Headless();
    case "windowed": return Windowed();
    case "all": { int a = Headless(); int b = Windowed(); return a != 0 ? a : b; }
    case "shot" when args.Length > 1: return VisualCheck.Run(args[1]);
    case "skins": Console.WriteLine(SkinArtBench.Run()); return 0;
    case "round": { int a = RoundBench.Headless(); int b = args.Contains("--headless") ? 0 : RoundBench.Windowed(msaa); return a != 0 ? a : b; }
    default: Console.WriteLine(Usage); return mode == "" ? 0 : 1;
}

int Headless()
{
    using var host = new HeadlessHost(seed: 1);
    var textures = BenchScene.MakeTextures();
    BenchScene.Build(textures);
    // Warm up at the game's own pace (60 fps), so the JIT has tiered up as it would in play.
    for (int i = 0; i < Warmup; i++) { host.Frame(); Thread.Sleep(16); }
    var sw = new Stopwatch();
    long bytes0 = GC.GetAllocatedBytesForCurrentThread();
    sw.Start();
    host.Frames(Measured);
    sw.Stop();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
    double us = sw.Elapsed.TotalMilliseconds * 1000.0 / Measured;
    Console.WriteLine($"headless: {BenchScene.SpriteCount} sprites, {host.Engine.Render.RenderersDrawn} drawn/frame: {us:0.0} us/frame, {(double)bytes / Measured:0.#} B/frame over {Measured} frames (target <= 20 us, 0 B)");
    return 0;
}

int Windowed()
{
    if (!WindowHost.HasDisplay()) { Console.Error.WriteLine(WindowHost.NoDisplayMessage); return WindowHost.NoDisplayExitCode; }
    var options = new WindowOptions { FpsCap = 0, Msaa = msaa, Title = "Zorbrawl bench" };
    var sw = new Stopwatch();
    var host = new WindowHost(options, device =>
    {
        var engine = new Zorbrawl.Engine.Engine(new EngineOptions { Graphics = device, Seed = 1, Logger = new Logger { MinimumLevel = LogLevel.Warning } });
        BenchScene.Build(BenchScene.MakeTextures());
        return engine;
    });
    host.FrameEnded = n => { if (n == Warmup) sw.Restart(); };
    int code = host.Run(Warmup + Measured);
    sw.Stop();
    if (code != 0) return code;
    double engineFps = Measured / sw.Elapsed.TotalSeconds;
    double bareFps = BareLoop.Run(options, Warmup, Measured, BenchScene.SpriteCount, BenchScene.HasUi ? BenchScene.TextCount : 0);
    Console.WriteLine($"windowed ({(msaa ? "MSAA 4x" : "no MSAA")}): engine {engineFps:0} fps, bare raylib loop {bareFps:0} fps: {100 * engineFps / bareFps:0}% (target >= 80%)");
    return 0;
}
