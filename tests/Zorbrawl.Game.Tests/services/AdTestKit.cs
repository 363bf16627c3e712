using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Services;

/// <summary>A video service the test drives by hand: it records every request with the real time it came at.</summary>
public sealed class FakeVideoService : IRewardedVideoService
{
    /// <summary>
    /// Real time in seconds, unaffected by the game's time scale, so the gaps between entries give
    /// the retry delays. Recording needs a current GameEngine.
    /// </summary>
    public readonly List<double> LoadTimes = new();
    public readonly List<string> Shows = new();
    public bool IsInitialized { get; private set; }
    /// <summary>
    /// A test may set this directly to change readiness without raising an event.
    /// </summary>
    public bool Ready;

    public event Action? Initialized;
    public event Action<string>? Loaded;
    public event Action<string, int>? LoadFailed;
    public event Action<string, int>? DisplayFailed;
    public event Action<string>? Displayed;
    public event Action<string>? Clicked;
    public event Action<string>? Hidden;
    public event Action<string, string, int>? RewardReceived;

    public void SetTestDeviceIds(IReadOnlyList<string> advertisingIds) { }
    /// <summary>
    /// Does nothing, so initialization stays pending until the test calls FinishInitialize.
    /// </summary>
    public void Initialize(string accountKey) { }
    /// <summary>
    /// The flag is set before the event so that a handler checking IsInitialized already sees true.
    /// </summary>
    public void FinishInitialize() { IsInitialized = true; Initialized?.Invoke(); }

    public void LoadRewardedAd(string placementId) => LoadTimes.Add(GameEngine.Current.Time.RealtimeSinceStartupPrecise);
    public bool IsRewardedAdReady(string placementId) => Ready;
    /// <summary>
    /// Showing uses up the loaded video, so each further show needs a new load. No event is raised
    /// here; the test reports display, reward and hiding in the order it wants.
    /// </summary>
    public void ShowRewardedAd(string placementId) { Ready = false; Shows.Add(placementId); }
    public void OpenDiagnostics() { }

    public void ReportLoaded() { Ready = true; Loaded?.Invoke("p"); }
    public void ReportLoadFailed() => LoadFailed?.Invoke("p", 204);
    public void ReportDisplayFailed() => DisplayFailed?.Invoke("p", 1);
    public void ReportDisplayed() => Displayed?.Invoke("p");
    public void ReportClicked() => Clicked?.Invoke("p");
    public void ReportReward() => RewardReceived?.Invoke("p", "xp", 1);
    public void ReportHidden() => Hidden?.Invoke("p");
}

/// <summary>Records the six manager events by name, in the order they were raised.</summary>
public sealed class AdEventLog
{
    public readonly List<string> Names = new();

    /// <summary>
    /// The events are static and do not replay, so create the log before the steps it should
    /// record.
    /// </summary>
    public AdEventLog()
    {
        ZorAdManager.OnRewardedAdLoadedEvent += () => Names.Add("Loaded");
        ZorAdManager.OnRewardedAdFailedToLoadEvent += () => Names.Add("FailedToLoad");
        ZorAdManager.OnRewardedAdOpeningEvent += () => Names.Add("Opening");
        ZorAdManager.OnRewardedAdFailedToShowEvent += () => Names.Add("FailedToShow");
        ZorAdManager.OnRewardedAdClosedEvent += () => Names.Add("Closed");
        ZorAdManager.OnRewardedUserEarnedRewardEvent += () => Names.Add("Earned");
    }

    /// <summary>
    /// Gives one string to compare, for example "Loaded Opening Earned Closed", which checks the
    /// order as well as the names.
    /// </summary>
    public string Joined => string.Join(" ", Names);
    public void Clear() => Names.Clear();
}

public static class AdSettingsKit
{
    public static ZorAdManagerSettings Enable(int maxRetryTime = 6, bool onStartup = true, bool onFinish = true, bool onLoop = true, HouseAdOptions? house = null)
    {
        var s = new ZorAdManagerSettings
        {
            m_sdkKey = "test-key",
            m_RewardedVideoAdUnitID = "p",
            m_maxRetryTime = maxRetryTime,
            m_AutoLoadAdsOnStartup = onStartup,
            m_AutoLoadAdsOnFinish = onFinish,
            m_AutoLoadAdsOnLoop = onLoop,
            houseAds = house ?? new HouseAdOptions { initDelaySeconds = 0, loadDelaySeconds = 0.5f, clipSeconds = 2f },
        };
        // Called by hand once the fields are filled, so that it works on the values set above.
        s.OnEnable();
        return s;
    }
}
