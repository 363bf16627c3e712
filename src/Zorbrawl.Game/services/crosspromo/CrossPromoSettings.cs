namespace Zorbrawl.Game.Services.CrossPromo;

using Zorbrawl.Game.Config;

/// <summary>
/// The shipped configuration of the cross-promotion (assets/data/crosspromo.json): where the catalogue
/// lives, which title this game is, the fallback title and the limits on what is downloaded.
/// </summary>
public sealed class CrossPromoSettings
{
    public const string ShippedFile = "data/crosspromo.json";
    public const string UrlEnv = "ZORBRAWL_CROSSPROMO_URL";

    /// <summary>Address of the tab-separated catalogue; empty for none (the panels keep the fallback).</summary>
    public string catalogTsvURL { get; set; } = "";
    /// <summary>This game's own application identifier, as the catalogue names it.</summary>
    public string applicationIdentifier { get; set; } = "net.zorbrawl.thumbs";
    public string fallbackDisplayName { get; set; } = "crosspromo_fallback_name";
    public string fallbackLink { get; set; } = "";
    public double timeoutSeconds { get; set; } = 15;
    public int catalogMaxBytes { get; set; } = 512 * 1024;
    public int mediaMaxBytes { get; set; } = CrossPromoManagerMini.DefaultMediaMaxBytes;
    /// <summary>Most frames kept of one animated picture, and most bytes its frames take decoded (width × height × frames × 4).</summary>
    public int mediaMaxFrames { get; set; } = CrossPromoManagerMini.DefaultMediaMaxFrames;
    public long mediaMaxDecodedBytes { get; set; } = CrossPromoManagerMini.DefaultMediaMaxDecodedBytes;
    /// <summary>Widest and tallest frame shown: more than the panel ever needs, and within what any graphics card takes.</summary>
    public int mediaMaxSide { get; set; } = CrossPromoManagerMini.DefaultMediaMaxSide;

    public static CrossPromoSettings Load(string assetsDirectory) =>
        ShippedJson.Load(assetsDirectory, ShippedFile, "Cross-promotion settings", CrossPromoJson.Default.CrossPromoSettings).Sanitised();

    /// <summary>Limits out of range fall back to the defaults, so a typo cannot switch the caps off.</summary>
    private CrossPromoSettings Sanitised()
    {
        var d = new CrossPromoSettings();
        catalogTsvURL ??= "";
        applicationIdentifier ??= d.applicationIdentifier;
        fallbackDisplayName ??= "";
        fallbackLink ??= "";
        if (!(timeoutSeconds > 0 && timeoutSeconds <= 300)) timeoutSeconds = d.timeoutSeconds;
        if (catalogMaxBytes <= 0) catalogMaxBytes = d.catalogMaxBytes;
        if (mediaMaxBytes <= 0) mediaMaxBytes = d.mediaMaxBytes;
        if (mediaMaxFrames <= 0) mediaMaxFrames = d.mediaMaxFrames;
        if (mediaMaxDecodedBytes <= 0) mediaMaxDecodedBytes = d.mediaMaxDecodedBytes;
        if (mediaMaxSide is <= 0 or > 8192) mediaMaxSide = d.mediaMaxSide;
        return this;
    }

    /// <summary>The catalogue address: the command line, else the environment, else the shipped setting; empty for none.</summary>
    public string ResolveCatalogUrl(string? commandLine)
    {
        foreach (var v in new[] { commandLine, Environment.GetEnvironmentVariable(UrlEnv), catalogTsvURL })
            if (!string.IsNullOrWhiteSpace(v)) return v.Trim();
        return "";
    }
}
