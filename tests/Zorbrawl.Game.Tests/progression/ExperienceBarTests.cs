/*
 * Plays the experience bar against the stored total, the level-up pop-ups and the rewarded video,
 * with a level worth 1000. The store changes as soon as an award is made or a level is taken,
 * while the bar's own number follows by animation as the host runs, so the tests read the two
 * separately. A pop-up is closed by waiting until it can be touched, pressing its button and
 * waiting until it is gone. A video must be loaded before the award for an offer to appear; the
 * button then shows it, and its outcome decides whether the bonus is stored.
 */
using System.Reflection;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Rewards;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;

/// <summary>
/// These tests change statics such as the time scale, the configuration and the time of the last
/// video reward. xUnit does not run tests of one collection in parallel, which keeps them out of
/// each other's way.
/// </summary>
[Collection("GameState")]
public class ExperienceBarTests
{
    /// <summary>
    /// 1200 stored is one whole level and 200 over. The level pays for one skin, leaving 200 in the
    /// store, and the bar starts again from 0 and reaches 200, a fill of 0.2, only after the pop-up
    /// has closed.
    /// </summary>
    [Fact]
    public void A_pending_level_opens_a_pop_up_at_once_and_the_refill_waits_for_it_to_close()
    {
        using var rig = new RewardsRig(stored: 1200);
        int before = rig.Unlocked;
        var bar = rig.Bar();
        var popUp = Assert.IsType<UnlockThumb>(rig.PopUp);
        // The pop-up exists as soon as the bar does, but the unlock and the payment are checked a
        // frame later.
        rig.Host.Frame();
        Assert.Equal(before + 1, rig.Unlocked);
        Assert.Equal(200, rig.Stored);

        // The pop-up freezes game time: the emptied bar does not refill behind it.
        rig.Host.Seconds(2f);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0, bar.CurrentExperience);

