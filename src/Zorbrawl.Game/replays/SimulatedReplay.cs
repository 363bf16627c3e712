namespace Zorbrawl.Game.Replays;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Round.Rules;

/// <summary>
/// The replay of a match played on the rules alone (the simulator): the same file the game writes, so a balance
/// run's matches can be watched or checked through the round screen.
/// </summary>
public sealed class SimulatedReplay
{
    private readonly ReplayFile file;
    private ReplayRound? round;
    private byte held;

    /// <summary>The replay as recorded so far.</summary>
    public ReplayFile Recorded => file;

    public SimulatedReplay(ZorGameMode mode, ulong seed, in RulesSetup setup)
    {
        file = new ReplayFile
        {
            GameVersion = ReplayFormat.GameVersion,
            CreatedUtc = DateTime.UtcNow,
            Mode = mode,
            Seed = seed,
            ShowSeed = (int)(seed & 0x7FFFFFFF),
            Left = new ReplaySide(MatchFromCommandLine.DefaultLeftSkin, setup.leftBot, ReplayValues.Of(setup.leftTuning)),
            Right = new ReplaySide(MatchFromCommandLine.DefaultRightSkin, setup.rightBot, ReplayValues.Of(setup.rightTuning)),
            Config = ReplayValues.Of(setup.config),
        };
    }

    /// <summary>Before a round's first frame.</summary>
    public void BeginRound()
    {
        // The scene's first frame of rules comes at its second frame: time two steps from the start.
        round = new ReplayRound { StartTime = 2 * ReplayPlayback.Step };
        held = 0;
    }

    /// <summary>The input <paramref name="input"/> is about to step frame <paramref name="frame"/> of the round.</summary>
    public void Frame(int frame, RulesInput input)
    {
        if (round == null) return;
        byte bits = input.Bits;
        if (file.Left.Bot) bits &= unchecked((byte)~RulesInput.Left);
        if (file.Right.Bot) bits &= unchecked((byte)~RulesInput.Right);
        byte changed = (byte)(bits ^ held);
        if ((changed & RulesInput.Left) != 0) round.Inputs.Add(new ReplayInput(frame, false, (bits & RulesInput.Left) != 0));
        if ((changed & RulesInput.Right) != 0) round.Inputs.Add(new ReplayInput(frame, true, (bits & RulesInput.Right) != 0));
        held = bits;
    }

    /// <summary>The round is over in <paramref name="s"/>.</summary>
    public void EndRound(in RulesState s)
    {
        if (round == null || file.Rounds.Count >= ReplayFormat.MaxRounds) return;
        round.Frames = s.frame;
        round.RightWon = s.winner == 1;
        round.Perfect = s.perfect;
        round.Checksum = s.Checksum();
        file.Rounds.Add(round);
        round = null;
    }

    /// <summary>Writes the replay into <paramref name="dir"/> as match number <paramref name="index"/>; false after one line when it cannot.</summary>
    public bool Save(string dir, int index, TextWriter errors)
    {
        var name = $"simulated-{index + 1:D5}-{file.Seed:x16}{ReplayStore.Extension}";
        try
        {
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, name);
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, ReplayFormat.Write(file));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Replay {name} could not be saved in {dir} ({e.Message})");
            return false;
        }
    }
}
