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
    public void BeginFrame(Color clear) { DrawCalls = 0; Triangles = 0; }
    public void DrawTriangles(Texture2D? texture, Material? material, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices)
    {
        DrawCalls++;
        Triangles += indices.Length / 3;
    }
    public void SetScissor(Rect? pixels) { }
    public void EndFrame() { }
    public void Dispose() { }
}
