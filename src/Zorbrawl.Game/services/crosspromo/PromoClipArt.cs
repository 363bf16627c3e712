using Zorbrawl.Engine;

namespace Zorbrawl.Game.Services.CrossPromo;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Thumb;

/// <summary>
/// The picture a promotion panel shows before (or without) a catalogue: the house ad's wrestling loop
/// (the game's own backdrop, thumbs and fists, the same moves) shrunk to a looping strip of frames.
/// Frames only; the caller decides their speed.
/// </summary>
public static class PromoClipArt
{
    /// <summary><paramref name="frames"/> moments spread evenly over one loop of the ad's clip.</summary>
    public static PixelImage[] Frames(int frames, int width, int height, SkinRecipe left, SkinRecipe right)
    {
        // Stage units to pixels; the thumbs and the star are painted at the size they are shown.
        float k = MathF.Min(width / HouseAdArt.StageSize.X, height / HouseAdArt.StageSize.Y);
        float thumbScale = HouseAdArt.ThumbSize.Y / ThumbGeometry.FrameH * k;
        var backdrop = Backdrop(width, height);
        var leftThumb = HouseAdArt.Thumb(left, faceRight: true, HouseAdArt.LeftFace.eyes, HouseAdArt.LeftFace.mouth, thumbScale);
        var rightThumb = HouseAdArt.Thumb(right, faceRight: false, HouseAdArt.RightFace.eyes, HouseAdArt.RightFace.mouth, thumbScale);
        var leftFist = HouseAdArt.Fist(left, faceRight: true, thumbScale);
        var rightFist = HouseAdArt.Fist(right, faceRight: false, thumbScale);
        int starPixels = (int)MathF.Ceiling(HouseAdArt.StarSize * HouseAdArt.StarPopMax * k);
        var star = HouseAdArt.Star(new Color(1f, 0.86f, 0.2f), starPixels);

        float cx = width * 0.5f, cy = height * 0.5f;
        float jx = ThumbGeometry.JointX * thumbScale, jy = ThumbGeometry.JointY * thumbScale, mirroredJx = leftThumb.Width - jx;
        float lx = cx + HouseAdArt.LeftJoint.X * k, rx = cx - HouseAdArt.LeftJoint.X * k, ly = cy - HouseAdArt.LeftJoint.Y * k;
        var result = new PixelImage[frames];
        for (int i = 0; i < frames; i++)
        {
            var (turnLeft, turnRight, pop, shake) = HouseAdArt.Pose(i * HouseAdArt.Loop / frames);
            float dx = shake * k;
            var frame = new PixelImage(width, height, (byte[])backdrop.Pixels.Clone());
            Compose.BlitTurned(frame, leftThumb, jx, jy, lx + dx, ly, 1f, turnLeft);
            Compose.BlitTurned(frame, rightThumb, mirroredJx, jy, rx + dx, ly, 1f, turnRight);
            // The fists do not turn: whole pixels keep them sharp.
            Compose.Blit(frame, leftFist, (int)MathF.Round(lx + dx - jx), (int)MathF.Round(ly - jy));
            Compose.Blit(frame, rightFist, (int)MathF.Round(rx + dx - mirroredJx), (int)MathF.Round(ly - jy));
            if (pop > 0)
                Compose.BlitTurned(frame, star, star.Width * 0.5f, star.Height * 0.5f,
                    cx + HouseAdArt.StarAt.X * k + dx, cy - HouseAdArt.StarAt.Y * k, pop / HouseAdArt.StarPopMax, 0f);
            result[i] = frame;
        }
        return result;
    }

    /// <summary>The ad's backdrop filling the frame (cut at the sides when the frame is narrower).</summary>
    private static PixelImage Backdrop(int width, int height)
    {
        var full = HouseAdArt.Backdrop(height);
        if (full.Width == width && full.Height == height) return full;
        var img = new PixelImage(width, height);
        Compose.Blit(img, full, (width - full.Width) / 2, (height - full.Height) / 2);
        return img;
    }
}
