/*
 * Checks when a Texture2D made from a paint callback calls it: once, on the first read of Image in
 * the plain case, and not at all after Dispose. Each test supplies the callback itself, so it
 * controls the picture's size and can count the calls. The last test covers what ReleasePixels
 * leaves in memory.
 */
namespace Zorbrawl.Engine.Tests.ResourceFiles;

public class DeferredTextureTests
{
    private static PixelImage Solid(int w, int h, Color c) { var img = new PixelImage(w, h); img.Fill(c); return img; }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PaintsOnceWhenThePixelsAreFirstRead(bool background)
    {
        int painted = 0;
        var tex = new Texture2D(8, 4, () => { Interlocked.Increment(ref painted); return Solid(8, 4, Color.red); }, "t", background);
        // Checked only without background painting: with it, the callback may already have run by
        // now, so the count would depend on timing.
        if (!background) Assert.Equal((0, false), (painted, tex.IsPainted));
        Assert.Equal(Color.red, tex.Image!.GetPixel(1, 1));
        Assert.Same(tex.Image, tex.Image);
        Assert.Equal((1, true), (painted, tex.IsPainted));
    }

    [Fact]
    public void APictureOfAnotherSizeThanDeclaredIsAnError()
    {
        var tex = new Texture2D(8, 4, () => Solid(4, 4, Color.red), "odd");
        // The 8×4 declaration can't be compared with the 4×4 picture until the callback has run,
        // so the error comes from reading Image, not from the constructor.
        Assert.Throws<InvalidOperationException>(() => tex.Image);
    }

    [Fact]
    public void ADisposedTextureNeverPaints()
    {
        int painted = 0;
        var tex = new Texture2D(8, 4, () => { painted++; return Solid(8, 4, Color.red); });
        tex.Dispose();
        Assert.Null(tex.Image);
        Assert.Equal(0, painted);
    }

    /// <summary>Once uploaded the memory copy goes, unless kept; a deferred picture not yet painted is never lost.</summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void ReleasingPixelsAfterUploadKeepsWhatIsStillNeeded(bool deferred, bool keep, bool pixelsAfter)
    {
        var tex = deferred ? new Texture2D(8, 4, () => Solid(8, 4, Color.red)) : new Texture2D(Solid(8, 4, Color.red));
        tex.KeepPixels = keep;
        tex.ReleasePixels();
        Assert.Equal(pixelsAfter, tex.Image != null);
        Assert.Equal((8, 4), (tex.Width, tex.Height));
    }
}
