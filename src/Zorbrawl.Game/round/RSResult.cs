/*
 * Start turns the rules' verdict into an entry in the match's results, then hands over to
 * ExitRoutine, a coroutine run on the round screen. ExitRoutine starts Zoom beside itself and
 * steps through flash, caption, poses and banner with timed waits. It finishes in End, or in
 * ShowMatchEnd once a match outside a tournament has its winner.
 */
using System.Collections;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>Records the round, shows the new wins and plays the KO; then the next round, the standings or the match end.</summary>
public sealed class RSResult : RoundState
{
    // Short and partly clear: the punch of a KO without a second of full white.
    public const float FlashSeconds = 0.4f;
    public const float FlashPeak = 0.65f;
    /// <summary>
    /// The three delays run one after another: caption at 1 s, poses at 1.65 s, and the check for a
    /// match winner at 4 s.
    /// </summary>
    public const float KOCaptionDelay = 1f;
    public const float PosesDelay = 0.65f;
    public const float LeaveDelay = 2.35f;
    public const float ZoomBackgroundTo = 1.2f;
    public const float ZoomHandsFrom = 1.5f;
    // Waits made once: the delays are constants, so every round yields the same objects.
    private static readonly WaitForSeconds WaitKOCaptionDelay = new(KOCaptionDelay);
    private static readonly WaitForSeconds WaitPosesDelay = new(PosesDelay);
    private static readonly WaitForSeconds WaitLeaveDelay = new(LeaveDelay);

    public override void Start()
    {
        var screen = current_screen;
        var match = GameManager.Match;
        // The rules decided the round; the screen records it.
        var rules = screen.rules;
        // Only 1 means the right side; any other value credits the left.
        Player? winner = rules.winner == 1 ? match.PlayerRight : match.PlayerLeft;
        bool perfect = rules.perfect;
        match.results ??= new List<RoundResult>();
        // Added before the log line and the counter refresh, so both run with this round already
        // in the list.
        match.results.Add(new RoundResult(perfect, winner!));
        Log.Info($"Round {match.results.Count} won by the {(ReferenceEquals(winner, match.PlayerLeft) ? "left" : "right")} side{(perfect ? ", perfect" : "")}; {match.VictoriesLeft}-{match.VictoriesRight}");
        screen.UpdateVictoriesCounters();

        var round = GameManager.GetCurrentScreen<ScreenRound>();
        round?.StartRoutine(ExitRoutine(round));
    }

    private IEnumerator ExitRoutine(ScreenRound screen)
    {
        // Not waited for: the zoom plays while the steps below go on.
        screen.zoom_corutine = screen.StartRoutine(Zoom(screen));
        screen.Play(screen.audio_end);
        Transition.Flash(FlashSeconds, FlashPeak);
        yield return WaitKOCaptionDelay;

        ZorVibration.StopVibration();
        screen.text_animation?.ShowMessage(IntroMessage.KO);
        screen.Play(screen.audio_ko);
        if (screen.shine_effect != null) screen.StartRoutine(screen.shine_effect.DoAnimation());
        yield return WaitPosesDelay;

        // The poses go by the energy bars, not by the recorded winner: a bar at exactly 0 loses,
        // anything above it wins.
        left_thumb.State = screen.left_EnergyBar.CurrentEnergy > 0 ? ThumbStates.THUMB_WIN : ThumbStates.THUMB_LOSE;
        right_thumb.State = screen.right_EnergyBar.CurrentEnergy > 0 ? ThumbStates.THUMB_WIN : ThumbStates.THUMB_LOSE;
        screen.stars?.Show(left_thumb.State == ThumbStates.THUMB_LOSE);
        yield return WaitLeaveDelay;

        var match = GameManager.Match;
        // An undecided match ends the state here, with no banner and no match-end event.
        if (match.Winner == null) { End(); yield break; }

        ZorAnalytics.LogEvent(Settings.FTUEString("EndMatch"), "matchType", ScreenRound.MatchType(match));
        if (screen.winner_banner != null) yield return screen.winner_banner.Show(screen);
        if (match.mode == ZorGameMode.Tournament) { End(); yield break; }

        screen.ShowMatchEnd();
    }

    /// <summary>The result zoom: the backdrop pushes in while the hands settle from large.</summary>
    private static IEnumerator Zoom(ScreenRound screen)
    {
        var hands = screen.hands;
        var start = hands != null ? hands.transform.localScale : Vector3.One;
        if (hands != null) hands.animate = false;
        float t = 0;
        while (t < screen.zoom_duration)
        {
            // Time moves before the curve is read, so the last pass reads it at 1 or just past and
            // the zoom reaches its end. A zero duration skips the loop, and with it the division.
            t += Time.deltaTime;
            float c = screen.zoom_curve.Evaluate(t / screen.zoom_duration);
            var child = BackgroundRenderer.Instance?.child?.transform;
            if (child != null) child.localScale = Mathf.Lerp(Vector3.One, new Vector3(ZoomBackgroundTo), c);
            // With c at 0.5 the hands stand at 1.25 times their starting scale and the backdrop at
            // 1.1.
            if (hands != null) hands.transform.localScale = Mathf.Lerp(ZoomHandsFrom * start, start, c);
            yield return null;
        }
    }
}
