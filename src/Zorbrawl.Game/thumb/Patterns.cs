/*
 * Paints the pattern on a thumb's body: Draw looks the recipe's pattern name up in a table of
 * painters and runs the one it finds. A painter fills shapes at fixed canvas coordinates, and a
 * later fill covers an earlier one, so the order of its calls is part of the picture. Shapes often
 * run past the body's bounds and count on the clip the caller has set. The scattered and broken-up
 * patterns take their numbers from the caller's Random, so with the same seed an extra or moved
 * draw changes what is painted after it.
 */
using System.Numerics;
using Zorbrawl.Engine;
using static Zorbrawl.Game.Art.Paint.Shapes;

namespace Zorbrawl.Game.Thumb;

using Zorbrawl.Game.Art.Paint;

/// <summary>Body patterns, drawn on a canvas already clipped to the inside of the thumb.</summary>
public static class Patterns
{
    /// <summary>Every pattern kind: the painters' names.</summary>
    public static IReadOnlyCollection<string> Kinds => Painters.Keys;

    // The visible body: inside the outline, above the fist.
    private const float X0 = 70, X1 = 222, Y0 = 84, Y1 = 330, CX = 145;

    /// <summary>
    /// One signature serves the whole table, so a painter that needs just the colour still takes
    /// the rest. A method listed under several names, such as Plates or Tabby, reads r.Pattern to
    /// tell which variant to paint.
    /// </summary>
    private delegate void Painter(PixelCanvas c, SkinRecipe r, Random rng, Color p, Color dark);

