using Zorbrawl.Game.Online;

namespace Zorbrawl.Game.Tests.Online;

/// <summary>
/// Two rollback sessions joined in memory, ticked in lockstep: each message arrives a seeded random
/// number of ticks later, unreliable ones may be lost or overtaken, reliable ones arrive in order.
/// Fast and repeatable, for the session's own rules; the LiteNetLib tests cover the real transport.
/// </summary>
public sealed class MemoryLink : IRollbackLink
{
    private readonly List<(int At, byte[] Message)> inFlight = new();
    private readonly Random random;
    private readonly int minTicks, maxTicks, lossPercent;
    private int now, lastReliableAt;
    public MemoryLink? Other;
    public RollbackSession? Receiver;
    public int Sent, Lost;

    public MemoryLink(int seed, int minTicks, int maxTicks, int lossPercent)
    {
        random = new Random(seed);
        (this.minTicks, this.maxTicks, this.lossPercent) = (minTicks, maxTicks, lossPercent);
    }

    public int RoundTripMs => (minTicks + maxTicks) * 1000 / 60;

    public void SendUnreliable(ReadOnlySpan<byte> message)
    {
        Sent++;
        if (random.Next(100) < lossPercent) { Lost++; return; }
        Other!.inFlight.Add((now + random.Next(minTicks, maxTicks + 1), message.ToArray()));
    }

    public void SendReliable(ReadOnlySpan<byte> message)
    {
        Sent++;
        lastReliableAt = Math.Max(lastReliableAt, now + random.Next(minTicks, maxTicks + 1));
        Other!.inFlight.Add((lastReliableAt, message.ToArray()));
    }

    /// <summary>Delivers what is due at this tick to the receiving session.</summary>
    public void Deliver()
    {
        now++;
        for (int i = 0; i < inFlight.Count; i++)
            if (inFlight[i].At <= now) { Receiver!.Receive(inFlight[i].Message); inFlight.RemoveAt(i--); }
    }

    public static (RollbackSession Left, RollbackSession Right, MemoryLink ToRight, MemoryLink ToLeft) Pair(
        IRollbackGame left, IRollbackGame right, int seed, int minTicks, int maxTicks, int lossPercent, int leftDelay = 2, int rightDelay = 2)
    {
        var a = new MemoryLink(seed, minTicks, maxTicks, lossPercent);
        var b = new MemoryLink(seed + 1, minTicks, maxTicks, lossPercent);
        a.Other = b; b.Other = a;
        var l = new RollbackSession(left, a, localIsLeft: true, leftDelay);
        var r = new RollbackSession(right, b, localIsLeft: false, rightDelay);
        // a carries left's messages to the right side, so the right session reads what b holds.
        b.Receiver = r; a.Receiver = l;
        return (l, r, a, b);
    }
}
