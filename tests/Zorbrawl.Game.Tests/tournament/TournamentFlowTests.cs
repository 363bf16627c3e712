/*
 * Drives the tournament from set-up through intro, standings, pre-match and round to the main
 * menu, in a headless game stepped frame by frame. The screens hand over through static state:
 * Tournament.t_players is one list growing from 8 to 15, and GameManager.Match holds the pair and
 * its results. Places 0-7 are the entrants, 8-11 the quarter-final winners, 12-13 the finalists
 * and 14 the champion. The pre-match reads the next pair from the list's length, and the standings
 * append the winner of the recorded results. Tests therefore fill that state before opening a
 * scene, or go through the set-up screen.
 */
using Zorbrawl.Engine;
using Zorbrawl.Engine.Tests.Support;

namespace Zorbrawl.Game.Tests.tournament;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Hud;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Tournament;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. The bracket and the
/// current match are static, so two such classes running at once would overwrite each other's
/// players.
/// </summary>
[Collection("GameState")]
public sealed class TournamentFlowTests
{
    /// <summary>A bracket of eight with the given kinds (true = bot), each in its own skin.</summary>
    private static List<Player> Bracket8(TournamentRig rig, params bool[] bots)
    {
        // Needs at least eight skins in the catalogue, since each entrant takes the skin at its
        // own index.
        var skins = rig.Skins.GetSkins();
        var list = new List<Player>();
        // Places past the end of the array count as bots, so Bracket8(rig) gives eight bots and
        // Bracket8(rig, false) one person at place 0 followed by seven bots.
        for (int i = 0; i < 8; i++) list.Add(new Player { is_bot = i >= bots.Length || bots[i], skin = skins[i] });
        // The returned list is the bracket itself and not a copy: entries a test adds to it are
        // seen by the screens, and winners the standings append show up in it.
        Tournament.t_players = list;
        return list;
    }

    [Fact]
    public void The_intro_lasts_five_seconds_whatever_the_pairings_do()
    {
        using var rig = new TournamentRig();
        Bracket8(rig);
        // Leaves no finished match behind, so the standings that follow the intro have no winner
        // to append and the count stays at eight.
        GameManager.Match.ClearResults();
        rig.Open(GameManager.SceneTournamentIntro);
        var intro = rig.Find<TournamentIntro>();
        // A long hold on each pair slows the pairings down: after 4.9 seconds only pair 1 of 0 to
        // 3 has been reached. The scene still ends on time, which shows its length does not come
        // from the pairs.
        intro.wait_in_the_middle = 3f;
        rig.Host.Seconds(4.9f);
        Assert.Equal(GameManager.SceneTournamentIntro, rig.Scene);
        Assert.Equal(1, intro.ShownPair);
        Assert.True(rig.RunUntilLoaded(GameManager.SceneTournamentPositions, 30), "the cover ends a quarter second after the logo's five seconds");
        // The standings do their recording by the first frame after the load, so the count is read
        // after that frame.
        rig.Host.Frame();
        Assert.Equal(8, Tournament.t_players.Count);
    }

    [Fact]
    public void The_intro_shows_the_pairs_in_order_sliding_from_the_borders()
    {
        using var rig = new TournamentRig();
        var players = Bracket8(rig, false);
        rig.Open(GameManager.SceneTournamentIntro);
        var intro = rig.Find<TournamentIntro>();
        var left = intro.tpt1!.gameObject.rectTransform;
        // Before the first pair slides in, the left thumb waits a full separation to the left of
        // its resting place. The comparison is to one decimal.
        Assert.Equal(TournamentIntroScene.LeftCentre.X - intro.separation, left.anchoredPosition.X, 1);
        var seen = new List<int>();
        // The condition doubles as a recorder: it runs on each step and notes ShownPair only when
        // it differs from the last one noted. The list starts with -1, the value before a pair is
        // shown.
        rig.Host.RunUntil(() => { if (seen.Count == 0 || seen[^1] != intro.ShownPair) seen.Add(intro.ShownPair); return intro.ShownPair == 3; }, 400);
        Assert.Equal(new[] { -1, 0, 1, 2, 3 }, seen);
        // Pair n is made of entries 2n and 2n + 1, so pair 3 shows entries 6 and 7.
        Assert.Same(players[6].skin, intro.tpt1.thumbPreview!.skin);
        Assert.Equal(players[7].skin!.DisplayName, intro.tpt2!.Text);
        // Half way into the slide-in the thumbs are on their way to the centre.
        rig.Host.Seconds(0.3f);
        // The lower bound proves that the thumb has moved at least one unit from the border. The
        // upper bound leaves 200 units for a slide that runs past the centre.
        Assert.InRange(left.anchoredPosition.X, TournamentIntroScene.LeftCentre.X - intro.separation + 1, TournamentIntroScene.LeftCentre.X + 200);
    }

