using Zorbrawl.Engine;

namespace Zorbrawl.Game.Art.Paint;

/// <summary>How a shape is coloured: one colour, or a gradient between two points.</summary>
public readonly struct Paint
{
    public readonly Color A, B;
    public readonly float X0, Y0, X1, Y1;
    public readonly byte Kind; // 0 solid, 1 linear, 2 radial, 3 a function of the point
    private readonly Func<float, float, Color>? custom;

    private Paint(byte kind, Color a, Color b, float x0, float y0, float x1, float y1, Func<float, float, Color>? f = null)
    { Kind = kind; A = a; B = b; X0 = x0; Y0 = y0; X1 = x1; Y1 = y1; custom = f; }

    public static implicit operator Paint(Color c) => new(0, c, c, 0, 0, 0, 0);
    public static Paint Linear(Color a, float x0, float y0, Color b, float x1, float y1) => new(1, a, b, x0, y0, x1, y1);
    /// <summary>Colour <paramref name="a"/> at the centre fading to <paramref name="b"/> at <paramref name="radius"/>.</summary>
    public static Paint Radial(Color a, float cx, float cy, Color b, float radius) => new(2, a, b, cx, cy, radius, 0);
    /// <summary>Any colour function of the point in drawing units: textures, banded skies.</summary>
    public static Paint Of(Func<float, float, Color> colourAt) => new(3, default, default, 0, 0, 0, 0, colourAt);
    /// <summary>From <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Paint Vertical(float y0, Color top, float y1, Color bottom) => Linear(top, 0, y0, bottom, 0, y1);

    public Color At(float x, float y)
    {
        if (Kind == 0) return A;
        if (Kind == 3) return custom!(x, y);
        float t;
        if (Kind == 1)
        {
            float dx = X1 - X0, dy = Y1 - Y0;
            float len2 = dx * dx + dy * dy;
            t = len2 < 1e-6f ? 0 : ((x - X0) * dx + (y - Y0) * dy) / len2;
        }
        else
        {
            float dx = x - X0, dy = y - Y0;
            t = MathF.Sqrt(dx * dx + dy * dy) / MathF.Max(X1, 1e-3f);
        }
        return Color.Lerp(A, B, t);
    }
}

/// <summary>
/// An anti-aliased CPU canvas. Shapes are given in drawing units and rendered at <see cref="Scale"/>
/// pixels per unit; coverage comes analytically from the signed distance (one sample per pixel, a
/// one-pixel ramp at the edge). Pixels are kept premultiplied in floats and written out as RGBA8.
/// Tiles that the distance proves fully outside or inside are skipped or filled without per-pixel work,
/// and big areas are painted in bands of rows spread over the cores (bands never share pixels, so the
/// result does not depend on the number of cores).
/// </summary>
public sealed class PixelCanvas
{
    private const int Tile = 16, Sub = 4;
    /// <summary>Below this many pixels a job stays on one core: handing it out costs more than it saves.</summary>
    private const long ParallelArea = 250000;
    public readonly int Width, Height;
    public readonly float Scale;
    /// <summary>Where pixel (0, 0) lies in the whole picture, in pixels (see <see cref="Window"/>); zero for a whole picture.</summary>
    public readonly int OriginX, OriginY;
    /// <summary>Premultiplied RGBA, row 0 at the top.</summary>
    public readonly float[] Px;
    /// <summary>Optional coverage mask (one float per pixel) that multiplies everything drawn.</summary>
    public float[]? Clip;

    public PixelCanvas(float unitsWide, float unitsHigh, float scale)
        : this(Math.Max(1, (int)MathF.Ceiling(unitsWide * scale)), Math.Max(1, (int)MathF.Ceiling(unitsHigh * scale)), scale, 0) { }

    private PixelCanvas(int width, int height, float scale, int _, int originX = 0, int originY = 0)
    {
        Scale = scale;
        OriginX = originX;
        OriginY = originY;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Px = new float[Width * Height * 4];
    }

