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
public sealed class RoundScene : ISceneBuilder
{
    // The HUD's pictures serve the round alone: another screen lets their textures go (a later round reads them back).
    static RoundScene() => ScreenTextures.Own(scene => scene == GameManager.SceneRound, () => GameEngine.TryCurrent?.Resources.ReleaseUnder(HudArt.Prefix));

    public string Name => GameManager.SceneRound;

    // The four combat rates act on bars of 100, tuned with `zorbrawl simulate --left M --right M`
    // (the README's tuning section has the table). A person's pin held from full stamina lasts
    // 100 / 85 s and takes 38 × 100 / 85 ≈ 45 energy, well over what one of the bot's short pins
    // takes, so holding stays the strongest move and still no single pin knocks out. Stamina comes
    // back slowly, so later pins are shorter and the bot's many small pins count: it wins about a
    // third of its matches against an attentive person and over half against a casual one.
    public const float EnergyPerSecond = 38f;
    public const float StaminaLossSlow = 1f;
    public const float StaminaLossAttacking = 85f;
    public const float StaminaGain = 5f;

    public const string DefaultLeftSkin = "blinky";
    public const string DefaultRightSkin = "clyde";

    // Where things stand in the world of a size-5 camera (10 units high).
    public static readonly Vector3 HandsPosition = new(0f, -2.6f, 0f);
    public const float HandsSpread = 1.9f;
    public static readonly Vector3 CaptionPosition = new(0f, 1.2f, 0f);
    /// <summary>From a thumb's knuckle, in its leaning frame, to the top of its head, where the KO stars circle.</summary>
    public static readonly Vector3 StarsOverHead = new(0f, 2.9f, 0f);

    // Drawing order: the backdrop (default layer), the KO rays, the hands and thumbs, then captions and stars.
    public const string RaysLayer = Shine.SortingLayer;
    public const string ThumbLayer = "Layer03";
    public const string CaptionLayer = "Layer04";

    private static readonly Color CameraBackground = new(0.10f, 0.06f, 0.18f);

    public void Build()
    {
        PrepareMatch(GameApp.Options.Extras);
        EnsureLayers();
        // Painting ahead only pays where a window shows the pictures.
        if (!GameEngine.Current.Render.Device.IsHeadless) HudArt.Prewarm();
        var cam = SceneKit.BackdropCamera(CameraBackground);
        var shake = cam.gameObject.AddComponent<Shake>();
        SceneKit.Common();
        BackgroundRenderer.EnsureInstance();

        var root = new GameObject("ScreenRound");
        var screen = root.AddComponent<ScreenRound>();
        // The music starts with the first screen that has it and then plays on; a round opened directly has it too.
        root.AddComponent<Music>().audio_music = "audio_music";

        var hands = HandsTemplate.Create(root.transform, HandsPosition, spread: HandsSpread, sortingLayer: ThumbLayer);
        screen.hands = hands;
        screen.left_thumb = hands.left_thumb!;
        screen.right_thumb = hands.right_thumb!;
        hands.gameObject.AddComponent<PinnerOnTop>().thumbs = new[] { screen.left_thumb, screen.right_thumb };

        // The HUD: bars, counters and labels over the vignette the world's pictures draw.
        var hud = SceneKit.Canvas("HUD", sortingOrder: 10, raycast: false).transform;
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
        var captions = HudTemplates.Captions(root.transform, shake, CaptionLayer);
        captions.transform.localPosition = CaptionPosition;
        screen.text_animation = captions;
        var rays = HudTemplates.KORays(root.transform);
        rays.transform.localPosition = CaptionPosition + new Vector3(0, 0, 1f);
        screen.shine_effect = rays;
        rays.gameObject.AddComponent<BackdropRays>().vignette = vignette;
        var starsHolder = new GameObject("KOStarsHolder", root.transform);
        screen.stars = HudTemplates.Stars(starsHolder.transform, CaptionLayer);
        var follow = starsHolder.AddComponent<StarsOverLoser>();
        follow.left = screen.left_thumb;
        follow.right = screen.right_thumb;

        var teach = SceneKit.Canvas("Controls", sortingOrder: 15, raycast: false).transform;
        screen.controls_hint_left = RoundControlsLayout.Hint(teach, left: true, screen.left_thumb);
        screen.controls_hint_right = RoundControlsLayout.Hint(teach, left: false, screen.right_thumb);

        RoundScreenControlsLayout.Build(screen, cam);

        // The two halves of the window are the two players' touch zones. Keyboard and gamepad
        // players press with virtual fingers at the halves' centres, so they go through here too.
        var touch = SceneKit.Canvas("TouchZones", sortingOrder: 20).transform;
        screen.touch_zone_left = Zone(touch, "TouchZoneLeft", 0f);
        screen.touch_zone_right = Zone(touch, "TouchZoneRight", 0.5f);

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
        screen.audio_sudden_death = "audio_general_no_escape";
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

    /// <summary>Adds the round's drawing layers after the ones already known, under the iris's overlay.</summary>
    public static void EnsureLayers()
    {
        if (SortingLayers.Exists(RaysLayer) && SortingLayers.Exists(ThumbLayer) && SortingLayers.Exists(CaptionLayer) && SortingLayers.Exists(TransitionLayout.OverlayLayer)) return;
        var names = new List<string>(SortingLayers.Names);
        int at = names.IndexOf(TransitionLayout.OverlayLayer);
        if (at < 0) at = names.Count;
        foreach (var n in new[] { RaysLayer, ThumbLayer, CaptionLayer })
            if (!names.Contains(n)) names.Insert(at++, n);
        if (!names.Contains(TransitionLayout.OverlayLayer)) names.Add(TransitionLayout.OverlayLayer);
        SortingLayers.Set(names.ToArray());
    }

    private static Sprite? vignette;
    internal const int VignetteWidth = 128;
    /// <summary>Texels from each edge to the vignette's clear middle (the painter's rim starts at 0.7 of the half-diagonal).</summary>
    internal const int VignetteClearX = 29, VignetteClearY = 19;

    /// <summary>
    /// The round's vignette as a picture: a dark rim fading to clear well before the middle. The round
    /// draws it through <see cref="ScreenVignette"/>'s shader, which computes the same rim nine-sliced;
    /// the picture is its reference (the art review shows it).
    /// </summary>
    public static Sprite VignetteSprite()
    {
        if (vignette != null && !vignette.texture.IsDisposed) return vignette;
        const int w = VignetteWidth, h = 72;
        var img = ScreenArt.Vignette(w, h);
        // Only ever stretched larger, so smaller copies would never be sampled.
        var tex = new Texture2D(img, "ui/vignette") { Mipmaps = false };
        vignette = new Sprite(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f, "ui/vignette") { border = new Vector4(VignetteClearX, VignetteClearY, VignetteClearX, VignetteClearY) };
        return vignette;
    }

    /// <summary>The extras (--set key=value) a round opened from the command line reads.</summary>
    public static readonly string[] ExtraKeys = { "left", "right", "mode", "results" };

    /// <summary>
    /// Opened straight from the command line (no thumb selection before it), the round sets up its
    /// own match from "left", "right" (human or bot), "mode" (Classic or OneHit) and "results" (the
    /// winners of rounds already played, such as LR), with default skins.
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
        if (match.results.Count == 0 && extras.TryGetValue("results", out var played)) PlayedRounds(match, played);
    }

