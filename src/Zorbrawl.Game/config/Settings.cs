using Zorbrawl.Engine;

namespace Zorbrawl.Game.Config;

/// <summary>
/// The game's tuning asset: experience, rewards, bot speed and menu timers as configuration
/// variables, the default button sound, the two unlock panel templates, and the first-session flag.
/// Read each variable when it is needed; never keep its value.
/// </summary>
public sealed class Settings
{
    public const string ShippedFile = "data/settings.json";
    public static string FtueKey => StoredPrefs.FtueShown.Key;

    public string zorButtonDefaultSound = "";
    public ConfigInt ExperiencePerLevel_conf = ConfigVar.Create<ConfigInt>("exp_experiencePerLevel", 1000);
    public ConfigInt MenuVideoReward_conf = ConfigVar.Create<ConfigInt>("ads_rewardMenuGift", 300);
    public ConfigInt MenuBubbleVideoReward_conf = ConfigVar.Create<ConfigInt>("ads_rewardMenuBubble", 300);
    public ConfigInt MinDifferenceVideoReward_conf = ConfigVar.Create<ConfigInt>("ads_bonusMinDifference", 100);
    public ConfigInt VictoryBot_conf = ConfigVar.Create<ConfigInt>("exp_victoryBot", 100);
    public ConfigInt DefeatBot_conf = ConfigVar.Create<ConfigInt>("exp_defeatBot", 50);
    public ConfigInt TwoPlayer_conf = ConfigVar.Create<ConfigInt>("exp_twoPlayers", 50);
    public ConfigInt TwoBots_conf = ConfigVar.Create<ConfigInt>("exp_twoBots", 50);
    public ConfigInt OneHit_conf = ConfigVar.Create<ConfigInt>("exp_oneHit", 50);
    public ConfigInt FirstHit_conf = ConfigVar.Create<ConfigInt>("exp_firstHit", 10);
    public ConfigInt MaxCombo_conf = ConfigVar.Create<ConfigInt>("exp_maxCombo", 6);
    public ConfigInt Perfect_conf = ConfigVar.Create<ConfigInt>("exp_perfect", 50);
    public ConfigInt BaseExpMinDifferenc_conf = ConfigVar.Create<ConfigInt>("exp_baseExpMinDifference", 0);
    public ConfigFloat ExperienceMult_conf = ConfigVar.Create<ConfigFloat>("exp_expGainMultiplier", 1.0f);
    public ConfigInt baseExperience_conf = ConfigVar.Create<ConfigInt>("exp_basExperienceNewUser", 800);
    public ConfigBool showBotToggle_conf = ConfigVar.Create<ConfigBool>("ui_showBotToggle", true);
    public ConfigFloat mainMenuBubbleCooldown_conf = ConfigVar.Create<ConfigFloat>("ads_menuBubbleCooldown", 0f);
    public ConfigFloat RewardedCooldownUnlock_conf = ConfigVar.Create<ConfigFloat>("ads_RewardedCooldownUnlock", 30f);
    /// <summary>The panel of a direct unlock.</summary>
    public Template? unlockThumbPrefab = ShippedUnlockPanel;
    /// <summary>The panel offering the unlock for a rewarded video.</summary>
    public Template? unlockThumbAdRequiredPrefab = ShippedUnlockAdPanel;

