using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Presentation;

/// <summary>Widens the camera's view on screens narrower than the ideal and publishes the size it chose.</summary>
public sealed class AspectRatioKeeper : Behaviour
{
    public float idealAspectRatio = 16f / 9f;
    public float originalCamSize = 5f;
    /// <summary>
    /// Shared by all keepers, so the last one to compute wins; it reads 0 until a first
    /// computation.
    /// </summary>
    private static float m_currentCameraSize;
    private Camera? m_Cam;
    private float last_cam_aspect;

    static AspectRatioKeeper() => StaticState.Register(() => m_currentCameraSize = 0);

    public static float CurrentCameraSize => m_currentCameraSize;
    public Camera? Cam => m_Cam ??= GetComponent<Camera>();

    protected override void LateUpdate() => Check();

    /// <summary>Recomputes when the aspect ratio changed since the last computation.</summary>
    public void Check()
    {
        var cam = Cam;
        if (cam == null) return;
        float a = cam.aspect;
        // The remembered aspect starts at 0, so the first real aspect gets through. Later changes
        // to the public fields wait for the next aspect change.
        if (a == last_cam_aspect) return;
        float m = MathF.Min(a / idealAspectRatio, 1f);
        // Keeps the visible width constant on narrow screens: at 4:3 m is 0.75 and size 5 becomes
        // about 6.67. Wider screens cap m at 1 and keep the original size.
        m_currentCameraSize = originalCamSize / m;
        cam.orthographicSize = MathF.Max(1f, m_currentCameraSize);
        last_cam_aspect = a;
    }
}

/// <summary>Shrinks groups of interface elements on screens narrower than the ideal.</summary>
public sealed class CanvasSmartScaler : Behaviour
{
    public float idealAspectRatio = 16f / 9f;
    public Camera? cam;
    public Transform[] canvasContainers = Array.Empty<Transform>();
    private float last_cam_aspect;

    protected override void LateUpdate()
    {
        var c = cam ?? Camera.main;
        if (c == null) return;
        float a = c.aspect;
        if (a == last_cam_aspect) return;
        float m = MathF.Min(a / idealAspectRatio, 1f);
        // Overwrites each container's own scale instead of multiplying it; empty slots are
        // skipped.
        foreach (var t in canvasContainers)
            if (t) t.localScale = new Vector3(m, m, 1);
        last_cam_aspect = a;
    }
}

/// <summary>Enlarges an object (a backdrop) so that it keeps covering the view at any aspect ratio.</summary>
public sealed class EnvelopeCamera : Behaviour
{
    public float aspect = 16f / 9f;
    private Vector3 originalScale;
    private float last_cam_aspect;

    /// <summary>
    /// The intended scale must be set before this runs, since later resizing starts from this copy.
    /// </summary>
    protected override void Awake() => originalScale = transform.localScale;

    protected override void LateUpdate()
    {
        var c = Camera.main;
        if (c == null) return;
        float a = c.aspect;
        if (a == last_cam_aspect) return;
        // Smaller ratio over larger, so f never exceeds 1 and the division below only enlarges:
        // 4:3 gives 0.75, a scale of 1.33 times.
        float f = aspect < a ? aspect / a : a / aspect;
        transform.localScale = originalScale / f;
        last_cam_aspect = a;
    }
}

/// <summary>Moves a panel's edges outwards in proportion to how far the screen departs from the ideal ratio.</summary>
public sealed class UiAdaptiveBottomBars : Behaviour
{
    public float idealAspect = 16f / 9f;
    public bool isLeft;
    public bool bothSides;
    public bool top;
    private RectTransform? rect;
    private Vector2 originalMin, originalMax;

    protected override void Awake()
    {
        rect = transform as RectTransform;
        if (rect != null) { originalMin = rect.offsetMin; originalMax = rect.offsetMax; }
    }

    protected override void LateUpdate()
    {
        var c = Camera.main;
        if (c == null || rect == null) return;
        float a = c.aspect;
        if (a > idealAspect)
        {
            float r = a / idealAspect;
            // Scaling the stored offsets keeps repeated frames from compounding: aspect 2 gives r
            // = 1.125, moving a left offset of 40 to 45.
            if (isLeft || bothSides) SetLeft(rect, originalMin.X * r);
            // SetRight negates its argument, so the two minus signs cancel and offsetMax.X becomes
            // originalMax.X * r; SetTop works the same way.
            if (!isLeft || bothSides) SetRight(rect, -(originalMax.X * r));
        }
        else if (a < idealAspect)
        {
            float r = idealAspect / a;
            if (top) SetTop(rect, -(r * originalMax.Y));
            else SetBottom(rect, originalMin.Y * r);
        }
    }

    public static void SetLeft(RectTransform rt, float v) => rt.offsetMin = new Vector2(v, rt.offsetMin.Y);
    public static void SetRight(RectTransform rt, float v) => rt.offsetMax = new Vector2(-v, rt.offsetMax.Y);
    public static void SetTop(RectTransform rt, float v) => rt.offsetMax = new Vector2(rt.offsetMax.X, -v);
    public static void SetBottom(RectTransform rt, float v) => rt.offsetMin = new Vector2(rt.offsetMin.X, v);
}

/// <summary>
/// On a main camera in front of the round backdrop: the letterbox bands continue the backdrop shown,
/// the top band in its top edge's colour and the bottom band in its bottom edge's.
/// </summary>
public sealed class BackdropBands : Behaviour
{
    private string shown = "";

    protected override void Start() => Follow();
    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        var id = BackgroundRenderer.Instance?.ShownSprite?.name;
        if (id == null || id == shown) return;
        shown = id;
        var cam = GetComponent<Camera>();
        if (cam == null || Backdrops.EdgeColours(id) is not { } edges) return;
        cam.letterboxColor = edges.Top;
        cam.letterboxFarColor = edges.Bottom;
    }
}
