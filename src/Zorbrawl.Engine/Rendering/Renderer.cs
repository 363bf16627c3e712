namespace Zorbrawl.Engine;

/// <summary>
/// Anything drawn in the world. Renderers register with the engine when added, so drawing walks one
/// cached list. Order: sorting layer, then <see cref="sortingOrder"/>, then camera-space depth (farther
/// first), then creation order.
/// </summary>
public abstract class Renderer : Component
{
    private RenderSystem? system;
    private string sortingLayerValue = SortingLayers.Default;
    private int layerIndex, layerVersion = -1;
    internal long Serial;
    internal int RegistryIndex = -1;

    public bool enabled { get; set; } = true;
    public int sortingOrder { get; set; }

    public string sortingLayerName
    {
        get => sortingLayerValue;
        set { sortingLayerValue = string.IsNullOrEmpty(value) ? SortingLayers.Default : value; layerVersion = -1; }
    }

    /// <summary>The layer's place in <see cref="SortingLayers"/> (unknown names sort as "Default").</summary>
    public int sortingLayerIndex
    {
        get
        {
            if (layerVersion != SortingLayers.Version)
            {
                layerIndex = SortingLayers.IndexOf(sortingLayerValue);
                layerVersion = SortingLayers.Version;
            }
            return layerIndex;
        }
    }

    /// <summary>The material drawn with; null draws with the default shader. Shared by reference: copy it
    /// (<c>new Material(renderer.sharedMaterial)</c>) to give this renderer its own parameters.</summary>
    public Material? sharedMaterial { get; set; }
    public Material? material { get => sharedMaterial; set => sharedMaterial = value; }

    /// <summary>Camera-space depth of this renderer's origin in the camera that drew it last (larger is farther).</summary>
    public float cameraDepth { get; internal set; }
    /// <summary>Whether a camera drew this renderer in the last frame.</summary>
    public bool isVisible { get; internal set; }

    public bool isActiveAndEnabled => enabled && !IsDestroyed && gameObject.activeInHierarchy;

    /// <summary>Depth of this renderer's origin in front of <paramref name="camera"/> (default: the main camera).</summary>
    public float GetCameraDepth(Camera? camera = null)
    {
        camera ??= Camera.main;
        return camera == null ? transform.position.Z : camera.WorldToCameraDepth(transform.position);
    }

    internal override void OnAttached()
    {
        system = gameObject.Engine.Render;
        system.AddRenderer(this);
    }

    internal override void OnDetached() => system?.RemoveRenderer(this);

    /// <summary>True when there is something to draw right now.</summary>
    internal abstract bool HasGeometry { get; }

    /// <summary>Adds this renderer's triangles, projected by <paramref name="toPixels"/> (local space to device pixels).</summary>
    internal abstract void Emit(RenderBatch batch, in Matrix4x4 toPixels);
}

/// <summary>Draws a sprite as a quad of its world size (texels ÷ pixels per unit), tinted and optionally flipped.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public bool flipX { get; set; }
    public bool flipY { get; set; }

    /// <summary>The sprite's size in world units, before the transform's scale.</summary>
    public Vector2 size => sprite?.WorldSize ?? Vector2.Zero;

    internal override bool HasGeometry
    {
        get
        {
            var s = sprite;
            return s != null && !s.texture.IsDisposed && s.rect.width > 0 && s.rect.height > 0;
        }
    }

    internal override void Emit(RenderBatch batch, in Matrix4x4 toPixels)
    {
        var s = sprite!;
        var tex = s.texture;
        var r = s.rect;
        float w = r.width / s.pixelsPerUnit, h = r.height / s.pixelsPerUnit;
        float x0 = -s.pivot.X * w, x1 = x0 + w;
        float y0 = -s.pivot.Y * h, y1 = y0 + h;
        // Texture rows run top-down: the sprite's top edge is at rect.y.
        float u0 = r.x / tex.Width, u1 = (r.x + r.width) / tex.Width;
        float vTop = r.y / tex.Height, vBottom = (r.y + r.height) / tex.Height;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (vTop, vBottom) = (vBottom, vTop);
        var c = color;
        var quad = batch.Reserve(tex, sharedMaterial, 4, 6, out var indices, out ushort first);
        quad[0] = new Vertex2D(Project(x0, y0, toPixels), new Vector2(u0, vBottom), c);
        quad[1] = new Vertex2D(Project(x1, y0, toPixels), new Vector2(u1, vBottom), c);
        quad[2] = new Vertex2D(Project(x1, y1, toPixels), new Vector2(u1, vTop), c);
        quad[3] = new Vertex2D(Project(x0, y1, toPixels), new Vector2(u0, vTop), c);
        indices[0] = first; indices[1] = (ushort)(first + 1); indices[2] = (ushort)(first + 2);
        indices[3] = first; indices[4] = (ushort)(first + 2); indices[5] = (ushort)(first + 3);
    }

    private static Vector2 Project(float x, float y, in Matrix4x4 m)
        => new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);
}

