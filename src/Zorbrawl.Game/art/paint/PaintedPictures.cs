using System.Collections.Concurrent;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Art.Paint;

/// <summary>
/// What a painted picture's sprite needs beside its pixels, kept with them in the picture cache so a
/// sprite is made without painting (or even reading) the picture. <see cref="Shown"/> is the part of the
/// picture the sprite covers (top-left origin), null for all of it: a caption's lettering without its margin.
/// </summary>
public readonly record struct PictureNumbers(float PixelsPerUnit, Vector2 Pivot, Vector4 Border = default, Rect? Shown = null, bool Mipmaps = true, bool Point = false)
{
    /// <summary>How many numbers a picture carries in its cache file.</summary>
    public const int Count = 12;

    /// <summary>A picture pivoted on its middle.</summary>
    public static PictureNumbers Centred(float pixelsPerUnit, Vector4 border = default) => new(pixelsPerUnit, new Vector2(0.5f, 0.5f), border);

    /// <summary>The numbers of a sprite that shows the whole of its texture.</summary>
    public static PictureNumbers Of(Sprite sprite)
        => new(sprite.pixelsPerUnit, sprite.pivot, sprite.border, null, sprite.texture.Mipmaps, sprite.texture.Filter == FilterMode.Point);

    public void Write(Span<float> to)
    {
        to[0] = PixelsPerUnit; to[1] = Pivot.X; to[2] = Pivot.Y;
        to[3] = Border.X; to[4] = Border.Y; to[5] = Border.Z; to[6] = Border.W;
        var r = Shown ?? default;
        to[7] = r.x; to[8] = r.y; to[9] = r.width; to[10] = r.height;
        to[11] = (Mipmaps ? 1 : 0) | (Point ? 2 : 0);
    }

    public static PictureNumbers Read(ReadOnlySpan<float> from)
    {
        int flags = (int)from[11];
        Rect? shown = from[9] > 0 && from[10] > 0 ? new Rect(from[7], from[8], from[9], from[10]) : null;
        return new(from[0], new Vector2(from[1], from[2]), new Vector4(from[3], from[4], from[5], from[6]), shown, (flags & 1) != 0, (flags & 2) != 0);
    }

    /// <summary>A sprite of this picture on <paramref name="texture"/>, named <paramref name="name"/>.</summary>
    public Sprite ToSprite(Texture2D texture, string name)
    {
        texture.Mipmaps = Mipmaps;
        texture.Filter = Point ? FilterMode.Point : FilterMode.Bilinear;
        return new Sprite(texture, Shown ?? new Rect(0, 0, texture.Width, texture.Height), Pivot, PixelsPerUnit, name) { border = Border };
    }
}

/// <summary>
/// A family of painted pictures (under one cache prefix), each with its <see cref="PictureNumbers"/> beside
/// the pixels. With the data folder's picture cache the pixels live in its files and memory keeps none of
/// them: every <see cref="Take"/> reads its own copy back, or paints and stores it. Without a cache each
/// painting is kept for the process and every caller gets a copy, because a texture lets its pixels go
/// once they are uploaded (or, for large pictures seldom shown, painted again each time).
/// </summary>
public sealed class PaintedPictures
{
    public readonly record struct Painting(PixelImage Image, PictureNumbers Numbers)
    {
        /// <summary>The pixels and numbers of a sprite that shows its whole texture, painted by older code.</summary>
        public static Painting Of(Sprite sprite) => new(sprite.texture.Image!, PictureNumbers.Of(sprite));
    }

    /// <summary>A picture's size and numbers, and its pixels when something asks for them (a texture's first upload).</summary>
    public readonly record struct Deferred(int Width, int Height, PictureNumbers Numbers, Func<PixelImage> Pixels);

    private readonly string prefix;
    private readonly Func<string, Painting?> paint;
    private readonly Func<string, string>? keyOf;
    private readonly bool keep;
    private readonly ConcurrentDictionary<string, Lazy<Painting?>> kept = new(StringComparer.Ordinal);

