using System.Diagnostics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Thumb;

using Zorbrawl.Game.Art.Paint;

/// <summary>
/// Every skin's pattern picture, served by the resource store at "skins/GROUP/skin_ID" and painted from
/// the skin's recipe. A skin whose picture cannot be drawn serves an empty picture, so the thumb shows
/// plain, and says so once in the log.
/// </summary>
public static class SkinPictures
{
    public const string SkinsPrefix = "skins/";

    private static readonly HashSet<string> reportedSkins = new(StringComparer.Ordinal);

    static SkinPictures() => StaticState.Register(() => { lock (reportedSkins) reportedSkins.Clear(); prepared.Clear(); });

    /// <summary>Registers the thumb parts and the skin pictures on <paramref name="store"/>.</summary>
    public static void Register(ResourceStore store)
    {
        ThumbArt.Register(store);
        Family.ServeOn(store);
    }

    private static readonly SpriteFamily Family = new(SkinsPrefix, name => MakeSkinSprite(SkinsPrefix + name));

    /// <summary>The painter's recipe of a catalogue skin: its colours and its "art" object.</summary>
    public static SkinRecipe Recipe(Skin skin) => new(skin.id, skin.group.ToString(), skin.art, skin.fill, skin.outline, skin.shadow, skin.mouth);

    // Pictures drawn ahead of use on worker threads, taken (and dropped) by the first load of their path.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> prepared = new(StringComparer.Ordinal);

    /// <summary>
    /// Draws the pictures of these skins on all cores now, so a screen about to show many of them (the
    /// gallery, the selection) loads each without drawing it. Pictures that fail are left to the normal load.
    /// </summary>
    public static void Prewarm(IEnumerable<Skin> skins)
    {
        var list = skins.Where(s => !prepared.ContainsKey(s.PicturePath)).ToList();
        float scale = ThumbArt.Scale;
        Parallel.ForEach(list, s =>
        {
            try { prepared[s.PicturePath] = ThumbArt.ToSprite(SkinPainter.Draw(Recipe(s), scale), s.PicturePath); }
            catch (Exception) { }
        });
    }

    public static Sprite MakeSkinSprite(string path)
    {
        if (prepared.TryRemove(path, out var ready) && ready.pixelsPerUnit == ThumbArt.UnitsPerWorld * ThumbArt.Scale) return ready;
        PixelCanvas canvas;
        string? key = null;
        try
        {
            var skin = SkinForPath(path) ?? throw new InvalidDataException("no catalogue skin has this picture path");
            // A returning player's copy from the data folder, keyed by everything the painter reads.
            key = CacheKey(skin);
            Span<float> meta = stackalloc float[PictureNumbers.Count];
            if (PictureCache.TryLoad(key, out var cached, meta)) return PictureNumbers.Read(meta).ToSprite(new Texture2D(cached, path), path);
            canvas = SkinPainter.Draw(Recipe(skin), ThumbArt.Scale);
        }
        catch (Exception e)
        {
            bool first;
            lock (reportedSkins) first = reportedSkins.Add(path);
            if (first) Log.Warning($"Skin picture \"{path}\" could not be drawn ({e.Message}); the thumb shows plain");
            canvas = new PixelCanvas(1, 1, 1);
        }
        var sprite = ThumbArt.ToSprite(canvas, path);
        if (key != null)
        {
            Span<float> meta = stackalloc float[PictureNumbers.Count];
            PictureNumbers.Of(sprite).Write(meta);
            PictureCache.Store(key, sprite.texture.Image!, meta);
        }
        long painted = (long)canvas.Width * canvas.Height;
        canvas = null!;
        Scratch.Painted(painted);
        return sprite;
    }

    private static string CacheKey(Skin s)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(s.PicturePath).Append('@').Append(ThumbArt.Scale.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var c in new[] { s.fill, s.outline, s.shadow, s.mouth }) sb.Append(FormattableString.Invariant($"|{c.r},{c.g},{c.b},{c.a}"));
        sb.Append('|').Append(s.group);
        foreach (var kv in s.art.OrderBy(kv => kv.Key, StringComparer.Ordinal)) sb.Append('|').Append(kv.Key).Append('=').Append(kv.Value);
        return sb.ToString();
    }

    /// <summary>The catalogue skin whose picture lives at <paramref name="path"/>, or null.</summary>
    public static Skin? SkinForPath(string path)
    {
        var catalogue = SkinManager.Instance;
        if (catalogue == null || !path.StartsWith(SkinsPrefix, StringComparison.Ordinal)) return null;
        int slash = path.IndexOf('/', SkinsPrefix.Length);
        if (slash < 0 || string.CompareOrdinal(path, slash + 1, "skin_", 0, 5) != 0) return null;
        var skin = catalogue.GetSkinById(path[(slash + 6)..]);
        return skin != null && skin.PicturePath == path ? skin : null;
    }


    /// <summary>Every skin of the catalogue on a thumb, one row per group, with its id under it.</summary>
    public static ContactSheet.Result Sheet(SkinManager catalogue, float scale, int columns = 0)
    {
        var groups = Enum.GetValues<SkinGroup>().Where(g => g != SkinGroup.G_ALL && catalogue.GetTotalSkinsCount(g) > 0)
            .Select(g => new ContactSheet.Group(g.ToString()[2..], (int)g - 1, catalogue.GetSkins(g).Select(Recipe).ToList()))
            .ToList();
        return ContactSheet.Render(groups, scale, columns);
    }
}
