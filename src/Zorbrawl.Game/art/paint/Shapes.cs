using System.Numerics;

namespace Zorbrawl.Game.Art.Paint;

/// <summary>An axis-aligned box in drawing units.</summary>
public readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public static readonly Box Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public Box Grow(float r) => new(X0 - r, Y0 - r, X1 + r, Y1 + r);
    public Box Union(Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    public Box Intersect(Box o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
    public Box Include(Vector2 p) => new(MathF.Min(X0, p.X), MathF.Min(Y0, p.Y), MathF.Max(X1, p.X), MathF.Max(Y1, p.Y));
}

/// <summary>
/// A signed-distance shape in drawing units (y grows downwards): negative inside, positive outside.
/// Combinators keep the value a lower bound of the true distance outside, which the rasteriser's
/// tile skipping relies on.
/// </summary>
public abstract class Shape
{
    public abstract float Dist(float x, float y);
    public abstract Box Bounds { get; }
    /// <summary>
    /// How many times <see cref="Dist"/> may overstate the true distance outside the shape (1 for exact
    /// distances and lower bounds). The rasteriser widens its proof of "wholly outside" by this factor.
    /// </summary>
    public virtual float OutSlack => 1f;
    /// <summary>The same inside the shape, for the proof of "wholly inside".</summary>
    public virtual float InSlack => 1f;

    public static Shape operator |(Shape a, Shape b) => new UnionShape(a, b);
    public static Shape operator -(Shape a, Shape b) => new SubtractShape(a, b);
    public static Shape operator &(Shape a, Shape b) => new IntersectShape(a, b);

    /// <summary>Grows the shape by <paramref name="r"/> units (keep it under 32: see <see cref="Far.Margin"/>).</summary>
    public Shape Grow(float r) => new OffsetShape(this, r);
    public Shape Inset(float r) => new OffsetShape(this, -r);
    /// <summary>A band of width <paramref name="w"/> centred on the edge.</summary>
    public Shape Ring(float w) => new RingShape(this, w * 0.5f);
    public Shape Move(float dx, float dy) => new XformShape(this, new Vector2(0, 0), 0, 1, 1, new Vector2(dx, dy));
    public Shape Rotate(float degrees, float px, float py) => new XformShape(this, new Vector2(px, py), degrees, 1, 1, Vector2.Zero);
    public Shape Scale(float sx, float sy, float px, float py) => new XformShape(this, new Vector2(px, py), 0, sx, sy, Vector2.Zero);
    /// <summary>Mirror image across the vertical line x = <paramref name="cx"/>.</summary>
    public Shape MirrorX(float cx) => new XformShape(this, new Vector2(cx, 0), 0, -1, 1, Vector2.Zero);
    public Shape SmoothUnion(Shape other, float k) => new SmoothUnionShape(this, other, k);
}

public static class Shapes
{
    public static Shape Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r);
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => MathF.Abs(rx - ry) < 1e-3f ? new CircleShape(cx, cy, rx) : new EllipseShape(cx, cy, rx, ry);
    public static Shape Rect(float x0, float y0, float x1, float y1, float radius = 0) => new BoxShape((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, MathF.Abs(x1 - x0) * 0.5f, MathF.Abs(y1 - y0) * 0.5f, radius);
    public static Shape RectC(float cx, float cy, float hw, float hh, float radius = 0) => new BoxShape(cx, cy, hw, hh, radius);
    /// <summary>A rounded box about its centre, turned by <paramref name="angleDeg"/> degrees (clockwise, y down).</summary>
    public static Shape RectC(float cx, float cy, float hw, float hh, float radius, float angleDeg) => new BoxShape(cx, cy, hw, hh, radius, angleDeg);
    public static Shape Capsule(float ax, float ay, float bx, float by, float r) => new TaperShape(new Vector2(ax, ay), new Vector2(bx, by), r, r);
    public static Shape Taper(float ax, float ay, float ra, float bx, float by, float rb) => new TaperShape(new Vector2(ax, ay), new Vector2(bx, by), ra, rb);
    public static Shape Poly(params Vector2[] points) => new PolygonShape(points);
    public static Shape Poly(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return new PolygonShape(pts);
    }
    /// <summary>An open line through the points with round caps, <paramref name="width"/> thick.</summary>
    public static Shape Line(float width, params Vector2[] points) => new PolylineShape(points, width * 0.5f);
    public static Shape Line(float width, params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return new PolylineShape(pts, width * 0.5f);
    }
    public static Shape Union(params Shape[] parts) => new UnionShape(parts);
    public static Shape Union(IEnumerable<Shape> parts) => new UnionShape(parts.ToArray());

    /// <summary>Regular star with <paramref name="points"/> tips; rotation 0 points a tip upwards.</summary>
    public static Shape Star(float cx, float cy, float rOuter, float rInner, int points = 5, float rotationDeg = 0, float round = 0)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (rotationDeg - 90f) * MathF.PI / 180f + i * MathF.PI / points;
            float r = (i % 2 == 0 ? rOuter : rInner) - round;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        Shape s = new PolygonShape(pts);
        return round > 0 ? s.Grow(round) : s;
    }

    public static Shape Heart(float cx, float cy, float size)
    {
        float r = size * 0.52f;
        var lobes = Circle(cx - r * 0.78f, cy - size * 0.2f, r) | Circle(cx + r * 0.78f, cy - size * 0.2f, r);
        var tip = Poly(cx - size * 0.98f, cy - size * 0.02f, cx + size * 0.98f, cy - size * 0.02f, cx, cy + size * 0.95f);
        return lobes.SmoothUnion(tip, size * 0.12f);
    }

    /// <summary>A stroked circular arc, angles in degrees clockwise from the +x axis (y down).</summary>
    public static Shape Arc(float cx, float cy, float r, float fromDeg, float toDeg, float width, int steps = 0)
    {
        if (steps <= 0) steps = Math.Max(6, (int)(MathF.Abs(toDeg - fromDeg) / 8f));
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return new PolylineShape(pts, width * 0.5f);
    }

    /// <summary>A filled pie/sector between two angles (degrees, clockwise from +x, y down).</summary>
    public static Shape Sector(float cx, float cy, float r, float fromDeg, float toDeg)
    {
        int steps = Math.Max(6, (int)(MathF.Abs(toDeg - fromDeg) / 6f));
        var pts = new Vector2[steps + 2];
        pts[0] = new Vector2(cx, cy);
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            pts[i + 1] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return new PolygonShape(pts);
    }
}

