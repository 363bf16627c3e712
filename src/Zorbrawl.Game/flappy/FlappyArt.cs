using System.Numerics;
using Zorbrawl.Engine;
using static Zorbrawl.Game.Art.Paint.Shapes;

namespace Zorbrawl.Game.Flappy;

using Zorbrawl.Game.Art.Paint;

/// <summary>
/// The mini-game's pictures: a round cartoon bird (wings up, wings down, knocked out), a pipe with its lip,
/// and a ground tile whose pattern repeats exactly across its width so tiles meet without a seam.
/// Painted at <see cref="PixelsPerUnit"/> pixels per world unit, crisp on a 1080-pixel-high window.
/// </summary>
public static class FlappyArt
{
    public const float PixelsPerUnit = 108f;
    public const float PipeWidth = 1.5f, PipeLength = 8f;
    public const float TileWidth = 4f, TileHeight = 3.8f;

    public enum BirdPose { WingsUp, WingsDown, Dead }

    private static readonly Color Body = new(1f, 0.78f, 0.16f), Belly = new(1f, 0.93f, 0.62f), Beak = new(1f, 0.45f, 0.12f);
    private static readonly Color Wing = new(0.98f, 0.56f, 0.1f), Cheek = new(1f, 0.45f, 0.5f);
    private static readonly Color PipeGreen = new(0.36f, 0.8f, 0.28f), PipeLight = new(0.62f, 0.95f, 0.45f), PipeDark = new(0.2f, 0.55f, 0.18f);
    private static readonly Color Grass = new(0.42f, 0.85f, 0.3f), GrassLight = new(0.66f, 0.95f, 0.42f), Dirt = new(0.78f, 0.52f, 0.3f), DirtDark = new(0.62f, 0.38f, 0.22f);

    /// <summary>The bird, 140 × 120 design pixels, centred on its body.</summary>
    public static Sprite Bird(BirdPose pose, string name)
    {
        var c = new PixelCanvas(140, 120, 1f);
        var body = Ellipse(66, 64, 46, 40);
        c.Fill(body.Grow(6), Ink.Line);
        // Tail feathers behind the body.
        var tail = Poly(22, 52, 2, 40, 8, 62, 2, 80, 24, 74);
        c.Fill(tail.Grow(6), Ink.Line);
        c.Fill(tail, Wing);
        c.Fill(body, Body);
        c.Fill(body - body.Move(-8, -9), Ink.Shade(Body));
        c.Fill(Ellipse(72, 82, 28, 18) & body, Belly);
        Part.Gloss(c, 50, 42, 14, 8);

        // The beak sticks out to the right, in front of the body.
        var beak = Poly(100, 58, 134, 66, 100, 78);
        c.Fill(beak.Grow(5), Ink.Line);
        c.Fill(beak, Beak);
        c.Fill(Rect(100, 67, 128, 69), Ink.Shade(Beak));

        // A big eye, or crossed-out eyes when knocked out.
        if (pose == BirdPose.Dead)
        {
            c.Fill(Line(6, 80, 36, 98, 54), Ink.Line);
            c.Fill(Line(6, 98, 36, 80, 54), Ink.Line);
        }
        else
        {
            c.Fill(Ellipse(88, 46, 15, 17).Grow(4), Ink.Line);
            c.Fill(Ellipse(88, 46, 15, 17), Color.white);
            c.Fill(Circle(92, 47, 7), Ink.Line);
            c.Fill(Circle(94, 44, 2.5f), Color.white);
        }
        c.Fill(Ellipse(84, 72, 7, 4.5f), Cheek, 0.8f);

        // The wing flaps between up and down; a knocked-out bird lets it hang.
        Shape wing = pose switch
        {
            BirdPose.WingsUp => Poly(40, 64, 60, 30, 76, 24, 72, 48, 62, 68),
            BirdPose.WingsDown => Poly(40, 62, 62, 62, 74, 84, 58, 100, 44, 86),
            _ => Poly(42, 66, 64, 68, 66, 92, 50, 96, 40, 82),
        };
        c.Fill(wing.Grow(5), Ink.Line);
        c.Fill(wing, Wing);
        c.Fill(wing - wing.Move(-5, -5), Ink.Shade(Wing));
        return ToSprite(c, name, 0.47f, 0.47f);
    }

