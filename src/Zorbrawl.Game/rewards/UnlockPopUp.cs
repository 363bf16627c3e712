using System.Collections;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Rewards;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// What the two level-up pop-ups share: the frozen game while they are up, the reveal of a random
/// locked skin, the iris around their opening and closing, and the rewarded-video subscription they
/// drop when they go. The pop-up's root carries its own ray-caster, which the pop-up alone switches.
/// </summary>
public abstract class UnlockPopUp : Behaviour
{
    /// <summary>Shows the revealed skin.</summary>
    public ThumbPreview? thumb;
    public Text? skin_name;
    /// <summary>The skin on show; none before the first reveal.</summary>
    public Skin? lastSkinUnlocked;
    /// <summary>Set when the running rewarded video reported its reward.</summary>
    public bool earned;
    /// <summary>The pop-up's own ray-caster: off while the iris moves.</summary>
    public GraphicRaycaster? raycaster;
    /// <summary>Everything the player sees; hidden until the iris has closed over the screen.</summary>
    public GameObject? content;
    public string unlockAudio = "";

    /// <summary>A skin was put on show (first reveal or reroll): the art dresses itself from it.</summary>
    public event Action<Skin>? SkinShown;

    private Action? onVideoClosed, onVideoFailed, onVideoEarned;
    private bool listening;

    protected static SkinManager? Skins => SkinManager.Instance;

    /// <summary>Opening steps both pop-ups share; false when nothing is left to unlock and the pop-up is gone.</summary>
    protected bool OpenFrozen()
    {
        SetTouchable(false);
        if (Skins?.GetFirstLocked(SkinGroup.G_ALL) == null)
        {
            GameObject.Destroy(gameObject);
            return false;
        }
        InputManager.Allow_input = false;
        Time.timeScale = 0;
        content?.SetActive(false);
        return true;
    }

    /// <summary>Puts a random locked skin (never the one on show) on display; null when none is left.</summary>
    protected Skin? PickAndShow()
    {
        var skin = Skins?.GetRandomLockedSkin(SkinGroup.G_ALL, lastSkinUnlocked);
        if (skin == null)
        {
            Log.Error($"{GetType().Name}: no locked skin left to reveal");
            return null;
        }
        lastSkinUnlocked = skin;
        return skin;
    }

    protected void Present(Skin skin)
    {
        Log.Info($"{GetType().Name}: reveals \"{skin.id}\" ({(SkinManager.GetUnlocked(skin.id) ? "unlocked" : "locked until claimed")})");
        if (skin_name != null) skin_name.text = skin.DisplayName;
        SkinShown?.Invoke(skin);
        RewardsAudio.Play(unlockAudio);
        ZorAnalytics.LogEvent("newThumb", "skinId", skin.id);
    }

    protected static int UnlockedBeyondStart() => (Skins?.GetUnlockedSkinsCount(SkinGroup.G_ALL) ?? 0) - 8;

    protected void SetTouchable(bool on)
    {
        if (raycaster != null) raycaster.enabled = on;
    }

    /// <summary>Closes the iris, removes the pop-up behind it, and gives the game back its input and time.</summary>
    protected void CloseAndThaw()
    {
        SetTouchable(false);
        var go = gameObject;
        Cover(() =>
        {
            GameObject.Destroy(go);
            Uncover(static () =>
            {
                InputManager.Allow_input = true;
                Time.timeScale = 1;
            });
        });
    }

    // Without an iris in the scene the steps behind it still happen, at once.
    protected static void Cover(Action then)
    {
        if (Transition.Cover(then) == null) then();
    }

    protected static void Uncover(Action then)
    {
        if (Transition.Uncover(then) == null) then();
    }

    protected static IEnumerator CoverAndWait()
    {
        var handle = Transition.Cover();
        if (handle != null) yield return handle;
    }

    // ---- the rewarded video of the pop-up ----

    protected void ListenToVideo()
    {
        if (listening) return;
        listening = true;
        onVideoClosed ??= () => { StopListeningToVideo(); OnVideoClosed(); };
        onVideoFailed ??= () => { StopListeningToVideo(); OnVideoFailed(); };
        onVideoEarned ??= () => earned = true;
        ZorAdManager.OnRewardedAdClosedEvent += onVideoClosed;
        ZorAdManager.OnRewardedAdFailedToShowEvent += onVideoFailed;
        ZorAdManager.OnRewardedUserEarnedRewardEvent += onVideoEarned;
    }

    protected void StopListeningToVideo()
    {
        if (!listening) return;
        listening = false;
        ZorAdManager.OnRewardedAdClosedEvent -= onVideoClosed;
        ZorAdManager.OnRewardedAdFailedToShowEvent -= onVideoFailed;
        ZorAdManager.OnRewardedUserEarnedRewardEvent -= onVideoEarned;
    }

