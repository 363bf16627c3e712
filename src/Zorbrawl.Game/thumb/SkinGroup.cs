namespace Zorbrawl.Game.Thumb;

/// <summary>
/// The catalogue's groups. The member names are data: they are part of every skin picture's path
/// ("skins/G_CLASSIC/skin_blinky"), and the gallery and selection list groups in this order.
/// <see cref="G_ALL"/> is only a filter, never a skin's group.
/// </summary>
public enum SkinGroup
{
    G_ALL = 0,
    G_CLASSIC = 1,
    G_COMICS = 2,
    G_MOVIES = 3,
    G_GAMES = 4,
    G_ANIME = 5,
    G_CARTOONS = 6,
    G_CHRISTMAS = 7,
    G_HALLOWEEN = 8,
    G_GODS = 9,
    G_HISTORY = 10,
    G_WARRIORS = 11,
    G_YOUTUBE = 12,
}
