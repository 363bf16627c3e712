using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Zorbrawl.Engine;

namespace Zorbrawl;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round;

/// <summary>What one run of the match simulator is asked to play.</summary>
public sealed record SimulationOptions
{
    public int Matches { get; init; } = 100;
    public ZorGameMode Mode { get; init; } = ZorGameMode.Classic;
    public int Seed { get; init; } = 1;
    public Contender Left { get; init; } = Contender.Bot;
    public Contender Right { get; init; } = Contender.Bot;
    /// <summary>How well every bot side plays (before any <see cref="Bot"/> chances are tried).</summary>
    public BotLevel Level { get; init; } = BotLevel.Normal;
    /// <summary>What a <see cref="Contender.Rhythm"/> side plays: frames down, frames a cycle.</summary>
    public (int down, int period)? Rhythm { get; init; }
    /// <summary>Combat rates to try in place of the round's own (energy, slow, attacking, gain per second).</summary>
    public (float energy, float slow, float attacking, float gain)? Rates { get; init; }
    /// <summary>Bot chances to try in place of its own (reflex, error, feint, recover, feint share at a still thumb, stamina kept in reserve, seconds that make a thumb still, pounce chance at a thumb lying for a while, let-go chance when pinned).</summary>
    /// <remarks>The clock between decisions is the level's unless <see cref="BotClock"/> is given.</remarks>
    public (float reflex, float error, float amague, float recover, float stillFeint, float reserve, float watch, float reflexLate, float escape)? Bot { get; init; }
    /// <summary>The bot's clock to try, as a multiple of the configured one.</summary>
    public float? BotClock { get; init; }
    /// <summary>A match that has not ended after this many game seconds is given up.</summary>
    public float MatchTimeout { get; init; } = 600f;
    /// <summary>Stops the run between frames; the matches finished so far are reported.</summary>
    public CancellationToken Stop { get; init; }
    /// <summary>Told after each finished match: how many are done.</summary>
    public Action<int>? Progress { get; init; }
}

public sealed record SimulationReport(int Matches, int Rounds, int LeftWins, int Perfects, double RoundSeconds,
    long Frames, double Seconds, double GameSeconds, long Bytes, int Unfinished, int LeftMatchWins = 0)
{
    /// <summary>Exceptions the engine logged during the run (each one a fault to look at).</summary>
    public int Exceptions { get; init; }
    /// <summary>Game seconds of the longest fight seen (gong to K.O.).</summary>
    public double LongestRoundSeconds { get; init; }
    /// <summary>Matches asked for, when the run was stopped before playing them all.</summary>
    public int? StoppedOf { get; init; }

    public double LeftMatchWinShare => Matches == 0 ? 0 : (double)LeftMatchWins / Matches;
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
        yield return string.Format(c, "longest round {0:0.0} s", LongestRoundSeconds);
        yield return string.Format(c, "left-side win share {0:0.000}", LeftWinShare);
        yield return string.Format(c, "left-side match win share {0:0.000}", LeftMatchWinShare);
        yield return string.Format(c, "perfect share {0:0.000}", PerfectShare);
        yield return string.Format(c, "frames {0}", Frames);
        yield return string.Format(c, "us per frame {0:0.00}", MicrosecondsPerFrame);
        yield return string.Format(c, "x real time {0:0}", TimesRealTime);
        yield return string.Format(c, "bytes allocated per frame {0:0.0}", BytesPerFrame);
        if (Unfinished > 0) yield return string.Format(c, "unfinished matches {0}", Unfinished);
        yield return string.Format(c, "exceptions logged {0}", Exceptions);
        if (StoppedOf is { } asked) yield return string.Format(c, "stopped after {0} of {1} matches", Matches, asked);
    }
}

/// <summary>Progress of a long run on stderr, every couple of seconds, so the figures on stdout stay clean.</summary>
internal sealed class RunProgress(int total)
{
    private static readonly long Every = Stopwatch.Frequency * 2;
    private readonly long start = Stopwatch.GetTimestamp();
    private long next = Stopwatch.GetTimestamp() + Every;
    private bool shown;

    public void Done(int played)
    {
        long now = Stopwatch.GetTimestamp();
        if (now < next || played >= total) return;
        next = now + Every;
        shown = true;
        double s = (double)(now - start) / Stopwatch.Frequency;
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "simulate: {0}/{1} matches, {2:0} s, about {3:0} s left (Ctrl+C stops and prints what it has)",
            played, total, s, s / played * (total - played)));
    }

    public void End() { if (shown) Console.Error.WriteLine("simulate: done"); }
}

