namespace Zorbrawl.Engine;

/// <summary>
/// A sprite (or a plain colour when it has none) stretched over its rectangle, nine-sliced by the sprite's
/// borders, or filled part-way horizontally, vertically or round the centre.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    private Sprite? spriteValue;
    private Type typeValue;
    private FillMethod fillMethodValue = FillMethod.Radial360;
    private int fillOriginValue;
    private bool fillClockwiseValue = true, preserveAspectValue, fillCenterValue = true;
    private float fillAmountValue = 1f, pixelsPerUnitMultiplierValue = 1f;

    public Sprite? sprite { get => spriteValue; set { if (spriteValue == value) return; spriteValue = value; SetVerticesDirty(); } }
    public Type type { get => typeValue; set { typeValue = value; SetVerticesDirty(); } }
    public FillMethod fillMethod { get => fillMethodValue; set { fillMethodValue = value; SetVerticesDirty(); } }
    /// <summary>Where the fill starts: <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> as an int.</summary>
    public int fillOrigin { get => fillOriginValue; set { fillOriginValue = value; SetVerticesDirty(); } }
    public bool fillClockwise { get => fillClockwiseValue; set { fillClockwiseValue = value; SetVerticesDirty(); } }
    /// <summary>Fraction shown by a filled image, clamped to [0, 1].</summary>
    public float fillAmount
    {
        get => fillAmountValue;
        set
        {
            float v = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            if (v == fillAmountValue) return;
            fillAmountValue = v; SetVerticesDirty();
        }
    }
    public bool preserveAspect { get => preserveAspectValue; set { preserveAspectValue = value; SetVerticesDirty(); } }
    public bool fillCenter { get => fillCenterValue; set { fillCenterValue = value; SetVerticesDirty(); } }
    /// <summary>Sliced borders are the sprite's borders in texels ÷ (pixels per unit ÷ 100) ÷ this.</summary>
    public float pixelsPerUnitMultiplier { get => pixelsPerUnitMultiplierValue; set { pixelsPerUnitMultiplierValue = value > 0.0001f ? value : 0.0001f; SetVerticesDirty(); } }

    public override Texture2D? mainTexture
    {
        get
        {
            var s = spriteValue;
            return s != null && !s.texture.IsDisposed ? s.texture : Texture2D.White;
        }
    }

    /// <summary>Sizes the rectangle to the sprite's pixels at the canvas's reference of 100 texels per unit.</summary>
    public void SetNativeSize()
    {
        if (spriteValue == null) return;
        float k = Canvas.ReferencePixelsPerUnit / spriteValue.pixelsPerUnit;
        rectTransform.sizeDelta = new Vector2(spriteValue.rect.width * k, spriteValue.rect.height * k);
    }

    protected override void OnPopulateMesh(UIMesh mesh, Rect rect)
    {
        if (rect.width <= 0 || rect.height <= 0) return;
        var s = spriteValue != null && !spriteValue.texture.IsDisposed ? spriteValue : null;
        // Sprite rects count texels from the top-left; uvMin is the sprite's bottom-left corner.
        Vector2 uvMin = new(0, 1), uvMax = new(1, 0);
        if (s != null)
        {
            float tw = s.texture.Width, th = s.texture.Height;
            uvMin = new Vector2(s.rect.x / tw, (s.rect.y + s.rect.height) / th);
            uvMax = new Vector2((s.rect.x + s.rect.width) / tw, s.rect.y / th);
        }
        if (preserveAspectValue && s != null && typeValue != Type.Sliced && s.rect.height > 0)
            rect = FitAspect(rect, s.rect.width / s.rect.height, rectTransform.pivot);

        switch (typeValue)
        {
            case Type.Sliced when s != null && s.border != Vector4.Zero:
                Sliced(mesh, rect, s, uvMin, uvMax);
                break;
            case Type.Filled:
                Filled(mesh, rect, uvMin, uvMax);
                break;
            default:
                mesh.AddQuad(rect.min, rect.max, uvMin, uvMax, Color.white);
                break;
        }
    }

    /// <summary>The largest rectangle of the given aspect inside <paramref name="r"/>, placed by the pivot.</summary>
    private static Rect FitAspect(Rect r, float aspect, Vector2 pivot)
    {
        if (aspect <= 0) return r;
        float w = r.width, h = r.height;
        if (w / h > aspect) { float nw = h * aspect; return new Rect(r.x + (w - nw) * pivot.X, r.y, nw, h); }
        float nh = w / aspect;
        return new Rect(r.x, r.y + (h - nh) * pivot.Y, w, nh);
    }

    private void Sliced(UIMesh mesh, Rect rect, Sprite s, Vector2 uvMin, Vector2 uvMax)
    {
        mesh.Reserve(9);
        var b = s.border; // left, bottom, right, top in texels
        float k = Canvas.ReferencePixelsPerUnit / s.pixelsPerUnit / pixelsPerUnitMultiplierValue;
        float l = b.X * k, bo = b.Y * k, r = b.Z * k, t = b.W * k;
        // Borders wider than the rectangle shrink together so the corners still meet.
        if (l + r > rect.width && l + r > 0) { float f = rect.width / (l + r); l *= f; r *= f; }
        if (bo + t > rect.height && bo + t > 0) { float f = rect.height / (bo + t); bo *= f; t *= f; }
        Span<float> xs = stackalloc float[] { rect.xMin, rect.xMin + l, rect.xMax - r, rect.xMax };
        Span<float> ys = stackalloc float[] { rect.yMin, rect.yMin + bo, rect.yMax - t, rect.yMax };
        float tw = s.texture.Width, th = s.texture.Height;
        Span<float> us = stackalloc float[] { uvMin.X, uvMin.X + b.X / tw, uvMax.X - b.Z / tw, uvMax.X };
        Span<float> vs = stackalloc float[] { uvMin.Y, uvMin.Y - b.Y / th, uvMax.Y + b.W / th, uvMax.Y };
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenterValue) continue;
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                mesh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), Color.white);
            }
        }
    }

    private void Filled(UIMesh mesh, Rect rect, Vector2 uvMin, Vector2 uvMax)
    {
        float f = fillAmountValue;
        if (f <= 0) return;
        switch (fillMethodValue)
        {
            case FillMethod.Horizontal:
            {
                bool fromRight = fillOriginValue == (int)OriginHorizontal.Right;
                float x0 = fromRight ? rect.xMax - rect.width * f : rect.xMin;
                float x1 = fromRight ? rect.xMax : rect.xMin + rect.width * f;
                mesh.AddQuad(new Vector2(x0, rect.yMin), new Vector2(x1, rect.yMax), Uv(rect, uvMin, uvMax, x0, rect.yMin), Uv(rect, uvMin, uvMax, x1, rect.yMax), Color.white);
                break;
            }
            case FillMethod.Vertical:
            {
                bool fromTop = fillOriginValue == (int)OriginVertical.Top;
                float y0 = fromTop ? rect.yMax - rect.height * f : rect.yMin;
                float y1 = fromTop ? rect.yMax : rect.yMin + rect.height * f;
                mesh.AddQuad(new Vector2(rect.xMin, y0), new Vector2(rect.xMax, y1), Uv(rect, uvMin, uvMax, rect.xMin, y0), Uv(rect, uvMin, uvMax, rect.xMax, y1), Color.white);
                break;
            }
            default:
                Radial(mesh, rect, uvMin, uvMax, f);
                break;
        }
    }

    private static Vector2 Uv(Rect rect, Vector2 uvMin, Vector2 uvMax, float x, float y)
        => new(uvMin.X + (uvMax.X - uvMin.X) * ((x - rect.xMin) / rect.width), uvMin.Y + (uvMax.Y - uvMin.Y) * ((y - rect.yMin) / rect.height));

    /// <summary>
    /// A sector swept from the origin edge's midpoint round the centre. Angles are measured in the
    /// rectangle squashed to a square, so a quarter fill is exactly one quadrant whatever the aspect.
    /// </summary>
    private void Radial(UIMesh mesh, Rect rect, Vector2 uvMin, Vector2 uvMax, float f)
    {
        float start = (fillOriginValue & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float dir = fillClockwiseValue ? -1f : 1f;
        float sweep = 360f * f;
        var c = rect.center;
        var half = rect.size * 0.5f;
        Vector2 At(float deg)
        {
            float a = deg * Mathf.Deg2Rad;
            float cx = MathF.Cos(a), cy = MathF.Sin(a);
            float m = MathF.Max(MathF.Abs(cx), MathF.Abs(cy));
            return new Vector2(c.X + cx / m * half.X, c.Y + cy / m * half.Y);
        }
        int centre = mesh.AddVertex(c, Uv(rect, uvMin, uvMax, c.X, c.Y), Color.white);
        var p = At(start);
        int prev = mesh.AddVertex(p, Uv(rect, uvMin, uvMax, p.X, p.Y), Color.white);
        // Every origin is an edge midpoint, so corners come at 45°, 135°, 225° and 315° of the sweep.
        for (float d = 45f; d < sweep; d += 90f)
        {
            var q = At(start + dir * d);
            int v = mesh.AddVertex(q, Uv(rect, uvMin, uvMax, q.X, q.Y), Color.white);
            Fan(mesh, centre, prev, v);
            prev = v;
        }
        var e = At(start + dir * sweep);
        int last = mesh.AddVertex(e, Uv(rect, uvMin, uvMax, e.X, e.Y), Color.white);
        Fan(mesh, centre, prev, last);
    }

    // Clockwise sweeps are wound the other way round so every triangle faces front.
    private void Fan(UIMesh mesh, int centre, int a, int b)
    {
        if (fillClockwiseValue) mesh.AddTriangle(centre, b, a);
        else mesh.AddTriangle(centre, a, b);
    }
}
