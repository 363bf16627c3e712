using System.Numerics;
using Zorbrawl.Engine;
using static Zorbrawl.Game.Art.Paint.Shapes;

namespace Zorbrawl.Game.Thumb;

using Zorbrawl.Game.Art.Paint;

/// <summary>
/// The thumb's pictures, drawn by code and served by the resource store:
/// "thumb/body", "thumb/body_down", "thumb/hand", "thumb/hit", "thumb/wire",
/// "thumb/eyes/N" and "thumb/mouth/N" (the face pools).
/// </summary>
public static class ThumbArt
{
    public const string Prefix = "thumb/";
    public const string BodyPath = "thumb/body", BodyDownPath = "thumb/body_down", HandPath = "thumb/hand";
    public const string HitPath = "thumb/hit", WirePath = "thumb/wire", EyesPrefix = "thumb/eyes/", MouthPrefix = "thumb/mouth/";

    /// <summary>Pixels per drawing unit of the generated pictures; 100 units make one world unit.</summary>
    public static float Scale { get; set; } = 1.5f;
    public const float UnitsPerWorld = 100f;

    public static int EyeCount => Faces.EyeStyles.Length;
    public static int MouthCount => Faces.MouthStyles.Length;
    public static string EyesPath(int i) => EyesPrefix + i;
    public static string MouthPath(int i) => MouthPrefix + i;

    public static void Register(ResourceStore store) => Family.ServeOn(store);

    // ---- sprites ----

    // Kept in the picture cache by path and scale; the forearms (HandsArt) are of the family too.
    private static readonly SpriteFamily Family = new(Prefix, new PaintedPictures(Prefix, name =>
    {
        var path = Prefix + name;
        if (HandsArt.Sleeve(path) is { } sleeve) return HandsArt.PaintArm(sleeve, path);
        return DrawThumbPart(path, Scale) is { } canvas ? PaintedPictures.Painting.Of(ToSprite(canvas, path)) : null;
    }, key: name => FormattableString.Invariant($"{Prefix}{name}@{Scale}"), keepWithoutCache: false));

    /// <summary>The sprite at <paramref name="path"/> ("thumb/body") of the running engine; null for a path that names no part.</summary>
    public static Sprite? Load(string path) => Family.Load(path[Prefix.Length..]);

    /// <summary>The canvas of a thumb part by its path, or null for a path that names none.</summary>
    public static PixelCanvas? DrawThumbPart(string path, float scale)
    {
        switch (path)
        {
            case BodyPath: return DrawBody(scale, lowered: false);
            case BodyDownPath: return DrawBody(scale, lowered: true);
            case HandPath: return DrawHand(scale);
            case HitPath: return DrawHit(scale);
            case WirePath: return DrawWire(scale);
        }
        if (path.StartsWith(EyesPrefix, StringComparison.Ordinal) && int.TryParse(path.AsSpan(EyesPrefix.Length), out int e) && e >= 0 && e < EyeCount)
            return Faces.DrawEyes(e, scale);
        if (path.StartsWith(MouthPrefix, StringComparison.Ordinal) && int.TryParse(path.AsSpan(MouthPrefix.Length), out int m) && m >= 0 && m < MouthCount)
            return Faces.DrawMouth(m, scale);
        return null;
    }

    /// <summary>A sprite of the canvas's visible part with its pivot on the thumb's joint.</summary>
    public static Sprite ToSprite(PixelCanvas canvas, string name)
    {
        var (x, y, w, h) = canvas.ContentBounds();
        var image = canvas.ToImage(x, y, w, h);
        Compose.BleedEdges(image);
        var texture = new Texture2D(image, name);
        float jx = ThumbGeometry.JointX * canvas.Scale, jy = ThumbGeometry.JointY * canvas.Scale;
        var pivot = new Vector2((jx - x) / w, (y + h - jy) / h);
        return new Sprite(texture, new Rect(0, 0, w, h), pivot, UnitsPerWorld * canvas.Scale, name);
    }

    // ---- the thumb ----

    public const float LoweredFrameW = 470;

