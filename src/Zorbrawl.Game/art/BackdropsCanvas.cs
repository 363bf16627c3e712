/*
 * Rasterises pictures from signed-distance shapes. Shapes are combined into trees, and a
 * BackdropCanvas walks the pixels inside a shape's padded bounds, asks the tree for the distance
 * at each pixel centre, turns that into coverage and blends the colour into a float buffer. Draws
 * therefore stack in call order, and ToImage converts the buffer to bytes at the end. Large areas
 * are split over threads by rows, so distance and paint functions run concurrently and must not
 * change shared state.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game;

/// <summary>A filled region by signed distance (design units, negative inside) with a bounding box.</summary>
internal abstract class BShape
{
    /// <summary>
    /// Draw and Glow turn this number into coverage, so its size near the edge matters as well as
    /// its sign. Combined shapes and ellipses return an estimate, not the exact distance.
    /// </summary>
    public abstract float Distance(float x, float y);
    /// <summary>Min x, min y, max x, max y in design units.</summary>
    public abstract Vector4 Bounds { get; }

    /// <summary>
    /// The combinators keep references to their operands and evaluate them again on each query, so
    /// a deep tree costs more per pixel; Bake flattens one into a grid.
    /// </summary>
    public BShape Or(BShape other) => new BUnion(this, other);
    public BShape And(BShape other) => new BIntersect(this, other);
    public BShape Minus(BShape other) => new BSubtract(this, other);
}

internal sealed class BCircle(float cx, float cy, float r) : BShape
{
    public override float Distance(float x, float y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;
    public override Vector4 Bounds => new(cx - r, cy - r, cx + r, cy + r);
}

internal sealed class BEllipse(float cx, float cy, float rx, float ry) : BShape
{
    /// <summary>
    /// Estimates the distance by scaling the point to a unit circle and dividing by the gradient's
    /// length. With radii 100 and 50, a point 120 right of the centre has k0 = 1.2 and k1 = 0.012,
    /// giving 1.2 * 0.2 / 0.012 = 20. Both radii must be non-zero.
    /// </summary>
    public override float Distance(float x, float y)
    {
        float px = x - cx, py = y - cy;
        float k0 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
        float k1 = MathF.Sqrt(px * px / (rx * rx * rx * rx) + py * py / (ry * ry * ry * ry));
        // At the centre k1 is 0 and the quotient would be 0 / 0, so the depth there is the smaller
        // radius, negated.
        return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
    }
    public override Vector4 Bounds => new(cx - rx, cy - ry, cx + rx, cy + ry);
}

/// <summary>A rounded rectangle, optionally turned by <c>angle</c> degrees about its centre.</summary>
internal sealed class BBox : BShape
{
    private readonly float cx, cy, hw, hh, r, cos, sin;
    /// <summary>
    /// hw and hh are half sizes. The radius is capped at the smaller one, which turns the box into
    /// a pill at most and keeps the inner rectangle in Distance from going negative.
    /// </summary>
    public BBox(float cx, float cy, float hw, float hh, float radius = 0, float angle = 0)
    {
        this.cx = cx; this.cy = cy; this.hw = hw; this.hh = hh; r = MathF.Min(radius, MathF.Min(hw, hh));
        cos = MathF.Cos(angle * Mathf.Deg2Rad); sin = MathF.Sin(angle * Mathf.Deg2Rad);
    }
    /// <summary>
    /// The edges may come in either order, since the half sizes are absolute differences.
    /// </summary>
    public static BBox FromEdges(float x0, float y0, float x1, float y1, float radius = 0)
        => new((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, MathF.Abs(x1 - x0) * 0.5f, MathF.Abs(y1 - y0) * 0.5f, radius);
    public override float Distance(float x, float y)
    {
        float px = x - cx, py = y - cy;
        // Turns the point back by the box's angle, then folds the four quadrants into one by
        // symmetry, so a single corner is enough to measure.
        float lx = MathF.Abs(px * cos + py * sin), ly = MathF.Abs(-px * sin + py * cos);
        // Measures to the rectangle shrunk by r, then takes r off again to round the corners. With
        // hw 50, hh 30 and r 10, the point (60, 0) gives qx = 20 and qy = -20, so 20 + 0 - 10 = 10
        // outside; the centre gives -20 - 10 = -30.
        float qx = lx - (hw - r), qy = ly - (hh - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }
    public override Vector4 Bounds
    {
        get
        {
            // Half extents of the turned rectangle; at 90 degrees hw and hh swap. Rounding is
            // ignored, so the box may be slightly roomy but still holds the shape.
            float ex = MathF.Abs(hw * cos) + MathF.Abs(hh * sin), ey = MathF.Abs(hw * sin) + MathF.Abs(hh * cos);
            return new(cx - ex, cy - ey, cx + ex, cy + ey);
        }
    }
}

/// <summary>A segment with round caps: lines, ropes, strokes.</summary>
internal sealed class BCapsule(float ax, float ay, float bx, float by, float r) : BShape
{
    public override float Distance(float x, float y)
    {
        float px = x - ax, py = y - ay, ex = bx - ax, ey = by - ay;
        float ee = ex * ex + ey * ey;
        // Position of the nearest point along the segment, held to 0..1 so the ends become round
        // caps. A zero-length segment uses 0 and acts as a circle.
        float h = ee > 0 ? Mathf.Clamp01((px * ex + py * ey) / ee) : 0;
        float dx = px - ex * h, dy = py - ey * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }
    public override Vector4 Bounds => new(MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r);
}

internal sealed class BPolygon : BShape
{
    private readonly Vector2[] v;
    private readonly Vector4 bounds;
    public BPolygon(params Vector2[] points)
    {
        // The array is kept, not copied, and its bounds are measured only here, so the points must
        // not change afterwards.
        v = points;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        bounds = new Vector4(x0, y0, x1, y1);
    }
    public BPolygon(params float[] xy) : this(Pairs(xy)) { }
    private static Vector2[] Pairs(float[] xy)
    {
        // An odd trailing number is ignored by the integer division.
        var p = new Vector2[xy.Length / 2];
        for (int i = 0; i < p.Length; i++) p[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return p;
    }
    public override float Distance(float x, float y)
    {
        var p = new Vector2(x, y);
        // Keeps the squared distance until the end so that one root is enough. Reading v[0] means
        // the polygon needs at least one point.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            float ee = Vector2.Dot(e, e);
            // Vector from the nearest point of this edge to p; the guard covers repeated points,
            // whose edge has no length.
            var b = w - e * (ee > 0 ? Mathf.Clamp01(Vector2.Dot(w, e) / ee) : 0);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Flips the sign for each edge crossed by a horizontal ray from p, so an odd count
            // means inside and areas that a self-crossing outline covers twice count as outside.
            // Comparing with >= at one end and < at the other counts a shared corner once.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
    public override Vector4 Bounds => bounds;

    /// <summary>A star of <paramref name="points"/> tips.</summary>
    public static BPolygon Star(float cx, float cy, float outer, float inner, int points, float turnDeg = -90)
    {
        var p = new Vector2[points * 2];
        for (int i = 0; i < p.Length; i++)
        {
            // Tips and notches alternate, half a tip's turn apart: 5 points give 10 vertices at 36
            // degree steps. As y points down, the default -90 puts the first tip at the top.
            float a = (turnDeg + i * 180f / points) * Mathf.Deg2Rad;
            float r = i % 2 == 0 ? outer : inner;
            p[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return new BPolygon(p);
    }
}

internal sealed class BUnion(BShape a, BShape b) : BShape
{
    public override float Distance(float x, float y) => MathF.Min(a.Distance(x, y), b.Distance(x, y));
    public override Vector4 Bounds { get { var p = a.Bounds; var q = b.Bounds; return new(MathF.Min(p.X, q.X), MathF.Min(p.Y, q.Y), MathF.Max(p.Z, q.Z), MathF.Max(p.W, q.W)); } }
}

internal sealed class BIntersect(BShape a, BShape b) : BShape
{
    /// <summary>
    /// A point is inside only when both distances are negative, so the larger one decides. Beyond a
    /// corner this reads less than the true distance, so outlines there come out pointed instead of
    /// round.
    /// </summary>
    public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));
    /// <summary>
    /// Boxes that do not overlap give a minimum above the maximum; when the gap exceeds the
    /// padding, the loops in Draw and Glow have nothing to visit.
    /// </summary>
    public override Vector4 Bounds { get { var p = a.Bounds; var q = b.Bounds; return new(MathF.Max(p.X, q.X), MathF.Max(p.Y, q.Y), MathF.Min(p.Z, q.Z), MathF.Min(p.W, q.W)); } }
}

internal sealed class BSubtract(BShape a, BShape b) : BShape
{
    /// <summary>
    /// Negating b swaps its inside and outside. For circles of radius 50 minus 40, a point 45 from
    /// the centre gives max(-5, -5), inside the ring, while one at 30 gives max(-20, 10), in the
    /// hole.
    /// </summary>
    public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));
    public override Vector4 Bounds => a.Bounds;
}

/// <summary>The stroke of a shape's edge: a band of half-width <c>w</c> along its outline.</summary>
internal sealed class BStroke(BShape shape, float w) : BShape
{
    /// <summary>
    /// The band reaches w to both sides of the edge, so it is 2w wide in total and the bounds grow
    /// by w.
    /// </summary>
    public override float Distance(float x, float y) => MathF.Abs(shape.Distance(x, y)) - w;
    public override Vector4 Bounds { get { var b = shape.Bounds; return new(b.X - w, b.Y - w, b.Z + w, b.W + w); } }
}

/// <summary>A shape moved by (dx, dy): drop shadows.</summary>
internal sealed class BOffset(BShape shape, float dx, float dy) : BShape
{
    /// <summary>
    /// Moves the query point back instead of moving the shape.
    /// </summary>
    public override float Distance(float x, float y) => shape.Distance(x - dx, y - dy);
    public override Vector4 Bounds { get { var b = shape.Bounds; return new(b.X + dx, b.Y + dy, b.Z + dx, b.W + dy); } }
}

/// <summary>A baked distance grid, sampled bilinearly; far outside the grid it reads as far away.</summary>
internal sealed class BField(float[] grid, int w, int h, float x0, float y0, float scale, Vector4 bounds) : BShape
{
    public override float Distance(float x, float y)
    {
        float gx = (x - x0) * scale, gy = (y - y0) * scale;
        // Interpolation reads the next column and row too, so sampling stops just short of the
        // last ones. The large result counts as outside, which cuts off any outline or glow wider
        // than the margin given to Bake.
        if (gx < 0 || gy < 0 || gx > w - 1.001f || gy > h - 1.001f) return 1e4f;
        int i = (int)gx, j = (int)gy;
        float fx = gx - i, fy = gy - j;
        int k = j * w + i;
        float a = grid[k] + (grid[k + 1] - grid[k]) * fx;
        float c = grid[k + w] + (grid[k + w + 1] - grid[k + w]) * fx;
        return a + (c - a) * fy;
    }
    public override Vector4 Bounds => bounds;
}

/// <summary>Many shapes as one, with a cached bounding box (glyph strokes).</summary>
internal sealed class BGroup : BShape
{
    private readonly List<BShape> parts = new();
    /// <summary>
    /// Starts inside out, so the first part added replaces all four values.
    /// </summary>
    private Vector4 bounds = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
    public int Count => parts.Count;
    /// <summary>
    /// The part's box is read at this moment; a nested group that grows later would not widen this
    /// one. Returns the group for chaining.
    /// </summary>
    public BGroup Add(BShape s)
    {
        parts.Add(s);
        var b = s.Bounds;
        bounds = new(MathF.Min(bounds.X, b.X), MathF.Min(bounds.Y, b.Y), MathF.Max(bounds.Z, b.Z), MathF.Max(bounds.W, b.W));
        return this;
    }
    public override float Distance(float x, float y)
    {
        float d = float.MaxValue;
        foreach (var p in parts)
        {
            var b = p.Bounds;
            // A part whose box is further than the best distance so far cannot be nearer.
            float dx = MathF.Max(MathF.Max(b.X - x, x - b.Z), 0), dy = MathF.Max(MathF.Max(b.Y - y, y - b.W), 0);
            float bd2 = dx * dx + dy * dy;
            // Outside a part's box the part cannot contain the point, so it is skipped once d is
            // zero or negative. A point within the box has bd2 = 0 and is measured regardless, as
            // it may lie deeper in that part.
            if (bd2 > 0 && (d <= 0 || bd2 >= d * d)) continue;
            d = MathF.Min(d, p.Distance(x, y));
        }
        return d;
    }
    public override Vector4 Bounds => bounds;
}

/// <summary>
/// The painter of our pictures: laid out in design units (y down), rendered at any pixel size with
/// analytic anti-aliasing. Shapes get a flat fill, an optional dark outline and an optional paint
/// function for gradients and textures. Backdrops are painted opaque; props and captions on a
/// transparent canvas.
/// </summary>
internal sealed class BackdropCanvas
{
    public const float DesignWidth = 1920f, DesignHeight = 1080f;
    public readonly int Width, Height;
    private readonly float scale;
    // Premultiplied colour and coverage per pixel.
    private readonly float[] rgb;

    public BackdropCanvas(int width, int height, float designWidth = DesignWidth)
    {
        Width = width; Height = height;
        // Width alone sets the scale: 960 pixels for 1920 units gives 0.5, and the visible height
        // in units is Height / scale.
        scale = width / designWidth;
        rgb = new float[width * height * 4];
    }

    /// <summary>Paints every pixel with <paramref name="paint"/>(x, y) in design units.</summary>
    public void Fill(Func<float, float, Color> paint)
    {
        // Overwrites the pixels instead of blending, so earlier drawing is lost. Colours are
        // multiplied by their alpha here because Blend and ToImage expect that form.
        Rows(0, Height - 1, Width, py =>
        {
            float y = (py + 0.5f) / scale;
            int row = py * Width * 4;
            for (int px = 0; px < Width; px++)
            {
                var c = paint((px + 0.5f) / scale, y);
                int i = row + px * 4;
                rgb[i] = c.r * c.a; rgb[i + 1] = c.g * c.a; rgb[i + 2] = c.b * c.a; rgb[i + 3] = c.a;
            }
        });
    }

    /// <summary>Runs <paramref name="row"/> for every row; big areas spread over the cores (rows never share pixels).</summary>
    private static void Rows(int y0, int y1, int width, Action<int> row)
    {
        if (y1 < y0) return;
        long area = (long)(y1 - y0 + 1) * width;
        // Small areas stay on the calling thread, where starting workers would cost more than it
        // saves: 600 x 400 is 240,000 and runs serially, 1920 x 1080 does not.
        if (area < 250000 || Environment.ProcessorCount < 2) { for (int y = y0; y <= y1; y++) row(y); return; }
        // Bands of rows, so each worker gets a real share and the pool is not flooded with tiny tasks.
        int bands = Math.Min(Environment.ProcessorCount, Math.Max(2, (y1 - y0 + 1) / 16));
        // Rows per band, rounded up so none is left over. 321 rows in 20 bands give 17 each, which
        // leaves the last band starting past y1 with an empty loop.
        int per = (y1 - y0 + bands) / bands;
        Parallel.For(0, bands, b =>
        {
            int from = y0 + b * per, to = Math.Min(y1, from + per - 1);
            for (int y = from; y <= to; y++) row(y);
        });
    }

    public void Draw(BShape shape, Color fill, float outline = 0, Color outlineColor = default, float alpha = 1f)
        => Draw(shape, null, fill, outline, outlineColor, alpha);

    public void Draw(BShape shape, Func<float, float, Color> paint, float outline = 0, Color outlineColor = default, float alpha = 1f)
        => Draw(shape, paint, default, outline, outlineColor, alpha);

    /// <summary>A soft-edged shape (glows, shadows): coverage fades over <paramref name="feather"/> design units.</summary>
    public void Glow(BShape shape, Color color, float feather, float alpha = 1f)
    {
        var b = shape.Bounds;
        // The box grows by the feather, plus a pixel because the cast truncates, and is clipped to
        // the canvas so Blend's index stays in range.
        int x0 = Math.Max(0, (int)((b.X - feather) * scale) - 1), y0 = Math.Max(0, (int)((b.Y - feather) * scale) - 1);
        int x1 = Math.Min(Width - 1, (int)((b.Z + feather) * scale) + 1), y1 = Math.Min(Height - 1, (int)((b.W + feather) * scale) + 1);
        Rows(y0, y1, x1 - x0 + 1, py =>
        {
            float y = (py + 0.5f) / scale;
            for (int px = x0; px <= x1; px++)
            {
                float d = shape.Distance((px + 0.5f) / scale, y);
                if (d >= feather) continue;
                // Squared below for a softer tail: with a feather of 40, a distance of 20 gives
                // 0.5 and then a coverage of 0.25.
                float a = d <= 0 ? 1f : 1f - d / feather;
                Blend((py * Width + px) * 4, color, a * a * alpha * color.a);
            }
        });
    }

    private void Draw(BShape shape, Func<float, float, Color>? paint, Color fill, float outline, Color outlineColor, float alpha)
    {
        var b = shape.Bounds;
        float pad = outline + 2f / scale;
        int x0 = Math.Max(0, (int)((b.X - pad) * scale) - 1), y0 = Math.Max(0, (int)((b.Y - pad) * scale) - 1);
        int x1 = Math.Min(Width - 1, (int)((b.Z + pad) * scale) + 1), y1 = Math.Min(Height - 1, (int)((b.W + pad) * scale) + 1);
        float ow = outline * scale;
        Rows(y0, y1, x1 - x0 + 1, py =>
        {
            float y = (py + 0.5f) / scale;
            for (int px = x0; px <= x1; px++)
            {
                float x = (px + 0.5f) / scale;
                // Distance in pixels, so the smoothed edge is one pixel wide at any picture size.
                float d = shape.Distance(x, y) * scale;
                if (d - ow >= 0.5f) continue;
                int i = (py * Width + px) * 4;
                // The outline goes down first, over the whole grown shape and not just a ring, and
                // the fill then covers the middle. It thus lies outside the shape's edge and shows
                // through a translucent fill. With an outline of 6 at scale 0.5, ow is 3 and a
                // pixel at d = 3.25 gets coverage 0.25.
                if (ow > 0) Blend(i, outlineColor, Mathf.Clamp01(0.5f - (d - ow)) * alpha * outlineColor.a);
                float af = Mathf.Clamp01(0.5f - d);
                if (af <= 0) continue;
                var c = paint != null ? paint(x, y) : fill;
                Blend(i, c, af * alpha * c.a);
            }
        });
    }

    /// <summary>
    /// <paramref name="shape"/>'s distance sampled once on a grid of this canvas's pixels (plus a margin),
    /// so complex shapes drawn several times (shadow, outline, fill) are evaluated once.
    /// </summary>
    public BShape Bake(BShape shape, float margin)
    {
        var b = shape.Bounds;
        float x0 = b.X - margin, y0 = b.Y - margin;
        // One sample per pixel step, with two spare for the neighbours that interpolation reads:
        // 200 units with a margin of 10 at scale 0.5 need 110 + 2.
        int w = (int)MathF.Ceiling((b.Z - b.X + 2 * margin) * scale) + 2, h = (int)MathF.Ceiling((b.W - b.Y + 2 * margin) * scale) + 2;
        var grid = new float[w * h];
        float s = scale;
        Rows(0, h - 1, w, j =>
        {
            for (int i = 0; i < w; i++) grid[j * w + i] = shape.Distance(x0 + i / s, y0 + j / s);
        });
        // Passes on the shape's own bounds without the margin, since Draw and Glow add their own
        // padding.
        return new BField(grid, w, h, x0, y0, s, new Vector4(b.X, b.Y, b.Z, b.W));
    }

    /// <summary>
    /// Lays c over the pixel. The caller has already multiplied c.a into a, so it is not read here.
    /// Two layers of 0.5 on an empty pixel leave an alpha of 0.75.
    /// </summary>
    private void Blend(int i, Color c, float a)
    {
        if (a <= 0) return;
        if (a > 1) a = 1;
        float k = 1f - a;
        rgb[i] = c.r * a + rgb[i] * k;
        rgb[i + 1] = c.g * a + rgb[i + 1] * k;
        rgb[i + 2] = c.b * a + rgb[i + 2] * k;
        rgb[i + 3] = a + rgb[i + 3] * k;
    }

    /// <summary>The picture (straight alpha), lightly dithered so wide gradients do not band.</summary>
    public PixelImage ToImage()
    {
        var img = new PixelImage(Width, Height);
        var px = img.Pixels;
        // A fixed, non-zero start makes the noise the same on each run; from zero, the shifts
        // below would stay at zero.
        uint h = 2463534242;
        for (int i = 0; i < rgb.Length; i += 4)
        {
            h ^= h << 13; h ^= h >> 17; h ^= h << 5;
            // Noise of at most half a byte step either way, shared by the three colour channels.
            // Alpha gets none, so opaque pixels stay opaque.
            float n = ((h & 0xFF) / 255f - 0.5f) / 255f;
            float a = rgb[i + 3];
            // Undoes the multiplication by alpha; nearly empty pixels use 0 to avoid dividing by
            // zero.
            float inv = a > 1e-5f ? 1f / a : 0f;
            px[i] = PixelImage.ToByte(rgb[i] * inv + n);
            px[i + 1] = PixelImage.ToByte(rgb[i + 1] * inv + n);
            px[i + 2] = PixelImage.ToByte(rgb[i + 2] * inv + n);
            px[i + 3] = PixelImage.ToByte(a);
        }
        return img;
    }

    // ---- helpers the scenes share ----

    public static Color Hex(string s) => Color.Hex(s);

    /// <summary>
    /// y0 and y1 must differ, as their difference is the divisor. From 100 to 300, y = 150 mixes at
    /// 0.25.
    /// </summary>
    public static Func<float, float, Color> VerticalGradient(float y0, Color c0, float y1, Color c1)
        => (x, y) => Color.Lerp(c0, c1, (y - y0) / (y1 - y0));

    public static Func<float, float, Color> RadialGradient(float cx, float cy, float radius, Color inner, Color outer)
        => (x, y) => Color.Lerp(inner, outer, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / radius);

    /// <summary>A repeatable pseudo-random number in [0, 1) for a seed and an index.</summary>
    public static float Hash(int seed, int i)
    {
        uint h = (uint)(seed * 73856093) ^ (uint)(i * 19349663) ^ 0x9E3779B9u;
        h ^= h >> 16; h *= 0x7feb352d; h ^= h >> 15; h *= 0x846ca68b; h ^= h >> 16;
        // Keeps 24 bits, which a float holds exactly, so the quotient cannot round up to 1.
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
