using System.Diagnostics;
using Zorbrawl.Engine;

namespace Zorbrawl.Bench;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round;

/// <summary>
/// The "Round" scene during combat, bot against bot: headless µs and bytes per frame after warm-up,
/// and windowed uncapped fps beside the bare raylib loop drawing as many quads and texts.
/// </summary>
internal static class RoundBench
{
    public const int Warmup = 240, Measured = 1200;

    /// <summary>
    /// Sets up a bot-against-bot match and opens the round; <paramref name="fresh"/> first resets the game's
    /// static state (which drops the kit's textures, so they are uploaded again) and registers the round and its neighbours.
    /// </summary>
    private static void OpenRound(Zorbrawl.Engine.GameEngine engine, bool fresh = true)
    {
        if (fresh)
        {
            StaticState.ResetAll();
            new Settings().OnEnable();
            // The game's own sounds and voices, as the launcher sets them up, so the commentator's lines play.
            AudioLibrary.LoadShipped();
            engine.Scenes.Register(GameManager.SceneRound, new RoundScene().Build);
            foreach (var name in new[] { GameManager.SceneThumbSelection, GameManager.SceneTournamentPositions })
                engine.Scenes.Register(name, static () => { });
        }
        var match = GameManager.Match;
        match.PlayerLeft = new Player { is_bot = true };
        match.PlayerRight = new Player { is_bot = true };
        match.mode = ZorGameMode.Classic;
        match.results = new List<RoundResult>();
        engine.Scenes.LoadNow(GameManager.SceneRound);
        if (fresh) AudioPlayer.CreateInstance();
    }

    private static bool InCombat => (GameManager.current_screen as ScreenRound)?.CurrentState is RSCombat;

