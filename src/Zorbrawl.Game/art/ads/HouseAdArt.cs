using System.Numerics;
using Zorbrawl.Engine;
using static Zorbrawl.Game.Art.Shapes;
using G = Zorbrawl.Game.Art.ThumbGeometry;

namespace Zorbrawl.Game.Art;

/// <summary>
/// The house ad's pictures: the game's own backdrop, thumbs and fists (painted and recoloured exactly as
/// in a round), and the clip's props (impact star, progress bar, badges) in the same cartoon look.
/// </summary>
public static class HouseAdArt
{
    public static readonly Color Outline = new(0.11f, 0.07f, 0.16f);
    /// <summary>The arena the clip plays in.</summary>
    public const string BackdropId = "ring";
    /// <summary>Pixels per unit of the thumb's frame: sharp at the clip's size.</summary>
    public const float ThumbScale = 0.7f;

    /// <summary>Where the knuckle joint sits in a thumb or fist picture, as a pivot (0..1, y up).</summary>
    public static Vector2 JointPivot => new(G.JointX / G.FrameW, 1f - G.JointY / G.FrameH);

    public static PixelImage Backdrop() => Backdrops.Draw(BackdropId, 288)!;

    /// <summary>A thumb without its fist, facing right or (mirrored) left.</summary>
    public static PixelImage Thumb(SkinRecipe skin, bool faceRight, int eyes, int mouth)
    {
        var img = ContactSheet.ComposeThumb(skin, ThumbScale, eyes, mouth, fist: false);
        return faceRight ? img : Compose.MirrorX(img);
    }

    /// <summary>The fist that holds the thumb, in the same frame, so both share <see cref="JointPivot"/>.</summary>
    public static PixelImage Fist(SkinRecipe skin, bool faceRight)
    {
        var img = ContactSheet.ComposeFist(skin, ThumbScale);
        return faceRight ? img : Compose.MirrorX(img);
    }

    /// <summary>A spiky impact star for the pin.</summary>
    public static PixelImage Star(Color fill)
    {
        var c = Canvas.Pixels(160, 160);
        c.Outlined(Shapes.Star(80, 80, 71, 38, 9, 0, 3), fill, 5, Outline);
        c.Fill(Shapes.Star(80, 80, 40, 22, 9, 20, 2), Ink.Light(fill, 0.6f));
        return c.ToImage();
    }

    /// <summary>A rounded bar (the progress track and fill).</summary>
    public static PixelImage Bar(Color fill)
    {
        var c = Canvas.Pixels(256, 32);
        c.Outlined(RectC(128, 16, 123, 11, 11), fill, 4, Outline);
        return c.ToImage();
    }

    /// <summary>A filled disc with an outline; with <paramref name="cross"/> an X on it (the close button).</summary>
    public static PixelImage Disc(Color fill, bool cross)
    {
        var c = Canvas.Pixels(96, 96);
        c.Outlined(Circle(48, 48, 39), fill, 5, Outline);
        if (cross) c.Fill(Line(12, 32, 32, 64, 64) | Line(12, 64, 32, 32, 64), Color.white);
        return c.ToImage();
    }

    public static Sprite ToSprite(PixelImage img, string name, Vector2 pivot) =>
        new(new Texture2D(img, name), new Rect(0, 0, img.Width, img.Height), pivot, 100f, name);
}
