using System.Runtime.CompilerServices;

namespace Zorbrawl.Game.Round.Rules;

/// <summary>What happened in a frame of rules, for the view, sounds, vibration and statistics.</summary>
public enum RulesEventKind : byte
{
    /// <summary>A side pressed (a finger down, or the bot attacked).</summary>
    Press,
    /// <summary>A side let go.</summary>
    Release,
    /// <summary>A thumb's pose was set (<see cref="RulesEvent.Pose"/>), in the order the rules set them.</summary>
    Pose,
    /// <summary>A standing thumb lunged at a standing one and came down on nothing; the other dodges.</summary>
    Miss,
    /// <summary>A standing thumb came down on a lying one: a pin (a hit on both counters).</summary>
    Pin,
    /// <summary>A thumb lying after a miss got back up; the other plays its standing animation.</summary>
    Rise,
    /// <summary>The pinner let go: the pinned thumb is free but still lies down.</summary>
    Escape,
    /// <summary>The pinner ran out of stamina: thrown off, the pinned thumb stands rested.</summary>
    ThrownOff,
    /// <summary>The round has gone on too long: sudden death begins.</summary>
    SuddenDeath,
    /// <summary>The round's caption (<see cref="RulesEvent.Value"/> is the rounds played before it).</summary>
    Caption,
    /// <summary>The fight is called.</summary>
    Fight,
    /// <summary>The gong: the fight begins.</summary>
    Gong,
    /// <summary>Both thumbs bled out together; <see cref="RulesEvent.Side"/> is the one left standing.</summary>
    TieBreak,
    /// <summary>The round is over; <see cref="RulesEvent.Side"/> won, <see cref="RulesEvent.Value"/> is 1 for a perfect round.</summary>
    KO,
}

/// <summary>One happening: its kind, its side (0 left, 1 right) and a small value.</summary>
public readonly record struct RulesEvent(RulesEventKind Kind, byte Side, byte Value = 0)
{
    public Pose Pose => (Pose)Value;
}

/// <summary>
/// The events of one frame, in order: a fixed-capacity list kept inline (no allocation). Cleared by
/// the step at its start; what overflows the capacity is counted and dropped.
/// </summary>
public struct RulesEvents
{
    public const int Capacity = 32;

    [InlineArray(Capacity)]
    private struct Buffer { private RulesEvent first; }

    private Buffer items;
    public int Count { get; private set; }
    /// <summary>Events lost because the frame had more than <see cref="Capacity"/>.</summary>
    public int Dropped { get; private set; }

    public readonly RulesEvent this[int i] => (uint)i < (uint)Count ? items[i] : throw new ArgumentOutOfRangeException(nameof(i));

    public void Add(RulesEvent e)
    {
        if (Count < Capacity) items[Count++] = e;
        else Dropped++;
    }

    public void Add(RulesEventKind kind, int side, int value = 0) => Add(new RulesEvent(kind, (byte)side, (byte)value));

    public void Clear() { Count = 0; Dropped = 0; }

    public readonly bool Contains(RulesEventKind kind)
    {
        for (int i = 0; i < Count; i++) if (items[i].Kind == kind) return true;
        return false;
    }
}
