/*
 * Renders a short promotion clip with two plain coloured skins and probes single pixels against
 * the bare backdrop. A corner must match the backdrop, the two knuckle points must not, and at
 * least one later frame must differ from the first.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Services.CrossPromo;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;

public sealed class PromoClipArtTests
{
    private static SkinRecipe Plain(Color fill) => new("plain", "G_CLASSIC", new Dictionary<string, string>(), fill, Ink.Dark(fill), Ink.Shade(fill), Skin.DefaultMouth);

    [Fact]
    public void The_promotion_clip_is_the_house_ads_fighters_on_its_backdrop_and_they_move()
    {
        const int w = 320, h = 180, count = 12;
        var frames = PromoClipArt.Frames(count, w, h, Plain(new Color(1f, 0.4f, 0.3f)), Plain(new Color(0.3f, 0.5f, 1f)));
        var backdrop = HouseAdArt.Backdrop(h);
        Assert.Equal(count, frames.Length);
        // Pixels per stage unit, 320 over the stage's width. It turns stage positions, measured
        // from the centre, into pixel positions.
        float k = w / HouseAdArt.StageSize.X;
        // Stage y grows upwards and image rows grow downwards, hence the minus. The right joint
        // below is the left one mirrored about the middle.
        int jointY = (int)(h / 2f - HouseAdArt.LeftJoint.Y * k);
        int leftX = (int)(w / 2f + HouseAdArt.LeftJoint.X * k), rightX = (int)(w / 2f - HouseAdArt.LeftJoint.X * k);
        foreach (var f in frames)
        {
            Assert.Equal((w, h), (f.Width, f.Height));
            // The ad's own arena shows round the edges; both fists stand over it at the knuckles.
            Assert.Equal(backdrop.GetPixel(2, 2), f.GetPixel(2, 2));
            Assert.NotEqual(backdrop.GetPixel(leftX, jointY), f.GetPixel(leftX, jointY));
            Assert.NotEqual(backdrop.GetPixel(rightX, jointY), f.GetPixel(rightX, jointY));
        }
        // The thumbs wrestle: the loop is not one picture repeated.
        Assert.Contains(frames.Skip(1), f => !f.Pixels.AsSpan().SequenceEqual(frames[0].Pixels));
    }
}
