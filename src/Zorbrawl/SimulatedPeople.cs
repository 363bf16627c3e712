using Zorbrawl.Engine;

namespace Zorbrawl;

using Zorbrawl.Game.Round.Rules;

/// <summary>
/// Who plays one side of a simulated match: the bot, a modelled person who watches the thumbs, or a
/// blind pattern that presses on a clock whatever happens on the screen.
/// </summary>
public enum Contender
{
    Bot, Attentive, Casual,
    /// <summary>A 10-frame press every 1, 2, 5 or 10 seconds.</summary>
    Every1s, Every2s, Every5s, Every10s,
    /// <summary>Holds 4 seconds, lets go for 1, again and again.</summary>
    Hold4s,
    /// <summary>Six taps a second (5 frames down, 5 up).</summary>
    Tap6,
    /// <summary>Never presses.</summary>
    Idle,
    /// <summary>Presses at the gong and never lets go.</summary>
    HoldForever,
}

/// <summary>One simulated side that is not the bot: it looks at the rules state and holds its key down or not.</summary>
public interface ISimulatedSide
{
    /// <summary>A new round: the finger is up and nothing is planned.</summary>
    void Reset();
    /// <summary>One combat frame: whether the key is held for it.</summary>
    bool Step(in RulesState s);
}

/// <summary>
/// A blind rhythm on one key: down for <see cref="Down"/> frames out of every <see cref="Period"/>,
/// starting at a random point of its cycle each round, and never looking at the thumbs.
/// </summary>
public sealed class PatternPlayer : ISimulatedSide
{
    public int Period { get; }
    public int Down { get; }
    private readonly RandomSource random;
    private int frame;

    public PatternPlayer(int period, int down, RandomSource random)
    {
        Period = period;
        Down = down;
        this.random = random;
    }

    /// <summary>The pattern of a contender, at 60 frames a second; null for the bot and the watching models.</summary>
    public static PatternPlayer? Of(Contender c, RandomSource random) => c switch
    {
        Contender.Every1s => new(60, 10, random),
        Contender.Every2s => new(120, 10, random),
        Contender.Every5s => new(300, 10, random),
        Contender.Every10s => new(600, 10, random),
        Contender.Hold4s => new(300, 240, random),
        Contender.Tap6 => new(10, 5, random),
        Contender.Idle => new(1, 0, random),
        Contender.HoldForever => new(1, 1, random),
        _ => null,
    };

    public void Reset()
    {
        // Where in its cycle the rhythm is when the gong sounds.
        frame = Period > 1 ? random.Range(0, Period) : 0;
    }

    public bool Step(in RulesState s) => frame++ % Period < Down;
}

/// <summary>How a modelled person plays: how fast they react and how often they slip.</summary>
public sealed record PersonStyle
{
    /// <summary>Seconds from seeing a chance (or a need) to the key moving.</summary>
    public float ReactionMin { get; init; }
    public float ReactionMax { get; init; }
    /// <summary>Chance, per pin, of letting go before the stamina runs out.</summary>
    public float EarlyLetGo { get; init; }
    /// <summary>Chance, per pounce, of pressing late by up to <see cref="LateBy"/> more.</summary>
    public float LatePress { get; init; }
    public float LateBy { get; init; }
    /// <summary>Seconds of a stand-off (both thumbs up) before trying an attack to break it.</summary>
    public float PatienceMin { get; init; }
    public float PatienceMax { get; init; }

    /// <summary>Watches closely: reacts within 150–250 ms and never slips.</summary>
    public static readonly PersonStyle Attentive = new()
    {
        ReactionMin = 0.15f, ReactionMax = 0.25f, PatienceMin = 1f, PatienceMax = 3f,
    };

    /// <summary>Plays along: reacts within 300–600 ms, sometimes lets go of a pin early or pounces late.</summary>
    public static readonly PersonStyle Casual = new()
    {
        ReactionMin = 0.30f, ReactionMax = 0.60f, EarlyLetGo = 0.2f, LatePress = 0.2f, LateBy = 0.3f,
        PatienceMin = 0.5f, PatienceMax = 2.5f,
    };