    /// <summary>
    /// The two level-up panels every settings asset starts with. They are built by the rewards screen,
    /// which this folder does not know: it hands them over when the game assembly loads, before any asset exists.
    /// </summary>
    public static Template? ShippedUnlockPanel { get; internal set; }
    public static Template? ShippedUnlockAdPanel { get; internal set; }
    public ConfigFloat ai_clock_speed_conf = ConfigVar.Create<ConfigFloat>("rules_aiclock", 0.05f);
    /// <summary>Seconds of fighting without a K.O. before the round turns to sudden death.</summary>
    public ConfigFloat suddenDeathAfter_conf = ConfigVar.Create<ConfigFloat>("rules_suddenDeathAfter", 45f);
    /// <summary>In sudden death, seconds without pressing or letting go after which a thumb counts as standing still.</summary>
    public ConfigFloat suddenDeathStill_conf = ConfigVar.Create<ConfigFloat>("rules_suddenDeathStill", 1f);
    /// <summary>In sudden death, stamina per second a still thumb loses (it regains none).</summary>
    public ConfigFloat suddenDeathStillLoss_conf = ConfigVar.Create<ConfigFloat>("rules_suddenDeathStillLoss", 30f);
    /// <summary>In sudden death, how many times faster a pin drains energy.</summary>
    public ConfigFloat suddenDeathPinFactor_conf = ConfigVar.Create<ConfigFloat>("rules_suddenDeathPinFactor", 3f);
    /// <summary>In sudden death, energy per second an exhausted thumb loses while it lies down.</summary>
    public ConfigFloat suddenDeathLyingLoss_conf = ConfigVar.Create<ConfigFloat>("rules_suddenDeathLyingLoss", 8f);
    /// <summary>In sudden death, energy per second both thumbs lose whatever they do, so the round always ends.</summary>
    public ConfigFloat suddenDeathBleed_conf = ConfigVar.Create<ConfigFloat>("rules_suddenDeathBleed", 3f);
    public ConfigFloat secondsToOpenGift_conf = ConfigVar.Create<ConfigFloat>("ads_menuGiftCooldown", 300f);
    public ConfigBool unlockWithAd_conf = ConfigVar.Create<ConfigBool>("unlockWithAd", true);

    private static Settings? instance;
    /// <summary>The enabled asset. Read before start-up enabled it, an asset with the construction values stands in (first-session flag untouched).</summary>
    public static Settings Instance
    {
        get
        {
            if (instance != null) return instance;
            Log.Warning("Settings read before the data assets were enabled; using the construction values");
            return instance = new Settings();
        }
    }

    public static Settings? TryInstance => instance;

    /// <summary>True for the whole of the first session on this device.</summary>
    public static bool FTUE;

    static Settings() => StaticState.Register(() =>
    {
        instance = null;
        FTUE = false;
    });

    public int baseExperience => baseExperience_conf;
    public float mainMenuBubbleCooldown => mainMenuBubbleCooldown_conf;
    public float RewardedCooldownUnlock => RewardedCooldownUnlock_conf;
    public float ai_clock_speed => ai_clock_speed_conf;
    public float secondsToOpenGift => secondsToOpenGift_conf;
    public float suddenDeathAfter => suddenDeathAfter_conf;
    public float suddenDeathStill => suddenDeathStill_conf;
    public float suddenDeathStillLoss => suddenDeathStillLoss_conf;
    public float suddenDeathPinFactor => suddenDeathPinFactor_conf;
    public float suddenDeathLyingLoss => suddenDeathLyingLoss_conf;
    public float suddenDeathBleed => suddenDeathBleed_conf;
    public bool unlockWithAd => unlockWithAd_conf;

    /// <summary>Prefixes an analytics event name with "ftue_" during the first session.</summary>
    public static string FTUEString(string s) => FTUE ? "ftue_" + s : s;

    /// <summary>Registers the asset and settles the first-session flag.</summary>
    public void OnEnable()
    {
        instance = this;
        if (StoredPrefs.FtueShown.Value != 0) return;
        FTUE = true;
        StoredPrefs.FtueShown.Value = 1;
    }

    /// <summary>The asset with the values authored in assets/data/settings.json; construction values where the file is silent or missing.</summary>
    public static Settings LoadShipped(string assetsDirectory)
    {
        var settings = new Settings();
        var authored = ShippedJson.TryLoad(assetsDirectory, ShippedFile, "Game settings", "buttons play no default sound", GameJson.Shipped.SettingsFile);
        if (!string.IsNullOrWhiteSpace(authored?.zorButtonDefaultSound)) settings.zorButtonDefaultSound = authored.zorButtonDefaultSound;
        return settings;
    }

    internal sealed class Authored
    {
        public string? zorButtonDefaultSound { get; set; }
    }
}
