using System.Numerics;
using Zorbrawl.Engine;
using static Zorbrawl.Game.Art.Paint.Shapes;

namespace Zorbrawl.Game.Tournament;

using Zorbrawl.Game.Art.Paint;

/// <summary>
/// The tournament's pictures: the logo, the bracket tree, the trophy, the champion's rays, crown and
/// confetti, the empty-place marker and the cards the entrants stand on. Plain parameters only.
/// Coordinates are drawing units, y down; every painter returns a canvas at the given scale.
/// </summary>
public static class TournamentArt
{
    public static readonly Color Gold = Color.Hex("#ffd23a"), GoldShade = Color.Hex("#f09a12"), GoldLight = Color.Hex("#fff4b0");
    public static readonly Color Night = Color.Hex("#24124a"), Plum = Color.Hex("#5a2aa8"), Magenta = Color.Hex("#d0368a");
    public static readonly Color Ribbon = Color.Hex("#e8303c");
    private static readonly Color Dk = Ink.Line;

    public const float LogoSize = 420;

    /// <summary>
    /// The tournament badge: a spiky burst, a gold-rimmed medallion holding a trophy between two laurel
    /// branches, and a ribbon across the bottom that the game writes the title on.
    /// </summary>
    public static PixelCanvas Logo(float scale)
    {
        const float s = LogoSize, cx = s / 2, cy = s * 0.44f;
        var c = new PixelCanvas(s, s, scale);
        Part.Draw(c, Star(cx, cy, 190, 150, 16, 0, 6), Color.Hex("#ff8a1e"), Dk, 7, shadow: false);
        c.Fill(Star(cx, cy, 170, 140, 16, 11, 4), Color.Hex("#ffb52e"));
        Part.Draw(c, Circle(cx, cy, 140), Gold, Dk, 8);
        c.Fill(Circle(cx, cy, 118), Paint.Radial(Color.Hex("#8a4ae0"), cx - 30, cy - 40, Night, 170));
        c.Fill(Circle(cx, cy, 118).Ring(6), GoldShade);
        Laurel(c, cx, cy, 96, left: true);
        Laurel(c, cx, cy, 96, left: false);
        DrawTrophy(c, cx, cy - 8, 0.55f, Gold);
        for (int i = 0; i < 3; i++)
            Part.Draw(c, Star(cx + (i - 1) * 36, cy - 96 + MathF.Abs(i - 1) * 8, 13, 6, 5, 0, 1), GoldLight, Dk, 3, shadow: false);
        RibbonBanner(c, cx, s * 0.80f, 200, 40, Ribbon);
        return c;
    }

    private static void Laurel(PixelCanvas c, float cx, float cy, float r, bool left)
    {
        var leaf = Color.Hex("#58c84a");
        for (int i = 0; i < 6; i++)
        {
            float a = (left ? 200 - i * 22 : -20 + i * 22) * MathF.PI / 180f;
            float x = cx + MathF.Cos(a) * r, y = cy + MathF.Sin(a) * r * 0.95f + 18;
            float tilt = a * 180f / MathF.PI + (left ? -60 : 60);
            Part.Draw(c, Ellipse(x, y, 15, 7).Rotate(tilt, x, y), leaf, Dk, 3, shadow: false);
        }
    }

    /// <summary>A banner with folded tails; the centre band spans 2 × halfWidth.</summary>
    public static void RibbonBanner(PixelCanvas c, float cx, float cy, float halfWidth, float halfHeight, Color colour)
    {
        float w = halfWidth, h = halfHeight;
        var tailL = Poly(cx - w - 4, cy - h + 18, cx - w - 54, cy - h + 14, cx - w - 34, cy + 10, cx - w - 54, cy + h + 14, cx - w - 4, cy + h + 14);
        var tailR = tailL.MirrorX(cx);
        var dark = Ink.Shade(Ink.Shade(colour));
        Part.Draw(c, tailL, dark, Dk, 6, shadow: false);
        Part.Draw(c, tailR, dark, Dk, 6, shadow: false);
        var band = new PathBuilder(cx - w, cy - h).QuadTo(cx, cy - h - 14, cx + w, cy - h).LineTo(cx + w, cy + h).QuadTo(cx, cy + h - 14, cx - w, cy + h).Fill();
        Part.Draw(c, band, colour, Dk, 7);
        c.Fill(band & Rect(cx - w, cy - h - 20, cx + w, cy - h + 8), Ink.Light(colour, 0.35f));
    }

