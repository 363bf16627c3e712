namespace Zorbrawl.Game.Core;

/// <summary>How the player started the game (command line, environment).</summary>
public sealed class LaunchOptions
{
    /// <summary>The options of the running game, set when it boots.</summary>
    public static LaunchOptions Current { get; internal set; } = new();

    public string? Scene { get; init; }
    public string? RemoteConfigUrl { get; init; }
    /// <summary>The cross-promotion catalogue's address (--crosspromo-url), before the environment and the shipped setting.</summary>
    public string? CrossPromoUrl { get; init; }
    public string? Language { get; init; }
    /// <summary>Free-form extras a scene may read ("left=bot", "mode=OneHit").</summary>
    public IReadOnlyDictionary<string, string> Extras { get; init; } = new Dictionary<string, string>();
    /// <summary>--host [PORT]: the Online screen hosts at once (0 for the default port).</summary>
    public int? OnlineHostPort { get; init; }
    /// <summary>--join ADDRESS:PORT: the Online screen joins that host at once.</summary>
    public string? OnlineJoin { get; init; }
}
