namespace Zorbrawl.Game.Round;

/// <summary>The round's combat rates, per second, on energy and stamina bars of 100.</summary>
public static class CombatRates
{
    // Tuned with `zorbrawl simulate --left M --right M` (the README's tuning section has the table). A person's pin held from full stamina lasts
    // 100 / 85 s and takes 38 × 100 / 85 ≈ 45 energy, well over what one of the bot's short pins
    // takes, so holding stays the strongest move and still no single pin knocks out. Stamina comes
    // back slowly, so later pins are shorter and the bot's many small pins count: it wins about a
    // third of its matches against an attentive person and about half against a casual one.
    public const float EnergyPerSecond = 38f;
    public const float StaminaLossSlow = 1f;
    public const float StaminaLossAttacking = 85f;
    public const float StaminaGain = 5f;
}
