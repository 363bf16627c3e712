using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game;

/// <summary>
/// The round backdrops, drawn by our own code and served as sprites at "backgrounds/&lt;id&gt;". Every
/// arena has a table or mat across the lower part of the frame where the hands and thumbs stand.
/// </summary>
public static partial class Backdrops
{
    /// <summary>Pixel height of a generated picture (width follows at 16:9). Tests draw small ones.</summary>
    public static int PictureHeight = 1080;

    private static readonly Dictionary<string, Action<BackdropCanvas>> Scenes = new(StringComparer.Ordinal)
    {
        ["livingroom"] = LivingRoom,
        ["dojo"] = Dojo,
        ["beach"] = Beach,
        ["space"] = Space,
        ["saloon"] = Saloon,
        ["ring"] = Ring,
        ["volcano"] = Volcano,
        [ZorBackground.RandomId] = RandomCard,
    };

    /// <summary>The real backdrops (not "random"), in catalogue order.</summary>
    public static IReadOnlyList<string> Ids { get; } = new[] { "livingroom", "dojo", "beach", "space", "saloon", "ring", "volcano" };

    private static GameEngine? registeredOn;

    static Backdrops() => StaticState.Register(() => { PictureHeight = 1080; registeredOn = null; });

    /// <summary>Whether there is a picture for <paramref name="id"/> ("random" has one too).</summary>
    public static bool Has(string id) => Scenes.ContainsKey(id);

    /// <summary>Registers the "backgrounds/" generator on <paramref name="engine"/> once.</summary>
    public static void EnsureRegistered(GameEngine engine)
    {
        if (ReferenceEquals(registeredOn, engine)) return;
        registeredOn = engine;
        engine.Resources.RegisterGenerator<Sprite>(BackgroundManager.ResourcePrefix, MakeSprite);
    }

    /// <summary>The sprite for a resource path "backgrounds/&lt;id&gt;", named by its id; null for an unknown id.</summary>
    public static Sprite? MakeSprite(string path)
    {
        var id = path.StartsWith(BackgroundManager.ResourcePrefix, StringComparison.Ordinal) ? path[BackgroundManager.ResourcePrefix.Length..] : path;
        var img = Paint(id, PictureHeight);
        if (img == null) return null;
        var tex = new Texture2D(img, BackgroundManager.ResourcePrefix + id);
        return Sprite.Create(tex, img.Height / BackgroundRenderer.WorldHeight, id);
    }

    /// <summary>Paints backdrop <paramref name="id"/> at <paramref name="height"/> pixels; null for an unknown id.</summary>
    public static PixelImage? Paint(string id, int height)
    {
        if (!Scenes.TryGetValue(id, out var scene)) return null;
        height = Math.Clamp(height, 18, 4320);
        var canvas = new BackdropCanvas((int)MathF.Round(height * BackgroundRenderer.PictureAspect), height);
        scene(canvas);
        return canvas.ToImage();
    }

    // ---- shared pieces ----

    private static readonly Color Ink = Color.Hex("#1c1030");
    private const float Line = 6f;

    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>The tabletop in perspective: back edge at <paramref name="backY"/>, running off the bottom of the frame.</summary>
    private static BPolygon TableTop(float backY = 640f, float inset = 210f)
        => new(inset, backY, BackdropCanvas.DesignWidth - inset, backY, BackdropCanvas.DesignWidth + 260f, 1140f, -260f, 1140f);

    /// <summary>A wooden tabletop with grain, a lit back edge and a shadow towards the front.</summary>
    private static void WoodTable(BackdropCanvas c, Color wood, float backY = 640f, float inset = 210f, int seed = 1)
    {
        var top = TableTop(backY, inset);
        var dark = Shade(wood, 0.78f);
        c.Draw(top, BackdropCanvas.VerticalGradient(backY, Mix(wood, Color.white, 0.12f), 1080f, dark), Line, Ink);
        // Planks converge on the vanishing point above the table.
        float vx = 960f, vy = backY - 900f;
        for (int i = 1; i < 7; i++)
        {
            float fx = -260f + i * (2440f / 7f);
            float t = (backY - vy) / (1140f - vy);
            float bx = vx + (fx - vx) * t;
            c.Draw(new BCapsule(bx, backY + 3, fx, 1140f, 2.6f).And(top), Shade(wood, 0.62f));
        }
        for (int i = 0; i < 26; i++)
        {
            float y = backY + 30 + BackdropCanvas.Hash(seed, i) * (1080 - backY - 40);
            float x = 100 + BackdropCanvas.Hash(seed, i + 100) * 1720;
            float len = 60 + BackdropCanvas.Hash(seed, i + 200) * 140;
            c.Draw(new BCapsule(x, y, x + len, y + 4, 2.2f).And(top), Shade(wood, 0.86f));
        }
        c.Draw(new BPolygon(inset, backY, BackdropCanvas.DesignWidth - inset, backY, BackdropCanvas.DesignWidth - inset + 8, backY + 12, inset - 8, backY + 12), Mix(wood, Color.white, 0.35f));
    }

    /// <summary>The fighting mat: an oval in perspective with a ring line and a centre line.</summary>
    private static void Mat(BackdropCanvas c, Color fill, Color line, float cy = 880f, float rx = 640f, float ry = 150f)
    {
        c.Glow(new BEllipse(960, cy + 22, rx + 10, ry + 8), new Color(0, 0, 0, 0.35f), 40);
        c.Draw(new BEllipse(960, cy, rx, ry), BackdropCanvas.VerticalGradient(cy - ry, Mix(fill, Color.white, 0.15f), cy + ry, Shade(fill, 0.8f)), Line, Ink);
        c.Draw(new BEllipse(960, cy, rx - 40, ry - 16).Minus(new BEllipse(960, cy, rx - 52, ry - 22)), line);
        c.Draw(new BCapsule(960, cy - ry + 26, 960, cy + ry - 26, 5).And(new BEllipse(960, cy, rx - 52, ry - 22)), line);
        c.Draw(new BEllipse(960, cy, 90, 26).Minus(new BEllipse(960, cy, 78, 20)), line);
    }

    /// <summary>A soft light pool over the fighting spot, so the thumbs read against any backdrop.</summary>
    private static void Spot(BackdropCanvas c, Color light, float alpha = 0.25f)
        => c.Glow(new BEllipse(960, 860, 520, 170), light, 260, alpha);

    private static void Vignette(BackdropCanvas c, float strength = 0.35f)
    {
        c.Glow(new BBox(960, -40, 1100, 90), new Color(0, 0, 0, 1), 260, strength * 0.7f);
        c.Glow(new BBox(-60, 540, 90, 700), new Color(0, 0, 0, 1), 300, strength);
        c.Glow(new BBox(1980, 540, 90, 700), new Color(0, 0, 0, 1), 300, strength);
    }
}
