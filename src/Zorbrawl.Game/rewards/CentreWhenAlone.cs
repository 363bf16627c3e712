using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Rewards;

using Zorbrawl.Game.Ui;

/// <summary>
/// Keeps a button of a pair at its place beside its <see cref="partner"/> while the partner shows, and
/// slides it to the middle while the partner is hidden or gone. Real time: pop-ups freeze game time.
/// </summary>
public sealed class CentreWhenAlone : Behaviour
{
    public ZorButton? partner;
    public float pairedX;
    /// <summary>Seconds a slide between the two places takes, about.</summary>
    public const float SlideSeconds = 0.12f;
    private bool placed;

    private bool PartnerShown => partner != null && !partner.IsDestroyed && partner.gameObject.activeInHierarchy && !partner.IsHidden;

    /// <summary>Where the button belongs now, from its anchor.</summary>
    public float TargetX => PartnerShown ? pairedX : 0f;

    protected override void OnEnable() => placed = false;

    protected override void LateUpdate()
    {
        if (transform is not RectTransform rt) return;
        var p = rt.anchoredPosition;
        float target = TargetX;
        if (p.X == target) { placed = true; return; }
        // The first frame shown takes its place at once; later changes slide.
        float x = placed ? Mathf.MoveTowards(p.X, target, MathF.Abs(pairedX) / SlideSeconds * Time.unscaledDeltaTime) : target;
        rt.anchoredPosition = new Vector2(x, p.Y);
        placed = true;
    }
}
