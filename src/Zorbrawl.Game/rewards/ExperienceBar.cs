using System.Collections;
using System.Globalization;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Rewards;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;

/// <summary>
/// The bar that shows the way to the next thumb, and the only place awards are applied. It fills in
/// steps (the base award, then one labelled step per achievement), offers the award's bonus behind a
/// rewarded video with a button riding the end of a preview fill, and runs the level-ups: a full bar
/// opens an unlock pop-up, waits for it to reveal a skin, empties and refills with the overflow.
/// Build one with <see cref="ExperienceBarTemplate.Create"/>.
/// </summary>
public sealed class ExperienceBar : Behaviour
{
    /// <summary>This bar's name in analytics events.</summary>
    public string barID = "";
    public Image? mainBar;
    public Image? extraBar;
    public Text? bonusText;
    public RectTransform? videoButton;
    /// <summary>Shows the bonus on offer on the video button ("+300").</summary>
    public Text? offerText;
    public float barTime = 0.6f;
    public AnimationCurve barCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public LocalizedString maxComboLocalized = new("xp_max_combo");
    public LocalizedString perfectLocalized = new("xp_perfects");
    public LocalizedString firstHitsLocalized = new("xp_first_hits");
    /// <summary>The bar's rewarded video was watched to the end.</summary>
    public event Action? OnCompletedVideoReward;
    /// <summary>The player started the bar's rewarded video.</summary>
    public event Action? OnPressedVideoReward;
    /// <summary>An award's steps, level-ups and offer preview are done (the offer may still be taken).</summary>
    public event Action? OnAwardEnded;
    public string rewardAudio = "";
    /// <summary>Played as each step starts to fill.</summary>
    public string fillAudio = "";
    /// <summary>Played when a full bar opens its pop-up.</summary>
    public string levelUpAudio = "";

    private int m_currentExperience;
    private int m_currentBonusExperience;
    public int currentExperienceToGive;
    public bool preparedForVideoReward;
    public bool paused;
    public bool rewarded;

    // One level-up at a time across bars: two bars opening on one pending level must not unlock twice.
    private static ExperienceBar? levelingBar;

    static ExperienceBar() => StaticState.Register(() => levelingBar = null);

    private Action? onVideoClosed, onVideoEarned, onUnlockDone;
    private bool listeningToVideo, listeningToUnlock;
    private RectTransform? ownRect;

    private bool LevelUpElsewhere => levelingBar != null && levelingBar != this && levelingBar;

    public static int ExpPerLevel => ExperienceRewards.experiencePerLevel;

    /// <summary>The experience shown; setting it sets the main fill.</summary>
    public int CurrentExperience
    {
        get => m_currentExperience;
        set
        {
            m_currentExperience = value;
            if (mainBar != null) mainBar.fillAmount = Fraction(value);
        }
    }

    /// <summary>The preview value shown; setting it sets the preview fill.</summary>
    public int CurrentBonusExperience
    {
        get => m_currentBonusExperience;
        set
        {
            m_currentBonusExperience = value;
            if (extraBar != null) extraBar.fillAmount = Fraction(value);
        }
    }

    /// <summary>True while the offer's button is on screen.</summary>
    public bool VideoButtonShown => videoButton != null && videoButton.gameObject.activeSelf;

    private static float Fraction(int value)
    {
        int level = ExpPerLevel;
        return level == 0 ? (value > 0 ? 1f : 0f) : (float)value / level;
    }

    protected override void Awake()
    {
        onVideoClosed = HandleVideoClosed;
        onVideoEarned = () => rewarded = true;
        onUnlockDone = HandleUnlockDone;
        ownRect = transform as RectTransform;
    }

    protected override void Start()
    {
        SetVideoButton(false);
        RefreshValues();
        SetBonusText("");
        // A level left pending by an earlier run is resumed as soon as the bar exists.
        if (CurrentExperience >= ExpPerLevel && !LevelUpElsewhere) StartRoutine(LevelUp());
    }

    protected override void Update()
    {
        if (!VideoButtonShown || extraBar == null || ownRect == null) return;
        var p = videoButton!.anchoredPosition;
        float x = ownRect.rect.width * extraBar.fillAmount;
        if (p.X != x) videoButton.anchoredPosition = new System.Numerics.Vector2(x, p.Y);
    }

