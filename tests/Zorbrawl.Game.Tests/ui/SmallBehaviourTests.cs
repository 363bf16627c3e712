/*
 * Tests small independent components: a periodic wiggle, a spinner, a text mirror, a version label
 * and an element that appears by session time. Each test adds one component to an object on a
 * fresh rig, sets its fields and then steps the host, since the components act as frames pass.
 * Waits are chosen to fall clearly before or after a component's own time limit, so changing a
 * duration means reworking the waits beside it.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.ui;

using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Ui;

[Collection("GameState")]
public class SmallBehaviourTests
{
    [Fact]
    public void The_wiggle_comes_after_each_wait_and_ends_back_at_the_first_rotation()
    {
        using var r = new UiRig();
        var rt = UiKit.Rect(r.Root, "logo", UiKit.Center, Vector2.Zero, new Vector2(100, 100));
        // Starting at 10 degrees shows that the wiggle returns to the first rotation and not to
        // zero.
        rt.localRotation = Mathf.Euler(new Vector3(0, 0, 10));
        var w = rt.gameObject.AddComponent<AttentionGrabRotate>();
        w.triggerEvery = 1f;
        w.animationDuration = 0.5f;
        var start = rt.localRotation;
        // Stops short of the 1 s wait. The 30 frames below then reach 1.4 s, and the last 0.2 s
        // passes the wiggle's end at 1.5 s.
        r.Host.Seconds(0.9f);
        Assert.Equal(start, rt.localRotation);
        float most = 0;
        for (int i = 0; i < 30; i++)
        {
            r.Host.Frame();
            // LerpAngle at t = 1 gives the end angle by the shorter way. For 340 it returns -20,
            // so the distance from 10 is 30, where plain subtraction would give 330.
            most = MathF.Max(most, MathF.Abs(PopUpMovement.LerpAngle(10, rt.localEulerAngles.Z, 1) - 10));
        }
        Assert.InRange(most, 20f, 30.01f);
        r.Host.Seconds(0.2f);
        Assert.Equal(start, rt.localRotation);
    }

    /// <summary>
    /// The spinner turns 90 degrees a second for one second. At time scale 0 the scaled clock adds
    /// nothing, so only the unscaled row moves.
    /// </summary>
    [Theory]
    [InlineData(true, 90f)]
    [InlineData(false, 0f)]
    public void The_spinner_runs_on_real_time_only_when_asked_while_the_game_is_frozen(bool unscaled, float expected)
    {
        using var r = new UiRig();
        var go = new GameObject("spinner");
        var s = go.AddComponent<FXRotate>();
        s.rot = new Vector3(0, 0, 90);
        s.unscaleTime = unscaled;
        Time.timeScale = 0;
        r.Host.Seconds(1f);
        // Compared to whole degrees, because the angle is a sum of many small float steps.
        Assert.Equal(expected, go.transform.localEulerAngles.Z, 0);
    }

    [Fact]
    public void The_mirror_copies_the_plain_source_else_the_rich_one_and_waits_for_a_destination()
    {
        using var r = new UiRig();
        var plain = UiKit.Label(r.Root, "", 20, UiKit.Center, Vector2.Zero, new Vector2(100, 40));
        var rich = UiKit.Label(r.Root, "", 20, UiKit.Center, Vector2.Zero, new Vector2(100, 40));
        plain.text = "plain";
        rich.text = "<color=red>rich</color>";
        var holder = UiKit.Rect(r.Root, "mirror", UiKit.Center, Vector2.Zero, new Vector2(100, 40)).gameObject;
        var mirror = holder.AddComponent<TextCopyText>();
        mirror.tmpTextSource = rich;
        r.Host.Frame(); // no destination yet: nothing happens
        // The destination is a Text on the mirror's own object, and it is picked up although it
        // was added after the mirror.
        var dst = holder.AddComponent<Text>();
        r.Host.Frame();
        Assert.Equal("<color=red>rich</color>", dst.text);
        // The rich source stays set, so the change of text shows that the plain one takes
        // precedence.
        mirror.uiTextSource = plain;
        r.Host.Frame();
        Assert.Equal("plain", dst.text);
    }

    [Fact]
    public void The_version_label_shows_the_informational_version()
    {
        using var r = new UiRig();
        var label = UiKit.Label(r.Root, "", 20, UiKit.Center, Vector2.Zero, new Vector2(300, 40));
        label.gameObject.AddComponent<AppVersionText>();
        r.Host.Frame();
        Assert.False(string.IsNullOrEmpty(label.text));
        Assert.Equal(AppVersionText.Version, label.text);
    }

    /// <summary>
    /// A negative time never shows the element and zero always does. With 30, a screen made at 10 s
    /// stays without it and one made at 31 s has it.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, false)]
    [InlineData(-1f, 100f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(30f, 10f, false)]
    [InlineData(30f, 31f, true)]
    public void A_delayed_element_shows_only_on_screens_made_after_its_time(float seconds, float createdAt, bool shown)
    {
        using var r = new UiRig();
        // Session time passes before the element exists, because its age at creation decides the
        // outcome.
        r.Host.Seconds(createdAt);
        var go = UiKit.Rect(r.Root, "crosspromo", UiKit.Center, Vector2.Zero, new Vector2(100, 100)).gameObject;
        var d = go.AddComponent<DisableUntilSessionTimeElapsed>();
        Assert.Equal(DisableUntilSessionTimeElapsed.ConfigKey, d.timeUntilEnable.currentId);
        d.timeUntilEnable.fallbackValue = seconds; // no store loaded: the variable reads its fallback
        int raised = 0;
        d.whenEnabled += () => raised++;
        r.Host.Frame();
        Assert.Equal(shown, go.activeSelf);
        Assert.Equal(shown ? 1 : 0, raised);
        // Not checked again later.
        r.Host.Seconds(40f);
        // In the row with 30 and 10 the session is now about 50 s old, yet the element stays
        // hidden, since the decision was made once.
        Assert.Equal(shown, go.activeSelf);
    }
}
