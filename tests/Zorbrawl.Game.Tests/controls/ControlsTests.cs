/*
 * Follows control bindings from the panel, through the stored preferences and InputMap, to the
 * menus, the thumb selection and the round. Some tests boot the real game on a folder that is kept
 * between runs, others use lighter rigs for the menu, the bare UI or a round; input goes in
 * through the simulated keys, mouse and pads, and time moves only when a rig runs frames. In the
 * calls, sides and pads count from zero: side 0 is left, and pad index 1 is the one shown to
 * players as pad 2. InputMap is static, so bindings are read from it directly after each step.
 */
using System.Numerics;
using Zorbrawl.Engine;
using Zorbrawl.Game.Tests.core.round;
using Zorbrawl.Game.Tests.ui;

namespace Zorbrawl.Game.Tests.controls;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Controls;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Selection;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>The Controls panel, the stored bindings, sticks in the menus and pads that come and go.</summary>
[Collection("GameState")]
public class ControlsTests
{
    /// <summary>The real game booted on a data folder that outlives it, so a second one is a restart.</summary>
    private sealed class Game : GameRig
    {
        /// <summary>
        /// The folder belongs to the caller, who creates it before the first boot and deletes it
        /// after the last. The preferences live in a database inside it, which is what carries a
        /// binding from one boot to the next.
        /// </summary>
        public Game(string dir, string scene) : base(seed: 7, rethrow: false, dataDir: dir, prefs: new SqlitePrefsStore(Path.Combine(dir, "prefs.db")))
        {
            Boot(new LaunchOptions { Scene = scene });
            Host.Frames(40);
        }

        /// <summary>
        /// Waits up to 300 frames for the button, since it may still be covered or moving in, and
        /// then looks it up again for its current centre. The centre is in screen units and has to
        /// be converted before the mouse can use it. The 20 frames afterwards give the click time
        /// to take effect.
        /// </summary>
        public void Click(string name)
        {
            Assert.True(Host.RunUntil(() => UiAutomation.TryFindClickable(name, out _, out _), 300), name + " never became clickable");
            UiAutomation.TryFindClickable(name, out var centre, out _);
            ClickDevice(Engine.Input.ScreenToDevice(centre));
            Host.Frames(20);
        }

        public override void Tap(Key key)
        {
            base.Tap(key);
            Host.Frames(10);
        }
    }

    /// <summary>
    /// Searches inactive objects as well, so a closed panel is still found; with no panel at all it
    /// throws instead of handing out null.
    /// </summary>
    private static ControlsPanel Panel => GameObject.FindObjectsOfType<ControlsPanel>(includeInactive: true).FirstOrDefault() ?? throw new InvalidOperationException("no controls panel");

    private static string[] Texts(GameObject root) => root.GetComponentsInChildren<Text>().Where(t => t.enabled).Select(t => t.text).ToArray();

    /// <summary>
    /// Single makes the name a precondition: no button, or two of the same name, fails the test at
    /// once.
    /// </summary>
    private static string BoxText(string name) =>
        GameObject.FindObjectsOfType<ZorButton>().Single(b => b.gameObject.name == name).transform.Find("Label")!.gameObject.GetComponent<Text>()!.text;

