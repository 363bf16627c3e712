using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Rewards;

using Zorbrawl.Game.Art.Paint;

/// <summary>
/// The pictures of the rewards: the experience bar (frame, fill, bonus preview, star badge), the offer's
/// video button, the level-up celebration (sunburst, sparkle, ribbon) and the gift box. Each is a
/// painting function of plain sizes and colours; <see cref="Kinds"/> maps the names to them.
/// </summary>
public static class RewardsArt
{
    public static readonly Color Line = new(0.10f, 0.05f, 0.17f, 1f);

    /// <summary>The bar is painted at its size on screen, so a cut fill keeps its round start and its shine.</summary>
    public const int BarWidth = 560, BarHeight = 64, BarInset = 11;

    /// <summary>Name → (painting, pixels per unit, nine-slice border in pixels).</summary>
    public static readonly IReadOnlyDictionary<string, Func<(PixelImage img, float ppu, Vector4 border)>> Kinds =
        new Dictionary<string, Func<(PixelImage, float, Vector4)>>(StringComparer.Ordinal)
        {
            ["bar_frame"] = () => (BarFrame(BarWidth, BarHeight), 100f, Vector4.Zero),
            ["bar_fill"] = () => (BarFill(BarWidth - 2 * BarInset, BarHeight - 2 * BarInset, Color.Hex("#7cf25a"), Color.Hex("#1fae4a")), 100f, Vector4.Zero),
            ["bar_extra"] = () => (BarStripes(BarWidth - 2 * BarInset, BarHeight - 2 * BarInset, Color.Hex("#ffe066"), Color.Hex("#ffb52e")), 100f, Vector4.Zero),
            ["star_badge"] = () => (StarBadge(Color.Hex("#ffd23a"), Color.Hex("#ff8a1c")), 100f, Vector4.Zero),
            ["video_button"] = () => (VideoButton(Color.Hex("#ff5a8a"), Color.Hex("#d8246a")), 100f, Vector4.Zero),
            ["burst"] = () => (Burst(18, Color.Hex("#fff1a0"), Color.Hex("#ffc23a")), 100f, Vector4.Zero),
            ["sparkle"] = () => (Sparkle(Color.white), 100f, Vector4.Zero),
            ["ribbon"] = () => (Ribbon(Color.Hex("#ff4f6d"), Color.Hex("#c62a4f")), 100f, Vector4.Zero),
            ["gift_open"] = () => (GiftBox(Color.Hex("#ff4f6d"), Color.Hex("#ffd23a"), lidUp: true), 100f, Vector4.Zero),
            ["gift_closed"] = () => (GiftBox(Color.Hex("#8e86b0"), Color.Hex("#c8c2e0"), lidUp: false), 100f, Vector4.Zero),
            ["pill"] = () => (Pill(Color.white), 100f, new Vector4(46, 46, 46, 46)),
        };

    private static PixelCanvas New(float w, float h) => new(w, h, 1f);

    /// <summary>The bar's trough: a thick dark capsule with an inner shadow along its top.</summary>
    public static PixelImage BarFrame(float w, float h)
    {
        var c = New(w, h + 6);
        float r = h / 2 - 2;
        var outer = Shapes.Rect(2, 2, w - 2, h - 2, r);
        c.Fill(outer.Move(0, 5), new Color(0, 0, 0, 0.35f));
        c.Fill(outer, Line);
        var inner = outer.Inset(BarInset - 2);
        c.Fill(inner, Color.Hex("#2b1b52"));
        c.Fill(inner - inner.Move(0, 7), Color.Hex("#170d30"));
        return c.ToImage();
    }

    /// <summary>A glossy fill in two tones: light on top, its shadow tone below, a shine stripe.</summary>
    public static PixelImage BarFill(float w, float h, Color top, Color bottom)
    {
        var c = New(w, h);
        var body = Shapes.Rect(0, 0, w, h, h / 2);
        c.Fill(body, Paint.Linear(top, 0, 0, bottom, 0, h));
        c.Fill(body & Shapes.Rect(0, h * 0.66f, w, h), Ink.Shade(bottom), 0.6f);
        c.Fill(Shapes.Rect(h * 0.45f, h * 0.16f, w - h * 0.45f, h * 0.36f, h * 0.1f), Color.white, 0.5f);
        return c.ToImage();
    }

    /// <summary>The bonus preview: diagonal candy stripes, so it reads as "not yours yet".</summary>
    public static PixelImage BarStripes(float w, float h, Color a, Color b)
    {
        var c = New(w, h);
        var body = Shapes.Rect(0, 0, w, h, h / 2);
        c.Fill(body, a);
        var stripes = new List<Shape>();
        for (float x = -h; x < w + h; x += 2 * h * 0.6f) stripes.Add(Shapes.Poly(x, h, x + h * 0.6f, h, x + h * 1.3f, 0, x + h * 0.7f, 0));
        c.Fill(body & Shapes.Union(stripes), b);
        c.Fill(Shapes.Rect(h * 0.45f, h * 0.16f, w - h * 0.45f, h * 0.34f, h * 0.1f), Color.white, 0.45f);
        return c.ToImage();
    }

    /// <summary>A star medal at the bar's start: the thumb you are heading for.</summary>
    public static PixelImage StarBadge(Color fill, Color shade)
    {
        var c = New(128, 128);
        var disc = Shapes.Circle(64, 64, 54);
        c.Fill(disc.Move(0, 5), new Color(0, 0, 0, 0.35f));
        Part.Draw(c, disc, Color.Hex("#7a3cff"), Line, 7, shadow: false);
        c.Fill(disc - disc.Move(-8, -8), Color.Hex("#5424c4"));
        var star = Shapes.Star(64, 66, 40, 18, 5, 0, 3);
        Part.Draw(c, star, fill, Line, 5, shadow: false);
        c.Fill(star - star.Move(-6, -6), shade);
        Part.Gloss(c, 50, 48, 10, 6, 0.7f);
        return c.ToImage();
    }

