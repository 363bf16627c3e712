/*
 * Paints the head wear named by a skin recipe's Head onto a pixel canvas in two passes: DrawBehind
 * for the parts behind the thumb and Draw for those in front. Each pass looks the kind up in its
 * own table of painters and draws nothing when the key is absent. Kinds that share a shape point
 * at one named method, which may read Head again to tell them apart. A kind in both tables, such
 * as ponytail, needs both passes to be complete. Shapes are placed around one head ellipse, and
 * within a painter later calls cover earlier ones.
 */
using Zorbrawl.Engine;
using static Zorbrawl.Game.Art.Paint.Shapes;

namespace Zorbrawl.Game.Thumb;

using Zorbrawl.Game.Art.Paint;

/// <summary>Hats, helmets, hair, ears, horns and crowns on top of the thumb's head.</summary>
public static class Headwear
{
    /// <summary>Every head wear kind, drawn in front, behind the thumb or both.</summary>
    private static HashSet<string>? kinds;
    /// <summary>
    /// Built from both tables on first read and then kept. Being a set, it holds a kind once even
    /// if both tables have it, as with "afro". A new table entry shows up here without further
    /// work.
    /// </summary>
    public static IReadOnlyCollection<string> Kinds => kinds ??= [.. FrontPainters.Keys, .. BackPainters.Keys];

    /// <summary>Head wear with a part behind the thumb.</summary>
    public static IReadOnlyCollection<string> Behind => BackPainters.Keys;

    /// <summary>
    /// The head as an ellipse: centre (145, 166), radii 77 and 82, so its top is at 166 - 82 = 84.
    /// Y grows downwards, so a smaller y is higher on the picture. Many painters use plain
    /// coordinates fitted to this ellipse, so changing these numbers moves some hats and not
    /// others.
    /// </summary>
    private const float CX = 145, CY = 166, RX = 77, RY = 82, TopY = 84;
    private static readonly Color Gold = new(1f, 0.8f, 0.2f, 1), Silver = new(0.8f, 0.84f, 0.9f, 1), Red = new(0.88f, 0.15f, 0.18f, 1);

    /// <summary>The top of the head above the line y, grown by <paramref name="grow"/>.</summary>
    private static Shape Cap(float y, float grow = 6) => Ellipse(CX, CY, RX + grow, RY + grow) & Rect(0, -100, 288, y);
    /// <summary>
    /// Height of the head's upper edge at x, from the ellipse equation. At x = 99, t is -46 / 77 =
    /// -0.6 and the result is about 100.2. Beyond the ellipse's sides the Max stops a square root
    /// of a negative number, and the result is CY.
    /// </summary>
    private static float HeadY(float x) { float t = (x - CX) / RX; return CY - RY * MathF.Sqrt(MathF.Max(0, 1 - t * t)); }

    /// <summary>
    /// The parameter list also picks the overload: the name Curls in this delegate's table means
    /// the three-parameter method, while in the front table it means the five-parameter one.
    /// </summary>
    private delegate void BackPainter(PixelCanvas c, SkinRecipe r, Color h);

    /// <summary>The parts of head wear behind the thumb, by kind.</summary>
    private static readonly Dictionary<string, BackPainter> BackPainters = new(StringComparer.Ordinal)
    {
        ["afro"] = (c, r, h) => { Part.Draw(c, Union(Circle(CX, 110, 100), Circle(60, 170, 44), Circle(230, 170, 44)), h); },
        ["curls"] = Curls,
        ["curlwig"] = Curls,
        ["clownwig"] = Curls,
        ["shaggy"] = Curls,
        ["mane"] = Curls,
        ["tallwig"] = (c, r, h) => { Part.Draw(c, Union(Ellipse(CX, 40, 70, 80), Circle(70, 150, 30), Circle(220, 150, 30)), h); },
        ["twintails"] = (c, r, h) =>
        {
            // The smooth union melts the ball at the tip into the tapering tail, so the two get
            // one outline. The next line mirrors this tail about CX: 56 and 234 are both 89 away
            // from 145.
            Part.Draw(c, Taper(56, 120, 26, 32, 260, 14).SmoothUnion(Circle(40, 262, 14), 10), h);
            Part.Draw(c, Taper(234, 120, 26, 258, 260, 14).SmoothUnion(Circle(250, 262, 14), 10), h);
        },
        ["ponytail"] = (c, r, h) => { Part.Draw(c, new PathBuilder(70, 100).CubicTo(0, 120, 10, 220, 40, 270).CubicTo(40, 200, 60, 150, 90, 110).Fill(), h); },
        ["nemes"] = (c, r, h) =>
        {
            // The cloth that hangs behind the head. The front entry of the same kind adds the
            // striped part over the brow.
            Part.Draw(c, Poly(64, 150, 226, 150, 250, 300, 40, 300), h);
            // Seven stripes, from y = 170 to y = 290 in steps of 20, so the last one stays 10
            // above the cloth's lower edge at 300.
            for (float y = 170; y < 300; y += 20) c.Fill(Line(8, 40, y, 250, y), r.HeadColor2 == default ? Gold : Gold);
        },
        ["sunrays"] = (c, r, h) =>
        {
            // Twelve rays at 30 degree steps close the full circle. An even count also keeps the
            // two alternating shades from meeting themselves where the circle closes.
            for (int i = 0; i < 12; i++)
            {
                float a = i * 30;
                // Each ray is a triangle standing on the head's centre and turned about it. Its
                // tip is 150 from the centre against a head radius of about 80, so the outer part
                // shows past the head and the base lies behind it.
                Part.Draw(c, Poly(CX - 16, CY, CX + 16, CY, CX, CY - 150).Rotate(a, CX, CY), i % 2 == 0 ? h : Ink.Light(h, 0.4f), 5, false);
            }
        },
        ["jackalears"] = (c, r, h) =>
        {
            // Whole ears in the head colour. The front entry of this kind lays smaller gold
            // triangles over them, so the two sets of points must be moved together.
            Part.Draw(c, Poly(70, 150, 60, 10, 120, 90), h);
            Part.Draw(c, Poly(220, 150, 230, 10, 170, 90), h);
        },
    };

    /// <summary>
    /// Draws the rear part of the recipe's head wear. A kind without one leaves the canvas
    /// untouched. Keys are compared by exact case, and a null Head makes the lookup throw.
    /// </summary>
    public static void DrawBehind(PixelCanvas c, SkinRecipe r)
    {
        Color h = r.HeadColor;
        if (BackPainters.TryGetValue(r.Head, out var paint)) paint(c, r, h);
    }

