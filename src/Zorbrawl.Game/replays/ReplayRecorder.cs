namespace Zorbrawl.Game.Replays;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round.Rules;

/// <summary>
/// Writes down a match a person plays: its set-up, the people's presses and releases by frame of rules, and
/// at each round's end the whole file again (atomically), so a crash loses at most the round in progress.
/// </summary>
public sealed class ReplayRecorder
{
    // Room for a long round's inputs, so a fight's frames do not grow the list.
    private const int InputsPerRound = 2048;

    public ReplayFile File { get; }
    /// <summary>The file's name in the replays folder, chosen when the match starts.</summary>
    public string FileName { get; }
    private ReplayRound? round;
    private byte held;
    private bool setupSeen;

    /// <summary>A match is recorded when a person plays in it, or when a person started it (a bot-against-bot match
    /// from the selection); a tournament match between two bots is not.</summary>
    public static bool ShouldRecord(ZorMatch match)
    {
        if (match.PlayerLeft == null || match.PlayerRight == null) return false;
        bool person = !match.PlayerLeft.is_bot || !match.PlayerRight.is_bot;
        return person || match.mode != ZorGameMode.Tournament;
    }

    public ReplayRecorder(ZorMatch match, int showSeed)
    {
        var now = DateTime.UtcNow;
        File = new ReplayFile
        {
            GameVersion = ReplayFormat.GameVersion,
            CreatedUtc = now,
            Mode = match.mode,
            ShowSeed = showSeed,
            Left = new ReplaySide(match.PlayerLeft!.skin?.id ?? "", match.PlayerLeft.is_bot, ReplayValues.Of(default(BotParams))),
            Right = new ReplaySide(match.PlayerRight!.skin?.id ?? "", match.PlayerRight.is_bot, ReplayValues.Of(default(BotParams))),
        };
        if (match.results != null)
            foreach (var r in match.results) File.Before.Add((ReferenceEquals(r.winner, match.PlayerRight), r.perfect));
        FileName = ReplayStore.NameFor(now, showSeed);
    }

    /// <summary>The round's set-up as the rules are made from it: the first round's values and tunings are the match's
    /// (until this is seen, the file keeps the game's own, so it is never without them).</summary>
    public void Setup(in RulesSetup setup)
    {
        if (setupSeen) return;
        setupSeen = true;
        File.Config = ReplayValues.Of(setup.config);
        File.Left = File.Left with { Tuning = ReplayValues.Of(setup.leftTuning) };
        File.Right = File.Right with { Tuning = ReplayValues.Of(setup.rightTuning) };
    }

    public void BeginRound()
    {
        round = new ReplayRound { StartTime = double.NaN };
        round.Inputs.Capacity = InputsPerRound;
        held = 0;
    }

    /// <summary>A frame of rules was stepped with <paramref name="input"/>: the people's changes are written down.</summary>
    public void Frame(int frame, RulesInput input, ulong matchSeed, double time)
    {
        if (round == null) return;
        if (double.IsNaN(round.StartTime)) { round.StartTime = time; File.Seed = matchSeed; }
        byte bits = input.Bits;
        if (File.Left.Bot) bits &= unchecked((byte)~RulesInput.Left);
        if (File.Right.Bot) bits &= unchecked((byte)~RulesInput.Right);
        byte changed = (byte)(bits ^ held);
        if ((changed & RulesInput.Left) != 0) round.Inputs.Add(new ReplayInput(frame, false, (bits & RulesInput.Left) != 0));
        if ((changed & RulesInput.Right) != 0) round.Inputs.Add(new ReplayInput(frame, true, (bits & RulesInput.Right) != 0));
        held = bits;
    }

    public void EndRound(int frames, bool rightWon, bool perfect, ulong checksum)
    {
        if (round == null) return;
        round.Frames = Math.Max(1, frames);
        round.RightWon = rightWon;
        round.Perfect = perfect;
        round.Checksum = checksum;
        if (File.Rounds.Count < ReplayFormat.MaxRounds) File.Rounds.Add(round);
        round = null;
        ReplayStore.Save(FileName, ReplayFormat.Write(File));
    }
}
