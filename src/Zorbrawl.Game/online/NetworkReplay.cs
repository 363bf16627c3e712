using Zorbrawl.Engine;

namespace Zorbrawl.Game.Online;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Replays;
using Zorbrawl.Game.Round.Rules;

/// <summary>
/// This machine's replay of a network match, in the same file as a local match's: the host's seed and
/// rules, both thumbs (the host's on the left), both sides' inputs of confirmed frames by frame of rules,
/// and each round's checksum. Only confirmed frames are written, so both machines write the same rounds;
/// the file is written whole at each round's end. A match stopped on a desync keeps its file under a
/// name that says so.
/// </summary>
public sealed class NetworkReplay
{
    public const string DesyncSuffix = "-desync";

    public ReplayFile File { get; }
    /// <summary>The file's name in the replays folder.</summary>
    public string FileName { get; private set; }
    public bool Desynced { get; private set; }
    /// <summary>False when nothing is written to the data folder (tests keep the file in memory).</summary>
    public bool Save = true;

    private ReplayRound? round;
    private byte held;

    public NetworkReplay(ZorGameMode mode, ulong seed, in RulesConfig config, string hostSkin, string guestSkin, DateTime utc)
    {
        var person = ReplayValues.Of(default(BotParams));
        File = new ReplayFile
        {
            GameVersion = ReplayFormat.GameVersion,
            CreatedUtc = utc,
            Mode = mode,
            Seed = seed,
            // Both machines show the same backdrops and hear the same lines when they watch it again.
            ShowSeed = (int)(seed & 0x7FFFFFFF),
            Left = new ReplaySide(hostSkin, false, person),
            Right = new ReplaySide(guestSkin, false, (float[])person.Clone()),
            Config = ReplayValues.Of(config),
        };
        FileName = ReplayStore.NameFor(utc, File.ShowSeed);
    }

    /// <summary>Writes down <paramref name="match"/>'s confirmed frames from now on.</summary>
    public NetworkReplay Attach(RulesMatch match)
    {
        match.Kept = Frame;
        match.Replay = this;
        return this;
    }

    private void Frame(RulesMatch.FrameNote n)
    {
        if (!n.Fought || Desynced) return;
        if (round == null)
        {
            // The round screen's first frame of rules is its second frame, as a simulated replay has it.
            round = new ReplayRound { StartTime = 2 * ReplayPlayback.Step };
            round.Inputs.Capacity = 256;
            held = 0;
        }
        byte bits = (byte)((n.Left & 1) | ((n.Right & 1) << 1));
        byte changed = (byte)(bits ^ held);
        if ((changed & RulesInput.Left) != 0) round.Inputs.Add(new ReplayInput(n.RoundFrame, false, (bits & RulesInput.Left) != 0));
        if ((changed & RulesInput.Right) != 0) round.Inputs.Add(new ReplayInput(n.RoundFrame, true, (bits & RulesInput.Right) != 0));
        held = bits;
        if (!n.Ended) return;
        round.Frames = n.RoundFrame + 1;
        round.RightWon = n.RightWon;
        round.Perfect = n.Perfect;
        round.Checksum = n.RoundSum;
        if (File.Rounds.Count < ReplayFormat.MaxRounds) File.Rounds.Add(round);
        round = null;
        if (Save) ReplayStore.Save(FileName, ReplayFormat.Write(File));
    }

    /// <summary>The two machines parted: the rounds both agreed on are kept under a name that says so,
    /// in place of the file written so far; the round in progress cannot be checked and is left out.</summary>
    public void MarkDesync()
    {
        if (Desynced) return;
        Desynced = true;
        round = null;
        if (File.Rounds.Count == 0)
        {
            // Nothing both machines agreed on would play back.
            Log.Info("Online: the machines parted before a round was over; no replay is kept");
            return;
        }
        string before = FileName;
        FileName = Path.GetFileNameWithoutExtension(before) + DesyncSuffix + ReplayStore.Extension;
        if (!Save) return;
        if (!ReplayStore.Save(FileName, ReplayFormat.Write(File))) return;
        if (ReplayStore.Directory is { } dir)
        {
            try { System.IO.File.Delete(Path.Combine(dir, before)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Replay {before} could not be deleted ({e.Message})"); }
        }
        Log.Info($"Online: the match's replay is kept as {FileName}");
    }
}
