/*
 * Paints what a thumb wears on its face and neck by looking up the recipe's kind name in
 * dictionaries of small painters. DrawFace handles the face; neck wear is split between
 * DrawNeckBehind, for parts that the thumb covers, and DrawNeck, for parts in front, so a caller
 * has to paint the thumb between those two calls. An unlisted name draws nothing. Painters build
 * shapes from shared anchors, with y growing downwards, and paint in order, so a later fill covers
 * an earlier one. Kinds that share a painter are told apart inside it by comparing the recipe's
 * name again.
 */
using Zorbrawl.Engine;
using static Zorbrawl.Game.Art.Paint.Shapes;

namespace Zorbrawl.Game.Thumb;

using Zorbrawl.Game.Art.Paint;

/// <summary>
/// Masks, glasses, noses, beards and face paint, and what is worn at the neck. The skin picture sits
/// above the eyes and mouth, so whatever frames the eyes leaves holes for them.
/// </summary>
public static class FaceWear
{
    /// <summary>Every face wear kind: the painters' names.</summary>
    public static IReadOnlyCollection<string> FaceKinds => FacePainters.Keys;

    /// <summary>Every neck wear kind, drawn in front, behind the thumb or both.</summary>
    private static HashSet<string>? neckKinds;
    /// <summary>
    /// Built on first read and then kept. A plain initialiser at this spot would run before the two
    /// dictionaries below are assigned, since static fields initialise in textual order. The set
    /// also merges "cape" and "highcollar", which are keys in both dictionaries.
    /// </summary>
    public static IReadOnlyCollection<string> NeckKinds => neckKinds ??= [.. NeckPainters.Keys, .. NeckBackPainters.Keys];

    /// <summary>Neck wear with a part behind the thumb.</summary>
    public static IReadOnlyCollection<string> NeckBehind => NeckBackPainters.Keys;

    /// <summary>
    /// Anchors for the left eye, right eye, mouth and neck. Faces works out the same eye positions
    /// and the same mouth centre, FaceX + 2, on its own, so a change to either offset has to be
    /// made in both classes or the wear drifts off the features.
    /// </summary>
    private const float LX = ThumbGeometry.FaceX - ThumbGeometry.EyeGap, RX = ThumbGeometry.FaceX + ThumbGeometry.EyeGap, EY = ThumbGeometry.EyeY, MX = ThumbGeometry.FaceX + 2, MY = ThumbGeometry.MouthY, NY = ThumbGeometry.NeckY;
    private static readonly Color Pink = new(1f, 0.55f, 0.62f, 1), Gold = new(1f, 0.8f, 0.2f, 1);

    /// <summary>The openings around both eyes, a little larger than the biggest eye.</summary>
    public static Shape EyeHoles(float grow = 0) => Ellipse(LX, EY, 27 + grow, 34 + grow) | Ellipse(RX, EY, 27 + grow, 34 + grow);
    /// <summary>The opening around the mouth.</summary>
    public static Shape MouthHole(float grow = 0) => Ellipse(MX, MY + 6, 38 + grow, 32 + grow);

    /// <summary>
    /// The shared signature lets lambdas and named methods sit in one table. DrawFace passes the
    /// recipe's face colour as f and ThumbGeometry.Inner as body; only the stubble painter draws
    /// from rng.
    /// </summary>
    private delegate void FacePainter(PixelCanvas c, SkinRecipe r, Random rng, Color f, Shape body);

