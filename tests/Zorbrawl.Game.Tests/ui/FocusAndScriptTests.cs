/*
 * Exercises the kit's input paths in a headless window: moving the focus by key and gamepad,
 * scripted input, the map of a scene's elements, and text typing. Most tests build a UiRig, place
 * buttons, feed it input, step frames and read the static UiFocus.Instance or a counter raised by
 * the button. The script tests parse a text into a runner, install it as the engine's input source
 * and let the frames carry out its steps. Priority runs through many of them: an open pop-up, an
 * edited text field or an active touch zone takes input before the menu does.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.ui;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Review;
using Zorbrawl.Game.Ui;

/// <summary>
/// The focus, the pop-ups and the input lock are reached through static members, so the classes
/// here share one collection and do not run at the same time.
/// </summary>
[Collection("GameState")]
public class FocusTests
{
    /// <summary>A 3×3 grid, 200 units apart, with one button pushed off its row.</summary>
    private static Dictionary<string, ZorButton> Grid(UiRig r)
    {
        var d = new Dictionary<string, ZorButton>();
        foreach (var (name, x, y) in new[]
        {
            ("nw", -200f, 200f), ("n", 0f, 200f), ("ne", 200f, 200f),
            ("w", -200f, 0f), ("c", 0f, 0f), ("e", 260f, 60f),
            ("sw", -200f, -200f), ("s", 0f, -200f), ("se", 200f, -200f),
        })
            d[name] = r.Button(name, x, y);
        // A frame runs before the positions are used, so the new buttons are laid out.
        r.Host.Frame();
        return d;
    }

    /// <summary>
    /// From "se" upwards the shifted "e" wins although "ne" is straight above: "e" scores 260 +
    /// 2·60 = 380 against 400. From "ne" upwards no button lies ahead, so the result is null and
    /// the focus would stay put.
    /// </summary>
    [Theory]
    [InlineData("c", 1, 0, "e")]
    [InlineData("c", -1, 0, "w")]
    [InlineData("c", 0, 1, "n")]
    [InlineData("c", 0, -1, "s")]
    [InlineData("w", 1, 0, "c")]
    [InlineData("n", 1, 0, "ne")]
    [InlineData("se", 0, 1, "e")]
    [InlineData("ne", 1, 0, "e")] // nothing within 45°: the nearest ahead at all
    [InlineData("ne", 0, 1, null)]
    public void Focus_moves_to_the_nearest_button_in_the_pressed_direction(string from, int dx, int dy, string? expected)
    {
        using var r = new UiRig();
        var grid = Grid(r);
        var start = r.Centre(grid[from].gameObject);
        var next = UiFocus.Nearest(start, new Vector2(dx, dy), grid[from]);
        Assert.Equal(expected, next?.name);
    }

    [Fact]
    public void Sideways_offset_counts_twice_the_distance_ahead()
    {
        // Scored ahead + 2 × sideways: "mid" 400 + 2·80 = 560 beats "wide" 328 + 2·120 = 568 and "straight"
        // 580 + 0. Weighing the side less picks "wide", weighing it more picks "straight".
        using var r = new UiRig();
        var from = r.Button("from", -300, 0);
        r.Button("wide", 28, -120);
        r.Button("mid", 100, 80);
        r.Button("straight", 280, 0);
        r.Host.Frame();
        // The positions bracket the weight closely. "mid" beats "wide" only above 72 / 40 = 1.8
        // and beats "straight" only below 180 / 80 = 2.25, so moving a button changes which
        // weights pass.
        Assert.Equal("mid", UiFocus.Nearest(r.Centre(from.gameObject), new Vector2(1, 0), from)?.name);
    }

    [Fact]
    public void Keys_show_the_focus_first_then_move_it_and_press_through_the_tap()
    {
        using var r = new UiRig();
        var grid = Grid(r);
        int pressed = 0;
        // Makes the button act at the start of its jump, so the counter can be read straight after
        // the tap without waiting for the animation.
        grid["e"].do_action_at = 0;
        grid["e"].onZorButtonEvent += () => pressed++;
        var focus = UiFocus.Instance!;
        Assert.False(focus.RingShown);
        r.Tap(Key.Right); // shows the ring on the button nearest the centre, moves nothing
        Assert.True(focus.RingShown);
        Assert.Equal("c", focus.Focused?.name);
        r.Tap(Key.Right);
        Assert.Equal("e", focus.Focused?.name);
        r.Tap(Key.Enter);
        Assert.Equal(1, pressed);
        // Exactly one sound and one haptic call show that Enter goes through the same tap as a
        // finger, and does so once.
        Assert.Single(r.Sounds);
        Assert.Single(r.Haptics.Calls);
        Assert.True(grid["e"].IsPressed);
        // A hidden button is skipped.
        grid["e"].Hide(false);
        // The focus was on the button that has just been hidden, yet a single Left press is enough
        // to land on its visible neighbour "c".
        r.Tap(Key.Left);
        Assert.Equal("c", focus.Focused?.name);
        r.Pad(0, GamepadButton.DpadLeft);
        Assert.Equal("w", focus.Focused?.name);
    }

    [Fact]
    public void On_a_menu_the_pad_face_buttons_press_and_go_back_and_the_side_keys_press_no_finger()
    {
        using var r = new UiRig();
        var grid = Grid(r);
        int back = 0, pressed = 0;
        var owner = new GameObject("screen").AddComponent<InputManager>();
        // The back action is registered together with a component as its owner, so the test needs
        // a live object to stand for the screen.
        UiFocus.SetBackAction(owner, () => back++);
        grid["c"].do_action_at = 0;
        grid["c"].onZorButtonEvent += () => pressed++;
        r.Pad(0, GamepadButton.FaceDown); // first use shows the focus
        // The second press counts as the first real one: the ring is already on "c", the button
        // nearest the centre, so this one presses it.
        r.Pad(0, GamepadButton.FaceDown);
        Assert.Equal(1, pressed);
        // Going back is accepted from the second pad as well as from the first.
        r.Pad(1, GamepadButton.FaceRight);
        Assert.Equal(1, back);
        r.Input.Press(Key.A); r.Host.Frame();
        // With no touch zone listening, the left player's key makes no finger, so it cannot press
        // whatever lies under it.
        Assert.Equal(0, r.Engine.Input.touchCount);
        r.Input.Release(Key.A); r.Host.Frame();
        r.Tap(Key.Escape);
        Assert.Equal(2, back);
    }

    [Fact]
    public void Back_closes_the_open_pop_up_through_its_background_before_the_screen_hears_it()
    {
        using var r = new UiRig();
        int back = 0;
        var owner = new GameObject("screen").AddComponent<InputManager>();
        UiFocus.SetBackAction(owner, () => back++);
        var p = UiKit.PopUp(r.Root, "pause_panel", new Vector2(500, 300), camera: r.Camera);
        p.Show();
        r.Host.Seconds(1.5f);
        r.Tap(Key.Escape);
        // The first Escape is used up by the pop-up, which starts to close; the count of zero
        // further down proves that the screen heard nothing.
        Assert.Equal(PopUpMovement.Phase.Closing, p.State);
        r.Host.Seconds(1.5f);
        // A question's focus starts on Cancel.
        var d = PopUpCaller.Instance.ShowMessageOkCancel("Quit?", r.Camera);
        r.Host.Seconds(1.5f);
        // This arrow only brings up the ring, so it shows where the focus starts and does not move
        // it.
        r.Tap(Key.Down);
        Assert.Equal("cancel_button", UiFocus.Instance!.Focused?.name);
        r.Tap(Key.Escape);
        r.Host.Seconds(1.5f);
        // Two Escapes have closed two pop-ups by now without reaching the screen. Only the next
        // one, with none open, counts as back.
        Assert.Equal(0, back);
        r.Tap(Key.Escape);
        Assert.Equal(1, back);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_question_opened_by_back_shows_its_focus_so_the_next_arrow_moves_to_ok(bool pad)
    {
        using var r = new UiRig();
        var owner = new GameObject("screen").AddComponent<InputManager>();
        UiFocus.SetBackAction(owner, () => PopUpCaller.Instance.ShowMessageOkCancel("Quit?", r.Camera));
        if (pad) r.Pad(1, GamepadButton.FaceRight); else r.Tap(Key.Escape);
        r.Host.Seconds(1.5f);
        // The press that opened the question already counts as using keys or pad, so the ring is
        // up without another press. The arrow below can then move at once from Cancel to OK.
        Assert.True(UiFocus.Instance!.RingShown);
        Assert.Equal("cancel_button", UiFocus.Instance.Focused?.name);
        if (pad) r.Pad(0, GamepadButton.DpadRight); else r.Tap(Key.Right);
        Assert.Equal("ok_button", UiFocus.Instance.Focused?.name);
    }

    [Fact]
    public void A_preferred_button_that_comes_within_reach_takes_the_focus_once()
    {
        using var r = new UiRig();
        r.Button("home", 500, 300);
        r.Button("other", -500, 300);
        var ready = r.Button("ready", -300, -250);
        // The preferred button starts hidden, so the first key press has to settle for another one
        // until Show brings it within reach.
        ready.preferredFocus = true;
        ready.Hide(false);
        r.Host.Frame();
        var focus = UiFocus.Instance!;
        r.Tap(Key.Up);
        Assert.Equal("home", focus.Focused?.name);
        ready.Show();
        r.Host.Seconds(1f);
        Assert.Equal("ready", focus.Focused?.name);
        // The player may still walk away from it.
        r.Tap(Key.Up);
        // Waiting half a second gives the preference time to pull the focus back. It must not,
        // because it acts once when the button appears and not for as long as it is visible.
        r.Host.Seconds(0.5f);
        Assert.Equal("other", focus.Focused?.name);
    }

    [Fact]
    public void A_players_key_pressing_a_thumb_hides_the_ring_so_the_next_menu_press_only_shows_it()
    {
        using var r = new UiRig();
        int pressed = 0;
        var b = r.Button("pause_button", 0, 300, () => pressed++);
        b.do_action_at = 0;
        // The zone reaches from -200 to 200 in height, which leaves the pause button's centre at
        // 300 outside it.
        var zone = UiKit.Rect(r.Root, "zone", UiKit.Center, Vector2.Zero, new Vector2(1280, 400));
        zone.gameObject.AddComponent<Image>();
        zone.gameObject.AddComponent<TouchZone>();
        r.Host.Frame();
        var focus = UiFocus.Instance!;
        r.Tap(Key.Up);
        Assert.True(focus.RingShown);
        r.Pad(0, GamepadButton.FaceDown); // the left thumb's lunge
        // While a zone listens, the face button is a thumb's press, so the ring goes and the pause
        // button is not pressed. The right player's key below has the same effect.
        Assert.False(focus.RingShown);
        r.Tap(Key.L);
        Assert.False(focus.RingShown);
        // The fight is over: the zones go and pad A serves the buttons again, first showing where it is.
        zone.gameObject.SetActive(false);
        // The focus needs a frame without an active zone before the pad serves the menu again.
        r.Host.Frame();
        r.Pad(0, GamepadButton.FaceDown);
        // The ring was hidden during the fight, so this press only shows it. Without that rule a
        // player still hitting the button as the fight ends would press pause_button unseen.
        Assert.Equal(0, pressed);
        Assert.True(focus.RingShown);
        r.Pad(0, GamepadButton.FaceDown);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void Where_touch_zones_listen_the_side_keys_press_fingers_until_a_pop_up_opens()
    {
        using var r = new UiRig();
        var zone = UiKit.Rect(r.Root, "zone", UiKit.Center, Vector2.Zero, new Vector2(1280, 720));
        zone.gameObject.AddComponent<Image>();
        zone.gameObject.AddComponent<TouchZone>();
        r.Input.Press(Key.A); r.Host.Frame();
        Assert.Equal(1, r.Engine.Input.touchCount);
        var p = UiKit.PopUp(r.Root, "pause_panel", new Vector2(500, 300), camera: r.Camera);
        p.Show();
        r.Host.Frame(); r.Host.Frame();
        // The key is still down, but the opened pop-up lifts the finger it made, so a held key
        // cannot go on pressing what lies beneath.
        Assert.Equal(0, r.Engine.Input.touchCount);
    }
}

[Collection("GameState")]
public class InputScriptTests
{
    private static UiRig Run(string script, out InputScriptRunner runner)
    {
        // Parsing comes before the rig is built, so a faulty script throws with nothing to
        // dispose. The runner is handed out for tests that read Done and Failed.
        runner = InputScript.Parse(script);
        var r = new UiRig();
        r.Engine.Input.Source = runner;
        return r;
    }

    [Fact]
    public void A_named_click_waits_for_an_element_that_appears_later_and_relative_steps_count_from_it()
    {
        using var r = Run("+5:click @later/go_button; +3:tap Escape", out var runner);
        int fired = 0;
        // Far more than the five frames asked for pass here, which shows that a click on a missing
        // element waits instead of being skipped.
        r.Host.Frames(100);
        Assert.Equal(0, fired);
        var holder = UiKit.Rect(r.Root, "later", UiKit.Center, Vector2.Zero, new Vector2(400, 400));
        var b = UiKit.IconButton(holder, "go_button", "play", UiKit.Blue, UiKit.Center, Vector2.Zero);
        b.do_action_at = 0;
        b.onZorButtonEvent += () => fired++;
        b.Hide(false);
        r.Host.Frames(30);
        Assert.Equal(0, fired); // hidden: not clickable yet
        b.Show();
        Assert.True(r.Host.RunUntil(() => fired == 1, 60));
        int clickedAt = r.Frame;
        Assert.True(r.Host.RunUntil(() => runner.Done, 20));
        // The Escape step counts three frames from the click that really happened. Counted from
        // the planned frame 5 it would have been due at frame 8, long before the button existed.
        Assert.InRange(r.Frame - clickedAt, 3, 5);
        Assert.False(runner.Failed);
    }

    [Fact]
    public void A_name_matches_the_object_or_a_whole_path_suffix()
    {
        // A path must match in whole segments from the end: "buttons/readyButton" is refused below
        // because the segment is "left_buttons", although the text itself ends that way.
        Assert.True(UiAutomation.Matches("Canvas/left_buttons/readyButton", "readyButton"));
        Assert.True(UiAutomation.Matches("Canvas/left_buttons/readyButton", "left_buttons/readyButton"));
        Assert.False(UiAutomation.Matches("Canvas/left_buttons/readyButton", "buttons/readyButton"));
        Assert.False(UiAutomation.Matches("Canvas/left_buttons/readyButton", "right_buttons/readyButton"));
    }

    [Fact]
    public void A_named_click_that_never_becomes_clickable_fails_the_run_after_three_hundred_seconds()
    {
        using var r = Run("0:click @ghost_button", out var runner);
        // Stops just short of the limit, so the check that follows covers both sides of the 300
        // seconds. A failed run also asks the engine to quit and names the missing element.
        r.Host.Seconds(299f);
        Assert.False(runner.Failed);
        Assert.True(r.Host.RunUntil(() => runner.Failed, 200));
        Assert.True(r.Engine.QuitRequested);
        Assert.Contains("ghost_button", runner.FailureMessage);
    }

    [Fact]
    public void Pad_steps_hold_release_and_tap_a_gamepad_button_that_moves_the_focus_presses_and_goes_back()
    {
        // The first tap shows the ring, and by the time FaceDown is sent the focus is on "e". The
        // second tap also proves that button names may be written in lower case.
        using var r = Run("+2:padtap 0 DpadRight; +2:padtap 1 dpadright; +2:padtap 0 FaceDown; +2:pad 1 FaceRight; +3:padup 1 FaceRight", out var runner);
        int pressed = 0, back = 0;
        r.Button("w", -200, 0);
        var e = r.Button("e", 200, 0);
        e.do_action_at = 0;
        e.onZorButtonEvent += () => pressed++;
        var owner = new GameObject("screen").AddComponent<InputManager>();
        UiFocus.SetBackAction(owner, () => back++);
        bool heldSeen = false;
        Assert.True(r.Host.RunUntil(() =>
        {
            // Sampled on each step, because the button is already up again when the script is
            // done.
            heldSeen |= r.Engine.Input.GetGamepadButton(1, GamepadButton.FaceRight);
            return runner.Done;
        }, 60));
        r.Host.Frames(3);
        Assert.Equal("e", UiFocus.Instance!.Focused?.name);
        Assert.Equal(1, pressed);
        Assert.Equal(1, back); // held over three frames, counted once
        Assert.True(heldSeen);
        Assert.False(r.Engine.Input.GetGamepadButton(1, GamepadButton.FaceRight));
    }

    [Fact]
    public void Stick_and_plug_steps_lean_a_stick_and_plug_a_pad_in_and_out()
    {
        // No step connects pad 1 before the stick moves, yet it reads as connected, so leaning a
        // stick also plugs its pad in.
        using var r = Run("+2:stick 1 -0.8 0.25; +2:stick 1 0 0; +2:paddisconnect 1; +2:padconnect 0", out var runner);
        var seen = new List<string>();
        Assert.True(r.Host.RunUntil(() =>
        {
            var input = r.Engine.Input;
            seen.Add($"{input.GetGamepadAxis(1, GamepadAxis.LeftX)} {input.GetGamepadAxis(1, GamepadAxis.LeftY)} {input.IsGamepadConnected(0)} {input.IsGamepadConnected(1)}");
            return runner.Done;
        }, 60));
        // The last step may take effect after the final sample in the loop, so one more frame runs
        // before the end state is noted.
        r.Host.Frame();
        seen.Add($"{r.Engine.Input.IsGamepadConnected(0)} {r.Engine.Input.IsGamepadConnected(1)}");
        Assert.Contains("-0.8 0.25 False True", seen);
        Assert.Contains("0 0 False True", seen);
        Assert.Contains("0 0 False False", seen);
        Assert.Equal("True False", seen[^1]);
    }

    /// <summary>
    /// The rows cover a missing name, button, axis or pad, a time that is absent or not a number,
    /// and an extra word. Pads other than 0 and 1 and a stick value beyond 1 are refused too, as
    /// are 3 and Count in place of a button's name.
    /// </summary>
    [Theory]
    [InlineData("10:click @")]
    [InlineData("1:pad 2 FaceDown")]
    [InlineData("1:pad 0")]
    [InlineData("1:padtap 0 3")]
    [InlineData("1:padup 0 Count")]
    [InlineData("1:pad 0 Triangle")]
    [InlineData("+x:tap A")]
    [InlineData("click @a")]
    [InlineData("5:click @a b")]
    [InlineData("1:stick 0 1")]
    [InlineData("1:stick 2 0 1")]
    [InlineData("1:stick 0 1.5 0")]
    [InlineData("1:padconnect")]
    [InlineData("1:paddisconnect 2")]
    public void Bad_steps_are_refused(string script) => Assert.Throws<FormatException>(() => InputScript.Parse(script));

    [Fact]
    public void The_kit_review_scene_opens_and_closes_every_pop_up_by_name()
    {
        // This test boots the whole game instead of a UiRig, so static state left by earlier tests
        // is cleared first.
        StaticState.ResetAll();
        var runner = InputScript.Parse("+10:click @pause_button; +30:click @resume_button; +30:click @dialog_button; +30:click @cancel_button; "
            + "+30:click @notice_button; +30:click @ok_button; +30:click @dialog_button; +30:click @ok_button");
        using var host = new HeadlessHost(seed: 3, rethrow: true, input: runner, prefs: new MemoryPrefsStore());
        GameApp.Boot(host.Engine, new LaunchOptions { Scene = UiKitScene.SceneName });
        var answers = new List<string>();
        bool wasOpen = false;
        Assert.True(host.RunUntil(() =>
        {
            var top = PopUpMovement.Topmost;
            bool open = top != null;
            // A name is noted only when a pop-up appears after none was open. One that stays up
            // for many frames is thus listed once, giving four entries for the four opening
            // clicks.
            if (open && !wasOpen) answers.Add(top!.gameObject.name);
            wasOpen = open;
            // The script is done at its last click, while that dialog is still closing, so the
            // loop also waits until no pop-up is open.
            return runner.Done && !PopUpMovement.AnyOpen;
        }, 3000));
        Assert.Equal(new[] { "pause_panel", "dialog", "dialog", "dialog" }, answers);
        Assert.False(runner.Failed);
        Assert.Equal("OK", GameObject.Find("status")!.GetComponent<Text>()!.text);
        // Game time and input must be back to normal after the last pop-up, or the scene would
        // stay frozen.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(InputManager.Allow_input);
        // Shut down while the host still exists; the host is disposed at the end of the method.
        GameApp.Shutdown();
    }
}

[Collection("GameState")]
public class UiMapToolTests
{
    [Fact]
    public void The_map_lists_each_element_with_its_path_rectangle_and_state()
    {
        var output = new StringWriter();
        Assert.Equal(0, Zorbrawl.Dev.UiMapTool.Run(UiKitScene.SceneName, 30, (1280, 720), 1, output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Columns are separated by tabs: name and path come first and the three states last.
        // TrimEnd removes the carriage return that remains where lines end in two characters.
        Assert.Contains(lines, l => l.StartsWith("pause_button\tCanvas/buttons_panel/pause_button\t") && l.TrimEnd().EndsWith("active\tshown\tclickable"));
        Assert.Contains(lines, l => l.StartsWith("quit_button\t") && l.Contains("\thidden\t"));
        Assert.Contains(lines, l => l.StartsWith("resume_button\t") && l.Contains("\tinactive\t"));
        // An unknown scene is reported by exit code 2 rather than by an exception.
        Assert.Equal(2, Zorbrawl.Dev.UiMapTool.Run("NoSuchScene", 1, (1280, 720), 1, TextWriter.Null));
    }
}

[Collection("GameState")]
public class TextFieldTests
{
    [Fact]
    public void Typing_fills_the_field_keeps_capitals_and_leaves_the_focus_keys_alone()
    {
        using var r = new UiRig();
        int back = 0, pressed = 0;
        var owner = new GameObject("screen").AddComponent<InputManager>();
        UiFocus.SetBackAction(owner, () => back++);
        var b = r.Button("b", 0, 200, () => pressed++);
        b.do_action_at = 0;
        var field = UiKit.TextField(r.Root, "input", UiKit.Center, Vector2.Zero, new Vector2(400, 70), maxLength: 6);
        string? submitted = null;
        field.onEndEdit = t => submitted = t;
        r.Host.Frame();
        // The field starts editing by itself within a frame, without being tapped.
        Assert.True(field.IsEditing);
        r.Tap(Key.Enter); // nothing typed yet: submits the empty text, presses no button
        Assert.Equal("", submitted);
        r.Input.Press(Key.LeftShift);
        r.Tap(Key.W);
        r.Input.Release(Key.LeftShift);
        // With the W already typed, the sixth character is the "i", so X and Z are dropped and do
        // not replace anything.
        foreach (var k in new[] { Key.O, Key.M, Key.Space, Key.B, Key.I, Key.X, Key.Z })
            r.Tap(k);
        Assert.Equal("Wom bi", field.text); // six at most
        r.Tap(Key.Backspace);
        // Enter submits but keeps the edit open, which is why the Escape that follows still
        // belongs to the field.
        r.Tap(Key.Enter);
        Assert.Equal("Wom b", submitted);
        Assert.Equal(0, pressed);
        r.Tap(Key.Escape); // ends the edit, is not also "back"
        Assert.False(field.IsEditing);
        Assert.Equal(0, back);
        r.Tap(Key.Escape);
        Assert.Equal(1, back);
    }
}

[Collection("GameState")]
public class FocusRepeatTests
{
    [Fact]
    public void A_held_arrow_moves_again_after_a_delay_then_steadily()
    {
        using var r = new UiRig();
        // The eight buttons run from -420 to 420. The focus starts near the middle, so one step
        // and up to three repeats to the right do not reach the end of the row.
        for (int i = 0; i < 8; i++) r.Button("b" + i, -420 + i * 120, 0);
        r.Host.Frame();
        var focus = UiFocus.Instance!;
        r.Tap(Key.Left); // shows the ring
        r.Input.Press(Key.Left);
        // Eight frames are shorter than the repeat delay, so this hold moves the focus by its
        // first press alone.
        for (int i = 0; i < 8; i++) { r.Host.Frame(); }
        r.Input.Release(Key.Left); r.Host.Frame();
        var start = focus.Focused!.name;
        r.Input.Press(Key.Right); r.Host.Frame();
        string afterPress = focus.Focused!.name;
        r.Host.Seconds(0.4f);
        // The press moved the focus at once, and 0.4 seconds later it has not moved again: the
        // delay before repeating is longer than that.
        Assert.Equal(afterPress, focus.Focused!.name);
        r.Host.Seconds(0.3f); // 0.7 s held: the repeat has moved it twice or three times
        // The number after the "b" is the button's place in the row, so the difference counts the
        // repeats.
        int moved = int.Parse(focus.Focused!.name[1..]) - int.Parse(afterPress[1..]);
        Assert.InRange(moved, 2, 3);
        Assert.NotEqual(start, afterPress);
    }
}
