using System.Collections;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Services;

using Zorbrawl.Game.Config;

/// <summary>
/// The game's only way to rewarded videos. Keeps one video loaded (backing off when loads fail),
/// shows it on request and turns the service's reports into six parameterless events.
///
/// Start-up: <see cref="Startup"/> runs once, before the first scene loads and after the data assets
/// (configuration, settings) are enabled. It enables the ad settings when nobody has, makes the
/// service (the house-ad stand-in unless one was given) and asks it to initialise; when it reports
/// ready, <see cref="InitializeRewardedAds"/> subscribes to its reports and loads the first video.
///
/// Screens: check <see cref="IsVideoRewardLoaded"/>; subscribe to the earned, closed and
/// failed-to-show events; call <see cref="ShowRewardedAd"/>; grant the reward in the close handler
/// only if the earned event came (it always comes first); unsubscribe on close or failed-to-show.
/// </summary>
public static class ZorAdManager
{
    public static event Action? OnRewardedAdLoadedEvent;
    public static event Action? OnRewardedAdFailedToLoadEvent;
    public static event Action? OnRewardedAdOpeningEvent;
    public static event Action? OnRewardedAdFailedToShowEvent;
    public static event Action? OnRewardedAdClosedEvent;
    public static event Action? OnRewardedUserEarnedRewardEvent;

    /// <summary>Unscaled time at which the last video whose reward was earned was closed; long ago at start.</summary>
    public static float lastVideoRewardrewarded = -1000f;
    /// <summary>Failed loads in a row since the last one that succeeded.</summary>
    public static int retryAttemptRewarded;
    /// <summary>Whether the video now showing has granted its reward.</summary>
    public static bool latestVideorewardWasEarned;

    private static IRewardedVideoService? service;
    private static bool started, subscribed;

    static ZorAdManager() => StaticState.Register(Reset);

    /// <summary>The service in use; null before <see cref="Startup"/>.</summary>
    public static IRewardedVideoService? Service => service;

    public static bool Started => started;

    private static ZorAdManagerSettings Settings => ZorAdManagerSettings.Instance;

    /// <summary>
    /// Starts the ad service; once per run, before the first scene. <paramref name="videoService"/>
    /// replaces the house-ad stand-in (tests, a real service).
    /// </summary>
    public static void Startup(IRewardedVideoService? videoService = null)
    {
        if (started)
        {
            Log.Warning("The ad service was already started");
            return;
        }
        started = true;
        if (ZorAdManagerSettings.TryInstance == null)
            ReadAhead.Take(nameof(ZorAdManagerSettings), GameEngine.Current.AssetsDirectory, () => ZorAdManagerSettings.LoadShipped(GameEngine.Current.AssetsDirectory)).OnEnable();
        var settings = Settings;
        if (string.IsNullOrWhiteSpace(settings.RewardedVideoAdUnitID))
            Log.Warning("No rewarded video placement is set in the ad settings");

        service = videoService ?? new HouseAdService(settings.houseAds);
        service.Initialized += OnServiceInitialized;
        if (settings.LoadTestIds) service.SetTestDeviceIds(settings.TestIds);
        service.Initialize(settings.SdkKey);
    }

    private static void OnServiceInitialized()
    {
        Log.Info("Rewarded video service initialised");
        InitializeRewardedAds();
    }

    /// <summary>Subscribes to the service's rewarded reports (once) and, if the settings say so, loads a video.</summary>
    public static void InitializeRewardedAds()
    {
        if (service == null)
        {
            Log.Warning("InitializeRewardedAds before the ad service was started");
            return;
        }
        if (!subscribed)
        {
            subscribed = true;
            service.Loaded += OnLoaded;
            service.LoadFailed += OnLoadFailed;
            service.DisplayFailed += OnDisplayFailed;
            service.Displayed += OnDisplayed;
            service.Clicked += OnClicked;
            service.Hidden += OnHidden;
            service.RewardReceived += OnRewardReceived;
        }
        if (Settings.AutoLoadAdsOnStartup) LoadRewardedAd();
    }

    /// <summary>True when the service is ready and holds a video for the placement.</summary>
    public static bool IsVideoRewardLoaded() =>
        service != null && service.IsInitialized && service.IsRewardedAdReady(Settings.RewardedVideoAdUnitID);

