/*
 * Checks when a Texture2D makes, holds and lets go of its pixels. A texture is given either a
 * finished PixelImage or a paint callback with a declared size; reading Image runs the callback,
 * ReleasePixels drops the memory copy as after an upload, and Dispose ends the texture. The later
 * tests take a PixelImage held outside the managed heap through the same steps.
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
        // The count is interlocked because with background set the callback may run on another
        // thread.
        var tex = new Texture2D(8, 4, () => { Interlocked.Increment(ref painted); return Solid(8, 4, Color.red); }, "t", background);
        // A background painting may already be under way here, so only the other case can be
        // checked as unpainted.
        if (!background) Assert.Equal((0, false), (painted, tex.IsPainted));
        Assert.Equal(Color.red, tex.Image!.GetPixel(1, 1));
        Assert.Same(tex.Image, tex.Image);
        Assert.Equal((1, true), (painted, tex.IsPainted));
    }

    [Fact]
    public void APictureOfAnotherSizeThanDeclaredIsAnError()
    {
        var tex = new Texture2D(8, 4, () => Solid(4, 4, Color.red), "odd");
        // The constructor accepts the mismatch; the 4×4 picture is held against the declared 8×4
        // only when Image is first read.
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
        // In the deferred case nothing is painted yet, so there is nothing to drop, and the read
        // of Image below paints it.
        tex.ReleasePixels();
        Assert.Equal(pixelsAfter, tex.Image != null);
        Assert.Equal((8, 4), (tex.Width, tex.Height));
    }

    private static PixelImage Unmanaged(int w, int h, Color c) { var img = PixelImage.Unmanaged(w, h); img.Fill(c); return img; }

    /// <summary>
    /// A picture read outside the managed heap goes back to the system when its texture lets it go (after the
    /// upload, or when the texture is disposed), unless the texture keeps its pixels; once freed it says so
    /// rather than reading freed memory.
    /// </summary>
    [Theory]
    [InlineData("upload", false, true)]
    [InlineData("upload", true, false)]
    [InlineData("dispose", false, true)]
    [InlineData("deferred upload", false, true)]
    public void UnmanagedPixelsGoWhenTheTextureLetsThemGo(string how, bool keep, bool freed)
    {
        var img = Unmanaged(8, 4, Color.red);
        var tex = how == "deferred upload" ? new Texture2D(8, 4, () => img) : new Texture2D(img);
        tex.KeepPixels = keep;
        // This read also makes the deferred case paint; without it ReleasePixels would find no
        // pixels to free.
        Assert.Same(img, tex.Image);
        if (how == "dispose") tex.Dispose();
        else tex.ReleasePixels();

        Assert.Equal(!freed, img.IsUnmanaged);
        if (freed)
        {
            Assert.Contains("freed", Assert.Throws<InvalidOperationException>(() => img.Pixels).Message);
            Assert.Throws<InvalidOperationException>(() => img.Texels.Length);
        }
        else Assert.Equal(Color.red, img.GetPixel(7, 3));
    }

    [Fact]
    public void UnmanagedPixelsAskedForAsAnArrayMoveIntoItAndAreNotFreedUnderIt()
    {
        var img = Unmanaged(8, 4, Color.blue);
        // Asking for the array moves the pixels into managed memory, so the array stays valid
        // through the release and disposal below.
        var px = img.Pixels;
        Assert.False(img.IsUnmanaged);
        Assert.Same(px, img.Pixels);
        var tex = new Texture2D(img);
        tex.ReleasePixels();
        tex.Dispose();
        Assert.Equal(Color.blue, img.GetPixel(0, 0));
        Assert.Equal(px, img.Texels.ToArray());
    }
}
