using Zorbrawl.Engine;

namespace Zorbrawl.Game.Presentation;

using Zorbrawl.Game.Config;

/// <summary>
/// The catalogue of backdrops, in display order; the first entry is the default. Loaded from
/// assets/data/backgrounds.json and registered as the single instance when enabled.
/// </summary>
public sealed class BackgroundManager
{
    public const string ShippedFile = "data/backgrounds.json";
    public const string ResourcePrefix = "backgrounds/";

    public List<ZorBackground> backgrounds = new();

    private static BackgroundManager? instance;

    static BackgroundManager() => StaticState.Register(() => instance = null);

    /// <summary>The enabled catalogue. Read before start-up enabled one, the shipped file is loaded and enabled then.</summary>
    public static BackgroundManager Instance
    {
        get
        {
            if (instance != null) return instance;
            var engine = GameEngine.TryCurrent;
            var shipped = LoadShipped(engine?.AssetsDirectory ?? AssetPaths.FindAssetsDirectory());
            shipped.OnEnable();
            return shipped;
        }
    }

    public static BackgroundManager? TryInstance => instance;

    /// <summary>Registers this catalogue and makes sure the backdrop pictures can be drawn on the running engine.</summary>
    public void OnEnable()
    {
        instance = this;
        if (GameEngine.TryCurrent is { } engine) BackdropSprites.EnsureRegistered(engine);
    }

    /// <summary>A uniformly drawn entry that is not <paramref name="exclude"/> (the same object).</summary>
    public ZorBackground GetRandom(ZorBackground? exclude = null)
    {
        if (backgrounds.Count == 0) throw new InvalidOperationException("The backdrop catalogue is empty");
        // One entry and it is the excluded one: drawing again would never end, so give it back.
        if (backgrounds.Count == 1) return backgrounds[0];
        ZorBackground pick;
        do pick = backgrounds[GameRandom.Range(0, backgrounds.Count)];
        while (ReferenceEquals(pick, exclude));
        return pick;
    }

    /// <summary>The entry after <paramref name="current"/>, wrapping; an entry not in the list yields the first.</summary>
    public ZorBackground GetNext(ZorBackground? current)
    {
        int i = IndexOf(current);
        return i < 0 ? GetFirst() : backgrounds[(i + 1) % backgrounds.Count];
    }

    /// <summary>The entry before <paramref name="current"/>, wrapping to the last; an entry not in the list yields the first.</summary>
    public ZorBackground GetPrev(ZorBackground? current)
    {
        int i = IndexOf(current);
        return i < 0 ? GetFirst() : backgrounds[(i - 1 + backgrounds.Count) % backgrounds.Count];
    }

    public ZorBackground GetFirst()
    {
        if (backgrounds.Count == 0) throw new InvalidOperationException("The backdrop catalogue is empty");
        return backgrounds[0];
    }

    public ZorBackground? Find(string id)
    {
        foreach (var b in backgrounds)
            if (b.id == id) return b;
        return null;
    }

    private int IndexOf(ZorBackground? b)
    {
        if (b == null) return -1;
        for (int i = 0; i < backgrounds.Count; i++)
            if (ReferenceEquals(backgrounds[i], b)) return i;
        return -1;
    }

    /// <summary>
    /// Reads the shipped catalogue. A missing or malformed file, or one without a real backdrop, logs an
    /// error and yields the built-in list so rounds always have something behind them.
    /// </summary>
    public static BackgroundManager LoadShipped(string assetsDirectory)
    {
        var file = ShippedJson.TryLoad(assetsDirectory, ShippedFile, "Backdrop catalogue", "using the built-in backdrops", PresentationJson.Default.BackgroundsFile);
        if (file != null && FromIds(file.backgrounds?.Select(b => b?.id) ?? Enumerable.Empty<string?>(), ShippedFile) is { } loaded) return loaded;
        return FromIds(Backdrops.Ids.Append(ZorBackground.RandomId), "built-in")!;
    }

    /// <summary>A catalogue of the given ids, skipping blank, repeated and undrawable ones; null when no real backdrop is left.</summary>
    internal static BackgroundManager? FromIds(IEnumerable<string?> ids, string source)
    {
        var m = new BackgroundManager();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var raw in ids)
        {
            var id = raw?.Trim() ?? "";
            if (id.Length == 0 || !seen.Add(id)) { Log.Warning($"Backdrop catalogue {source}: blank or repeated id \"{id}\" skipped"); continue; }
            if (id != ZorBackground.RandomId && !Backdrops.Has(id)) { Log.Warning($"Backdrop catalogue {source}: no picture for \"{id}\"; skipped"); continue; }
            m.backgrounds.Add(new ZorBackground(id));
        }
        // "random" needs at least one real backdrop to stand for, and SetRandom needs two entries.
        if (m.backgrounds.Count(b => !b.IsRandom) == 0 || m.backgrounds.Count < 2)
        {
            Log.Error($"Backdrop catalogue {source} holds no usable backdrop; using the built-in backdrops");
            return source == "built-in" ? m : null;
        }
        return m;
    }

    internal sealed class Authored
    {
        public List<AuthoredEntry?>? backgrounds { get; set; }
    }

    internal sealed class AuthoredEntry
    {
        public string? id { get; set; }
    }
}
