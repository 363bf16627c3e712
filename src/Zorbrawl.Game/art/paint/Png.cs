/*
 * Builds a whole PNG in memory and, through Save, puts it on disk. Encode writes the signature and
 * then three chunks in the order the format requires: header, pixels, end mark. Compress turns the
 * rows into one zlib stream for the middle chunk, and Chunk frames each block with its length and
 * a checksum taken from a table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Art.Paint;

/// <summary>Writes RGBA8 pictures as PNG files (8-bit RGBA, every row Sub- or Up-filtered, whichever is smaller).</summary>
public static class Png
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void Save(PixelImage image, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Encoding finishes before the file is opened, so an exception there leaves an existing
        // file as it was.
        File.WriteAllBytes(path, Encode(image));
    }

    public static byte[] Encode(PixelImage image)
    {
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8; header[9] = 6; // 8 bits, RGBA
        Chunk(output, "IHDR", header);
        Chunk(output, "IDAT", Compress(image));
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static byte[] Compress(PixelImage image)
    {
        int stride = image.Width * 4;
        var px = image.Pixels;
        var sub = new byte[stride];
        var up = new byte[stride];
        using var raw = new MemoryStream();
        // The inner block must close before ToArray, because disposing the zlib stream writes its
        // last data and trailer; leaveOpen keeps the buffer usable after that.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < image.Height; y++)
            {
                int row = y * stride;
                long sumSub = 0, sumUp = 0;
                for (int i = 0; i < stride; i++)
                {
                    // Four bytes back is the same channel of the previous pixel; neighbours beyond
                    // the left or top edge count as zero.
                    byte left = i >= 4 ? px[row + i - 4] : (byte)0;
                    byte above = y > 0 ? px[row - stride + i] : (byte)0;
                    sub[i] = (byte)(px[row + i] - left);
                    up[i] = (byte)(px[row + i] - above);
                    // Differences wrap modulo 256 and are weighed as signed sizes: 3 - 5 is stored
                    // as 254, read as -2 and adds 2. The lower total is a cheap guess at which row
                    // compresses better; a tie takes Sub.
                    sumSub += (sbyte)sub[i] < 0 ? -(sbyte)sub[i] : sub[i];
                    sumUp += (sbyte)up[i] < 0 ? -(sbyte)up[i] : up[i];
                }
                bool useUp = sumUp < sumSub;
                z.WriteByte(useUp ? (byte)2 : (byte)1);
                z.Write(useUp ? up : sub);
            }
        }
        return raw.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> buf = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buf, data.Length);
        s.Write(buf);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length, and is inverted only after both.
        uint crc = Crc(0xFFFFFFFFu, typeBytes);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(buf, crc);
        s.Write(buf);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
