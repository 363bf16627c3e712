/*
 * Checks when CachedSprite paints and when it answers from the picture cache. xUnit makes a new
 * instance for each test, so the constructor opens the cache on an empty folder and Dispose closes
 * and removes it. Both tests ask twice for one key and read the painted counter to learn whether
 * the second call ran the painter.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Art.Paint;

/// <summary>
/// The cache is opened and closed through static calls, so these tests must not overlap others that
/// use it.
/// </summary>
[Collection("GameState")]
public sealed class CachedSpriteTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zorbrawl-sprite-" + Guid.NewGuid().ToString("N"));
    private int painted;

    public CachedSpriteTests() => PictureCache.Open(dir, "test");

    public void Dispose()
    {
        // Closed first, so the folder is not deleted under an open cache.
        PictureCache.Close();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private Sprite Paint(bool bordered = false)
    {
        painted++;
        var img = new PixelImage(5, 4);
        // Eighty bytes running from 0 to 237 without wrapping, all different, so a swapped channel
        // or row would show.
        for (int i = 0; i < img.Pixels.Length; i++) img.Pixels[i] = (byte)(i * 3);
        var tex = new Texture2D(img, "painted") { Mipmaps = false, Filter = FilterMode.Point };
        return new Sprite(tex, new Rect(0, 0, 5, 4), new Vector2(0.2f, 0.9f), 150f, "painted")
        { border = bordered ? new Vector4(1, 1, 1, 1) : Vector4.Zero };
    }

    [Fact]
    public void A_returning_start_gets_the_same_sprite_without_painting()
    {
        var first = CachedSprite.Get("arm/left", "arm", () => Paint());
        var again = CachedSprite.Get("arm/left", "arm", () => Paint());

        Assert.Equal(1, painted);
        Assert.Equal((first.pivot, first.pixelsPerUnit, first.rect), (again.pivot, again.pixelsPerUnit, again.rect));
        // The name comes from the second argument of Get, not from the painter's "painted".
        Assert.Equal((false, FilterMode.Point, "arm"), (again.texture.Mipmaps, again.texture.Filter, again.texture.Name));
        Assert.Equal(first.texture.Image!.Pixels, again.texture.Image!.Pixels);
    }

    [Fact]
    public void A_sliced_sprite_is_never_stored_since_its_borders_would_be_lost()
    {
        CachedSprite.Get("card", "card", () => Paint(bordered: true));
        var again = CachedSprite.Get("card", "card", () => Paint(bordered: true));
        Assert.Equal(2, painted);
        Assert.Equal(new Vector4(1, 1, 1, 1), again.border);
    }
}
