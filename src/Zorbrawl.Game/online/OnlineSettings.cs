using System.Net;
using System.Reflection;

namespace Zorbrawl.Game.Online;

/// <summary>How network matches connect and what they put up with; tests shorten the timeout and
/// keep every address on loopback.</summary>
public sealed class OnlineSettings
{
    public const int DefaultPort = 47117;

    public int Port = DefaultPort;
    /// <summary>Frames the local input waits before it plays (1 or 2).</summary>
    public int InputDelay = 2;
    /// <summary>A peer silent this long has left.</summary>
    public int TimeoutMs = 5000;
    /// <summary>Where Join looks for hosts. Only a player opening Join sends there.</summary>
    public IPAddress DiscoveryAddress = IPAddress.Broadcast;
    /// <summary>Where the host listens; any address in play, loopback in tests.</summary>
    public IPAddress BindAddress = IPAddress.Any;
    public bool IPv6 = true;
    /// <summary>Datagrams a second one sender may send before the rest are dropped.</summary>
    public int PacketsPerSecondPerSender = 600;
    // A simulated line for tests and the bench (LiteNetLib's own simulation is left out of its
    // release build): arrivals lost at random, and the game's messages held back a random delay.
    public int SimulatedMinLatencyMs;
    public int SimulatedMaxLatencyMs;
    public int SimulatedLossPercent;
    /// <summary>Game version the handshake compares (the release's version in play).</summary>
    public string GameVersion = ReleaseVersion;

    /// <summary>The release's version, without the build's suffix.</summary>
    public static string ReleaseVersion { get; } =
        typeof(OnlineSettings).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.1.0";

    public static OnlineSettings Loopback() => new()
    {
        BindAddress = IPAddress.Loopback,
        IPv6 = false,
        DiscoveryAddress = IPAddress.Parse("127.255.255.255"),
        Port = 0,
    };
}
