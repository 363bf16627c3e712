/*
 * Sets up the next unplayed match of the bracket and lets its two players confirm, watch or skip
 * it. Start asks Bracket for the pair and stores it in GameManager.Match, SlideIn brings the
 * thumbs to the middle and shows the buttons this pair needs, and OnReady or OnSkip leaves through
 * AfterDelay. A bot's side counts as ready from the start, so only people are waited for. SlidIn
 * holds back the keys until the slide ends, and going makes sure that only one of start and skip
 * goes ahead.
 */
using System.Collections;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tournament;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// Before every match: the next pair slides in; each person confirms, and two bots can be watched or skipped.
/// </summary>
public sealed class TournamentPreMatch : TournamentScreen
{
    public ThumbPreview? tp_left, tp_right;
    /// <summary>What slides: the preview with its name.</summary>
    public RectTransform? left_cont, right_cont;
    public Text? left_name, right_name, round_label, hint;
    /// <summary>"or press A" under each person's ready button: each side confirms with its own key too.</summary>
    public Text? left_key_hint, right_key_hint;
    public float to_center_duration = 0.5f;
    public AnimationCurve to_center_curve = TournamentUi.Overshoot();
    public ZorButton? watch_button, ff_button, left_button, right_button, home_button;
    public float separation = 900f;
    public float leave_delay = 0.25f;
    /// <summary>Played as the two thumbs meet.</summary>
    public string audio_arrive = "";

    /// <summary>
    /// Resting X of each container as the scene laid it out. Start must read it before pushing the
    /// container aside, because SlideIn adds its offset to it.
    /// </summary>
    private float tp1_start_pos, tp2_start_pos;
    private Player? p_left, p_right;
    private bool left_ready, right_ready;
    /// <summary>The match is decided or about to start: further taps change nothing.</summary>
    private bool going;

    public Player? PLeft => p_left;
    public Player? PRight => p_right;
    public bool SlidIn { get; private set; }

    protected override void Start()
    {
        base.Start();
        var players = Tournament.t_players;
        // Opened without a running bracket (straight from the command line), a bracket of bots stands in.
        if (players.Count < Bracket.Entrants) Bracket.CompleteWithBots(players, () => SkinManager.Instance?.GetRandomSkin());
        // With no pair left, Start returns before p_left is set and before SlideIn begins, so
        // SlidIn stays false and Update ignores the keys.
        if (!Bracket.TryNextPair(players.Count, out int l, out int r))
        {
            Log.Warning($"Tournament pre-match opened with a finished bracket ({players.Count} entries); showing the standings");
            Leave(GameManager.GoToTournamentPositions);
            return;
        }
        p_left = players[l];
        p_right = players[r];
        var match = GameManager.Match;
        match.mode = ZorGameMode.Tournament;
        match.PlayerLeft = p_left;
        match.PlayerRight = p_right;
        if (round_label != null) round_label.text = Bracket.RoundName(players.Count);

        // The left side starts separation units further left, the right side as far to the right:
        // resting at -340 and 340 with 900 between, they begin at -1240 and 1240.
        if (left_cont != null) { tp1_start_pos = left_cont.anchoredPosition.X; TournamentUi.SetX(left_cont, tp1_start_pos - separation); }
        if (right_cont != null) { tp2_start_pos = right_cont.anchoredPosition.X; TournamentUi.SetX(right_cont, tp2_start_pos + separation); }
        // The home button is not in Buttons, so it stays visible during the slide.
        foreach (var b in Buttons) b?.Hide(false);
        if (hint != null) hint.enabled = false;
        if (left_key_hint != null) left_key_hint.enabled = false;
        if (right_key_hint != null) right_key_hint.enabled = false;
        left_ready = p_left.is_bot;
        right_ready = p_right.is_bot;
        StartRoutine(SlideIn());
    }

    private ZorButton?[] Buttons => new[] { watch_button, ff_button, left_button, right_button };

