using Zorbrawl.Engine;

namespace Zorbrawl.Game.Replays;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Round.Rules;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;

/// <summary>How one replayed round compared with its recording.</summary>
public readonly record struct ReplayRoundCheck(int Round, bool ChecksumMatches, bool ResultMatches, int Frames, int RecordedFrames);

/// <summary>
/// One replay playing: its own match in place of the player's (the recorded seed, set-up values and bot
/// tunings), steady 1/60 s frames, no analytics, and every frame of rules stepped with the recorded input.
/// Compares every round with its recording as it ends.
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
    /// <summary>True while H has hidden the replay's captions.</summary>
    public bool CaptionsHidden;
    /// <summary>Told once the replay's last round is over.</summary>
    public event Action? Ended;

    private ZorMatch? playersMatch;
    private ReplayRound? round;
    private int next;
    private byte held;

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
            rules_seed = File.Seed,
            rules_seed_fixed = true,
        };
        foreach (var (rightWon, perfect) in File.Before) match.results.Add(new RoundResult(perfect, rightWon ? match.PlayerRight : match.PlayerLeft));
        playersMatch = GameManager.SwapMatch(match);
        ZorAnalytics.suspended = true;
        var time = GameEngine.Current.Time;
        time.StepOverride = Step;
        time.HoldGameTime = false;
        time.StepsWhileHeld = 0;
        Log.Info($"Replay of {File.Mode} {File.Left.Skin} against {File.Right.Skin}, {File.Rounds.Count} rounds, recorded {File.CreatedUtc:yyyy-MM-dd HH:mm} UTC");
    }

    private static Player MakePlayer(ReplaySide side) =>
        new() { skin = SkinManager.Instance?.GetSkinById(side.Skin) ?? new Skin { id = side.Skin }, is_bot = side.Bot };

    /// <summary>Puts back what the replay took: the player's match, analytics and the clock.</summary>
    internal void Restore()
    {
        if (playersMatch != null) GameManager.SwapMatch(playersMatch);
        playersMatch = null;
        ZorAnalytics.suspended = false;
        var engine = GameEngine.Current;
        engine.Time.StepOverride = null;
        engine.Time.HoldGameTime = false;
        engine.Time.StepsWhileHeld = 0;
        engine.Window.FrameRateCap = 60;
    }

    /// <summary>A round's set-up: the recorded configuration values and bot tunings in place of today's.</summary>
    internal RulesSetup Adjust(RulesSetup setup)
    {
        setup.config = ReplayValues.Into(setup.config, File.Config);
        if (File.Left.Tuning is { } l) setup.leftTuning = ReplayValues.Tuning(l);
        if (File.Right.Tuning is { } r) setup.rightTuning = ReplayValues.Tuning(r);
        return setup;
    }

    internal void RoundOpened(ScreenRound screen, int played)
    {
        round = RoundAt(played);
        next = 0;
        held = 0;
        screen.inputOverride = () => InputAt(screen.rules.frame);
        ReplayOverlay.Create(this);
    }

    /// <summary>What the people held at <paramref name="frame"/> of rules, as recorded (after the last input, as it was left).</summary>
    private RulesInput InputAt(int frame)
    {
        if (round == null) return default;
        var inputs = round.Inputs;
        while (next < inputs.Count && inputs[next].Frame <= frame)
        {
            var i = inputs[next++];
            byte bit = i.Right ? RulesInput.Right : RulesInput.Left;
            held = (byte)(i.Press ? held | bit : held & ~bit);
        }
        return new RulesInput(held);
    }

    internal void RoundEnded(int index, int frames, bool rightWon, ulong checksum)
    {
        var recorded = round;
        if (recorded == null) return;
        var check = new ReplayRoundCheck(index + 1, checksum == recorded.Checksum, rightWon == recorded.RightWon && frames == recorded.Frames, frames, recorded.Frames);
        Checks.Add(check);
        if (!check.ChecksumMatches || !check.ResultMatches)
            Log.Warning($"Replay round {check.Round} parts from its recording: {frames} frames against {recorded.Frames}, the {(rightWon ? "right" : "left")} side won");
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
