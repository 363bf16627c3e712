using Zorbrawl.Engine;
using static Zorbrawl.Game.Art.Paint.Shapes;

namespace Zorbrawl.Game.Thumb;

using Zorbrawl.Game.Art.Paint;

/// <summary>
/// The face pools: big cartoon eyes and mouths, drawn in plain colours (white, greys, near-black) so the
/// colour-swap shader leaves them as they are; eyelids are cut out of the eye so the skin below shows through,
/// and the mouth's insides are light greys that the renderer's tint turns into the skin's mouth colour.
/// </summary>
public static class Faces
{
    private static readonly Color Pupil = new(0.07f, 0.06f, 0.09f, 1);
    private static readonly Color MouthDeep = new(0.5f, 0.5f, 0.5f, 1), MouthTongue = new(1f, 1f, 1f, 1);
    private const float Rx = 20, Ry = 27, Line = 5.5f;

    /// <summary>One eye at (x, y); <c>side</c> is -1 for the left eye, 1 for the right.</summary>
    private delegate void EyePainter(PixelCanvas c, float x, float y, int side);

    /// <summary>The eye styles by name, in the order their indices name them.</summary>
    private static readonly (string name, EyePainter paint)[] Eyes =
    [
        ("open", (c, x, y, side) => OpenEye(c, x, y, 1f, 5, 2, 1f)),
        ("happy", (c, x, y, side) => c.Fill(Arc(x, y + 8, 15, 200, 340, 8), Pupil)),
        ("angry", (c, x, y, side) =>
        {
            OpenEye(c, x, y, 1f, 3 - side, 4, 0.9f);
            Lid(c, x, y, side * 22f, 0.42f);
            c.Fill(Line(8, x - side * 4 - 16, y - 36 + (side < 0 ? -7 : 9), x - side * 4 + 16, y - 36 + (side < 0 ? 9 : -7)), Pupil);
        }),
        ("surprised", (c, x, y, side) =>
        {
            OpenEye(c, x, y - 2, 1.12f, 3, 0, 0.55f);
            c.Fill(Arc(x, y - 40, 16, 215, 325, 6.5f), Pupil);
        }),
        ("sleepy", (c, x, y, side) =>
        {
            OpenEye(c, x, y, 1f, 4, 6, 0.9f);
            Lid(c, x, y, 0, 0.55f);
        }),
        ("hurt", (c, x, y, side) => c.Fill(Line(8, x - side * 13, y - 12, x + side * 11, y, x - side * 13, y + 12), Pupil)),
        ("dizzy", (c, x, y, side) =>
        {
            var spiral = new PathBuilder(x, y);
            for (int i = 1; i <= 24; i++)
            {
                float a = i * 0.55f * side, r = i * 0.78f;
                spiral.LineTo(x + r * MathF.Cos(a), y + r * MathF.Sin(a));
            }
            OpenEye(c, x, y, 1f, 0, 0, 0f, pupil: false);
            c.Fill(spiral.Stroke(4.5f), Pupil);
        }),
        ("determined", (c, x, y, side) =>
        {
            OpenEye(c, x, y, 1f, 6, 2, 0.95f);
            Lid(c, x, y, side * 8f, 0.34f);
            c.Fill(Line(9, x - 17, y - 30 + side * 2, x + 17, y - 30 - side * 2), Pupil);
        }),
        ("sad", (c, x, y, side) =>
        {
            OpenEye(c, x, y, 1f, 2, 8, 1f);
            Lid(c, x, y, -side * 16f, 0.3f);
            c.Fill(Line(7, x - 15, y - 34 - (side < 0 ? -6 : 6), x + 15, y - 34 + (side < 0 ? -6 : 6)), Pupil);
            c.Fill(Ellipse(x + 8, y + 30, 4, 6), new Color(0.75f, 0.9f, 1f, 1));
        }),
    ];

