using Zorbrawl.Engine;

namespace Zorbrawl.Game.Menu;

using Zorbrawl.Game.Art.Paint;

/// <summary>The main menu's link icons as sprites at "menu/&lt;kind&gt;", kept in the picture cache.</summary>
public static class MenuIcons
{
    private static readonly SpriteFamily Family = new("menu/", new PaintedPictures("menu/", kind =>
        MenuIconArt.Icon(kind, 128) is { } img ? new PaintedPictures.Painting(img, PictureNumbers.Centred(100f)) : null));

    public static Sprite MoreGames => Family.Load(MenuIconArt.MoreGames)!;
    public static Sprite Community => Family.Load(MenuIconArt.Community)!;
    public static Sprite Pictures => Family.Load(MenuIconArt.Pictures)!;
}
