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
    int Width { get; }
    int Height { get; }
    void BeginFrame(Color clear);
    void DrawTriangles(Texture2D? texture, Material? material, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices);
    /// <summary>Restricts drawing to a pixel rectangle; null lifts the restriction.</summary>
    void SetScissor(Rect? pixels);
    void EndFrame();
}

/// <summary>The headless host's device: draws nothing, counts what it was asked to draw.</summary>
public sealed class NullGraphicsDevice : IGraphicsDevice
{
    public NullGraphicsDevice(int width = 1280, int height = 720) { Width = width; Height = height; }
    public bool IsHeadless => true;
    public int Width { get; set; }
    public int Height { get; set; }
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
