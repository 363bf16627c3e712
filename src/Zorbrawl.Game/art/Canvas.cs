using Zorbrawl.Engine;

namespace Zorbrawl.Game.Art;

/// <summary>How a shape is coloured: one colour, or a gradient between two points.</summary>
public readonly struct Paint
{
    public readonly Color A, B;
    public readonly float X0, Y0, X1, Y1;
    public readonly byte Kind; // 0 solid, 1 linear, 2 radial

    private Paint(byte kind, Color a, Color b, float x0, float y0, float x1, float y1)
    { Kind = kind; A = a; B = b; X0 = x0; Y0 = y0; X1 = x1; Y1 = y1; }

    public static implicit operator Paint(Color c) => new(0, c, c, 0, 0, 0, 0);
    public static Paint Linear(Color a, float x0, float y0, Color b, float x1, float y1) => new(1, a, b, x0, y0, x1, y1);
    /// <summary>Colour <paramref name="a"/> at the centre fading to <paramref name="b"/> at <paramref name="radius"/>.</summary>
    public static Paint Radial(Color a, float cx, float cy, Color b, float radius) => new(2, a, b, cx, cy, radius, 0);

    public Color At(float x, float y)
    {
        if (Kind == 0) return A;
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
/// Tiles that the distance proves fully outside or inside are skipped or filled without per-pixel work.
/// </summary>
public sealed class Canvas
{
    private const int Tile = 16, Sub = 4;
    public readonly int Width, Height;
    public readonly float Scale;
    /// <summary>Premultiplied RGBA, row 0 at the top.</summary>
    public readonly float[] Px;
    /// <summary>Optional coverage mask (one float per pixel) that multiplies everything drawn.</summary>
    public float[]? Clip;

    public Canvas(float unitsWide, float unitsHigh, float scale)
    {
        Scale = scale;
        Width = Math.Max(1, (int)MathF.Ceiling(unitsWide * scale));
        Height = Math.Max(1, (int)MathF.Ceiling(unitsHigh * scale));
        Px = new float[Width * Height * 4];
    }

    public void Fill(Shape shape, Paint paint, float opacity = 1f) => Draw(shape, paint, opacity, erase: false);

    /// <summary>Removes what the shape covers.</summary>
    public void Erase(Shape shape, float amount = 1f) => Draw(shape, Color.clear, amount, erase: true);

    private void Draw(Shape shape, Paint paint, float opacity, bool erase)
    {
        var b = shape.Bounds;
        if (b.IsEmpty) return;
        int x0 = Math.Max(0, (int)MathF.Floor(b.X0 * Scale) - 1), y0 = Math.Max(0, (int)MathF.Floor(b.Y0 * Scale) - 1);
        int x1 = Math.Min(Width, (int)MathF.Ceiling(b.X1 * Scale) + 1), y1 = Math.Min(Height, (int)MathF.Ceiling(b.Y1 * Scale) + 1);
        if (x1 <= x0 || y1 <= y0) return;
        float inv = 1f / Scale;
        // Two levels of tiles: a distance at a tile's centre larger than its half-diagonal proves the
        // whole tile outside (skipped) or inside (filled without per-pixel work).
        const float bigRadius = Tile * 0.7072f + 1.5f, smallRadius = Sub * 0.7072f + 1.5f;
        for (int ty = y0; ty < y1; ty += Tile)
        {
            for (int tx = x0; tx < x1; tx += Tile)
            {
                float cd = shape.Dist((tx + Tile * 0.5f) * inv, (ty + Tile * 0.5f) * inv) * Scale;
                if (cd > bigRadius) continue;
                int tyEnd = Math.Min(ty + Tile, y1), txEnd = Math.Min(tx + Tile, x1);
                if (cd < -bigRadius) { Span(tx, ty, txEnd, tyEnd, true, shape, paint, opacity, erase, inv); continue; }
                for (int sy = ty; sy < tyEnd; sy += Sub)
                    for (int sx = tx; sx < txEnd; sx += Sub)
                    {
                        float sd = shape.Dist((sx + Sub * 0.5f) * inv, (sy + Sub * 0.5f) * inv) * Scale;
                        if (sd > smallRadius) continue;
                        Span(sx, sy, Math.Min(sx + Sub, txEnd), Math.Min(sy + Sub, tyEnd), sd < -smallRadius, shape, paint, opacity, erase, inv);
                    }
            }
        }
    }

    private void Span(int x0, int y0, int x1, int y1, bool solid, Shape shape, Paint paint, float opacity, bool erase, float inv)
    {
        for (int y = y0; y < y1; y++)
        {
            float fy = (y + 0.5f) * inv;
            for (int x = x0; x < x1; x++)
            {
                float fx = (x + 0.5f) * inv;
                float cov;
                if (solid) cov = 1f;
                else
                {
                    cov = 0.5f - shape.Dist(fx, fy) * Scale;
                    if (cov <= 0f) continue;
                    if (cov > 1f) cov = 1f;
                }
                int p = y * Width + x;
                if (Clip != null) { cov *= Clip[p]; if (cov <= 0f) continue; }
                cov *= opacity;
                int i = p * 4;
                if (erase)
                {
                    float keep = 1f - cov;
                    Px[i] *= keep; Px[i + 1] *= keep; Px[i + 2] *= keep; Px[i + 3] *= keep;
                    continue;
                }
                var c = paint.Kind == 0 ? paint.A : paint.At(fx, fy);
                float a = c.a * cov, k = 1f - a;
                Px[i] = c.r * a + Px[i] * k;
                Px[i + 1] = c.g * a + Px[i + 1] * k;
                Px[i + 2] = c.b * a + Px[i + 2] * k;
                Px[i + 3] = a + Px[i + 3] * k;
            }
        }
    }

    /// <summary>Draws another canvas of the same size over this one.</summary>
    public void Over(Canvas top, float opacity = 1f)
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

    /// <summary>The coverage of a shape as a mask, for <see cref="Clip"/>.</summary>
    public float[] MaskOf(Shape shape)
    {
        var m = new Canvas(Width / Scale, Height / Scale, Scale);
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
