using Zorbrawl.Engine;

namespace Zorbrawl;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Thumb;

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
    /// <summary>Taps as fast as a keyboard is read: one frame down, one up (30 a second).</summary>
    Tap30,
    /// <summary>Fifteen and ten taps a second (2 and 3 frames down, as many up): a fast mash.</summary>
    Tap15, Tap10,
    /// <summary>Three taps a second (10 frames down, 10 up).</summary>
    Tap3,
    /// <summary>A 10-frame press every 3 seconds.</summary>
    Every3s,
    /// <summary>Holds 1 second, lets go for 1, again.</summary>
    Hold1s,
    /// <summary>The rhythm given with simulate's --rhythm DOWN,PERIOD (frames).</summary>
    Rhythm,
}

/// <summary>One simulated side that is not the bot.</summary>
public interface ISimulatedSide
{
    /// <summary>A new round: the finger is up and nothing is planned.</summary>
    void Reset();
    /// <summary>One combat frame.</summary>
    void Step(ScreenRound screen);
}

/// <summary>
/// A blind rhythm on one key: down for <see cref="Down"/> frames out of every <see cref="Period"/>,
/// starting at a random point of its cycle each round, and never looking at the thumbs.
/// </summary>
public sealed class PatternPlayer : ISimulatedSide
{
    public int Period { get; }
    public int Down { get; }
    private readonly int side;
    private int frame;
    private bool held;

    public PatternPlayer(int side, int period, int down)
    {
        this.side = side;
        Period = period;
        Down = down;
    }

    /// <summary>The pattern of a contender, at 60 frames a second; null for the bot and the watching models.
    /// <paramref name="rhythm"/> is what <see cref="Contender.Rhythm"/> plays (frames down, frames a cycle).</summary>
    public static PatternPlayer? Of(int side, Contender c, (int down, int period)? rhythm = null) => c switch
    {
        Contender.Every1s => new(side, 60, 10),
        Contender.Every2s => new(side, 120, 10),
        Contender.Every5s => new(side, 300, 10),
        Contender.Every10s => new(side, 600, 10),
        Contender.Hold4s => new(side, 300, 240),
        Contender.Tap6 => new(side, 10, 5),
        Contender.Idle => new(side, 1, 0),
        Contender.HoldForever => new(side, 1, 1),
        Contender.Tap30 => new(side, 2, 1),
        Contender.Tap15 => new(side, 4, 2),
        Contender.Tap10 => new(side, 6, 3),
        Contender.Tap3 => new(side, 20, 10),
        Contender.Every3s => new(side, 180, 10),
        Contender.Hold1s => new(side, 120, 60),
        Contender.Rhythm => rhythm is var (d, p) ? new(side, p, d) : throw new ArgumentException("the rhythm pattern needs its frames down and its period"),
        _ => null,
    };

    public void Reset()
    {
        held = false;
        // Where in its cycle the rhythm is when the gong sounds.
        frame = Period > 1 ? GameRandom.Range(0, Period) : 0;
    }

    public void Step(ScreenRound screen)
    {
        var zone = side == 0 ? screen.touch_zone_left : screen.touch_zone_right;
        if (zone == null || zone.gameObject.IsDestroyed || !zone.ready) return;
        bool want = frame % Period < Down;
        frame++;
        if (want == held) return;
        held = want;
        if (want) zone.callbackBegin?.Invoke(zone.my_thumb!, zone.other_thumb!);
        else zone.callbackEnd?.Invoke(zone.my_thumb!, zone.other_thumb!);
    }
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
    private bool held;
    private bool wantHeld;
    private float actAt = -1;
    private float standOffUntil = -1;
    private float letGoAt = -1;
    private bool wasPinning;

    public ModelledPerson(int side, PersonStyle style)
    {
        this.side = side;
        this.style = style;
    }

    /// <summary>A new round: the finger is up and nothing is planned.</summary>
    public void Reset()
    {
        held = wantHeld = wasPinning = false;
        actAt = standOffUntil = letGoAt = -1;
    }

    public void Step(ScreenRound screen)
    {
        var zone = side == 0 ? screen.touch_zone_left : screen.touch_zone_right;
        if (zone == null || zone.gameObject.IsDestroyed || !zone.ready) return;
        var mine = side == 0 ? screen.left_thumb : screen.right_thumb;
        var other = side == 0 ? screen.right_thumb : screen.left_thumb;
        float now = Time.time;

        bool pinning = mine.State == ThumbStates.THUMB_OVER;
        if (pinning && !wasPinning)
            letGoAt = Chance(style.EarlyLetGo) ? now + GameRandom.Range(0.3f, 2f) : -1;
        wasPinning = pinning;

        bool want;
        bool pounce = false;
        if (mine.State == ThumbStates.THUMB_UNDER) want = false;
        else if (pinning) want = letGoAt < 0 || now < letGoAt;
        else if (mine.State == ThumbStates.THUMB_DOWN) want = false;
        else if (other.State == ThumbStates.THUMB_DOWN) { want = true; pounce = true; }
        else want = false;

        if (mine.State == ThumbStates.THUMB_UP && other.State == ThumbStates.THUMB_UP && !held)
        {
            // A stand-off: after a while an attack is tried, on purpose, without a reaction delay.
            if (standOffUntil < 0) standOffUntil = now + GameRandom.Range(style.PatienceMin, style.PatienceMax);
            else if (now >= standOffUntil) { standOffUntil = -1; Press(zone, true); return; }
        }
        else standOffUntil = -1;

        if (want == held) { actAt = -1; return; }
        if (actAt < 0 || want != wantHeld)
        {
            wantHeld = want;
            float delay = GameRandom.Range(style.ReactionMin, style.ReactionMax);
            if (pounce && Chance(style.LatePress)) delay += GameRandom.Range(0f, style.LateBy);
            actAt = now + delay;
            return;
        }
        if (now < actAt) return;
        actAt = -1;
        Press(zone, want);
    }

    private static bool Chance(float p) => p > 0 && GameRandom.Source.NextDouble() < p;

    private void Press(TouchZone zone, bool down)
    {
        held = down;
        if (down) zone.callbackBegin?.Invoke(zone.my_thumb!, zone.other_thumb!);
        else zone.callbackEnd?.Invoke(zone.my_thumb!, zone.other_thumb!);
    }
}
