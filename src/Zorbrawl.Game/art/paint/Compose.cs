using Zorbrawl.Engine;

namespace Zorbrawl.Game.Art.Paint;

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
                Over(dst.Pixels, d, src.Pixels[s] / 255f, src.Pixels[s + 1] / 255f, src.Pixels[s + 2] / 255f, sa / 255f);
            }
        }
    }

    /// <summary>Source-over of one straight-alpha colour onto the pixel at byte <paramref name="d"/>.</summary>
    private static void Over(byte[] dst, int d, float r, float g, float b, float a)
    {
        float da = dst[d + 3] / 255f;
        float oa = a + da * (1 - a);
        dst[d] = PixelImage.ToByte((r * a + dst[d] / 255f * da * (1 - a)) / oa);
        dst[d + 1] = PixelImage.ToByte((g * a + dst[d + 1] / 255f * da * (1 - a)) / oa);
        dst[d + 2] = PixelImage.ToByte((b * a + dst[d + 2] / 255f * da * (1 - a)) / oa);
        dst[d + 3] = PixelImage.ToByte(oa);
    }

    /// <summary>
    /// Draws a straight-alpha picture over another (source-over, smooth sampling), its pixel
    /// (<paramref name="pivotX"/>, <paramref name="pivotY"/>) landing on (<paramref name="atX"/>, <paramref name="atY"/>),
    /// sized by <paramref name="scale"/> and turned <paramref name="degrees"/> anticlockwise as seen.
    /// </summary>
    public static void BlitTurned(PixelImage dst, PixelImage src, float pivotX, float pivotY, float atX, float atY, float scale, float degrees)
    {
        if (scale <= 0) return;
        float rad = degrees * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad), inv = 1f / scale;
        // Everything the picture can cover: a circle round the pivot through its farthest corner.
        float reach = scale * MathF.Sqrt(MathF.Max(pivotX, src.Width - pivotX) * MathF.Max(pivotX, src.Width - pivotX)
            + MathF.Max(pivotY, src.Height - pivotY) * MathF.Max(pivotY, src.Height - pivotY)) + 1;
        int x0 = Math.Max(0, (int)(atX - reach)), x1 = Math.Min(dst.Width - 1, (int)(atX + reach));
        int y0 = Math.Max(0, (int)(atY - reach)), y1 = Math.Min(dst.Height - 1, (int)(atY + reach));
        var sp = src.Pixels;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - atX, dy = y + 0.5f - atY;
                float sx = (cos * dx - sin * dy) * inv + pivotX - 0.5f, sy = (sin * dx + cos * dy) * inv + pivotY - 0.5f;
                int ix = (int)MathF.Floor(sx), iy = (int)MathF.Floor(sy);
                if (ix < -1 || iy < -1 || ix >= src.Width || iy >= src.Height) continue;
                float fx = sx - ix, fy = sy - iy;
                // Bilinear on premultiplied values, so clear pixels add no colour at the edges.
                float r = 0, g = 0, b = 0, a = 0;
                for (int k = 0; k < 4; k++)
                {
                    int px = ix + (k & 1), py = iy + (k >> 1);
                    if ((uint)px >= (uint)src.Width || (uint)py >= (uint)src.Height) continue;
                    int i = (py * src.Width + px) * 4;
                    float w = ((k & 1) == 0 ? 1 - fx : fx) * ((k >> 1) == 0 ? 1 - fy : fy) * sp[i + 3] / 255f;
                    r += w * sp[i]; g += w * sp[i + 1]; b += w * sp[i + 2]; a += w;
                }
                if (a <= 0.002f) continue;
                Over(dst.Pixels, (y * dst.Width + x) * 4, r / a / 255f, g / a / 255f, b / a / 255f, Math.Min(1f, a));
            }
    }

    /// <summary>Covers a pixel rectangle (clipped to the picture) with one colour.</summary>
    public static void FillRect(PixelImage img, int x, int y, int w, int h, Color c)
    {
        for (int j = Math.Max(0, y); j < Math.Min(img.Height, y + h); j++)
            for (int i = Math.Max(0, x); i < Math.Min(img.Width, x + w); i++)
                img.SetPixel(i, j, c);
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

    /// <summary>
    /// Gives fully transparent pixels next to painted ones the colour of their painted neighbours (alpha
    /// stays 0), <paramref name="passes"/> pixels deep. A filtered or mipmapped texture then blends its
    /// edges with the picture's own colours, not with black: no dark or key-coloured fringe when it is
    /// drawn larger or smaller.
    /// </summary>
    public static void BleedEdges(PixelImage img, int passes = 2)
    {
        int w = img.Width, h = img.Height;
        var px = img.Pixels;
        var done = new bool[w * h];
        var near = new bool[w * h];
        for (int p = 0; p < done.Length; p++) done[p] = px[p * 4 + 3] > 0;
        var added = new List<int>();
        for (int pass = 0; pass < passes; pass++)
        {
            // Painted pixels spread one column sideways, then rows are looked at three at a time: only
            // pixels on the rim get the full neighbour average.
            for (int y = 0; y < h; y++)
                for (int x = 0, p = y * w; x < w; x++, p++)
                    near[p] = done[p] || (x > 0 && done[p - 1]) || (x + 1 < w && done[p + 1]);
            added.Clear();
            for (int y = 0; y < h; y++)
                for (int x = 0, p = y * w; x < w; x++, p++)
                {
                    if (done[p] || !(near[p] || (y > 0 && near[p - w]) || (y + 1 < h && near[p + w]))) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if ((uint)nx >= (uint)w || (uint)ny >= (uint)h || !done[ny * w + nx]) continue;
                            int q = (ny * w + nx) * 4;
                            r += px[q]; g += px[q + 1]; b += px[q + 2]; n++;
                        }
                    int i = p * 4;
                    px[i] = (byte)(r / n); px[i + 1] = (byte)(g / n); px[i + 2] = (byte)(b / n);
                    added.Add(p);
                }
            if (added.Count == 0) break;
            foreach (var p in added) done[p] = true;
        }
    }
}