/// <summary>Builds outlines from lines and Bézier curves, flattened to points.</summary>
public sealed class PathBuilder
{
    private readonly List<Vector2> points = new();
    private Vector2 at;

    public PathBuilder(float x, float y) { at = new Vector2(x, y); points.Add(at); }
    public PathBuilder LineTo(float x, float y) { at = new Vector2(x, y); points.Add(at); return this; }

    public PathBuilder QuadTo(float cx, float cy, float x, float y, int steps = 0)
    {
        var p0 = at; var c = new Vector2(cx, cy); var p1 = new Vector2(x, y);
        if (steps <= 0) steps = Steps(Vector2.Distance(p0, c) + Vector2.Distance(c, p1));
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            points.Add(u * u * p0 + 2 * u * t * c + t * t * p1);
        }
        at = p1; return this;
    }

    public PathBuilder CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y, int steps = 0)
    {
        var p0 = at; var c1 = new Vector2(c1x, c1y); var c2 = new Vector2(c2x, c2y); var p1 = new Vector2(x, y);
        if (steps <= 0) steps = Steps(Vector2.Distance(p0, c1) + Vector2.Distance(c1, c2) + Vector2.Distance(c2, p1));
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            points.Add(u * u * u * p0 + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p1);
        }
        at = p1; return this;
    }

    // About one segment per eight units of curve: smooth at the art scales, few edges to measure.
    private static int Steps(float length) => Math.Clamp((int)(length / 8f), 4, 16);

    /// <summary>The closed outline as a filled shape.</summary>
    public Shape Fill() => new PolygonShape(points.ToArray());
    /// <summary>The open path as a stroke with round caps.</summary>
    public Shape Stroke(float width) => new PolylineShape(points.ToArray(), width * 0.5f);
}

internal static class Far
{
    /// <summary>
    /// Beyond this many units outside a shape's box, the distance to the box stands in for the exact one.
    /// It must stay larger than any <see cref="Shape.Grow"/> applied on top, or the stand-in would turn negative.
    /// </summary>
    public const float Margin = 32f;

