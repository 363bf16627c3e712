/*
 * Follows sprites from painter to engine and back: a family wraps painted pictures, turns them
 * into sprites on a host's resources, and gets them from the cache folder on a later start. The
 * constructor opens the cache for each test, and the inherited counter shows whether a sprite came
 * from a paint or from something kept. The last test covers the number record by itself, since
 * pivot, border, scale and texture settings must survive storage along with the pixels.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Art.Paint;

[Collection("GameState")]
public sealed class SpriteFamilyTests : PictureCacheFolder
{
    public SpriteFamilyTests() => OpenCache();

    // A picture painted by older code as a whole sprite: the numbers come off the sprite.
    private PaintedPictures.Painting Paint(string name)
    {
        Interlocked.Increment(ref painted);
        var img = new PixelImage(5, 4);
        // Byte i is i * 3 plus the name's length, so "knob" starts 4, 7, 10. "card" is just as
        // long and gets the same bytes; its border and names are what set it apart.
        for (int i = 0; i < img.Pixels.Length; i++) img.Pixels[i] = (byte)(i * 3 + name.Length);
        // These settings are set here so that the test can see them arrive on the sprite made
        // after a restart.
        var tex = new Texture2D(img, "painted") { Mipmaps = false, Filter = FilterMode.Point };
        return PaintedPictures.Painting.Of(new Sprite(tex, new Rect(0, 0, 5, 4), new Vector2(0.2f, 0.9f), 150f, "painted")
        { border = name == "card" ? new Vector4(1, 2, 1, 2) : Vector4.Zero });
    }

    // Each test process is one "run": a new family over the same folder is a returning player's start.
    private SpriteFamily Family(Func<string, bool>? shownOn = null)
        => new("fam/", new PaintedPictures("fam/", n => n is "knob" or "card" ? Paint(n) : null), shownOn, spriteName: n => n);

    /// <summary>
    /// Gathers what must survive a restart into a tuple, which compares by value; two sprites from
    /// different hosts are different objects and could not be compared directly.
    /// </summary>
    private static (Vector2, float, Rect, Vector4, bool, FilterMode, string, string) Look(Sprite s)
        => (s.pivot, s.pixelsPerUnit, s.rect, s.border, s.texture.Mipmaps, s.texture.Filter, s.name, s.texture.Name);

    [Fact]
    public void A_returning_start_gets_the_same_sprites_sliced_or_not_without_painting()
    {
        (Vector2, float, Rect, Vector4, bool, FilterMode, string, string)[] first, again;
        byte[][] firstPixels;
        using (var host = new HeadlessHost(prefs: new MemoryPrefsStore()))
        {
            var family = Family();
            var sprites = new[] { family.Load("knob")!, family.Load("card")! };
            first = [.. sprites.Select(Look)];
            // The lists are filled inside the block because the sprites belong to this host, while
            // the comparison happens after it has been disposed.
            firstPixels = [.. sprites.Select(s => s.texture.Image!.Pixels)];
        }
        Assert.Equal(2, painted);
        using (var host = new HeadlessHost(prefs: new MemoryPrefsStore()))
        {
            var family = Family();
            var sprites = new[] { family.Load("knob")!, family.Load("card")! };
            again = [.. sprites.Select(Look)];
            Assert.Equal(firstPixels, sprites.Select(s => s.texture.Image!.Pixels));
        }
        // Still 2: the second host's family, new and with nothing in memory, found both pictures
        // in the folder.
        Assert.Equal(2, painted);
        Assert.Equal(first, again);
        // Items 4 to 8 are border, mipmaps, filter, sprite name and texture name. The sprite
        // carries the bare name and the texture the prefixed one, although the painter called both
        // "painted".
        Assert.Equal((new Vector4(1, 2, 1, 2), false, FilterMode.Point, "card", "fam/card"), (again[1].Item4, again[1].Item5, again[1].Item6, again[1].Item7, again[1].Item8));
    }

    [Fact]
    public void Each_engine_gets_textures_of_its_own_and_one_load_serves_the_next()
    {
        var family = Family();
        using var a = new HeadlessHost(prefs: new MemoryPrefsStore());
        using var b = new HeadlessHost(prefs: new MemoryPrefsStore());
        var onA = family.Load(a.Engine.Resources, "knob")!;
        var onB = family.Load(b.Engine.Resources, "knob")!;

        Assert.NotSame(onA.texture, onB.texture);
        Assert.Same(onA, family.Load(a.Engine.Resources, "knob"));
        // Serving the family again (a second screen asking for it) adds nothing the store would try first.
        family.ServeOn(a.Engine.Resources);
        Assert.Same(onA, family.Load(a.Engine.Resources, "knob"));
        Assert.Null(family.Load(a.Engine.Resources, "nothing"));
        // Two engines got a texture each from a single painting, and the name the painter does not
        // know added nothing to the count.
        Assert.Equal(1, painted);
    }

    [Fact]
    public void A_family_lets_its_textures_go_on_screens_it_is_not_shown_on_and_makes_them_again_on_return()
    {
        var family = Family(scene => scene == "Shows");
        using var host = new HeadlessHost(prefs: new MemoryPrefsStore());
        var before = family.Load("knob")!;

        // The call is static and reaches the family through the predicate it was built with, which
        // accepts "Shows" and no other scene.
        SpriteFamily.SceneOpened("Shows");
        Assert.False(before.texture.IsDisposed);
        SpriteFamily.SceneOpened("Elsewhere");
        Assert.True(before.texture.IsDisposed);

        var after = family.Load("knob")!;
        Assert.NotSame(before, after);
        Assert.False(after.texture.IsDisposed);
        // The texture was disposed but the picture was still to be had, so coming back costs a new
        // texture and no paint.
        Assert.Equal(1, painted);
    }

    [Theory]
    [InlineData(100f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, true, false)]
    [InlineData(150f, 0.2f, 0.9f, 24f, 20f, 24f, 34f, 0f, false, true)]
    [InlineData(200f, 0.61f, 0.37f, 0f, 0f, 0f, 0f, 12f, true, true)]
    public void The_numbers_read_back_as_written(float ppu, float px, float py, float bl, float bb, float br, float bt, float box, bool mipmaps, bool point)
    {
        // A box of 0 means no shown rectangle, and the sprite then covers the whole 64 by 32
        // texture. With 12 the rectangle spans x 3 to 43 and y 12 to 29, inside the texture.
        Rect? shown = box > 0 ? new Rect(3, box, 40, 17) : null;
        var numbers = new PictureNumbers(ppu, new Vector2(px, py), new Vector4(bl, bb, br, bt), shown, mipmaps, point);
        Span<float> stored = stackalloc float[PictureNumbers.Count];
        numbers.Write(stored);
        // Compared without tolerance: the two flags and the missing rectangle have to come through
        // the float array as exactly as the numbers do.
        Assert.Equal(numbers, PictureNumbers.Read(stored));

        var sprite = numbers.ToSprite(new Texture2D(new PixelImage(64, 32)), "s");
        Assert.Equal((shown ?? new Rect(0, 0, 64, 32), mipmaps, point ? FilterMode.Point : FilterMode.Bilinear), (sprite.rect, sprite.texture.Mipmaps, sprite.texture.Filter));
    }
}