    /// <summary>A canvas of exactly <paramref name="width"/> × <paramref name="height"/> pixels at <paramref name="scale"/> pixels per unit.</summary>
    public static PixelCanvas Pixels(int width, int height, float scale = 1f) => new(width, height, scale, 0);

    /// <summary>
    /// The part of a bigger picture at <paramref name="scale"/> from pixel (<paramref name="x"/>, <paramref name="y"/>),
    /// <paramref name="width"/> × <paramref name="height"/> pixels: shapes are given in the whole picture's units and
    /// come out as the same pixels the whole picture would hold there, for the memory of the part alone.
    /// </summary>
    public static PixelCanvas Window(int x, int y, int width, int height, float scale) => new(width, height, scale, 0, x, y);

    public void Fill(Shape shape, Paint paint, float opacity = 1f) => Draw(new Job(shape, paint, opacity, false, 0, default));

    /// <summary>
    /// The shape with a band of <paramref name="outline"/> units of <paramref name="outlineColour"/> around it:
    /// the same as filling the grown shape in the outline colour and then the shape, measured once per pixel.
    /// </summary>
    public void Outlined(Shape shape, Paint paint, float outline, Color outlineColour, float opacity = 1f)
        => Draw(new Job(shape, paint, opacity, false, MathF.Max(0, outline) * Scale, outlineColour));

    /// <summary>Removes what the shape covers.</summary>
    public void Erase(Shape shape, float amount = 1f) => Draw(new Job(shape, Color.clear, amount, true, 0, default));

    /// <summary>One shape to rasterise: what to paint, and an outline band in pixels.</summary>
    private readonly record struct Job(Shape Shape, Paint Paint, float Opacity, bool Erase, float OutlinePx, Color OutlineColour)
    {
        public readonly float OutSlack = Shape.OutSlack, InSlack = Shape.InSlack;
    }

    /// <summary>Covers every pixel with <paramref name="paint"/>, replacing what was there.</summary>
    public void Flood(Paint paint)
    {
        float inv = 1f / Scale;
        Bands(0, Height, Width, (from, to) =>
        {
            for (int py = from; py < to; py++)
            {
                float y = (py + OriginY + 0.5f) * inv;
                int row = py * Width * 4;
                for (int px = 0; px < Width; px++)
                {
                    var c = paint.At((px + OriginX + 0.5f) * inv, y);
                    int i = row + px * 4;
                    Px[i] = c.r * c.a; Px[i + 1] = c.g * c.a; Px[i + 2] = c.b * c.a; Px[i + 3] = c.a;
                }
            }
        });
    }

    /// <summary>A soft-edged shape (glows, soft shadows): coverage falls off over <paramref name="feather"/> units outside it.</summary>
    public void Glow(Shape shape, Color colour, float feather, float opacity = 1f)
    {
        var b = shape.Bounds;
        if (b.IsEmpty) return;
        int x0 = Math.Max(0, (int)((b.X0 - feather) * Scale) - 1 - OriginX), y0 = Math.Max(0, (int)((b.Y0 - feather) * Scale) - 1 - OriginY);
        int x1 = Math.Min(Width, (int)((b.X1 + feather) * Scale) + 2 - OriginX), y1 = Math.Min(Height, (int)((b.Y1 + feather) * Scale) + 2 - OriginY);
        if (x1 <= x0 || y1 <= y0) return;
        float inv = 1f / Scale;
        Bands(y0, y1, x1 - x0, (from, to) =>
        {
            for (int py = from; py < to; py++)
            {
                float y = (py + OriginY + 0.5f) * inv;
                for (int px = x0; px < x1; px++)
                {
                    float d = shape.Dist((px + OriginX + 0.5f) * inv, y);
                    if (d >= feather) continue;
                    float a = d <= 0 ? 1f : 1f - d / feather;
                    int p = py * Width + px;
                    float cov = a * a * opacity * colour.a;
                    if (Clip != null) cov *= Clip[p];
                    Blend(p * 4, colour, cov);
                }
            }
        });
    }