    /// <summary>Face wear by kind.</summary>
    private static readonly Dictionary<string, FacePainter> FacePainters = new(StringComparer.Ordinal)
    {
        ["domino"] = (c, r, rng, f, body) =>
        {
            // EyeHoles(-3) has half-axes of 24 by 31, while a normal open eye in Faces reaches
            // 25.5 by 32.5 with its outline. The mask therefore overlaps the ink by 1.5 and leaves
            // no strip of skin between them.
            var mask = Union(Ellipse(LX - 4, EY, 40, 28), Ellipse(RX + 4, EY, 40, 28), Rect(LX, EY - 18, RX, EY + 10, 8),
                Poly(LX - 40, EY - 10, LX - 64, EY - 22, LX - 40, EY + 12), Poly(RX + 40, EY - 10, RX + 64, EY - 22, RX + 40, EY + 12)) - EyeHoles(-3);
            Part.Draw(c, mask, f, 5);
        },
        ["bandit"] = (c, r, rng, f, body) =>
        {
            // Clipping to the body grown by 8 lets the cloth stand slightly proud of the thumb and
            // still follow its outline.
            Part.Draw(c, (Rect(50, EY - 24, 240, EY + 22, 8) & body.Grow(8)) - EyeHoles(-3), f, 5);
            Part.Draw(c, Poly(64, EY - 6, 30, EY - 30, 36, EY + 4) | Poly(64, EY + 4, 26, EY + 20, 40, EY + 34), f, 4);
        },
        ["ninjawrap"] = (c, r, rng, f, body) =>
        {
            // The two strips leave a slit from EY - 34 to EY + 30 across the full width, so no eye
            // holes are cut here.
            Part.Draw(c, (body.Grow(6) & (Rect(0, EY + 30, 288, 268) | Rect(0, 40, 288, EY - 34))) , f, 0, false);
            c.Fill(Line(4, 70, EY + 52, 220, EY + 46) | Line(4, 70, EY + 80, 220, EY + 74), Ink.Light(f, 0.15f));
            // The ring is taken before the strips clip it, so the dark edge follows the silhouette
            // and does not run along the slit. The rectangles repeat those of the cloth above and
            // must change with them.
            c.Fill(body.Grow(6).Ring(4) & (Rect(0, EY + 30, 288, 268) | Rect(0, 40, 288, EY - 34)), Ink.Dark(f));
        },
        ["visor"] = (c, r, rng, f, body) =>
        {
            // No holes are cut for this one: the eyes stay visible only because the fill below is
            // weak, at 0.4.
            var visor = Rect(60, EY - 26, 236, EY + 24, 22) & body.Grow(10);
            c.Fill(visor, f, 0.4f);
            c.Fill(visor.Grow(2.5f).Ring(5), Ink.Dark(f));
            c.Fill(Rect(70, EY - 18, 226, EY - 10, 4) & visor, Color.white, 0.55f);
        },
        ["goggles"] = (c, r, rng, f, body) =>
        {
            // The strap goes down first so that the rims painted afterwards cover it where they
            // cross.
            c.Fill(Rect(56, EY - 8, 236, EY + 8) & body.Grow(8), new Color(0.35f, 0.22f, 0.14f, 1));
            foreach (float x in new[] { LX, RX })
            {
                c.Fill(Circle(x, EY, 31), f, 0.35f);
                Part.Draw(c, Circle(x, EY, 31).Ring(9), new Color(0.55f, 0.45f, 0.3f, 1), 4, false);
                c.Fill(Arc(x, EY, 20, 200, 250, 5), Color.white, 0.8f);
            }
        },
        ["glasses"] = (c, r, rng, f, body) =>
        {
            foreach (float x in new[] { LX, RX })
            {
                c.Fill(Rect(x - 26, EY - 22, x + 26, EY + 22, 10), Color.white, 0.12f);
                c.Fill(Rect(x - 26, EY - 22, x + 26, EY + 22, 10).Ring(7), f);
            }
            // With y pointing down, 200 to 340 degrees passes through 270, the top of the circle,
            // so the bridge arches upwards between the lenses.
            c.Fill(Arc(ThumbGeometry.FaceX, EY - 2, 9, 200, 340, 6), f);
            c.Fill(Line(6, LX - 26, EY - 10, 64, EY - 14) | Line(6, RX + 26, EY - 10, 224, EY - 14), f);
        },
        ["shades"] = (c, r, rng, f, body) =>
        {
            // The lenses are solid and hide the eyes. Their offsets mirror each other, with the
            // longer side facing outwards: -30 to +24 on the left, -24 to +30 on the right.
            var lenses = Poly(LX - 30, EY - 20, LX + 24, EY - 20, LX + 18, EY + 20, LX - 22, EY + 20).Grow(3) | Poly(RX - 24, EY - 20, RX + 30, EY - 20, RX + 22, EY + 20, RX - 18, EY + 20).Grow(3);
            Part.Draw(c, lenses, f, 4, false);
            c.Fill(Line(6, LX + 20, EY - 16, RX - 20, EY - 16) | Line(6, LX - 28, EY - 16, 62, EY - 20) | Line(6, RX + 28, EY - 16, 228, EY - 20), Ink.Dark(f));
            c.Fill(Line(5, LX - 16, EY - 6, LX - 4, EY - 14) | Line(5, RX - 10, EY - 6, RX + 2, EY - 14), Color.white, 0.7f);
        },
        ["pixelshades"] = (c, r, rng, f, body) =>
        {
            // The rows share their edges, at EY - 6 and EY + 14, so the steps join without gaps. A
            // change to one row's height has to move the next row too.
            Shape px = Rect(LX - 34, EY - 16, RX + 34, EY - 6) | Rect(LX - 26, EY - 6, LX + 26, EY + 14) | Rect(RX - 26, EY - 6, RX + 26, EY + 14)
                | Rect(LX - 18, EY + 14, LX + 18, EY + 22) | Rect(RX - 18, EY + 14, RX + 18, EY + 22);
            c.Fill(px, f);
            c.Fill(Rect(LX - 18, EY - 2, LX - 10, EY + 6) | Rect(LX - 10, EY + 6, LX - 2, EY + 14) | Rect(RX - 18, EY - 2, RX - 10, EY + 6) | Rect(RX - 10, EY + 6, RX - 2, EY + 14), Color.white);
        },
        ["monocle"] = (c, r, rng, f, body) =>
        {
            c.Fill(Circle(RX, EY, 30), Color.white, 0.15f);
            Part.Draw(c, Circle(RX, EY, 30).Ring(6), f, 3, false);
            // The chain starts about 31 from the lens centre (20 across, 24 down), just at the rim
            // of radius 30, so it looks attached.
            c.Fill(new PathBuilder(RX + 20, EY + 24).QuadTo(RX + 30, EY + 80, RX - 10, EY + 120).Stroke(3), f);
        },
        ["eyepatch"] = (c, r, rng, f, body) =>
        {
            Part.Draw(c, Ellipse(RX, EY, 30, 32), f, 4);
            c.Fill(Line(5, 60, EY - 50, RX + 40, EY + 20) & body.Grow(6), f);
        },
        ["eyespot"] = (c, r, rng, f, body) => { c.Fill(Ellipse(RX + 6, EY - 4, 42, 44).Rotate(20, RX, EY) - EyeHoles(-2), f); },
        ["pandapatches"] = (c, r, rng, f, body) =>
        {
            // The patches turn by opposite angles about their own eye, which mirrors them. The
            // holes are subtracted after the turn and so stay upright over the eyes.
            c.Fill((Ellipse(LX - 4, EY + 4, 36, 42).Rotate(30, LX, EY) | Ellipse(RX + 4, EY + 4, 36, 42).Rotate(-30, RX, EY)) - EyeHoles(-2), f);
        },
        ["kohl"] = (c, r, rng, f, body) =>
        {
            c.Fill(Line(5, LX - 24, EY + 4, LX - 44, EY - 8) | Line(5, RX + 24, EY + 4, RX + 46, EY - 8), f);
            c.Fill(Line(4, LX - 4, EY + 34, LX - 10, EY + 52, LX - 2, EY + 58), f);
        },
        ["lashes"] = (c, r, rng, f, body) =>
        {
            foreach (int s in new[] { -1, 1 })
            {
                float x = s < 0 ? LX : RX;
                for (int i = 0; i < 3; i++)
                {
                    // Gives 223, 207 and 191 degrees on the left and 317, 333 and 349 on the
                    // right, which are mirror images. These angles lie above the eye's middle
                    // because their sines are negative and y grows downwards.
                    float a = (s < 0 ? 215 : 325) + s * i * 16 - s * 8;
                    float ca = MathF.Cos(a * MathF.PI / 180f), sa = MathF.Sin(a * MathF.PI / 180f);
                    // Lashes start on a 30 by 36 ellipse, just outside a normal eye's outline, and
                    // thin out towards a 44 by 48 one.
                    c.Fill(Taper(x + ca * 30, EY + sa * 36, 3, x + ca * 44, EY + sa * 48, 1), f);
                }
            }
        },
        ["luchaeyes"] = (c, r, rng, f, body) =>
        {
            c.Fill(EyeHoles(-3).Ring(7), f);
            c.Fill(MouthHole(-6).Ring(6), f);
        },
        ["skullface"] = (c, r, rng, f, body) =>
        {
            var skull = ((Ellipse(ThumbGeometry.FaceX, EY + 14, 72, 70) | Rect(ThumbGeometry.FaceX - 42, EY + 40, ThumbGeometry.FaceX + 42, MY + 30, 16)) & body) - EyeHoles(-3) - MouthHole(-10);
            c.Fill(skull, f);
            c.Fill(EyeHoles(-3).Ring(8), Ink.Line);
            c.Fill(Poly(ThumbGeometry.FaceX - 6, EY + 44, ThumbGeometry.FaceX + 6, EY + 44, ThumbGeometry.FaceX, EY + 32), Ink.Line);
            // MouthHole(-10) ends at MY + 6 + 22 = MY + 28, so the five tooth lines begin right at
            // the opening's lowest point.
            for (int i = -2; i <= 2; i++) c.Fill(Line(3, MX + i * 11, MY + 28, MX + i * 11, MY + 40), Ink.Line);
        },
        ["warpaint"] = (c, r, rng, f, body) =>
        {
            foreach (float x in new[] { LX, RX })
            {
                c.Fill(Line(6, x - 16, EY + 44, x + 16, EY + 40), f);
                c.Fill(Line(6, x - 12, EY + 56, x + 12, EY + 53), f);
            }
        },
        ["foxmarks"] = (c, r, rng, f, body) =>
        {
            foreach (int s in new[] { -1, 1 })
            {
                float x = s < 0 ? LX - 12 : RX + 12;
                c.Fill(Taper(x, EY + 40, 5, x + s * 26, EY + 32, 1) | Taper(x, EY + 52, 5, x + s * 24, EY + 48, 1), f);
            }
            c.Fill(Ellipse(ThumbGeometry.FaceX, EY - 52, 6, 10), f);
        },
        ["blush"] = (c, r, rng, f, body) => { c.Fill(Ellipse(LX - 14, EY + 44, 16, 9) | Ellipse(RX + 14, EY + 44, 16, 9), f, 0.6f); },
        ["freckles"] = (c, r, rng, f, body) =>
        {
            // The remainder and quotient of i by 2 place four dots as two slanted rows: offsets
            // (-5, 40), (5, 43), (-1, 49) and (9, 52) from x and EY. The pattern is repeated on
            // the other cheek, not mirrored.
            foreach (float x in new[] { LX - 14, RX + 14 })
                for (int i = 0; i < 4; i++) c.Fill(Circle(x + (i % 2) * 10 - 5 + (i / 2) * 4, EY + 40 + (i / 2) * 9 + (i % 2) * 3, 3), f, 0.85f);
        },
        ["beard"] = Beard,
        ["braidbeard"] = Beard,
        ["moustache"] = (c, r, rng, f, body) => { Moustache(c, f, false); },
        ["curlymoustache"] = (c, r, rng, f, body) => { Moustache(c, f, true); },
        ["goatee"] = (c, r, rng, f, body) => { Part.Draw(c, Poly(MX - 12, MY + 30, MX + 12, MY + 30, MX, MY + 56), f, 4); },
        ["stubble"] = (c, r, rng, f, body) =>
        {
            for (int i = 0; i < 40; i++)
            {
                // An angle from 0 to 180 degrees keeps the dots on the lower half, around the
                // mouth and chin. The angle is drawn before the radius, two numbers per dot and 80
                // per call, so changing the order or count gives another pattern for the same seed
                // and shifts whatever is drawn from rng later.
                float a = (float)rng.NextDouble() * MathF.PI, rr = 40 + (float)rng.NextDouble() * 22;
                float x = MX + MathF.Cos(a) * rr * 1.1f, y = MY - 4 + MathF.Sin(a) * rr * 0.75f;
                c.Fill(Circle(x, y, 1.8f) & body, f, 0.7f);
            }
        },
        ["snout"] = (c, r, rng, f, body) =>
        {
            Part.Draw(c, Poly(MX - 10, MY - 24, MX + 10, MY - 24, MX, MY - 12).Grow(3), f, 3);
            c.Fill(Circle(MX - 18, MY - 8, 2.5f) | Circle(MX - 24, MY - 14, 2.5f) | Circle(MX + 18, MY - 8, 2.5f) | Circle(MX + 24, MY - 14, 2.5f), Ink.Dark(f));
        },
        ["pigsnout"] = (c, r, rng, f, body) =>
        {
            Part.Draw(c, Ellipse(MX + 4, MY - 20, 22, 14), f, 4);
            c.Fill(Ellipse(MX - 4, MY - 20, 4, 6) | Ellipse(MX + 12, MY - 20, 4, 6), Ink.Dark(f));
        },
        ["muzzle"] = (c, r, rng, f, body) =>
        {
            c.Fill(Ellipse(MX, MY + 4, 46, 36) - MouthHole(-10), f);
            Part.Draw(c, Ellipse(MX, MY - 22, 14, 9), Ink.Line, 0, false);
            Part.Gloss(c, MX - 4, MY - 25, 4, 2, 0.7f);
        },
        ["beak"] = (c, r, rng, f, body) => { Part.Draw(c, Poly(MX - 16, MY - 30, MX + 30, MY - 20, MX - 16, MY - 8), f, 4); },
        ["carrot"] = (c, r, rng, f, body) =>
        {
            Part.Draw(c, Taper(MX - 6, MY - 22, 10, MX + 48, MY - 16, 2), f, 4);
            c.Fill(Line(2.5f, MX + 6, MY - 30, MX + 10, MY - 16) | Line(2.5f, MX + 22, MY - 26, MX + 24, MY - 16), Ink.Dark(f));
        },
        ["clownnose"] = Clownnose,
        ["rednose"] = Clownnose,
        ["whiskers"] = (c, r, rng, f, body) =>
        {
            // The three whiskers start 8 apart and end 14 apart, which makes them fan out.
            // Multiplying by s mirrors the fan to the other cheek.
            foreach (int s in new[] { -1, 1 })
                for (int i = -1; i <= 1; i++)
                {
                    float x = s < 0 ? LX - 8 : RX + 8;
                    c.Fill(Line(3, x, MY - 8 + i * 8, x + s * 44, MY - 12 + i * 14), f);
                }
        },
        ["fangs"] = (c, r, rng, f, body) =>
        {
            // The same triangles, grown by 1.5, are inked first; the coloured ones on top leave
            // that margin as an outline.
            c.Fill(Poly(MX - 22, MY - 4, MX - 12, MY - 4, MX - 17, MY + 12).Grow(1.5f) | Poly(MX + 12, MY - 4, MX + 22, MY - 4, MX + 17, MY + 12).Grow(1.5f), Ink.Line);
            c.Fill(Poly(MX - 22, MY - 4, MX - 12, MY - 4, MX - 17, MY + 12) | Poly(MX + 12, MY - 4, MX + 22, MY - 4, MX + 17, MY + 12), f);
        },
        ["shocked"] = (c, r, rng, f, body) =>
        {
            c.Fill(Arc(LX, EY - 46, 18, 210, 330, 7) | Arc(RX, EY - 46, 18, 210, 330, 7), Ink.Line);
            Part.Draw(c, new PathBuilder(RX + 44, EY - 30).QuadTo(RX + 58, EY - 6, RX + 48, EY).QuadTo(RX + 36, EY - 6, RX + 44, EY - 30).Fill(), new Color(0.6f, 0.85f, 1f, 1), 3, false);
            c.Fill(Circle(LX - 40, EY + 50, 30).Ring(6) | Circle(LX - 40, EY + 50, 30).Ring(6), new Color(1f, 0.1f, 0.1f, 1), 0);
        },
        ["stitches"] = (c, r, rng, f, body) =>
        {
            c.Fill(Line(4, RX - 6, EY + 44, RX + 40, EY + 24), f);
            // The steps of 12 across and 5.5 up follow the wound line's slope of 20 over 46. At i
            // = 3 the stitch is centred at EY + 25.5, where the line is at about EY + 25.7.
            for (int i = 0; i < 4; i++) { float x = RX + i * 12, y = EY + 42 - i * 5.5f; c.Fill(Line(3, x - 3, y - 8, x + 3, y + 8), f); }
        },
        ["wart"] = (c, r, rng, f, body) => { Part.Draw(c, Circle(MX + 26, MY - 26, 6), f, 3); },
        ["beautymark"] = (c, r, rng, f, body) => { c.Fill(Circle(MX + 28, MY - 10, 3.5f), f); },
        ["bandage"] = (c, r, rng, f, body) =>
        {
            // Both strips turn about their own centre, (RX + 14, EY + 45), so they cross in the
            // middle. Finishing one strip, edge and fill, before starting the other keeps the
            // second visibly on top.
            c.Fill(Rect(RX - 6, EY + 38, RX + 34, EY + 52, 4).Rotate(-25, RX + 14, EY + 45).Grow(2), Ink.Dark(f));
            c.Fill(Rect(RX - 6, EY + 38, RX + 34, EY + 52, 4).Rotate(-25, RX + 14, EY + 45), f);
            c.Fill(Rect(RX - 6, EY + 38, RX + 34, EY + 52, 4).Rotate(25, RX + 14, EY + 45).Grow(2), Ink.Dark(f));
            c.Fill(Rect(RX - 6, EY + 38, RX + 34, EY + 52, 4).Rotate(25, RX + 14, EY + 45), f);
        },
    };

