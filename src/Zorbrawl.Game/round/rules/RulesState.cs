using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zorbrawl.Game.Round.Rules;

using Zorbrawl.Game.Hud;

/// <summary>Where a round stands: the announcement, the fight, or after the K.O.</summary>
public enum RulesPhase : byte { Ready, Combat, Result }

/// <summary>A thumb's pose as the rules see it; the view shows each under its animator state's name.</summary>
public enum Pose : byte { Up, Down, Over, Under, Win, Lose }

/// <summary>
/// The rules' own random stream (splitmix64): kept inside the state, so saving the state saves the
/// stream, and nothing shown or heard ever draws from it.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct RulesRandom
{
    public ulong state;

    public RulesRandom(ulong seed) => state = seed;

    public ulong NextU64()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A uniform draw in [0, 1).</summary>
    public double NextDouble() => (NextU64() >> 11) * (1.0 / (1UL << 53));

    /// <summary>A seed for another stream, mixed from a base seed and a stream number.</summary>
    public static ulong Derive(ulong seed, ulong stream)
    {
        var r = new RulesRandom(seed ^ (stream * 0xD1B54A32D192ED03UL));
        r.NextU64();
        return r.NextU64();
    }
}

/// <summary>One side's thumb and bars.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct ThumbRules
{
    public Pose pose;
    /// <summary>The player let go while the thumb could not get up; it rises as soon as it can.</summary>
    public bool try_to_up;
    public float energy;
    public float stamina;
    /// <summary>This side's hit counter: −1 until anybody pinned this round, then this side's run.</summary>
    public HitCombo hits;
    /// <summary>Fight seconds when this side last pressed or let go (0, the gong, when it never did).</summary>
    public float last_act;
}

/// <summary>The bot's chances and clock (the same names as <see cref="AI"/>'s fields).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct BotParams
{
    public float ai_reflex, ai_reflex_late, ai_quick, ai_error, ai_amague, ai_recover, ai_escape, ai_still_feint, ai_reserve, ai_watch, ai_tap_feint, ai_tap_memory;
    /// <summary>Seconds between two decisions.</summary>
    public float clock;
}

/// <summary>One bot's clock, what it has seen of the other thumb, and its own decision stream.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct BotState
{
    public bool active;
    public float up_time;
    /// <summary>The other thumb's pose when last watched; <see cref="NotSeen"/> before the first look.</summary>
    public byte seen_state;
    public bool seen_let_go;
    public float seen_since;
    /// <summary>How long the other thumb stood before it last went down.</summary>
    public float seen_stood;
    /// <summary>When the other thumb last got up from lying only a moment after standing a while, as a tap does (0 before it ever did).</summary>
    public float seen_tap_at;
    /// <summary>Seconds the other thumb has lain, not pinned, since it last lay down by itself; −1 when a pin, not the thumb, ended its stand.</summary>
    public float seen_down;
    /// <summary>Seconds it lay, not pinned, before it last got up after lying down by itself (0 when a pin took it down).</summary>
    public float seen_lay;
    public RulesRandom stream;
    public BotParams tuning;

    public const byte NotSeen = 0xFF;
}

/// <summary>The configuration values that affect play, fixed for the round when it is created.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct RulesConfig
{
    public float energyPerSecond, staminaLossSlow, staminaLossAttacking, staminaGain;
    public float maxEnergy, maxStamina;
    public float suddenDeathAfter, suddenDeathStill, suddenDeathStillLoss, suddenDeathPinFactor, suddenDeathLyingLoss, suddenDeathBleed;
    /// <summary>One pin decides: both energies drop to a sliver with the round's caption.</summary>
    public bool oneHit;
    /// <summary>Rounds of the match already played (which caption and voice open this one).</summary>
    public byte roundIndex;
}

/// <summary>
/// Everything that decides a round's outcome, as one plain value: saved and restored by assignment,
/// compared by <see cref="Checksum"/>. No references and a fixed size, so a rollback can keep a ring
/// of them and a replay can check one at every frame.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct RulesState
{
    public RulesPhase phase;
    /// <summary>Frames stepped since the round was created.</summary>
    public int frame;
    /// <summary>Frames stepped in the current phase.</summary>
    public int phaseFrame;
    /// <summary>The input of the last frame stepped, so the next frame's presses and releases are its changes.</summary>
    public byte held;
    public ThumbRules left, right;
    public BotState botLeft, botRight;
    /// <summary>The rules' own draws (the tie's coin).</summary>
    public RulesRandom random;
    public bool suddenDeath;
    /// <summary>−1 while the round runs; then 0 (left) or 1 (right).</summary>
    public sbyte winner;
    /// <summary>The winner was never pinned (never in one-hit rounds).</summary>
    public bool perfect;
    /// <summary>Frames from the gong to the K.O.</summary>
    public int combatFrames;
    public RulesConfig config;

    public readonly bool Over => phase == RulesPhase.Result;

    /// <summary>Seconds since the gong (0 before it).</summary>
    public readonly float FightSeconds => phase == RulesPhase.Combat ? phaseFrame * RoundRules.FrameSeconds : combatFrames * RoundRules.FrameSeconds;

    /// <summary>
    /// A 64-bit hash of the state's bytes: the same state gives the same figure on every run and machine
    /// (the layout is packed, so no padding byte enters it; every machine the game ships for is little-endian).
    /// </summary>
    public readonly ulong Checksum()
    {
        var bytes = MemoryMarshal.AsBytes(new ReadOnlySpan<RulesState>(in this));
        ulong h = 0x243F6A8885A308D3UL ^ (ulong)bytes.Length;
        int i = 0;
        for (; i + 8 <= bytes.Length; i += 8) h = Mix(h, MemoryMarshal.Read<ulong>(bytes.Slice(i)));
        ulong tail = 0;
        for (int k = 0; i < bytes.Length; i++, k += 8) tail |= (ulong)bytes[i] << k;
        h = Mix(h, tail);
        h ^= h >> 33; h *= 0xFF51AFD7ED558CCDUL; h ^= h >> 33; h *= 0xC4CEB9FE1A85EC53UL; h ^= h >> 33;
        return h;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Mix(ulong h, ulong v)
    {
        v *= 0x87C37B91114253D5UL;
        v = (v << 31) | (v >> 33);
        v *= 0x4CF5AD432745937FUL;
        h ^= v;
        h = (h << 27) | (h >> 37);
        return h * 5 + 0x52DCE729;
    }
}
