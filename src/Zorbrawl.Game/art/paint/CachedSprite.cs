using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Art.Paint;

/// <summary>
/// Sprites that show a whole painted picture, kept in the data folder's picture cache with what the
/// sprite needs beside the pixels (pivot, pixels per unit, mipmaps, filter), so a returning player's
/// start reads them instead of painting them.
/// </summary>
public static class CachedSprite
{
    private const int Numbers = 5;

    /// <summary>The sprite named <paramref name="name"/> for <paramref name="key"/> from the cache, else <paramref name="paint"/>'s, which is stored.</summary>
    public static Sprite Get(string key, string name, Func<Sprite> paint) => TryGet(key, name, () => paint())!;

    /// <summary>As <see cref="Get"/>, for painters that may have nothing to paint (then nothing is stored).</summary>
    public static Sprite? TryGet(string key, string name, Func<Sprite?> paint)
    {
        Span<float> meta = stackalloc float[Numbers];
        if (PictureCache.TryLoad(key, out var img, meta))
        {
            var tex = new Texture2D(img, name) { Mipmaps = meta[3] != 0, Filter = meta[4] != 0 ? FilterMode.Point : FilterMode.Bilinear };
            return new Sprite(tex, new Rect(0, 0, img.Width, img.Height), new Vector2(meta[0], meta[1]), meta[2], name);
        }
        var sprite = paint();
        // Only whole, border-less pictures with their pixels still at hand can be rebuilt from the file.
        if (sprite?.texture.Image is { } pixels && sprite.border == Vector4.Zero
            && sprite.rect.x == 0 && sprite.rect.y == 0 && sprite.rect.width == pixels.Width && sprite.rect.height == pixels.Height)
        {
            var t = sprite.texture;
            PictureCache.Store(key, pixels, [sprite.pivot.X, sprite.pivot.Y, sprite.pixelsPerUnit, t.Mipmaps ? 1 : 0, t.Filter == FilterMode.Point ? 1 : 0]);
        }
        return sprite;
    }
}
