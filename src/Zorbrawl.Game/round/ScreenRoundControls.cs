using System.Collections;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Rewards;
using Zorbrawl.Game.Services.CrossPromo;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// The round screen's controls: the pause panel with its four toggles and the leave buttons, and the
/// match-end screen of a decided match that is not a tournament: vignette, the loser's rematch and
/// thumb-selection buttons, home, the cross-promotion element and the winner's experience award.
/// </summary>
public sealed partial class ScreenRound
{
    public const string LeaveTournamentKey = "alert_leave_tournament";
    public const string EventVideoOpen = "rewarded_endmatch_open";
    public const string EventVideoCompleted = "rewarded_endmatch_completed";
    public const float VignetteDuration = 0.25f;
    public const float VignetteAlpha = 0.5f;
    /// <summary>How long the cross-promotion element may take to have a picture before it stays hidden.</summary>
    public const float CrossPromoWait = 5f;

    public PopUpMovement? popUpMovement;
    public UiToggle? sfxButton, musicButton, voiceButton, vibrationButton;
    public ExperienceBar? experienceBarLeft, experienceBarRight;
    public ZorButton? revengeButtonLeft, thumbsButtonLeft, revengeButtonRight, thumbsButtonRight, homeButton;
    /// <summary>The cross-promotion element; its own button hides until it has a picture to show.</summary>
    public ExampleCrossPromoUI? crossPromoButton;
    public ZorButton? crossPromoShow;
    public Image? endmatch_vignette;
    /// <summary>Names the winner once the last K.O. has played, before the match end's buttons.</summary>
    public WinnerBanner? winner_banner;
    public Camera? main_camera;
    public ZorButton? pause_button;
    /// <summary>The Controls pop-up the pause panel opens.</summary>
    public Controls.ControlsPanel? controls_panel;
    /// <summary>The pause panel's controls cards, one per side.</summary>
    public RectTransform? pause_card_left, pause_card_right;

    /// <summary>Raised when the deciding round of a match that is not a tournament has been shown.</summary>
    public event Action? MatchEndShown;
    /// <summary>True once this screen stays as the match's end screen.</summary>
    public bool IsMatchEnd { get; private set; }
    /// <summary>The award handed to the winner's bar at the match end, if any.</summary>
    public ExperiencePack? MatchAward { get; private set; }
    private PopUpMessage? leaveDialog;
    private Action? onVideoPressed, onVideoCompleted, onPauseHidden, onLeaveOk;
    private readonly List<ExperienceBar> listenedBars = new();

    // ---- opening ----

    /// <summary>Opening step: the match-end elements hide at once and the bars wait, inactive.</summary>
    private void HideMatchEndElements()
    {
        homeButton?.Hide(false);
        experienceBarLeft?.gameObject.SetActive(false);
        experienceBarRight?.gameObject.SetActive(false);
        revengeButtonLeft?.Hide(false);
        thumbsButtonLeft?.Hide(false);
        revengeButtonRight?.Hide(false);
        thumbsButtonRight?.Hide(false);
        crossPromoButton?.gameObject.SetActive(false);
        if (endmatch_vignette != null) endmatch_vignette.enabled = false;
    }

    /// <summary>Esc and the pad's Start pause the round; the pause panel's background tap resumes it like the button.</summary>
    private void WireControls()
    {
        UiFocus.SetBackAction(this, PauseGame);
        if (popUpMovement != null)
        {
            onPauseHidden = OnPauseHidden;
            popUpMovement.OnHideCompleted += onPauseHidden;
        }
    }

    /// <summary>Opening step: both bars report their rewarded videos.</summary>
    private void AddExperienceBarListeners()
    {
        onVideoPressed = HandleOnPressedVideoReward;
        onVideoCompleted = HandleOnCompletedVideoReward;
        foreach (var bar in new[] { experienceBarLeft, experienceBarRight })
        {
            if (bar == null) continue;
            bar.OnPressedVideoReward += onVideoPressed;
            bar.OnCompletedVideoReward += onVideoCompleted;
            listenedBars.Add(bar);
        }
    }

