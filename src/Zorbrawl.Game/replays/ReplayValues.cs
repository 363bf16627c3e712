/*
 * Flattens the rules' configuration and a bot's tuning into float arrays that a replay can hold,
 * and rebuilds them from such arrays. ReplayRecorder calls the Of overloads when it notes a
 * match's set-up; Into and Tuning reverse them by position alone. The arrays carry no names, so a
 * field added or moved in one place must change in the name list, Of and its reverse together.
 */
namespace Zorbrawl.Game.Replays;

using Zorbrawl.Game.Round.Rules;

/// <summary>The rules' configuration and a bot's tuning as the plain numbers a replay keeps, in a fixed order.</summary>
public static class ReplayValues
{
    /// <summary>
    /// Index for index with Of(RulesConfig) and Into: entry 6, suddenDeathAfter, is v[6].
    /// </summary>
    public static readonly string[] ConfigNames =
    {
        "energyPerSecond", "staminaLossSlow", "staminaLossAttacking", "staminaGain", "maxEnergy", "maxStamina",
        "suddenDeathAfter", "suddenDeathStill", "suddenDeathStillLoss", "suddenDeathPinFactor", "suddenDeathLyingLoss", "suddenDeathBleed",
    };

    public static readonly string[] TuningNames =
    {
        "ai_reflex", "ai_reflex_late", "ai_quick", "ai_error", "ai_amague", "ai_recover", "ai_escape", "ai_still_feint", "ai_reserve", "ai_watch", "clock",
    };

    public static float[] Of(in RulesConfig c) =>
    [
        c.energyPerSecond, c.staminaLossSlow, c.staminaLossAttacking, c.staminaGain, c.maxEnergy, c.maxStamina,
        c.suddenDeathAfter, c.suddenDeathStill, c.suddenDeathStillLoss, c.suddenDeathPinFactor, c.suddenDeathLyingLoss, c.suddenDeathBleed,
    ];

    /// <summary><paramref name="c"/> with the recorded values; what a round's place in the match decides (its number, one-hit) stays.</summary>
    public static RulesConfig Into(RulesConfig c, float[] v)
    {
        (c.energyPerSecond, c.staminaLossSlow, c.staminaLossAttacking, c.staminaGain, c.maxEnergy, c.maxStamina) = (v[0], v[1], v[2], v[3], v[4], v[5]);
        (c.suddenDeathAfter, c.suddenDeathStill, c.suddenDeathStillLoss, c.suddenDeathPinFactor, c.suddenDeathLyingLoss, c.suddenDeathBleed) = (v[6], v[7], v[8], v[9], v[10], v[11]);
        // An array shorter than twelve values has already thrown in the indexing above.
        return c;
    }

    /// <summary>
    /// A default BotParams still yields eleven entries, which the recorder stores until Setup
    /// brings the match's tuning.
    /// </summary>
    public static float[] Of(in BotParams b) =>
        [b.ai_reflex, b.ai_reflex_late, b.ai_quick, b.ai_error, b.ai_amague, b.ai_recover, b.ai_escape, b.ai_still_feint, b.ai_reserve, b.ai_watch, b.clock];

    /// <summary>
    /// Reads eleven values, clock last at v[10]; unlike Into it starts from a new BotParams, so
    /// nothing carries over from an existing one.
    /// </summary>
    public static BotParams Tuning(float[] v) => new()
    {
        ai_reflex = v[0], ai_reflex_late = v[1], ai_quick = v[2], ai_error = v[3], ai_amague = v[4], ai_recover = v[5],
        ai_escape = v[6], ai_still_feint = v[7], ai_reserve = v[8], ai_watch = v[9], clock = v[10],
    };
}
