using Zorbrawl.Engine;

namespace Zorbrawl.Game.Art;

/// <summary>
/// A short looping clip of two cartoon thumbs wrestling over their fists on a sunburst: the picture a
/// promotion panel shows before (or without) a catalogue. Frames only; the caller decides their speed.
/// </summary>
public static class PromoClipArt
{
    public static PixelImage[] Frames(int frames, int width, int height, Color left, Color right, Color rayA, Color rayB)
    {
        var result = new PixelImage[frames];
        for (int i = 0; i < frames; i++) result[i] = Frame(i / (float)frames, width, height, left, right, rayA, rayB);
        return result;
    }

    /// <summary>One moment of the loop, <paramref name="phase"/> in [0, 1).</summary>
    public static PixelImage Frame(float phase, int width, int height, Color left, Color right, Color rayA, Color rayB)
    {
        float u = height / 180f;
        var c = new Canvas(width, height, 1f);
        Backdrop(c, width, height, phase, rayA, rayB);
        float wave = MathF.Sin(phase * MathF.Tau);
        // Half the loop the left thumb presses down on the right one, then they trade.
        float press = MathF.Max(0, wave), lift = MathF.Max(0, -wave);
        float baseY = height - 38 * u;
        Thumb(c, width * 0.5f - 46 * u, baseY, -8 + 52 * press - 8 * lift, left, faceRight: true, u, squash: lift);
        Thumb(c, width * 0.5f + 46 * u, baseY, 8 - 52 * lift + 8 * press, right, faceRight: false, u, squash: press);
        Fist(c, width * 0.5f - 46 * u, baseY, left, u, true);
        Fist(c, width * 0.5f + 46 * u, baseY, right, u, false);
        // A burst where the thumbs meet, strongest when a pin lands.
        float hit = MathF.Max(press, lift);
        if (hit > 0.6f)
        {
            float s = (hit - 0.6f) / 0.4f;
            c.Fill(Shapes.Star(width * 0.5f, baseY - 92 * u, (18 + 14 * s) * u, (8 + 6 * s) * u, 8, phase * 90), new Color(1f, 0.97f, 0.6f), 0.9f);
        }
        return c.ToImage();
    }

    private static void Backdrop(Canvas c, int w, int h, float phase, Color a, Color b)
    {
        c.Fill(Shapes.Rect(0, 0, w, h), b);
        float cx = w * 0.5f, cy = h * 0.62f, r = MathF.Sqrt(w * w + h * h);
        const int rays = 14;
        float turn = phase * 360f / rays * 2f;
        for (int i = 0; i < rays; i++)
        {
            float from = i * 360f / rays + turn;
            c.Fill(Shapes.Sector(cx, cy, r, from, from + 180f / rays), a);
        }
        // The floor of the stage and a soft shade round the edges.
        c.Fill(Shapes.Rect(0, h * 0.82f, w, h), Ink.Shade(b));
        c.Fill(Shapes.Rect(0, h * 0.82f, w, h * 0.84f), Ink.Dark(b), 0.6f);
    }

    private static void Thumb(Canvas c, float x, float y, float lean, Color fill, bool faceRight, float u, float squash)
    {
        float len = (78 - 10 * squash) * u, r = 21 * u;
        float rad = lean * MathF.PI / 180f;
        float dir = faceRight ? 1 : -1;
        float tx = x + MathF.Sin(rad) * len * dir, ty = y - MathF.Cos(rad) * len;
        var body = Shapes.Capsule(x, y, tx, ty, r);
        Part.Draw(c, body, fill, 5 * u);
        Part.Gloss(c, tx - dir * 8 * u, ty - 6 * u, 6 * u, 10 * u, 0.45f);
        // The face looks at the other thumb; the nail sits on the back.
        float fx = tx + dir * 9 * u, fy = ty + 10 * u;
        c.Fill(Shapes.Ellipse(tx - dir * 12 * u, ty + 2 * u, 7 * u, 10 * u), Ink.Light(fill, 0.5f), 0.9f);
        Eye(c, fx - 7 * u, fy, u, dir);
        Eye(c, fx + 7 * u, fy, u, dir);
        c.Fill(Shapes.Line(3 * u, fx - 14 * u, fy - 10 * u, fx - 2 * u, fy - 6 * u - 3 * u * dir), Ink.Line);
        c.Fill(Shapes.Line(3 * u, fx + 2 * u, fy - 6 * u + 3 * u * dir, fx + 14 * u, fy - 10 * u), Ink.Line);
        var mouth = Shapes.RectC(fx, fy + 14 * u, 8 * u, 4 * u, 3 * u);
        c.Fill(mouth.Grow(2 * u), Ink.Line);
        c.Fill(mouth, Color.white);
    }

    private static void Eye(Canvas c, float x, float y, float u, float dir)
    {
        c.Fill(Shapes.Circle(x, y, 6 * u), Ink.Line);
        c.Fill(Shapes.Circle(x, y, 4.5f * u), Color.white);
        c.Fill(Shapes.Circle(x + dir * 1.6f * u, y + 0.5f * u, 2.4f * u), Ink.Line);
    }

    private static void Fist(Canvas c, float x, float y, Color fill, float u, bool faceRight)
    {
        var fist = Shapes.RectC(x, y + 8 * u, 34 * u, 24 * u, 16 * u);
        Part.Draw(c, fist, fill, 5 * u);
        float dir = faceRight ? 1 : -1;
        for (int i = 0; i < 3; i++)
        {
            float ky = y - 2 * u + i * 11 * u;
            c.Fill(Shapes.Line(2.6f * u, x + dir * 8 * u, ky, x + dir * 28 * u, ky), Ink.Dark(fill));
        }
    }
}
