/*
 * Sends keys and pad buttons to an overlay lying on a screen that counts its own back actions and
 * button presses. While a rewarded video or the code panel is up, both kinds of input must leave
 * those counters at zero. After the overlay closes, one more press must reach the screen, which
 * proves that the zeros did not come from dead input. The focus and the ad manager are static, so
 * the tests depend on the rig and the reset to start clean.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.ui;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Menu;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Ui;

/// <summary>An open reward video or code panel owns the keys and pads; the screen beneath hears none of them.</summary>
[Collection("GameState")]
public class OverlayKeysTests
{
    /// <summary>
    /// The bool says whether the clip runs out before the closing input. padA is listed only with
    /// true, so no row covers it on an unfinished clip.
    /// </summary>
    public static TheoryData<string, bool> Closers => new()
    {
        { "escape", false }, { "enter", false }, { "padB", false }, { "padStart", false },
        { "escape", true }, { "enter", true }, { "padB", true }, { "padStart", true }, { "padA", true },
    };

    /// <summary>
    /// Start comes from pad 1 and the face buttons from pad 0, so both pads are exercised. A name
    /// missing from the switch sends nothing, and the video would then still be found open.
    /// </summary>
    private static void Use(UiRig rig, string how)
    {
        switch (how)
        {
            case "escape": rig.Tap(Key.Escape); break;
            case "enter": rig.Tap(Key.Enter); break;
            case "padB": rig.Pad(0, GamepadButton.FaceRight); break;
            case "padStart": rig.Pad(1, GamepadButton.Start); break;
            case "padA": rig.Pad(0, GamepadButton.FaceDown); break;
        }
    }

    [Theory]
    [MemberData(nameof(Closers))]
    public void A_key_or_pad_closes_the_video_as_its_close_button_does_and_the_screen_never_hears_it(string how, bool watched)
    {
        using var rig = new UiRig();
        try
        {
            int backs = 0, presses = 0;
            var screen = new GameObject("Screen").AddComponent<InputManager>();
            UiFocus.SetBackAction(screen, () => backs++);
            var below = rig.Button("below", onClick: () => presses++);
            // Puts the focus on the button, so there is a known focus to restore and a later Enter
            // has something to press.
            rig.Tap(Key.Down);
            Assert.Same(below, UiFocus.Instance!.Focused);

            // The clip lasts 1 s, so the 1.2 s wait of a watched row runs past its end. The 0.2 s
            // load fits easily into the 60 frames, about one second, allowed below.
            AdSettingsKit.Enable(house: new HouseAdOptions { initDelaySeconds = 0, loadDelaySeconds = 0.2f, clipSeconds = 1f });
            ZorAdManager.Startup();
            Assert.True(rig.Host.RunUntil(ZorAdManager.IsVideoRewardLoaded, 60));
            var events = new AdEventLog();
            ZorAdManager.ShowRewardedAd();
            Assert.NotNull(GameObject.Find(HouseAdOverlay.ObjectName));
            // The screen's arrows do nothing while it shows.
            rig.Tap(Key.Up);
            rig.Tap(Key.Left);
            if (watched) rig.Host.Seconds(1.2f);
            Use(rig, how);
            rig.Host.Seconds(0.5f);

            Assert.Null(GameObject.Find(HouseAdOverlay.ObjectName));
            // Earned appears between Opening and Closed only when the clip has run out. Only the
            // start is compared, so events after Closed do not matter.
            Assert.StartsWith(watched ? "Opening Earned Closed" : "Opening Closed", events.Joined);
            Assert.Equal(0, backs);
            Assert.Equal(0, presses);
            // The focus is back where it was, and keys reach the screen again.
            Assert.Same(below, UiFocus.Instance!.Focused);
            rig.Tap(Key.Enter);
            rig.Host.Seconds(0.5f);
            Assert.Equal(1, presses);
            rig.Tap(Key.Escape);
            Assert.Equal(1, backs);
        }
        finally
        {
            // Runs even after a failed assertion, so the ad settings do not leak into the next
            // test. The rig is disposed after this, since its scope encloses the try.
            StaticState.ResetAll();
        }
    }

    [Fact]
    public void Esc_hides_the_code_panel_even_while_typing_and_never_runs_the_menus_back()
    {
        using var rig = new UiRig();
        int backs = 0;
        var root = new GameObject("Menu");
        var cheats = root.AddComponent<CheatCodes>();
        UiFocus.SetBackAction(cheats, () => backs++);
        cheats.input = UiKit.TextField(rig.Root, "cheat_input", UiKit.Center, new Vector2(0, 113), new Vector2(420, 56), 20);
        rig.Host.Frame();
        for (int i = 0; i < CheatCodes.TapsToOpen; i++) cheats.OnClick();
        rig.Host.Frame();
        Assert.True(cheats.IsOpen);
        Assert.True(cheats.input.IsEditing);
        // A letter goes in first, so Escape arrives in the middle of an edit.
        rig.Tap(Key.Q);
        rig.Tap(Key.Escape);
        Assert.False(cheats.IsOpen);
        Assert.Equal(0, backs);
        // Closing also clears the tap count, so the next opening needs the full TapsToOpen again.
        Assert.Equal(0, cheats.ClickCount);

        // Open again, not typing: Enter types into it, Esc still closes it alone.
        for (int i = 0; i < CheatCodes.TapsToOpen; i++) cheats.OnClick();
        rig.Host.Frame();
        cheats.input.EndEdit();
        rig.Host.Frame();
        rig.Tap(Key.Enter);
        Assert.True(cheats.input.IsEditing);
        // The closing input here is the pad's right face button, sent while the field is editing
        // again after Enter.
        rig.Pad(0, GamepadButton.FaceRight);
        Assert.False(cheats.IsOpen);
        Assert.Equal(0, backs);
        rig.Tap(Key.Escape);
        Assert.Equal(1, backs);
    }
}