    private IEnumerator SlideIn()
    {
        Dress(tp_left, left_name, p_left!);
        Dress(tp_right, right_name, p_right!);
        float t = 0;
        while (t < to_center_duration)
        {
            t += Time.deltaTime;
            // One offset serves both sides, mirrored. Unclamped, because the curve passes 1: at
            // its 1.08 peak d is 72, so the left thumb overshoots from -340 to -268 before it
            // settles.
            float d = Mathf.LerpUnclamped(-separation, 0, to_center_curve.Evaluate(t / to_center_duration));
            if (left_cont != null) TournamentUi.SetX(left_cont, tp1_start_pos + d);
            if (right_cont != null) TournamentUi.SetX(right_cont, tp2_start_pos - d);
            yield return null;
        }
        SlidIn = true;
        // The player may have left during the slide; then no sound plays and no buttons appear.
        if (IsLeaving) yield break;
        if (audio_arrive.Length > 0) AudioPlayer.Instance?.PlayAudio(audio_arrive);
        if (!p_left!.is_bot) { left_button?.Show(); if (left_key_hint != null) left_key_hint.enabled = true; }
        if (!p_right!.is_bot) { right_button?.Show(); if (right_key_hint != null) right_key_hint.enabled = true; }
        if (p_left.is_bot && p_right.is_bot)
        {
            ff_button?.Show();
            watch_button?.Show();
            if (hint != null) hint.enabled = true;
        }
    }

    private static void Dress(ThumbPreview? preview, Text? name, Player p)
    {
        preview?.SetSkin(p.skin);
        preview?.SetAI(p.is_bot);
        if (name != null) name.text = p.skin?.DisplayName ?? "";
    }

    protected override void OnBack() => OnHome();

    protected override void Update()
    {
        // DialogOpen keeps a key pressed over the leave question from confirming the match behind
        // it.
        if (!SlidIn || going || IsLeaving || DialogOpen || !InputManager.Allow_input) return;
        // A bot's flag is already set, so its side's keys do nothing.
        if (!left_ready && SidePressed(InputMap.SideKeys(0))) left_button?.Tap();
        if (!right_ready && SidePressed(InputMap.SideKeys(1))) right_button?.Tap();
    }

    private static bool SidePressed(Key[] keys)
    {
        foreach (var k in keys)
            if (Input.GetKeyDown(k)) return true;
        return false;
    }

    public void OnReadyLeft()
    {
        left_ready = true;
        left_button?.Hide();
        if (left_key_hint != null) left_key_hint.enabled = false;
        OnReady();
    }

    public void OnReadyRight()
    {
        right_ready = true;
        right_button?.Hide();
        if (right_key_hint != null) right_key_hint.enabled = false;
        OnReady();
    }

    /// <summary>
    /// Reached from both ready buttons and from the watch button. With two people the first confirm
    /// stops at the readiness check and the second starts the match; with two bots both flags are
    /// set already, so one tap on watch is enough.
    /// </summary>
    public void OnReady()
    {
        if (IsLeaving || going) return;
        HideBotButtons();
        if (!left_ready || !right_ready) return;
        going = true;
        StartRoutine(AfterDelay(GameManager.GoToRoundScreen));
    }

    public void OnSkip()
    {
        if (IsLeaving || going || p_left == null) return;
        // Set before Bracket.Skip, so a second tap during the delay can't skip again.
        going = true;
        HideBotButtons();
        Bracket.Skip(GameManager.Match, GameRandom.Value);
        StartRoutine(AfterDelay(GameManager.GoToTournamentPositions));
    }

    public void OnHome()
    {
        if (!going) AskToLeave();
    }

    private void HideBotButtons()
    {
        watch_button?.Hide();
        ff_button?.Hide();
        if (hint != null) hint.enabled = false;
    }

    private IEnumerator AfterDelay(Action go)
    {
        // Input goes off before the wait, not after it, so nothing pressed during leave_delay is
        // acted on by Update.
        InputManager.Allow_input = false;
        yield return new WaitForSeconds(leave_delay);
        Leave(go);
    }
}