    private void RemoveExperienceBarListeners()
    {
        foreach (var bar in listenedBars)
        {
            bar.OnPressedVideoReward -= onVideoPressed;
            bar.OnCompletedVideoReward -= onVideoCompleted;
        }
        listenedBars.Clear();
        if (popUpMovement != null && onPauseHidden != null) popUpMovement.OnHideCompleted -= onPauseHidden;
        if (leaveDialog != null && onLeaveOk != null) leaveDialog.OnOkFinishedClosing -= onLeaveOk;
    }

    public void HandleOnPressedVideoReward() => ZorAnalytics.LogEvent(EventVideoOpen);
    public void HandleOnCompletedVideoReward() => ZorAnalytics.LogEvent(EventVideoCompleted);

    // ---- pause ----

    public bool IsPaused => popUpMovement != null && popUpMovement.State != PopUpMovement.Phase.Closed;

    public void PauseGame()
    {
        if (popUpMovement == null || IsPaused || IsMatchEnd || IsLeaving) return;
        RefreshPausePanel();
        popUpMovement.Show();
        DisplaySleep.sleepTimeout = DisplaySleep.SystemSetting;
        ZorVibration.StopVibration();
    }

    public void ResumeGame()
    {
        if (popUpMovement == null) return;
        popUpMovement.Hide();
        DisplaySleep.sleepTimeout = DisplaySleep.NeverSleep;
    }

    // A tap beside the panel (or Esc) closes it without the resume button: keep the display awake again too.
    private void OnPauseHidden()
    {
        if (!IsLeaving) DisplaySleep.sleepTimeout = DisplaySleep.NeverSleep;
    }

    /// <summary>The toggles show what is stored; each person's controls card shows, a bot's does not.</summary>
    private void RefreshPausePanel()
    {
        sfxButton?.SetOn(!AudioPlayer.SFXMutedSaved);
        musicButton?.SetOn(!AudioPlayer.MusicMutedSaved);
        voiceButton?.SetOn(!AudioPlayer.VoiceMutedSaved);
        vibrationButton?.SetOn(ZorVibration.allow_vibration);
        var match = GameManager.Match;
        bool left = match.PlayerLeft?.is_bot != true, right = match.PlayerRight?.is_bot != true;
        PlaceCard(pause_card_left, left, left && right ? -1 : 0);
        PlaceCard(pause_card_right, right, left && right ? 1 : 0);
    }

    private static void PlaceCard(RectTransform? card, bool shown, int slot)
    {
        if (card == null) return;
        card.gameObject.SetActive(shown);
        var p = card.anchoredPosition;
        card.anchoredPosition = new System.Numerics.Vector2(slot * (RoundControlsLayout.CardSize.X * 0.5f + 14f), p.Y);
    }

    public void MuteUnmuteSFX() => MuteUnmute(AudioGroup.SFX, sfxButton);
    public void MuteUnmuteMusic() => MuteUnmute(AudioGroup.Music, musicButton);
    public void MuteUnmuteVoice() => MuteUnmute(AudioGroup.Voice, voiceButton);

    /// <summary>Flips the stored mute; the group plays at 0 or at the player's stored level again.</summary>
    private static void MuteUnmute(AudioGroup group, UiToggle? toggle)
    {
        bool muted = AudioPlayer.ToggleMuted(group);
        toggle?.SetOn(!muted);
    }

    public void EnableDisableVibration()
    {
        ZorVibration.allow_vibration = !ZorVibration.allow_vibration;
        vibrationButton?.SetOn(ZorVibration.allow_vibration);
    }

    // ---- leaving ----

    /// <summary>Home; a tournament asks first, and only its OK (after the dialog has closed) leaves.</summary>
    public void OnGoToHome()
    {
        if (IsLeaving) return;
        if (GameManager.Match.mode != ZorGameMode.Tournament) { HandleHomeOk(); return; }
        if (leaveDialog != null && !leaveDialog.IsDestroyed) return;
        leaveDialog = PopUpCaller.Instance.ShowMessageOkCancel(Localization.Get(LeaveTournamentKey), main_camera);
        onLeaveOk = HandleHomeOk;
        leaveDialog.OnOkFinishedClosing += onLeaveOk;
    }

    public void HandleHomeOk()
    {
        if (IsLeaving) return;
        // The pause panel, if open, shrinks away under the iris.
        if (popUpMovement != null && popUpMovement.isActiveAndEnabled) popUpMovement.StartRoutine(popUpMovement.PopUpOut());
        Leave(GameManager.GoToThumbMainMenuScreen);
    }