    /// <summary>
    /// The mass of hair behind the head for five kinds: curls, curlwig, clownwig, shaggy and mane.
    /// Head is read again here for the kinds that differ.
    /// </summary>
    private static void Curls(PixelCanvas c, SkinRecipe r, Color h)
    {
        bool mane = r.Head == "mane";
                // A single union, so the overlapping puffs get one outer outline and no lines
                // between them. A mane has larger lower puffs, radius 36 instead of 28 and 32
                // instead of 20, which makes it fuller beside the jaw.
                var blob = Union(Circle(CX, 96, 74), Circle(66, 150, 34), Circle(224, 150, 34), Circle(60, 206, mane ? 36 : 28), Circle(230, 206, mane ? 36 : 28),
                    Circle(66, 256, mane ? 32 : 20), Circle(224, 256, mane ? 32 : 20));
                Part.Draw(c, blob, r.Head == "clownwig" ? h : h);
                // The clown wig's blue and yellow side tufts go on after the main mass, since they
                // overlap its puffs at x = 66 and x = 224 and must cover them.
                if (r.Head == "clownwig") { Part.Draw(c, Circle(50, 150, 40), new Color(0.2f, 0.55f, 1f, 1)); Part.Draw(c, Circle(240, 150, 40), new Color(1f, 0.85f, 0.15f, 1)); }
    }


    /// <summary>
    /// Front painters also get the random source and the second head colour. Among the entries
    /// here, "afro" is the one that draws from rng, so the other kinds paint the same picture for
    /// the same recipe.
    /// </summary>
    private delegate void FrontPainter(PixelCanvas c, SkinRecipe r, Random rng, Color h, Color h2);

