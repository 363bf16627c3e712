namespace Zorbrawl.Engine;

/// <summary>
/// Something a canvas draws and pointers can hit: a colour, a material, a hit switch. Its triangles are
/// built in its own rectangle's space when it changes, and moved to the screen only when it or an
/// ancestor moves, so a still interface costs one comparison per element per frame.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color colorValue = Color.white;
    private Material? materialValue;
    internal readonly UIMesh Mesh = new();
    internal Vertex2D[] DeviceVertices = Array.Empty<Vertex2D>();
    private int geometryVersion = 1, builtGeometryVersion, builtTransformVersion = -1, builtDeviceHeight = -1, rectCheckedVersion = -1;
    // Hit-test cache, valid while the transform's version holds (any move, resize or parent change bumps it).
    private int hitVersion = -1;
    private bool hitInvertible;
    private Matrix4x4 hitInverse;
    private Rect hitRect;
    private Vector2 hitMin, hitMax;
    private Rect builtRect;
    private Color builtColor;
    private float builtAlpha = -1;

    /// <summary>Whether pointers can hit this element (its alpha does not matter).</summary>
    public bool raycastTarget { get; set; } = true;

    public Color color
    {
        get => colorValue;
        set => colorValue = value;
    }

    public Material? material
    {
        get => materialValue;
        set => materialValue = value;
    }

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"{gameObject.name} is not a UI object (make it with GameObject.CreateUI)");

    /// <summary>The nearest canvas above this element, or null.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The texture the element's triangles sample (null draws untextured).</summary>
    public abstract Texture2D? mainTexture { get; }

    /// <summary>Makes room now for <paramref name="quads"/> quads, for an element that will show more later (a counter's digits).</summary>
    public void ReserveQuads(int quads)
    {
        Mesh.Reserve(quads);
        // Resized, not replaced: an element already drawn keeps showing what it showed.
        if (DeviceVertices.Length < quads * 4) Array.Resize(ref DeviceVertices, quads * 4);
    }

    /// <summary>Asks for the triangles to be rebuilt before the next draw.</summary>
    public void SetVerticesDirty() => geometryVersion++;

    /// <summary>Fills <paramref name="mesh"/> (cleared) for the rectangle <paramref name="rect"/> in local space.</summary>
    protected abstract void OnPopulateMesh(UIMesh mesh, Rect rect);

    /// <summary>True when the point (local space, inside <paramref name="rect"/>'s space) hits the element.</summary>
    public virtual bool IsHit(Vector2 localPoint, Rect rect) => rect.Contains(localPoint);

    /// <summary>Whether the screen point (pixels, y up) falls on the element, through its world matrix.</summary>
    internal bool HitTest(Vector2 screenPoint)
    {
        var t = transform;
        if (hitVersion != t.Version)
        {
            hitVersion = t.Version;
            hitRect = rectTransform.rect;
            var m = t.localToWorldMatrix;
            hitInvertible = Matrix4x4.Invert(m, out hitInverse);
            var a = Vector2.Transform(hitRect.min, m);
            var b = Vector2.Transform(new Vector2(hitRect.xMin, hitRect.yMax), m);
            var c = Vector2.Transform(hitRect.max, m);
            var d = Vector2.Transform(new Vector2(hitRect.xMax, hitRect.yMin), m);
            hitMin = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            hitMax = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        }
        if (!hitInvertible) return false;
        // Drawn orthographically, the element lies within the box round its projected corners.
        if (screenPoint.X < hitMin.X || screenPoint.Y < hitMin.Y || screenPoint.X > hitMax.X || screenPoint.Y > hitMax.Y) return false;
        return PointerSystem.LocalPoint(hitInverse, screenPoint, out var local) && IsHit(local, hitRect);
    }

    /// <summary>Rebuilds the local mesh now if anything it depends on changed; returns it.</summary>
    public UIMesh GetMesh()
    {
        var t = transform;
        if (builtGeometryVersion == geometryVersion && rectCheckedVersion == t.Version) return Mesh;
        rectCheckedVersion = t.Version;
        var rect = rectTransform.rect;
        if (builtGeometryVersion != geometryVersion || builtRect != rect)
        {
            builtGeometryVersion = geometryVersion;
            builtRect = rect;
            Mesh.Clear();
            OnPopulateMesh(Mesh, rect);
            builtTransformVersion = -1;
        }
        return Mesh;
    }

    /// <summary>The element's vertices in device pixels, brought up to date. Empty when there is nothing to draw.</summary>
    internal ReadOnlySpan<Vertex2D> PrepareDevice(float groupAlpha, int deviceHeight)
    {
        var mesh = GetMesh();
        var t = transform;
        if (builtTransformVersion != t.Version || builtDeviceHeight != deviceHeight || builtColor != colorValue || builtAlpha != groupAlpha)
        {
            builtTransformVersion = t.Version;
            builtDeviceHeight = deviceHeight;
            builtColor = colorValue;
            builtAlpha = groupAlpha;
            int n = mesh.VertexCount;
            if (DeviceVertices.Length < n) DeviceVertices = new Vertex2D[Math.Max(n, DeviceVertices.Length * 2)];
            var m = t.localToWorldMatrix;
            var tint = colorValue;
            var alphaTint = new Color(1, 1, 1, tint.a * groupAlpha);
            tint.a *= groupAlpha;
            for (int i = 0; i < n; i++)
            {
                var w = Vector2.Transform(mesh.Positions[i], m);
                DeviceVertices[i] = new Vertex2D(new Vector2(w.X, deviceHeight - w.Y), mesh.Uvs[i], mesh.Colors[i] * (mesh.AlphaOnly[i] ? alphaTint : tint));
            }
        }
        return DeviceVertices.AsSpan(0, mesh.VertexCount);
    }

    protected internal override void OnEnable() => SetVerticesDirty();
}
