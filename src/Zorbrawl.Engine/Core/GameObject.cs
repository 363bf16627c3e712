/*
 * Holds one scene object's components and activity flags, and hands lifetime work to the engine
 * that was current when the object was built. Construction therefore needs a running engine,
 * because GameEngine.Current throws without one. Changes to the own flag and to the parent both
 * end in Lifecycle.RefreshHierarchy, while destruction is either queued or carried out at once
 * through the same Lifecycle. Lookups scan the component list and walk the transform tree,
 * skipping components already marked destroyed.
 */
namespace Zorbrawl.Engine;

/// <summary>A builder that makes an object tree: the engine's template (prefab).</summary>
public delegate GameObject Template(Transform? parent);

/// <summary>A scene object: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    private readonly GameEngine engine;
    private readonly List<Component> components = new(4);
    private bool activeSelfValue = true;
    /// <summary>
    /// Cached so that a read need not climb the parents. ComputeActiveInHierarchy trusts the
    /// parent's cached value, so a refresh has to settle a parent before its children.
    /// </summary>
    internal bool ActiveInHierarchyValue;
    internal bool DestroyQueued;
    internal bool Persistent;

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; }
    public bool IsDestroyed { get; internal set; }
    public GameEngine Engine => engine;

    /// <summary>Creates an active root object in the current scene.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null) : this(name, parent, false) { }

    private GameObject(string name, Transform? parent, bool rect)
    {
        engine = GameEngine.Current;
        this.name = name;
        transform = rect ? new RectTransform() : new Transform();
        // Attach comes first because transform.gameObject throws until an owner is set.
        transform.Attach(this);
        // Added directly, not through AddComponent, so OnAttached and ComponentAdded are not
        // called here for the transform.
        components.Add(transform);
        engine.Objects.Register(this);
        // Matches what ComputeActiveInHierarchy gives for an object with no parent and its own
        // flag set, which is the state at this point.
        ActiveInHierarchyValue = true;
        if (parent != null) transform.SetParent(parent, false);
    }

    /// <summary>Creates a UI object whose transform is a <see cref="RectTransform"/>.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null) => new(name, parent, true);

    /// <summary>
    /// Throws for objects built with the public constructor, which makes a plain Transform; only
    /// CreateUI asks for a RectTransform.
    /// </summary>
    public RectTransform rectTransform => transform as RectTransform ?? throw new InvalidOperationException($"{name} has no RectTransform");

    public bool activeSelf => activeSelfValue;
    public bool activeInHierarchy => ActiveInHierarchyValue && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (activeSelfValue == value || IsDestroyed) return;
        activeSelfValue = value;
        engine.Lifecycle.RefreshHierarchy(this);
    }

    internal void OnParentChanged(bool wasRoot)
    {
        bool isRoot = transform.parent == null;
        // Moving between two parents leaves the root set alone, but activity is still refreshed
        // because the new parent may be inactive.
        if (wasRoot != isRoot) engine.Objects.SetRoot(this, isRoot);
        engine.Lifecycle.RefreshHierarchy(this);
    }

    /// <summary>
    /// Example: own flag true under a parent whose cached value is false gives false, though
    /// activeSelf stays true.
    /// </summary>
    internal bool ComputeActiveInHierarchy()
        => activeSelfValue && (transform.parent == null || transform.parent.gameObject.ActiveInHierarchyValue);

    internal List<Component> Components => components;

    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object {name}");
        var c = new T();
        // The owner and the list entry are in place before OnAttached, so that hook can already
        // use gameObject and find its own component.
        c.Attach(this);
        components.Add(c);
        c.OnAttached();
        engine.Lifecycle.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets GetComponentsInChildren gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Applies to the starting object too: an inactive one returns null even if it holds a T
        // itself.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Depth first: a match in the first child's grandchildren wins over one on the second
        // child.
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        foreach (var child in transform.Children) child.gameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Starts with this object, then climbs; unlike the child searches it ignores activity.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    // ---- static helpers, named as game code reads them ----

    /// <summary>Destroys an object (and its subtree) at the end of the current phase.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyQueued) return;
        obj.engine.Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Removes one component at the end of the current phase.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        // An object cannot exist without its transform, so removing that means destroying the
        // whole object.
        if (component is Transform) { Destroy(component.gameObject); return; }
        GameEngine.Current.Lifecycle.QueueDestroy(component);
    }

    /// <summary>
    /// Does not check DestroyQueued, so an object already waiting in the queue can still be
    /// destroyed now.
    /// </summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.engine.Lifecycle.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // A child is detached first so the flag lands on a root; descendants are not flagged
        // themselves.
        if (obj.transform.parent != null) obj.transform.SetParent(null, true);
        obj.Persistent = true;
    }

    /// <summary>
    /// Nothing is cloned: the template builds a new tree on each call and is itself responsible for
    /// using the parent.
    /// </summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) => template(parent);

    public static GameObject? Find(string name) => GameEngine.Current.Objects.Find(name);
    public static GameObject? FindWithTag(string tag) => GameEngine.Current.Objects.FindWithTag(tag);
    public static T? FindObjectOfType<T>() where T : class => GameEngine.Current.Objects.FindObjectOfType<T>();
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => GameEngine.Current.Objects.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => name;

    /// <summary>
    /// A destroyed object is still a non-null reference, so "if (obj)" is false where "obj != null"
    /// is true.
    /// </summary>
    public static implicit operator bool(GameObject? g) => g is not null && !g.IsDestroyed;
}
