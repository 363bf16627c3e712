/*
 * Ties the config variables declared in code to the store file shipped with the game, so a key
 * cannot be missing there or have another type. ConfigCatalog finds the declarations by scanning
 * an assembly; it is run on the game's assembly for the real check and on this one to find the
 * sample classes below. The remaining tests fix each Settings variable's key, type and fallback,
 * and show that the properties follow the store as it changes.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Config;

[Collection("GameState")]
public class ShippedStoreTests
{
    [Fact]
    public void Every_declared_variable_has_a_typed_entry_in_the_shipped_store()
    {
        using var game = new TestGame();
        var store = ConfigData.LoadShipped(game.Engine.AssetsDirectory);
        Assert.NotNull(store);
        Assert.Empty(game.Errors()); // every shipped value reads as its type

        var problems = new List<string>();
        var declared = ConfigCatalog.Declared(typeof(Settings).Assembly, problems);
        Assert.Empty(problems);
        // One known key guards against a scan that finds nothing, which would let the loop below
        // pass without checking an entry.
        Assert.Contains(declared, d => d.Key == "rules_aiclock");

        // Variables that do not read the store need no entry in it, so they are left out.
        foreach (var d in declared.Where(d => d.ReadsStore))
        {
            var where = $"{d.Owner.Name}.{d.Field} (\"{d.Key}\")";
            Assert.True(store!.configurableLocalData.TryGetValue(d.Key, out var entry), $"{where} is missing from {ConfigData.ShippedFile}");
            Assert.True(entry!.tipo == d.ValueType, $"{where} is {d.ValueType} in code but {entry.tipoStringificado} in the store");
            Assert.NotNull(entry.data);
        }
    }

    /// <summary>
    /// The four expected keys come one each from a private field of the base class, a public field,
    /// a list's element and a static field. Filtering by owner also shows that the inherited field
    /// is reported under the derived class.
    /// </summary>
    [Fact]
    public void The_catalogue_finds_variables_in_static_fields_collections_and_base_classes()
    {
        var found = ConfigCatalog.Declared(typeof(ShippedStoreTests).Assembly);
        var keys = found.Where(d => d.Owner == typeof(SampleOwner)).Select(d => d.Key).OrderBy(k => k).ToArray();
        Assert.Equal(new[] { "sample_base", "sample_list", "sample_own", "sample_static" }, keys);
    }

    /// <summary>
    /// Private on purpose for the scan: reflection on a derived type does not return a base class's
    /// private fields, so this one is found only by visiting the base type itself.
    /// </summary>
    public abstract class SampleBase { private ConfigInt hidden = ConfigVar.Create<ConfigInt>("sample_base", 1); }
    public sealed class SampleOwner : SampleBase
    {
        public static ConfigFloat Shared = ConfigVar.Create<ConfigFloat>("sample_static", 1f);
        public ConfigBool own = ConfigVar.Create<ConfigBool>("sample_own", true);
        public List<ConfigString> many = new() { ConfigVar.Create<ConfigString>("sample_list", "") };
    }

    // Key, type and construction fallback of every variable of the tuning asset.
    [Theory]
    [InlineData("ExperiencePerLevel_conf", "exp_experiencePerLevel", 1000)]
    [InlineData("MenuVideoReward_conf", "ads_rewardMenuGift", 300)]
    [InlineData("MenuBubbleVideoReward_conf", "ads_rewardMenuBubble", 300)]
    [InlineData("MinDifferenceVideoReward_conf", "ads_bonusMinDifference", 100)]
    [InlineData("VictoryBot_conf", "exp_victoryBot", 100)]
    [InlineData("DefeatBot_conf", "exp_defeatBot", 50)]
    [InlineData("TwoPlayer_conf", "exp_twoPlayers", 50)]
    [InlineData("TwoBots_conf", "exp_twoBots", 50)]
    [InlineData("OneHit_conf", "exp_oneHit", 50)]
    [InlineData("FirstHit_conf", "exp_firstHit", 10)]
    [InlineData("MaxCombo_conf", "exp_maxCombo", 6)]
    [InlineData("Perfect_conf", "exp_perfect", 50)]
    [InlineData("BaseExpMinDifferenc_conf", "exp_baseExpMinDifference", 0)]
    [InlineData("ExperienceMult_conf", "exp_expGainMultiplier", 1.0f)]
    [InlineData("baseExperience_conf", "exp_basExperienceNewUser", 800)]
    [InlineData("showBotToggle_conf", "ui_showBotToggle", true)]
    [InlineData("mainMenuBubbleCooldown_conf", "ads_menuBubbleCooldown", 0f)]
    [InlineData("RewardedCooldownUnlock_conf", "ads_RewardedCooldownUnlock", 30f)]
    [InlineData("ai_clock_speed_conf", "rules_aiclock", 0.05f)]
    [InlineData("suddenDeathAfter_conf", "rules_suddenDeathAfter", 45f)]
    [InlineData("suddenDeathStill_conf", "rules_suddenDeathStill", 1f)]
    [InlineData("suddenDeathStillLoss_conf", "rules_suddenDeathStillLoss", 30f)]
    [InlineData("suddenDeathPinFactor_conf", "rules_suddenDeathPinFactor", 3f)]
    [InlineData("suddenDeathLyingLoss_conf", "rules_suddenDeathLyingLoss", 8f)]
    [InlineData("suddenDeathBleed_conf", "rules_suddenDeathBleed", 3f)]
    [InlineData("secondsToOpenGift_conf", "ads_menuGiftCooldown", 300f)]
    [InlineData("unlockWithAd_conf", "unlockWithAd", true)]
    public void Settings_declares_each_variable_with_its_key_type_and_fallback(string field, string key, object fallback)
    {
        // GetField without flags finds public fields only, so a renamed or hidden field gives null
        // here and the row fails.
        var v = (ConfigVar)typeof(Settings).GetField(field)!.GetValue(new Settings())!;
        Assert.Equal(key, v.currentId);
        // The literal's own type is the expected type: 0f asks for a float and 0 for an int, so
        // the suffix in a row matters.
        Assert.Equal(fallback.GetType(), v.ValueType);
        Assert.Equal(ConfigData.SerializeObject(fallback), v.Serialized);
        Assert.True(v.synchronize);
    }

    /// <summary>
    /// The settings object is built before the store is put in place and is never rebuilt, so the
    /// values must be looked up at each read. The clock speed goes from 0.05 to 0.2 just by
    /// updating the entry's text.
    /// </summary>
    [Fact]
    public void Settings_properties_read_the_store_at_each_read()
    {
        using var game = new TestGame();
        var settings = new Settings();
        var store = TestGame.UseStore(("rules_aiclock", typeof(float), 0.05f), ("unlockWithAd", typeof(bool), true));
        Assert.Equal(0.05f, settings.ai_clock_speed);
        store.configurableLocalData["rules_aiclock"].UpdateData("0.2");
        store.configurableLocalData["unlockWithAd"].UpdateData("false");
        Assert.Equal(0.2f, settings.ai_clock_speed);
        Assert.False(settings.unlockWithAd);
    }
}
