using Zorbrawl.Engine;

namespace Zorbrawl.Game.Art;

/// <summary>Finished RGBA8 pictures put together: one over another, mirror images.</summary>
public static class Compose
{
    /// <summary>Draws a straight-alpha picture over another at an offset (source-over).</summary>
    public static void Blit(PixelImage dst, PixelImage src, int ox, int oy)
    {
        for (int y = 0; y < src.Height; y++)
        {
            int dy = y + oy;
            if ((uint)dy >= (uint)dst.Height) continue;
            for (int x = 0; x < src.Width; x++)
            {
                int dx = x + ox;
                if ((uint)dx >= (uint)dst.Width) continue;
                int s = (y * src.Width + x) * 4, d = (dy * dst.Width + dx) * 4;
                int sa = src.Pixels[s + 3];
                if (sa == 0) continue;
                float a = sa / 255f, da = dst.Pixels[d + 3] / 255f;
                float oa = a + da * (1 - a);
                for (int c = 0; c < 3; c++)
                {
                    float v = (src.Pixels[s + c] / 255f * a + dst.Pixels[d + c] / 255f * da * (1 - a)) / oa;
                    dst.Pixels[d + c] = PixelImage.ToByte(v);
                }
                dst.Pixels[d + 3] = PixelImage.ToByte(oa);
            }
        }
    }

    /// <summary>The mirror image across the vertical middle line.</summary>
    public static PixelImage MirrorX(PixelImage src)
    {
        var dst = new PixelImage(src.Width, src.Height);
        int w = src.Width;
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < w; x++)
                Array.Copy(src.Pixels, (y * w + x) * 4, dst.Pixels, (y * w + w - 1 - x) * 4, 4);
        return dst;
    }
}
