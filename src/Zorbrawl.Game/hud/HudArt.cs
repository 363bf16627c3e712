using System.Numerics;
using Zorbrawl.Engine;
using static Zorbrawl.Game.Art.Paint.Shapes;

namespace Zorbrawl.Game.Hud;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Core;

/// <summary>
/// The pictures of the round's HUD and effects, drawn by our own code: the five captions, KO stars,
/// round markers, the crack overlay and the bar pieces. Served as sprites at "hud/&lt;name&gt;".
/// </summary>
public static class HudArt
{
    public const string Prefix = "hud/";

    public const string CaptionRound1 = "caption_round1", CaptionRound2 = "caption_round2", CaptionRound3 = "caption_round3";
    public const string CaptionFight = "caption_fight", CaptionKO = "caption_ko";
    public const string StarYellow = "star_yellow", StarBlue = "star_blue", StarPink = "star_pink";
    public const string MarkerEmpty = "marker_empty", MarkerVictory = "marker_victory", MarkerPerfect = "marker_perfect";
    public const string Cracks = "cracks";
    public const string BarFrame = "bar_frame", BarFill = "bar_fill";

    /// <summary>The painters by picture name; a caption's painter gets the text to letter (null: its English words).</summary>
    private static readonly Dictionary<string, Func<string?, (PixelImage img, float ppu, Vector4 border)>> Painters = new(StringComparer.Ordinal)
    {
        [CaptionRound1] = text => Lettered(text ?? "ROUND 1", "#fff27a", "#ff9d1a"),
        [CaptionRound2] = text => Lettered(text ?? "ROUND 2", "#fff27a", "#ff9d1a"),
        [CaptionRound3] = text => Lettered(text ?? "ROUND 3", "#fff27a", "#ff9d1a"),
        [CaptionFight] = text => Lettered(text ?? "FIGHT!", "#ffef5a", "#ff3a2a"),
        [CaptionKO] = text => Lettered(text ?? "K.O.", "#ffffff", "#ff2a5a"),
        // Stars are small props: 0.64 world units across.
        [StarYellow] = _ => (StarProp("#ffe04a", "#ffb020"), 200f, Vector4.Zero),
        [StarBlue] = _ => (StarProp("#8ef0ff", "#3aa8ff"), 200f, Vector4.Zero),
        [StarPink] = _ => (StarProp("#ffb0e8", "#ff4ab0"), 200f, Vector4.Zero),
        [MarkerEmpty] = _ => (Marker(0), 100f, Vector4.Zero),
        [MarkerVictory] = _ => (Marker(1), 100f, Vector4.Zero),
        [MarkerPerfect] = _ => (Marker(2), 100f, Vector4.Zero),
        [Cracks] = _ => (CrackOverlay(), 100f, Vector4.Zero),
        [BarFrame] = _ => (Bar(frame: true), 100f, new Vector4(24, 24, 24, 24)),
        [BarFill] = _ => (Bar(frame: false), 100f, new Vector4(20, 20, 20, 20)),
    };

    /// <summary>Every picture this class draws.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Painters.Keys];

    private static readonly Color Ink = Color.Hex("#1c1030");
    /// <summary>Separates a caption's name from the text it shows in a resource path ("caption_fight|¡PELEA!").</summary>
    public const char TextSeparator = '|';

    /// <summary>Loads caption <paramref name="name"/> lettered with <paramref name="text"/> (the language's own words).</summary>
    public static Sprite? LoadCaption(string name, string text)
        => string.IsNullOrEmpty(text) ? Load(name) : Load(name + TextSeparator + text);

    /// <summary>True when every character of <paramref name="text"/> has a caption letter.</summary>
    public static bool CanLetter(string text)
    {
        var probe = new List<Shape>();
        foreach (var ch in text) if (ch != ' ' && Glyph(probe, ch, 0) == 0) return false;
        return true;
    }

    /// <summary>Loads "hud/" + <paramref name="name"/> through the running engine's resource store.</summary>
    public static Sprite? Load(string name) => Family.Load(name);

