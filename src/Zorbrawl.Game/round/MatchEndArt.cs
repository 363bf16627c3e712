using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

/// <summary>The match end's darkening: opaque at the rim, thinning towards the middle, painted once and stretched.</summary>
public static class MatchEndArt
{
    public static PixelImage Vignette()
    {
        const int w = 160, h = 90;
        var img = new PixelImage(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (x + 0.5f) / w * 2f - 1f, dy = (y + 0.5f) / h * 2f - 1f;
                float d = MathF.Sqrt(dx * dx * 0.7f + dy * dy * 0.9f);
                // Most of its strength in the middle, so the thumbs still read, full at the corners.
                float a = 0.6f + 0.4f * Mathf.Clamp01((d - 0.2f) / 0.8f);
                img.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        return img;
    }
}
