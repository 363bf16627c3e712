using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game;

/// <summary>
/// The house ad's pictures, drawn in code in the game's look: thick dark outlines, flat fills with
/// one shadow tone, big eyes. Shapes are signed distances (pixels, negative inside), so every edge
/// is anti-aliased at no extra cost.
/// </summary>
internal static class HouseAdArt
{
    public static readonly Color Outline = new(0.11f, 0.07f, 0.16f);

    /// <summary>A thumb standing up, its face looking right or left; the bottom is hidden behind the fist.</summary>
    public static PixelImage Thumb(Color fill, Color shadow, bool faceRight)
    {
        const int w = 180, h = 300;
        var img = new PixelImage(w, h);
        float dir = faceRight ? 1f : -1f;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            float body = RoundBox(px - 90, py - 170, 66, 190, 64);
            if (body > 1) continue;
            Color c = fill;
            // Shadow on the side facing away from the light (upper left).
            if ((px - 90) * -dir > 30 || py > 260) c = shadow;
            // Nail on the back of the thumb, away from the face.
            c = Paint(c, RoundBox(px - 90 + dir * 34, py - 62, 20, 30, 18), Lerp(fill, Color.white, 0.45f), 4);
            float eyeX = 90 + dir * 18;
            c = Eye(c, px, py, eyeX - 24, 96, dir);
            c = Eye(c, px, py, eyeX + 24, 96, dir);
            // Frowning brows: two thick slanted strokes.
            c = Ink(c, Segment(px, py, eyeX - 40, 64, eyeX - 10, 76), 5);
            c = Ink(c, Segment(px, py, eyeX + 40, 64, eyeX + 10, 76), 5);
            // A gritted grin: teeth over a dark mouth.
            float mouth = Max(RoundBox(px - eyeX, py - 150, 30, 14, 12), 140 - py);
            c = Paint(c, mouth, py < 151 ? Color.white : new Color(0.55f, 0.1f, 0.16f), 4);
            Put(img, x, y, Stroke(c, body, 7), Coverage(body));
        }
        return img;
    }

    /// <summary>A closed fist, knuckles toward the other player.</summary>
    public static PixelImage Fist(Color fill, Color shadow, bool faceRight)
    {
        const int w = 280, h = 200;
        var img = new PixelImage(w, h);
        float dir = faceRight ? 1f : -1f;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            float d = RoundBox(px - 140, py - 100, 130, 90, 48);
            if (d > 1) continue;
            Color c = py > 140 ? shadow : fill;
            // Finger creases on the knuckle side.
            float kx = 140 + dir * 70;
            for (int i = 0; i < 3; i++)
                c = Ink(c, Segment(px, py, kx - dir * 30, 62 + i * 34, kx + dir * 40, 62 + i * 34), 3.5f);
            Put(img, x, y, Stroke(c, d, 7), Coverage(d));
        }
        return img;
    }

    /// <summary>The stage: a sunburst of two saturated tones that darkens to the edges.</summary>
    public static PixelImage Backdrop(Color a, Color b)
    {
        const int w = 512, h = 288, rays = 18;
        var img = new PixelImage(w, h);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float dx = x - w / 2f, dy = (y - h * 0.62f) * 1.3f;
            float angle = MathF.Atan2(dy, dx) / (2 * MathF.PI) * rays;
            float ray = angle - MathF.Floor(angle);
            var c = ray < 0.5f ? a : b;
            float r = MathF.Sqrt(dx * dx + dy * dy) / (w * 0.6f);
            c = Lerp(c, Outline, Math.Clamp(r - 0.35f, 0f, 0.55f));
            Put(img, x, y, c, 1f);
        }
        return img;
    }

    /// <summary>A filled disc with an outline; with <paramref name="cross"/> an X on it (the close button).</summary>
    public static PixelImage Disc(Color fill, bool cross)
    {
        const int s = 96;
        var img = new PixelImage(s, s);
        for (int y = 0; y < s; y++)
        for (int x = 0; x < s; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            float d = MathF.Sqrt((px - 48) * (px - 48) + (py - 48) * (py - 48)) - 44;
            if (d > 1) continue;
            var c = fill;
            if (cross)
            {
                float x1 = Segment(px, py, 32, 32, 64, 64), x2 = Segment(px, py, 64, 32, 32, 64);
                c = Ink(c, MathF.Min(x1, x2), 6, Color.white);
            }
            Put(img, x, y, Stroke(c, d, 5), Coverage(d));
        }
        return img;
    }

    /// <summary>A spiky impact star for the pin.</summary>
    public static PixelImage Star(Color fill)
    {
        const int s = 160, points = 9;
        var img = new PixelImage(s, s);
        for (int y = 0; y < s; y++)
        for (int x = 0; x < s; x++)
        {
            float dx = x + 0.5f - s / 2f, dy = y + 0.5f - s / 2f;
            float a = MathF.Atan2(dy, dx) * points / (2 * MathF.PI);
            float spike = MathF.Abs(a - MathF.Round(a)) * 2; // 0 at a point, 1 between
            float radius = 76 - spike * 34;
            float d = MathF.Sqrt(dx * dx + dy * dy) - radius;
            if (d > 1) continue;
            Put(img, x, y, Stroke(fill, d, 5), Coverage(d));
        }
        return img;
    }

    /// <summary>A rounded bar (the progress track and fill).</summary>
    public static PixelImage Bar(Color fill)
    {
        const int w = 256, h = 32;
        var img = new PixelImage(w, h);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float d = RoundBox(x + 0.5f - w / 2f, y + 0.5f - h / 2f, w / 2f - 1, h / 2f - 1, h / 2f - 1);
            if (d > 1) continue;
            Put(img, x, y, Stroke(fill, d, 4), Coverage(d));
        }
        return img;
    }

    public static Sprite ToSprite(PixelImage img, string name, Vector2 pivot) =>
        new(new Texture2D(img, name), new Rect(0, 0, img.Width, img.Height), pivot, 100f, name);

    // ---- shape helpers ----

    private static Color Eye(Color c, float px, float py, float cx, float cy, float dir)
    {
        c = Paint(c, Ellipse(px - cx, py - cy, 17, 21), Color.white, 4);
        float pupil = MathF.Sqrt((px - cx - dir * 6) * (px - cx - dir * 6) + (py - cy - 3) * (py - cy - 3)) - 8;
        return Lerp(c, Outline, Coverage(pupil));
    }

    private static float RoundBox(float x, float y, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x) - hw + r, qy = MathF.Abs(y) - hh + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static float Ellipse(float x, float y, float rx, float ry)
    {
        float k = MathF.Sqrt(x * x / (rx * rx) + y * y / (ry * ry));
        return (k - 1) * MathF.Min(rx, ry);
    }

    private static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float vx = bx - ax, vy = by - ay, wx = px - ax, wy = py - ay;
        float t = Math.Clamp((wx * vx + wy * vy) / (vx * vx + vy * vy), 0, 1);
        float dx = wx - vx * t, dy = wy - vy * t;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private static float Max(float a, float b) => MathF.Max(a, b);

    /// <summary>Paints an outline band of <paramref name="width"/> just inside the edge of shape <paramref name="d"/>.</summary>
    private static Color Stroke(Color inside, float d, float width) => Lerp(inside, Outline, Math.Clamp(d + width + 0.5f, 0, 1));

    /// <summary>Paints shape <paramref name="d"/> over <paramref name="c"/>: <paramref name="fill"/> inside an outline band; nothing outside it.</summary>
    private static Color Paint(Color c, float d, Color fill, float outlineWidth)
    {
        float inside = Coverage(d);
        if (inside <= 0) return c;
        return Lerp(c, Stroke(fill, d, outlineWidth), inside);
    }

    /// <summary>Paints a stroke around a centre line at distance <paramref name="d"/>.</summary>
    private static Color Ink(Color c, float d, float halfWidth, Color? ink = null) => Lerp(c, ink ?? Outline, Math.Clamp(halfWidth - d + 0.5f, 0, 1));

    private static float Coverage(float d) => Math.Clamp(0.5f - d, 0, 1);

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    private static void Put(PixelImage img, int x, int y, Color c, float alpha)
    {
        if (alpha <= 0) return;
        c.a *= alpha;
        img.SetPixel(x, y, c);
    }
}