    /// <summary>Body patterns by kind, clipped to the body by the caller.</summary>
    private static readonly Dictionary<string, Painter> Painters = new(StringComparer.Ordinal)
    {
        ["band"] = (c, r, rng, p, dark) =>
        {
            c.Fill(Rect(X0, 178, X1, 206).Rotate(-8, CX, 192), p, 0.9f);
            c.Fill(Rect(X0, 214, X1, 222).Rotate(-8, CX, 218), p, 0.7f);
        },
        ["stripes"] = (c, r, rng, p, dark) => { for (float y = Y0 + 12; y < Y1; y += 34) c.Fill(Rect(X0 - 10, y, X1 + 10, y + 16), p); },
        ["vstripes"] = (c, r, rng, p, dark) =>
        {
            c.Fill(Rect(CX - 26, Y0 - 10, CX - 12, Y1), p);
            c.Fill(Rect(CX + 12, Y0 - 10, CX + 26, Y1), p);
        },
        ["diagonal"] = (c, r, rng, p, dark) => { for (float x = -200; x < 320; x += 42) c.Fill(Rect(x, -40, x + 20, 500).Rotate(35, x + 10, 230), p); },
        ["zigzag"] = (c, r, rng, p, dark) => { for (float y = Y0 + 30; y < Y1; y += 56) c.Fill(Zig(y, 12, 18, 10), p); },
        ["checker"] = (c, r, rng, p, dark) =>
        {
            // Cells are 26 square and are painted where i + j is even, so (0, 0) and (1, 1) are
            // filled and (0, 1) stays bare. The grid reaches from 64 to 376 across and 68 to 484
            // down, and the clip trims it.
            for (int i = 0; i < 12; i++)
                for (int j = 0; j < 16; j++)
                    if ((i + j) % 2 == 0) c.Fill(Rect(X0 - 6 + i * 26, Y0 - 16 + j * 26, X0 + 20 + i * 26, Y0 + 10 + j * 26), p);
        },
        ["dots"] = (c, r, rng, p, dark) =>
        {
            // Odd rows shift by 13, half the spacing of 26, so their dots sit between those of the
            // row above: row 0 starts at x = 74, row 1 at 87.
            for (int j = 0; j < 9; j++)
                for (int i = 0; i < 7; i++)
                    c.Fill(Circle(X0 + 4 + i * 26 + (j % 2) * 13, Y0 + 8 + j * 28, 7), p);
        },
        ["spots"] = (c, r, rng, p, dark) => { Scatter(rng, 11, 34, (x, y, k) => c.Fill(Ellipse(x, y, 15 + 9 * k, 13 + 7 * k).Rotate(rng.Next(-40, 40), x, y), p)); },
        ["leopard"] = (c, r, rng, p, dark) =>
        {
            Scatter(rng, 14, 28, (x, y, k) =>
            {
                // Next leaves out its upper bound, so the arc's ends vary over 20 to 79 and 250 to
                // 309. They never meet, and the rosette keeps an opening.
                c.Fill(Arc(x, y, 9 + 4 * k, 20 + rng.Next(0, 60), 250 + rng.Next(0, 60), 5), p);
                c.Fill(Circle(x + 1, y + 1, 4 + 2 * k), Ink.Light(p, 0.3f));
            });
        },
        ["seeds"] = (c, r, rng, p, dark) => { Scatter(rng, 22, 22, (x, y, k) => c.Fill(Taper(x, y - 4, 2, x, y + 3, 3.5f).Rotate(rng.Next(-30, 30), x, y), p)); },
        ["bubbles"] = (c, r, rng, p, dark) =>
        {
            Scatter(rng, 12, 30, (x, y, k) =>
            {
                float rr = 6 + 10 * k;
                c.Fill(Circle(x, y, rr).Ring(3.5f), p, 0.9f);
                // Offset and size are fractions of rr, so the highlight keeps its place in small
                // and large bubbles: for rr = 10 it sits 3.5 off centre with radius 2.5.
                c.Fill(Circle(x - rr * 0.35f, y - rr * 0.35f, rr * 0.25f), p);
            });
        },
        ["stars"] = (c, r, rng, p, dark) => { Scatter(rng, 14, 28, (x, y, k) => c.Fill(Star(x, y, 6 + 5 * k, 3 + 2 * k, 5, rng.Next(0, 60), 1), p)); },
        ["sparkles"] = (c, r, rng, p, dark) => { Scatter(rng, 9, 34, (x, y, k) => c.Fill(Star(x, y, 7 + 7 * k, 2 + k, 4, 0, 0.5f), p, 0.95f)); },
        ["hearts"] = (c, r, rng, p, dark) => { Scatter(rng, 10, 32, (x, y, k) => c.Fill(Heart(x, y, 8 + 5 * k).Rotate(rng.Next(-25, 25), x, y), p)); },
        ["baubles"] = (c, r, rng, p, dark) =>
        {
            c.Fill(new PathBuilder(X0 - 10, 200).QuadTo(CX, 250, X1 + 10, 190).Stroke(5), Ink.Light(p, 0.6f));
            c.Fill(new PathBuilder(X0 - 10, 280).QuadTo(CX, 320, X1 + 10, 262).Stroke(5), Ink.Light(p, 0.6f));
            var colours = new[] { p, new Color(0.9f, 0.15f, 0.2f, 1), new Color(0.25f, 0.55f, 1f, 1), new Color(1f, 1f, 1f, 1) };
            // bx and by pair up by index and the loop runs to bx.Length, so both need the same
            // length. The first four baubles hang on the upper garland, the last three on the
            // lower.
            float[] bx = [92, 132, 176, 206, 104, 150, 196];
            float[] by = [212, 226, 220, 200, 292, 300, 280];
            for (int i = 0; i < bx.Length; i++)
            {
                var ball = Circle(bx[i], by[i] + 10, 10);
                Part.Draw(c, ball, colours[i % colours.Length], 3);
                // The ball's centre is 10 below by and its radius is 10, so its top touches by.
                // The gold cap spans by - 2 to by + 2 and has to follow the ball to cover that
                // edge.
                c.Fill(Rect(bx[i] - 4, by[i - 0] - 2, bx[i] + 4, by[i] + 2), new Color(0.85f, 0.75f, 0.3f, 1));
                Part.Gloss(c, bx[i] - 3, by[i] + 6, 3, 2, 0.8f);
            }
        },
        ["buttons"] = (c, r, rng, p, dark) => { for (int i = 0; i < 3; i++) Part.Draw(c, Circle(CX + 2, 250 + i * 30, 7), p, 3); },
        ["rivets"] = (c, r, rng, p, dark) =>
        {
            c.Fill(Rect(X0, 236, X1, 240), Ink.Dark(r.Fill), 0.5f);
            for (float x = X0 + 10; x < X1; x += 22)
            {
                // The dark disc has to come first: the lighter one is 1 smaller and shifted up and
                // left, which leaves a dark rim at the lower right.
                c.Fill(Circle(x, 250, 5), Ink.Dark(p)); c.Fill(Circle(x - 1, 249, 4), p);
                c.Fill(Circle(x, 110, 5), Ink.Dark(p)); c.Fill(Circle(x - 1, 109, 4), p);
            }
        },
        ["belly"] = (c, r, rng, p, dark) => { Part.Draw(c, Ellipse(CX + 6, 300, 50, 70), p, 0, shadow: false); },
        ["split"] = (c, r, rng, p, dark) =>
        {
            c.Fill(Rect(CX + 6, Y0 - 20, X1 + 20, Y1 + 40), p);
            c.Fill(Rect(CX + 2, Y0 - 20, CX + 8, Y1 + 40), Ink.Dark(p), 0.6f);
        },
        ["streaks"] = (c, r, rng, p, dark) =>
        {
            for (int i = 0; i < 6; i++)
            {
                // The remainder gives uneven lengths without using the Random: i = 0 to 5 gives
                // 40, 77, 64, 51, 88 and 75. Odd streaks also drop by 8.
                float y = 108 + i * 36 + (i % 2) * 8, len = 40 + (i * 37 % 50);
                c.Fill(Taper(X0 - 6, y, 7, X0 + len, y, 1.5f), p);
            }
        },
        ["neon"] = (c, r, rng, p, dark) =>
        {
            c.Fill(Rect(-50, 250, 400, 258).Rotate(-20, CX, 254), p);
            c.Fill(Rect(-50, 270, 400, 276).Rotate(-20, CX, 273), new Color(0.1f, 0.9f, 1f, 1));
            c.Fill(Rect(-50, 120, 400, 126).Rotate(-20, CX, 123), p, 0.8f);
        },
        ["tanktop"] = (c, r, rng, p, dark) =>
        {
            c.Fill(Rect(X0 - 10, 258, X1 + 10, 400), p);
            // Each strap reaches down to 262 while the shirt starts at 258; the overlap of 4 keeps
            // a gap from showing at the join.
            c.Fill(Rect(X0 + 4, 232, X0 + 24, 262), p);
            c.Fill(Rect(X1 - 28, 232, X1 - 8, 262), p);
            c.Fill(Arc(CX, 252, 40, 20, 160, 4), Ink.Dark(p), 0.6f);
        },
        ["turtleneck"] = (c, r, rng, p, dark) =>
        {
            c.Fill(Rect(X0 - 10, 246, X1 + 10, 400), p);
            c.Fill(Rect(X0 - 10, 244, X1 + 10, 252), Ink.Light(p, 0.15f));
            c.Fill(Line(3, X0, 262, X1, 262), Ink.Light(p, 0.2f));
        },
        ["robe"] = (c, r, rng, p, dark) =>
        {
            // The top edge dips from 236 at the sides to 300 at CX, which forms the V of the
            // neckline. The trim drawn next repeats these three points and must move with them.
            c.Fill(Poly(X0 - 10, 236, CX, 300, X1 + 10, 236, X1 + 10, 400, X0 - 10, 400), p);
            c.Fill(Line(8, X0 - 10, 236, CX, 300, X1 + 10, 236), Ink.Light(p, 0.35f));
        },
        ["toga"] = (c, r, rng, p, dark) =>
        {
            c.Fill(Rect(40, 230, 260, 262).Rotate(-28, CX, 246), p);
            c.Fill(Line(3, 60, 280, 240, 190), Ink.Shade(p));
        },
        ["tabard"] = (c, r, rng, p, dark) =>
        {
            c.Fill(Rect(CX - 34, 236, CX + 40, 420), p);
            c.Fill(Rect(CX - 3, 246, CX + 9, 320), Color.white);
            c.Fill(Rect(CX - 24, 266, CX + 30, 278), Color.white);
        },
        ["sheet"] = (c, r, rng, p, dark) =>
        {
            var hem = new PathBuilder(X0 - 20, 292);
            // Each step adds a curve 36 wide whose control point lies 20 below its ends, so it
            // dips by 10; the five cover x = 50 to 230. The corner points at 420 then carry the
            // shape down past the visible body.
            for (int i = 0; i < 5; i++) hem.QuadTo(X0 - 20 + i * 36 + 18, 312, X0 - 20 + (i + 1) * 36, 292, 6);
            hem.LineTo(X1 + 30, 420).LineTo(X0 - 20, 420);
            c.Fill(hem.Fill(), Ink.Shade(r.Fill));
            c.Fill(Ellipse(CX + 26, 268, 6, 9), Ink.Shade(r.Fill), 0.8f);
        },
        ["belt"] = (c, r, rng, p, dark) =>
        {
            c.Fill(Rect(X0 - 10, 262, X1 + 10, 290), Ink.Dark(p));
            c.Fill(Rect(X0 - 10, 265, X1 + 10, 287), new Color(0.45f, 0.22f, 0.1f, 1));
            Part.Draw(c, Rect(CX - 16, 258, CX + 20, 294, 5), p, 3);
            // Painted in the belt's own brown over the buckle, so the buckle looks like an open
            // frame; the two browns must stay equal.
            c.Fill(Rect(CX - 6, 268, CX + 10, 284, 2), new Color(0.45f, 0.22f, 0.1f, 1));
        },
        ["mawashi"] = (c, r, rng, p, dark) =>
        {
            c.Fill(Rect(X0 - 10, 270, X1 + 10, 330), p);
            c.Fill(Rect(X0 - 10, 270, X1 + 10, 276), Ink.Light(p, 0.3f));
            c.Fill(Rect(CX - 6, 276, CX + 12, 330), Ink.Shade(p));
        },
        ["fringe"] = (c, r, rng, p, dark) =>
        {
            c.Fill(Rect(X0 - 10, 250, X1 + 10, 262), p);
            for (float x = X0; x < X1; x += 10) c.Fill(Line(4, x, 262, x + 2, 312), p);
        },
        ["ribbon"] = (c, r, rng, p, dark) =>
        {
            c.Fill(Rect(CX - 12, Y0 - 20, CX + 16, 420), p);
            c.Fill(Rect(X0 - 10, 222, X1 + 10, 250), p);
            c.Fill(Rect(CX - 12, Y0 - 20, CX - 6, 420), Ink.Light(p, 0.4f));
        },
        ["tape"] = (c, r, rng, p, dark) =>
        {
            c.Fill(Rect(CX - 16, Y0 - 20, CX + 18, 420), p, 0.95f);
            c.Fill(Rect(X0 - 10, 250, X1 + 10, 276), p, 0.95f);
            c.Fill(Line(2, CX - 16, 150, CX + 18, 150), Ink.Shade(p));
        },
        ["planks"] = (c, r, rng, p, dark) =>
        {
            for (float y = 118; y < Y1; y += 44) c.Fill(Line(4, X0 - 10, y, X1 + 10, y), Ink.Dark(r.Fill), 0.8f);
            c.Fill(Rect(X0 - 10, 250, X1 + 10, 266), new Color(0.35f, 0.35f, 0.4f, 1));
            for (float x = X0 + 10; x < X1; x += 30) c.Fill(Circle(x, 258, 3.5f), new Color(0.7f, 0.7f, 0.75f, 1));
            c.Fill(Circle(108, 186, 6) | Circle(184, 150, 5), Ink.Shade(r.Fill));
        },
        ["plates"] = Plates,
        ["armor"] = Plates,
        ["panels"] = Plates,
        ["lamellar"] = (c, r, rng, p, dark) =>
        {
            for (float y = 236; y < Y1 + 20; y += 20)
                for (float x = X0 - 8 + (y % 40 == 0 ? 0 : 8); x < X1 + 10; x += 16)
                    c.Fill(Rect(x, y, x + 13, y + 17, 3).Ring(3), p);
            // Drawn after the plates because it covers the top edge of their first row, which also
            // starts at 236.
            c.Fill(Line(5, X0 - 10, 236, X1 + 10, 236), new Color(0.85f, 0.65f, 0.2f, 1));
        },
        ["scales"] = (c, r, rng, p, dark) =>
        {
            for (int j = 0; j < 12; j++)
                for (int i = 0; i < 9; i++)
                    c.Fill(Arc(X0 - 8 + i * 22 + (j % 2) * 11, 100 + j * 20, 12, 20, 160, 3.5f), p, 0.85f);
        },
        ["knit"] = (c, r, rng, p, dark) =>
        {
            for (float y = 244; y < Y1 + 20; y += 14) c.Fill(Zig(y, 7, 4, 2.5f), p, 0.9f);
            c.Fill(Rect(X0 - 10, 236, X1 + 10, 246), p);
            for (float x = X0 + 8; x < X1; x += 30) c.Fill(Star(x, 196, 8, 3, 6, 0, 0.5f), p);
        },
        ["icing"] = (c, r, rng, p, dark) =>
        {
            var sq = new PathBuilder(X0 - 4, 250);
            for (int i = 0; i < 7; i++) sq.QuadTo(X0 + i * 22 + 11, i % 2 == 0 ? 236 : 262, X0 + (i + 1) * 22, 250, 6);
            c.Fill(sq.Stroke(6), p);
            var sq2 = new PathBuilder(X0 + 14, 114);
            for (int i = 0; i < 6; i++) sq2.QuadTo(X0 + 14 + i * 22 + 11, i % 2 == 0 ? 104 : 124, X0 + 14 + (i + 1) * 22, 114, 6);
            c.Fill(sq2.Stroke(5), p);
        },
        ["ribcage"] = (c, r, rng, p, dark) =>
        {
            c.Fill(Capsule(CX + 4, 236, CX + 4, 330, 6), p);
            for (int i = 0; i < 4; i++)
            {
                // Lower ribs are shorter: y = 246, 268, 290 and 312 go with w = 56, 50, 44 and 38.
                // The two strokes mirror each other about the spine at CX + 4.
                float y = 246 + i * 22, w = 56 - i * 6;
                c.Fill(new PathBuilder(CX + 4, y).QuadTo(CX + 4 - w, y - 4, CX + 4 - w * 1.1f, y + 14).Stroke(8), p);
                c.Fill(new PathBuilder(CX + 4, y).QuadTo(CX + 4 + w, y - 4, CX + 4 + w * 1.1f, y + 14).Stroke(8), p);
            }
        },
        ["ribs"] = (c, r, rng, p, dark) =>
        {
            // dx scales all three points of a line, most strongly in the middle, so the outer
            // lines bow outwards and dx = 0 runs straight down. For dx = -44, x goes from 118.6 by
            // a control point at 90 to 109.8.
            foreach (float dx in new[] { -44f, 0f, 44f })
                c.Fill(new PathBuilder(CX + dx * 0.6f, 90).QuadTo(CX + dx * 1.25f, 210, CX + dx * 0.8f, 340).Stroke(6), p, 0.9f);
        },
        ["bandage"] = (c, r, rng, p, dark) =>
        {
            for (int i = 0; i < 9; i++)
            {
                float y = 96 + i * 28;
                c.Fill(Rect(20, y, 270, y + 16).Rotate(i % 2 == 0 ? -9 : 7, CX, y + 8), p);
                // Needs the same tilt and pivot as the strip it shades, or the line would drift
                // off the strip's lower edge.
                c.Fill(Line(2, 20, y + 15, 270, y + 15).Rotate(i % 2 == 0 ? -9 : 7, CX, y + 8), Ink.Dark(r.Fill), 0.35f);
            }
        },
        ["patches"] = (c, r, rng, p, dark) =>
        {
            var a = Rect(86, 240, 126, 282, 3).Rotate(-8, 106, 261);
            var b = Rect(168, 110, 206, 146, 3).Rotate(12, 187, 128);
            c.Fill(a, p); c.Fill(b, Ink.Light(p, 0.2f));
            Stitch(c, a, Ink.Dark(p)); Stitch(c, b, Ink.Dark(p));
        },
        ["burlap"] = (c, r, rng, p, dark) =>
        {
            for (float x = X0 - 10; x < X1 + 10; x += 9) c.Fill(Line(1.6f, x, Y0 - 10, x + 3, Y1 + 20), p, 0.6f);
            for (float y = Y0 - 10; y < Y1 + 20; y += 9) c.Fill(Line(1.6f, X0 - 10, y, X1 + 10, y + 2), p, 0.6f);
        },
        ["cracks"] = (c, r, rng, p, dark) => { Crack(c, rng, 96, 120, 40, p); Crack(c, rng, 190, 200, 220, p); Crack(c, rng, 120, 280, -20, p); },
        ["circuit"] = (c, r, rng, p, dark) =>
        {
            for (int i = 0; i < 6; i++)
            {
                // Trace heights cycle through 240, 258 and 276. A line climbs from below the body
                // to y, steps 14 sideways and up, then rises to y - 40 - 6i, where the ring sits;
                // for i = 1 that is 258, 244, 212.
                float x = 84 + i * 24, y = 240 + (i % 3) * 18;
                c.Fill(Line(3.5f, x, Y1 + 10, x, y, x + 14, y - 14, x + 14, y - 40 - i * 6), p);
                c.Fill(Circle(x + 14, y - 40 - i * 6, 5).Ring(3), p);
            }
        },
        ["glitch"] = (c, r, rng, p, dark) =>
        {
            for (int i = 0; i < 9; i++)
            {
                // Four draws per bar, in this order: y from 84 to 313, x from 50 to 189, width
                // from 20 to 79, then height from 4 to 11 in the next statement. Bars 0, 3 and 6
                // are pink.
                float y = Y0 + rng.Next(0, 230), x = X0 + rng.Next(-20, 120), w = 20 + rng.Next(0, 60);
                c.Fill(Rect(x, y, x + w, y + 4 + rng.Next(0, 8)), i % 3 == 0 ? new Color(1f, 0.2f, 0.55f, 1) : p, 0.9f);
            }
        },
        ["pixels"] = (c, r, rng, p, dark) =>
        {
            for (int j = 0; j < 14; j++)
                for (int i = 0; i < 10; i++)
                    if (rng.Next(0, 4) == 0) c.Fill(Rect(X0 + i * 16, Y0 + j * 16, X0 + i * 16 + 16, Y0 + j * 16 + 16), p);
        },
        ["harlequin"] = (c, r, rng, p, dark) =>
        {
            // Diamonds are 30 wide and 40 high, equal to the grid spacing, and are painted where i
            // + j is even. Cell (0, 0) has its corners at (70, 64), (85, 84), (70, 104) and (55,
            // 84).
            for (int j = 0; j < 8; j++)
                for (int i = 0; i < 6; i++)
                    if ((i + j) % 2 == 0) c.Fill(Poly(X0 + i * 30, Y0 + j * 40 - 20, X0 + i * 30 + 15, Y0 + j * 40, X0 + i * 30, Y0 + j * 40 + 20, X0 + i * 30 - 15, Y0 + j * 40), p);
        },
        ["tabby"] = Tabby,
        ["tigerfur"] = Tabby,
        ["zebra"] = Tabby,
        ["fur"] = (c, r, rng, p, dark) => { Scatter(rng, 12, 30, (x, y, k) => c.Fill(Line(4, x - 8, y, x - 2, y + 8, x + 4, y, x + 10, y + 8), p)); },
        ["frost"] = (c, r, rng, p, dark) =>
        {
            Scatter(rng, 7, 40, (x, y, k) => Snowflake(c, x, y, 8 + 6 * k, p));
            c.Fill(new PathBuilder(X0, 290).CubicTo(110, 250, 160, 320, X1, 270).Stroke(4), p, 0.8f);
        },
        ["leaves"] = (c, r, rng, p, dark) =>
        {
            Scatter(rng, 9, 36, (x, y, k) =>
            {
                // One angle is drawn and used twice, so the vein stays along its leaf.
                float a = rng.Next(0, 180);
                c.Fill(Ellipse(x, y, 12 + 4 * k, 6).Rotate(a, x, y), p);
                c.Fill(Line(2, x - 10, y, x + 10, y).Rotate(a, x, y), Ink.Dark(p), 0.6f);
            });
        },
        ["embers"] = (c, r, rng, p, dark) =>
        {
            Scatter(rng, 12, 28, (x, y, k) => { c.Fill(Circle(x, y, 3 + 3 * k), p); c.Fill(Circle(x, y, 1.5f + k), new Color(1f, 0.95f, 0.5f, 1)); });
            c.Fill(Circle(150, 150, 22).Move(-30, 110) | Circle(180, 270, 14), Ink.Dark(r.Fill), 0.25f);
        },
        ["smoke"] = (c, r, rng, p, dark) =>
        {
            for (int i = 0; i < 4; i++)
            {
                float y = 110 + i * 56;
                c.Fill(new PathBuilder(X0 - 10, y).CubicTo(110, y - 30, 150, y + 30, X1 + 10, y - 10).Stroke(9), p, 0.75f);
            }
        },
        ["drips"] = (c, r, rng, p, dark) =>
        {
            var top = Rect(X0 - 20, Y0 - 20, X1 + 20, 122);
            Shape drips = top;
            float[] xs = [92, 118, 150, 182, 204];
            float[] ls = [44, 78, 30, 66, 40];
            // Each capsule starts at 120, inside the top block that ends at 122, so the smooth
            // union can melt them together. xs and ls pair up by index: the longest drip, at x =
            // 118, has its end point at 198.
            for (int i = 0; i < xs.Length; i++) drips = drips.SmoothUnion(Capsule(xs[i], 120, xs[i], 120 + ls[i], 8), 8);
            c.Fill(drips, p);
            c.Fill(Circle(110, 100, 5) | Circle(170, 110, 3), Color.white, 0.7f);
        },
        ["tails"] = (c, r, rng, p, dark) =>
        {
            for (int i = 0; i < 3; i++)
                c.Fill(new PathBuilder(X0 + 20 + i * 46, 320).QuadTo(X0 + i * 46, 270, X0 + 30 + i * 46, 236).QuadTo(X0 + 40 + i * 46, 280, X0 + 20 + i * 46, 320).Fill(), p, 0.9f);
        },
    };

