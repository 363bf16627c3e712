/*
 * Drives the real Flappy scene on the headless host and checks what surrounds the game: the stored
 * best score, the thumb, the backdrop, and which keys and clicks flap, retry or go home. Each test
 * creates a FlappyRig, opens it, feeds it input, steps the frames by hand, and then reads the
 * scene objects, the preferences and the rig's recorded loads and events. A best score or backdrop
 * position that the scene should find must be set before Open builds it.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.flappy;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Flappy;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

[Collection("GameState")]
public class FlappyScreenTests
{
    /// <summary>
    /// Ends the game by calling the bird's trigger handler with a pipe's collider, so no flight is
    /// needed and the score is exact. The rig must be open already, because Game is reached through
    /// the built screen.
    /// </summary>
    private static void EndWithScore(FlappyRig rig, int score)
    {
        rig.Game.Flap();
        rig.Host.Frame();
        // Written after the starting flap's frame and just before the hit, so the death sees
        // exactly this score.
        rig.Game.Score = score;
        var pipe = rig.Game.pipesContainer!.GetComponentInChildren<BoxCollider2D>()!;
        rig.Game.birdHelper!.OnTriggerEnter2D(pipe);
        rig.Host.Frame();
    }

    [Theory]
    [InlineData(-1, 0, false)] // nothing stored: a score of 0 is never a best
    [InlineData(-1, 3, true)]
    [InlineData(3, 3, false)]  // equalling the best is not a new best
    [InlineData(5, 3, false)]
    [InlineData(2, 7, true)]
    public void ANewBestIsStoredShownEverywhereAndCelebrated(int stored, int score, bool best)
    {
        using var rig = new FlappyRig();
        // -1 leaves the key absent, which is a different case from a stored 0.
        if (stored >= 0) Prefs.SetInt(ScreenFlappy.HighscoreKey, stored);
        rig.Open();
        EndWithScore(rig, score);

        // Stored 5 and score 3 keep 5; stored 2 and score 7 give 7; nothing stored and score 0
        // give Math.Max(-1, 0) = 0.
        int expected = best ? score : Math.Max(stored, 0);
        Assert.Equal(expected, Prefs.GetInt(ScreenFlappy.HighscoreKey, 0));
        Assert.Equal(best, rig.Game.isHighscore);
        Assert.Equal(best, rig.Game.highscoreImage!.activeSelf);
        Assert.True(rig.Game.gameOverImage!.activeSelf);
        Assert.All(rig.Screen.highscoreTexts, t => Assert.EndsWith("\n" + expected, t.text));
        var thumb = rig.Screen.thumb!;
        Assert.Same(best ? rig.Screen.eyes_win : rig.Screen.eyes_lose, thumb.override_eyes);
        Assert.Same(best ? rig.Screen.mouth_win : rig.Screen.mouth_lose, thumb.override_mouth);
        // The whole filtered list is compared, so a second finish event for one death fails as
        // well.
        Assert.Equal(new[] { ("FlappyFinished", (string?)score.ToString()) }, rig.Analytics.Events.Where(e => e.name == "FlappyFinished"));
    }

    [Fact]
    public void SpaceFlapsAndPressesTheThumbAndLeavingPutsTheBackdropBack()
    {
        using var rig = new FlappyRig();
        var backdrop = BackgroundRenderer.EnsureInstance();
        // An off-centre position set before Open, so that the final check can tell a real restore
        // from a reset to zero.
        backdrop.transform.position = new Vector3(0.5f, -0.25f, 3f);
        rig.Open();
        Assert.Equal(FlappyScene.BackgroundDistance, backdrop.transform.position.Z);

        rig.Input.Press(Key.Space);
        rig.Host.Frame();
        Assert.True(rig.Game.Started);
        Assert.Equal(ThumbStates.THUMB_OVER, RoundRigState(rig.Screen.thumb!));
        rig.Input.Release(Key.Space);
        rig.Host.Frame();
        Assert.Equal(ThumbStates.THUMB_UP, RoundRigState(rig.Screen.thumb!));

        rig.Screen.OnToHome();
        // The rig registers the main menu as an empty scene, so nothing there moves the backdrop
        // before it is checked.
        Assert.True(rig.Host.RunUntil(() => rig.Loads.Contains(GameManager.SceneMainMenu), 300), "home never loaded");
        Assert.Equal(new Vector3(0.5f, -0.25f, 3f), backdrop.transform.position);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void AClickOnAButtonNeverFlaps()
    {
        // The block disposes this rig before the second one opens, as both use static game state
        // such as InputManager.Allow_input.
        using (var rig = new FlappyRig().Open())
        {
        var home = GameObject.Find("home_button")!;
        Assert.True(UiFocus.WouldReceivePointer(home, out var centre));
        // The centre is in screen coordinates, while the simulated mouse takes device coordinates.
        var device = rig.Host.Engine.Input.ScreenToDevice(centre);
        rig.Input.MouseDown(device); rig.Host.Frame();
        rig.Input.MouseUp(device); rig.Host.Frame();
        Assert.False(rig.Game.Started);
        Assert.True(rig.Host.RunUntil(() => rig.Loads.Contains(GameManager.SceneMainMenu), 300), "the home button did not lead home");
        }

        // A click anywhere else flaps.
        using var again = new FlappyRig().Open();
        again.Input.MouseDown(new Vector2(700, 400)); again.Host.Frame();
        Assert.True(again.Game.Started);
    }

    [Theory]
    [InlineData("space")]
    [InlineData("pad A")]
    public void A_flap_key_right_after_a_death_leaves_the_game_over_picture_up_while_Enter_retries(string how)
    {
        using var rig = new FlappyRig();
        UiFocus.Ensure();
        rig.Open();
        // Holds the key for one frame and leaves it up for three, so that repeated calls count as
        // separate presses.
        void Flap()
        {
            if (how == "space") { rig.Input.Press(Key.Space); rig.Host.Frame(); rig.Input.Release(Key.Space); }
            else { rig.Input.GamepadDown(0, GamepadButton.FaceDown); rig.Host.Frame(); rig.Input.GamepadUp(0, GamepadButton.FaceDown); }
            rig.Host.Frames(3);
        }
        Flap();
        Flap();
        EndWithScore(rig, 2);
        Assert.True(rig.Game.gameOverImage!.activeSelf);
        // Still flapping a moment after the bird fell: the picture stays, nothing retries.
        for (int i = 0; i < 4; i++) Flap();
        // Gives a wrongly pressed Retry time to show up as a scene load.
        rig.Host.Seconds(0.3f);
        // The first load is the one made by Open, so it is skipped here and makes the count 2
        // after a retry below.
        Assert.DoesNotContain(GameManager.SceneFlappy, rig.Loads.Skip(1));
        Assert.True(rig.Game.gameOverImage.activeSelf);
        // Once the picture has been up a while the same key reaches Retry (the first use shows the ring).
        rig.Host.Seconds(ScreenFlappy.RetryKeysAfter);
        Flap();
        Flap();
        Assert.True(rig.Host.RunUntil(() => rig.Loads.Count(l => l == GameManager.SceneFlappy) == 2, 300), "Retry was never pressed");
    }

    [Fact]
    public void A_quick_Space_flaps_and_Enter_reaches_Retry_at_once_after_a_death()
    {
        using var rig = new FlappyRig();
        UiFocus.Ensure();
        rig.Open();
        // A Space tap shorter than a frame still flaps.
        rig.Input.QuickTap(Key.Space); rig.Host.Frame();
        Assert.True(rig.Game.Started);
        EndWithScore(rig, 1);
        // The first Enter shows the focus ring and the second presses Retry, with no wait for
        // RetryKeysAfter.
        for (int i = 0; i < 2; i++) { rig.Input.Press(Key.Enter); rig.Host.Frame(); rig.Input.Release(Key.Enter); rig.Host.Frames(2); }
        Assert.Equal("retry_button", UiFocus.Instance!.Focused?.name);
        Assert.True(rig.Host.RunUntil(() => rig.Loads.Count(l => l == GameManager.SceneFlappy) == 2, 300), "Enter did not retry");
    }

    private static string RoundRigState(Thumb t) => t.GetComponent<Animator>()?.GetCurrentStateName() ?? "";
}
