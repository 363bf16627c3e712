namespace Zorbrawl.Game.Online;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round.Rules;

/// <summary>
/// A whole network match on the round's rules: rounds of <see cref="RoundRules"/> one after another,
/// each with its own seed from the match's, until a side has won two; a round's result plays for
/// <see cref="ResultFrames"/> before the next begins. Both machines build it from the host's rules
/// (<see cref="WriteRules"/>, checked by <see cref="TryReadRules"/>) and seed, so it steps alike on
/// both. A frame's rules events are kept until the frame is confirmed, then handed to
/// <see cref="Heard"/> once.
/// </summary>
public sealed class RulesMatch : IRollbackGame
{
    public const int ResultFrames = 180, WinsNeeded = 2;

    public struct State
    {
        public RulesState round;
        public int roundIndex, resultFrames;
        public byte leftWins, rightWins;
        public bool over;
    }

    private readonly ulong seed;
    private readonly RulesConfig config;
    private State state;
    private readonly State[] saved = new State[RollbackSession.StateWindow + 2];
    private readonly RulesEvents[] eventsOf = new RulesEvents[64];
    private readonly int[] roundOf = new int[64];
    private readonly FrameNote[] notes = new FrameNote[64];

    /// <summary>What a frame did to the match's rounds, as a replay writes it down.</summary>
    public readonly record struct FrameNote(int Round, int RoundFrame, bool Fought, byte Left, byte Right, bool Ended, bool RightWon, bool Perfect, ulong RoundSum);

    /// <summary>Each event of a confirmed frame, with the round it happened in.</summary>
    public Action<int, RulesEvent>? Heard;
    /// <summary>Each confirmed frame's note, once, in order (the replay of this machine).</summary>
    public Action<FrameNote>? Kept;
    /// <summary>This machine's replay of the match, when one is written.</summary>
    public NetworkReplay? Replay { get; set; }

    public RulesMatch(ulong seed, RulesConfig config)
    {
        this.seed = seed;
        this.config = config;
        state.round = NewRound(0);
    }

    public State Current => state;
    public bool IsOver => state.over;
    public bool LeftWon => state.leftWins > state.rightWins;
    public ref readonly RulesConfig Config => ref config;

    private RulesState NewRound(int index)
    {
        var c = config;
        c.roundIndex = (byte)Math.Clamp(index, 0, 255);
        return RoundRules.Create(new RulesSetup { seed = RulesSetup.RoundSeed(seed, index), config = c });
    }

    public void Save(int frame) => saved[frame % saved.Length] = state;
    public void Load(int frame) => state = saved[frame % saved.Length];

    public void Step(int frame, byte left, byte right)
    {
        ref var ev = ref eventsOf[frame % eventsOf.Length];
        roundOf[frame % roundOf.Length] = state.roundIndex;
        ref var note = ref notes[frame % notes.Length];
        note = default;
        ev.Clear();
        if (state.over) return;
        if (!state.round.Over)
        {
            int roundFrame = state.round.frame;
            RoundRules.Step(ref state.round, RulesInput.Of((left & 1) != 0, (right & 1) != 0), ref ev);
            bool ended = state.round.Over;
            note = new FrameNote(state.roundIndex, roundFrame, true, left, right, ended, ended && state.round.winner == 1, ended && state.round.perfect,
                ended ? state.round.Checksum() : 0);
            if (ended)
            {
                if (state.round.winner == 0) state.leftWins++; else state.rightWins++;
                state.resultFrames = 0;
                state.over = state.leftWins >= WinsNeeded || state.rightWins >= WinsNeeded;
            }
            return;
        }
        if (++state.resultFrames < ResultFrames) return;
        state.roundIndex++;
        state.round = NewRound(state.roundIndex);
    }

    public ulong Checksum()
    {
        ulong h = state.round.Checksum();
        void Mix(ulong v) { h ^= v + 0x9E3779B97F4A7C15UL + (h << 6) + (h >> 2); }
        Mix((ulong)state.roundIndex); Mix((ulong)state.resultFrames); Mix(state.leftWins); Mix(state.rightWins); Mix(state.over ? 1UL : 0UL);
        return h;
    }

    public void Confirmed(int frame)
    {
        Kept?.Invoke(notes[frame % notes.Length]);
        if (Heard == null) return;
        ref readonly var ev = ref eventsOf[frame % eventsOf.Length];
        for (int i = 0; i < ev.Count; i++) Heard(roundOf[frame % roundOf.Length], ev[i]);
    }

    // ---- the host's rules on the wire ----

    private const int RulesFloats = 12;
    /// <summary>Largest rate or bar a peer's rules may carry; the game's own are in the tens and hundreds.</summary>
    private const float MaxValue = 100000f;

    public static byte[] WriteRules(in RulesConfig c)
    {
        var w = new WireWriter();
        foreach (var f in Floats(c)) w.I32(BitConverter.SingleToInt32Bits(f));
        w.Bool(c.oneHit);
        return w.ToArray();
    }

    /// <summary>The rules a host sent, or false when they are not rules this game can play.</summary>
    public static bool TryReadRules(byte mode, ReadOnlySpan<byte> bytes, out RulesConfig config)
    {
        config = default;
        if (mode > (byte)ZorGameMode.OneHit) return false;
        var r = new WireReader(bytes);
        Span<float> f = stackalloc float[RulesFloats];
        for (int i = 0; i < RulesFloats; i++) f[i] = BitConverter.Int32BitsToSingle(r.I32());
        bool oneHit = r.Bool();
        if (!r.Ok || !r.AtEnd || oneHit != (mode == (byte)ZorGameMode.OneHit)) return false;
        foreach (var v in f) if (!float.IsFinite(v) || v < 0 || v > MaxValue) return false;
        config = new RulesConfig
        {
            energyPerSecond = f[0], staminaLossSlow = f[1], staminaLossAttacking = f[2], staminaGain = f[3],
            maxEnergy = f[4], maxStamina = f[5], suddenDeathAfter = f[6], suddenDeathStill = f[7],
            suddenDeathStillLoss = f[8], suddenDeathPinFactor = f[9], suddenDeathLyingLoss = f[10], suddenDeathBleed = f[11],
            oneHit = oneHit,
        };
        return true;
    }

    private static float[] Floats(in RulesConfig c) =>
    [
        c.energyPerSecond, c.staminaLossSlow, c.staminaLossAttacking, c.staminaGain, c.maxEnergy, c.maxStamina,
        c.suddenDeathAfter, c.suddenDeathStill, c.suddenDeathStillLoss, c.suddenDeathPinFactor, c.suddenDeathLyingLoss, c.suddenDeathBleed,
    ];

    /// <summary>This machine's rules for a mode, as the round screen would play them.</summary>
    public static RulesConfig Local(ZorGameMode mode) => RulesSetup.ForRound(0, mode, false, false, 0).config;
}