    // The paintings are the same for every engine and slow to make: kept in the picture cache (or, without
    // one, painted once per process); each texture gets pixels of its own. The round alone shows them.
    private static readonly SpriteFamily Family = new(Prefix, new PaintedPictures(Prefix, n =>
    {
        if (Draw(n, out float ppu, out var border) is not { } img) return null;
        // A caption's lettering sits in a wide clear margin that would cost fill at every zoom: its sprite
        // covers the lettering alone (and the margin the smaller copies' smoothing reaches), drawn where the
        // whole picture would be. Kept beside the pixels, so a sprite is made without reading them.
        if (!n.StartsWith("caption_", StringComparison.Ordinal) || OpaqueBounds(img) is not { } r)
            return new PaintedPictures.Painting(img, PictureNumbers.Centred(ppu, border));
        int w = img.Width, h = img.Height;
        var pivot = new Vector2((w * 0.5f - r.x) / r.width, (r.yMax - h * 0.5f) / r.height);
        return new PaintedPictures.Painting(img, new PictureNumbers(ppu, pivot, border, r));
    }), shownOn: scene => scene is GameManager.SceneRound or GameManager.SceneOnline, // a network match shows the round's HUD
        // A caption keeps its own name whatever language it is lettered in.
        spriteName: n => n.IndexOf(TextSeparator) is var cut and >= 0 ? n[..cut] : n);

    /// <summary>Paints every HUD picture not painted yet, in parallel, so the first round opens without a long stall.</summary>
    public static void Prewarm() => Family.Pictures!.Prewarm(Names);

    /// <summary>Sprite <paramref name="name"/> made now, past the resource store; null for an unknown name.</summary>
    public static Sprite? MakeSprite(string name) => Family.Make(name);

