/*
 * Drives the main menu and the panels on it with simulated clicks, keys and frames, and checks
 * what the player would see and what gets stored. A test sets its skins, preferences, remote
 * values and clock before opening the menu where the menu reads them at its start, then acts, then
 * steps frames so that animations and scene changes can finish. Outcomes come from the menu's own
 * objects, from static state such as the match, preferences and audio volumes, and from the rig's
 * records of launches, haptics and analytics. That static state is shared, so the classes belong
 * to one xUnit collection and do not run in parallel with each other. Separate classes cover the
 * menu itself, its settings panel, the cheat codes with their pop-ups, and the video bonus.
 */
using Zorbrawl.Engine;
using Zorbrawl.Engine.Tests.Support;
using Zorbrawl.Game.Tests.core.round;
using Zorbrawl.Game.Tests.services;

namespace Zorbrawl.Game.Tests.ui;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Menu;
using Zorbrawl.Game.Rewards;
using Zorbrawl.Game.Ui;

[Collection("GameState")]
public sealed class MainMenuTests
{
    [Fact]
    public void The_focus_ring_goes_round_the_gifts_countdown_tag_but_not_round_a_caption_beside_a_button()
    {
        using var rig = new MenuRig();
        rig.Open();
        rig.Host.Frames(30);
        ZorButton Button(string name) => rig.Object(name).GetComponent<ZorButton>()!;
        var gift = Button("videoRewardButton");
        var tag = UiFocus.ScreenRect((RectTransform)gift.transform.Find("tag")!);
        var ring = UiFocus.RingRect(gift);
        // The ring must reach around the tag at the sides and at its yMin edge; the other edge is
        // not compared.
        Assert.True(ring.yMin <= tag.yMin && ring.xMin <= tag.xMin && ring.xMax >= tag.xMax, $"{ring} does not hold {tag}");
        // Proves that the tag really sticks out of the button, since otherwise a ring around the
        // button alone would pass the check above.
        Assert.True(tag.yMin < UiFocus.ScreenRect((RectTransform)gift.transform).yMin);
        var pictures = Button("facebook_button");
        Assert.Equal(UiFocus.ScreenRect((RectTransform)pictures.transform), UiFocus.RingRect(pictures));
    }

    [Fact]
    public void Tab_walks_every_button_in_reading_order_and_shift_tab_walks_back()
    {
        using var rig = new MenuRig();
        rig.Open();
        rig.Host.Frames(60);
        string? Focus() => UiFocus.Instance!.Focused?.name;
        // The expected stops come from the focus system itself, so a button added to the menu
        // joins the test without a change here. Only the order of the bottom row is written out.
        var reachable = UiFocus.Buttons.Where(b => UiFocus.CanFocus(b, out _)).Select(b => b.name).ToHashSet();
        Assert.True(reachable.Count > 5);
        rig.Tap(Key.Tab); // shows the ring
        Assert.True(UiFocus.Instance!.RingShown);
        var forward = new List<string?> { Focus() };
        // The list gets one more entry than there are buttons: the start, then a full round that
        // must end on the start again. Leaving out the first entry gives each button once, which
        // the sorted comparison proves.
        for (int i = 0; i < reachable.Count; i++) { rig.Tap(Key.Tab); forward.Add(Focus()); }
        Assert.Equal(forward[0], forward[^1]);
        Assert.Equal(reachable.OrderBy(n => n), forward.Skip(1).Order());
        // The bottom row reads left to right, and after it the cycle starts again at the top left.
        var cycle = forward.Skip(1).Concat(forward.Skip(1)).ToList();
        int flappy = cycle.IndexOf("flappy_button");
        Assert.Equal(new[] { "flappy_button", "prev_option_button", "big_button", "next_option_button", "online_button", "quit_button" }, cycle.Skip(flappy).Take(6));

        rig.Input.Press(Key.LeftShift);
        var back = new List<string?>();
        for (int i = 0; i < reachable.Count; i++) { rig.Tap(Key.Tab); back.Add(Focus()); }
        rig.Input.Release(Key.LeftShift);
        // Going back starts from the first button, where the forward round ended. With three
        // buttons, forward is A B C A and back is C B A, which is the first three reversed.
        var expected = forward.Take(reachable.Count).Reverse().ToList();
        Assert.Equal(expected, back);
    }