    /// <summary>
    /// The shape's distance sampled once on this canvas's pixel grid (plus <paramref name="margin"/> units),
    /// so a complex shape drawn several times (shadow, outline, fill) is measured once.
    /// </summary>
    public Shape Bake(Shape shape, float margin)
    {
        var b = shape.Bounds;
        float x0 = b.X0 - margin, y0 = b.Y0 - margin, s = Scale;
        int w = (int)MathF.Ceiling((b.X1 - b.X0 + 2 * margin) * s) + 2, h = (int)MathF.Ceiling((b.Y1 - b.Y0 + 2 * margin) * s) + 2;
        var grid = new float[w * h];
        Bands(0, h, w, (from, to) =>
        {
            for (int j = from; j < to; j++)
                for (int i = 0; i < w; i++) grid[j * w + i] = shape.Dist(x0 + i / s, y0 + j / s);
        });
        return new BakedShape(grid, w, h, x0, y0, s, b);
    }

    /// <summary>Runs <paramref name="band"/> over rows [y0, y1): on one core for small areas, else in one band per core.</summary>
    private static void Bands(int y0, int y1, int width, Action<int, int> band)
    {
        int rows = y1 - y0;
        if (rows <= 0) return;
        if ((long)rows * width < ParallelArea || Environment.ProcessorCount < 2) { band(y0, y1); return; }
        int bands = Math.Min(Environment.ProcessorCount, Math.Max(2, rows / 16));
        int per = (rows + bands - 1) / bands;
        Parallel.For(0, bands, k =>
        {
            int from = y0 + k * per;
            band(from, Math.Min(y1, from + per));
        });
    }

    private void Draw(in Job job)
    {
        var b = job.Shape.Bounds;
        if (b.IsEmpty) return;
        float grow = job.OutlinePx / Scale;
        int x0 = Math.Max(0, (int)MathF.Floor((b.X0 - grow) * Scale) - 1 - OriginX), y0 = Math.Max(0, (int)MathF.Floor((b.Y0 - grow) * Scale) - 1 - OriginY);
        int x1 = Math.Min(Width, (int)MathF.Ceiling((b.X1 + grow) * Scale) + 1 - OriginX), y1 = Math.Min(Height, (int)MathF.Ceiling((b.Y1 + grow) * Scale) + 1 - OriginY);
        if (x1 <= x0 || y1 <= y0) return;
        int tileRows = (y1 - y0 + Tile - 1) / Tile;
        if ((long)(y1 - y0) * (x1 - x0) < ParallelArea || Environment.ProcessorCount < 2)
            for (int t = 0; t < tileRows; t++) TileRow(y0 + t * Tile, x0, x1, y1, job);
        else
        {
            var j = job;
            Parallel.For(0, tileRows, t => TileRow(y0 + t * Tile, x0, x1, y1, j));
        }
    }

    private void TileRow(int ty, int x0, int x1, int y1, in Job job)
    {
        float inv = 1f / Scale;
        var shape = job.Shape;
        // Two levels of tiles: a distance at a tile's centre larger than its half-diagonal proves the
        // whole tile outside (skipped) or inside (filled without per-pixel work).
        const float big = Tile * 0.7072f + 1.5f, small = Sub * 0.7072f + 1.5f;
        float bigOut = big * job.OutSlack, bigIn = big * job.InSlack, smallOut = small * job.OutSlack, smallIn = small * job.InSlack;
        int tyEnd = Math.Min(ty + Tile, y1);
        for (int tx = x0; tx < x1; tx += Tile)
        {
            float cd = shape.Dist((tx + OriginX + Tile * 0.5f) * inv, (ty + OriginY + Tile * 0.5f) * inv) * Scale;
            if (cd - job.OutlinePx > bigOut) continue;
            int txEnd = Math.Min(tx + Tile, x1);
            if (cd < -bigIn) { Span(tx, ty, txEnd, tyEnd, true, job, inv); continue; }
            for (int sy = ty; sy < tyEnd; sy += Sub)
                for (int sx = tx; sx < txEnd; sx += Sub)
                {
                    float sd = shape.Dist((sx + OriginX + Sub * 0.5f) * inv, (sy + OriginY + Sub * 0.5f) * inv) * Scale;
                    if (sd - job.OutlinePx > smallOut) continue;
                    Span(sx, sy, Math.Min(sx + Sub, txEnd), Math.Min(sy + Sub, tyEnd), sd < -smallIn, job, inv);
                }
        }
    }