    /// <summary>
    /// Each person gets a confirm button on their own side, while watch and ff appear only when
    /// both sides are bots. A person against a bot, (false, true), therefore shows left_button
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true, false)]
    [InlineData(false, true, true, false, false)]
    [InlineData(true, false, false, true, false)]
    [InlineData(true, true, false, false, true)]
    public void The_pre_match_offers_the_buttons_its_pair_needs(bool leftBot, bool rightBot, bool leftReady, bool rightReady, bool botButtons)
    {
        using var rig = new TournamentRig();
        Bracket8(rig, leftBot, rightBot);
        rig.Open(GameManager.SceneTournamentPreMatch);
        var pre = rig.Find<TournamentPreMatch>();
        // No choice is offered while the thumbs are still sliding in; the same four buttons are
        // checked again once SlidIn is true.
        Assert.All(new[] { pre.left_button, pre.right_button, pre.watch_button, pre.ff_button }, b => Assert.False(TournamentRig.Shown(b)));
        rig.Settle();
        Assert.True(pre.SlidIn);
        Assert.Equal(leftReady, TournamentRig.Shown(pre.left_button));
        Assert.Equal(rightReady, TournamentRig.Shown(pre.right_button));
        Assert.Equal(botButtons, TournamentRig.Shown(pre.watch_button));
        Assert.Equal(botButtons, TournamentRig.Shown(pre.ff_button));
        var match = GameManager.Match;
        Assert.Equal(ZorGameMode.Tournament, match.mode);
        // With eight entries the next pair is places 0 and 1, and the match must hold those very
        // Player objects, because the standings later append the winner by reference.
        Assert.Same(Tournament.t_players[0], match.PlayerLeft);
        Assert.Same(Tournament.t_players[1], match.PlayerRight);
    }

    [Fact]
    public void Two_people_start_their_match_only_when_both_have_confirmed()
    {
        using var rig = new TournamentRig();
        Bracket8(rig, false, false);
        rig.Open(GameManager.SceneTournamentPreMatch).Settle();
        rig.Click("left_button");
        // One confirmation must not be enough, so a full second passes to show that the screen
        // stays where it is.
        rig.Host.Seconds(1f);
        Assert.Equal(GameManager.SceneTournamentPreMatch, rig.Scene);
        // The right person confirms with their own key.
        rig.Rig.Input.Press(Key.L);
        // The key is held across one frame because input is read when a frame runs; pressing and
        // releasing between two frames could go unseen.
        rig.Host.Frame();
        rig.Rig.Input.Release(Key.L);
        Assert.True(rig.RunUntilLoaded(GameManager.SceneRound, 60));
        // The round has to start with a list that exists and is empty, or earlier results would
        // count towards this match.
        Assert.Empty(GameManager.Match.results!);
    }

    [Fact]
    public void Skipping_records_two_plain_wins_and_the_standings_append_that_winner()
    {
        // The seed fixes who wins the skipped match, yet the checks below accept either player of
        // the pair, so they do not depend on the value 3.
        using var rig = new TournamentRig(seed: 3);
        var players = Bracket8(rig);
        rig.Open(GameManager.SceneTournamentPreMatch).Settle();
        rig.Click("ff_button");
        Assert.True(rig.RunUntilLoaded(GameManager.SceneTournamentPositions, 60));
        var results = GameManager.Match.results!;
        // A match is decided by two round wins, so a skip writes two results, and neither may
        // claim a perfect round.
        Assert.Equal(2, results.Count);
        Assert.All(results, r => Assert.False(r.perfect));
        var winner = results[0].winner;
        Assert.Contains(winner, new[] { players[0], players[1] });
        rig.Host.Frame();
        // The winner of places 0 and 1 goes to place 8, the first free one, as the same object and
        // not as a copy.
        Assert.Equal(9, Tournament.t_players.Count);
        Assert.Same(winner, Tournament.t_players[8]);
        var standings = rig.Find<TournamentPositions>();
        Assert.Same(winner.skin, standings.previews[8].thumbPreview!.skin);
        // One marker stands for each place still open: 15 places less 9 filled leaves 6.
        Assert.Equal(6, standings.circles.Count(c => c.activeSelf));
        Assert.True(TournamentRig.Shown(standings.button_home));
        // Only the winner's line to its new place is gold.
        int won = ReferenceEquals(winner, players[0]) ? 0 : 1;
        // Line p leads from place p to the next round, so the lit index is the place the winner
        // came from. Some places may have no line at all; a null counts as unlit.
        Assert.Equal(new[] { won }, Enumerable.Range(0, 15).Where(p => standings.lit_lines[p]?.activeSelf == true));
    }

    [Fact]
    public void The_first_visit_shows_eight_entrants_seven_markers_and_both_buttons()
    {
        using var rig = new TournamentRig();
        var players = Bracket8(rig);
        // Without results the standings treat this as a first visit: Recorded stays false and no
        // ninth entry appears.
        GameManager.Match.ClearResults();
        rig.Open(GameManager.SceneTournamentPositions);
        var s = rig.Find<TournamentPositions>();
        Assert.False(s.Recorded);
        Assert.Equal(8, Tournament.t_players.Count);
        Assert.Equal(8, s.previews.Count(p => p.gameObject.activeSelf));
        Assert.Equal(7, s.circles.Count(c => c.activeSelf));
        Assert.True(TournamentRig.Shown(s.button_home));
        Assert.True(TournamentRig.Shown(s.button_ready));
        Assert.Equal(players[3].skin!.DisplayName, s.previews[3].Text);
    }

    [Fact]
    public void After_the_final_the_champion_stands_alone_and_ready_goes_home_without_asking()
    {
        using var rig = new TournamentRig();
        var players = Bracket8(rig);
        // The list grows while it is read, so the later indices reach entries added here. Places 8
        // to 11 become entrants 0, 2, 4 and 6, then index 8 gives entrant 0 for place 12 and index
        // 10 gives entrant 4 for place 13. That makes 14 entries, with only the final left to
        // record.
        foreach (var i in new[] { 0, 2, 4, 6, 8, 10 }) players.Add(players[i]);
        var match = GameManager.Match;
        match.mode = ZorGameMode.Tournament;
        match.PlayerLeft = players[12];
        match.PlayerRight = players[13];
        // Both rounds go to place 13, which is entrant 4, so opening the standings must append
        // that player as place 14.
        match.results = new List<RoundResult> { new(false, players[13]), new(true, players[13]) };
        rig.Open(GameManager.SceneTournamentPositions);
        var s = rig.Find<TournamentPositions>();
        Assert.Equal(15, players.Count);
        Assert.Same(players[4], players[14]);
        Assert.All(s.previews, p => Assert.True(p.gameObject.activeSelf));
        Assert.All(s.circles, c => Assert.False(c.activeSelf));
        // With the bracket complete there is nothing left to abandon, so the home button goes and
        // the ready button moves to the middle.
        Assert.False(TournamentRig.Shown(s.button_home));
        Assert.Equal(0f, s.button_ready!.gameObject.rectTransform.anchoredPosition.X);
        Assert.True(s.celebration!.Playing);
        rig.Settle();
        rig.Click("button_ready");
        Assert.True(rig.RunUntilLoaded(GameManager.SceneMainMenu, 60));
        // Going home neither clears the bracket nor records the final a second time.
        Assert.Equal(15, Tournament.t_players.Count);
    }

    [Fact]
    public void Eight_bots_skip_their_way_to_a_champion_and_the_main_menu()
    {
        using var rig = new TournamentRig(seed: 11);
        rig.Open(GameManager.SceneTournament).Settle();
        // Turns the set-up's one person into a bot; the check that all entrants are bots depends
        // on this click.
        rig.Click("bot_button");
        rig.Click("ready_button");
        Assert.True(rig.RunUntilLoaded(GameManager.SceneTournamentIntro));
        Assert.True(rig.RunUntilLoaded(GameManager.SceneTournamentPositions));
        Assert.All(Tournament.t_players, p => Assert.True(p.is_bot));
        // A snapshot of the eight entrants is taken now, because the live list gains a winner
        // after each match.
        var entrants = Tournament.t_players.ToArray();
        // Eight players in a knock-out need seven matches, each adding one entry: the count is 9
        // after the first and 15 after the last.
        for (int match = 0; match < 7; match++)
        {
            rig.Settle();
            rig.Click("button_ready");
            Assert.True(rig.RunUntilLoaded(GameManager.SceneTournamentPreMatch));
            rig.Settle();
            rig.Click("ff_button");
            Assert.True(rig.RunUntilLoaded(GameManager.SceneTournamentPositions));
            // Gives the standings the frame in which they append the winner before the count is
            // read.
            rig.Host.Frame();
            Assert.Equal(9 + match, Tournament.t_players.Count);
        }
        var bracket = Tournament.t_players;
        // Rechecks the whole tree afterwards: each place from 8 to 14 must hold one of the two
        // players who met for it. Place 8 is fed by 0 and 1, for instance, and place 9 by 2 and 3.
        for (int c = 8; c < 15; c++)
        {
            Bracket.TryNextPair(c, out int l, out int r);
            Assert.Contains(bracket[c], new[] { bracket[l], bracket[r] });
        }
        Assert.Contains(bracket[14], entrants);
        rig.Settle();
        Assert.False(TournamentRig.Shown(rig.Find<TournamentPositions>().button_home));
        rig.Click("button_ready");
        Assert.True(rig.RunUntilLoaded(GameManager.SceneMainMenu));
    }

    [Theory]
    [InlineData(GameManager.SceneTournamentPreMatch, "home_button", "cancel_button")]
    [InlineData(GameManager.SceneTournamentPreMatch, "home_button", "background")]
    [InlineData(GameManager.SceneTournamentPositions, "button_home", "cancel_button")]
    [InlineData(GameManager.SceneTournamentPositions, "button_home", "background")]
    public void Leaving_asks_first_and_cancelling_or_dismissing_keeps_the_screen(string scene, string home, string close)
    {
        using var rig = new TournamentRig();
        Bracket8(rig, false, true);
        // The standings rows need this: a leftover result would append a winner and break the
        // count of eight checked after the dialog closes.
        GameManager.Match.ClearResults();
        rig.Open(scene).Settle();
        rig.Click(home);
        rig.Host.Seconds(1f);
        Assert.NotNull(GameObject.Find("ok_button"));
        // The open dialog stops game time, so the dialog itself has to animate and close without
        // relying on scaled time.
        Assert.Equal(0f, Time.timeScale);
        // The dark background all round the dialog dismisses it, as a cancel would.
        if (close == "background") rig.ClickAt(30, 30);
        else rig.Click(close);
        rig.Host.Seconds(1.5f);
        Assert.Equal(scene, rig.Scene);
        // The wait outlasts the closing animation. The dialog's objects, the stopped clock and the
        // input lock must all be undone, or the screen underneath would stay frozen.
        Assert.Null(GameObject.Find("ok_button"));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(InputManager.Allow_input);
        Assert.Equal(8, Tournament.t_players.Count);
        // Place 0 is a person in this bracket, so their confirm button has to be on offer again
        // after the dialog.
        if (scene == GameManager.SceneTournamentPreMatch) Assert.True(TournamentRig.Shown(rig.Find<TournamentPreMatch>().left_button));
        // Asked again, OK leaves for the main menu once the dialog has closed.
        rig.Click(home);
        rig.Host.Seconds(1f);
        rig.Click("ok_button");
        Assert.True(rig.RunUntilLoaded(GameManager.SceneMainMenu, 200));
    }

    [Fact]
    public void A_person_plays_their_matches_by_key_and_bots_skip_theirs_up_to_the_champion()
    {
        using var rig = new TournamentRig(seed: 5);
        rig.Open(GameManager.SceneTournament).Settle();
        rig.Click("ready_button");
        // The larger limit covers the whole intro, which the set-up screen leads into before the
        // standings load.
        Assert.True(rig.RunUntilLoaded(GameManager.SceneTournamentPositions, 900));
        var person = Tournament.t_players[0];
        Assert.False(person.is_bot);
        int played = 0;
        while (Tournament.t_players.Count < 15)
        {
            rig.Settle();
            rig.Click("button_ready");
            Assert.True(rig.RunUntilLoaded(GameManager.SceneTournamentPreMatch));
            rig.Settle();
            var pre = rig.Find<TournamentPreMatch>();
            // A winner moves from place p to 8 + p / 2, so entrant 0 can stand at places 0, 8 and
            // 12. All three are even and so the left of their pair.
            if (!pre.PLeft!.is_bot || !pre.PRight!.is_bot)
            {
                // The person is entry 0, so always on the left.
                Assert.Same(person, pre.PLeft);
                rig.Click("left_button");
                Assert.True(rig.RunUntilLoaded(GameManager.SceneRound, 60));
                var round = rig.Host.Engine.Scenes;
                var label = GameObject.Find("tournament_round")?.GetComponent<Text>();
                // The round's name follows from the number of entries when the match starts, since
                // the winner is not appended until the standings open.
                Assert.Equal(Bracket.RoundName(Tournament.t_players.Count), label?.text);
                // Press and let go of the left player's key until the match is decided, whoever wins.
                int frame = 0;
                // One press cycle lasts 40 steps. The key goes down on step 0 and, because frame
                // has already been increased when the second test runs, comes up on step 17,
                // leaving it up for the other 23.
                bool done = rig.Host.RunUntil(() =>
                {
                    if (frame++ % 40 == 0) rig.Rig.Input.Press(Key.A);
                    else if (frame % 40 == 18) rig.Rig.Input.Release(Key.A);
                    return round.ActiveSceneName == GameManager.SceneTournamentPositions;
                }, 60 * 60 * 8);
                // The match may end while the key is down, so it is released here to keep it from
                // reaching the next screens.
                rig.Rig.Input.Release(Key.A);
                Assert.True(done, "the person's match never ended");
                played++;
            }
            else
            {
                rig.Click("ff_button");
                Assert.True(rig.RunUntilLoaded(GameManager.SceneTournamentPositions));
            }
            rig.Host.Frame();
        }
        Assert.InRange(played, 1, 3);
        // Each win before the final earns one more match, so the person plays 1 plus the number of
        // places from 8 to 13 they hold. Place 14 is left out because the champion has no match
        // after it. Winning everything fills 8, 12 and 14 and gives 1 + 2 = 3.
        Assert.Equal(played, 1 + Enumerable.Range(8, 7).Count(i => i < 14 && ReferenceEquals(Tournament.t_players[i], person)));
        rig.Settle();
        rig.Click("button_ready");
        Assert.True(rig.RunUntilLoaded(GameManager.SceneMainMenu));
    }

    [Theory]
    [InlineData(GameManager.SceneTournament, 8)]
    [InlineData(GameManager.SceneTournamentPreMatch, 8)]
    [InlineData(GameManager.SceneTournamentPositions, 8)]
    [InlineData(GameManager.SceneTournamentPositions, 15)]
    public void A_settled_screen_allocates_nothing_per_frame(string scene, int entries)
    {
        using var rig = new TournamentRig();
        // For 15 entries the loop below lets the left player win every match: a count of 8 copies
        // place 0, 9 copies place 2, and 14 copies place 12.
        var players = Bracket8(rig, false, true);
        while (players.Count < entries) players.Add(players[2 * players.Count - 16]);
        GameManager.Match.ClearResults();
        rig.Open(scene);
        // Opening animations and first-use work are over after two seconds, so what is measured is
        // the screen at rest.
        rig.Host.Seconds(2f);
        // Confirms that the complete bracket is measured with its celebration running, not after
        // it has stopped.
        if (entries == 15) Assert.True(rig.Find<TournamentPositions>().celebration!.Playing);
        Assert.Equal(0, Allocations.Steady(() => rig.Host.Frames(60)));
    }

    /// <summary>An element's box on the screen (pixels from the bottom-left).</summary>
    private static Rect ScreenBox(string name)
    {
        // Corners 0 and 2 are used as the lower left and upper right, which describes the box only
        // for an element that is not rotated. A name that finds no object fails the test here.
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        ((RectTransform)GameObject.Find(name)!.transform).GetWorldCorners(c);
        return Rect.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    [Theory]
    [InlineData(false, GameManager.SceneRound)]
    [InlineData(true, GameManager.SceneTournamentPositions)]
    public void A_script_can_click_whichever_of_two_named_buttons_the_pair_shows(bool leftBot, string next)
    {
        using var rig = new TournamentRig();
        Bracket8(rig, leftBot, true);
        rig.Open(GameManager.SceneTournamentPreMatch);
        // The bar separates two names, and the click goes to whichever one is clickable. A person
        // on the left confirms alone, as the right side is a bot, and reaches the round; two bots
        // offer ff_button, which leads to the standings.
        rig.Host.Engine.Input.Source = Zorbrawl.InputScript.Parse("+1:click @ff_button|left_button");
        Assert.True(rig.RunUntilLoaded(next, 300));
    }

    // Bots play Normal up to the semi-finals and Hard in the final, whatever level they came in with;
    // a person's record is left alone.
    [Theory]
    [InlineData(8, BotLevel.Normal)]
    [InlineData(11, BotLevel.Normal)]
    [InlineData(12, BotLevel.Normal)]
    [InlineData(13, BotLevel.Normal)]
    [InlineData(14, BotLevel.Hard)]
    public void The_bracket_sets_how_well_its_bots_play_and_the_round_plays_it(int count, BotLevel expected)
    {
        using var rig = new TournamentRig(seed: 2);
        var players = Bracket8(rig);
        var person = new Player { is_bot = false, skin = players[0].skin, bot_level = BotLevel.Easy };
        // These fill the places already won with bots marked Easy, so a level of Normal or Hard
        // seen later must have been set by the bracket.
        for (int i = 8; i < count; i++) Tournament.t_players.Add(new Player { is_bot = true, skin = players[i % 8].skin, bot_level = BotLevel.Easy });
        Assert.True(Bracket.TryNextPair(count, out int l, out int r));
        // Puts the person on the right and leaves a bot on the left. A count of 11 pairs places 6
        // and 7, and 14 pairs 12 and 13.
        Tournament.t_players[r] = person;
        // The left bot may be one of the first eight, whose level Bracket8 does not set, so it is
        // made Easy here too.
        Tournament.t_players[l].bot_level = BotLevel.Easy;
        rig.Open(GameManager.SceneTournamentPreMatch).Settle();
        var match = GameManager.Match;
        Assert.Same(person, match.PlayerRight);
        Assert.Equal((expected, BotLevel.Easy), (match.PlayerLeft!.bot_level, person.bot_level));
        if (expected != BotLevel.Hard) return;
        rig.Click("right_button");
        Assert.True(rig.RunUntilLoaded(GameManager.SceneRound, 60));
        // The bot's player exists only once the round has reached its combat state. In any other
        // state the cast gives null and the wait goes on.
        Assert.True(rig.Host.RunUntil(() => (GameObject.FindObjectOfType<ScreenRound>()?.CurrentState as RSCombat)?.ai_left != null, 600));
        var bot = ((RSCombat)GameObject.FindObjectOfType<ScreenRound>()!.CurrentState!).ai_left!;
        Assert.Equal((BotTuning.Hard.ai_reflex, BotTuning.Hard.ai_amague), (bot.ai_reflex, bot.ai_amague));
    }

    [Fact]
    public void Watching_two_bots_plays_their_match_on_the_round_screen_and_records_its_winner()
    {
        using var rig = new TournamentRig(seed: 2);
        var players = Bracket8(rig);
        // Fills place 8 as if the first match were over, so the next pair is places 2 and 3 and
        // the round label has to carry the number 2.
        Tournament.t_players.Add(players[0]);
        rig.Open(GameManager.SceneTournamentPreMatch).Settle();
        Assert.Same(players[2], GameManager.Match.PlayerLeft);
        rig.Click("watch_button");
        Assert.True(rig.RunUntilLoaded(GameManager.SceneRound, 60));
        Assert.Equal(Localization.Get("tournament_quarter_final").Replace("{0}", "2"), GameObject.Find("tournament_round")!.GetComponent<Text>()!.text);
        // The label's plate sits clear of the pause button, below it.
        rig.Host.Frame();
        var (plate, pause) = (ScreenBox("tournament_round_plate"), ScreenBox("pause_button"));
        // Screen y grows upwards, so a plate below the button has its top edge at or under the
        // button's bottom edge.
        Assert.True(plate.yMax <= pause.yMin, $"the round label ({plate}) runs under the pause button ({pause})");
        // A sudden-death banner, should the match come to one, lands below the label rather than over it.
        var banner = GameObject.Find("SuddenDeath")!.GetComponent<SuddenDeathBanner>()!;
        // Shown by hand because the match may not reach sudden death, and hidden again before the
        // bots play on.
        banner.Show();
        rig.Host.Seconds(0.5f);
        var bannerBox = ScreenBox("SuddenDeathPlate");
        Assert.True(bannerBox.yMax <= plate.yMin, $"the sudden-death banner ({bannerBox}) covers the round label ({plate})");
        banner.Hide();
        Assert.True(rig.RunUntilLoaded(GameManager.SceneTournamentPositions, 60 * 60 * 10), "the bots' match never ended");
        rig.Host.Frame();
        Assert.Equal(10, Tournament.t_players.Count);
        Assert.Contains(Tournament.t_players[9], new[] { players[2], players[3] });
        // The match's own Winner and the appended entry must be the same object, so the standings
        // recorded who really won the watched match.
        Assert.Same(GameManager.Match.Winner, Tournament.t_players[9]);
    }
}
