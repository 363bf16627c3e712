using static Zorbrawl.Game.Art.Paint.Shapes;

namespace Zorbrawl.Game.Thumb;

using Zorbrawl.Game.Art.Paint;

/// <summary>
/// Where things are on the thumb. Every thumb part is drawn in one frame of <see cref="FrameW"/> ×
/// <see cref="FrameH"/> units with the knuckle joint at (<see cref="JointX"/>, <see cref="JointY"/>);
/// the sprites are trimmed but keep the joint as their pivot, so parts stacked at one position line up.
/// The thumb faces right (towards the opponent of the left player); the right player's is flipped.
/// </summary>
public static class ThumbGeometry
{
    public const float FrameW = 288, FrameH = 448;
    public const float JointX = 144, JointY = 360;
    public const float OutlineW = 10;

    /// <summary>Top of the head and the sides of the standing thumb.</summary>
    public const float Top = 84, Left = 68, Right = 222, HeadY = 168;
    /// <summary>Face: the eye line, eye spacing, the mouth, all shifted a little towards the facing side.</summary>
    public const float FaceX = 152, EyeY = 152, EyeGap = 27, MouthY = 208, NeckY = 244, ChestY = 282;

    private static Shape? body, inner, shade;

    /// <summary>The standing thumb's silhouette: a round head on a slightly narrower neck that runs into the fist.</summary>
    public static Shape Body => body ??= BuildBody();
    /// <summary>The body without its outline band.</summary>
    public static Shape Inner => inner ??= Body.Inset(OutlineW);
    /// <summary>The shadow side (lower right), inside the outline.</summary>
    public static Shape ShadowSide => shade ??= Inner - Inner.Move(-20, -14);

    private static Shape BuildBody()
    {
        var head = Ellipse(145, 166, 77, 82);
        // The neck ends in a round base well inside the fist, so however far the thumb leans it never
        // shows below the fist or under its outline.
        var neck = Rect(80, 170, 208, 404, 40);
        return head.SmoothUnion(neck, 26);
    }

    /// <summary>The lowered thumb: the standing one tipped forward about the joint and a little squashed.</summary>
    public static Shape Lowered(Shape s) => s.Scale(1f, 0.92f, JointX, JointY).Rotate(74, JointX, JointY + 10).Move(-6, -4);
}
