using System.Collections;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Ui;

/// <summary>
/// Scales any element between zero and its own size along a curve. The progress <c>t</c> lives on the
/// element, so a hide that interrupts a show runs back from the size already reached, and the reverse.
/// </summary>
public sealed class HideShowAnimated : Behaviour
{
    private bool hidden;
    private Routine? currentCorut;
    private Vector3 OriginalScale;
    public float hide_show_duration = 0.35f;
    public bool unscaledTime;
    public AnimationCurve hide_show_curve = ZorButton.DefaultShowCurve();
    public bool startHidden;
    // Below zero: at the end of the curve (a shown element that has not animated), so a first hide runs the whole way.
    private float t = -1f;

    public bool IsHidden => hidden;
    public float Progress => t < 0 ? hide_show_duration : t;

    protected override void OnEnable()
    {
        OriginalScale = transform.localScale;
        if (startHidden) Hide(false);
    }

    protected override void OnDisable() => StopCurrent();

    public void Show(bool animate = true)
    {
        if (!hidden) return;
        hidden = false;
        if (animate && gameObject.activeInHierarchy) Start(ShowRoutine());
        else
        {
            StopCurrent();
            t = hide_show_duration;
            transform.localScale = OriginalScale;
        }
    }

    public void Hide(bool animate = true)
    {
        if (hidden) return;
        hidden = true;
        if (animate && gameObject.activeInHierarchy) Start(HideRoutine());
        else
        {
            StopCurrent();
            t = 0;
            transform.localScale = Vector3.Zero;
        }
    }

    private void Start(IEnumerator body)
    {
        StopCurrent();
        currentCorut = StartRoutine(body);
    }

    private float Dt => unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;

    private IEnumerator ShowRoutine()
    {
        if (t < 0) t = hide_show_duration;
        while (t < hide_show_duration)
        {
            t += Dt;
            transform.localScale = OriginalScale * hide_show_curve.Evaluate(t / hide_show_duration);
            yield return null;
        }
        transform.localScale = OriginalScale;
    }

    private IEnumerator HideRoutine()
    {
        if (t < 0) t = hide_show_duration;
        while (t > 0)
        {
            t -= Dt;
            transform.localScale = OriginalScale * hide_show_curve.Evaluate(t / hide_show_duration);
            yield return null;
        }
        transform.localScale = Vector3.Zero;
    }

    private void StopCurrent()
    {
        if (currentCorut != null && !currentCorut.IsDone && GameEngine.TryCurrent != null) StopRoutine(currentCorut);
        currentCorut = null;
    }
}
