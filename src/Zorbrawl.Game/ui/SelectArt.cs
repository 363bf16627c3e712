using System.Collections.Concurrent;
using System.Numerics;
using Zorbrawl.Engine;
using static Zorbrawl.Game.Art.Paint.Shapes;

namespace Zorbrawl.Game.Ui;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Ui;

/// <summary>
/// Pictures of the selection, welcome, intro and credits screens: a sunburst backdrop, a rounded card,
/// a "new" star badge, a spotlight disc. Each takes plain colours and sizes and is painted once per
/// recipe (kept in the picture cache), then served by the engine's store at "select/&lt;recipe&gt;".
/// </summary>
public static class SelectArt
{
    private static readonly HashSet<string> sunburstScenes = new(StringComparer.Ordinal);
    // What each picture is painted from, by its resource path: the recipe's colours and sizes are in the path.
    private static readonly ConcurrentDictionary<string, (string name, Func<Sprite> paint)> recipes = new(StringComparer.Ordinal);

    private static SpriteFamily Family(string prefix, Func<string, bool>? shownOn) => new(prefix,
        new PaintedPictures(prefix, key => recipes.TryGetValue(prefix + key, out var r) ? PaintedPictures.Painting.Of(r.paint()) : null, keepWithoutCache: false),
        shownOn, spriteName: key => recipes[prefix + key].name, textureName: key => recipes[prefix + key].name);

    private static readonly SpriteFamily Pieces = Family("select/", null);
    // Two megabytes each, one per screen that shows one, each seen about once a session: kept only while
    // one such screen follows another; coming back reads them from the picture cache.
    private static readonly SpriteFamily Sunbursts = Family("sunburst/", scene => { lock (sunburstScenes) return sunburstScenes.Contains(scene); });

    /// <summary>A screen that shows a sunburst: the sunbursts are kept while one such screen follows another.</summary>
    public static void SunburstShownOn(string scene)
    {
        lock (sunburstScenes) sunburstScenes.Add(scene);
    }

    private static Sprite Cached(string key, string name, Func<Sprite> make) => Cached(Pieces, key, name, make);

    private static Sprite Cached(SpriteFamily family, string key, string name, Func<Sprite> make)
    {
        recipes.TryAdd(family.Prefix + key, (name, make));
        return family.Load(key)!;
    }

    /// <summary>Rays of two colours turning round a glowing centre, darker towards the edges.</summary>
    public static Sprite Sunburst(Color rayA, Color rayB, Color glow, int rays = 18, int width = 960, int height = 540)
        => Cached(Sunbursts, $"{rayA}/{rayB}/{glow}/{rays}/{width}x{height}", "select/sunburst", () =>
        {
            var s = ToSprite(PaintSunburst(rayA, rayB, glow, rays, width, height), "select/sunburst");
            // Always drawn larger than painted (it covers the window), so smaller copies would never be sampled.
            s.texture.Mipmaps = false;
            return s;
        });

    public static PixelImage PaintSunburst(Color rayA, Color rayB, Color glow, int rays, int width, int height)
    {
        var canvas = PixelCanvas.Pixels(width, height);
        float cx = width * 0.5f, cy = height * 0.56f;
        float maxR = MathF.Sqrt(cx * cx + cy * cy);
        float sector = 2f * MathF.PI / rays;
        canvas.Flood(Paint.Of((px, py) =>
        {
            float dx = px - cx, dy = py - cy;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float a = MathF.Atan2(dy, dx) + MathF.PI;
            // Distance in pixels to the nearest ray edge, for a one-pixel soft edge.
            float f = a / sector;
            float frac = f - MathF.Floor(f);
            bool even = ((int)MathF.Floor(f) & 1) == 0;
            float edge = MathF.Min(frac, 1f - frac) * sector * MathF.Max(r, 1f);
            float t = Mathf.Clamp01(0.5f + edge);
            var c = Color.Lerp(even ? rayB : rayA, even ? rayA : rayB, t);
            float g = Mathf.Clamp01(1f - r / (maxR * 0.55f));
            c = Color.Lerp(c, glow, g * g * 0.85f);
            float v = Mathf.Clamp01((r / maxR - 0.55f) / 0.45f);
            c = Color.Lerp(c, Ink.Dark(c), v * v * 0.7f);
            c.a = 1f;
            return c;
        }));
        return canvas.ToImage();
    }

    /// <summary>A rounded card with a thick dark outline and a lower shadow band, sliced to stretch.</summary>
    public static Sprite Card(Color fill, float radius = 34f)
        => Cached($"card/{fill}/{radius}", "select/card", () =>
        {
            const float size = 128;
            var c = new PixelCanvas(size, size, 1f);
            const float ow = 7f;
            var outer = Rect(2, 2, size - 2, size - 2, radius);
            var inner = Rect(2 + ow, 2 + ow, size - 2 - ow, size - 2 - ow, radius - ow);
            c.Fill(outer, Ink.Line);
            c.Fill(inner, Ink.Shade(fill));
            c.Fill(inner & Rect(0, 0, size, size - 22, 0).Move(0, -4), fill);
            var b = (int)(radius + 8);
            return new Sprite(new Texture2D(c.ToImage(), "select/card"), new Rect(0, 0, c.Width, c.Height), new Vector2(0.5f, 0.5f), 100f, "select/card")
            { border = new Vector4(b, b, b, b) };
        });