    [Fact]
    public void StartBuildsTheCycleCreatesMissingPlayersAndGreetsOncePerRun()
    {
        using var rig = new MenuRig();
        var menu = rig.Open();
        // The order matters: the arrows step through this list, and other tests reach an option by
        // its index in it.
        Assert.Equal(new[] { "menu_p1_vs_p2", "menu_p1_vs_cpu", "menu_more_thumbs", "menu_tournament", "menu_credits" }, menu.Options.Select(o => o.key));
        Assert.Equal("menu_p1_vs_p2", menu.big_button_label!.key);
        var match = GameManager.Match;
        Assert.Equal("blinky", match.PlayerLeft!.skin!.id);
        Assert.Equal("clyde", match.PlayerRight!.skin!.id);
        Assert.False(match.PlayerLeft.is_bot || match.PlayerRight.is_bot);
        // The flag is static and cleared by the first opening, which is how a later opening in the
        // same run knows to stay quiet.
        Assert.False(ScreenMainMenu.first);
        Assert.Contains(rig.Played(), c => c is "welcome" or "zorbrawl");
        Assert.Contains(rig.Analytics.Events, e => e.name == "LoadMenu");
        Assert.True(InputManager.Allow_input);

        // Back from another screen: the same players, no second greeting.
        var left = match.PlayerLeft;
        rig.Click("flappy_button");
        Assert.True(rig.RunUntilLoaded(GameManager.SceneFlappy));
        // The first greeting must no longer be reported by now, or the last check would fail
        // without there being a second one.
        rig.Host.Frames(200);
        rig.Open();
        // The match outlives the menu scene. Opening it again keeps the same player object and
        // only fills in players that are missing.
        Assert.Same(left, GameManager.Match.PlayerLeft);
        Assert.DoesNotContain(rig.Played(), c => c is "welcome" or "zorbrawl");
    }

    [Fact]
    public void SteadyMenuFramesAllocateNothing()
    {
        using var rig = new MenuRig();
        rig.Open();
        // The long run beforehand lets one-time work such as opening animations and first uses
        // pass, so that only the steady state is measured.
        rig.Host.Frames(600);
        // Only this thread's work: the promotion clip, the thumbs, the bar and the gift's countdown (on the
        // rig's set clock its text stays; a new one is made once a second at most).
        Assert.Equal(0, Allocations.Steady(() => rig.Host.Frames(300)));
    }

    [Fact]
    public void ALockedSavedSkinIsStoodInForOnTheMenuOnly()
    {
        using var rig = new MenuRig();
        var locked = rig.Skins.GetFirstLocked()!;
        // Set before opening, so the menu finds a player already there and does not create one.
        GameManager.Match.PlayerLeft = new Player { skin = locked };
        rig.Open();
        Assert.Same(locked, GameManager.Match.PlayerLeft!.skin);
        Assert.NotEqual(locked.PicturePath, rig.Menu.left_thumb.skin!.sprite?.name);
    }

    [Fact]
    public void TheOnlineButtonOpensTheOnlineScreenWithoutTouchingTheOptionCycle()
    {
        using var rig = new MenuRig();
        var menu = rig.Open();
        // The default "unset" also catches a key that is written where none was stored before.
        string before = Prefs.GetString(ScreenMainMenu.LastOptionKey, "unset");
        rig.Click("online_button");
        Assert.True(rig.RunUntilLoaded(GameManager.SceneOnline));
        Assert.Equal(before, Prefs.GetString(ScreenMainMenu.LastOptionKey, "unset"));
    }

