namespace Zorbrawl.Engine;

/// <summary>
/// A screen-space overlay drawn over the world. A root canvas lays its rectangle over the whole window,
/// sized to the window ÷ <see cref="scaleFactor"/> (from a <see cref="CanvasScaler"/> on the same object, else 1),
/// so its children are laid out in canvas units with y up and (0, 0) at the window's bottom-left corner.
/// Canvases draw by <see cref="sortingOrder"/> (higher on top); a nested canvas with
/// <see cref="overrideSorting"/> draws with its own order, any other nested canvas with its parent.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Texels of a 100-pixels-per-unit sprite per canvas unit; sprite sizes and slice borders use it.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    private int sortingOrderValue;
    private int lastWidth = -1, lastHeight = -1, lastVersion = -1;
    private float lastScale = -1;
    private bool warnedNotUi;
    internal long Serial;

    public int sortingOrder { get => sortingOrderValue; set => sortingOrderValue = value; }
    public bool overrideSorting { get; set; }
    /// <summary>Screen pixels per canvas unit, as last laid out.</summary>
    public float scaleFactor { get; private set; } = 1f;

    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Drawn and hit-tested on its own: root canvases and nested ones that override sorting.</summary>
    internal bool IsDrawRoot => overrideSorting || isRootCanvas;

    public RectTransform? rectTransform => transform as RectTransform;

    protected internal override void OnEnable() => gameObject.Engine.Pointers.AddCanvas(this);
    protected internal override void OnDisable() => gameObject.Engine.Pointers.RemoveCanvas(this);

    /// <summary>Lays a root canvas over a <paramref name="width"/>×<paramref name="height"/> window; nothing when unchanged.</summary>
    internal void UpdateLayout(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (transform is not RectTransform rt)
        {
            if (!warnedNotUi)
            {
                warnedNotUi = true;
                gameObject.Engine.Logger.Write(LogLevel.Warning, $"Canvas on \"{gameObject.name}\" has no RectTransform (make it with GameObject.CreateUI); it is not laid out");
            }
            return;
        }
        if (!isRootCanvas) return;
        var scaler = gameObject.GetComponent<CanvasScaler>();
        float s = scaler != null && scaler.isActiveAndEnabled ? scaler.ComputeScale(width, height) : 1f;
        if (!(s > 0.0001f) || float.IsInfinity(s)) s = 1f;
        if (width == lastWidth && height == lastHeight && s == lastScale && rt.Version == lastVersion) return;
        lastWidth = width; lastHeight = height; lastScale = s;
        scaleFactor = s;
        rt.localRotation = Quaternion.Identity;
        rt.localScale = new Vector3(s, s, 1f);
        rt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(width * 0.5f, height * 0.5f), new Vector2(width / s, height / s));
        lastVersion = rt.Version;
    }
}

/// <summary>
/// How a root canvas maps canvas units to screen pixels. With a reference resolution the scale blends the
/// width and height ratios in log space by <see cref="matchWidthOrHeight"/> (0 = width, 1 = height), so a
/// layout made for the reference keeps its proportions on other window sizes.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    public Vector2 referenceResolution { get; set; } = new(1280, 720);
    private float match;
    public float matchWidthOrHeight { get => match; set => match = float.IsNaN(value) ? 0 : Mathf.Clamp01(value); }
    /// <summary>The scale used in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get; set; } = 1f;

    public float ComputeScale(int width, int height)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        var reference = referenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || width <= 0 || height <= 0) return 1f;
        float rw = width / reference.X, rh = height / reference.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rw, rh),
            ScreenMatchMode.Shrink => MathF.Max(rw, rh),
            _ => MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(rw), MathF.Log2(rh), match)),
        };
    }
}

/// <summary>Lets pointers hit the graphics of its canvas. Disabled, the canvas ignores every finger.</summary>
public sealed class GraphicRaycaster : Behaviour
{
}

/// <summary>Fades a subtree (alpha multiplies its children's) and can take it out of pointer hits.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float alphaValue = 1f;
    public float alpha { get => alphaValue; set => alphaValue = float.IsNaN(value) ? 0 : Mathf.Clamp01(value); }
    /// <summary>False: nothing in this subtree can be hit.</summary>
    public bool blocksRaycasts { get; set; } = true;
    /// <summary>True: this group's alpha replaces, rather than multiplies, the groups above it.</summary>
    public bool ignoreParentGroups { get; set; }
}

/// <summary>Clips its subtree to its own rectangle (as the screen sees it) for drawing and for pointer hits.</summary>
public sealed class RectMask2D : Behaviour
{
}
