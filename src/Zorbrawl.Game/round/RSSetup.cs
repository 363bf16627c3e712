namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;

/// <summary>Dresses the thumbs, makes the round's rules state, fills the bars, shows the wins so far and settles the backdrop; ends at once.</summary>
public sealed class RSSetup : RoundState
{
    public override void Start()
    {
        var screen = current_screen;
        var match = GameManager.Match;
        left_thumb.SetSkin(match.PlayerLeft?.skin);
        right_thumb.SetSkin(match.PlayerRight?.skin);
        left_thumb.SetAI(match.PlayerLeft?.is_bot == true);
        right_thumb.SetAI(match.PlayerRight?.is_bot == true);

        foreach (var bar in new[] { screen.left_EnergyBar, screen.right_EnergyBar })
        {
            bar.CurrentEnergy = bar.max_energy;
            bar.CurrentStamina = bar.max_stamina;
        }
        screen.left_EnergyBar.Skinname = match.PlayerLeft?.skin?.DisplayName ?? "";
        screen.right_EnergyBar.Skinname = match.PlayerRight?.skin?.DisplayName ?? "";

        screen.CreateRules();
        screen.ShowBars();
        screen.UpdateVictoriesCounters();
        BackgroundRenderer.Instance?.SolveRandom();
        End();
    }
}