    /// <summary>
    /// Looks the kind up with an exact, case-sensitive match, and leaves the canvas untouched when
    /// there is none.
    /// </summary>
    public static void DrawFace(PixelCanvas c, SkinRecipe r, Random rng)
    {
        Color f = r.FaceColor;
        var body = ThumbGeometry.Inner;
        if (FacePainters.TryGetValue(r.Face, out var paint)) paint(c, r, rng, f, body);
    }

    private static void Beard(PixelCanvas c, SkinRecipe r, Random rng, Color f, Shape body)
    {
        // The outline uses fixed canvas numbers while the opening follows the mouth anchor, so
        // moving the mouth in ThumbGeometry means reshaping this path as well.
        var beard = new PathBuilder(68, 190).CubicTo(70, 280, 110, 330, MX, 334).CubicTo(200, 330, 226, 280, 224, 190).QuadTo(MX, 240, 68, 190).Fill() - MouthHole(-8);
                Part.Draw(c, beard, f);
                if (r.Face == "braidbeard")
                    foreach (float x in new[] { MX - 24, MX + 24 })
                    {
                        Part.Draw(c, Capsule(x, 300, x, 360, 11), f);
                        // Bands fall at y = 312, 328 and 344; the next step reaches 360 and stops,
                        // leaving the end free for the gold clasp.
                        for (float y = 312; y < 360; y += 16) c.Fill(Line(3, x - 10, y, x + 10, y + 4), Ink.Dark(f));
                        Part.Draw(c, Rect(x - 11, 352, x + 11, 360, 2), Gold, 3);
                    }
                // Comes last so that it lies over the beard's upper edge.
                Moustache(c, f, false);
    }

