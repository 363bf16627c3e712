using System.Text;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Services.CrossPromo;

/// <summary>
/// The catalogue of the maker's other titles: downloaded once per run as a tab-separated table, kept
/// to the titles meant for this game, and handed out at random to the panels that ask. Until it is
/// there (and whenever it cannot be had) panels show the fallback clip and link shipped with the game.
/// </summary>
public sealed class CrossPromoManagerMini
{
    public const string DoubleInitWarning = "Doble initialization of CrossPromoManagerMini detected, ¿duplicate scriptable?";
    public const string DownloadErrorPrefix = "Download Cross Promo Catalog Error : ";

    /// <summary>One promoted title.</summary>
    public sealed class CatalogElement
    {
        public string identifier = "";
        public string packageName = "";
        public string displayName = "";
        public string androidLink = "";
        public string iOSLink = "";
        public List<string> mediaContentLinks = new();
        public List<string> appearsIn = new();
        public List<string> appearsInConverted = new();

        /// <summary>The store link used on this platform.</summary>
        public string LinkCurrentPlatform => androidLink;

        /// <summary>Whether the title may be shown in the app <paramref name="currentPack"/>.</summary>
        public bool CheckIfAppearsHere(string currentPack, string allKeyword)
        {
            if (string.IsNullOrEmpty(androidLink) || mediaContentLinks.Count == 0) return false;
            var here = (currentPack ?? "").ToLowerInvariant();
            if (packageName == here) return false;
            if (appearsInConverted.Contains((allKeyword ?? "").ToLowerInvariant())) return true;
            return appearsInConverted.Contains(here);
        }

        /// <summary>Identifiers of other titles become their package names; repeats are dropped, the first kept.</summary>
        public void PopulateAppearsInConverted(IReadOnlyDictionary<string, CatalogElement> catalogList)
        {
            appearsInConverted = new List<string>(appearsIn.Count);
            // A set beside the list: one title may name a great many places, and each is checked once.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in appearsIn)
            {
                var converted = catalogList.TryGetValue(entry, out var other) ? other.packageName : entry;
                if (seen.Add(converted)) appearsInConverted.Add(converted);
            }
        }

        /// <summary>One of the media addresses, chosen uniformly; null when there is none.</summary>
        public string? GetRandomMediaContent() =>
            mediaContentLinks.Count == 0 ? null : mediaContentLinks[GameRandom.Range(0, mediaContentLinks.Count)];
    }

    /// <summary>Which column of the table holds which field.</summary>
    public sealed class ColumnsMapping
    {
        public int identifier = 0, packageName = 1, displayName = 2, androidLink = 3, iOSLink = 4, mediaContentLinks = 5, appearsIn = 6;
        public int Highest => Math.Max(identifier, Math.Max(packageName, Math.Max(displayName, Math.Max(androidLink, Math.Max(iOSLink, Math.Max(mediaContentLinks, appearsIn))))));
    }

    private static CrossPromoManagerMini? instance;
    private static readonly List<Action<AnimatedMedia?, CatalogElement>> onFallbackAvailable = new();
    private static readonly List<Action<OrderedDictionary<string, CatalogElement>>> onCatalogAvailable = new();
    private static bool reportedNoAddress;

    static CrossPromoManagerMini() => StaticState.Register(() =>
    {
        instance = null;
        onFallbackAvailable.Clear();
        onCatalogAvailable.Clear();
        reportedNoAddress = false;
        Web = new HttpWebFetch();
    });

    /// <summary>How the catalogue and the media are downloaded; tests put their own here.</summary>
    public static IWebFetch Web { get; set; } = new HttpWebFetch();

    public static CrossPromoManagerMini? Instance => instance;

