using Zorbrawl.Engine;

namespace Zorbrawl.Game.Art;

/// <summary>The main menu's own link icons, in the look of the interface icons: white marks with a thick dark outline.</summary>
public static class MenuIconArt
{
    public const string MoreGames = "more_games", Community = "community", Pictures = "pictures";
    private const float O = 7f;

    /// <summary>An icon painted in a 128-unit square at <paramref name="pixels"/> pixels wide; null for an unknown kind.</summary>
    public static PixelImage? Icon(string kind, int pixels)
    {
        var c = new Canvas(128, 128, pixels / 128f);
        switch (kind)
        {
            case MoreGames:
            {
                // A game pad: rounded body, a cross on the left, two buttons on the right.
                var body = Shapes.RectC(64, 68, 50, 28, 26);
                var holes = Shapes.RectC(42, 68, 5, 15, 2) | Shapes.RectC(42, 68, 15, 5, 2) | Shapes.Circle(82, 62, 6) | Shapes.Circle(94, 74, 6);
                Part.Draw(c, body - holes, Color.white, Ink.Line, O);
                return c.ToImage();
            }
            case Community:
            {
                // A speech bubble holding a heart.
                var bubble = Shapes.RectC(64, 56, 46, 34, 22) | Shapes.Poly(40, 80, 62, 84, 34, 108);
                Part.Draw(c, bubble - Shapes.Heart(64, 58, 30), Color.white, Ink.Line, O);
                return c.ToImage();
            }
            case Pictures:
            {
                // A camera: body, lens ring, flash bump.
                var body = Shapes.RectC(64, 70, 48, 32, 12) | Shapes.RectC(50, 38, 16, 8, 4);
                var lens = Shapes.Circle(64, 70, 20);
                Part.Draw(c, body - lens.Inset(-2).Ring(8) - Shapes.Circle(96, 52, 5), Color.white, Ink.Line, O);
                return c.ToImage();
            }
            default:
                return null;
        }
    }
}