    /// <summary>The offer's button: a fat rounded badge with a play triangle.</summary>
    public static PixelImage VideoButton(Color fill, Color shade)
    {
        var c = New(128, 128);
        var body = Shapes.Circle(64, 62, 50);
        c.Fill(body.Move(0, 6), new Color(0, 0, 0, 0.35f));
        Part.Draw(c, body, fill, Line, 7, shadow: false);
        c.Fill(body - body.Move(-7, -9), shade);
        var play = Shapes.Poly(50, 38, 50, 86, 90, 62);
        Part.Draw(c, play.Grow(3), Color.white, Line, 5, shadow: false);
        Part.Gloss(c, 44, 36, 14, 7, 0.6f);
        return c.ToImage();
    }

    /// <summary>A sunburst of <paramref name="rays"/> wedges fading out from the middle.</summary>
    public static PixelImage Burst(int rays, Color a, Color b)
    {
        var c = New(512, 512);
        float step = 360f / rays;
        var wedges = new List<Shape>();
        for (int i = 0; i < rays; i++) wedges.Add(Shapes.Sector(256, 256, 250, i * step, i * step + step * 0.5f));
        var all = Shapes.Union(wedges);
        c.Fill(Shapes.Circle(256, 256, 250), Paint.Radial(b, 256, 256, new Color(b.r, b.g, b.b, 0), 250));
        c.Fill(all, Paint.Radial(a, 256, 256, new Color(a.r, a.g, a.b, 0), 250));
        c.Fill(Shapes.Circle(256, 256, 120), Paint.Radial(Color.white, 256, 256, new Color(1, 1, 1, 0), 120), 0.8f);
        return c.ToImage();
    }

    /// <summary>A four-point twinkle with a dark rim, for the confetti around a new thumb.</summary>
    public static PixelImage Sparkle(Color fill)
    {
        var c = New(64, 64);
        var s = Shapes.Star(32, 32, 28, 8, 4, 0, 1);
        c.Fill(s.Grow(3), Line);
        c.Fill(s, fill);
        return c.ToImage();
    }

    /// <summary>The banner across the pop-up's top that carries the title.</summary>
    public static PixelImage Ribbon(Color fill, Color shade)
    {
        var c = New(512, 128);
        var tailL = Shapes.Poly(10, 40, 80, 40, 80, 110, 10, 110, 36, 75);
        var tailR = tailL.MirrorX(256);
        Part.Draw(c, tailL, shade, Line, 6, shadow: false);
        Part.Draw(c, tailR, shade, Line, 6, shadow: false);
        var band = Shapes.Rect(56, 18, 456, 96, 10);
        Part.Draw(c, band, fill, Line, 7, shadow: false);
        c.Fill(band & Shapes.Rect(0, 74, 512, 128), shade);
        c.Fill(Shapes.Rect(74, 26, 438, 36, 4), Color.white, 0.35f);
        return c.ToImage();
    }

    /// <summary>A gift box with a ribbon cross and a bow; an open gift has its lid lifted and light rising.</summary>
    public static PixelImage GiftBox(Color box, Color ribbon, bool lidUp)
    {
        var c = New(192, 192);
        float lid = lidUp ? -22 : 0;
        if (lidUp) c.Fill(Shapes.Poly(60, 96, 132, 96, 172, 0, 20, 0), Paint.Linear(new Color(1, 0.95f, 0.6f, 0.9f), 0, 96, new Color(1, 0.95f, 0.6f, 0), 0, 0));
        var body = Shapes.Rect(30, 90, 162, 180, 10);
        Part.Draw(c, body, box, Line, 7);
        Part.Draw(c, Shapes.Rect(84, 90, 108, 180), ribbon, Line, 4, shadow: false);
        var top = Shapes.Rect(22, 66 + lid, 170, 96 + lid, 8);
        Part.Draw(c, top.Rotate(lidUp ? -8 : 0, 96, 80 + lid), box, Line, 7, shadow: false);
        Part.Draw(c, Shapes.Rect(84, 66 + lid, 108, 96 + lid).Rotate(lidUp ? -8 : 0, 96, 80 + lid), ribbon, Line, 4, shadow: false);
        var bowL = Shapes.Ellipse(74, 52 + lid, 26, 16).Rotate(-25, 74, 52 + lid);
        var bowR = Shapes.Ellipse(118, 52 + lid, 26, 16).Rotate(25, 118, 52 + lid);
        Part.Draw(c, bowL | bowR, ribbon, Line, 6, shadow: false);
        Part.Draw(c, Shapes.Circle(96, 62 + lid, 12), Ink.Shade(ribbon), Line, 5, shadow: false);
        Part.Gloss(c, 52, 110, 12, 6, 0.45f);
        return c.ToImage();
    }

    /// <summary>A white outlined pill (tinted by the image colour), sliced to any width.</summary>
    public static PixelImage Pill(Color fill)
    {
        var c = New(96, 96);
        var body = Shapes.Rect(4, 6, 92, 88, 38);
        c.Fill(body.Move(0, 4), new Color(0, 0, 0, 0.3f));
        c.Fill(body, Line);
        var inner = body.Inset(6);
        c.Fill(inner, fill);
        c.Fill(inner & Shapes.Rect(0, 56, 96, 96), Color.Hex("#d6d6e0"));
        return c.ToImage();
    }
}
