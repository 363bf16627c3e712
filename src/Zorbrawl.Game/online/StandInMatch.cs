namespace Zorbrawl.Game.Online;

/// <summary>
/// The match a network game plays until the round's rules run as a value of their own: each side
/// holds its press to push its thumb's bar to the top, a random wind slows one or the other, the
/// first bar up scores, three points win. A plain value with its own random stream, so both
/// machines step it alike; what a scored point plays waits for its frame to be confirmed.
/// </summary>
public sealed class StandInMatch : IRollbackGame
{
    public const int Line = 200, PointsToWin = 3;

    public struct State
    {
        public int Frame, Left, Right, LeftPoints, RightPoints;
        public uint Rng;
        public byte LeftHeld, RightHeld;
        public bool Over;
    }

    private State state;
    private readonly State[] saved = new State[RollbackSession.StateWindow + 2];
    private readonly sbyte[] scorerOf = new sbyte[256];

    /// <summary>A confirmed point: true for the left side.</summary>
    public Action<bool>? PointScored;

    public StandInMatch(ulong seed) => state.Rng = (uint)(seed ^ (seed >> 32)) | 1;

    public State Current => state;
    public bool IsOver => state.Over;
    public bool LeftWon => state.LeftPoints > state.RightPoints;

    public void Save(int frame) => saved[frame % saved.Length] = state;
    public void Load(int frame) => state = saved[frame % saved.Length];

    public void Step(int frame, byte left, byte right)
    {
        scorerOf[frame % scorerOf.Length] = -1;
        state.Frame++;
        state.LeftHeld = (byte)(left & 1);
        state.RightHeld = (byte)(right & 1);
        if (state.Over) return;
        state.Rng ^= state.Rng << 13; state.Rng ^= state.Rng >> 17; state.Rng ^= state.Rng << 5;
        int wind = (int)(state.Rng % 3);
        if (state.LeftHeld != 0) state.Left += 3 - wind;
        if (state.RightHeld != 0) state.Right += 1 + wind;
        if (state.Left < Line && state.Right < Line) return;
        bool leftScores = state.Left > state.Right || (state.Left == state.Right && (state.Rng & 1) == 0);
        if (leftScores) state.LeftPoints++; else state.RightPoints++;
        state.Left = state.Right = 0;
        scorerOf[frame % scorerOf.Length] = (sbyte)(leftScores ? 1 : 0);
        state.Over = state.LeftPoints >= PointsToWin || state.RightPoints >= PointsToWin;
    }

    public ulong Checksum()
    {
        ulong h = 1469598103934665603;
        void Mix(long v) { h ^= (ulong)v; h *= 1099511628211; }
        Mix(state.Frame); Mix(state.Left); Mix(state.Right); Mix(state.LeftPoints); Mix(state.RightPoints);
        Mix(state.Rng); Mix(state.LeftHeld | state.RightHeld << 1); Mix(state.Over ? 1 : 0);
        return h;
    }

    public void Confirmed(int frame)
    {
        if (scorerOf[frame % scorerOf.Length] is var who and >= 0) PointScored?.Invoke(who == 1);
    }
}