    protected override void OnDestroy()
    {
        if (levelingBar == this) levelingBar = null;
        StopListeningToVideo();
        StopListeningToUnlock();
    }

    public void RefreshValues()
    {
        CurrentExperience = ExperienceManager.Experience;
        CurrentBonusExperience = 0;
    }

    /// <summary>Applies the award and animates it; the handle ends when every step (and level-up) is done.</summary>
    public Routine AddExperience(ExperiencePack pack) => StartRoutine(Award(pack));

    /// <summary>The offer's button: starts the rewarded video of the bonus on offer.</summary>
    public void VideoRewardButton()
    {
        if (!preparedForVideoReward || !ZorAdManager.IsVideoRewardLoaded()) return;
        ZorAnalytics.LogEvent("rewarded_bubble_" + barID);
        preparedForVideoReward = false;
        ListenToVideo();
        rewarded = false;
        OnPressedVideoReward?.Invoke();
        ZorAdManager.ShowRewardedAd();
    }

    // ---- routines ----

    private IEnumerator Award(ExperiencePack pack)
    {
        // A new award replaces an offer still standing.
        preparedForVideoReward = false;
        SetVideoButton(false);
        RefreshValues();
        SetBonusText("");
        currentExperienceToGive = ExperienceAwards.Apply(pack).BonusOnOffer;

        int flat = unchecked(pack.baseExperience + pack.extraBaseExperience);
        if (flat > 0) yield return Step(flat, "");
        int combo = unchecked(pack.maxCombo * ExperienceRewards.maxCombo);
        if (combo > 0) yield return Step(combo, Label(maxComboLocalized, pack.maxCombo));
        int perfects = unchecked(pack.perfects * ExperienceRewards.perfect);
        if (perfects > 0) yield return Step(perfects, Label(perfectLocalized, pack.perfects));
        int firstHits = unchecked(pack.firstHits * ExperienceRewards.firstHit);
        if (firstHits > 0) yield return Step(firstHits, Label(firstHitsLocalized, pack.firstHits));

        int bonus = pack.TotalBonusExperience;
        if (ZorAdManager.IsVideoRewardLoaded() && bonus > 0)
        {
            RefreshValues();
            CurrentBonusExperience = CurrentExperience;
            if (offerText != null) offerText.text = "+" + bonus.ToString(CultureInfo.InvariantCulture);
            SetVideoButton(true);
            Update();
            yield return PreviewFill(unchecked(CurrentExperience + bonus));
            preparedForVideoReward = true;
        }
        OnAwardEnded?.Invoke();
    }

    private static string Label(LocalizedString label, int count) => label.Value + " x" + count.ToString(CultureInfo.InvariantCulture);

    private IEnumerator Step(int amount, string label)
    {
        if (amount <= 0) yield break;
        SetBonusText(label);
        RewardsAudio.Play(fillAudio);
        int target = unchecked(CurrentExperience + amount);
        yield return Fill(target, preview: false);
        if (CurrentBonusExperience > 0 && target >= ExpPerLevel) CurrentBonusExperience -= ExpPerLevel;
        SetBonusText("");
        if (CurrentExperience >= ExpPerLevel) yield return LevelUp();
    }

    private IEnumerator PreviewFill(int target) => Fill(target, preview: true);

    // Scaled time: an unlock pop-up sets the time scale to 0, and the bar waits behind it.
    private IEnumerator Fill(int target, bool preview)
    {
        int from = CurrentExperience;
        float t = 0;
        while (true)
        {
            if (t >= barTime)
            {
                if (preview) CurrentBonusExperience = target;
                else CurrentExperience = target;
                yield break;
            }
            t += Time.deltaTime;
            float k = Mathf.Clamp01(preview ? t / barTime : barCurve.Evaluate(t / barTime));
            int value = RoundEven(from + ((double)target - from) * k);
            if (preview) CurrentBonusExperience = value;
            else CurrentExperience = value;
            yield return null;
        }
    }

