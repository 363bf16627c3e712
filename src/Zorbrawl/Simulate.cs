using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Zorbrawl.Engine;

namespace Zorbrawl;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Round.Rules;

/// <summary>What one run of the match simulator is asked to play.</summary>
public sealed record SimulationOptions
{
    public int Matches { get; init; } = 100;
    public ZorGameMode Mode { get; init; } = ZorGameMode.Classic;
    public int Seed { get; init; } = 1;
    public Contender Left { get; init; } = Contender.Bot;
    public Contender Right { get; init; } = Contender.Bot;
    /// <summary>Combat rates to try in place of the round's own (energy, slow, attacking, gain per second).</summary>
    public (float energy, float slow, float attacking, float gain)? Rates { get; init; }
    /// <summary>Bot chances to try in place of its own (reflex, error, feint, recover, feint share at a still thumb, stamina kept in reserve, seconds that make a thumb still, pounce chance at a thumb lying for a while, let-go chance when pinned).</summary>
    public (float reflex, float error, float amague, float recover, float stillFeint, float reserve, float watch, float reflexLate, float escape)? Bot { get; init; }
    /// <summary>A match that has not ended after this many game seconds is given up.</summary>
    public float MatchTimeout { get; init; } = 600f;
    /// <summary>Stops the run between frames; the matches finished so far are reported.</summary>
    public CancellationToken Stop { get; init; }
    /// <summary>Told after each finished match: how many are done.</summary>
    public Action<int>? Progress { get; init; }
    /// <summary>Plays through the real round scene on the headless host instead of on the rules alone (the bot's chances from <see cref="Bot"/> do not apply there).</summary>
    public bool ThroughScene { get; init; }
    /// <summary>A folder to write each match's replay into (matches played on the rules alone).</summary>
    public string? ReplaysDir { get; init; }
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
    /// <summary>
    /// Stopwatch ticks, not TimeSpan ticks: Frequency is the number per second, so this is two
    /// seconds.
    /// </summary>
    private static readonly long Every = Stopwatch.Frequency * 2;
    private readonly long start = Stopwatch.GetTimestamp();
    private long next = Stopwatch.GetTimestamp() + Every;
    private bool shown;

    /// <summary>
    /// Prints at most once per interval and never for the last match, which End covers. The time
    /// left assumes the mean pace so far: 20 of 100 matches after 4 s gives 4 / 20 * 80 = 16 s. Run
    /// counts a match before it reports it, so played is at least 1 and the division holds.
    /// </summary>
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

    /// <summary>
    /// Stays silent when no progress line was printed, so a short run leaves stderr alone.
    /// </summary>
    public void End() { if (shown) Console.Error.WriteLine("simulate: done"); }
}

/// <summary>
/// Plays whole matches on the round's rules state alone (no scene, no pictures), each side the bot or a
/// modelled person, and counts what happened. Same seed, same figures; <see cref="SimulationOptions.ThroughScene"/>
/// plays the same matches through the real "Round" scene on the headless host instead.
/// </summary>
public static class MatchSimulator
{
    /// <summary>The K.O.'s seconds before the next round or the match end, as the round screen plays them.</summary>
    public const int ResultFrames = 4 * RoundRules.FramesPerSecond;

    /// <summary>One match's outcome: each round's winner (0 left, 1 right) and whether it was perfect, and the checksum at each round's end.</summary>
    public sealed record MatchRecord(List<(int winner, bool perfect, ulong checksum, int fightFrames)> Rounds)
    {
        public int Winner => Rounds.Count(r => r.winner == 0) >= 2 ? 0 : 1;
    }

    public static SimulationReport Run(SimulationOptions o) => Run(o, null);

