/*
 * Drives behaviours through Awake, OnEnable, Start, the update calls, OnDisable and OnDestroy.
 * Activity changes arrive through ComponentAdded, RefreshHierarchy and RefreshBehaviour and end in
 * Activate or Deactivate, which keep IsActiveAndEnabledCached in step and fill the lists that the
 * Run methods walk. A behaviour gets no update call until RunStarts has started it. Nothing leaves
 * the update lists during a walk: entries are skipped by their flags, and Compact removes them
 * afterwards. Queued destruction waits for FlushDestroys, and user callbacks go through Guard, so
 * one that throws does not stop the rest.
 */
namespace Zorbrawl.Engine;

/// <summary>
/// Calls behaviours at the right moments. Lists are appended to while they are walked; a walk covers what
/// was there when it began, and removals are compacted afterwards, so a steady frame allocates nothing.
/// </summary>
public sealed class Lifecycle
{
    private readonly GameEngine engine;
    private readonly List<Behaviour> updates = new(), lateUpdates = new(), fixedUpdates = new();
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<GameObject> destroyObjects = new();
    private readonly List<Component> destroyComponents = new();
    /// <summary>
    /// Set when a behaviour is deactivated or destroyed, so Compact scans the three lists only when
    /// something may have to go.
    /// </summary>
    private bool listsDirty;

    internal Lifecycle(GameEngine engine) { this.engine = engine; }

    internal void ComponentAdded(Component c)
    {
        if (c.gameObject.activeInHierarchy) Activate(c);
    }

