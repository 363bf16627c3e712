/*
 * Checks the tournament bracket, a flat list in which places 0 to 7 hold the entrants and every
 * finished match appends its winner. The number of entries alone therefore tells which match comes
 * next, from 8 before the first quarter-final to 15 once the final is won. The tests cover this
 * arithmetic, skipping a match on a random draw, recording a winner and filling places with bots,
 * using plain objects and no engine host.
 */
namespace Zorbrawl.Game.Tests.tournament;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Tournament;

public sealed class BracketTests
{
    /// <summary>
    /// The left place is (count - 8) * 2 and the right one follows it: 11 entries give 6 and 7.
    /// Match numbers restart in each round, so 11 is the fourth quarter-final and 12 the first
    /// semi-final.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 1, BracketRound.QuarterFinal, 1)]
    [InlineData(9, 2, 3, BracketRound.QuarterFinal, 2)]
    [InlineData(11, 6, 7, BracketRound.QuarterFinal, 4)]
    [InlineData(12, 8, 9, BracketRound.SemiFinal, 1)]
    [InlineData(13, 10, 11, BracketRound.SemiFinal, 2)]
    [InlineData(14, 12, 13, BracketRound.Final, 1)]
    public void Each_count_names_its_pair_and_round(int count, int left, int right, BracketRound round, int number)
    {
        Assert.True(Bracket.TryNextPair(count, out int l, out int r));
        Assert.Equal((left, right), (l, r));
        Assert.Equal((round, number), Bracket.RoundOf(count));
        // Whoever wins lands on the place the pair leads to.
        Assert.Equal(count, Bracket.NextPosition(l));
        // Both places of a pair lead to 8 plus half the position, rounded down: 6 and 7 both give
        // 11.
        Assert.Equal(count, Bracket.NextPosition(r));
    }

    /// <summary>
    /// The rows are an empty list, one entrant too few, and a full bracket whose final has been
    /// won.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(15)]
    public void Outside_eight_to_fourteen_entries_there_is_no_next_match(int count)
    {
        Assert.False(Bracket.TryNextPair(count, out _, out _));
        Assert.Equal(BracketRound.None, Bracket.RoundOf(count).round);
    }

    /// <summary>
    /// The bound is strict: exactly 0.5 goes to the right player and 0.50001 to the left.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.0f, false)]
    [InlineData(0.50001f, true)]
    [InlineData(1.0f, true)]
    public void A_skipped_match_goes_left_only_strictly_above_a_half_with_two_plain_wins(float draw, bool leftWins)
    {
        var match = new ZorMatch { PlayerLeft = new Player { is_bot = true }, PlayerRight = new Player { is_bot = true }, mode = ZorGameMode.Tournament };
        // A leftover round is put in first. Two results after the skip, not three, show that Skip
        // replaces what was there.
        match.results = new List<RoundResult> { new(true, match.PlayerRight) };
        var winner = Bracket.Skip(match, draw);
        Assert.Same(leftWins ? match.PlayerLeft : match.PlayerRight, winner);
        Assert.Equal(2, match.results!.Count);
        Assert.All(match.results, r => { Assert.False(r.perfect); Assert.Same(winner, r.winner); });
        Assert.Same(winner, match.Winner);
    }

    [Fact]
    public void Recording_appends_the_winner_once_and_only_after_a_tournament_match()
    {
        var players = Enumerable.Range(0, 8).Select(_ => new Player { is_bot = true }).ToList();
        var match = new ZorMatch { PlayerLeft = players[0], PlayerRight = players[1], mode = ZorGameMode.Tournament };
        match.ClearResults();
        // With its results cleared the match has no winner yet, so nothing is appended.
        Assert.False(Bracket.RecordWinner(players, match));
        // Player 1 takes two of the three rounds and is therefore the winner expected at index 8.
        match.results!.AddRange(new RoundResult[] { new(false, players[1]), new(true, players[0]), new(false, players[1]) });
        // The match is decided now, so the mode alone causes this refusal.
        match.mode = ZorGameMode.Classic;
        Assert.False(Bracket.RecordWinner(players, match));
        match.mode = ZorGameMode.Tournament;
        Assert.True(Bracket.RecordWinner(players, match));
        Assert.Equal(9, players.Count);
        Assert.Same(players[1], players[8]);
        // A full bracket takes no sixteenth entry.
        while (players.Count < 15) players.Add(players[1]);
        Assert.False(Bracket.RecordWinner(players, match));
    }

    [Fact]
    public void Completing_keeps_set_up_entrants_and_dresses_every_other_place_as_a_bot()
    {
        var human = new Player { skin = new Skin { id = "a" } };
        var keptBot = new Player { is_bot = true, skin = new Skin { id = "b" } };
        // Has no skin, and that is what gets an entry replaced: this one makes way for a new bot
        // object although it is not a bot, while keptBot stays because it is dressed.
        var bare = new Player { is_bot = false };
        var players = new List<Player> { human, bare, keptBot };
        int drawn = 0;
        // The supplier numbers its skins r0, r1 and so on, so an id starting with r marks a place
        // that was filled by this call.
        Bracket.CompleteWithBots(players, () => new Skin { id = "r" + drawn++ });
        Assert.Equal(8, players.Count);
        Assert.Same(human, players[0]);
        Assert.Same(keptBot, players[2]);
        Assert.NotSame(bare, players[1]);
        // Index 1 held the bare player, and 3 to 7 are the places missing from the three-entry
        // list.
        foreach (var i in new[] { 1, 3, 4, 5, 6, 7 })
        {
            Assert.True(players[i].is_bot);
            Assert.StartsWith("r", players[i].skin!.id);
        }
        Assert.False(human.is_bot);
    }
}
