using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.core.round;

/// <summary>Analytics that answer at once and keep every event for the test to read.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<(string name, string? value)> Events = new();
    public void CheckAndFixDependencies(Action<DependencyStatus> onAnswer) => onAnswer(DependencyStatus.Available);
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add((name, parameters.Count > 0 ? parameters[0].Text : null));
    public bool Flush(TimeSpan timeout) => true;
    public void Dispose() { }
}

/// <summary>A vibration motor that writes down what it is asked.</summary>
public sealed class RecordingHaptics : IHapticsDevice
{
    public readonly List<string> Calls = new();
    public bool CanVibrate => true;
    public void Haptic(HapticKind kind, bool fallbackToVibrate) => Calls.Add(kind.ToString());
    public void Vibrate(int milliseconds) => Calls.Add("start");
    public void Cancel() => Calls.Add("stop");
}

/// <summary>
/// A round screen on the headless host, wired like the scene's layout but with plain parts, and
/// a short script language for presses and waits.
/// </summary>
public sealed class RoundRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly RecordingAnalytics Analytics = new();
    public ScreenRound Screen = null!;
    public readonly List<string> Loads = new();
    public readonly List<string> Played = new();
    public readonly RecordingHaptics Haptics = new();
    public (float energy, float slow, float attacking, float gain) Rates = (20f, 5f, 25f, 10f);
    public Transform BackgroundChild = null!;

    public RoundRig(bool leftBot = false, bool rightBot = false, ZorGameMode mode = ZorGameMode.Classic, int seed = 7)
    {
        Host = new HeadlessHost(seed: seed, rethrow: true);
        StaticState.ResetAll();
        new Settings().OnEnable();
        Settings.FTUE = false;
        ScreenRound.OnPlay = Played.Add;
        ZorVibration.Device = Haptics;
        GameServices.Analytics = Analytics;
        ZorAnalytics.initialized = true;
        var bg = new GameObject("Background");
        GameObject.DontDestroyOnLoad(bg);
        BackgroundRenderer.Instance = bg.AddComponent<BackgroundRenderer>();
        var zoom = new GameObject("zoom", bg.transform);
        BackgroundChild = zoom.transform;
        BackgroundRenderer.Instance.child = zoom;

        var match = GameManager.Match;
        match.PlayerLeft = new Player { is_bot = leftBot, skin = new Skin { id = "blinky" } };
        match.PlayerRight = new Player { is_bot = rightBot, skin = new Skin { id = "clyde" } };
        match.mode = mode;
        match.results = new List<RoundResult>();

        Host.Engine.Scenes.Register("Round", Build);
        foreach (var other in new[] { "ThumbSelection", "TournamentPositions" })
        {
            var name = other;
            Host.Engine.Scenes.Register(name, () => { });
        }
        Host.Engine.Scenes.SceneLoaded += n => Loads.Add(n);
    }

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
        Host.Frame();
        return this;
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
                case "L+": Screen.touch_zone_left!.Press(); break;
                case "L-": Screen.touch_zone_left!.Release(); break;
                case "R+": Screen.touch_zone_right!.Press(); break;
                case "R-": Screen.touch_zone_right!.Release(); break;
                case "f": Host.Frame(); break;
                default: Host.Seconds(float.Parse(token, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        return this;
    }

    public void Dispose() => Host.Dispose();
}
