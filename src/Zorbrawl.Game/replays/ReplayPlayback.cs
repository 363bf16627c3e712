using Zorbrawl.Engine;

namespace Zorbrawl.Game.Replays;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;

/// <summary>How one replayed round compared with its recording.</summary>
public readonly record struct ReplayRoundCheck(int Round, bool ChecksumMatches, bool ResultMatches, int Frames, int RecordedFrames, int FirstInputDiffering);

/// <summary>
/// One replay playing: its own match in place of the player's, the rules values it was recorded under, steady
/// 1/60 s frames, no analytics, and the people's recorded presses fed in at their frames (the bots decide again
/// from the round's seed). Compares every round with its recording as it ends.
/// </summary>
public sealed class ReplayPlayback
{
    /// <summary>The frame step of the headless host and of --fixed-step runs: a float's 1/60, whose multiples a double holds exactly.</summary>
    public const double Step = HeadlessHost.DefaultStep;

    public ReplayFile File { get; }
    /// <summary>Where Back goes when the replay is left.</summary>
    public string BackScene { get; }
    public List<ReplayRoundCheck> Checks { get; } = new();
    public bool Finished { get; private set; }
    /// <summary>True from <see cref="ReplaySession.Play"/> until its first round opens.</summary>
    internal bool Starting = true;
    /// <summary>Told once the replay's last round is over.</summary>
    public event Action? Ended;

    private ZorMatch? playersMatch;
    private ReplayRound? round;
    private int roundIndex = -1;
    private int next;
    private readonly List<ReplayInput> seen = new();

    public ReplayPlayback(ReplayFile file, string backScene)
    {
        File = file;
        BackScene = backScene;
    }

    /// <summary>The recorded round that opens after <paramref name="played"/> rounds of the match, or null past the last.</summary>
    public ReplayRound? RoundAt(int played)
    {
        int i = played - File.Before.Count;
        return i >= 0 && i < File.Rounds.Count ? File.Rounds[i] : null;
    }

    internal void Begin()
    {
        var match = new ZorMatch
        {
            mode = File.Mode,
            PlayerLeft = MakePlayer(File.Left),
            PlayerRight = MakePlayer(File.Right),
            results = new List<RoundResult>(),
        };
        foreach (var (rightWon, perfect) in File.Before) match.results.Add(new RoundResult(perfect, rightWon ? match.PlayerRight : match.PlayerLeft));
        playersMatch = GameManager.SwapMatch(match);
        ConfigData.PlayOverrides = File.Config.ToDictionary(c => c.key, c => c.value, StringComparer.Ordinal);
        ZorAnalytics.suspended = true;
        TouchZone.IgnorePointers = true;
        var time = GameEngine.Current.Time;
        time.StepOverride = Step;
        time.HoldGameTime = false;
        time.StepsWhileHeld = 0;
        Log.Info($"Replay of {File.Mode} {File.Left.Skin} against {File.Right.Skin}, {File.Rounds.Count} rounds, recorded {File.CreatedUtc:yyyy-MM-dd HH:mm} UTC");
    }

    private static Player MakePlayer(ReplaySide side) =>
        new() { skin = SkinManager.Instance?.GetSkinById(side.Skin) ?? new Skin { id = side.Skin }, is_bot = side.Bot };

    /// <summary>Puts back what the replay took: the player's match, the configuration, analytics, the fingers and the clock.</summary>
    internal void Restore()
    {
        if (playersMatch != null) GameManager.SwapMatch(playersMatch);
        playersMatch = null;
        ConfigData.PlayOverrides = null;
        ZorAnalytics.suspended = false;
        TouchZone.IgnorePointers = false;
        var engine = GameEngine.Current;
        engine.Time.StepOverride = null;
        engine.Time.HoldGameTime = false;
        engine.Time.StepsWhileHeld = 0;
        engine.Window.FrameRateCap = 60;
    }

    internal void RoundOpened(int played)
    {
        roundIndex = played - File.Before.Count;
        round = RoundAt(played);
        next = 0;
        seen.Clear();
        ReplayOverlay.Create(this);
    }

    /// <summary>Presses and lets go for each person at <paramref name="frame"/>, through the side's touch zone as a finger would.</summary>
    /// <summary>
    /// Presses and lets go for each person at <paramref name="frame"/>, in the recorded order, through the side's
    /// touch zone as a finger would; the bots' inputs of the frame come from the bots themselves.
    /// </summary>
    internal void Feed(ScreenRound screen, int frame)
    {
        if (round == null) return;
        var inputs = round.Inputs;
        while (next < inputs.Count && inputs[next].Frame <= frame)
        {
            var input = inputs[next++];
            if (input.Right ? File.Right.Bot : File.Left.Bot) continue;
            var zone = input.Right ? screen.touch_zone_right : screen.touch_zone_left;
            if (zone == null || zone.IsDestroyed || !zone.ready) continue;
            var call = input.Press ? zone.callbackBegin : zone.callbackEnd;
            call?.Invoke(zone.my_thumb!, zone.other_thumb!);
        }
    }

    internal void Seen(bool right, int frame, bool press) => seen.Add(new ReplayInput(frame, right, press));

    internal void RoundEnded(int index, int frames, bool rightWon, ulong checksum)
    {
        var recorded = round;
        if (recorded == null) return;
        int differing = FirstDiffering(recorded.Inputs, seen);
        var check = new ReplayRoundCheck(index + 1, checksum == recorded.Checksum, rightWon == recorded.RightWon && frames == recorded.Frames,
            frames, recorded.Frames, differing == int.MaxValue ? -1 : differing);
        Checks.Add(check);
        if (!check.ChecksumMatches || !check.ResultMatches)
            Log.Warning($"Replay round {check.Round} parts from its recording: {frames} frames against {recorded.Frames}, the {(rightWon ? "right" : "left")} side won"
                + (check.FirstInputDiffering >= 0 ? $", first differing input at frame {check.FirstInputDiffering}" : ""));
    }

    private static int FirstDiffering(List<ReplayInput> a, List<ReplayInput> b)
    {
        int n = Math.Min(a.Count, b.Count);
        for (int i = 0; i < n; i++)
            if (a[i] != b[i]) return Math.Min(a[i].Frame, b[i].Frame);
        if (a.Count == b.Count) return int.MaxValue;
        return a.Count > n ? a[n].Frame : b[n].Frame;
    }

    /// <summary>The last recorded round is over.</summary>
    internal void Finish()
    {
        if (Finished) return;
        Finished = true;
        Log.Info($"Replay over: {File.WinsLeft}-{File.WinsRight}");
        ReplayOverlay.Current?.ShowEnd();
        Ended?.Invoke();
    }

    /// <summary>True when every round played so far matched its recording.</summary>
    public bool AllMatch => Checks.All(c => c.ChecksumMatches && c.ResultMatches);
}
