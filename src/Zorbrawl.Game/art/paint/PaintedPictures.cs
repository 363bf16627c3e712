using System.Collections.Concurrent;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Art.Paint;

/// <summary>
/// A family of painted pictures (under one cache prefix), each with the numbers its sprite needs beside
/// the pixels (pixels per unit, slice borders). With the data folder's picture cache the pixels live in
/// its files and memory keeps none of them: every <see cref="Take"/> reads its own copy back, or paints
/// and stores it. Without a cache each painting is kept for the process and every caller gets a copy,
/// because a texture lets its pixels go once they are uploaded.
/// </summary>
public sealed class PaintedPictures
{
    public readonly record struct Painting(PixelImage Image, float[] Numbers);

    /// <summary>A picture's size and numbers, and its pixels when something asks for them (a texture's first upload).</summary>
    public readonly record struct Deferred(int Width, int Height, float[] Numbers, Func<PixelImage> Pixels);

    private readonly string prefix;
    private readonly int numbers;
    private readonly Func<string, Painting?> paint;
    private readonly ConcurrentDictionary<string, Lazy<Painting?>> kept = new(StringComparer.Ordinal);

    /// <param name="prefix">The cache key's prefix ("hud/").</param>
    /// <param name="numbers">How many numbers each painting carries (at most eight).</param>
    /// <param name="paint">Paints a picture by name; null for a name it does not know.</param>
    public PaintedPictures(string prefix, int numbers, Func<string, Painting?> paint)
    {
        this.prefix = prefix;
        this.numbers = numbers;
        this.paint = paint;
    }

    /// <summary>Picture <paramref name="name"/> with pixels of the caller's own; null for an unknown name.</summary>
    public Painting? Take(string name)
    {
        if (PictureCache.Folder == null)
            return Kept(name) is { } k ? new Painting(new PixelImage(k.Image.Width, k.Image.Height, (byte[])k.Image.Pixels.Clone()), k.Numbers) : null;
        var meta = new float[numbers];
        if (PictureCache.TryLoad(prefix + name, out var cached, meta)) return new Painting(cached, meta);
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
            var meta = new float[numbers];
            if (PictureCache.TryPeek(prefix + name, out int w, out int h, meta)) return Later(name, w, h, meta);
            // Painted now, as it has no file yet, but read back when drawn like the others, so it is not held meanwhile.
            painted = PaintAndStore(name, shownNow: false);
            if (painted != null && PictureCache.TryPeek(prefix + name, out w, out h, meta)) return Later(name, w, h, meta);
        }
        else painted = Take(name);
        if (painted is not { } now) return null;
        var img = now.Image;
        return new Deferred(img.Width, img.Height, now.Numbers, () => img);
    }

    private Deferred Later(string name, int w, int h, float[] meta) => new(w, h, meta, () => PixelsOf(name, w, h));

    /// <summary>The pixels of a found picture, of the size its texture was declared with.</summary>
    private PixelImage PixelsOf(string name, int w, int h)
    {
        var img = Take(name)?.Image ?? throw new InvalidOperationException($"\"{prefix}{name}\" is no longer painted");
        if (img.Width == w && img.Height == h) return img;
        // The file changed since its header was read: paint the picture afresh rather than trust it.
        Log.Warning($"Picture cache: \"{prefix}{name}\" changed size since it was found; painting it again");
        return PaintAndStore(name)?.Image ?? throw new InvalidOperationException($"\"{prefix}{name}\" is no longer painted");
    }

    /// <summary>Paints, side by side, what is not painted yet (with a cache: what has no file), so a screen opens without a stall.</summary>
    public void Prewarm(IEnumerable<string> names, int parallel = -1)
    {
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallel };
        if (PictureCache.Folder == null) Parallel.ForEach(names, options, n => Kept(n));
        else Parallel.ForEach(names.Where(n => !PictureCache.Has(prefix + n)), options, n => PaintAndStore(n, shownNow: false));
    }

    private Painting? Kept(string name) => kept.GetOrAdd(name, n => new Lazy<Painting?>(() => paint(n))).Value;

    private Painting? PaintAndStore(string name, bool shownNow = true)
    {
        var painted = paint(name);
        if (painted is { } p)
        {
            if (p.Numbers.Length != numbers) throw new InvalidOperationException($"\"{prefix}{name}\" carries {p.Numbers.Length} numbers, not {numbers}");
            PictureCache.Store(prefix + name, p.Image, p.Numbers, shownNow);
        }
        return painted;
    }
}