    private static void Clownnose(PixelCanvas c, SkinRecipe r, Random rng, Color f, Shape body)
    {
        // The highlight below scales with this radius, so the smaller "rednose" gets a smaller
        // shine.
        float rr = r.Face == "clownnose" ? 16 : 13;
                Part.Draw(c, Circle(MX + 4, MY - 22, rr), f, 4);
                Part.Gloss(c, MX - 1, MY - 27, rr * 0.35f, rr * 0.22f, 0.85f);
                // A faint disc, 12 wider than the nose, tints the skin around it like a glow.
                if (r.Face == "rednose") c.Fill(Circle(MX + 4, MY - 22, rr + 12), f, 0.18f);
    }


    private static void Moustache(PixelCanvas c, Color f, bool curly)
    {
        // Runs from the centre along the top to the left tip, back under to the centre, then the
        // same mirrored on the right. Beard also calls this, so a change here alters the beards
        // too.
        var m = new PathBuilder(MX, MY - 14).CubicTo(MX - 16, MY - 26, MX - 40, MY - 18, MX - 48, MY - 2)
            .CubicTo(MX - 30, MY - 8, MX - 14, MY - 2, MX, MY - 6)
            .CubicTo(MX + 14, MY - 2, MX + 30, MY - 8, MX + 48, MY - 2)
            .CubicTo(MX + 40, MY - 18, MX + 16, MY - 26, MX, MY - 14).Fill();
        Part.Draw(c, m, f, 4);
        if (curly)
        {
            // The angle ranges mirror each other: 180 - 200 = -20 and 180 - (-60) = 240.
            c.Fill(Arc(MX - 52, MY - 10, 8, -60, 200, 5), f);
            c.Fill(Arc(MX + 52, MY - 10, 8, -20, 240, 5), f);
        }
    }

