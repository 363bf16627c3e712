using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Zorbrawl.Engine;
using Zorbrawl.Game;

namespace Zorbrawl;

/// <summary>What one run of the match simulator is asked to play.</summary>
public sealed record SimulationOptions
{
    public int Matches { get; init; } = 100;
    public ZorGameMode Mode { get; init; } = ZorGameMode.Classic;
    public int Seed { get; init; } = 1;
    /// <summary>Both sides played by a model of an attentive person instead of the bot.</summary>
    public bool People { get; init; }
    /// <summary>A match that has not ended after this many game seconds is given up.</summary>
    public float MatchTimeout { get; init; } = 600f;
}

public sealed record SimulationReport(int Matches, int Rounds, int LeftWins, int Perfects, double RoundSeconds,
    long Frames, double Seconds, double GameSeconds, long Bytes, int Unfinished)
{
    public double RoundsPerMatch => Matches == 0 ? 0 : (double)Rounds / Matches;
    public double MeanRoundSeconds => Rounds == 0 ? 0 : RoundSeconds / Rounds;
    public double LeftWinShare => Rounds == 0 ? 0 : (double)LeftWins / Rounds;
    public double PerfectShare => Rounds == 0 ? 0 : (double)Perfects / Rounds;
    public double MicrosecondsPerFrame => Frames == 0 ? 0 : Seconds * 1e6 / Frames;
    public double TimesRealTime => Seconds <= 0 ? 0 : GameSeconds / Seconds;
    public double BytesPerFrame => Frames == 0 ? 0 : (double)Bytes / Frames;

    public IEnumerable<string> Lines()
    {
        var c = CultureInfo.InvariantCulture;
        yield return string.Format(c, "matches {0}", Matches);
        yield return string.Format(c, "rounds per match {0:0.00}", RoundsPerMatch);
        yield return string.Format(c, "mean round length {0:0.0} s", MeanRoundSeconds);
        yield return string.Format(c, "left-side win share {0:0.000}", LeftWinShare);
        yield return string.Format(c, "perfect share {0:0.000}", PerfectShare);
        yield return string.Format(c, "frames {0}", Frames);
        yield return string.Format(c, "us per frame {0:0.00}", MicrosecondsPerFrame);
        yield return string.Format(c, "x real time {0:0}", TimesRealTime);
        yield return string.Format(c, "bytes allocated per frame {0:0.0}", BytesPerFrame);
        if (Unfinished > 0) yield return string.Format(c, "unfinished matches {0}", Unfinished);
    }
}

/// <summary>
/// Plays whole matches through the real "Round" scene on the headless host, bot against bot (or
/// two modelled people), and counts what happened. Same seed, same figures.
/// </summary>
public static class MatchSimulator
{
    public static SimulationReport Run(SimulationOptions o)
    {
        using var host = new HeadlessHost(seed: o.Seed, logger: new Logger { WriteToConsole = false, MinimumLevel = LogLevel.Error });
        StaticState.ResetAll();
        var engine = host.Engine;
        Settings.TryInstance?.OnEnable();
        if (Settings.TryInstance == null) new Settings().OnEnable();
        if (!engine.Scenes.IsRegistered(GameManager.SceneRound)) engine.Scenes.Register(GameManager.SceneRound, new RoundScene().Build);
        foreach (var name in new[] { GameManager.SceneThumbSelection, GameManager.SceneTournamentPositions })
            if (!engine.Scenes.IsRegistered(name)) engine.Scenes.Register(name, static () => { });

        var match = GameManager.Match;
        match.PlayerLeft = new Player { is_bot = !o.People };
        match.PlayerRight = new Player { is_bot = !o.People };
        match.mode = o.Mode;
        var people = o.People ? new[] { new AttentivePerson(0), new AttentivePerson(1) } : null;

        int rounds = 0, leftWins = 0, perfects = 0, unfinished = 0;
        double roundSeconds = 0;
        long frames = 0, bytes = 0;
        double seconds = 0, gameSeconds = 0;
        var watch = new Stopwatch();

        for (int m = 0; m < o.Matches; m++)
        {
            GameManager.GoToRoundScreen();
            host.Frame();
            float matchStart = engine.Time.TimeSinceStart;
            float combatStart = 0;
            RoundState? last = null;
            bool done = false;
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            int n = 0;
            while (!done)
            {
                host.Frame();
                n++;
                var screen = GameManager.current_screen as ScreenRound;
                var state = screen?.CurrentState;
                if (!ReferenceEquals(state, last))
                {
                    if (state is RSCombat) combatStart = engine.Time.TimeSinceStart;
                    else if (state is RSResult && last is RSCombat) roundSeconds += engine.Time.TimeSinceStart - combatStart;
                    last = state;
                }
                if (people != null && screen != null && state is RSCombat)
                    foreach (var p in people) p.Step(screen);
                done = match.Winner != null && screen != null && screen.IsMatchEnd;
                if (!done && engine.Time.TimeSinceStart - matchStart > o.MatchTimeout) { unfinished++; break; }
            }
            watch.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            seconds += watch.Elapsed.TotalSeconds;
            gameSeconds += engine.Time.TimeSinceStart - matchStart;
            frames += n;
            foreach (var r in match.results!)
            {
                rounds++;
                if (ReferenceEquals(r.winner, match.PlayerLeft)) leftWins++;
                if (r.perfect) perfects++;
            }
        }
        return new SimulationReport(o.Matches, rounds, leftWins, perfects, roundSeconds, frames, seconds, gameSeconds, bytes, unfinished);
    }

