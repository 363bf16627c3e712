using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.walkthrough;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Selection;
using Zorbrawl.Game.Ui;

/// <summary>A new player's first match on a fresh store, with the keyboard alone or one gamepad alone, through the real scenes.</summary>
[Collection("GameState")]
public class FirstMatchWalkthroughTests
{
    private sealed class Walk : GameRig
    {
        public Walk() : base(seed: 7, prefs: new MemoryPrefsStore())
        {
            Boot(new LaunchOptions());
        }

        public string Scene => Loads.Count > 0 ? Loads[^1] : "";

        public void WaitFor(string scene, float settle = 2f)
        {
            // Scene is the last load recorded, so the condition holds at once if that scene is
            // already current.
            Assert.True(Host.RunUntil(() => Scene == scene, 60 * 30), $"never reached {scene}; on {Scene}");
            Host.Seconds(settle);
        }

        /// <summary>A key pressed for one frame, then six frames for what it started.</summary>
        public override void Tap(Key k) => Tap(k, 1);

        public void Tap(Key k, int times)
        {
            for (int i = 0; i < times; i++)
            {
                Input.Press(k); Host.Frame();
                Input.Release(k); Host.Frames(6);
            }
        }

        public void Pad(GamepadButton b, int times = 1)
        {
            for (int i = 0; i < times; i++)
            {
                Input.GamepadDown(0, b); Host.Frame();
                Input.GamepadUp(0, b); Host.Frames(6);
            }
        }

        /// <summary>Runs the round, holding and letting go of the left side by <paramref name="hold"/>, until the match end shows.</summary>
        public void FightUntilTheMatchEnds(Action<bool> hold)
        {
            Assert.True(Host.RunUntil(() =>
            {
                // The condition also plays the game: in a 40-frame cycle the input goes down at 0
                // and up at 25, giving 25 frames held and 15 free.
                int f = Host.Engine.Time.FrameCount % 40;
                if (f == 0) hold(true);
                else if (f == 25) hold(false);
                return GameObject.FindObjectOfType<ScreenRound>()?.IsMatchEnd == true;
            }, 60 * 240), "the match never ended");
            // The match can end in mid-hold; letting go here keeps the input from staying down
            // through the menu steps that follow.
            hold(false);
            Assert.NotNull(GameManager.Match.Winner);
            Host.Seconds(3f);
        }

        /// <summary>
        /// Null while the ring is hidden, even if an element has focus.
        /// </summary>
        public string? Focused => UiFocus.Instance?.RingShown == true ? UiFocus.Instance.Focused?.name : null;
    }

    [Fact]
    public void Intro_welcome_menu_selection_a_match_against_the_bot_and_home_with_keys_only()
    {
        using var w = new Walk();
        w.WaitFor(GameManager.SceneWelcomeThumbs);
        w.Tap(Key.Enter);
        Assert.Equal("excellent_button", w.Focused);
        w.Tap(Key.Enter);

        w.WaitFor(GameManager.SceneMainMenu);
        w.Tap(Key.Down);
        Assert.Equal("big_button", w.Focused);
        w.Tap(Key.Enter);

        w.WaitFor(GameManager.SceneThumbSelection);
        var selection = GameObject.FindObjectOfType<ScreenThumbSelection>()!;
        // From the left Ready across to the right one, up the right column to its top row, then to its bot toggle.
        w.Tap(Key.Down);
        Assert.Same(selection.left_buttons!.readyButton, UiFocus.Instance!.Focused);
        w.Tap(Key.Right);
        w.Tap(Key.Up, 2);
        w.Tap(Key.Right);
        Assert.Same(selection.right_buttons!.botButton, UiFocus.Instance!.Focused);
        w.Tap(Key.Enter);
        w.Host.Seconds(1f);
        Assert.True(GameManager.Match.PlayerRight!.is_bot);
        // Down the right column row by row to the Ready buttons, then across to the left one.
        w.Tap(Key.Down, 3);
        w.Tap(Key.Left);
        Assert.Same(selection.left_buttons!.readyButton, UiFocus.Instance.Focused);
        w.Tap(Key.Enter);

        w.WaitFor(GameManager.SceneRound, settle: 0f);
        // The left player fights with A alone: press, hold a moment, let go.
        w.FightUntilTheMatchEnds(down => { if (down) w.Input.Press(Key.A); else w.Input.Release(Key.A); });

        // The fight's keys left the ring hidden: the first Enter shows it on the rematch; Esc goes home.
        Assert.Null(w.Focused);
        w.Tap(Key.Enter);
        Assert.StartsWith("revengeButton", w.Focused);
        w.Tap(Key.Escape);
        w.WaitFor(GameManager.SceneMainMenu);
        Assert.Equal(new[] { GameManager.SceneIntro, GameManager.SceneWelcomeThumbs, GameManager.SceneMainMenu, GameManager.SceneThumbSelection },
            w.Loads.Take(4));
        Assert.Equal(GameManager.SceneMainMenu, w.Loads[^1]);
        Assert.InRange(w.Loads.Count(l => l == GameManager.SceneRound), 2, 3);
    }

    [Fact]
    public void One_gamepad_picks_the_bot_option_plays_a_match_and_goes_home()
    {
        using var w = new Walk();
        w.WaitFor(GameManager.SceneWelcomeThumbs);
        w.Pad(GamepadButton.FaceDown, 2);
        w.WaitFor(GameManager.SceneMainMenu);
        Assert.Equal("big_button", w.Focused); // the ring stayed shown from the welcome
        w.Pad(GamepadButton.DpadRight);
        w.Pad(GamepadButton.FaceDown); // the next option: against the bot
        w.Host.Seconds(0.5f);
        w.Pad(GamepadButton.DpadLeft);
        Assert.Equal("big_button", w.Focused);
        w.Pad(GamepadButton.FaceDown);

        w.WaitFor(GameManager.SceneThumbSelection);
        // The bot was chosen in the main menu this time, so it must already be in place before
        // anything is pressed on this screen.
        Assert.True(GameManager.Match.PlayerRight!.is_bot);
        var selection = GameObject.FindObjectOfType<ScreenThumbSelection>()!;
        var sides = GameObject.FindObjectOfType<SideControls>()!;
        w.Pad(GamepadButton.FaceDown);
        w.Pad(GamepadButton.DpadDown, 4);
        Assert.Same(selection.left_buttons!.readyButton, sides.Focused(0));
        w.Pad(GamepadButton.FaceDown);

        w.WaitFor(GameManager.SceneRound, settle: 0f);
        w.FightUntilTheMatchEnds(down => { if (down) w.Input.GamepadDown(0, GamepadButton.FaceDown); else w.Input.GamepadUp(0, GamepadButton.FaceDown); });
        w.Pad(GamepadButton.FaceRight);
        w.WaitFor(GameManager.SceneMainMenu);
        Assert.InRange(w.Loads.Count(l => l == GameManager.SceneRound), 2, 3);
    }
}