    private delegate void NeckBackPainter(PixelCanvas c, SkinRecipe r, Color n);

    /// <summary>The parts of neck wear behind the thumb, by kind.</summary>
    private static readonly Dictionary<string, NeckBackPainter> NeckBackPainters = new(StringComparer.Ordinal)
    {
        ["cape"] = (c, r, n) =>
        {
            Part.Draw(c, new PathBuilder(80, NY - 10).CubicTo(30, 300, 10, 380, 0, 440).LineTo(288, 440).CubicTo(270, 380, 250, 300, 210, NY - 10).Fill(), n);
        },
        ["highcollar"] = (c, r, n) =>
        {
            Part.Draw(c, Poly(70, NY + 10, 24, 150, 60, 170, 100, NY) | Poly(218, NY + 10, 264, 150, 228, 170, 188, NY), n);
            c.Fill(Poly(70, NY + 8, 36, 160, 60, 172, 100, NY) | Poly(218, NY + 8, 252, 160, 228, 172, 188, NY), Ink.Dark(n), 0.5f);
        },
        ["bolts"] = (c, r, n) =>
        {
            foreach (int s in new[] { -1, 1 })
            {
                // The two positions lie 84 either side of x = 144, and s * 12 pushes the
                // crosspiece towards the outer end, clear of the neck.
                float x = s < 0 ? 60 : 228;
                Part.Draw(c, Rect(x - 16, NY - 8, x + 16, NY + 8, 3), n, 4);
                Part.Draw(c, Rect(x + s * 12 - 5, NY - 14, x + s * 12 + 5, NY + 14, 2), n, 4);
            }
        },
    };

