using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Hud;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Tournament;
using Zorbrawl.Game.Ui;

/// <summary>
/// The "Round" scene: the round screen and everything a round shows. Loaded anew for every round.
/// </summary>
public sealed class RoundScene : SceneBuilder
{
    public override string Name => GameManager.SceneRound;

    // Where things stand in the world of a size-5 camera (10 units high).
    public static readonly Vector3 HandsPosition = new(0f, -2.6f, 0f);
    public const float HandsSpread = 1.9f;
    public static readonly Vector3 CaptionPosition = new(0f, 1.2f, 0f);
    /// <summary>From a thumb's knuckle, in its leaning frame, to the top of its head, where the KO stars circle.</summary>
    public static readonly Vector3 StarsOverHead = new(0f, 2.9f, 0f);

    private static readonly Color CameraBackground = new(0.10f, 0.06f, 0.18f);

    /// <summary>The commentator's lines on a pin, and when nobody moves for a while.</summary>
    public static readonly string[] GeneralLines =
    {
        "audio_general_what_a_pin", "audio_general_crushing", "audio_general_that_hurts", "audio_general_unbelievable",
        "audio_general_thumb_power", "audio_general_no_escape", "audio_general_what_a_move", "audio_general_spectacular",
        "audio_general_pinned_down", "audio_general_iron_grip",
    };
    public static readonly string[] IdleLines =
    {
        "audio_idle_do_something", "audio_idle_anybody_there", "audio_idle_wake_up", "audio_idle_boring", "audio_idle_stop_staring",
    };

    public override void Build()
    {
        MatchFromCommandLine.PrepareMatch(LaunchOptions.Current.Extras);
        // Painting ahead only pays where a window shows the pictures.
        if (!GameEngine.Current.Render.Device.IsHeadless) HudArt.Prewarm();
        var cam = BackdropStage(CameraBackground);
        var shake = cam.gameObject.AddComponent<Shake>();
        BackgroundRenderer.EnsureInstance();

        var root = new GameObject("ScreenRound");
        var screen = root.AddComponent<ScreenRound>();
        // The music starts with the first screen that has it and then plays on; a round opened directly has it too.
        root.AddComponent<Music>().audio_music = "audio_music";

        var hands = HandsTemplate.Create(root.transform, HandsPosition, spread: HandsSpread, sortingLayer: DrawingLayers.Thumbs);
        screen.hands = hands;
        screen.left_thumb = hands.left_thumb!;
        screen.right_thumb = hands.right_thumb!;
        hands.gameObject.AddComponent<PinnerOnTop>().thumbs = new[] { screen.left_thumb, screen.right_thumb };

        // The HUD: bars, counters and labels over the vignette the world's pictures draw.
        var hud = UiKit.ScreenCanvas("HUD", sortingOrder: 10, raycast: false).transform;
        var vignette = root.AddComponent<ScreenVignette>();
        vignette.roots = new[] { root.transform };
        vignette.scaler = hud.gameObject.GetComponent<CanvasScaler>();
        screen.left_EnergyBar = HudTemplates.EnergyBar(hud, left: true);
        screen.right_EnergyBar = HudTemplates.EnergyBar(hud, left: false);
        screen.left_victoriesCounter = HudTemplates.VictoriesCounter(screen.left_EnergyBar, left: true);
        screen.right_victoriesCounter = HudTemplates.VictoriesCounter(screen.right_EnergyBar, left: false);
        // On windows narrower than 16:9 the bars shrink towards their corners rather than meet.
        var fit = hud.gameObject.AddComponent<CanvasSmartScaler>();
        fit.canvasContainers = new Transform[] { screen.left_EnergyBar.transform, screen.right_EnergyBar.transform };
        screen.hit_counter_left = HudTemplates.HitCounter(hud, left: true);
        screen.hit_counter_right = HudTemplates.HitCounter(hud, left: false);
        bool labelled = TournamentRoundLabel.Add(hud) != null;
        screen.sudden_death_banner = SuddenDeathBanner.Create(hud, labelled);

        screen.cam_shake = shake;
        var captions = HudTemplates.Captions(root.transform, shake, DrawingLayers.Captions);
        captions.transform.localPosition = CaptionPosition;
        screen.text_animation = captions;
        var rays = HudTemplates.KORays(root.transform);
        rays.transform.localPosition = CaptionPosition + new Vector3(0, 0, 1f);
        screen.shine_effect = rays;
        rays.gameObject.AddComponent<BackdropRays>().vignette = vignette;
        var starsHolder = new GameObject("KOStarsHolder", root.transform);
        screen.stars = HudTemplates.Stars(starsHolder.transform, DrawingLayers.Captions);
        var follow = starsHolder.AddComponent<StarsOverLoser>();
        follow.left = screen.left_thumb;
        follow.right = screen.right_thumb;

        var teach = UiKit.ScreenCanvas("Controls", sortingOrder: 15, raycast: false).transform;
        screen.controls_hint_left = RoundControlsLayout.Hint(teach, left: true, screen.left_thumb);
        screen.controls_hint_right = RoundControlsLayout.Hint(teach, left: false, screen.right_thumb);

        RoundScreenControlsLayout.Build(screen, cam);

        // The two halves of the window are the two players' touch zones. Keyboard and gamepad
        // players press with virtual fingers at the halves' centres, so they go through here too.
        var touch = UiKit.ScreenCanvas("TouchZones", sortingOrder: 20).transform;
        screen.touch_zone_left = Zone(touch, "TouchZoneLeft", 0f);
        screen.touch_zone_right = Zone(touch, "TouchZoneRight", 0.5f);

        screen.energyPerSecond = CombatRates.EnergyPerSecond;
        screen.staminaLossSlow = CombatRates.StaminaLossSlow;
        screen.staminaLossAttacking = CombatRates.StaminaLossAttacking;
        screen.staminaGain = CombatRates.StaminaGain;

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
        screen.audio_sudden_death = "audio_general_no_escape";
        screen.audio_general = GeneralLines;
        screen.audio_no_action = IdleLines;
        AudioLibrary.KeepForScene(screen.VoiceLines());
    }

    private static TouchZone Zone(Transform canvas, string name, float x)
    {
        var go = GameObject.CreateUI(name, canvas);
        go.rectTransform.Set(new Vector2(x, 0f), new Vector2(x + 0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var img = go.AddComponent<Image>();
        img.color = new Color(1f, 1f, 1f, 0f);
        img.raycastTarget = true;
        return go.AddComponent<TouchZone>();
    }
}