    public const float TrophyWidth = 260, TrophyHeight = 300;

    /// <summary>A golden cup on a two-step base with a plaque.</summary>
    public static PixelCanvas Trophy(float scale, Color gold)
    {
        var c = new PixelCanvas(TrophyWidth, TrophyHeight, scale);
        DrawTrophy(c, TrophyWidth / 2, TrophyHeight / 2 + 4, 1f, gold);
        return c;
    }

    /// <summary>The cup centred on (cx, cy) at size k (1 = 240 units tall).</summary>
    public static void DrawTrophy(PixelCanvas c, float cx, float cy, float k, Color gold)
    {
        float X(float u) => cx + u * k;
        float Y(float v) => cy + v * k;
        float outline = MathF.Max(3, 7 * k);
        var handles = Arc(X(-78), Y(-62), 34 * k, 90, 290, 16 * k) | Arc(X(78), Y(-62), 34 * k, -110, 90, 16 * k);
        Part.Draw(c, handles, gold, Dk, outline, shadow: false);
        var bowl = new PathBuilder(X(-88), Y(-110)).LineTo(X(88), Y(-110)).CubicTo(X(90), Y(-20), X(46), Y(18), X(0), Y(22)).CubicTo(X(-46), Y(18), X(-90), Y(-20), X(-88), Y(-110)).Fill();
        var stem = Poly(X(-14), Y(18), X(14), Y(18), X(22), Y(62), X(-22), Y(62));
        var knob = Ellipse(X(0), Y(36), 24 * k, 10 * k);
        var base1 = Rect(X(-58), Y(62), X(58), Y(90), 6 * k);
        var base2 = Rect(X(-76), Y(88), X(76), Y(120), 8 * k);
        Part.Draw(c, base2, Color.Hex("#7a3ad0"), Dk, outline);
        Part.Draw(c, base1, gold, Dk, outline);
        Part.Draw(c, stem | knob, gold, Dk, outline);
        Part.Draw(c, bowl, gold, Dk, outline);
        c.Fill(Rect(X(-40), Y(96), X(40), Y(112), 4 * k), GoldLight);
        // The rim: a darker lip so the cup reads as open.
        c.Fill(Ellipse(X(0), Y(-110), 88 * k, 14 * k), Ink.Shade(gold));
        c.Fill(Ellipse(X(0), Y(-108), 80 * k, 9 * k), Ink.Dark(gold), 0.6f);
        Part.Draw(c, Star(X(0), Y(-46), 30 * k, 13 * k, 5, 0, 2 * k), GoldLight, Ink.Shade(gold), MathF.Max(2, 4 * k), shadow: false);
        Part.Gloss(c, X(-50), Y(-76), 10 * k, 24 * k, 0.7f);
    }

    /// <summary>
    /// The lines of a bracket between fifteen places (pixel positions of the place centres, in bracket
    /// order). Each entrant's line runs to the place its match's winner takes; <paramref name="lit"/>[p]
    /// paints entry p's line in gold (that entry won its match).
    /// </summary>
    /// <remarks>
    /// Only the part of the picture the lines cover is painted (see <see cref="BracketTreeBox"/>): most of a
    /// screen-wide tree is empty, and its pixels are those a whole-screen picture would hold there.
    /// </remarks>
    public static PixelCanvas BracketTree(float scale, IReadOnlyList<Vector2> places, IReadOnlyList<bool> lit, float lineWidth = 10)
    {
        var (origin, size) = BracketTreeBox(places, lineWidth, scale);
        var c = PixelCanvas.Window((int)MathF.Round(origin.X * scale), (int)MathF.Round(origin.Y * scale), (int)MathF.Round(size.X * scale), (int)MathF.Round(size.Y * scale), scale);
        Shape? dark = null, gold = null;
        for (int p = 0; p < places.Count && p < 14; p++)
        {
            int parent = p / 2 + 8;
            if (parent >= places.Count) continue;
            var a = places[p];
            var b = places[parent];
            float midX = (a.X + b.X) * 0.5f;
            var path = Shapes.Line(lineWidth, a.X, a.Y, midX, a.Y, midX, b.Y, b.X, b.Y);
            bool on = p < lit.Count && lit[p];
            if (on) gold = gold == null ? path : gold | path;
            else dark = dark == null ? path : dark | path;
        }
        if (dark != null)
        {
            c.Fill(dark.Grow(4), Dk);
            c.Fill(dark, Color.Hex("#8c6ad8"));
        }
        if (gold != null)
        {
            c.Fill(gold.Grow(5), Dk);
            c.Fill(gold, Gold);
            c.Fill(gold.Inset(lineWidth * 0.3f).Move(-1, -1), GoldLight, 0.6f);
        }
        return c;
    }

