/*
 * Runs MatchSimulator with few matches and a fixed seed and checks how its report counts a run
 * that ends early. One test cancels the run from its own progress callback; the other lets each
 * match run into its time limit. Together they keep apart StoppedOf, set when the run itself is
 * cut short, and Unfinished, which counts matches given up.
 */
namespace Zorbrawl.Game.Tests.Cli;

[Collection("GameState")]
public class SimulateStopTests
{
    [Fact]
    public void A_stopped_run_reports_the_matches_it_finished_and_the_exceptions_it_saw()
    {
        using var stop = new CancellationTokenSource();
        var seen = new List<int>();
        var report = MatchSimulator.Run(new SimulationOptions
        {
            Matches = 5, Seed = 3, Stop = stop.Token,
            Progress = played => { seen.Add(played); if (played == 2) stop.Cancel(); },
        });
        // The cancel comes from inside the callback for match 2, and no third call follows, so the
        // stop takes effect before another match is reported.
        Assert.Equal(new[] { 1, 2 }, seen);
        Assert.Equal((2, 5, 0), (report.Matches, report.StoppedOf, report.Exceptions));
        var lines = report.Lines().ToList();
        Assert.Contains("matches 2", lines);
        Assert.Contains("exceptions logged 0", lines);
        Assert.Contains("stopped after 2 of 5 matches", lines);
    }

    [Fact]
    public void Matches_given_up_at_the_time_limit_are_counted_as_unfinished_not_as_a_stop()
    {
        // Two sides that never press need sudden death to end a round: 20 s is not enough for one.
        var report = MatchSimulator.Run(new SimulationOptions { Matches = 3, Seed = 2, Left = Contender.Idle, Right = Contender.Idle, MatchTimeout = 20f });
        // All three matches were started and given up, so Matches stays 3 and StoppedOf stays
        // null; no round ended, hence 0 rounds.
        Assert.Equal((3, 3, 0, (int?)null), (report.Matches, report.Unfinished, report.Rounds, report.StoppedOf));
        Assert.Contains("unfinished matches 3", report.Lines());
    }
}