    /// <summary>The mouth styles by name, each drawn round (x, y), in the order their indices name them.</summary>
    private static readonly (string name, Action<PixelCanvas, float, float> paint)[] Mouths =
    [
        ("smile", (c, x, y) => c.Fill(Arc(x, y - 16, 26, 25, 155, 7.5f), Pupil)),
        ("grin", (c, x, y) =>
        {
            var open = new PathBuilder(x - 32, y - 8).QuadTo(x, y - 14, x + 32, y - 8).CubicTo(x + 30, y + 26, x - 30, y + 26, x - 32, y - 8).Fill();
            OpenMouth(c, open, x, y + 10, 15, 8);
        }),
        ("shout", (c, x, y) =>
        {
            var open = Ellipse(x, y + 4, 22, 26);
            OpenMouth(c, open, x, y + 20, 14, 9);
        }),
        ("frown", (c, x, y) => c.Fill(Arc(x, y + 22, 24, 215, 325, 7.5f), Pupil)),
        ("smirk", (c, x, y) =>
        {
            c.Fill(new PathBuilder(x - 24, y + 2).QuadTo(x + 2, y + 10, x + 22, y - 8).Stroke(7.5f), Pupil);
            c.Fill(Line(5, x + 19, y - 13, x + 25, y - 3), Pupil);
        }),
        ("tongue", (c, x, y) =>
        {
            var open = new PathBuilder(x - 28, y - 6).QuadTo(x, y - 10, x + 28, y - 6).CubicTo(x + 26, y + 20, x - 26, y + 20, x - 28, y - 6).Fill();
            c.Fill(open.Grow(Line), Pupil);
            c.Fill(open, MouthDeep);
            var tongue = Ellipse(x + 8, y + 18, 12, 15) - Rect(x - 30, y - 30, x + 40, y + 4);
            c.Fill(tongue.Grow(Line), Pupil);
            c.Fill(tongue, MouthTongue);
            c.Fill(Line(3, x + 8, y + 8, x + 8, y + 22), new Color(0.62f, 0.62f, 0.62f, 1));
        }),
        ("wavy", (c, x, y) =>
        {
            var wave = new PathBuilder(x - 26, y);
            for (int i = 1; i <= 4; i++) wave.QuadTo(x - 26 + (i - 0.5f) * 13, y + (i % 2 == 1 ? -9 : 9), x - 26 + i * 13, y, 6);
            c.Fill(wave.Stroke(6.5f), Pupil);
        }),
        ("oh", (c, x, y) =>
        {
            var open = Ellipse(x, y + 2, 11, 14);
            OpenMouth(c, open, x, y + 10, 7, 4);
        }),
    ];

    public static readonly string[] EyeStyles = [.. Eyes.Select(e => e.name)];
    public static readonly string[] MouthStyles = [.. Mouths.Select(m => m.name)];

    public static int EyeIndex(string style) => Array.IndexOf(EyeStyles, style);
    public static int MouthIndex(string style) => Array.IndexOf(MouthStyles, style);

    public static PixelCanvas DrawEyes(int style, float scale)
    {
        var c = new PixelCanvas(ThumbGeometry.FrameW, ThumbGeometry.FrameH, scale);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = ThumbGeometry.FaceX + side * ThumbGeometry.EyeGap, y = ThumbGeometry.EyeY;
            Eyes[style].paint(c, x, y, side);
        }
        return c;
    }

    private static void OpenEye(PixelCanvas c, float x, float y, float size, float lookX, float lookY, float pupilSize, bool pupil = true)
    {
        var white = Ellipse(x, y, Rx * size, Ry * size);
        c.Fill(white.Grow(Line), Pupil);
        c.Fill(white, Color.white);
        c.Fill(white - white.Move(-5, -6), new Color(0.84f, 0.86f, 0.92f, 1));
        if (!pupil || pupilSize <= 0) return;
        float px = x + lookX, py = y + lookY;
        c.Fill(Ellipse(px, py, 11 * pupilSize, 14 * pupilSize) & white.Inset(1), Pupil);
        c.Fill(Circle(px - 4 * pupilSize, py - 6 * pupilSize, 4.2f * pupilSize + 0.5f), Color.white);
        c.Fill(Circle(px + 4 * pupilSize, py + 5 * pupilSize, 1.8f * pupilSize + 0.4f), Color.white);
    }

    /// <summary>
    /// An eyelid coming down to <paramref name="amount"/> of the eye, tilted by <paramref name="tilt"/> degrees:
    /// the eye is cut away above the lid's edge, so the thumb's own skin (colour and pattern) shows there, and
    /// the edge gets its ink line. A lid painted in the fill key instead would blend into the eye's ink and
    /// white along its rim, and the colour swap leaves such blends as red hairlines.
    /// </summary>
    private static void Lid(PixelCanvas c, float x, float y, float tilt, float amount)
    {
        var eye = Ellipse(x, y, Rx, Ry).Grow(Line);
        float edge = y - Ry + 2 * Ry * amount;
        var cover = Rect(x - 40, y - 60, x + 40, edge).Rotate(tilt, x, edge);
        c.Erase(eye.Grow(2) & cover);
        c.Fill(Line(Line + 0.5f, x - Rx - 3, edge, x + Rx + 3, edge).Rotate(tilt, x, edge) & eye, Pupil);
    }

    public static PixelCanvas DrawMouth(int style, float scale)
    {
        var c = new PixelCanvas(ThumbGeometry.FrameW, ThumbGeometry.FrameH, scale);
        float x = ThumbGeometry.FaceX + 2, y = ThumbGeometry.MouthY;
        Mouths[style].paint(c, x, y);
        return c;
    }

    private static void OpenMouth(PixelCanvas c, Shape open, float tx, float ty, float trx, float try_)
    {
        c.Fill(open.Grow(Line), Pupil);
        c.Fill(open, MouthDeep);
        c.Fill(Ellipse(tx, ty, trx, try_) & open, MouthTongue);
    }
}
