/*
 * Keeps a picture as one flat byte array, row after row, four bytes a pixel, so pixel (x, y)
 * starts at (y * Width + x) * 4.
 */
namespace Zorbrawl.Engine;

/// <summary>An RGBA8 picture in memory (row 0 at the top). Procedural art draws into these; textures are made from them.</summary>
public sealed class PixelImage
{
    public readonly int Width, Height;
    public readonly byte[] Pixels;

    public PixelImage(int width, int height)
    {
        // Multiplying as long keeps huge sides from wrapping past the limit, which also keeps the
        // byte count within an int.
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024) throw new ArgumentOutOfRangeException(nameof(width), $"bad image size {width}x{height}");
        Width = width; Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// Keeps the given array without copying it, so later writes to that array change the picture.
    /// </summary>
    public PixelImage(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Width = width; Height = height; Pixels = rgba;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        // As uint a negative coordinate becomes huge, so one comparison per axis drops writes
        // beyond either edge.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.r); Pixels[i + 1] = ToByte(c.g); Pixels[i + 2] = ToByte(c.b); Pixels[i + 3] = ToByte(c.a);
    }

    public void Fill(Color c)
    {
        byte r = ToByte(c.r), g = ToByte(c.g), b = ToByte(c.b), a = ToByte(c.a);
        for (int i = 0; i < Pixels.Length; i += 4) { Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a; }
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 0.5 gives 128, and 1.2 gives 306, clamped to
    /// 255.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