    public static PixelCanvas DrawBody(float scale, bool lowered)
    {
        var c = new PixelCanvas(lowered ? LoweredFrameW : ThumbGeometry.FrameW, ThumbGeometry.FrameH, scale);
        Shape body = ThumbGeometry.Body, inner = ThumbGeometry.Inner;
        Shape shade = ThumbGeometry.ShadowSide;
        if (lowered)
        {
            body = ThumbGeometry.Lowered(body); inner = ThumbGeometry.Lowered(inner);
            // Light comes from the top left whatever the pose, so the shadow is cut again.
            shade = inner - inner.Move(-20, -14);
        }
        c.Fill(body, Ink.KeyOutline);
        c.Fill(inner, Ink.KeyFill);
        c.Fill(shade, Ink.KeyShadow);
        // Knuckle creases low on the neck, half hidden by the fist.
        Shape creases = Arc(96, 322, 22, 200, 300, 5) | Arc(100, 338, 18, 210, 290, 4.5f);
        c.Fill(lowered ? ThumbGeometry.Lowered(creases) : creases, Ink.KeyOutline);
        return c;
    }

    /// <summary>The fist that holds the thumb: four curled fingers in front of the palm.</summary>
    public static PixelCanvas DrawHand(float scale)
    {
        var c = new PixelCanvas(ThumbGeometry.FrameW, ThumbGeometry.FrameH, scale);
        // The palm ends inside the frame so its rounded base and outline show above the wrist.
        var palm = Rect(52, 320, 236, ThumbGeometry.FrameH - ThumbGeometry.OutlineW - 2, 44);
        c.Fill(palm.Grow(ThumbGeometry.OutlineW), Ink.KeyOutline);
        c.Fill(palm, Ink.KeyFill);
        c.Fill(palm - palm.Move(-18, -12), Ink.KeyShadow);
        // Four fingers stacked so the lowest, outline and all, still ends inside the frame.
        for (int i = 0; i < 4; i++)
        {
            float y = 340 + i * 28;
            var finger = Capsule(118 + i * 4, y, 224 - i * 6, y, 17);
            c.Fill(finger.Grow(6), Ink.KeyOutline);
            c.Fill(finger, Ink.KeyFill);
            c.Fill(finger - finger.Move(-8, -8), Ink.KeyShadow);
            // Nail-side knuckle crease on each finger.
            c.Fill(Arc(206 - i * 6, y, 9, 250, 320, 4f), Ink.KeyOutline);
        }
        return c;
    }

    /// <summary>The hit flash: a white star burst where the lowered thumb lands.</summary>
    public static PixelCanvas DrawHit(float scale)
    {
        var c = new PixelCanvas(LoweredFrameW, ThumbGeometry.FrameH, scale);
        const float cx = 372, cy = 300;
        var outer = Star(cx, cy, 86, 44, 9, 8, 4);
        c.Fill(outer.Grow(6), new Color(0.15f, 0.08f, 0.05f, 1));
        c.Fill(outer, new Color(1f, 0.83f, 0.2f, 1));
        c.Fill(Star(cx, cy, 62, 30, 9, 28, 3), Color.white);
        for (int i = 0; i < 5; i++)
        {
            float a = (i * 72 + 20) * MathF.PI / 180f;
            float r0 = 100, r1 = 122;
            c.Fill(Line(7, cx + r0 * MathF.Cos(a), cy + r0 * MathF.Sin(a), cx + r1 * MathF.Cos(a), cy + r1 * MathF.Sin(a)), Color.white);
        }
        return c;
    }

    /// <summary>The bot marker: a coiled cable from the back of the thumb to a plug, with a status light.</summary>
    public static PixelCanvas DrawWire(float scale)
    {
        var c = new PixelCanvas(ThumbGeometry.FrameW, ThumbGeometry.FrameH, scale);
        var cable = new Color(0.2f, 0.22f, 0.28f, 1);
        var pb = new PathBuilder(74, 290);
        for (int i = 0; i < 6; i++)
        {
            float y = 300 + i * 16;
            pb.CubicTo(40 - i * 3, y - 4, 44 - i * 3, y + 14, 60 - i * 3, y + 10, 8);
        }
        pb.CubicTo(40, 420, 30, 430, 24, 440, 8);
        var cord = pb.Stroke(9);
        c.Fill(cord.Grow(3), Ink.Line);
        c.Fill(cord, cable);
        var plug = Rect(10, 424, 40, 448, 5);
        Part.Draw(c, plug, new Color(0.55f, 0.58f, 0.64f, 1), 4);
        var led = Circle(76, 288, 11);
        Part.Draw(c, led, new Color(1f, 0.22f, 0.2f, 1), 4, shadow: false);
        Part.Gloss(c, 72, 284, 4, 3, 0.8f);
        return c;
    }
}
