using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Thumb;

/// <summary>The match of a round opened straight from the command line, from the extras (--set key=value).</summary>
public static class MatchFromCommandLine
{
    public const string DefaultLeftSkin = "blinky";
    public const string DefaultRightSkin = "clyde";

    /// <summary>The extras (--set key=value) a round opened from the command line reads.</summary>
    public static readonly string[] ExtraKeys = { "left", "right", "mode", "results" };

    /// <summary>
    /// Opened straight from the command line (no thumb selection before it), the round sets up its
    /// own match from "left", "right" (human or bot), "mode" (Classic or OneHit) and "results" (the
    /// winners of rounds already played, such as LR), with default skins.
    /// A match that already has its players is left alone.
    /// </summary>
    public static void PrepareMatch(IReadOnlyDictionary<string, string> extras)
    {
        var match = GameManager.Match;
        if (match.PlayerLeft != null && match.PlayerRight != null && match.results != null) return;
        match.PlayerLeft ??= new Player { skin = DefaultSkin(DefaultLeftSkin), is_bot = IsBot(extras, "left", false) };
        match.PlayerRight ??= new Player { skin = DefaultSkin(DefaultRightSkin), is_bot = IsBot(extras, "right", true) };
        match.mode = Mode(extras);
        match.results ??= new List<RoundResult>();
        if (match.results.Count == 0 && extras.TryGetValue("results", out var played)) PlayedRounds(match, played);
    }

    /// <summary>"results" names the winners of rounds already played, oldest first (L or R each), so a later round opens straight away.</summary>
    private static void PlayedRounds(ZorMatch match, string played)
    {
        int l = 0, r = 0;
        foreach (char c in played)
        {
            bool left = c is 'L' or 'l', right = c is 'R' or 'r';
            if (!left && !right) continue;
            // A match is decided at two wins: no more than one each may come before the round that opens.
            if ((left && l >= 1) || (right && r >= 1))
            {
                Log.Warning($"--set results={played}: a side can have won at most one round before this one; the rest is ignored");
                break;
            }
            if (left) l++; else r++;
            match.results!.Add(new RoundResult(false, left ? match.PlayerLeft! : match.PlayerRight!));
        }
    }

    private static bool IsBot(IReadOnlyDictionary<string, string> extras, string key, bool fallback)
    {
        if (!extras.TryGetValue(key, out var v)) return fallback;
        if (v.Equals("bot", StringComparison.OrdinalIgnoreCase)) return true;
        if (v.Equals("human", StringComparison.OrdinalIgnoreCase)) return false;
        Log.Warning($"--set {key}={v}: expected human or bot; using {(fallback ? "bot" : "human")}");
        return fallback;
    }

    private static ZorGameMode Mode(IReadOnlyDictionary<string, string> extras)
    {
        if (!extras.TryGetValue("mode", out var v)) return ZorGameMode.Classic;
        if (v.Equals("Classic", StringComparison.OrdinalIgnoreCase)) return ZorGameMode.Classic;
        if (v.Equals("OneHit", StringComparison.OrdinalIgnoreCase)) return ZorGameMode.OneHit;
        Log.Warning($"--set mode={v}: expected Classic or OneHit; playing Classic");
        return ZorGameMode.Classic;
    }

    private static Skin DefaultSkin(string id) => SkinManager.Instance?.GetSkinById(id) ?? new Skin { id = id };
}
