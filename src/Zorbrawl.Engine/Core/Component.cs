namespace Zorbrawl.Engine;

/// <summary>Anything attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    private GameObject? owner;
    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Transform transform => gameObject.transform;
    public string name => owner?.name ?? GetType().Name;
    public string tag => gameObject.tag;
    public bool IsDestroyed { get; internal set; }

    internal void Attach(GameObject go) => owner = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    /// <summary>Called by the engine when the component is added (before Awake), for engine-side registration.</summary>
    internal virtual void OnAttached() { }
    /// <summary>Called by the engine when the component is removed for good.</summary>
    internal virtual void OnDetached() { }
    /// <summary>Called when the component's effective activity changes (object active in hierarchy and, for behaviours, enabled).</summary>
    internal virtual void OnActivityChanged(bool active) { }

    public static implicit operator bool(Component? c) => c is not null && !c.IsDestroyed;
}
