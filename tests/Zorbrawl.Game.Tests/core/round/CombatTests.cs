using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.core.round;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Round.Rules;
using Zorbrawl.Game.Thumb;

[Collection("GameState")]
public class CombatTests
{
    private const string Up = "thumb_up", Down = "thumb_down", Over = "thumb_over", Under = "thumb_under";

    // Rates of the rig: energy 20/s, stamina lost 5/s while the other lies down, 25/s while pinning, gained 10/s.
    [Theory]
    [InlineData("avoid: the attack meets nothing", "L+ 1", Down, Up, 100, 100, 100, 95)]
    [InlineData("pin: the pinned loses energy, the pinner stamina", "L+ R+ 1", Under, Over, 80, 100, 100, 75)]
    [InlineData("the pinner lets go: the freed thumb still lies down", "L+ R+ 1 R- 1", Down, Up, 80, 100, 100, 70)]
    [InlineData("exhausted pinner: the pinned stands with full stamina", "R+ 4 R- L+ R+ 4.5", Up, Down, 20, 100, 97.5, 5)]
    [InlineData("a lifted finger stands up as the pin ends", "L+ R+ 0.5 L- 0.5 R- f", Up, Up, 80, 100, 100, 75)]
    [InlineData("a held finger stays down and is pinned again", "L+ R+ 0.5 R- f R+ 0.5", Under, Over, 80, 100, 100, 74.9)]
    [InlineData("an attack by a lying thumb changes nothing", "L+ L+ 1", Down, Up, 100, 100, 100, 95)]
    public void Scripted_presses_follow_the_rules(string what, string script, string left, string right,
        float leftEnergy, float rightEnergy, float leftStamina, float rightStamina)
    {
        // The exhausted pinner, traced: R lies 4 s, costing left 20 stamina. R then pins, and its
        // 100 stamina at 25/s lasts 4 s, in which left loses 80 energy and ends at 20. Left stands
        // up with full stamina, and the remaining 0.5 s takes 2.5 from it and gives right 5.
        using var rig = new RoundRig().ToCombat();
        rig.Run(script);
        Assert.True(rig.Combat != null, what);
        Assert.Equal((left, right), (rig.Left.State, rig.Right.State));
        // The tolerance of 0.4 allows for about one frame of drain: 20/s at 60 frames a second is
        // 0.33.
        Assert.Equal(leftEnergy, rig.LeftBar.CurrentEnergy, 0.4f);
        Assert.Equal(rightEnergy, rig.RightBar.CurrentEnergy, 0.4f);
        Assert.Equal(leftStamina, rig.LeftBar.CurrentStamina, 0.4f);
        Assert.Equal(rightStamina, rig.RightBar.CurrentStamina, 0.4f);
    }

    [Fact]
    public void Avoid_plays_the_dodge_on_the_other_thumb_and_a_pin_scores_on_both_counters()
    {
        using var rig = new RoundRig().ToCombat();
        rig.Run("L+");
        // The dodge is only a picture: State stays thumb_up, so the rules still see a standing
        // thumb while the animator shows the avoid.
        Assert.Equal(("thumb_up", "thumb_avoid"), (rig.Right.State, RoundRig.AnimatorState(rig.Right)));
        Assert.False(ZorVibration.ContinuousActive);
        rig.Run("R+");
        Assert.True(ZorVibration.ContinuousActive);
        // Both counters hear the pin: the pinner's run starts as the round's first hit, the other's is 0.
        Assert.Equal((0, 1), (rig.Screen.hit_counter_left!.Hits, rig.Screen.hit_counter_right!.Hits));
        Assert.Equal((0, 1), (rig.Match.PlayerLeft!.first_hits, rig.Match.PlayerRight!.first_hits));
        // The haptic calls are compared whole and in order, so an extra or a reordered one fails
        // as well.
        Assert.Equal(new[] { "MediumImpact", "MediumImpact", "start" }, rig.Haptics.Calls);
        Assert.Contains("hit", rig.Played);
        Assert.Equal(2, rig.Played.Count(p => p == "attack"));
        // The pinner's release frees the pinned, who lets go of the pin's vibration with it.
        rig.Run("R- f");
        Assert.False(ZorVibration.ContinuousActive);
        // Getting up from lying down shows the other thumb's own standing animation.
        rig.Run("L- f");
        Assert.Equal(Up, rig.Left.State);
        Assert.Equal("thumb_up", RoundRig.AnimatorState(rig.Right));
    }

