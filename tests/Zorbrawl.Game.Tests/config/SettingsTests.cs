/*
 * Checks how the game's settings start up against stored preferences: the first-session flag over
 * two launches, the button sound in the shipped file, and a read made before anything is loaded. A
 * launch is played by building a TestGame over one database file, so the second launch finds what
 * the first one stored.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Config;

[Collection("GameState")]
public class SettingsTests
{
    [Fact]
    public void The_first_session_flag_holds_for_the_first_launch_only()
    {
        var dir = TestGame.NewTempDir();
        var db = Path.Combine(dir, "prefs.db");
        try
        {
            var seen = new List<(bool ftue, string name, int stored)>();
            for (int launch = 0; launch < 2; launch++)
            {
                // Disposed at the end of each pass, so the first launch's store is let go before
                // the second opens the same file.
                using var game = new TestGame(new SqlitePrefsStore(db), dir);
                Settings.LoadShipped(game.Engine.AssetsDirectory).OnEnable();
                seen.Add((Settings.FTUE, Settings.FTUEString("LoadMenu"), Prefs.GetInt(Settings.FtueKey)));
                // Enabling again in the same process keeps the first-session state.
                Settings.Instance.OnEnable();
                Assert.Equal(launch == 0, Settings.FTUE);
            }
            Assert.Equal(new[] { (true, "ftue_LoadMenu", 1), (false, "LoadMenu", 1) }, seen);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_shipped_settings_give_a_default_button_sound()
    {
        using var game = new TestGame();
        var s = Settings.LoadShipped(game.Engine.AssetsDirectory);
        Assert.False(string.IsNullOrWhiteSpace(s.zorButtonDefaultSound));
        Assert.Empty(game.Errors());
    }

    /// <summary>
    /// Two reads go through the fallback here, the clock speed and the flag, yet only one warning
    /// may be logged and the first-session key must stay unwritten.
    /// </summary>
    [Fact]
    public void Reading_settings_before_start_up_falls_back_without_touching_the_first_session()
    {
        using var game = new TestGame();
        Assert.Equal(0.05f, Settings.Instance.ai_clock_speed);
        Assert.False(Settings.FTUE);
        Assert.False(Prefs.HasKey(Settings.FtueKey));
        Assert.Single(game.Engine.Logger.Recent, e => e.Level == LogLevel.Warning);
    }
}
