using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Presentation;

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

    // State advanced each frame rather than a routine, so a shake allocates nothing; a new shake replaces one under way.
    private float shakeT = -1f, shakeDuration, shakeAmp;
    private int shakeFrame = -1;

    public bool IsShaking => shakeT >= 0f;

    /// <summary>Shakes for <paramref name="duration"/> real seconds, fading from <paramref name="amp"/>.</summary>
    public void StartShake(float amp = 0.2f, float duration = 0.5f)
    {
        Remember();
        shakeAmp = ReduceFlashing.ShakeAmplitude(amp);
        shakeDuration = duration;
        shakeT = 0f;
        StepShake();
    }

    private void StepShake()
    {
        shakeFrame = Time.frameCount;
        if (shakeT >= shakeDuration)
        {
            transform.localPosition = start_pos;
            shakeT = -1f;
            return;
        }
        shakeT += Time.unscaledDeltaTime;
        var p = OnUnitSphere();
        transform.localPosition = start_pos + new Vector3(p.X, p.Y, 0) * (1f - shakeT / shakeDuration) * shakeAmp;
    }

    protected override void LateUpdate()
    {
        if (shakeT >= 0f && shakeFrame != Time.frameCount) StepShake();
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
