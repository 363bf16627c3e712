/*
 * Checks the order in which Launcher.ResolveDataDir chooses a folder: the option,
 * ZORBRAWL_DATA_DIR, XDG_DATA_HOME, then a path under HOME.
 */
namespace Zorbrawl.Game.Tests.Cli;

/// <summary>Where progress is kept when nothing names a folder: the system's own place for a user's application data.</summary>
[Collection("GameState")]
public class DataFolderTests
{
    /// <summary>
    /// Each row removes the strongest source left, so the next must win. The first two are used as
    /// given, while the XDG folder gets a Zorbrawl subfolder. "~" stands for the temporary home.
    /// </summary>
    [Theory]
    [InlineData("/tmp/opt", "/tmp/env", "/tmp/xdg", "/tmp/opt")]
    [InlineData(null, "/tmp/env", "/tmp/xdg", "/tmp/env")]
    [InlineData(null, null, "/tmp/xdg", "/tmp/xdg/Zorbrawl")]
    [InlineData(null, null, null, "~/.local/share/Zorbrawl")]
    public void On_linux_the_data_folder_follows_the_xdg_data_home(string? option, string? env, string? xdg, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var home = Directory.CreateTempSubdirectory("zorbrawl-home").FullName;
        var saved = (Environment.GetEnvironmentVariable("ZORBRAWL_DATA_DIR"), Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("HOME"));
        try
        {
            // A null value removes the variable, so settings of the machine running the test
            // cannot leak into a row.
            Environment.SetEnvironmentVariable("ZORBRAWL_DATA_DIR", env);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Environment.SetEnvironmentVariable("HOME", home);
            Assert.Equal(expected.Replace("~", home), Launcher.ResolveDataDir(option));
        }
        finally
        {
            Environment.SetEnvironmentVariable("ZORBRAWL_DATA_DIR", saved.Item1);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved.Item2);
            Environment.SetEnvironmentVariable("HOME", saved.Item3);
            Directory.Delete(home, recursive: true);
        }
    }
}
