namespace Zorbrawl.Game.Services;

/// <summary>
/// What the game needs from a rewarded-video service: initialise with the account key, load and
/// show videos per placement, and report back. Implementations raise every event on the main
/// thread, and for one video always in the order displayed, reward received, hidden.
/// </summary>
public interface IRewardedVideoService
{
    bool IsInitialized { get; }

    /// <summary>Devices whose advertising identifiers get test videos; call before <see cref="Initialize"/>.</summary>
    void SetTestDeviceIds(IReadOnlyList<string> advertisingIds);

    /// <summary>Starts the service; <see cref="Initialized"/> follows when it is ready.</summary>
    void Initialize(string accountKey);

    void LoadRewardedAd(string placementId);
    bool IsRewardedAdReady(string placementId);
    void ShowRewardedAd(string placementId);

    /// <summary>The service's own diagnostic screen.</summary>
    void OpenDiagnostics();

    event Action? Initialized;
    event Action<string>? Loaded;
    /// <summary>Placement and the service's error code.</summary>
    event Action<string, int>? LoadFailed;
    /// <summary>Placement and the service's error code.</summary>
    event Action<string, int>? DisplayFailed;
    event Action<string>? Displayed;
    event Action<string>? Clicked;
    event Action<string>? Hidden;
    /// <summary>Placement, reward label and amount.</summary>
    event Action<string, string, int>? RewardReceived;
}
