using System.Reflection;

namespace Zorbrawl.Game.Config;

/// <summary>How the game names itself to the web servers it asks (remote configuration, cross-promotion).</summary>
public static class UserAgent
{
    /// <summary>"Zorbrawl/" and the game's version, without the build's commit.</summary>
    public static string Value { get; } = "Zorbrawl/" +
        (typeof(UserAgent).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.1.0");
}
