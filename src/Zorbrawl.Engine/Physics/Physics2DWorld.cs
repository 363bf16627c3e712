using System.Runtime.InteropServices;

namespace Zorbrawl.Engine;

/// <summary>
/// Bodies, colliders and trigger contacts, stepped in the fixed steps after FixedUpdate: move the bodies,
/// find the overlaps, then tell both sides about contacts that began or ended. A pair is considered when
/// at least one collider belongs to a moving (dynamic or kinematic) simulated body and at least one is a
/// trigger; two colliders of one body never meet. Colliders switched off or destroyed end their contacts
/// without an exit call.
/// </summary>
public sealed class Physics2DWorld
{
    private struct Shape
    {
        public Collider2D Collider;
        public Rigidbody2D? Body;
        public bool Moving, Circle;
        public Vector2 Center, Half; // Half.X is the radius of a circle
    }

    private struct Contact
    {
        public Collider2D A, B;
        public int Stamp;
    }

    private readonly struct PendingCall(Collider2D a, Collider2D b, bool enter)
    {
        public readonly Collider2D A = a, B = b;
        public readonly bool Enter = enter;
    }

    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    private readonly GameEngine engine;
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly Dictionary<long, Contact> contacts = new();
    private readonly List<long> ended = new();
    private readonly List<PendingCall> calls = new();
    private readonly List<ITriggerHandler2D> handlers = new();
    private Shape[] shapes = new Shape[16];
    private int stamp;

    internal Physics2DWorld(GameEngine engine) { this.engine = engine; }

    /// <summary>World units per second squared; scaled per body by its gravity scale.</summary>
    public Vector2 Gravity { get; set; } = DefaultGravity;

    /// <summary>Trigger contacts currently touching.</summary>
    public int ContactCount => contacts.Count;

    internal void Register(Rigidbody2D body)
    {
        if (body.WorldIndex >= 0) return;
        body.WorldIndex = bodies.Count;
        bodies.Add(body);
    }

    internal void Unregister(Rigidbody2D body)
    {
        int i = body.WorldIndex;
        if (i < 0) return;
        body.WorldIndex = -1;
        int last = bodies.Count - 1;
        if (i != last) { bodies[i] = bodies[last]; bodies[i].WorldIndex = i; }
        bodies.RemoveAt(last);
    }

    internal void Register(Collider2D collider)
    {
        if (collider.WorldIndex >= 0) return;
        collider.WorldIndex = colliders.Count;
        colliders.Add(collider);
    }

    internal void Unregister(Collider2D collider)
    {
        int i = collider.WorldIndex;
        if (i < 0) return;
        collider.WorldIndex = -1;
        int last = colliders.Count - 1;
        if (i != last) { colliders[i] = colliders[last]; colliders[i].WorldIndex = i; }
        colliders.RemoveAt(last);
        // Its contacts end silently; if it comes back while still overlapping, that is a new contact.
        ended.Clear();
        foreach (var (key, c) in contacts)
            if (c.A == collider || c.B == collider) ended.Add(key);
        foreach (var key in ended) contacts.Remove(key);
        ended.Clear();
    }

    /// <summary>Whether <paramref name="a"/> and <paramref name="b"/> are in a trigger contact now.</summary>
    public bool IsTouching(Collider2D a, Collider2D b) => contacts.ContainsKey(Key(a, b));

    internal void Step(float dt)
    {
        Integrate(dt);
        int n = Snapshot();
        stamp++;
        FindContacts(n);
        EndSeparated();
        Dispatch();
    }