    /// <summary>Plays the run; <paramref name="records"/>, when given, receives each finished match.</summary>
    public static SimulationReport Run(SimulationOptions o, List<MatchRecord>? records)
    {
        using var host = new HeadlessHost(seed: o.Seed, logger: new Logger { WriteToConsole = false, MinimumLevel = LogLevel.Error }, settleMemory: true);
        StaticState.ResetAll();
        var engine = host.Engine;
        Settings.TryInstance?.OnEnable();
        if (Settings.TryInstance == null) new Settings().OnEnable();
        // Match seeds, and each simulated side's own draws: none of them moves another.
        var seeds = new RandomSource(o.Seed);
        var leftSide = Side(0, o.Left, new RandomSource(unchecked(o.Seed * 31 + 1)));
        var rightSide = Side(1, o.Right, new RandomSource(unchecked(o.Seed * 31 + 2)));
        var sim = new SimulatedInput(leftSide, rightSide);
        var scene = o.ThroughScene ? new SceneMatch(host, o) : null;

        int rounds = 0, leftWins = 0, perfects = 0, unfinished = 0, leftMatchWins = 0;
        double roundSeconds = 0, longest = 0;
        long frames = 0, bytes = 0;
        double seconds = 0, gameSeconds = 0;
        var watch = new Stopwatch();
        var events = new RulesEvents();
        var reused = new MatchRecord(new(8));
        // The settings are read once: every round of the run plays on the same values.
        var bot = BotOf(o);
        var baseSetup = RulesSetup.ForRound(0, o.Mode, o.Left == Contender.Bot, o.Right == Contender.Bot, 0, o.Rates, leftBotTuning: bot, rightBotTuning: bot);
        int maxFrames = (int)Math.Min(int.MaxValue, o.MatchTimeout * RoundRules.FramesPerSecond);

        int played = 0;
        for (int m = 0; m < o.Matches && !o.Stop.IsCancellationRequested; m++)
        {
            ulong matchSeed = seeds.NextSeed();
            // Kept only when asked for; otherwise one record serves every match, so a run allocates nothing per match.
            var record = records != null ? new MatchRecord(new()) : reused;
            record.Rounds.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            int n = 0;
            bool done, stopped = false;
            if (scene != null) (done, n, stopped) = scene.Play(matchSeed, sim, record, maxFrames);
            else
            {
                int wins0 = 0, wins1 = 0;
                done = false;
                var replay = o.ReplaysDir != null ? new Zorbrawl.Game.Replays.SimulatedReplay(o.Mode, matchSeed, baseSetup) : null;
                while (!done && n < maxFrames)
                {
                    var setup = baseSetup;
                    setup.seed = RulesSetup.RoundSeed(matchSeed, record.Rounds.Count);
                    setup.config.roundIndex = (byte)Math.Min(record.Rounds.Count, 255);
                    var s = RoundRules.Create(setup);
                    replay?.BeginRound();
                    while (!s.Over && n < maxFrames)
                    {
                        var frameInput = sim.Next(s);
                        replay?.Frame(s.frame, frameInput);
                        RoundRules.Step(ref s, frameInput, ref events);
                        n++;
                        if ((n & 1023) == 0 && o.Stop.IsCancellationRequested) { stopped = true; break; }
                    }
                    if (stopped || !s.Over) break;
                    replay?.EndRound(s);
                    record.Rounds.Add((s.winner, s.perfect, s.Checksum(), s.combatFrames));
                    if (s.winner == 0) wins0++; else wins1++;
                    // The K.O.'s moment before the next round; the rules only count it.
                    for (int k = 0; k < ResultFrames; k++) RoundRules.Step(ref s, default, ref events);
                    n += ResultFrames;
                    done = wins0 >= 2 || wins1 >= 2;
                }
                if (replay != null && !stopped) replay.Save(o.ReplaysDir!, m, Console.Error);
            }
            watch.Stop();
            // A match cut short by a stop is left out of the figures.
            if (stopped || (!done && o.Stop.IsCancellationRequested)) break;
            // A match given up at the time limit still counts, with the rounds it finished.
            if (!done) unfinished++;
            played++;
            records?.Add(record);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            seconds += watch.Elapsed.TotalSeconds;
            gameSeconds += n * (double)RoundRules.FrameSeconds;
            frames += n;
            if (record.Winner == 0) leftMatchWins++;
            foreach (var r in record.Rounds)
            {
                rounds++;
                double length = r.fightFrames * (double)RoundRules.FrameSeconds;
                roundSeconds += length;
                longest = Math.Max(longest, length);
                if (r.winner == 0) leftWins++;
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

    private static AI? BotOf(SimulationOptions o)
    {
        if (o.Bot is not var (br, be, ba, bc, bs, bk, bw, bl, bx)) return null;
        var ai = AI.ForMode(o.Mode);
        (ai.ai_reflex, ai.ai_error, ai.ai_amague, ai.ai_recover, ai.ai_still_feint, ai.ai_reserve, ai.ai_watch, ai.ai_reflex_late, ai.ai_escape) = (br, be, ba, bc, bs, bk, bw, bl, bx);
        return ai;
    }

    /// <summary>Matches played through the real round scene, its rules fed by the simulated sides.</summary>
    private sealed class SceneMatch
    {
        private readonly HeadlessHost host;
        private readonly SimulationOptions o;

        public SceneMatch(HeadlessHost host, SimulationOptions o)
        {
            this.host = host;
            this.o = o;
            var engine = host.Engine;
            var rates = o.Rates;
            if (!engine.Scenes.IsRegistered(GameManager.SceneRound))
                engine.Scenes.Register(GameManager.SceneRound, () =>
                {
                    new RoundScene().Build();
                    if (rates is var (e, sl, sa, g) && GameObject.FindObjectOfType<ScreenRound>() is { } screen)
                        (screen.energyPerSecond, screen.staminaLossSlow, screen.staminaLossAttacking, screen.staminaGain) = (e, sl, sa, g);
                });
            foreach (var name in new[] { GameManager.SceneThumbSelection, GameManager.SceneTournamentPositions })
                if (!engine.Scenes.IsRegistered(name)) engine.Scenes.Register(name, static () => { });
            var match = GameManager.Match;
            match.PlayerLeft = new Player { is_bot = o.Left == Contender.Bot };
            match.PlayerRight = new Player { is_bot = o.Right == Contender.Bot };
            match.mode = o.Mode;
        }

        public (bool done, int frames, bool stopped) Play(ulong matchSeed, SimulatedInput sim, MatchRecord record, int maxFrames)
        {
            var match = GameManager.Match;
            match.rules_seed = matchSeed;
            match.rules_seed_fixed = true;
            GameManager.GoToRoundScreen();
            host.Frame();
            int n = 0;
            ScreenRound? wired = null;
            bool recorded = false;
            while (n < maxFrames)
            {
                if (o.Stop.IsCancellationRequested) return (false, n, true);
                var screen = GameManager.current_screen as ScreenRound;
                if (screen != null && !ReferenceEquals(screen, wired))
                {
                    wired = screen;
                    recorded = false;
                    var s = screen;
                    s.inputOverride = () => sim.Next(s.rules);
                }
                host.Frame();
                n++;
                if (screen != null && screen.rules.Over && !recorded)
                {
                    recorded = true;
                    var r = screen.rules;
                    record.Rounds.Add((r.winner, r.perfect, r.Checksum(), r.combatFrames));
                }
                if (match.Winner != null && screen != null && screen.IsMatchEnd) return (true, n, false);
            }
            return (false, n, false);
        }
    }

    private static string WhoHelp(string side) => $"Who plays the {side} side: bot, attentive, casual, or a blind pattern: "
        + "every1s, every2s, every5s, every10s (a 10-frame press), hold4s (4 s down, 1 s up), tap6 (6 taps a second), idle, holdforever";

    private static ISimulatedSide? Side(int side, Contender c, RandomSource random) =>
        PersonStyle.Of(c) is { } style ? new ModelledPerson(side, style, random) : PatternPlayer.Of(c, random);

    public static Command Build()
    {
        var matches = new Option<int>("--matches") { Description = "How many matches to play", DefaultValueFactory = _ => 100 };
        var mode = new Option<string>("--mode") { Description = "Classic or OneHit", DefaultValueFactory = _ => "Classic" };
        var left = new Option<Contender>("--left") { Description = WhoHelp("left"), DefaultValueFactory = _ => Contender.Bot };
        var right = new Option<Contender>("--right") { Description = WhoHelp("right"), DefaultValueFactory = _ => Contender.Bot };
        var rates = new Option<string?>("--rates") { Description = "Combat rates to try: energy,slow,attacking,gain per second" };
        var replays = new Option<string?>("--replays") { Description = "Write each match's replay into this folder (dev replay-check and --replay play them through the round screen)" };
        var bot = new Option<string?>("--bot") { Description = "Bot chances to try: reflex,error,feint,recover,stillfeint,reserve,watch,latereflex,escape (chances per decision; stillfeint a share of the feint; reserve a stamina; watch in seconds)" };
        var cmd = new Command("simulate", "Whole matches on the headless host (the bot or modelled people at each side), with statistics for tuning (--seed, default 1). "
            + "Plays on an in-memory store: no data folder is read or written, saved progress is never touched");
        foreach (var opt in new Option[] { matches, mode, left, right, rates, bot, replays }) cmd.Options.Add(opt);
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
            if (parse.GetValue(bot) is { } botText)
            {
                var parts = botText.Split(',');
                var v = new float[9];
                if (parts.Length != 9 || !parts.Select((x, i) => float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) && v[i] >= 0).All(ok => ok))
                {
                    Console.Error.WriteLine("--bot must be nine numbers of at least 0: reflex,error,feint,recover,stillfeint,reserve,watch,latereflex,escape");
                    return Program.BadArguments;
                }
                botTried = (v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8]);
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
                    Matches = n, Mode = gm, Seed = GlobalOptions.SeedOf(parse) ?? 1, Left = parse.GetValue(left), Right = parse.GetValue(right), Rates = tried, Bot = botTried,
                    Stop = stop.Token, Progress = progress.Done, ReplaysDir = parse.GetValue(replays),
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
