/*
 * Checks how asset paths turn into textures, sprites, text, sound and raw bytes. Each file test
 * fills a temporary folder, starts a HeadlessHost on it and loads through the static Resources
 * class, so the host must be alive while loading. Failures are judged by the null result and by
 * the engine's recent log lines. The last test asks the engine's store which generators it serves,
 * without any files.
 */
using Zorbrawl.Engine.Tests.Support;
using Raylib = Raylib_cs.Raylib;
using Res = Zorbrawl.Engine.Resources;

namespace Zorbrawl.Engine.Tests.ResourceFiles;

public class ResourceLoaderTests
{
    private static void WritePng(string file, int w, int h, Raylib_cs.Color c)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var img = Raylib.GenImageColor(w, h, c);
        // Raylib images live in native memory, so the image is unloaded even if the export check
        // fails.
        try { Assert.True(Raylib.ExportImage(img, file)); }
        finally { Raylib.UnloadImage(img); }
    }

    [Fact]
    public void PngServesATextureAndASpriteOfTheWholePictureWithACentredPivot()
    {
        using var dir = new TempFolder();
        WritePng(dir.File("art/dot.png"), 40, 20, new Raylib_cs.Color(255, 0, 0, 255));
        using var host = new HeadlessHost(assetsDirectory: dir.Path);

        var tex = Res.Load<Texture2D>("art/dot")!;
        var sprite = Res.Load<Sprite>("art/dot")!;

        Assert.Equal((40, 20, "dot"), (tex.Width, tex.Height, tex.Name));
        Assert.Equal(new Color(1, 0, 0, 1), tex.Image!.GetPixel(3, 3));
        Assert.Equal(new Rect(0, 0, 40, 20), sprite.rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.pivot);
        Assert.Equal(100f, sprite.pixelsPerUnit);
        // The sprite has a texture of its own although both came from the same path, which is why
        // unloading it can free that texture without harm to the first.
        Assert.NotSame(tex, sprite.texture);
        // Unloading the sprite frees its own texture and leaves the cached one alone.
        Res.Unload(sprite);
        Assert.True(sprite.texture.IsDisposed);
        Assert.False(tex.IsDisposed);
    }

    /// <summary>
    /// The JSON and TXT files are asked for without their extension, the TSV file with it.
    /// </summary>
    [Theory]
    [InlineData("data/table.json", "data/table", "{\"k\": \"ñandú\"}")]
    [InlineData("data/notes.txt", "data/notes", "línea 1\nlínea 2")]
    [InlineData("data/catalogue.tsv", "data/catalogue.tsv", "id\tname\n1\tPulgar")]
    public void TextFilesServeATextAssetDecodedAsUtf8(string file, string path, string text)
    {
        using var dir = new TempFolder();
        // The three leading bytes are the UTF-8 byte order mark; the expected text lacks them, so
        // decoding must strip them.
        dir.Write(file, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(System.Text.Encoding.UTF8.GetBytes(text)).ToArray());
        using var host = new HeadlessHost(assetsDirectory: dir.Path);

        var asset = Res.Load<TextAsset>(path);

        Assert.Equal(text, asset?.text);
        Assert.Equal(Path.GetFileNameWithoutExtension(file), asset?.name);
    }

    [Fact]
    public void AnyFileServesItsBytes()
    {
        using var dir = new TempFolder();
        var bytes = new byte[] { 0, 1, 2, 254, 255 };
        dir.Write("legacy/save.sol", bytes);
        using var host = new HeadlessHost(assetsDirectory: dir.Path);
        Assert.Equal(bytes, Res.Load<byte[]>("legacy/save.sol"));
    }

    /// <summary>
    /// Each row gives a path, a typed load and a part of the expected log message. The file behind
    /// "../outside" does exist, one level above the assets folder, yet must be reported as not
    /// found.
    /// </summary>
    public static TheoryData<string, Func<string, object?>, string> BadFiles => new()
    {
        { "missing", p => Res.Load<Texture2D>(p), "not found" },
        { "art/broken", p => Res.Load<Sprite>(p), "could not be read" },
        { "audio/broken", p => Res.Load<AudioClip>(p), "could not be read" },
        { "audio/short", p => Res.Load<AudioClip>(p), "could not be read" },
        { "../outside", p => Res.Load<TextAsset>(p), "not found" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AMissingOrUnreadableFileLogsOneLineAndYieldsNull(string path, Func<string, object?> load, string said)
    {
        using var dir = new TempFolder();
        var garbage = Enumerable.Range(0, 200).Select(i => (byte)(i * 37)).ToArray();
        dir.Write("assets/art/broken.png", garbage);
        dir.Write("assets/audio/broken.wav", garbage);
        dir.Write("assets/audio/short.ogg", new byte[] { 1, 2, 3 });
        dir.Write("outside.txt", "not an asset");
        using var host = new HeadlessHost(assetsDirectory: dir.File("assets"));
        // Lines logged while the host started are dropped, so that those counted below come from
        // the loads.
        host.Engine.Logger.ClearRecent();

        Assert.Null(load(path));
        // The second load of the same path must also give null but add no second line.
        Assert.Null(load(path));

        var lines = host.Engine.Logger.Recent.Where(e => e.Level >= LogLevel.Warning).ToList();
        var line = Assert.Single(lines);
        Assert.Contains(said, line.Message);
    }

    [Fact]
    public void AGeneratorIsKnownByItsExactPrefixAndAssetType()
    {
        using var host = new HeadlessHost();
        var store = host.Engine.Resources;
        store.RegisterGenerator<Sprite>("hud/", _ => null);

        // Only the registered pair matches: another asset type, the prefix without its slash and a
        // longer path beneath it are all unserved.
        Assert.Equal((true, false, false, false),
            (store.Serves<Sprite>("hud/"), store.Serves<Texture2D>("hud/"), store.Serves<Sprite>("hud"), store.Serves<Sprite>("hud/caption")));
    }
}
