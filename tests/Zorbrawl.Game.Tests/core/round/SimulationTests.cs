namespace Zorbrawl.Game.Tests.core.round;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round;

[Collection("GameState")]
public class SimulationTests
{
    [Fact]
    public void A_pin_held_from_full_stamina_cannot_knock_out_alone_yet_takes_well_over_a_bots_pin()
    {
        float held = 100f / CombatRates.StaminaLossAttacking * CombatRates.EnergyPerSecond;
        Assert.True(held < 100f);
        // The bot lets go of a pin with chance ai_error at each decision; a decision waits for its clock
        // to have passed, which at 60 frames a second can take a frame more than the clock itself.
        using var host = new Zorbrawl.Engine.HeadlessHost();
        Zorbrawl.Engine.StaticState.ResetAll();
        new Settings().OnEnable();
        float decision = Settings.Instance.ai_clock_speed + 1f / 60f;
        float botPin = decision / new AI().ai_error * CombatRates.EnergyPerSecond;
        Assert.True(held > 1.5f * botPin, $"held pin {held:0.0}, bot pin {botPin:0.0}");
    }

    [Theory]
    [InlineData(Contender.Attentive, Contender.Attentive, 15, 40)]
    [InlineData(Contender.Casual, Contender.Casual, 15, 40)]
    [InlineData(Contender.Attentive, Contender.Bot, 15, 40)]
    [InlineData(Contender.Bot, Contender.Casual, 15, 40)]
    [InlineData(Contender.Bot, Contender.Bot, 15, 45)]
    public void Rounds_last_long_enough_to_fight_and_short_enough_to_stay_fun(Contender left, Contender right, double min, double max)
    {
        var report = MatchSimulator.Run(new SimulationOptions { Matches = 30, Seed = 5, Left = left, Right = right });
        Assert.Equal(0, report.Unfinished);
        Assert.InRange(report.MeanRoundSeconds, min, max);
        // Two victories end a match, so it takes two rounds at least and three at most; the mean
        // must lie between.
        Assert.InRange(report.RoundsPerMatch, 2, 3);
    }

    // Blind rhythms, a player who walked away and one who holds on: the bot beats each of them, and no round
    // outlasts sudden death, in one-player and two-player matches alike.
    [Theory]
    [InlineData(Contender.Every1s, Contender.Bot)]
    [InlineData(Contender.Every2s, Contender.Bot)]
    [InlineData(Contender.Every5s, Contender.Bot)]
    [InlineData(Contender.Every10s, Contender.Bot)]
    [InlineData(Contender.Hold4s, Contender.Bot)]
    [InlineData(Contender.Tap6, Contender.Bot)]
    [InlineData(Contender.Idle, Contender.Bot)]
    [InlineData(Contender.HoldForever, Contender.Bot)]
    [InlineData(Contender.Idle, Contender.Idle)]
    [InlineData(Contender.HoldForever, Contender.HoldForever)]
    [InlineData(Contender.Idle, Contender.HoldForever)]
    [InlineData(Contender.Tap6, Contender.Tap6)]
    public void Blind_patterns_lose_to_the_bot_and_every_round_ends_within_90_s(Contender left, Contender right)
    {
        var report = MatchSimulator.Run(new SimulationOptions { Matches = 10, Seed = 3, Left = left, Right = right });
        Assert.Equal(0, report.Unfinished);
        Assert.InRange(report.LongestRoundSeconds, 1, 90);
        if (right == Contender.Bot) Assert.True(report.LeftMatchWinShare < 0.5, $"the pattern won {report.LeftMatchWins} of 10");
    }

    // The harder the level, the more of the same person's matches (same seed, same person) the bot takes.
    // One-hit matches last seconds and swing on one pin, so more of them are played.
    [Theory]
    [InlineData(ZorGameMode.Classic)]
    [InlineData(ZorGameMode.OneHit)]
    public void A_harder_level_wins_more_of_the_same_persons_matches(ZorGameMode mode)
    {
        double Bot(BotLevel level) => 1 - MatchSimulator.Run(new SimulationOptions
        {
            Matches = mode == ZorGameMode.OneHit ? 60 : 20, Seed = 5, Mode = mode, Left = Contender.Attentive, Right = Contender.Bot, Level = level,
        }).LeftMatchWinShare;
        var (easy, normal, hard) = (Bot(BotLevel.Easy), Bot(BotLevel.Normal), Bot(BotLevel.Hard));
        Assert.True(easy < normal && normal < hard, $"easy {easy:0.00}, normal {normal:0.00}, hard {hard:0.00}");
    }

