/*
 * Drives the thumb selection screen as two people at one machine would, and checks what it shows
 * and what it hands to the match. Open prepares unlocks and players, loads the scene and waits
 * until it takes input; a test then presses buttons, keys or pads through the rig, lets host time
 * pass so the screen can react, and reads the result. Results are read from the screen,
 * GameManager.Match, the stored preferences, the analytics events and the scene loads. Much of
 * this is static state, so the class sits in the GameState collection and every test disposes its
 * rig.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.progression;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Selection;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

[Collection("GameState")]
public sealed class ThumbSelectionTests
{
    /// <summary>The selection on the small catalogue, opened and settled (input allowed, buttons shown).</summary>
    private static (SelectRig rig, ScreenThumbSelection screen) Open(bool leftBot = false, bool rightBot = false, bool showBotToggle = true, params string[] unlocked)
    {
        // The rig comes first, then the unlocks and the two players, and the scene last, so that
        // the screen finds them all in place when it starts. The remote switch for the bot toggle
        // goes in as a config value of the rig.
        var rig = new SelectRig(SelectRig.SmallCatalogue, ("ui_showBotToggle", typeof(bool), showBotToggle));
        foreach (var id in unlocked) SkinManager.SetUnlocked(id, true);
        var match = GameManager.Match;
        match.PlayerLeft = new Player { is_bot = leftBot };
        match.PlayerRight = new Player { is_bot = rightBot };
        rig.Open(GameManager.SceneThumbSelection);
        // The wait has a limit, so a screen that does not come to accept input fails here instead
        // of hanging the run.
        Assert.True(rig.Host.RunUntil(() => InputManager.Allow_input, 120));
        rig.Host.Seconds(0.5f);
        return (rig, rig.Find<ScreenThumbSelection>());
    }

    /// <summary>
    /// Reads the button's own hidden flag. The path must lead to an object with a ZorButton,
    /// otherwise the lookup throws rather than returning false.
    /// </summary>
    private static bool Shown(SelectRig rig, string path) => !rig.Object(path).GetComponent<ZorButton>()!.IsHidden;

    [Fact]
    public void Groups_skip_the_empty_ones_wrap_to_all_and_end_on_a_locked_teaser()
    {
        var (rig, screen) = Open();
        using var _ = rig;
        // The list starts with the group shown on opening, so five presses give six names. The
        // sixth press, after the loop, must come round to the first name again.
        var seen = new List<string> { screen.left_buttons!.CurrentCategory };
        for (int i = 0; i < 5; i++)
        {
            rig.Press("left_buttons/categoryButton");
            rig.Host.Seconds(0.3f);
            seen.Add(screen.left_buttons.CurrentCategory);
        }
        var names = new[] { "G_ALL", "G_CLASSIC", "G_COMICS", "G_MOVIES", "G_ANIME", "G_CHRISTMAS" }.Select(Localization.Get).ToArray();
        Assert.Equal(names, seen);
        rig.Press("left_buttons/categoryButton");
        rig.Host.Seconds(0.3f);
        Assert.Equal(names[0], screen.left_buttons.CurrentCategory);
        // Every group's list: its unlocked skins, then its first locked one.
        Assert.Equal(new[] { "blinky", "clyde", "peachy" }, screen.currentListLeft.Select(s => s.id));
    }

    [Fact]
    public void A_locked_teaser_is_black_nameless_and_cannot_be_readied()
    {
        var (rig, screen) = Open();
        using var _ = rig;
        // Two presses go from all groups past the classic one to comics. The pause after each lets
        // the change finish before the next press.
        rig.Press("left_buttons/categoryButton");
        rig.Host.Seconds(0.3f);
        rig.Press("left_buttons/categoryButton");
        rig.Host.Seconds(0.4f);
        // Comics: nothing owned, so only the teaser "bolt".
        Assert.Equal("bolt", screen.PlayerLeft.skin!.id);
        Assert.True(screen.left_thumb!.Black);
        Assert.Equal("", screen.left_buttons!.CurrentSkinName);
        Assert.False(Shown(rig, "left_buttons/readyButton"));
        // A list of one skin has nothing to step to, so the arrow is hidden along with the ready
        // button.
        Assert.False(Shown(rig, "left_buttons/nextButton"));
        // The other side keeps its ready button: a locked skin on the left blocks only the left.
        Assert.True(Shown(rig, "right_buttons/readyButton"));
    }

    /// <summary>
    /// The classic list is blinky, clyde, peachy and starts at blinky. Forward gives clyde, peachy
    /// and then wraps to blinky; backward wraps at once to peachy, then gives clyde and blinky.
    /// Three steps over three skins therefore end where they began in both directions.
    /// </summary>
    [Theory]
    [InlineData(+1, new[] { "clyde", "peachy", "blinky" })]
    [InlineData(-1, new[] { "peachy", "clyde", "blinky" })]
    public void Arrows_step_through_the_group_and_wrap(int dir, string[] expected)
    {
        var (rig, screen) = Open();
        using var _ = rig;
        rig.Press("left_buttons/categoryButton");
        rig.Host.Seconds(0.3f);
        Assert.Equal("blinky", screen.PlayerLeft.skin!.id);
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            rig.Click(dir > 0 ? "left_buttons/nextButton" : "left_buttons/prevButton");
            rig.Host.Seconds(0.3f);
            seen.Add(screen.PlayerLeft.skin!.id);
        }
        Assert.Equal(expected, seen);
        // peachy is the classic teaser: shown black, not ready-able.
        Assert.Equal(seen[^1] == "peachy", screen.left_thumb!.Black);
    }

    [Fact]
    public void Two_bots_show_the_fight_button_hide_the_mode_and_fight_classic()
    {
        var (rig, screen) = Open(leftBot: true, rightBot: true);
        using var _ = rig;
        // With no person to press ready, one shared button starts the fight, and the mode choice
        // disappears because a match with a bot is played as Classic.
        Assert.True(Shown(rig, "beginFightButton"));
        Assert.False(Shown(rig, "modeButton"));
        Assert.False(Shown(rig, "left_buttons/readyButton"));
        // A bot's skin is still being shuffled, so the label says random and the thumb is black
        // instead of giving one away.
        Assert.Equal(Localization.Get("sel_random"), screen.left_buttons!.CurrentSkinName);
        Assert.True(screen.left_thumb!.Black);
        Assert.True(screen.left_thumb.wire!.enabled);
        rig.Press("beginFightButton");
        Assert.True(rig.RunUntilLoaded(GameManager.SceneRound));
        Assert.Equal(ZorGameMode.Classic, GameManager.Match.mode);
        // This event stands for a match between two people, so two bots must not send it.
        Assert.DoesNotContain(rig.Analytics.Events, e => e.name == "Match2p_Start");
    }

    [Fact]
    public void The_mode_cycles_and_the_shown_one_is_the_match_mode_when_two_people_are_ready()
    {
        var (rig, screen) = Open(unlocked: "bolt");
        using var _ = rig;
        var texts = new List<string> { screen.modeButtonText!.text };
        // There are three modes, so four presses run OneHit, Tournament, Classic, OneHit. The
        // cycle has wrapped once and rests on OneHit, the mode the match is expected to have
        // below; a match that fell back to Classic would be noticed.
        for (int i = 0; i < 4; i++)
        {
            rig.Press("modeButton");
            rig.Host.Seconds(0.3f);
            texts.Add(screen.modeButtonText.text);
        }
        var names = new[] { "mode_Classic", "mode_OneHit", "mode_Tournament", "mode_Classic", "mode_OneHit" }.Select(Localization.Get);
        Assert.Equal(names, texts);
        rig.Press("left_buttons/readyButton");
        rig.Host.Seconds(0.3f);
        Assert.True(screen.left_buttons!.Ready);
        Assert.Equal(ThumbStates.THUMB_WIN, screen.left_thumb!.State);
        // A side that is ready can no longer change its group.
        Assert.False(Shown(rig, "left_buttons/categoryButton"));
        // One ready person is not enough: no destination is chosen until the other side is ready
        // too.
        Assert.Null(screen.Destination);
        rig.Press("right_buttons/readyButton");
        Assert.True(rig.RunUntilLoaded(GameManager.SceneRound));
        Assert.Equal(ZorGameMode.OneHit, GameManager.Match.mode);
        Assert.Contains(rig.Analytics.Events, e => e.name == "Match2p_Start");
        Assert.Contains(rig.Analytics.Events, e => e.name == "LoadSelection" && e.value == "p1_vs_p2");
    }

    [Fact]
    public void Against_the_bot_one_ready_starts_the_match_and_the_bot_may_wear_a_locked_skin()
    {
        var (rig, screen) = Open(rightBot: true);
        using var _ = rig;
        Assert.False(Shown(rig, "modeButton"));
        // Browsing on the person's side leaves the bot's label alone.
        rig.Press("left_buttons/categoryButton");
        rig.Press("left_buttons/nextButton");
        // The label still reads random after the person has changed group and skin, so a side's
        // browsing writes only to its own label.
        Assert.Equal(Localization.Get("sel_random"), screen.right_buttons!.CurrentSkinName);
        Assert.False(Shown(rig, "beginFightButton"));
        var shuffled = new HashSet<string>();
        // Only blinky and clyde are owned here, so more than two different skins within 40 frames
        // means that the shuffle also draws locked ones.
        for (int i = 0; i < 40; i++) { rig.Host.Frame(); shuffled.Add(screen.PlayerRight.skin!.id); }
        Assert.True(shuffled.Count > 2, "the idle shuffle keeps changing the bot's skin");
        // The bot needs no ready press, so the single person's press is enough to leave for the
        // round.
        rig.Press("left_buttons/readyButton");
        Assert.True(rig.RunUntilLoaded(GameManager.SceneRound));
        Assert.Equal(GameManager.SceneRound, screen.Destination);
        Assert.Equal(ZorGameMode.Classic, GameManager.Match.mode);
        Assert.True(GameManager.Match.PlayerRight!.is_bot);
        Assert.Contains(rig.Analytics.Events, e => e.name == "LoadSelection" && e.value == "p1_vs_cpu");
    }

    [Fact]
    public void A_bot_sides_level_is_picked_by_mouse_or_the_players_key_stored_per_side_and_taken_into_the_match()
    {
        var (rig, screen) = Open(rightBot: true);
        using var _ = rig;
        // The bot side shows its level where a person's group button would be; a person's side shows none.
        Assert.True(Shown(rig, "right_buttons/levelButton"));
        Assert.False(Shown(rig, "right_buttons/categoryButton"));
        Assert.False(Shown(rig, "left_buttons/levelButton"));
        Assert.Equal((BotLevel.Normal, Localization.Get("level_Normal")), (screen.PlayerRight.bot_level, screen.right_buttons!.levelText!.text));
        // The level moves from Normal to Hard and, on the later press, from Hard round to Easy.
        // The preference is written at the press itself, not when the match starts.
        rig.Press("right_buttons/levelButton");
        Assert.Equal((BotLevel.Hard, BotLevel.Hard, Localization.Get("level_Hard")), (screen.PlayerRight.bot_level, StoredPrefs.BotLevelRight.Value, screen.right_buttons.levelText.text));
        // The one person against the bot reaches its level with their own key: taps walk there, a hold presses.
        var sides = rig.Find<SideControls>();
        // The walk is limited to 12 taps, so a ring that skips the level button ends in the
        // assertion below and not in an endless loop.
        for (int i = 0; i < 12 && sides.Focused(0) != screen.right_buttons.levelButton; i++)
        {
            // Each tap needs a frame with the key down and one with it up, or the screen would not
            // see two separate states.
            rig.Input.Press(Key.A); rig.Host.Frame(); rig.Input.Release(Key.A); rig.Host.Frame();
        }
        Assert.Same(screen.right_buttons.levelButton, sides.Focused(0));
        rig.Input.Press(Key.A);
        // Held a little past the threshold, so that the hold counts as a press whatever the
        // rounding to whole frames.
        rig.Host.Seconds(SideControls.HoldToPress + 0.1f);
        rig.Input.Release(Key.A);
        rig.Host.Seconds(0.3f);
        Assert.Equal(BotLevel.Easy, screen.PlayerRight.bot_level);
        // A second bot has a level of its own, Normal until picked.
        rig.Press("left_buttons/botButton");
        rig.Host.Seconds(0.3f);
        Assert.True(Shown(rig, "left_buttons/levelButton"));
        // Left is still Normal although right was set to Easy: the sides do not share a level.
        Assert.Equal((BotLevel.Normal, BotLevel.Easy), (screen.PlayerLeft.bot_level, screen.PlayerRight.bot_level));
        rig.Press("left_buttons/botButton");
        rig.Host.Seconds(0.3f);
        Assert.False(Shown(rig, "left_buttons/levelButton"));
        Assert.Equal(BotLevel.Easy, StoredPrefs.BotLevelRight.Value);
        // Turning a side into a bot and back does not store a level. Only a pick does, so the left
        // preference must still be missing.
        Assert.False(StoredPrefs.BotLevelLeft.Exists);

        rig.Press("left_buttons/readyButton");
        Assert.True(rig.RunUntilLoaded(GameManager.SceneRound));
        Assert.Equal(BotLevel.Easy, GameManager.Match.PlayerRight!.bot_level);

        // The next visit, with fresh players, starts on the stored level.
        GameManager.Match.PlayerRight = new Player { is_bot = true };
        // The new player object carries no level from the last visit, so Easy can reach the screen
        // only through the stored preference.
        rig.Open(GameManager.SceneThumbSelection);
        Assert.True(rig.Host.RunUntil(() => InputManager.Allow_input, 120));
        // Opening the scene again builds a new screen, so the old reference has to be replaced
        // before it is read.
        screen = rig.Find<ScreenThumbSelection>();
        Assert.Equal((BotLevel.Easy, Localization.Get("level_Easy")), (screen.PlayerRight.bot_level, screen.right_buttons!.levelText!.text));
    }

    [Fact]
    public void The_bot_toggle_flips_a_side_and_back()
    {
        var (rig, screen) = Open();
        using var _ = rig;
        var toggle = screen.left_buttons!;
        // The button's picture tells who plays the side, and it has to change together with
        // is_bot.
        Assert.Same(toggle.botButtonPlayer, toggle.botButtonImage!.sprite);
        Assert.True(toggle.keyHint!.enabled);
        rig.Press("left_buttons/botButton");
        rig.Host.Seconds(0.3f);
        Assert.True(screen.PlayerLeft.is_bot);
        Assert.Same(toggle.botButtonBot, toggle.botButtonImage.sprite);
        Assert.False(Shown(rig, "modeButton"));
        // A bot presses no keys: its side does not show them.
        Assert.False(toggle.keyHint.enabled);
        Assert.True(screen.right_buttons!.keyHint!.enabled);
        rig.Press("left_buttons/botButton");
        rig.Host.Seconds(0.3f);
        Assert.False(screen.PlayerLeft.is_bot);
        Assert.True(Shown(rig, "modeButton"));
        Assert.True(toggle.keyHint.enabled);
        // A bot may wear a locked skin but a person may not, so switching back has to leave the
        // side on an owned one.
        Assert.True(screen.left_buttons!.IsSkinUnlocked);
    }

    [Fact]
    public void With_the_toggle_switched_off_remotely_no_side_can_become_a_bot()
    {
        var (rig, screen) = Open(showBotToggle: false);
        using var _ = rig;
        Assert.False(Shown(rig, "left_buttons/botButton"));
        Assert.False(Shown(rig, "right_buttons/botButton"));
        // Calls the screen's own methods directly, since hiding the buttons would not prove that
        // the switch is also respected behind them.
        screen.SetBotThumbLeft();
        screen.SetBotThumbRight();
        Assert.False(screen.AnyBot);
    }

    [Fact]
    public void Two_people_in_the_tournament_position_become_its_first_entrants()
    {
        var (rig, screen) = Open(unlocked: "ace");
        using var _ = rig;
        // Two presses take the mode from Classic over OneHit to Tournament.
        for (int i = 0; i < 2; i++) { rig.Press("modeButton"); rig.Host.Seconds(0.3f); }
        Assert.Equal(ZorGameMode.Tournament, screen.ShownMode);
        rig.Press("left_buttons/readyButton");
        rig.Host.Seconds(0.3f);
        rig.Press("right_buttons/readyButton");
        // Both sides being ready leads to the tournament scene here, while the other modes go to
        // the round.
        Assert.True(rig.RunUntilLoaded(GameManager.SceneTournament));
        var humans = Tournament.humansFromSelection;
        Assert.Equal(2, humans.Count);
        // The entrants keep the order of the sides, left first, and carry the very skin objects
        // chosen on the screen.
        Assert.Same(GameManager.Match.PlayerLeft!.skin, humans[0].skin);
        Assert.Same(GameManager.Match.PlayerRight!.skin, humans[1].skin);
        Assert.All(humans, h => Assert.False(h.is_bot));
        Assert.DoesNotContain(GameManager.SceneRound, rig.Loads);
        // The set-up is not a match of two people.
        Assert.DoesNotContain(rig.Analytics.Events, e => e.name == "Match2p_Start");
    }

    [Fact]
    public void The_closing_shuffle_slows_down()
    {
        var (rig, screen) = Open(leftBot: true, rightBot: true);
        using var _ = rig;
        rig.Press("beginFightButton");
        var changes = new List<float>();
        // Both ids are joined into one string, so a change on either side counts as a change.
        string last = screen.PlayerLeft.skin!.id + screen.PlayerRight.skin!.id;
        // Runs for at most 200 frames and ends sooner once the screen is gone, which happens when
        // the round takes over.
        for (int f = 0; f < 200 && !screen.IsDestroyed; f++)
        {
            rig.Host.Frame();
            // The frame just run may have destroyed the screen, so this is checked again before
            // its players are read.
            if (!!screen.IsDestroyed) break;
            string now = screen.PlayerLeft.skin!.id + screen.PlayerRight.skin!.id;
            // Frame numbers become seconds at 60 frames each, so frame 30 is noted as 0.5.
            if (now != last) changes.Add(f / 60f);
            last = now;
        }
        // Three changes are the least that give two gaps; with a single gap the first and the last
        // would be the same one and could not differ.
        Assert.True(changes.Count >= 3);
        // Pairs each change with the next one: changes at 0.1, 0.2 and 0.5 give gaps of 0.1 and
        // 0.3.
        var gaps = changes.Zip(changes.Skip(1), (a, b) => b - a).ToArray();
        Assert.True(gaps[^1] > gaps[0], "later changes come further apart");
    }

    [Fact]
    public void Poking_a_thumb_makes_it_flinch_and_buzz()
    {
        var (rig, screen) = Open();
        using var _ = rig;
        rig.Press("left_thumb_poke");
        var anim = screen.left_thumb!.GetComponent<Animator>()!;
        // Compares only the start of the name, so a state name with something added after it
        // passes as well.
        Assert.StartsWith(ThumbStates.THUMB_OUCH, anim.GetCurrentStateName());
        Assert.Contains(rig.Haptics.Calls, c => c == HapticKind.Warning.ToString());
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("escape")]
    [InlineData("pad 0 B")]
    [InlineData("pad 1 B")]
    public void Back_leaves_for_the_menu(string how)
    {
        var (rig, _) = Open();
        using var __ = rig;
        rig.Host.Seconds(1f);
        switch (how)
        {
            case "mouse": rig.Press("back_button"); break;
            case "escape": rig.Input.Press(Key.Escape); rig.Host.Frame(); rig.Input.Release(Key.Escape); break;
            default:
                // The fifth character is the pad's digit, and taking '0' from it gives the index:
                // "pad 1 B" becomes 1. Both pads are tried because either player may leave.
                int pad = how[4] - '0';
                rig.Input.GamepadDown(pad, GamepadButton.FaceRight); rig.Host.Frame(); rig.Input.GamepadUp(pad, GamepadButton.FaceRight);
                break;
        }
        Assert.True(rig.RunUntilLoaded(GameManager.SceneMainMenu));
    }

    [Fact]
    public void Each_player_sets_up_their_side_with_their_own_key_or_gamepad()
    {
        var (rig, screen) = Open(unlocked: "bolt");
        using var _ = rig;
        var sides = rig.Find<SideControls>();
        // Left: taps of A walk the ring from the group button to ready, a hold presses it.
        rig.Input.Press(Key.A); rig.Host.Frame(); rig.Input.Release(Key.A); rig.Host.Frame();
        Assert.True(sides.RingShown(0));
        Assert.Same(screen.left_buttons!.categoryButton, sides.Focused(0));
        // The first tap only brought up the ring on the group button. Four more walk it on to the
        // ready button.
        for (int i = 0; i < 4; i++) { rig.Input.Press(Key.A); rig.Host.Frame(); rig.Input.Release(Key.A); rig.Host.Frame(); }
        Assert.Same(screen.left_buttons.readyButton, sides.Focused(0));
        rig.Input.Press(Key.A);
        rig.Host.Seconds(SideControls.HoldToPress + 0.1f);
        rig.Input.Release(Key.A);
        rig.Host.Seconds(0.3f);
        Assert.True(screen.left_buttons.Ready);
        // The left key must not act for the right side.
        Assert.False(screen.right_buttons!.Ready);
        // Right: gamepad 2's D-pad and A button, untouched by the left's presses.
        Assert.False(sides.RingShown(1));
        // Index 1 is the second gamepad. As with the keys, a frame passes both with the button
        // down and after its release.
        void Pad(GamepadButton b) { rig.Input.GamepadDown(1, b); rig.Host.Frame(); rig.Input.GamepadUp(1, b); rig.Host.Frame(); }
        // The first A shows the ring on the group button and presses it too: no press is lost.
        Pad(GamepadButton.FaceDown);
        Assert.Same(screen.right_buttons.categoryButton, sides.Focused(1));
        rig.Host.Seconds(0.4f);
        Assert.NotEqual(Localization.Get("G_ALL"), screen.right_buttons.CurrentCategory);
        // Up leaves the group button and Down returns to it, so the pad can walk the ring both
        // ways, unlike the single key.
        Pad(GamepadButton.DpadUp);
        Assert.NotSame(screen.right_buttons.categoryButton, sides.Focused(1));
        Pad(GamepadButton.DpadDown);
        Assert.Same(screen.right_buttons.categoryButton, sides.Focused(1));
        // The kit's own focus left the pads to the sides.
        Assert.False(UiFocus.Instance!.RingShown);
    }

    [Fact]
    public void A_sides_first_hold_shows_its_ring_at_once_and_presses_there()
    {
        var (rig, screen) = Open(unlocked: "bolt");
        using var _ = rig;
        var sides = rig.Find<SideControls>();
        rig.Input.Press(Key.L);
        rig.Host.Frame();
        // One frame after the key goes down the ring is already there, long before the hold is
        // complete, so the player sees what the hold will press.
        Assert.True(sides.RingShown(1));
        Assert.Same(screen.right_buttons!.categoryButton, sides.Focused(1));
        rig.Host.Seconds(SideControls.HoldToPress + 0.1f);
        rig.Input.Release(Key.L);
        rig.Host.Seconds(0.4f);
        // The hold has pressed the group button, which moves the side on from all groups.
        Assert.NotEqual(Localization.Get("G_ALL"), screen.right_buttons.CurrentCategory);
        // The release of that first hold does not also move the ring; the next tap does.
        Assert.Same(screen.right_buttons.categoryButton, sides.Focused(1));
        rig.Input.QuickTap(Key.L);
        // A few frames give the tap time to be seen as pressed and released before the ring is
        // checked.
        rig.Host.Frames(3);
        Assert.NotSame(screen.right_buttons.categoryButton, sides.Focused(1));
        Assert.False(sides.RingShown(0));
    }
}