    /// <summary>
    /// Three boots share one folder, and each is disposed before the next begins. The first binds J
    /// in the panel, the second shows that J was loaded and that A no longer works on the selection
    /// screen, and the third shows the same in a round.
    /// </summary>
    [Fact]
    public void A_key_bound_in_the_panel_is_stored_survives_a_restart_and_drives_the_menus_and_the_round_and_the_hints_name_it()
    {
        var dir = GameRig.NewTempDir();
        Directory.CreateDirectory(dir);
        try
        {
            using (var game = new Game(dir, GameManager.SceneMainMenu))
            {
                game.Click("settings_button");
                game.Click("controls_button");
                game.Click("left_key_1");
                Assert.Equal(ControlsPanel.Waiting.Key, Panel.State);
                Assert.Equal(Localization.Get("controls_press_key"), BoxText("left_key_1"));
                game.Tap(Key.J);
                Assert.Equal(ControlsPanel.Waiting.None, Panel.State);
                Assert.Equal("J", BoxText("left_key_1"));
                Assert.Equal("J", StoredPrefs.ControlsLeftKey1.Value);
                // The key that was bound did nothing else: the panel is still open.
                Assert.True(Panel.IsOpen);
            }

            using (var game = new Game(dir, GameManager.SceneThumbSelection))
            {
                Assert.Equal(new[] { Key.J, Key.LeftShift }, InputMap.SideKeys(0));
                var hint = GameObject.FindObjectsOfType<ThumbSelectionButtons>().Select(p => p.keyHint!.text).ToArray();
                Assert.Contains(string.Format(Localization.Get("sel_hint_left"), "J"), hint);
                Assert.Contains(string.Format(Localization.Get("sel_hint_right"), "L"), hint);
                var sides = GameObject.FindObjectOfType<SideControls>()!;
                // The old key is tried first: if A still worked, the ring would already be showing
                // and J would prove nothing.
                game.Tap(Key.A);
                Assert.False(sides.RingShown(0));
                game.Tap(Key.J);
                Assert.True(sides.RingShown(0));
            }

            using (var game = new Game(dir, GameManager.SceneRound))
            {
                var screen = (ScreenRound)GameManager.current_screen!;
                Assert.True(game.Host.RunUntil(() => screen.controls_hint_left!.CardShown, 120));
                Assert.Contains("J", Texts(screen.controls_hint_left!.card!.gameObject));
                Assert.True(game.Host.RunUntil(() => screen.CurrentState is RSCombat, 600), "combat never began");
                // Lets the opening of the fight pass before A is held, so a thumb that stays up is
                // down to the unbound key.
                game.Host.Seconds(0.3f);
                game.Input.Press(Key.A);
                game.Host.Frames(3);
                Assert.Equal(ThumbStates.THUMB_UP, screen.left_thumb.State);
                game.Input.Release(Key.A).Press(Key.J);
                game.Host.Frames(3);
                // Down, or straight onto the other thumb if it was lying down.
                Assert.Contains(screen.left_thumb.State, new[] { ThumbStates.THUMB_DOWN, ThumbStates.THUMB_OVER });
                game.Input.Release(Key.J);
            }
        }
        finally
        {
            // A file still held open makes the delete fail; leaving the folder behind is better
            // than hiding the test's own result behind that exception.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Rebinding_from_the_pause_panel_mid_match_redraws_its_card_and_the_new_key_plays_on_resume()
    {
        using var rig = new RoundRig();
        rig.ToCombat().Run("0.3");
        rig.Input.Press(Key.Escape); rig.Run("f"); rig.Input.Release(Key.Escape);
        rig.Run("1");
        Assert.True(rig.Screen.IsPaused);
        Assert.Contains("A", Texts(rig.Screen.pause_card_left!.gameObject));
        // Presses the named button directly, without a mouse position, checks that it accepted the
        // press, and then runs on so panels can finish moving.
        void Tap(string name) { Assert.True(GameObject.FindObjectsOfType<ZorButton>().Single(b => b.gameObject.name == name).Tap(), name); rig.Run("0.5"); }
        Tap("controls_button");
        var panel = rig.Screen.controls_panel!;
        Assert.Same(panel.popUpMovement, PopUpMovement.Topmost);
        Tap("left_key_1");
        // The captured key is let go again before the checks, so K is not still held when the
        // round resumes and must be pressed anew to count.
        rig.Input.Press(Key.K); rig.Run("f"); rig.Input.Release(Key.K);
        rig.Run("f");
        Assert.Equal(Key.K, InputMap.SideKey(0, 0));
        // K bound nothing else: no thumb moved under the panels, the round is still paused.
        Assert.Equal(ThumbStates.THUMB_UP, rig.Left.State);
        Tap("controls_close_button");
        rig.Run("0.5");
        // Closing the controls panel goes back to the pause panel only; the round must not start
        // again until the resume button is pressed.
        Assert.True(rig.Screen.IsPaused);
        Assert.Contains("K", Texts(rig.Screen.pause_card_left!.gameObject));
        Assert.DoesNotContain("A", Texts(rig.Screen.pause_card_left!.gameObject));
        Tap("resume_button");
        rig.Run("0.5");
        Assert.False(rig.Screen.IsPaused);
        rig.Input.Press(Key.K);
        rig.Run("f f");
        Assert.Equal(ThumbStates.THUMB_DOWN, rig.Left.State);
    }

    /// <summary>
    /// L is the right side's first key, so binding it to the left is refused: the map keeps A,
    /// nothing is written to the store, and Holder points to the box that has the key.
    /// </summary>
    [Fact]
    public void A_key_another_binding_holds_is_named_and_refused_and_Esc_leaves_the_wait_before_it_closes_the_panel()
    {
        using var rig = new MenuRig();
        rig.Open();
        rig.Click("settings_button");
        rig.Click("controls_button");
        rig.Click("left_key_1");
        rig.Tap(Key.L);
        var panel = Panel;
        Assert.Equal(Key.A, InputMap.SideKey(0, 0));
        Assert.False(StoredPrefs.ControlsLeftKey1.Exists);
        Assert.True(panel.ShowsClash);
        Assert.Equal(string.Format(Localization.Get("controls_conflict_key"), "L", Localization.Get("controls_right_player")), panel.StatusText);
        Assert.Equal("right_key_1", panel.Holder?.gameObject.name);
        // The same side's other key is just as taken; the wait goes on through both refusals.
        rig.Tap(Key.LeftShift);
        Assert.Equal("left_key_2", panel.Holder?.gameObject.name);
        Assert.Equal(ControlsPanel.Waiting.Key, panel.State);

        rig.Tap(Key.Escape);
        Assert.Equal(ControlsPanel.Waiting.None, panel.State);
        Assert.True(panel.IsOpen);
        Assert.Equal("A", BoxText("left_key_1"));
        // The first Escape only ended the wait. This second one closes the panel, and the settings
        // panel beneath it becomes the topmost again.
        rig.Tap(Key.Escape);
        rig.Host.Frames(40);
        Assert.False(panel.IsOpen);
        Assert.Same(rig.Menu.settings!.popUpMovement, PopUpMovement.Topmost);
    }

    /// <summary>
    /// One long walk through the panel in which each step builds on the bindings left by the one
    /// before, so the order of the clicks matters.
    /// </summary>
    [Fact]
    public void The_second_key_empties_Start_leaves_a_wait_for_a_button_a_taken_pad_button_is_refused_and_reset_forgets_it_all()
    {
        using var rig = new MenuRig();
        rig.Open();
        rig.Click("settings_button");
        rig.Click("controls_button");
        var panel = Panel;

        rig.Click("right_key_2");
        rig.Tap(Key.Backspace);
        Assert.Equal(new[] { Key.L }, InputMap.SideKeys(1));
        // An emptied key is stored as its own value, not deleted; a missing entry would read as
        // the default and bring Right Shift back at the next load.
        Assert.Equal(ControlBindings.NoKey, StoredPrefs.ControlsRightKey2.Value);
        Assert.Equal(Localization.Get("controls_none"), BoxText("right_key_2"));

        rig.Click("left_pad_button");
        Assert.Equal(ControlsPanel.Waiting.Button, panel.State);
        rig.Input.QuickPadTap(1, GamepadButton.Start);
        rig.Host.Frames(2);
        // Start is every pad's way back: it leaves the wait and is never a side's button.
        Assert.Equal(ControlsPanel.Waiting.None, panel.State);
        // Null stands for the default, where the side answers to the face buttons and not to one
        // chosen button.
        Assert.Null(InputMap.SideButton(0));
        rig.Click("left_pad_button");
        rig.Input.QuickPadTap(0, GamepadButton.LeftShoulder);
        rig.Host.Frames(3);
        Assert.Equal(GamepadButton.LeftShoulder, InputMap.SideButton(0));
        Assert.Equal("LeftShoulder", StoredPrefs.ControlsLeftButton.Value);

        // With a shoulder the left side may share pad 2 with the right's face buttons, and the right may take any pad.
        rig.Click("left_pad");
        // Each click steps to the next pad choice: the left goes from 0 to 1, and the right from 1
        // on to any pad.
        Assert.Equal(1, InputMap.SidePad(0));
        rig.Click("right_pad");
        Assert.Equal(InputMap.AnyPad, InputMap.SidePad(1));
        Assert.Equal(ControlNames.Pad(InputMap.AnyPad), BoxText("right_pad"));
        rig.Click("left_pad_button");
        rig.Input.QuickPadTap(1, GamepadButton.FaceDown);
        rig.Host.Frames(3);
        // The right side presses every face button on any pad: A is taken.
        Assert.True(panel.ShowsClash);
        Assert.Equal(GamepadButton.LeftShoulder, InputMap.SideButton(0));

        // The refusal left the panel waiting for a button, so the wait is ended before the reset
        // button is clicked.
        rig.Tap(Key.Escape);
        rig.Click("reset_controls_button");
        Assert.Equal(new[] { Key.L, Key.RightShift }, InputMap.SideKeys(1));
        Assert.Equal((0, 1, (GamepadButton?)null), (InputMap.SidePad(0), InputMap.SidePad(1), InputMap.SideButton(0)));
        // Reset removes the stored entries and does not write the defaults out, so no controls key
        // may exist afterwards.
        Assert.DoesNotContain(StoredPrefs.All, p => p.Key.StartsWith("controls", StringComparison.Ordinal) && p.Exists);
        Assert.Equal("Right Shift", BoxText("right_key_2"));
    }

    // Each row: what the store holds (key, kind, value); what the map reads after loading; whether the line names the key.
    public static TheoryData<string, string, string> BrokenStores => new()
    {
        { "controlsLeftKey1=s:Banana", "A LeftShift | L RightShift | 0 1 | Escape F11", "controlsLeftKey1" },
        { "controlsLeftKey1=s:None", "A LeftShift | L RightShift | 0 1 | Escape F11", "controlsLeftKey1" },
        { "controlsLeftKey1=s:7", "A LeftShift | L RightShift | 0 1 | Escape F11", "controlsLeftKey1" },
        { "controlsLeftKey1=s:J;controlsLeftKey2=s:", "J LeftShift | L RightShift | 0 1 | Escape F11", "controlsLeftKey2" },
        { "controlsRightPad=i:5", "A LeftShift | L RightShift | 0 1 | Escape F11", "controlsRightPad" },
        { "controlsRightButton=s:Start", "A LeftShift | L RightShift | 0 1 | Escape F11", "controlsRightButton" },
        { "controlsBackKey=s:Q;controlsRightButton=s:Paddle9", "A LeftShift | L RightShift | 0 1 | Q F11", "controlsRightButton" },
        { "controlsLeftPad=i:1;controlsRightPad=i:0;controlsLeftKey2=s:None", "A | L RightShift | 1 0 | Escape F11", "" },
        // Two stored keys the same: which one the player meant cannot be told.
        { "controlsRightKey1=s:A", "A LeftShift | L RightShift | 0 1 | Escape F11", "twice" },
        { "controlsLeftPad=i:-1;controlsRightPad=i:-1", "A LeftShift | L RightShift | 0 1 | Escape F11", "twice" },
    };

    /// <summary>
    /// A bad entry costs only its own binding: with a back key of Q and an unknown button name, Q
    /// is kept. The row that swaps the pads has to load without a warning, though moving the left
    /// to pad 1 alone would meet the right's default, so clashes can be judged only once all
    /// entries are read.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenStores))]
    public void A_stored_binding_that_no_longer_parses_keeps_its_default_with_a_log_line(string stored, string expected, string named)
    {
        var store = new MemoryPrefsStore();
        foreach (var entry in stored.Split(';'))
        {
            // Splits an entry such as "controlsRightPad=i:5": the key ends at the equals sign, the
            // kind is the letter after it, and the value starts three characters on, past the
            // colon. "controlsLeftKey2=s:" therefore gives an empty text.
            var (key, value) = (entry[..entry.IndexOf('=')], entry[(entry.IndexOf('=') + 3)..]);
            if (entry[entry.IndexOf('=') + 1] == 'i') store.SetInt(key, int.Parse(value)); else store.SetString(key, value);
        }
        using var game = new TestGame(store);
        // Loads from the store filled above, so the entries must be written before this call.
        ControlBindings.Load();
        string Side(int s) => string.Join(' ', InputMap.SideKeys(s));
        Assert.Equal(expected, $"{Side(0)} | {Side(1)} | {InputMap.SidePad(0)} {InputMap.SidePad(1)} | {InputMap.Back} {InputMap.Fullscreen}");
        // The match ignores case, which takes in the keys that begin with "controls" as well as
        // messages that only speak of controls.
        var warnings = game.Engine.Logger.Recent.Where(e => e.Level == LogLevel.Warning && e.Message.Contains("control", StringComparison.OrdinalIgnoreCase)).ToArray();
        if (named == "") Assert.Empty(warnings);
        else Assert.Contains(warnings, e => e.Message.Contains(named, StringComparison.Ordinal));
        // Whatever the store held, the loaded bindings must not clash; this is why entries that
        // name one key or pad twice fall back to the defaults.
        Assert.Null(ControlBindings.FirstClash());
    }

    [Fact]
    public void The_left_stick_moves_the_focus_past_its_dead_zone_and_repeats_like_the_dpad()
    {
        using var rig = new UiRig();
        var a = rig.Button("a", -300);
        var b = rig.Button("b", 0);
        var c = rig.Button("c", 300);
        rig.Frames(2);
        var focus = UiFocus.Instance!;
        // A lean of 0.4 stays inside the dead zone, so not even the ring appears.
        rig.Input.Stick(0, 0.4f, 0.1f);
        rig.Frames(3);
        Assert.False(focus.RingShown);
        // The first lean only shows the ring, on the button nearest the middle.
        rig.Input.Stick(0, 1f, 0f);
        rig.Frames(1);
        Assert.True(focus.RingShown);
        Assert.Same(b, focus.Focused);
        // Back to the middle, so the next lean counts as a new step and not as the first one still
        // held.
        rig.Input.Stick(0, 0f, 0f);
        rig.Frames(1);
        rig.Input.Stick(1, -0.9f, 0.3f);
        rig.Frames(1);
        Assert.Same(a, focus.Focused);
        // Swings from left to right without resting in the middle: a changed direction steps at
        // once and doesn't wait for the repeat delay.
        rig.Input.Stick(1, 0.8f, -0.2f);
        rig.Frames(1);
        Assert.Same(b, focus.Focused);
        // Held: nothing more until the repeat delay, then one step each interval.
        rig.Seconds(UiFocus.RepeatDelay - 0.1f);
        Assert.Same(b, focus.Focused);
        // The two waits add up to 0.05 seconds more than the repeat delay, just enough for the
        // first repeat, which moves from b to c.
        rig.Seconds(0.15f);
        Assert.Same(c, focus.Focused);
        rig.Input.Stick(1, 0f, 0f);
        rig.Input.GamepadDown(0, GamepadButton.DpadLeft);
        rig.Frames(1);
        Assert.Same(b, focus.Focused);
        // Half an interval past the delay only one repeat has come due. The press itself moved
        // from c to b, and the repeat goes on to a.
        rig.Seconds(UiFocus.RepeatDelay + UiFocus.RepeatInterval * 0.5f);
        Assert.Same(a, focus.Focused);
    }

    [Fact]
    public void On_the_thumb_selection_a_sides_stick_moves_only_that_sides_ring()
    {
        using var rig = new Zorbrawl.Game.Tests.progression.SelectRig();
        rig.Open(GameManager.SceneThumbSelection);
        var sides = rig.Find<SideControls>();
        // Too small a lean to count, so the right ring must stay hidden.
        rig.Input.Stick(1, 0f, -0.3f);
        rig.Host.Frames(2);
        Assert.False(sides.RingShown(1));
        // The first lean shows the right ring where it starts, the next moves it; the left ring stays hidden.
        rig.Input.Stick(1, 0f, -1f);
        rig.Host.Frames(2);
        Assert.True(sides.RingShown(1));
        var first = sides.Focused(1);
        // The stick is centred between the two leans so the sideways one is a fresh step, which
        // moves the ring from where it first appeared.
        rig.Input.Stick(1, 0f, 0f);
        rig.Host.Frames(2);
        rig.Input.Stick(1, 0.9f, 0f);
        rig.Host.Frames(2);
        Assert.NotSame(first, sides.Focused(1));
        Assert.False(sides.RingShown(0));
    }

    public static TheoryData<string, string> WaysOut => new()
    {
        { "left_key_1", "Escape" }, { "left_key_1", "pad B" }, { "left_key_1", "pad Start" }, { "left_key_1", "click" },
        { "back_key", "click" }, { "right_pad_button", "Escape" }, { "right_pad_button", "pad Start" }, { "right_pad_button", "click" },
    };

    /// <summary>
    /// Each row opens the wait on one box and leaves it in one way. A cancelled wait ends the same
    /// for each: the panel stays open, the status line says so, and input is no longer being
    /// captured.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysOut))]
    public void A_wait_is_left_by_the_way_back_or_a_click_and_binds_nothing(string box, string how)
    {
        using var rig = new MenuRig();
        rig.Open();
        rig.Click("settings_button");
        rig.Click("controls_button");
        rig.Click(box);
        var panel = Panel;
        Assert.NotEqual(ControlsPanel.Waiting.None, panel.State);
        // Taken once the wait is open. If the number is the same afterwards, the map was not
        // changed, which covers each binding without comparing them one by one.
        int version = InputMap.Version;
        switch (how)
        {
            case "Escape": rig.Tap(Key.Escape); break;
            case "pad B": rig.Input.QuickPadTap(0, GamepadButton.FaceRight); rig.Host.Frames(5); break;
            case "pad Start": rig.Input.QuickPadTap(1, GamepadButton.Start); rig.Host.Frames(5); break;
            case "click":
                // On the status line, where a click presses nothing.
                var at = rig.Engine.Input.ScreenToDevice(UiFocus.ScreenRect(panel.status!.rectTransform).center);
                rig.Input.MouseDown(at); rig.Host.Frame();
                rig.Input.MouseUp(at); rig.Host.Frames(5);
                break;
        }
        Assert.Equal(ControlsPanel.Waiting.None, panel.State);
        Assert.Equal(version, InputMap.Version);
        Assert.True(panel.IsOpen);
        Assert.Equal(Localization.Get("controls_cancelled"), panel.StatusText);
        Assert.False(InputMap.Capturing);
    }

    /// <summary>
    /// With the default pads the left side plays on 0 and the right on 1. Losing pad 1 therefore
    /// pauses nothing when the right is a bot, unless the left takes any pad and might be the one
    /// holding it.
    /// </summary>
    public static TheoryData<bool, bool, int, bool, bool> PadLosses => new()
    {
        // left bot, right bot, the pad pulled out, the left side takes any pad, paused
        { false, false, 0, false, true },
        { false, false, 1, false, true },
        { false, true, 1, false, false },
        { false, true, 1, true, true },
        { true, false, 0, false, false },
    };

    [Theory]
    [MemberData(nameof(PadLosses))]
    public void A_pad_a_person_plays_with_that_is_pulled_out_pauses_the_round_until_it_is_back(bool leftBot, bool rightBot, int pad, bool anyPad, bool paused)
    {
        using var rig = new RoundRig(leftBot: leftBot, rightBot: rightBot);
        // Set before the pads are connected and the fight begins, so the watch sees the left
        // side's choice when the pad goes.
        if (anyPad) InputMap.SetSidePad(0, InputMap.AnyPad);
        rig.Input.GamepadConnect(0).GamepadConnect(1);
        rig.ToCombat().Run("0.3");
        rig.Input.GamepadConnect(pad, connected: false);
        rig.Host.Frames(40);
        var watch = rig.Screen.GetComponent<PadDisconnectPause>()!;
        Assert.Equal(paused, rig.Screen.IsPaused);
        Assert.Equal(paused, watch.message!.gameObject.activeInHierarchy);
        // The round runs on in the rows where only a bot's pad was lost, so there is no return to
        // check.
        if (!paused) return;
        Assert.False(watch.title!.enabled);
        Assert.Equal(Localization.Get("controls_disconnected"), watch.message.text);
        rig.Input.GamepadConnect(pad);
        rig.Host.Frames(60);
        Assert.False(rig.Screen.IsPaused);
        // The pause must give back normal speed as well as close its panel; a time scale left at
        // zero would freeze the round.
        Assert.Equal(1f, Time.timeScale);
        Assert.False(watch.message.gameObject.activeSelf);
    }

    /// <summary>
    /// LostPad decides who may end the pause. It holds the index of the missing pad, here 0, and
    /// goes back to -1 once the player resumes with Escape, so a later reconnection has no pause of
    /// its own to lift.
    /// </summary>
    [Fact]
    public void Resuming_with_another_device_takes_the_message_away_and_the_pad_coming_back_later_changes_nothing()
    {
        using var rig = new RoundRig();
        rig.Input.GamepadConnect(0);
        rig.ToCombat().Run("0.3");
        rig.Input.GamepadConnect(0, connected: false);
        rig.Host.Frames(40);
        Assert.True(rig.Screen.IsPaused);
        var watch = rig.Screen.GetComponent<PadDisconnectPause>()!;
        Assert.Equal(0, watch.LostPad);
        rig.Input.Press(Key.Escape); rig.Host.Frame(); rig.Input.Release(Key.Escape);
        rig.Host.Frames(60);
        Assert.False(rig.Screen.IsPaused);
        Assert.Equal(-1, watch.LostPad);
        Assert.False(watch.message!.gameObject.activeSelf);
        // Paused by hand, a pad plugged back in leaves the pause to the player.
        rig.Input.Press(Key.Escape); rig.Host.Frame(); rig.Input.Release(Key.Escape);
        rig.Host.Frames(40);
        // The same pad returns, but this pause was opened by hand, so it has to stay.
        rig.Input.GamepadConnect(0);
        rig.Host.Frames(40);
        Assert.True(rig.Screen.IsPaused);
    }

    [Fact]
    public void In_the_round_a_stick_never_presses_a_pad_plugged_in_mid_round_presses_at_once_and_rebound_pads_and_buttons_play()
    {
        using var rig = new RoundRig();
        rig.ToCombat().Run("0.3");
        // No pad was there when the round began.
        Assert.False(rig.Engine.Input.IsGamepadConnected(1));
        rig.Input.GamepadDown(1, GamepadButton.FaceLeft);
        rig.Run("f f");
        Assert.Equal(ThumbStates.THUMB_DOWN, rig.Right.State);
        rig.Input.GamepadUp(1, GamepadButton.FaceLeft);
        rig.Run("0.5");
        Assert.Equal(ThumbStates.THUMB_UP, rig.Right.State);

        // Full leans on both pads, and on one right stick, must leave both thumbs up: sticks move
        // the focus in menus but do not play.
        rig.Input.Stick(0, 1f, 0f).Stick(1, 0f, -1f).Stick(0, 0f, 1f, right: true);
        rig.Run("0.3");
        Assert.Equal((ThumbStates.THUMB_UP, ThumbStates.THUMB_UP), (rig.Left.State, rig.Right.State));
        rig.Input.Stick(0, 0f, 0f).Stick(1, 0f, 0f).Stick(0, 0f, 0f, right: true);
        rig.Run("f");

        // The left player moves to pad 2's right shoulder; the right player keeps pad 2's face buttons.
        Assert.True(ControlBindings.TryBindButton(0, GamepadButton.RightShoulder, out _));
        Assert.True(ControlBindings.NextPad(0, out _));
        Assert.Equal(1, InputMap.SidePad(0));
        // The left side's old pad and button together, which must do nothing now.
        rig.Input.GamepadDown(0, GamepadButton.FaceDown);
        rig.Run("f f");
        Assert.Equal(ThumbStates.THUMB_UP, rig.Left.State);
        rig.Input.GamepadUp(0, GamepadButton.FaceDown).GamepadDown(1, GamepadButton.RightShoulder);
        rig.Run("f f");
        // Both sides now share one pad, so the shoulder has to press the left thumb and leave the
        // right one alone.
        Assert.Equal((ThumbStates.THUMB_DOWN, ThumbStates.THUMB_UP), (rig.Left.State, rig.Right.State));
        rig.Input.GamepadUp(1, GamepadButton.RightShoulder);
        rig.Run("0.5");

        // The pause panel's card shows the pad and its button.
        Assert.True(ControlBindings.TryBindKey(KeySlot.Back, Key.Q, out _));
        rig.Input.Press(Key.Q); rig.Run("f"); rig.Input.Release(Key.Q);
        rig.Run("1");
        Assert.True(rig.Screen.IsPaused);
        var card = Texts(rig.Screen.pause_card_left!.gameObject);
        // The pad is written as 2 because the card counts from one, while the map holds index 1.
        Assert.Contains(string.Format(Localization.Get("controls_pad"), 2) + " · RB", card);
        var glyph = rig.Screen.pause_card_left!.gameObject.GetComponentsInChildren<Image>().Single(i => i.gameObject.name == "Pad");
        Assert.Equal(ControlGlyphs.PadShoulderRight, glyph.sprite?.name);
    }
}
