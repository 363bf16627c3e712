namespace Zorbrawl.Engine;

/// <summary>
/// A transform laid out against its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of its own rectangle) and an anchored position from the anchor point to the pivot.
/// Y points up; anchor (0, 0) is the parent's bottom-left corner.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f), anchorMaxValue = new(0.5f, 0.5f), pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue, sizeDeltaValue = new(100, 100);
    private bool applying;

    public Vector2 anchorMin { get => anchorMinValue; set { anchorMinValue = value; Relayout(); } }
    public Vector2 anchorMax { get => anchorMaxValue; set { anchorMaxValue = value; Relayout(); } }
    public Vector2 pivot { get => pivotValue; set { pivotValue = value; Relayout(); } }
    public Vector2 anchoredPosition { get => anchoredPositionValue; set { anchoredPositionValue = value; ApplyPosition(); } }
    public Vector2 sizeDelta { get => sizeDeltaValue; set { sizeDeltaValue = value; Relayout(); } }

    private Vector2 ParentSize => parent is RectTransform p ? p.rect.size : Vector2.Zero;

    /// <summary>The rectangle in local space: the pivot sits at the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = ParentSize * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
            return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Distance from the lower-left anchor to the lower-left corner.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - sizeDeltaValue * pivotValue;
        set
        {
            var delta = value - offsetMin;
            sizeDeltaValue -= delta;
            anchoredPositionValue += delta * (Vector2.One - pivotValue);
            Relayout();
        }
    }

    /// <summary>Distance from the upper-right anchor to the upper-right corner.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var delta = value - offsetMax;
            sizeDeltaValue += delta;
            anchoredPositionValue += delta * pivotValue;
            Relayout();
        }
    }

    /// <summary>Stretches to fill the parent with the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMinValue = Vector2.Zero; anchorMaxValue = Vector2.One;
        sizeDeltaValue = new Vector2(-(left + right), -(bottom + top));
        // offsetMin = anchoredPosition - sizeDelta * pivot must equal (left, bottom).
        anchoredPositionValue = new Vector2(left, bottom) + sizeDeltaValue * pivotValue;
        Relayout();
    }

    /// <summary>Sets anchors, pivot, position and size in one go (no intermediate layouts).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        anchorMinValue = anchorMin; anchorMaxValue = anchorMax; pivotValue = pivot;
        anchoredPositionValue = anchoredPosition; sizeDeltaValue = sizeDelta;
        Relayout();
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    private Vector2 AnchorReference()
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        var pr = p.rect;
        var refFraction = anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue;
        return pr.min + pr.size * refFraction;
    }

    private void ApplyPosition()
    {
        applying = true;
        var lp = localPosition;
        SetLocalPositionRaw(new Vector3(AnchorReference() + anchoredPositionValue, lp.Z));
        applying = false;
    }

    /// <summary>Re-applies this transform's position and its children's after a size, anchor or pivot change.</summary>
    public void Relayout()
    {
        ApplyPosition();
        foreach (var c in Children)
            if (c is RectTransform rc) rc.Relayout();
    }

    protected override void OnLocalPositionAssigned()
    {
        if (applying) return;
        var lp = localPosition;
        anchoredPositionValue = new Vector2(lp.X, lp.Y) - AnchorReference();
    }

    protected override void OnParentAssigned(bool worldPositionStays)
    {
        if (!worldPositionStays) { Relayout(); return; }
        // The world placement was kept: the anchored position follows it, and children follow this rect.
        OnLocalPositionAssigned();
        foreach (var c in Children)
            if (c is RectTransform rc) rc.Relayout();
    }
}