/// <summary>
/// Plays whole matches through the real "Round" scene on the headless host, each side the bot or a
/// modelled person, and counts what happened. Same seed, same figures.
/// </summary>
public static class MatchSimulator
{
    public static SimulationReport Run(SimulationOptions o)
    {
        using var host = new HeadlessHost(seed: o.Seed, logger: new Logger { WriteToConsole = false, MinimumLevel = LogLevel.Error }, settleMemory: true);
        StaticState.ResetAll();
        var engine = host.Engine;
        Settings.TryInstance?.OnEnable();
        if (Settings.TryInstance == null) new Settings().OnEnable();
        if (!engine.Scenes.IsRegistered(GameManager.SceneRound)) engine.Scenes.Register(GameManager.SceneRound, new RoundScene().Build);
        foreach (var name in new[] { GameManager.SceneThumbSelection, GameManager.SceneTournamentPositions })
            if (!engine.Scenes.IsRegistered(name)) engine.Scenes.Register(name, static () => { });

        var match = GameManager.Match;
        match.PlayerLeft = new Player { is_bot = o.Left == Contender.Bot };
        match.PlayerRight = new Player { is_bot = o.Right == Contender.Bot };
        match.PlayerLeft.bot_level = match.PlayerRight.bot_level = o.Level;
        match.mode = o.Mode;
        var people = new List<ISimulatedSide>();
        if (Side(0, o.Left, o.Rhythm) is { } ls) people.Add(ls);
        if (Side(1, o.Right, o.Rhythm) is { } rs) people.Add(rs);

        int rounds = 0, leftWins = 0, perfects = 0, unfinished = 0, leftMatchWins = 0;
        double roundSeconds = 0, longest = 0;
        long frames = 0, bytes = 0;
        double seconds = 0, gameSeconds = 0;
        var watch = new Stopwatch();

        int played = 0;
        for (int m = 0; m < o.Matches && !o.Stop.IsCancellationRequested; m++)
        {
            GameManager.GoToRoundScreen();
            host.Frame();
            double matchStart = engine.Time.TimeSinceStartPrecise;
            double combatStart = 0;
            RoundState? last = null;
            bool done = false;
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            int n = 0;
            while (!done && !o.Stop.IsCancellationRequested)
            {
                host.Frame();
                n++;
                var screen = GameManager.current_screen as ScreenRound;
                var state = screen?.CurrentState;
                if (!ReferenceEquals(state, last))
                {
                    if (state is RSCombat combat)
                    {
                        combatStart = engine.Time.TimeSinceStartPrecise;
                        foreach (var p in people) p.Reset();
                        if (o.Bot is var (br, be, ba, bc, bs, bk, bw, bl, bx))
                            foreach (var ai in new[] { combat.ai_left, combat.ai_right })
                                if (ai != null) (ai.ai_reflex, ai.ai_error, ai.ai_amague, ai.ai_recover, ai.ai_still_feint, ai.ai_reserve, ai.ai_watch, ai.ai_reflex_late, ai.ai_escape) = (br, be, ba, bc, bs, bk, bw, bl, bx);
                        if (o.BotClock is { } clock)
                            foreach (var ai in new[] { combat.ai_left, combat.ai_right })
                                if (ai != null) ai.ai_clock = clock;
                    }
                    else if (state is RSResult && last is RSCombat)
                    {
                        double length = engine.Time.TimeSinceStartPrecise - combatStart;
                        roundSeconds += length;
                        longest = Math.Max(longest, length);
                    }
                    last = state;
                    // Set in the ready phase of each round's fresh screen, before the first combat frame.
                    if (screen != null && o.Rates is var (e, sl, sa, g))
                        (screen.energyPerSecond, screen.staminaLossSlow, screen.staminaLossAttacking, screen.staminaGain) = (e, sl, sa, g);
                }
                if (screen != null && state is RSCombat)
                {
                    // Turns alternate, so neither person wins every tie of reactions by stepping first.
                    for (int i = 0; i < people.Count; i++) people[(n & 1) == 0 ? i : people.Count - 1 - i].Step(screen);
                }
                done = match.Winner != null && screen != null && screen.IsMatchEnd;
                if (!done && engine.Time.TimeSinceStartPrecise - matchStart > o.MatchTimeout) { unfinished++; break; }
            }
            watch.Stop();
            // A match cut short by a stop is left out of the figures.
            if (!done && o.Stop.IsCancellationRequested) break;
            played++;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            seconds += watch.Elapsed.TotalSeconds;
            gameSeconds += engine.Time.TimeSinceStartPrecise - matchStart;
            frames += n;
            if (ReferenceEquals(match.Winner, match.PlayerLeft)) leftMatchWins++;
            foreach (var r in match.results!)
            {
                rounds++;
                if (ReferenceEquals(r.winner, match.PlayerLeft)) leftWins++;
                if (r.perfect) perfects++;
            }
            o.Progress?.Invoke(played);
        }
        return new SimulationReport(played, rounds, leftWins, perfects, roundSeconds, frames, seconds, gameSeconds, bytes, unfinished, leftMatchWins)
        {
            LongestRoundSeconds = longest,
            Exceptions = engine.ExceptionCount,
            StoppedOf = played < o.Matches ? o.Matches : null,
        };
    }

    private static string WhoHelp(string side) => $"Who plays the {side} side: bot, attentive, casual, or a blind pattern: "
        + "every1s, every2s, every3s, every5s, every10s (a 10-frame press), hold1s (1 s down, 1 s up), hold4s (4 s down, 1 s up), "
        + "tap30, tap15, tap10, tap6, tap3 (taps a second), idle, holdforever, rhythm (see --rhythm)";