    public static int Headless()
    {
        using var host = new HeadlessHost(seed: 1, logger: new Logger { WriteToConsole = false, MinimumLevel = LogLevel.Error });
        OpenRound(host.Engine);
        if (!host.RunUntil(() => InCombat, 600)) { Console.Error.WriteLine("round: combat never began"); return 1; }
        // Warm up at the game's own pace, so the JIT has tiered up as it would in play.
        for (int i = 0; i < Warmup; i++) { host.Frame(); Thread.Sleep(4); }
        var sw = new Stopwatch();
        // Combat only: a KO ends the run early, and its frame is not counted (it is measured on its own below).
        int n = 0;
        long bytes = 0;
        while (n < Measured)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            host.Frame();
            sw.Stop();
            if (!InCombat) break;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            n++;
        }
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / Math.Max(1, n);
        Console.WriteLine($"round headless: {host.Engine.Render.RenderersDrawn} drawn/frame, {us:0.0} us/frame (target <= 20 us), {(double)bytes / Math.Max(1, n):0.#} B/frame over {n} frames of combat{(n < Measured ? " (to the KO)" : "")} (target 0 B)");
        if (!InCombat && !host.RunUntil(() => InCombat, 1200)) { Console.Error.WriteLine("round: the next round's fight never began"); return 1; }
        // Overdraw (pixels filled per frame over the window's area, the clear not counted) is measured
        // over a whole match at the end; here, on request, one frame of combat is listed draw by draw.
        if (Breakdown && host.Engine.Render.Device is NullGraphicsDevice device) Coverage(host, device, breakdown: "a frame of combat");
        // Frame by frame: which frames allocated at all (a pin, a fall), so a stray allocation is found.
        return AllocationsByFrame(host);
    }

    /// <summary>
    /// Re-enters the round as a rematch does (same process, static state kept): the bytes building the scene
    /// and its first frames took, then every frame of combat to the KO that allocated, each with its reason
    /// where the bench can tell it, and the KO's own frame apart (the fight hands over to the result there).
    /// </summary>
    private static int AllocationsByFrame(HeadlessHost host)
    {
        long enter0 = GC.GetAllocatedBytesForCurrentThread();
        OpenRound(host.Engine, fresh: false);
        long enter = GC.GetAllocatedBytesForCurrentThread() - enter0;
        long ready0 = GC.GetAllocatedBytesForCurrentThread();
        if (!host.RunUntil(() => InCombat, 600)) { Console.Error.WriteLine("round: combat never began"); return 1; }
        long ready = GC.GetAllocatedBytesForCurrentThread() - ready0;
        int frames = 0, allocating = 0; long total = 0, worst = 0, ko = -1;
        var which = new List<string>();
        while (frames < MaxCombatFrames)
        {
            var music = MusicClip();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (!InCombat) { ko = b; break; }
            frames++;
            if (b <= 0) continue;
            allocating++; total += b; worst = Math.Max(worst, b);
            which.Add($"{frames}: {b} B{(ReferenceEquals(music, MusicClip()) ? "" : ", a music track began")}");
        }
        string list = which.Count == 0 ? "" : $" ({string.Join("; ", which)})";
        Console.WriteLine($"round allocations: {allocating} of {frames} combat frames allocated{list}, {total} B in all, worst frame {worst} B (target 0)");
        if (ko >= 0) Console.WriteLine($"round KO: the frame that ended the fight allocated {ko} B (the result phase, its routines and the round's record begin there)");
        else Console.WriteLine($"round KO: none within {MaxCombatFrames} frames");
        Console.WriteLine($"round entering again (a rematch): {enter / 1024.0:0.#} KiB building the scene, {ready / 1024.0:0.#} KiB in its frames up to the fight");
        return host.Engine.Render.Device is NullGraphicsDevice device ? OverdrawByPhase(host, device) : 0;
    }

    /// <summary>Set ZORBRAWL_BENCH_OVERDRAW=1 to list every draw of the measured frames with the area it filled.</summary>
    private static bool Breakdown => Environment.GetEnvironmentVariable("ZORBRAWL_BENCH_OVERDRAW") == "1";

    /// <summary>Runs one frame measuring what it filled: window areas and draw calls; <paramref name="breakdown"/> lists its draws under that title.</summary>
    private static (double Areas, int Calls, double Wasted) Coverage(HeadlessHost host, NullGraphicsDevice device, string? breakdown = null, List<(string What, double Area)>? draws = null)
    {
        double window = (double)device.Width * device.Height, wasted = 0;
        var byDraw = draws ?? (breakdown != null ? new List<(string What, double Area)>() : null);
        byDraw?.Clear();
        device.CoverageByDraw = (t, m, v, px) =>
        {
            bool invisible = Invisible(m, v);
            if (invisible) wasted += px;
            byDraw?.Add(($"{t?.Name ?? "-"} / {m?.name ?? "-"}{(invisible ? " (shows nothing: alpha 0)" : "")}", px / window));
        };
        device.MeasureCoverage = true;
        host.Frame();
        device.MeasureCoverage = false;
        device.CoverageByDraw = null;
        if (byDraw != null && breakdown != null)
        {
            Console.WriteLine($"  {breakdown}: {device.PixelsCovered / window:0.000} window areas in {device.DrawCalls} draws");
            foreach (var (what, area) in byDraw) Console.WriteLine($"    {area,6:0.000}  {what}");
        }
        return (device.PixelsCovered / window, device.DrawCalls, wasted / window);
    }

    /// <summary>A draw whose every vertex, or whose fade, has alpha 0: filled, yet it shows nothing.</summary>
    private static bool Invisible(Material? m, ReadOnlySpan<Vertex2D> vertices)
    {
        if (m != null && m.HasFloat(Zorbrawl.Game.Presentation.Shine.AlphaParameter) && m.GetFloat(Zorbrawl.Game.Presentation.Shine.AlphaParameter) <= 0f) return true;
        foreach (var v in vertices) if (v.Color.a > 0f) return false;
        return true;
    }

    /// <summary>
    /// Overdraw through a whole match, bot against bot: every frame of each phase (ready, combat, paused a
    /// moment, KO and result, the transitions, the match end) measured, so no phase hides a full-screen draw.
    /// </summary>
    private static int OverdrawByPhase(HeadlessHost host, NullGraphicsDevice device)
    {
        OpenRound(host.Engine, fresh: false);
        var worst = new Dictionary<string, (double Max, double Sum, int Frames, int At)>();
        var wastedBy = new Dictionary<string, double>();
        // Draw name → phase → window areas summed over the phase's frames.
        var byDrawAndPhase = new Dictionary<string, Dictionary<string, double>>();
        var draws = Breakdown ? new List<(string What, double Area)>() : null;
        int frame = 0, pausedAt = -1, endAt = -1;
        const int Limit = 60 * 60 * 4;
        for (; frame < Limit; frame++)
        {
            var screen = GameManager.current_screen as ScreenRound;
            if (screen != null && pausedAt < 0 && screen.CurrentState is RSCombat) { screen.PauseGame(); pausedAt = frame; }
            if (screen != null && pausedAt >= 0 && frame == pausedAt + 90) screen.ResumeGame();
            if (screen is { IsMatchEnd: true } && endAt < 0) endAt = frame;
            if (endAt >= 0 && frame > endAt + 180) break;
            string phase = screen == null ? "between rounds" : screen.IsMatchEnd ? "match end" : screen.IsPaused ? "paused" : screen.CurrentState switch
            {
                RSReady => "ready", RSCombat => "combat", RSResult => "KO and result", null => "opening", _ => screen.CurrentState.GetType().Name,
            };
            var (areas, _, wasted) = Coverage(host, device, draws: draws);
            wastedBy[phase] = wastedBy.GetValueOrDefault(phase) + wasted;
            var w = worst.TryGetValue(phase, out var v) ? v : (0, 0, 0, 0);
            if (draws != null)
                foreach (var (what, area) in draws)
                {
                    if (!byDrawAndPhase.TryGetValue(what, out var row)) byDrawAndPhase[what] = row = new();
                    row[phase] = row.GetValueOrDefault(phase) + area;
                }
            worst[phase] = (Math.Max(w.Max, areas), w.Sum + areas, w.Frames + 1, areas > w.Max ? frame : w.At);
        }
        if (endAt < 0) { Console.Error.WriteLine("round overdraw by phase: the match never ended"); return 1; }
        if (worst.TryGetValue("combat", out var fight))
            Console.WriteLine($"round overdraw: {fight.Sum / fight.Frames:0.00} window areas per frame over the {fight.Frames} frames of combat of a whole match (worst {fight.Max:0.00}) (target <= 1.5)");
        Console.WriteLine("round overdraw by phase (window areas per frame; target <= 1.5):");
        foreach (var (phase, w) in worst)
            Console.WriteLine($"  {phase,-15} {w.Frames,5} frames  mean {w.Sum / w.Frames:0.00}  worst {w.Max:0.00}, of which showing nothing {wastedBy[phase] / w.Frames:0.000} a frame{(w.Sum / w.Frames > 1.5 ? "  (mean over the target)" : "")}");
        if (byDrawAndPhase.Count == 0) return 0;
        // What fills the window, draw by draw: mean window areas a frame in each phase.
        var phases = worst.Keys.ToList();
        Console.WriteLine($"  {"draw (texture / material)",-58}" + string.Concat(phases.Select(p => $"{p,15}")));
        foreach (var (what, row) in byDrawAndPhase.OrderByDescending(kv => kv.Value.Values.Sum()))
            Console.WriteLine($"  {what,-58}" + string.Concat(phases.Select(p => $"{row.GetValueOrDefault(p) / worst[p].Frames,15:0.000}")));
        return 0;
    }

    // Bot against bot, a round lasts about half a minute.
    private const int MaxCombatFrames = 60 * 120;

    private static AudioClip? MusicClip()
    {
        var loops = AudioPlayer.BusyLoopVoices;
        return loops.Count > 0 ? loops[0].clip : null;
    }

    public static int Windowed(bool msaa)
    {
        if (!WindowHost.HasDisplay()) { Console.Error.WriteLine(WindowHost.NoDisplayMessage); return WindowHost.NoDisplayExitCode; }
        var options = new WindowOptions { Width = 1280, Height = 720, FpsCap = 0, Msaa = msaa, Title = "Zorbrawl round bench" };
        var sw = new Stopwatch();
        Zorbrawl.Engine.GameEngine? engine = null;
        DrawRecorder? recorder = null;
        int combatFrame = -1, drawn = 0;
        double engineFps = 0, replayFps = 0;
        var host = new WindowHost(options, device =>
        {
            recorder = new DrawRecorder(device);
            engine = new Zorbrawl.Engine.GameEngine(new EngineOptions { Graphics = recorder, Seed = 1, Logger = new Logger { MinimumLevel = LogLevel.Warning } });
            OpenRound(engine);
            return engine;
        });
        int limit = 2400 + Warmup + Measured;
        host.FrameEnded = n =>
        {
            if (combatFrame < 0 && InCombat) combatFrame = n;
            if (combatFrame >= 0 && n == combatFrame + Warmup) sw.Restart();
            if (combatFrame >= 0 && n == combatFrame + Warmup + Measured - 1) recorder!.RecordNextFrame = true;
            if (combatFrame >= 0 && n == combatFrame + Warmup + Measured)
            {
                sw.Stop();
                engineFps = Measured / sw.Elapsed.TotalSeconds;
                drawn = engine!.Render.RenderersDrawn;
                // The baseline: the same window replaying the round's own last frame (its textures,
                // shaders and uniforms) through the device, with none of the engine's work.
                for (int i = 0; i < Warmup / 4; i++) ReplayFrame(recorder!);
                sw.Restart();
                for (int i = 0; i < Measured; i++) ReplayFrame(recorder!);
                sw.Stop();
                replayFps = Measured / sw.Elapsed.TotalSeconds;
                engine.RequestQuit();
            }
        };
        int code = host.Run(limit);
        if (code != 0) return code;
        if (combatFrame < 0 || drawn == 0 || replayFps == 0) { Console.Error.WriteLine("round windowed: combat never began"); return 1; }
        Console.WriteLine($"round windowed 1280x720 ({(msaa ? "MSAA 4x" : "no MSAA")}): engine {engineFps:0} fps ({drawn} drawn/frame, {recorder!.RecordedCalls} draw calls), bare replay of the same calls {replayFps:0} fps: {engineFps / replayFps:0.00}x (target >= 0.9x)");
        return 0;
    }

    private static void ReplayFrame(DrawRecorder recorder)
    {
        Raylib_cs.Raylib.BeginDrawing();
        recorder.Replay();
        Raylib_cs.Raylib.EndDrawing();
    }
}
