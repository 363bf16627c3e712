using System.Globalization;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Rewards;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Ui;

/// <summary>
/// The main menu's timed gift: it counts down to a stored opening time on the device's clock, then
/// offers experience for a rewarded video; an earned video hands the gift to the menu's experience
/// bar and starts the wait again. The opening time is stored as a packed local date-time whose
/// instant is UTC, so moving between time zones does not move the moment it opens.
/// </summary>
public sealed class VideoRewardButton : Behaviour
{
    public static string timeToOpenKey => StoredPrefs.GiftOpensAt.Key;

    public Text? buttonText;
    /// <summary>The tag behind the countdown; shown and hidden with it.</summary>
    public GameObject? textBackground;
    public Image? buttonImage;
    public Sprite? buttonEnabledSprite, buttonDisabledSprite;
    public LocalizedString noAd_Localized = new("gift_no_video");
    /// <summary>Shown when the gift can be taken.</summary>
    public GameObject? watchAdText;
    /// <summary>The main menu's experience bar, which receives the gift.</summary>
    public ExperienceBar? experienceBar;
    public string rewardAudio = "";
    /// <summary>When the gift opens, in UTC.</summary>
    public DateTime currentTimeToOpen;
    public float lastTime;
    public bool rewarded;

    private Action? onClosed, onEarned;
    private bool listening;
    private int shownSeconds = int.MinValue;
    private int shownState = -1;

    /// <summary>Time left until the gift opens; negative once open.</summary>
    public TimeSpan TimeToOpen => currentTimeToOpen - DeviceClock.UtcNow;
    public double SecondsToOpen => TimeToOpen.TotalSeconds;
    public bool IsOpen => TimeToOpen < TimeSpan.Zero;

    protected override void Awake()
    {
        onClosed = HandleClosed;
        onEarned = () => rewarded = true;
    }

    protected override void Start()
    {
        if (!TryReadStored(out currentTimeToOpen)) RestartWait();
        RefreshLook();
    }

    /// <summary>The stored opening time; false (with a log line for a bad value) when there is none to use.</summary>
    public static bool TryReadStored(out DateTime utc)
    {
        utc = default;
        if (!StoredPrefs.GiftOpensAt.Exists) return false;
        var text = StoredPrefs.GiftOpensAt.Value;
        if (PackedLocalTime.TryParse(text, DeviceClock.LocalZone, out utc)) return true;
        Log.Error($"The gift's stored opening time \"{text}\" is not a date-time; the wait starts again");
        return false;
    }

    protected override void Update()
    {
        float x = (float)(Time.time % 1.0);
        if (x < lastTime) RefreshLook();
        lastTime = x;
    }

    protected override void OnDestroy() => StopListening();

    /// <summary>The gift button: starts the gift video when the gift is open and a video is loaded.</summary>
    public void Pressed()
    {
        if (IsOpen && ZorAdManager.IsVideoRewardLoaded()) OnVideoRewardPressed();
    }

    /// <summary>Starts the gift video whatever the countdown says.</summary>
    public void OnVideoRewardPressed()
    {
        ZorAnalytics.LogEvent("rewarded_prize_open");
        if (!listening)
        {
            listening = true;
            ZorAdManager.OnRewardedAdClosedEvent += onClosed;
            ZorAdManager.OnRewardedAdFailedToShowEvent += onClosed;
            ZorAdManager.OnRewardedUserEarnedRewardEvent += onEarned;
        }
        rewarded = false;
        ZorAdManager.ShowRewardedAd();
    }

    private void HandleClosed()
    {
        StopListening();
        if (rewarded)
        {
            ZorAnalytics.LogEvent("rewarded_prize_completed");
            RewardsAudio.Play(rewardAudio);
            var pack = ExperienceAwards.ForTimedGift();
            if (experienceBar != null && experienceBar) experienceBar.AddExperience(pack);
            else
            {
                // No bar to animate it: the gift is still the player's.
                Log.Warning("The gift has no experience bar to fill; its experience is stored directly");
                ExperienceAwards.Apply(pack);
            }
            RestartWait();
        }
        RefreshLook();
        rewarded = false;
    }

