using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Menu;

/// <summary>The main menu's link icons as sprites, painted once per run.</summary>
public static class MenuIcons
{
    private static Sprite? moreGames, community, pictures;

    static MenuIcons() => StaticState.Register(() => moreGames = community = pictures = null);

    public static Sprite MoreGames => Get(ref moreGames, MenuIconArt.MoreGames);
    public static Sprite Community => Get(ref community, MenuIconArt.Community);
    public static Sprite Pictures => Get(ref pictures, MenuIconArt.Pictures);

    private static Sprite Get(ref Sprite? cached, string kind)
    {
        if (cached != null && !cached.texture.IsDisposed) return cached;
        var img = MenuIconArt.Icon(kind, 128)!;
        cached = new Sprite(new Texture2D(img, "menu/" + kind), new Rect(0, 0, img.Width, img.Height), new Vector2(0.5f, 0.5f), 100f, "menu/" + kind);
        return cached;
    }
}
