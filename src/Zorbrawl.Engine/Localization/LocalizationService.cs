using System.Globalization;
using System.Text.Json;

namespace Zorbrawl.Engine;

/// <summary>
/// Texts by key per language, from <c>i18n/&lt;code&gt;.json</c> and <c>i18n/&lt;code&gt;/*.json</c> under the assets
/// folder (flat objects of key → text, merged per language). A key missing in the selected language falls back to English, then to the key
/// itself, and is logged once. The selected language is kept in the store by the service itself.
/// </summary>
public sealed class LocalizationService
{
    public const string StoreKey = "Localization_Language";
    public const string English = "en";
    /// <summary>Each table may name its language in its own words under this key.</summary>
    public const string LanguageNameKey = "language_name";

    private readonly GameEngine engine;
    private readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.OrdinalIgnoreCase);
    // (language, key) pairs already reported: a tuple, so looking up a known one builds no string.
    private readonly HashSet<(string, string)> reported = new();
    private readonly string[] languages;
    private Dictionary<string, string>? selectedTable, englishTable;

    public string SelectedLanguage { get; private set; } = English;
    /// <summary>Language codes with a table, English first.</summary>
    public IReadOnlyList<string> Languages => languages;
    /// <summary>Bumped on every language change, so cached texts know when to look again.</summary>
    public int Version { get; private set; }
    /// <summary>Raised with the new code after the language changed.</summary>
    public event Action<string>? LanguageChanged;

    internal LocalizationService(GameEngine engine, string language)
    {
        this.engine = engine;
        LoadTables(Path.Combine(engine.AssetsDirectory, "i18n"));
        var codes = tables.Keys.Where(c => !c.Equals(English, StringComparison.OrdinalIgnoreCase)).OrderBy(c => c, StringComparer.Ordinal).ToList();
        codes.Insert(0, English);
        languages = codes.ToArray();
        englishTable = tables.GetValueOrDefault(English);

        string? requested = string.IsNullOrWhiteSpace(language) ? null : language.Trim();
        string? chosen = requested != null ? Match(requested) : null;
        if (requested != null && chosen == null)
            engine.Logger.Write(LogLevel.Warning, $"No texts for language \"{requested}\"; using the saved or system language");
        chosen ??= Match(engine.Prefs.GetString(StoreKey, ""));
        chosen ??= Match(CultureInfo.CurrentUICulture.Name);
        Select(chosen ?? English);
    }

    private void LoadTables(string folder)
    {
        if (!Directory.Exists(folder))
        {
            engine.Logger.Write(LogLevel.Warning, $"No language tables found in {folder}; texts show their keys");
            return;
        }
        var parts = TakeReadAhead(folder) ?? ReadFolder(folder);
        foreach (var part in parts)
        {
            foreach (var (level, line) in part.Problems) engine.Logger.Write(level, line);
            if (part.Table != null) Merge(part.Code, part.Table, part.Source);
        }
    }

    private sealed record TablePart(string Code, Dictionary<string, string>? Table, string Source, List<(LogLevel, string)> Problems);

    // Tables read on a worker before the engine existed, by folder; taken once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<List<TablePart>>> readAhead = new();

    /// <summary>Starts reading the language tables under <paramref name="assetsDirectory"/> on a worker, for the engine about to be made there.</summary>
    public static void ReadAhead(string assetsDirectory)
    {
        var folder = Path.Combine(assetsDirectory, "i18n");
        readAhead[Path.GetFullPath(folder)] = Task.Run(() => ReadFolder(folder));
    }

    private static List<TablePart>? TakeReadAhead(string folder)
    {
        if (readAhead.IsEmpty || !readAhead.TryRemove(Path.GetFullPath(folder), out var task)) return null;
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static List<TablePart> ReadFolder(string folder)
    {
        var parts = new List<TablePart>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            parts.Add(ReadTable(Path.GetFileNameWithoutExtension(file), file, Path.GetFileName(file)));
        // A language may also be split into one file per subsystem under i18n/<code>/, so screens own their texts.
        foreach (var dir in Directory.EnumerateDirectories(folder).OrderBy(f => f, StringComparer.Ordinal))
        {
            var code = Path.GetFileName(dir);
            foreach (var file in Directory.EnumerateFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
                parts.Add(ReadTable(code, file, code + "/" + Path.GetFileName(file)));
        }
        return parts;
    }

    private void Merge(string code, Dictionary<string, string> part, string source)
    {
        if (!tables.TryGetValue(code, out var table))
        {
            tables[code] = part;
            return;
        }
        foreach (var (key, text) in part)
        {
            if (table.ContainsKey(key))
                engine.Logger.Write(LogLevel.Warning, $"Language table {source}: key \"{key}\" is already defined; the later text wins");
            table[key] = text;
        }
    }

    private static TablePart ReadTable(string code, string file, string source)
    {
        var problems = new List<(LogLevel, string)>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add((LogLevel.Error, $"Language table {Path.GetFileName(file)} is not a JSON object; skipped"));
                return new TablePart(code, null, source, problems);
            }
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            int ignored = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) table[p.Name] = p.Value.GetString()!;
                else ignored++;
            }
            if (ignored > 0) problems.Add((LogLevel.Warning, $"Language table {Path.GetFileName(file)}: {ignored} entries are not texts and were ignored"));
            return new TablePart(code, table, source, problems);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problems.Add((LogLevel.Error, $"Language table {Path.GetFileName(file)} could not be read: {e.Message}"));
            return new TablePart(code, null, source, problems);
        }
    }

    /// <summary>The code of a table for <paramref name="code"/>: exact ("pt-BR"), else its language alone ("pt").</summary>
    private string? Match(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return null;
        code = code.Trim().Replace('_', '-');
        foreach (var c in languages)
            if (c.Equals(code, StringComparison.OrdinalIgnoreCase) && (tables.ContainsKey(c) || c == English)) return c;
        int dash = code.IndexOf('-');
        if (dash > 0)
        {
            var neutral = code[..dash];
            foreach (var c in languages)
                if (c.Equals(neutral, StringComparison.OrdinalIgnoreCase)) return c;
        }
        return null;
    }

    private void Select(string code)
    {
        SelectedLanguage = code;
        selectedTable = tables.GetValueOrDefault(code);
        Version++;
    }

    /// <summary>Chooses the language, saves the choice and tells listeners; false for a code without texts.</summary>
    public bool SetLanguage(string code)
    {
        var match = Match(code);
        if (match == null)
        {
            engine.Logger.Write(LogLevel.Warning, $"No texts for language \"{code}\"; the language stays \"{SelectedLanguage}\"");
            return false;
        }
        engine.Prefs.SetString(StoreKey, match);
        if (match == SelectedLanguage) return true;
        Select(match);
        var handlers = LanguageChanged;
        if (handlers == null) return true;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<string>)d)(match); }
            catch (Exception e) { engine.ReportException(e, "LanguageChanged listener"); }
        }
        return true;
    }

    public bool HasKey(string key)
        => !string.IsNullOrEmpty(key) && ((selectedTable?.ContainsKey(key) ?? false) || (englishTable?.ContainsKey(key) ?? false));

    /// <summary>The text for <paramref name="key"/> in the selected language, else in English, else the key itself.</summary>
    public string Get(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        if (selectedTable != null && selectedTable.TryGetValue(key, out var text)) return text;
        if (englishTable != null && englishTable.TryGetValue(key, out text))
        {
            if (reported.Add((SelectedLanguage, key)))
                engine.Logger.Write(LogLevel.Warning, $"Text \"{key}\" is missing in \"{SelectedLanguage}\"; showing English");
            return text;
        }
        if (reported.Add(("", key))) engine.Logger.Write(LogLevel.Warning, $"Text \"{key}\" is missing; showing the key");
        return key;
    }

    /// <summary>The language's name in its own words: its table's "language_name", else the culture's native name, else the code.</summary>
    public string GetLanguageName(string code)
    {
        if (tables.TryGetValue(code, out var t) && t.TryGetValue(LanguageNameKey, out var name) && name.Length > 0) return name;
        try
        {
            var native = CultureInfo.GetCultureInfo(code).NativeName;
            if (!string.IsNullOrEmpty(native)) return native;
        }
        catch (CultureNotFoundException) { }
        return code;
    }
}