    private void Span(int x0, int y0, int x1, int y1, bool solid, in Job job, float inv)
    {
        var shape = job.Shape;
        float ow = job.OutlinePx, opacity = job.Opacity;
        for (int y = y0; y < y1; y++)
        {
            float fy = (y + OriginY + 0.5f) * inv;
            for (int x = x0; x < x1; x++)
            {
                float fx = (x + OriginX + 0.5f) * inv;
                float d = solid ? float.NegativeInfinity : shape.Dist(fx, fy) * Scale;
                int p = y * Width + x;
                float clip = Clip != null ? Clip[p] : 1f;
                if (clip <= 0f) continue;
                int i = p * 4;
                if (ow > 0)
                {
                    float co = 0.5f - (d - ow);
                    if (co <= 0f) continue;
                    if (co > 1f) co = 1f;
                    Blend(i, job.OutlineColour, job.OutlineColour.a * (co * clip * opacity));
                }
                float cov = 0.5f - d;
                if (cov <= 0f) continue;
                if (cov > 1f) cov = 1f;
                cov *= clip;
                cov *= opacity;
                if (job.Erase)
                {
                    float keep = 1f - cov;
                    Px[i] *= keep; Px[i + 1] *= keep; Px[i + 2] *= keep; Px[i + 3] *= keep;
                    continue;
                }
                var c = job.Paint.Kind == 0 ? job.Paint.A : job.Paint.At(fx, fy);
                Blend(i, c, c.a * cov);
            }
        }
    }

    private void Blend(int i, Color c, float a)
    {
        if (a <= 0f) return;
        if (a > 1f) a = 1f;
        float k = 1f - a;
        Px[i] = c.r * a + Px[i] * k;
        Px[i + 1] = c.g * a + Px[i + 1] * k;
        Px[i + 2] = c.b * a + Px[i + 2] * k;
        Px[i + 3] = a + Px[i + 3] * k;
    }

    /// <summary>Draws another canvas of the same size over this one.</summary>
    public void Over(PixelCanvas top, float opacity = 1f)
    {
        if (top.Width != Width || top.Height != Height) throw new ArgumentException("canvas sizes differ");
        var s = top.Px;
        for (int i = 0; i < Px.Length; i += 4)
        {
            float a = s[i + 3] * opacity;
            if (a <= 0f) continue;
            float k = 1f - a;
            Px[i] = s[i] * opacity + Px[i] * k;
            Px[i + 1] = s[i + 1] * opacity + Px[i + 1] * k;
            Px[i + 2] = s[i + 2] * opacity + Px[i + 2] * k;
            Px[i + 3] = a + Px[i + 3] * k;
        }
    }

    /// <summary>Removes this canvas's paint where <paramref name="mask"/> covers (one float per pixel, as from <see cref="MaskOf"/>).</summary>
    public void EraseMask(float[] mask)
    {
        for (int p = 0; p < mask.Length; p++)
        {
            float keep = 1f - mask[p];
            if (keep >= 1f) continue;
            int i = p * 4;
            Px[i] *= keep; Px[i + 1] *= keep; Px[i + 2] *= keep; Px[i + 3] *= keep;
        }
    }

