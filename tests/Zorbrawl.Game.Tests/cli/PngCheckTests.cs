/*
 * Runs the picture check on greyscale images painted into a temporary folder and reads its verdict
 * from the exit code, 0 for a pass and 1 for a failure.
 */
using Zorbrawl.Dev;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Art.Paint;

public sealed class PngCheckTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pngcheck").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A 200×100 picture in greys: <paramref name="greyAt"/> gives each pixel's level.</summary>
    private string Picture(string name, Func<int, int, byte> greyAt)
    {
        var img = new PixelImage(200, 100);
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 200; x++)
            {
                // Pixels are four bytes each, row by row: x = 100, y = 50 starts at (50 * 200 +
                // 100) * 4 = 40400.
                int i = (y * 200 + x) * 4;
                img.Pixels[i] = img.Pixels[i + 1] = img.Pixels[i + 2] = greyAt(x, y);
                img.Pixels[i + 3] = 255;
            }
        var path = Path.Combine(dir, name + ".png");
        Png.Save(img, path);
        return path;
    }

    [Theory]
    [InlineData("black", false)]
    [InlineData("black-one-white-pixel", false)]
    [InlineData("black-stray-white-dots", false)]
    [InlineData("two-halves", false)]
    [InlineData("three-bands", true)]
    [InlineData("gradient", true)]
    public void Only_a_picture_with_several_colours_over_a_share_of_it_each_passes(string kind, bool content)
    {
        // Two halves fail although each covers 50 %, so two colours are too few, while three bands
        // of 66, 67 and 67 columns pass. The gradient runs from 0 at x = 0 to 255 at x = 199.
        var path = Picture(kind, kind switch
        {
            "black" => (_, _) => 0,
            "black-one-white-pixel" => (x, y) => (byte)(x == 100 && y == 50 ? 255 : 0),
            // 0.4 % of the picture white, 0.4 % grey: under the share a colour needs.
            "black-stray-white-dots" => (x, y) => (byte)(y == 0 && x < 80 ? 255 : y == 1 && x < 80 ? 128 : 0),
            "two-halves" => (x, _) => (byte)(x < 100 ? 0 : 255),
            "three-bands" => (x, _) => (byte)(x < 66 ? 0 : x < 133 ? 128 : 255),
            _ => (x, _) => (byte)(x * 255 / 199),
        });
        int code = new PngCheckTool().Build().Parse(new[] { path }).Invoke();
        Assert.Equal(content ? 0 : 1, code);
    }

    [Fact]
    public void A_missing_or_unreadable_file_fails()
    {
        // The file exists but holds plain text, so this case gets past a check for existence and
        // fails on decoding. Both cases must end in exit code 1, not in an exception that reaches
        // the test.
        var junk = Path.Combine(dir, "junk.png");
        File.WriteAllText(junk, "not a png");
        Assert.Equal(1, new PngCheckTool().Build().Parse(new[] { Path.Combine(dir, "missing.png") }).Invoke());
        Assert.Equal(1, new PngCheckTool().Build().Parse(new[] { junk }).Invoke());
    }
}