    /// <summary>
    /// The caller must already have clipped the canvas to the body. Names match by exact case, and
    /// one that is missing from the table leaves the canvas unchanged and takes nothing from the
    /// Random.
    /// </summary>
    public static void Draw(PixelCanvas c, SkinRecipe r, Random rng)
    {
        var p = r.PatternColor;
        var dark = Ink.Dark(p);
        if (Painters.TryGetValue(r.Pattern, out var paint)) paint(c, r, rng, p, dark);
    }

    /// <summary>
    /// Paints "plates", "armor" and "panels": seams across the body, with rivets under them in the
    /// first two. Plain "plates" takes its tones from the body fill alone, so the pattern colour
    /// doesn't show there.
    /// </summary>
    private static void Plates(PixelCanvas c, SkinRecipe r, Random rng, Color p, Color dark)
    {
        // A step of 56 gives four seams, from 112 to 280, and a step of 42 gives six, from 112 to
        // 322.
        float step = r.Pattern == "panels" ? 56 : 42;
                for (float y = 112; y < Y1; y += step)
                {
                    c.Fill(Line(5, X0 - 10, y, X1 + 10, y + 4), r.Pattern == "panels" ? p : Ink.Dark(r.Fill), 0.9f);
                    if (r.Pattern != "panels")
                        for (float x = X0 + 8; x < X1; x += 26) c.Fill(Circle(x, y + 12, 3.2f), Ink.Light(r.Fill, 0.5f));
                }
                if (r.Pattern == "panels") { c.Fill(Line(5, CX + 30, 120, CX + 30, 320), p, 0.9f); c.Fill(Rect(X0 - 10, 280, X1 + 10, 300), p); }
                if (r.Pattern == "armor") c.Fill(Poly(CX - 40, 240, CX + 50, 240, CX + 5, 320), p);
    }

