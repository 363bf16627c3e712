using Zorbrawl.Engine;

namespace Zorbrawl.Bench;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Flappy;
using Zorbrawl.Game;

/// <summary>
/// The other screens' steady states, booted as the launcher boots them: after a warm-up, the frames of
/// idling or of the screen's own play (flaps, gallery steps) that allocated on the game's thread.
/// </summary>
internal static class ScreensBench
{
    public const int Warmup = 900, Measured = 1200;

    private sealed record Case(string Label, string Scene, Action<ScriptedInputSource, int>? Drive = null);

    private static bool flapHeld;

    private static readonly Case[] Cases =
    {
        new("menu idle", GameManager.SceneMainMenu),
        new("selection idle", GameManager.SceneThumbSelection),
        // A player who flaps whenever the bird sinks below the next gap's middle, so it flies on through the pipes.
        new("flappy playing", GameManager.SceneFlappy, FlyThroughGaps),
        // One thumb further every 40 frames, wrapping round the carousel.
        new("gallery scrolling", GameManager.SceneGallery, (input, frame) => Tap(input, frame, 40, Key.Right)),
        new("tournament standings", GameManager.SceneTournamentPositions),
    };

    private static void FlyThroughGaps(ScriptedInputSource input, int frame)
    {
        if (flapHeld) { input.Release(Key.Space); flapHeld = false; return; }
        var game = GameObject.FindObjectOfType<FlappyGame>();
        if (game?.birdRb == null || game.pipesContainer == null) return;
        var bird = game.birdRb.transform.position;
        float target = 0f, nearest = float.MaxValue;
        var pipes = game.pipesContainer;
        for (int i = 0; i < pipes.childCount; i++)
        {
            var pipe = pipes.GetChild(i);
            if (!pipe.gameObject.activeSelf) continue;
            var p = pipe.position;
            // The pair still ahead of the bird's tail, nearest first.
            if (p.X > bird.X - 0.6f && p.X < nearest) { nearest = p.X; target = p.Y; }
        }
        if (!game.Started || (bird.Y < target - 0.3f && game.birdRb.velocity.Y <= 0f))
        {
            input.Press(Key.Space);
            flapHeld = true;
        }
    }

    private static void Tap(ScriptedInputSource input, int frame, int every, Key key)
    {
        if (frame % every == 0) input.Press(key);
        else if (frame % every == 2) input.Release(key);
    }

    public static int Run(string? only = null)
    {
        int failures = 0;
        foreach (var c in Cases)
            if (only == null || c.Label.StartsWith(only, StringComparison.Ordinal)) failures += Measure(c);
        return failures == 0 ? 0 : 1;
    }

    /// <summary>Boots the screen twice on one data folder and measures the second run: a returning player, whose painted pictures are cached.</summary>
    private static int Measure(Case c)
    {
        var dataDir = Directory.CreateTempSubdirectory("zorbrawl-bench-");
        try
        {
            Run(c, dataDir.FullName, measure: false);
            return Run(c, dataDir.FullName, measure: true);
        }
        finally
        {
            try { dataDir.Delete(recursive: true); } catch (IOException) { }
        }
    }

    private static int Run(Case c, string dataDir, bool measure)
    {
        StaticState.ResetAll();
        flapHeld = false;
        var input = new ScriptedInputSource();
        using var host = new HeadlessHost(seed: 1, prefs: new MemoryPrefsStore(), dataDirectory: dataDir, input: input,
            logger: new Logger { WriteToConsole = false, MinimumLevel = LogLevel.Error });
        GameApp.Boot(host.Engine, new LaunchOptions { Scene = c.Scene });
        try
        {
            for (int i = 0; i < Warmup; i++) { c.Drive?.Invoke(input, i); host.Frame(); }
            if (host.Engine.Scenes.ActiveSceneName != c.Scene)
            {
                Console.Error.WriteLine($"{c.Label}: left for \"{host.Engine.Scenes.ActiveSceneName}\" during the warm-up");
                return 1;
            }
            if (!measure)
            {
                // The first run goes as far as the measured one, so every picture the second shows is cached.
                for (int i = 0; i < Measured; i++) { c.Drive?.Invoke(input, Warmup + i); host.Frame(); }
                return 0;
            }
            int allocating = 0; long total = 0, worst = 0, worstFrame = -1;
            for (int i = 0; i < Measured; i++)
            {
                c.Drive?.Invoke(input, Warmup + i);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                host.Frame();
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (b <= 0) continue;
                allocating++; total += b;
                if (b > worst) { worst = b; worstFrame = i; }
            }
            string still = host.Engine.Scenes.ActiveSceneName == c.Scene ? "" : $" (left for \"{host.Engine.Scenes.ActiveSceneName}\")";
            Console.WriteLine($"{c.Label}: {allocating} of {Measured} frames allocated, {total} B in all, worst {worst} B{(worstFrame >= 0 ? $" (frame {worstFrame})" : "")}{still} (target 0)");
            return 0;
        }
        finally { GameApp.Shutdown(); }
    }
}
