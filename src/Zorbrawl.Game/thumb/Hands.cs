using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Thumb;

/// <summary>
/// Sways the object carrying both hands: it drifts towards the side that is pinning, leans and grows a
/// little while a pin lasts, and always breathes gently.
/// </summary>
public sealed class Hands : Behaviour
{
    public Thumb? left_thumb, right_thumb;
    /// <summary>Easing speed towards the target pose, per second.</summary>
    public float lerp_speed = 4f;
    public bool animate = true;

    private Vector3 originalPos, originalScale;

    /// <summary>The pose the hands lean into: x and y offset, roll in degrees and scale factor.</summary>
    public readonly record struct Pose(float x, float y, float roll, float scale);

    public static readonly Pose Rest = new(0f, 0f, 0f, 1f);

    protected override void Awake()
    {
        originalPos = transform.position;
        originalScale = transform.localScale;
    }

    /// <summary>The target pose for the thumbs' states; the first matching row wins.</summary>
    public static Pose TargetPose(string? left, string? right)
    {
        if (left == ThumbStates.THUMB_OVER) return new Pose(0.5f, -0.25f, 3f, 1.05f);
        if (left == ThumbStates.THUMB_UNDER) return new Pose(-0.5f, -0.25f, -3f, 1.05f);
        if (left == ThumbStates.THUMB_DOWN) return new Pose(0.25f, -0.1f, 1.5f, 1.025f);
        if (right == ThumbStates.THUMB_DOWN) return new Pose(-0.25f, -0.1f, -1.5f, 1.025f);
        return Rest;
    }

    protected override void Update()
    {
        if (!animate) return;
        var pose = TargetPose(left_thumb ? left_thumb!.State : null, right_thumb ? right_thumb!.State : null);
        float t = Time.time;
        float k = lerp_speed * Time.deltaTime;
        var tr = transform;
        var targetPos = originalPos + new Vector3(pose.x + 0.25f * MathF.Sin(1.8f * t), pose.y + 0.15f * MathF.Sin(1.5f * t), 0f);
        tr.position = Mathf.Lerp(tr.position, targetPos, k);
        var targetRot = Mathf.Euler(0f, 0f, pose.roll + 1.25f * MathF.Sin(1.3f * t));
        tr.rotation = Quaternion.Lerp(tr.rotation, targetRot, Mathf.Clamp01(k));
        tr.localScale = Mathf.Lerp(tr.localScale, originalScale * (pose.scale + 0.05f * MathF.Sin(1.1f * t)), k);
    }
}
