/*
 * Tests the button's life: taps and the jump they start, the moment its action fires, hiding and
 * showing, and its sounds. A tap is accepted only when the button is not already jumping, hidden
 * or changing, with allow_interrupt lifting the last two. An accepted tap gives the sound and the
 * pulse and starts a 0.2 s jump, and do_action_at places the action within it. The rig's recorders
 * count sounds and pulses, so a refused tap must leave those counts unchanged as well as the
 * action.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.ui;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Ui;

[Collection("GameState")]
public class ZorButtonTests
{
    /// <summary>
    /// A straight curve makes the scale equal to the fraction of the duration that has passed.
    /// </summary>
    private static readonly AnimationCurve Linear = new(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1));

    [Fact]
    public void A_second_tap_during_the_jump_is_ignored_and_the_button_answers_again_afterwards()
    {
        using var r = new UiRig();
        int fired = 0;
        var b = r.Button("big_button", onClick: () => fired++);
        // At 0 the action fires inside the tap, so the count can be read straight after the click.
        b.do_action_at = 0;
        r.Click(b.gameObject);
        Assert.Equal(1, fired);
        Assert.True(b.IsPressed);
        r.Click(b.gameObject); // still inside the 0.2 s jump
        // Sound and pulse are compared together with the action, since a refused tap must give
        // none of the three.
        Assert.Equal((1, 1, 1), (fired, r.Sounds.Count, r.Haptics.Calls.Count));
        r.Host.Seconds(0.3f);
        Assert.False(b.IsPressed);
        r.Click(b.gameObject);
        Assert.Equal((2, 2, 2), (fired, r.Sounds.Count, r.Haptics.Calls.Count));
    }

    [Theory]
    [InlineData("hidden", false, 0)]
    [InlineData("hidden", true, 1)]
    [InlineData("showing", false, 0)]
    [InlineData("hiding", false, 0)]
    [InlineData("hiding", true, 1)]
    public void Hidden_or_changing_buttons_refuse_taps_unless_interrupts_are_allowed(string state, bool interrupt, int expected)
    {
        using var r = new UiRig();
        int fired = 0;
        var b = r.Button("b", onClick: () => fired++);
        b.do_action_at = 0;
        b.allow_interrupt = interrupt;
        switch (state)
        {
            // Hide(false) hides at once, while Hide() starts an animation. The showing case must
            // hide first, because Show does nothing on a visible button.
            case "hidden": b.Hide(false); break;
            case "showing": b.Hide(false); b.Show(); break;
            case "hiding": b.Hide(); break;
        }
        Assert.Equal(expected == 1, b.Tap());
        Assert.Equal(expected, fired);
        Assert.Equal(expected, r.Sounds.Count);
        Assert.Equal(expected, r.Haptics.Calls.Count);
    }

    [Fact]
    public void The_action_fires_inside_the_tap_at_zero_and_in_the_last_animated_step_at_one()
    {
        using var r = new UiRig();
        int fired = 0;
        var b = r.Button("b", onClick: () => fired++);
        b.do_action_at = 0;
        b.Tap();
        Assert.Equal(1, fired);

        // Lets the first jump end; until then a second tap would be ignored.
        r.Host.Seconds(0.5f);
        b.do_action_at = 1;
        b.Tap();
        Assert.Equal(1, fired);
        int steps = 1; // the first step ran inside Tap
        while (fired == 1 && steps < 100) { r.Host.Frame(); steps++; }
        // 0.2 s at 1/60 s a step: t reaches the duration in the 12th step, the last that animates.
        Assert.Equal(12, steps);
        // The action fires while the button still counts as pressed. The next frame releases it,
        // so a tap made from inside the action would meet a pressed button.
        Assert.True(b.IsPressed);
        r.Host.Frame();
        Assert.False(b.IsPressed);
        // Runs well past the jump to show that the action fired once and not again at its end.
        r.Host.Seconds(0.5f);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void Jump_without_trigger_animates_but_never_fires()
    {
        using var r = new UiRig();
        int fired = 0;
        var b = r.Button("b", onClick: () => fired++);
        b.Jump(false);
        r.Host.Frames(3);
        // Three frames in, the scale must differ, which proves that the jump really ran before the
        // test concludes that nothing fired.
        Assert.NotEqual(b.OriginalScale, b.transform.localScale);
        r.Host.Seconds(0.5f);
        Assert.Equal(0, fired);
        Assert.Equal(b.OriginalScale, b.transform.localScale);
    }

    [Fact]
    public void Show_on_a_visible_button_and_hide_on_a_hidden_one_change_nothing()
    {
        using var r = new UiRig();
        var b = r.Button("b");
        b.Show();
        Assert.False(b.IsChanging);
        b.Hide();
        r.Host.Seconds(0.5f);
        // A finished hide leaves the scale at zero and also switches the image off.
        Assert.Equal(Vector3.Zero, b.transform.localScale);
        Assert.False(b.ImageRenderer!.enabled);
        b.Hide();
        Assert.False(b.IsChanging);
    }

    [Fact]
    public void A_hide_right_after_a_show_shrinks_from_the_curve_not_from_the_scale_reached()
    {
        using var r = new UiRig();
        var b = r.Button("b");
        b.hide_show_curve = Linear;
        b.hide_show_duration = 1f;
        b.Hide(false);
        b.Show();
        r.Host.Frames(30); // about half way up
        Assert.InRange(b.transform.localScale.X, 0.4f, 0.6f);
        b.Hide();
        // The hide's first step: 1 - curve(1/60 / 1), near full size.
        Assert.InRange(b.transform.localScale.X, 0.97f, 1f);
        // The image stays on while the hide runs.
        Assert.True(b.ImageRenderer!.enabled);
    }

    [Fact]
    public void The_original_scale_is_captured_on_every_enable()
    {
        using var r = new UiRig();
        var b = r.Button("b");
        // Changing the scale alone is not enough: the new value becomes the original one when the
        // object is enabled again.
        b.transform.localScale = new Vector3(2, 2, 1);
        b.gameObject.SetActive(false);
        b.gameObject.SetActive(true);
        Assert.Equal(new Vector3(2, 2, 1), b.OriginalScale);
        b.Hide(false);
        b.gameObject.SetActive(false);
        b.gameObject.SetActive(true);
        // The capture takes whatever scale it finds, so a button switched off while hidden comes
        // back with zero as its original scale.
        Assert.Equal(Vector3.Zero, b.OriginalScale);
    }

    /// <summary>
    /// Blank text counts as no sound of its own and gives the rig's default, click. noSound wins
    /// over a named sound, and null here means that nothing is played.
    /// </summary>
    [Theory]
    [InlineData("", false, "click")]
    [InlineData("   ", false, "click")]
    [InlineData("boing", false, "boing")]
    [InlineData("boing", true, null)]
    public void The_tap_sound_is_the_button_own_else_the_default(string own, bool noSound, string? expected)
    {
        using var r = new UiRig();
        var b = r.Button("b");
        b.nonDefaultAudio = own;
        b.noSound = noSound;
        b.vibrationType = ZorHapticTypes.None;
        b.Tap();
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, r.Sounds);
    }

    [Fact]
    public void A_press_that_slides_off_plays_only_the_press_sound()
    {
        using var r = new UiRig();
        var b = r.Button("b");
        var s = b.gameObject.AddComponent<Button_sound_in_out>();
        s.sound_in = "in";
        s.sound_out = "out";
        // Silences the tap's own sound, so the recorder holds only the press and release sounds.
        b.noSound = true;
        r.Click(b.gameObject);
        Assert.Equal(new[] { "in", "out" }, r.Sounds);

        r.Sounds.Clear();
        r.Input.MouseDown(r.Device(r.Centre(b.gameObject))); r.Host.Frame();
        // Moves to the corner before the release. The out sound needs the release to happen on the
        // button, so only the press is heard.
        r.Input.MouseMove(new Vector2(5, 5)); r.Host.Frame();
        r.Input.MouseUp(); r.Host.Frame();
        Assert.Equal(new[] { "in" }, r.Sounds);
    }

    [Fact]
    public void A_button_inside_a_frozen_game_still_finishes_its_jump_on_real_time()
    {
        using var r = new UiRig();
        int fired = 0;
        var b = r.Button("b", onClick: () => fired++);
        Time.timeScale = 0;
        b.Tap();
        // Half a second of host time outlasts the 0.2 s jump, although the scaled clock stands
        // still.
        r.Host.Seconds(0.5f);
        Assert.Equal(1, fired);
        Assert.False(b.IsPressed);
    }
}
