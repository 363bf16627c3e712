namespace Zorbrawl.Engine;

/// <summary>
/// Collects consecutive triangles that share a texture and material and hands them to the device in one
/// call. Buffers grow to the largest frame seen and are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class RenderBatch
{
    private const int MaxVertices = ushort.MaxValue + 1;
    private Vertex2D[] vertices = new Vertex2D[1024];
    private ushort[] indices = new ushort[1536];
    private int vertexCount, indexCount;
    private Texture2D? texture;
    private Material? material;
    private IGraphicsDevice? device;

    /// <summary>Device calls made since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    public void Begin(IGraphicsDevice target)
    {
        device = target;
        vertexCount = indexCount = 0;
        texture = null; material = null;
        DrawCalls = 0;
    }

    /// <summary>
    /// Room for <paramref name="vertexCountNeeded"/> vertices and <paramref name="indexCountNeeded"/> indices drawn
    /// with this texture and material; indices are relative to the whole batch, starting at <paramref name="firstVertex"/>.
    /// </summary>
    public Span<Vertex2D> Reserve(Texture2D texture, Material? material, int vertexCountNeeded, int indexCountNeeded,
        out Span<ushort> indexSpan, out ushort firstVertex)
    {
        if (vertexCountNeeded > MaxVertices) throw new ArgumentOutOfRangeException(nameof(vertexCountNeeded));
        if (!ReferenceEquals(texture, this.texture) || !ReferenceEquals(material, this.material) || vertexCount + vertexCountNeeded > MaxVertices)
        {
            Flush();
            this.texture = texture;
            this.material = material;
        }
        if (vertexCount + vertexCountNeeded > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + vertexCountNeeded));
        if (indexCount + indexCountNeeded > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + indexCountNeeded));
        firstVertex = (ushort)vertexCount;
        var v = vertices.AsSpan(vertexCount, vertexCountNeeded);
        indexSpan = indices.AsSpan(indexCount, indexCountNeeded);
        vertexCount += vertexCountNeeded;
        indexCount += indexCountNeeded;
        return v;
    }

    /// <summary>Sends what is collected to the device.</summary>
    public void Flush()
    {
        if (indexCount > 0 && device != null)
        {
            device.DrawTriangles(texture, material, vertices.AsSpan(0, vertexCount), indices.AsSpan(0, indexCount));
            DrawCalls++;
        }
        vertexCount = indexCount = 0;
    }
}
