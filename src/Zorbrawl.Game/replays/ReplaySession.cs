using Zorbrawl.Engine;

namespace Zorbrawl.Game.Replays;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Thumb;

/// <summary>
/// Where the round meets its replays. Each round's random stream starts from the match's seed and the round's
/// number, so a round plays again exactly from its inputs; the fight's frames are counted (frames that move game
/// time only, so a pause counts none), each side's presses and releases are written down by frame, and a replay
/// feeds the recorded ones back in at the same frames.
/// </summary>
public static class ReplaySession
{
    /// <summary>The recording of the match being played, when it is one a person plays.</summary>
    public static ReplayRecorder? Recorder { get; private set; }
    /// <summary>The replay playing, if any.</summary>
    public static ReplayPlayback? Playback { get; private set; }
    /// <summary>Frames of fighting counted so far in this round.</summary>
    public static int Frame { get; private set; }

    /// <summary>When true, the checksum after every frame of the fight is kept in <see cref="FrameChecksums"/> (tests, checks).</summary>
    public static bool KeepFrameChecksums;
    public static readonly List<ulong> FrameChecksums = new();
    /// <summary>Told at each round's end: the round's number in the match and its checksum after every frame (when kept).</summary>
    public static Action<int, IReadOnlyList<ulong>>? RoundChecked;

    private static ZorMatch? seededMatch;
    private static int matchSeed;
    private static GameEngine? hooked;

    static ReplaySession() => StaticState.Register(Reset);

    private static void Reset()
    {
        Recorder = null;
        Playback = null;
        Frame = 0;
        KeepFrameChecksums = false;
        FrameChecksums.Clear();
        RoundChecked = null;
        seededMatch = null;
        matchSeed = 0;
        hooked = null;
    }

    /// <summary>Listens to the engine's scene loads; called once at boot.</summary>
    public static void Install(GameEngine engine)
    {
        if (hooked == engine) return;
        hooked = engine;
        engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>A round opens: set before any of its objects starts, so their first reading of the clock and the random source is the recording's.
    /// The recorded time is that of the round's first frame.</summary>
    private static void OnSceneLoaded(string scene)
    {
        if (scene != GameManager.SceneRound)
        {
            if (Playback != null && !Playback.Starting) StopPlayback();
            return;
        }
        var match = GameManager.Match;
        int played = match.results?.Count ?? 0;
        Frame = 0;
        FrameChecksums.Clear();
        if (Playback != null)
        {
            Playback.Starting = false;
            var round = Playback.RoundAt(played);
            // The round's first frame then reads the recorded time, whatever step the first frame after a load took.
            if (round != null) GameEngine.Current.Time.SetTimeSinceStart(round.StartTime - ReplayPlayback.Step);
            Reseed(Playback.File.Seed, played);
            Playback.RoundOpened(played);
            return;
        }
        if (played == 0 || !ReferenceEquals(seededMatch, match))
        {
            // The match's seed comes from the game's own stream, so a seeded run still repeats.
            matchSeed = GameRandom.Range(1, int.MaxValue);
            seededMatch = match;
            Recorder = ReplayRecorder.ShouldRecord(match) ? new ReplayRecorder(match, matchSeed) : null;
        }
        Recorder?.BeginRound();
        Reseed(matchSeed, played);
    }

    /// <summary>Both streams of a round: the rules' and, apart, that of what is shown and heard (so the same backdrop shows again).</summary>
    private static void Reseed(int seed, int played)
    {
        RulesRandom.Seed(RoundSeed(seed, played));
        GameRandom.Source.Reseed(RoundSeed(~seed, played));
    }

    /// <summary>The seed of a round's random stream: the match's seed and the round's number, mixed.</summary>
    public static int RoundSeed(int seed, int round)
    {
        ulong z = (uint)seed + 0x9E3779B97F4A7C15UL * (ulong)(round + 1);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & 0x7FFFFFFF);
    }

    /// <summary>Before the round's frame: a replay presses and lets go for the people, as their fingers did at this frame.</summary>
    public static void BeforeFrame(ScreenRound screen, RoundState? phase)
    {
        Recorder?.FirstFrame(Time.timeAsDouble);
        if (phase is RSCombat && Time.deltaTime > 0) Playback?.Feed(screen, Frame);
    }

    /// <summary>After the round's frame: the fight's frame is counted, and the round's end is written down.</summary>
    public static void AfterFrame(ScreenRound screen, RoundState? phase)
    {
        if (phase is not RSCombat || !(Time.deltaTime > 0)) return;
        if (KeepFrameChecksums) FrameChecksums.Add(ReplayChecksum.Of(screen));
        Frame++;
        if (screen.CurrentState is RSResult) RoundEnded(screen);
    }

    /// <summary>A side pressed (<paramref name="press"/>) or let go in the fight, a person's finger or the bot.</summary>
    public static void Acted(RoundState fight, Thumb self, bool press)
    {
        bool right = !ReferenceEquals(self, fight.left_thumb);
        Recorder?.Add(right, Frame, press);
        Playback?.Seen(right, Frame, press);
    }

    private static void RoundEnded(ScreenRound screen)
    {
        var match = GameManager.Match;
        var results = match.results!;
        var last = results[^1];
        bool rightWon = ReferenceEquals(last.winner, match.PlayerRight);
        ulong checksum = ReplayChecksum.Of(screen);
        Recorder?.EndRound(Frame, rightWon, last.perfect, checksum);
        Playback?.RoundEnded(results.Count - 1, Frame, rightWon, checksum);
        RoundChecked?.Invoke(results.Count - 1, FrameChecksums);
    }

    /// <summary>The result phase is over: true when a replay takes it from here (its last round was played).</summary>
    public static bool TakesRoundEnd()
    {
        var p = Playback;
        if (p == null) return false;
        var match = GameManager.Match;
        if (match.Winner == null && p.RoundAt(match.results?.Count ?? 0) != null) return false;
        p.Finish();
        return true;
    }

    /// <summary>The match end would show: a replay ends instead (no award, no rematch).</summary>
    public static bool TakesMatchEnd()
    {
        if (Playback == null) return false;
        Playback.Finish();
        return true;
    }

    /// <summary>Plays <paramref name="file"/>: its match replaces the player's until the replay is left for <paramref name="backScene"/>.</summary>
    public static void Play(ReplayFile file, string backScene, bool loadNow = true)
    {
        StopPlayback();
        Recorder = null;
        Playback = new ReplayPlayback(file, backScene);
        Playback.Begin();
        if (loadNow) SceneManager.LoadScene(GameManager.SceneRound);
    }

    /// <summary>Leaves the replay: the player's own match, settings and clock come back.</summary>
    public static void StopPlayback()
    {
        var p = Playback;
        if (p == null) return;
        Playback = null;
        p.Restore();
    }
}
