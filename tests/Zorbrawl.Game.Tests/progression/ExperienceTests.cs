/*
 * Pins the arithmetic of experience without running any frames. WithTuning gives each test a game
 * on the shipped values with a few replaced. ExperienceAwards builds an ExperiencePack for a
 * situation, and Apply then writes the base part to the store through ExperienceManager and
 * returns the bonus still on offer. GrantBonus adds that bonus in a second step. Most tables sit
 * on the edges of a rule, so a changed comparison or rounding shows up as one failing row.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Rewards;

[Collection("GameState")]
public class ExperienceTests
{
    /// <summary>A game on the shipped tuning with some remote values laid over it.</summary>
    private static TestGame WithTuning(params (string key, string value)[] remote)
    {
        var game = new TestGame();
        var store = ConfigData.LoadShipped(game.Engine.AssetsDirectory)!;
        // Enabled before the values are laid over it, so the overrides land in the store the
        // reward accessors read.
        store.OnEnable();
        Settings.LoadShipped(game.Engine.AssetsDirectory).OnEnable();
        // The update reports whether the value was taken. Without the assertion a refused value
        // would leave the shipped one in place, and the test would check the wrong number.
        foreach (var (key, value) in remote) Assert.True(store.configurableLocalData[key].UpdateData(value), key);
        return game;
    }

    /// <summary>
    /// With no key saved, reading gives the new-user amount of 800. The same value is then written
    /// twice on purpose: the event reports each write, not just a change, so 1250 is heard twice.
    /// </summary>
    [Fact]
    public void Fresh_install_reads_the_new_user_amount_and_every_write_is_stored_and_announced()
    {
        using var game = WithTuning();
        Assert.False(Prefs.HasKey(ExperienceManager.ExperienceKey));
        Assert.Equal(800, ExperienceManager.Experience);

        var heard = new List<int>();
        ExperienceManager.OnExperienceSet += heard.Add;
        ExperienceManager.Experience = 1250;
        ExperienceManager.Experience = 1250;
        Assert.Equal(1250, Prefs.GetInt(ExperienceManager.ExperienceKey));
        Assert.Equal(new[] { 1250, 1250 }, heard);
        Assert.Empty(game.Errors());
    }

    // Scaled accessors round half to even; unscaled ones ignore the multiplier.
    [Theory]
    [InlineData("1.5", "exp_firstHit", "5", nameof(ExperienceRewards.firstHit), 8)]
    [InlineData("2.5", "exp_maxCombo", "1", nameof(ExperienceRewards.maxCombo), 2)]
    [InlineData("1.5", "exp_firstHit", "3", nameof(ExperienceRewards.firstHit), 4)]
    [InlineData("1.5", "exp_victoryBot", "100", nameof(ExperienceRewards.victoryBot), 150)]
    [InlineData("0.5", "exp_perfect", "5", nameof(ExperienceRewards.perfect), 2)]
    [InlineData("2", "exp_experiencePerLevel", "1000", nameof(ExperienceRewards.experiencePerLevel), 1000)]
    [InlineData("2", "ads_rewardMenuGift", "300", nameof(ExperienceRewards.videoRewardMenu), 300)]
    [InlineData("3e9", "exp_victoryBot", "100", nameof(ExperienceRewards.victoryBot), int.MaxValue)]
    public void Reward_accessors_scale_by_the_multiplier_where_they_should(string mult, string key, string value, string accessor, int expected)
    {
        // With a multiplier of 1.5, 5 gives 7.5 and rounds to 8, while 3 gives 4.5 and rounds to
        // 4, the even neighbour. 3e9 times 100 is beyond the int range and stops at its largest
        // value instead of wrapping.
        using var game = WithTuning(("exp_expGainMultiplier", mult), (key, value));
        var read = (int)typeof(ExperienceRewards).GetProperty(accessor)!.GetValue(null)!;
        Assert.Equal(expected, read);
    }

    /// <summary>
    /// The second read has to show 120 straight after the update, so an accessor that kept its
    /// first result would fail.
    /// </summary>
    [Fact]
    public void Accessors_read_the_configuration_anew_on_every_call()
    {
        using var game = WithTuning();
        Assert.Equal(100, ExperienceRewards.victoryBot);
        ConfigData.Instance!.configurableLocalData["exp_victoryBot"].UpdateData("120");
        Assert.Equal(120, ExperienceRewards.victoryBot);
    }

    /// <summary>
    /// One hit takes precedence over who won: that case is also a person beating a bot, yet it does
    /// not earn 100. A tournament, or having no skin left to win, gives no pack at all.
    /// </summary>
    public static TheoryData<string, MatchOutcome, bool, int?> MatchCases => new()
    {
        // name, outcome, any skin still locked, expected base (null: no award)
        { "person beats bot", new MatchOutcome(false, false, WinnerIsBot: false, LoserIsBot: true, 3, 4, 2), true, 100 },
        { "bot beats person", new MatchOutcome(false, false, WinnerIsBot: true, LoserIsBot: false, 3, 4, 2), true, 50 },
        { "two people", new MatchOutcome(false, false, false, false, 3, 4, 2), true, 50 },
        { "two bots", new MatchOutcome(false, false, true, true, 3, 4, 2), true, 50 },
        { "one hit before anything", new MatchOutcome(false, OneHit: true, WinnerIsBot: false, LoserIsBot: true, 3, 4, 2), true, 50 },
        { "tournament", new MatchOutcome(Tournament: true, false, false, true, 3, 4, 2), true, null },
        { "all unlocked", new MatchOutcome(false, false, false, true, 3, 4, 2), false, null },
    };

    [Theory]
    [MemberData(nameof(MatchCases))]
    public void Match_end_award_by_situation(string name, MatchOutcome outcome, bool anyLocked, int? expectedBase)
    {
        // Four of the situations expect 50 on the shipped values. Giving each its own amount shows
        // which rule was applied.
        using var game = WithTuning(("exp_twoPlayers", "51"), ("exp_twoBots", "52"), ("exp_oneHit", "53"), ("exp_defeatBot", "54"));
        var pack = ExperienceAwards.ForMatchEnd(outcome, anyLocked);
        if (expectedBase == null) { Assert.Null(pack); return; }

        // The tuning above tells the branches apart.
        int distinct = name switch { "two people" => 51, "two bots" => 52, "one hit before anything" => 53, "bot beats person" => 54, _ => expectedBase.Value };
        Assert.NotNull(pack);
        Assert.Equal(distinct, pack!.baseExperience);
        Assert.Equal(300, pack.bonusExperienceFlat);
        // The outcomes all carry 3, 4 and 2, but only a person beating a bot gets them into the
        // pack; the other packs must hold zeros.
        bool styled = name == "person beats bot";
        Assert.Equal(styled ? (3, 4, 2) : (0, 0, 0), (pack.firstHits, pack.maxCombo, pack.perfects));
    }

    [Fact]
    public void A_person_beating_the_bot_with_style_earns_254_with_300_on_offer()
    {
        using var game = WithTuning();
        var pack = ExperienceAwards.ForMatchEnd(new MatchOutcome(false, false, false, true, WinnerFirstHits: 3, WinnerMaxCombo: 4, WinnerPerfects: 2), true)!;
        // Each first hit is worth 10, each combo step 6 and each perfect 50. With 100 for the win
        // that makes 254.
        Assert.Equal((30, 24, 100), (pack.FirstHitsExperience, pack.MaxComboExperience, pack.PerfectsExperience));
        Assert.Equal(254, pack.TotalBaseExperience);
        Assert.Equal(300, pack.TotalBonusExperience);

        var applied = ExperienceAwards.Apply(pack);
        // The award holds the total before, the total after and the bonus on offer: 800 + 254 =
        // 1054. The 300 is not in the store until GrantBonus adds it, giving 1354.
        Assert.Equal(new AppliedAward(800, 1054, 300), applied);
        Assert.Equal(1054, ExperienceManager.Experience); // stored before any animation
        Assert.Equal(1354, ExperienceAwards.GrantBonus(applied.BonusOnOffer));
    }

    // Near-level rules: stored, base, bonus, baseExpMinDifference, videoRewardMinDifference → stored after, bonus on offer.
    [Theory]
    [InlineData(900, 60, 0, 50, 100, 1000, 0)]     // 40 short of the level: topped up to exactly 1000
    [InlineData(900, 120, 0, 50, 100, 1020, 0)]    // past the level (gap -20): nothing added
    [InlineData(900, 60, 0, 0, 100, 960, 0)]       // rule switched off
    [InlineData(900, 30, 0, 50, 100, 930, 0)]      // 70 short is more than 50: no top-up
    [InlineData(900, 50, 0, 50, 100, 1000, 0)]     // exactly baseExpMinDifference short: topped up
    [InlineData(900, 49, 0, 50, 100, 949, 0)]      // one more than that short: not
    [InlineData(900, 100, 0, 50, 100, 1000, 0)]    // lands on the level itself: nothing to add
    [InlineData(0, 1, 0, 999, 100, 1000, 0)]       // a threshold of a level less one still tops up from nothing
    [InlineData(500, 100, 300, 0, 100, 600, 400)]  // bonus lands 100 short: topped up to the level
    [InlineData(500, 100, 300, 0, 50, 600, 300)]   // 100 short is more than 50
    [InlineData(900, 200, 300, 0, 100, 1100, 300)] // already past: bonus unchanged
    [InlineData(900, 0, 50, 50, 100, 900, 100)]    // no base part: only the bonus rule runs
    public void Applying_a_pack_rounds_near_misses_up_to_the_level(int stored, int baseXp, int bonus, int baseMin, int bonusMin, int storedAfter, int onOffer)
    {
        using var game = WithTuning(("exp_baseExpMinDifference", baseMin.ToString()), ("ads_bonusMinDifference", bonusMin.ToString()));
        // Set before the listener is attached, so the list holds only what Apply writes. That must
        // be a single write, even with no base part, where 900 is stored again as 900.
        ExperienceManager.Experience = stored;
        var heard = new List<int>();
        ExperienceManager.OnExperienceSet += heard.Add;
        var applied = ExperienceAwards.Apply(new ExperiencePack { baseExperience = baseXp, bonusExperienceFlat = bonus });
        // The bonus rule measures from the total after the base part. From 500, with 100 base and
        // 300 bonus, the sum is 900; the missing 100 is within the limit, so the offer grows to
        // 400.
        Assert.Equal(new AppliedAward(stored, storedAfter, onOffer), applied);
        Assert.Equal(storedAfter, ExperienceManager.Experience);
        Assert.Equal(new[] { storedAfter }, heard);
    }

    /// <summary>
    /// The stored amount and the gift together are held against the limit: 100 + 300 = 400 is not
    /// above 400 and gives a whole level, while 101 + 300 = 401 is above it and leaves the gift at
    /// 300.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 300)]   // 300 > 100: the gift stays
    [InlineData(0, 400, 1000)]  // 300 ≤ 400: a whole level instead
    [InlineData(100, 400, 1000)]
    [InlineData(101, 400, 300)]
    public void Timed_gift_is_a_whole_level_for_a_player_far_from_the_next_thumb(int stored, int minDifference, int expected)
    {
        using var game = WithTuning(("ads_bonusMinDifference", minDifference.ToString()));
        ExperienceManager.Experience = stored;
        var pack = ExperienceAwards.ForTimedGift();
        Assert.Equal(expected, pack.baseExperience);
        // The gift sits in the base part, so it is paid without a video.
        Assert.Equal(0, pack.TotalBonusExperience);
    }

    /// <summary>
    /// A base of zero means that applying this pack leaves the stored total alone unless a rule for
    /// the bonus says otherwise; the rules change only the offer.
    /// </summary>
    [Fact]
    public void Menu_bubble_offers_only_the_video_bonus()
    {
        using var game = WithTuning(("ads_rewardMenuBubble", "250"));
        var pack = ExperienceAwards.ForMenuBubble();
        Assert.Equal((0, 250), (pack.TotalBaseExperience, pack.TotalBonusExperience));
    }

    /// <summary>
    /// The share is taken of the base part and rounded up, then the flat bonus is added: 0.1 of 15
    /// is 1.5, which becomes 2, and with 10 makes 12.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 254, 0, 127)]
    [InlineData(0.1f, 15, 10, 12)]     // 1.5 rounds up to 2
    [InlineData(0f, 500, 300, 300)]
    public void Bonus_share_is_the_ceiling_of_a_float_product(float share, int baseXp, int flat, int expected)
    {
        using var game = WithTuning();
        var pack = new ExperiencePack { baseExperience = baseXp, bonusExperienceFlat = flat, bonusExperienceMultiplier = share };
        Assert.Equal(expected, pack.TotalBonusExperience);
    }

    /// <summary>
    /// One past the largest int comes out as the smallest. The sum is not capped, unlike the scaled
    /// accessors, which stop at the largest value.
    /// </summary>
    [Fact]
    public void Pack_sums_wrap_as_32_bit_integers()
    {
        using var game = WithTuning();
        var pack = new ExperiencePack { baseExperience = int.MaxValue, extraBaseExperience = 1 };
        Assert.Equal(int.MinValue, pack.TotalBaseExperience);
    }
}
