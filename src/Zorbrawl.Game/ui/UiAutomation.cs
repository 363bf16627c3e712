using System.Numerics;
using System.Text;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Ui;

/// <summary>
/// Finding interface elements by name, for input scripts (<c>click @NAME</c>) and <c>dev ui-map</c>: an
/// element is any object with a pointer handler; NAME is its object name or a "/"-joined suffix of its path.
/// </summary>
public static class UiAutomation
{
    public readonly record struct Element(GameObject Object, string Path, Rect ScreenRect, bool Active, bool Shown, bool Clickable);

    /// <summary>The object's path from its root, names joined with "/".</summary>
    public static string PathOf(GameObject go)
    {
        var sb = new StringBuilder(go.name);
        for (var t = go.transform.parent; t != null; t = t.parent) sb.Insert(0, '/').Insert(0, t.gameObject.name);
        return sb.ToString();
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="name"/> or ends with "/" + it.</summary>
    public static bool Matches(string path, string name)
        => path == name || (path.Length > name.Length && path.EndsWith(name, StringComparison.Ordinal) && path[path.Length - name.Length - 1] == '/');

    /// <summary>Every pointer-sensitive element of the running scene, inactive ones included, in hierarchy order.</summary>
    public static List<Element> All()
    {
        var list = new List<Element>();
        var seen = new HashSet<GameObject>();
        foreach (var b in GameObject.FindObjectsOfType<Behaviour>(includeInactive: true))
        {
            if (b is not (IPointerClickHandler or IPointerDownHandler)) continue;
            var go = b.gameObject;
            if (go.IsDestroyed || !seen.Add(go) || go.transform is not RectTransform rt) continue;
            bool active = go.activeInHierarchy && b.isActiveAndEnabled;
            bool shown = IsShown(go);
            bool clickable = active && shown && UiFocus.WouldReceivePointer(go, out _) && AcceptsTap(go);
            list.Add(new Element(go, PathOf(go), UiFocus.ScreenRect(rt), active, shown, clickable));
        }
        return list;
    }

    /// <summary>Not hidden by a button's own hide, and of a visible size.</summary>
    public static bool IsShown(GameObject go)
    {
        var zb = go.GetComponent<ZorButton>();
        if (zb != null && zb.IsHidden) return false;
        if (go.transform is not RectTransform rt) return false;
        var r = UiFocus.ScreenRect(rt);
        return r.width >= 1f && r.height >= 1f;
    }

    // A button in the middle of a jump, show or hide would drop the tap: wait for it.
    private static bool AcceptsTap(GameObject go)
    {
        var zb = go.GetComponent<ZorButton>();
        return zb == null || zb.AcceptsTap;
    }

    /// <summary>The centre (screen pixels, y up) of the first element named <paramref name="name"/> that a click would reach now.</summary>
    public static bool TryFindClickable(string name, out Vector2 centre, out bool exists)
    {
        centre = default;
        exists = false;
        int slash = name.LastIndexOf('/');
        var last = slash < 0 ? name : name[(slash + 1)..];
        foreach (var b in GameObject.FindObjectsOfType<Behaviour>())
        {
            if (b is not (IPointerClickHandler or IPointerDownHandler) || !b.isActiveAndEnabled) continue;
            var go = b.gameObject;
            if (go.name != last || !Matches(PathOf(go), name)) continue;
            exists = true;
            if (IsShown(go) && AcceptsTap(go) && UiFocus.WouldReceivePointer(go, out centre)) return true;
        }
        return false;
    }
}