    /// <summary>
    /// Paints "tabby", "tigerfur" and "zebra": seven pairs of stripes that taper inwards from the
    /// sides, with two alternating lengths chosen by i % 2.
    /// </summary>
    private static void Tabby(PixelCanvas c, SkinRecipe r, Random rng, Color p, Color dark)
    {
        float w = r.Pattern == "zebra" ? 12 : 8;
                for (int i = 0; i < 7; i++)
                {
                    float y = 100 + i * 34;
                    c.Fill(Taper(X0 - 8, y, w, X0 + 38 + (i % 2) * 14, y + 8, 1.5f), p);
                    c.Fill(Taper(X1 + 8, y + 12, w, X1 - 40 - (i % 2) * 12, y + 4, 1.5f), p);
                }
                // Tabby and zebra also get a stripe down the middle near the top, from 78 to 120;
                // tigerfur goes without.
                if (r.Pattern != "tigerfur") c.Fill(Taper(CX + 4, Y0 - 6, w, CX + 4, 120, 2), p);
    }


    /// <summary>
    /// Builds a zigzag line across the body that starts 20 left of it. amp is the full height, as
    /// the points alternate half of it above and below y: amp 18 at y = 114 swings between 105 and
    /// 123. step must be above zero, or the loop would not end.
    /// </summary>
    private static Shape Zig(float y, float step, float amp, float width)
    {
        var pts = new List<Vector2>();
        int i = 0;
        for (float x = X0 - 20; x <= X1 + 20; x += step, i++) pts.Add(new Vector2(x, y + (i % 2 == 0 ? -amp * 0.5f : amp * 0.5f)));
        return Line(width, pts.ToArray());
    }

