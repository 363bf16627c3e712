using System.Runtime.InteropServices;

namespace Zorbrawl.Engine;

/// <summary>
/// An RGBA8 picture in memory (row 0 at the top). Procedural art draws into these; textures are made from them.
/// A picture read to be uploaded (<see cref="Unmanaged"/>) keeps its pixels outside the managed heap, so the
/// texture that uploads it hands them back at once (<see cref="Free"/>) instead of leaving them to the next
/// full collection; anything that reads <see cref="Pixels"/> first moves them into a managed array of its own.
/// </summary>
public sealed class PixelImage
{
    public readonly int Width, Height;
    private byte[]? pixels;
    private NativePixels? native;
    private bool freed;

    public PixelImage(int width, int height)
    {
        CheckSize(width, height);
        Width = width; Height = height;
        pixels = new byte[width * height * 4];
    }

    public PixelImage(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Width = width; Height = height; pixels = rgba;
    }

    private PixelImage(int width, int height, NativePixels block)
    {
        Width = width; Height = height; native = block;
    }

    /// <summary>
    /// A picture whose pixels (not cleared) lie outside the managed heap; fill them through <see cref="Texels"/>.
    /// <paramref name="roomForMipChain"/> leaves room behind them for <see cref="BuildMipChain"/>.
    /// </summary>
    public static PixelImage Unmanaged(int width, int height, bool roomForMipChain = false)
    {
        CheckSize(width, height);
        nuint size = roomForMipChain ? (nuint)MipChain.Size(width, height) : (nuint)width * (nuint)height * 4;
        return new PixelImage(width, height, new NativePixels(size)) { room = roomForMipChain };
    }

    private bool room, chainBuilt;

    /// <summary>
    /// Builds the picture's smaller copies behind its pixels, where <see cref="Unmanaged"/> left room for them (on
    /// the worker that read it, so the upload only copies them). False, doing nothing, for a picture without room.
    /// </summary>
    public unsafe bool BuildMipChain()
    {
        var block = native;
        if (!room || block == null) return false;
        var chain = new Span<byte>((void*)block.DangerousGetHandle(), MipChain.Size(Width, Height));
        MipChain.Build(chain, Width, Height, chain);
        chainBuilt = true;
        return true;
    }

    /// <summary>The whole chain <see cref="BuildMipChain"/> built (the pixels first), or empty when none was.</summary>
    public unsafe ReadOnlySpan<byte> MipChainTexels
    {
        get
        {
            var block = native;
            return chainBuilt && block != null ? new ReadOnlySpan<byte>((void*)block.DangerousGetHandle(), MipChain.Size(Width, Height)) : default;
        }
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024) throw new ArgumentOutOfRangeException(nameof(width), $"bad image size {width}x{height}");
    }

    /// <summary>The pixels as a managed array; a picture kept outside the managed heap is moved into one on first use.</summary>
    public byte[] Pixels => pixels ?? Managed();

    /// <summary>Whether the pixels still lie outside the managed heap.</summary>
    public bool IsUnmanaged => native != null;

    /// <summary>The pixels wherever they lie, without moving them (engine code that only copies them: uploads, the cache's writes).</summary>
    public unsafe Span<byte> Texels
    {
        get
        {
            if (pixels is { } p) return p;
            var block = native;
            if (block == null) throw Gone();
            return new Span<byte>((void*)block.DangerousGetHandle(), Width * Height * 4);
        }
    }

    /// <summary>
    /// Hands pixels kept outside the managed heap back to the system, once their texture holds its own copy:
    /// the picture is empty from then on. A managed picture is left as it is (the collector frees it).
    /// </summary>
    public void Free()
    {
        var block = native;
        if (block == null) return;
        native = null;
        freed = true;
        block.Dispose();
    }

    private byte[] Managed()
    {
        lock (this)
        {
            if (pixels != null) return pixels;
            var block = native ?? throw Gone();
            var copy = GC.AllocateUninitializedArray<byte>(Width * Height * 4);
            Texels.CopyTo(copy);
            pixels = copy;
            native = null;
            block.Dispose();
            return copy;
        }
    }

    private InvalidOperationException Gone() => new(freed ? $"the {Width}x{Height} picture's pixels were freed after their upload" : "the picture has no pixels");

    public Color GetPixel(int x, int y)
    {
        var px = Pixels;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var px = Pixels;
        int i = (y * Width + x) * 4;
        px[i] = ToByte(c.r); px[i + 1] = ToByte(c.g); px[i + 2] = ToByte(c.b); px[i + 3] = ToByte(c.a);
    }

    public void Fill(Color c)
    {
        byte r = ToByte(c.r), g = ToByte(c.g), b = ToByte(c.b), a = ToByte(c.a);
        var px = Texels;
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 0.5 gives 128, and 1.2 gives 306, clamped to
    /// 255.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>
    /// Pixels in the C heap. A picture dropped without <see cref="Free"/> is still freed, by the collector's
    /// finalizer. The collector is not told of the bytes: they are meant to go at the upload, and pressure
    /// would only start collections while a screen reads its pictures.
    /// </summary>
    private sealed class NativePixels : SafeHandle
    {
        public unsafe NativePixels(nuint size) : base(IntPtr.Zero, ownsHandle: true) => SetHandle((IntPtr)NativeMemory.Alloc(size));

        public override bool IsInvalid => handle == IntPtr.Zero;

        protected override unsafe bool ReleaseHandle()
        {
            NativeMemory.Free((void*)handle);
            return true;
        }
    }
}
