using Zorbrawl.Engine;
using static Zorbrawl.Game.Art.Paint.Shapes;

namespace Zorbrawl.Game.Presentation;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Thumb;

/// <summary>
/// The game's icon: the classic thumb, grinning, rising out of its fist on a warm rounded tile. The
/// window shows it, and the release archives carry it as PNG, .ico and .icns.
/// </summary>
public static class AppIconArt
{
    public const int Size = 256;
    /// <summary>The shipped copy the window reads at start, under assets/.</summary>
    public const string ShippedPng = "icon/zorbrawl.png";

    private static readonly Color Rim = new(0.16f, 0.1f, 0.22f);

    public static PixelImage Paint()
    {
        var square = Rect(10, 10, Size - 10, Size - 10, 54);
        var tile = PixelCanvas.Pixels(Size, Size);
        tile.Fill(square, Art.Paint.Paint.Radial(new Color(1f, 0.72f, 0.36f), 128, 92, new Color(0.91f, 0.4f, 0.2f), 190));
        // A soft light behind the head, as the round's spotlight.
        tile.Glow(Circle(128, 104, 64), new Color(1f, 0.92f, 0.62f), 40, 0.55f);
        var img = tile.ToImage();

        var plain = new SkinRecipe("default", "G_CLASSIC", new Dictionary<string, string>(), Skin.DefaultFill, Skin.DefaultOutline, Skin.DefaultShadow, Skin.DefaultMouth);
        const float scale = 0.6f;
        var thumb = ContactSheet.ComposeThumb(plain, scale, Faces.EyeIndex("determined"), Faces.MouthIndex("grin"));
        // The head's top comes near the tile's top edge; the fist leans a little and runs under the rim.
        Compose.BlitTurned(img, thumb, ThumbGeometry.JointX * scale, ThumbGeometry.JointY * scale, 132, 228, 1f, 6f);

        // Nothing outside the tile, then the rim over everything.
        var inside = PixelCanvas.Pixels(Size, Size);
        inside.Fill(square, Color.white);
        var mask = inside.ToImage().Pixels;
        for (int i = 3; i < img.Pixels.Length; i += 4) img.Pixels[i] = (byte)(img.Pixels[i] * mask[i] / 255);
        var rim = PixelCanvas.Pixels(Size, Size);
        rim.Fill(square - square.Inset(9), Rim);
        Compose.Blit(img, rim.ToImage(), 0, 0);
        return img;
    }
}