    /// <summary>
    /// Does nothing for kinds without a back part. "bolts" exists only here, whereas "cape" and
    /// "highcollar" need DrawNeck as well to be complete.
    /// </summary>
    public static void DrawNeckBehind(PixelCanvas c, SkinRecipe r)
    {
        Color n = r.NeckColor;
        if (NeckBackPainters.TryGetValue(r.Neck, out var paint)) paint(c, r, n);
    }


    private delegate void NeckPainter(PixelCanvas c, SkinRecipe r, Color n, Shape band);

    /// <summary>Neck wear by kind.</summary>
    private static readonly Dictionary<string, NeckPainter> NeckPainters = new(StringComparer.Ordinal)
    {
        ["scarf"] = Scarf,
        ["patchscarf"] = Scarf,
        ["bandana"] = (c, r, n, band) =>
        {
            Part.Draw(c, Poly(72, NY - 8, 220, NY - 8, MX, NY + 56).Grow(4), n);
            for (int i = 0; i < 5; i++) c.Fill(Circle(100 + i * 22, NY + 4 + (i % 2) * 6, 3), Color.white, 0.85f);
        },
        ["tie"] = (c, r, n, band) =>
        {
            Part.Draw(c, Poly(MX - 24, NY - 8, MX + 24, NY - 8, MX + 10, NY + 8, MX - 10, NY + 8), Color.white, 4, false);
            Part.Draw(c, Poly(MX - 9, NY + 6, MX + 9, NY + 6, MX + 18, NY + 70, MX, NY + 86, MX - 18, NY + 70), n, 4);
            // The knot is painted last to hide where the blade meets the collar.
            Part.Draw(c, Rect(MX - 10, NY - 4, MX + 10, NY + 10, 3), n, 4);
        },
        ["bow"] = (c, r, n, band) =>
        {
            Part.Draw(c, Poly(MX, NY + 2, MX - 34, NY - 16, MX - 34, NY + 20).Grow(3) | Poly(MX, NY + 2, MX + 34, NY - 16, MX + 34, NY + 20).Grow(3), n, 4);
            Part.Draw(c, Circle(MX, NY + 2, 9), Ink.Shade(n), 4);
        },
        ["collar"] = (c, r, n, band) =>
        {
            Part.Draw(c, band.Inset(3), n, 5);
            for (float x = 80; x < 215; x += 22) c.Fill(Circle(x, NY + 1, 3), Ink.Light(n, 0.6f));
            Part.Draw(c, Circle(MX, NY + 22, 10), Gold, 4);
        },
        ["highcollar"] = (c, r, n, band) =>
        {
            Part.Draw(c, band.Inset(2), n, 5);
            Part.Draw(c, Circle(MX, NY + 2, 8), Gold, 3);
        },
        ["cape"] = (c, r, n, band) =>
        {
            Part.Draw(c, Circle(80, NY, 10), Gold, 4);
            Part.Draw(c, Circle(208, NY, 10), Gold, 4);
            c.Fill(Line(4, 80, NY, 208, NY), Ink.Dark(n));
        },
        ["ruff"] = (c, r, n, band) => { for (int i = 0; i < 9; i++) Part.Draw(c, Ellipse(58 + i * 21.5f, NY + 4 + (i % 2) * 3, 14, 16), n, 3); },
        ["jabot"] = (c, r, n, band) => { for (int i = 0; i < 3; i++) Part.Draw(c, Ellipse(MX, NY + 8 + i * 16, 22 - i * 3, 12).Grow(1), n, 3); },
        ["pearls"] = (c, r, n, band) =>
        {
            for (int i = 0; i < 11; i++)
            {
                // t runs from 0 to 1, so the sine is 0 at both ends and 1 in the middle: the
                // string sags from NY - 4 to NY + 18 at the sixth pearl, x = 146.
                float t = i / 10f, x = 74 + t * 144, y = NY - 4 + MathF.Sin(t * MathF.PI) * 22;
                Part.Draw(c, Circle(x, y, 7), n, 2.5f);
                Part.Gloss(c, x - 2, y - 2, 2.5f, 1.5f, 0.9f);
            }
        },
        ["collarbeads"] = (c, r, n, band) =>
        {
            // Minus binds tighter than &, so the neck opening is cut from the grown body before
            // the other shapes clip it. The resulting area is the same as cutting it last.
            Part.Draw(c, Ellipse(MX, NY + 6, 90, 40) & Rect(0, NY - 10, 288, 400) & ThumbGeometry.Body.Grow(8) - Ellipse(MX, NY - 16, 60, 20), n);
            for (int i = 1; i <= 2; i++) c.Fill(Ellipse(MX, NY - 6, 66 + i * 9, 20 + i * 8).Ring(5) & Rect(0, NY - 10, 288, 400) & ThumbGeometry.Body.Grow(8), i == 1 ? new Color(0.2f, 0.4f, 0.9f, 1) : new Color(0.9f, 0.25f, 0.2f, 1));
        },
        ["elfcollar"] = (c, r, n, band) =>
        {
            Part.Draw(c, Poly(64, NY - 8, 226, NY - 8, 226, NY + 4, 206, NY + 28, 186, NY + 4, 166, NY + 28, MX, NY + 4, 124, NY + 28, 104, NY + 4, 84, NY + 28, 64, NY + 4), n, 4);
            // Bells at x = 84, 125, 166 and 207 land within 1 of the collar's points, so the
            // spacing of 41 depends on the polygon above.
            for (int i = 0; i < 4; i++) Part.Draw(c, Circle(84 + i * 41, NY + 30, 5), Gold, 2.5f);
        },
        ["strap"] = Strap,
        ["furstrap"] = Strap,
        ["bandolier"] = Strap,
        ["belt"] = (c, r, n, band) =>
        {
            Part.Draw(c, Rect(62, 290, 226, 310) & ThumbGeometry.Body.Grow(6), n, 4);
            Part.Draw(c, Rect(MX - 14, 286, MX + 14, 314, 3), Gold, 3);
        },
        ["braids"] = (c, r, n, band) =>
        {
            foreach (float x in new[] { 68f, 222f })
            {
                Part.Draw(c, Capsule(x, 150, x, 300, 14), n);
                for (float y = 168; y < 300; y += 20) c.Fill(Arc(x, y, 12, 20, 160, 3.5f), Ink.Shade(n));
                Part.Draw(c, Rect(x - 12, 292, x + 12, 302, 3), new Color(0.8f, 0.2f, 0.2f, 1), 3);
            }
        },
        ["sailor"] = (c, r, n, band) =>
        {
            Part.Draw(c, (Poly(60, NY - 10, 230, NY - 10, 230, NY + 26, MX, NY + 50, 60, NY + 26) & ThumbGeometry.Body.Grow(8)), n);
            c.Fill(Line(4, 66, NY + 18, MX, NY + 40, 224, NY + 18) & ThumbGeometry.Body.Grow(8), Color.white);
            Part.Draw(c, Poly(MX - 14, NY + 40, MX + 14, NY + 40, MX, NY + 70), new Color(0.9f, 0.15f, 0.2f, 1), 4);
        },
    };

