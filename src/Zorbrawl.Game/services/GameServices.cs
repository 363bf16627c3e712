using Zorbrawl.Engine;

namespace Zorbrawl.Game.Services;

using Zorbrawl.Game.Config;

/// <summary>
/// Start-up hooks of the configuration and analytics, and the services they use.
///
/// The executable calls them in this order:
///   1. <see cref="BeforeFirstScene"/>: service settings, the remote configuration and analytics
///      services, then the data assets: the shipped <see cref="ConfigData"/> store and
///      <see cref="Settings"/> (which settles the first-session flag) are enabled.
///   2. The ad service starts (its own hook), still before the first scene.
///   3. The first scene loads.
///   4. <see cref="OnFirstSceneLoaded"/>, right after it (beside the audio player's creation): the
///      analytics readiness check; when it answers "available", ZorAnalytics starts
///      <see cref="ConfigData.AutoFetchConfigData"/>, which makes the working copy and fetches.
///   5. <see cref="Shutdown"/> at exit: cancels a running fetch and writes out pending events.
/// </summary>
public static class GameServices
{
    private static IAnalyticsService? analytics;

    public static ServiceSettings Options { get; private set; } = new();

    static GameServices() => StaticState.Register(Reset);

    /// <summary>The analytics service; without <see cref="BeforeFirstScene"/> one with no data folder, whose readiness check fails.</summary>
    public static IAnalyticsService Analytics
    {
        get => analytics ??= new FileAnalyticsService(null);
        set { if (!ReferenceEquals(analytics, value)) analytics?.Dispose(); analytics = value; }
    }

    /// <summary>
    /// Creates the services and enables the data assets. <paramref name="remoteConfigAddress"/> is the
    /// command line's --remote-config; the environment and the shipped setting come after it.
    /// </summary>
    public static void BeforeFirstScene(GameEngine engine, string? remoteConfigAddress = null, bool enableSettings = true)
    {
        Options = ReadAhead.Take(nameof(ServiceSettings), engine.AssetsDirectory, () => ServiceSettings.Load(engine.AssetsDirectory));
        var address = Options.ResolveRemoteConfigAddress(remoteConfigAddress);
        RemoteConfig.Service = Options.RemoteConfigService(address, engine.DataDirectory);
        Analytics = FileAnalyticsService.FromSettings(Options, engine.DataDirectory);
        engine.Logger.Write(LogLevel.Info, $"Remote configuration source: {WebAccess.ForLog(address)}");

        ReadAhead.Take(nameof(ConfigData), engine.AssetsDirectory, () => ConfigData.LoadShipped(engine.AssetsDirectory))?.OnEnable();
        if (enableSettings) ReadAhead.Take(nameof(Settings), engine.AssetsDirectory, () => Settings.LoadShipped(engine.AssetsDirectory)).OnEnable();
    }

    /// <summary>Runs once, right after the first scene has loaded.</summary>
    public static void OnFirstSceneLoaded() => ZorAnalytics.Init();

    /// <summary>Stops background work: a running fetch ends as cancelled, logged events reach the file.</summary>
    public static void Shutdown()
    {
        analytics?.Flush(TimeSpan.FromSeconds(2));
        Reset();
    }

    private static void Reset()
    {
        RemoteConfig.Reset();
        analytics?.Dispose();
        analytics = null;
        Options = new ServiceSettings();
    }
}
