/*
 * Paints the emblem a skin names onto its canvas, in the skin's emblem colour. Draw looks the kind
 * up in a table of painters and runs the one it finds, which builds shapes around a shared chest
 * anchor. Later fills cover earlier ones, so the order of calls inside a painter is part of the
 * picture. Y grows downwards, and arc angles from 0 to 180 run through the lower half. Shapes are
 * joined with |, clipped with & and cut with -.
 */
using Zorbrawl.Engine;
using static Zorbrawl.Game.Art.Paint.Shapes;

namespace Zorbrawl.Game.Thumb;

using Zorbrawl.Game.Art.Paint;

/// <summary>Chest emblems: one bold symbol below the face.</summary>
public static class Emblems
{
    /// <summary>Every emblem kind: the painters' names.</summary>
    public static IReadOnlyCollection<string> Kinds => Painters.Keys;

    /// <summary>
    /// The anchor and the basic size for the painters. Changing X or Y moves the emblems as a
    /// whole, but S resizes only the shapes that use it; many others have fixed offsets.
    /// </summary>
    private const float X = ThumbGeometry.FaceX - 2, Y = ThumbGeometry.ChestY, S = 22;
    /// <summary>
    /// Shares its name with the Line shape function. A call such as Line(3, ...) still finds the
    /// function, because a Color cannot be invoked; without parentheses the name means this colour.
    /// </summary>
    private static readonly Color Line = Ink.Line;

    /// <summary>
    /// The last argument is the recipe's emblem colour, already read by Draw; the recipe itself is
    /// used only by the skull.
    /// </summary>
    private delegate void Painter(PixelCanvas c, SkinRecipe r, Color e);