    [Fact]
    public void Keys_press_the_halves_of_the_window_like_fingers()
    {
        using var rig = new RoundRig().ToCombat();
        // A presses the left half, L the right: an avoid, then a pin, then the pinner lets go.
        rig.Input.Press(Key.A);
        // The keys go through the input source, so frames have to run before a press can show in
        // the thumbs' states.
        rig.Run("f f");
        Assert.Equal((Down, Up), (rig.Left.State, rig.Right.State));
        rig.Input.Press(Key.L);
        rig.Run("f f");
        Assert.Equal((Under, Over), (rig.Left.State, rig.Right.State));
        rig.Input.Release(Key.L);
        rig.Run("f f");
        Assert.Equal((Down, Up), (rig.Left.State, rig.Right.State));
        rig.Input.Release(Key.A);
        rig.Run("f f");
        Assert.Equal((Up, Up), (rig.Left.State, rig.Right.State));
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    [InlineData("mouse")]
    public void A_press_and_release_inside_one_frame_still_attacks_and_lets_go(string how)
    {
        using var rig = new RoundRig().ToCombat();
        int attacks = rig.Played.Count(p => p == "attack");
        switch (how)
        {
            case "key": rig.Input.QuickTap(Key.L); break;
            case "pad": rig.Input.QuickPadTap(1, GamepadButton.FaceDown); break;
            case "mouse": rig.Input.QuickClick(rig.Host.Engine.Input.ScreenToDevice(new System.Numerics.Vector2(960, 360))); break;
        }
        rig.Run("f");
        Assert.Equal(Down, rig.Right.State);
        Assert.Equal(attacks + 1, rig.Played.Count(p => p == "attack"));
        rig.Run("f f f");
        Assert.Equal((Up, Up), (rig.Left.State, rig.Right.State));
    }

    [Fact]
    public void Energy_and_stamina_at_zero_in_the_same_frame_is_a_KO_not_an_escape()
    {
        using var rig = new RoundRig();
        // Left's energy and right's stamina both drain at 50/s during the pin, so both run out
        // after 2 s, in the same frame.
        rig.Rates = (50f, 5f, 50f, 10f);
        rig.ToCombat().Run("L+ R+");
        Assert.True(rig.Host.RunUntil(() => rig.Screen.CurrentState is RSResult, 200));
        Assert.Equal(0f, rig.LeftBar.CurrentEnergy);
        Assert.Equal(0f, rig.RightBar.CurrentStamina);
        // An escape would have stood the left thumb up; still lying under the other proves that
        // the KO was judged first.
        Assert.Equal(Under, rig.Left.State);
        var result = Assert.Single(rig.Match.results!);
        Assert.Same(rig.Match.PlayerRight, result.winner);
        Assert.True(result.perfect);
        // The finished round takes no more touches.
        Assert.True(rig.Screen.touch_zone_left == null || rig.Screen.touch_zone_left.gameObject.IsDestroyed);
    }

    [Fact]
    public void Idle_periods_bring_lines_and_the_fourth_sends_the_commentator_away()
    {
        using var rig = new RoundRig().ToCombat();
        // Drops the announcement's voices and the gong, so that only idle lines are counted below.
        rig.Played.Clear();
        // An idle period is 10 s: nothing at 9.9 s, the first line by 10.1 s, and the next 30.2 s
        // cross the marks at 20, 30 and 40 s.
        rig.Run("9.9");
        Assert.Empty(rig.Played);
        rig.Run("0.2");
        Assert.StartsWith("idle_", Assert.Single(rig.Played));
        rig.Run("30.2");
        Assert.Equal(4, rig.Played.Count);
        Assert.Equal(3, rig.Played.Take(3).Distinct().Count(p => p.StartsWith("idle_") && p != "idle_out"));
        Assert.Equal("idle_out", rig.Played[3]);
        Assert.False(rig.Combat!.voice_in);
        // An action resets the idle clock but not the count.
        rig.Run("5 L+ L- 9.5");
        // Without the reset, 5 s and 9.5 s would have added up to another full idle period.
        Assert.Equal(4, rig.Played.Count(p => p.StartsWith("idle_")));
        Assert.Equal(4, rig.Combat.no_action_count);
    }

    [Fact]
    public void An_away_commentator_comes_back_with_his_return_line_and_a_fresh_count()
    {
        using var rig = new RoundRig();
        // Sudden death would end this idle round long before he comes back.
        TestGame.UseStore(("rules_suddenDeathAfter", typeof(float), 1e6f));
        rig.ToCombat();
        rig.Run("40.2");
        Assert.False(rig.Combat!.voice_in);
        // Each later idle period brings him back with a one-in-four chance.
        Assert.True(rig.Host.RunUntil(() => rig.Combat!.voice_in, 60 * 10 * 60));
        Assert.Equal("idle_in", rig.Played.Last());
        Assert.Equal(0, rig.Combat.no_action_count);
    }

    [Fact]
    public void Pause_freezes_energy_stamina_bot_and_idle_clock()
    {
        using var rig = new RoundRig(rightBot: true).ToCombat();
        // Standing a while first: against a thumb that lies far longer than it stood the bot saves its stamina for sudden death.
        rig.Run("2 L+");
        Assert.True(rig.Host.RunUntil(() => rig.Right.State == Over, 600), "the bot never pinned");
        rig.Run("0.2");
        var before = (rig.LeftBar.CurrentEnergy, rig.RightBar.CurrentStamina, rig.Left.State, rig.Right.State, rig.Combat!.last_action);
        Time.timeScale = 0;
        rig.Run("20");
        Assert.Equal(before, (rig.LeftBar.CurrentEnergy, rig.RightBar.CurrentStamina, rig.Left.State, rig.Right.State, rig.Combat.last_action));
        Assert.Equal(0, rig.Combat.no_action_count);
        Time.timeScale = 1;
        rig.Run("0.1");
        Assert.True(rig.LeftBar.CurrentEnergy < before.Item1 || rig.Left.State != Under);
    }

    [Theory]
    [InlineData(ZorGameMode.Classic, false, BotLevel.Normal)]
    [InlineData(ZorGameMode.Tournament, false, BotLevel.Normal)]
    [InlineData(ZorGameMode.OneHit, true, BotLevel.Normal)]
    [InlineData(ZorGameMode.Classic, false, BotLevel.Easy)]
    [InlineData(ZorGameMode.OneHit, true, BotLevel.Easy)]
    [InlineData(ZorGameMode.Tournament, false, BotLevel.Hard)]
    [InlineData(ZorGameMode.OneHit, true, BotLevel.Hard)]
    public void The_bot_plays_its_level_and_feints_and_pounces_late_less_when_one_pin_decides_the_round(ZorGameMode mode, bool oneHit, BotLevel level)
    {
        using var rig = new RoundRig(rightBot: true, mode: mode);
        rig.Match.PlayerRight!.bot_level = level;
        rig.ToCombat();
        var bot = rig.Combat!.ai_right!;
        var expected = BotTuning.For(level, mode);
        var classic = BotTuning.For(level, ZorGameMode.Classic);
        Assert.Equal(expected, Tuning(bot));
        Assert.Equal(oneHit ? BotTuning.For(level, ZorGameMode.OneHit) : classic, expected);
        // In one-hit matches only the feint and the late pounce change, both down, and a tap is kept in mind
        // longer (a missed feint at a tapper is the round); everything else is the level's usual play.
        var oneHitPlay = BotTuning.For(level, ZorGameMode.OneHit);
        Assert.Equal(classic with { ai_amague = oneHitPlay.ai_amague, ai_reflex_late = oneHitPlay.ai_reflex_late, ai_tap_memory = oneHitPlay.ai_tap_memory }, oneHitPlay);
        Assert.True(oneHitPlay.ai_tap_memory > classic.ai_tap_memory);
        Assert.True(oneHitPlay.ai_amague < classic.ai_amague);
        Assert.True(oneHitPlay.ai_reflex_late > 0 && oneHitPlay.ai_reflex_late < classic.ai_reflex_late);
    }

    [Fact]
    public void A_bot_made_without_a_level_plays_the_normal_one() => Assert.Equal(BotTuning.Normal, Tuning(new AI()));

    private static BotTuning Tuning(AI bot) => new()
    {
        ai_reflex = bot.ai_reflex, ai_reflex_late = bot.ai_reflex_late, ai_quick = bot.ai_quick, ai_error = bot.ai_error,
        ai_amague = bot.ai_amague, ai_recover = bot.ai_recover, ai_escape = bot.ai_escape, ai_still_feint = bot.ai_still_feint,
        ai_reserve = bot.ai_reserve, ai_watch = bot.ai_watch, ai_tap_feint = bot.ai_tap_feint, ai_tap_memory = bot.ai_tap_memory, ai_clock = bot.ai_clock,
    };

    [Fact]
    public void Bot_against_bot_plays_a_match_out_and_the_zones_stay_unready()
    {
        using var rig = new RoundRig(leftBot: true, rightBot: true).ToCombat();
        // A zone played by a bot takes no fingers, so it stays unready even though the fight is
        // on.
        Assert.False(rig.Screen.touch_zone_left!.ready);
        Assert.False(rig.Screen.touch_zone_right!.ready);
        Assert.True(rig.Host.RunUntil(() => rig.Match.results!.Count > 0, 60 * 300), "the round never ended");
        Assert.NotNull(rig.Match.results![0].winner);
    }
}

[Collection("GameState")]
public class BotTests
{
    private sealed class Calls
    {
        public int Begin, End;
    }

