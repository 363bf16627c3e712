using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Services;

using Zorbrawl.Game.Config;

/// <summary>
/// The ad settings: the account and placement at the video service, when to load, how far retries
/// back off, and the stand-in's own behaviour. Authored in assets/data/ad_settings.json; any field
/// the file leaves out keeps the value below.
/// </summary>
public sealed class ZorAdManagerSettings
{
    public const string ShippedFile = "data/ad_settings.json";
    public const string FailEnv = "ZORBRAWL_ADS_FAIL";
    public const string FillEnv = "ZORBRAWL_ADS_FILL";

    public string m_sdkKey { get; set; } = "";
    public string m_RewardedVideoAdUnitID { get; set; } = "";
    public bool m_AutoLoadAdsOnStartup { get; set; } = true;
    public bool m_AutoLoadAdsOnFinish { get; set; } = true;
    public bool m_AutoLoadAdsOnLoop { get; set; } = true;
    public int m_maxRetryTime { get; set; } = 6;
    public bool m_LoadTestIds { get; set; }
    public string[] m_testIds { get; set; } = Array.Empty<string>();
    /// <summary>How the house-ad stand-in behaves; ignored by a real video service.</summary>
    public HouseAdOptions houseAds { get; set; } = new();

    [JsonIgnore] public string SdkKey => m_sdkKey;
    [JsonIgnore] public string RewardedVideoAdUnitID => m_RewardedVideoAdUnitID;
    [JsonIgnore] public bool AutoLoadAdsOnStartup => m_AutoLoadAdsOnStartup;
    [JsonIgnore] public bool AutoLoadAdsOnFinish => m_AutoLoadAdsOnFinish;
    [JsonIgnore] public bool AutoLoadAdsOnLoop => m_AutoLoadAdsOnLoop;
    [JsonIgnore] public int MaxRetryTime => m_maxRetryTime;
    [JsonIgnore] public bool LoadTestIds => m_LoadTestIds;
    [JsonIgnore] public string[] TestIds => m_testIds;

    private static ZorAdManagerSettings? instance;
    /// <summary>The enabled settings; read before start-up enabled any, the defaults above stand in.</summary>
    public static ZorAdManagerSettings Instance
    {
        get
        {
            if (instance != null) return instance;
            Log.Warning("Ad settings read before they were enabled; using the defaults");
            return instance = new ZorAdManagerSettings();
        }
    }

    public static ZorAdManagerSettings? TryInstance => instance;

    static ZorAdManagerSettings() => StaticState.Register(() => instance = null);

    public void OnEnable() => instance = this;

    /// <summary>The shipped settings, then the environment's overrides of the stand-in's fill rate and failures.</summary>
    public static ZorAdManagerSettings LoadShipped(string assetsDirectory)
    {
        var settings = FromFile(Path.Combine(assetsDirectory, ShippedFile));
        settings.houseAds.ApplyEnvironment(Environment.GetEnvironmentVariable(FailEnv), Environment.GetEnvironmentVariable(FillEnv));
        return settings;
    }

    public static ZorAdManagerSettings FromFile(string path) =>
        (ShippedJson.TryRead(path, ShippedFile, "Ad settings", ShippedJson.UsingDefaults, ServicesJson.Default.ZorAdManagerSettings) ?? new ZorAdManagerSettings()).Sanitised();

    public static ZorAdManagerSettings FromJson(string json) =>
        (JsonSerializer.Deserialize(json, ServicesJson.Default.ZorAdManagerSettings) ?? new ZorAdManagerSettings()).Sanitised();

    private ZorAdManagerSettings Sanitised()
    {
        m_sdkKey ??= "";
        m_RewardedVideoAdUnitID ??= "";
        m_testIds = m_testIds?.Where(id => !string.IsNullOrWhiteSpace(id)).ToArray() ?? Array.Empty<string>();
        houseAds = (houseAds ?? new HouseAdOptions()).Sanitised();
        return this;
    }
}

/// <summary>The house-ad stand-in's behaviour: how quickly it answers, how often it has a video, and failures to inject.</summary>
public sealed class HouseAdOptions
{
    /// <summary>Seconds of real time the service takes to report that it is initialised.</summary>
    public float initDelaySeconds { get; set; } = 0.5f;
    /// <summary>Seconds of real time a load takes before it reports loaded or failed.</summary>
    public float loadDelaySeconds { get; set; } = 1.5f;
    /// <summary>Share of loads that find a video, 0 to 1.</summary>
    public float fillRate { get; set; } = 1f;
    /// <summary>The next this many loads fail whatever the fill rate, so the retries can be seen.</summary>
    public int failNextLoads { get; set; }
    /// <summary>Length of the house clip in seconds; watching it to the end earns the reward.</summary>
    public float clipSeconds { get; set; } = 6f;
    /// <summary>Seed of the fill draws; 0 takes one from the clock.</summary>
    public int seed { get; set; }

    private const float MaxDelay = 600f;

    internal HouseAdOptions Sanitised()
    {
        var d = new HouseAdOptions();
        if (!(initDelaySeconds >= 0 && initDelaySeconds <= MaxDelay)) initDelaySeconds = d.initDelaySeconds;
        if (!(loadDelaySeconds >= 0 && loadDelaySeconds <= MaxDelay)) loadDelaySeconds = d.loadDelaySeconds;
        if (!(clipSeconds > 0 && clipSeconds <= MaxDelay)) clipSeconds = d.clipSeconds;
        if (float.IsNaN(fillRate)) fillRate = d.fillRate;
        fillRate = Math.Clamp(fillRate, 0f, 1f);
        if (failNextLoads < 0) failNextLoads = 0;
        return this;
    }

    /// <summary>ZORBRAWL_ADS_FAIL=N fails the next N loads; ZORBRAWL_ADS_FILL=0.5 sets the fill rate. Bad values are logged and ignored.</summary>
    public void ApplyEnvironment(string? fail, string? fill)
    {
        if (!string.IsNullOrWhiteSpace(fail))
        {
            if (int.TryParse(fail.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0) failNextLoads = n;
            else Log.Warning($"{ZorAdManagerSettings.FailEnv}=\"{fail}\" is not a count of loads; ignored");
        }
        if (!string.IsNullOrWhiteSpace(fill))
        {
            if (float.TryParse(fill.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f >= 0 && f <= 1) fillRate = f;
            else Log.Warning($"{ZorAdManagerSettings.FillEnv}=\"{fill}\" is not a fill rate between 0 and 1; ignored");
        }
    }
}