    public static Command Build()
    {
        var matches = new Option<int>("--matches") { Description = "How many matches to play", DefaultValueFactory = _ => 100 };
        var mode = new Option<string>("--mode") { Description = "Classic or OneHit", DefaultValueFactory = _ => "Classic" };
        var people = new Option<bool>("--people") { Description = "Two modelled attentive people instead of two bots" };
        var cmd = new Command("simulate", "Bot-versus-bot matches on the headless host, with statistics for tuning (--seed, default 1). "
            + "Plays on an in-memory store: no data folder is read or written, saved progress is never touched");
        foreach (var opt in new Option[] { matches, mode, people }) cmd.Options.Add(opt);
        cmd.SetAction(parse =>
        {
            var m = parse.GetValue(mode) ?? "Classic";
            if (!Enum.TryParse<ZorGameMode>(m, true, out var gm) || gm == ZorGameMode.Tournament)
            {
                Console.Error.WriteLine("--mode must be Classic or OneHit");
                return Program.BadArguments;
            }
            int n = parse.GetValue(matches);
            if (n < 1) { Console.Error.WriteLine("--matches must be at least 1"); return Program.BadArguments; }
            var report = Run(new SimulationOptions { Matches = n, Mode = gm, Seed = GlobalOptions.SeedOf(parse) ?? 1, People = parse.GetValue(people) });
            foreach (var line in report.Lines()) Console.WriteLine(line);
            return report.Unfinished == 0 ? 0 : 2;
        });
        return cmd;
    }
}

/// <summary>
/// A person who watches closely: pounces on a lying thumb, lets go at once when pinned, holds a pin
/// until it runs out, gets back up after a miss, and now and then tries an attack to break a stand-off.
/// Reacts after a human delay.
/// </summary>
public sealed class AttentivePerson
{
    public const float ReactionMin = 0.18f, ReactionMax = 0.35f;
    /// <summary>Attacks per second tried while both thumbs stand.</summary>
    public const float BaitRate = 0.6f;

    private readonly int side;
    private bool held;
    private float actAt = -1;
    private bool wantHeld;

    public AttentivePerson(int side) { this.side = side; }

    public void Step(ScreenRound screen)
    {
        var zone = side == 0 ? screen.touch_zone_left : screen.touch_zone_right;
        if (zone == null || zone.gameObject.IsDestroyed || !zone.ready) return;
        var mine = side == 0 ? screen.left_thumb : screen.right_thumb;
        var other = side == 0 ? screen.right_thumb : screen.left_thumb;
        float now = Time.time;

        bool want = held;
        if (mine.State == ThumbStates.THUMB_UNDER) want = false;
        else if (mine.State == ThumbStates.THUMB_OVER) want = true;
        else if (mine.State == ThumbStates.THUMB_DOWN) want = false;
        else if (other.State == ThumbStates.THUMB_DOWN) want = true;
        else if (held) want = false;
        else if (other.State == ThumbStates.THUMB_UP && GameRandom.Source.NextDouble() < BaitRate * Time.deltaTime)
        {
            // A bait is a choice, not a reaction: it goes at once.
            Press(zone, true);
            return;
        }

        if (want == held) { actAt = -1; return; }
        if (actAt < 0 || want != wantHeld) { wantHeld = want; actAt = now + GameRandom.Range(ReactionMin, ReactionMax); return; }
        if (now < actAt) return;
        actAt = -1;
        Press(zone, want);
    }

    private void Press(TouchZone zone, bool down)
    {
        held = down;
        if (down) zone.callbackBegin?.Invoke(zone.my_thumb!, zone.other_thumb!);
        else zone.callbackEnd?.Invoke(zone.my_thumb!, zone.other_thumb!);
    }
}
