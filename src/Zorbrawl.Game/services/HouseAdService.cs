using System.Collections;
using System.Globalization;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Services;

/// <summary>Runs an action after some seconds; the stand-in's only notion of time.</summary>
public interface IAdScheduler
{
    void After(float seconds, Action action);
}

/// <summary>Waits in the engine's real time on the persistent routine host, so waits run on the main thread and ignore the time scale.</summary>
public sealed class RealtimeAdScheduler : IAdScheduler
{
    public void After(float seconds, Action action) => GlobalHelper.Instance.StartRoutine(Wait(seconds, action));

    private static IEnumerator Wait(float seconds, Action action)
    {
        if (seconds > 0) yield return new WaitForSecondsRealtime(seconds);
        else yield return null; // answers never come inside the call that asked
        action();
    }
}

/// <summary>
/// The house-ad stand-in for a rewarded-video service: it "initialises" and "loads" after short
/// delays, finds a video as often as its fill rate says (or fails on purpose, to exercise the
/// retries), and shows a full-screen clip of the game itself with a countdown and a close button.
/// Watching to the end earns the reward; closing early does not.
/// </summary>
public sealed class HouseAdService : IRewardedVideoService, IDisposable
{
    public const int ErrorNoFill = 204;
    public const int ErrorInjected = -1;
    public const int ErrorNotInitialized = -2;
    public const int ErrorNotReady = -3;
    public const int ErrorAlreadyShowing = -4;
    public const int ErrorCannotDisplay = -5;
    public const string RewardLabel = "experience";

