using Zorbrawl.Game.Online;

namespace Zorbrawl.Game.Tests.Online;

/// <summary>
/// A small deterministic two-player game for the rollback session: two runners that a held input
/// pushes on and a random wind slows, a point to whoever passes the line first, three points win.
/// Its state is a plain value with a random stream of its own, like the round's rules; events (a
/// point) are kept per frame and only written to <see cref="Heard"/> when the frame is confirmed.
/// </summary>
public sealed class ToyMatch : IRollbackGame
{
    public struct State
    {
        public int Frame, Left, Right, LeftPoints, RightPoints;
        public uint Rng;
        public bool Over;
    }

    private State state;
    private readonly State[] saved = new State[RollbackSession.StateWindow + 2];
    private readonly string?[] eventOf = new string?[256];
    private readonly ulong[] sumOf = new ulong[256];
    public readonly List<string> Heard = new();
    /// <summary>The checksum after each confirmed frame, in frame order (the list's index is the frame).</summary>
    public readonly List<ulong> ConfirmedSums = new();
    public int Steps;
    /// <summary>Step cost in iterations of busy work, for the bench's worst rollback frame.</summary>
    public int Work;
    /// <summary>Makes this side's rules differ at a frame, as a bug would (desync test).</summary>
    public int DivergeAt = -1;

    public ToyMatch(ulong seed, int pointsToWin = 3) { state.Rng = (uint)(seed * 2654435761u) | 1; PointsToWin = pointsToWin; }

    public int PointsToWin { get; }
    public State Current => state;

    public void Save(int frame) => saved[frame % saved.Length] = state;
    public void Load(int frame) => state = saved[frame % saved.Length];

    public void Step(int frame, byte left, byte right)
    {
        Steps++;
        for (int i = 0; i < Work; i++) state.Rng = Next(state.Rng);
        eventOf[frame % eventOf.Length] = null;
        if (state.Over) { state.Frame++; sumOf[frame % sumOf.Length] = Checksum(); return; }
        state.Rng = Next(state.Rng);
        int wind = (int)(state.Rng % 3);
        if ((left & 1) != 0) state.Left += 3 - wind;
        if ((right & 1) != 0) state.Right += 1 + wind;
        if (frame == DivergeAt) state.Left += 1;
        if (state.Left >= 200 || state.Right >= 200)
        {
            bool leftScores = state.Left > state.Right || (state.Left == state.Right && (state.Rng & 1) == 0);
            if (leftScores) state.LeftPoints++; else state.RightPoints++;
            state.Left = state.Right = 0;
            eventOf[frame % eventOf.Length] = $"{frame}:{(leftScores ? "L" : "R")}{state.LeftPoints}-{state.RightPoints}";
            state.Over = state.LeftPoints >= PointsToWin || state.RightPoints >= PointsToWin;
        }
        state.Frame++;
        sumOf[frame % sumOf.Length] = Checksum();
    }

    public ulong Checksum()
    {
        ulong h = 1469598103934665603;
        void Mix(long v) { h ^= (ulong)v; h *= 1099511628211; }
        Mix(state.Frame); Mix(state.Left); Mix(state.Right); Mix(state.LeftPoints); Mix(state.RightPoints);
        Mix(state.Rng); Mix(state.Over ? 1 : 0);
        return h;
    }

    public bool IsOver => state.Over;

    public void Confirmed(int frame)
    {
        if (ConfirmedSums.Count != frame) throw new InvalidOperationException($"frame {frame} confirmed out of order");
        ConfirmedSums.Add(sumOf[frame % sumOf.Length]);
        if (eventOf[frame % eventOf.Length] is { } e) Heard.Add(e);
    }

    private static uint Next(uint x) { x ^= x << 13; x ^= x >> 17; x ^= x << 5; return x; }

    /// <summary>A side's scripted presses: held or not in runs of 3 to 24 frames, from a seed.</summary>
    public static byte Script(int seed, int frame)
    {
        uint run = (uint)(frame / 12);
        uint h = (uint)seed * 0x9E3779B9u ^ run * 0x85EBCA6Bu;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12;
        int phase = (int)(h % 12);
        return (byte)((frame % 12 >= phase) ? 1 : 0);
    }

    /// <summary>The same inputs played on one machine: the checksum after each frame, to the end.</summary>
    public static (List<ulong> Sums, List<string> Heard, State End) Local(ulong seed, int leftSeed, int rightSeed, int leftDelay, int rightDelay, int pointsToWin = 3)
    {
        var g = new ToyMatch(seed, pointsToWin);
        var sums = new List<ulong>();
        for (int f = 0; !g.IsOver; f++)
        {
            // Both sides' first frames are empty for the input delay, as in a network match.
            byte l = f < leftDelay ? (byte)0 : Script(leftSeed, f);
            byte r = f < rightDelay ? (byte)0 : Script(rightSeed, f);
            g.Step(f, l, r);
            g.Confirmed(f);
            sums.Add(g.Checksum());
        }
        return (sums, g.Heard, g.Current);
    }
}
