using Zorbrawl.Engine;

namespace Zorbrawl.Game.Thumb;

/// <summary>One entry of the sprite cache: the picture, the path it came from and how many hold it.</summary>
public sealed class SpriteRef
{
    public Sprite? sprite;
    public string path = "";
    public int ref_count;
}

/// <summary>
/// Reference-counted cache of pictures loaded by resource path. Every load counts one holder; the
/// last holder's unload releases the asset. Callers pair the two: unload what they showed before
/// loading the next, and unload when they are destroyed.
/// </summary>
public static class SpriteLoader
{
    private static readonly List<SpriteRef> sprites = new();

    static SpriteLoader() => StaticState.Register(() => sprites.Clear());

    /// <summary>The cache, front to back (for tools and tests).</summary>
    public static IReadOnlyList<SpriteRef> Entries => sprites;

    public static Sprite? LoadSprite(string path)
    {
        for (int i = 0; i < sprites.Count; i++)
        {
            var entry = sprites[i];
            if (entry.path != path) continue;
            entry.ref_count++;
            return entry.sprite;
        }
        // A path that serves nothing still gets its entry, so its holders are counted like any other.
        var created = new SpriteRef { path = path, sprite = Resources.Load<Sprite>(path), ref_count = 1 };
        sprites.Add(created);
        return created.sprite;
    }

    public static void UnloadSprite(Sprite? sprite)
    {
        if (sprite == null) return;
        for (int i = sprites.Count - 1; i >= 0; i--)
        {
            var entry = sprites[i];
            if (!ReferenceEquals(entry.sprite, sprite)) continue;
            entry.ref_count--;
            if (entry.ref_count > 0) continue;
            Resources.Unload(entry.sprite);
            sprites.RemoveAt(i);
        }
    }
}
