using System.Diagnostics;
using Zorbrawl.Engine;
using Zorbrawl.Game;

namespace Zorbrawl.Bench;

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
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        // Combat only: a KO ends the run early (what follows it is measured on its own below).
        int n = 0;
        for (; n < Measured && InCombat; n++) host.Frame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / Math.Max(1, n);
        Console.WriteLine($"round headless: {host.Engine.Render.RenderersDrawn} drawn/frame, {us:0.0} us/frame (target <= 20 us), {(double)bytes / Math.Max(1, n):0.#} B/frame over {n} frames of combat{(n < Measured ? " (to the KO)" : "")} (target 0 B)");
        if (!InCombat && !host.RunUntil(() => InCombat, 1200)) { Console.Error.WriteLine("round: the next round's fight never began"); return 1; }
        // Overdraw: pixels filled per frame over the window's area (the clear not counted).
        if (host.Engine.Render.Device is NullGraphicsDevice device)
        {
            device.MeasureCoverage = true;
            host.Frame();
            device.MeasureCoverage = false;
            Console.WriteLine($"round overdraw: {device.PixelsCovered / (device.Width * device.Height):0.00} window areas per frame, {device.DrawCalls} draw calls (target <= 1.5)");
        }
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
