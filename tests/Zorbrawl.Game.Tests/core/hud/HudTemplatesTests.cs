using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

[Collection("GameState")]
public sealed class HudTemplatesTests : IDisposable
{
    private readonly HudRig rig = new();
    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bar_templates_are_wired_and_dressed(bool left)
    {
        var bar = HudTemplates.EnergyBar(rig.Canvas.transform, left);
        var victories = HudTemplates.VictoriesCounter(bar, left);
        bar.CurrentEnergy = 100;
        bar.CurrentStamina = 100;
        bar.Skinname = "Blinky";
        rig.Frame();
        Assert.Equal("Blinky", bar.skinnameText!.text);
        Assert.Equal(HudArt.BarFill, bar.energyBar!.sprite!.name);
        float full = bar.staminaBar!.rectTransform.sizeDelta.X;
        bar.CurrentStamina = 50;
        Assert.Equal(full / 2, bar.staminaBar.rectTransform.sizeDelta.X, 2);
        // Fills shrink towards the outer edge of the screen.
        Assert.Equal(left ? 0f : 1f, bar.energyBar.rectTransform.pivot.X);

        victories.results = new() { ThumbVictoriesCounter.VictoryState.perfect };
        victories.UpdateValues();
        Assert.Equal(HudArt.MarkerPerfect, victories.toggles[0]!.sprite!.name);
        Assert.Equal(HudArt.MarkerEmpty, victories.toggles[1]!.sprite!.name);
        victories.CrackLevel = 1;
        Assert.Equal(victories.firstCrackValue, victories.cracksImage!.fillAmount);
    }

    [Fact]
    public void The_effect_templates_hold_their_art()
    {
        var shake = rig.Camera.gameObject.AddComponent<Shake>();
        var text = HudTemplates.Captions(null, shake);
        var rays = HudTemplates.KORays(null);
        var stars = HudTemplates.Stars(null);
        var hits = HudTemplates.HitCounter(rig.Canvas.transform, true);
        rig.Frame();
        Assert.Equal(HudArt.CaptionFight, text.fight!.name);
        Assert.Equal(5, stars.Stars.Count);
        Assert.Equal(HudArt.StarYellow, stars.sprites[0]!.name);
        Assert.False(rays.GetComponent<MeshRenderer>()!.enabled);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitY, rays.transform.localRotation).Z * -1f, 4);
        Assert.Equal(Localization.Get(HudTemplates.FirstHitKey), hits.first!.text);
        text.ShowMessage(IntroMessage.FIGHT);
        Assert.Same(text.fight, text.cont!.sprite);
    }
}
