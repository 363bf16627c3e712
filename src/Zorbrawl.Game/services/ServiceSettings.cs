using Zorbrawl.Engine;

namespace Zorbrawl.Game.Services;

using Zorbrawl.Game.Config;

/// <summary>
/// Addresses and limits of the remote configuration and analytics stand-ins, shipped in
/// assets/data/services.json. Any field the file leaves out keeps the default below.
/// </summary>
public sealed class ServiceSettings
{
    public const string ShippedFile = "data/services.json";
    public const string RemoteConfigEnv = "ZORBRAWL_REMOTE_CONFIG_URL";
    public const string AnalyticsCollectorEnv = "ZORBRAWL_ANALYTICS_URL";

    /// <summary>http(s) or file: address of a JSON object of key to text; empty for none.</summary>
    public string remoteConfigUrl { get; set; } = "";
    public double remoteConfigTimeoutSeconds { get; set; } = HttpRemoteConfigService.DefaultTimeoutSeconds;
    public int remoteConfigMaxBytes { get; set; } = HttpRemoteConfigService.DefaultMaxBytes;
    /// <summary>How old the cached last good fetch may be before a non-immediate fetch goes to the source again.</summary>
    public double remoteConfigDefaultExpirySeconds { get; set; } = HttpRemoteConfigService.DefaultExpirySeconds;

    /// <summary>http(s) address that receives batches of events; empty for none (the local file is always written).</summary>
    public string analyticsCollectorUrl { get; set; } = "";
    public long analyticsMaxFileBytes { get; set; } = 8L * 1024 * 1024;
    public int analyticsBatchSize { get; set; } = 50;
    public double analyticsSendIntervalSeconds { get; set; } = 30;
    public double analyticsCollectorTimeoutSeconds { get; set; } = 10;

    public static ServiceSettings Load(string assetsDirectory) =>
        ShippedJson.Load(assetsDirectory, ShippedFile, "Service settings", ServicesJson.Default.ServiceSettings).Sanitised();

    /// <summary>Limits out of any sane range fall back to the defaults, so a typo cannot switch the caps off.</summary>
    private ServiceSettings Sanitised()
    {
        var d = new ServiceSettings();
        if (!(remoteConfigTimeoutSeconds > 0 && remoteConfigTimeoutSeconds <= 300)) remoteConfigTimeoutSeconds = d.remoteConfigTimeoutSeconds;
        if (remoteConfigMaxBytes <= 0) remoteConfigMaxBytes = d.remoteConfigMaxBytes;
        if (!(remoteConfigDefaultExpirySeconds >= 0)) remoteConfigDefaultExpirySeconds = d.remoteConfigDefaultExpirySeconds;
        if (analyticsMaxFileBytes <= 0) analyticsMaxFileBytes = d.analyticsMaxFileBytes;
        if (analyticsBatchSize <= 0) analyticsBatchSize = d.analyticsBatchSize;
        if (!(analyticsSendIntervalSeconds > 0)) analyticsSendIntervalSeconds = d.analyticsSendIntervalSeconds;
        if (!(analyticsCollectorTimeoutSeconds > 0 && analyticsCollectorTimeoutSeconds <= 300)) analyticsCollectorTimeoutSeconds = d.analyticsCollectorTimeoutSeconds;
        remoteConfigUrl ??= "";
        analyticsCollectorUrl ??= "";
        return this;
    }

    /// <summary>The remote configuration service for <paramref name="address"/> with these limits, caching in <paramref name="dataDirectory"/> (none: no cache).</summary>
    public HttpRemoteConfigService RemoteConfigService(string? address, string? dataDirectory) =>
        new(address, dataDirectory, TimeSpan.FromSeconds(remoteConfigTimeoutSeconds), remoteConfigMaxBytes, TimeSpan.FromSeconds(remoteConfigDefaultExpirySeconds));

    /// <summary>The remote configuration address: the command line, else the environment, else this setting. Null when none.</summary>
    public string? ResolveRemoteConfigAddress(string? commandLine) => FirstNonBlank(commandLine, Environment.GetEnvironmentVariable(RemoteConfigEnv), remoteConfigUrl);

    public string? ResolveAnalyticsCollector() => FirstNonBlank(Environment.GetEnvironmentVariable(AnalyticsCollectorEnv), analyticsCollectorUrl);

    private static string? FirstNonBlank(params string?[] values)
    {
        foreach (var v in values)
            if (!string.IsNullOrWhiteSpace(v)) return v.Trim();
        return null;
    }
}
