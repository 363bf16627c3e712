using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Ui;

using Zorbrawl.Game.Art.Paint;

/// <summary>
/// The interface's pictures: button bases, panels, the focus ring, the text field and the icons, in the
/// cartoon look (thick dark outline, flat fill, one shadow tone, a gloss). Bases are painted white so an
/// image colour tints them while the outline stays dark. Drawing units are 1/100 of a canvas unit at
/// <paramref name="scale"/> 1; every painter takes plain parameters.
/// </summary>
public static class UiPainter
{
    public const string Play = "play", ArrowLeft = "arrow_left", ArrowRight = "arrow_right", Pause = "pause", Home = "home";
    public const string Settings = "settings", Sound = "sound", Music = "music", Voice = "voice", Vibration = "vibration";
    public const string Flappy = "flappy", Gift = "gift", Video = "video", Close = "close", Back = "back", Links = "links";
    public const string Check = "check", Off = "off", Retry = "retry", Trophy = "trophy";

    private static readonly Color Line = Ink.Line;
    private static readonly Color Shade = new(0.80f, 0.80f, 0.84f);

    /// <summary>A rounded box base, white with a grey lower band: sliced, <paramref name="size"/> units square, corner <paramref name="radius"/>.</summary>
    public static PixelImage Box(float size, float radius, float outline, float scale)
    {
        var c = new PixelCanvas(size, size, scale);
        var body = Framed(c, size, radius, outline, Color.white);
        // Lower band: the one shadow tone, under a soft gloss line at the top.
        c.Fill(body & Shapes.Rect(0, size * 0.62f, size, size), Shade);
        float m = FrameMargin + outline;
        c.Fill(Shapes.Rect(m + radius * 0.35f, m + 7, size - m - radius * 0.35f, m + 15, 4), Color.white, 0.55f);
        return c.ToImage();
    }

    /// <summary>A round base, white with a grey lower crescent and a gloss, <paramref name="size"/> units across.</summary>
    public static PixelImage Disc(float size, float outline, float scale)
    {
        var c = new PixelCanvas(size, size, scale);
        float r = size * 0.5f - 3f, cx = size * 0.5f;
        var outer = Shapes.Circle(cx, cx, r);
        var body = outer.Inset(outline);
        c.Fill(outer, Line);
        c.Fill(body, Color.white);
        c.Fill(body - Shapes.Circle(cx - r * 0.08f, cx - r * 0.16f, r - outline), Shade);
        Part.Gloss(c, cx - r * 0.42f, cx - r * 0.42f, r * 0.2f, r * 0.1f, 0.8f);
        return c.ToImage();
    }

    /// <summary>A panel: light fill, thick outline, a darker inner rim; sliced.</summary>
    public static PixelImage Panel(float size, float radius, float outline, Color fill, float scale)
    {
        var c = new PixelCanvas(size, size, scale);
        var body = Framed(c, size, radius, outline, Ink.Shade(fill));
        c.Fill(body.Inset(10f), fill);
        return c.ToImage();
    }

    /// <summary>The focus ring: a bright rounded outline with a dark edge on both sides; sliced.</summary>
    public static PixelImage FocusRing(float size, float radius, float width, Color colour, float scale)
    {
        var c = new PixelCanvas(size, size, scale);
        var outer = Shapes.Rect(FrameMargin, FrameMargin, size - FrameMargin, size - FrameMargin, radius);
        var ring = outer - outer.Inset(width);
        c.Fill(ring, Line);
        c.Fill(outer.Inset(3f) - outer.Inset(width - 3f), colour);
        return c.ToImage();
    }

    /// <summary>A text field: white inset box with an inner shadow at the top; sliced.</summary>
    public static PixelImage Field(float size, float radius, float outline, float scale)
    {
        var c = new PixelCanvas(size, size, scale);
        var body = Framed(c, size, radius, outline, new Color(0.86f, 0.86f, 0.9f));
        c.Fill(body & body.Move(0, 7f), Color.white);
        return c.ToImage();
    }

    private const float FrameMargin = 3f;

