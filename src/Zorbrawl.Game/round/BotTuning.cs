namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;

/// <summary>
/// The bot's chances for one level and one set of rules. Only how it plays changes between levels
/// (reaction, slips, feints, its clock); the rules of the round are the same for all. The figures were
/// picked by measuring whole matches with <c>simulate</c> against its modelled people and blind patterns
/// (the README's Tuning section has the tables); they are not derived.
/// </summary>
public readonly record struct BotTuning
{
    /// <summary>Chance per decision to pounce on a thumb that lay down less than <see cref="ai_quick"/> seconds ago.</summary>
    public float ai_reflex { get; init; }
    /// <summary>Chance per decision to pounce on a thumb that has lain for <see cref="ai_quick"/> seconds or more.</summary>
    public float ai_reflex_late { get; init; }
    public float ai_quick { get; init; }
    /// <summary>Chance per decision to let go of a pin.</summary>
    public float ai_error { get; init; }
    /// <summary>Chance per decision of a feint: an attack at a standing thumb.</summary>
    public float ai_amague { get; init; }
    /// <summary>Chance per decision to let go while lying after a miss, so the thumb gets back up.</summary>
    public float ai_recover { get; init; }
    /// <summary>Chance per decision to let go while pinned, so the thumb gets up the moment the pin ends.</summary>
    public float ai_escape { get; init; }
    /// <summary>Share of <see cref="ai_amague"/> left for a feint at a thumb that has kept still for <see cref="ai_watch"/> seconds.</summary>
    public float ai_still_feint { get; init; }
    /// <summary>Stamina at which the bot lets go of a pin rather than be thrown off exhausted.</summary>
    public float ai_reserve { get; init; }
    public float ai_watch { get; init; }
    /// <summary>Share of the feint left while the other thumb taps (gets up from lying in less than <see cref="AI.TapSeconds"/>).</summary>
    public float ai_tap_feint { get; init; }
    /// <summary>Seconds a seen tap keeps the bot wary.</summary>
    public float ai_tap_memory { get; init; }
    /// <summary>Time between decisions, as a multiple of the configured bot clock ("rules_aiclock").</summary>
    public float ai_clock { get; init; }

    /// <summary>The bot every match had before there were levels.</summary>
    public static readonly BotTuning Normal = new()
    {
        ai_reflex = 0.11f, ai_reflex_late = 0.04f, ai_quick = 0.25f, ai_error = 0.1f, ai_amague = 0.15f,
        ai_recover = 0.1f, ai_escape = 0.05f, ai_still_feint = 0.3f, ai_reserve = 8f, ai_watch = 0.4f, ai_tap_feint = 0f, ai_tap_memory = 1f, ai_clock = 1f,
    };

    /// <summary>Pounces on a fresh fall later, slips off its pins more, feints less and gets up slower.</summary>
    public static readonly BotTuning Easy = Normal with
    {
        ai_reflex = 0.08f, ai_error = 0.12f, ai_amague = 0.13f, ai_recover = 0.08f,
    };

    /// <summary>
    /// Pounces sooner, on a thumb left lying too, and feints more: a feint that is not punished at once
    /// leaves the other thumb to be caught rising.
    /// </summary>
    public static readonly BotTuning Hard = Normal with { ai_reflex = 0.15f, ai_reflex_late = 0.12f, ai_amague = 0.19f };

    /// <summary>
    /// When one pin decides the round a missed feint is the round lost to a quick person, and a late pounce
    /// wins it off any slow riser: each level feints and pounces late less there, and never at a thumb
    /// that taps (its next tap would pin the missed feint).
    /// </summary>
    public static readonly BotTuning NormalOneHit = Normal with { ai_amague = 0.04f, ai_reflex_late = 0.005f, ai_tap_memory = 6f };
    public static readonly BotTuning EasyOneHit = Easy with { ai_amague = 0.045f, ai_reflex_late = 0.004f, ai_tap_memory = 6f };
    public static readonly BotTuning HardOneHit = Hard with { ai_amague = 0.033f, ai_reflex_late = 0.011f, ai_tap_memory = 6f };

    /// <summary>The tuning a bot of <paramref name="level"/> plays a match of <paramref name="mode"/> with.</summary>
    public static BotTuning For(BotLevel level, ZorGameMode mode) => (level, mode == ZorGameMode.OneHit) switch
    {
        (BotLevel.Easy, false) => Easy,
        (BotLevel.Easy, true) => EasyOneHit,
        (BotLevel.Hard, false) => Hard,
        (BotLevel.Hard, true) => HardOneHit,
        (_, false) => Normal,
        (_, true) => NormalOneHit,
    };
}
