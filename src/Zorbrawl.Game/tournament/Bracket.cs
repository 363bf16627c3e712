using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tournament;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Thumb;

/// <summary>
/// The rules of the eight-entrant bracket kept as one flat list: entrants 0 to 7, then each match's
/// winner appended. With c entries the next match opposes entries 2c − 16 and 2c − 15.
/// </summary>
public static class Bracket
{
    public const int Entrants = 8;
    /// <summary>Entries of a finished bracket: eight entrants, four, two and one winner.</summary>
    public const int Complete = 15;
    public const int ChampionIndex = 14;

    /// <summary>The positions of the next match's left and right entrant; false when the list holds no next match.</summary>
    public static bool TryNextPair(int count, out int left, out int right)
    {
        left = 2 * count - 16;
        right = left + 1;
        return count >= Entrants && count < Complete;
    }

    public static bool IsComplete(IReadOnlyCollection<Player> players) => players.Count >= Complete;

    /// <summary>Which round a match played with <paramref name="count"/> entries belongs to, and its number inside that round (1-based).</summary>
    public static (BracketRound round, int number) RoundOf(int count) => count switch
    {
        >= 8 and <= 11 => (BracketRound.QuarterFinal, count - 7),
        12 or 13 => (BracketRound.SemiFinal, count - 11),
        14 => (BracketRound.Final, 1),
        _ => (BracketRound.None, 0),
    };

    /// <summary>How well the bots play the match played with <paramref name="count"/> entries: hard in the final, normal before it.</summary>
    public static BotLevel BotLevelOf(int count) => RoundOf(count).round == BracketRound.Final ? BotLevel.Hard : BotLevel.Normal;

    /// <summary>The bracket position a winner of entry <paramref name="position"/>'s match is written to; -1 for the champion.</summary>
    public static int NextPosition(int position) => position >= ChampionIndex ? -1 : position / 2 + Entrants;

    /// <summary>
    /// Puts a bot with a random skin at every entrant position that is missing or has no skin; entrants
    /// already set up keep their records.
    /// </summary>
    public static void CompleteWithBots(List<Player> players, Func<Skin?> randomSkin)
    {
        for (int i = 0; i < Entrants; i++)
        {
            if (i < players.Count && players[i].skin != null) continue;
            var bot = new Player { is_bot = true, skin = randomSkin() };
            if (i < players.Count) players[i] = bot;
            else players.Add(bot);
        }
    }

    /// <summary>
    /// Decides a bot-against-bot match without playing it: the left entrant wins when <paramref name="draw"/>
    /// is strictly above 0.5. The results become two non-perfect rounds won by that entrant.
    /// </summary>
    public static Player? Skip(ZorMatch match, float draw)
    {
        var winner = draw > 0.5f ? match.PlayerLeft : match.PlayerRight;
        if (winner == null) return null;
        match.results = new List<RoundResult> { new(false, winner), new(false, winner) };
        return winner;
    }

    /// <summary>Appends the winner of the match just ended; a visit after no match, or outside a tournament, appends nothing.</summary>
    public static bool RecordWinner(List<Player> players, ZorMatch match)
    {
        if (match.mode != ZorGameMode.Tournament || match.results == null || match.results.Count == 0) return false;
        if (IsComplete(players)) return false;
        var winner = match.Winner;
        if (winner == null) return false;
        players.Add(winner);
        return true;
    }

    /// <summary>The localised name of the match played with <paramref name="count"/> entries ("Quarter-final 2", "Final"); empty outside the bracket.</summary>
    public static string RoundName(int count)
    {
        var (round, number) = RoundOf(count);
        return round switch
        {
            BracketRound.QuarterFinal => Localization.Get("tournament_quarter_final").Replace("{0}", number.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            BracketRound.SemiFinal => Localization.Get("tournament_semi_final").Replace("{0}", number.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            BracketRound.Final => Localization.Get("tournament_final"),
            _ => "",
        };
    }
}

public enum BracketRound { None, QuarterFinal, SemiFinal, Final }
