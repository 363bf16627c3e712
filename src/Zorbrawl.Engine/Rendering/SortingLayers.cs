namespace Zorbrawl.Engine;

/// <summary>
/// The ordered drawing layers: a renderer on a later layer draws over every renderer on an earlier one.
/// "Default" always exists and comes first unless the game places it elsewhere.
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";
    private static readonly object Gate = new();
    private static string[] names = { Default };
    private static readonly Dictionary<string, int> Index = new(StringComparer.Ordinal) { [Default] = 0 };
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static int defaultIndex;

    /// <summary>Bumped whenever the layer list changes, so renderers re-read their layer's place.</summary>
    public static int Version { get; private set; }

    static SortingLayers() => StaticState.Register(() => Set());

    /// <summary>Replaces the layer list, first drawn first. "Default" is put first when missing.</summary>
    public static void Set(params string[] layerNames)
    {
        lock (Gate)
        {
            var list = new List<string>(layerNames.Length + 1);
            foreach (var n in layerNames)
                if (!string.IsNullOrEmpty(n) && !list.Contains(n)) list.Add(n);
            if (!list.Contains(Default)) list.Insert(0, Default);
            names = list.ToArray();
            Index.Clear();
            for (int i = 0; i < names.Length; i++) Index[names[i]] = i;
            defaultIndex = Index[Default];
            Reported.Clear();
            Version++;
        }
    }

    public static IReadOnlyList<string> Names => names;

    /// <summary>The layer's place in the drawing order; an unknown name logs once and sorts as "Default".</summary>
    public static int IndexOf(string? layerName)
    {
        lock (Gate)
        {
            if (string.IsNullOrEmpty(layerName)) return defaultIndex;
            if (Index.TryGetValue(layerName, out var i)) return i;
            if (Reported.Add(layerName)) Log.Warning($"Unknown sorting layer \"{layerName}\"; drawing it as \"{Default}\"");
            return defaultIndex;
        }
    }

    public static bool Exists(string layerName) { lock (Gate) return Index.ContainsKey(layerName); }
}
