using System.Text;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using RlShader = Raylib_cs.Shader;

namespace Zorbrawl.Engine;

/// <summary>
/// Draws through raylib's batch (rlgl). Textures upload on first use and again when their pixels change;
/// shaders compile on first use. raylib applies a uniform to everything still pending in its batch, so the
/// batch is flushed before a different shader or material (or a changed material) takes over.
/// Needs a window (and so a GL context) to exist before the first frame.
/// </summary>
public sealed class RaylibGraphicsDevice : IGraphicsDevice
{
    private sealed class TextureEntry
    {
        public RaylibGraphicsDevice Owner = null!;
        public RlTexture Texture;
        public int Version;
        public string Name = "";
        public long Bytes;
    }

    private sealed class ShaderEntry
    {
        public RaylibGraphicsDevice Owner = null!;
        public RlShader Shader;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
        // Every parameter name this shader was ever given, so a material lacking one resets it.
        public readonly List<string> KnownFloats = new(), KnownColors = new();
    }

    private readonly List<uint> pendingUnloads = new();
    private readonly object unloadGate = new();
    private readonly HashSet<TextureEntry> liveTextures = new();
    private readonly List<ShaderEntry> liveShaders = new();
    private ShaderEntry? currentShader;
    private Material? currentMaterial;
    private int currentMaterialVersion;
    private bool disposed;