    /// <summary>A new match: round 1 again with the same players and mode.</summary>
    public void OnGoToRevenge() => Leave(GameManager.GoToRoundScreen);

    public void OnGoToThumbSelection() => Leave(GameManager.GoToThumbSelectionScreen);


    // ---- match end ----

    /// <summary>The deciding round of a match that is not a tournament: this screen stays as the match end.</summary>
    internal void ShowMatchEnd()
    {
        if (TakeMatchEnd?.Invoke() == true) return;
        IsMatchEnd = true;
        var m = GameManager.Match;
        Log.Info($"Match over at frame {Time.frameCount}: won by the {(ReferenceEquals(m.Winner, m.PlayerLeft) ? "left" : "right")} side, {m.VictoriesLeft}-{m.VictoriesRight}");
        pause_button?.Hide();
        // A bot side's zone outlives the fight; without it the players' keys serve the buttons, not stray presses.
        foreach (var zone in new[] { touch_zone_left, touch_zone_right })
            if (zone != null && !zone.IsDestroyed) zone.gameObject.SetActive(false);
        UiFocus.SetBackAction(this, OnGoToHome);
        StartRoutine(MatchEnd());
        MatchEndShown?.Invoke();
    }

    private IEnumerator MatchEnd()
    {
        StartRoutine(ShowGradient());
        var match = GameManager.Match;
        var winner = match.Winner;
        bool rightWon = ReferenceEquals(winner, match.PlayerRight);
        // The loser's side gets the rematch and the thumb selection.
        if (rightWon) { revengeButtonLeft?.Show(); thumbsButtonLeft?.Show(); }
        else { revengeButtonRight?.Show(); thumbsButtonRight?.Show(); }
        homeButton?.Show();
        if (crossPromoButton != null)
        {
            crossPromoButton.gameObject.SetActive(true);
            crossPromoShow?.Hide(false);
            StartRoutine(RevealCrossPromo());
        }

        if (winner == null || SkinManager.Instance?.GetFirstLocked(SkinGroup.G_ALL) == null) yield break;
        var loser = rightWon ? match.PlayerLeft : match.PlayerRight;
        int perfects = 0;
        foreach (var r in match.results ?? new List<RoundResult>())
            if (ReferenceEquals(r.winner, winner) && r.perfect) perfects++;
        var outcome = new MatchOutcome(match.mode == ZorGameMode.Tournament, match.mode == ZorGameMode.OneHit,
            winner.is_bot, loser?.is_bot == true, winner.first_hits, winner.max_combo, perfects);
        MatchAward = ExperienceAwards.ForMatchEnd(outcome, anyLockedSkin: true);
        var bar = rightWon ? experienceBarRight : experienceBarLeft;
        if (MatchAward == null || bar == null) yield break;
        int before = ExperienceManager.Experience;
        bar.gameObject.SetActive(true);
        // One frame for the bar's own start (it shows the stored experience), then the award.
        yield return null;
        var award = bar.AddExperience(MatchAward);
        Log.Info($"Match award to the {(rightWon ? "right" : "left")} bar: {MatchAward.TotalBaseExperience} (stored {before} -> {ExperienceManager.Experience}), {MatchAward.TotalBonusExperience} more behind a video");
        yield return award;
    }

    /// <summary>The vignette darkens to about half over a quarter second.</summary>
    public IEnumerator ShowGradient()
    {
        var v = endmatch_vignette;
        if (v == null) yield break;
        var c = v.color;
        v.enabled = true;
        float t = 0;
        while (t < VignetteDuration)
        {
            v.color = new Color(c.r, c.g, c.b, Mathf.Lerp(0f, VignetteAlpha, t / VignetteDuration));
            t += Time.deltaTime;
            yield return null;
        }
    }

    /// <summary>The cross-promotion element shows once it has a picture; without one it stays hidden.</summary>
    private IEnumerator RevealCrossPromo()
    {
        float waited = 0;
        while (crossPromoButton != null && crossPromoButton.ShownPlayer == null && waited < CrossPromoWait)
        {
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
        if (crossPromoButton != null && crossPromoButton.ShownPlayer != null) crossPromoShow?.Show();
    }
}
