/*
 * Cancels a simulation from its own progress callback and checks that the report covers only the
 * matches played.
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
        Assert.Equal(new[] { 1, 2 }, seen);
        // Cancelling during the callback for match 2 prevents a third, so Matches is 2 while
        // StoppedOf keeps the 5 requested.
        Assert.Equal((2, 5, 0), (report.Matches, report.StoppedOf, report.Exceptions));
        var lines = report.Lines().ToList();
        Assert.Contains("matches 2", lines);
        Assert.Contains("exceptions logged 0", lines);
        Assert.Contains("stopped after 2 of 5 matches", lines);
    }
}