    private static int RoundEven(double v)
    {
        double r = Math.Round(v, MidpointRounding.ToEven);
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }

    private IEnumerator LevelUp()
    {
        var skins = SkinManager.Instance;
        if (skins == null || skins.GetFirstLocked(SkinGroup.G_ALL) == null) yield break;
        var template = ChooseTemplate(out string kind);
        if (template == null)
        {
            Log.Error($"Experience bar \"{barID}\": the settings hold no {kind} unlock pop-up; the level waits");
            yield break;
        }
        // Listen before the pop-up exists, so a reveal on its first frame cannot be missed.
        ListenToUnlock();
        levelingBar = this;
        int leftover = unchecked(ExperienceManager.Experience - ExpPerLevel);
        paused = true;
        RewardsAudio.Play(levelUpAudio);
        GameObject.Instantiate(template);
        while (paused) yield return null;

        ExperienceManager.Experience = leftover;
        if (levelingBar == this) levelingBar = null;
        int shown = CurrentExperience;
        CurrentExperience = 0;
        yield return Step(unchecked(shown - ExpPerLevel), "");
    }

    private static Template? ChooseTemplate(out string kind)
    {
        var s = Settings.Instance;
        bool withAd = ZorAdManager.IsVideoRewardLoaded() && s.unlockWithAd
            && Time.unscaledTime >= ZorAdManager.lastVideoRewardrewarded + s.RewardedCooldownUnlock;
        kind = withAd ? "ad-required" : "free";
        return withAd ? s.unlockThumbAdRequiredPrefab : s.unlockThumbPrefab;
    }

    private IEnumerator Bonus(int amount)
    {
        SetVideoButton(false);
        RefreshValues();
        ExperienceAwards.GrantBonus(amount);
        CurrentBonusExperience = unchecked(CurrentExperience + amount);
        yield return Step(amount, "");
    }

    // ---- events ----

    private void HandleVideoClosed()
    {
        StopListeningToVideo();
        if (rewarded)
        {
            RewardsAudio.Play(rewardAudio);
            OnCompletedVideoReward?.Invoke();
            StartRoutine(Bonus(currentExperienceToGive));
        }
        else
        {
            CurrentBonusExperience = CurrentExperience;
            SetVideoButton(false);
        }
        rewarded = false;
    }

    private void HandleUnlockDone()
    {
        paused = false;
        StopListeningToUnlock();
    }

    private void ListenToVideo()
    {
        if (listeningToVideo) return;
        listeningToVideo = true;
        ZorAdManager.OnRewardedAdClosedEvent += onVideoClosed;
        ZorAdManager.OnRewardedAdFailedToShowEvent += onVideoClosed;
        ZorAdManager.OnRewardedUserEarnedRewardEvent += onVideoEarned;
    }

    private void StopListeningToVideo()
    {
        if (!listeningToVideo) return;
        listeningToVideo = false;
        ZorAdManager.OnRewardedAdClosedEvent -= onVideoClosed;
        ZorAdManager.OnRewardedAdFailedToShowEvent -= onVideoClosed;
        ZorAdManager.OnRewardedUserEarnedRewardEvent -= onVideoEarned;
    }

    private void ListenToUnlock()
    {
        if (listeningToUnlock) return;
        listeningToUnlock = true;
        UnlockThumb.OnUnlockThumb += onUnlockDone;
        UnlockThumbAdRequired.OnUnlockThumb += onUnlockDone;
        UnlockThumbAdRequired.OnNoThanksThumb += onUnlockDone;
    }

    private void StopListeningToUnlock()
    {
        if (!listeningToUnlock) return;
        listeningToUnlock = false;
        UnlockThumb.OnUnlockThumb -= onUnlockDone;
        UnlockThumbAdRequired.OnUnlockThumb -= onUnlockDone;
        UnlockThumbAdRequired.OnNoThanksThumb -= onUnlockDone;
    }

    private void SetVideoButton(bool shown)
    {
        if (videoButton != null) videoButton.gameObject.SetActive(shown);
    }

    private void SetBonusText(string text)
    {
        if (bonusText != null && bonusText.text != text) bonusText.text = text;
    }
}
