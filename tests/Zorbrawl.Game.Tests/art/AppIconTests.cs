/*
 * Checks the icon wrappers from two sides. The first two tests read the files in the assets
 * folder: the PNG is judged by its pixels, and each container must equal what IconFiles makes from
 * that PNG now. The other two wrap a few made-up bytes in memory and read the header fields back
 * at fixed offsets. A change to the PNG or to IconFiles therefore calls for both containers to be
 * made again.
 */
using System.Buffers.Binary;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.Art;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Presentation;

/// <summary>The icon the window and the release archives carry: one PNG, wrapped as .ico and .icns that the systems can read.</summary>
public class AppIconTests
{
    private static readonly string Dir = Path.Combine(AssetPaths.FindAssetsDirectory(), "icon");

    [Fact]
    public void The_shipped_icon_is_a_square_picture_with_clear_corners_and_a_filled_middle()
    {
        var img = ImageFiles.TryLoadPng(Path.Combine(AssetPaths.FindAssetsDirectory(), AppIconArt.ShippedPng));
        Assert.NotNull(img);
        Assert.Equal((AppIconArt.Size, AppIconArt.Size), (img.Width, img.Height));
        // Pixels lie row by row, four bytes each with alpha last. The corner and middle
        // coordinates below are written for a side of 256.
        byte Alpha(int x, int y) => img.Pixels[(y * img.Width + x) * 4 + 3];
        Assert.Equal((0, 0, 0, 0), (Alpha(0, 0), Alpha(255, 0), Alpha(0, 255), Alpha(255, 255)));
        Assert.Equal(255, Alpha(128, 128));
    }

    [Theory]
    [InlineData("zorbrawl.ico")]
    [InlineData("zorbrawl.icns")]
    public void The_shipped_containers_hold_the_shipped_png_as_it_is(string file)
    {
        var png = File.ReadAllBytes(Path.Combine(Dir, "zorbrawl.png"));
        var shipped = File.ReadAllBytes(Path.Combine(Dir, file));
        var made = file.EndsWith(".ico") ? IconFiles.Ico(png, AppIconArt.Size, AppIconArt.Size) : IconFiles.Icns(png, AppIconArt.Size);
        Assert.Equal(made, shipped);
    }

    [Fact]
    public void An_ico_names_its_one_entry_and_where_its_png_lies()
    {
        var png = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3 };
        var ico = IconFiles.Ico(png, 256, 48);
        // An .ico is little-endian and opens with three 16-bit fields: reserved 0, type 1 for an
        // icon, and the number of entries.
        Assert.Equal((0, 1, 1), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4))));
        Assert.Equal((0, 48), (ico[6], ico[7])); // 256 is written as 0
        // The single entry begins at byte 6, so its size field is at 6 + 8 and its offset field at
        // 6 + 12.
        var (size, offset) = (BinaryPrimitives.ReadUInt32LittleEndian(ico.AsSpan(14)), BinaryPrimitives.ReadUInt32LittleEndian(ico.AsSpan(18)));
        Assert.Equal(png, ico.AsSpan((int)offset, (int)size).ToArray());
        Assert.Equal(ico.Length, (int)(offset + size));
        Assert.Throws<ArgumentOutOfRangeException>(() => IconFiles.Ico(png, 512, 512));
    }

    [Fact]
    public void An_icns_is_sized_as_a_whole_and_per_entry()
    {
        var png = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 9 };
        var icns = IconFiles.Icns(png, 256);
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        // An .icns is big-endian, and its total counts the 8-byte file header too: 8 + 8 + 5 = 21
        // here.
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        Assert.Equal("ic08", System.Text.Encoding.ASCII.GetString(icns, 8, 4));
        // The entry's length includes its own type and length fields, so 5 bytes of picture give
        // 13.
        Assert.Equal(8 + png.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(12)));
        Assert.Equal(png, icns[16..]);
        Assert.Throws<ArgumentOutOfRangeException>(() => IconFiles.Icns(png, 300));
    }
}
