namespace Zorbrawl.Engine;

public enum FilterMode { Point, Bilinear }

/// <summary>
/// A picture the device can draw. A windowed device uploads its pixels on first use, keeps its own
/// handle in <see cref="DeviceHandle"/> and then lets the pixels go unless <see cref="KeepPixels"/> is set.
/// </summary>
public sealed class Texture2D : IDisposable
{
    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The pixels; a deferred texture paints them here on first use (or waits for its background paint).</summary>
    public PixelImage? Image
    {
        get
        {
            if (painter == null && pending == null) return image;
            lock (paintGate)
            {
                if (pending != null) { var p = pending; pending = null; Adopt(p.GetAwaiter().GetResult()); }
                else if (painter != null) { var f = painter; painter = null; Adopt(f()); }
            }
            return image;
        }
        private set => image = value;
    }
    /// <summary>Whether the pixels exist yet (a deferred texture not yet needed has none).</summary>
    public bool IsPainted => painter == null && (pending == null || pending.IsCompleted);
    private PixelImage? image;
    private Func<PixelImage>? painter;
    private Task<PixelImage>? pending;
    private readonly object paintGate = new();
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    /// <summary>Keep the pixels after upload: set it on a texture whose pixels are changed later (<see cref="MarkChanged"/>).</summary>
    public bool KeepPixels { get; set; }
    public bool Mipmaps { get; set; } = true;
    /// <summary>
    /// Every texel is white and only its alpha matters (a font atlas): a device may keep the alpha alone
    /// (with its grey copy), half the memory of full colour. Set before the first upload; its pixels never change.
    /// </summary>
    public bool WhiteAlpha { get; set; }
    /// <summary>Bumped when the pixels change, so the device re-uploads.</summary>
    public int Version { get; private set; }
    /// <summary>The device's own object for this texture (set and owned by the device).</summary>
    public object? DeviceHandle { get; set; }
    public bool IsDisposed { get; private set; }
    /// <summary>Called when the texture is disposed, so the device frees its copy.</summary>
    public static event Action<Texture2D>? Disposed;

    public Texture2D(PixelImage image, string name = "texture")
    {
        Image = image; Width = image.Width; Height = image.Height; Name = name;
    }

    /// <summary>
    /// A texture of known size whose pixels are painted only when something reads them: a headless
    /// device never does, so display-only pictures cost nothing there. <paramref name="background"/>
    /// starts the painting on a worker at once, for a window that will draw it soon.
    /// </summary>
    public Texture2D(int width, int height, Func<PixelImage> paint, string name = "texture", bool background = false)
    {
        Width = width; Height = height; Name = name;
        if (background) pending = Task.Run(paint);
        else painter = paint;
    }

    private void Adopt(PixelImage painted)
    {
        if (painted.Width != Width || painted.Height != Height)
            throw new InvalidOperationException($"Texture \"{Name}\" was declared {Width}x{Height} but painted {painted.Width}x{painted.Height}");
        image = painted;
    }

    public void MarkChanged() => Version++;

    private byte[]? mipChain;

    /// <summary>
    /// Builds the smaller copies now, on the calling thread, for a picture made on a worker; the upload
    /// then only copies them. Does nothing without mipmaps or pixels.
    /// </summary>
    public void PrepareMipChain()
    {
        if (!Mipmaps || Filter == FilterMode.Point || image is not { } img) return;
        if (WhiteAlpha) { mipChain = GrayAlphaChain(img.Texels, 4, Width, Height); return; }
        var chain = new byte[MipChain.Size(img.Width, img.Height)];
        MipChain.Build(img.Texels, img.Width, img.Height, chain);
        mipChain = chain;
    }

    /// <summary>
    /// As <see cref="PrepareMipChain()"/> for a <see cref="WhiteAlpha"/> texture, straight from its coverage (one
    /// alpha byte per texel): a deferred texture's full-colour pixels then never need to exist.
    /// </summary>
    public void PrepareMipChain(ReadOnlySpan<byte> coverage)
    {
        if (!WhiteAlpha || !Mipmaps || Filter == FilterMode.Point || coverage.Length != Width * Height) return;
        mipChain = GrayAlphaChain(coverage, 1, Width, Height);
    }

    // Level 0 is packed to grey and alpha first and the chain built at two bytes a texel: never a full-colour chain.
    private static byte[] GrayAlphaChain(ReadOnlySpan<byte> texels, int stride, int w, int h)
    {
        var chain = new byte[MipChain.Size(w, h, 2)];
        for (int i = 0, n = w * h, a = stride - 1; i < n; i++)
        {
            chain[i * 2] = 255;
            chain[i * 2 + 1] = texels[i * stride + a];
        }
        MipChain.Build(chain, w, h, chain, 2);
        return chain;
    }

    /// <summary>RGBA texels as grey and alpha (white, so the grey is 255): what a <see cref="WhiteAlpha"/> texture uploads.</summary>
    public static byte[] PackGrayAlpha(ReadOnlySpan<byte> rgba)
    {
        var packed = new byte[rgba.Length / 2];
        for (int i = 0, n = rgba.Length / 4; i < n; i++)
        {
            packed[i * 2] = 255;
            packed[i * 2 + 1] = rgba[i * 4 + 3];
        }
        return packed;
    }

    /// <summary>The chain <see cref="PrepareMipChain"/> built (grey and alpha for a <see cref="WhiteAlpha"/> texture), handed over once (the device uploads it and it goes).</summary>
    public byte[]? TakeMipChain()
    {
        var chain = mipChain;
        mipChain = null;
        return chain;
    }

    /// <summary>
    /// Drops the memory copy once the device holds its own, unless <see cref="KeepPixels"/> is set. Pixels kept
    /// outside the managed heap go back to the system here rather than at the next full collection.
    /// </summary>
    public void ReleasePixels()
    {
        if (KeepPixels) return;
        PixelImage? dropped = null;
        lock (paintGate)
        {
            if (painter != null || pending != null) return;
            dropped = image;
            image = null;
        }
        dropped?.Free();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Disposed?.Invoke(this);
        DeviceHandle = null;
        lock (paintGate) { painter = null; pending = null; }
        // A picture read for this texture alone goes with it (one still painting on a worker is left to the collector).
        image?.Free();
        image = null;
    }

    private static Texture2D? white;
    /// <summary>A 4×4 white texture, for untextured shapes.</summary>
    public static Texture2D White
    {
        get
        {
            if (white == null || white.IsDisposed)
            {
                var img = new PixelImage(4, 4);
                img.Fill(Color.white);
                white = new Texture2D(img, "white") { Mipmaps = false };
            }
            return white;
        }
    }
}

/// <summary>A region of a texture with a pivot, drawn at <see cref="PixelsPerUnit"/> texels per world unit.</summary>
public sealed class Sprite
{
    public string name { get; set; }
    public Texture2D texture { get; }
    /// <summary>Region in texels, origin at the texture's top-left.</summary>
    public Rect rect { get; }
    /// <summary>Pivot as a fraction of the rect, (0, 0) bottom-left.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice borders in texels: left, bottom, right, top.</summary>
    public Vector4 border { get; init; }

    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string? name = null)
    {
        this.texture = texture; this.rect = rect; this.pivot = pivot; this.pixelsPerUnit = pixelsPerUnit;
        this.name = name ?? texture.Name;
    }

    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f, string? name = null)
        => new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, name);

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);
}
