using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Zorbrawl.Engine;

namespace Zorbrawl.Dev;

using Zorbrawl.Game.Audio;

/// <summary>
/// "dev audio-tour [--headless]": plays every audio id of the shipped library once, one after another,
/// through the game's own audio player, and prints one line per id: id, clip length, clip name and the
/// moment it started (seconds since the tour began), tab-separated. Windowed it plays through the sound
/// device in real time (no window is opened); headless it runs on the silent output as fast as it can.
/// Exit 1 when an id has no clip, or when a windowed tour found no sound device.
/// </summary>
public sealed class AudioTourTool : IDevTool
{
    private const float FrameStep = 1f / 60f;

    public Command Build()
    {
        var headless = new Option<bool>("--headless") { Description = "Use the silent output and run as fast as possible" };
        var gap = new Option<float>("--gap") { Description = "Silence between two sounds, seconds", DefaultValueFactory = _ => 0.5f };
        var limit = new Option<float>("--limit") { Description = "Cut each sound after this many seconds (0: play it whole)", DefaultValueFactory = _ => 0f };
        var cmd = new Command("audio-tour", "Play every audio id of the library once, printing each id with its clip length; "
            + "--lang picks the spoken lines' language, --seed (default 1) the random picks; keeps no data") { headless, gap, limit };
        cmd.SetAction(parse => Run(parse.GetValue(headless), GlobalOptions.LangOf(parse), parse.GetValue(gap), parse.GetValue(limit), GlobalOptions.SeedOf(parse) ?? 1));
        return cmd;
    }

    private static int Run(bool headless, string? language, float gap, float limit, int seed)
    {
        if (!float.IsFinite(gap) || gap < 0 || !float.IsFinite(limit) || limit < 0)
        {
            Console.Error.WriteLine("--gap and --limit must be zero or more seconds");
            return 2;
        }
        var logger = new Logger { MinimumLevel = LogLevel.Warning };
        // The library's own notes on every decoded file would bury the tour's lines.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        if (headless)
        {
            using var host = new HeadlessHost(seed: seed, prefs: new MemoryPrefsStore(), logger: logger, language: language ?? "");
            return Tour(host.Engine, host.Frame, gap, limit, deviceMissing: false);
        }

        var output = new RaylibAudioOutput();
        using var engine = new GameEngine(new EngineOptions
        {
            Clock = new StopwatchClock(),
            Seed = seed,
            Audio = output,
            Prefs = new MemoryPrefsStore(),
            Logger = logger,
            Language = language ?? "",
        });
        var pace = Stopwatch.StartNew();
        long frame = 0;
        void Step()
        {
            // Real time: the device plays while we wait, the engine's clock ends each sound after its length.
            frame++;
            var due = TimeSpan.FromSeconds(frame * (double)FrameStep);
            var wait = due - pace.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            engine.Tick();
        }
        if (output.IsSilent) Console.WriteLine("# no sound device: the tour runs silent (see the log line above)");
        return Tour(engine, Step, gap, limit, deviceMissing: output.IsSilent);
    }

    private static int Tour(GameEngine engine, Action step, float gap, float limit, bool deviceMissing)
    {
        var lib = AudioLibrary.LoadShipped();
        var player = AudioPlayer.CreateInstance();
        step(); // the player's first frame applies the group volumes
        var time = engine.Time;
        double begin = time.RealtimeSinceStartupPrecise;
        int played = 0, failed = 0;
        double total = 0;
        Console.WriteLine($"# {lib.clips.Length} audio ids, language {engine.Localization.SelectedLanguage}");
        foreach (var entry in lib.clips)
        {
            if (entry == null) continue;
            var voice = player.PlayAudio(entry.id);
            if (voice?.clip == null)
            {
                Console.WriteLine($"{entry.id}\tno clip");
                failed++;
                continue;
            }
            var clip = voice.clip;
            double at = time.RealtimeSinceStartupPrecise - begin;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{entry.id}\t{clip.length:0.000} s\t{clip.name}\tat {at:0.000} s"));
            played++;
            total += clip.length;
            double started = time.RealtimeSinceStartupPrecise;
            while (voice.isPlaying)
            {
                if (limit > 0 && time.RealtimeSinceStartupPrecise - started >= limit) { voice.Stop(); break; }
                step();
            }
            double quietUntil = time.RealtimeSinceStartupPrecise + gap;
            while (time.RealtimeSinceStartupPrecise < quietUntil) step();
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"# {played} played, {failed} without clip, {total:0.0} s of sound, {time.RealtimeSinceStartupPrecise - begin:0.0} s in all"));
        return failed > 0 || deviceMissing ? 1 : 0;
    }
}
