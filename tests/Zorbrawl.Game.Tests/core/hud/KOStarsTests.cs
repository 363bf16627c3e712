/*
 * Checks the ring of five stars shown around a head: hidden at first, popping in after Show, then
 * turning with a depth effect. The constructor builds the ring with three named pictures and a
 * bluish tint, so the tests can follow picture order by name and tinting by the red channel.
 * Show's side argument sets both the direction of rotation and the flip of the sprites.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Hud;

[Collection("GameState")]
public sealed class KOStarsTests : IDisposable
{
    private readonly HudRig rig = new();
    private readonly KOStars stars;
    private readonly Sprite[] pics = { TestPictures.Pic("a"), TestPictures.Pic("b"), TestPictures.Pic("c") };

    public KOStarsTests()
    {
        stars = KOStars.Build(new GameObject("Head").transform, 5, 1f, pics);
        stars.color = new Color(0.2f, 0.2f, 0.6f, 1f);
        rig.Frame();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Passing true includes inactive children, so a renderer can be read while its star is still
    /// hidden.
    /// </summary>
    private SpriteRenderer R(int i) => stars.Stars[i].GetComponentInChildren<SpriteRenderer>(true)!;

    [Fact]
    public void Stars_wait_hidden_then_pop_in_over_the_loser()
    {
        Assert.All(stars.Stars, s => Assert.False(s.gameObject.activeSelf));
        stars.Show(left: true);
        Assert.True(stars.IsShowing);
        Assert.Equal(-300f, stars.rotation_speed);
        // Five stars share three pictures, so the order wraps: a start at "c" gives c, a, b, c, a.
        var names = Enumerable.Range(0, 5).Select(i => R(i).sprite!.name).ToArray();
        // Consecutive stars take consecutive pictures from a random start.
        for (int i = 1; i < 5; i++) Assert.Equal((Array.IndexOf(new[] { "a", "b", "c" }, names[i - 1]) + 1) % 3, Array.IndexOf(new[] { "a", "b", "c" }, names[i]));
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(R(i).flipX));

        rig.Frames(3);
        Assert.All(stars.Stars, s => Assert.True(s.gameObject.activeSelf));
        // Three frames in, the scale must be strictly between hidden and full, which proves a
        // gradual pop rather than a jump.
        Assert.InRange(stars.Stars[0].localScale.X, 0.05f, 0.95f);
        rig.Seconds(0.3f);
        Assert.All(stars.Stars, s => Assert.Equal(1f, s.localScale.X, 4));
    }

    [Fact]
    public void The_ring_turns_and_stars_at_the_back_are_smaller_and_tinted()
    {
        stars.Show(left: false);
        rig.Seconds(0.5f);
        Assert.Equal(300f, stars.rotation_speed);
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(R(i).flipX));
        int back = -1, front = -1;
        float zMax = float.MinValue, zMin = float.MaxValue;
        for (int i = 0; i < 5; i++)
        {
            // The camera stands at z = -10 and the ring is around the origin, so the largest Z is
            // the star farthest from it.
            float z = stars.Stars[i].position.Z;
            if (z > zMax) { zMax = z; back = i; }
            if (z < zMin) { zMin = z; front = i; }
        }
        Assert.True(zMax > 0.5f && zMin < -0.5f, "the ring spans depth");
        // Depth scaling sits on the star's child, apart from the pop-in scale on the star itself.
        Assert.True(stars.Stars[back].GetChild(0).localScale.X < stars.Stars[front].GetChild(0).localScale.X);
        Assert.Equal(1f, stars.Stars[front].GetChild(0).localScale.X);
        // The tint's red is only 0.2, so a tinted star at the back has less red than the nearly
        // untinted one in front.
        Assert.True(R(back).color.r < R(front).color.r);
        Assert.True(R(front).color.r > 0.97f);
        // Stars face the camera: their own turn is about the view axis only.
        var fwd = Vector3.Transform(Vector3.UnitZ, stars.Stars[back].rotation);
        Assert.Equal(1f, fwd.Z, 4);

        var before = stars.Stars[0].position;
        rig.Frame();
        Assert.NotEqual(before, stars.Stars[0].position);
    }
}
