/*
 * Checks that PictureCache keeps painted pictures on disk between runs and falls back to painting
 * when a file cannot be used. PictureCache is static, so the constructor opens it on a temporary
 * folder and Dispose closes it; xUnit makes a new instance for each case, which gives each an
 * empty folder and a zero count. Tests store or paint a picture, often tamper with its file, and
 * then compare the count and the pixels. BeginStart and EndStart bracket a start whose pictures
 * are listed, so that the next start of that name reads them ahead.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Zorbrawl.Engine.Tests.Support;

namespace Zorbrawl.Engine.Tests.ResourceFiles;

[Collection("GameState")]
public sealed partial class PictureCacheTests : IDisposable
{
    /// <summary>
    /// Makes a named pipe and returns 0 on success.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MkFifo(string path, uint mode);

    private readonly TempFolder dir = new();
    /// <summary>
    /// Counts every call of Paint, including those a test makes itself to get the expected pixels,
    /// so the count must be checked before such a call.
    /// </summary>
    private int painted;

    public PictureCacheTests() => PictureCache.Open(dir.Path, "v1");

    /// <summary>
    /// The cache is closed before the folder under it is deleted.
    /// </summary>
    public void Dispose() { PictureCache.Close(); dir.Dispose(); }

    private PixelImage Paint()
    {
        painted++;
        var img = new PixelImage(6, 3);
        // The bytes depend only on their index, so two paintings are equal; the 6 × 3 × 4 = 72
        // values wrap past 255 in the cast.
        for (int i = 0; i < img.Pixels.Length; i++) img.Pixels[i] = (byte)(i * 7);
        return img;
    }

    /// <summary>
    /// Fails unless the folder holds exactly one file, so it suits tests that store one key and
    /// write no start list.
    /// </summary>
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

    /// <summary>
    /// A read picture waits outside the managed heap for its upload; whatever asks for its managed pixels gets
    /// the same bytes, and storing it again writes them from where they lie.
    /// </summary>
    [Fact]
    public void A_read_picture_lies_outside_the_managed_heap_and_reads_and_stores_as_painted()
    {
        var painting = Paint();
        PictureCache.Store("hud/bar", painting, [2f]);
        Span<float> meta = stackalloc float[1];
        Assert.True(PictureCache.TryLoad("hud/bar", out var read, meta));
        Assert.True(read.IsUnmanaged);
        Assert.Equal(painting.Pixels, read.Texels.ToArray());

        // Storing must not move the pixels into a managed array, which the IsUnmanaged check after
        // it confirms.
        PictureCache.Store("hud/bar2", read, [3f]);
        Assert.True(read.IsUnmanaged);
        Assert.True(PictureCache.TryLoad("hud/bar2", out var again, meta));
        Assert.Equal(3f, meta[0]);
        // Reading Pixels here moves them to the managed heap, so IsUnmanaged turns false while
        // Texels still gives the same bytes.
        Assert.Equal(painting.Pixels, again.Pixels);
        Assert.False(again.IsUnmanaged);
        Assert.Equal(painting.Pixels, again.Texels.ToArray());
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
            // XOR with a non-zero value is sure to change the byte and leaves the length as it
            // was, so only the contents can give the damage away.
            case "flip a pixel": bytes[bytes.Length - 40] ^= 0x5a; break;
            case "cut short": bytes = bytes[..(bytes.Length - 10)]; break;
            case "garbage": new Random(1).NextBytes(bytes); break;
            case "empty": bytes = Array.Empty<byte>(); break;
        }
        File.WriteAllBytes(file, bytes);

        var img = PictureCache.GetOrPaint("backdrop/dojo", Paint);

        // One painting filled the cache and one replaced the damaged file; the next line paints
        // again for comparison, so the count is checked first.
        Assert.Equal(2, painted);
        Assert.Equal(Paint().Pixels, img.Pixels);
        // A successful load shows that the repainted picture was also written back.
        Assert.True(PictureCache.TryLoad("backdrop/dojo", out _, Span<float>.Empty));
    }

    /// <summary>The offset of a file's width: after the magic, the key's length and the key.</summary>
    private static int WidthAt(byte[] file) => 8 + BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4));

    [Theory]
    [InlineData("swap width and height")]
    [InlineData("change a number")]
    public void A_header_that_disagrees_with_its_checksum_is_not_peeked(string damage)
    {
        PictureCache.Store("hud/bar", Paint(), [2f]);
        var file = OnlyFile();
        var bytes = File.ReadAllBytes(file);
        // Width and height are 4-byte fields from this offset on, and the first of the caller's
        // numbers starts 12 bytes after it.
        int at = WidthAt(bytes);
        if (damage == "swap width and height")
        {
            // Same pixel count, so the length still adds up: only the header's checksum can tell.
            var (w, h) = (bytes.AsSpan(at, 4).ToArray(), bytes.AsSpan(at + 4, 4).ToArray());
            // Both fields were copied out beforehand, so this write does not spoil the value
            // written next.
            w.CopyTo(bytes, at + 4);
            h.CopyTo(bytes, at);
        }
        else BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at + 12), 99f);
        File.WriteAllBytes(file, bytes);

        Span<float> meta = stackalloc float[1];
        Assert.False(PictureCache.TryPeek("hud/bar", out int width, out int height, meta));
        // A refused peek reports a size of zero, not the values it found in the file.
        Assert.Equal((0, 0), (width, height));
        Assert.False(PictureCache.TryLoad("hud/bar", out _, meta));
        // Stored again, it is trusted again.
        PictureCache.Store("hud/bar", Paint(), [2f]);
        Assert.True(PictureCache.TryPeek("hud/bar", out width, out height, meta));
        Assert.Equal((6, 3, 2f), (width, height, meta[0]));
    }

    [LinuxFact]
    public void A_named_pipe_in_the_folder_is_never_opened_and_is_replaced_by_a_painting()
    {
        // This first start leaves two files behind, the picture and the list of what was shown;
        // both are then swapped for pipes.
        PictureCache.BeginStart("default");
        PictureCache.GetOrPaint("hud/bar", Paint);
        PictureCache.EndStart();
        var picture = Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "cache", "art"), "*.px"));
        var list = Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "cache", "art"), "*.list"));
        foreach (var path in new[] { picture, list })
        {
            // The file has to go first, since mkfifo fails on a path that exists.
            File.Delete(path);
            Assert.Equal(0, MkFifo(path, Convert.ToUInt32("644", 8)));
        }

        // Run aside: were the cache to open a pipe it would wait for a writer forever.
        var run = Task.Run(() =>
        {
            PictureCache.BeginStart("default");
            Assert.False(PictureCache.TryPeek("hud/bar", out _, out _, Span<float>.Empty));
            var img = PictureCache.GetOrPaint("hud/bar", Paint);
            PictureCache.EndStart();
            return img;
        });
        Assert.True(run.Wait(TimeSpan.FromSeconds(20)), "a read blocked on a named pipe");
        Assert.Equal(Paint().Pixels, run.Result.Pixels);
        // A pipe has no length, so a positive one shows that a regular file has taken its place.
        Assert.True(new FileInfo(picture).Length > 0);
        Assert.True(PictureCache.TryLoad("hud/bar", out _, Span<float>.Empty));
    }

    [Fact]
    public void Another_art_version_repaints_and_clears_the_old_files()
    {
        PictureCache.GetOrPaint("hud/bar", Paint);
        var old = OnlyFile();
        // Opening again with another version stands in for a later run with changed art.
        PictureCache.Open(dir.Path, "v2");
        PictureCache.GetOrPaint("hud/bar", Paint);
        Assert.Equal(2, painted);
        // Removal of other versions' files runs in the background.
        for (int i = 0; i < 200 && File.Exists(old); i++) Thread.Sleep(10);
        Assert.False(File.Exists(old));
        // OnlyFile also proves that the new version's file is the one left.
        Assert.NotEqual(old, OnlyFile());
    }

    [Fact]
    public void A_start_reads_ahead_what_the_last_such_start_showed_and_keeps_a_damaged_file_out()
    {
        // The first start paints one picture and stores another, and EndStart leaves the list that
        // the next start reads.
        PictureCache.BeginStart("default");
        PictureCache.GetOrPaint("hud/bar", Paint);
        PictureCache.Store("thumb/arm", Paint(), [0.5f, 0.25f]);
        PictureCache.EndStart();

        // The next start of that kind reads both files before anyone asks for them: gone from the
        // folder afterwards, they are still served, with their smaller copies built for the upload.
        PictureCache.BeginStart("default");
        // The files may be deleted only once reading ahead is done; otherwise the loads below
        // could miss them.
        Assert.True(SpinWait.SpinUntil(() => PictureCache.ReadingAhead == 0, 5000));
        var files = Directory.GetFiles(Path.Combine(dir.Path, "cache", "art"), "*.px");
        // The bytes are kept so that the files can be put back for the last part of the test.
        var saved = files.Select(File.ReadAllBytes).ToArray();
        foreach (var f in files) File.Delete(f);
        Span<float> meta = stackalloc float[2];
        Assert.True(PictureCache.TryLoad("thumb/arm", out var arm, meta));
        Assert.Equal(new[] { 0.5f, 0.25f }, meta.ToArray());
        var chain = new byte[MipChain.Size(6, 3)];
        MipChain.Build(Paint().Pixels, 6, 3, chain);
        // The chain is compared before Pixels is read, because that read moves the pixels and
        // drops the chain.
        Assert.Equal(chain, arm.MipChainTexels.ToArray());
        Assert.Equal(Paint().Pixels, arm.Pixels);
        PictureCache.EndStart();
        for (int i = 0; i < files.Length; i++) File.WriteAllBytes(files[i], saved[i]);

        // Damaged after the list was written: checked like any read, so it is painted again.
        foreach (var f in Directory.GetFiles(Path.Combine(dir.Path, "cache", "art"), "*.px")) File.WriteAllBytes(f, new byte[64]);
        PictureCache.BeginStart("default");
        // The test has called Paint itself by now, so only the difference from here on counts.
        int before = painted;
        PictureCache.GetOrPaint("hud/bar", Paint);
        Assert.Equal(before + 1, painted);
        PictureCache.EndStart();
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_cached()
    {
        // A null folder replaces the cache opened by the constructor, so the same key is painted
        // on both calls.
        PictureCache.Open(null, "v1");
        PictureCache.GetOrPaint("hud/bar", Paint);
        PictureCache.GetOrPaint("hud/bar", Paint);
        Assert.Equal(2, painted);
    }
}
