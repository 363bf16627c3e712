/*
 * Picks one benchmark by the first argument, and its outcome sets the exit code. The headless and
 * windowed ones are written here and use the same scene: Headless times engine frames in this
 * process, while Windowed starts this program again through Child, once per loop and round. Such a
 * child enters WindowedChild and prints an fps= line, which Child looks for in its output, so the
 * two must agree on its form.
 */
using System.Diagnostics;
using Zorbrawl.Bench;
using Zorbrawl.Engine;

const string Usage = "usage: dotnet run --project bench/Zorbrawl.Bench -c Release -- headless|windowed|all [--no-msaa] | shot FILE.png | ui | uikit | audio | config | rules | crosspromo | store | legacy | skins | startup-art | round [--headless] | fill | screens | rewards | online [SECONDS] | session [--runs N] [--game PATH/zorbrawl.dll] [--before PATH/zorbrawl.dll] | start [--runs N] [--game PATH/zorbrawl.dll] [--before PATH/zorbrawl.dll]";
const int Warmup = 120, Measured = 600;

var mode = args.Length > 0 ? args[0] : "";
bool msaa = !args.Contains("--no-msaa");
switch (mode)
{
    case "headless": return Headless();
    case "windowed": return Windowed();
    // Windowed runs even when Headless fails, and the first non-zero code is returned.
    case "all": { int a = Headless(); int b = Windowed(); return a != 0 ? a : b; }
    // Without a file name the guard fails and shot ends in the default branch, with the usage text
    // and exit code 1.
    case "shot" when args.Length > 1: return VisualCheck.Run(args[1]);
    case "ui": Console.WriteLine(UiBench.Run()); return 0;
    case "uikit": Console.WriteLine(UiKitBench.Run()); return 0;
    case "audio": Console.WriteLine(AudioPlayerBench.Run()); return 0;
    case "config": Console.WriteLine(ConfigReadBench.Run()); return 0;
    case "rules": return RulesBench.Run();
    case "crosspromo": Console.WriteLine(CrossPromoBench.Run()); return 0;
    case "store": Console.WriteLine(StoreBench.Run()); return 0;
    case "legacy": return LegacyImportBench.Run();
    case "skins": Console.WriteLine(SkinArtBench.Run()); return 0;
    case "startup-art": return StartupArtBench.Run();
    case "rewards": return RewardsBench.Run();
    case "online": return OnlineBench.Run(args);
    case "session": return SessionBench.Run(args);
    case "session-bare": return SessionBench.BareChild(args);
    case "start": return StartBench.Run(args);
    case "start-bare": return StartBench.BareChild();
    case "windowed-engine": return WindowedChild(engineLoop: true);
    case "windowed-bare": return WindowedChild(engineLoop: false);
    case "screens": return ScreensBench.Run(args.Length > 1 ? args[1] : null);
    case "fill": return FillBench.Run(msaa);
    case "round": { int a = RoundBench.Headless(); int b = args.Contains("--headless") ? 0 : RoundBench.Windowed(msaa); return a != 0 ? a : b; }
    // No argument exits with 0, an unknown mode with 1.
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
    // This counter covers only the calling thread, so allocations on other threads are not in the
    // figure.
    long bytes0 = GC.GetAllocatedBytesForCurrentThread();
    sw.Start();
    host.Frames(Measured);
    sw.Stop();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
    double us = sw.Elapsed.TotalMilliseconds * 1000.0 / Measured;
    // The target is only printed; missing it leaves the exit code at 0.
    Console.WriteLine($"headless: {BenchScene.SpriteCount} sprites, {host.Engine.Render.RenderersDrawn} drawn/frame: {us:0.0} us/frame, {(double)bytes / Measured:0.#} B/frame over {Measured} frames (target <= 20 us, 0 B)");
    return 0;
}

int Windowed()
{
    if (!WindowHost.HasDisplay()) { Console.Error.WriteLine(WindowHost.NoDisplayMessage); return WindowHost.NoDisplayExitCode; }
    // Each loop runs in a process of its own (a software rasteriser keeps state across windows of one
    // process), alternating, and the best round of each is kept: a shared machine makes single runs noisy.
    const int Rounds = 2;
    var engineFps = new List<double>();
    var bareFps = new List<double>();
    for (int r = 0; r < Rounds; r++)
    {
        // The bare loop goes first in each round, and a failed child ends the bench at once, since
        // there is nothing to compare.
        if (Child("windowed-bare") is not double b || Child("windowed-engine") is not double e) return 1;
        bareFps.Add(b); engineFps.Add(e);
    }
    // Each best is taken on its own, so the two may come from different rounds: engine 200 and 180
    // against bare 220 and 240 gives 200 / 240, or 83%.
    double be = engineFps.Max(), bb = bareFps.Max();
    Console.WriteLine($"windowed ({(msaa ? "MSAA 4x" : "no MSAA")}, best of {Rounds}): engine {be:0} fps, bare raylib loop {bb:0} fps: {100 * be / bb:0}% (target >= 80%)");
    Console.WriteLine($"  rounds: engine {string.Join(" ", engineFps.Select(x => x.ToString("0")))}; bare {string.Join(" ", bareFps.Select(x => x.ToString("0")))}");
    return 0;
}

// Runs this program in the given mode and returns the frame rate it printed, or null if no such
// line came.
double? Child(string which)
{
    var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
    // Under the dotnet host the child needs the bench's dll first; the apphost runs it directly.
    if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        psi.ArgumentList.Add(typeof(BenchScene).Assembly.Location);
    psi.ArgumentList.Add(which);
    if (!msaa) psi.ArgumentList.Add("--no-msaa");
    using var p = Process.Start(psi)!;
    // Read to the end before waiting: a child that fills the pipe would block on writing while
    // this side waited for its exit.
    string output = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    foreach (var line in output.Split('\n'))
        if (line.StartsWith("fps=") && double.TryParse(line[4..], System.Globalization.CultureInfo.InvariantCulture, out var fps)) return fps;
    Console.Error.WriteLine($"{which} run failed (exit {p.ExitCode}): {output.Trim()}");
    return null;
}

int WindowedChild(bool engineLoop)
{
    var options = new WindowOptions { FpsCap = 0, Msaa = msaa, Title = "Zorbrawl bench" };
    double fps;
    if (!engineLoop) fps = BareLoop.RunInOwnWindow(options, BenchScene.SpriteCount, BenchScene.HasUi ? BenchScene.TextCount : 0, Warmup, Measured);
    else
    {
        var sw = new Stopwatch();
        var host = new WindowHost(options, device =>
        {
            var engine = new Zorbrawl.Engine.GameEngine(new EngineOptions { Graphics = device, Seed = 1, Logger = new Logger { MinimumLevel = LogLevel.Warning } });
            BenchScene.Build(BenchScene.MakeTextures());
            return engine;
        });
        // Restarting the watch after the warm-up keeps loading and the first frames out of the
        // figure.
        host.FrameEnded = n => { if (n == Warmup) sw.Restart(); };
        int code = host.Run(Warmup + Measured);
        // No fps line is printed on this path, so Child in the parent reports a failed run.
        if (code != 0) return code;
        fps = Measured / sw.Elapsed.TotalSeconds;
    }
    // Child parses with the invariant culture, where a decimal comma would turn 59,9 into 599.
    Console.WriteLine(FormattableString.Invariant($"fps={fps:0.0}"));
    return 0;
}
