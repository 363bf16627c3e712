namespace Zorbrawl.Engine;

/// <summary>
/// Assets by path ("skins/G_CLASSIC/skin_blinky", "audio/sfx/hit"): made by a generator registered for the
/// path (exact or by prefix), or read from a file under the assets folder by a loader registered for the
/// asset type. Loaded assets are cached by path and counted; <see cref="Unload"/> releases one hold and
/// frees the asset when the last holder lets go. A path nothing can serve logs one line and yields null.
/// </summary>
public sealed class ResourceStore : IDisposable
{
    private readonly GameEngine engine;
    private readonly List<(string prefix, Type type, Func<string, object?> make)> generators = new();
    private readonly Dictionary<Type, (string[] extensions, Func<string, object?> load)> fileLoaders = new();
    private readonly Dictionary<(string, Type), Entry> cache = new();
    private readonly Dictionary<object, (string, Type)> byAsset = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    private sealed class Entry
    {
        public object Asset = null!;
        public int Holders;
    }

    internal ResourceStore(GameEngine engine)
    {
        this.engine = engine;
        BuiltInLoaders.Register(this);
    }

    /// <summary>Serves every path equal to or under <paramref name="prefix"/> (a trailing '/' matches a folder) for asset type T.</summary>
    public void RegisterGenerator<T>(string prefix, Func<string, T?> make) where T : class
        => generators.Add((prefix, typeof(T), path => make(path)));

    /// <summary>True when a generator registered for exactly <paramref name="prefix"/> serves asset type T.</summary>
    public bool Serves<T>(string prefix) where T : class
    {
        foreach (var (p, t, _) in generators)
            if (t == typeof(T) && p == prefix) return true;
        return false;
    }

    /// <summary>Reads assets of type T from files: the path plus the first extension that exists.</summary>
    public void RegisterFileLoader<T>(string[] extensions, Func<string, T?> loadFile) where T : class
        => fileLoaders[typeof(T)] = (extensions, file => loadFile(file));

    public int HolderCount(object asset)
        => byAsset.TryGetValue(asset, out var key) && cache.TryGetValue(key, out var e) ? e.Holders : 0;

    public bool IsLoaded(string path, Type type) => cache.ContainsKey((path, type));

    public T? Load<T>(string path) where T : class
    {
        var key = (path, typeof(T));
        if (cache.TryGetValue(key, out var hit))
        {
            hit.Holders++;
            return (T)hit.Asset;
        }
        object? asset = null;
        string? failure = null;
        try { asset = Generate(path, typeof(T)) ?? LoadFile(path, typeof(T)); }
        catch (Exception e) { failure = e.Message; }
        if (asset is not T typed)
        {
            // One line per path and type; callers fall back on null.
            if (reportedMissing.Add(path + "|" + typeof(T).Name))
            {
                if (failure != null) engine.Logger.Write(LogLevel.Error, $"Resource \"{path}\" ({typeof(T).Name}) could not be read: {failure}");
                else engine.Logger.Write(LogLevel.Warning, $"Resource \"{path}\" ({typeof(T).Name}) not found");
            }
            return null;
        }
        cache[key] = new Entry { Asset = typed, Holders = 1 };
        byAsset[typed] = key;
        return typed;
    }

    /// <summary>Lets go of one hold; the asset is freed when nobody holds it.</summary>
    public void Unload(object? asset)
    {
        if (asset == null || !byAsset.TryGetValue(asset, out var key) || !cache.TryGetValue(key, out var e)) return;
        if (--e.Holders > 0) return;
        cache.Remove(key);
        byAsset.Remove(asset);
        Free(asset);
    }

    /// <summary>
    /// Frees every asset under <paramref name="prefix"/> whoever holds it: for pictures only the screens that
    /// are gone used, so the device lets their textures go. A later load makes them again.
    /// </summary>
    public void ReleaseUnder(string prefix)
    {
        List<(string, Type)>? gone = null;
        foreach (var key in cache.Keys)
            if (key.Item1.StartsWith(prefix, StringComparison.Ordinal)) (gone ??= new()).Add(key);
        if (gone == null) return;
        foreach (var key in gone)
        {
            var asset = cache[key].Asset;
            cache.Remove(key);
            byAsset.Remove(asset);
            Free(asset);
        }
    }

    private static void Free(object asset)
    {
        switch (asset)
        {
            case Sprite s: s.texture.Dispose(); break;
            case IDisposable d: d.Dispose(); break;
        }
    }

    private object? Generate(string path, Type type)
    {
        for (int i = generators.Count - 1; i >= 0; i--)
        {
            var (prefix, t, make) = generators[i];
            if (t != type) continue;
            bool matches = prefix.EndsWith('/') ? path.StartsWith(prefix, StringComparison.Ordinal) : path == prefix || path.StartsWith(prefix + "/", StringComparison.Ordinal);
            if (matches) return make(path);
        }
        return null;
    }

    private object? LoadFile(string path, Type type)
        => fileLoaders.TryGetValue(type, out var loader) && FileFor(path, loader.extensions) is { } file ? loader.load(file) : null;

    /// <summary>The file a load of <paramref name="path"/> as <typeparamref name="T"/> would read, or null when there is none.</summary>
    public string? FileFor<T>(string path) where T : class
        => fileLoaders.TryGetValue(typeof(T), out var loader) ? FileFor(path, loader.extensions) : null;

    private string? FileFor(string path, string[] extensions)
    {
        var full = SafeAssetPath(path);
        if (full == null) return null;
        // A path may name the file with its extension ("data/catalogue.tsv").
        var own = Path.GetExtension(full);
        if (own.Length > 0 && Array.IndexOf(extensions, own.ToLowerInvariant()) >= 0 && File.Exists(full)) return full;
        foreach (var ext in extensions)
        {
            var file = full + ext;
            if (File.Exists(file)) return file;
        }
        return null;
    }

    /// <summary>Maps a resource path to a file under the assets folder; paths that climb out of it are refused.</summary>
    public string? SafeAssetPath(string path) => SafeAssetPath(engine.AssetsDirectory, path);

    /// <summary>As <see cref="SafeAssetPath(string)"/>, under the assets folder given (for work done before an engine exists).</summary>
    public static string? SafeAssetPath(string assetsDirectory, string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path)) return null;
        var root = Path.GetFullPath(assetsDirectory);
        var full = Path.GetFullPath(Path.Combine(root, path));
        return full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    public void Dispose()
    {
        foreach (var e in cache.Values) Free(e.Asset);
        cache.Clear();
        byAsset.Clear();
    }
}

/// <summary>Static facade named as game code reads it.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => GameEngine.Current.Resources.Load<T>(path);
    public static void Unload(object? asset) => GameEngine.Current.Resources.Unload(asset);
}
