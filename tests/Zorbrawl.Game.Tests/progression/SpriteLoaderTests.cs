/*
 * Checks that SpriteLoader shares one sprite per path and counts its users: a load adds one, an
 * unload takes one off, and the last unload releases the sprite's texture and the cached resource.
 * The constructor registers a generator for paths under test/ that counts its calls in made, which
 * shows whether a load drew a new picture or reused one.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Thumb;

[Collection("GameState")]
public sealed class SpriteLoaderTests : IDisposable
{
    private readonly TestGame game = new();
    private int made;

    public SpriteLoaderTests()
    {
        game.Engine.Resources.RegisterGenerator<Sprite>("test/", path =>
        {
            made++;
            var img = new PixelImage(2, 2);
            return Sprite.Create(new Texture2D(img, path));
        });
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void Two_loads_share_one_sprite_and_the_last_unload_releases_it()
    {
        var a = SpriteLoader.LoadSprite("test/one")!;
        var b = SpriteLoader.LoadSprite("test/one")!;
        Assert.Same(a, b);
        Assert.Equal(1, made);
        Assert.Equal(2, SpriteLoader.Entries.Single().ref_count);

        SpriteLoader.UnloadSprite(a);
        Assert.Equal(1, SpriteLoader.Entries.Single().ref_count);
        // One user is left, so the texture must survive the first unload.
        Assert.False(a.texture.IsDisposed);
        Assert.True(game.Engine.Resources.IsLoaded("test/one", typeof(Sprite)));

        SpriteLoader.UnloadSprite(a);
        Assert.Empty(SpriteLoader.Entries);
        Assert.True(a.texture.IsDisposed);
        Assert.False(game.Engine.Resources.IsLoaded("test/one", typeof(Sprite)));

        // Loading again after the release makes a fresh picture.
        Assert.NotSame(a, SpriteLoader.LoadSprite("test/one"));
        Assert.Equal(2, made);
    }

    /// <summary>
    /// A miss is counted as well: two failed loads leave one entry with a null sprite and a count
    /// of 2.
    /// </summary>
    [Fact]
    public void A_path_without_a_resource_still_gets_an_entry()
    {
        Assert.Null(SpriteLoader.LoadSprite("nothing/here"));
        Assert.Null(SpriteLoader.LoadSprite("nothing/here"));
        var entry = SpriteLoader.Entries.Single();
        Assert.Equal(("nothing/here", 2), (entry.path, entry.ref_count));
        Assert.Null(entry.sprite);
    }

    [Fact]
    public void Unloading_one_path_leaves_others_and_strangers_are_ignored()
    {
        var one = SpriteLoader.LoadSprite("test/one")!;
        var two = SpriteLoader.LoadSprite("test/two")!;
        SpriteLoader.UnloadSprite(one);
        // Neither a sprite the loader never handed out nor null may disturb the entry for
        // test/two.
        SpriteLoader.UnloadSprite(Sprite.Create(new Texture2D(new PixelImage(1, 1))));
        SpriteLoader.UnloadSprite(null);
        Assert.Equal("test/two", SpriteLoader.Entries.Single().path);
        Assert.False(two.texture.IsDisposed);
    }
}
