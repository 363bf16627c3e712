/*
 * Turns a small JSON file under the assets folder into an object holding three strings. A missing
 * file gives empty strings silently; an unreadable or malformed one gives them after a log line.
 */
using System.Text.Json;
using Zorbrawl.Engine;

namespace Zorbrawl.Game;

/// <summary>The pages the main menu opens (assets/data/menu_links.json): the maker's other games and two social pages.</summary>
public sealed class MenuLinks
{
    public const string ShippedFile = "data/menu_links.json";

    /// <summary>
    /// The JSON keys must match these property names exactly, case included; an unmatched key is
    /// ignored and the value stays empty.
    /// </summary>
    public string moreGames { get; set; } = "";
    public string facebook { get; set; } = "";
    public string instagram { get; set; } = "";

    public static MenuLinks Load(string assetsDirectory)
    {
        var path = Path.Combine(assetsDirectory, ShippedFile);
        if (!File.Exists(path)) return new MenuLinks();
        try
        {
            var links = JsonSerializer.Deserialize<MenuLinks>(File.ReadAllText(path),
                new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) ?? new MenuLinks();
            // An explicit null in the JSON replaces the initialiser's value, so it is turned back
            // into an empty string here.
            links.moreGames ??= "";
            links.facebook ??= "";
            links.instagram ??= "";
            return links;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"Menu links {ShippedFile} could not be read ({e.Message}); the link buttons do nothing");
            return new MenuLinks();
        }
    }
}
