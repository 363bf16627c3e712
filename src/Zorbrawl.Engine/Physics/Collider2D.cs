namespace Zorbrawl.Engine;

/// <summary>Receives trigger contacts of the colliders on its object (or of the body it carries).</summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other);
    void OnTriggerExit2D(Collider2D other);
}

/// <summary>
/// A 2D shape in the plane of its object. It belongs to the nearest <see cref="Rigidbody2D"/> on its object
/// or above it; one without a body is scenery and only meets colliders that have one.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private static int nextId;
    internal readonly int Id = Interlocked.Increment(ref nextId);
    internal int WorldIndex = -1;

    /// <summary>A trigger reports contacts; this physics has no collision response, so only contacts with a trigger are reported.</summary>
    public bool isTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local units.</summary>
    public Vector2 offset { get; set; }

    /// <summary>The body this collider belongs to, if any.</summary>
    public Rigidbody2D? attachedRigidbody => GetComponentInParent<Rigidbody2D>();

    /// <summary>The shape's bounds in world units (rotation is not applied to the shape).</summary>
    public abstract Rect bounds { get; }

    internal Vector2 WorldCenter()
    {
        var c = transform.TransformPoint(new Vector3(offset.X, offset.Y, 0f));
        return new Vector2(c.X, c.Y);
    }

    internal Vector2 WorldScale()
    {
        var s = transform.lossyScale;
        return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    /// <summary>Whether the point (world units) lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 point);

    internal override void OnActivityChanged(bool active)
    {
        var world = gameObject.Engine.Physics;
        if (active) world.Register(this); else world.Unregister(this);
    }

    internal override void OnDetached() => gameObject.Engine.Physics.Unregister(this);
}

/// <summary>
/// An axis-aligned box: <see cref="size"/> in local units, scaled by the object's world scale.
/// The object's rotation moves the box's centre (with its offset) but does not turn the box.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size { get; set; } = Vector2.One;

    internal Vector2 WorldHalfSize() => size * WorldScale() * 0.5f;

    public override Rect bounds
    {
        get
        {
            var c = WorldCenter(); var h = WorldHalfSize();
            return new Rect(c.X - h.X, c.Y - h.Y, 2f * h.X, 2f * h.Y);
        }
    }

    public override bool OverlapPoint(Vector2 point)
    {
        var d = Vector2.Abs(point - WorldCenter());
        var h = WorldHalfSize();
        return d.X <= h.X && d.Y <= h.Y;
    }
}

/// <summary>A circle: <see cref="radius"/> in local units, scaled by the larger of the object's world x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius { get; set; } = 0.5f;

    internal float WorldRadius()
    {
        var s = WorldScale();
        return MathF.Abs(radius) * MathF.Max(s.X, s.Y);
    }

    public override Rect bounds
    {
        get
        {
            var c = WorldCenter(); float r = WorldRadius();
            return new Rect(c.X - r, c.Y - r, 2f * r, 2f * r);
        }
    }

    public override bool OverlapPoint(Vector2 point)
    {
        float r = WorldRadius();
        return Vector2.DistanceSquared(point, WorldCenter()) <= r * r;
    }
}