    /// <summary>
    /// Where the tree's picture sits in the units of its places: its top-left corner and its size, all
    /// on whole units that are whole blocks of 16 pixels at <paramref name="scale"/>: the picture lands on the pixels
    /// it was painted for, and its first smaller copies (mipmaps) average the same pixels a whole-screen picture's would.
    /// </summary>
    public static (Vector2 origin, Vector2 size) BracketTreeBox(IReadOnlyList<Vector2> places, float lineWidth, float scale)
    {
        var (o, s) = BracketEdgeBox(places[0], places[0], lineWidth);
        float x0 = o.X, y0 = o.Y, x1 = o.X + s.X, y1 = o.Y + s.Y;
        for (int p = 0; p < places.Count && p < 14; p++)
        {
            int parent = p / 2 + 8;
            if (parent >= places.Count) continue;
            (o, s) = BracketEdgeBox(places[p], places[parent], lineWidth);
            x0 = MathF.Min(x0, o.X); y0 = MathF.Min(y0, o.Y);
            x1 = MathF.Max(x1, o.X + s.X); y1 = MathF.Max(y1, o.Y + s.Y);
        }
        // The fewest units that are a whole number of 16-pixel blocks (32 at a scale of 1.5).
        int step = 1;
        while (step < 256 && (MathF.Abs(step * scale - MathF.Round(step * scale)) > 1e-4f || (int)MathF.Round(step * scale) % 16 != 0)) step++;
        float Down(float v) => MathF.Floor(v / step) * step;
        float Up(float v) => MathF.Ceiling(v / step) * step;
        var origin = new Vector2(Down(x0), Down(y0));
        return (origin, new Vector2(Up(x1), Up(y1)) - origin);
    }

    /// <summary>Where the picture of one tree line sits in the tree's units: its top-left corner and its size.</summary>
    public static (Vector2 origin, Vector2 size) BracketEdgeBox(Vector2 from, Vector2 to, float lineWidth)
    {
        float pad = lineWidth + 8;
        float x0 = MathF.Min(from.X, to.X) - pad, x1 = MathF.Max(from.X, to.X) + pad;
        float y0 = MathF.Min(from.Y, to.Y) - pad, y1 = MathF.Max(from.Y, to.Y) + pad;
        return (new Vector2(x0, y0), new Vector2(x1 - x0, y1 - y0));
    }

    /// <summary>One gold line of the tree, from a place to the place its match's winner takes, on its own small canvas (see <see cref="BracketEdgeBox"/>).</summary>
    public static PixelCanvas BracketEdge(float scale, Vector2 from, Vector2 to, float lineWidth)
    {
        float midX = (from.X + to.X) * 0.5f;
        var (o, size) = BracketEdgeBox(from, to, lineWidth);
        float x0 = o.X, y0 = o.Y;
        var c = new PixelCanvas(size.X, size.Y, scale);
        var path = Shapes.Line(lineWidth, from.X - x0, from.Y - y0, midX - x0, from.Y - y0, midX - x0, to.Y - y0, to.X - x0, to.Y - y0);
        c.Fill(path.Grow(5), Dk);
        c.Fill(path, Gold);
        c.Fill(path.Inset(lineWidth * 0.3f).Move(-1, -1), GoldLight, 0.6f);
        return c;
    }

    public const float MarkerSize = 120;

