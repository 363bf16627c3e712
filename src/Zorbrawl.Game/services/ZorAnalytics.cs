using Zorbrawl.Engine;

namespace Zorbrawl.Game.Services;

using Zorbrawl.Game.Config;

/// <summary>One event parameter: a name and exactly one of a text, an integer or a float.</summary>
[Serializable]
public sealed class ZorParameter
{
    public string parameterName;
    public string? valueString;
    public long? valueLong;
    public double? valueDouble;

    public ZorParameter(string parameterName, string value)
    {
        this.parameterName = parameterName;
        valueString = value;
    }

    public ZorParameter(string parameterName, long value)
    {
        this.parameterName = parameterName;
        valueLong = value;
    }

    public ZorParameter(string parameterName, double value)
    {
        this.parameterName = parameterName;
        valueDouble = value;
    }

    /// <summary>The parameter as the service takes it; null when it holds no value.</summary>
    public AnalyticsParameter? Value =>
        valueString != null ? AnalyticsParameter.Of(parameterName, ZorAnalytics.WithoutSecrets(valueString))
        : valueLong.HasValue ? AnalyticsParameter.Of(parameterName, valueLong.Value)
        : valueDouble.HasValue ? AnalyticsParameter.Of(parameterName, valueDouble.Value)
        : null;
}

/// <summary>
/// The game's only way to the analytics service. Nothing is sent until the readiness check has
/// answered "available"; events before that are dropped, not queued.
/// </summary>
public static class ZorAnalytics
{
    public static bool initialized;
    /// <summary>True while a replay plays: watching a match again is not playing one.</summary>
    public static bool suspended;
    private static bool started;

    /// <summary>The readiness check's answer, null while it has not answered.</summary>
    public static DependencyStatus? CheckStatus { get; private set; }

    static ZorAnalytics() => StaticState.Register(() =>
    {
        initialized = false;
        suspended = false;
        started = false;
        CheckStatus = null;
    });

    /// <summary>Runs once, right after the first scene has loaded: the readiness check, whose success starts the remote configuration fetch.</summary>
    public static void Init()
    {
        if (started) return;
        started = true;
        GameServices.Analytics.CheckAndFixDependencies(OnDependencies);
    }

    private static void OnDependencies(DependencyStatus status)
    {
        CheckStatus = status;
        if (status == DependencyStatus.Available)
        {
            initialized = true;
            ConfigData.AutoFetchConfigData();
            return;
        }
        Log.Error("Could not resolve all the dependencies of the platform services: " + status);
        Log.Info($"<color=blue>Analytics initialized: <color=green>{initialized}</color></color>");
    }

    private static readonly AnalyticsParameter[] None = Array.Empty<AnalyticsParameter>();

    public static void LogEvent(string name)
    {
        if (!initialized || suspended) return;
        GameServices.Analytics.LogEvent(name, None);
    }

    public static void LogEvent(string name, string parameterName, string value)
    {
        if (!initialized || suspended) return;
        GameServices.Analytics.LogEvent(name, new[] { AnalyticsParameter.Of(parameterName, WithoutSecrets(value)) });
    }

    /// <summary>
    /// A web address in a text value, as the log shows it: scheme, host, port and path, without a user name,
    /// password, query or fragment, which may carry someone's credentials or tokens. Other text is unchanged.
    /// </summary>
    public static string WithoutSecrets(string value)
    {
        if (string.IsNullOrEmpty(value) || !value.Contains("://", StringComparison.Ordinal)) return value;
        // Query and fragment first: not every scheme reads a "?" as the start of a query.
        var bare = value.Trim().Split('?', '#')[0];
        if (Uri.TryCreate(bare, UriKind.Absolute, out var uri) && !string.IsNullOrEmpty(uri.Host))
            return $"{uri.Scheme}://{uri.Authority}{uri.AbsolutePath}";
        // Not readable as an address: the user part goes all the same.
        int at = bare.IndexOf("://", StringComparison.Ordinal) + 3, user = bare.LastIndexOf('@');
        return user >= at ? bare[..at] + bare[(user + 1)..] : bare;
    }

    public static void LogEvent(string name, string parameterName, int value) => LogEvent(name, parameterName, (long)value);

    public static void LogEvent(string name, string parameterName, long value)
    {
        if (!initialized || suspended) return;
        GameServices.Analytics.LogEvent(name, new[] { AnalyticsParameter.Of(parameterName, value) });
    }

    public static void LogEvent(string name, string parameterName, double value)
    {
        if (!initialized || suspended) return;
        GameServices.Analytics.LogEvent(name, new[] { AnalyticsParameter.Of(parameterName, value) });
    }

    public static void LogEvent(string name, ZorParameter[] parameters)
    {
        if (!initialized || suspended) return;
        GameServices.Analytics.LogEvent(name, GetParameters(parameters));
    }

    /// <summary>The parameters in array order, leaving out those that hold no value.</summary>
    private static AnalyticsParameter[] GetParameters(ZorParameter[]? parameters)
    {
        if (parameters == null || parameters.Length == 0) return None;
        var list = new List<AnalyticsParameter>(parameters.Length);
        foreach (var p in parameters)
            if (p?.Value is { } v) list.Add(v);
        return list.ToArray();
    }
}
