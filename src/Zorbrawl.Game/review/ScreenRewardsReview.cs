using Zorbrawl.Engine;

namespace Zorbrawl.Game.Review;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Rewards;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Ui;

/// <summary>The review screen's actions, each one call into the real rewards pieces.</summary>
public sealed class ScreenRewardsReview : ZorScreen
{
    public ExperienceBar? bar;
    public VideoRewardButton? gift;
    public Text? clockText;
    private int zoneHours;

    protected override void Start()
    {
        Transition.Uncover(() => InputManager.Allow_input = true);
        ShowClock();
    }

    /// <summary>What a person who beat the bot 2-0 with two perfects, three first hits and a combo of 4 gets.</summary>
    public void MatchAward() => bar?.AddExperience(ExperienceAwards.ForMatchEnd(new MatchOutcome(false, false, false, true, 3, 4, 2), true) ?? new ExperiencePack());

    /// <summary>Fills the bar to a level; with <paramref name="withVideo"/> the cool-down is spent, so a loaded video brings the ad pop-up.</summary>
    public void LevelUp(bool withVideo)
    {
        ZorAdManager.lastVideoRewardrewarded = withVideo ? -1000f : Time.unscaledTime;
        int gap = ExperienceBar.ExpPerLevel - ExperienceManager.Experience;
        bar?.AddExperience(new ExperiencePack { baseExperience = Math.Max(50, gap + 120) });
    }

    public void Offer() => bar?.AddExperience(ExperienceAwards.ForMenuBubble());

    public void GiftNow()
    {
        if (gift == null) return;
        gift.currentTimeToOpen = DeviceClock.UtcNow.AddSeconds(-1);
        StoredPrefs.GiftOpensAt.Value = PackedLocalTime.Format(gift.currentTimeToOpen);
        gift.RefreshLook();
    }

    /// <summary>Moves the device clock five hours east: the countdown must not move.</summary>
    public void NextZone()
    {
        zoneHours = (zoneHours + 5) % 24;
        var offset = TimeSpan.FromHours(zoneHours > 12 ? zoneHours - 24 : zoneHours);
        var zone = TimeZoneInfo.CreateCustomTimeZone("review" + zoneHours, offset, "Review " + offset, "Review " + offset);
        DeviceClock.Provider = new SystemClockInZone(zone);
        gift?.RefreshLook();
        ShowClock();
    }

    public void StartOver()
    {
        ExperienceManager.Experience = Settings.Instance.baseExperience;
        bar?.RefreshValues();
    }

    private int shownSecond = -1;

    protected override void Update()
    {
        int second = (int)Time.unscaledTime;
        if (second == shownSecond) return;
        shownSecond = second;
        ShowClock();
    }

    private void ShowClock()
    {
        if (clockText == null) return;
        var local = PackedLocalTime.ToLocal(DeviceClock.UtcNow, DeviceClock.LocalZone);
        clockText.text = $"{DeviceClock.LocalZone.DisplayName}  ·  {local:yyyy-MM-dd HH:mm}  ·  {ExperienceManager.Experience} XP";
    }

    /// <summary>The real clock, read in another zone.</summary>
    private sealed class SystemClockInZone(TimeZoneInfo zone) : TimeProvider
    {
        public override TimeZoneInfo LocalTimeZone => zone;
    }
}
