namespace Zorbrawl.Game.Rewards;

/// <summary>
/// One award, built by whoever hands out experience and applied by an experience bar. The per-item
/// amounts come from the current tuning at the moment they are read. Sums wrap as 32-bit integers.
/// </summary>
public sealed class ExperiencePack
{
    /// <summary>Flat experience for the event itself (match outcome, gift).</summary>
    public int baseExperience;
    /// <summary>Top-up from the near-level rule; callers leave it 0.</summary>
    public int extraBaseExperience;
    /// <summary>Flat experience offered behind a rewarded video.</summary>
    public int bonusExperienceFlat;
    /// <summary>Share of the base total offered behind a rewarded video.</summary>
    public float bonusExperienceMultiplier;
    public int firstHits;
    public int maxCombo;
    public int perfects;

    public int FirstHitsExperience => unchecked(firstHits * ExperienceRewards.firstHit);
    public int MaxComboExperience => unchecked(maxCombo * ExperienceRewards.maxCombo);
    public int PerfectsExperience => unchecked(perfects * ExperienceRewards.perfect);

    public int TotalBaseExperience => unchecked(baseExperience + extraBaseExperience + FirstHitsExperience + MaxComboExperience + PerfectsExperience);

    public int TotalBonusExperience
    {
        get
        {
            // The product is taken in single precision, as the share is a float.
            float share = bonusExperienceMultiplier * TotalBaseExperience;
            return unchecked(bonusExperienceFlat + ExperienceRewards.ToInt(MathF.Ceiling(share)));
        }
    }

    public override string ToString() =>
        $"base {baseExperience} + extra {extraBaseExperience} + first hits {firstHits} + combo {maxCombo} + perfects {perfects} = {TotalBaseExperience}; bonus {TotalBonusExperience}";
}