    private static ISimulatedSide? Side(int side, Contender c, (int, int)? rhythm) =>
        PersonStyle.Of(c) is { } style ? new ModelledPerson(side, style) : PatternPlayer.Of(side, c, rhythm);

    public static Command Build()
    {
        var matches = new Option<int>("--matches") { Description = "How many matches to play", DefaultValueFactory = _ => 100 };
        var mode = new Option<string>("--mode") { Description = "Classic or OneHit", DefaultValueFactory = _ => "Classic" };
        var left = new Option<Contender>("--left") { Description = WhoHelp("left"), DefaultValueFactory = _ => Contender.Bot };
        var right = new Option<Contender>("--right") { Description = WhoHelp("right"), DefaultValueFactory = _ => Contender.Bot };
        var rates = new Option<string?>("--rates") { Description = "Combat rates to try: energy,slow,attacking,gain per second" };
        var bot = new Option<string?>("--bot") { Description = "Bot chances to try: reflex,error,feint,recover,stillfeint,reserve,watch,latereflex,escape[,clock] (chances per decision; stillfeint a share of the feint; reserve a stamina; watch in seconds; clock a multiple of the configured time between decisions)" };
        var level = new Option<BotLevel>("--level") { Description = "How well the bot plays: Easy, Normal or Hard", DefaultValueFactory = _ => BotLevel.Normal };
        var rhythm = new Option<string?>("--rhythm") { Description = "What a rhythm side plays: DOWN,PERIOD in frames (60 a second), e.g. 1,2 for a tap every other frame" };
        var cmd = new Command("simulate", "Whole matches on the headless host (the bot or modelled people at each side), with statistics for tuning (--seed, default 1). "
            + "Plays on an in-memory store: no data folder is read or written, saved progress is never touched");
        foreach (var opt in new Option[] { matches, mode, left, right, rates, bot, level, rhythm }) cmd.Options.Add(opt);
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
            (float, float, float, float)? tried = null;
            if (parse.GetValue(rates) is { } text)
            {
                var parts = text.Split(',');
                var v = new float[4];
                if (parts.Length != 4 || !parts.Select((x, i) => float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) && v[i] >= 0).All(ok => ok))
                {
                    Console.Error.WriteLine("--rates must be four numbers of at least 0: energy,slow,attacking,gain");
                    return Program.BadArguments;
                }
                tried = (v[0], v[1], v[2], v[3]);
            }
            (float, float, float, float, float, float, float, float, float)? botTried = null;
            float? clockTried = null;
            if (parse.GetValue(bot) is { } botText)
            {
                var parts = botText.Split(',');
                var v = new float[10];
                if (parts.Length is not (9 or 10) || !parts.Select((x, i) => float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) && v[i] >= 0).All(ok => ok)
                    || (parts.Length == 10 && v[9] <= 0))
                {
                    Console.Error.WriteLine("--bot must be nine numbers of at least 0: reflex,error,feint,recover,stillfeint,reserve,watch,latereflex,escape, and optionally a tenth above 0, the clock");
                    return Program.BadArguments;
                }
                botTried = (v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8]);
                if (parts.Length == 10) clockTried = v[9];
            }
            (int, int)? rhythmTried = null;
            if (parse.GetValue(rhythm) is { } rhythmText)
            {
                var parts = rhythmText.Split(',');
                if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int down)
                    || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int period) || period < 1 || down > period)
                {
                    Console.Error.WriteLine("--rhythm must be DOWN,PERIOD: whole frames, a period of at least 1 and no more frames down than the period");
                    return Program.BadArguments;
                }
                rhythmTried = (down, period);
            }
            if ((parse.GetValue(left) == Contender.Rhythm || parse.GetValue(right) == Contender.Rhythm) && rhythmTried == null)
            {
                Console.Error.WriteLine("a rhythm side needs --rhythm DOWN,PERIOD");
                return Program.BadArguments;
            }
            // Ctrl+C ends the run after the current frame and still prints what it has.
            using var stop = new CancellationTokenSource();
            ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop.Cancel(); };
            Console.CancelKeyPress += onCancel;
            var progress = new RunProgress(n);
            SimulationReport report;
            try
            {
                report = Run(new SimulationOptions
                {
                    Matches = n, Mode = gm, Seed = GlobalOptions.SeedOf(parse) ?? 1, Left = parse.GetValue(left), Right = parse.GetValue(right), Rates = tried, Bot = botTried, BotClock = clockTried,
                    Level = parse.GetValue(level), Rhythm = rhythmTried,
                    Stop = stop.Token, Progress = progress.Done,
                });
            }
            finally { Console.CancelKeyPress -= onCancel; }
            progress.End();
            foreach (var line in report.Lines()) Console.WriteLine(line);
            return report.StoppedOf != null ? 130 : report.Unfinished == 0 ? 0 : 2;
        });
        return cmd;
    }
}
