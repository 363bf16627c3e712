/*
 * Runs ConfigTool with and without a remote source and checks the table it prints: one line per
 * key with five tab-separated columns for key, type, shipped value, remote value and effective
 * value. The Run helper captures exit code, output lines and log for each test.
 */
using Zorbrawl.Dev;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Services;

[Collection("GameState")]
public class ConfigToolTests
{
    private static (int code, string[] lines, LogEntry[] log) Run(string? remote)
    {
        // The variable could supply an address from the machine the tests run on, so it is cleared
        // for the run and put back even if the tool throws.
        var saved = Environment.GetEnvironmentVariable(ServiceSettings.RemoteConfigEnv);
        Environment.SetEnvironmentVariable(ServiceSettings.RemoteConfigEnv, null);
        try
        {
            var logger = new Logger { WriteToConsole = false, MinimumLevel = LogLevel.Warning };
            var output = new StringWriter();
            int code = ConfigTool.Run(remote, null, output, logger);
            return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), logger.Recent.ToArray());
        }
        finally { Environment.SetEnvironmentVariable(ServiceSettings.RemoteConfigEnv, saved); }
    }

    [Fact]
    public void A_local_file_sets_the_effective_value()
    {
        var file = Path.Combine(Path.GetTempPath(), $"zorbrawl-remote-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, "{\"rules_aiclock\":\"0.2\",\"only_remote\":\"x\"}");
        try
        {
            var (code, lines, log) = Run(file);
            Assert.Equal(0, code);
            // The remote 0.2 replaces the shipped 0.05. A dash means no value: exp_victoryBot has
            // no remote one and keeps 100, and only_remote, having no type, never becomes
            // effective.
            Assert.Contains("rules_aiclock\tfloat\t0.05\t0.2\t0.2", lines);
            Assert.Contains("exp_victoryBot\tint\t100\t-\t100", lines);
            Assert.Contains("only_remote\tuntyped\t-\tx\t-", lines);
            Assert.DoesNotContain(log, e => e.Level == LogLevel.Error);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Without_an_address_every_value_is_the_shipped_one_and_nothing_alarming_is_logged()
    {
        var (code, lines, log) = Run(null);
        Assert.Equal(0, code);
        // Keeps the loop below from passing on an empty or nearly empty table.
        Assert.True(lines.Length >= 25);
        foreach (var columns in lines.Select(l => l.Split('\t')))
        {
            Assert.Equal(5, columns.Length);
            Assert.Equal("-", columns[3]);
            Assert.Equal(columns[2], columns[4]);
        }
        // The logger records warnings and above, so lines of a lower level may still have been
        // written.
        Assert.Empty(log);
    }
}
