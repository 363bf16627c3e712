/*
 * Keeps a tree of placements, stored as local position, rotation and scale, and derives world
 * values from them on demand. Local setters store the value and call MarkDirty, which raises
 * Version and invalidates the cached matrix through the whole subtree; the next read of
 * localToWorldMatrix rebuilds it, dirty ancestors included. World setters convert through the
 * parent and end in the local ones. SetParent keeps parentValue and both Children lists in step,
 * then calls the hooks.
 */
namespace Zorbrawl.Engine;

/// <summary>
/// Position, rotation and scale relative to the parent, in three dimensions: the scene is drawn
/// orthographically, but rings and rays may turn about the up axis and their depth is read.
/// </summary>
public class Transform : Component
{
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;
    private Transform? parentValue;
    internal readonly List<Transform> Children = new();
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private bool worldDirty = true;
    /// <summary>Bumped on every change of this transform or an ancestor; renderers and layout compare it.</summary>
    public int Version { get; private set; }

    public Transform? parent
    {
        get => parentValue;
        // Assignment keeps the world placement, whereas calling SetParent without its second
        // argument keeps the local values.
        set => SetParent(value, true);
    }

    public int childCount => Children.Count;
    public Transform GetChild(int index) => Children[index];
    public Transform root { get { var t = this; while (t.parentValue != null) t = t.parentValue; return t; } }

    public Vector3 localPosition { get => localPositionValue; set { localPositionValue = value; MarkDirty(); OnLocalPositionAssigned(); } }
    public Quaternion localRotation { get => localRotationValue; set { localRotationValue = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => localScaleValue; set { localScaleValue = value; MarkDirty(); } }

    public Vector3 localEulerAngles
    {
        get => Mathf.ToEuler(localRotationValue);
        set => localRotation = Mathf.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                // Row vectors apply the leftmost matrix first. With scale 2, a 90 degree turn
                // about Z and translation (5,0,0), point (1,0,0) becomes (2,0,0), then (0,2,0),
                // then (5,2,0).
                var local = Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue) * Matrix4x4.CreateTranslation(localPositionValue);
                worldMatrix = parentValue == null ? local : local * parentValue.localToWorldMatrix;
                worldDirty = false;
            }
            return worldMatrix;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A zero scale has no inverse, so identity is used and
    /// InverseTransformPoint returns its input unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = parentValue == null ? value : parentValue.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parentValue == null ? localRotationValue : parentValue.rotation * localRotationValue;
        set => localRotation = parentValue == null ? value : Quaternion.Inverse(parentValue.rotation) * value;
    }

    public Vector3 lossyScale
    {
        // A per-axis product that ignores rotation, so it is only approximate when a turned child
        // sits under an unevenly scaled parent.
        get => parentValue == null ? localScaleValue : localScaleValue * parentValue.lossyScale;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 up => TransformDirection(Vector3.UnitY);
    public Vector3 right => TransformDirection(Vector3.UnitX);
    public Vector3 forward => TransformDirection(Vector3.UnitZ);

    /// <summary>
    /// Multiplying on the right turns about the transform's own axes, not the parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = localRotationValue * Mathf.Euler(eulerDegrees);

    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == parentValue) return;
        // Checked before anything changes, so a refused parent leaves the tree intact.
        for (var t = newParent; t != null; t = t.parentValue)
            if (t == this) throw new InvalidOperationException("A transform cannot be its own ancestor");
        // Read while the old parent is still attached, because these getters go through
        // parentValue.
        Vector3 worldPos = position; Quaternion worldRot = rotation; Vector3 worldScale = lossyScale;
        parentValue?.Children.Remove(this);
        bool wasRoot = parentValue == null;
        parentValue = newParent;
        newParent?.Children.Add(this);
        if (worldPositionStays)
        {
            // Fields are written directly so that the single MarkDirty below covers all three.
            localPositionValue = newParent == null ? worldPos : newParent.InverseTransformPoint(worldPos);
            localRotationValue = newParent == null ? worldRot : Quaternion.Inverse(newParent.rotation) * worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScaleValue = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();
        OnParentAssigned(worldPositionStays);
        gameObject.OnParentChanged(wasRoot);
    }

    /// <summary>
    /// A parent scale of 0 keeps the world value instead of giving infinity; otherwise 6 under a
    /// parent of 3 gives 2.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Finds a descendant by name; "a/b" walks a path of direct children.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first child with the name wins, with no backtracking: if two are called "a" and
            // only the second holds "b", "a/b" gives null.
            foreach (var c in current!.Children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Marks this transform and its subtree as moved.</summary>
    protected internal void MarkDirty()
    {
        Version++;
        worldDirty = true;
        // Children go first, so OnTransformChanged runs deepest first and finds the subtree
        // already invalidated. An override must not alter the Children list being walked, or the
        // loop throws.
        foreach (var c in Children) c.MarkDirty();
        OnTransformChanged();
    }

    protected virtual void OnTransformChanged() { }
    /// <summary>
    /// Runs for writes through localPosition, and so through position; SetParent and
    /// SetLocalPositionRaw bypass it.
    /// </summary>
    protected virtual void OnLocalPositionAssigned() { }
    /// <summary>Called after the parent changed; <paramref name="worldPositionStays"/> tells whether the world placement was kept.</summary>
    protected virtual void OnParentAssigned(bool worldPositionStays) { }

    /// <summary>Sets the local position without notifying layout (used by layout itself).</summary>
    protected void SetLocalPositionRaw(Vector3 p) { localPositionValue = p; MarkDirty(); }
}
