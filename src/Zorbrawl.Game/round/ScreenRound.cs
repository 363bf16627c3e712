using System.Collections;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Hud;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// The screen one round is fought on. The "Round" scene is loaded anew for every round, so nothing
/// here outlives its round except what the match record keeps. Runs the round as four phases:
/// setup, ready, combat and result.
/// </summary>
public sealed partial class ScreenRound : ZorScreen
{
    private RoundState? m_currentState;
    public RoundState? CurrentState => m_currentState;

    public Thumb left_thumb = null!;
    public Thumb right_thumb = null!;
    public ThumbEnergyBar left_EnergyBar = null!;
    public ThumbEnergyBar right_EnergyBar = null!;
    public ThumbVictoriesCounter? left_victoriesCounter;
    public ThumbVictoriesCounter? right_victoriesCounter;
    public Hands? hands;

    public float energyPerSecond;
    public float staminaLossSlow;
    public float staminaLossAttacking;
    public float staminaGain;

    public TouchZone? touch_zone_left;
    public TouchZone? touch_zone_right;
    public HitCounter? hit_counter_left;
    public HitCounter? hit_counter_right;
    public Shake? cam_shake;
    public TextAnimation? text_animation;
    public Shine? shine_effect;
    public KOStars? stars;
    public SuddenDeathBanner? sudden_death_banner;
    /// <summary>Each person's controls card and "keep holding" bubble.</summary>
    public ControlsHint? controls_hint_left;
    public ControlsHint? controls_hint_right;

    public AnimationCurve zoom_curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float zoom_duration = 2.5f;
    public Routine? zoom_corutine;
    public float zoom_background_duration = 1f;
    public AnimationCurve zoom_background_curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float zoom_background_amount = 2f;
    public float fade_duration = 2f;
    public AnimationCurve fade_curve = AnimationCurve.Linear(0, 0, 1, 1);

    public string audio_ko = "", audio_round1 = "", audio_round2 = "", audio_round3 = "", audio_fight = "", audio_gong = "",
        audio_attack = "", audio_hit = "", audio_end = "", audio_no_action_in = "", audio_no_action_out = "";
    /// <summary>The commentator's line when the round turns to sudden death.</summary>
    public string audio_sudden_death = "";
    public string[] audio_general = Array.Empty<string>();
    public string[] audio_no_action = Array.Empty<string>();


    /// <summary>One-shot voices made ready before the fight: the hits, the attacks and the commentator at once.</summary>
    public const int ReservedVoices = 8;

    /// <summary>Every voice line the round can say: kept decoded for the round's life, so no line is decoded mid-fight.</summary>
    public IEnumerable<string> VoiceLines()
        => new[] { audio_round1, audio_round2, audio_round3, audio_fight, audio_ko, audio_no_action_in, audio_no_action_out, audio_sudden_death }
            .Concat(audio_general).Concat(audio_no_action).Distinct();

    protected override void Start()
    {
        AudioPlayer.Instance?.ReserveVoices(ReservedVoices);
        StartRoutine(ZoomIn());
        DisplaySleep.sleepTimeout = DisplaySleep.NeverSleep;
        HideMatchEndElements();
        WireControls();
        var match = GameManager.Match;
        bool firstRound = match.results == null || match.results.Count == 0;
        if (firstRound) BackgroundRenderer.Instance?.PickRandomForMatch();
        GoToState<RSSetup>();
        if (firstRound) StartRoutine(FadeIn());
        ZorAnalytics.LogEvent(Settings.FTUEString("LoadMatch"), "matchType", MatchType(match));
        AddExperienceBarListeners();
    }

    protected override void Update()
    {
        AdvanceRules();
        m_currentState?.Update();
    }

    protected override void FixedUpdate() => m_currentState?.FixedUpdate();

    protected override void OnDestroy()
    {
        DisplaySleep.sleepTimeout = DisplaySleep.SystemSetting;
        if (zoom_corutine != null)
        {
            StopRoutine(zoom_corutine);
            var child = BackgroundRenderer.Instance?.child?.transform;
            if (child != null) child.localScale = Vector3.One;
        }
        RemoveExperienceBarListeners();
        UiFocus.ClearBackAction(this);
    }