    /// <summary>"results" names the winners of rounds already played, oldest first (L or R each), so a later round opens straight away.</summary>
    private static void PlayedRounds(ZorMatch match, string played)
    {
        int l = 0, r = 0;
        foreach (char c in played)
        {
            bool left = c is 'L' or 'l', right = c is 'R' or 'r';
            if (!left && !right) continue;
            // A match is decided at two wins: no more than one each may come before the round that opens.
            if ((left && l >= 1) || (right && r >= 1))
            {
                Log.Warning($"--set results={played}: a side can have won at most one round before this one; the rest is ignored");
                break;
            }
            if (left) l++; else r++;
            match.results!.Add(new RoundResult(false, left ? match.PlayerLeft! : match.PlayerRight!));
        }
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

/// <summary>Keeps the KO stars over the head of whichever thumb lost, as the hands sway.</summary>
public sealed class StarsOverLoser : Behaviour
{
    public Thumb? left, right;
    private Thumb? rigOf;
    private ThumbRig? rig;

    protected override void LateUpdate()
    {
        var loser = left && left!.State == ThumbStates.THUMB_LOSE ? left : right && right!.State == ThumbStates.THUMB_LOSE ? right : null;
        if (loser == null) return;
        // The lean follows the losing pose and the hands' zoom, so the ring stays on the head.
        if (!ReferenceEquals(loser, rigOf)) { rigOf = loser; rig = loser.GetComponent<ThumbRig>(); }
        var anchor = rig != null ? rig.lean : loser.transform;
        var p = anchor.TransformPoint(RoundScene.StarsOverHead);
        transform.position = new Vector3(p.X, p.Y, loser.transform.position.Z - 1f);
    }
}

/// <summary>Draws a pinning thumb, with its fist and arm, over the thumb it holds down, whichever side it is on.</summary>
public sealed class PinnerOnTop : Behaviour
{
    /// <summary>How far a pinner's parts move up the drawing order: past both thumbs' parts.</summary>
    public const int Lift = 2 * ThumbTemplate.OrderSpan;

    public Thumb[] thumbs = Array.Empty<Thumb>();
    private bool[] lifted = Array.Empty<bool>();
    private SpriteRenderer[][] parts = Array.Empty<SpriteRenderer[]>();

    protected override void Start()
    {
        lifted = new bool[thumbs.Length];
        parts = new SpriteRenderer[thumbs.Length][];
        for (int i = 0; i < thumbs.Length; i++)
            parts[i] = thumbs[i] ? thumbs[i].gameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true) : Array.Empty<SpriteRenderer>();
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < lifted.Length; i++)
        {
            var t = thumbs[i];
            if (!t) continue;
            bool over = t.State == ThumbStates.THUMB_OVER;
            if (over == lifted[i]) continue;
            lifted[i] = over;
            foreach (var r in parts[i])
                if (r) r.sortingOrder += over ? Lift : -Lift;
        }
    }
}
