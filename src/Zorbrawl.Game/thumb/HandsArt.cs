using Zorbrawl.Engine;
using static Zorbrawl.Game.Art.Paint.Shapes;

namespace Zorbrawl.Game.Thumb;

using Zorbrawl.Game.Art.Paint;

/// <summary>
/// The forearm under each fist, in the thumb's frame (same joint, same pivot) so it lines up with the fist:
/// skin in the colour-swap keys, so it takes the thumb's colours, and a plain sleeve in the player's colour.
/// </summary>
public static class HandsArt
{
    public const string ArmPath = "thumb/arm";
    public static readonly Color LeftSleeve = new(0.16f, 0.45f, 0.92f, 1), RightSleeve = new(0.93f, 0.22f, 0.24f, 1);

    private const float FrameW = 288, FrameH = 980;

    public const string LeftArmPath = ArmPath + "_left", RightArmPath = ArmPath + "_right";

    /// <summary>The sleeve colour of an arm's path, or null for a path that is not an arm.</summary>
    public static Color? Sleeve(string path) => path == LeftArmPath ? LeftSleeve : path == RightArmPath ? RightSleeve : null;

    /// <summary>The forearm in a sleeve of <paramref name="sleeve"/>, served by the thumb's pictures at <see cref="LeftArmPath"/> and <see cref="RightArmPath"/>.</summary>
    public static PaintedPictures.Painting PaintArm(Color sleeve, string name)
    {
        var c = new PixelCanvas(FrameW, FrameH, ThumbArt.Scale);
        var arm = Taper(136, 470, 66, 112, 1000, 84);
        c.Fill(arm.Grow(ThumbGeometry.OutlineW), Ink.KeyOutline);
        c.Fill(arm, Ink.KeyFill);
        c.Fill(arm - arm.Move(-22, 0), Ink.KeyShadow);
        // A tendon line and the wrist crease sell the arm at thumbnail size.
        c.Fill(Arc(134, 470, 52, 30, 150, 5), Ink.KeyOutline);
        var cuff = arm & Rect(-40, 690, 330, 1100);
        Part.Draw(c, cuff, sleeve, 8);
        c.Fill(arm & Rect(-40, 712, 330, 726), Ink.Light(sleeve, 0.55f));
        c.Fill(arm & Rect(-40, 740, 330, 748), Ink.Shade(sleeve));
        return PaintedPictures.Painting.Of(ThumbArt.ToSprite(c, name));
    }
}