    [Fact]
    public void CyclingMovesTheLabelTheBotMarkerAndTheTournamentLogo()
    {
        using var rig = new MenuRig();
        var menu = rig.Open();
        // A step back from the first option wraps to the last, index 4. The two steps forward then
        // go 4, 0, 1 and arrive at the game against the computer.
        rig.Click("prev_option_button");
        Assert.Equal("menu_credits", menu.Selected!.key);
        Assert.Equal("menu_credits", menu.big_button_label!.key);

        rig.Click("next_option_button");
        rig.Click("next_option_button");
        Assert.Equal("menu_p1_vs_cpu", menu.Selected!.key);
        // The wire marks the thumb played by the computer, which is the right one and only for
        // this option.
        Assert.True(menu.right_thumb.wire!.enabled);
        Assert.False(menu.left_thumb.wire!.enabled);

        rig.Click("next_option_button");
        Assert.False(menu.right_thumb.wire!.enabled);
        // Hidden turns over with the click, but the scale follows over several frames. That is why
        // the logo's size is checked only after 40 frames, both when it appears and when it goes.
        Assert.True(menu.leavesLogo!.IsHidden);
        rig.Click("next_option_button");
        Assert.Equal("menu_tournament", menu.Selected!.key);
        Assert.False(menu.leavesLogo.IsHidden);
        rig.Host.Frames(40);
        Assert.True(menu.leavesLogo.transform.localScale.X > 0.9f);
        rig.Click("next_option_button");
        rig.Host.Frames(40);
        Assert.True(menu.leavesLogo.IsHidden);
        Assert.True(menu.leavesLogo.transform.localScale.X < 0.01f);
    }

    [Theory]
    [InlineData(1, "ThumbSelection")]
    [InlineData(3, "Tournament")]
    [InlineData(4, "Credits")]
    public void TheMenuComesBackOnTheOptionLastStarted(int steps, string scene)
    {
        using var rig = new MenuRig();
        var menu = rig.Open();
        for (int i = 0; i < steps; i++) rig.Click("next_option_button");
        string chosen = menu.Selected!.key;
        // The option is stored when it is started, and the next opening of the menu reads it back.
        rig.Click("big_button");
        Assert.True(rig.RunUntilLoaded(scene));
        Assert.Equal(chosen, Prefs.GetString(ScreenMainMenu.LastOptionKey));

        menu = rig.Open();
        // The selection and the label are compared together, because the label could otherwise
        // still show the first option while another one is selected.
        Assert.Equal((chosen, chosen), (menu.Selected!.key, menu.big_button_label!.key));
        // The option's own look comes back with it: the bot's marker, the tournament's logo.
        Assert.Equal(chosen == ScreenMainMenu.OptionP1VsCpu, menu.right_thumb.wire!.enabled);
        Assert.Equal(chosen != ScreenMainMenu.OptionTournament, menu.leavesLogo!.IsHidden);
        // Cycling goes on from there.
        rig.Click("next_option_button");
        // The position must have come back and not just the text. From step 4 the next index is 5
        // modulo 5, so credits wraps to the first option.
        Assert.Equal(menu.Options[(steps + 1) % menu.Options.Count].key, menu.Selected.key);
    }

    [Theory]
    [InlineData("")]
    [InlineData("menu_no_such_option")]
    public void AMissingOrUnknownStoredOptionOpensOnTheFirst(string stored)
    {
        using var rig = new MenuRig();
        if (stored.Length > 0) Prefs.SetString(ScreenMainMenu.LastOptionKey, stored);
        var menu = rig.Open();
        // A key that matches no option has to fall back to the first one, so that the big button
        // still has something to start.
        Assert.Equal(ScreenMainMenu.OptionP1VsP2, menu.Selected!.key);
        Assert.True(menu.leavesLogo!.IsHidden);
    }

