using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game;

/// <summary>On the round screen of a tournament match, the round of the bracket ("Quarter-final 2", "Final").</summary>
public static class TournamentRoundLabel
{
    public static Text? Add(Transform hud)
    {
        var match = GameManager.Match;
        if (match.mode != ZorGameMode.Tournament) return null;
        var name = Bracket.RoundName(Tournament.t_players.Count);
        if (name.Length == 0) return null;
        var label = TournamentUi.Title(hud, name, 30, new Vector2(0.5f, 1f), new Vector2(0, -128), new Vector2(520, 44));
        label.gameObject.name = "tournament_round";
        return label;
    }
}
