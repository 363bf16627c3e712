namespace Zorbrawl.Engine;

/// <summary>
/// An element's triangles in its own rectangle's space (y up), kept between frames and rebuilt only when
/// the element changes. Buffers grow to the largest size seen and are reused.
/// </summary>
public sealed class UIMesh
{
    // Empty until the first build: most elements are one quad or one word, and texts size theirs once for all their glyphs.
    internal Vector2[] Positions = Array.Empty<Vector2>();
    internal Vector2[] Uvs = Array.Empty<Vector2>();
    internal Color[] Colors = Array.Empty<Color>();
    /// <summary>Per vertex: true when only the element's alpha applies (rich-text colours, outlines), false for its full colour.</summary>
    internal bool[] AlphaOnly = Array.Empty<bool>();
    internal ushort[] Indices = Array.Empty<ushort>();
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    public void Clear() { VertexCount = 0; IndexCount = 0; }

    /// <summary>Grows the buffers now to hold <paramref name="quads"/> quads, so a later, larger build allocates nothing.</summary>
    public void Reserve(int quads)
    {
        int v = Math.Min(quads * 4, ushort.MaxValue + 1), i = quads * 6;
        if (Positions.Length < v) { Array.Resize(ref Positions, v); Array.Resize(ref Uvs, v); Array.Resize(ref Colors, v); Array.Resize(ref AlphaOnly, v); }
        if (Indices.Length < i) Array.Resize(ref Indices, i);
    }

    public ReadOnlySpan<Vector2> PositionSpan => Positions.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vector2> UvSpan => Uvs.AsSpan(0, VertexCount);
    public ReadOnlySpan<ushort> IndexSpan => Indices.AsSpan(0, IndexCount);

    /// <summary>Adds a vertex and returns its index; a mesh holds at most 65 536 vertices, later ones are dropped.</summary>
    public int AddVertex(Vector2 position, Vector2 uv, Color color, bool alphaOnly = false)
    {
        if (VertexCount > ushort.MaxValue) return -1;
        if (VertexCount == Positions.Length)
        {
            int n = Math.Max(4, Positions.Length * 2);
            Array.Resize(ref Positions, n); Array.Resize(ref Uvs, n); Array.Resize(ref Colors, n); Array.Resize(ref AlphaOnly, n);
        }
        int i = VertexCount++;
        Positions[i] = position; Uvs[i] = uv; Colors[i] = color; AlphaOnly[i] = alphaOnly;
        return i;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (a < 0 || b < 0 || c < 0) return;
        if (IndexCount + 3 > Indices.Length) Array.Resize(ref Indices, Math.Max(6, Indices.Length * 2));
        Indices[IndexCount++] = (ushort)a; Indices[IndexCount++] = (ushort)b; Indices[IndexCount++] = (ushort)c;
    }

    /// <summary>An axis-aligned quad: <paramref name="uvMin"/> at the bottom-left corner, <paramref name="uvMax"/> at the top-right.
    /// UVs follow the device: (0, 0) is the texture's top-left, so a sprite's bottom edge has the larger v.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color, bool alphaOnly = false)
    {
        int a = AddVertex(new Vector2(min.X, min.Y), new Vector2(uvMin.X, uvMin.Y), color, alphaOnly);
        int b = AddVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color, alphaOnly);
        int c = AddVertex(new Vector2(max.X, max.Y), new Vector2(uvMax.X, uvMax.Y), color, alphaOnly);
        int d = AddVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color, alphaOnly);
        // Counter-clockwise in canvas space (y up), the window library's front face once y flips.
        AddTriangle(a, c, b);
        AddTriangle(a, d, c);
    }

    /// <summary>Sum of the triangles' areas, for checks of fill geometry.</summary>
    public float Area()
    {
        float area = 0;
        for (int i = 0; i + 2 < IndexCount; i += 3)
        {
            var p0 = Positions[Indices[i]]; var p1 = Positions[Indices[i + 1]]; var p2 = Positions[Indices[i + 2]];
            area += MathF.Abs((p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y)) * 0.5f;
        }
        return area;
    }
}