    /// <summary>Shows the loaded video; with none loaded nothing happens and no event is raised.</summary>
    public static void ShowRewardedAd()
    {
        if (!IsVideoRewardLoaded()) return;
        latestVideorewardWasEarned = false;
        service!.ShowRewardedAd(Settings.RewardedVideoAdUnitID);
    }

    /// <summary>The service's own diagnostic screen.</summary>
    public static void OpenAdDiagnostics()
    {
        if (service == null)
        {
            Log.Warning("Ad diagnostics: the ad service was not started");
            return;
        }
        service.OpenDiagnostics();
    }

    private static void LoadRewardedAd() => service?.LoadRewardedAd(Settings.RewardedVideoAdUnitID);

    // ---- the service's reports ----

    private static void OnLoaded(string placement)
    {
        Raise(OnRewardedAdLoadedEvent, nameof(OnRewardedAdLoadedEvent));
        retryAttemptRewarded = 0;
    }

    private static void OnLoadFailed(string placement, int errorCode)
    {
        if (Settings.AutoLoadAdsOnLoop)
        {
            retryAttemptRewarded++;
            GlobalHelper.Instance.StartRoutine(RetryLoad());
        }
        Raise(OnRewardedAdFailedToLoadEvent, nameof(OnRewardedAdFailedToLoadEvent));
    }

    private static void OnDisplayFailed(string placement, int errorCode)
    {
        Raise(OnRewardedAdFailedToShowEvent, nameof(OnRewardedAdFailedToShowEvent));
        if (Settings.AutoLoadAdsOnFinish) LoadRewardedAd();
    }

    private static void OnDisplayed(string placement)
    {
        latestVideorewardWasEarned = false;
        Raise(OnRewardedAdOpeningEvent, nameof(OnRewardedAdOpeningEvent));
    }

    private static void OnClicked(string placement) { }

    private static void OnRewardReceived(string placement, string label, int amount)
    {
        latestVideorewardWasEarned = true;
        Raise(OnRewardedUserEarnedRewardEvent, nameof(OnRewardedUserEarnedRewardEvent));
    }

    private static void OnHidden(string placement)
    {
        if (latestVideorewardWasEarned) lastVideoRewardrewarded = Time.unscaledTime;
        Raise(OnRewardedAdClosedEvent, nameof(OnRewardedAdClosedEvent));
        if (Settings.AutoLoadAdsOnFinish) LoadRewardedAd();
    }

    /// <summary>The delay before retry number <paramref name="attempts"/>: 2^min(cap, attempts) seconds.</summary>
    public static float RetryDelaySeconds(int maxRetryTime, int attempts) => MathF.Pow(2f, Math.Min(maxRetryTime, attempts));

    // Each failure waits on its own; nothing cancels a waiting retry. Real time, so a paused game still retries.
    private static IEnumerator RetryLoad()
    {
        yield return new WaitForSecondsRealtime(RetryDelaySeconds(Settings.MaxRetryTime, retryAttemptRewarded));
        LoadRewardedAd();
    }

    /// <summary>Calls every listener in the order added; one that throws is logged and the rest still hear the news.</summary>
    private static void Raise(Action? listeners, string name)
    {
        if (listeners == null) return;
        if (listeners.HasSingleTarget)
        {
            Invoke(listeners, name);
            return;
        }
        foreach (var d in listeners.GetInvocationList()) Invoke((Action)d, name);
    }

    private static void Invoke(Action listener, string name)
    {
        try { listener(); }
        catch (Exception e) { Log.Exception(e, $"Listener of ZorAdManager.{name}"); }
    }

    private static void Reset()
    {
        OnRewardedAdLoadedEvent = null;
        OnRewardedAdFailedToLoadEvent = null;
        OnRewardedAdOpeningEvent = null;
        OnRewardedAdFailedToShowEvent = null;
        OnRewardedAdClosedEvent = null;
        OnRewardedUserEarnedRewardEvent = null;
        lastVideoRewardrewarded = -1000f;
        retryAttemptRewarded = 0;
        latestVideorewardWasEarned = false;
        (service as IDisposable)?.Dispose();
        service = null;
        started = false;
        subscribed = false;
    }
}
