using System.Numerics;
using Zorbrawl.Engine;
using static Zorbrawl.Game.Art.Paint.Shapes;

namespace Zorbrawl.Game.Presentation;

using Zorbrawl.Game.Art.Paint;

/// <summary>
/// The round backdrops, painted in design units of a 1920 × 1080 frame at any pixel size. Every
/// arena has a table or mat across the lower part of the frame where the hands and thumbs stand.
/// </summary>
public static partial class Backdrops
{
    public const float DesignWidth = 1920f, DesignHeight = 1080f;
    /// <summary>Width over height of every backdrop.</summary>
    public const float Aspect = 16f / 9f;
    /// <summary>The card shown while a random backdrop is still to be drawn.</summary>
    public const string RandomId = "random";

    private static readonly Dictionary<string, Action<PixelCanvas>> Scenes = new(StringComparer.Ordinal)
    {
        ["livingroom"] = LivingRoom,
        ["dojo"] = Dojo,
        ["beach"] = Beach,
        ["space"] = Space,
        ["saloon"] = Saloon,
        ["ring"] = Ring,
        ["volcano"] = Volcano,
        [RandomId] = RandomCard,
    };

    /// <summary>The real backdrops (not "random"), in catalogue order.</summary>
    public static IReadOnlyList<string> Ids { get; } = [.. Scenes.Keys.Where(id => id != RandomId)];

    /// <summary>Whether there is a picture for <paramref name="id"/> ("random" has one too).</summary>
    public static bool Has(string id) => Scenes.ContainsKey(id);

    /// <summary>The pixel size <see cref="Draw"/> paints for a requested height.</summary>
    public static (int Width, int Height) Size(int height)
    {
        height = Math.Clamp(height, 18, 4320);
        return ((int)MathF.Round(height * Aspect), height);
    }

    /// <summary>Paints backdrop <paramref name="id"/> at <paramref name="height"/> pixels; null for an unknown id.</summary>
    public static PixelImage? Draw(string id, int height)
    {
        if (!Scenes.TryGetValue(id, out var scene)) return null;
        (int width, height) = Size(height);
        var canvas = PixelCanvas.Pixels(width, height, width / DesignWidth);
        scene(canvas);
        return canvas.ToDitheredImage();
    }

    private static readonly Dictionary<string, (Color Top, Color Bottom)> edges = new(StringComparer.Ordinal);

    /// <summary>
    /// The mean colours of backdrop <paramref name="id"/>'s top and bottom rows (from a thumbnail painted
    /// once), for the bands beside a letterboxed view; null for an unknown id.
    /// </summary>
    public static (Color Top, Color Bottom)? EdgeColours(string id)
    {
        lock (edges)
            if (edges.TryGetValue(id, out var known)) return known;
        var img = Draw(id, 36);
        if (img == null) return null;
        var found = (RowMean(img, 0), RowMean(img, img.Height - 1));
        lock (edges) edges[id] = found;
        return found;
    }

    private static Color RowMean(PixelImage img, int y)
    {
        float r = 0, g = 0, b = 0;
        for (int x = 0; x < img.Width; x++) { var c = img.GetPixel(x, y); r += c.r; g += c.g; b += c.b; }
        return new Color(r / img.Width, g / img.Width, b / img.Width);
    }

    // ---- shared pieces ----

    private static readonly Color Ink = Color.Hex("#1c1030");
    private const float Line = 6f;

    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>The tabletop in perspective: back edge at <paramref name="backY"/>, running off the bottom of the frame.</summary>
    private static Shape TableTop(float backY = 640f, float inset = 210f)
        => Poly(inset, backY, DesignWidth - inset, backY, DesignWidth + 260f, 1140f, -260f, 1140f);

    /// <summary>A wooden tabletop with grain, a lit back edge and a shadow towards the front.</summary>
    private static void WoodTable(PixelCanvas c, Color wood, float backY = 640f, float inset = 210f, int seed = 1)
    {
        var top = TableTop(backY, inset);
        var dark = Shade(wood, 0.78f);
        c.Outlined(top, Paint.Vertical(backY, Mix(wood, Color.white, 0.12f), 1080f, dark), Line, Ink);
        // Planks converge on the vanishing point above the table.
        float vx = 960f, vy = backY - 900f;
        for (int i = 1; i < 7; i++)
        {
            float fx = -260f + i * (2440f / 7f);
            float t = (backY - vy) / (1140f - vy);
            float bx = vx + (fx - vx) * t;
            c.Fill(Capsule(bx, backY + 3, fx, 1140f, 2.6f) & top, Shade(wood, 0.62f));
        }
        for (int i = 0; i < 26; i++)
        {
            float y = backY + 30 + Noise.Hash(seed, i) * (1080 - backY - 40);
            float x = 100 + Noise.Hash(seed, i + 100) * 1720;
            float len = 60 + Noise.Hash(seed, i + 200) * 140;
            c.Fill(Capsule(x, y, x + len, y + 4, 2.2f) & top, Shade(wood, 0.86f));
        }
        c.Fill(Poly(inset, backY, DesignWidth - inset, backY, DesignWidth - inset + 8, backY + 12, inset - 8, backY + 12), Mix(wood, Color.white, 0.35f));
    }

    /// <summary>The fighting mat: an oval in perspective with a ring line and a centre line.</summary>
    private static void Mat(PixelCanvas c, Color fill, Color line, float cy = 880f, float rx = 640f, float ry = 150f)
    {
        c.Glow(Ellipse(960, cy + 22, rx + 10, ry + 8), new Color(0, 0, 0, 0.35f), 40);
        c.Outlined(Ellipse(960, cy, rx, ry), Paint.Vertical(cy - ry, Mix(fill, Color.white, 0.15f), cy + ry, Shade(fill, 0.8f)), Line, Ink);
        c.Fill(Ellipse(960, cy, rx - 40, ry - 16) - Ellipse(960, cy, rx - 52, ry - 22), line);
        c.Fill(Capsule(960, cy - ry + 26, 960, cy + ry - 26, 5) & Ellipse(960, cy, rx - 52, ry - 22), line);
        c.Fill(Ellipse(960, cy, 90, 26) - Ellipse(960, cy, 78, 20), line);
    }

    /// <summary>A soft light pool over the fighting spot, so the thumbs read against any backdrop.</summary>
    private static void Spot(PixelCanvas c, Color light, float alpha = 0.25f)
        => c.Glow(Ellipse(960, 860, 520, 170), light, 260, alpha);

    private static void Vignette(PixelCanvas c, float strength = 0.35f)
    {
        c.Glow(RectC(960, -40, 1100, 90), new Color(0, 0, 0, 1), 260, strength * 0.7f);
        c.Glow(RectC(-60, 540, 90, 700), new Color(0, 0, 0, 1), 300, strength);
        c.Glow(RectC(1980, 540, 90, 700), new Color(0, 0, 0, 1), 300, strength);
    }
}
