using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.core.round;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Hud;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// A round screen on the headless host, wired like the scene's layout but with plain parts, and
/// a short script language for presses and waits.
/// </summary>
public sealed class RoundRig : GameRig
{
    public readonly RecordingAnalytics Analytics = new();
    public ScreenRound Screen = null!;
    public readonly List<string> Played = new();
    public readonly RecordingHaptics Haptics = new();
    public (float energy, float slow, float attacking, float gain) Rates = (20f, 5f, 25f, 10f);

    public RoundWatch Watch = null!;

    /// <summary>With the shipped sounds and voices and the game's player, under the scene's own sound names.</summary>
    public readonly bool RealSounds;

    public RoundRig(bool leftBot = false, bool rightBot = false, ZorGameMode mode = ZorGameMode.Classic, int seed = 7, bool realSounds = false) : base(seed)
    {
        RealSounds = realSounds;
        PlainSettings();
        if (realSounds) AudioLibrary.LoadShipped();
        ScreenRound.OnPlay = Played.Add;
        ZorVibration.Device = Haptics;
        RecordAnalytics(Analytics);

        var match = GameManager.Match;
        match.PlayerLeft = new Player { is_bot = leftBot, skin = new Skin { id = "blinky", fill = LeftFill } };
        match.PlayerRight = new Player { is_bot = rightBot, skin = new Skin { id = "clyde", fill = RightFill } };
        match.mode = mode;
        match.results = new List<RoundResult>();

        Host.Engine.Scenes.Register("Round", Build);
        foreach (var other in new[] { "ThumbSelection", "TournamentPositions", "MainMenu" })
        {
            var name = other;
            Host.Engine.Scenes.Register(name, () => { });
        }
    }

    public static readonly Color LeftFill = new(0.9f, 0.2f, 0.2f), RightFill = new(0.2f, 0.3f, 0.9f);

    /// <summary>The zoom child of the backdrop kept across rounds.</summary>
    public Transform BackgroundChild => BackgroundRenderer.Instance!.child!.transform;

    public ZorMatch Match => GameManager.Match;
    public Thumb Left => Screen.left_thumb;
    public Thumb Right => Screen.right_thumb;
    public ThumbEnergyBar LeftBar => Screen.left_EnergyBar;
    public ThumbEnergyBar RightBar => Screen.right_EnergyBar;
    public RSCombat? Combat => Screen.CurrentState as RSCombat;

    /// <summary>Opens the round and runs its first frame (the screen's opening steps).</summary>
    public RoundRig Open()
    {
        Host.Engine.Scenes.LoadNow("Round");
        if (RealSounds) AudioPlayer.CreateInstance();
        Host.Frame();
        return this;
    }

    /// <summary>Opens the round again in the same run, as a rematch does, and plays to its fight.</summary>
    public RoundRig Rematch()
    {
        Host.Engine.Scenes.LoadNow("Round");
        Host.Frame();
        return ToCombat();
    }

    public RoundRig ToCombat()
    {
        if (Screen == null) Open();
        Assert.True(Host.RunUntil(() => Screen!.CurrentState is RSCombat, 400), "combat never began");
        return this;
    }

    /// <summary>The real scene, with the rig's rates and short sound names the tests can read.</summary>
    private void Build()
    {
        new RoundScene().Build();
        Screen = GameObject.FindObjectOfType<ScreenRound>()!;
        (Screen.energyPerSecond, Screen.staminaLossSlow, Screen.staminaLossAttacking, Screen.staminaGain) = Rates;
        Screen.zoom_background_duration = 1f;
        Watch = new GameObject("RoundWatch").AddComponent<RoundWatch>();
        Watch.screen = Screen;
        if (RealSounds) return;
        Screen.audio_round1 = "round1"; Screen.audio_round2 = "round2"; Screen.audio_round3 = "round3";
        Screen.audio_fight = "fight"; Screen.audio_gong = "gong"; Screen.audio_ko = "ko"; Screen.audio_end = "end";
        Screen.audio_attack = "attack"; Screen.audio_hit = "hit";
        Screen.audio_no_action_in = "idle_in"; Screen.audio_no_action_out = "idle_out";
        Screen.audio_general = new[] { "general_a", "general_b", "general_c" };
        Screen.audio_no_action = new[] { "idle_a", "idle_b", "idle_c" };
    }

