using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Rewards;

using Zorbrawl.Game.Thumb;

/// <summary>
/// The celebration around a revealed thumb, on real time (the game is frozen behind the pop-up): the
/// sunburst turns and pops in, sparkles orbit and twinkle, the thumb springs up from small and then
/// bobs, and its name drops in a moment later. Each reveal (also a reroll) starts it again.
/// </summary>
public sealed class UnlockCelebration : Behaviour
{
    public RectTransform? burst, thumbSpot, ribbon;
    public RectTransform[] sparkles = Array.Empty<RectTransform>();
    public ThumbPreview? thumb;
    public Text? skinName;
    public float revealSeconds = 0.7f;

    private float t;
    private bool revealed;

    public void Reveal(Skin skin)
    {
        thumb?.SetSkin(skin);
        thumb?.ResetFace();
        t = 0;
        revealed = true;
        Pose();
    }

    protected override void Update()
    {
        if (!revealed) return;
        t += Time.unscaledDeltaTime;
        Pose();
    }

    private void Pose()
    {
        float pop = Pop(t / revealSeconds);
        if (burst != null)
        {
            float s = 0.4f + 0.6f * Pop(t / (revealSeconds * 0.6f));
            burst.localScale = new Vector3(s, s, 1);
            burst.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -t * 0.35f);
        }
        if (thumbSpot != null)
        {
            float bob = t > revealSeconds ? MathF.Sin((t - revealSeconds) * 2.4f) : 0;
            float k = 0.15f + 0.85f * pop;
            float squash = 1f + 0.04f * bob;
            thumbSpot.localScale = new Vector3(k * (2f - squash), k * squash, 1);
            thumbSpot.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(t * 1.7f) * 0.05f * MathF.Min(1f, t));
            thumbSpot.anchoredPosition = new Vector2(0, 40 + 10 * bob);
        }
        if (skinName != null)
        {
            float n = Pop((t - revealSeconds * 0.4f) / (revealSeconds * 0.7f));
            skinName.rectTransform.localScale = new Vector3(n, n, 1);
        }
        if (ribbon != null)
        {
            float r = Pop((t - 0.1f) / (revealSeconds * 0.6f));
            ribbon.localScale = new Vector3(r, r, 1);
        }
        for (int i = 0; i < sparkles.Length; i++)
        {
            var sp = sparkles[i];
            float a = i * (MathF.Tau / sparkles.Length) + t * (i % 2 == 0 ? 0.5f : -0.35f);
            float radius = (200 + 60 * (i % 3)) * (0.3f + 0.7f * pop);
            sp.anchoredPosition = new Vector2(MathF.Cos(a) * radius * 1.35f, 30 + MathF.Sin(a) * radius);
            float tw = 0.55f + 0.45f * MathF.Sin(t * 5f + i * 1.3f);
            float s = tw * pop;
            sp.localScale = new Vector3(s, s, 1);
            sp.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t * 2f + i);
        }
    }

    /// <summary>0 → 1 with a springy overshoot; 0 before, 1 after.</summary>
    public static float Pop(float x)
    {
        if (x <= 0) return 0;
        if (x >= 1) return 1;
        const float c1 = 1.70158f * 1.4f, c3 = c1 + 1f;
        float u = x - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
