/*
 * Sets scale and tilt from the unscaled clock each frame: size swings between 0.94 and 1.06, tilt
 * 4 degrees each way.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Flappy;


/// <summary>A gentle real-time wobble for a celebration label.</summary>
public sealed class Wobble : Behaviour
{
    protected override void Update()
    {
        float t = Time.unscaledTime;
        float s = 1f + 0.06f * MathF.Sin(t * 7f);
        transform.localScale = new Vector3(s, s, 1f);
        transform.localEulerAngles = new Vector3(0, 0, 4f * MathF.Sin(t * 3.1f));
    }
}