    /// <summary>Creates, wires and starts a phase; a phase that ends inside its own start has already handed over on return.</summary>
    public T GoToState<T>() where T : RoundState, new()
    {
        var state = new T
        {
            callback = OnStateEnd,
            left_thumb = left_thumb,
            right_thumb = right_thumb,
            current_screen = this,
        };
        m_currentState = state;
        state.Start();
        return state;
    }

    private void OnStateEnd(RoundState from)
    {
        switch (from)
        {
            case RSSetup: GoToState<RSReady>(); break;
            case RSReady: GoToState<RSCombat>(); break;
            case RSCombat: GoToState<RSResult>(); break;
            case RSResult: if (TakeRoundEnd?.Invoke() != true) GameManager.RoundEnd(); break;
        }
    }

    /// <summary>Rebuilds both rows of win markers and both crack overlays from the match.</summary>
    public void UpdateVictoriesCounters()
    {
        var match = GameManager.Match;
        var left = left_victoriesCounter;
        var right = right_victoriesCounter;
        if (left == null || right == null) return;
        left.results = new List<ThumbVictoriesCounter.VictoryState>();
        right.results = new List<ThumbVictoriesCounter.VictoryState>();
        // Each side's cracks count the rounds it lost.
        left.CrackLevel = match.VictoriesRight;
        right.CrackLevel = match.VictoriesLeft;
        if (match.results != null)
        {
            foreach (var r in match.results)
            {
                var mark = r.perfect ? ThumbVictoriesCounter.VictoryState.perfect : ThumbVictoriesCounter.VictoryState.victory;
                (ReferenceEquals(r.winner, match.PlayerLeft) ? left : right).results.Add(mark);
            }
        }
        right.UpdateValues();
        left.UpdateValues();
    }

    /// <summary>The thumbs come out of silhouette on a match's first round.</summary>
    private IEnumerator FadeIn()
    {
        float t = 0;
        while (t < fade_duration)
        {
            t += Time.deltaTime;
            float a = fade_curve.Evaluate(t / fade_duration);
            left_thumb.SetDark(a);
            right_thumb.SetDark(a);
            yield return null;
        }
    }

    /// <summary>"cpu" or "p1" against "cpu" or "p2", as the match events name the pairing.</summary>
    public static string MatchType(ZorMatch match) =>
        (match.PlayerLeft?.is_bot == true ? "cpu" : "p1") + "_vs_" + (match.PlayerRight?.is_bot == true ? "cpu" : "p2");

    /// <summary>Hears every sound the round asks for, in order (replays and tests).</summary>
    internal static Action<string>? OnPlay;

    /// <summary>Asked when a round's result is over, and at the match end: true when something else takes it from there (a replay ends instead).</summary>
    public static Func<bool>? TakeRoundEnd, TakeMatchEnd;

    static ScreenRound() => StaticState.Register(() => { OnPlay = null; AdjustSetup = null; matchSetup = null; TakeRoundEnd = null; TakeMatchEnd = null; });

    /// <summary>Plays a sound or voice of the round; an empty id is silence.</summary>
    public void Play(string? id)
    {
        if (string.IsNullOrEmpty(id)) return;
        OnPlay?.Invoke(id);
        AudioPlayer.Instance?.PlayAudio(id);
    }

    /// <summary>The ready phase begins: the left bar re-reads the stored experience, and the controls are taught.</summary>
    internal void OnReadyPhaseStarting()
    {
        experienceBarLeft?.RefreshValues();
        TeachControls();
    }

    /// <summary>A bot needs no card; a person sees theirs through the ready phase of a match's first round.</summary>
    private void TeachControls()
    {
        var match = GameManager.Match;
        bool first = match.results == null || match.results.Count == 0;
        foreach (var (hint, player) in new[] { (controls_hint_left, match.PlayerLeft), (controls_hint_right, match.PlayerRight) })
        {
            if (hint == null) continue;
            bool person = player != null && !player.is_bot;
            hint.gameObject.SetActive(person);
            if (person && first) hint.ShowCard();
        }
    }
}