    [Theory]
    [InlineData(0, "ThumbSelection", false)]
    [InlineData(1, "ThumbSelection", true)]
    [InlineData(2, "Gallery", false)]
    [InlineData(3, "Tournament", false)]
    [InlineData(4, "Credits", false)]
    public void EveryOptionLeavesForItsScreenByClickAndByKeyboard(int steps, string scene, bool rightBot)
    {
        // Each way of playing gets its own rig in its own block, so the first is disposed before
        // the second sets up the shared state again.
        using (var rig = new MenuRig())
        {
            rig.Open();
            for (int i = 0; i < steps; i++) rig.Click("next_option_button");
            rig.Click("big_button");
            // Input closes with the click itself, before the new scene loads, so further presses
            // cannot start a second change.
            Assert.False(InputManager.Allow_input);
            Assert.True(rig.RunUntilLoaded(scene));
            // The bot flag is set on the right player at the start of a match, and only option 1
            // sets it; the left player stays human in each case.
            Assert.Equal(rightBot, GameManager.Match.PlayerRight!.is_bot);
            Assert.False(GameManager.Match.PlayerLeft!.is_bot);
        }
        using (var rig = new MenuRig())
        {
            rig.Open();
            // Keyboard alone: the first key shows the focus on the big button; right, Enter, left steps the cycle.
            rig.Tap(Key.Down);
            Assert.Equal("big_button", UiFocus.Instance!.Focused!.gameObject.name);
            // Each step goes from the big button right to the next-option button, presses it and
            // returns. Two steps are thus six key taps, and the focus is back on the big button
            // for the final Enter.
            for (int i = 0; i < steps; i++)
            {
                rig.Tap(Key.Right);
                rig.Tap(Key.Enter);
                rig.Tap(Key.Left);
            }
            rig.Tap(Key.Enter);
            Assert.True(rig.RunUntilLoaded(scene), "keyboard did not reach " + scene + "; focus on " + UiFocus.Instance?.Focused?.gameObject.name);
        }
    }

    [Fact]
    public void ThumbsFlinchWithAHapticAndLinksOpenTheirSettings()
    {
        using var rig = new MenuRig();
        var menu = rig.Open();
        menu.OuchLeft();
        Assert.Contains(nameof(ZorHapticTypes.Warning), string.Join(",", rig.Haptics.Calls));
        rig.Click("instagram_button");
        rig.Click("facebook_button");
        rig.Click("more_games_button");
        // Read from the same assets directory as the running game, so the test follows the
        // configured links. The address is the last argument of each launch, and the launches are
        // compared in the order of the clicks.
        var links = MenuLinks.Load(rig.Engine.AssetsDirectory);
        Assert.Equal(new[] { links.instagram, links.facebook, links.moreGames }, rig.Launcher.Runs.Select(r => r.args[^1]));
    }

    /// <summary>
    /// The value is the session time to wait for: 0 shows the panel at once, 30 has not been
    /// reached just after opening, and -1 keeps it away.
    /// </summary>
    [Theory]
    [InlineData(-1f, false)]
    [InlineData(0f, true)]
    [InlineData(30f, false)]
    public void ThePromotionWaitsForTheSessionTimeAndOpensTheFallbackLink(float seconds, bool shown)
    {
        using var rig = new MenuRig();
        // The remote value must be in place before the menu opens.
        TestGame.UseStore(("crosspromo_onMenu", typeof(float), seconds));
        rig.Open();
        var panel = GameObject.Find("crossPromoButton");
        // A panel that does not exist and one that is inactive both count as not shown.
        Assert.Equal(shown, panel != null && panel.activeInHierarchy);
        if (!shown) return;
        rig.Click("crossPromoButton");
        Assert.Equal("https://zorbrawl.example/games", rig.Launcher.Runs.Single().args[^1]);
        Assert.Contains(("QuentaCrossPromo_Open", "fallback"), rig.Analytics.Events);
    }

    [Fact]
    public void EscapeAsksBeforeQuittingAndCancelKeepsTheMenu()
    {
        using var rig = new MenuRig();
        var menu = rig.Open();
        rig.Tap(Key.Escape);
        Assert.NotNull(menu.QuitDialog);
        // The dialog needs its frames to open before its buttons can be clicked, and again to
        // close before it is asked for a second time.
        rig.Host.Frames(40);
        rig.Click("cancel_button");
        rig.Host.Frames(60);
        Assert.False(rig.Engine.QuitRequested);

        rig.Click("quit_button");
        rig.Host.Frames(40);
        Assert.Equal(Localization.Get("menu_quit_question"), menu.QuitDialog!.messageText!.text);
        rig.Click("ok_button");
        // The quit request may come some frames after the click, so it is awaited for at most 200
        // frames.
        Assert.True(rig.Host.RunUntil(() => rig.Engine.QuitRequested, 200));
    }
}

