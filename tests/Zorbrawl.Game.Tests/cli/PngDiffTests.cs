/*
 * Writes small PNG pictures into two temporary folders and checks the exit code and the report
 * that PngDiffTool.Run gives for them. One test first compares equal folders, then adds a changed
 * and a missing picture to the same folders, so its second half builds on the first. The folders
 * belong to the test object and go away in Dispose.
 */
using Zorbrawl.Dev;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Art.Paint;

public sealed class PngDiffTests : IDisposable
{
    private readonly string a = Directory.CreateTempSubdirectory("pngdiff-a").FullName, b = Directory.CreateTempSubdirectory("pngdiff-b").FullName;

    public void Dispose()
    {
        Directory.Delete(a, true);
        Directory.Delete(b, true);
    }

    private static PixelImage Picture(byte red)
    {
        var img = new PixelImage(4, 3);
        img.Fill(new Color(0.2f, 0.4f, 0.6f, 1));
        // Pixels holds four channels per pixel, row by row. With a width of 4, (1 * 4 + 2) * 4 =
        // 24 is the first channel of x 2, y 1, the spot the report must name as (2,1).
        img.Pixels[(1 * 4 + 2) * 4] = red;
        return img;
    }

    [Fact]
    public void Equal_folders_pass_and_every_difference_is_named_and_fails()
    {
        Png.Save(Picture(10), Path.Combine(a, "same.png"));
        Png.Save(Picture(10), Path.Combine(b, "same.png"));
        var same = new StringWriter();
        Assert.Equal(0, PngDiffTool.Run(a, b, same));
        Assert.Contains("identical: 1", same.ToString());

        Png.Save(Picture(10), Path.Combine(a, "changed.png"));
        Png.Save(Picture(11), Path.Combine(b, "changed.png"));
        // With no partner in the second folder this counts as a difference too, so changed.png and
        // gone.png together give "different: 2" while same.png still matches.
        Png.Save(Picture(10), Path.Combine(a, "gone.png"));
        var side = Directory.CreateTempSubdirectory("pngdiff-side").FullName;
        var diff = new StringWriter();
        Assert.Equal(1, PngDiffTool.Run(a, b, diff, side));
        var text = diff.ToString();
        Assert.Contains("changed.png: 1 pixels differ", text);
        Assert.Contains("(2,1)", text);
        Assert.Contains("gone.png: only in first", text);
        Assert.Contains("different: 2", text);
        Assert.True(File.Exists(Path.Combine(side, "changed.png")));
        Directory.Delete(side, true);
    }
}