    /// <param name="stoodFirst">When given, the bot first watches the other thumb stand for a second on this host, as a person stands before pressing.</param>
    private static (AI bot, Thumb mine, Thumb other, Calls calls) Bot(string mine, string other, HeadlessHost? stoodFirst = null)
    {
        var a = new GameObject("a").AddComponent<Thumb>();
        var b = new GameObject("b").AddComponent<Thumb>();
        a.State = mine;
        b.State = stoodFirst != null ? "thumb_up" : other;
        var calls = new Calls();
        var bot = new AI
        {
            my_thumb = a, other_thumb = b,
            callbackBegin = (s, o) => { calls.Begin++; s.State = "thumb_down"; },
            callbackEnd = (s, o) => { calls.End++; o.State = "thumb_up"; },
        };
        if (stoodFirst != null)
        {
            // A look with no chance of doing anything, then the level's chances back.
            bot.Apply(default);
            bot.Update(100);
            bot.Apply(BotTuning.Normal);
            stoodFirst.Seconds(1f);
            b.State = other;
        }
        return (bot, a, b, calls);
    }

    [Theory]
    [InlineData(30f, 0)]
    [InlineData(30.5f, 1)]
    public void Pounces_on_a_lying_opponent_only_above_thirty_stamina(float stamina, int attacks)
    {
        using var host = new HeadlessHost(seed: 3, rethrow: true);
        var (bot, _, _, calls) = Bot("thumb_up", "thumb_down", stoodFirst: host);
        bot.ai_reflex = 1f;
        bot.ai_amague = 0f;
        host.Frame();
        bot.Update(stamina);
        Assert.Equal((attacks, 0), (calls.Begin, calls.End));
    }