    /// <summary>Recomputes activity for an object's subtree after SetActive or a parent change.</summary>
    internal void RefreshHierarchy(GameObject go)
    {
        bool now = go.ComputeActiveInHierarchy() && !go.IsDestroyed;
        if (now != go.ActiveInHierarchyValue)
        {
            // Stored before the callbacks run, so code in Awake or OnEnable already sees the new
            // state, and a component it adds is activated at once. The index loop then meets that
            // new entry too, where Activate returns early for a behaviour that is already on.
            go.ActiveInHierarchyValue = now;
            // Components first (Awake/OnEnable of the parent before children), as the engine contract expects.
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (now) Activate(c); else Deactivate(c, true);
            }
        }
        // Children are visited even if this object did not change; each compares its own flag, so
        // an unaffected child gets no callback.
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) RefreshHierarchy(children[i].gameObject);
    }

    internal void RefreshBehaviour(Behaviour b)
    {
        if (b.enabled) Activate(b); else Deactivate(b, false);
    }

    private void Activate(Component c)
    {
        if (c is not Behaviour b) { c.OnActivityChanged(true); return; }
        if (!b.Awoken)
        {
            // Set before the call, so an activation triggered from inside Awake does not run Awake
            // again.
            b.Awoken = true;
            Guard(b, static x => x.Awake(), "Awake");
            // Awake may have destroyed the behaviour or switched its object off; OnEnable must not
            // follow then.
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy) return;
        }
        // A disabled behaviour on an active object has had its Awake by now, but waits here for
        // OnEnable and Start.
        if (!b.enabled || b.IsActiveAndEnabledCached) return;
        b.IsActiveAndEnabledCached = true;
        b.OnActivityChanged(true);
        Guard(b, static x => x.OnEnable(), "OnEnable");
        // The Contains test covers a behaviour switched off and on again before RunStarts: its
        // first entry is still queued.
        if (!b.Started && !pendingStart.Contains(b)) pendingStart.Add(b);
        var f = b.Hooks.Flags;
        if ((f & HookFlags.Update) != 0) updates.Add(b);
        if ((f & HookFlags.LateUpdate) != 0) lateUpdates.Add(b);
        if ((f & HookFlags.FixedUpdate) != 0) fixedUpdates.Add(b);
    }

    private void Deactivate(Component c, bool objectDeactivated)
    {
        if (c is not Behaviour b) { c.OnActivityChanged(false); return; }
        if (!b.IsActiveAndEnabledCached) return;
        b.IsActiveAndEnabledCached = false;
        listsDirty = true;
        // Deactivating the object stops its routines; disabling only the behaviour does not.
        if (objectDeactivated) engine.Routines.StopAllOf(b);
        b.OnActivityChanged(false);
        Guard(b, static x => x.OnDisable(), "OnDisable");
    }

    internal void RunStarts()
    {
        // Starts may create behaviours whose Start then runs in the same pass.
        for (int guard = 0; pendingStart.Count > 0 && guard < 64; guard++)
        {
            int n = pendingStart.Count;
            for (int i = 0; i < n; i++)
            {
                var b = pendingStart[i];
                // A behaviour that is off is skipped and then dropped from the queue; Activate
                // queues it again when it is next enabled, as Started is still false.
                if (b.Started || b.IsDestroyed || !b.IsActiveAndEnabledCached) continue;
                b.Started = true;
                Guard(b, static x => x.Start(), "Start");
            }
            pendingStart.RemoveRange(0, n);
            // Behaviours still inactive keep waiting for their Start.
        }
    }

    internal void RunFixedUpdate() => Walk(fixedUpdates, static b => b.FixedUpdate(), "FixedUpdate");
    internal void RunUpdate() => Walk(updates, static b => b.Update(), "Update");
    internal void RunLateUpdate() => Walk(lateUpdates, static b => b.LateUpdate(), "LateUpdate");

    private void Walk(List<Behaviour> list, Action<Behaviour> call, string what)
    {
        // The count is fixed here, so a behaviour enabled during the walk gets its first call in
        // the next one.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.IsActiveAndEnabledCached || b.IsDestroyed || !b.Started) continue;
            Guard(b, call, what);
        }
        Compact();
    }

    private void Compact()
    {
        if (!listsDirty) return;
        listsDirty = false;
        updates.RemoveAll(static b => !b.IsActiveAndEnabledCached || b.IsDestroyed);
        lateUpdates.RemoveAll(static b => !b.IsActiveAndEnabledCached || b.IsDestroyed);
        fixedUpdates.RemoveAll(static b => !b.IsActiveAndEnabledCached || b.IsDestroyed);
    }

    private void Guard(Behaviour b, Action<Behaviour> call, string what)
    {
        try { call(b); }
        catch (Exception e) { engine.ReportException(e, $"{b.GetType().Name}.{what} on \"{b.gameObject.name}\""); }
    }

    // ---- destruction ----

    internal void QueueDestroy(GameObject go)
    {
        go.DestroyQueued = true;
        destroyObjects.Add(go);
    }

    internal void QueueDestroy(Component c) => destroyComponents.Add(c);

    internal void FlushDestroys()
    {
        // Callbacks may queue more destruction, so each round copies and clears a queue before
        // working on it. Whatever is left after 16 rounds waits for the next flush.
        for (int guard = 0; (destroyObjects.Count > 0 || destroyComponents.Count > 0) && guard < 16; guard++)
        {
            if (destroyComponents.Count > 0)
            {
                var cs = destroyComponents.ToArray();
                destroyComponents.Clear();
                foreach (var c in cs) DestroyComponentNow(c);
            }
            if (destroyObjects.Count > 0)
            {
                var os = destroyObjects.ToArray();
                destroyObjects.Clear();
                foreach (var o in os) DestroyNow(o);
            }
        }
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Children first so each OnDestroy still sees its parent.
        var children = go.transform.Children;
        // Runs backwards because each destroyed child removes itself from this list.
        for (int i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].gameObject);
        var comps = go.Components;
        // The components stay in the list, since the object goes with them. IsDestroyed is set
        // only after this loop, so OnDestroy still sees its object as alive.
        for (int i = comps.Count - 1; i >= 0; i--) DestroyComponentNow(comps[i], detachFromObject: false);
        go.IsDestroyed = true;
        go.ActiveInHierarchyValue = false;
        go.transform.parent?.Children.Remove(go.transform);
        engine.Objects.Unregister(go);
    }

    private void DestroyComponentNow(Component c, bool detachFromObject = true)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.IsActiveAndEnabledCached) Deactivate(b, true);
            // Needed even after Deactivate: a behaviour that was merely disabled can still have
            // routines running, and the line above skips it.
            engine.Routines.StopAllOf(b);
            // OnDestroy is paired with Awake; a behaviour that never woke gets neither.
            if (b.Awoken) Guard(b, static x => x.OnDestroy(), "OnDestroy");
            listsDirty = true;
        }
        c.IsDestroyed = true;
        c.OnDetached();
        if (detachFromObject && !c.gameObject.IsDestroyed) c.gameObject.Components.Remove(c);
    }

    /// <summary>
    /// Forgets all lists and queues without running a single OnDisable or OnDestroy.
    /// </summary>
    internal void ClearAll()
    {
        updates.Clear(); lateUpdates.Clear(); fixedUpdates.Clear(); pendingStart.Clear();
        destroyObjects.Clear(); destroyComponents.Clear();
    }
}
