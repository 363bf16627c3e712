namespace Zorbrawl.Engine;

/// <summary>One vertex as the device draws it: position in framebuffer pixels (origin top-left, y down).</summary>
public struct Vertex2D
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;
    public Vertex2D(Vector2 position, Vector2 uv, Color color) { Position = position; Uv = uv; Color = color; }
}

/// <summary>
/// The one drawing primitive the engine needs: textured, tinted triangles with an optional material.
/// A device batches consecutive draws with the same texture and material and flushes when either changes,
/// so a material's parameters always apply to its own draws.
/// </summary>
public interface IGraphicsDevice : IDisposable
{
    bool IsHeadless { get; }
    /// <summary>The view the game lays out and draws in: the whole window unless <see cref="SetViewLimits"/> letterboxes it.</summary>
    int Width { get; }
    int Height { get; }
    /// <summary>The window around the view.</summary>
    int WindowWidth => Width;
    int WindowHeight => Height;
    /// <summary>The view's top-left corner in window pixels (origin top-left, y down).</summary>
    Vector2 ViewOrigin => Vector2.Zero;
    /// <summary>Keeps the view's shape within <paramref name="limits"/>; the rest of the window is filled with its bands' colour.</summary>
    void SetViewLimits(ViewLimits limits) { }
    void BeginFrame(Color clear);
    void DrawTriangles(Texture2D? texture, Material? material, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices);
    /// <summary>Restricts drawing to a pixel rectangle; null lifts the restriction.</summary>
    void SetScissor(Rect? pixels);
    void EndFrame();
}

/// <summary>
/// The narrowest and widest shape (width ÷ height) the game's view may take, 0 for no limit. A window
/// narrower than <see cref="MinAspect"/> shows the view full width with bands above and below; one wider
/// than <see cref="MaxAspect"/> shows it full height with bands at the sides. <see cref="Bands"/> fills the
/// top or left band, <see cref="FarBands"/> the bottom or right one.
/// </summary>
public readonly record struct ViewLimits(float MinAspect, float MaxAspect, Color Bands, Color FarBands)
{
    public ViewLimits(float minAspect, float maxAspect, Color bands) : this(minAspect, maxAspect, bands, bands) { }

    public static ViewLimits None => new(0f, 0f, Color.black);

    /// <summary>The view's rectangle (x, y from the window's top-left) in a window of the given size, centred.</summary>
    public (int x, int y, int width, int height) Fit(int width, int height)
    {
        if (width <= 0 || height <= 0) return (0, 0, width, height);
        float a = (float)width / height;
        // A hair of slack, so a window of exactly the limit's shape keeps every pixel.
        if (MinAspect > 0f && a < MinAspect * 0.999f)
        {
            int h = Math.Clamp((int)MathF.Round(width / MinAspect), 1, height);
            return (0, (height - h) / 2, width, h);
        }
        if (MaxAspect > 0f && a > MaxAspect * 1.001f)
        {
            int w = Math.Clamp((int)MathF.Round(height * MaxAspect), 1, width);
            return ((width - w) / 2, 0, w, height);
        }
        return (0, 0, width, height);
    }
}

/// <summary>The headless host's device: draws nothing, counts what it was asked to draw.</summary>
public sealed class NullGraphicsDevice : IGraphicsDevice
{
    private ViewLimits limits = ViewLimits.None;
    private (int x, int y, int width, int height) view;
    private int windowWidth, windowHeight;

    public NullGraphicsDevice(int width = 1280, int height = 720) { windowWidth = width; windowHeight = height; Refit(); }
    public bool IsHeadless => true;
    /// <summary>The view's width; setting it sets the window's (the view follows).</summary>
    public int Width { get => view.width; set { windowWidth = value; Refit(); } }
    /// <summary>The view's height; setting it sets the window's (the view follows).</summary>
    public int Height { get => view.height; set { windowHeight = value; Refit(); } }
    public int WindowWidth => windowWidth;
    public int WindowHeight => windowHeight;
    public Vector2 ViewOrigin => new(view.x, view.y);
    public void SetViewLimits(ViewLimits limits) { this.limits = limits; Refit(); }
    private void Refit() => view = limits.Fit(windowWidth, windowHeight);
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    /// <summary>When set, <see cref="PixelsCovered"/> sums the on-screen area of every triangle drawn (overdraw).</summary>
    public bool MeasureCoverage { get; set; }
    /// <summary>Pixels filled this frame, counting a pixel once per triangle over it; only with <see cref="MeasureCoverage"/>.</summary>
    public double PixelsCovered { get; private set; }
    /// <summary>Called with each draw's texture, material, vertices and covered pixels while measuring (a per-draw breakdown).</summary>
    public CoverageSink? CoverageByDraw { get; set; }
    public delegate void CoverageSink(Texture2D? texture, Material? material, ReadOnlySpan<Vertex2D> vertices, double pixels);
    public void BeginFrame(Color clear) { DrawCalls = 0; Triangles = 0; PixelsCovered = 0; }
    public void DrawTriangles(Texture2D? texture, Material? material, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices)
    {
        DrawCalls++;
        Triangles += indices.Length / 3;
        if (!MeasureCoverage) return;
        double covered = 0;
        for (int i = 0; i + 2 < indices.Length; i += 3)
            covered += ClippedArea(vertices[indices[i]].Position, vertices[indices[i + 1]].Position, vertices[indices[i + 2]].Position, Width, Height);
        PixelsCovered += covered;
        CoverageByDraw?.Invoke(texture, material, vertices, covered);
    }

    /// <summary>Area of a triangle inside the window (clipped against its four edges).</summary>
    public static double ClippedArea(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c, float width, float height)
    {
        Span<System.Numerics.Vector2> p = stackalloc System.Numerics.Vector2[9], q = stackalloc System.Numerics.Vector2[9];
        p[0] = a; p[1] = b; p[2] = c;
        int n = 3;
        for (int edge = 0; edge < 4 && n > 0; edge++)
        {
            int m = 0;
            for (int i = 0; i < n; i++)
            {
                var s = p[i]; var e = p[(i + 1) % n];
                float ds = Inside(s, edge, width, height), de = Inside(e, edge, width, height);
                if (ds >= 0) q[m++] = s;
                if ((ds >= 0) != (de >= 0)) q[m++] = s + (e - s) * (ds / (ds - de));
            }
            q[..m].CopyTo(p);
            n = m;
        }
        double area = 0;
        for (int i = 0; i < n; i++) { var s = p[i]; var e = p[(i + 1) % n]; area += (double)s.X * e.Y - (double)e.X * s.Y; }
        return Math.Abs(area) / 2;
    }

    // Signed distance inside edge 0..3 (left, right, top, bottom) of the window.
    private static float Inside(System.Numerics.Vector2 v, int edge, float w, float h) => edge switch
    {
        0 => v.X, 1 => w - v.X, 2 => v.Y, _ => h - v.Y,
    };
    public void SetScissor(Rect? pixels) { }
    public void EndFrame() { }
    public void Dispose() { }
}
