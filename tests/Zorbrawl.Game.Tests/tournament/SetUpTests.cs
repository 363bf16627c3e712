/*
 * Exercises the tournament set-up screen, where eight slots each hold either an added entrant or a
 * bot silhouette. Open loads the scene through a TournamentRig and lets it settle; the tests then
 * call the screen's handlers or click objects by name and inspect the slots. Slot i and entry i of
 * the static Tournament.t_players share one Player object, which is how choices made here reach
 * the intro scene. Players waiting in Tournament.humansFromSelection are taken over when the scene
 * opens, so they must be put there first.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.tournament;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Tournament;

[Collection("GameState")]
public sealed class SetUpTests
{
    /// <summary>
    /// Settles before looking up the screen, so tests start with its panel at rest. The caller must
    /// dispose the returned rig.
    /// </summary>
    private static (TournamentRig rig, ScreenTournament screen) Open(int unlocked = -1, int seed = 1)
    {
        var rig = new TournamentRig(seed, unlocked: unlocked).Open(GameManager.SceneTournament);
        rig.Settle();
        return (rig, rig.Find<ScreenTournament>());
    }

    /// <summary>
    /// Reads the skins in slot order. A slot that was never filled gives null, so tests add all the
    /// entrants before they compare.
    /// </summary>
    private static Skin?[] Skins(ScreenTournament s) => s.slots.Select(x => x.player.skin).ToArray();

    [Fact]
    public void A_new_tournament_has_one_person_in_slot_zero_and_seven_silhouettes()
    {
        var (rig, screen) = Open();
        using var _ = rig;
        Assert.Equal(8, Tournament.t_players.Count);
        var first = screen.slots[0];
        Assert.True(first.added);
        Assert.False(first.player.is_bot);
        Assert.True(first.player.skin!.Unlocked);
        Assert.Same(first, screen.Selected);
        Assert.Equal(first.player.skin.DisplayName, first.player_name!.text);
        Assert.Equal(Color.white, first.background!.color);
        foreach (var slot in screen.slots.Skip(1))
        {
            Assert.False(slot.added);
            Assert.True(slot.player.is_bot);
            Assert.Null(slot.player.skin);
            Assert.Equal(Localization.Get("cpu_tournament_player"), slot.player_name!.text);
            // A silhouette is a thumb at full flash with its face hidden. The zero alpha of the
            // background means that the slot is not selected.
            Assert.Equal(1f, slot.thumbPreview!.Flash);
            Assert.False(slot.thumbPreview.FaceShown);
            Assert.Equal(0f, slot.background!.color.a);
        }
        // Checks for the same objects and not equal ones: with copies, a skin chosen on the screen
        // would not reach the tournament list.
        for (int i = 0; i < 8; i++) Assert.Same(screen.slots[i].player, Tournament.t_players[i]);
        // The last entrant cannot be removed, so the remove button stays hidden until there are
        // two.
        Assert.False(TournamentRig.Shown(screen.remove_button));
        Assert.True(TournamentRig.Shown(screen.add_button));
    }

    [Fact]
    public void Adding_up_to_eight_hides_add_hands_out_distinct_unlocked_skins_and_removing_stops_at_one()
    {
        var (rig, screen) = Open();
        using var _ = rig;
        // Slot 0 is filled when the screen opens, so seven presses fill the rest, each taking the
        // next slot and selecting it.
        for (int i = 1; i < 8; i++)
        {
            screen.OnAddButton();
            Assert.Same(screen.slots[i], screen.Selected);
            rig.Host.Seconds(0.3f);
        }
        Assert.Equal(8, screen.AddedCount);
        Assert.False(TournamentRig.Shown(screen.add_button));
        Assert.True(TournamentRig.Shown(screen.remove_button));
        Assert.Equal(8, Skins(screen).Distinct().Count());
        Assert.All(screen.slots, s => { Assert.False(s.player.is_bot); Assert.True(s.player.skin!.Unlocked); });
        // Only the selected slot is highlighted.
        Assert.Single(screen.slots, s => s.background!.color.a > 0);

        // Ten presses meet only seven removable entrants, so the last three must change nothing
        // and slot 0 must survive.
        for (int i = 0; i < 10; i++) { screen.OnRemoveButton(); rig.Host.Seconds(0.3f); }
        Assert.Equal(1, screen.AddedCount);
        Assert.True(screen.slots[0].added);
        Assert.False(TournamentRig.Shown(screen.remove_button));
        Assert.True(TournamentRig.Shown(screen.add_button));
    }

    [Fact]
    public void A_removed_entrant_stays_as_a_bot_in_its_skin_through_the_intro()
    {
        var (rig, screen) = Open();
        using var _ = rig;
        // Selecting an empty slot also adds its entrant and gives it a skin, so slot 5 can be
        // filled while 1 to 4 stay empty.
        screen.OnSlotSelected(screen.slots[5]);
        var skin = screen.slots[5].player.skin;
        var player = screen.slots[5].player;
        screen.OnRemoveButton();
        Assert.False(screen.slots[5].added);
        Assert.True(player.is_bot);
        Assert.Same(skin, player.skin);
        Assert.Same(screen.slots[0], screen.Selected);
        // The removed entrant still wears its skin as a bot, so that skin goes on counting as
        // picked.
        Assert.Contains(skin!, screen.AlreadyPicked);

        screen.OnReady();
        Assert.True(rig.RunUntilLoaded(GameManager.SceneTournamentIntro));
        rig.Host.Frame();
        // Slot 5 comes through with the same player and skin because it was already dressed. The
        // untouched silhouettes had no skin, and they have one by the time the intro is up.
        Assert.Same(player, Tournament.t_players[5]);
        Assert.Same(skin, Tournament.t_players[5].skin);
        Assert.All(Tournament.t_players, p => Assert.NotNull(p.skin));
        Assert.Equal(new[] { false, true, true, true, true, true, true, true }, Tournament.t_players.Select(p => p.is_bot));
    }

    [Fact]
    public void Tapping_the_selected_slot_changes_nothing()
    {
        var (rig, screen) = Open();
        using var _ = rig;
        var skin = screen.slots[0].player.skin;
        float unfolded = screen.left_cont!.localScale.X;
        // Clicks a slot and returns the smallest horizontal scale the panel reaches in the next 30
        // frames. If nothing is animated, this equals the resting scale; unfolding again takes it
        // below 0.5. The scale at the end alone could not tell the two apart.
        float Narrowest(string slot)
        {
            rig.Rig.Click(slot);
            float min = float.MaxValue;
            for (int i = 0; i < 30; i++) { rig.Host.Frame(); min = MathF.Min(min, screen.left_cont.localScale.X); }
            return min;
        }
        Assert.Equal(unfolded, Narrowest("slot_0"));
        Assert.Same(skin, screen.slots[0].player.skin);
        Assert.True(Narrowest("slot_3") < 0.5f, "choosing another slot unfolds the panel again");
        Assert.Same(screen.slots[3], screen.Selected);
        Assert.True(screen.slots[3].added);
    }

    [Fact]
    public void With_fewer_unlocked_skins_than_slots_adding_still_works_and_repeats_skins()
    {
        var (rig, screen) = Open(unlocked: 2);
        using var _ = rig;
        // Two unlocked skins have to serve eight entrants, so picks repeat once both are taken,
        // and locked skins are still not handed out.
        for (int i = 1; i < 8; i++) screen.OnAddButton();
        Assert.Equal(8, screen.AddedCount);
        var skins = Skins(screen);
        Assert.All(skins, s => Assert.True(s!.Unlocked));
        Assert.Equal(2, skins.Distinct().Count());
    }

    [Fact]
    public void Cycling_walks_the_whole_catalogue_wrapping_round_and_may_repeat_or_lock()
    {
        var (rig, screen) = Open(unlocked: 2);
        using var _ = rig;
        var all = rig.Skins.GetSkins();
        var p = screen.slots[0].player;
        // Puts the entrant on the last skin by hand, so one step forward tests the wrap to the
        // first and one step back the wrap to the end.
        p.skin = all[^1];
        screen.NextSkin();
        Assert.Same(all[0], p.skin);
        screen.PrevSkin();
        Assert.Same(all[^1], p.skin);
        // Unlike adding, cycling can land on a locked skin.
        Assert.False(p.skin!.Unlocked);
        Assert.Equal(p.skin.DisplayName, screen.preview_name!.text);
        Assert.Same(p.skin, screen.thumbPreview!.skin);
        Assert.Equal(1, screen.AlreadyPicked.Count(s => ReferenceEquals(s, p.skin)));
        // Another entrant can be given the same skin.
        screen.OnAddButton();
        // Stepping goes through the whole catalogue and wraps, so the loop ends when the skins
        // match. If cycling skipped skins already in use, it would never end.
        var q = screen.slots[1].player;
        while (!ReferenceEquals(q.skin, p.skin)) screen.NextSkin();
        Assert.Same(p.skin, q.skin);
    }

    [Fact]
    public void The_toggle_turns_the_selected_person_into_a_bot_and_back()
    {
        var (rig, screen) = Open();
        using var _ = rig;
        // Clicks the button by name instead of calling a handler, so its wiring is tested too.
        rig.Click("bot_button");
        var p = screen.slots[0].player;
        Assert.True(p.is_bot);
        Assert.True(screen.slots[0].thumbPreview!.sr_wire!.enabled);
        // The sprite follows the state of the selected player and must change back with the second
        // click.
        Assert.Same(screen.botButtonBot, screen.bot_button_image!.sprite);
        rig.Host.Seconds(0.3f);
        rig.Click("bot_button");
        Assert.False(p.is_bot);
        Assert.Same(screen.botButtonPlayer, screen.bot_button_image.sprite);
    }

    [Fact]
    public void Two_people_from_the_selection_screen_enter_first_in_their_skins()
    {
        // Open cannot be used here, because the players need skins from the rig's catalogue and
        // must be in humansFromSelection before the scene loads.
        using var rig = new TournamentRig();
        var a = new Player { skin = rig.Skins.GetSkinById("clyde") };
        var b = new Player { skin = rig.Skins.GetSkinById("blinky") };
        Tournament.humansFromSelection.AddRange(new[] { a, b });
        rig.Open(GameManager.SceneTournament);
        var screen = rig.Find<ScreenTournament>();
        Assert.Same(a, Tournament.t_players[0]);
        Assert.Same(b, Tournament.t_players[1]);
        Assert.True(screen.slots[1].added);
        Assert.Equal("clyde", screen.slots[0].player.skin!.id);
        Assert.Equal("blinky", screen.slots[1].player.skin!.id);
        // The list is emptied once its players are seated, so opening the screen again would not
        // seat the same two a second time.
        Assert.Empty(Tournament.humansFromSelection);
        Assert.Equal(2, screen.AddedCount);
        // The slots are already filled as soon as the scene opens, but the button's visibility is
        // checked only once the screen has settled.
        rig.Settle();
        Assert.True(TournamentRig.Shown(screen.remove_button));
        // A third entrant gets neither of their skins.
        screen.OnAddButton();
        Assert.DoesNotContain(screen.slots[2].player.skin!.id, new[] { "clyde", "blinky" });
    }
}