    [Fact]
    public void Branches_read_the_states_from_before_the_release()
    {
        using var host = new HeadlessHost(seed: 3, rethrow: true);
        // Releasing stands the opponent up; the pounce branch still sees it lying and does not feint.
        var (bot, _, _, calls) = Bot("thumb_up", "thumb_down");
        // With ai_amague at 1 a bot that looked again after the release would find the opponent
        // standing and feint, which would count as a Begin.
        bot.ai_amague = 1f;
        bot.ai_reflex = 0f;
        host.Frame();
        bot.Update(50);
        Assert.Equal((0, 1), (calls.Begin, calls.End));
    }

    [Fact]
    public void Decides_once_per_clock_tick_and_never_while_time_stands_still()
    {
        using var host = new HeadlessHost(seed: 3, rethrow: true);
        var (bot, _, _, calls) = Bot("thumb_up", "thumb_up");
        bot.ai_amague = 1f;
        host.Frame();
        bot.Update(100);
        // The second call comes in the same frame, so the clock has not moved and no new decision
        // is made.
        bot.Update(100);
        Assert.Equal(1, calls.Begin);
        Time.timeScale = 0;
        // Half a second of frames passes, but scaled time does not, so the bot's clock stays where
        // it was.
        host.Frames(30);
        bot.Update(100);
        Assert.Equal(1, calls.Begin);
        Time.timeScale = 1;
        host.Frames(4); // past the 0.05 s clock
        bot.Update(100);
        Assert.Equal(2, calls.Begin);
    }