    private void StopListening()
    {
        if (!listening) return;
        listening = false;
        ZorAdManager.OnRewardedAdClosedEvent -= onClosed;
        ZorAdManager.OnRewardedAdFailedToShowEvent -= onClosed;
        ZorAdManager.OnRewardedUserEarnedRewardEvent -= onEarned;
    }

    private void RestartWait()
    {
        currentTimeToOpen = DeviceClock.UtcNow.AddSeconds(Settings.Instance.secondsToOpenGift);
        StoredPrefs.GiftOpensAt.Value = PackedLocalTime.Format(currentTimeToOpen);
    }

    /// <summary>Shows the countdown, the open gift, or the open gift without a video to watch.</summary>
    public void RefreshLook()
    {
        var left = TimeToOpen;
        int state = left < TimeSpan.Zero ? (ZorAdManager.IsVideoRewardLoaded() ? 0 : 1) : 2;
        if (state == 0)
        {
            SetSprite(buttonEnabledSprite);
            SetTextShown(false);
            watchAdText?.SetActive(true);
        }
        else
        {
            SetSprite(buttonDisabledSprite);
            watchAdText?.SetActive(false);
            SetTextShown(true);
            if (buttonText != null)
            {
                if (state == 1)
                {
                    buttonText.text = noAd_Localized.Value;
                }
                else
                {
                    // The text changes once a second at most; only then is a new one made.
                    int seconds = (int)Math.Min(int.MaxValue, Math.Floor(left.TotalSeconds));
                    if (seconds != shownSeconds || shownState != 2) buttonText.text = Countdown(left);
                    shownSeconds = seconds;
                }
            }
        }
        shownState = state;
    }

    private void SetTextShown(bool shown)
    {
        buttonText?.gameObject.SetActive(shown);
        textBackground?.SetActive(shown);
    }

    private void SetSprite(Sprite? sprite)
    {
        if (buttonImage != null && sprite != null) buttonImage.sprite = sprite;
    }

    /// <summary>Whole minutes (at least two digits), a colon, then the seconds: 04:07, 125:03.</summary>
    public static string Countdown(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        long minutes = (long)Math.Floor(left.TotalMinutes);
        long seconds = (long)Math.Floor(left.TotalSeconds % 60);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}

/// <summary>Builds the gift button: the box picture is the button, the countdown sits on a tag under it.</summary>
public static class VideoRewardButtonTemplate
{
    public static VideoRewardButton Create(Transform parent, Vector2 anchor, Vector2 position, ExperienceBar? bar, float size = 150f)
    {
        var img = UiKit.FlatImage(parent, "videoRewardButton", anchor, position, new Vector2(size, size), Color.white);
        img.preserveAspect = true;
        var closed = RewardsSprites.Load("gift_closed");
        var open = RewardsSprites.Load("gift_open");
        img.sprite = closed;

        var tag = UiKit.FlatImage(img.transform, "tag", new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(size * 0.92f, 46), Color.Hex("#2b1b52"));
        tag.sprite = RewardsSprites.Load("pill");
        tag.type = Image.Type.Sliced;
        tag.color = Color.Hex("#3a2470");
        tag.raycastTarget = false;
        var text = UiKit.PlainText(tag.transform, "", 30, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(size * 0.9f, 42), Color.white);
        text.outlineColor = Zorbrawl.Game.Rewards.RewardsArt.Line;
        text.outlineWidth = 3;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 14;
        text.resizeTextMaxSize = 30;
        text.gameObject.name = "buttonText";

        var watch = UiKit.PlainText(img.transform, Localization.Get("gift_open"), 36, new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(size * 1.2f, 50), Color.Hex("#fff27a"));
        watch.outlineColor = Zorbrawl.Game.Rewards.RewardsArt.Line;
        watch.outlineWidth = 5;
        watch.gameObject.name = "watchAdText";

        var zor = UiKit.Button(img);
        var gift = img.gameObject.AddComponent<VideoRewardButton>();
        gift.buttonImage = img;
        gift.buttonText = text;
        gift.textBackground = tag.gameObject;
        gift.buttonEnabledSprite = open;
        gift.buttonDisabledSprite = closed;
        gift.watchAdText = watch.gameObject;
        gift.experienceBar = bar;
        gift.rewardAudio = "audio_reward";
        zor.onZorButtonEvent = gift.Pressed;
        return gift;
    }
}
