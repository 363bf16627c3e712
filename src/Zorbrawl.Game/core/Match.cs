namespace Zorbrawl.Game.Core;

using Zorbrawl.Game.Thumb;

/// <summary>The rules of a match; stored as a 32-bit integer.</summary>
public enum ZorGameMode
{
    Classic = 0,
    OneHit = 1,
    Tournament = 2,
}

/// <summary>A participant, compared by identity everywhere.</summary>
public sealed class Player
{
    public Skin? skin;
    public bool is_bot;
    /// <summary>Never updated by the game; kept because the record carries it.</summary>
    public int wins;
    /// <summary>Longest combo ever scored by this player; only raised.</summary>
    public int max_combo;
    /// <summary>Rounds this player opened with the first pin; only increased.</summary>
    public int first_hits;
}

/// <summary>One finished round.</summary>
public readonly record struct RoundResult(bool perfect, Player winner);

/// <summary>The match record: two players, the finished rounds, the rules.</summary>
public sealed class ZorMatch
{
    public Player? PlayerLeft;
    public Player? PlayerRight;
    public List<RoundResult>? results;
    public ZorGameMode mode = ZorGameMode.Classic;
    /// <summary>The seed every round's rules derive theirs from; drawn at a match's first round unless <see cref="rules_seed_fixed"/>.</summary>
    public ulong rules_seed;
    /// <summary>Keeps <see cref="rules_seed"/> as set (a replay plays the recorded match again).</summary>
    public bool rules_seed_fixed;

    public int VictoriesLeft => Count(PlayerLeft);
    public int VictoriesRight => Count(PlayerRight);

    /// <summary>The first side with two round wins, left tested first; none while undecided.</summary>
    public Player? Winner => VictoriesLeft >= 2 ? PlayerLeft : VictoriesRight >= 2 ? PlayerRight : null;

    public void ClearResults() => results = new List<RoundResult>();

    private int Count(Player? p)
    {
        if (p == null || results == null) return 0;
        int n = 0;
        foreach (var r in results)
            if (ReferenceEquals(r.winner, p)) n++;
        return n;
    }
}

/// <summary>The participants and winners of the current tournament bracket.</summary>
public static class Tournament
{
    public static List<Player> t_players = new();
    /// <summary>
    /// People who chose their thumbs on the selection screen and asked for a tournament: the set-up screen
    /// takes them as its first human entrants, then empties the list.
    /// </summary>
    public static List<Player> humansFromSelection = new();

    static Tournament() => Zorbrawl.Engine.StaticState.Register(() =>
    {
        t_players = new List<Player>();
        humansFromSelection = new List<Player>();
    });
}