    /// <summary>Esc, pad Start or pad B while the pop-up takes touches: its way out.</summary>
    protected abstract void OnBack();

    protected override void Update()
    {
        // While its video plays, keys belong to the video.
        if (raycaster == null || !raycaster.enabled || listening) return;
        var input = GameEngine.Current.Input;
        if (input.BackPressed || input.GetGamepadButtonDown(0, GamepadButton.FaceRight) || input.GetGamepadButtonDown(1, GamepadButton.FaceRight)) OnBack();
    }

    /// <summary>Taps a button the way a pointer would, if it is there to be tapped.</summary>
    protected static void TapIfShown(ZorButton? button)
    {
        if (button != null && button.gameObject.activeInHierarchy && !button.IsHidden) button.Tap();
    }

    protected abstract void OnVideoClosed();
    protected virtual void OnVideoFailed() => OnVideoClosed();

    protected override void OnDestroy() => StopListeningToVideo();

    // ---- buttons ----

    protected static void ShowButton(ZorButton? button, bool animate)
    {
        if (button == null) return;
        if (!button.gameObject.activeSelf) button.gameObject.SetActive(true);
        button.Show(animate);
    }

    protected static void HideButton(ZorButton? button, bool animate) => button?.Hide(animate);
}

/// <summary>
/// The free level-up pop-up: a random locked skin is unlocked at once and shown; one rewarded video
/// may swap it for another locked skin (a reroll), which locks the first one again.
/// </summary>
public sealed class UnlockThumb : UnlockPopUp
{
    /// <summary>A skin was revealed and unlocked (raised again by a reroll).</summary>
    public static event Action? OnUnlockThumb;

    static UnlockThumb() => StaticState.Register(() => OnUnlockThumb = null);

    public ZorButton? rerollButton;
    /// <summary>The way out, which Esc taps too.</summary>
    public ZorButton? closeButton;
    public float waitBeforeReroll = 0.5f;
    public float waitInsideCover = 0.15f;

    private Action? onLoaded;
    private bool listeningToLoad;
    private System.Numerics.Vector3 rerollSize = System.Numerics.Vector3.One;

    protected override void Start()
    {
        if (!OpenFrozen()) return;
        RevealThumb();
        ZorAnalytics.LogEvent(Settings.FTUEString("UnlockThumb"));
        ZorAnalytics.LogEvent(Settings.FTUEString("UnlockedThumbs"), "totalThumbs", UnlockedBeyondStart());
        if (rerollButton != null) rerollSize = rerollButton.transform.localScale;
        OfferReroll();
        Cover(() =>
        {
            content?.SetActive(true);
            Uncover(() => { if (this) SetTouchable(true); });
        });
    }

    private void OfferReroll()
    {
        if ((Skins?.GetLockedSkinsCount(SkinGroup.G_ALL) ?? 0) < 2)
        {
            HideButton(rerollButton, false);
            rerollButton?.gameObject.SetActive(false);
        }
        else if (ZorAdManager.IsVideoRewardLoaded()) ShowButton(rerollButton, false);
        else
        {
            HideButton(rerollButton, false);
            rerollButton?.gameObject.SetActive(false);
            onLoaded ??= HandleVideoRewardLoaded;
            listeningToLoad = true;
            ZorAdManager.OnRewardedAdLoadedEvent += onLoaded;
        }
    }

    /// <summary>Reveals and unlocks a random locked skin other than the one on show.</summary>
    public void RevealThumb()
    {
        var skin = PickAndShow();
        if (skin == null) return;
        SkinManager.SetUnlocked(skin.id, true);
        OnUnlockThumb?.Invoke();
        Present(skin);
    }

    /// <summary>The first video that loads while the pop-up is up brings the reroll offer in.</summary>
    public void HandleVideoRewardLoaded()
    {
        StopListeningToLoad();
        if (rerollButton == null) return;
        // Hidden, the button stands at zero, and a button takes the scale it is enabled at for its size.
        if (!rerollButton.gameObject.activeSelf) rerollButton.transform.localScale = rerollSize;
        rerollButton.gameObject.SetActive(true);
        rerollButton.Hide(false);
        rerollButton.Show(true);
    }

    /// <summary>The reroll button: one video, one reroll; without a loaded video the offer is gone.</summary>
    public void WatchVideoReward()
    {
        HideButton(rerollButton, true);
        if (!ZorAdManager.IsVideoRewardLoaded()) return;
        ZorAnalytics.LogEvent("rewarded_reroll_open");
        ListenToVideo();
        ZorAdManager.ShowRewardedAd();
    }

