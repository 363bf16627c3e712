using System.Numerics;

namespace Zorbrawl.Engine.Tests;

/// <summary>
/// A device that keeps every draw call of the frame: as given (<see cref="Draws"/>) and with the
/// vertices resolved through the indices (<see cref="Calls"/>), and every scissor it was set to.
/// </summary>
public sealed class RecordingDevice : IGraphicsDevice
{
    public sealed record Call(Texture2D? Texture, Material? Material, Vertex2D[] Triangles);

    public readonly List<Call> Calls = new();
    public readonly List<(Texture2D? texture, Vertex2D[] vertices, int indices)> Draws = new();
    public readonly List<Rect?> Scissors = new();
    public Color LastClear;
    public int Frames;
    public bool IsHeadless => true;
    public int Width { get; set; }
    public int Height { get; set; }

    public RecordingDevice(int width = 1280, int height = 720) { Width = width; Height = height; }

    public void BeginFrame(Color clear) { Calls.Clear(); Draws.Clear(); Scissors.Clear(); LastClear = clear; Frames++; }

    public void DrawTriangles(Texture2D? texture, Material? material, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices)
    {
        var tris = new Vertex2D[indices.Length];
        for (int i = 0; i < indices.Length; i++) tris[i] = vertices[indices[i]];
        Calls.Add(new Call(texture, material, tris));
        Draws.Add((texture, vertices.ToArray(), indices.Length));
    }

    public void SetScissor(Rect? pixels) => Scissors.Add(pixels);
    public void EndFrame() { }
    public void Dispose() { }

    /// <summary>Bounds in pixels of everything drawn with a given tint (each test object gets its own colour).</summary>
    public (Vector2 min, Vector2 max) BoundsOf(Color tint)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        bool any = false;
        foreach (var c in Calls)
            foreach (var v in c.Triangles)
                if (v.Color == tint) { min = Vector2.Min(min, v.Position); max = Vector2.Max(max, v.Position); any = true; }
        Assert.True(any, $"nothing drawn with {tint}");
        return (min, max);
    }

    /// <summary>The tints in the order their first triangle was drawn.</summary>
    public List<Color> DrawOrder()
    {
        var order = new List<Color>();
        foreach (var c in Calls)
            for (int i = 0; i < c.Triangles.Length; i += 3)
                if (order.Count == 0 || order[^1] != c.Triangles[i].Color) order.Add(c.Triangles[i].Color);
        return order;
    }
}