    private void Integrate(float dt)
    {
        var g = Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.Moves) continue;
            var v = b.velocity;
            if (b.bodyType == RigidbodyType2D.Dynamic && b.gravityScale != 0f)
            {
                v += g * (b.gravityScale * dt);
                b.velocity = v;
            }
            if (v != Vector2.Zero) b.position += v * dt;
        }
    }

    private int Snapshot()
    {
        if (shapes.Length < colliders.Count) shapes = new Shape[Math.Max(colliders.Count, shapes.Length * 2)];
        int n = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var body = c.attachedRigidbody;
            if (body != null && !body.simulated) continue;
            ref var s = ref shapes[n++];
            s.Collider = c;
            s.Body = body;
            s.Moving = body != null && body.bodyType != RigidbodyType2D.Static;
            s.Center = c.WorldCenter();
            if (c is CircleCollider2D circle) { s.Circle = true; s.Half = new Vector2(circle.WorldRadius(), 0f); }
            else if (c is BoxCollider2D box) { s.Circle = false; s.Half = box.WorldHalfSize(); }
            else n--;
        }
        return n;
    }

    private void FindContacts(int n)
    {
        for (int i = 0; i < n; i++)
        {
            ref readonly var a = ref shapes[i];
            for (int j = i + 1; j < n; j++)
            {
                ref readonly var b = ref shapes[j];
                if (!a.Moving && !b.Moving) continue;
                if (!a.Collider.isTrigger && !b.Collider.isTrigger) continue;
                if (a.Body != null && a.Body == b.Body) continue;
                if (!Overlaps(in a, in b)) continue;
                ref var contact = ref CollectionsMarshal.GetValueRefOrAddDefault(contacts, Key(a.Collider, b.Collider), out bool existed);
                if (!existed)
                {
                    contact.A = a.Collider;
                    contact.B = b.Collider;
                    calls.Add(new PendingCall(a.Collider, b.Collider, true));
                }
                contact.Stamp = stamp;
            }
        }
    }

    private void EndSeparated()
    {
        ended.Clear();
        foreach (var (key, c) in contacts)
        {
            if (c.Stamp == stamp) continue;
            ended.Add(key);
            // A side whose body stopped simulating leaves silently, as a switched-off collider does.
            if (Simulating(c.A) && Simulating(c.B)) calls.Add(new PendingCall(c.A, c.B, false));
        }
        foreach (var key in ended) contacts.Remove(key);
        ended.Clear();
    }

    private static bool Simulating(Collider2D c)
    {
        if (c.WorldIndex < 0) return false;
        var body = c.attachedRigidbody;
        return body == null || body.simulated;
    }

    private void Dispatch()
    {
        // Handlers may switch colliders off or start new contacts; those calls wait for the next step.
        int count = calls.Count;
        for (int i = 0; i < count; i++)
        {
            var call = calls[i];
            // A collider switched off by an earlier handler gets no more calls.
            if (call.A.WorldIndex < 0 || call.B.WorldIndex < 0) continue;
            Notify(call.A, call.B, call.Enter);
            if (call.A.WorldIndex < 0 || call.B.WorldIndex < 0) continue;
            Notify(call.B, call.A, call.Enter);
        }
        calls.RemoveRange(0, count);
    }

    // Tells the behaviours of self's object, and of its body's object when that is another one.
    private void Notify(Collider2D self, Collider2D other, bool enter)
    {
        var go = self.gameObject;
        NotifyObject(go, other, enter);
        var body = self.attachedRigidbody;
        if (body != null && body.gameObject != go && !body.gameObject.IsDestroyed) NotifyObject(body.gameObject, other, enter);
    }

    private void NotifyObject(GameObject go, Collider2D other, bool enter)
    {
        handlers.Clear();
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ITriggerHandler2D h && comps[i] is Behaviour b && b.isActiveAndEnabled && !b.IsDestroyed) handlers.Add(h);
        for (int i = 0; i < handlers.Count; i++)
        {
            var h = handlers[i];
            if (h is Behaviour b && (!b.isActiveAndEnabled || b.IsDestroyed)) continue;
            try
            {
                if (enter) h.OnTriggerEnter2D(other); else h.OnTriggerExit2D(other);
            }
            catch (Exception e)
            {
                engine.ReportException(e, $"{h.GetType().Name}.{(enter ? "OnTriggerEnter2D" : "OnTriggerExit2D")} on \"{go.name}\"");
            }
        }
        handlers.Clear();
    }

    private static long Key(Collider2D a, Collider2D b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private static bool Overlaps(in Shape a, in Shape b)
    {
        if (a.Circle && b.Circle)
        {
            float r = a.Half.X + b.Half.X;
            return Vector2.DistanceSquared(a.Center, b.Center) < r * r;
        }
        if (!a.Circle && !b.Circle)
        {
            var d = Vector2.Abs(a.Center - b.Center);
            var h = a.Half + b.Half;
            return d.X < h.X && d.Y < h.Y;
        }
        ref readonly var box = ref a.Circle ? ref b : ref a;
        ref readonly var circle = ref a.Circle ? ref a : ref b;
        var closest = Vector2.Clamp(circle.Center, box.Center - box.Half, box.Center + box.Half);
        float rad = circle.Half.X;
        return Vector2.DistanceSquared(closest, circle.Center) < rad * rad;
    }
}