    /// <summary>A rounded square filling the canvas less a margin, outlined dark; returns its inside, filled with <paramref name="fill"/>.</summary>
    private static Shape Framed(PixelCanvas c, float size, float radius, float outline, Color fill)
    {
        var outer = Shapes.Rect(FrameMargin, FrameMargin, size - FrameMargin, size - FrameMargin, radius);
        var body = outer.Inset(outline);
        c.Fill(outer, Line);
        c.Fill(body, fill);
        return body;
    }

    /// <summary>An icon of <paramref name="kind"/>, white on a transparent square of <paramref name="size"/> units (128 is the design size); null for an unknown kind.</summary>
    public static PixelImage? Icon(string kind, float size, float scale)
    {
        var c = new PixelCanvas(size, size, scale * size / 128f);
        if (!PaintIcon(c, kind)) return null;
        return c.ToImage();
    }

    private const float O = 7f; // icon outline

    /// <summary>An icon's mark in a 128-unit square: white (or <paramref name="colour"/>) with the icons' outline and shadow.</summary>
    public static void Mark(PixelCanvas c, Shape s, Color? colour = null) => Part.Draw(c, s, colour ?? Color.white, Line, O, shadow: true);

    /// <summary>The icon painters by kind, each drawing in a 128-unit square.</summary>
    private static readonly Dictionary<string, Action<PixelCanvas>> Icons = new(StringComparer.Ordinal)
    {
        [Play] = c => Mark(c, Shapes.Poly(46, 34, 46, 94, 96, 64).Grow(6)),
        [ArrowLeft] = c => Mark(c, Arrow().MirrorX(64)),
        [ArrowRight] = c => Mark(c, Arrow()),
        [Pause] = c => Mark(c, Shapes.RectC(47, 64, 12, 32, 6) | Shapes.RectC(81, 64, 12, 32, 6)),
        [Home] = c =>
        {
            var roof = Shapes.Poly(64, 22, 108, 62, 20, 62).Grow(4);
            var house = roof | Shapes.Rect(34, 54, 94, 104, 5);
            Mark(c, house - Shapes.Rect(55, 76, 73, 106, 6));
        },
        [Settings] = c =>
        {
            Shape gear = Shapes.Circle(64, 64, 32);
            for (int i = 0; i < 8; i++) gear |= Shapes.RectC(64, 26, 9, 12, 3).Rotate(i * 45f, 64, 64);
            Mark(c, gear - Shapes.Circle(64, 64, 12));
        },
        [Sound] = c => Mark(c, Speaker() | Shapes.Arc(70, 64, 22, -50, 50, 9) | Shapes.Arc(70, 64, 38, -50, 50, 9)),
        [Music] = c =>
        {
            var note = Shapes.Ellipse(42, 92, 15, 12).Rotate(-20, 42, 92) | Shapes.Ellipse(88, 82, 15, 12).Rotate(-20, 88, 82)
                | Shapes.Rect(49, 36, 58, 92) | Shapes.Rect(95, 26, 104, 82) | Shapes.Poly(49, 32, 104, 20, 104, 38, 49, 50);
            Mark(c, note);
        },
        [Voice] = c =>
        {
            var mic = Shapes.Capsule(64, 36, 64, 62, 17) | Shapes.Arc(64, 62, 29, 0, 180, 8)
                | Shapes.Rect(60, 90, 68, 104) | Shapes.RectC(64, 106, 20, 5, 4);
            Mark(c, mic);
        },
        [Vibration] = c =>
        {
            var phone = Shapes.RectC(64, 64, 20, 34, 8);
            var waves = Shapes.Line(7, 30, 40, 20, 52, 30, 64, 20, 76, 30, 88) | Shapes.Line(7, 98, 40, 108, 52, 98, 64, 108, 76, 98, 88);
            Mark(c, phone | waves);
            c.Fill(Shapes.RectC(64, 60, 11, 21, 3), Line);
        },
        [Flappy] = c =>
        {
            Mark(c, Shapes.Poly(88, 58, 112, 68, 88, 80).Grow(3), new Color(1f, 0.62f, 0.15f));
            Mark(c, Shapes.Ellipse(60, 68, 34, 28));
            Part.Draw(c, Shapes.Ellipse(50, 76, 16, 10).Rotate(-15, 50, 76), Shade, Line, 5f, shadow: false);
            c.Fill(Shapes.Circle(76, 56, 9), Line);
            c.Fill(Shapes.Circle(78, 54, 3.5f), Color.white);
        },
        [Gift] = c =>
        {
            var red = new Color(1f, 0.3f, 0.35f);
            Mark(c, Shapes.Ellipse(50, 36, 16, 11).Rotate(25, 50, 36) | Shapes.Ellipse(78, 36, 16, 11).Rotate(-25, 78, 36), red);
            Mark(c, Shapes.Rect(30, 58, 98, 106, 6) | Shapes.Rect(22, 44, 106, 62, 6));
            c.Fill(Shapes.Rect(57, 44, 71, 106), red);
            c.Fill(Shapes.Rect(22, 60, 106, 64), Line, 0.8f);
        },
        [Video] = c =>
        {
            Mark(c, Shapes.RectC(52, 66, 32, 25, 8) | Shapes.Poly(82, 66, 110, 46, 110, 86).Grow(3));
            c.Fill(Shapes.Poly(44, 54, 44, 78, 64, 66), Line);
        },
        [Close] = c => Mark(c, Shapes.Capsule(38, 38, 90, 90, 11) | Shapes.Capsule(90, 38, 38, 90, 11)),
        [Back] = c =>
        {
            var hook = Shapes.Arc(66, 66, 26, -90, 90, 15) | Shapes.Capsule(66, 92, 40, 92, 7.5f) | Shapes.Capsule(66, 40, 50, 40, 7.5f);
            Mark(c, hook | Shapes.Poly(24, 40, 54, 16, 54, 64).Grow(3));
        },
        [Links] = c =>
        {
            var a = Shapes.RectC(48, 80, 28, 15, 15).Ring(10).Rotate(-45, 48, 80);
            var b = Shapes.RectC(80, 48, 28, 15, 15).Ring(10).Rotate(-45, 80, 48);
            Mark(c, a | b);
        },
        [Check] = c => Mark(c, Shapes.Line(18, 30, 66, 54, 90, 98, 38)),
        [Off] = c => Mark(c, Shapes.Capsule(26, 102, 102, 26, 8), new Color(1f, 0.25f, 0.3f)),
        [Retry] = c =>
        {
            var ring = Shapes.Arc(64, 66, 30, -30, 250, 15);
            Mark(c, ring | Shapes.Poly(78, 18, 106, 44, 72, 54).Grow(3));
        },
        [Trophy] = c =>
        {
            var gold = new Color(1f, 0.82f, 0.25f);
            var cup = Shapes.Rect(36, 24, 92, 40) | Shapes.Ellipse(64, 44, 28, 30) & Shapes.Rect(30, 40, 98, 80);
            var handles = Shapes.Arc(36, 50, 14, 90, 270, 8) | Shapes.Arc(92, 50, 14, -90, 90, 8);
            Mark(c, cup | handles | Shapes.Rect(58, 72, 70, 92) | Shapes.Rect(42, 90, 86, 104, 4), gold);
        },
    };

    /// <summary>Every icon kind <see cref="Icon"/> paints.</summary>
    public static readonly string[] IconKinds = [.. Icons.Keys];

    /// <summary>Draws the icon in a 128-unit square; false for an unknown kind.</summary>
    public static bool PaintIcon(PixelCanvas c, string kind)
    {
        if (!Icons.TryGetValue(kind, out var paint)) return false;
        paint(c);
        return true;
    }

    private static Shape Arrow() => Shapes.RectC(48, 64, 26, 12, 5) | Shapes.Poly(62, 30, 104, 64, 62, 98).Grow(4);

    private static Shape Speaker() => Shapes.Poly(24, 50, 42, 50, 66, 28, 66, 100, 42, 78, 24, 78).Grow(4);
}
