using System.Buffers.Binary;

namespace Zorbrawl.Game.Art.Paint;

/// <summary>Icon containers around one PNG picture: a Windows .ico and a macOS .icns hold it as it is.</summary>
public static class IconFiles
{
    /// <summary>An .ico of one entry holding the PNG (a size of 256 is written as 0, as the format wants).</summary>
    public static byte[] Ico(byte[] png, int width, int height)
    {
        if (width is < 1 or > 256 || height is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(width), "an .ico entry is at most 256 pixels a side");
        var file = new byte[6 + 16 + png.Length];
        var s = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(s[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], 1); // one entry
        s[6] = (byte)(width & 0xFF);
        s[7] = (byte)(height & 0xFF);
        BinaryPrimitives.WriteUInt16LittleEndian(s[10..], 1);  // planes
        BinaryPrimitives.WriteUInt16LittleEndian(s[12..], 32); // bits per pixel
        BinaryPrimitives.WriteUInt32LittleEndian(s[14..], (uint)png.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(s[18..], 22);
        png.CopyTo(s[22..]);
        return file;
    }

    /// <summary>An .icns holding the PNG under the type of its size (256: "ic08", 512: "ic09", 128: "ic07").</summary>
    public static byte[] Icns(byte[] png, int size)
    {
        var type = size switch { 128 => "ic07", 256 => "ic08", 512 => "ic09", 1024 => "ic10", _ => throw new ArgumentOutOfRangeException(nameof(size), "an .icns PNG entry is 128, 256, 512 or 1024 pixels a side") };
        var file = new byte[8 + 8 + png.Length];
        var s = file.AsSpan();
        "icns"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32BigEndian(s[4..], (uint)file.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(s[8..]);
        BinaryPrimitives.WriteUInt32BigEndian(s[12..], (uint)(8 + png.Length));
        png.CopyTo(s[16..]);
        return file;
    }
}
