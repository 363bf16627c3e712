using Zorbrawl.Engine;

namespace Zorbrawl.Game.Replays;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;

/// <summary>
/// Writes down a match a person plays: its set-up when it starts, each side's presses and releases by frame,
/// and at each round's end the whole file again (atomically), so a crash loses at most the round in progress.
/// </summary>
public sealed class ReplayRecorder
{
    // Room for a long round's inputs, so a fight's frames do not grow the list.
    private const int InputsPerRound = 2048;

    public ReplayFile File { get; }
    /// <summary>The file's name in the replays folder, chosen when the match starts.</summary>
    public string FileName { get; }
    private ReplayRound? round;

    /// <summary>A match is recorded when a person plays in it, or when a person started it (a bot-against-bot match
    /// from the selection); a tournament match between two bots is not.</summary>
    public static bool ShouldRecord(ZorMatch match)
    {
        if (match.PlayerLeft == null || match.PlayerRight == null) return false;
        bool person = !match.PlayerLeft.is_bot || !match.PlayerRight.is_bot;
        return person || match.mode != ZorGameMode.Tournament;
    }

    public ReplayRecorder(ZorMatch match, int seed)
    {
        var now = DateTime.UtcNow;
        File = new ReplayFile
        {
            GameVersion = GameApp.Version,
            CreatedUtc = now,
            Mode = match.mode,
            Seed = seed,
            Left = Side(match.PlayerLeft!),
            Right = Side(match.PlayerRight!),
            Config = RulesConfig(),
        };
        if (match.results != null)
            foreach (var r in match.results) File.Before.Add((ReferenceEquals(r.winner, match.PlayerRight), r.perfect));
        FileName = ReplayStore.NameFor(now, seed);
    }

    private static ReplaySide Side(Player p) => new(p.skin?.id ?? "", p.is_bot);

    /// <summary>Every rules value of the configuration, as the store holds it now.</summary>
    public static List<(string, float)> RulesConfig()
    {
        var list = new List<(string, float)>();
        foreach (var key in ConfigData.Keys ?? Array.Empty<string>())
        {
            if (!key.StartsWith(ReplayFormat.ConfigPrefix, StringComparison.Ordinal) || list.Count >= ReplayFormat.MaxConfig) continue;
            if (ConfigData.TryGetFloat(key, out var v) && float.IsFinite(v)) list.Add((key, v));
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return list;
    }

    public void BeginRound()
    {
        round = new ReplayRound { StartTime = double.NaN };
        round.Inputs.Capacity = InputsPerRound;
    }

    /// <summary>The round screen's first frame: its game time is the round's start time.</summary>
    public void FirstFrame(double time)
    {
        if (round != null && double.IsNaN(round.StartTime)) round.StartTime = time;
    }

    public void Add(bool right, int frame, bool press) => round?.Inputs.Add(new ReplayInput(frame, right, press));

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