    /// <summary>A bursting star badge with a thick outline, for "new" and "ready" marks.</summary>
    public static Sprite Badge(Color fill, int points = 12)
        => Cached($"badge/{fill}/{points}", "select/badge", () =>
        {
            const float size = 128;
            var c = new PixelCanvas(size, size, 1f);
            var star = Star(64, 64, 60, 48, points, 0, 3);
            c.Fill(star, Ink.Line);
            var inner = Star(64, 64, 52, 41, points, 0, 3);
            c.Fill(inner, Ink.Shade(fill));
            c.Fill(inner & Circle(60, 58, 44), fill);
            Part.Gloss(c, 46, 40, 16, 9, 0.5f);
            return ToSprite(c.ToImage(), "select/badge");
        });

    /// <summary>A soft oval of light for a thumb to stand on.</summary>
    public static Sprite Spot(Color colour)
        => Cached($"spot/{colour}", "select/spot", () =>
        {
            const int w = 256, h = 96;
            var canvas = PixelCanvas.Pixels(w, h);
            canvas.Flood(Paint.Of((x, y) =>
            {
                float dx = (x - w / 2f) / (w / 2f), dy = (y - h / 2f) / (h / 2f);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                var c = colour;
                c.a = colour.a * Mathf.Clamp01(1f - d) * Mathf.Clamp01((1f - d) * 4f);
                return c;
            }));
            var img = canvas.ToImage();
            return ToSprite(img, "select/spot");
        });

    /// <summary>A focus ring in a side's colour, sliced like the kit's own ring so it frames any button.</summary>
    public static Sprite SideRing(Color colour)
        => Cached($"ring/{colour}", "select/ring", () =>
        {
            const float scale = 2f, b = 44 * scale;
            var img = UiPainter.FocusRing(100, 40, 12, colour, scale);
            return new Sprite(new Texture2D(img, "select/ring"), new Rect(0, 0, img.Width, img.Height), new Vector2(0.5f, 0.5f), 100f * scale, "select/ring")
            { border = new Vector4(b, b, b, b) };
        });

    public const string IconPerson = "person", IconBot = "bot", IconBackdrop = "backdrop";

    /// <summary>The icon painters by kind, each drawing in a 128-unit square.</summary>
    private static readonly Dictionary<string, Action<PixelCanvas>> Icons = new(StringComparer.Ordinal)
    {
        [IconPerson] = c => UiPainter.Mark(c, Circle(64, 44, 22) | Rect(28, 74, 100, 112, 26)),
        [IconBot] = c =>
        {
            UiPainter.Mark(c, Circle(64, 18, 9) | Rect(60, 18, 68, 36, 3), new Color(1f, 0.4f, 0.4f));
            UiPainter.Mark(c, Rect(22, 34, 106, 104, 18) | Rect(12, 56, 26, 84, 5) | Rect(102, 56, 116, 84, 5));
            c.Fill(Circle(47, 64, 11), Ink.Line);
            c.Fill(Circle(81, 64, 11), Ink.Line);
            c.Fill(Circle(50, 61, 4), new Color(0.5f, 0.95f, 1f));
            c.Fill(Circle(84, 61, 4), new Color(0.5f, 0.95f, 1f));
            c.Fill(Rect(44, 84, 84, 92, 4), Ink.Line);
        },
        [IconBackdrop] = c =>
        {
            UiPainter.Mark(c, Rect(14, 24, 114, 104, 10));
            var inner = Rect(26, 36, 102, 92, 4);
            c.Fill(inner, new Color(0.45f, 0.75f, 1f));
            c.Fill(inner & Poly(26, 92, 52, 58, 70, 76, 84, 62, 102, 82, 102, 92), new Color(0.35f, 0.75f, 0.35f));
            c.Fill(Circle(82, 50, 8), new Color(1f, 0.85f, 0.3f));
            c.Fill(inner.Ring(4), Ink.Line);
        },
    };

    /// <summary>Every icon kind <see cref="PaintIcon"/> paints.</summary>
    public static readonly string[] IconKinds = [.. Icons.Keys];

    /// <summary>A white icon with a thick dark outline on a clear 128-unit square: a person, a robot or a framed picture.</summary>
    public static Sprite Icon(string kind) => Cached("icon/" + kind, "select/icon_" + kind, () => ToSprite(PaintIcon(kind).ToImage(), "select/icon_" + kind));

    public static PixelCanvas PaintIcon(string kind)
    {
        if (!Icons.TryGetValue(kind, out var paint)) throw new ArgumentException($"no icon \"{kind}\"", nameof(kind));
        var c = new PixelCanvas(128, 128, 2f);
        paint(c);
        return c;
    }

    private static Sprite ToSprite(PixelImage img, string name)
        => new(new Texture2D(img, name), new Rect(0, 0, img.Width, img.Height), new Vector2(0.5f, 0.5f), 100f, name);
}
