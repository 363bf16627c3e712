/*
 * Builds matches from lists of round results to check the victory counts and the winner, then
 * drives GameManager through several round ends and records which scenes load. That last test
 * works on the shared GameManager.Match, so it resets the static state first, and the collection
 * attribute keeps xUnit from running these tests in parallel with others in the same collection.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.core;

using Zorbrawl.Game.Core;

[Collection("GameState")]
public class MatchTests
{
    [Theory]
    [InlineData("", 0, 0, null)]
    [InlineData("L", 1, 0, null)]
    [InlineData("LR", 1, 1, null)]
    [InlineData("LRL", 2, 1, "L")]
    [InlineData("RR", 0, 2, "R")]
    [InlineData("LLRR", 2, 2, "L")]
    [InlineData("SS", 0, 0, null)]
    [InlineData("LSRSR", 1, 2, "R")]
    public void VictoriesAndWinnerFollowTheResults(string sequence, int left, int right, string? winner)
    {
        var m = new ZorMatch { PlayerLeft = new Player(), PlayerRight = new Player() };
        var stale = new Player();
        m.ClearResults();
        // Any letter but L or R credits a third player, so the round counts for neither side:
        // "LSRSR" gives 1 and 2.
        foreach (var c in sequence)
            m.results!.Add(new RoundResult(false, c == 'L' ? m.PlayerLeft : c == 'R' ? m.PlayerRight : stale));
        Assert.Equal(left, m.VictoriesLeft);
        Assert.Equal(right, m.VictoriesRight);
        Assert.Same(winner == "L" ? m.PlayerLeft : winner == "R" ? m.PlayerRight : null, m.Winner);
    }

    [Fact]
    public void MissingResultsCountAsEmpty()
    {
        var m = new ZorMatch { PlayerLeft = new Player(), PlayerRight = new Player() };
        Assert.Equal(0, m.VictoriesLeft);
        Assert.Null(m.Winner);
    }

    [Fact]
    public void RoundEndAndRematchLoadTheRightScenes()
    {
        StaticState.ResetAll();
        using var host = new HeadlessHost();
        var loaded = new List<string>();
        foreach (var name in GameManager.SceneNames) host.Engine.Scenes.Register(name, () => { });
        host.Engine.Scenes.SceneLoaded += loaded.Add;
        var m = GameManager.Match;
        m.PlayerLeft = new Player(); m.PlayerRight = new Player();
        GameManager.GoToRoundScreen();
        host.Frame();
        m.results!.Add(new RoundResult(false, m.PlayerLeft));
        m.results.Add(new RoundResult(false, m.PlayerRight));
        GameManager.RoundEnd();
        host.Frame();
        m.results.Add(new RoundResult(true, m.PlayerLeft));
        GameManager.RoundEnd();
        host.Frame();
        m.mode = ZorGameMode.Tournament;
        GameManager.RoundEnd();
        host.Frame();
        // The score 1-1 replays Round, 2-1 leads to ThumbSelection, and the same 2-1 in Tournament
        // mode leads to TournamentPositions.
        Assert.Equal(new[] { "Round", "Round", "ThumbSelection", "TournamentPositions" }, loaded);
        GameManager.GoToRoundScreen();
        // Starting over empties the results but keeps the match object.
        Assert.Empty(GameManager.Match.results!);
        Assert.Same(m, GameManager.Match);
    }
}
