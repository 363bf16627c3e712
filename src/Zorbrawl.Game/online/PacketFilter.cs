using System.Diagnostics;
using System.Net;
using LiteNetLib.Layers;

namespace Zorbrawl.Game.Online;

/// <summary>
/// Tags every datagram the game sends and drops, before LiteNetLib parses it, every one that does
/// not carry the tag (another program's traffic, garbage) and every one past a sender's share of
/// packets a second (a flood). Runs on LiteNetLib's socket threads, so its counters are atomic and
/// its table of senders is locked.
/// </summary>
public sealed class PacketFilter : PacketLayerBase
{
    private const byte Tag0 = 0x5A, Tag1 = 0xB7;
    private const int MaxSenders = 256;

    private readonly int perSecond;
    private readonly Dictionary<IPEndPoint, Bucket> senders = new();
    private long dropped, flooded;

    private sealed class Bucket { public double Tokens; public long Stamp; }

    private readonly int lossPercent;
    private readonly Random lossRandom = new(7);
    private long simulatedLost;

    public PacketFilter(int packetsPerSecondPerSender, int simulatedLossPercent = 0) : base(2)
    {
        perSecond = Math.Max(1, packetsPerSecondPerSender);
        lossPercent = simulatedLossPercent;
    }

    /// <summary>Datagrams thrown away by the simulated loss.</summary>
    public long SimulatedLost => Interlocked.Read(ref simulatedLost);

    /// <summary>Datagrams dropped as not ours.</summary>
    public long Dropped => Interlocked.Read(ref dropped);
    /// <summary>Datagrams dropped as over a sender's rate.</summary>
    public long Flooded => Interlocked.Read(ref flooded);

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (length < 3 || data[length - 2] != Tag0 || data[length - 1] != Tag1)
        {
            Interlocked.Increment(ref dropped);
            length = 0;
            return;
        }
        if (!Admit(endPoint))
        {
            Interlocked.Increment(ref flooded);
            length = 0;
            return;
        }
        if (lossPercent > 0 && Lose())
        {
            Interlocked.Increment(ref simulatedLost);
            length = 0;
            return;
        }
        length -= 2;
    }

    private bool Lose()
    {
        lock (lossRandom) return lossRandom.Next(100) < lossPercent;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        data[offset + length] = Tag0;
        data[offset + length + 1] = Tag1;
        length += 2;
    }

    // A token bucket per sender: a second's worth of packets at once, refilled at the rate.
    private bool Admit(IPEndPoint from)
    {
        long now = Stopwatch.GetTimestamp();
        lock (senders)
        {
            if (!senders.TryGetValue(from, out var b))
            {
                if (senders.Count >= MaxSenders) senders.Clear();
                b = new Bucket { Tokens = perSecond, Stamp = now };
                senders[new IPEndPoint(from.Address, from.Port)] = b;
            }
            b.Tokens = Math.Min(perSecond, b.Tokens + (now - b.Stamp) * (double)perSecond / Stopwatch.Frequency);
            b.Stamp = now;
            if (b.Tokens < 1) return false;
            b.Tokens -= 1;
            return true;
        }
    }
}