    public static float BoxDistance(in Box b, float x, float y)
    {
        float dx = MathF.Max(MathF.Max(b.X0 - x, x - b.X1), 0f), dy = MathF.Max(MathF.Max(b.Y0 - y, y - b.Y1), 0f);
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}

internal sealed class CircleShape(float cx, float cy, float r) : Shape
{
    public override float Dist(float x, float y) { float dx = x - cx, dy = y - cy; return MathF.Sqrt(dx * dx + dy * dy) - r; }
    public override Box Bounds => new(cx - r, cy - r, cx + r, cy + r);
}

internal sealed class EllipseShape(float cx, float cy, float rx, float ry) : Shape
{
    public override float Dist(float x, float y)
    {
        // A close, cheap approximation that is exact on the axes and bounded everywhere else.
        float px = (x - cx) / rx, py = (y - cy) / ry;
        float k0 = MathF.Sqrt(px * px + py * py);
        float qx = px / rx, qy = py / ry;
        float k1 = MathF.Sqrt(qx * qx + qy * qy);
        if (k1 < 1e-6f) return -MathF.Min(rx, ry);
        return k0 * (k0 - 1f) / k1;
    }
    public override Box Bounds => new(cx - rx, cy - ry, cx + rx, cy + ry);
    // Outside, the approximation never overstates; inside, near the long axis it measures to the far
    // tip rather than the near flat side, up to the ratio of the radii.
    public override float InSlack => MathF.Max(rx, ry) / MathF.Max(1e-3f, MathF.Min(rx, ry));
}

internal sealed class BoxShape : Shape
{
    private readonly float cx, cy, hw, hh, r, cos, sin;
    private readonly bool turned;
    public BoxShape(float cx, float cy, float hw, float hh, float radius, float angleDeg = 0)
    {
        this.cx = cx; this.cy = cy; this.hw = hw; this.hh = hh; r = MathF.Min(radius, MathF.Min(hw, hh));
        turned = angleDeg != 0;
        cos = MathF.Cos(angleDeg * MathF.PI / 180f); sin = MathF.Sin(angleDeg * MathF.PI / 180f);
    }
    public override float Dist(float x, float y)
    {
        float px = x - cx, py = y - cy;
        float lx = turned ? MathF.Abs(px * cos + py * sin) : MathF.Abs(px), ly = turned ? MathF.Abs(-px * sin + py * cos) : MathF.Abs(py);
        float qx = lx - hw + r, qy = ly - hh + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }
    public override Box Bounds
    {
        get
        {
            float ex = MathF.Abs(hw * cos) + MathF.Abs(hh * sin), ey = MathF.Abs(hw * sin) + MathF.Abs(hh * cos);
            return new(cx - ex, cy - ey, cx + ex, cy + ey);
        }
    }
}

/// <summary>A segment swept by a radius that changes from one end to the other.</summary>
internal sealed class TaperShape : Shape
{
    private readonly Vector2 a, b; private readonly float ra, rb;
    public TaperShape(Vector2 a, Vector2 b, float ra, float rb) { this.a = a; this.b = b; this.ra = ra; this.rb = rb; }
    public override float Dist(float x, float y)
    {
        var p = new Vector2(x, y);
        var ba = b - a; var pa = p - a;
        float len2 = Vector2.Dot(ba, ba);
        float h = len2 < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(pa, ba) / len2, 0f, 1f);
        return (pa - ba * h).Length() - (ra + (rb - ra) * h);
    }
    public override Box Bounds
    {
        get { float r = MathF.Max(ra, rb); return new Box(MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r); }
    }
}