    public bool IsHeadless => false;
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }
    public Vector2 ViewOrigin => new(viewX, viewY);
    private ViewLimits limits = ViewLimits.None;
    private int viewX, viewY;
    private bool letterboxed;
    /// <summary>Raylib draw submissions issued this frame (one per <see cref="DrawTriangles"/> call).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Batch flushes forced by a shader or material change this frame.</summary>
    public int MaterialFlushes { get; private set; }

    /// <summary>Textures the device holds and their bytes, every mipmap level counted.</summary>
    public (int count, long bytes) LiveTextures
    {
        get
        {
            lock (unloadGate)
            {
                long bytes = 0;
                foreach (var e in liveTextures) bytes += e.Bytes;
                return (liveTextures.Count, bytes);
            }
        }
    }

    /// <summary>The <paramref name="top"/> largest textures held, as "name WxH KiB" (for the debug log).</summary>
    public string DescribeLargest(int top)
    {
        lock (unloadGate)
            return string.Join(", ", liveTextures.OrderByDescending(e => e.Bytes).Take(top)
                .Select(e => FormattableString.Invariant($"{e.Name} {e.Texture.Width}x{e.Texture.Height} {e.Bytes / 1024} KiB")));
    }

    public RaylibGraphicsDevice()
    {
        Texture2D.Disposed += OnTextureDisposed;
        RefreshSize();
    }

    private void RefreshSize()
    {
        if (!Raylib.IsWindowReady()) return;
        WindowWidth = Raylib.GetScreenWidth();
        WindowHeight = Raylib.GetScreenHeight();
        (viewX, viewY, int w, int h) = limits.Fit(WindowWidth, WindowHeight);
        Width = w;
        Height = h;
    }

    public void SetViewLimits(ViewLimits limits)
    {
        this.limits = limits;
        RefreshSize();
    }

    public unsafe void BeginFrame(Color clear)
    {
        RefreshSize();
        FreePending();
        DrawCalls = 0; MaterialFlushes = 0;
        currentShader = null; currentMaterial = null;
        // Flipped sprites and meshes turned past 90° about Y face away; draw both faces.
        Rlgl.DisableBackfaceCulling();
        letterboxed = Width != WindowWidth || Height != WindowHeight;
        if (!letterboxed)
        {
            Raylib.ClearBackground(ToRl(clear));
            return;
        }
        Raylib.ClearBackground(ToRl(limits.Bands));
        if (limits.FarBands != limits.Bands)
        {
            if (viewY > 0) Raylib.BeginScissorMode(0, viewY + Height, WindowWidth, WindowHeight - viewY - Height);
            else Raylib.BeginScissorMode(viewX + Width, 0, WindowWidth - viewX - Width, WindowHeight);
            Raylib.ClearBackground(ToRl(limits.FarBands));
        }
        Raylib.BeginScissorMode(viewX, viewY, Width, Height);
        Raylib.ClearBackground(ToRl(clear));
        Raylib.EndScissorMode();
        // The frame draws in view pixels: the viewport and projection put them inside the bands.
        SetProjection(viewX, viewY, Width, Height);
    }

    private void SetProjection(int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, WindowHeight - y - h, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    public unsafe void DrawTriangles(Texture2D? texture, Material? material, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices)
    {
        if (indices.Length < 3) return;
        // The first frame is what the player waits for: what it would not show (its pictures' uploads, its
        // shaders' compiles) waits for the second.
        if (firstFrame && ShowsNothing(vertices, Width, Height)) return;
        var tex = texture ?? material?.mainTexture ?? Texture2D.White;
        if (tex.IsDisposed) tex = Texture2D.White;
        uint texId;
        ShaderEntry? shader;
        if (firstFrame) (texId, shader) = EnsureTimed(tex, material?.shader);
        else
        {
            texId = EnsureTexture(tex);
            shader = material?.shader is { } s ? EnsureShader(s) : null;
        }
        if (shader != currentShader || material != currentMaterial || (material != null && material.Version != currentMaterialVersion))
        {
            if (shader != currentShader || shader != null)
            {
                Rlgl.DrawRenderBatchActive();
                MaterialFlushes++;
            }
            if (shader != currentShader)
            {
                if (shader != null) Rlgl.SetShader(shader.Shader.Id, shader.Shader.Locs);
                else Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
            }
            if (shader != null && material != null) ApplyParameters(shader, material);
            currentShader = shader;
            currentMaterial = material;
            currentMaterialVersion = material?.Version ?? 0;
        }

        int count = indices.Length - indices.Length % 3;
        // rlgl quirks: a new draw slot may keep a stale mode, and a mode change resets the slot's texture.
        // Texture, mode, texture again lands on a triangle slot with this texture in every case.
        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texId);
        for (int i = 0; i < count; i++)
        {
            int k = indices[i];
            if ((uint)k >= (uint)vertices.Length) k = 0;
            ref readonly var v = ref vertices[k];
            var c = v.Color;
            Rlgl.Color4ub(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            Rlgl.Vertex2f(v.Position.X, v.Position.Y);
        }
        Rlgl.End();
        DrawCalls++;
    }

    public void SetScissor(Rect? pixels)
    {
        if (pixels is { } r)
        {
            int x = (int)MathF.Floor(r.x), y = (int)MathF.Floor(r.y);
            int w = Math.Max(0, (int)MathF.Ceiling(r.xMax) - x), h = Math.Max(0, (int)MathF.Ceiling(r.yMax) - y);
            Raylib.BeginScissorMode(x + viewX, y + viewY, w, h);
        }
        else Raylib.EndScissorMode();
    }

    private bool firstFrame = true;

    /// <summary>True when every vertex lies past the same edge of the window, or all of them within less than a pixel's area (a picture scaled to nothing).</summary>
    internal static bool ShowsNothing(ReadOnlySpan<Vertex2D> vertices, int width, int height)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (ref readonly var v in vertices)
        {
            var p = v.Position;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        return maxX < 0 || maxY < 0 || minX > width || minY > height || (maxX - minX) * (maxY - minY) < 1f;
    }

    // What the first frame spent on uploads and shader builds, for the start-up's debug line.
    private long firstUploadTicks, firstShaderTicks;
    private int firstUploads, firstShaders;

    /// <summary>The first frame's uploads and shader builds ("12 uploads 9.1 ms, 3 shaders 6.0 ms"), once it has ended.</summary>
    public string FirstFrameWork => FormattableString.Invariant(
        $"{firstUploads} uploads {System.Diagnostics.Stopwatch.GetElapsedTime(0, firstUploadTicks).TotalMilliseconds:0.0} ms, {firstShaders} shaders {System.Diagnostics.Stopwatch.GetElapsedTime(0, firstShaderTicks).TotalMilliseconds:0.0} ms");

    public unsafe void EndFrame()
    {
        firstFrame = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        currentShader = null; currentMaterial = null;
        // What draws after the frame (the window's own end of drawing) sees the whole window again.
        if (letterboxed) SetProjection(0, 0, WindowWidth, WindowHeight);
        letterboxed = false;
    }

    private (uint, ShaderEntry?) EnsureTimed(Texture2D tex, Shader? wanted)
    {
        bool uploads = tex.DeviceHandle is not TextureEntry e || e.Owner != this;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        uint id = EnsureTexture(tex);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (uploads) { firstUploads++; firstUploadTicks += t1 - t0; }
        if (wanted == null) return (id, null);
        bool builds = !wanted.Failed && (wanted.DeviceHandle is not ShaderEntry se || se.Owner != this);
        var shader = EnsureShader(wanted);
        if (builds) { firstShaders++; firstShaderTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t1; }
        return (id, shader);
    }

    // ---- textures ----

    private unsafe uint EnsureTexture(Texture2D tex)
    {
        if (tex.DeviceHandle is TextureEntry e && e.Owner == this)
        {
            if (e.Version != tex.Version && tex.Image is { } changed && changed.Width == e.Texture.Width && changed.Height == e.Texture.Height
                && e.Texture.Format == PixelFormat.UncompressedR8G8B8A8)
            {
                fixed (byte* p = changed.Texels) Raylib.UpdateTexture(e.Texture, p);
                if (e.Texture.Mipmaps > 1 || tex.Mipmaps) Raylib.GenTextureMipmaps(ref e.Texture);
                e.Version = tex.Version;
            }
            return e.Texture.Id;
        }
        int w = tex.Width, h = tex.Height;
        bool mip = tex.Mipmaps && tex.Filter != FilterMode.Point;
        int levels = mip ? MipChain.Levels(w, h) : 1;
        RlTexture t;
        // Alpha-only pictures go up as grey and alpha (read back as white with that alpha): half the bytes.
        bool grayAlpha = tex.WhiteAlpha;
        var format = grayAlpha ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8;
        var prepared = tex.TakeMipChain();
        // A chain made ahead comes as full colour, or already packed for a grey and alpha texture.
        bool preparedPacked = grayAlpha && levels > 1 && prepared?.Length == MipChain.Size(w, h, 2);
        if (levels <= 1 || (prepared?.Length != MipChain.Size(w, h) && !preparedPacked)) prepared = null;
        // A chain made ahead holds level 0 too: a picture painted on demand is then never painted.
        var img = prepared == null ? tex.Image : null;
        if (prepared == null && img == null) return Rlgl.GetTextureIdDefault();
        // A picture read ahead may have its chain built behind its pixels already: it goes up as it lies.
        bool builtBehind = prepared == null && levels > 1 && !grayAlpha && img!.MipChainTexels.Length == MipChain.Size(w, h);
        ReadOnlySpan<byte> source = prepared != null ? prepared : builtBehind ? img!.MipChainTexels : img!.Texels;
        fixed (byte* p = source)
        {
            // The chain lives outside the managed heap for the moment of the upload, so it never grows the heap's peak.
            byte* data = p, chain = null, packed = null;
            int size = levels > 1 ? MipChain.Size(w, h) : w * h * 4;
            if (levels > 1 && prepared == null && !builtBehind)
            {
                chain = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)size);
                MipChain.Build(img!.Texels, w, h, new Span<byte>(chain, size));
                data = chain;
            }
            if (grayAlpha && !preparedPacked)
            {
                // A chain of our own (built here, or handed over) is packed where it lies: each texel's two bytes land at or before its four.
                packed = chain != null ? chain : prepared != null ? p : (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(size / 2));
                for (int i = 0, n = size / 4; i < n; i++)
                {
                    packed[i * 2] = 255;
                    packed[i * 2 + 1] = data[i * 4 + 3];
                }
                data = packed;
            }
            try
            {
                uint id = Rlgl.LoadTexture(data, w, h, format, levels);
                t = new RlTexture { Id = id, Width = w, Height = h, Mipmaps = levels, Format = format };
            }
            finally
            {
                if (chain != null) System.Runtime.InteropServices.NativeMemory.Free(chain);
                if (packed != null && packed != chain && packed != p) System.Runtime.InteropServices.NativeMemory.Free(packed);
            }
        }
        if (t.Id == 0)
        {
            Log.Error($"Texture \"{tex.Name}\" ({w}x{h}) could not be uploaded; drawing it plain");
            tex.DeviceHandle = new TextureEntry { Owner = this, Texture = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 }, Version = tex.Version };
            return Rlgl.GetTextureIdDefault();
        }
        Raylib.SetTextureFilter(t, tex.Filter == FilterMode.Point ? TextureFilter.Point : mip && t.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        // Clamp so bilinear edges never bleed in the opposite side.
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        var entry = new TextureEntry { Owner = this, Texture = t, Version = tex.Version, Name = tex.Name, Bytes = (levels > 1 ? MipChain.Size(w, h) : (long)w * h * 4) / (grayAlpha ? 2 : 1) };
        lock (unloadGate) liveTextures.Add(entry);
        tex.DeviceHandle = entry;
        // The device has its copy now; a second one in memory would only double the picture's cost.
        tex.ReleasePixels();
        return t.Id;
    }

    private void OnTextureDisposed(Texture2D tex)
    {
        if (tex.DeviceHandle is not TextureEntry e || e.Owner != this) return;
        // The event may come from any thread: free on the render thread at the next frame.
        lock (unloadGate)
        {
            if (e.Texture.Id != Rlgl.GetTextureIdDefault()) pendingUnloads.Add(e.Texture.Id);
            liveTextures.Remove(e);
        }
    }

    private void FreePending()
    {
        lock (unloadGate)
        {
            if (pendingUnloads.Count == 0) return;
            foreach (var id in pendingUnloads) Rlgl.UnloadTexture(id);
            pendingUnloads.Clear();
        }
    }

    // ---- shaders ----

    private ShaderEntry? EnsureShader(Shader shader)
    {
        if (shader.Failed) return null;
        if (shader.DeviceHandle is ShaderEntry e && e.Owner == this) return e;
        var loaded = Compile(shader.VertexSource, shader.FragmentSource);
        if (loaded.Id == 0 || loaded.Id == Rlgl.GetShaderIdDefault())
        {
            shader.Failed = true;
            Log.Error($"Shader \"{shader.Name}\" did not compile; its materials draw with the default shader");
            return null;
        }
        e = new ShaderEntry { Owner = this, Shader = loaded };
        liveShaders.Add(e);
        shader.DeviceHandle = e;
        return e;
    }

    private static unsafe RlShader Compile(string? vertex, string fragment)
    {
        var fs = NullTerminated(fragment);
        fixed (byte* f = fs)
        {
            if (vertex == null) return Raylib.LoadShaderFromMemory(null, (sbyte*)f);
            var vs = NullTerminated(vertex);
            fixed (byte* v = vs) return Raylib.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
        }
    }

    private static byte[] NullTerminated(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        return bytes;
    }

    private static int Location(ShaderEntry e, string name)
    {
        if (!e.Locations.TryGetValue(name, out var loc))
        {
            loc = Raylib.GetShaderLocation(e.Shader, name);
            e.Locations[name] = loc;
        }
        return loc;
    }

    private static unsafe void ApplyParameters(ShaderEntry e, Material m)
    {
        var floats = m.FloatTable;
        var colors = m.ColorTable;
        // Names another material set on this shader fall back to the getters' defaults (0, white).
        foreach (var name in e.KnownFloats)
            if (!floats.ContainsKey(name)) SetFloat(e, name, 0f);
        foreach (var name in e.KnownColors)
            if (!colors.ContainsKey(name)) SetColor(e, name, Color.white);
        foreach (var kv in floats)
        {
            if (!e.Locations.ContainsKey(kv.Key)) e.KnownFloats.Add(kv.Key);
            SetFloat(e, kv.Key, kv.Value);
        }
        foreach (var kv in colors)
        {
            if (!e.Locations.ContainsKey(kv.Key)) e.KnownColors.Add(kv.Key);
            SetColor(e, kv.Key, kv.Value);
        }
    }

    private static unsafe void SetFloat(ShaderEntry e, string name, float value)
    {
        int loc = Location(e, name);
        if (loc >= 0) Raylib.SetShaderValue(e.Shader, loc, &value, ShaderUniformDataType.Float);
    }

    private static unsafe void SetColor(ShaderEntry e, string name, Color c)
    {
        int loc = Location(e, name);
        if (loc < 0) return;
        var v = new Vector4(c.r, c.g, c.b, c.a);
        Raylib.SetShaderValue(e.Shader, loc, &v, ShaderUniformDataType.Vec4);
    }

    private static byte ToByte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));
    private static Raylib_cs.Color ToRl(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Texture2D.Disposed -= OnTextureDisposed;
        if (!Raylib.IsWindowReady()) return;
        FreePending();
        lock (unloadGate)
        {
            foreach (var t in liveTextures)
                if (t.Texture.Id != Rlgl.GetTextureIdDefault()) Rlgl.UnloadTexture(t.Texture.Id);
            liveTextures.Clear();
        }
        foreach (var s in liveShaders) Raylib.UnloadShader(s.Shader);
        liveShaders.Clear();
    }
}
