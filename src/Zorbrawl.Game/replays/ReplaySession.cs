using Zorbrawl.Engine;

namespace Zorbrawl.Game.Replays;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Round.Rules;

/// <summary>
/// Where the round meets its replays. The round's rules are one state stepped a frame at a time from the two
/// sides' input: a recording keeps the match's seed and set-up and the people's input of every frame, and a
/// replay steps the same frames with the same input. What is only shown or heard gets a seed of its own per
/// round, and each round starts at the recorded game time, so a replay also looks and sounds the same.
/// </summary>
public static class ReplaySession
{
    /// <summary>A replay the game plays as soon as it boots (--replay), read and checked; taken by <see cref="TakeBootReplay"/>.</summary>
    public static ReplayFile? PlayAtBoot;

    /// <summary>Starts the boot's replay, if any, without loading a scene: true when the first scene must be the round.</summary>
    public static bool TakeBootReplay(string backScene)
    {
        var file = PlayAtBoot;
        PlayAtBoot = null;
        if (file == null) return false;
        Play(file, backScene, loadNow: false);
        return true;
    }

    /// <summary>The recording of the match being played, when it is one a person plays.</summary>
    public static ReplayRecorder? Recorder { get; private set; }
    /// <summary>The replay playing, if any.</summary>
    public static ReplayPlayback? Playback { get; private set; }

    /// <summary>When true, the checksum after every frame of rules is kept in <see cref="FrameChecksums"/> (tests, checks).</summary>
    public static bool KeepFrameChecksums;
    public static readonly List<ulong> FrameChecksums = new();
    /// <summary>Told at each round's end: the round's number in the match and its checksum after every frame (when kept).</summary>
    public static Action<int, IReadOnlyList<ulong>>? RoundChecked;

    private static ZorMatch? seededMatch;
    private static int showSeed;
    private static bool roundOver;
    private static GameEngine? hooked;

    static ReplaySession() => StaticState.Register(() =>
    {
        Recorder = null;
        Playback = null;
        KeepFrameChecksums = false;
        FrameChecksums.Clear();
        RoundChecked = null;
        seededMatch = null;
        showSeed = 0;
        roundOver = false;
        hooked = null;
    });

    /// <summary>Listens to the engine's scene loads and to every round's set-up; called once at boot.</summary>
    public static void Install(GameEngine engine)
    {
        if (hooked == engine) return;
        hooked = engine;
        engine.Scenes.SceneLoaded += OnSceneLoaded;
        ScreenRound.AdjustSetup = Setup;
        ScreenRound.TakeRoundEnd = TakesRoundEnd;
        ScreenRound.TakeMatchEnd = TakesMatchEnd;
    }

    /// <summary>
    /// A round opens, before any of its objects starts: the replay's round starts at the recorded time (the first
    /// frame of rules is the scene's second frame), and the stream of what is shown restarts from the round's seed.
    /// </summary>
    private static void OnSceneLoaded(string scene)
    {
        if (scene != GameManager.SceneRound)
        {
            if (Playback != null && !Playback.Starting) StopPlayback();
            return;
        }
        if (GameManager.current_screen is not ScreenRound screen) return;
        var match = GameManager.Match;
        int played = match.results?.Count ?? 0;
        FrameChecksums.Clear();
        roundOver = false;
        screen.onRulesFrame = input => RulesFrame(screen, input);
        if (Playback != null)
        {
            Playback.Starting = false;
            var round = Playback.RoundAt(played);
            if (round != null) GameEngine.Current.Time.SetTimeSinceStart(round.StartTime - 2 * ReplayPlayback.Step);
            GameRandom.Source.Reseed(RoundSeed(Playback.File.ShowSeed, played));
            Playback.RoundOpened(screen, played);
            return;
        }
        if (played == 0 || !ReferenceEquals(seededMatch, match))
        {
            showSeed = GameRandom.Range(1, int.MaxValue);
            seededMatch = match;
            Recorder = ReplayRecorder.ShouldRecord(match) ? new ReplayRecorder(match, showSeed) : null;
        }
        Recorder?.BeginRound();
        GameRandom.Source.Reseed(RoundSeed(showSeed, played));
    }

    /// <summary>The seed of a round's stream of what is shown: the match's and the round's number, mixed.</summary>
    public static int RoundSeed(int seed, int round)
    {
        ulong z = (uint)seed + 0x9E3779B97F4A7C15UL * (ulong)(round + 1);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & 0x7FFFFFFF);
    }

    /// <summary>Every round's set-up passes here: a recording notes it, a replay puts back the recorded values.</summary>
    private static RulesSetup Setup(RulesSetup setup)
    {
        if (Playback != null) return Playback.Adjust(setup);
        Recorder?.Setup(setup);
        return setup;
    }

    /// <summary>A frame of rules was kept: its input is written down, and the round's end (the K.O.) is noted once.</summary>
    private static void RulesFrame(ScreenRound screen, RulesInput input)
    {
        ref readonly var rules = ref screen.rules;
        Recorder?.Frame(rules.frame - 1, input, GameManager.Match.rules_seed, Time.timeAsDouble);
        if (roundOver) return;
        if (KeepFrameChecksums) FrameChecksums.Add(rules.Checksum());
        if (rules.Over) RoundEnded(screen);
    }

    private static void RoundEnded(ScreenRound screen)
    {
        roundOver = true;
        ref readonly var rules = ref screen.rules;
        bool rightWon = rules.winner == 1;
        bool perfect = rules.perfect;
        ulong checksum = rules.Checksum();
        int index = rules.config.roundIndex;
        Recorder?.EndRound(rules.frame, rightWon, perfect, checksum);
        Playback?.RoundEnded(index, rules.frame, rightWon, checksum);
        RoundChecked?.Invoke(index, FrameChecksums);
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

    /// <summary>Leaves the replay: the player's own match and clock come back.</summary>
    public static void StopPlayback()
    {
        var p = Playback;
        if (p == null) return;
        Playback = null;
        p.Restore();
    }
}