        rig.UntilTouchable(popUp);
        rig.Press(RewardsRig.ButtonIn(popUp, "close_button"));
        rig.UntilGone(popUp);
        Assert.True(InputManager.Allow_input);
        // A little longer than the fill takes, so its last step has landed.
        rig.Host.Seconds(bar.barTime + 0.1f);
        Assert.Equal(200, bar.CurrentExperience);
        Assert.Equal(0.2f, bar.mainBar!.fillAmount, 3);
        Assert.Equal(200, rig.Stored);
        Assert.Contains("audio_level_up", rig.Sounds);
        Assert.Contains("audio_unlock", rig.Sounds);
    }

    [Theory]
    [InlineData(1000, true, 0)]    // exactly one level pending: a pop-up, and the bar starts again from nothing
    [InlineData(999, false, 999)]  // one short: no pop-up, the bar shows it all
    [InlineData(2000, true, 0)]    // exactly two: two pop-ups in a row, nothing left over
    public void A_pending_level_at_its_exact_edge(int stored, bool opens, int left)
    {
        using var rig = new RewardsRig(stored: stored);
        int before = rig.Unlocked;
        var bar = rig.Bar(barTime: 0.2f);
        int popUps = 0;
        // Three tries for at most two expected pop-ups. The last try has to run out, so a surplus
        // pop-up would be counted and fail the comparison below.
        for (int guard = 0; guard < 3; guard++)
        {
            // A pop-up counts once it has picked its skin; the destroyed test keeps the one just
            // closed from being counted again.
            if (!rig.Host.RunUntil(() => rig.PopUp is { IsDestroyed: false } p && p.lastSkinUnlocked != null, 30)) break;
            popUps++;
            var popUp = rig.PopUp!;
            rig.UntilTouchable(popUp);
            rig.Press(RewardsRig.ButtonIn(popUp, "close_button"));
            rig.UntilGone(popUp);
        }
        rig.Host.Seconds(1f);
        // The whole-number division gives the levels held: 1000 gives 1 and 2000 gives 2. With 999
        // the flag says none.
        Assert.Equal(opens ? stored / 1000 : 0, popUps);
        Assert.Equal(before + popUps, rig.Unlocked);
        Assert.Equal(left, rig.Stored);
        Assert.Equal(left, bar.CurrentExperience);
        Assert.Equal(left / 1000f, bar.mainBar!.fillAmount, 3);
    }

    /// <summary>
    /// 100 stored, 100 base and 12 for a combo of 2 (6 a step) make 212. No frame runs, so the
    /// handle has to be done by the time AddExperience returns.
    /// </summary>
    [Fact]
    public void With_bar_time_zero_every_step_lands_on_its_target_at_once()
    {
        using var rig = new RewardsRig(stored: 100);
        var bar = rig.Bar(barTime: 0f);
        var handle = bar.AddExperience(new ExperiencePack { baseExperience = 100, maxCombo = 2 });
        Assert.True(handle.IsDone);
        Assert.Equal(212, bar.CurrentExperience);
        Assert.Equal(0.212f, bar.mainBar!.fillAmount, 3);
        Assert.Equal(212, rig.Stored);
    }

    /// <summary>
    /// Three first hits, a combo of 4 and 2 perfects against a bot make 100 + 30 + 24 + 100 = 254.
    /// The labels must come in the order combo, perfects, first hits.
    /// </summary>
    [Theory]
    [InlineData("en", "Max combo x4", "Perfect x2", "First hits x3")]
    [InlineData("es", "Combo máximo x4", "Perfecto x2", "Primeros golpes x3")]
    public void A_match_award_is_stored_at_once_then_fills_in_labelled_steps(string language, string combo, string perfects, string firstHits)
    {
        using var rig = new RewardsRig(stored: 0);
        rig.Engine.Localization.SetLanguage(language);
        var bar = rig.Bar();
        var pack = ExperienceAwards.ForMatchEnd(new MatchOutcome(false, false, false, true, 3, 4, 2), anyLockedSkin: true)!;
        var handle = bar.AddExperience(pack);
        // No frame has run since the award, so the whole sum is in the store before the bar moves.
        Assert.Equal(254, rig.Stored);

        var labels = new List<string>();
        var shown = new List<int>();
        // The stop condition also serves as the recorder. Each time it is evaluated it notes the
        // bar's number, and the label when it differs from the last one noted, so a label that
        // stays up over many frames is listed once.
        Assert.True(rig.Host.RunUntil(() =>
        {
            var t = bar.bonusText!.text;
            if (t.Length > 0 && (labels.Count == 0 || labels[^1] != t)) labels.Add(t);
            shown.Add(bar.CurrentExperience);
            return handle.IsDone;
        }, 600));
        Assert.Equal(new[] { combo, perfects, firstHits }, labels);
        Assert.Equal(254, bar.CurrentExperience);
        Assert.Equal("", bar.bonusText!.text);
        // The fill only ever rises, and no video means no offer.
        Assert.Equal(shown.OrderBy(v => v), shown);
        Assert.False(bar.VideoButtonShown);
        Assert.Contains("audio_xp_fill", rig.Sounds);
    }

    /// <summary>
    /// The menu bubble has no base part, only a bonus of 300. The store and the bar therefore stay
    /// at 300 while the preview runs on to 600, and the 300 is stored only when the video has been
    /// earned.
    /// </summary>
    [Fact]
    public void A_bonus_only_award_shows_only_the_offer_and_a_watched_video_adds_it()
    {
        using var rig = new RewardsRig(stored: 300);
        // Loaded before the award, because a bar without a video makes no offer.
        rig.LoadVideo();
        var bar = rig.Bar();
        int pressed = 0, completed = 0;
        bar.OnPressedVideoReward += () => pressed++;
        bar.OnCompletedVideoReward += () => completed++;

        var handle = bar.AddExperience(ExperienceAwards.ForMenuBubble());
        Assert.True(bar.VideoButtonShown);
        // The handle finishes with the offer still open; it does not wait for the player to take
        // it.
        Assert.True(rig.Host.RunUntil(() => handle.IsDone, 120));
        Assert.Equal(300, bar.CurrentExperience);
        Assert.Equal(600, bar.CurrentBonusExperience);
        Assert.True(bar.preparedForVideoReward);
        Assert.Equal(300, rig.Stored);
        Assert.Equal("+300", bar.offerText!.text);
        // The button rides the end of the preview.
        Assert.Equal(ExperienceBarTemplate.Width * 0.6f, bar.videoButton!.anchoredPosition.X, 1);

        bar.VideoRewardButton();
        Assert.Single(rig.Video.Shows);
        Assert.Equal(1, pressed);
        Assert.Contains("rewarded_bubble_test", rig.EventNames);
        rig.FinishVideo(earn: true);
        Assert.Equal(1, completed);
        // The store jumps to 600 when the reward arrives, while the bar needs its fill time before
        // it shows the same.
        Assert.Equal(600, rig.Stored);
        Assert.Contains("audio_reward", rig.Sounds);
        Assert.False(bar.VideoButtonShown);
        rig.Host.Seconds(bar.barTime + 0.1f);
        Assert.Equal(600, bar.CurrentExperience);

        // Each offer is taken once.
        rig.LoadVideo();
        // A second video has been loaded, so the press cannot fail merely for want of one. The
        // count of shows staying at one proves that the offer itself is spent.
        bar.VideoRewardButton();
        Assert.Single(rig.Video.Shows);
    }

    /// <summary>
    /// Two ways to miss the reward, an early close and a failure to show, must end alike: no
    /// completion event, an unchanged store and a spent offer.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_video_closed_early_or_failing_to_show_collapses_the_offer_and_keeps_the_store(bool failToShow)
    {
        using var rig = new RewardsRig(stored: 300);
        rig.LoadVideo();
        var bar = rig.Bar();
        int completed = 0;
        bar.OnCompletedVideoReward += () => completed++;
        var handle = bar.AddExperience(ExperienceAwards.ForMenuBubble());
        Assert.True(rig.Host.RunUntil(() => handle.IsDone, 120));

        bar.VideoRewardButton();
        if (failToShow) rig.Video.ReportDisplayFailed();
        else rig.FinishVideo(earn: false);

        Assert.Equal(0, completed);
        Assert.False(bar.VideoButtonShown);
        // The preview drops back from 600 to the real amount, so the bar no longer promises the
        // bonus.
        Assert.Equal(bar.CurrentExperience, bar.CurrentBonusExperience);
        Assert.Equal(300, rig.Stored);
        // Time passes to show that no late step adds the bonus after all.
        rig.Host.Seconds(1f);
        Assert.Equal(300, bar.CurrentExperience);
        rig.LoadVideo();
        bar.VideoRewardButton();
        Assert.Single(rig.Video.Shows);
    }

    /// <summary>
    /// 1500 would pay for a level, but there is no skin to give for it. The experience is then not
    /// taken, and game time keeps running because no pop-up freezes it.
    /// </summary>
    [Fact]
    public void With_no_locked_skin_left_a_full_bar_stays_full_and_no_pop_up_opens()
    {
        using var rig = new RewardsRig(stored: 1500, locked: 0);
        var bar = rig.Bar();
        rig.Host.Seconds(1f);
        Assert.Null(rig.PopUp);
        Assert.Equal(1500, bar.CurrentExperience);
        Assert.Equal(1500, rig.Stored);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The pop-up that asks for a video needs three things together: a loaded video, the setting
    /// switched on and the cool-down over. The cases at 10 and 31 seconds stand on either side of
    /// the cool-down's end.
    /// </summary>
    public static TheoryData<string, bool, bool, float?, Type> PopUpChoices => new()
    {
        // case, video loaded, unlock with ad, seconds since the last earned video (null: never), pop-up
        { "video, never rewarded", true, true, null, typeof(UnlockThumbAdRequired) },
        { "no video", false, true, null, typeof(UnlockThumb) },
        { "unlocking with ads off", true, false, null, typeof(UnlockThumb) },
        { "within the cool-down", true, true, 10f, typeof(UnlockThumb) },
        { "cool-down over", true, true, 31f, typeof(UnlockThumbAdRequired) },
    };

    [Theory]
    [MemberData(nameof(PopUpChoices))]
    public void The_level_up_chooses_its_pop_up(string name, bool loaded, bool withAd, float? sinceReward, Type expected)
    {
        _ = name;
        using var rig = new RewardsRig(stored: 900);
        ConfigData.Instance!.configurableLocalData["unlockWithAd"].UpdateData(withAd ? "true" : "false");
        if (loaded) rig.LoadVideo();
        // Lets the clock pass 31 seconds, so the moment worked out below for the last reward is
        // not before the start: 40 - 31 leaves it at about 9.
        rig.Host.Seconds(40f);
        if (sinceReward != null) ZorAdManager.lastVideoRewardrewarded = Time.unscaledTime - sinceReward.Value;
        var bar = rig.Bar(barTime: 0f);
        // 900 + 150 = 1050 crosses the level and leaves 50. With a bar time of zero the pop-up is
        // already open when the call returns.
        bar.AddExperience(new ExperiencePack { baseExperience = 150 });
        Assert.IsType(expected, rig.PopUp);
        rig.Host.Frame();
        Assert.Equal(50, rig.Stored);
    }

    /// <summary>
    /// 800 + 1300 = 2100 holds two levels and 100 over. The award's handle is done only after both
    /// pop-ups have been closed.
    /// </summary>
    [Fact]
    public void An_award_worth_two_levels_opens_two_pop_ups_one_after_the_other()
    {
        using var rig = new RewardsRig(stored: 800);
        int before = rig.Unlocked;
        var bar = rig.Bar(barTime: 0.2f);
        var handle = bar.AddExperience(new ExperiencePack { baseExperience = 1300 });
        var seen = new List<Skin>();
        for (int level = 0; level < 2; level++)
        {
            Assert.True(rig.Host.RunUntil(() => rig.PopUp is { IsDestroyed: false } p && p.lastSkinUnlocked != null, 300), $"pop-up {level + 1} never opened");
            var popUp = rig.PopUp!;
            // Kept while the pop-up is still open, so the two skins can be compared afterwards;
            // the second level must not give the same skin again.
            seen.Add(popUp.lastSkinUnlocked!);
            rig.UntilTouchable(popUp);
            rig.Press(RewardsRig.ButtonIn(popUp, "close_button"));
            rig.UntilGone(popUp);
        }
        Assert.True(rig.Host.RunUntil(() => handle.IsDone, 300));
        Assert.NotEqual(seen[0].id, seen[1].id);
        Assert.Equal(before + 2, rig.Unlocked);
        Assert.Equal(100, rig.Stored);
        Assert.Equal(100, bar.CurrentExperience);
        Assert.Null(rig.PopUp);
    }

    /// <summary>
    /// Both bars start on the same 1200, but the level may be paid for once only: one skin more and
    /// 200 left, whichever bar takes it.
    /// </summary>
    [Fact]
    public void Two_bars_created_on_one_pending_level_open_one_pop_up()
    {
        using var rig = new RewardsRig(stored: 1200);
        int before = rig.Unlocked;
        rig.Bar();
        rig.Bar();
        rig.Host.Frames(3);
        Assert.Single(GameObject.FindObjectsOfType<UnlockPopUp>());
        Assert.Equal(before + 1, rig.Unlocked);
        Assert.Equal(200, rig.Stored);
    }

    /// <summary>
    /// The bar is destroyed with the video still showing, when it is waiting for the outcome. The
    /// reward that arrives afterwards must not reach it, so the store stays at 300 and nothing is
    /// logged as an error.
    /// </summary>
    [Fact]
    public void A_destroyed_bar_leaves_no_listener_behind()
    {
        using var rig = new RewardsRig(stored: 300);
        rig.LoadVideo();
        var bar = rig.Bar(barTime: 0f);
        bar.AddExperience(ExperienceAwards.ForMenuBubble());
        bar.VideoRewardButton();
        GameObject.Destroy(bar.gameObject);
        rig.Host.Frame();

        Assert.Empty(ListenersOf(typeof(ZorAdManager), bar));
        Assert.Empty(ListenersOf(typeof(UnlockThumb), bar));
        rig.FinishVideo(earn: true);
        Assert.Equal(300, rig.Stored);
        Assert.Empty(rig.Errors());
    }

    /// <summary>Every static event of <paramref name="type"/> whose listeners include one of <paramref name="owner"/>.</summary>
    private static List<string> ListenersOf(Type type, object owner)
    {
        var found = new List<string>();
        // An event declared without its own accessors is backed by a private static field of the
        // same name, which is why a search through the non-public fields finds it. A listener is
        // matched by its target object, as with an instance method of the owner.
        foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public))
            if (f.GetValue(null) is Delegate d && d.GetInvocationList().Any(x => ReferenceEquals(x.Target, owner)))
                found.Add(f.Name);
        return found;
    }
}
