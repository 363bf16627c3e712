using Zorbrawl.Engine;
using Zorbrawl.Game;

namespace Zorbrawl;

/// <summary>Who plays one side of a simulated match.</summary>
public enum Contender { Bot, Attentive, Casual }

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
public sealed class ModelledPerson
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
