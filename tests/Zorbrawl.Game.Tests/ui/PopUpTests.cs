/*
 * Covers pop-up panels, the message dialogs that use them, and elements that scale in and out, all
 * stepped on a headless rig. An open pop-up sets the shared time scale to 0 and refuses input, and
 * closing gives both back, so the tests read these two statics before, during and after. Openings
 * and closings take many frames, which is why most steps are followed by a settling wait. The
 * element tests count frames against a straight curve to tell where an interrupted animation
 * continues.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.ui;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Ui;

[Collection("GameState")]
public class PopUpTests
{
    /// <summary>
    /// Builds a closed panel whose resume button calls Hide. It gets the rig's camera because
    /// opening also zooms and tilts the view.
    /// </summary>
    private static PopUpMovement Panel(UiRig r)
    {
        var p = UiKit.PopUp(r.Root, "pause_panel", new Vector2(600, 400), camera: r.Camera);
        UiKit.LabelButton(p.pause_popup!, "resume_button", "ui_resume", UiKit.Green, UiKit.Center, Vector2.Zero).onZorButtonEvent += p.Hide;
        return p;
    }

    /// <summary>
    /// About ninety frames, enough for a pop-up to finish opening or closing. It also works at time
    /// scale 0, because the pop-up keeps animating while the game is frozen.
    /// </summary>
    private static void Settle(UiRig r) => r.Host.Seconds(1.5f);

    [Fact]
    public void An_open_pop_up_freezes_the_game_and_its_input_yet_animates_and_gives_back_the_earlier_time_scale()
    {
        using var r = new UiRig();
        var p = Panel(r);
        // A value other than 1 shows that closing restores the earlier scale and does not simply
        // set it to 1.
        Time.timeScale = 0.5f;
        p.Show();
        Assert.Equal(0f, Time.timeScale);
        Assert.False(InputManager.Allow_input);
        r.Host.Frames(10);
        Assert.InRange(p.pause_popup!.localScale.X, 0.05f, 1.2f);
        Assert.True(r.Camera.orthographicSize < 5f);
        Settle(r);
        Assert.Equal(PopUpMovement.Phase.Open, p.State);
        // An open pop-up zooms the camera to 0.8 of the current size; the end of the test checks
        // that closing brings back the full size.
        Assert.Equal(0.8f * AspectRatioKeeper.CurrentCameraSize, r.Camera.orthographicSize, 3);
        Assert.InRange(p.TiltAngle, -20f, 20f);

        // The game's own canvas is refused; the pop-up's button still answers.
        Assert.False(r.Root.gameObject.GetComponent<GraphicRaycaster>()!.enabled);
        r.Click(p.pause_popup.Find("resume_button")!.gameObject);
        Settle(r);
        Assert.Equal(PopUpMovement.Phase.Closed, p.State);
        Assert.False(p.gameObject.activeSelf);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.True(InputManager.Allow_input);
        // The modulo lets a full turn count as 0, since an angle may arrive at 360 instead of 0.
        Assert.Equal(0f, r.Camera.transform.localEulerAngles.Z % 360f, 2);
        Assert.Equal(AspectRatioKeeper.CurrentCameraSize, r.Camera.orthographicSize, 3);
    }

    [Fact]
    public void A_tap_on_the_background_closes_it_but_only_once_it_has_opened()
    {
        using var r = new UiRig();
        var p = Panel(r);
        p.Show();
        r.Host.Frames(5);
        Assert.False(p.TapBackground()); // still opening: the background is off
        Settle(r);
        // The corner lies away from the centred panel, so the press lands on the background
        // through the ordinary pointer path.
        r.Input.MouseDown(new Vector2(20, 20)); r.Host.Frame();
        r.Input.MouseUp(); r.Host.Frame();
        Assert.Equal(PopUpMovement.Phase.Closing, p.State);
        Settle(r);
        Assert.Equal(PopUpMovement.Phase.Closed, p.State);
    }

    [Fact]
    public void The_tilt_is_drawn_anew_each_opening_within_twenty_degrees()
    {
        using var r = new UiRig();
        var p = Panel(r);
        var seen = new HashSet<float>();
        for (int i = 0; i < 6; i++)
        {
            p.Show(); Settle(r);
            Assert.InRange(p.TiltAngle, -20f, 20f);
            seen.Add(p.TiltAngle);
            p.Hide(); Settle(r);
        }
        // The set drops equal values, so this fails only if all six openings drew the same tilt.
        Assert.True(seen.Count > 1);
    }

    /// <summary>
    /// From 350 to 0 the step of -350 becomes +10, and half of it gives 355. In the last row t is
    /// held to 1, so 340 moves 20 degrees to 360, which is not wrapped back to 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 0f, 0.5f, 355f)]
    [InlineData(10f, 0f, 0.5f, 5f)]
    [InlineData(0f, -20f, 1f, -20f)]
    [InlineData(340f, 0f, 2f, 360f)]
    public void Angles_travel_the_shorter_way(float a, float b, float t, float expected)
        => Assert.Equal(expected, PopUpMovement.LerpAngle(a, b, t), 3);

    [Fact]
    public void Ok_is_told_at_once_and_its_follow_up_only_after_closing_then_the_dialog_is_gone()
    {
        using var r = new UiRig();
        var log = new List<string>();
        var d = PopUpCaller.Instance.ShowMessageOkCancel("Leave?", r.Camera);
        // The handlers write down the time scale they see, so the log shows order and state: OK
        // runs while the game is still frozen, the follow-up after time and input are back.
        d.OnOk += () => log.Add("ok " + Time.timeScale);
        d.OnOkFinishedClosing += () => log.Add("closed " + Time.timeScale + " " + InputManager.Allow_input);
        d.OnCancelFinishedClosing += () => log.Add("cancel");
        Assert.Equal("Leave?", d.messageText!.text);
        Settle(r);
        r.Click(d.popUpMovement!.pause_popup!.Find("ok_button")!.gameObject);
        // Long enough for the button to deliver its action, too short for the dialog to finish
        // closing.
        r.Host.Seconds(0.2f);
        Assert.Equal(new[] { "ok 0" }, log);
        r.Click(d.popUpMovement.pause_popup.Find("cancel_button")!.gameObject); // too late: one answer per dialog
        Settle(r);
        Assert.Equal(new[] { "ok 0", "closed 1 True" }, log);
        Assert.True(d.IsDestroyed);
    }

    [Fact]
    public void A_dialog_dismissed_by_its_background_runs_neither_follow_up()
    {
        using var r = new UiRig();
        var log = new List<string>();
        var d = PopUpCaller.Instance.ShowMessageOk("Hi", r.Camera);
        d.OnOkFinishedClosing += () => log.Add("ok");
        d.OnCancelFinishedClosing += () => log.Add("cancel");
        Settle(r);
        // A background tap closes the dialog without an answer, so there is no follow-up to run.
        // True means that the tap was accepted, which needs the fully open state reached by the
        // settling above.
        Assert.True(d.popUpMovement!.TapBackground());
        Settle(r);
        Assert.Empty(log);
        Assert.True(d.IsDestroyed);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_dialog_over_a_pause_panel_gives_input_back_only_when_both_have_closed()
    {
        using var r = new UiRig();
        var p = Panel(r);
        p.Show(); Settle(r);
        var d = PopUpCaller.Instance.ShowMessageOk("Sure?", r.Camera);
        Settle(r);
        // The dialog opened at time scale 0, so its closing leaves 0. Only the panel, opened at 1,
        // brings 1 back.
        d.OkPressed(); Settle(r);
        Assert.False(InputManager.Allow_input);
        Assert.Equal(0f, Time.timeScale);
        p.Hide(); Settle(r);
        Assert.True(InputManager.Allow_input);
        Assert.Equal(1f, Time.timeScale);
    }
}

/// <summary>
/// Tests the scaling element with a straight one-second curve, so its size after n frames can be
/// worked out as 2 * n / 60.
/// </summary>
[Collection("GameState")]
public class HideShowAnimatedTests
{
    private static HideShowAnimated Element(UiRig r, bool startHidden = false)
    {
        var rt = UiKit.Rect(r.Root, "logo", UiKit.Center, Vector2.Zero, new Vector2(100, 100));
        // A full size of 2 cannot be mistaken for a reset to scale 1.
        rt.localScale = new Vector3(2, 2, 1);
        var h = rt.gameObject.AddComponent<HideShowAnimated>();
        h.hide_show_curve = new AnimationCurve(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1));
        h.hide_show_duration = 1f;
        // The component is already active when the flag is set, so the object is switched off and
        // on to make it start again with the flag in place.
        if (startHidden) { h.startHidden = true; rt.gameObject.SetActive(false); rt.gameObject.SetActive(true); }
        return h;
    }

    [Fact]
    public void An_element_that_starts_hidden_is_at_scale_zero_from_the_start()
    {
        using var r = new UiRig();
        var h = Element(r, startHidden: true);
        Assert.Equal(Vector3.Zero, h.transform.localScale);
        Assert.True(h.IsHidden);
        h.Show(); r.Host.Seconds(1.2f);
        Assert.Equal(new Vector3(2, 2, 1), h.transform.localScale);
    }

    [Fact]
    public void A_hide_during_a_half_show_runs_back_from_the_size_reached_in_as_long_as_the_show_ran()
    {
        using var r = new UiRig();
        var h = Element(r, startHidden: true);
        h.Show();
        r.Host.Frames(30);
        float reached = h.transform.localScale.X;
        Assert.InRange(reached, 0.9f, 1.1f);
        h.Hide();
        // Hide takes its first step inside the call, so the size is already a little smaller. A
        // drop of less than 0.1 rules out a jump to another point of the curve.
        Assert.True(h.transform.localScale.X < reached && h.transform.localScale.X > reached - 0.1f);
        // Starts at 1 for the step taken inside Hide. The half show took 30 frames, so the way
        // back must take about 30 and not the full 60; the cap of 200 ends the loop if zero is
        // never reached.
        int frames = 1;
        while (h.transform.localScale.X > 0 && frames < 200) { r.Host.Frame(); frames++; }
        Assert.InRange(frames, 29, 32);
    }

    [Fact]
    public void A_shown_element_hides_along_the_whole_curve_and_repeats_do_nothing()
    {
        using var r = new UiRig();
        var h = Element(r);
        h.Show();
        Assert.Equal(new Vector3(2, 2, 1), h.transform.localScale);
        h.Hide();
        r.Host.Frames(30);
        Assert.InRange(h.transform.localScale.X, 0.9f, 1.1f);
        // This repeat must not restart the run: 30 + 40 frames pass the 60 needed, while a full
        // hide begun here would still be above zero after 40.
        h.Hide();
        r.Host.Frames(40);
        Assert.Equal(Vector3.Zero, h.transform.localScale);
    }
}