internal sealed class PolygonShape : Shape
{
    // Vertices and edges unpacked once: the distance loop runs for every pixel near the outline.
    private readonly float[] vx, vy, ex, ey, inv;
    private readonly Box bounds;
    public PolygonShape(Vector2[] points)
    {
        int n = points.Length;
        vx = new float[n]; vy = new float[n]; ex = new float[n]; ey = new float[n]; inv = new float[n];
        var b = Box.Empty;
        for (int i = 0; i < n; i++)
        {
            var p = points[i]; var q = points[(i + n - 1) % n];
            vx[i] = p.X; vy[i] = p.Y; ex[i] = q.X - p.X; ey[i] = q.Y - p.Y;
            float ee = ex[i] * ex[i] + ey[i] * ey[i];
            inv[i] = ee < 1e-9f ? 0f : 1f / ee;
            b = b.Include(p);
        }
        bounds = b;
    }
    public override float Dist(float x, float y)
    {
        float far = Far.BoxDistance(bounds, x, y);
        if (far > Far.Margin) return far;
        float d = float.MaxValue;
        bool inside = false;
        var vxs = vx; var vys = vy; var exs = ex; var eys = ey; var invs = inv;
        for (int i = 0; i < vxs.Length; i++)
        {
            float wx = x - vxs[i], wy = y - vys[i], qx = exs[i], qy = eys[i];
            float t = (wx * qx + wy * qy) * invs[i];
            t = t < 0f ? 0f : (t > 1f ? 1f : t);
            float bx = wx - qx * t, by = wy - qy * t;
            float dd = bx * bx + by * by;
            if (dd < d) d = dd;
            // Crossing test against the edge from this vertex back to the previous one.
            float yj = vys[i] + qy;
            bool c1 = y >= vys[i], c2 = y < yj, c3 = qx * wy > qy * wx;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) inside = !inside;
        }
        float dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    }
    public override Box Bounds => bounds;
}

internal sealed class PolylineShape : Shape
{
    private readonly Vector2[] v; private readonly float hw; private readonly Box bounds;
    public PolylineShape(Vector2[] points, float halfWidth)
    {
        v = points; hw = halfWidth;
        var b = Box.Empty;
        foreach (var p in points) b = b.Include(p);
        bounds = b.Grow(halfWidth);
    }
    public override float Dist(float x, float y)
    {
        float far = Far.BoxDistance(bounds, x, y);
        if (far > Far.Margin) return far;
        var p = new Vector2(x, y);
        float best = float.MaxValue;
        if (v.Length == 1) return (p - v[0]).Length() - hw;
        for (int i = 0; i + 1 < v.Length; i++)
        {
            var ba = v[i + 1] - v[i]; var pa = p - v[i];
            float len2 = Vector2.Dot(ba, ba);
            float h = len2 < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(pa, ba) / len2, 0f, 1f);
            var q = pa - ba * h;
            best = MathF.Min(best, Vector2.Dot(q, q));
        }
        return MathF.Sqrt(best) - hw;
    }
    public override Box Bounds => bounds;
}

internal sealed class UnionShape : Shape
{
    private readonly Shape[] parts; private readonly Box[] boxes; private readonly Box bounds;
    public UnionShape(params Shape[] parts)
    {
        this.parts = parts;
        boxes = new Box[parts.Length];
        var b = Box.Empty;
        for (int i = 0; i < parts.Length; i++) { boxes[i] = parts[i].Bounds; b = b.Union(boxes[i]); }
        bounds = b;
    }
    public override float Dist(float x, float y)
    {
        float d = float.MaxValue;
        var ps = parts; var bs = boxes;
        for (int i = 0; i < ps.Length; i++)
        {
            // A part whose box is further than the best distance so far cannot be nearer.
            float bd = Far.BoxDistance(bs[i], x, y);
            if (bd > 0 && bd >= d) continue;
            d = MathF.Min(d, ps[i].Dist(x, y));
        }
        return d;
    }
    public override Box Bounds => bounds;
    public override float OutSlack { get { float k = 1f; foreach (var p in parts) k = MathF.Max(k, p.OutSlack); return k; } }
    public override float InSlack { get { float k = 1f; foreach (var p in parts) k = MathF.Max(k, p.InSlack); return k; } }
}

internal sealed class SmoothUnionShape(Shape a, Shape b, float k) : Shape
{
    public override float Dist(float x, float y)
    {
        float d1 = a.Dist(x, y), d2 = b.Dist(x, y);
        float h = Math.Clamp(0.5f + 0.5f * (d2 - d1) / k, 0f, 1f);
        return d2 + (d1 - d2) * h - k * h * (1 - h);
    }
    public override Box Bounds => a.Bounds.Union(b.Bounds);
    public override float OutSlack => MathF.Max(a.OutSlack, b.OutSlack);
    public override float InSlack => MathF.Max(a.InSlack, b.InSlack);
}

