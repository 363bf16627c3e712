/*
 * Boots the rewards review scene with stored experience and follows it from the unlock pop-up to
 * its scripted close. The static state is reset before the boot and the app shut down last,
 * because the catalogue, the experience and the time scale are reached through statics.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Review;
using Zorbrawl.Game.Rewards;
using Zorbrawl.Game.Thumb;

[Collection("GameState")]
public class RewardsSceneTests
{
    [Fact]
    public void The_review_scene_resumes_a_stored_level_at_once_and_a_script_closes_its_pop_up_by_name()
    {
        StaticState.ResetAll();
        var prefs = new MemoryPrefsStore();
        // Enough for one unlock: 1000 is spent, which leaves the 200 asserted below.
        prefs.SetInt(ExperienceManager.ExperienceKey, 1200);
        var runner = InputScript.Parse("+60:click @close_button");
        using var host = new HeadlessHost(seed: 7, rethrow: true, input: runner, prefs: prefs);
        GameApp.Boot(host.Engine, new LaunchOptions { Scene = RewardsScene.SceneName });
        // Read before any frame runs, so the unlock shows as one more.
        int startUnlocked = SkinManager.Instance!.GetUnlockedSkinsCount();

        host.Frames(2);
        var popUp = Assert.IsType<UnlockThumb>(GameObject.FindObjectOfType<UnlockPopUp>());
        Assert.Equal(startUnlocked + 1, SkinManager.Instance.GetUnlockedSkinsCount());
        Assert.Equal(200, ExperienceManager.Experience);

        Assert.True(host.RunUntil(() => runner.Done && popUp.IsDestroyed && Time.timeScale == 1f, 600));
        Assert.False(runner.Failed);
        var bar = GameObject.FindObjectOfType<ExperienceBar>()!;
        Assert.True(host.RunUntil(() => bar.CurrentExperience == 200, 120));
        Assert.True(InputManager.Allow_input);
        GameApp.Shutdown();
    }
}