    private readonly HouseAdOptions options;
    private readonly IAdScheduler scheduler;
    private readonly Func<float> draw;
    private readonly HashSet<string> ready = new(StringComparer.Ordinal);
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);
    private bool initializing, disposed;
    private HouseAdOverlay? overlay;
    private string? showingPlacement;
    private IReadOnlyList<string> testDevices = Array.Empty<string>();

    /// <param name="draw">Fill draws in [0, 1); a seeded source of its own by default, so ads never move the game's random sequence.</param>
    public HouseAdService(HouseAdOptions? options = null, IAdScheduler? scheduler = null, Func<float>? draw = null)
    {
        this.options = options ?? new HouseAdOptions();
        this.scheduler = scheduler ?? new RealtimeAdScheduler();
        if (draw == null)
        {
            var random = new Random(this.options.seed != 0 ? this.options.seed : Environment.TickCount);
            draw = () => (float)random.NextDouble();
        }
        this.draw = draw;
    }

    public bool IsInitialized { get; private set; }
    public HouseAdOptions Options => options;
    public bool IsShowing => overlay != null;
    /// <summary>The overlay now on screen, if any.</summary>
    public HouseAdOverlay? Overlay => overlay;
    /// <summary>Loads that failed since the last one that found a video.</summary>
    public int FailedLoadsInARow { get; private set; }
    public int LoadsRequested { get; private set; }
    /// <summary>Unscaled time of the last reward this service granted; null before the first.</summary>
    public float? LastRewardTime { get; private set; }

    public event Action? Initialized;
    public event Action<string>? Loaded;
    public event Action<string, int>? LoadFailed;
    public event Action<string, int>? DisplayFailed;
    public event Action<string>? Displayed;
    public event Action<string>? Clicked;
    public event Action<string>? Hidden;
    public event Action<string, string, int>? RewardReceived;

    public void SetTestDeviceIds(IReadOnlyList<string> advertisingIds) => testDevices = advertisingIds.ToArray();

    public void Initialize(string accountKey)
    {
        if (IsInitialized || initializing) return;
        initializing = true;
        // The account key stays out of the log: it belongs to the maker's account.
        Log.Debug($"House ads: initialising ({(string.IsNullOrEmpty(accountKey) ? "no account key" : "account key set")}, {testDevices.Count} test devices)");
        scheduler.After(options.initDelaySeconds, () =>
        {
            if (disposed) return;
            initializing = false;
            IsInitialized = true;
            Initialized?.Invoke();
        });
    }

    public bool IsRewardedAdReady(string placementId) => IsInitialized && ready.Contains(placementId ?? "");

    public void LoadRewardedAd(string placementId)
    {
        placementId ??= "";
        LoadsRequested++;
        if (!IsInitialized)
        {
            scheduler.After(0, () => Fail(placementId, ErrorNotInitialized, "the service is not initialised"));
            return;
        }
        if (loading.Contains(placementId)) return; // one request in flight per placement is enough
        if (ready.Contains(placementId))
        {
            scheduler.After(0, () => { if (!disposed) Loaded?.Invoke(placementId); });
            return;
        }
        loading.Add(placementId);
        scheduler.After(options.loadDelaySeconds, () => FinishLoad(placementId));
    }

    private void FinishLoad(string placementId)
    {
        if (disposed) return;
        loading.Remove(placementId);
        if (options.failNextLoads > 0)
        {
            options.failNextLoads--;
            Fail(placementId, ErrorInjected, "failure injected by the settings");
            return;
        }
        if (options.fillRate < 1f && draw() >= options.fillRate)
        {
            Fail(placementId, ErrorNoFill, "no fill");
            return;
        }
        FailedLoadsInARow = 0;
        ready.Add(placementId);
        Log.Debug($"House ads: a video is ready for \"{placementId}\"");
        Loaded?.Invoke(placementId);
    }

    private void Fail(string placementId, int code, string why)
    {
        if (disposed) return;
        FailedLoadsInARow++;
        Log.Info($"House ads: load for \"{placementId}\" failed ({why}, code {code})");
        LoadFailed?.Invoke(placementId, code);
    }

    public void ShowRewardedAd(string placementId)
    {
        placementId ??= "";
        int error = !IsInitialized ? ErrorNotInitialized : overlay != null ? ErrorAlreadyShowing : !ready.Contains(placementId) ? ErrorNotReady : 0;
        if (error == 0)
        {
            ready.Remove(placementId);
            try
            {
                overlay = HouseAdOverlay.Open(options.clipSeconds, OnClipWatched, OnOverlayClosed, OnClipClicked);
            }
            catch (Exception e)
            {
                Log.Exception(e, "House ads: the overlay could not be opened");
                error = ErrorCannotDisplay;
            }
        }
        if (error != 0)
        {
            scheduler.After(0, () => { if (!disposed) DisplayFailed?.Invoke(placementId, error); });
            return;
        }
        showingPlacement = placementId;
        Displayed?.Invoke(placementId);
    }

    private void OnClipWatched()
    {
        if (disposed || showingPlacement == null) return;
        LastRewardTime = Time.unscaledTime;
        RewardReceived?.Invoke(showingPlacement, RewardLabel, 1);
    }

    private void OnClipClicked()
    {
        if (!disposed && showingPlacement != null) Clicked?.Invoke(showingPlacement);
    }

    private void OnOverlayClosed()
    {
        var placement = showingPlacement;
        overlay = null;
        showingPlacement = null;
        if (disposed || placement == null) return;
        Hidden?.Invoke(placement);
    }

    /// <summary>The stand-in's own state, one fact a line.</summary>
    public IReadOnlyList<string> DiagnosticLines()
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = new List<string>
        {
            "House ads (stand-in video service)",
            $"Initialised: {(IsInitialized ? "yes" : initializing ? "starting" : "no")}",
        };
        var placements = new SortedSet<string>(ready, StringComparer.Ordinal);
        placements.UnionWith(loading);
        var managed = ZorAdManagerSettings.TryInstance?.RewardedVideoAdUnitID;
        if (managed != null) placements.Add(managed);
        foreach (var p in placements)
            lines.Add($"Placement \"{p}\": {(ready.Contains(p) ? "loaded" : loading.Contains(p) ? "loading" : "not loaded")}");
        lines.Add($"Showing: {(overlay != null ? "yes" : "no")}");
        lines.Add($"Fill rate: {options.fillRate.ToString("0.##", inv)}");
        lines.Add($"Failures still to inject: {options.failNextLoads}");
        lines.Add($"Failed loads in a row: {FailedLoadsInARow} (retries so far: {ZorAdManager.retryAttemptRewarded})");
        lines.Add($"Loads requested: {LoadsRequested}");
        lines.Add(LastRewardTime is float t ? $"Last reward: at {t.ToString("0.0", inv)} s" : "Last reward: none yet");
        lines.Add($"Load delay: {options.loadDelaySeconds.ToString("0.##", inv)} s, clip: {options.clipSeconds.ToString("0.##", inv)} s");
        return lines;
    }

    public void OpenDiagnostics()
    {
        var lines = DiagnosticLines();
        foreach (var line in lines) Log.Info(line);
        HouseAdOverlay.OpenDiagnostics(lines);
    }

    public void Dispose()
    {
        disposed = true;
        ready.Clear();
        loading.Clear();
    }
}