    public static PersonStyle? Of(Contender c) => c switch
    {
        Contender.Attentive => Attentive,
        Contender.Casual => Casual,
        _ => null,
    };
}

/// <summary>
/// A person at one side of the keyboard: pounces on a lying thumb, lets go when pinned so they rise
/// the moment the pin ends, holds a pin (until the stamina runs out, unless they slip), gets back up
/// after a miss, and tries an attack when a stand-off drags on. Every move waits a human reaction.
/// </summary>
public sealed class ModelledPerson : ISimulatedSide
{
    private readonly int side;
    private readonly PersonStyle style;
    private readonly RandomSource random;
    private bool held;
    private bool wantHeld;
    private float actAt = -1;
    private float standOffUntil = -1;
    private float letGoAt = -1;
    private bool wasPinning;

    public ModelledPerson(int side, PersonStyle style, RandomSource random)
    {
        this.side = side;
        this.style = style;
        this.random = random;
    }

    /// <summary>A new round: the finger is up and nothing is planned.</summary>
    public void Reset()
    {
        held = wantHeld = wasPinning = false;
        actAt = standOffUntil = letGoAt = -1;
    }

    public bool Step(in RulesState s)
    {
        var mine = side == 0 ? s.left.pose : s.right.pose;
        var other = side == 0 ? s.right.pose : s.left.pose;
        float now = s.FightSeconds;

        bool pinning = mine == Pose.Over;
        if (pinning && !wasPinning)
            letGoAt = Chance(style.EarlyLetGo) ? now + random.Range(0.3f, 2f) : -1;
        wasPinning = pinning;

        bool want;
        bool pounce = false;
        if (mine == Pose.Under) want = false;
        else if (pinning) want = letGoAt < 0 || now < letGoAt;
        else if (mine == Pose.Down) want = false;
        else if (other == Pose.Down) { want = true; pounce = true; }
        else want = false;

        if (mine == Pose.Up && other == Pose.Up && !held)
        {
            // A stand-off: after a while an attack is tried, on purpose, without a reaction delay.
            if (standOffUntil < 0) standOffUntil = now + random.Range(style.PatienceMin, style.PatienceMax);
            else if (now >= standOffUntil) { standOffUntil = -1; held = true; return held; }
        }
        else standOffUntil = -1;

        if (want == held) { actAt = -1; return held; }
        if (actAt < 0 || want != wantHeld)
        {
            wantHeld = want;
            float delay = random.Range(style.ReactionMin, style.ReactionMax);
            if (pounce && Chance(style.LatePress)) delay += random.Range(0f, style.LateBy);
            actAt = now + delay;
            return held;
        }
        if (now < actAt) return held;
        actAt = -1;
        held = want;
        return held;
    }

    private bool Chance(float p) => p > 0 && random.NextDouble() < p;
}

/// <summary>
/// The simulated sides of a match, frame by frame: nothing is pressed before the gong, each side is
/// reset at it, and the fight's input comes from the sides looking at the state. The same for a match
/// on the rules alone and one through the scene.
/// </summary>
public sealed class SimulatedInput
{
    private readonly ISimulatedSide? left, right;
    private bool fighting;

    public SimulatedInput(ISimulatedSide? left, ISimulatedSide? right)
    {
        this.left = left;
        this.right = right;
    }

    /// <summary>The input of the frame about to be stepped from <paramref name="s"/>.</summary>
    public RulesInput Next(in RulesState s)
    {
        if (s.phase != RulesPhase.Combat) { fighting = false; return default; }
        if (!fighting)
        {
            fighting = true;
            left?.Reset();
            right?.Reset();
        }
        bool l = left?.Step(s) ?? false;
        bool r = right?.Step(s) ?? false;
        return RulesInput.Of(l, r);
    }
}
