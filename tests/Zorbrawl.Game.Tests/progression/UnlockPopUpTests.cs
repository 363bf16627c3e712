/*
 * Tests the two pop-ups that reveal a new skin. UnlockThumb unlocks one as it opens and may offer
 * a single reroll for a video; UnlockThumbAdRequired shows a locked one and unlocks it only when a
 * video has been earned. RewardsRig opens them, plays the part of the video service and presses
 * their buttons, and the tests then read the unlocks, events, time scale and input switch. An open
 * pop-up stops game time and blocks input, so tests wait with UntilTouchable before pressing and
 * with UntilGone before checking that control is back.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Rewards;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

[Collection("GameState")]
public class UnlockPopUpTests
{
    /// <summary>
    /// Measured from the button's anchor and not from the screen's edge, so 0 means that it sits on
    /// the anchor.
    /// </summary>
    private static float CloseX(UnlockThumb popUp) => ((RectTransform)popUp.closeButton!.transform).anchoredPosition.X;

    /// <summary>
    /// Opening uses up one locked skin. From three, two are left and the reroll is offered; from
    /// two, one is left and it is not.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_free_pop_up_unlocks_at_once_and_offers_a_reroll_only_with_two_left_after_it(int locked, bool offered)
    {
        using var rig = new RewardsRig(locked: locked);
        rig.LoadVideo();
        int heard = 0;
        // Subscribed before the pop-up is opened, because the event is raised while it opens.
        UnlockThumb.OnUnlockThumb += () => heard++;
        var popUp = rig.Open<UnlockThumb>(Settings.Instance.unlockThumbPrefab!);

        Assert.Equal(1, heard);
        Assert.True(SkinManager.GetUnlocked(popUp.lastSkinUnlocked!.id));
        Assert.Equal(locked - 1, rig.Skins.GetLockedSkinsCount());
        Assert.Equal(popUp.lastSkinUnlocked.DisplayName, popUp.skin_name!.text);
        // Game time stands still while the pop-up is up, yet it still has to become touchable, so
        // its own progress cannot depend on scaled time.
        Assert.Equal(0f, Time.timeScale);
        Assert.False(InputManager.Allow_input);
        rig.UntilTouchable(popUp);
        Assert.Equal(offered, RewardsRig.Shown(popUp.rerollButton!));
        // Alone, the close button stands in the middle; beside the reroll offer, at its side.
        Assert.Equal(offered ? 200f : 0f, CloseX(popUp));
        Assert.Equal(new[] { "newThumb", "UnlockThumb", "UnlockedThumbs" }, rig.EventNames);
        Assert.Equal(popUp.lastSkinUnlocked.id, rig.Analytics.Events[0].value);
    }

    /// <summary>
    /// The new skin is drawn at random, so several seeds make it unlikely that a repeat of the
    /// first skin goes unnoticed.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_reroll_shows_another_skin_and_locks_the_first_again(int seed)
    {
        using var rig = new RewardsRig(locked: 4);
        rig.Engine.Random.Reseed(seed);
        rig.LoadVideo();
        int heard = 0;
        UnlockThumb.OnUnlockThumb += () => heard++;
        var popUp = rig.Open<UnlockThumb>(Settings.Instance.unlockThumbPrefab!);
        var first = popUp.lastSkinUnlocked!;
        rig.UntilTouchable(popUp);

        var reroll = RewardsRig.ButtonIn(popUp, "rerollButton");
        rig.Press(reroll);
        Assert.Single(rig.Video.Shows);
        rig.FinishVideo(earn: true);
        // The first skin is locked again as soon as the video is earned, before the second one has
        // been drawn.
        Assert.False(SkinManager.GetUnlocked(first.id));
        Assert.True(rig.Host.RunUntil(() => popUp.lastSkinUnlocked != first, 200), "no second skin");
        var second = popUp.lastSkinUnlocked!;
        Assert.True(SkinManager.GetUnlocked(second.id));
        Assert.Equal(2, heard);
        // Four were locked. Opening leaves three, the reroll gives the first one back and makes
        // four, and the second unlock brings it to three again.
        Assert.Equal(3, rig.Skins.GetLockedSkinsCount());
        Assert.Contains("rewarded_reroll_completed", rig.EventNames);
        Assert.Contains("unlockReroll", rig.EventNames);

        // One reroll per pop-up, and closing gives the game back.
        rig.Host.Seconds(1f);
        Assert.False(RewardsRig.Shown(reroll));
        rig.Press(RewardsRig.ButtonIn(popUp, "close_button"));
        rig.UntilGone(popUp);
        Assert.True(InputManager.Allow_input);
    }

    [Fact]
    public void The_reroll_offer_arrives_with_the_first_video_and_is_lost_when_none_is_left_at_the_tap()
    {
        using var rig = new RewardsRig(locked: 4);
        var popUp = rig.Open<UnlockThumb>(Settings.Instance.unlockThumbPrefab!);
        rig.UntilTouchable(popUp);
        var reroll = RewardsRig.ButtonIn(popUp, "rerollButton");
        // No video has been loaded yet, so there is nothing to offer and the close button stays in
        // the middle.
        Assert.False(RewardsRig.Shown(reroll));
        Assert.Equal(0f, CloseX(popUp));
        rig.LoadVideo();
        rig.Host.Seconds(0.5f);
        // It comes in at its own size, where a pointer reaches it.
        Assert.True(RewardsRig.Shown(reroll));
        Assert.Equal(System.Numerics.Vector3.One, reroll.transform.localScale);
        Assert.True(UiFocus.WouldReceivePointer(reroll.gameObject, out _));
        Assert.Equal(200f, CloseX(popUp));

        // The video goes away after the offer is already on screen, so the tap is the first moment
        // at which this can be noticed.
        rig.Video.Ready = false;
        var first = popUp.lastSkinUnlocked;
        rig.Press(reroll);
        rig.Host.Seconds(1f);
        Assert.Empty(rig.Video.Shows);
        Assert.False(RewardsRig.Shown(reroll));
        // A failed offer must cost the player nothing: the skin already won stays shown and
        // unlocked.
        Assert.Same(first, popUp.lastSkinUnlocked);
        Assert.True(SkinManager.GetUnlocked(first!.id));
    }

    [Fact]
    public void A_refused_reroll_video_keeps_the_first_skin()
    {
        using var rig = new RewardsRig(locked: 4);
        rig.LoadVideo();
        var popUp = rig.Open<UnlockThumb>(Settings.Instance.unlockThumbPrefab!);
        var first = popUp.lastSkinUnlocked!;
        rig.UntilTouchable(popUp);
        rig.Press(RewardsRig.ButtonIn(popUp, "rerollButton"));
        rig.FinishVideo(earn: false);
        // Waits long enough for a wrongly started reroll to swap the skin before the check.
        rig.Host.Seconds(1.5f);
        Assert.Same(first, popUp.lastSkinUnlocked);
        Assert.True(SkinManager.GetUnlocked(first.id));
        Assert.DoesNotContain("rewarded_reroll_completed", rig.EventNames);
    }

    [Fact]
    public void The_ad_required_pop_up_unlocks_only_through_a_watched_video()
    {
        using var rig = new RewardsRig(locked: 3);
        rig.LoadVideo();
        int revealed = 0;
        UnlockThumbAdRequired.OnUnlockThumb += () => revealed++;
        var popUp = rig.Open<UnlockThumbAdRequired>(Settings.Instance.unlockThumbAdRequiredPrefab!);
        var skin = popUp.lastSkinUnlocked!;
        // Despite its name, this event is raised here when the skin is shown; at this point the
        // skin is still locked.
        Assert.Equal(1, revealed);
        Assert.False(SkinManager.GetUnlocked(skin.id));
        Assert.Equal(new[] { "newThumb", "UnlockThumbAdRequired", "UnlockThumbAdRequired" }, rig.EventNames);

        rig.UntilTouchable(popUp);
        var noThanks = RewardsRig.ButtonIn(popUp, "no_thanks_button");
        Assert.False(RewardsRig.Shown(noThanks));
        // The decline button comes in only after the pop-up's own delay, and the extra 0.3 seconds
        // leave room for it to appear.
        rig.Host.Seconds(popUp.wait_no_thanks + 0.3f);
        Assert.True(RewardsRig.Shown(noThanks));

        rig.Press(RewardsRig.ButtonIn(popUp, "claim_button"));
        Assert.Single(rig.Video.Shows);
        rig.FinishVideo(earn: true);
        Assert.True(SkinManager.GetUnlocked(skin.id));
        Assert.True(popUp.Claimed);
        Assert.Contains("thumb_claim_completed", rig.EventNames);
        // A claim closes the pop-up by itself, with no further press.
        rig.UntilGone(popUp);
        Assert.True(InputManager.Allow_input);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("failed to show")]
    [InlineData("no video")]
    public void A_claim_that_earns_nothing_leaves_the_skin_locked_and_offers_no_thanks_again(string how)
    {
        using var rig = new RewardsRig(locked: 3);
        rig.LoadVideo();
        var popUp = rig.Open<UnlockThumbAdRequired>(Settings.Instance.unlockThumbAdRequiredPrefab!);
        rig.UntilTouchable(popUp);
        // The video has to vanish before the press for the claim to find none. In the other two
        // cases the press does ask for a video, which then ends without a reward or reports that
        // it could not be shown.
        if (how == "no video") rig.Video.Ready = false;
        rig.Press(RewardsRig.ButtonIn(popUp, "claim_button"));
        if (how == "refused") rig.FinishVideo(earn: false);
        if (how == "failed to show") rig.Video.ReportDisplayFailed();
        rig.Host.Seconds(0.6f);

        var noThanks = RewardsRig.ButtonIn(popUp, "no_thanks_button");
        Assert.True(RewardsRig.Shown(noThanks));
        Assert.False(SkinManager.GetUnlocked(popUp.lastSkinUnlocked!.id));
        Assert.False(popUp.IsDestroyed);
        // The pop-up is still waiting for an answer, so game time must stay stopped.
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Declining_keeps_the_skin_locked_and_the_level_spent()
    {
        using var rig = new RewardsRig(stored: 1200, locked: 3);
        rig.LoadVideo();
        int declined = 0;
        UnlockThumbAdRequired.OnNoThanksThumb += () => declined++;
        int before = rig.Unlocked;
        // Setting up the bar with enough experience for a level is what brings up the pop-up; the
        // test does not open it itself.
        var bar = rig.Bar();
        var popUp = Assert.IsType<UnlockThumbAdRequired>(rig.PopUp);
        rig.Host.Frame();
        // Of the 1200 stored, the level takes 1000 and leaves 200. This happens while the pop-up
        // is still open, before any answer.
        Assert.Equal(200, rig.Stored);

        rig.UntilTouchable(popUp);
        rig.Host.Seconds(popUp.wait_no_thanks + 0.3f);
        rig.Press(RewardsRig.ButtonIn(popUp, "no_thanks_button"));
        Assert.Equal(1, declined);
        rig.UntilGone(popUp);
        Assert.False(SkinManager.GetUnlocked(popUp.lastSkinUnlocked!.id));
        Assert.Equal(before, rig.Unlocked);
        // Lets the bar finish its fill, so that its final value can be compared with the stored
        // one. Declining gives no experience back.
        rig.Host.Seconds(bar.barTime + 0.1f);
        Assert.Equal(200, bar.CurrentExperience);
        Assert.Equal(200, rig.Stored);
    }

    [Fact]
    public void Keys_or_a_pad_alone_close_the_free_pop_up_and_claim_or_decline_the_other()
    {
        using var rig = new RewardsRig(locked: 3);
        // The screen beneath has a back action of its own: the pop-up's Esc must not run it too.
        int screenBacks = 0;
        var screen = new GameObject("Screen").AddComponent<InputManager>();
        // Counts the back presses that get through to the screen, which must stay at 0 as long as
        // a pop-up is there to take them.
        UiFocus.SetBackAction(screen, () => screenBacks++);
        rig.LoadVideo();
        var free = rig.Open<UnlockThumb>(Settings.Instance.unlockThumbPrefab!);
        rig.UntilTouchable(free);
        rig.Tap(Key.Escape);
        rig.UntilGone(free);
        Assert.Equal(0, screenBacks);

        var ad = rig.Open<UnlockThumbAdRequired>(Settings.Instance.unlockThumbAdRequiredPrefab!);
        rig.UntilTouchable(ad);
        // No way out before no-thanks shows; then Enter shows the focus on the claim, and presses it.
        rig.Tap(Key.Escape);
        Assert.False(ad.IsDestroyed);
        // Two presses are needed: the first only makes the focus visible, the second acts on it.
        rig.Tap(Key.Enter);
        rig.Tap(Key.Enter);
        rig.Host.Seconds(0.2f);
        Assert.Single(rig.Video.Shows);
        // Esc while the video plays is the video's, not the pop-up's.
        rig.Host.Seconds(ad.wait_no_thanks);
        // The delay for no-thanks has passed by now, so the playing video is what keeps Esc from
        // closing the pop-up.
        rig.Tap(Key.Escape);
        Assert.False(ad.IsDestroyed);
        rig.FinishVideo(earn: false);
        rig.Host.Seconds(0.5f);
        // After the refused video the pop-up can be declined again, this time with the pad's back
        // button.
        rig.Input.GamepadDown(0, GamepadButton.FaceRight);
        rig.Host.Frame();
        rig.Input.GamepadUp(0, GamepadButton.FaceRight);
        rig.UntilGone(ad);
        Assert.False(SkinManager.GetUnlocked(ad.lastSkinUnlocked!.id));
        Assert.Equal(0, screenBacks);
        rig.Host.Seconds(0.5f);
        // With both pop-ups gone, the same key reaches the screen's own action again, exactly
        // once.
        rig.Tap(Key.Escape);
        Assert.Equal(1, screenBacks);
    }

    [Fact]
    public void With_nothing_left_to_unlock_either_pop_up_removes_itself_without_a_word()
    {
        using var rig = new RewardsRig(locked: 0);
        int heard = 0;
        UnlockThumb.OnUnlockThumb += () => heard++;
        UnlockThumbAdRequired.OnUnlockThumb += () => heard++;
        UnlockThumbAdRequired.OnNoThanksThumb += () => heard++;
        rig.Open<UnlockThumb>(Settings.Instance.unlockThumbPrefab!);
        rig.Open<UnlockThumbAdRequired>(Settings.Instance.unlockThumbAdRequiredPrefab!);
        // Gives both pop-ups a frame to remove themselves before the rig is asked for one.
        rig.Host.Frame();
        Assert.Null(rig.PopUp);
        Assert.Equal(0, heard);
        // Time and input must be as they were: a pop-up that stopped them and then vanished would
        // leave the game frozen.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(InputManager.Allow_input);
        Assert.Empty(rig.Analytics.Events);
    }
}
