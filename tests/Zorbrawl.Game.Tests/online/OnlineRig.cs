using System.Diagnostics;
using System.Net;
using Zorbrawl.Game.Online;

namespace Zorbrawl.Game.Tests.Online;

/// <summary>
/// Network matches between OnlineMatch objects of one process, over loopback only, with the toy game.
/// Ticks run at the game's 60 a second so LiteNetLib's simulated latency means what it says; every
/// wait has a generous deadline and no test asserts on time.
/// </summary>
public static class OnlineRig
{
    public static readonly HashSet<string> Skins = ["blinky", "clyde", "inky"];
    public const int Points = 3;

    public static OnlineSettings Settings(int minMs = 0, int maxMs = 0, int loss = 0, int timeoutMs = 5000, string version = "1.0.0")
    {
        var s = OnlineSettings.Loopback();
        (s.SimulatedMinLatencyMs, s.SimulatedMaxLatencyMs, s.SimulatedLossPercent) = (minMs, maxMs, loss);
        s.TimeoutMs = timeoutMs;
        s.GameVersion = version;
        return s;
    }

    public static OnlineMatch Make(OnlineSettings s, int points = Points, HashSet<string>? skins = null, Func<byte, byte[], bool>? rules = null) =>
        new(s, id => (skins ?? Skins).Contains(id), rules ?? ((mode, _) => mode <= 1), (setup, _) => new ToyMatch(setup.Seed, points));

    public static IPEndPoint At(OnlineMatch host) => new(IPAddress.Loopback, host.Port);

    /// <summary>Pumps the matches at 60 ticks a second until <paramref name="done"/> or the deadline.</summary>
    public static bool Pump(Func<bool> done, TimeSpan deadline, params (OnlineMatch Match, int ScriptSeed)[] sides)
    {
        var clock = Stopwatch.StartNew();
        long tick = 0;
        while (!done())
        {
            if (clock.Elapsed > deadline) return false;
            foreach (var (m, seed) in sides)
                m.Update(m.Session is { } s ? ToyMatch.Script(seed, s.NextLocalFrame) : (byte)0);
            tick++;
            var ahead = TimeSpan.FromSeconds(tick / 60.0) - clock.Elapsed;
            if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
        }
        return true;
    }

    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(120);

    /// <summary>Host and guest in the lobby, both ready: the match has begun on both. The host plays
    /// script 1 and the guest script 2 from their first frame.</summary>
    public static (OnlineMatch Host, OnlineMatch Guest) Started(OnlineSettings hostSettings, OnlineSettings guestSettings, int points = Points, ulong seed = 42)
    {
        var host = Make(hostSettings, points);
        var guest = Make(guestSettings, points);
        Assert.True(host.Host(0, 0, [1, 2], seed, "blinky"));
        guest.Join(At(host), "clyde");
        Assert.True(Pump(() => host.Phase == OnlinePhase.Lobby && guest.Phase == OnlinePhase.Lobby, Deadline, (host, 0), (guest, 0)),
            $"no lobby: host {host.Phase} {host.Notice}, guest {guest.Phase} {guest.Notice}");
        host.SetReady(true);
        guest.SetReady(true);
        Assert.True(Pump(() => host.Phase == OnlinePhase.Playing && guest.Phase == OnlinePhase.Playing, Deadline, (host, 1), (guest, 2)));
        return (host, guest);
    }
}