internal sealed class SubtractShape(Shape a, Shape b) : Shape
{
    public override float Dist(float x, float y) => MathF.Max(a.Dist(x, y), -b.Dist(x, y));
    public override Box Bounds => a.Bounds;
    // What is outside the cut-out shape is inside the shape cut away, and the other way round.
    public override float OutSlack => MathF.Max(a.OutSlack, b.InSlack);
    public override float InSlack => MathF.Max(a.InSlack, b.OutSlack);
}

internal sealed class IntersectShape(Shape a, Shape b) : Shape
{
    public override float Dist(float x, float y) => MathF.Max(a.Dist(x, y), b.Dist(x, y));
    public override Box Bounds => a.Bounds.Intersect(b.Bounds);
    public override float OutSlack => MathF.Max(a.OutSlack, b.OutSlack);
    public override float InSlack => MathF.Max(a.InSlack, b.InSlack);
}

internal sealed class OffsetShape(Shape inner, float r) : Shape
{
    public override float Dist(float x, float y) => inner.Dist(x, y) - r;
    public override Box Bounds => r > 0 ? inner.Bounds.Grow(r) : inner.Bounds;
    public override float OutSlack => inner.OutSlack;
    public override float InSlack => inner.InSlack;
}

internal sealed class RingShape(Shape inner, float halfWidth) : Shape
{
    public override float Dist(float x, float y) => MathF.Abs(inner.Dist(x, y)) - halfWidth;
    public override Box Bounds => inner.Bounds.Grow(halfWidth);
    // Both sides of the edge end up outside the band.
    public override float OutSlack => MathF.Max(inner.OutSlack, inner.InSlack);
    public override float InSlack => MathF.Max(inner.OutSlack, inner.InSlack);
}

/// <summary>Rotation, scale about a pivot, then a move. Distances are scaled by the smaller factor, keeping them a lower bound.</summary>
internal sealed class XformShape : Shape
{
    private readonly Shape inner; private readonly Vector2 pivot, move; private readonly float cos, sin, sx, sy, k;
    private readonly Box bounds;
    public XformShape(Shape inner, Vector2 pivot, float degrees, float sx, float sy, Vector2 move)
    {
        this.inner = inner; this.pivot = pivot; this.move = move; this.sx = sx; this.sy = sy;
        float a = degrees * MathF.PI / 180f;
        cos = MathF.Cos(a); sin = MathF.Sin(a);
        k = MathF.Min(MathF.Abs(sx), MathF.Abs(sy));
        var ib = inner.Bounds;
        var b = Box.Empty;
        foreach (var c in new[] { new Vector2(ib.X0, ib.Y0), new Vector2(ib.X1, ib.Y0), new Vector2(ib.X0, ib.Y1), new Vector2(ib.X1, ib.Y1) })
            b = b.Include(Forward(c));
        bounds = b;
    }
    private Vector2 Forward(Vector2 p)
    {
        var q = p - pivot;
        q = new Vector2(q.X * sx, q.Y * sy);
        q = new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos);
        return q + pivot + move;
    }
    public override float Dist(float x, float y)
    {
        var q = new Vector2(x, y) - move - pivot;
        q = new Vector2(q.X * cos + q.Y * sin, -q.X * sin + q.Y * cos);
        q = new Vector2(q.X / sx, q.Y / sy);
        return inner.Dist(q.X + pivot.X, q.Y + pivot.Y) * k;
    }
    public override Box Bounds => bounds;
    public override float OutSlack => inner.OutSlack;
    public override float InSlack => inner.InSlack;
}

/// <summary>A distance grid sampled bilinearly (see <see cref="PixelCanvas.Bake"/>); outside the grid it reads as far away.</summary>
internal sealed class BakedShape(float[] grid, int w, int h, float x0, float y0, float scale, Box bounds) : Shape
{
    public override float Dist(float x, float y)
    {
        float gx = (x - x0) * scale, gy = (y - y0) * scale;
        if (gx < 0 || gy < 0 || gx > w - 1.001f || gy > h - 1.001f) return 1e4f;
        int i = (int)gx, j = (int)gy;
        float fx = gx - i, fy = gy - j;
        int k = j * w + i;
        float a = grid[k] + (grid[k + 1] - grid[k]) * fx;
        float c = grid[k + w] + (grid[k + w + 1] - grid[k + w]) * fx;
        return a + (c - a) * fy;
    }
    public override Box Bounds => bounds;
}