/// <summary>A text field that names a key and shows that key's text in the current language.</summary>
public sealed class LocalizedString
{
    private string keyValue;
    private string cached = "";
    private int cachedVersion = -1;
    private LocalizationService? cachedService;

    public LocalizedString(string key = "") { keyValue = key ?? ""; }

    public string key
    {
        get => keyValue;
        set
        {
            value ??= "";
            if (value == keyValue) return;
            keyValue = value;
            cachedVersion = -1;
        }
    }

    public bool IsEmpty => keyValue.Length == 0;

    /// <summary>The text now; looked up again only after the key or the language changed.</summary>
    public string Value
    {
        get
        {
            var service = GameEngine.TryCurrent?.Localization;
            if (service == null) return keyValue;
            if (!ReferenceEquals(service, cachedService) || service.Version != cachedVersion)
            {
                cached = service.Get(keyValue);
                cachedService = service;
                cachedVersion = service.Version;
            }
            return cached;
        }
    }

    public override string ToString() => Value;
    public static implicit operator string(LocalizedString? s) => s?.Value ?? "";
}

/// <summary>Static facade over the running engine's localisation, named as game code reads it.</summary>
public static class Localization
{
    private static LocalizationService S => GameEngine.Current.Localization;
    public static string Get(string? key) => S.Get(key);
    public static bool HasKey(string key) => S.HasKey(key);
    public static string SelectedLanguage => S.SelectedLanguage;
    public static IReadOnlyList<string> Languages => S.Languages;
    public static bool SetLanguage(string code) => S.SetLanguage(code);
    public static string GetLanguageName(string code) => S.GetLanguageName(code);

    public static event Action<string>? LanguageChanged
    {
        add => S.LanguageChanged += value;
        remove => S.LanguageChanged -= value;
    }
}
