namespace Zorbrawl.Game.Rewards;

/// <summary>How a finished match went, as far as the experience award cares.</summary>
public readonly record struct MatchOutcome(
    bool Tournament,
    bool OneHit,
    bool WinnerIsBot,
    bool LoserIsBot,
    int WinnerFirstHits = 0,
    int WinnerMaxCombo = 0,
    int WinnerPerfects = 0);

/// <summary>An applied award: the stored experience before and after its base part, and the bonus now on offer behind a video.</summary>
public readonly record struct AppliedAward(int StoredBefore, int StoredAfter, int BonusOnOffer);

/// <summary>
/// Who gets how much experience, as plain functions: the match-end award, the menu bubble's offer,
/// the timed gift, and applying a pack to the stored experience.
/// </summary>
public static class ExperienceAwards
{
    /// <summary>
    /// The award for the winner of a match; null for a tournament match or once no skin is left to
    /// unlock (<paramref name="anyLockedSkin"/> is whether the catalogue still finds a locked skin).
    /// </summary>
    public static ExperiencePack? ForMatchEnd(in MatchOutcome match, bool anyLockedSkin)
    {
        if (match.Tournament || !anyLockedSkin) return null;
        var pack = new ExperiencePack { bonusExperienceFlat = ExperienceRewards.videoRewardMenuBubble };
        if (match.OneHit) pack.baseExperience = ExperienceRewards.oneHit;
        else if (match.WinnerIsBot && match.LoserIsBot) pack.baseExperience = ExperienceRewards.twoBots;
        else if (!match.WinnerIsBot && !match.LoserIsBot) pack.baseExperience = ExperienceRewards.twoPlayer;
        else if (match.WinnerIsBot) pack.baseExperience = ExperienceRewards.defeatBot;
        else
        {
            // Only a person who beat the bot is paid for style.
            pack.baseExperience = ExperienceRewards.victoryBot;
            pack.firstHits = match.WinnerFirstHits;
            pack.maxCombo = match.WinnerMaxCombo;
            pack.perfects = match.WinnerPerfects;
        }
        return pack;
    }

    /// <summary>The main menu bubble: nothing free, only the video bonus on offer.</summary>
    public static ExperiencePack ForMenuBubble() => new() { bonusExperienceFlat = ExperienceRewards.videoRewardMenuBubble };

    /// <summary>The timed gift after its video was watched, against the stored experience.</summary>
    public static ExperiencePack ForTimedGift() => ForTimedGift(ExperienceManager.Experience);

    /// <summary>
    /// The timed gift for a player holding <paramref name="storedExperience"/>: a player that far from
    /// the next thumb gets a whole level instead, so the gift always feels worth the video.
    /// </summary>
    public static ExperiencePack ForTimedGift(int storedExperience)
    {
        var pack = new ExperiencePack { baseExperience = ExperienceRewards.videoRewardMenu };
        if (unchecked(storedExperience + pack.baseExperience) <= ExperienceRewards.videoRewardMinDifference)
            pack.baseExperience = ExperienceRewards.experiencePerLevel;
        return pack;
    }

    /// <summary>
    /// Applies <paramref name="pack"/> the way the experience bar does before it animates: rounds an
    /// award that ends just short of a level up to the level (base part, then bonus part), and stores
    /// the base part at once so the award survives the game being closed mid-animation. The bonus is
    /// only on offer: add it with <see cref="GrantBonus"/> once its video was watched to the end.
    /// </summary>
    public static AppliedAward Apply(ExperiencePack pack)
    {
        int stored = ExperienceManager.Experience;
        int perLevel = ExperienceRewards.experiencePerLevel;
        unchecked
        {
            int baseMin = ExperienceRewards.baseExpMinDifference;
            int totalBase = pack.TotalBaseExperience;
            if (totalBase > 0 && baseMin > 0)
            {
                int gap = perLevel - (stored + totalBase);
                if (baseMin >= gap) pack.extraBaseExperience += Math.Max(0, gap);
            }

            int bonusMin = ExperienceRewards.videoRewardMinDifference;
            totalBase = pack.TotalBaseExperience;
            int totalBonus = pack.TotalBonusExperience;
            if (totalBonus > 0 && bonusMin > 0)
            {
                int gap = perLevel - (stored + totalBase + totalBonus);
                if (bonusMin >= gap) pack.bonusExperienceFlat += Math.Max(0, gap);
            }

            int onOffer = pack.TotalBonusExperience;
            int after = stored + pack.TotalBaseExperience;
            ExperienceManager.Experience = after;
            return new AppliedAward(stored, after, onOffer);
        }
    }

    /// <summary>Adds a bonus that was on offer, after its video was watched to the end.</summary>
    public static int GrantBonus(int bonusOnOffer)
    {
        int after = unchecked(ExperienceManager.Experience + bonusOnOffer);
        ExperienceManager.Experience = after;
        return after;
    }
}