    private AnimatedMedia? fallbackVideoValue;
    private Func<AnimatedMedia?>? fallbackVideoSource;
    public CatalogElement fallbackCatalogElement = new();
    public bool disabledOnEditor;
    public string catalogTsvURL = "";
    public string allKeyword = "all";
    public char multiEntrySeparator = ',';
    public int skipHeaderRows = 1;
    public string _simulatedCurrentPackage = "";
    public ColumnsMapping columnsMapping = new();
    /// <summary>Every title of the last parsed catalogue, by identifier, in row order.</summary>
    public OrderedDictionary<string, CatalogElement>? catalogList;
    /// <summary>The titles that may appear in this app.</summary>
    public OrderedDictionary<string, CatalogElement>? catalogListCurrentApp;
    public WebRequest? request;
    /// <summary>This application's identifier, compared with the catalogue's package names.</summary>
    public string applicationIdentifier = "";
    public TimeSpan timeout = TimeSpan.FromSeconds(15);
    public int catalogMaxBytes = 512 * 1024;
    public const int DefaultMediaMaxBytes = 8 * 1024 * 1024, DefaultMediaMaxFrames = 120, DefaultMediaMaxSide = 2048;
    /// <summary>48 MiB: a panel-sized clip (480×270) of about a hundred frames.</summary>
    public const long DefaultMediaMaxDecodedBytes = 48L * 1024 * 1024;
    /// <summary>Caps on a picture: its download, its frames, its decoded bytes (width × height × frames × 4) and each frame's side.</summary>
    public int mediaMaxBytes = DefaultMediaMaxBytes, mediaMaxFrames = DefaultMediaMaxFrames, mediaMaxSide = DefaultMediaMaxSide;
    public long mediaMaxDecodedBytes = DefaultMediaMaxDecodedBytes;

    /// <summary>The clip shown before or without a catalogue; painted at first use.</summary>
    public AnimatedMedia? fallbackVideo
    {
        get
        {
            if (fallbackVideoValue == null && fallbackVideoSource != null)
            {
                fallbackVideoValue = fallbackVideoSource();
                fallbackVideoSource = null;
            }
            return fallbackVideoValue;
        }
        set { fallbackVideoValue = value; fallbackVideoSource = null; }
    }

    public void SetFallbackVideoSource(Func<AnimatedMedia?> source)
    {
        fallbackVideoValue = null;
        fallbackVideoSource = source;
    }

    public bool IsDownloading => request != null;

    /// <summary>The shipped manager: settings from the assets, the address from the command line or the environment.</summary>
    public static CrossPromoManagerMini FromSettings(CrossPromoSettings s, string? commandLineUrl)
    {
        var m = new CrossPromoManagerMini
        {
            catalogTsvURL = s.ResolveCatalogUrl(commandLineUrl),
            applicationIdentifier = s.applicationIdentifier,
            timeout = TimeSpan.FromSeconds(s.timeoutSeconds),
            catalogMaxBytes = s.catalogMaxBytes,
            mediaMaxBytes = s.mediaMaxBytes,
            mediaMaxFrames = s.mediaMaxFrames,
            mediaMaxDecodedBytes = s.mediaMaxDecodedBytes,
            mediaMaxSide = s.mediaMaxSide,
            fallbackCatalogElement = new CatalogElement { identifier = "fallback", displayName = s.fallbackDisplayName, androidLink = s.fallbackLink },
        };
        m.SetFallbackVideoSource(FallbackClip.Create);
        return m;
    }

    /// <summary>Registers this manager as the one instance and serves the listeners that waited for it.</summary>
    public void OnEnable()
    {
        if (instance != null && !ReferenceEquals(instance, this)) Log.Warning(DoubleInitWarning);
        instance = this;
        var waiting = onFallbackAvailable.ToArray();
        onFallbackAvailable.Clear();
        foreach (var listener in waiting) listener(fallbackVideo, fallbackCatalogElement);
    }

    public static void GetFallback(Action<AnimatedMedia?, CatalogElement> onAvailable)
    {
        if (instance != null) onAvailable(instance.fallbackVideo, instance.fallbackCatalogElement);
        else onFallbackAvailable.Add(onAvailable);
    }

    /// <summary>Hands one random title that may appear here (or null when none may) to the callback once the catalogue is ready.</summary>
    public static void GetRandomCatalogElement(Action<CatalogElement?> onCatalogRetrieved)
    {
        void Wrapper(OrderedDictionary<string, CatalogElement> titles)
        {
            if (titles.Count == 0) { onCatalogRetrieved(null); return; }
            onCatalogRetrieved(titles.GetAt(GameRandom.Range(0, titles.Count)).Value);
        }

        if (instance != null && instance.catalogListCurrentApp != null)
        {
            Wrapper(instance.catalogListCurrentApp);
            return;
        }
        if (instance != null) instance.Download();
        else onFallbackAvailable.Add((_, _) => instance?.Download());
        onCatalogAvailable.Add(Wrapper);
    }

    /// <summary>Testing only: this app's identifier as the filter sees it; setting it recomputes the titles for this app.</summary>
    public static string? SimulatedCurrentPackage
    {
        get => instance?._simulatedCurrentPackage;
        set
        {
            if (instance != null)
            {
                instance._simulatedCurrentPackage = value ?? "";
                if (instance.catalogList != null) instance.UpdateCatalogListForCurrentApp();
                return;
            }
            onFallbackAvailable.Add((_, _) => SimulatedCurrentPackage = value);
        }
    }

