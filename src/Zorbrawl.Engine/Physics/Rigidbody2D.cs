namespace Zorbrawl.Engine;

public enum RigidbodyType2D
{
    /// <summary>Falls under gravity and moves with its velocity.</summary>
    Dynamic,
    /// <summary>Moves with its velocity only; gravity does not touch it.</summary>
    Kinematic,
    /// <summary>Never moves; its colliders count as scenery.</summary>
    Static,
}

/// <summary>
/// A 2D physics body. Colliders on its object and below it belong to it. There is no collision response:
/// bodies move by gravity and velocity, and overlaps are reported as trigger contacts.
/// </summary>
public sealed class Rigidbody2D : Component
{
    internal int WorldIndex = -1;

    public RigidbodyType2D bodyType { get; set; } = RigidbodyType2D.Dynamic;

    /// <summary>Off: the body stands still and its colliders take no part in contacts (they end silently).</summary>
    public bool simulated { get; set; } = true;

    /// <summary>World units per second.</summary>
    public Vector2 velocity { get; set; }

    /// <summary>How strongly the world's gravity pulls this body.</summary>
    public float gravityScale { get; set; } = 1f;

    /// <summary>The body's world position in the plane; setting it keeps the object's depth.</summary>
    public Vector2 position
    {
        get { var p = transform.position; return new Vector2(p.X, p.Y); }
        set { var t = transform; var p = t.position; t.position = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Moves or stops in the steps: dynamic or kinematic and simulated.</summary>
    internal bool Moves => simulated && bodyType != RigidbodyType2D.Static;

    internal override void OnActivityChanged(bool active)
    {
        var world = gameObject.Engine.Physics;
        if (active) world.Register(this); else world.Unregister(this);
    }

    internal override void OnDetached() => gameObject.Engine.Physics.Unregister(this);
}
