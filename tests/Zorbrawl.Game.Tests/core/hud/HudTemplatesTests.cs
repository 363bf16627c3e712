/*
 * Builds HUD pieces through HudTemplates and checks that their references, sprites and starting
 * states are in place. The bar test also writes values, to prove that the wired images respond,
 * and runs once per side because the fill's pivot is mirrored. The caption test needs no
 * component: it compares the trimmed sprite with the full picture drawn from the same name.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Hud;
using Zorbrawl.Game.Presentation;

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
        // Taken while stamina is 100, this width is the reference for the half-width check at 50.
        float full = bar.staminaBar!.rectTransform.sizeDelta.X;
        bar.CurrentStamina = 50;
        Assert.Equal(full / 2, bar.staminaBar.rectTransform.sizeDelta.X, 2);
        // Fills shrink towards the outer edge of the screen.
        Assert.Equal(left ? 0f : 1f, bar.energyBar.rectTransform.pivot.X);

        // One result for the first two markers: marker 0 turns perfect and marker 1 has to stay
        // empty.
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
        // The rays are built with their renderer off, so the fan doesn't show merely because it
        // exists.
        Assert.False(rays.GetComponent<MeshRenderer>()!.enabled);
        // The fan's local up axis must turn to negative Z, the side on which the rig places its
        // camera.
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitY, rays.transform.localRotation).Z * -1f, 4);
        Assert.Equal(Localization.Get(HudTemplates.FirstHitKey), hits.first!.text);
        text.ShowMessage(IntroMessage.FIGHT);
        Assert.Same(text.fight, text.cont!.sprite);
    }

    [Theory]
    [InlineData(HudArt.CaptionFight, "FIGHT!")]
    [InlineData(HudArt.CaptionKO, "K.O.")]
    public void A_caption_covers_its_lettering_alone_and_draws_where_the_whole_picture_did(string caption, string text)
    {
        var sprite = HudArt.MakeSprite(caption + HudArt.TextSeparator + text)!;
        var img = HudArt.Draw(caption + HudArt.TextSeparator + text, out _, out _)!;
        var r = sprite.rect;
        // Smaller than the picture, with nothing painted outside it.
        Assert.True(r.width * r.height < 0.85f * img.Width * img.Height, $"{r} is not trimmed");
        // Pixels take four bytes and offset 3 is alpha, so each pixel outside the trimmed
        // rectangle must be fully transparent.
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                if (x < r.x || x >= r.xMax || y < r.y || y >= r.yMax) Assert.Equal(0, img.Pixels[(y * img.Width + x) * 4 + 3]);
        // The pivot still falls on the picture's centre, so the lettering stands where it stood.
        Assert.Equal(img.Width * 0.5f, r.x + sprite.pivot.X * r.width, 3);
        // The pivot is measured up from the rectangle's bottom while picture rows count downwards,
        // hence the subtraction from yMax. In a picture 100 high, a rectangle from 20 to 80 with
        // pivot 0.5 gives 80 - 30 = 50, the centre.
        Assert.Equal(img.Height * 0.5f, r.yMax - sprite.pivot.Y * r.height, 3);
    }
}