    protected override void OnVideoClosed()
    {
        if (!earned || lastSkinUnlocked == null) return;
        ZorAnalytics.LogEvent("rewarded_reroll_completed");
        SkinManager.SetUnlocked(lastSkinUnlocked.id, false);
        StartRoutine(Reroll());
    }

    private IEnumerator Reroll()
    {
        ZorAnalytics.LogEvent("unlockReroll");
        yield return new WaitForSecondsRealtime(waitBeforeReroll);
        yield return CoverAndWait();
        yield return new WaitForSecondsRealtime(waitInsideCover);
        RevealThumb();
        Uncover(static () => { });
    }

    /// <summary>The close button.</summary>
    public void Close() => CloseAndThaw();

    protected override void OnBack() => TapIfShown(closeButton);

    private void StopListeningToLoad()
    {
        if (!listeningToLoad) return;
        listeningToLoad = false;
        ZorAdManager.OnRewardedAdLoadedEvent -= onLoaded;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopListeningToLoad();
    }
}

/// <summary>
/// The ad-required level-up pop-up: a random locked skin is shown but stays locked until the player
/// watches a rewarded video (a claim); after a short wait the player may decline instead.
/// </summary>
public sealed class UnlockThumbAdRequired : UnlockPopUp
{
    /// <summary>A skin was revealed (not yet unlocked).</summary>
    public static event Action? OnUnlockThumb;
    /// <summary>The player declined the skin.</summary>
    public static event Action? OnNoThanksThumb;

    static UnlockThumbAdRequired() => StaticState.Register(() => { OnUnlockThumb = null; OnNoThanksThumb = null; });

    public ZorButton? claim_button;
    public ZorButton? no_thanks_button;
    public float wait_after_claim = 0.5f;
    public float wait_no_thanks = 1.0f;

    private Routine? noThanksWait;

    /// <summary>True once the skin on show was claimed.</summary>
    public bool Claimed { get; private set; }

    protected override void Start()
    {
        if (!OpenFrozen()) return;
        RevealThumb();
        var name = Settings.FTUEString("UnlockThumbAdRequired");
        ZorAnalytics.LogEvent(name);
        ZorAnalytics.LogEvent(name, "totalThumbs", UnlockedBeyondStart());
        Cover(() =>
        {
            content?.SetActive(true);
            HideButton(no_thanks_button, false);
            Uncover(() =>
            {
                if (!this) return;
                SetTouchable(true);
                noThanksWait = StartRoutine(OfferNoThanksLater());
            });
        });
    }

    private IEnumerator OfferNoThanksLater()
    {
        yield return new WaitForSecondsRealtime(wait_no_thanks);
        noThanksWait = null;
        ShowButton(no_thanks_button, true);
    }

    /// <summary>Reveals a random locked skin without unlocking it.</summary>
    public void RevealThumb()
    {
        var skin = PickAndShow();
        if (skin == null) return;
        OnUnlockThumb?.Invoke();
        Present(skin);
    }

    /// <summary>The claim button: the skin is the player's once the video was watched to the end.</summary>
    public void WatchVideoReward()
    {
        HideButton(claim_button, true);
        HideButton(no_thanks_button, true);
        if (!ZorAdManager.IsVideoRewardLoaded())
        {
            ShowButton(no_thanks_button, true);
            return;
        }
        ZorAnalytics.LogEvent("thumb_claim_open");
        ListenToVideo();
        ZorAdManager.ShowRewardedAd();
    }

    protected override void OnVideoFailed()
    {
        ShowButton(no_thanks_button, true);
        OnVideoClosed();
    }

    protected override void OnVideoClosed()
    {
        if (earned && lastSkinUnlocked != null)
        {
            ZorAnalytics.LogEvent("thumb_claim_completed");
            SkinManager.SetUnlocked(lastSkinUnlocked.id, true);
            Claimed = true;
            StartRoutine(ClaimAndClose());
            if (noThanksWait != null) { StopRoutine(noThanksWait); noThanksWait = null; }
        }
        else ShowButton(no_thanks_button, true);
    }

    private IEnumerator ClaimAndClose()
    {
        SetTouchable(false);
        yield return new WaitForSecondsRealtime(wait_after_claim);
        CloseAndThaw();
    }

    protected override void OnBack() => TapIfShown(no_thanks_button);

    /// <summary>The no-thanks button: the skin stays locked and the pop-up goes.</summary>
    public void OnNoThanks()
    {
        HideButton(claim_button, true);
        HideButton(no_thanks_button, true);
        CloseAndThaw();
        OnNoThanksThumb?.Invoke();
    }
}
