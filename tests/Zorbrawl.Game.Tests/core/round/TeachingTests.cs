/*
 * Checks the parts of a round that guide or spare the player: controls cards, the keep-holding
 * bubble, the K.O. flash and shake with their reduced form, and the backdrop drawn for a match.
 * The tests drive a RoundRig with scripted presses and waits, then read the screen's hint objects,
 * the stored preference or the sprite shown. Flash and shake last only a few frames, so FlashMeter
 * runs along as a component and keeps their peaks for the test to read afterwards.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.core.round;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Ui;

/// <summary>What the round teaches and spares: the controls cards, the KO flash, "reduce flashing", the backdrop of a match.</summary>
[Collection("GameState")]
public class TeachingTests
{
    [Fact]
    public void A_person_sees_their_controls_on_a_matchs_first_round_until_they_act_and_a_bot_side_shows_none()
    {
        using var rig = new RoundRig(rightBot: true).Open();
        rig.Run("1");
        var left = rig.Screen.controls_hint_left!;
        Assert.True(left.CardShown);
        // Compared to two decimals: after one second the card has to have reached its full size.
        Assert.Equal(1f, left.card!.localScale.X, 2);
        Assert.False(rig.Screen.controls_hint_right!.gameObject.activeSelf);
        // The card shows the side's keys in words of the selected language.
        var texts = left.card.gameObject.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        Assert.Contains("A", texts);
        Assert.Contains(Localization.Get("controls_key_left_shift"), texts);
        Assert.Contains(Localization.Get("controls_hold_to_pin"), texts);

        // Half a second of fighting without a press must leave the card up; only the left side's
        // own press below takes it away.
        rig.ToCombat().Run("0.5");
        Assert.True(left.CardShown);
        rig.Run("L+ 0.5");
        Assert.False(left.CardShown);
        Assert.False(left.card.gameObject.activeSelf);
    }

    [Fact]
    public void Later_rounds_show_no_card_and_the_card_goes_by_itself_soon_after_the_gong()
    {
        using (var rig = new RoundRig())
        {
            // A result already in the list makes the round that opens next a later one, without
            // playing the first.
            rig.Match.results!.Add(new RoundResult(false, rig.Match.PlayerLeft!));
            rig.Open().Run("1");
            Assert.False(rig.Screen.controls_hint_left!.CardShown);
            Assert.False(rig.Screen.controls_hint_right!.CardShown);
        }
        using (var rig = new RoundRig().ToCombat())
        {
            // Nobody presses here. The card still stands 2.5 s into the fight and is gone at 3.5
            // s, so it leaves on its own in between.
            rig.Run("2.5");
            Assert.True(rig.Screen.controls_hint_right!.CardShown);
            rig.Run("1");
            Assert.False(rig.Screen.controls_hint_right.CardShown);
        }
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.8f, false)]
    public void A_pin_let_go_at_once_brings_up_the_keep_holding_bubble(float held, bool nudged)
    {
        using var rig = new RoundRig().ToCombat();
        // By four seconds the controls card has gone by itself, so what shows after the pin can
        // only be the bubble.
        rig.Run("4");
        // Right lunges and lies down; left pins it and lets go after `held` seconds.
        rig.Run("R+ 0.3 L+").Run(held.ToString(System.Globalization.CultureInfo.InvariantCulture)).Run("L- f");
        // A pin held 0.1 s brings up the bubble and one held 0.8 s does not. It belongs to the
        // side that let go, so the right side never shows one here.
        Assert.Equal(nudged, rig.Screen.controls_hint_left!.NudgeShown);
        Assert.False(rig.Screen.controls_hint_right!.NudgeShown);
        if (!nudged) return;
        rig.Run("0.3");
        Assert.True(rig.Screen.controls_hint_left.nudge!.gameObject.activeSelf);
        // 0.3 s after letting go the bubble is active; 3 s later it has switched itself off
        // without another press.
        rig.Run("3");
        Assert.False(rig.Screen.controls_hint_left.nudge.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false, RSResult.FlashPeak, 0.2f)]
    [InlineData(true, RSResult.FlashPeak * ReduceFlashing.FlashScale, 0.2f * ReduceFlashing.ShakeScale)]
    public void The_KO_flash_is_short_and_partly_clear_and_reduce_flashing_turns_flashes_and_shakes_down(bool reduce, float peak, float shake)
    {
        using var rig = new RoundRig();
        // Switched on before the fight, so that both the pin's shake and the K.O. flash run at the
        // reduced scale.
        if (reduce) ReduceFlashing.Enabled = true;
        // At 40 energy a second a full bar of 100 is empty after 2.5 s of pinning, well inside the
        // 600 frames allowed below.
        rig.Rates = (40f, 5f, 10f, 10f);
        rig.ToCombat();
        var meter = new GameObject("Meter").AddComponent<FlashMeter>();
        var cam = rig.Screen.cam_shake!;
        meter.camera = cam.transform;
        // Offsets are measured from the shake's own start position, so a camera at rest counts as
        // 0.
        meter.rest = cam.StartPosition;
        rig.Run("L+ R+");
        Assert.True(rig.Host.RunUntil(() => rig.Screen.CurrentState is RSResult, 600));
        // Read as soon as the result state begins, so that the value covers the pin and not the
        // 1.5 s played afterwards.
        float pinShake = meter.MaxOffset;
        // The shake is seen once a frame and need not be caught at its farthest point, so half its
        // reach is enough; the upper bound is the strict one.
        Assert.InRange(pinShake, shake * 0.5f, shake + 1e-3f);
        rig.Run("1.5");
        Assert.InRange(meter.MaxFlash, peak * 0.9f, peak + 1e-4f);
        Assert.Contains("flash 0.4", rig.Watch.Transitions);
    }

    [Fact]
    public void Reduce_flashing_is_stored_and_toggles()
    {
        using var rig = new RoundRig();
        var seen = new List<bool>();
        ReduceFlashing.Changed += seen.Add;
        Assert.False(ReduceFlashing.Enabled);
        Assert.True(ReduceFlashing.Toggle());
        Assert.Equal(1, Prefs.GetInt(ReduceFlashing.StoreKey));
        Assert.False(ReduceFlashing.Toggle());
        // One event per toggle, carrying the new value; reading or storing the setting raises
        // none.
        Assert.Equal(new[] { true, false }, seen);
        Assert.False(string.IsNullOrEmpty(Localization.Get(ReduceFlashing.LabelKey)));
    }

    [Fact]
    public void A_match_on_the_random_backdrop_draws_its_own_and_its_rounds_keep_it()
    {
        BackdropSprites.PictureHeight = 36;
        using var rig = new RoundRig(rightBot: true);
        var bg = BackgroundRenderer.EnsureInstance();
        rig.Host.Frame();
        bg.current_background = BackgroundManager.Instance.backgrounds.First(b => b.IsRandom);
        var perMatch = new List<string>();
        for (int match = 0; match < 4; match++)
        {
            // An empty result list makes the next Open the first round of a new match, which is
            // when a backdrop is drawn.
            rig.Match.results = new List<RoundResult>();
            var shown = new HashSet<string>();
            for (int round = 0; round < 3; round++)
            {
                rig.Open();
                shown.Add(bg.ShownSprite!.name);
                // The wins go left, right, left, so it stands 1 to 1 before the third round and
                // that round still belongs to the same match.
                rig.Match.results.Add(new RoundResult(false, round == 1 ? rig.Match.PlayerRight! : rig.Match.PlayerLeft!));
            }
            Assert.Single(shown);
            // The shown name has to be that of a real picture, not the id of the random entry
            // itself.
            Assert.NotEqual(ZorBackground.RandomId, shown.First());
            perMatch.Add(shown.First());
        }
        // Only neighbouring matches are compared; the first and the third may share a picture.
        for (int i = 1; i < perMatch.Count; i++) Assert.NotEqual(perMatch[i - 1], perMatch[i]);
    }
}

/// <summary>Records the strongest white of the flash and the farthest the camera strays from rest.</summary>
public sealed class FlashMeter : Behaviour
{
    public Transform? camera;
    public System.Numerics.Vector3 rest;
    /// <summary>
    /// Both start at 0 and only grow, so they hold the peak since the component was added.
    /// </summary>
    public float MaxFlash, MaxOffset;

    protected internal override void LateUpdate()
    {
        var flash = Transition.Instance?.flash_mesh;
        // Counted only while the flash mesh is enabled, so an alpha left over in the material of a
        // hidden flash is not taken for a flash.
        if (flash != null && flash.enabled) MaxFlash = MathF.Max(MaxFlash, flash.material!.GetFloat("_ShineAlpha"));
        // Without a camera, or once it is destroyed, the offset keeps its last peak.
        if (camera != null && !camera.IsDestroyed) MaxOffset = MathF.Max(MaxOffset, (camera.localPosition - rest).Length());
    }
}
