namespace Zorbrawl.Game.Round.Rules;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;

/// <summary>What a round's rules state is made from: its seed, which side is a bot, and the values that affect play.</summary>
public struct RulesSetup
{
    public ulong seed;
    public bool leftBot, rightBot;
    public RulesConfig config;
    public BotParams leftTuning, rightTuning;

    // The bars' own keys: the full energy and stamina of a thumb.
    private static readonly ConfigFloat TotalHealth = ConfigVar.Create<ConfigFloat>("rules_totalHealth", 100f);
    private static readonly ConfigFloat TotalStamina = ConfigVar.Create<ConfigFloat>("rules_totalStamina", 100f);

    /// <summary>The seed of one round of a match: every round of a match plays its own stream.</summary>
    public static ulong RoundSeed(ulong matchSeed, int roundIndex) => RulesRandom.Derive(matchSeed, 0x100UL + (ulong)roundIndex);

    /// <summary>
    /// A round as the game plays it: the combat rates (the round's own when none are given), the bars'
    /// full values, the sudden-death keys, and the bot of the rules (<paramref name="leftBotTuning"/>
    /// and <paramref name="rightBotTuning"/> in place of <see cref="AI.ForMode"/>'s when given).
    /// </summary>
    public static RulesSetup ForRound(ulong seed, ZorGameMode mode, bool leftBot, bool rightBot, int roundIndex,
        (float energy, float slow, float attacking, float gain)? rates = null, float? maxEnergy = null, float? maxStamina = null,
        AI? leftBotTuning = null, AI? rightBotTuning = null)
    {
        var settings = Settings.Instance;
        var (energy, slow, attacking, gain) = rates ?? (CombatRates.EnergyPerSecond, CombatRates.StaminaLossSlow, CombatRates.StaminaLossAttacking, CombatRates.StaminaGain);
        float clock = settings.ai_clock_speed;
        return new RulesSetup
        {
            seed = seed,
            leftBot = leftBot,
            rightBot = rightBot,
            config = new RulesConfig
            {
                energyPerSecond = energy, staminaLossSlow = slow, staminaLossAttacking = attacking, staminaGain = gain,
                maxEnergy = maxEnergy ?? TotalHealth.Valor,
                maxStamina = maxStamina ?? TotalStamina.Valor,
                suddenDeathAfter = settings.suddenDeathAfter,
                suddenDeathStill = settings.suddenDeathStill,
                suddenDeathStillLoss = settings.suddenDeathStillLoss,
                suddenDeathPinFactor = settings.suddenDeathPinFactor,
                suddenDeathLyingLoss = settings.suddenDeathLyingLoss,
                suddenDeathBleed = settings.suddenDeathBleed,
                oneHit = mode == ZorGameMode.OneHit,
                roundIndex = (byte)Math.Clamp(roundIndex, 0, 255),
            },
            leftTuning = (leftBotTuning ?? AI.ForMode(mode)).Params(clock),
            rightTuning = (rightBotTuning ?? AI.ForMode(mode)).Params(clock),
        };
    }
}
