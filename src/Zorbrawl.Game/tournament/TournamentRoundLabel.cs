using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tournament;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Ui;

/// <summary>On the round screen of a tournament match, the round of the bracket ("Quarter-final 2", "Final").</summary>
public static class TournamentRoundLabel
{
    /// <summary>The plate's centre from the top: clear of the pause button above it (centred 64 down, 92 tall).</summary>
    public const float PlateY = -142f;

    public static Text? Add(Transform hud)
    {
        var match = GameManager.Match;
        if (match.mode != ZorGameMode.Tournament) return null;
        var name = Bracket.RoundName(Tournament.t_players.Count);
        if (name.Length == 0) return null;
        // A dark plate between the two energy bars, just below the pause button, keeps it readable over any backdrop.
        var plate = UiKit.FlatImage(hud, "tournament_round_plate", new Vector2(0.5f, 1f), new Vector2(0, PlateY), new Vector2(228, 50), new Color(0.12f, 0.05f, 0.24f, 0.9f));
        plate.sprite = UiKit.RoundedPill();
        plate.type = Image.Type.Sliced;
        plate.raycastTarget = false;
        var label = TournamentUi.Title(plate.transform, name, 26, TournamentUi.Centre, new Vector2(0, 1), new Vector2(212, 40));
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 14;
        label.resizeTextMaxSize = 26;
        label.gameObject.name = "tournament_round";
        return label;
    }
}