    /// <summary>An undecided place: a dark disc with a dashed gold ring and a question mark.</summary>
    public static PixelCanvas EmptyMarker(float scale)
    {
        const float s = MarkerSize, m = s / 2;
        var c = new PixelCanvas(s, s, scale);
        Part.Draw(c, Circle(m, m, 48), Color.Hex("#3a1f6e"), Dk, 6, shadow: false);
        c.Fill(Circle(m, m + 4, 40), Color.Hex("#2a1450"));
        for (int i = 0; i < 12; i++)
            c.Fill(Arc(m, m, 40, i * 30 + 4, i * 30 + 20, 5), Gold, 0.9f);
        var q = Arc(m, m - 10, 13, 180, 405, 10) | Shapes.Line(10, m + 9.2f, m - 0.8f, m, m + 6, m, m + 12);
        c.Fill(q.Grow(4), Dk);
        c.Fill(q, GoldLight);
        Part.Draw(c, Circle(m, m + 26, 6), GoldLight, Dk, 4, shadow: false);
        return c;
    }

    /// <summary>A white rounded card with a dark outline and a lower shadow band, for slicing (tinted by the image colour).</summary>
    public static PixelCanvas Card(float scale, float size = 96, float radius = 26)
    {
        var c = new PixelCanvas(size, size, scale);
        var box = Rect(8, 8, size - 8, size - 8, radius);
        c.Fill(box.Grow(4), Dk);
        c.Fill(box, Color.white);
        c.Fill(box & Rect(0, size * 0.62f, size, size), Color.Hex("#dcd4ea"));
        return c;
    }

    /// <summary>A sunburst: alternating wedges around the centre fading out at the rim (square, tinted by the renderer).</summary>
    public static PixelCanvas Rays(float scale, float size, int count, Color inner, Color outer)
    {
        var c = new PixelCanvas(size, size, scale);
        float m = size / 2;
        Shape? wedges = null;
        float step = 360f / count;
        for (int i = 0; i < count; i++)
        {
            var w = Sector(m, m, m, i * step, i * step + step * 0.5f);
            wedges = wedges == null ? w : wedges | w;
        }
        c.Fill(wedges!, Paint.Radial(inner, m, m, outer, m));
        return c;
    }

    /// <summary>The screens' backdrop: a deep radial glow with soft rays and a scatter of sparkles.</summary>
    public static PixelCanvas Backdrop(float scale, float width, float height, Color centre, Color rim, Color rays, int seed)
    {
        var c = new PixelCanvas(width, height, scale);
        float cx = width / 2, cy = height * 0.45f, r = MathF.Sqrt(width * width + height * height) * 0.6f;
        c.Fill(Rect(0, 0, width, height), Paint.Radial(centre, cx, cy, rim, r));
        Shape? wedges = null;
        for (int i = 0; i < 18; i++)
        {
            var w = Sector(cx, cy, r * 1.2f, i * 20, i * 20 + 9);
            wedges = wedges == null ? w : wedges | w;
        }
        c.Fill(wedges!, Paint.Radial(rays, cx, cy, new Color(rays.r, rays.g, rays.b, 0), r), 0.5f);
        uint h = (uint)seed * 2654435761u + 1;
        float Next() { h ^= h << 13; h ^= h >> 17; h ^= h << 5; return (h & 0xffffff) / (float)0x1000000; }
        for (int i = 0; i < 40; i++)
        {
            float x = Next() * width, y = Next() * height, s = 3 + Next() * 7;
            c.Fill(Star(x, y, s, s * 0.35f, 4, Next() * 45), Color.white, 0.25f + Next() * 0.35f);
        }
        c.Fill(Rect(0, 0, width, height), Paint.Radial(new Color(0, 0, 0, 0), cx, cy, new Color(0.03f, 0.01f, 0.08f, 0.6f), r));
        return c;
    }

    public const float CrownWidth = 160, CrownHeight = 120;