    /// <summary>
    /// The texels with any coverage, <paramref name="pad"/> texels wider each side (top-left origin): a
    /// caption drawn at a quarter of its size samples a mipmap whose texels reach 4 texels out. Null when all are clear.
    /// </summary>
    internal static Rect? OpaqueBounds(PixelImage img, int pad = 4)
    {
        int w = img.Width, h = img.Height, x0 = w, y0 = h, x1 = -1, y1 = -1;
        var px = img.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0, i = y * w * 4 + 3; x < w; x++, i += 4)
            {
                if (px[i] == 0) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                y1 = y;
            }
        if (x1 < 0) return null;
        x0 = Math.Max(0, x0 - pad); y0 = Math.Max(0, y0 - pad); x1 = Math.Min(w - 1, x1 + pad); y1 = Math.Min(h - 1, y1 + pad);
        return new Rect(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>Paints picture <paramref name="name"/>; null for an unknown name.</summary>
    public static PixelImage? Draw(string name, out float pixelsPerUnit, out Vector4 border)
    {
        pixelsPerUnit = 100f;
        border = Vector4.Zero;
        string? text = null;
        int cut = name.IndexOf(TextSeparator);
        if (cut >= 0) { text = name[(cut + 1)..]; name = name[..cut]; }
        if (!Painters.TryGetValue(name, out var paint)) return null;
        (var img, pixelsPerUnit, border) = paint(text);
        return img;
    }

    private static (PixelImage, float, Vector4) Lettered(string text, string top, string bottom)
        => (Caption(text, top, bottom, out float ppu), ppu, Vector4.Zero);

    // ---- lettering ----

    private const float StrokeR = 17f, CapH = 140f, LetterGap = 20f;

    private static void Arc(List<Shape> g, float cx, float cy, float rx, float ry, float a0, float a1, float r = StrokeR, int segments = 10)
    {
        float px = 0, py = 0;
        for (int i = 0; i <= segments; i++)
        {
            float a = (a0 + (a1 - a0) * i / segments) * Mathf.Deg2Rad;
            float x = cx + MathF.Cos(a) * rx, y = cy - MathF.Sin(a) * ry;
            if (i > 0) g.Add(Capsule(px, py, x, y, r));
            px = x; py = y;
        }
    }

    private static void S(List<Shape> g, float x0, float y0, float x1, float y1) => g.Add(Capsule(x0, y0, x1, y1, StrokeR));

    /// <summary>Adds one bold stroked glyph with its top-left at (x, 0); returns its advance.</summary>
    private static float Glyph(List<Shape> g, char ch, float x)
    {
        switch (ch)
        {
            case 'R':
                S(g, x, 0, x, CapH); S(g, x, 0, x + 40, 0); S(g, x, 72, x + 40, 72);
                Arc(g, x + 40, 36, 38, 36, 90, -90); S(g, x + 34, 72, x + 80, CapH);
                return 112;
            case 'O':
                g.Add(Ellipse(x + 48, 70, 48, 70).Ring(2 * StrokeR));
                return 130;
            case 'U':
                S(g, x, 0, x, 88); S(g, x + 88, 0, x + 88, 88); Arc(g, x + 44, 88, 44, 52, 180, 360);
                return 122;
            case 'N':
                S(g, x, CapH, x, 0); S(g, x, 0, x + 84, CapH); S(g, x + 84, CapH, x + 84, 0);
                return 118;
            case 'D':
                S(g, x, 0, x, CapH); S(g, x, 0, x + 28, 0); S(g, x, CapH, x + 28, CapH);
                Arc(g, x + 28, 70, 58, 70, 90, -90, StrokeR, 14);
                return 120;
            case 'F':
                S(g, x, 0, x, CapH); S(g, x, 0, x + 76, 0); S(g, x, 66, x + 60, 66);
                return 100;
            case 'I':
                S(g, x, 0, x, CapH);
                return 42;
            case 'G':
                Arc(g, x + 52, 70, 52, 70, 50, 320, StrokeR, 18); S(g, x + 56, 84, x + 100, 84); S(g, x + 100, 84, x + 100, 120);
                return 136;
            case 'H':
                S(g, x, 0, x, CapH); S(g, x + 84, 0, x + 84, CapH); S(g, x, 70, x + 84, 70);
                return 118;
            case 'T':
                S(g, x, 0, x + 92, 0); S(g, x + 46, 0, x + 46, CapH);
                return 116;
            case 'K':
                S(g, x, 0, x, CapH); S(g, x + 78, 0, x + 6, 82); S(g, x + 30, 58, x + 84, CapH);
                return 114;
            case '!':
                S(g, x, 0, x, 86); g.Add(Circle(x, CapH - 4, StrokeR + 3));
                return 48;
            case '¡':
                g.Add(Circle(x, 4, StrokeR + 3)); S(g, x, 54, x, CapH);
                return 48;
            case 'A':
                S(g, x, CapH, x + 46, 0); S(g, x + 46, 0, x + 92, CapH); S(g, x + 22, 92, x + 70, 92);
                return 124;
            case 'C':
                Arc(g, x + 52, 70, 52, 70, 45, 315, StrokeR, 18);
                return 124;
            case 'E':
                S(g, x, 0, x, CapH); S(g, x, 0, x + 76, 0); S(g, x, 70, x + 62, 70); S(g, x, CapH, x + 76, CapH);
                return 104;
            case 'L':
                S(g, x, 0, x, CapH); S(g, x, CapH, x + 72, CapH);
                return 100;
            case 'P':
                S(g, x, 0, x, CapH); S(g, x, 0, x + 40, 0); S(g, x, 76, x + 40, 76); Arc(g, x + 40, 38, 40, 38, 90, -90);
                return 112;
            case '.':
                g.Add(Circle(x, CapH - 4, StrokeR + 3));
                return 48;
            case '1':
                S(g, x + 6, 24, x + 36, 0); S(g, x + 36, 0, x + 36, CapH);
                return 76;
            case '2':
                Arc(g, x + 42, 40, 40, 38, 160, -20); S(g, x + 80, 52, x + 2, CapH); S(g, x + 2, CapH, x + 86, CapH);
                return 120;
            case '3':
                Arc(g, x + 40, 34, 38, 34, 150, -90); Arc(g, x + 40, 102, 44, 38, 90, -150);
                return 118;
            case ' ':
                return 50;
            default:
                return 0;
        }
    }

    /// <summary>A caption: bold stroked letters, a gradient fill, a thick dark outline and a drop shadow.</summary>
    private static PixelImage Caption(string text, string top, string bottom, out float ppu)
    {
        var g = new List<Shape>();
        float x = 0;
        foreach (var ch in text) x += Glyph(g, ch, x) + LetterGap;
        var letters = Union(g);
        var b = letters.Bounds;
        const float pad = 44f;
        float w = b.X1 - b.X0 + pad * 2, h = b.Y1 - b.Y0 + pad * 2;
        const float pixelsPerDesign = 1f;
        int pw = (int)(w * pixelsPerDesign);
        var c = PixelCanvas.Pixels(pw, (int)(h * pixelsPerDesign), pw / w);
        // Letters laid out from the origin, shifted into the padded frame and baked once.
        var shape = c.Bake(letters.Move(pad - b.X0, pad - b.Y0), 24);
        c.Outlined(shape.Move(8, 12), Ink, 14, Ink);
        c.Outlined(shape, Paint.Vertical(pad, Color.Hex(top), pad + CapH, Color.Hex(bottom)), 14, Ink);
        // A light glint along the top of the letters.
        c.Fill((shape & shape.Move(0, 14)) & Rect(0, 0, w, pad + CapH * 0.35f), Color.white, 0.45f);
        ppu = pixelsPerDesign * 100f;
        return c.ToDitheredImage();
    }

    // ---- props ----

    private static PixelImage StarProp(string fill, string shade)
    {
        var c = PixelCanvas.Pixels(128, 128);
        var star = Star(64, 66, 54, 24, 5);
        c.Outlined(star, Color.Hex(fill), 7, Ink);
        c.Fill(star & RectC(90, 90, 40, 40, 0, 35), Color.Hex(shade));
        c.Fill(Ellipse(52, 50, 9, 5), Color.white, 0.8f);
        return c.ToDitheredImage();
    }

    private static PixelImage Marker(int kind)
    {
        var c = PixelCanvas.Pixels(96, 96);
        c.Outlined(Circle(48, 48, 36), Color.Hex("#2a1a4a"), 6, Ink);
        c.Fill(Circle(48, 52, 28), Color.Hex("#1c1030"));
        if (kind == 1)
        {
            c.Outlined(Circle(48, 48, 30), Paint.Vertical(18, Color.Hex("#ffe86a"), 78, Color.Hex("#ff9a1a")), 4, Ink);
            c.Outlined(Star(48, 50, 20, 9, 5), Color.Hex("#fff6c0"), 3, Color.Hex("#c86a10"));
        }
        else if (kind == 2)
        {
            c.Glow(Circle(48, 48, 30), Color.Hex("#ffffff"), 14, 0.6f);
            c.Outlined(Circle(48, 48, 32), Paint.Vertical(16, Color.Hex("#8ef0ff"), 80, Color.Hex("#c23aff")), 4, Ink);
            c.Outlined(Star(48, 50, 24, 10, 5), Color.Hex("#ffffff"), 3, Color.Hex("#7a2ac0"));
            c.Fill(Star(74, 22, 10, 3, 4, 90), Color.white);
        }
        return c.ToDitheredImage();
    }

    /// <summary>Cracks across a bar-shaped panel (8:1), spreading from a few impact points.</summary>
    private static PixelImage CrackOverlay()
    {
        var c = PixelCanvas.Pixels(512, 64);
        var lines = new List<Shape>();
        void Crack(float x, float y, float a, float len, int depth, int seed)
        {
            float step = len / 4f;
            for (int i = 0; i < 4; i++)
            {
                a += (Noise.Hash(seed, i + depth * 10) - 0.5f) * 0.9f;
                float nx = x + MathF.Cos(a) * step, ny = y + MathF.Sin(a) * step * 0.6f;
                lines.Add(Capsule(x, y, nx, ny, 2.4f - depth * 0.6f));
                if (depth < 2 && Noise.Hash(seed + 5, i) < 0.45f) Crack(nx, ny, a + 0.9f, len * 0.5f, depth + 1, seed * 3 + i);
                x = nx; y = ny;
            }
        }
        foreach (var (px, seed) in new[] { (70f, 1), (250f, 20), (430f, 40) })
            for (int k = 0; k < 6; k++) Crack(px, 32, k * 1.05f + seed, 90, 0, seed + k);
        // Dark fissures with a thin light lip below them read as cracks in the bar, not as strokes on it.
        var fissures = Union(lines);
        c.Fill(fissures.Move(0, 2.2f), Color.Hex("#ffffff"), 0.45f);
        c.Fill(fissures.Grow(0.6f), Ink);
        return c.ToDitheredImage();
    }

    private static PixelImage Bar(bool frame)
    {
        var c = PixelCanvas.Pixels(96, 64);
        if (frame)
        {
            c.Outlined(RectC(48, 32, 42, 26, 20), Color.Hex("#2a1a4a"), 6, Ink);
            c.Fill(RectC(48, 34, 36, 18, 14), Color.Hex("#140a24"));
        }
        else
        {
            // White so the image colour tints it; a glint band along the top.
            c.Fill(RectC(48, 32, 44, 28, 20), Color.white);
            c.Fill(RectC(48, 20, 36, 6, 6), new Color(1, 1, 1, 1), 1f);
            c.Fill(RectC(48, 44, 40, 12, 12), new Color(0.8f, 0.8f, 0.8f, 1f));
        }
        return c.ToDitheredImage();
    }
}