    /// <summary>
    /// Runs a script: "L+" / "R+" press a side, "L-" / "R-" let go, "1.5" waits that many game
    /// seconds, "f" runs one frame.
    /// </summary>
    public RoundRig Run(string script)
    {
        foreach (var token in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (token)
            {
                case "L+": Press(Screen.touch_zone_left!); break;
                case "L-": Release(Screen.touch_zone_left!); break;
                case "R+": Press(Screen.touch_zone_right!); break;
                case "R-": Release(Screen.touch_zone_right!); break;
                case "f": Host.Frame(); break;
                default: Host.Seconds(float.Parse(token, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        return this;
    }

    // What a finger does on a zone, without the pointer path (the scene tests drive that with keys).
    private static void Press(TouchZone z) { if (z.ready && z.callbackBegin != null) z.callbackBegin(z.my_thumb!, z.other_thumb!); }
    private static void Release(TouchZone z) { if (z.ready && z.callbackEnd != null) z.callbackEnd(z.my_thumb!, z.other_thumb!); }

    public static string AnimatorState(Thumb t) => t.GetComponent<Animator>()?.GetCurrentStateName() ?? "";

    /// <summary>The round markers a counter shows, empty ones left out.</summary>
    public static ThumbVictoriesCounter.VictoryState[] Shown(ThumbVictoriesCounter c)
    {
        var list = new List<ThumbVictoriesCounter.VictoryState>();
        foreach (var t in c.toggles)
        {
            if (t == null) continue;
            if (t.sprite == c.perfectSprite) list.Add(ThumbVictoriesCounter.VictoryState.perfect);
            else if (t.sprite == c.victorySprite) list.Add(ThumbVictoriesCounter.VictoryState.victory);
        }
        return list.ToArray();
    }
}

/// <summary>
/// Watches a round screen frame by frame and writes down what it showed: captions with their game
/// time, the iris and the white flash (with its length), and the KO rays.
/// </summary>
public sealed class RoundWatch : Behaviour
{
    public ScreenRound screen = null!;
    public readonly List<(IntroMessage msg, float at)> Captions = new();
    public readonly List<string> Transitions = new();
    public int RaysShown;
    private Sprite? lastCaption;
    private bool flashOn, raysOn;
    private float flashStart;
    private Action? onUncover;

    protected internal override void OnEnable()
    {
        onUncover = () => Transitions.Add("uncover");
        Transition.OnUncoverEnd += onUncover;
    }

    protected internal override void OnDisable() => Transition.OnUncoverEnd -= onUncover;

    protected internal override void LateUpdate()
    {
        if (screen == null || screen.IsDestroyed) return;
        var text = screen.text_animation;
        var sprite = text?.cont?.sprite;
        if (text != null && sprite != null && sprite != lastCaption)
        {
            var msg = sprite == text.round_1 ? IntroMessage.ROUND_1 : sprite == text.round_2 ? IntroMessage.ROUND_2
                : sprite == text.round_3 ? IntroMessage.ROUND_3 : sprite == text.fight ? IntroMessage.FIGHT : IntroMessage.KO;
            Captions.Add((msg, Time.time));
        }
        lastCaption = sprite;
        var flash = Transition.Instance?.flash_mesh;
        bool on = flash != null && flash.enabled;
        if (on && !flashOn) flashStart = Time.time;
        if (!on && flashOn) Transitions.Add("flash " + MathF.Round(Time.time - flashStart, 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        flashOn = on;
        bool rays = screen.shine_effect?.GetComponent<MeshRenderer>()?.enabled == true;
        if (rays && !raysOn) RaysShown++;
        raysOn = rays;
    }
}
