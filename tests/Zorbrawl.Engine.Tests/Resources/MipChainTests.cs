/*
 * Checks the chain of ever smaller copies that MipChain builds from RGBA bytes, level after level
 * in one array with the full picture first. The first tests cover its size and averaging directly,
 * comparing with hand-worked values and a slow plain average. The others cover the two users of
 * it: Texture2D, which packs white textures into grey and alpha, and PixelImage, which can build
 * the chain in room kept behind its own pixels.
 */
namespace Zorbrawl.Engine.Tests.ResourceFiles;

public sealed class MipChainTests
{
    /// <summary>
    /// Each side halves, rounding down but not below 1: 5×3 gives 2×1 and then 1×1, so 3 levels of
    /// 15 + 2 + 1 = 18 texels, or 72 bytes. A byte count of -1 skips the size check.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 4, 3, 4 * (16 + 4 + 1))]
    [InlineData(5, 3, 3, 4 * (15 + 2 + 1))]
    [InlineData(2048, 1024, 12, -1)]
    public void A_full_chain_goes_down_to_one_texel(int w, int h, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
        if (bytes >= 0) Assert.Equal(bytes, MipChain.Size(w, h));
    }

    [Fact]
    public void Each_level_averages_the_one_before_and_keeps_odd_edges()
    {
        // 3×1 grey ramp: the odd last column must count, not be dropped.
        byte[] px = [0, 0, 0, 255, 90, 90, 90, 255, 210, 210, 210, 0];
        var chain = new byte[MipChain.Size(3, 1)];
        MipChain.Build(px, 3, 1, chain);
        Assert.Equal(px, chain[..12]);
        // Width 3 halves to 1, so one texel averages all three columns: (0 + 90 + 210) / 3 = 100
        // for grey and (255 + 255 + 0) / 3 = 170 for alpha.
        Assert.Equal(new byte[] { 100, 100, 100, 170 }, chain[12..16]);

        var flat = new byte[64 * 32 * 4];
        // Averaging equal bytes must give the same byte, so any rounding drift would show up in a
        // lower level.
        Array.Fill(flat, (byte)77);
        var all = new byte[MipChain.Size(64, 32)];
        MipChain.Build(flat, 64, 32, all);
        Assert.All(all, b => Assert.Equal(77, b));
    }

    [Theory]
    [InlineData(8, 4)]
    [InlineData(7, 5)]
    public void Even_and_odd_sizes_agree_with_a_plain_average(int w, int h)
    {
        var rnd = new Random(3);
        var px = new byte[w * h * 4];
        rnd.NextBytes(px);
        var chain = new byte[MipChain.Size(w, h)];
        MipChain.Build(px, w, h, chain);
        int nw = w / 2, nh = h / 2;
        var level1 = chain.AsSpan(w * h * 4, nw * nh * 4);
        for (int y = 0; y < nh; y++)
        for (int x = 0; x < nw; x++)
        for (int c = 0; c < 4; c++)
        {
            // Every source texel lands in exactly one output texel: the block it falls in, clamped to the last one.
            int sum = 0, n = 0;
            // With width 7 there are 3 output columns, and source column 6 falls in block 3,
            // clamped to 2; the last output column thus averages columns 4, 5 and 6.
            for (int sy = 0; sy < h; sy++)
            for (int sx = 0; sx < w; sx++)
                if (Math.Min(sx / 2, nw - 1) == x && Math.Min(sy / 2, nh - 1) == y) { sum += px[(sy * w + sx) * 4 + c]; n++; }
            // Adding n / 2 before dividing rounds to nearest: a sum of 10 over 4 texels gives 12 /
            // 4 = 3.
            Assert.Equal((sum + n / 2) / n, level1[(y * nw + x) * 4 + c]);
        }
    }

    [Fact]
    public void A_white_alpha_texture_prepares_its_chain_as_grey_and_alpha_in_half_the_bytes()
    {
        // 2×2 white texels with four alphas: level 1 is their average.
        byte[] px = [255, 255, 255, 0, 255, 255, 255, 40, 255, 255, 255, 200, 255, 255, 255, 160];
        var tex = new Texture2D(new PixelImage(2, 2, px)) { WhiteAlpha = true };
        tex.PrepareMipChain();
        var chain = tex.TakeMipChain();
        Assert.NotNull(chain);
        // The full chain is 4 × (4 + 1) = 20 bytes; one grey and one alpha byte per texel make it
        // 10. The last alpha is (0 + 40 + 200 + 160) / 4 = 100.
        Assert.Equal(MipChain.Size(2, 2) / 2, chain!.Length);
        Assert.Equal(new byte[] { 255, 0, 255, 40, 255, 200, 255, 160, 255, 100 }, chain);
    }

    [Theory]
    [InlineData(5, 3)]
    [InlineData(8, 8)]
    [InlineData(7, 1)]
    public void A_chain_from_coverage_alone_matches_the_full_colour_one_without_painting_the_picture(int w, int h)
    {
        var coverage = new byte[w * h];
        for (int i = 0; i < coverage.Length; i++) coverage[i] = (byte)(i * 37 % 256);
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < coverage.Length; i++) { rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255; rgba[i * 4 + 3] = coverage[i]; }
        var full = new Texture2D(new PixelImage(w, h, rgba)) { WhiteAlpha = true };
        full.PrepareMipChain();
        bool painted = false;
        var deferred = new Texture2D(w, h, () => { painted = true; return new PixelImage(w, h, rgba); }) { WhiteAlpha = true };
        // Coverage is the alpha channel alone, enough for a chain because the colour is white; the
        // callback only records whether it was called.
        deferred.PrepareMipChain(coverage);

        var expected = Texture2D.PackGrayAlpha(BuildRgba(rgba, w, h));
        Assert.Equal(expected, full.TakeMipChain());
        Assert.Equal(expected, deferred.TakeMipChain());
        Assert.False(painted);
    }

    private static byte[] BuildRgba(byte[] px, int w, int h)
    {
        var chain = new byte[MipChain.Size(w, h)];
        MipChain.Build(px, w, h, chain);
        return chain;
    }

    /// <summary>
    /// A picture read for an upload may build its chain behind its own pixels: the same chain as one built apart,
    /// for even and odd sizes, and gone once the pixels are moved into a managed array or freed.
    /// </summary>
    [Theory]
    [InlineData(64, 32)]
    [InlineData(37, 5)]
    [InlineData(1, 9)]
    public void A_chain_built_behind_its_own_pixels_matches_one_built_apart(int w, int h)
    {
        var rng = new Random(w * 31 + h);
        var px = new byte[w * h * 4];
        rng.NextBytes(px);
        var apart = new byte[MipChain.Size(w, h)];
        MipChain.Build(px, w, h, apart);

        var img = PixelImage.Unmanaged(w, h, roomForMipChain: true);
        px.CopyTo(img.Texels);
        Assert.True(img.MipChainTexels.IsEmpty);
        Assert.True(img.BuildMipChain());
        Assert.Equal(apart, img.MipChainTexels.ToArray());
        Assert.Equal(px, img.Texels.ToArray());
        // This read comes last because it moves the pixels into a managed array, after which the
        // chain behind them is gone.
        Assert.Equal(px, img.Pixels);
        Assert.True(img.MipChainTexels.IsEmpty);

        var plain = PixelImage.Unmanaged(w, h);
        Assert.False(plain.BuildMipChain());
        Assert.True(plain.MipChainTexels.IsEmpty);
        // No texture owns this picture, so the test frees its memory itself.
        plain.Free();
    }
}
