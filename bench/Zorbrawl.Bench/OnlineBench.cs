using System.Diagnostics;
using System.Net;
using Zorbrawl.Game.Online;
using Zorbrawl.Game.Tests.Online;

namespace Zorbrawl.Bench;

/// <summary>
/// Network play with the toy game of the tests: two machines in one process over loopback UDP at
/// 100 ms simulated latency each way (rollbacks a second, bytes a second each way, worst tick), and
/// the cost of a tick that rolls back the whole window of 8 frames, with the toy's step and with a
/// step made as dear as a heavy rules step.
/// </summary>
public static class OnlineBench
{
    public static int Run(string[] args)
    {
        int seconds = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 20;
        foreach (var (min, max, loss) in new[] { (100, 100, 0), (100, 100, 5), (60, 120, 30), (300, 300, 0) })
            Console.WriteLine(Loopback(seconds, min, max, loss));
        foreach (int work in new[] { 0, 2000, 20000 })
            Console.WriteLine(WorstRollback(work));
        return 0;
    }

    private static string Loopback(int seconds, int minMs, int maxMs, int loss)
    {
        OnlineSettings Settings()
        {
            var o = OnlineSettings.Loopback();
            (o.SimulatedMinLatencyMs, o.SimulatedMaxLatencyMs, o.SimulatedLossPercent) = (minMs, maxMs, loss);
            o.GameVersion = "bench";
            return o;
        }
        using var host = new OnlineMatch(Settings(), _ => true, (_, _) => true, (setup, _) => new ToyMatch(setup.Seed, 1000));
        using var guest = new OnlineMatch(Settings(), _ => true, (_, _) => true, (setup, _) => new ToyMatch(setup.Seed, 1000));
        host.Host(0, 0, [], 7, "a");
        guest.Join(new IPEndPoint(IPAddress.Loopback, host.Port), "b");
        var clock = Stopwatch.StartNew();
        long tick = 0;
        double worstTick = 0;
        long sent0 = 0, received0 = 0;
        int frame0 = 0;
        bool measuring = false;
        var measured = new Stopwatch();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds + 30))
        {
            foreach (var (m, seed) in new[] { (host, 1), (guest, 2) })
            {
                long t0 = Stopwatch.GetTimestamp();
                m.Update(m.Session is { } ses ? ToyMatch.Script(seed, ses.NextLocalFrame) : (byte)0);
                if (measuring && m == host) worstTick = Math.Max(worstTick, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            if (host.Phase == OnlinePhase.Lobby && guest.Phase == OnlinePhase.Lobby && !host.LocalReady) { host.SetReady(true); guest.SetReady(true); }
            // Measure from a second into the match, once both sides are in step.
            if (!measuring && host.Session is { Frame: > 60 } && guest.Session != null)
            {
                measuring = true;
                measured.Start();
                sent0 = host.BytesSent;
                received0 = host.BytesReceived;
                host.Session.ResetFigures();
                frame0 = host.Session.Frame;
            }
            if (measuring && measured.Elapsed.TotalSeconds >= seconds) break;
            tick++;
            var ahead = TimeSpan.FromSeconds(tick / 60.0) - clock.Elapsed;
            if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
        }
        var hs = host.Session!;
        double secs = measured.Elapsed.TotalSeconds;
        string line = minMs == maxMs ? $"{minMs} ms" : $"{minMs}-{maxMs} ms";
        return $"online loopback, {line} each way, {loss} % lost, {secs:0} s: {(hs.Frame - frame0) / secs:0} frames/s played, host {hs.Rollbacks / secs:0.0} rollbacks/s " +
               $"({hs.RolledBackFrames / secs:0.0} frames stepped again a second, deepest {hs.MaxRollbackFrames}), " +
               $"waited {hs.StallTicks} ticks, slowed {hs.SkippedTicks}; " +
               $"sent {(host.BytesSent - sent0) / secs:0} B/s, received {(host.BytesReceived - received0) / secs:0} B/s; worst tick {worstTick:0.00} ms (60 fps leaves 16.7)";
    }

    // One-way 20 ticks with a delay of 1: the other side's inputs always arrive once the window is full,
    // so ticks roll back the whole window.
    private static string WorstRollback(int work)
    {
        var lg = new ToyMatch(3, 1000) { Work = work };
        var rg = new ToyMatch(3, 1000) { Work = work };
        var (l, r, toRight, toLeft) = MemoryLink.Pair(lg, rg, 1, 20, 20, 0, 1, 1);
        double worst = 0, sum = 0;
        int eight = 0;
        var steps = Stopwatch.StartNew();
        int steps0 = lg.Steps;
        for (int t = 0; t < 3000; t++)
        {
            toRight.Deliver();
            toLeft.Deliver();
            int before = l.Rollbacks;
            long t0 = Stopwatch.GetTimestamp();
            l.Tick(ToyMatch.Script(1, l.NextLocalFrame));
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            r.Tick(ToyMatch.Script(2, r.NextLocalFrame));
            if (t > 600 && l.Rollbacks > before && l.LastRollbackFrames == RollbackSession.InputWindow)
            {
                eight++;
                sum += ms;
                worst = Math.Max(worst, ms);
            }
        }
        double stepUs = 0;
        {
            var g = new ToyMatch(5, 1000) { Work = work };
            long t0 = Stopwatch.GetTimestamp();
            for (int f = 0; f < 2000; f++) g.Step(f, 1, 0);
            stepUs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000 / 2000;
        }
        return $"rollback of 8 frames, step {stepUs:0.0} us: {eight} such ticks, mean {(eight > 0 ? sum / eight : 0):0.000} ms, worst {worst:0.000} ms (60 fps leaves 16.7)";
    }
}
