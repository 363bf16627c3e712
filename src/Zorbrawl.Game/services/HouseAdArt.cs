using System.Numerics;
using Zorbrawl.Engine;
using static Zorbrawl.Game.Art.Paint.Shapes;

namespace Zorbrawl.Game.Services;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Thumb;

/// <summary>
/// The house ad's pictures: the game's own backdrop, thumbs and fists (painted and recoloured exactly as
/// in a round), and the clip's props (impact star, progress bar, badges) in the same cartoon look.
/// </summary>
public static class HouseAdArt
{
    public static readonly Color Outline = new(0.11f, 0.07f, 0.16f);
    /// <summary>The arena the clip plays in.</summary>
    public const string BackdropId = "ring";
    /// <summary>Pixels per unit of the thumb's frame: sharp at the clip's size.</summary>
    public const float ThumbScale = 0.7f;

    /// <summary>Where the knuckle joint sits in a thumb or fist picture, as a pivot (0..1, y up).</summary>
    public static Vector2 JointPivot => new(ThumbGeometry.JointX / ThumbGeometry.FrameW, 1f - ThumbGeometry.JointY / ThumbGeometry.FrameH);

    public static PixelImage Backdrop(int height = 288) => Backdrops.Draw(BackdropId, height)!;

    // ---- the clip's stage, in stage units (y up from its middle), and its one loop ----

    public static readonly Vector2 StageSize = new(1040, 585), ThumbSize = new(230, 358);
    /// <summary>The left thumb's knuckle; the right one stands at its mirror image.</summary>
    public static readonly Vector2 LeftJoint = new(-150, -175);
    public static readonly Vector2 StarAt = new(-40, 20);
    public const float StarSize = 130;
    /// <summary>The fighters' faces: the left one eager, the right one cross.</summary>
    public static (int eyes, int mouth) LeftFace => (Faces.EyeIndex("determined"), Faces.MouthIndex("grin"));
    public static (int eyes, int mouth) RightFace => (Faces.EyeIndex("angry"), Faces.MouthIndex("shout"));
    /// <summary>Seconds of one loop of the wrestling.</summary>
    public const float Loop = 3f;
    /// <summary>The largest size <see cref="Pose"/> gives the star.</summary>
    public const float StarPopMax = 1.15f;

    /// <summary>
    /// The clip at <paramref name="elapsed"/> seconds: the left thumb lunges and misses, the right one pins
    /// it, the star pops, both stand up again. Turns are in degrees anticlockwise, the star's size 0 when
    /// hidden, the shake sideways in stage units.
    /// </summary>
    public static (float left, float right, float star, float shake) Pose(float elapsed)
    {
        float t = elapsed % Loop;
        float sway = MathF.Sin(elapsed * 5f) * 6f;
        float left = sway - 52f * Ease(t, 0.5f, 0.7f) * (1 - Ease(t, 1.9f, 2.4f));
        float right = -sway + 58f * Ease(t, 1.0f, 1.22f) * (1 - Ease(t, 1.9f, 2.4f));
        bool pinning = t > 1.22f && t < 1.9f;
        if (pinning)
        {
            float jitter = MathF.Sin(elapsed * 60f) * 2.5f;
            left -= 6f + jitter;
            right += jitter;
        }
        float star = pinning ? 0.8f + (StarPopMax - 0.8f) * MathF.Abs(MathF.Sin((t - 1.22f) * 9f)) : 0f;
        float shake = t > 1.2f && t < 1.35f ? MathF.Sin(elapsed * 90f) * 6f : 0f;
        return (left, right, star, shake);
    }

    private static float Ease(float t, float from, float to)
    {
        float x = Math.Clamp((t - from) / (to - from), 0f, 1f);
        return x * x * (3 - 2 * x);
    }

    /// <summary>A thumb without its fist, facing right or (mirrored) left, at <paramref name="scale"/> pixels per frame unit.</summary>
    public static PixelImage Thumb(SkinRecipe skin, bool faceRight, int eyes, int mouth, float scale = ThumbScale)
    {
        var img = ContactSheet.ComposeThumb(skin, scale, eyes, mouth, fist: false);
        return faceRight ? img : Compose.MirrorX(img);
    }

    /// <summary>The fist that holds the thumb, in the same frame, so both share <see cref="JointPivot"/>.</summary>
    public static PixelImage Fist(SkinRecipe skin, bool faceRight, float scale = ThumbScale)
    {
        var img = ContactSheet.ComposeFist(skin, scale);
        return faceRight ? img : Compose.MirrorX(img);
    }

    /// <summary>A spiky impact star for the pin, <paramref name="pixels"/> wide.</summary>
    public static PixelImage Star(Color fill, int pixels = 160)
    {
        var c = PixelCanvas.Pixels(pixels, pixels, pixels / 160f);
        c.Outlined(Shapes.Star(80, 80, 71, 38, 9, 0, 3), fill, 5, Outline);
        c.Fill(Shapes.Star(80, 80, 40, 22, 9, 20, 2), Ink.Light(fill, 0.6f));
        return c.ToImage();
    }

    /// <summary>A rounded bar (the progress track and fill).</summary>
    public static PixelImage Bar(Color fill)
    {
        var c = PixelCanvas.Pixels(256, 32);
        c.Outlined(RectC(128, 16, 123, 11, 11), fill, 4, Outline);
        return c.ToImage();
    }

    /// <summary>A filled disc with an outline; with <paramref name="cross"/> an X on it (the close button).</summary>
    public static PixelImage Disc(Color fill, bool cross)
    {
        var c = PixelCanvas.Pixels(96, 96);
        c.Outlined(Circle(48, 48, 39), fill, 5, Outline);
        if (cross) c.Fill(Line(12, 32, 32, 64, 64) | Line(12, 64, 32, 32, 64), Color.white);
        return c.ToImage();
    }

    public static Sprite ToSprite(PixelImage img, string name, Vector2 pivot) =>
        new(new Texture2D(img, name), new Rect(0, 0, img.Width, img.Height), pivot, 100f, name);
}