    /// <summary>Calls <paramref name="draw"/> at spread-out spots over the visible body (k in [0, 1] varies the size).</summary>
    private static void Scatter(Random rng, int count, float minGap, Action<float, float, float> draw)
    {
        // Holds the centres kept so far; a new random spot is kept when it lies at least minGap
        // from all of them.
        var placed = new List<Vector2>();
        int tries = 0;
        // Gives up after count * 40 tries, 480 for a count of 12, so a gap too wide for the body
        // ends in fewer spots and not in an endless loop.
        while (placed.Count < count && tries++ < count * 40)
        {
            // x covers 70 to 222 and y covers 92 to 330. These are centres, so the shapes drawn
            // around them may spill over the edge and rely on the clip.
            var p = new Vector2(X0 + (float)rng.NextDouble() * (X1 - X0), Y0 + 8 + (float)rng.NextDouble() * (Y1 - Y0 - 8));
            bool ok = true;
            foreach (var q in placed) if (Vector2.Distance(p, q) < minGap) { ok = false; break; }
            if (!ok) continue;
            placed.Add(p);
            // k is drawn after a spot is accepted, so a rejected try costs two random numbers and
            // an accepted one three, plus whatever the callback draws.
            draw(p.X, p.Y, (float)rng.NextDouble());
        }
    }

