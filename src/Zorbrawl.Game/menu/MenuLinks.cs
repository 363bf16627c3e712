namespace Zorbrawl.Game.Menu;

using Zorbrawl.Game.Config;

/// <summary>The pages the main menu opens (assets/data/menu_links.json): the maker's other games and two social pages.</summary>
public sealed class MenuLinks
{
    public const string ShippedFile = "data/menu_links.json";

    public string moreGames { get; set; } = "";
    public string facebook { get; set; } = "";
    public string instagram { get; set; } = "";

    public static MenuLinks Load(string assetsDirectory)
    {
        var links = ShippedJson.Load(assetsDirectory, ShippedFile, "Menu links", MenuJson.Default.MenuLinks);
        links.moreGames ??= "";
        links.facebook ??= "";
        links.instagram ??= "";
        return links;
    }
}
