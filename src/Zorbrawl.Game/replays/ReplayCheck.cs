using System.Globalization;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Replays;

/// <summary>
/// Plays a replay headless, as fast as the host steps, and says whether every round ended with its recorded
/// checksum: the check behind "dev replay-check" and the tests.
/// </summary>
public static class ReplayCheck
{
    /// <summary>Frames a round may take outside its fight (setup, captions, the K.O.), with room to spare.</summary>
    public const int FramesAroundEachRound = 60 * 15;

    /// <summary>The most frames a replay of <paramref name="file"/> may take before it counts as stuck.</summary>
    public static int FrameBudget(ReplayFile file) => 600 + file.Rounds.Sum(r => r.Frames + FramesAroundEachRound);

    /// <summary>Steps <paramref name="frame"/> until the playing replay is over or its budget is spent; the playback, finished or not.</summary>
    public static ReplayPlayback? RunToEnd(Action frame, ReplayFile file)
    {
        int budget = FrameBudget(file);
        for (int i = 0; i < budget; i++)
        {
            var p = ReplaySession.Playback;
            if (p == null || p.Finished) return p;
            frame();
        }
        return ReplaySession.Playback;
    }

    /// <summary>The line "dev replay-check" prints for a replay that was played.</summary>
    public static string Describe(string shown, ReplayFile file, ReplayPlayback? p)
    {
        var c = CultureInfo.InvariantCulture;
        if (p == null) return $"{shown}: the replay stopped before its end";
        string what = string.Format(c, "{0}, {1} against {2}, {3} rounds", file.Mode, file.Left.Skin, file.Right.Skin, file.Rounds.Count);
        if (!p.Finished || p.Checks.Count < file.Rounds.Count) return $"{shown}: did not reach its end ({p.Checks.Count} of {file.Rounds.Count} rounds played; {what})";
        var bad = p.Checks.Where(k => !k.ChecksumMatches || !k.ResultMatches).ToList();
        if (bad.Count == 0) return $"{shown}: ok, every round's checksum matches ({what}, {file.WinsLeft}-{file.WinsRight})";
        var parts = bad.Select(k => string.Format(c, "round {0} {1} ({2} frames against {3} recorded)", k.Round,
            k.ChecksumMatches ? "ends otherwise" : "checksum differs", k.Frames, k.RecordedFrames));
        return $"{shown}: MISMATCH: {string.Join("; ", parts)} ({what})";
    }
}