    // Tapping as fast as a keyboard is read, mashing, held rhythms, a press every second, single-frame
    // taps a few times a second (which pinned a feinting bot over and over) and holding down with a
    // release of a frame or a few every second or two (which kept the bot's stamina from coming back, so
    // it tired first in sudden death) lose to the normal and the hard bot alike, under both rules; a
    // rhythm side plays the frames it is given.
    [Theory]
    [InlineData(Contender.Tap30, BotLevel.Normal, ZorGameMode.Classic)]
    [InlineData(Contender.Tap30, BotLevel.Hard, ZorGameMode.Classic)]
    [InlineData(Contender.Tap15, BotLevel.Hard, ZorGameMode.OneHit)]
    [InlineData(Contender.Hold1s, BotLevel.Hard, ZorGameMode.Classic)]
    [InlineData(Contender.Every1s, BotLevel.Hard, ZorGameMode.Classic)]
    [InlineData(Contender.Every1s, BotLevel.Normal, ZorGameMode.OneHit)]
    [InlineData(Contender.Rhythm, BotLevel.Hard, ZorGameMode.OneHit)]
    [InlineData(Contender.Rhythm, BotLevel.Normal, ZorGameMode.Classic, 1, 20)]
    [InlineData(Contender.Rhythm, BotLevel.Hard, ZorGameMode.Classic, 1, 12)]
    [InlineData(Contender.Rhythm, BotLevel.Normal, ZorGameMode.OneHit, 1, 40)]
    [InlineData(Contender.Rhythm, BotLevel.Normal, ZorGameMode.Classic, 59, 60)]
    [InlineData(Contender.Rhythm, BotLevel.Hard, ZorGameMode.Classic, 59, 60)]
    [InlineData(Contender.Rhythm, BotLevel.Hard, ZorGameMode.Classic, 119, 120)]
    [InlineData(Contender.Rhythm, BotLevel.Hard, ZorGameMode.Classic, 54, 60)]
    public void Fast_taps_and_fixed_rhythms_lose_to_the_normal_and_the_hard_bot(Contender pattern, BotLevel level, ZorGameMode mode, int down = 1, int period = 2)
    {
        var report = MatchSimulator.Run(new SimulationOptions
        {
            Matches = 30, Seed = 3, Mode = mode, Left = pattern, Right = Contender.Bot, Level = level, Rhythm = (down, period),
        });
        Assert.Equal(0, report.Unfinished);
        Assert.True(report.LeftMatchWinShare < 0.5, $"the pattern won {report.LeftMatchWins} of 30");
    }

    [Theory]
    [InlineData(Contender.Attentive, Contender.Bot, ZorGameMode.Classic)]
    [InlineData(Contender.Casual, Contender.Casual, ZorGameMode.Classic)]
    [InlineData(Contender.Bot, Contender.Bot, ZorGameMode.Classic)]
    [InlineData(Contender.Bot, Contender.Bot, ZorGameMode.OneHit)]
    public void Matches_finish_and_replay_exactly_for_a_seed(Contender left, Contender right, ZorGameMode mode)
    {
        SimulationReport Play(int seed) => MatchSimulator.Run(new SimulationOptions { Matches = 3, Seed = seed, Mode = mode, Left = left, Right = right });
        var a = Play(11);
        var b = Play(11);
        Assert.Equal(0, a.Unfinished);
        Assert.Equal((a.Rounds, a.LeftWins, a.LeftMatchWins, a.Perfects, a.Frames, a.RoundSeconds), (b.Rounds, b.LeftWins, b.LeftMatchWins, b.Perfects, b.Frames, b.RoundSeconds));
        // Another seed must change the frame count, or the equality above could hold merely
        // because the seed is ignored.
        Assert.NotEqual(a.Frames, Play(12).Frames);
        if (mode == ZorGameMode.OneHit) Assert.Equal(0, a.Perfects);
    }

    [Theory]
    [InlineData("bot", "human", "OneHit", true, false, ZorGameMode.OneHit)]
    [InlineData("human", "bot", "Classic", false, true, ZorGameMode.Classic)]
    [InlineData("robot", null, "Tournament", false, true, ZorGameMode.Classic)]
    public void The_command_line_sets_up_a_match_with_default_skins(string left, string? right, string mode, bool leftBot, bool rightBot, ZorGameMode expected)
    {
        using var host = new Zorbrawl.Engine.HeadlessHost();
        Zorbrawl.Engine.StaticState.ResetAll();
        var extras = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["left"] = left, ["mode"] = mode };
        if (right != null) extras["right"] = right;
        MatchFromCommandLine.PrepareMatch(extras);
        var m = GameManager.Match;
        Assert.Equal((leftBot, rightBot, expected), (m.PlayerLeft!.is_bot, m.PlayerRight!.is_bot, m.mode));
        Assert.Equal(("blinky", "clyde"), (m.PlayerLeft.skin!.id, m.PlayerRight.skin!.id));
        Assert.Empty(m.results!);
    }
}
