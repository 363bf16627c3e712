/*
 * Boots the complete game headlessly and plays two matches against the bot with button taps and a
 * held key, then checks the stored experience, the time scale and the scene loads. The test method
 * drives the flow, PlayUntilMatchEnd fights one match to its end, and Tap moves between screens by
 * waiting for a named button. Game state is static, so it is reset before the boot and shut down
 * in a finally block.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.core.round;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Rewards;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Selection;
using Zorbrawl.Game.Ui;

/// <summary>The whole road of a match on the real game: menu, selection, rounds, match end, rematch and home.</summary>
[Collection("GameState")]
public class MatchFromMenuTests
{
    [Fact]
    public void A_match_against_the_bot_then_its_rematch_then_home_and_the_stored_experience_grows_by_both_awards()
    {
        StaticState.ResetAll();
        var input = new ScriptedInputSource();
        using var host = new HeadlessHost(seed: 3, input: input, prefs: new MemoryPrefsStore());
        GameApp.Boot(host.Engine, new LaunchOptions { Scene = GameManager.SceneMainMenu });
        var loads = new List<string>();
        // Subscribed after the boot, so the first recorded load is thumb selection and not the
        // opening menu.
        host.Engine.Scenes.SceneLoaded += loads.Add;
        // Far from a level, so no unlock pop-up stands between the match end and its buttons.
        ExperienceManager.Experience = 0;
        try
        {
            host.Frames(30);
            Tap(host, "next_option_button");
            Tap(host, "big_button");
            Assert.True(host.RunUntil(() => GameManager.current_screen is ScreenThumbSelection, 300));
            Tap(host, "readyButton", parent: "left_buttons");

            int awarded = 0;
            for (int match = 0; match < 2; match++)
            {
                var end = PlayUntilMatchEnd(host, input);
                Assert.True(host.RunUntil(() => end.MatchAward != null, 120), "no award at the match end");
                awarded += end.MatchAward!.TotalBaseExperience;
                // Only the loser is offered the rematch: when left lost, the left button shows and
                // the right one is hidden.
                var leftLost = !ReferenceEquals(GameManager.Match.Winner, GameManager.Match.PlayerLeft);
                Assert.NotEqual(leftLost, end.revengeButtonLeft!.IsHidden);
                Assert.Equal(leftLost, end.revengeButtonRight!.IsHidden);
                host.Frames(60);
                Tap(host, match == 0 ? (leftLost ? "revengeButtonLeft" : "revengeButtonRight") : "homeButton");
            }
            Assert.True(host.RunUntil(() => loads.Count > 0 && loads[^1] == GameManager.SceneMainMenu, 300), "home never came");
            Assert.Equal(awarded, ExperienceManager.Experience);
            Assert.True(awarded >= ExperienceRewards.defeatBot * 2);
            Assert.Equal(1f, Time.timeScale);
            Assert.Equal(GameManager.SceneThumbSelection, loads[0]);
            // Two round wins decide a match, so two matches of two or three rounds load the round
            // scene 4 to 6 times.
            Assert.InRange(loads.Count(n => n == GameManager.SceneRound), 4, 6);
        }
        finally
        {
            input.Release(Key.A);
            GameApp.Shutdown();
        }
    }

    /// <summary>The left person holds A in a steady rhythm through the fight until the match is decided.</summary>
    private static ScreenRound PlayUntilMatchEnd(HeadlessHost host, ScriptedInputSource input)
    {
        int frame = 0;
        ScreenRound? end = null;
        Assert.True(host.RunUntil(() =>
        {
            var screen = GameManager.current_screen as ScreenRound;
            if (screen != null && screen.IsMatchEnd) { end = screen; return true; }
            bool fighting = screen != null && screen.CurrentState is RSCombat;
            // The counter advances only while fighting, because && skips frame++ otherwise. Counts
            // 0 to 39 hold A, 40 to 51 free it, and 52 presses again.
            if (fighting && frame++ % 52 < 40) input.Press(Key.A); else input.Release(Key.A);
            return false;
        }, 40000), "the match never ended");
        // The last check returns before reaching the release branch, so A may still be down.
        input.Release(Key.A);
        return end!;
    }

    private static void Tap(HeadlessHost host, string name, string? parent = null)
    {
        ZorButton? found = null;
        Assert.True(host.RunUntil(() =>
        {
            // Searched anew on each check, so the button tapped is the one that last passed;
            // parent tells apart buttons sharing a name.
            found = GameObject.FindObjectsOfType<ZorButton>().FirstOrDefault(b => b.gameObject.name == name
                && (parent == null || b.transform.parent?.gameObject.name == parent) && UiFocus.CanFocus(b, out _));
            return found != null && found.AcceptsTap;
        }, 600), $"{name} never became clickable");
        Assert.True(found!.Tap());
        host.Frames(20);
    }
}
