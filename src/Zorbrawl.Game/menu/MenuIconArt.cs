using Zorbrawl.Engine;

namespace Zorbrawl.Game.Menu;

using Zorbrawl.Game.Art.Paint;

/// <summary>The main menu's own link icons, in the look of the interface icons: white marks with a thick dark outline.</summary>
public static class MenuIconArt
{
    public const string MoreGames = "more_games", Community = "community", Pictures = "pictures";
    private const float O = 7f;

    /// <summary>The icons' outlined marks by kind, in a 128-unit square.</summary>
    private static readonly Dictionary<string, Func<Shape>> Marks = new(StringComparer.Ordinal)
    {
        // A game pad: rounded body, a cross on the left, two buttons on the right.
        [MoreGames] = () =>
        {
            var body = Shapes.RectC(64, 68, 50, 28, 26);
            var holes = Shapes.RectC(42, 68, 5, 15, 2) | Shapes.RectC(42, 68, 15, 5, 2) | Shapes.Circle(82, 62, 6) | Shapes.Circle(94, 74, 6);
            return body - holes;
        },
        // A speech bubble holding a heart.
        [Community] = () =>
        {
            var bubble = Shapes.RectC(64, 56, 46, 34, 22) | Shapes.Poly(40, 80, 62, 84, 34, 108);
            return bubble - Shapes.Heart(64, 58, 30);
        },
        // A camera: body, lens ring, flash bump.
        [Pictures] = () =>
        {
            var body = Shapes.RectC(64, 70, 48, 32, 12) | Shapes.RectC(50, 38, 16, 8, 4);
            var lens = Shapes.Circle(64, 70, 20);
            return body - lens.Inset(-2).Ring(8) - Shapes.Circle(96, 52, 5);
        },
    };

    /// <summary>Every icon kind <see cref="Icon"/> paints.</summary>
    public static readonly string[] Kinds = [.. Marks.Keys];

    /// <summary>An icon painted in a 128-unit square at <paramref name="pixels"/> pixels wide; null for an unknown kind.</summary>
    public static PixelImage? Icon(string kind, int pixels)
    {
        if (!Marks.TryGetValue(kind, out var mark)) return null;
        var c = new PixelCanvas(128, 128, pixels / 128f);
        Part.Draw(c, mark(), Color.white, Ink.Line, O);
        return c.ToImage();
    }
}
