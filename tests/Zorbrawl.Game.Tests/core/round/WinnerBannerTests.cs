/*
 * Checks the banner at the end of a match, first its words and then its timing. The table test
 * builds a finished ZorMatch by hand and asks WinnerBanner.Texts for title and subtitle, with no
 * round played. The other test lets a RoundRig finish a match and follows the screen from the
 * banner to the match end buttons.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.core.round;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Thumb;

/// <summary>What the match end's banner says, per kind of match and language.</summary>
[Collection("GameState")]
public class WinnerBannerTests
{
    /// <summary>
    /// Outside a tournament the title names the winner's role, and the skin's name follows as
    /// subtitle only when both sides are of the same kind: two people or two bots. In a tournament
    /// the title itself carries the skin's name, so the subtitle stays empty.
    /// </summary>
    [Theory]
    // mode, left is a bot, right is a bot, the left side won, language -> title, subtitle
    [InlineData(ZorGameMode.Classic, false, true, true, "en", "PLAYER 1 WINS!", "")]
    [InlineData(ZorGameMode.Classic, false, true, false, "en", "CPU WINS!", "")]
    [InlineData(ZorGameMode.OneHit, true, false, false, "en", "PLAYER 2 WINS!", "")]
    [InlineData(ZorGameMode.Classic, false, false, true, "en", "PLAYER 1 WINS!", "Blinky")]
    [InlineData(ZorGameMode.Classic, false, false, false, "en", "PLAYER 2 WINS!", "Clyde")]
    [InlineData(ZorGameMode.Classic, true, true, false, "en", "CPU WINS!", "Clyde")]
    [InlineData(ZorGameMode.Tournament, false, true, false, "en", "CLYDE WINS!", "")]
    [InlineData(ZorGameMode.Tournament, false, false, true, "en", "BLINKY WINS!", "")]
    [InlineData(ZorGameMode.Classic, false, true, true, "es", "¡GANA EL JUGADOR 1!", "")]
    [InlineData(ZorGameMode.Classic, false, true, false, "es", "¡GANA LA CPU!", "")]
    [InlineData(ZorGameMode.Tournament, false, true, true, "es", "¡GANA BLINKY!", "")]
    public void The_banner_names_the_winner(ZorGameMode mode, bool leftBot, bool rightBot, bool leftWon, string language, string title, string subtitle)
    {
        // The texts are looked up in the host's language, so the host has to exist before Texts is
        // called.
        using var host = new HeadlessHost(prefs: new MemoryPrefsStore(), language: language);
        var left = new Player { skin = new Skin { id = "blinky" }, is_bot = leftBot };
        var right = new Player { skin = new Skin { id = "clyde" }, is_bot = rightBot };
        var winner = leftWon ? left : right;
        // Two results with the same winner make a match won 2 to 0.
        var match = new ZorMatch { PlayerLeft = left, PlayerRight = right, mode = mode, results = new() { new(false, winner), new(false, winner) } };
        Assert.Equal((title, subtitle), WinnerBanner.Texts(match));
    }

    [Fact]
    public void The_banner_shows_with_its_sting_before_the_match_end_buttons()
    {
        using var rig = new RoundRig(rightBot: true);
        rig.ToCombat().Run("0.2");
        // With one win already noted for the left, the right's empty bar gives the left its
        // second, so this ends the match and not just a round.
        rig.Match.results!.Add(new RoundResult(false, rig.Match.PlayerLeft!));
        rig.Screen.rules.right.energy = 0;
        var s = rig.Screen;
        Assert.True(rig.Host.RunUntil(() => s.winner_banner!.IsShown, 600), "the banner never came");
        Assert.True(s.winner_banner!.plate!.gameObject.activeInHierarchy);
        Assert.Equal("PLAYER 1 WINS!", s.winner_banner.title!.text);
        // The buttons wait for the banner to have had its moment.
        Assert.False(s.IsMatchEnd);
        Assert.True(s.revengeButtonRight!.IsHidden);
        Assert.True(rig.Host.RunUntil(() => s.IsMatchEnd, 600), "the match end never came");
        Assert.False(s.revengeButtonRight.IsHidden);
        // The buttons join the banner; they do not replace it.
        Assert.True(s.winner_banner.plate.gameObject.activeInHierarchy);
    }
}
