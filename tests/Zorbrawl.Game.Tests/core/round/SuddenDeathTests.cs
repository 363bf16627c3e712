/*
 * Plays headless rounds up to and past the start of sudden death, and checks what it does to
 * stamina, energy, thumb states and the choice of winner. A test builds a RoundRig, takes it to
 * the fight with ToCombat, feeds it short scripts of presses and waits such as "L+ f L- f", and
 * steps the host until a condition holds or a frame limit runs out. Fight first gives the rig the
 * game's own CombatRates. The last two tests move the moment itself through stored configuration
 * values, so there the order of storing and starting matters.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.core.round;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Thumb;

/// <summary>
/// The state under test is static, and xUnit does not run classes of one collection in parallel, so
/// the shared name keeps these tests from disturbing others in "GameState".
/// </summary>
[Collection("GameState")]
public class SuddenDeathTests
{
    private const int Fps = 60;

    /// <summary>A round with the game's own rates, at the gong.</summary>
    private static RoundRig Fight(bool rightBot, ZorGameMode mode = ZorGameMode.Classic)
    {
        // The rates are set before ToCombat, so the fight already starts with them.
        var rig = new RoundRig(rightBot: rightBot, mode: mode)
        {
            Rates = (CombatRates.EnergyPerSecond, CombatRates.StaminaLossSlow, CombatRates.StaminaLossAttacking, CombatRates.StaminaGain),
        };
        return rig.ToCombat();
    }

    // "-" never presses; "hold" presses at the gong and never lets go; "bot" is the bot.
    [Theory]
    [InlineData("-", "bot", ZorGameMode.Classic)]
    [InlineData("hold", "bot", ZorGameMode.Classic)]
    [InlineData("-", "bot", ZorGameMode.OneHit)]
    [InlineData("hold", "bot", ZorGameMode.Tournament)]
    [InlineData("-", "-", ZorGameMode.Classic)]
    [InlineData("hold", "hold", ZorGameMode.Classic)]
    [InlineData("-", "hold", ZorGameMode.Tournament)]
    [InlineData("hold", "-", ZorGameMode.OneHit)]
    public void A_round_nobody_fights_turns_to_sudden_death_at_45_s_and_ends_before_90_s(string left, string right, ZorGameMode mode)
    {
        using var rig = Fight(rightBot: right == "bot", mode);
        var combat = rig.Combat!;
        float start = combat.combat_start;
        if (left == "hold") rig.Run("L+");
        if (right == "hold") rig.Run("R+");

        // Two ways out: the round has left combat through an early K.O., or 44.9 s have passed.
        // Only the second leads into the checks around the 45th second. The limit is 90 * 60 =
        // 5400 frames.
        bool ended = rig.Host.RunUntil(() => rig.Screen.CurrentState is not RSCombat || Time.time - start >= 44.9f, 90 * Fps);
        Assert.True(ended);
        if (rig.Screen.CurrentState is RSCombat)
        {
            // Quiet until the 45th second; then the gong, the commentator and the banner.
            Assert.False(combat.sudden_death);
            Assert.False(rig.Screen.sudden_death_banner!.Shown);
            // 44.9 s plus 0.2 s lands just beyond 45 s. A K.O. may fall inside that gap, so a
            // round that has left combat passes as well.
            rig.Host.Seconds(0.2f);
            Assert.True(combat.sudden_death || rig.Screen.CurrentState is not RSCombat);
            if (combat.sudden_death)
            {
                Assert.True(rig.Screen.sudden_death_banner!.Shown);
                // The first recorded sound is skipped, so a gong in that place does not count as
                // the one for sudden death.
                Assert.Contains("gong", rig.Played.Skip(1));
                Assert.Contains(rig.Screen.audio_sudden_death, rig.Played);
            }
        }
        // This frame limit starts counting here, perhaps 45 s into the fight, so it alone would
        // let a round run too long. The clock check below, taken from combat_start, holds the real
        // limit.
        Assert.True(rig.Host.RunUntil(() => rig.Screen.CurrentState is RSResult, 90 * Fps), "no K.O. in 90 s");
        Assert.True(Time.time - start < 90f, $"the round lasted {Time.time - start:0.0} s");
        Assert.Single(rig.Match.results!);
    }

    [Fact]
    public void A_still_thumb_tires_lies_down_exhausted_and_bleeds_while_an_active_one_keeps_its_breath()
    {
        using var rig = Fight(rightBot: false);
        var combat = rig.Combat!;
        Assert.True(rig.Host.RunUntil(() => combat.sudden_death, 46 * Fps));
        Assert.Equal((ThumbStates.THUMB_UP, ThumbStates.THUMB_UP), (rig.Left.State, rig.Right.State));
        // Right taps on; left, still since the gong, tires until it lies down spent.
        for (int i = 0; i < 20 && rig.Left.State == ThumbStates.THUMB_UP; i++) rig.Run("R+ f R- 0.5");
        // The loop gives up after 20 turns of a little over half a second, so a left thumb that
        // never tires fails here instead of hanging the test.
        Assert.Equal(ThumbStates.THUMB_DOWN, rig.Left.State);
        Assert.True(rig.LeftBar.CurrentStamina <= 0);
        Assert.True(rig.RightBar.CurrentStamina > 50, $"right stamina {rig.RightBar.CurrentStamina:0}");
        // Lying there spent, it loses energy faster than the bleed both thumbs share.
        float lying = rig.LeftBar.CurrentEnergy;
        // Over one second the loss reads as a rate, which can be compared with suddenDeathBleed;
        // the extra 1 demands a clear difference.
        rig.Host.Seconds(1f);
        Assert.True(lying - rig.LeftBar.CurrentEnergy > Settings.Instance.suddenDeathBleed + 1f, "an exhausted lying thumb bleeds faster");
        // Letting go (after a press) stands it up again, like after a miss.
        rig.Run("L+ f L- f");
        Assert.Equal(ThumbStates.THUMB_UP, rig.Left.State);
        // A pin now drains several times faster than before sudden death.
        rig.Run("L+ f R+");
        // Left lunged one frame before right, so right is the one pinning and left's bar is the
        // one to measure.
        float before = rig.LeftBar.CurrentEnergy;
        rig.Host.Frames(6);
        // Six frames at 60 a second are 0.1 s, so a loss of 3 energy would read as 30 per second.
        float perSecond = (before - rig.LeftBar.CurrentEnergy) / (6f / Fps);
        Assert.True(perSecond > 2f * CombatRates.EnergyPerSecond, $"pin drains {perSecond:0} per second");
    }

    [Fact]
    public void Two_sides_that_walked_away_bleed_out_together_and_either_may_take_the_round()
    {
        var winners = new HashSet<string>();
        for (int seed = 1; seed <= 8; seed++)
        {
            // Only the seed differs between the runs, and nobody presses, so a different winner
            // can come only from the seed.
            using var rig = new RoundRig(seed: seed).ToCombat();
            Assert.True(rig.Host.RunUntil(() => rig.Screen.CurrentState is RSResult, 90 * Fps));
            var r = Assert.Single(rig.Match.results!);
            winners.Add(ReferenceEquals(r.winner, rig.Match.PlayerLeft) ? "left" : "right");
        }
        // Two entries mean that left and right each took at least one of the eight rounds.
        Assert.Equal(2, winners.Count);
    }

    [Fact]
    public void In_a_tie_the_side_that_moved_last_keeps_the_round()
    {
        using var rig = new RoundRig().ToCombat();
        // Both still until sudden death lays them down; then the left presses where it lies, which counts
        // as moving but changes nothing else: both still bleed alike.
        Assert.True(rig.Host.RunUntil(() => rig.Combat!.sudden_death, 46 * Fps));
        // Eight seconds without input are enough for both to tire and lie down, which the next
        // check confirms before the press is made.
        rig.Run("8");
        Assert.Equal((ThumbStates.THUMB_DOWN, ThumbStates.THUMB_DOWN), (rig.Left.State, rig.Right.State));
        rig.Run("L+");
        Assert.Equal(rig.LeftBar.CurrentEnergy, rig.RightBar.CurrentEnergy, 0.01f);
        Assert.True(rig.Host.RunUntil(() => rig.Screen.CurrentState is RSResult, 40 * Fps));
        // With the energies level, the press is the only difference between the sides, so it has
        // to decide the round for the left.
        Assert.Same(rig.Match.PlayerLeft, rig.Match.results![0].winner);
    }

    [Fact]
    public void The_moment_comes_from_the_remote_configuration()
    {
        using var rig = new RoundRig(rightBot: true);
        // Stored after the rig is built but before ToCombat, so the match starts with 5 s as its
        // limit.
        TestGame.UseStore(("rules_suddenDeathAfter", typeof(float), 5f), ("rules_aiclock", typeof(float), 0.05f));
        rig.ToCombat();
        float start = rig.Combat!.combat_start;
        // 4.8 s is still short of the stored 5 s, and 0.3 s more makes 5.1 s, so the change has to
        // fall between the two checks.
        rig.Host.Seconds(4.8f);
        Assert.False(rig.Combat.sudden_death);
        rig.Host.Seconds(0.3f);
        Assert.True(rig.Combat.sudden_death);
        Assert.InRange(Time.time - start, 5f, 5.2f);
    }

    [Fact]
    public void A_value_that_arrives_mid_match_waits_for_the_next_match()
    {
        using var rig = new RoundRig();
        TestGame.UseStore(("rules_suddenDeathAfter", typeof(float), 45f));
        rig.ToCombat().Run("0.2");
        // Emptying the right bar ends the first round without a fight; its result is then awaited
        // for up to 600 frames, or 10 s.
        rig.Screen.rules.right.energy = 0;
        Assert.True(rig.Host.RunUntil(() => rig.Match.results?.Count == 1, 600), "the first round never ended");
        TestGame.UseStore(("rules_suddenDeathAfter", typeof(float), 5f));
        // roundIndex counts from 0, so 1 is the second round of the same match.
        Assert.True(rig.Host.RunUntil(() => rig.Screen.CurrentState is RSCombat && rig.Screen.rules.config.roundIndex == 1, 900), "the second round never began");
        // The store already holds 5 by now; still reading 45 shows that the rounds of a match
        // share the value it began with.
        Assert.Equal(45f, rig.Screen.rules.config.suddenDeathAfter);
        // A new match takes the value.
        rig.Match.results!.Clear();
        rig.Rematch();
        Assert.Equal(5f, rig.Screen.rules.config.suddenDeathAfter);
    }
}
