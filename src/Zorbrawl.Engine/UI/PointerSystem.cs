namespace Zorbrawl.Engine;

/// <summary>
/// Turns fingers into pointer events on UI elements, at the start of each frame. A finger hits the topmost
/// element (highest canvas first, later siblings over earlier ones) that is a raycast target on a canvas whose
/// <see cref="GraphicRaycaster"/> is enabled and outside any group that stops raycasts. Down, up and click
/// go to the first handler up the hierarchy from that element; enter and exit go to every object entered
/// or left, as the finger moves, presses or lifts. Each finger is handled on its own, so two players can
/// hold two elements at once.
/// </summary>
public sealed class PointerSystem
{
    /// <summary>Longest gap between two clicks that still counts them as one run (<see cref="PointerEventData.clickCount"/>).</summary>
    public const float MultiClickInterval = 0.3f;

    private readonly GameEngine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> order = new();
    private readonly List<Pointer> pointers = new(4);
    private long serial;

    private sealed class Pointer
    {
        public readonly PointerEventData Data = new();
        public GameObject? Enter;
        public GameObject? ClickTarget;
        public GameObject? LastClick;
        public float LastClickTime = -1000f;
        public bool Down, Seen;
    }

    internal PointerSystem(GameEngine engine) { this.engine = engine; }

    /// <summary>Enabled canvases drawn on their own, lowest sorting order first (as of the last layout).</summary>
    public IReadOnlyList<Canvas> SortedCanvases => order;

