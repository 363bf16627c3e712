using System.Collections;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game;

/// <summary>
/// Camera shake on real time, so it still plays while a pause has frozen the game. It never moves the
/// camera in depth, and fades out linearly.
/// </summary>
public sealed class Shake : Behaviour
{
    private Vector3 start_pos;
    private bool started;

    public Vector3 StartPosition => start_pos;

    protected override void Start() => Remember();

    private void Remember()
    {
        if (started) return;
        started = true;
        start_pos = transform.localPosition;
    }

    public void StartShake(float amp, float duration) => StartRoutine(DoShake(amp, duration));

    public IEnumerator DoShake(float amp = 0.2f, float duration = 0.5f)
    {
        Remember();
        amp = ReduceFlashing.ShakeAmplitude(amp);
        float t = 0;
        while (true)
        {
            if (t >= duration)
            {
                transform.localPosition = start_pos;
                yield break;
            }
            t += Time.unscaledDeltaTime;
            var p = OnUnitSphere();
            transform.localPosition = start_pos + new Vector3(p.X, p.Y, 0) * (1f - t / duration) * amp;
            yield return null;
        }
    }

    /// <summary>A uniform point on the unit sphere from the game's random source.</summary>
    internal static Vector3 OnUnitSphere()
    {
        float z = GameRandom.Range(-1f, 1f);
        float a = GameRandom.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