    public static void DrawNeck(PixelCanvas c, SkinRecipe r)
    {
        Color n = r.NeckColor;
        // The common neck strip, used by the scarves, "collar" and "highcollar"; the other
        // painters ignore it.
        var band = Rect(62, NY - 10, 226, NY + 12, 10);
        if (NeckPainters.TryGetValue(r.Neck, out var paint)) paint(c, r, n, band);
    }

    private static void Scarf(PixelCanvas c, SkinRecipe r, Color n, Shape band)
    {
        Part.Draw(c, band, n);
                Part.Draw(c, Rect(168, NY, 200, NY + 84, 6).Rotate(-8, 184, NY), n);
                // The stripes turn by the same angle about the same pivot as the hanging end,
                // which keeps them lying across it. Change all three values together.
                for (float y = NY + 20; y < NY + 80; y += 18) c.Fill(Line(5, 170, y, 200, y - 4).Rotate(-8, 184, NY), Ink.Light(n, 0.5f));
                if (r.Neck == "patchscarf") c.Fill(Rect(92, NY - 6, 112, NY + 8), new Color(0.3f, 0.5f, 0.8f, 1));
    }

    private static void Strap(PixelCanvas c, SkinRecipe r, Color n, Shape band)
    {
        // The bar is longer than needed and is trimmed by the grown body, so its ends follow the
        // thumb's sides.
        var strap = Rect(40, NY - 2, 250, NY + 20).Rotate(-32, MX, NY + 40) & ThumbGeometry.Body.Grow(6);
                Part.Draw(c, strap, n, 4);
                if (r.Neck == "bandolier")
                    for (int i = 0; i < 6; i++)
                    {
                        // Dividing by 5f avoids integer division and spreads six cartridges from
                        // (84, 320) to (204, 244). That rise of 76 over 120 is about 32 degrees,
                        // matching the strap's tilt, so a new tilt needs new numbers here and in
                        // the fur loop below.
                        float t = i / 5f, x = 84 + t * 120, y = 320 - t * 76;
                        Part.Draw(c, Capsule(x, y - 12, x, y + 2, 4.5f).Rotate(-32, x, y), Gold, 2.5f, false);
                    }
                if (r.Neck == "furstrap")
                    for (int i = 0; i < 7; i++) { float t = i / 6f; c.Fill(Circle(84 + t * 120, 318 - t * 76, 6), Ink.Light(n, 0.3f)); }
    }

}
