using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zorbrawl.Engine;

/// <summary>
/// A picture's smaller copies, each half the size of the one before down to 1×1, built on the CPU:
/// the software GL drivers the game also runs on stall for tens of milliseconds to build them.
/// Levels lie one after the other, as a texture upload of several levels expects them: RGBA bytes, or
/// another number of bytes per texel (grey and alpha are two).
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a full chain of a <paramref name="width"/>×<paramref name="height"/> picture has.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int s = Math.Max(width, height); s > 1; s >>= 1) levels++;
        return levels;
    }

    /// <summary>Bytes of the whole chain at <paramref name="texel"/> bytes per texel.</summary>
    public static int Size(int width, int height, int texel = 4)
    {
        long bytes = 0;
        for (int w = width, h = height, i = Levels(width, height); i > 0; i--, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            bytes += (long)w * h * texel;
        return checked((int)bytes);
    }

    /// <summary>
    /// Writes the chain of <paramref name="pixels"/> into <paramref name="chain"/> (at least <see cref="Size"/> bytes):
    /// level 0 is the picture, each next one the average of 2×2 texels of the one before (a last odd row or
    /// column folds into its neighbour's average, so no texel is dropped). Big levels are split over workers.
    /// </summary>
    public static unsafe void Build(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> chain, int texel = 4)
    {
        if (chain.Length < Size(width, height, texel)) throw new ArgumentException("too small for the whole chain", nameof(chain));
        // A chain built behind its own pixels has level 0 in place already.
        if (!Unsafe.AreSame(ref MemoryMarshal.GetReference(pixels), ref MemoryMarshal.GetReference(chain))) pixels[..(width * height * texel)].CopyTo(chain);
        fixed (byte* start = chain)
        {
            nint src = (nint)start;
            int w = width, h = height;
            for (int level = 1, levels = Levels(width, height); level < levels; level++)
            {
                int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
                nint dst = src + w * h * texel;
                int lw = w, lh = h;
                nint from = src;
                const int Band = 32;
                if ((long)nw * nh >= 64 * 1024)
                    Parallel.For(0, (nh + Band - 1) / Band, b => Rows((byte*)from, lw, lh, (byte*)dst, nw, nh, b * Band, Math.Min(nh, b * Band + Band), texel));
                else Rows((byte*)from, w, h, (byte*)dst, nw, nh, 0, nh, texel);
                src = dst; w = nw; h = nh;
            }
        }
    }

    private static unsafe void Rows(byte* from, int w, int h, byte* to, int nw, int nh, int y0Row, int yEnd, int t)
    {
        // Even sizes (nearly every level of nearly every picture) take the plain 2×2 path, unrolled for RGBA.
        if ((w & 1) == 0 && (h & 1) == 0 && t == 4)
        {
            for (int y = y0Row; y < yEnd; y++)
            {
                byte* r0 = from + (long)y * 2 * w * 4, r1 = r0 + w * 4, o = to + (long)y * nw * 4;
                for (int x = 0, i = 0; x < nw * 4; x += 4, i += 8)
                {
                    o[x] = (byte)((r0[i] + r0[i + 4] + r1[i] + r1[i + 4] + 2) >> 2);
                    o[x + 1] = (byte)((r0[i + 1] + r0[i + 5] + r1[i + 1] + r1[i + 5] + 2) >> 2);
                    o[x + 2] = (byte)((r0[i + 2] + r0[i + 6] + r1[i + 2] + r1[i + 6] + 2) >> 2);
                    o[x + 3] = (byte)((r0[i + 3] + r0[i + 7] + r1[i + 3] + r1[i + 7] + 2) >> 2);
                }
            }
            return;
        }
        if ((w & 1) == 0 && (h & 1) == 0)
        {
            for (int y = y0Row; y < yEnd; y++)
            {
                byte* r0 = from + (long)y * 2 * w * t, r1 = r0 + w * t, o = to + (long)y * nw * t;
                for (int x = 0, i = 0; x < nw * t; x += t, i += 2 * t)
                    for (int c = 0; c < t; c++)
                        o[x + c] = (byte)((r0[i + c] + r0[i + t + c] + r1[i + c] + r1[i + t + c] + 2) >> 2);
            }
            return;
        }
        for (int y = y0Row; y < yEnd; y++)
        {
            int y0 = Math.Min(h - 1, y * 2), y1 = Math.Min(h - 1, y * 2 + 1);
            // An odd last row joins the row pair above it.
            int y2 = y == nh - 1 && (h & 1) == 1 && h > 1 ? h - 1 : -1;
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, x * 2 + 1);
                int x2 = x == nw - 1 && (w & 1) == 1 && w > 1 ? w - 1 : -1;
                long o = ((long)y * nw + x) * t;
                for (int c = 0; c < t; c++)
                {
                    int sum = from[(y0 * w + x0) * t + c] + from[(y0 * w + x1) * t + c] + from[(y1 * w + x0) * t + c] + from[(y1 * w + x1) * t + c];
                    int n = 4;
                    if (x2 >= 0) { sum += from[(y0 * w + x2) * t + c] + from[(y1 * w + x2) * t + c]; n += 2; }
                    if (y2 >= 0) { sum += from[(y2 * w + x0) * t + c] + from[(y2 * w + x1) * t + c]; n += 2; }
                    if (x2 >= 0 && y2 >= 0) { sum += from[(y2 * w + x2) * t + c]; n++; }
                    to[o + c] = (byte)((sum + n / 2) / n);
                }
            }
        }
    }
}
