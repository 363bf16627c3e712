/*
 * Tracks game objects in two lists, one of all registered objects and one of those at the top of
 * the hierarchy. A new object enters both, and SetRoot then moves it in or out of the roots while
 * it stays in the full list. Lookups scan the full list in registration order, so the earliest
 * match wins.
 */
namespace Zorbrawl.Engine;

/// <summary>Every live object of the engine, and the ordered list of roots (the scene hierarchy).</summary>
public sealed class ObjectRegistry
{
    internal readonly List<GameObject> Roots = new();
    internal readonly List<GameObject> All = new();

    internal void Register(GameObject go)
    {
        All.Add(go);
        // Neither list is checked for duplicates here, so register an object once.
        Roots.Add(go);
    }

    internal void Unregister(GameObject go)
    {
        All.Remove(go);
        Roots.Remove(go);
    }

    internal void SetRoot(GameObject go, bool isRoot)
    {
        // The check prevents a double entry; an object that becomes a root again goes to the end.
        if (isRoot) { if (!Roots.Contains(go)) Roots.Add(go); }
        else Roots.Remove(go);
    }

    public int Count => All.Count;

    public GameObject? Find(string name)
    {
        // Inactive objects are passed over, so a later active one of the same name can be
        // returned.
        foreach (var g in All)
            if (g.name == name && g.activeInHierarchy) return g;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var g in All)
            if (g.tag == tag && g.activeInHierarchy) return g;
        return null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var g in All)
        {
            if (!g.activeInHierarchy) continue;
            var c = g.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var g in All)
            if (includeInactive || g.activeInHierarchy) g.GetComponents(list);
        return list;
    }
}