    /// <summary>Head wear by kind.</summary>
    private static readonly Dictionary<string, FrontPainter> FrontPainters = new(StringComparer.Ordinal)
    {
        ["afro"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Cap(118, 10) | Circle(CX, 104, 60), h, 0, false);
            // Fourteen curl marks at random places, x from 60 to 229 and y from 40 to 119, as the
            // upper bound of Next is exclusive. Each takes two numbers from rng, x first, so
            // changing the count or the order changes the picture for a given seed and whatever
            // the caller draws from rng afterwards.
            for (int i = 0; i < 14; i++) c.Fill(Arc(60 + rng.Next(0, 170), 40 + rng.Next(0, 80), 8, 180, 330, 3), Ink.Light(h, 0.2f));
        },
        ["curls"] = Curls,
        ["curlwig"] = Curls,
        ["clownwig"] = (c, r, rng, h, h2) =>
        {
            // Six balls along a sine arch: the ends, i = 0 and i = 5, sit at y = 100, and i = 2 is
            // lifted to about 79. The float divisor matters, as whole-number division would
            // flatten the arch.
            for (int i = 0; i < 6; i++) Part.Draw(c, Circle(80 + i * 26, 100 - MathF.Sin(i / 5f * MathF.PI) * 22, 22), i % 2 == 0 ? h : new Color(0.3f, 0.85f, 0.35f, 1), 5);
        },
        ["tallwig"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Cap(120, 8), h, 5);
            // Four rolls at y = 60, 82, 104 and 126. With y pointing down, angles from 200 to 340
            // degrees are the upper side of a circle, so each roll bows upwards.
            for (int i = 0; i < 4; i++) c.Fill(Arc(CX, 60 + i * 22, 34, 200, 340, 4), Ink.Shade(h));
            Part.Draw(c, Heart(CX + 30, 10, 12), new Color(1f, 0.45f, 0.65f, 1), 4);
        },
        ["shaggy"] = Shaggy,
        ["mane"] = Shaggy,
        ["spiky"] = (c, r, rng, h, h2) =>
        {
            // One closed outline: the first points run up and over the five spikes from left to
            // right, and those after (230, 160) come back along the forehead as a ragged fringe.
            var spikes = Poly(62, 160, 30, 70, 92, 98, 84, 20, 130, 80, 150, 0, 172, 78, 214, 22, 206, 100, 262, 70, 230, 160, 200, 124, 170, 142, 140, 120, 112, 140, 88, 124);
            Part.Draw(c, spikes, h);
            c.Fill(Line(4, 100, 100, 118, 70) | Line(4, 160, 60, 166, 90), Ink.Light(h, 0.4f));
        },
        ["mohawk"] = (c, r, rng, h, h2) => { Part.Draw(c, Poly(120, 110, 112, 40, 130, 56, 136, 10, 152, 44, 164, 8, 172, 50, 188, 30, 180, 110), h); },
        ["pompadour"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, new PathBuilder(70, 140).CubicTo(50, 60, 150, 20, 252, 50).CubicTo(240, 80, 220, 96, 222, 140).QuadTo(150, 110, 70, 140).Fill(), h);
            c.Fill(new PathBuilder(100, 100).QuadTo(160, 50, 230, 60).Stroke(4), Ink.Light(h, 0.35f));
        },
        ["ponytail"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Cap(118, 6), h);
            // The hair tie sits over the place where the tail from the back table meets the head,
            // near (90, 110), and so hides the join.
            Part.Draw(c, Circle(80, 110, 12), new Color(1f, 0.35f, 0.6f, 1), 4);
        },
        ["twintails"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Cap(116, 6), h);
            // The two bobbles cover the roots of the tails that DrawBehind paints at x = 56 and x
            // = 234. Move them together with those tails.
            Part.Draw(c, Circle(66, 120, 14), new Color(1f, 0.9f, 0.3f, 1), 4);
            Part.Draw(c, Circle(224, 120, 14), new Color(1f, 0.9f, 0.3f, 1), 4);
        },
        ["bun"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Cap(108, 5), h);
            Part.Draw(c, Circle(CX, 56, 28), h);
            // The band hides the seam: the bun reaches down to 56 + 28 = 84 and the hair cap
            // starts at 166 - 87 = 79, both within the band's 78 to 88.
            Part.Draw(c, Rect(CX - 30, 78, CX + 30, 88, 4), new Color(1f, 0.4f, 0.6f, 1), 4);
        },
        ["topknot"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Cap(104, 3), h);
            Part.Draw(c, Capsule(CX, 72, CX + 4, 40, 12), h);
            Part.Draw(c, Rect(CX - 14, 64, CX + 18, 72, 3), Color.white, 3);
        },
        ["fringe"] = (c, r, rng, h, h2) =>
        {
            // The curve makes the rounded crown of the hair, then the straight segments run back
            // from right to left as the zigzag edge over the brow.
            Part.Draw(c, new PathBuilder(66, 160).CubicTo(60, 60, 230, 60, 226, 160).LineTo(206, 118).LineTo(188, 132).LineTo(172, 112).LineTo(150, 130).LineTo(130, 112).LineTo(106, 130).LineTo(90, 116).Fill(), h);
        },
        ["slick"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, new PathBuilder(66, 150).CubicTo(60, 60, 230, 60, 226, 150).QuadTo(200, 110, 160, 112).LineTo(146, 134).LineTo(132, 112).QuadTo(90, 110, 66, 150).Fill(), h);
            c.Fill(new PathBuilder(96, 96).QuadTo(140, 78, 196, 96).Stroke(3.5f), Ink.Light(h, 0.35f));
        },
        ["neat"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, new PathBuilder(68, 140).CubicTo(60, 66, 228, 66, 224, 140).QuadTo(190, 100, 120, 106).QuadTo(90, 112, 68, 140).Fill(), h);
        },
        ["messyhair"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Poly(66, 140, 64, 90, 90, 96, 96, 62, 122, 84, 140, 56, 156, 84, 182, 60, 192, 96, 222, 88, 224, 140, 200, 110, 170, 118, 140, 104, 110, 120, 86, 110), h);
        },
        ["flattop"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Rect(70, 70, 220, 122, 6), h);
            c.Fill(Line(3, 80, 84, 210, 84), Ink.Light(h, 0.3f));
        },
        // ---- hats ----
        ["tophat"] = (c, r, rng, h, h2) =>
        {
            // The brim goes first so that the crown stands on it and covers its middle. The ribbon
            // comes last, inside the crown's width of 98 to 192.
            Part.Draw(c, Ellipse(CX, 106, 88, 14), h);
            Part.Draw(c, Rect(98, 8, 192, 104, 6), h);
            // The ribbon depends on the skin's Id and not on the kind of hat: the snowman gets the
            // brighter shared red.
            c.Fill(Rect(98, 78, 192, 96), r.Id == "snowman" ? Red : new Color(0.75f, 0.2f, 0.2f, 1));
        },
        ["cowboy"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, new PathBuilder(30, 100).QuadTo(CX, 140, 262, 96).QuadTo(CX, 118, 30, 100).Fill(), h);
            // Two curves meet at (145, 56) while their control points rise to 30 and 40 on either
            // side, which gives the crown its dent in the middle.
            Part.Draw(c, new PathBuilder(86, 110).CubicTo(80, 30, 120, 40, CX, 56).CubicTo(170, 40, 210, 30, 204, 110).Fill(), h);
            c.Fill(Rect(88, 96, 202, 108), Ink.Dark(h));
        },
        ["fedora"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Ellipse(CX, 110, 96, 16), h);
            Part.Draw(c, new PathBuilder(90, 110).CubicTo(84, 44, 120, 40, CX, 56).CubicTo(170, 40, 206, 44, 200, 110).Fill(), h);
            c.Fill(Rect(90, 92, 200, 104), Ink.Dark(h));
        },
        ["tricorn"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Poly(40, 100, CX, 30, 250, 100, CX, 130), h);
            c.Fill(Line(5, 44, 100, CX, 36, 246, 100), Gold);
            Part.Draw(c, Heart(CX, 80, 14), Color.white, 3);
        },
        ["witchhat"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Ellipse(CX, 106, 96, 16), h);
            Part.Draw(c, new PathBuilder(96, 104).LineTo(150, 10).QuadTo(190, -10, 210, 20).QuadTo(180, 10, 170, 40).LineTo(196, 104).Fill(), h);
            c.Fill(Rect(100, 84, 192, 98).Rotate(-2, CX, 90), new Color(0.6f, 0.3f, 0.9f, 1));
            // The buckle is a hollow ring, so the purple band drawn just before still shows
            // through its centre.
            Part.Draw(c, Rect(136, 82, 156, 100, 3).Ring(4), Gold, 0, false);
        },
        ["santahat"] = Santahat,
        ["elfhat"] = Santahat,
        ["chefhat"] = (c, r, rng, h, h2) =>
        {
            // Puffs and band are joined into one shape before drawing, so no outline separates
            // them. The fold lines are then added on top.
            Part.Draw(c, Union(Circle(108, 50, 36), Circle(CX, 34, 40), Circle(184, 50, 36), Rect(100, 50, 190, 110, 4)), h);
            c.Fill(Line(3, 124, 80, 124, 106) | Line(3, 166, 80, 166, 106), Ink.Shade(h));
        },
        ["beret"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Ellipse(CX + 14, 92, 80, 26).Rotate(-10, CX + 14, 92), h);
            Part.Draw(c, Capsule(CX + 14, 62, CX + 16, 54, 5), h, 4);
        },
        ["beanie"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Cap(110, 8), h);
            Part.Draw(c, Rect(66, 100, 226, 124, 10), Ink.Light(h, 0.25f));
            // Ten ribs from x = 80 to x = 206 in steps of 14, kept inside the cuff, which spans 66
            // to 226 across and 100 to 124 down.
            for (float x = 80; x < 220; x += 14) c.Fill(Line(3, x, 104, x, 120), Ink.Shade(h));
            Part.Draw(c, Circle(CX, 72, 18), Color.white);
        },
        ["backcap"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Cap(112, 6), h);
            // The thumb faces right in its own frame, so a peak on the left points backwards. It
            // is drawn after the cap to lie over its edge.
            Part.Draw(c, Capsule(46, 110, 84, 110, 9), Ink.Shade(h));
            c.Fill(Rect(180, 104, 220, 114, 3), Ink.Dark(h));
        },
        ["propeller"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Cap(112, 4) - Rect(0, 0, 288, 20), new Color(1f, 0.85f, 0.2f, 1), 6, true);
            c.Fill(Line(5, CX, 80, CX, 58), Ink.Line);
            Part.Draw(c, Ellipse(CX - 30, 54, 30, 8), h, 4);
            Part.Draw(c, Ellipse(CX + 30, 54, 30, 8), Red, 4);
            // The hub goes on after both blades, as they meet at CX: each has its centre 30 away
            // and a half-width of 30. In this kind the head colour is used for the left blade and
            // not for the cap.
            Part.Draw(c, Circle(CX, 54, 6), Ink.Line, 2);
            // The band follows the cap's dome and stops inside its outline, short of the brim's ends.
            c.Fill(Rect(0, 98, 288, 105) & Cap(112, 0), Red);
        },
        ["pixelcap"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Rect(84, 72, 206, 112), h, 5);
            Part.Draw(c, Rect(190, 98, 252, 114), Ink.Shade(h), 5);
            c.Fill(Rect(120, 80, 150, 100), Color.white);
        },
        ["sailorcap"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Ellipse(CX, 98, 72, 18), h);
            Part.Draw(c, Rect(86, 100, 204, 118, 4), new Color(0.12f, 0.2f, 0.5f, 1));
        },
        ["pith"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Ellipse(CX, 110, 98, 16), h);
            // The dome is an ellipse cut flat at y = 108. Without the cut its lower half would
            // hang down over the brim, which is drawn before it, and over the face.
            Part.Draw(c, Ellipse(CX, 96, 70, 56) & Rect(0, 0, 288, 108), h);
            c.Fill(Rect(76, 94, 214, 104), new Color(0.5f, 0.35f, 0.2f, 1));
        },
        ["kasa"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Poly(22, 118, CX, 34, 268, 118), h);
            // Five ribs fan out from the peak to x = 40, 92, 144, 196 and 248. They end at y =
            // 116, just above the hat's lower edge at 118.
            for (int i = 0; i < 5; i++) c.Fill(Line(3, CX, 40, 40 + i * 52, 116), Ink.Shade(h));
        },
        ["strawhat"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Ellipse(CX, 112, 104, 18), h);
            Part.Draw(c, Rect(94, 56, 196, 112, 20), h);
            c.Fill(Rect(94, 90, 196, 104), new Color(0.8f, 0.25f, 0.2f, 1));
            // Loose straws along the front of the brim. They end at y = 134 while the brim reaches
            // down to 112 + 18 = 130, so their tips stick out below it.
            for (int i = 0; i < 6; i++) c.Fill(Line(4, 60 + i * 34, 120, 50 + i * 36, 134), h);
        },
        ["shako"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Rect(94, 12, 196, 110, 4), h);
            Part.Draw(c, Capsule(94, 110, 196, 110, 8), Gold, 4);
            Part.Draw(c, Star(CX, 56, 18, 8, 5, 0, 1), Gold, 4);
            Part.Draw(c, Ellipse(CX, 6, 10, 18), Red, 4);
            c.Fill(Line(4, 94, 120, CX, 150, 196, 120), Gold);
        },
        ["plumedhat"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, new PathBuilder(50, 110).QuadTo(CX, 130, 250, 102).QuadTo(230, 70, 200, 80).CubicTo(180, 40, 110, 40, 92, 84).QuadTo(60, 84, 50, 110).Fill(), h);
            Part.Draw(c, new PathBuilder(110, 80).CubicTo(80, 20, 20, 30, 10, 70).CubicTo(40, 50, 70, 60, 110, 80).Fill(), Color.white, 4);
        },
        ["feathercap"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, new PathBuilder(60, 114).QuadTo(100, 40, 250, 90).QuadTo(200, 118, 60, 114).Fill(), h);
            Part.Draw(c, new PathBuilder(150, 80).CubicTo(170, 20, 230, 0, 250, 10).CubicTo(230, 40, 200, 70, 150, 80).Fill(), Red, 4);
        },
        ["jesterhat"] = (c, r, rng, h, h2) =>
        {
            // Both side points and the body are a single path. The bells below are placed by hand
            // at its tips, (10, 80) and (278, 80), so they have to follow when the path changes.
            Part.Draw(c, new PathBuilder(70, 114).CubicTo(50, 60, 20, 50, 10, 80).CubicTo(60, 40, 120, 40, CX, 70).CubicTo(170, 40, 230, 40, 278, 80).CubicTo(268, 50, 240, 60, 220, 114).Fill(), h);
            Part.Draw(c, Poly(CX - 20, 76, CX, 40, CX + 20, 76), new Color(1f, 0.85f, 0.15f, 1), 4);
            Part.Draw(c, Circle(12, 84, 12), Gold, 4);
            Part.Draw(c, Circle(276, 84, 12), Gold, 4);
            Part.Draw(c, Circle(CX, 38, 10), Gold, 4);
            // Drawn last because it covers the lower edge of the hat, which ends at y = 114, the
            // middle line of this band.
            Part.Draw(c, Capsule(68, 114, 222, 114, 9), new Color(1f, 0.85f, 0.15f, 1), 4);
        },
        ["giftbow"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Ellipse(CX - 36, 70, 40, 24).Rotate(-20, CX - 36, 70), h);
            Part.Draw(c, Ellipse(CX + 36, 70, 40, 24).Rotate(20, CX + 36, 70), h);
            // The knot comes after the loops and hides their inner ends, which overlap around CX.
            Part.Draw(c, Circle(CX, 82, 16), Ink.Shade(h));
        },
        ["box"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Poly(66, 140, 224, 140, 232, 30, 60, 30), h);
            Part.Draw(c, Poly(60, 30, 232, 30, 262, 6, 30, 6), Ink.Light(h, 0.2f));
            c.Fill(Rect(130, 28, 160, 140), new Color(0.9f, 0.82f, 0.6f, 1), 0.9f);
            c.Fill(Line(4, 90, 70, 110, 70, 100, 60, 100, 80) | Line(4, 190, 96, 210, 96), Ink.Dark(h));
        },
        // ---- helmets ----
        ["helmet"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Cap(120, 10), h);
            c.Fill(Rect(CX - 8, 70, CX + 8, 120), Color.white, 0.8f);
        },
        ["knighthelm"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Cap(128, 10), h);
            // The visor slit ends at y = 124, 4 above the helmet's rim at 128, so a strip of metal
            // stays below it.
            c.Fill(Rect(80, 112, 212, 124), Ink.Dark(h));
            Part.Draw(c, new PathBuilder(CX, 70).CubicTo(120, 20, 170, -10, 230, 40).CubicTo(190, 30, 170, 50, CX, 70).Fill(), new Color(0.25f, 0.45f, 1f, 1), 4);
        },
        ["vikinghelm"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, new PathBuilder(76, 96).CubicTo(40, 90, 20, 60, 30, 20).CubicTo(50, 50, 60, 70, 90, 76).Fill(), new Color(0.96f, 0.92f, 0.82f, 1), 5);
            Part.Draw(c, new PathBuilder(214, 96).CubicTo(250, 90, 270, 60, 260, 20).CubicTo(240, 50, 230, 70, 200, 76).Fill(), new Color(0.96f, 0.92f, 0.82f, 1), 5);
            // The cap follows the horns so that it covers their roots. The rim band and the nose
            // guard then go over the cap, and the guard runs down to y = 150, well below the rim.
            Part.Draw(c, Cap(122, 10), h);
            Part.Draw(c, Rect(68, 110, 222, 126, 5), new Color(0.65f, 0.45f, 0.25f, 1), 4);
            c.Fill(Rect(CX - 7, 76, CX + 7, 150, 3), Ink.Shade(h));
        },
        ["kabuto"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Poly(60, 130, 40, 110, 70, 90, 220, 90, 250, 110, 230, 130), Ink.Dark(h));
            // Order makes the layers here: the neck guard lies underneath, the bowl over it, and
            // the gold crest in front of both.
            Part.Draw(c, Cap(104, 12), h);
            Part.Draw(c, new PathBuilder(CX, 84).CubicTo(110, 60, 90, 20, 70, 4).CubicTo(110, 20, 130, 40, CX, 64).CubicTo(160, 40, 180, 20, 220, 4).CubicTo(200, 20, 180, 60, CX, 84).Fill(), Gold, 4);
        },
        ["crested"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Arc(CX - 6, 118, 66, 196, 330, 22), Red, 5);
            // Six bristle lines at 206 to 316 degrees, inside the crest's own 196 to 330. They run
            // from radius 56 to 76 around the crest's centre, and the crest, radius 66 and width
            // 22, covers 55 to 77, so the lines do not leave it.
            for (int i = 0; i < 6; i++) { float a = (206 + i * 22) * MathF.PI / 180f; c.Fill(Line(3, CX - 6 + 56 * MathF.Cos(a), 118 + 56 * MathF.Sin(a), CX - 6 + 76 * MathF.Cos(a), 118 + 76 * MathF.Sin(a)), Ink.Shade(Red)); }
            Part.Draw(c, Cap(124, 10), h);
            c.Fill(Rect(CX - 6, 90, CX + 6, 124), Ink.Shade(h));
        },
        ["gladhelm"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Cap(130, 10), h);
            Part.Draw(c, Rect(40, 118, 250, 134, 6), h);
            Part.Draw(c, Capsule(CX, 40, CX, 20, 10) | Rect(CX - 8, 20, CX + 8, 90), Ink.Shade(h), 5);
        },
        ["wingedhelm"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, new PathBuilder(80, 90).CubicTo(40, 40, 10, 50, 0, 30).CubicTo(20, 80, 40, 100, 80, 110).Fill(), Color.white, 4);
            Part.Draw(c, new PathBuilder(210, 90).CubicTo(250, 40, 278, 50, 288, 30).CubicTo(268, 80, 250, 100, 210, 110).Fill(), Color.white, 4);
            Part.Draw(c, Cap(120, 10), h);
        },
        ["owlhelm"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Cap(122, 10), h);
            Part.Draw(c, Poly(74, 90, 70, 40, 106, 74) | Poly(216, 90, 220, 40, 184, 74), h);
            c.Fill(Circle(120, 96, 10) | Circle(170, 96, 10), Ink.Dark(h));
        },
        ["owlcowl"] = (c, r, rng, h, h2) =>
        {
            // Subtracting the ellipse leaves the face open. The cowl would otherwise cover the
            // head down to y = 140.
            Part.Draw(c, Cap(140, 8) - Ellipse(CX + 6, 170, 64, 44), h);
            Part.Draw(c, Poly(70, 110, 56, 40, 108, 86) | Poly(220, 110, 234, 40, 182, 86), h);
        },
        ["hood"] = (c, r, rng, h, h2) => { Part.Draw(c, (Cap(230, 12) - Ellipse(CX + 8, 180, 60, 60)) | Cap(110, 12), h); },
        ["bubble"] = (c, r, rng, h, h2) =>
        {
            c.Fill(Circle(CX, 160, 112).Ring(8), Ink.Dark(h));
            // The glass is filled at 0.28 opacity so the face stays visible through it. The glint
            // is added after it to stay bright.
            c.Fill(Circle(CX, 160, 108), h, 0.28f);
            c.Fill(Arc(CX, 160, 90, 200, 250, 10), Color.white, 0.8f);
            // The collar spans y = 262 to 284 and hides the bottom of the sphere, which ends at
            // 160 + 112 = 272.
            Part.Draw(c, Rect(60, 262, 230, 284, 8), new Color(0.75f, 0.78f, 0.85f, 1), 5);
        },
        ["aviator"] = (c, r, rng, h, h2) =>
        {
            // Cap and ear flaps are one union, so the flaps join the cap without an outline across
            // the join.
            Part.Draw(c, Cap(150, 8) | Rect(66, 120, 94, 200, 12) | Rect(196, 120, 224, 200, 12), h);
            c.Fill(Line(3, CX, 88, CX, 120), Ink.Dark(h));
        },
        ["headgear"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Cap(112, 10) | Rect(64, 112, 98, 200, 14) | Rect(192, 112, 226, 200, 14), h);
            c.Fill(Rect(70, 120, 92, 190, 8), Ink.Shade(h));
        },
        ["luchamask"] = (c, r, rng, h, h2) =>
        {
            // Starts from nearly the whole head ellipse, cuts it straight at y = 230 and then
            // removes the eye and mouth holes. The holes come from FaceWear, so a change to those
            // shapes there also changes this mask.
            var mask = Cap(250, 8) - Rect(0, 230, 288, 300) - FaceWear.EyeHoles(-3) - FaceWear.MouthHole(-6);
            Part.Draw(c, mask, h);
            var flame = new PathBuilder(CX + 6, 92).CubicTo(120, 120, 100, 140, 86, 170).CubicTo(110, 150, 130, 140, CX + 6, 130).CubicTo(160, 140, 190, 150, 214, 170).CubicTo(200, 140, 180, 120, CX + 6, 92).Fill();
            // The flame takes the skin's face colour and not a head colour, so it changes along
            // with the face.
            c.Fill(flame, r.FaceColor);
            c.Fill(Rect(CX - 6, 226, CX + 20, 236), Color.white);
        },
        ["nemes"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Cap(120, 10), h);
            // Three stripes at y = 90, 104 and 118. Each is a straight line from x = 70 to x =
            // 220, and intersecting it with the cap's shape trims the ends to the curve of the
            // dome.
            for (float y = 90; y < 124; y += 14) c.Fill(Line(6, 70, y, 220, y) & Cap(124, 10), Gold);
            Part.Draw(c, new PathBuilder(CX + 6, 96).CubicTo(CX - 4, 80, CX + 20, 70, CX + 12, 60).Stroke(6), Gold, 3);
        },
        // ---- ears, horns and other growths ----
        ["catears"] = (c, r, rng, h, h2) => { Ears(c, h, 36, 54, 0.55f); },
        ["foxears"] = (c, r, rng, h, h2) => { Ears(c, h, 40, 70, 0.6f, inner: new Color(1f, 0.55f, 0.2f, 1)); },
        ["wolfears"] = (c, r, rng, h, h2) => { Ears(c, h, 40, 62, 0.5f); },
        ["jackalears"] = (c, r, rng, h, h2) => { c.Fill(Poly(78, 120, 72, 30, 118, 96), Gold, 0.9f); c.Fill(Poly(212, 120, 218, 30, 172, 96), Gold, 0.9f); },
        ["bunnyears"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Ellipse(112, 34, 18, 60).Rotate(-10, 112, 94), h);
            Part.Draw(c, Ellipse(180, 34, 18, 60).Rotate(14, 180, 94), h);
            // The pink inner ear turns by the same angle about the same point as its outer ear.
            // Both must keep the same pivot, or the inner part slides out of place.
            c.Fill(Ellipse(112, 40, 8, 44).Rotate(-10, 112, 94), new Color(1f, 0.7f, 0.8f, 1));
            c.Fill(Ellipse(180, 40, 8, 44).Rotate(14, 180, 94), new Color(1f, 0.7f, 0.8f, 1));
        },
        ["pigears"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Poly(84, 110, 80, 60, 124, 88), h);
            Part.Draw(c, Poly(206, 110, 210, 60, 166, 88), h);
        },
        ["roundears"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Circle(86, 100, 26), h);
            Part.Draw(c, Circle(204, 100, 26), h);
            c.Fill(Circle(88, 102, 12) | Circle(202, 102, 12), Ink.Light(h, 0.35f));
        },
        ["floppyears"] = (c, r, rng, h, h2) =>
        {
            // The ear turns about (64, 110), near its upper end, so a change of angle swings the
            // hanging tip and leaves the root nearly in place.
            Part.Draw(c, Ellipse(64, 150, 22, 52).Rotate(16, 64, 110), h);
            Part.Draw(c, Ellipse(226, 150, 22, 52).Rotate(-16, 226, 110), h);
        },
        ["frogeyes"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Circle(110, 94, 26), h);
            Part.Draw(c, Circle(186, 94, 26), h);
            c.Fill(Circle(114, 92, 12) | Circle(190, 92, 12), Color.white);
            // Eyeball, white and pupil are drawn from largest to smallest. The centres shift from
            // 110 to 114 to 117, so both eyes look to the right, the way the thumb faces.
            c.Fill(Circle(117, 92, 6) | Circle(193, 92, 6), Ink.Line);
        },
        ["horns"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Taper(98, 100, 14, 80, 30, 4), h);
            Part.Draw(c, Taper(192, 100, 14, 210, 30, 4), h);
        },
        ["devilhorns"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, new PathBuilder(88, 104).QuadTo(60, 70, 76, 40).QuadTo(92, 76, 112, 96).Fill(), h);
            Part.Draw(c, new PathBuilder(202, 104).QuadTo(230, 70, 214, 40).QuadTo(198, 76, 178, 96).Fill(), h);
        },
        ["antlers"] = (c, r, rng, h, h2) =>
        {
            foreach (int s in new[] { -1, 1 })
            {
                float bx = CX + s * 40;
                // One beam and three tines, with s mirroring the sideways offsets about CX. On the
                // right, where bx = 185, the beam runs through (185, 98), (205, 50) and (235, 20).
                // They are joined before drawing so that no outline crosses the forks.
                var a = Line(10, bx, 98, bx + s * 20, 50, bx + s * 50, 20) | Line(9, bx + s * 14, 62, bx - s * 6, 30) | Line(9, bx + s * 30, 38, bx + s * 36, 6) | Line(9, bx + s * 38, 30, bx + s * 70, 36);
                Part.Draw(c, a, h, 5);
            }
        },
        ["antennae"] = (c, r, rng, h, h2) =>
        {
            c.Fill(new PathBuilder(120, 96).QuadTo(100, 50, 84, 30).Stroke(6) | new PathBuilder(172, 96).QuadTo(190, 50, 210, 30).Stroke(6), Ink.Dark(h));
            Part.Draw(c, Circle(84, 28, 13), h);
            Part.Draw(c, Circle(210, 28, 13), h);
        },
        ["antenna"] = (c, r, rng, h, h2) =>
        {
            c.Fill(Line(6, CX, 90, CX, 36), new Color(0.3f, 0.32f, 0.38f, 1));
            // The foot is drawn over the lower end of the rod and the ball over its upper end, so
            // neither bare end shows.
            Part.Draw(c, Rect(CX - 20, 82, CX + 20, 96, 4), new Color(0.55f, 0.6f, 0.66f, 1), 4);
            Part.Draw(c, Circle(CX, 30, 13), h, 4);
            Part.Gloss(c, CX - 4, 26, 4, 3, 0.9f);
        },
        ["spikes"] = Spikes,
        ["plates"] = Spikes,
        ["stem"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, new PathBuilder(CX - 6, 96).QuadTo(CX - 10, 60, CX + 10, 40).LineTo(CX + 20, 48).QuadTo(CX + 8, 66, CX + 10, 96).Fill(), h);
            Part.Draw(c, Ellipse(CX + 40, 74, 24, 10).Rotate(-20, CX + 40, 74), new Color(0.35f, 0.7f, 0.25f, 1), 4);
            c.Fill(Arc(CX - 24, 70, 14, 90, 330, 4), new Color(0.3f, 0.6f, 0.2f, 1));
        },
        ["drip"] = (c, r, rng, h, h2) =>
        {
            c.Fill(Ellipse(CX - 20, 98, 20, 10) | Circle(200, 130, 8), h, 0.9f);
            c.Fill(Circle(CX - 26, 96, 4), Color.white, 0.8f);
        },
        ["brain"] = (c, r, rng, h, h2) =>
        {
            var dome = Ellipse(CX, 86, 80, 58);
            Part.Draw(c, dome, h);
            c.Fill(new PathBuilder(CX, 34).QuadTo(CX - 10, 80, CX + 2, 130).Stroke(4), Ink.Shade(h));
            // Six folds in two rows: i % 3 is the column and the whole-number i / 3 is the row.
            // The first row has x = 70, 100, 130 at y = 64, the second x = 120, 150, 180 at y =
            // 94. Each fold turns 20 degrees further than the last.
            for (int i = 0; i < 6; i++) c.Fill(Arc(90 + (i % 3) * 30 + (i / 3) * 50 - 20, 64 + (i / 3) * 30, 14, 180 + i * 20, 330 + i * 20, 4), Ink.Shade(h));
            // The ring is limited to y above 110 in value, so the highlight shows along the lower
            // rim and not over the top of the dome.
            c.Fill(Ellipse(CX, 86, 80, 58).Ring(3) & Rect(0, 110, 288, 200), Ink.Light(h, 0.4f), 0.6f);
        },
        ["headset"] = Headset,
        ["headphones"] = Headset,
        ["headband"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Rect(66, 106, 226, 126, 6).Rotate(-3, CX, 116), h, 5);
            Part.Draw(c, new PathBuilder(70, 114).QuadTo(40, 110, 20, 140).LineTo(30, 146).QuadTo(50, 126, 72, 124).Fill(), h, 4);
            Part.Draw(c, new PathBuilder(70, 116).QuadTo(44, 130, 34, 170).LineTo(44, 172).QuadTo(54, 136, 74, 124).Fill(), h, 4);
        },
        ["featherband"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Rect(66, 112, 226, 124, 5), h, 4);
            Part.Draw(c, Circle(96, 118, 9), Gold, 3);
            Part.Draw(c, new PathBuilder(96, 112).CubicTo(70, 60, 80, 20, 100, 0).CubicTo(110, 40, 106, 80, 96, 112).Fill(), Color.white, 4);
        },
        // ---- crowns ----
        ["crown"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Poly(86, 112, 80, 40, 110, 76, CX, 30, 180, 76, 210, 40, 204, 112), h);
            Part.Draw(c, Circle(CX, 92, 8), Red, 3);
            c.Fill(Circle(80, 38, 6) | Circle(CX, 28, 6) | Circle(210, 38, 6), Ink.Light(h, 0.5f));
        },
        ["tiara"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, new PathBuilder(80, 112).QuadTo(CX, 60, 210, 112).QuadTo(CX, 96, 80, 112).Fill(), h, 4);
            Part.Draw(c, Star(CX, 74, 18, 8, 5, 0, 1), Ink.Light(h, 0.2f), 4);
        },
        ["horncrown"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Taper(100, 100, 14, 66, 20, 3), new Color(0.2f, 0.1f, 0.1f, 1));
            Part.Draw(c, Taper(190, 100, 14, 224, 20, 3), new Color(0.2f, 0.1f, 0.1f, 1));
            // Drawn after the horns so that the crown covers their bases.
            Part.Draw(c, Poly(96, 114, 92, 70, 120, 90, CX, 56, 170, 90, 198, 70, 194, 114), h);
        },
        ["spikecrown"] = (c, r, rng, h, h2) =>
        {
            for (int i = 0; i < 7; i++)
            {
                // Seven angles from -66 to 66 degrees, with i = 3 pointing straight up.
                float a = -66 + i * 22;
                // Every spike is built upright over the head and then turned about the head's
                // centre, so the bases follow the curve of the skull. Even spikes reach up to y =
                // 30 and odd ones to 54, which gives long and short in turn.
                Part.Draw(c, Poly(CX - 8, 96, CX, 30 + (i % 2) * 24, CX + 8, 96).Rotate(a, CX, CY), h, 4, false);
            }
        },
        ["icecrown"] = (c, r, rng, h, h2) =>
        {
            for (int i = 0; i < 5; i++)
            {
                // Five icicles at x = 90, 117, 144, 171 and 198, with tops at 40, 64, 20, 64 and
                // 40: odd ones are 24 shorter, and the middle one is raised by another 20 to form
                // the peak.
                float x = 90 + i * 27, top = 40 + (i % 2) * 24 - (i == 2 ? 20 : 0);
                Part.Draw(c, Poly(x - 14, 110, x, top, x + 14, 110), h, 4);
                c.Fill(Line(3, x - 2, top + 16, x - 6, 100), Color.white, 0.9f);
            }
        },
        ["laurel"] = Laurel,
        ["wheat"] = Laurel,
        ["flowercrown"] = Laurel,
        ["sunrays"] = (c, r, rng, h, h2) => { Part.Draw(c, Rect(70, 108, 220, 122, 6), Gold, 4); },
        ["crescent"] = (c, r, rng, h, h2) =>
        {
            // The crescent is a disc with a second disc, moved right and up, taken out of it.
            Part.Draw(c, Circle(CX, 60, 36) - Circle(CX + 16, 48, 32), h, 5);
            Part.Draw(c, Rect(76, 108, 214, 120, 6), Silver, 4);
        },
        ["startopper"] = (c, r, rng, h, h2) =>
        {
            Part.Draw(c, Star(CX, 56, 40, 17, 5, 0, 3), h);
            Part.Gloss(c, CX - 10, 46, 6, 4);
        },
    };

    /// <summary>
    /// Draws the front part of the recipe's head wear, and nothing for a kind that is not in the
    /// table. Some kinds leave most of their shape to DrawBehind: sunrays paints just a gold band
    /// here. The caller owns rng, and its state decides where random details land.
    /// </summary>
    public static void Draw(PixelCanvas c, SkinRecipe r, Random rng)
    {
        Color h = r.HeadColor, h2 = r.HeadColor2;
        if (FrontPainters.TryGetValue(r.Head, out var paint)) paint(c, r, rng, h, h2);
    }

    private static void Curls(PixelCanvas c, SkinRecipe r, Random rng, Color h, Color h2)
    {
        // Seven balls from x = 76 to x = 214 on a sine arch: the ends sit at y = 104 and the
        // middle one, i = 3, at 78. Neighbours are 23 apart with radius 20, so they overlap into a
        // row.
        for (int i = 0; i < 7; i++) Part.Draw(c, Circle(76 + i * 23, 104 - MathF.Sin(i / 6f * MathF.PI) * 26, 20), h, 5);
                // A curlwig has the same row as curls, plus a curl on each side of the face and a
                // dark shape at the lower right.
                if (r.Head == "curlwig") { Part.Draw(c, Circle(72, 200, 18), h, 5); Part.Draw(c, Circle(218, 200, 18), h, 5); c.Fill(Capsule(200, 260, 230, 290, 10), Ink.Dark(h)); }
    }

    /// <summary>
    /// The ragged fringe for both shaggy and mane. The two look alike from the front and differ in
    /// the size of the puffs that Curls paints behind the head.
    /// </summary>
    private static void Shaggy(PixelCanvas c, SkinRecipe r, Random rng, Color h, Color h2)
    {
        Part.Draw(c, Poly(60, 150, 70, 96, 96, 80, 120, 64, 140, 76, 170, 60, 190, 78, 220, 84, 234, 150, 210, 116, 196, 134, 178, 110, 160, 128, 140, 108, 122, 130, 104, 110, 84, 140), h);
    }

    private static void Santahat(PixelCanvas c, SkinRecipe r, Random rng, Color h, Color h2)
    {
        // Any other kind routed here gets the elf trimming, so a third hat added to the table
        // would need its own case.
        bool santa = r.Head == "santahat";
                Part.Draw(c, new PathBuilder(74, 112).CubicTo(80, 40, 160, 20, 220, 40).QuadTo(250, 70, 246, 110).QuadTo(230, 70, 210, 70).LineTo(216, 112).Fill(), h);
                // The trim is centred on y = 112, where the hat's lower edge runs, and is drawn
                // after the hat to cover that edge.
                Part.Draw(c, Capsule(70, 112, 220, 112, 14), santa ? Color.white : new Color(0.85f, 0.15f, 0.2f, 1));
                // The ornament hangs at the drooping tip of the hat, near (246, 110): a white
                // bobble of radius 18 for santahat, a smaller gold one of radius 12 otherwise.
                if (santa) Part.Draw(c, Circle(246, 116, 18), Color.white);
                else Part.Draw(c, Circle(246, 114, 12), Gold, 4);
    }

    private static void Spikes(PixelCanvas c, SkinRecipe r, Random rng, Color h, Color h2)
    {
        for (int i = 0; i < 5; i++)
                {
                    // Five directions from -60 to 60 degrees in steps of 30, with i = 2 upright.
                    float a = -60 + i * 30;
                    // The base lies at y = 96, 70 from the head's centre and so inside its radii
                    // of 77 and 82. Turning about that centre keeps every base sunk into the head
                    // with no gap. Plates are wider and taller, and grown by 3 more.
                    var spike = (r.Head == "plates" ? Poly(CX - 16, 96, CX, 54, CX + 16, 96).Grow(3) : Poly(CX - 12, 96, CX, 60, CX + 12, 96)).Rotate(a, CX, CY);
                    Part.Draw(c, spike, h, 5);
                }
    }

    private static void Headset(PixelCanvas c, SkinRecipe r, Random rng, Color h, Color h2)
    {
        bool big = r.Head == "headphones";
                c.Fill(Arc(CX, 160, 88, 185, 355, 12), h);
                // The highlight follows the same arc at a third of the width, so it runs along the
                // middle of the band.
                c.Fill(Arc(CX, 160, 88, 185, 355, 4), Ink.Light(h, 0.4f));
                // The cups are drawn after the band to cover its ends, which come down near x = 57
                // and x = 233. Headphones have cups 80 high, a headset 60.
                Part.Draw(c, Rect(44, 130, 78, big ? 210 : 190, 12), h);
                Part.Draw(c, Rect(212, 130, 246, big ? 210 : 190, 12), h);
                // The microphone arm starts at y = 190, the lower edge of the shorter headset cup,
                // so the two numbers belong together.
                if (!big)
                {
                    c.Fill(new PathBuilder(228, 190).QuadTo(230, 240, 190, 220).Stroke(6), Ink.Dark(h));
                    Part.Draw(c, Circle(186, 218, 9), Ink.Dark(h), 3);
                }
    }

    private static void Laurel(PixelCanvas c, SkinRecipe r, Random rng, Color h, Color h2)
    {
        // s takes the values -1 and 1, one for each side of the wreath, and mirrors both position
        // and tilt.
        for (int s = -1; s <= 1; s += 2)
                    for (int i = 0; i < 6; i++)
                    {
                        float a = (200 + i * 22) * MathF.PI / 180f;
                        // Leaves follow a flat ellipse, 80 wide and 40 high, around (145, 124).
                        // For s = 1 the first, at 200 degrees, lands near (220, 110) and the
                        // fourth near the top at (151, 84). The last two pass CX, so the two sides
                        // overlap over the brow.
                        float lx = CX + s * MathF.Cos(a) * -80, ly = 124 + MathF.Sin(a) * 40;
                        // In a flower crown, even places are flowers and odd ones leaves, three of
                        // each per side. Flowers at i = 0 and 4 take the head colour and the one
                        // at i = 2 is white.
                        if (r.Head == "flowercrown" && i % 2 == 0) { Part.Draw(c, Star(lx, ly, 13, 8, 5, i * 20, 4), i % 4 == 0 ? h : Color.white, 3, false); c.Fill(Circle(lx, ly, 4), Gold); }
                        else Part.Draw(c, Ellipse(lx, ly, 14, 7).Rotate(s * (40 + i * 16), lx, ly), r.Head == "wheat" ? h : (r.Head == "flowercrown" ? new Color(0.4f, 0.75f, 0.3f, 1) : h), 3);
                    }
    }


    /// <summary>Two pointed ears on the head, tilted outwards.</summary>
    private static void Ears(PixelCanvas c, Color colour, float width, float height, float innerScale, Color? inner = null)
    {
        foreach (int s in new[] { -1, 1 })
        {
            // The base is set 14 below the head's edge at that x, so the ear overlaps the head and
            // no gap opens when it is tilted. At bx = 99 the edge is about 100 and the base about
            // 114.
            float bx = CX + s * 46, by = HeadY(bx) + 14;
            // The tip leans 4 outwards and the whole ear is then turned 18 degrees about the
            // middle of its base. The sign of s makes both tilt away from the centre.
            var ear = Poly(bx - width * 0.5f, by, bx + width * 0.5f, by, bx + s * 4, by - height).Grow(4).Rotate(s * 18, bx, by);
            Part.Draw(c, ear, colour);
            // Half the width of the outer ear and turned about the same point, so it stays
            // centred. Its height is the ear's height times innerScale times 1.3: for catears, 54
            // * 0.55 * 1.3 is about 39. An innerScale above roughly 0.77 would make it taller than
            // the ear's own triangle.
            var innerEar = Poly(bx - width * 0.25f, by, bx + width * 0.25f, by, bx + s * 4, by - height * innerScale * 1.3f).Rotate(s * 18, bx, by);
            // Pink unless the caller passes a colour, as foxears does with orange.
            c.Fill(innerEar, inner ?? new Color(1f, 0.68f, 0.75f, 1));
        }
    }
}
