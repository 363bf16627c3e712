/*
 * Runs each shipped JSON settings file through the same four situations: missing, cut short, the
 * literal null, and valid. Loaders gives each file's name, a good sample and a way to read one
 * value back as text, and Defaults gives the text expected when the load falls back. Cases crosses
 * the loader names with the situations, and the single theory writes the file into a temporary
 * folder, loads it and compares value and log.
 */
namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Menu;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Services.CrossPromo;

/// <summary>Every shipped settings file behaves alike when it is missing or broken: one error naming it, then the defaults.</summary>
[Collection("GameState")]
public class ShippedJsonTests
{
    /// <summary>
    /// Read loads from the given folder and turns one chosen value into text, which lets loaders
    /// that return different types share one comparison with FromGood or Defaults.
    /// </summary>
    private sealed record Loader(string File, string Good, string FromGood, Func<string, string> Read);

    private static readonly Dictionary<string, Loader> Loaders = new()
    {
        ["services"] = new(ServiceSettings.ShippedFile, "{ \"analyticsBatchSize\": 7 }", "7", d => ServiceSettings.Load(d).analyticsBatchSize.ToString()),
        ["ads"] = new(ZorAdManagerSettings.ShippedFile, "{ \"m_maxRetryTime\": 3 }", "3", d => ZorAdManagerSettings.LoadShipped(d).MaxRetryTime.ToString()),
        ["settings"] = new(Settings.ShippedFile, "{ \"zorButtonDefaultSound\": \"tick\" }", "tick", d => Settings.LoadShipped(d).zorButtonDefaultSound),
        ["backdrops"] = new(BackgroundManager.ShippedFile, "{ \"backgrounds\": [ { \"id\": \"dojo\" }, { \"id\": \"random\" } ] }", "dojo,random",
            d => string.Join(",", BackgroundManager.LoadShipped(d).backgrounds.Select(b => b.id))),
        ["crosspromo"] = new(CrossPromoSettings.ShippedFile, "{ \"timeoutSeconds\": 20 }", "20", d => CrossPromoSettings.Load(d).timeoutSeconds.ToString()),
        ["menu links"] = new(MenuLinks.ShippedFile, "{ \"moreGames\": \"https://games.test/\" }", "https://games.test/", d => MenuLinks.Load(d).moreGames),
    };

    /// <summary>
    /// Keyed by the same names as Loaders, since the theory looks both up with one name; a loader
    /// added there needs an entry here.
    /// </summary>
    private static readonly Dictionary<string, string> Defaults = new()
    {
        ["services"] = "50", ["ads"] = "6", ["settings"] = "", ["crosspromo"] = "15", ["menu links"] = "",
        ["backdrops"] = string.Join(",", Backdrops.Ids.Append(ZorBackground.RandomId)),
    };

    /// <summary>
    /// Null content means no file is written, and "good" is a marker the theory swaps for the
    /// loader's own sample. The cut-short row has an empty reason because the parser's wording is
    /// not checked.
    /// </summary>
    public static TheoryData<string, string?, string> Cases()
    {
        var data = new TheoryData<string, string?, string>();
        foreach (var name in Loaders.Keys)
        {
            data.Add(name, null, "the file is missing");
            data.Add(name, "{ \"broken\": ", "");
            data.Add(name, "null", "the file holds no settings");
            data.Add(name, "good", "");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_missing_or_broken_file_logs_one_error_and_keeps_the_defaults(string loader, string? content, string reason)
    {
        var l = Loaders[loader];
        using var game = new TestGame();
        var dir = GameRig.NewTempDir();
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        try
        {
            if (content != null) File.WriteAllText(Path.Combine(dir, l.File), content == "good" ? l.Good : content);
            // Building the game may log too, so the log is emptied to count only what this one
            // read reports.
            game.ClearLog();
            var value = l.Read(dir);
            if (content == "good")
            {
                Assert.Equal(l.FromGood, value);
                Assert.Empty(game.Errors());
                return;
            }
            Assert.Equal(Defaults[loader], value);
            var error = Assert.Single(game.Errors());
            // The open bracket is part of the text, so with an empty reason this still checks the
            // file name and the start of the message.
            Assert.Contains(l.File + " could not be read (" + reason, error);
        }
        finally { Directory.Delete(dir, true); }
    }
}
