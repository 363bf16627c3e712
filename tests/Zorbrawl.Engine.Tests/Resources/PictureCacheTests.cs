/*
 * Checks that PictureCache keeps painted pictures on disk between runs, repaints what it can't use
 * and reads ahead what an earlier start showed. The cache is static, so the constructor opens it
 * on a fresh temporary folder for each test and Dispose closes it; the shared collection keeps
 * these tests from running in parallel with others in it. Most tests tell a cache hit from a
 * repaint by counting the calls to Paint.
 */
using Zorbrawl.Engine.Tests.Support;

namespace Zorbrawl.Engine.Tests.ResourceFiles;

[Collection("GameState")]
public sealed class PictureCacheTests : IDisposable
{
    private readonly TempFolder dir = new();
    private int painted;

    public PictureCacheTests() => PictureCache.Open(dir.Path, "v1");

    /// <summary>
    /// The cache is closed before its folder is deleted, so that it no longer works on files that
    /// are going away.
    /// </summary>
    public void Dispose() { PictureCache.Close(); dir.Dispose(); }

    private PixelImage Paint()
    {
        // Direct calls count too, not only those the cache makes. Tests that call Paint for its
        // expected pixels must check the count first or compare it with an earlier value.
        painted++;
        var img = new PixelImage(6, 3);
        // A 6×3 picture has 72 bytes, and the cast wraps values above 255, so neighbouring bytes
        // differ and a shifted or cut read would show.
        for (int i = 0; i < img.Pixels.Length; i++) img.Pixels[i] = (byte)(i * 7);
        return img;
    }

    private string OnlyFile() => Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "cache", "art")));

    [Fact]
    public void A_returning_run_reads_the_picture_and_its_numbers_instead_of_painting()
    {
        var first = PictureCache.GetOrPaint("hud/bar", Paint);
        PictureCache.Store("hud/frame", first, [1.5f, -2f, 8f]);
        var again = PictureCache.GetOrPaint("hud/bar", Paint);
        Span<float> meta = stackalloc float[3];
        Assert.True(PictureCache.TryLoad("hud/frame", out var frame, meta));

        Assert.Equal(1, painted);
        Assert.Equal((6, 3), (again.Width, again.Height));
        Assert.Equal(first.Pixels, again.Pixels);
        Assert.Equal(first.Pixels, frame.Pixels);
        Assert.Equal(new[] { 1.5f, -2f, 8f }, meta.ToArray());
    }

    public static TheoryData<string> Damage => new() { "flip a pixel", "cut short", "garbage", "empty" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_repainted_and_rewritten(string damage)
    {
        PictureCache.GetOrPaint("backdrop/dojo", Paint);
        var file = OnlyFile();
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            // The length stays the same, so only a check of the contents can notice this damage.
            case "flip a pixel": bytes[bytes.Length - 40] ^= 0x5a; break;
            case "cut short": bytes = bytes[..(bytes.Length - 10)]; break;
            case "garbage": new Random(1).NextBytes(bytes); break;
            case "empty": bytes = Array.Empty<byte>(); break;
        }
        File.WriteAllBytes(file, bytes);

        var img = PictureCache.GetOrPaint("backdrop/dojo", Paint);

        // This has to come before the next line, whose own call to Paint raises the count to 3.
        Assert.Equal(2, painted);
        Assert.Equal(Paint().Pixels, img.Pixels);
        // A successful load shows that the repainted picture was written back over the damaged
        // file.
        Assert.True(PictureCache.TryLoad("backdrop/dojo", out _, Span<float>.Empty));
    }

    [Fact]
    public void Another_art_version_repaints_and_clears_the_old_files()
    {
        PictureCache.GetOrPaint("hud/bar", Paint);
        var old = OnlyFile();
        PictureCache.Open(dir.Path, "v2");
        PictureCache.GetOrPaint("hud/bar", Paint);
        Assert.Equal(2, painted);
        // Removal of other versions' files runs in the background.
        for (int i = 0; i < 200 && File.Exists(old); i++) Thread.Sleep(10);
        Assert.False(File.Exists(old));
        // OnlyFile fails if more than one file is present, so it is called only after the old one
        // is gone. The differing paths show that the version takes part in the file name.
        Assert.NotEqual(old, OnlyFile());
    }

    [Fact]
    public void A_start_reads_ahead_what_the_last_such_start_showed_and_keeps_a_damaged_file_out()
    {
        PictureCache.BeginStart("default");
        PictureCache.GetOrPaint("hud/bar", Paint);
        PictureCache.Store("thumb/arm", Paint(), [0.5f, 0.25f]);
        PictureCache.EndStart();

        // The next start of that kind reads both files before anyone asks for them: gone from the
        // folder afterwards, they are still served.
        PictureCache.BeginStart("default");
        // The files may be deleted only once reading ahead has finished; otherwise the load below
        // could fail because of timing.
        Assert.True(SpinWait.SpinUntil(() => PictureCache.ReadingAhead == 0, 5000));
        var files = Directory.GetFiles(Path.Combine(dir.Path, "cache", "art"), "*.px");
        var saved = files.Select(File.ReadAllBytes).ToArray();
        foreach (var f in files) File.Delete(f);
        Span<float> meta = stackalloc float[2];
        Assert.True(PictureCache.TryLoad("thumb/arm", out var arm, meta));
        Assert.Equal(new[] { 0.5f, 0.25f }, meta.ToArray());
        Assert.Equal(Paint().Pixels, arm.Pixels);
        PictureCache.EndStart();
        // The files must be back in the folder, because the next step lists the folder to find
        // what to overwrite.
        for (int i = 0; i < files.Length; i++) File.WriteAllBytes(files[i], saved[i]);

        // Damaged after the list was written: checked like any read, so it is painted again.
        foreach (var f in Directory.GetFiles(Path.Combine(dir.Path, "cache", "art"), "*.px")) File.WriteAllBytes(f, new byte[64]);
        PictureCache.BeginStart("default");
        // Paint has run three times by now, twice directly, so the test compares with this value
        // instead of a fixed number.
        int before = painted;
        PictureCache.GetOrPaint("hud/bar", Paint);
        Assert.Equal(before + 1, painted);
        PictureCache.EndStart();
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_cached()
    {
        PictureCache.Open(null, "v1");
        PictureCache.GetOrPaint("hud/bar", Paint);
        PictureCache.GetOrPaint("hud/bar", Paint);
        Assert.Equal(2, painted);
    }
}
