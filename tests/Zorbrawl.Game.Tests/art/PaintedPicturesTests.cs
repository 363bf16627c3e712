/*
 * Checks that a painted picture is painted once, kept, stored and read back, by counting paints in
 * the inherited counter and comparing bytes the painter makes predictable. Each test opens or
 * closes the static picture cache first and then builds a family over it; a second family over the
 * same open cache plays a later start of the program. Take hands out pixels at once, while Find
 * hands out size and numbers and leaves the pixels to a later call, by which time the file may
 * have changed.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Art.Paint;

[Collection("GameState")]
public sealed class PaintedPicturesTests : PictureCacheFolder
{
    /// <summary>
    /// Byte i of a picture is i plus the length of its name, so "knob" starts 4, 5, 6, 7 and "a"
    /// starts 1, 2, 3; the expected arrays rest on this. The name "unknown" returns before the
    /// counter moves, so asking for it leaves the count alone.
    /// </summary>
    private PaintedPictures Family(bool keep = true) => new("test/", name =>
    {
        if (name == "unknown") return null;
        Interlocked.Increment(ref painted);
        var img = new PixelImage(3, 2);
        for (int i = 0; i < img.Pixels.Length; i++) img.Pixels[i] = (byte)(i + name.Length);
        return new PaintedPictures.Painting(img, Numbers);
    }, keepWithoutCache: keep);

    private static readonly PictureNumbers Numbers = PictureNumbers.Centred(1.5f, new Vector4(7, 7, 7, 7));

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Every_take_gets_pixels_of_its_own_and_a_picture_is_painted_once(bool cached, bool keep)
    {
        if (cached) OpenCache();
        else PictureCache.Close();
        var family = Family(keep);

        var first = family.Take("knob")!.Value;
        // A texture lets its pixels go (or a painter draws on them): the next caller must not see that.
        Array.Clear(first.Image.Pixels);
        var again = family.Take("knob")!.Value;

        Assert.Equal(1, painted);
        Assert.NotSame(first.Image.Pixels, again.Image.Pixels);
        Assert.Equal(new byte[] { 4, 5, 6, 7 }, again.Image.Pixels[..4]);
        Assert.Equal(Numbers, again.Numbers);
        Assert.Null(family.Take("unknown"));
    }

    [Fact]
    public void Without_a_cache_a_family_that_keeps_nothing_paints_each_take_afresh_and_its_prewarm_paints_nothing()
    {
        PictureCache.Close();
        var family = Family(keep: false);
        // With neither a file nor memory to keep the result, an early paint would be wasted, so
        // the count stays 0 here and the two takes below add one each.
        family.Prewarm(["knob"]);
        Assert.Equal(0, painted);

        var first = family.Take("knob")!.Value;
        var again = family.Take("knob")!.Value;
        Assert.Equal(2, painted);
        Assert.NotSame(first.Image.Pixels, again.Image.Pixels);
        Assert.Equal(Numbers, again.Numbers);
    }

    [Fact]
    public void With_a_cache_the_pixels_come_back_from_its_files_and_a_prewarm_paints_only_what_is_missing()
    {
        OpenCache();
        Family().Prewarm(["a", "b"]);
        Assert.Equal(2, painted);

        // Another process (a new family) reads the files instead of painting.
        var returning = Family();
        returning.Prewarm(["a", "b", "c"]);
        // Two paints came from the first family's prewarm; this one adds just "c".
        Assert.Equal(3, painted);
        Assert.Equal(new byte[] { 1, 2, 3 }, returning.Take("a")!.Value.Image.Pixels[..3]);
        Assert.Equal(3, painted);
    }

    [Fact]
    public void A_found_picture_reads_its_pixels_only_when_asked_and_repaints_them_if_the_file_went_bad()
    {
        OpenCache();
        Family().Prewarm(["knob"]);
        var family = Family();

        var found = family.Find("knob")!.Value;
        Assert.Equal((3, 2, 1), (found.Width, found.Height, painted));
        Assert.Equal(Numbers, found.Numbers);
        // Damaged after the header was read: the pixels, asked for later, are painted again, not trusted.
        foreach (var file in Directory.GetFiles(Path.Combine(dir, "cache", "art"), "*.px"))
        {
            var bytes = File.ReadAllBytes(file);
            // XOR with 0xff flips all eight bits, so the byte is sure to differ from the stored
            // one.
            bytes[^20] ^= 0xff;
            File.WriteAllBytes(file, bytes);
        }
        Assert.Equal(new byte[] { 4, 5, 6 }, found.Pixels().Pixels[..3]);
        Assert.Equal(2, painted);
        Assert.Null(family.Find("unknown"));
    }

    [Fact]
    public void A_header_that_lies_about_the_size_is_repainted_and_the_texture_gets_its_declared_size()
    {
        OpenCache();
        Family().Prewarm(["bar"]);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(dir, "cache", "art"), "*.px"));
        // Width and height swapped: the length still adds up, only the header's checksum tells.
        var bytes = File.ReadAllBytes(file);
        // The number at offset 4 is the length of a part that starts at offset 8; width and height
        // follow it as four-byte values. Swapping their low bytes is enough, since 3 and 2 each
        // fit in one.
        int at = 8 + BitConverter.ToInt32(bytes, 4);
        (bytes[at], bytes[at + 4]) = (bytes[at + 4], bytes[at]);
        File.WriteAllBytes(file, bytes);

        var family = Family();
        var found = family.Find("bar")!.Value;
        // The prewarm was paint one; Find refuses the altered header and paints again, so the true
        // 3 by 2 comes back with a count of 2.
        Assert.Equal((3, 2, 2), (found.Width, found.Height, painted));
        var shown = new Texture2D(found.Width, found.Height, found.Pixels).Image!;
        Assert.Equal((3, 2), (shown.Width, shown.Height));

        // Replaced after it was found by a sound file of another size: painted again at the size found.
        found = family.Find("bar")!.Value;
        var meta = new float[PictureNumbers.Count];
        Numbers.Write(meta);
        // The key is the family's prefix plus the name. This file is valid but 2 by 3, so the
        // pixel call must notice the mismatch with the size already promised to the texture.
        PictureCache.Store("test/bar", new PixelImage(2, 3), meta);
        var tex = new Texture2D(found.Width, found.Height, found.Pixels);
        Assert.Equal((3, 2), (tex.Image!.Width, tex.Image.Height));
        Assert.Equal(3, painted);
        Assert.Equal(3, family.Take("bar")!.Value.Image.Width);
    }
}