    /// <summary>Multiplies the colour (not the coverage) by 1 - (1 - <paramref name="factor"/>) × mask: a shadow tone laid over a mask.</summary>
    public void DarkenMask(float[] mask, float factor)
    {
        for (int p = 0; p < mask.Length; p++)
        {
            float s = mask[p];
            if (s <= 0f) continue;
            float m = 1f - (1f - factor) * s;
            int i = p * 4;
            Px[i] *= m; Px[i + 1] *= m; Px[i + 2] *= m;
        }
    }

    /// <summary>The coverage of a shape as a mask, for <see cref="Clip"/>.</summary>
    public float[] MaskOf(Shape shape)
    {
        var m = new PixelCanvas(Width, Height, Scale, 0, OriginX, OriginY);
        m.Fill(shape, Color.white);
        var mask = new float[Width * Height];
        for (int p = 0; p < mask.Length; p++) mask[p] = m.Px[p * 4 + 3];
        return mask;
    }

    public PixelImage ToImage() => ToImage(0, 0, Width, Height);

    /// <summary>A region as a straight-alpha RGBA8 picture.</summary>
    public PixelImage ToImage(int rx, int ry, int rw, int rh)
    {
        var img = new PixelImage(rw, rh);
        var o = img.Pixels;
        for (int y = 0; y < rh; y++)
        {
            int src = ((ry + y) * Width + rx) * 4, dst = y * rw * 4;
            for (int x = 0; x < rw; x++, src += 4, dst += 4)
            {
                float a = Px[src + 3];
                if (a <= 0.0005f) continue;
                float inv = 1f / a;
                o[dst] = PixelImage.ToByte(Px[src] * inv);
                o[dst + 1] = PixelImage.ToByte(Px[src + 1] * inv);
                o[dst + 2] = PixelImage.ToByte(Px[src + 2] * inv);
                o[dst + 3] = PixelImage.ToByte(a);
            }
        }
        return img;
    }

    /// <summary>The whole picture (straight alpha), with a faint fixed noise so wide gradients do not band.</summary>
    public PixelImage ToDitheredImage()
    {
        var img = new PixelImage(Width, Height);
        var px = img.Pixels;
        uint h = 2463534242;
        for (int i = 0; i < Px.Length; i += 4)
        {
            h ^= h << 13; h ^= h >> 17; h ^= h << 5;
            float n = ((h & 0xFF) / 255f - 0.5f) / 255f;
            float a = Px[i + 3];
            float inv = a > 1e-5f ? 1f / a : 0f;
            px[i] = PixelImage.ToByte(Px[i] * inv + n);
            px[i + 1] = PixelImage.ToByte(Px[i + 1] * inv + n);
            px[i + 2] = PixelImage.ToByte(Px[i + 2] * inv + n);
            px[i + 3] = PixelImage.ToByte(a);
        }
        return img;
    }

    /// <summary>The smallest pixel rectangle holding everything visible (x, y, w, h); a 1×1 box when empty.</summary>
    public (int x, int y, int w, int h) ContentBounds(int pad = 2)
    {
        int minX = Width, minY = Height, maxX = -1, maxY = -1;
        for (int y = 0; y < Height; y++)
        {
            int row = y * Width * 4;
            for (int x = 0; x < Width; x++)
            {
                if (Px[row + x * 4 + 3] < 0.002f) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        }
        if (maxX < 0) return (0, 0, 1, 1);
        minX = Math.Max(0, minX - pad); minY = Math.Max(0, minY - pad);
        maxX = Math.Min(Width - 1, maxX + pad); maxY = Math.Min(Height - 1, maxY + pad);
        return (minX, minY, maxX - minX + 1, maxY - minY + 1);
    }
}

/// <summary>Repeatable pseudo-random numbers for painters: the same seed and index give the same value on every machine.</summary>
public static class Noise
{
    /// <summary>A number in [0, 1) for a seed and an index.</summary>
    public static float Hash(int seed, int i)
    {
        uint h = (uint)(seed * 73856093) ^ (uint)(i * 19349663) ^ 0x9E3779B9u;
        h ^= h >> 16; h *= 0x7feb352d; h ^= h >> 15; h *= 0x846ca68b; h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