    // Chances of 1 and 0 make the steps certain: the first pounce comes in the quick window or after it.
    [Theory]
    [InlineData(1f, 0f, 0f, 0.06f)]
    [InlineData(0f, 1f, 0.25f, 0.32f)]
    public void Pounces_quickly_on_a_thumb_that_has_just_gone_down_and_less_once_it_lies(float quick, float late, float from, float to)
    {
        using var host = new HeadlessHost(seed: 3, rethrow: true);
        var (bot, _, _, calls) = Bot("thumb_up", "thumb_down", stoodFirst: host);
        (bot.ai_reflex, bot.ai_reflex_late, bot.ai_amague, bot.ai_quick) = (quick, late, 0f, 0.25f);
        host.Frame();
        float start = Time.time, first = -1;
        for (int i = 0; i < 60 && first < 0; i++)
        {
            bot.Update(50);
            if (calls.Begin > 0) first = Time.time - start;
            host.Frame();
        }
        Assert.InRange(first, from, to);
    }

    [Fact]
    public void Feints_at_a_thumb_that_just_moved_but_not_at_one_that_keeps_still()
    {
        using var host = new HeadlessHost(seed: 3, rethrow: true);
        var (bot, mine, other, calls) = Bot("thumb_up", "thumb_up");
        (bot.ai_amague, bot.ai_still_feint, bot.ai_recover, bot.ai_watch, bot.ai_reflex) = (1f, 0f, 0f, 0.4f, 0f);
        host.Frame();
        bot.Update(100);
        Assert.Equal(1, calls.Begin);
        mine.State = "thumb_up";
        host.Seconds(0.5f);
        bot.Update(100);
        Assert.Equal(1, calls.Begin);
        // The other thumb moves (lies down as long as a person takes to react, then gets up): worth a feint again.
        other.State = "thumb_down";
        bot.Update(100);
        host.Seconds(0.2f);
        bot.Update(100);
        other.State = "thumb_up";
        host.Seconds(0.1f);
        bot.Update(100);
        Assert.Equal(2, calls.Begin);

        // A tap (down and up within a couple of frames after standing a while): the next tap would pin a
        // missed feint, so none for the tap's memory, however much the thumb moved.
        mine.State = "thumb_up";
        host.Seconds(0.5f);
        other.State = "thumb_down";
        bot.Update(100);
        host.Frame();
        host.Frame();
        other.State = "thumb_up";
        for (int i = 0; i < 10; i++) { bot.Update(100); host.Seconds(0.06f); }
        Assert.Equal(2, calls.Begin);
        Assert.True(bot.ai_tap_memory > 0.6f);
    }