    /// <param name="prefix">The cache key's prefix ("hud/").</param>
    /// <param name="paint">Paints a picture by name; null for a name it does not know.</param>
    /// <param name="key">
    /// The cache key of a name, when the picture depends on more than its name (a scale that can change);
    /// by default the prefix and the name.
    /// </param>
    /// <param name="keepWithoutCache">Without a cache, keep each painting for the process (else paint it again when asked).</param>
    public PaintedPictures(string prefix, Func<string, Painting?> paint, Func<string, string>? key = null, bool keepWithoutCache = true)
    {
        this.prefix = prefix;
        this.paint = paint;
        keyOf = key;
        keep = keepWithoutCache;
    }

    private string Key(string name) => keyOf?.Invoke(name) ?? prefix + name;

    /// <summary>A family whose painters are a table by name.</summary>
    public PaintedPictures(string prefix, IReadOnlyDictionary<string, Func<Painting>> painters, bool keepWithoutCache = true)
        : this(prefix, n => painters.TryGetValue(n, out var p) ? p() : null, keepWithoutCache: keepWithoutCache) { }

    /// <summary>Picture <paramref name="name"/> with pixels of the caller's own; null for an unknown name.</summary>
    public Painting? Take(string name)
    {
        if (PictureCache.Folder == null)
            return !keep ? paint(name) : Kept(name) is { } k ? new Painting(new PixelImage(k.Image.Width, k.Image.Height, (byte[])k.Image.Pixels.Clone()), k.Numbers) : null;
        Span<float> meta = stackalloc float[PictureNumbers.Count];
        if (PictureCache.TryLoad(Key(name), out var cached, meta)) return new Painting(cached, PictureNumbers.Read(meta));
        return PaintAndStore(name);
    }

    /// <summary>
    /// Picture <paramref name="name"/> with its pixels read only when asked for: with the cache's file at hand
    /// only its header is read now, so a picture a screen has not shown yet costs no memory; otherwise it is
    /// painted (and stored) now. Null for an unknown name.
    /// </summary>
    public Deferred? Find(string name)
    {
        Painting? painted;
        if (PictureCache.Folder != null)
        {
            Span<float> meta = stackalloc float[PictureNumbers.Count];
            if (PictureCache.TryPeek(Key(name), out int w, out int h, meta)) return Later(name, w, h, PictureNumbers.Read(meta));
            // Painted now, as it has no file yet, but read back when drawn like the others, so it is not held meanwhile.
            painted = PaintAndStore(name, shownNow: false);
            if (painted != null && PictureCache.TryPeek(Key(name), out w, out h, meta)) return Later(name, w, h, PictureNumbers.Read(meta));
        }
        else painted = Take(name);
        if (painted is not { } now) return null;
        var img = now.Image;
        return new Deferred(img.Width, img.Height, now.Numbers, () => img);
    }

    private Deferred Later(string name, int w, int h, PictureNumbers numbers) => new(w, h, numbers, () => PixelsOf(name, w, h));

    /// <summary>The pixels of a found picture, of the size its texture was declared with.</summary>
    private PixelImage PixelsOf(string name, int w, int h)
    {
        var img = Take(name)?.Image ?? throw new InvalidOperationException($"\"{Key(name)}\" is no longer painted");
        if (img.Width == w && img.Height == h) return img;
        // The file changed since its header was read: paint the picture afresh rather than trust it.
        Log.Warning($"Picture cache: \"{prefix}{name}\" changed size since it was found; painting it again");
        return PaintAndStore(name)?.Image ?? throw new InvalidOperationException($"\"{Key(name)}\" is no longer painted");
    }

    /// <summary>Paints, side by side, what is not painted yet (with a cache: what has no file), so a screen opens without a stall.</summary>
    public void Prewarm(IEnumerable<string> names, int parallel = -1)
    {
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallel };
        if (PictureCache.Folder == null) { if (keep) Parallel.ForEach(names, options, n => Kept(n)); }
        else Parallel.ForEach(names.Where(n => !PictureCache.Has(Key(n))), options, n => PaintAndStore(n, shownNow: false));
    }

    private Painting? Kept(string name) => kept.GetOrAdd(Key(name), _ => new Lazy<Painting?>(() => paint(name))).Value;

    private Painting? PaintAndStore(string name, bool shownNow = true)
    {
        var painted = paint(name);
        if (painted is { } p)
        {
            Span<float> meta = stackalloc float[PictureNumbers.Count];
            p.Numbers.Write(meta);
            PictureCache.Store(Key(name), p.Image, meta, shownNow);
        }
        return painted;
    }
}