    /// <summary>A five-pointed gold crown with jewels.</summary>
    public static PixelCanvas Crown(float scale)
    {
        var c = new PixelCanvas(CrownWidth, CrownHeight, scale);
        var body = Poly(16, 98, 10, 30, 46, 62, 80, 14, 114, 62, 150, 30, 144, 98);
        Part.Draw(c, body, Gold, Dk, 7);
        Part.Draw(c, Rect(14, 86, 146, 110, 6), GoldShade, Dk, 6, shadow: false);
        foreach (var (x, y) in new[] { (10f, 28f), (80f, 12f), (150f, 28f) })
            Part.Draw(c, Circle(x, y, 8), GoldLight, Dk, 4, shadow: false);
        Part.Draw(c, Circle(80, 70, 11), Color.Hex("#e8303c"), Dk, 4, shadow: false);
        Part.Draw(c, Circle(44, 80, 7), Color.Hex("#36b0ff"), Dk, 3, shadow: false);
        Part.Draw(c, Circle(116, 80, 7), Color.Hex("#36d070"), Dk, 3, shadow: false);
        Part.Gloss(c, 50, 50, 6, 12, 0.6f);
        return c;
    }

    public const int ConfettiKinds = 4;
    public const float ConfettiSize = 40;

    /// <summary>One white confetti piece (tinted when shown): a strip, a disc, a star or a curl.</summary>
    public static PixelCanvas Confetti(float scale, int kind)
    {
        const float s = ConfettiSize, m = s / 2;
        var c = new PixelCanvas(s, s, scale);
        Shape shape = (kind % ConfettiKinds) switch
        {
            0 => Rect(m - 7, m - 14, m + 7, m + 14, 2),
            1 => Circle(m, m, 11),
            2 => Star(m, m, 15, 7, 5, 0, 1),
            _ => Arc(m, m + 6, 10, 200, 340, 6) | Arc(m, m - 6, 10, 20, 160, 6),
        };
        c.Fill(shape.Grow(2.5f), new Color(0.2f, 0.2f, 0.25f, 1));
        c.Fill(shape, Color.white);
        return c;
    }

    public const float BadgeWidth = 190, BadgeHeight = 150;

    /// <summary>The jagged burst that stands between two entrants; the game writes "VS" on it.</summary>
    public static PixelCanvas VersusBurst(float scale)
    {
        var c = new PixelCanvas(BadgeWidth, BadgeHeight, scale);
        float cx = BadgeWidth / 2, cy = BadgeHeight / 2;
        var burst = Star(cx, cy, 72, 50, 12, 8, 3).Scale(1.2f, 0.92f, cx, cy);
        Part.Draw(c, burst, Color.Hex("#ff4a3a"), Dk, 7);
        c.Fill(Star(cx, cy, 52, 38, 12, 23, 2).Scale(1.2f, 0.92f, cx, cy), Color.Hex("#ffd23a"));
        return c;
    }

    public const float IconSize = 80;

    /// <summary>The human/bot toggle's picture for a person: a head and shoulders.</summary>
    public static PixelCanvas PersonIcon(float scale, Color colour)
    {
        var c = new PixelCanvas(IconSize, IconSize, scale);
        Part.Draw(c, Ellipse(40, 72, 28, 22) & Rect(0, 0, 80, 74), colour, Dk, 5, shadow: false);
        Part.Draw(c, Circle(40, 30, 17), colour, Dk, 5, shadow: false);
        Part.Gloss(c, 33, 24, 4, 6, 0.6f);
        return c;
    }

    /// <summary>The toggle's picture for a bot: a boxy head with an antenna and glowing eyes.</summary>
    public static PixelCanvas BotIcon(float scale, Color colour)
    {
        var c = new PixelCanvas(IconSize, IconSize, scale);
        c.Fill(Shapes.Line(5, 40, 22, 40, 10).Grow(3), Dk);
        c.Fill(Shapes.Line(5, 40, 22, 40, 10), colour);
        Part.Draw(c, Circle(40, 10, 6), Color.Hex("#ff4a5a"), Dk, 3, shadow: false);
        Part.Draw(c, Rect(14, 24, 66, 66, 12), colour, Dk, 5);
        c.Fill(Rect(20, 34, 60, 52, 6), Dk);
        c.Fill(Circle(31, 43, 5) | Circle(49, 43, 5), Color.Hex("#5af0ff"));
        c.Fill(Rect(8, 38, 14, 52, 2) | Rect(66, 38, 72, 52, 2), Dk);
        return c;
    }
}