    // A thumb that lies 58 frames of every 60 keeps the bot's stamina from coming back: before sudden death
    // the bot neither pins nor feints at it (sure feints here), and in sudden death it pounces only on
    // plenty of stamina and, with no chance of a let-go of its own, still moves at every decision.
    [Theory]
    [InlineData(false, 100f, false)]
    [InlineData(true, 60f, true)]
    [InlineData(true, 40f, false)]
    public void Saves_its_stamina_against_a_thumb_that_lies_nearly_all_the_time(bool suddenDeath, float stamina, bool attacks)
    {
        var bot = new BotState { seen_state = BotState.NotSeen, stream = new RulesRandom(5), tuning = AI.For(BotLevel.Hard, ZorGameMode.Classic).Params(0.05f) };
        bot.tuning.ai_amague = suddenDeath ? 0f : 1f;
        int attacked = 0, decisions = 0, upDecisions = 0, still = 0;
        for (int frame = 1; frame <= 1200; frame++)
        {
            var other = frame % 60 < 2 ? Pose.Up : Pose.Down;
            float before = bot.up_time;
            var move = AI.Decide(ref bot, frame / 60f, Pose.Up, other, false, stamina, suddenDeath);
            // The first two cycles show the bot how long it lies.
            if (bot.up_time == before || frame <= 120) continue;
            decisions++;
            if (other == Pose.Up) upDecisions++;
            if (move.attack) attacked++;
            if (!move.letGo) still++;
        }
        Assert.True(decisions > 200 && upDecisions > 5, $"{decisions} decisions, {upDecisions} at a standing thumb");
        Assert.Equal(attacks, attacked > 0);
        if (suddenDeath) Assert.Equal(0, still);
    }

    // Pinning on its last stamina: the bot lets go only of a thumb that let go under it and pressed again.
    [Theory]
    [InlineData(false, false, 0)]  // held down all along: thrown off exhausted later, as before
    [InlineData(true, false, 1)]   // let go, then pressed again: freed while it would stay down
    [InlineData(true, true, 0)]    // let go and stays up: it would rise at once anyway
    public void Lets_go_of_a_pin_on_its_reserve_only_for_a_thumb_that_pressed_again(bool letGo, bool stillUp, int releases)
    {
        using var host = new HeadlessHost(seed: 3, rethrow: true);
        var (bot, _, other, calls) = Bot("thumb_over", "thumb_under", stoodFirst: host);
        (bot.ai_error, bot.ai_reserve, bot.ai_amague) = (0f, 8f, 0f);
        host.Frame();
        bot.Update(50);
        if (letGo) { other.try_to_up = true; host.Seconds(0.1f); bot.Update(50); }
        other.try_to_up = stillUp;
        host.Seconds(0.1f);
        bot.Update(5);
        Assert.Equal(releases, calls.End);
    }
}

[Collection("GameState")]
public class ShuffleBagTests
{
    [Fact]
    public void A_bag_of_three_deals_each_once_per_cycle_and_never_opens_with_the_last()
    {
        // The seed goes to the host, not to the bag. If C could open a cycle like the others,
        // fifty seeds without it would be a chance of about two in a billion.
        for (int seed = 0; seed < 50; seed++)
        {
            using var host = new HeadlessHost(seed: seed);
            var bag = new ShuffleBag<string>(new[] { "A", "B", "C" });
            var first = new[] { bag.GetRandom(), bag.GetRandom(), bag.GetRandom() };
            Assert.NotEqual("C", first[0]);
            // Sorting removes the order of the deal, so this checks only that each item came
            // exactly once.
            Assert.Equal(new[] { "A", "B", "C" }, first.Order());
            var second = new[] { bag.GetRandom(), bag.GetRandom(), bag.GetRandom() };
            Assert.Equal(new[] { "A", "B", "C" }, second.Order());
        }
    }

    [Fact]
    public void A_bag_of_one_deals_it_every_time_and_an_empty_bag_deals_nothing()
    {
        using var host = new HeadlessHost();
        var one = new ShuffleBag<string>();
        one.Add("only");
        // With a single item the rule against opening with the last one has to give way, or
        // nothing could be dealt.
        Assert.All(Enumerable.Range(0, 5), _ => Assert.Equal("only", one.GetRandom()));
        Assert.Null(new ShuffleBag<string>().GetRandom());
        var weighted = new ShuffleBag<int>();
        // The second argument is the number of copies in the bag, so one cycle is three draws: 1
        // twice and 2 once.
        weighted.Add(1, 2);
        weighted.Add(2);
        Assert.Equal(new[] { 1, 1, 2 }, new[] { weighted.GetRandom(), weighted.GetRandom(), weighted.GetRandom() }.Order());
    }
}
