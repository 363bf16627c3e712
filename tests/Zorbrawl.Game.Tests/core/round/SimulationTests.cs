namespace Zorbrawl.Game.Tests.core.round;

[Collection("GameState")]
public class SimulationTests
{
    [Fact]
    public void A_pin_held_from_full_stamina_cannot_knock_out_alone()
    {
        float pinSeconds = 100f / RoundScene.StaminaLossAttacking;
        Assert.True(pinSeconds * RoundScene.EnergyPerSecond < 100f);
    }

    [Fact]
    public void Two_attentive_people_fight_rounds_of_fifteen_to_forty_seconds()
    {
        var report = MatchSimulator.Run(new SimulationOptions { Matches = 20, Seed = 5, Left = Contender.Attentive, Right = Contender.Attentive });
        Assert.Equal(0, report.Unfinished);
        Assert.InRange(report.MeanRoundSeconds, 15, 40);
        Assert.InRange(report.RoundsPerMatch, 2, 3);
    }

    [Theory]
    [InlineData(ZorGameMode.Classic)]
    [InlineData(ZorGameMode.OneHit)]
    public void Bot_matches_finish_and_replay_exactly_for_a_seed(ZorGameMode mode)
    {
        var a = MatchSimulator.Run(new SimulationOptions { Matches = 3, Seed = 11, Mode = mode });
        var b = MatchSimulator.Run(new SimulationOptions { Matches = 3, Seed = 11, Mode = mode });
        Assert.Equal(0, a.Unfinished);
        Assert.Equal((a.Rounds, a.LeftWins, a.Perfects, a.Frames, a.RoundSeconds), (b.Rounds, b.LeftWins, b.Perfects, b.Frames, b.RoundSeconds));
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
        RoundScene.PrepareMatch(extras);
        var m = GameManager.Match;
        Assert.Equal((leftBot, rightBot, expected), (m.PlayerLeft!.is_bot, m.PlayerRight!.is_bot, m.mode));
        Assert.Equal(("blinky", "clyde"), (m.PlayerLeft.skin!.id, m.PlayerRight.skin!.id));
        Assert.Empty(m.results!);
    }
}
