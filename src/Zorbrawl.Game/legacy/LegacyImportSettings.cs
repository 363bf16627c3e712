namespace Zorbrawl.Game.Legacy;

/// <summary>
/// Where the legacy edition kept its local store. On the phone the file sat in the app's own data
/// folder under the legacy application's identifier; here the game's data folder takes that role.
/// </summary>
public sealed record LegacyImportSettings(string LegacyAppId)
{
    public const string DefaultLegacyAppId = "com.zorbrawl.game";
    public const string LegacyAppIdVariable = "ZORBRAWL_LEGACY_APP_ID";

    public static LegacyImportSettings Default { get; } = new(DefaultLegacyAppId);

    public static LegacyImportSettings FromEnvironment()
    {
        var id = Environment.GetEnvironmentVariable(LegacyAppIdVariable);
        return string.IsNullOrWhiteSpace(id) ? Default : new LegacyImportSettings(id.Trim());
    }

    /// <summary>
    /// True when <paramref name="segment"/> names one folder or file and nothing else: an identifier
    /// from the environment must not be able to point the reader outside the data folder.
    /// </summary>
    public static bool IsSafePathSegment(string? segment)
    {
        if (string.IsNullOrEmpty(segment) || segment.Contains("..", StringComparison.Ordinal)) return false;
        if (segment.Contains('/') || segment.Contains('\\')) return false;
        return segment.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }
}