    /// <summary>Chest emblems by kind.</summary>
    private static readonly Dictionary<string, Painter> Painters = new(StringComparer.Ordinal)
    {
        ["star"] = (c, r, e) => { Part.Draw(c, Star(X, Y + 2, S + 4, S * 0.45f, 5, 0, 2), e, 5); },
        ["bolt"] = (c, r, e) => { Part.Draw(c, Poly(X + 6, Y - 28, X - 18, Y + 4, X - 2, Y + 4, X - 8, Y + 28, X + 18, Y - 6, X + 2, Y - 6), e, 5); },
        ["heart"] = (c, r, e) => { Part.Draw(c, Heart(X, Y, S), e, 5); Part.Gloss(c, X - 10, Y - 8, 5, 3, 0.7f); },
        ["pixelheart"] = (c, r, e) =>
        {
            const float p = 6;
            // Seven columns of 6 units span X - 21 to X + 21, and six rows span Y - 16 to Y + 20.
            // The cells are joined into one shape before drawing, so the heart is drawn as a whole
            // and not cell by cell.
            string[] rows = [".XX.XX.", "XXXXXXX", "XXXXXXX", ".XXXXX.", "..XXX..", "...X..."];
            Shape? heart = null;
            for (int j = 0; j < rows.Length; j++)
                for (int i = 0; i < rows[j].Length; i++)
                    if (rows[j][i] == 'X') { var b = Rect(X - 21 + i * p, Y - 16 + j * p, X - 21 + (i + 1) * p, Y - 16 + (j + 1) * p); heart = heart == null ? b : heart | b; }
            Part.Draw(c, heart!, e, 4, false);
            // The highlight is exactly the cell in column 1, row 1: X - 21 + 6 and Y - 16 + 6. It
            // must move with the grid.
            c.Fill(Rect(X - 15, Y - 10, X - 9, Y - 4), Color.white);
        },
        ["skull"] = (c, r, e) =>
        {
            Part.Draw(c, Circle(X, Y - 4, 18) | Rect(X - 11, Y + 4, X + 11, Y + 20, 4), e, 4);
            c.Fill(Circle(X - 7, Y - 4, 5) | Circle(X + 7, Y - 4, 5) | Poly(X - 3, Y + 8, X + 3, Y + 8, X, Y + 3), Line);
            c.Fill(Line(2.5f, X - 5, Y + 14, X - 5, Y + 20) | Line(2.5f, X + 5, Y + 14, X + 5, Y + 20), Line);
            // Skins of this group also get crossed bones. They come last and meet at Y + 17, so
            // they lie over the jaw.
            if (r.Group == "G_MOVIES")
                c.Fill(Line(6, X - 26, Y + 6, X + 26, Y + 28) | Line(6, X + 26, Y + 6, X - 26, Y + 28), e);
        },
        ["moon"] = (c, r, e) => { Part.Draw(c, Circle(X, Y, S) - Circle(X + 11, Y - 7, S - 3), e, 5); },
        ["sun"] = (c, r, e) =>
        {
            Part.Draw(c, Star(X, Y, S + 8, S - 4, 10, 0, 2), e, 4);
            c.Fill(Circle(X, Y, S - 8), Ink.Light(e, 0.0f));
            c.Fill(Arc(X, Y, S - 8, 0, 360, 3), Ink.Dark(e), 0.5f);
        },
        ["snowflake"] = (c, r, e) =>
        {
            // The larger dark flake goes first, so it shows as a rim around the smaller one; the
            // other order would hide it.
            Patterns.Snowflake(c, X, Y, S + 4, Ink.Dark(e));
            Patterns.Snowflake(c, X, Y, S, e);
        },
        ["atom"] = (c, r, e) =>
        {
            // An ellipse looks the same after half a turn, so orbits at 0, 60 and 120 degrees are
            // evenly spread.
            for (int i = 0; i < 3; i++) c.Fill(Ellipse(X, Y, S + 6, 9).Rotate(i * 60, X, Y).Ring(4), e);
            Part.Draw(c, Circle(X, Y, 6), e, 3);
        },
        ["comet"] = (c, r, e) =>
        {
            // The tail widens towards the head and goes first, so the star covers its broad end.
            Part.Draw(c, Taper(X - 28, Y + 16, 3, X + 8, Y - 6, 14), Ink.Light(e, 0.3f), 4, false);
            Part.Draw(c, Star(X + 10, Y - 8, 16, 7, 5, 10, 1), e, 4);
        },
        ["magnet"] = (c, r, e) =>
        {
            // The arc, 12 thick at radius 15, spans 9 to 21 from the centre, the same as the legs.
            // Change those numbers together or the bend no longer meets them. The red is fixed;
            // the emblem colour goes to the tips.
            Part.Draw(c, Arc(X, Y - 2, 15, 0, 180, 12) | Rect(X - 21, Y - 22, X - 9, Y - 2) | Rect(X + 9, Y - 22, X + 21, Y - 2), new Color(0.9f, 0.2f, 0.25f, 1), 4, false);
            c.Fill(Rect(X - 21, Y - 24, X - 9, Y - 14) | Rect(X + 9, Y - 24, X + 21, Y - 14), e);
        },
        ["rocket"] = (c, r, e) =>
        {
            Part.Draw(c, Ellipse(X, Y - 2, 11, 24), e, 4);
            Part.Draw(c, Poly(X - 10, Y + 8, X - 20, Y + 22, X - 8, Y + 18) | Poly(X + 10, Y + 8, X + 20, Y + 22, X + 8, Y + 18), new Color(0.9f, 0.2f, 0.2f, 1), 3);
            c.Fill(Circle(X, Y - 6, 5), new Color(0.4f, 0.75f, 1f, 1));
            // The flame starts at Y + 22, where the hull ends: centre Y - 2 plus a half height of
            // 24.
            c.Fill(Poly(X - 6, Y + 22, X + 6, Y + 22, X, Y + 34), new Color(1f, 0.6f, 0.1f, 1));
        },
        ["fist"] = (c, r, e) =>
        {
            Part.Draw(c, Rect(X - 18, Y - 16, X + 18, Y + 18, 8), e, 5);
            for (int i = 0; i < 3; i++) c.Fill(Line(3, X - 18 + 12 * (i + 1), Y - 16, X - 18 + 12 * (i + 1), Y - 2), Ink.Dark(e));
            c.Fill(Line(3, X - 18, Y + 2, X + 6, Y + 2), Ink.Dark(e));
        },
        ["shield"] = (c, r, e) =>
        {
            Part.Draw(c, new PathBuilder(X - 22, Y - 22).LineTo(X + 22, Y - 22).QuadTo(X + 24, Y + 12, X, Y + 28).QuadTo(X - 24, Y + 12, X - 22, Y - 22).Fill(), e, 5);
            // The cross is laid over the shield in a shade made from the emblem colour, so it
            // follows the skin.
            c.Fill(Rect(X - 3, Y - 18, X + 3, Y + 22) | Rect(X - 18, Y - 6, X + 18, Y), Ink.Shade(e));
        },
        ["planet"] = (c, r, e) =>
        {
            Part.Draw(c, Circle(X, Y, 17), e, 4);
            // The part of the disc above the ring's long axis is cut out of the ring, so the ring
            // seems to pass behind the planet there and in front below. The cutting disc must keep
            // the planet's radius of 17, and the rectangle the ring's tilt of -18.
            c.Fill(Ellipse(X, Y, 32, 8).Rotate(-18, X, Y).Ring(5) - (Circle(X, Y, 17) & Rect(X - 40, Y - 40, X + 40, Y - 1).Rotate(-18, X, Y)), Ink.Light(e, 0.5f));
        },
        ["compass"] = (c, r, e) =>
        {
            Part.Draw(c, Circle(X, Y, S), e, 4);
            // The two needle halves share the base from X - 6 to X + 6 at the centre, so they meet
            // without a gap.
            c.Fill(Poly(X, Y - 17, X + 6, Y, X - 6, Y), new Color(0.9f, 0.2f, 0.2f, 1));
            c.Fill(Poly(X, Y + 17, X + 6, Y, X - 6, Y), Line);
        },
        ["clapper"] = (c, r, e) =>
        {
            Part.Draw(c, Rect(X - 22, Y - 8, X + 22, Y + 20, 2), e, 4, false);
            // Turned about its own lower left corner, which stays in place as the hinge while the
            // far end swings.
            Part.Draw(c, Rect(X - 22, Y - 22, X + 22, Y - 12).Rotate(-12, X - 22, Y - 12), e, 4, false);
            for (int i = 0; i < 3; i++) c.Fill(Poly(X - 14 + i * 14, Y - 8, X - 6 + i * 14, Y - 8, X - 2 + i * 14, Y + 2, X - 10 + i * 14, Y + 2), Color.white);
        },
        ["dagger"] = (c, r, e) =>
        {
            Part.Draw(c, Poly(X, Y - 30, X + 7, Y + 4, X - 7, Y + 4), e, 4);
            Part.Draw(c, Rect(X - 14, Y + 4, X + 14, Y + 10, 2) | Rect(X - 4, Y + 10, X + 4, Y + 24, 2), new Color(0.55f, 0.35f, 0.2f, 1), 4);
        },
        ["eye"] = (c, r, e) =>
        {
            Part.Draw(c, Ellipse(X, Y, 24, 13), Color.white, 4, false);
            // Only the iris takes the emblem colour; the white and the pupil are the same for
            // every skin.
            c.Fill(Circle(X, Y, 9), e); c.Fill(Ellipse(X, Y, 3, 8), Line);
        },
        ["stopwatch"] = (c, r, e) =>
        {
            // The dial's top is at Y - 18 and the button reaches down to Y - 16, so the two
            // overlap and join into one shape.
            Part.Draw(c, Circle(X, Y + 2, S - 2) | Rect(X - 5, Y - 26, X + 5, Y - 16), e, 4);
            c.Fill(Line(3.5f, X, Y + 2, X, Y - 12) | Line(3.5f, X, Y + 2, X + 10, Y + 6), Line);
        },
        ["gear"] = (c, r, e) => { Part.Draw(c, Star(X, Y, S + 3, S - 4, 8, 0, 2) - Circle(X, Y, 7), e, 4); },
        ["dial"] = (c, r, e) =>
        {
            Part.Draw(c, Rect(X - 22, Y - 16, X + 22, Y + 16, 6), new Color(0.3f, 0.32f, 0.38f, 1), 4, false);
            c.Fill(Circle(X - 8, Y, 8), e); c.Fill(Circle(X + 12, Y - 6, 4) | Circle(X + 12, Y + 6, 4), new Color(1f, 0.3f, 0.3f, 1));
        },
        ["discoball"] = (c, r, e) =>
        {
            Part.Draw(c, Circle(X, Y, S), e, 4, false);
            // The grid lines lie at -16, -8, 0, 8 and 16 and are clipped to the ball. At 16 only
            // about 15 units remain on either side of the centre, where the unclipped line has 22.
            for (int i = -2; i <= 2; i++) c.Fill(Line(2, X - 22, Y + i * 8, X + 22, Y + i * 8) & Circle(X, Y, S), Ink.Shade(e));
            for (int i = -2; i <= 2; i++) c.Fill(Line(2, X + i * 8, Y - 22, X + i * 8, Y + 22) & Circle(X, Y, S), Ink.Shade(e));
            c.Fill(Star(X - 8, Y - 8, 9, 2, 4), Color.white);
        },
        ["bell"] = (c, r, e) =>
        {
            Part.Draw(c, new PathBuilder(X - 16, Y + 10).QuadTo(X - 16, Y - 18, X, Y - 18).QuadTo(X + 16, Y - 18, X + 16, Y + 10).LineTo(X - 16, Y + 10).Fill(), e, 4);
            // The clapper reaches from Y + 8 to Y + 16 and the rim is at Y + 10, so most of it
            // hangs out below.
            c.Fill(Circle(X, Y + 12, 4), Line);
        },
        ["note"] = (c, r, e) =>
        {
            Part.Draw(c, Ellipse(X - 8, Y + 14, 9, 7).Rotate(-20, X - 8, Y + 14) | Rect(X - 2, Y - 22, X + 3, Y + 14) | Poly(X - 2, Y - 24, X + 16, Y - 14, X + 16, Y - 6, X + 3, Y - 14), e, 4, false);
        },
        ["anchor"] = (c, r, e) =>
        {
            // The arc's lowest point, Y + 2 plus 18, is the foot of the shank at Y + 20, so the
            // arms join it there.
            Part.Draw(c, Rect(X - 3, Y - 18, X + 3, Y + 20) | Arc(X, Y + 2, 18, 20, 160, 6) | Rect(X - 12, Y - 12, X + 12, Y - 7) | Circle(X, Y - 22, 6).Ring(4), e, 3, false);
        },
        ["arrow"] = (c, r, e) =>
        {
            Part.Draw(c, Line(5, X - 24, Y + 18, X + 18, Y - 16) | Poly(X + 24, Y - 22, X + 6, Y - 18, X + 20, Y - 4), e, 4, false);
            c.Fill(Poly(X - 24, Y + 18, X - 30, Y + 8, X - 18, Y + 12) | Poly(X - 24, Y + 18, X - 14, Y + 24, X - 18, Y + 12), new Color(0.9f, 0.25f, 0.2f, 1));
        },
        ["bone"] = (c, r, e) =>
        {
            // The parts are joined inside the parentheses first, so the whole bone turns about the
            // anchor as one piece.
            Part.Draw(c, (Capsule(X - 18, Y, X + 18, Y, 6) | Circle(X - 20, Y - 6, 7) | Circle(X - 20, Y + 6, 7) | Circle(X + 20, Y - 6, 7) | Circle(X + 20, Y + 6, 7)).Rotate(-25, X, Y), e, 4);
        },
        ["camera"] = (c, r, e) =>
        {
            Part.Draw(c, Rect(X - 24, Y - 14, X + 24, Y + 16, 5) | Rect(X - 10, Y - 20, X + 6, Y - 10, 2), e, 4, false);
            // The lens is built from the outside in; the smaller dark circle would vanish if it
            // were filled first.
            c.Fill(Circle(X, Y + 1, 11), new Color(0.35f, 0.4f, 0.5f, 1)); c.Fill(Circle(X, Y + 1, 6), new Color(0.1f, 0.12f, 0.2f, 1));
            c.Fill(Circle(X + 17, Y - 8, 3), new Color(1f, 0.3f, 0.3f, 1));
        },
        ["dumbbell"] = (c, r, e) =>
        {
            Part.Draw(c, Rect(X - 20, Y - 3, X + 20, Y + 3) | Rect(X - 26, Y - 14, X - 16, Y + 14, 3) | Rect(X + 16, Y - 14, X + 26, Y + 14, 3), e, 4, false);
        },
        ["flagpatch"] = (c, r, e) =>
        {
            Part.Draw(c, Rect(X - 20, Y - 13, X + 20, Y + 13, 3), Color.white, 4, false);
            // Two coloured bands of 7 units leave a white one of 12 between them, from Y - 6 to Y
            // + 6.
            c.Fill(Rect(X - 20, Y - 13, X + 20, Y - 6) | Rect(X - 20, Y + 6, X + 20, Y + 13), e);
            c.Fill(Circle(X, Y, 5), new Color(0.2f, 0.4f, 0.9f, 1));
        },
        ["flame"] = (c, r, e) =>
        {
            Part.Draw(c, new PathBuilder(X, Y + 22).CubicTo(X - 26, Y + 18, X - 18, Y - 8, X - 6, Y - 26).CubicTo(X - 4, Y - 10, X + 4, Y - 8, X + 8, Y - 18).CubicTo(X + 24, Y - 2, X + 22, Y + 20, X, Y + 22).Fill(), e, 4);
            // The inner flame has a fixed pale colour and ends 2 units above the outer one's foot,
            // so the emblem colour still surrounds it.
            c.Fill(new PathBuilder(X, Y + 20).CubicTo(X - 12, Y + 16, X - 8, Y + 2, X - 2, Y - 6).CubicTo(X + 2, Y + 4, X + 12, Y + 8, X, Y + 20).Fill(), new Color(1f, 0.95f, 0.6f, 1));
        },
        ["gumdrops"] = (c, r, e) =>
        {
            Color[] gum = [e, new Color(0.3f, 0.8f, 0.35f, 1), new Color(1f, 0.85f, 0.2f, 1)];
            // The drops sit at Y - 24, Y - 2 and Y + 20. Since & binds tighter than |, the wide
            // rectangle cuts only the circle, at y + 4, and the small one then adds a flat foot as
            // wide as the drop.
            for (int i = 0; i < 3; i++) { float y = Y - 24 + i * 22; Part.Draw(c, Circle(X + 2, y, 7) & Rect(0, 0, 288, y + 4) | Rect(X - 5, y, X + 9, y + 4, 2), gum[i], 3); }
        },
        ["hammer"] = (c, r, e) =>
        {
            // The handle goes first so that the head covers its top, between Y - 10 and Y - 6.
            Part.Draw(c, Rect(X - 3, Y - 10, X + 4, Y + 26, 2), new Color(0.6f, 0.4f, 0.22f, 1), 4, false);
            Part.Draw(c, Rect(X - 20, Y - 22, X + 20, Y - 6, 3), e, 4);
        },
        ["laugh"] = (c, r, e) =>
        {
            Part.Draw(c, Circle(X, Y, S), e, 4);
            // Arcs from 200 to 340 degrees keep only the tops of the circles, which reads as eyes
            // shut with laughter; the sector below is the open lower half.
            c.Fill(Arc(X - 8, Y - 4, 5, 200, 340, 3.5f) | Arc(X + 8, Y - 4, 5, 200, 340, 3.5f), Line);
            c.Fill(Sector(X, Y + 3, 12, 0, 180), Line);
        },
        ["livedot"] = (c, r, e) =>
        {
            // A corner radius of 12 is half the plate's height of 24, which gives it fully round
            // ends.
            Part.Draw(c, Rect(X - 26, Y - 12, X + 26, Y + 12, 12), Color.white, 4, false);
            c.Fill(Circle(X - 12, Y, 7), e);
            c.Fill(Rect(X - 1, Y - 5, X + 18, Y - 1) | Rect(X - 1, Y + 2, X + 12, Y + 6), Line);
        },
        ["lock"] = (c, r, e) =>
        {
            // The shackle goes before the body, which then covers its two ends at Y - 8.
            c.Fill(Arc(X, Y - 8, 11, 180, 360, 7), Ink.Dark(e));
            Part.Draw(c, Rect(X - 16, Y - 8, X + 16, Y + 18, 4), e, 4);
            c.Fill(Circle(X, Y + 2, 4) | Rect(X - 2, Y + 2, X + 2, Y + 12), Line);
        },
        ["mic"] = (c, r, e) =>
        {
            Part.Draw(c, Capsule(X, Y - 14, X, Y + 2, 10), e, 4);
            // The cradle's lowest point, Y - 2 plus 15, is Y + 13, where the stand begins; a new
            // radius needs a new start for the stand.
            c.Fill(Arc(X, Y - 2, 15, 10, 170, 4) | Line(4, X, Y + 13, X, Y + 24) | Line(4, X - 10, Y + 24, X + 10, Y + 24), Ink.Dark(e));
            for (int i = 0; i < 3; i++) c.Fill(Line(2, X - 8, Y - 14 + i * 6, X + 8, Y - 14 + i * 6), Ink.Shade(e));
        },
        ["owl"] = (c, r, e) =>
        {
            Part.Draw(c, Ellipse(X, Y + 2, 18, 22) | Poly(X - 16, Y - 12, X - 14, Y - 24, X - 4, Y - 16) | Poly(X + 16, Y - 12, X + 14, Y - 24, X + 4, Y - 16), e, 4);
            c.Fill(Circle(X - 7, Y - 4, 6) | Circle(X + 7, Y - 4, 6), Color.white);
            c.Fill(Circle(X - 7, Y - 4, 3) | Circle(X + 7, Y - 4, 3), Line);
            c.Fill(Poly(X - 3, Y + 2, X + 3, Y + 2, X, Y + 8), new Color(1f, 0.7f, 0.2f, 1));
        },
        ["redarrow"] = (c, r, e) =>
        {
            // Unlike its neighbours this one reaches far above the chest: the ring is centred 120
            // units over the anchor and the arrow points up at it. Both hang on the same anchor,
            // so they move together.
            c.Fill(Circle(X - 50, Y - 120, 34).Ring(7), e);
            Part.Draw(c, Line(10, X + 20, Y + 10, X - 20, Y - 50) | Poly(X - 36, Y - 74, X - 4, Y - 56, X - 34, Y - 40), e, 4, false);
        },
        ["shuriken"] = (c, r, e) => { Part.Draw(c, Star(X, Y, S + 6, 7, 4, 15, 1) - Circle(X, Y, 4), e, 4, false); },
        ["spoon"] = (c, r, e) =>
        {
            // The bowl turns about its own centre, so its tilt can change without moving it off
            // the handle.
            Part.Draw(c, Ellipse(X + 10, Y - 12, 9, 12).Rotate(30, X + 10, Y - 12) | Capsule(X + 4, Y - 2, X - 14, Y + 24, 3.5f), e, 4);
        },
        ["trident"] = (c, r, e) =>
        {
            // The side prongs are centred on the ends of the crossbar at X - 16 and X + 16; the
            // middle one rises 4 units higher, to Y - 34.
            Part.Draw(c, Rect(X - 3, Y - 14, X + 3, Y + 28) | Rect(X - 16, Y - 14, X + 16, Y - 9) | Poly(X - 19, Y - 14, X - 13, Y - 14, X - 16, Y - 30) | Poly(X - 3, Y - 14, X + 3, Y - 14, X, Y - 34) | Poly(X + 13, Y - 14, X + 19, Y - 14, X + 16, Y - 30), e, 3, false);
        },
        ["wing"] = (c, r, e) =>
        {
            // One curve forms the top edge and three shorter ones the scalloped underside, the
            // last ending at the starting point to close the outline.
            Part.Draw(c, new PathBuilder(X - 20, Y + 12).CubicTo(X - 20, Y - 20, X + 10, Y - 26, X + 26, Y - 20).CubicTo(X + 18, Y - 10, X + 20, Y - 4, X + 10, Y).CubicTo(X + 14, Y + 4, X + 8, Y + 10, X - 2, Y + 10).CubicTo(X - 6, Y + 14, X - 14, Y + 16, X - 20, Y + 12).Fill(), e, 4);
        },
    };

    /// <summary>
    /// Paints over whatever the canvas already holds. A kind missing from the table draws nothing
    /// and reports nothing, and names are matched by exact case. The kind must not be null, since
    /// the dictionary lookup throws on a null key.
    /// </summary>
    public static void Draw(PixelCanvas c, SkinRecipe r)
    {
        Color e = r.EmblemColor;
        if (Painters.TryGetValue(r.Emblem, out var paint)) paint(c, r, e);
    }

}