    internal void AddCanvas(Canvas c)
    {
        c.Serial = ++serial;
        canvases.Add(c);
        var d = engine.Render.Device;
        c.UpdateLayout(d.Width, d.Height);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    /// <summary>Lays root canvases over the device and orders the canvases for drawing and hits.</summary>
    internal void UpdateCanvases(int width, int height)
    {
        order.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            c.UpdateLayout(width, height);
            if (!c.IsDrawRoot) continue;
            // Insertion by (sorting order, creation): a handful of canvases, no allocation.
            int j = order.Count;
            order.Add(c);
            while (j > 0 && Before(c, order[j - 1])) { order[j] = order[j - 1]; j--; }
            order[j] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.Serial < b.Serial);

    internal void Process()
    {
        var device = engine.Render.Device;
        UpdateCanvases(device.Width, device.Height);
        foreach (var p in pointers) p.Seen = false;
        var fingers = engine.Input.Fingers;
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            var p = Get(f.id);
            p.Seen = true;
            Handle(p, f);
        }
        // Fingers gone from the input end their press and hover; their state is kept for the next press
        // (so repeated taps still count clicks and nothing is allocated per tap).
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (p.Seen) continue;
            if (p.Down) Release(p, null);
            UpdateHover(p, null);
            p.Data.pointerCurrentRaycast = null;
        }
    }

    private Pointer Get(int id)
    {
        foreach (var p in pointers) if (p.Data.pointerId == id) return p;
        var n = new Pointer();
        n.Data.pointerId = id;
        pointers.Add(n);
        return n;
    }

    private void Handle(Pointer p, Finger f)
    {
        var data = p.Data;
        data.position = f.position;
        data.delta = f.delta;
        // A lifted touch is released where it was last seen.
        var hit = f.isPresent || p.Down ? Raycast(f.position) : null;
        data.pointerCurrentRaycast = hit;
        bool down = f.isDown && f.isPresent;
        if (down && !p.Down)
        {
            UpdateHover(p, hit);
            Press(p, hit);
        }
        else if (!down && p.Down)
        {
            Release(p, hit);
            // A lifted touch (or virtual finger) is gone; the mouse goes on hovering.
            UpdateHover(p, f.isMouse && f.isPresent ? hit : null);
        }
        else UpdateHover(p, hit);
    }

    private void Press(Pointer p, GameObject? hit)
    {
        var data = p.Data;
        p.Down = true;
        data.isDown = true;
        data.used = false;
        data.pressPosition = data.position;
        data.rawPointerPress = hit;
        data.eligibleForClick = true;
        var pressed = Dispatch<IPointerDownHandler>(hit, data, static (h, d) => h.OnPointerDown(d));
        p.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        data.pointerPress = pressed ?? p.ClickTarget;
    }

    private void Release(Pointer p, GameObject? hit)
    {
        var data = p.Data;
        p.Down = false;
        data.isDown = false;
        // Up goes to whoever handles it from the element that was pressed, wherever the finger is now.
        Dispatch<IPointerUpHandler>(Alive(data.rawPointerPress), data, static (h, d) => h.OnPointerUp(d));
        var clickTarget = Alive(p.ClickTarget);
        if (clickTarget != null && data.eligibleForClick && FindHandler<IPointerClickHandler>(hit) == clickTarget)
        {
            float now = engine.Time.UnscaledTime;
            data.clickCount = clickTarget == p.LastClick && now - p.LastClickTime < MultiClickInterval ? data.clickCount + 1 : 1;
            data.clickTime = now;
            p.LastClick = clickTarget;
            p.LastClickTime = now;
            Execute<IPointerClickHandler>(clickTarget, data, static (h, d) => h.OnPointerClick(d));
        }
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        p.ClickTarget = null;
    }

    /// <summary>Sends exit to the objects left and enter to the objects entered, below their common ancestor.</summary>
    private void UpdateHover(Pointer p, GameObject? target)
    {
        var data = p.Data;
        var old = p.Enter;
        if (old == target) return;
        Transform? common = target != null && old != null ? CommonAncestor(old.transform, target.transform) : null;
        if (old != null)
        {
            for (var t = old.transform; t != null && t != common; t = t.parent)
                Execute<IPointerExitHandler>(t.gameObject, data, static (h, d) => h.OnPointerExit(d));
        }
        p.Enter = target;
        data.pointerEnter = target;
        if (target != null)
        {
            for (var t = target.transform; t != null && t != common; t = t.parent)
                Execute<IPointerEnterHandler>(t.gameObject, data, static (h, d) => h.OnPointerEnter(d));
        }
    }

    private static Transform? CommonAncestor(Transform a, Transform b)
    {
        for (var x = a; x != null; x = x.parent)
            for (var y = b; y != null; y = y.parent)
                if (x == y) return x;
        return null;
    }

    private static GameObject? Alive(GameObject? go) => go != null && !go.IsDestroyed ? go : null;

    // ---- handlers ----

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is T && !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled)) return true;
        }
        return false;
    }

    private static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        if (from == null || from.IsDestroyed) return null;
        for (var t = from.transform; t != null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private GameObject? Dispatch<T>(GameObject? from, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(from);
        if (target != null) Execute(target, data, call);
        return target;
    }

    /// <summary>Calls every active handler of type T on the object; a handler that throws is logged and the rest still run.</summary>
    private void Execute<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || c.IsDestroyed || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
            try { call(handler, data); }
            catch (Exception e) when (e is not EngineException) { engine.ReportException(e, $"{c.GetType().Name}.{typeof(T).Name} on \"{go.name}\""); }
        }
    }

    // ---- hits ----

    /// <summary>The topmost element hit at a screen point (pixels, bottom-left, y up), or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var c = order[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            var hit = HitNode(c.transform, screenPoint, RaycasterOn(c), c);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Whether a canvas answers pointers: its own ray-caster decides, else the nearest canvas above with one.</summary>
    private static bool RaycasterOn(Canvas c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.GetComponent<Canvas>() == null) continue;
            var rc = go.GetComponent<GraphicRaycaster>();
            if (rc != null) return rc.isActiveAndEnabled;
        }
        return false;
    }

    private static GameObject? HitNode(Transform t, Vector2 point, bool raycasterOn, Canvas root)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return null;
        Graphic? graphic = null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas cv when cv != root && cv.isActiveAndEnabled:
                    if (cv.overrideSorting) return null; // hit in its own turn
                    var rc = go.GetComponent<GraphicRaycaster>();
                    if (rc != null) raycasterOn = rc.isActiveAndEnabled;
                    break;
                case CanvasGroup g when g.isActiveAndEnabled && !g.blocksRaycasts:
                    return null;
                case RectMask2D m when m.isActiveAndEnabled && t is RectTransform mrt:
                    if (!HitsRect(mrt, point)) return null;
                    break;
                case Graphic gr when graphic == null:
                    graphic = gr;
                    break;
            }
        }
        var children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(children[i], point, raycasterOn, root);
            if (hit != null) return hit;
        }
        if (raycasterOn && graphic != null && graphic.isActiveAndEnabled && graphic.raycastTarget && !graphic.IsDestroyed && graphic.HitTest(point))
            return go;
        return null;
    }

    private static bool HitsRect(RectTransform rt, Vector2 point) => LocalPoint(rt, point, out var local) && rt.rect.Contains(local);

    /// <summary>Where the screen ray through <paramref name="point"/> meets the element's plane, in its local space.</summary>
    internal static bool LocalPoint(Transform t, Vector2 point, out Vector2 local)
    {
        local = default;
        return Matrix4x4.Invert(t.localToWorldMatrix, out var inv) && LocalPoint(inv, point, out local);
    }

    internal static bool LocalPoint(in Matrix4x4 inv, Vector2 point, out Vector2 local)
    {
        local = default;
        var o = Vector3.Transform(new Vector3(point, 0f), inv);
        var d = Vector3.TransformNormal(Vector3.UnitZ, inv);
        if (MathF.Abs(d.Z) < 1e-6f)
        {
            if (MathF.Abs(o.Z) > 1e-3f) return false;
            local = new Vector2(o.X, o.Y);
            return true;
        }
        var p = o - d * (o.Z / d.Z);
        local = new Vector2(p.X, p.Y);
        return !float.IsNaN(local.X) && !float.IsNaN(local.Y);
    }

    // ---- questions ----

    public bool IsPointerOverGameObject(int pointerId)
    {
        foreach (var p in pointers)
            if (p.Data.pointerId == pointerId) return Alive(p.Data.pointerCurrentRaycast) != null;
        return false;
    }

    public bool IsAnyPointerOverGameObject()
    {
        foreach (var p in pointers)
            if (Alive(p.Data.pointerCurrentRaycast) != null) return true;
        return false;
    }
}