/// <summary>
/// Vertices and triangles built at run time. UVs follow the usual convention, (0, 0) at the texture's
/// bottom-left. Set arrays directly, or use the span setters to refill the mesh's own buffers without allocating.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertexData = Array.Empty<Vector3>();
    private Vector2[] uvData = Array.Empty<Vector2>();
    private Color[] colorData = Array.Empty<Color>();
    private int[] triangleData = Array.Empty<int>();
    private int vertexCountValue, uvCount, colorCount, triangleCount;

    public string name { get; set; } = "mesh";
    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    public int vertexCount => vertexCountValue;
    public int indexCount => triangleCount;

    public Vector3[] vertices { get => Trim(vertexData, vertexCountValue); set { vertexData = value ?? Array.Empty<Vector3>(); vertexCountValue = vertexData.Length; Version++; } }
    public Vector2[] uv { get => Trim(uvData, uvCount); set { uvData = value ?? Array.Empty<Vector2>(); uvCount = uvData.Length; Version++; } }
    public Color[] colors { get => Trim(colorData, colorCount); set { colorData = value ?? Array.Empty<Color>(); colorCount = colorData.Length; Version++; } }
    public int[] triangles { get => Trim(triangleData, triangleCount); set { triangleData = value ?? Array.Empty<int>(); triangleCount = triangleData.Length; Version++; } }

    public void SetVertices(ReadOnlySpan<Vector3> values) { Copy(values, ref vertexData); vertexCountValue = values.Length; Version++; }
    public void SetUVs(ReadOnlySpan<Vector2> values) { Copy(values, ref uvData); uvCount = values.Length; Version++; }
    public void SetColors(ReadOnlySpan<Color> values) { Copy(values, ref colorData); colorCount = values.Length; Version++; }
    public void SetTriangles(ReadOnlySpan<int> values) { Copy(values, ref triangleData); triangleCount = values.Length; Version++; }

    public void SetTriangles(ReadOnlySpan<ushort> values)
    {
        if (triangleData.Length < values.Length) triangleData = new int[values.Length];
        for (int i = 0; i < values.Length; i++) triangleData[i] = values[i];
        triangleCount = values.Length;
        Version++;
    }

    /// <summary>Empties the mesh (keeps its buffers for the next fill).</summary>
    public void Clear() { vertexCountValue = uvCount = colorCount = triangleCount = 0; Version++; }

    internal ReadOnlySpan<Vector3> VertexSpan => vertexData.AsSpan(0, vertexCountValue);
    internal ReadOnlySpan<Vector2> UvSpan => uvData.AsSpan(0, uvCount);
    internal ReadOnlySpan<Color> ColorSpan => colorData.AsSpan(0, colorCount);
    internal ReadOnlySpan<int> TriangleSpan => triangleData.AsSpan(0, triangleCount);

    private static void Copy<T>(ReadOnlySpan<T> values, ref T[] into)
    {
        if (into.Length < values.Length) into = new T[Math.Max(values.Length, into.Length * 2)];
        values.CopyTo(into);
    }

    private static T[] Trim<T>(T[] data, int count) => data.Length == count ? data : data.AsSpan(0, count).ToArray();

    // Checked once per change so a bad mesh logs once instead of every frame.
    private int checkedVersion = -1;
    private bool valid;

    internal bool IsDrawable
    {
        get
        {
            if (checkedVersion == Version) return valid;
            checkedVersion = Version;
            valid = Validate(out var problem);
            if (!valid && problem != null) Log.Warning($"Mesh \"{name}\" is not drawn: {problem}");
            return valid;
        }
    }

    private bool Validate(out string? problem)
    {
        problem = null;
        if (vertexCountValue == 0 || triangleCount < 3) return false;
        if (vertexCountValue > ushort.MaxValue + 1) { problem = $"{vertexCountValue} vertices (at most {ushort.MaxValue + 1})"; return false; }
        if (triangleCount % 3 != 0) { problem = $"{triangleCount} triangle indices is not a multiple of 3"; return false; }
        foreach (var t in TriangleSpan)
            if ((uint)t >= (uint)vertexCountValue) { problem = $"triangle index {t} outside {vertexCountValue} vertices"; return false; }
        return true;
    }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh { get; set; }
    public Mesh? sharedMesh { get => mesh; set => mesh = value; }
}

/// <summary>
/// Draws a mesh (its own <see cref="mesh"/>, else the one in a <see cref="MeshFilter"/> on the same object)
/// through the transform's full 3D matrix, so a mesh turned about Y foreshortens. Vertex colours are
/// multiplied by <see cref="color"/>; the texture is the material's main texture, else plain white.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;
    private bool filterLooked;
    public Mesh? mesh { get; set; }
    public Color color { get; set; } = Color.white;

    private Mesh? CurrentMesh
    {
        get
        {
            if (mesh != null) return mesh;
            if (!filterLooked || filter == null || filter.IsDestroyed) { filter = GetComponent<MeshFilter>(); filterLooked = filter != null; }
            return filter?.mesh;
        }
    }

    internal override bool HasGeometry => CurrentMesh is { IsDrawable: true };

    internal override void Emit(RenderBatch batch, in Matrix4x4 toPixels)
    {
        var m = CurrentMesh!;
        var src = m.VertexSpan;
        var uvs = m.UvSpan;
        var cols = m.ColorSpan;
        var tris = m.TriangleSpan;
        var tex = sharedMaterial?.mainTexture ?? Texture2D.White;
        if (tex.IsDisposed) tex = Texture2D.White;
        bool hasUv = uvs.Length >= src.Length, hasCol = cols.Length >= src.Length;
        var tint = color;
        var verts = batch.Reserve(tex, sharedMaterial, src.Length, tris.Length, out var indices, out ushort first);
        for (int i = 0; i < src.Length; i++)
        {
            var p = Vector3.Transform(src[i], toPixels);
            var uv = hasUv ? new Vector2(uvs[i].X, 1f - uvs[i].Y) : Vector2.Zero;
            verts[i] = new Vertex2D(new Vector2(p.X, p.Y), uv, hasCol ? cols[i] * tint : tint);
        }
        for (int i = 0; i < tris.Length; i++) indices[i] = (ushort)(first + tris[i]);
    }
}
