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
    internal abstract void Emit(RenderBatch batch, in PixelProjection toPixels);
}

/// <summary>
/// The x and y rows of a local-to-device-pixels matrix: all a renderer needs to place its vertices
/// (depth only orders renderers, so it is not carried per vertex).
/// </summary>
public readonly struct PixelProjection
{
    public readonly float Xx, Xy, Yx, Yy, Zx, Zy, Tx, Ty;

    /// <summary>The projection of <paramref name="local"/> followed by <paramref name="toPixels"/>, without the unused column.</summary>
    public PixelProjection(in Matrix4x4 local, in Matrix4x4 toPixels)
    {
        Xx = local.M11 * toPixels.M11 + local.M12 * toPixels.M21 + local.M13 * toPixels.M31 + local.M14 * toPixels.M41;
        Xy = local.M11 * toPixels.M12 + local.M12 * toPixels.M22 + local.M13 * toPixels.M32 + local.M14 * toPixels.M42;
        Yx = local.M21 * toPixels.M11 + local.M22 * toPixels.M21 + local.M23 * toPixels.M31 + local.M24 * toPixels.M41;
        Yy = local.M21 * toPixels.M12 + local.M22 * toPixels.M22 + local.M23 * toPixels.M32 + local.M24 * toPixels.M42;
        Zx = local.M31 * toPixels.M11 + local.M32 * toPixels.M21 + local.M33 * toPixels.M31 + local.M34 * toPixels.M41;
        Zy = local.M31 * toPixels.M12 + local.M32 * toPixels.M22 + local.M33 * toPixels.M32 + local.M34 * toPixels.M42;
        Tx = local.M41 * toPixels.M11 + local.M42 * toPixels.M21 + local.M43 * toPixels.M31 + local.M44 * toPixels.M41;
        Ty = local.M41 * toPixels.M12 + local.M42 * toPixels.M22 + local.M43 * toPixels.M32 + local.M44 * toPixels.M42;
    }

    public Vector2 Project(float x, float y) => new(x * Xx + y * Yx + Tx, x * Xy + y * Yy + Ty);
    public Vector2 Project(Vector3 p) => new(p.X * Xx + p.Y * Yx + p.Z * Zx + Tx, p.X * Xy + p.Y * Yy + p.Z * Zy + Ty);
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

    // The quad in local units and its texture coordinates, worked out once per sprite and flip.
    private Sprite? cachedSprite;
    private bool cachedFlipX, cachedFlipY;
    private float qx0, qx1, qy0, qy1, qu0, qu1, qvTop, qvBottom;

    private void UpdateQuad(Sprite s)
    {
        var tex = s.texture;
        var r = s.rect;
        float w = r.width / s.pixelsPerUnit, h = r.height / s.pixelsPerUnit;
        qx0 = -s.pivot.X * w; qx1 = qx0 + w;
        qy0 = -s.pivot.Y * h; qy1 = qy0 + h;
        // Texture rows run top-down: the sprite's top edge is at rect.y.
        qu0 = r.x / tex.Width; qu1 = (r.x + r.width) / tex.Width;
        qvTop = r.y / tex.Height; qvBottom = (r.y + r.height) / tex.Height;
        if (flipX) (qu0, qu1) = (qu1, qu0);
        if (flipY) (qvTop, qvBottom) = (qvBottom, qvTop);
        cachedSprite = s; cachedFlipX = flipX; cachedFlipY = flipY;
    }

    internal override void Emit(RenderBatch batch, in PixelProjection toPixels)
    {
        var s = sprite!;
        if (!ReferenceEquals(s, cachedSprite) || cachedFlipX != flipX || cachedFlipY != flipY) UpdateQuad(s);
        var c = color;
        var quad = batch.Reserve(s.texture, sharedMaterial, 4, 6, out var indices, out ushort first);
        quad[3] = new Vertex2D(toPixels.Project(qx0, qy1), new Vector2(qu0, qvTop), c);
        quad[0] = new Vertex2D(toPixels.Project(qx0, qy0), new Vector2(qu0, qvBottom), c);
        quad[1] = new Vertex2D(toPixels.Project(qx1, qy0), new Vector2(qu1, qvBottom), c);
        quad[2] = new Vertex2D(toPixels.Project(qx1, qy1), new Vector2(qu1, qvTop), c);
        indices[5] = (ushort)(first + 3);
        indices[0] = first; indices[1] = (ushort)(first + 1); indices[2] = (ushort)(first + 2);
        indices[3] = first; indices[4] = (ushort)(first + 2);
    }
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

    internal override void Emit(RenderBatch batch, in PixelProjection toPixels)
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
            var uv = hasUv ? new Vector2(uvs[i].X, 1f - uvs[i].Y) : Vector2.Zero;
            verts[i] = new Vertex2D(toPixels.Project(src[i]), uv, hasCol ? cols[i] * tint : tint);
        }
        for (int i = 0; i < tris.Length; i++) indices[i] = (ushort)(first + tris[i]);
    }
}
