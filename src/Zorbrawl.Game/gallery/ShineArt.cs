/*
 * Paints the gallery's light burst and backdrop from vector shapes, each on a new canvas returned
 * as an image. Fills stack in call order, so moving one changes what covers what. The two painters
 * share no state; sizes scale with the arguments, except the pedestal's outline.
 */
using Zorbrawl.Engine;
using static Zorbrawl.Game.Art.Paint.Shapes;

namespace Zorbrawl.Game.Gallery;

using Zorbrawl.Game.Art.Paint;

/// <summary>A radial burst of soft rays over a glow, the light behind something worth winning.</summary>
public static class ShineArt
{
    public static PixelImage Burst(int size, Color core, Color rays, int rayCount = 14)
    {
        float r = size * 0.5f;
        var c = new PixelCanvas(size, size, 1f);
        // The outer stop repeats the core's colour at zero alpha, so only opacity falls towards
        // the rim.
        c.Fill(Circle(r, r, r), Paint.Radial(core, r, r, new Color(core.r, core.g, core.b, 0f), r));
        var fan = new List<Shape>(rayCount);
        for (int i = 0; i < rayCount; i++)
        {
            float from = i * 360f / rayCount;
            // A ray fills 45% of its slot: with 14 rays, slots are about 25.7° and rays about
            // 11.6° wide.
            fan.Add(Sector(r, r, r * 0.98f, from, from + 360f / rayCount * 0.45f));
        }
        c.Fill(Union(fan), Paint.Radial(rays, r, r, new Color(rays.r, rays.g, rays.b, 0f), r));
        c.Fill(Circle(r, r, r * 0.28f), Paint.Radial(Color.white, r, r, new Color(1f, 1f, 1f, 0f), r * 0.28f), 0.8f);
        return c.ToImage();
    }
}

/// <summary>The gallery's stage: a sunburst wall, a spotlight and a round pedestal the skins stand over.</summary>
public static class GalleryArt
{
    public static PixelImage Stage(int w, int h)
    {
        var c = new PixelCanvas(w, h, 1f);
        var deep = new Color(0.16f, 0.09f, 0.32f);
        var mid = new Color(0.28f, 0.15f, 0.5f);
        c.Fill(Rect(0, 0, w, h), Paint.Linear(mid, 0, 0, deep, 0, h));
        float cx = w * 0.5f, cy = h * 0.48f;
        var wedges = new List<Shape>();
        // Stepping by 2 over 24 slots of 15° gives 12 wedges with equal gaps; radius w carries
        // them past the corners of a wide picture.
        for (int i = 0; i < 24; i += 2) wedges.Add(Sector(cx, cy, w, i * 15f, i * 15f + 15f));
        c.Fill(Union(wedges), new Color(1f, 1f, 1f, 0.05f));
        c.Fill(Circle(cx, cy, h * 0.55f), Paint.Radial(new Color(1f, 0.85f, 0.55f, 0.35f), cx, cy, new Color(1f, 0.85f, 0.55f, 0f), h * 0.55f));
        // The pedestal: an outlined ellipse with a lit top.
        var top = Ellipse(cx, h * 0.6f, w * 0.17f, h * 0.045f);
        var side = Rect(cx - w * 0.17f, h * 0.6f, cx + w * 0.17f, h * 0.66f) | Ellipse(cx, h * 0.66f, w * 0.17f, h * 0.045f);
        // Painted before side and top, which then cover all but a 3-unit rim.
        c.Fill((side | top).Grow(3), Ink.Line);
        c.Fill(side, new Color(0.5f, 0.22f, 0.62f));
        c.Fill(top, new Color(0.82f, 0.5f, 0.92f));
        c.Fill(Ellipse(cx - w * 0.04f, h * 0.594f, w * 0.08f, h * 0.016f), Color.white, 0.25f);
        // Floor shade at the bottom.
        c.Fill(Rect(0, h * 0.9f, w, h), Paint.Linear(new Color(0, 0, 0, 0), 0, h * 0.9f, new Color(0, 0, 0, 0.35f), 0, h));
        return c.ToImage();
    }
}
