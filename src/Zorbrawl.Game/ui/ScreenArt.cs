using Zorbrawl.Engine;
using static Zorbrawl.Game.Art.Paint.Shapes;

namespace Zorbrawl.Game.Ui;

using Zorbrawl.Game.Art.Paint;

/// <summary>Small full-screen and frame pieces that stretch to any window: the round's vignette and the outlined pill.</summary>
public static class ScreenArt
{
    /// <summary>A dark rim fading to clear well before the middle; stretched to the window.</summary>
    public static PixelImage Vignette(int width, int height)
    {
        var c = PixelCanvas.Pixels(width, height);
        var ink = new Color(0.06f, 0.02f, 0.10f);
        c.Flood(Paint.Of((x, y) =>
        {
            float dx = x / width * 2f - 1f, dy = y / height * 2f - 1f;
            float d = MathF.Sqrt(dx * dx * 0.8f + dy * dy);
            float a = Mathf.Clamp01((d - 0.7f) / 0.6f);
            return new Color(ink.r, ink.g, ink.b, a * a * 0.55f);
        }));
        return c.ToImage();
    }

    /// <summary>A rounded, outlined white pill, shaded on its lower half, to be nine-sliced (borders of 46 pixels).</summary>
    public static PixelImage Pill()
    {
        const int size = 96;
        var c = PixelCanvas.Pixels(size, size);
        var shade = new Color(0.82f, 0.82f, 0.82f);
        c.Outlined(Rect(10, 10, size - 10, size - 10, 34), Paint.Of((x, y) => y > size * 0.55f ? shade : Color.white), 6, new Color(0.12f, 0.06f, 0.2f));
        return c.ToImage();
    }
}