    private void Download()
    {
        if (disabledOnEditor && IsEditor) return;
        if (request != null) return;
        if (string.IsNullOrWhiteSpace(catalogTsvURL))
        {
            // The shipped game names no catalogue: that is normal, not an error, and is said once.
            if (!reportedNoAddress) Log.Info("Cross-promotion: no catalogue address is set; panels show the fallback");
            reportedNoAddress = true;
            return;
        }
        var started = Web.Get(catalogTsvURL, catalogMaxBytes, timeout, (body, error) =>
        {
            request = null;
            if (body == null)
            {
                Log.Error(DownloadErrorPrefix + error);
                return;
            }
            ParseCatalog(Encoding.UTF8.GetString(body));
        });
        if (!started.IsDone) request = started;
    }

    /// <summary>There are no editing tools in this game; the flag is kept for the asset's shape.</summary>
    private static bool IsEditor => false;

    /// <summary>Parses the table; on success publishes it and serves the waiting listeners. False when the table is refused.</summary>
    public bool ParseCatalog(string text)
    {
        var list = new OrderedDictionary<string, CatalogElement>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        var map = columnsMapping;
        int needed = map.Highest + 1;
        CatalogElement? current = null;
        for (int n = Math.Max(0, skipHeaderRows); n < lines.Length; n++)
        {
            // A blank line (the newline that ends most files) carries nothing and is passed over.
            if (lines[n].Trim().Length == 0) continue;
            var cells = lines[n].Split('\t');
            for (int c = 0; c < cells.Length; c++) cells[c] = cells[c].Trim();
            if (cells.Length < needed)
            {
                Log.Error($"Cross Promo Catalog: line {n + 1} has {cells.Length} cells, {needed} are needed; the catalogue is not used");
                return false;
            }
            var id = cells[map.identifier];
            if (id.Length > 0)
            {
                var element = new CatalogElement
                {
                    identifier = id.ToLowerInvariant(),
                    packageName = cells[map.packageName].ToLowerInvariant(),
                    displayName = cells[map.displayName],
                    androidLink = cells[map.androidLink],
                    iOSLink = cells[map.iOSLink],
                    mediaContentLinks = SplitEntries(cells[map.mediaContentLinks], lower: false),
                    appearsIn = SplitEntries(cells[map.appearsIn], lower: true),
                };
                if (list.ContainsKey(element.identifier))
                {
                    Log.Error($"Cross Promo Catalog: line {n + 1} repeats the identifier \"{element.identifier}\"; the catalogue is not used");
                    return false;
                }
                list.Add(element.identifier, element);
                current = element;
            }
            else if (current != null)
            {
                if (cells[map.mediaContentLinks].Length > 0) current.mediaContentLinks.AddRange(SplitEntries(cells[map.mediaContentLinks], lower: false));
                if (cells[map.appearsIn].Length > 0) current.appearsIn.AddRange(SplitEntries(cells[map.appearsIn], lower: true));
            }
        }
        foreach (var element in list.Values) element.PopulateAppearsInConverted(list);
        catalogList = list;
        UpdateCatalogListForCurrentApp();
        return true;
    }

    private List<string> SplitEntries(string cell, bool lower)
    {
        var result = new List<string>();
        foreach (var part in cell.Split(multiEntrySeparator))
        {
            var p = part.Trim();
            if (p.Length > 0) result.Add(lower ? p.ToLowerInvariant() : p);
        }
        return result;
    }

    /// <summary>Keeps the titles meant for this app and serves every waiting listener with them.</summary>
    public void UpdateCatalogListForCurrentApp()
    {
        var current = string.IsNullOrEmpty(_simulatedCurrentPackage) ? applicationIdentifier : _simulatedCurrentPackage;
        var here = new OrderedDictionary<string, CatalogElement>(StringComparer.Ordinal);
        if (catalogList != null)
            foreach (var (id, element) in catalogList)
                if (element.CheckIfAppearsHere(current, allKeyword)) here.Add(id, element);
        catalogListCurrentApp = here;
        var waiting = onCatalogAvailable.ToArray();
        onCatalogAvailable.Clear();
        foreach (var listener in waiting) listener(here);
    }

    internal static int WaitingForCatalog => onCatalogAvailable.Count;
}
