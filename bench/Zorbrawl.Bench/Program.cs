using System.Diagnostics;
using Zorbrawl.Bench;
using Zorbrawl.Engine;

const string Usage = "usage: dotnet run --project bench/Zorbrawl.Bench -c Release -- headless|windowed|all [--no-msaa] | shot FILE.png";
const int Warmup = 120, Measured = 600;

var mode = args.Length > 0 ? args[0] : "";
bool msaa = !args.Contains("--no-msaa");
switch (mode)
{
    case "headless": return Headless();
    case "windowed": return Windowed();
    case "all": { int a = Headless(); int b = Windowed(); return a != 0 ? a : b; }
    case "shot" when args.Length > 1: return VisualCheck.Run(args[1]);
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
    // Rounds alternate the bare loop and the engine in one window; the best round of each is kept,
    // since a shared machine and a software rasteriser make single runs noisy.
    const int Rounds = 3, Warm = 60;
    var options = new WindowOptions { FpsCap = 0, Msaa = msaa, Title = "Zorbrawl bench" };
    var sw = new Stopwatch();
    var engineFps = new List<double>();
    var bareFps = new List<double>();
    BareLoop? bare = null;
    var host = new WindowHost(options, device =>
    {
        bare = new BareLoop(BenchScene.SpriteCount, BenchScene.HasUi ? BenchScene.TextCount : 0);
        bareFps.Add(bare.Measure(WarmupOnce(), Measured));
        var engine = new Zorbrawl.Engine.Engine(new EngineOptions { Graphics = device, Seed = 1, Logger = new Logger { MinimumLevel = LogLevel.Warning } });
        BenchScene.Build(BenchScene.MakeTextures());
        return engine;
    });
    host.FrameEnded = n =>
    {
        int k = n % (Warm + Measured);
        if (k == Warm) sw.Restart();
        if (k != 0) return;
        engineFps.Add(Measured / sw.Elapsed.TotalSeconds);
        if (n < Rounds * (Warm + Measured)) bareFps.Add(bare!.Measure(Warm, Measured));
    };
    int code = host.Run(Rounds * (Warm + Measured));
    bare?.Dispose();
    if (code != 0) return code;
    double e = engineFps.Max(), b = bareFps.Max();
    Console.WriteLine($"windowed ({(msaa ? "MSAA 4x" : "no MSAA")}, best of {Rounds}): engine {e:0} fps, bare raylib loop {b:0} fps: {100 * e / b:0}% (target >= 80%)");
    Console.WriteLine($"  rounds: engine {string.Join(" ", engineFps.Select(x => x.ToString("0")))}; bare {string.Join(" ", bareFps.Select(x => x.ToString("0")))}");
    return 0;
}

// The first bare round also warms the window and the rasteriser up.
static int WarmupOnce() => Warmup;