    /// <summary>One obstacle: a pipe whose lip is at the top of the picture (the pivot), running down its length.</summary>
    public static Sprite Pipe(string name)
    {
        float w = PipeWidth * PixelsPerUnit, len = PipeLength * PixelsPerUnit;
        const float pad = 8, lip = 46, bodyInset = 12;
        var c = new PixelCanvas(w + pad * 2, len + pad, 1f);
        var body = Rect(pad + bodyInset, pad + lip - 6, pad + w - bodyInset, len + pad + 20);
        var cap = Rect(pad, pad, pad + w, pad + lip, 10);
        foreach (var part in new[] { body, cap })
        {
            c.Fill(part.Grow(6), Ink.Line);
            var x0 = part.Bounds.X0; var x1 = part.Bounds.X1;
            c.Fill(part, Paint.Linear(PipeLight, x0, 0, PipeDark, x1, 0));
            // A bright stripe and a dark edge make it read as round.
            c.Fill(part & Rect(x0 + (x1 - x0) * 0.18f, 0, x0 + (x1 - x0) * 0.3f, len + 40), Color.white, 0.35f);
            c.Fill(part & Rect(x1 - (x1 - x0) * 0.14f, 0, x1, len + 40), PipeDark, 0.6f);
        }
        c.Fill(Rect(pad + bodyInset, pad + lip, pad + w - bodyInset, pad + lip + 8), PipeDark, 0.55f);
        var image = c.ToImage();
        var texture = new Texture2D(image, name);
        return new Sprite(texture, new Rect(0, 0, image.Width, image.Height), new Vector2(0.5f, 1f - pad / image.Height), PixelsPerUnit, name);
    }

    /// <summary>A ground tile: grass over striped earth; its top edge is the pivot, so the tile hangs below it.</summary>
    public static Sprite GroundTile(string name)
    {
        float w = TileWidth * PixelsPerUnit, h = TileHeight * PixelsPerUnit;
        var c = new PixelCanvas(w, h, 1f);
        const float grassDepth = 34;
        c.Fill(Rect(0, grassDepth, w, h), Dirt);
        // Slanted stripes, a whole number per tile so neighbouring tiles continue them.
        const int stripes = 6;
        float period = w / stripes;
        for (int i = -1; i <= stripes; i++)
        {
            float x = i * period;
            c.Fill(Poly(x, h, x + period * 0.45f, h, x + period * 0.45f + 60, grassDepth, x + 60, grassDepth), DirtDark, 0.55f);
        }
        // Pebbles at fixed places inside each stripe.
        for (int i = 0; i < stripes; i++)
            c.Fill(Ellipse(i * period + period * 0.7f, grassDepth + 70 + (i % 3) * 22, 9, 6), Ink.Shade(Dirt));
        c.Fill(Rect(0, grassDepth, w, grassDepth + 10), Ink.Line);
        // A scalloped grass edge: bumps of equal width that fit the tile exactly.
        var grass = Rect(0, 6, w, grassDepth + 2);
        const int bumps = 12;
        float bw = w / bumps;
        for (int i = 0; i <= bumps; i++) grass |= Circle(i * bw, grassDepth + 2, bw * 0.42f);
        c.Fill(grass & Rect(0, 0, w, h), Grass);
        c.Fill(Rect(0, 6, w, 16), GrassLight);
        c.Fill(Rect(0, 0, w, 7), Ink.Line);
        var image = c.ToImage();
        var texture = new Texture2D(image, name);
        return new Sprite(texture, new Rect(0, 0, image.Width, image.Height), new Vector2(0f, 1f), PixelsPerUnit, name);
    }

    private static Sprite ToSprite(PixelCanvas c, string name, float px, float py)
    {
        var image = c.ToImage();
        var texture = new Texture2D(image, name);
        return new Sprite(texture, new Rect(0, 0, image.Width, image.Height), new Vector2(px, py), PixelsPerUnit, name);
    }
}