    /// <summary>
    /// Three full-length lines turned by 0, 60 and 120 degrees make six arms, each with an arrow
    /// head pointing outwards. Lengths and line widths are fractions of r, so the flake keeps its
    /// proportions at any size.
    /// </summary>
    public static void Snowflake(PixelCanvas c, float x, float y, float r, Color colour)
    {
        for (int i = 0; i < 3; i++)
        {
            float a = i * 60;
            c.Fill(Line(r * 0.22f, x - r, y, x + r, y).Rotate(a, x, y), colour);
            c.Fill(Line(r * 0.16f, x + r * 0.55f, y - r * 0.28f, x + r * 0.75f, y, x + r * 0.55f, y + r * 0.28f).Rotate(a, x, y), colour);
            c.Fill(Line(r * 0.16f, x - r * 0.55f, y - r * 0.28f, x - r * 0.75f, y, x - r * 0.55f, y + r * 0.28f).Rotate(a, x, y), colour);
        }
    }

    private static void Stitch(PixelCanvas c, Shape around, Color colour) => c.Fill(around.Inset(5).Ring(2.2f), colour, 0.85f);

    /// <summary>
    /// Walks from (x, y) in four random steps of 16 and strokes the path. dir is the starting
    /// direction in degrees: 0 points right and, since y grows downwards, 90 points down.
    /// </summary>
    private static void Crack(PixelCanvas c, Random rng, float x, float y, float dir, Color colour)
    {
        var pts = new List<Vector2> { new(x, y) };
        float a = dir * MathF.PI / 180f;
        for (int i = 0; i < 4; i++)
        {
            // Turns add up, each at most 0.6 radians (about 34 degrees) either way, so the crack
            // can wander away from dir.
            a += (float)(rng.NextDouble() - 0.5) * 1.2f;
            x += MathF.Cos(a) * 16; y += MathF.Sin(a) * 16;
            pts.Add(new Vector2(x, y));
        }
        c.Fill(Line(4, pts.ToArray()), colour);
        // The branch leaves from the middle one of the five points and goes to the lower right,
        // whatever dir is.
        c.Fill(Line(3, pts[2].X, pts[2].Y, pts[2].X + 12, pts[2].Y + 12), colour);
    }
}
