using Zorbrawl.Engine;

namespace Zorbrawl.Game.Config;

public enum FetchOutcome { Pending, Succeeded, Cancelled, Failed }

/// <summary>
/// One fetch of the remote configuration. Its outcome is set on the main thread, just before the
/// completion callback runs, so game code never sees it change mid-frame.
/// </summary>
public sealed class RemoteConfigFetch
{
    private readonly CancellationTokenSource cancellation = new();

    public FetchOutcome Outcome { get; private set; } = FetchOutcome.Pending;
    /// <summary>The final status name: "Success", "Cancelled", "NoSource", "Timeout", "HttpError", "TooLarge", "NotJson", "NotObject", ...</summary>
    public string Status { get; private set; } = "Pending";
    public bool IsCompleted => Outcome != FetchOutcome.Pending;
    /// <summary>True when the values came from the last good fetch cached in the data folder.</summary>
    public bool FromCache { get; private set; }

    internal CancellationToken Token => cancellation.Token;

    public void Cancel()
    {
        try { cancellation.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    internal void Complete(FetchOutcome outcome, string status, bool fromCache = false)
    {
        Outcome = outcome;
        Status = status;
        FromCache = fromCache;
        cancellation.Dispose();
    }
}

/// <summary>
/// What the configuration store needs of a remote configuration service: developer mode, a fetch
/// with a cache expiry, activation of the fetched values, and the active values by key as text.
/// </summary>
public interface IRemoteConfigService : IDisposable
{
    bool DeveloperMode { get; set; }
    TimeSpan DefaultCacheExpiry { get; }
    /// <summary>Where values come from, or null when no address is configured.</summary>
    string? Source { get; }

    /// <summary>
    /// Starts a fetch in the background. <paramref name="onFinished"/> runs later on the main thread,
    /// never inside this call.
    /// </summary>
    RemoteConfigFetch Fetch(TimeSpan cacheExpiry, Action<RemoteConfigFetch> onFinished);

    /// <summary>Makes the last fetched values the active ones; false when there was nothing new.</summary>
    bool Activate();

    /// <summary>The keys of the active values, in the order the source listed them.</summary>
    IReadOnlyList<string> ActiveKeys { get; }

    /// <summary>An active value as text; empty for an unknown key.</summary>
    string GetValueText(string key);
}

/// <summary>
/// The remote configuration service the store fetches from: the one the game's services set up at start
/// (<c>GameServices.BeforeFirstScene</c>), else one with no address, whose fetches fail as "NoSource".
/// </summary>
public static class RemoteConfig
{
    private static IRemoteConfigService? service;

    static RemoteConfig() => StaticState.Register(Reset);

    public static IRemoteConfigService Service
    {
        get => service ??= HttpRemoteConfigService.WithoutSource();
        set { if (!ReferenceEquals(service, value)) service?.Dispose(); service = value; }
    }

    /// <summary>Ends the service (a running fetch ends as cancelled); the next use makes a new one.</summary>
    public static void Reset()
    {
        service?.Dispose();
        service = null;
    }
}
