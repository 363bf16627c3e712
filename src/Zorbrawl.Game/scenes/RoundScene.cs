using Zorbrawl.Engine;

namespace Zorbrawl.Game;

/// <summary>
/// The "Round" scene: the round screen and everything a round shows. Loaded anew for every round.
/// </summary>
public sealed class RoundScene : ISceneBuilder
{
    public string Name => GameManager.SceneRound;

    // The four combat rates act on bars of 100. They were chosen with `zorbrawl simulate --people`:
    // a pin held from full stamina lasts 100 / 20 = 5 s and takes 5 × 8 = 40 energy, so no single
    // pin knocks out, and two attentive people trade about five pins in a round of about 30 s.
    // The bot lets go of its pins early, so bot-against-bot rounds run longer (about a minute).
    public const float EnergyPerSecond = 8f;
    public const float StaminaLossSlow = 10f;
    public const float StaminaLossAttacking = 20f;
    public const float StaminaGain = 15f;

    public const string DefaultLeftSkin = "blinky";
    public const string DefaultRightSkin = "clyde";

    public void Build()
    {
        PrepareMatch(GameApp.Options.Extras);
        BackgroundRenderer.EnsureInstance();

        var root = new GameObject("ScreenRound");
        var screen = root.AddComponent<ScreenRound>();
        T Part<T>(string name) where T : Component, new() => new GameObject(name, root.transform).AddComponent<T>();

        screen.left_thumb = Part<Thumb>("LeftThumb");
        screen.right_thumb = Part<Thumb>("RightThumb");
        screen.hands = Part<Hands>("Hands");
        screen.left_EnergyBar = Part<ThumbEnergyBar>("LeftEnergyBar");
        screen.right_EnergyBar = Part<ThumbEnergyBar>("RightEnergyBar");
        screen.left_victoriesCounter = Part<ThumbVictoriesCounter>("LeftVictories");
        screen.right_victoriesCounter = Part<ThumbVictoriesCounter>("RightVictories");
        screen.touch_zone_left = Part<TouchZone>("TouchZoneLeft");
        screen.touch_zone_right = Part<TouchZone>("TouchZoneRight");
        screen.hit_counter_left = Part<HitCounter>("HitCounterLeft");
        screen.hit_counter_right = Part<HitCounter>("HitCounterRight");
        screen.cam_shake = Part<Shake>("CameraShake");
        screen.text_animation = Part<TextAnimation>("Captions");
        screen.shine_effect = Part<Shine>("KORays");
        screen.stars = Part<KOStars>("KOStars");

        screen.energyPerSecond = EnergyPerSecond;
        screen.staminaLossSlow = StaminaLossSlow;
        screen.staminaLossAttacking = StaminaLossAttacking;
        screen.staminaGain = StaminaGain;

        screen.zoom_curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        screen.zoom_duration = 2.5f;
        screen.zoom_background_duration = 1.2f;
        screen.zoom_background_curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        screen.zoom_background_amount = 2f;
        screen.fade_duration = 2f;
        screen.fade_curve = AnimationCurve.EaseInOut(0, 0, 1, 1);

        screen.audio_ko = "audio_ko";
        screen.audio_round1 = "audio_round1";
        screen.audio_round2 = "audio_round2";
        screen.audio_round3 = "audio_round3";
        screen.audio_fight = "audio_fight";
        screen.audio_gong = "audio_gong";
        screen.audio_attack = "audio_attack";
        screen.audio_hit = "audio_hit";
        screen.audio_end = "audio_end";
        screen.audio_no_action_in = "audio_no_action_in";
        screen.audio_no_action_out = "audio_no_action_out";
        screen.audio_general = new[]
        {
            "audio_general_what_a_pin", "audio_general_crushing", "audio_general_that_hurts", "audio_general_unbelievable",
            "audio_general_thumb_power", "audio_general_no_escape", "audio_general_what_a_move", "audio_general_spectacular",
            "audio_general_pinned_down", "audio_general_iron_grip",
        };
        screen.audio_no_action = new[]
        {
            "audio_idle_do_something", "audio_idle_anybody_there", "audio_idle_wake_up", "audio_idle_boring", "audio_idle_stop_staring",
        };
    }

    /// <summary>
    /// Opened straight from the command line (no thumb selection before it), the round sets up its
    /// own match from "left", "right" (human or bot) and "mode" (Classic or OneHit), with default skins.
    /// A match that already has its players is left alone.
    /// </summary>
    public static void PrepareMatch(IReadOnlyDictionary<string, string> extras)
    {
        var match = GameManager.Match;
        if (match.PlayerLeft != null && match.PlayerRight != null && match.results != null) return;
        match.PlayerLeft ??= new Player { skin = DefaultSkin(DefaultLeftSkin), is_bot = IsBot(extras, "left", false) };
        match.PlayerRight ??= new Player { skin = DefaultSkin(DefaultRightSkin), is_bot = IsBot(extras, "right", true) };
        match.mode = Mode(extras);
        match.results ??= new List<RoundResult>();
    }

    private static bool IsBot(IReadOnlyDictionary<string, string> extras, string key, bool fallback)
    {
        if (!extras.TryGetValue(key, out var v)) return fallback;
        if (v.Equals("bot", StringComparison.OrdinalIgnoreCase)) return true;
        if (v.Equals("human", StringComparison.OrdinalIgnoreCase)) return false;
        Log.Warning($"--set {key}={v}: expected human or bot; using {(fallback ? "bot" : "human")}");
        return fallback;
    }

    private static ZorGameMode Mode(IReadOnlyDictionary<string, string> extras)
    {
        if (!extras.TryGetValue("mode", out var v)) return ZorGameMode.Classic;
        if (v.Equals("Classic", StringComparison.OrdinalIgnoreCase)) return ZorGameMode.Classic;
        if (v.Equals("OneHit", StringComparison.OrdinalIgnoreCase)) return ZorGameMode.OneHit;
        Log.Warning($"--set mode={v}: expected Classic or OneHit; playing Classic");
        return ZorGameMode.Classic;
    }

    private static Skin DefaultSkin(string id) => SkinManager.Instance?.GetSkinById(id) ?? new Skin { id = id };
}
