using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Thumb;

/// <summary>
/// The joints of a thumb's drawing that its clips move. Every part's sprite has its pivot on the
/// knuckle joint, so the rig turns and squashes about the joint. Lowering tips the standing thumb
/// forward exactly as the lowered picture is drawn; once fully lowered that picture takes over.
/// </summary>
public sealed class ThumbRig : Component
{
    /// <summary>How the lowered picture is drawn from the standing one: squashed, tipped about a point below the joint, nudged.</summary>
    public const float LoweredAngle = -74f, LoweredScaleY = 0.92f;
    public static readonly Vector3 StandPivot = new(0f, -0.10f, 0f);
    public static readonly Vector3 LowPivot = new(-0.06f, -0.06f, 0f);
    /// <summary>Centre of the mouth from the joint, so it can grow about itself.</summary>
    public static Vector3 MouthCentre = new(0.08f, 1.52f, 0f);

    public Transform body = null!, bend = null!, lean = null!, face = null!, mouth = null!;
    public SpriteRenderer? standing, lowered, eyes, mouthRenderer;

    public void SetBody(float sx, float sy, float px, float py)
    {
        body.localScale = new Vector3(sx, sy, 1f);
        body.localPosition = new Vector3(px, py, 0f);
    }

    /// <summary>low: 0 standing … 1 lowered; extra: degrees on top (positive leans back).</summary>
    public void SetBend(float low, float extra)
    {
        bend.localPosition = Vector3.Lerp(StandPivot, LowPivot, low);
        bend.localRotation = Mathf.Euler(0f, 0f, LoweredAngle * low + extra);
        lean.localScale = new Vector3(1f, 1f + (LoweredScaleY - 1f) * low, 1f);
        bool down = low >= 0.995f;
        if (standing != null) standing.enabled = !down;
        if (lowered != null) lowered.enabled = down;
    }

    public void SetFace(float fx, float fy) => face.localPosition = new Vector3(fx, fy, 0f);

    public void SetMouthScale(float s)
    {
        mouth.localScale = new Vector3(s, s, 1f);
        mouth.localPosition = MouthCentre * (1f - s);
    }

    /// <summary>The local transform that undoes the fully lowered bend, for the lowered picture hung under it.</summary>
    public static (Vector3 position, Quaternion rotation) LoweredCompensation()
    {
        var rot = Mathf.Euler(0f, 0f, -LoweredAngle);
        return (Vector3.Transform(-LowPivot, rot), rot);
    }
}