[Collection("GameState")]
public sealed class MainMenuSettingsTests
{
    /// <summary>
    /// Opens the menu and then its settings, with 60 frames for the panel to settle. The caller
    /// owns the returned rig and has to dispose it.
    /// </summary>
    private static (MenuRig rig, MainMenuSettings settings) OpenSettings()
    {
        var rig = new MenuRig();
        rig.Open();
        rig.Click("settings_button");
        rig.Host.Frames(60);
        return (rig, rig.Menu.settings!);
    }

    [Fact]
    public void Arrows_walk_the_settings_row_by_row_and_stop_at_a_rows_end()
    {
        var (rig, _) = OpenSettings();
        using var _rig = rig;
        string? Focus() => UiFocus.Instance!.Focused?.name;
        rig.Tap(Key.Down); // shows the ring on the first toggle
        Assert.Equal("sfxButton", Focus());
        var seen = new List<string?>();
        // Eleven keys against eleven expected stops. A key with nowhere to go repeats the previous
        // name, so a blocked move shows in the list as well. Going up from voice_volume_up stays
        // in the right-hand column as far as the toggles.
        foreach (var k in new[] { Key.Down, Key.Down, Key.Down, Key.Left, Key.Right, Key.Up, Key.Up, Key.Up, Key.Right, Key.Right, Key.Down })
        {
            rig.Tap(k);
            seen.Add(Focus());
        }
        Assert.Equal(new[]
        {
            "sfx_volume_down", "music_volume_down", "voice_volume_down",
            "voice_volume_down", // nothing left of it in its row
            "voice_volume_up", "music_volume_up", "sfx_volume_up",
            "vibrationButton", // the toggle above, nearest sideways
            "vibrationButton", "vibrationButton", // the row's end (the close button sits higher)
            "sfx_volume_up",
        }, seen);
    }

