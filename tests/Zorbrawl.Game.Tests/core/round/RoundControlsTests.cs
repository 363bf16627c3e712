/*
 * Drives the round screen through the headless rig and checks what the pause panel, the ways of
 * leaving and the match end do to buttons, time scale, stored settings, experience and loaded
 * scenes. A test builds its rig first, plays to combat with the rig's script strings, then taps
 * real buttons by object or by name and reads the result from the screen or from the list of scene
 * loads. Settings, experience, match data and the time scale are static, so the class sits in the
 * GameState collection, whose tests xUnit does not run in parallel with each other.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.core.round;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Rewards;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>The pause panel, the leave buttons and the match-end screen of the round.</summary>
[Collection("GameState")]
public class RoundControlsTests
{
    /// <summary>A rig with the shipped catalogue (most skins locked), stored experience and a video service the test drives.</summary>
    private static RoundRig Rig(ZorGameMode mode = ZorGameMode.Classic, bool rightBot = false, int stored = 100, FakeVideoService? video = null)
    {
        // The rig has to come first: its host supplies the assets directory, and its constructor
        // sets up the match and plain settings that the lines below build on.
        var rig = new RoundRig(rightBot: rightBot, mode: mode);
        SkinManager.LoadShipped(rig.Host.Engine.AssetsDirectory).OnEnable();
        AdSettingsKit.Enable();
        ZorAdManager.Startup(video ?? new FakeVideoService());
        ExperienceManager.Experience = stored;
        return rig;
    }

    /// <summary>
    /// Fails when the button is missing or refuses the tap, so a test cannot pass by tapping
    /// nothing. On return the button's action has had its time to fire, but a scene change or panel
    /// movement it starts may still need a further wait.
    /// </summary>
    private static void Click(RoundRig rig, ZorButton? b)
    {
        Assert.NotNull(b);
        Assert.True(b!.Tap(), $"{b.gameObject.name} did not take the tap");
        // The action fires half way through the button's jump.
        rig.Run("0.15");
    }

    /// <summary>
    /// Single throws when no button or more than one has the name, so a duplicate name in the scene
    /// fails the test instead of tapping an arbitrary one.
    /// </summary>
    private static ZorButton Named(string name) =>
        GameObject.FindObjectsOfType<ZorButton>().Single(b => b.gameObject.name == name);

    /// <summary>
    /// Press and release each get a frame of their own, so the screen sees the key down in one
    /// frame and up in the next, and a second call counts as a new press.
    /// </summary>
    private static void TapEscape(RoundRig rig)
    {
        rig.Input.Press(Key.Escape);
        rig.Run("f");
        rig.Input.Release(Key.Escape);
        rig.Run("f");
    }

    /// <summary>Plays the deciding round to its end: the left side wins when <paramref name="leftWins"/>, by emptying the other bar.</summary>
    private static void DecideMatch(RoundRig rig, bool leftWins)
    {
        // Combat must be running before a bar is emptied. This ends only the current round, so the
        // wait for the match end succeeds only if the results already stored make that round the
        // deciding one.
        rig.ToCombat().Run("0.2");
        if (leftWins) rig.Screen.rules.right.energy = 0; else rig.Screen.rules.left.energy = 0;
        Assert.True(rig.Host.RunUntil(() => rig.Screen.IsMatchEnd, 600), "the match end never came");
    }

    [Fact]
    public void Escape_pauses_and_resumes_and_the_toggles_show_what_is_stored()
    {
        using var rig = Rig();
        AudioPlayer.MusicMutedSaved = true;
        ZorVibration.allow_vibration = false;
        rig.ToCombat().Run("0.5");
        TapEscape(rig);
        Assert.True(rig.Screen.IsPaused);
        Assert.Equal(0f, Time.timeScale);
        // Music was stored as muted and vibration as not allowed before the pause, so those two
        // toggles must read off while sound effects and voice read on.
        Assert.Equal((true, false, true, false), (rig.Screen.sfxButton!.IsOn, rig.Screen.musicButton!.IsOn, rig.Screen.voiceButton!.IsOn, rig.Screen.vibrationButton!.IsOn));
        // A person's controls show in the panel; the left one is a person, and so is the right here.
        Assert.True(rig.Screen.pause_card_left!.gameObject.activeInHierarchy && rig.Screen.pause_card_right!.gameObject.activeInHierarchy);
        // A press on the right zone during the pause must cost the left side no energy, which
        // shows that the rules stand still and not just the picture.
        float energy = rig.LeftBar.CurrentEnergy;
        rig.Run("R+ 1");
        Assert.Equal(energy, rig.LeftBar.CurrentEnergy);
        TapEscape(rig);
        rig.Run("1");
        Assert.False(rig.Screen.IsPaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(DisplaySleep.NeverSleep, DisplaySleep.sleepTimeout);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pause_panel_offers_vibration_only_where_something_can_vibrate(bool canVibrate)
    {
        using var rig = Rig();
        // Replaces the recording haptics that the rig's constructor installed, and does so before
        // the panel opens.
        if (!canVibrate) ZorVibration.Device = new DesktopHaptics();
        rig.ToCombat();
        Click(rig, rig.Screen.pause_button);
        rig.Run("1");
        Assert.True(rig.Screen.voiceButton!.gameObject.activeInHierarchy);
        Assert.Equal(canVibrate, rig.Screen.vibrationButton!.gameObject.activeInHierarchy);
        // A lookup that finds nothing gives null, which compares as false here, so an absent
        // object and an inactive one both count as not offered.
        Assert.Equal(canVibrate, GameObject.Find("pause_vibration")?.activeInHierarchy == true);
    }

    [Fact]
    public void Toggling_the_sound_twice_returns_the_flag_the_volume_and_the_picture()
    {
        using var rig = Rig();
        // A level other than full makes the check meaningful: muting must bring the effective
        // volume to 0 while 0.6 stays stored, and unmuting must return to 0.6 and not to 1.
        AudioPlayer.SFXVolumeSaved = 0.6f;
        rig.ToCombat();
        Click(rig, rig.Screen.pause_button);
        rig.Run("1");
        var sfx = rig.Screen.sfxButton!;
        var icon = sfx.icon!;
        var onPicture = icon.sprite;
        Click(rig, sfx.Button);
        Assert.Equal((true, 0f, false), (AudioPlayer.SFXMutedSaved, AudioPlayer.SFX_Volume, sfx.IsOn));
        Assert.True(sfx.slash!.enabled);
        rig.Run("0.5");
        Click(rig, sfx.Button);
        // Back at the player's own level, which stays stored as it was.
        Assert.Equal((false, 0.6f, 0.6f, true), (AudioPlayer.SFXMutedSaved, AudioPlayer.SFX_Volume, AudioPlayer.SFXVolumeSaved, sfx.IsOn));
        Assert.Same(onPicture, icon.sprite);
        Assert.False(sfx.slash.enabled);
        rig.Run("0.5");
        bool vibration = ZorVibration.allow_vibration;
        Click(rig, rig.Screen.vibrationButton!.Button);
        Assert.Equal(!vibration, ZorVibration.allow_vibration);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Home_in_a_tournament_asks_and_cancel_keeps_the_round(bool paused)
    {
        using var rig = Rig(ZorGameMode.Tournament);
        rig.ToCombat().Run("0.5");
        // Reaches the same question by two routes, the panel's home button or the screen's own
        // call. The last argument of the case then tells whether cancel must return to a paused or
        // a running round.
        if (paused) { Click(rig, rig.Screen.pause_button); rig.Run("1"); Click(rig, Named("home_button")); }
        else rig.Screen.OnGoToHome();
        rig.Run("1");
        Assert.Single(GameObject.FindObjectsOfType<PopUpMessage>());
        Click(rig, Named("cancel_button"));
        rig.Run("1");
        Assert.Empty(GameObject.FindObjectsOfType<PopUpMessage>());
        // The only load is the one that opened the round, so cancel has not left it.
        Assert.Equal(new[] { "Round" }, rig.Loads);
        Assert.Equal(paused, rig.Screen.IsPaused);
        Assert.False(rig.Screen.IsLeaving);

        // The second pass confirms instead of cancelling, which also proves that the earlier
        // cancel left the question able to be asked again. In the paused case the time scale must
        // come back to 1 on the way out.
        rig.Screen.OnGoToHome();
        rig.Run("1");
        Click(rig, Named("ok_button"));
        rig.Run("2");
        Assert.Equal("MainMenu", rig.Loads.Last());
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// A null button name means the confirmation handler is called directly, without a tap on the
    /// panel.
    /// </summary>
    [Theory]
    [InlineData("home_button", "MainMenu")]
    [InlineData(null, "MainMenu")]
    public void Leaving_while_paused_gives_the_next_screen_running_time(string? button, string scene)
    {
        using var rig = Rig();
        rig.ToCombat();
        Click(rig, rig.Screen.pause_button);
        rig.Run("0.2");
        Assert.Equal(0f, Time.timeScale);
        if (button != null) Click(rig, Named(button));
        else rig.Screen.HandleHomeOk();
        // Input is shut off as soon as leaving begins, before the next scene has loaded.
        Assert.False(InputManager.Allow_input);
        rig.Run("1");
        Assert.Equal(scene, rig.Loads.Last());
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_person_beating_the_bot_gets_the_award_on_their_bar_and_the_bots_side_the_rematch()
    {
        using var rig = Rig(rightBot: true, stored: 100);
        // The two sides get different first hits, 3 and 9, so an award built from the wrong player
        // would show up in the pack below.
        var m = rig.Match;
        m.PlayerLeft!.first_hits = 3;
        m.PlayerLeft.max_combo = 4;
        m.PlayerRight!.first_hits = 9;
        m.results!.Add(new RoundResult(true, m.PlayerLeft));
        m.results.Add(new RoundResult(true, m.PlayerRight));
        DecideMatch(rig, leftWins: true);
        var s = rig.Screen;

        Assert.False(s.revengeButtonRight!.IsHidden);
        Assert.False(s.thumbsButtonRight!.IsHidden);
        Assert.True(s.revengeButtonLeft!.IsHidden && s.thumbsButtonLeft!.IsHidden);
        Assert.False(s.homeButton!.IsHidden);
        Assert.True(s.pause_button!.IsHidden);
        rig.Run("1");
        Assert.Equal(ScreenRound.VignetteAlpha, s.endmatch_vignette!.color.a, 1);
        Assert.True(s.endmatch_vignette.enabled);

        var pack = s.MatchAward!;
        Assert.Equal((100, 3, 4, 2, 300), (pack.baseExperience, pack.firstHits, pack.maxCombo, pack.perfects, pack.bonusExperienceFlat));
        Assert.True(s.experienceBarLeft!.gameObject.activeSelf);
        Assert.False(s.experienceBarRight!.gameObject.activeSelf);
        // The full gain is already stored one second after the match end, 100 + 254 = 354, while
        // the bar is given five more seconds to count up to the same number.
        Assert.Equal(100 + 254, ExperienceManager.Experience);
        rig.Run("5");
        Assert.Equal(354, s.experienceBarLeft.CurrentExperience);
        Assert.Equal(new[] { "Round" }, rig.Loads);
    }

    [Fact]
    public void The_bot_winning_gives_the_person_the_rematch_and_the_bot_its_award()
    {
        using var rig = Rig(rightBot: true, stored: 100);
        DecideMatchFromOneAll(rig, leftWins: false);
        var s = rig.Screen;
        Assert.False(s.revengeButtonLeft!.IsHidden);
        Assert.True(s.revengeButtonRight!.IsHidden);
        Assert.Equal((50, 0, 0, 0), (s.MatchAward!.baseExperience, s.MatchAward.firstHits, s.MatchAward.maxCombo, s.MatchAward.perfects));
        Assert.True(s.experienceBarRight!.gameObject.activeSelf);
    }

    /// <summary>
    /// One round won by each side makes the next round the deciding one, whichever side takes it.
    /// </summary>
    private static void DecideMatchFromOneAll(RoundRig rig, bool leftWins)
    {
        rig.Match.results!.Add(new RoundResult(false, rig.Match.PlayerLeft!));
        rig.Match.results.Add(new RoundResult(false, rig.Match.PlayerRight!));
        DecideMatch(rig, leftWins);
    }

    [Fact]
    public void With_every_skin_unlocked_the_buttons_and_vignette_show_but_no_bar()
    {
        // Unlocking must follow the rig, which loads the skins, and precede the match end, where
        // the award is decided. With nothing left to unlock there is no award and neither bar is
        // shown.
        using var rig = Rig(rightBot: true);
        SkinManager.Instance!.UnlockAll();
        DecideMatchFromOneAll(rig, leftWins: true);
        rig.Run("1");
        var s = rig.Screen;
        Assert.False(s.revengeButtonRight!.IsHidden);
        Assert.False(s.homeButton!.IsHidden);
        Assert.True(s.endmatch_vignette!.enabled);
        Assert.Null(s.MatchAward);
        Assert.False(s.experienceBarLeft!.gameObject.activeSelf || s.experienceBarRight!.gameObject.activeSelf);
    }

    [Fact]
    public void A_tournament_match_never_shows_the_rematch_and_goes_to_the_standings()
    {
        // DecideMatch cannot be used here because it waits for the match-end screen, which a
        // tournament skips. Left already has one win, so emptying the right bar gives the second,
        // and a second entry in the loads means the round was left.
        using var rig = Rig(ZorGameMode.Tournament);
        rig.Match.results!.Add(new RoundResult(false, rig.Match.PlayerLeft!));
        rig.ToCombat().Run("0.2");
        rig.Screen.rules.right.energy = 0;
        Assert.True(rig.Host.RunUntil(() => rig.Loads.Count > 1, 600));
        Assert.Equal("TournamentPositions", rig.Loads.Last());
        Assert.False(rig.Screen.IsMatchEnd);
        Assert.True(rig.Screen.revengeButtonLeft!.IsHidden && rig.Screen.revengeButtonRight!.IsHidden);
    }

    [Theory]
    [InlineData("revengeButtonLeft", "Round")]
    [InlineData("thumbsButtonLeft", "ThumbSelection")]
    [InlineData("homeButton", "MainMenu")]
    public void The_match_end_buttons_leave_for_their_screens(string button, string scene)
    {
        // The person on the left has to lose, since the rematch and thumb buttons appear on the
        // loser's side when the opponent is a bot.
        using var rig = Rig(rightBot: true);
        DecideMatchFromOneAll(rig, leftWins: false);
        rig.Run("0.5");
        Click(rig, Named(button));
        Assert.True(rig.Host.RunUntil(() => rig.Loads.Count > 1, 120));
        Assert.Equal(scene, rig.Loads.Last());
        Assert.Equal(1f, Time.timeScale);
        // A rematch is a new match: round 1 again.
        if (scene == "Round") Assert.Empty(rig.Match.results!);
    }

    [Fact]
    public void At_the_match_end_a_players_key_presses_no_button_under_its_finger()
    {
        // The rematch button is checked to be visible first; otherwise an unchanged list of loads
        // would prove nothing about the key.
        using var rig = Rig(rightBot: true);
        DecideMatchFromOneAll(rig, leftWins: false);
        rig.Run("0.5");
        Assert.False(rig.Screen.revengeButtonLeft!.IsHidden);
        rig.Input.Press(Key.A);
        rig.Run("0.3");
        rig.Input.Release(Key.A);
        rig.Run("1");
        Assert.Equal(new[] { "Round" }, rig.Loads);
    }

    [Fact]
    public void Escape_at_the_match_end_goes_home()
    {
        using var rig = Rig(rightBot: true);
        DecideMatchFromOneAll(rig, leftWins: true);
        rig.Run("0.5");
        TapEscape(rig);
        rig.Run("1");
        Assert.Equal("MainMenu", rig.Loads.Last());
    }

    [Fact]
    public void The_bars_video_offer_logs_its_opening_and_its_completion()
    {
        // The video is reported as loaded before the match ends, so that the bar has one to offer
        // once its own animation gets that far.
        var video = new FakeVideoService();
        using var rig = Rig(rightBot: true, video: video);
        video.FinishInitialize();
        video.ReportLoaded();
        DecideMatchFromOneAll(rig, leftWins: true);
        var bar = rig.Screen.experienceBarLeft!;
        Assert.True(rig.Host.RunUntil(() => bar.preparedForVideoReward, 1200), "the bar never offered its video");
        bar.VideoRewardButton();
        rig.Run("f");
        // Plays the service's side of one watched video in order: shown, rewarded, closed. The
        // frame after it lets the game handle the reports before the events are read.
        video.ReportDisplayed();
        video.ReportReward();
        video.ReportHidden();
        rig.Run("f");
        var names = rig.Analytics.Events.Select(e => e.name).ToList();
        Assert.Contains(ScreenRound.EventVideoOpen, names);
        Assert.Contains(ScreenRound.EventVideoCompleted, names);
        Assert.True(names.IndexOf(ScreenRound.EventVideoOpen) < names.IndexOf(ScreenRound.EventVideoCompleted));
    }
}