    [Fact]
    public void MuteSetsTheLiveVolumeAndUnmuteRestoresTheChosenLevel()
    {
        var (rig, settings) = OpenSettings();
        using var _ = rig;
        // A level of 0.4 differs from both silence and full volume, so restoring it cannot be
        // mistaken for a reset.
        settings.SetVolume(AudioGroup.Music, 0.4f);
        Assert.Equal(0.4f, AudioPlayer.Music_Volume, 3);
        rig.Click("musicButton");
        Assert.True(AudioPlayer.MusicMutedSaved);
        // Muting brings the live volume and the slider to zero but leaves the saved level alone;
        // unmuting takes both back from that saved level.
        Assert.Equal(0f, AudioPlayer.Music_Volume);
        Assert.Equal(0f, settings.musicVolume!.Value);
        Assert.False(settings.musicButton!.IsOn);
        rig.Click("musicButton");
        Assert.False(AudioPlayer.MusicMutedSaved);
        Assert.Equal((0.4f, 0.4f, 0.4f), (AudioPlayer.Music_Volume, AudioPlayer.MusicVolumeSaved, settings.musicVolume.Value));
        // Keyboard steps of the slider go on from there.
        rig.Click("music_volume_down");
        // One step is 0.1, so 0.4 becomes 0.3. Had the slider still counted from the muted zero,
        // the step could not arrive there.
        Assert.Equal(0.3f, AudioPlayer.MusicVolumeSaved, 3);
        Assert.Equal(0.3f, AudioPlayer.Music_Volume, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheVibrationToggleIsOfferedOnlyWhereSomethingCanVibrate(bool canVibrate)
    {
        using var rig = new MenuRig();
        // The device is exchanged before the menu opens. The desktop one reports nothing that can
        // vibrate, so both the toggle and its caption must be gone.
        if (!canVibrate) ZorVibration.Device = new DesktopHaptics();
        rig.Open();
        rig.Click("settings_button");
        rig.Host.Frames(60);
        var s = rig.Menu.settings!;
        Assert.Equal(canVibrate, s.vibrationButton!.gameObject.activeInHierarchy);
        Assert.Equal(canVibrate, GameObject.Find("menu_vibration")?.activeInHierarchy == true);
        var shown = new[] { s.sfxButton!, s.musicButton!, s.voiceButton!, s.vibrationButton }
            .Where(t => t.gameObject.activeInHierarchy)
            .Select(t => ((RectTransform)t.transform).anchoredPosition.X).ToArray();
        Assert.Equal(canVibrate ? 4 : 3, shown.Length);
        // The row stays centred on the panel either way.
        Assert.Equal(0f, shown.Sum(), 3);
        // Being visible is not enough: the pointer must also reach the toggle without another
        // object lying over it.
        Assert.True(UiFocus.WouldReceivePointer(rig.Object("voiceButton"), out _));
    }

    [Fact]
    public void TogglesShowTheSavedStateWhenThePanelOpens()
    {
        using var rig = new MenuRig();
        rig.Open();
        // Changed after the menu has started but before the panel opens, so the toggles pass only
        // if they read the saved state on opening.
        AudioPlayer.SFXMutedSaved = true;
        ZorVibration.allow_vibration = false;
        rig.Click("settings_button");
        var s = rig.Menu.settings!;
        Assert.False(s.sfxButton!.IsOn);
        Assert.True(s.musicButton!.IsOn);
        Assert.False(s.vibrationButton!.IsOn);
        rig.Host.Frames(60);
        rig.Click("vibrationButton");
        Assert.True(ZorVibration.allow_vibration);
        rig.Click("fullscreenButton");
        Assert.True(rig.Engine.Window.Fullscreen);
        Assert.True(s.fullscreenButton!.IsOn);
    }

    [Fact]
    public void TheLanguageButtonCyclesAndWrapsAndEveryTextFollows()
    {
        var (rig, settings) = OpenSettings();
        using var _ = rig;
        var languages = Localization.Languages;
        Assert.True(languages.Count >= 2);
        Assert.Equal("English", settings.language_text!.text);
        var label = rig.Menu.big_button!.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
        Assert.Equal("1P VS 2P", label.text);
        // Starts at 1 because index 0, English, is already selected. The last round takes the
        // count modulo itself, which is 0 again: with two languages the indices go 1, 0.
        for (int i = 1; i <= languages.Count; i++)
        {
            rig.Click("language_button");
            Assert.Equal(languages[i % languages.Count], Localization.SelectedLanguage);
            Assert.Equal(Localization.GetLanguageName(languages[i % languages.Count]), settings.language_text.text);
            // This label belongs to the menu behind the panel, so it shows that texts outside the
            // settings change too.
            if (Localization.SelectedLanguage == "es") Assert.Equal("1J CONTRA 2J", label.text);
        }
        Assert.Equal("en", Localization.SelectedLanguage);
    }
}

[Collection("GameState")]
public sealed class CheatCodesTests
{
    [Fact]
    public void TenTapsOpenTheFieldAndCodesActInAnyCase()
    {
        using var rig = new MenuRig();
        rig.Open();
        var cheats = GameObject.FindObjectOfType<CheatCodes>()!;
        // Nine taps must leave the field closed and the tenth opens it. An eleventh must not close
        // it again.
        for (int i = 0; i < 9; i++) rig.Click("cheat_target");
        Assert.False(cheats.input!.gameObject.activeSelf);
        rig.Click("cheat_target");
        Assert.True(cheats.input.gameObject.activeSelf);
        rig.Click("cheat_target");
        Assert.True(cheats.input.gameObject.activeSelf);

        cheats.input.text = "hello";
        cheats.CheckCode();
        // An unknown code stays in the field, while an accepted one empties it; this is how the
        // two are told apart here.
        Assert.Equal("hello", cheats.input.text);

        cheats.input.text = "BrogMeTuxa";
        cheats.CheckCode();
        Assert.Equal("", cheats.input.text);
        // No skin is left locked once this code has been applied.
        Assert.Null(rig.Skins.GetFirstLocked());

        // Gives the next code something to delete, since a key that never existed would pass the
        // check as well.
        Prefs.SetInt("Experience_Current", 500);
        cheats.input.text = "WOMBIX";
        cheats.CheckCode();
        Assert.False(Prefs.HasKey("Experience_Current"));
        Assert.False(Prefs.HasKey("blinky"));
    }
}

[Collection("GameState")]
public sealed class MainMenuBonusTests
{
    /// <summary>
    /// Lets three seconds pass before looking, because the bubble does not appear at once. Without
    /// the wait, a false answer could just mean too early.
    /// </summary>
    private static bool Offered(MenuRig rig)
    {
        rig.Host.Seconds(3f);
        return rig.Menu.experienceBar!.VideoButtonShown;
    }

    [Fact]
    public void TheBubbleIsOfferedWhileTheGiftCountsDownAndNotOnceItIsOpen()
    {
        using var rig = new MenuRig();
        var start = DateTimeOffset.UtcNow;
        // A clock that stands still keeps the countdown from moving during the frames, and it has
        // to be set before the menu opens.
        DeviceClock.Provider = new SetClock(start);
        rig.Open();
        Assert.True(rig.Menu.videoRewardButton!.SecondsToOpen > 0);
        Assert.True(Offered(rig));
        var bar = rig.Menu.experienceBar!;
        // The bar previews the gain: the bonus value is the present experience plus the reward for
        // the bubble's video.
        Assert.Equal(bar.CurrentExperience + ExperienceRewards.videoRewardMenuBubble, bar.CurrentBonusExperience);

        rig.Click("flappy_button");
        Assert.True(rig.RunUntilLoaded(GameManager.SceneFlappy));
        // The menu is left and opened again with the clock 30 minutes on, which is enough for the
        // gift's countdown to have run out.
        DeviceClock.Provider = new SetClock(start.AddMinutes(30));
        rig.Open();
        Assert.True(rig.Menu.videoRewardButton!.SecondsToOpen <= 0);
        Assert.False(Offered(rig));
    }

    [Fact]
    public void AfterACompletedBubbleVideoTheCooldownHoldsItBack()
    {
        using var rig = new MenuRig();
        TestGame.UseStore(("ads_menuBubbleCooldown", typeof(float), 600f));
        // Marks a video as finished just now. The wait in Offered takes about three seconds of the
        // 600, so the cooldown is still far from over.
        ScreenMainMenu.lastBarVideoReward = Time.realtimeSinceStartup;
        rig.Open();
        Assert.False(Offered(rig));
    }

    [Fact]
    public void WithNothingLockedTheBarAndTheGiftAreHidden()
    {
        using var rig = new MenuRig();
        // Must come before opening, where the menu decides whether anything is left to earn. With
        // no locked skin, experience and gift would lead to nothing.
        rig.Skins.UnlockAll();
        rig.Open();
        Assert.False(rig.Menu.experienceBar!.gameObject.activeSelf);
        Assert.False(rig.Menu.videoRewardButton!.gameObject.activeSelf);
    }
}

[Collection("GameState")]
public sealed class CheatCodePopUpTests
{
    [Theory]
    [InlineData("trugo", true)]
    [InlineData("PlankFistery", false)]
    public void UnlockCodesOpenTheirPopUp(string code, bool withAd)
    {
        using var rig = new MenuRig();
        rig.Open();
        // A true result means the code was recognised. The pop-up is looked for a few frames
        // later, to give it time to be created.
        Assert.True(CheatCodes.Apply(code));
        rig.Host.Frames(5);
        // The two checks are opposites, so exactly one kind of pop-up may exist: a code that
        // opened both, or neither, fails.
        Assert.Equal(withAd, GameObject.FindObjectOfType<UnlockThumbAdRequired>() != null);
        Assert.Equal(!withAd, GameObject.FindObjectOfType<UnlockThumb>() != null);
    }
}
