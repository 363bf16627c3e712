/*
 * Loads the skin catalogue from JSON and answers questions about its skins, combining each entry
 * with the unlock flag in the player's store. LoadShipped, LoadFile and FromJson all end in Parse,
 * which reads the bytes twice: once as a document for the values, once token by token for the line
 * numbers its errors report. The first bad entry stops the load with an exception, so no partly
 * filled catalogue is returned. Loading doesn't publish the result; OnEnable has to run before
 * Instance returns it.
 */
using System.Text;
using System.Text.Json;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Thumb;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Config;

/// <summary>A skin catalogue file that cannot be used; the message names the file and the line.</summary>
public sealed class SkinCatalogueException(string message, Exception? inner = null) : StartupException(message, inner);

/// <summary>
/// The skin catalogue: a data asset read from assets/data/skins.json at start-up. Enabling it makes it
/// the single <see cref="Instance"/>. The unlock state lives only in the per-user store under each
/// skin's id; nothing is cached, so a change in the store shows in the next query.
/// </summary>
public sealed class SkinManager
{
    /// <summary>
    /// The ids of the two starter skins. GetUnlocked answers true for them without asking the
    /// store.
    /// </summary>
    public const string BLINKY = "blinky";
    public const string CLYDE = "clyde";
    public const string ShippedFile = "data/skins.json";

    /// <summary>
    /// Set by OnEnable and dropped by the callback that the static constructor registers, so it is
    /// null before the first and after the second.
    /// </summary>
    private static SkinManager? instance;
    public static SkinManager? Instance => instance;

    static SkinManager() => StaticState.Register(() => instance = null);

    /// <summary>Editing aid for the gallery: show locked skins in colour and re-dress every preview each frame.</summary>
    public bool force_update;
    /// <summary>
    /// Parse fills this in file order, and the list queries and GetFirstLocked keep that order.
    /// </summary>
    public List<Skin> skins = new();

    /// <summary>
    /// Publishes this catalogue; a later call on another instance replaces it.
    /// </summary>
    public void OnEnable()
    {
        instance = this;
        force_update = false;
    }

    // ---- queries ----

    private static bool Passes(Skin s, SkinGroup group, Skin? exclude)
        => (group == SkinGroup.G_ALL || s.group == group) && !ReferenceEquals(s, exclude);

    /// <summary>
    /// Returns a new list, so callers may change it, but the skins in it are the catalogue's own.
    /// exclude works by reference: a different object with the same id is not left out.
    /// </summary>
    public List<Skin> GetSkins(SkinGroup group = SkinGroup.G_ALL, Skin? exclude = null)
    {
        var list = new List<Skin>();
        foreach (var s in skins) if (Passes(s, group, exclude)) list.Add(s);
        return list;
    }

    /// <summary>
    /// Passes is tested first, so the store is asked just about skins that match the filter.
    /// </summary>
    public List<Skin> GetUnlockedSkins(SkinGroup group = SkinGroup.G_ALL, Skin? exclude = null)
    {
        var list = new List<Skin>();
        foreach (var s in skins) if (Passes(s, group, exclude) && GetUnlocked(s.id)) list.Add(s);
        return list;
    }

    public List<Skin> GetLockedSkins(SkinGroup group = SkinGroup.G_ALL, Skin? exclude = null)
    {
        var list = new List<Skin>();
        foreach (var s in skins) if (Passes(s, group, exclude) && !GetUnlocked(s.id)) list.Add(s);
        return list;
    }

    public Skin? GetFirstLocked(SkinGroup group = SkinGroup.G_ALL, Skin? exclude = null)
    {
        foreach (var s in skins) if (Passes(s, group, exclude) && !GetUnlocked(s.id)) return s;
        return null;
    }

    public Skin? GetRandomSkin(SkinGroup group = SkinGroup.G_ALL, Skin? exclude = null) => Pick(GetSkins(group, exclude));
    public Skin? GetRandomUnlockedSkin(SkinGroup group = SkinGroup.G_ALL, Skin? exclude = null) => Pick(GetUnlockedSkins(group, exclude));
    public Skin? GetRandomLockedSkin(SkinGroup group = SkinGroup.G_ALL, Skin? exclude = null) => Pick(GetLockedSkins(group, exclude));

    /// <summary>
    /// An empty list has no index to pick, so it gives null; the three random queries pass that on
    /// when nothing matches.
    /// </summary>
    private static Skin? Pick(List<Skin> list) => list.Count == 0 ? null : list[GameRandom.Range(0, list.Count)];

    public int GetUnlockedSkinsCount(SkinGroup group = SkinGroup.G_ALL)
    {
        int n = 0;
        foreach (var s in skins) if (Passes(s, group, null) && GetUnlocked(s.id)) n++;
        return n;
    }

    public int GetLockedSkinsCount(SkinGroup group = SkinGroup.G_ALL)
    {
        int n = 0;
        foreach (var s in skins) if (Passes(s, group, null) && !GetUnlocked(s.id)) n++;
        return n;
    }

    public int GetTotalSkinsCount(SkinGroup group = SkinGroup.G_ALL)
    {
        if (group == SkinGroup.G_ALL) return skins.Count;
        int n = 0;
        foreach (var s in skins) if (s.group == group) n++;
        return n;
    }

    /// <summary>
    /// Compares ids by exact case. With a parsed catalogue, a null or empty id finds nothing, since
    /// Parse refuses entries without an id.
    /// </summary>
    public Skin? GetSkinById(string? id)
    {
        foreach (var s in skins) if (string.Equals(s.id, id, StringComparison.Ordinal)) return s;
        return null;
    }

    /// <summary>The two starter skins always; any other id only with exactly 1 stored under it.</summary>
    public static bool GetUnlocked(string id)
    {
        if (id == BLINKY || id == CLYDE) return true;
        return StoredPrefs.Skin(id).Unlocked;
    }

    public bool GetUnlockedById(string id) => GetUnlocked(id);

    /// <summary>
    /// Writes straight to the store without checking that the id is in the catalogue. Writing false
    /// for a starter skin doesn't lock it, as GetUnlocked never reads that value.
    /// </summary>
    public static void SetUnlocked(string id, bool value)
    {
        var skin = StoredPrefs.Skin(id);
        skin.Unlocked = value;
    }

    public void SetUnlockedById(string id, bool value) => SetUnlocked(id, value);

    public void UnlockAll()
    {
        foreach (var s in skins) SetUnlocked(s.id, true);
    }

    /// <summary>
    /// Resets the ids in this catalogue; an id stored for a skin that is not listed here keeps its
    /// value.
    /// </summary>
    public void ClearUnlockedSkins()
    {
        foreach (var s in skins) SetUnlocked(s.id, false);
    }

    // ---- the data file ----

    /// <summary>Reads the shipped catalogue; a missing or malformed file throws with the file and line.</summary>
    public static SkinManager LoadShipped(string assetsDirectory)
        => LoadFile(Path.Combine(assetsDirectory, ShippedFile), ShippedFile);

    /// <summary>
    /// shownName replaces the path in error messages. A missing or unreadable file becomes a
    /// SkinCatalogueException with the cause inside; exceptions of other kinds pass through
    /// unchanged.
    /// </summary>
    public static SkinManager LoadFile(string path, string? shownName = null)
    {
        var name = shownName ?? path;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SkinCatalogueException($"Skin catalogue {name} could not be read: {e.Message}", e);
        }
        return Parse(bytes, name);
    }

    public static SkinManager FromJson(string json, string name = "skins.json") => Parse(Encoding.UTF8.GetBytes(json), name);

    private static SkinManager Parse(byte[] bytes, string name)
    {
        JsonDocument doc;
        // SkinLines must use the same comma and comment options, or its second pass would fail on
        // input that this one accepts.
        try { doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            throw new SkinCatalogueException($"Skin catalogue {name}, line {(e.LineNumber ?? 0) + 1}: not valid JSON ({FirstSentence(e.Message)})", e);
        }
        using (doc)
        {
            var lines = SkinLines(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("skins", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new SkinCatalogueException($"Skin catalogue {name}, line 1: expected an object with a \"skins\" array");
            var manager = new SkinManager();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                int line = index < lines.Count ? lines[index] : 1;
                var skin = ReadSkin(item, name, line);
                // Add returns false for a known id, so the line reported is that of the second
                // entry.
                if (!seen.Add(skin.id)) throw new SkinCatalogueException($"Skin catalogue {name}, line {line}: the id \"{skin.id}\" appears twice");
                manager.skins.Add(skin);
                index++;
            }
            return manager;
        }
    }

    private static Skin ReadSkin(JsonElement item, string name, int line)
    {
        string Where(string what) => $"Skin catalogue {name}, line {line}: {what}";
        if (item.ValueKind != JsonValueKind.Object) throw new SkinCatalogueException(Where("a skin must be an object"));
        // Text gives null for a missing or non-text value, so a numeric id is also reported as
        // having no id.
        var id = Text(item, "id");
        if (string.IsNullOrEmpty(id)) throw new SkinCatalogueException(Where("a skin has no id"));
        if (!IsLowerId(id)) throw new SkinCatalogueException(Where($"the id \"{id}\" must be lower-case letters, digits and '_'"));
        var groupName = Text(item, "group");
        // TryParse also accepts numbers: "3" would become G_MOVIES. Comparing with the member's
        // own name rejects that, which matters because the name goes into picture paths. IsDefined
        // rejects values such as "99", and G_ALL is refused because it is a filter.
        if (!Enum.TryParse<SkinGroup>(groupName, ignoreCase: false, out var group) || group == SkinGroup.G_ALL || !Enum.IsDefined(group) || groupName != group.ToString())
            throw new SkinCatalogueException(Where($"skin \"{id}\" has an unknown group \"{groupName}\""));
        var skin = new Skin
        {
            id = id,
            group = group,
            done = item.TryGetProperty("done", out var d) && d.ValueKind == JsonValueKind.True,
            colorPalette = Text(item, "colorPalette") ?? "",
            description = Text(item, "description") ?? "",
            fill = ColourField(item, "fill", Skin.DefaultFill, Where, id),
            outline = ColourField(item, "outline", Skin.DefaultOutline, Where, id),
            shadow = ColourField(item, "shadow", Skin.DefaultShadow, Where, id),
            mouth = ColourField(item, "mouth", Skin.DefaultMouth, Where, id),
        };
        // Without "art" the skin keeps the shared empty recipe. A JSON null counts as present and
        // is refused.
        if (item.TryGetProperty("art", out var art))
        {
            if (art.ValueKind != JsonValueKind.Object) throw new SkinCatalogueException(Where($"skin \"{id}\": \"art\" must be an object of texts"));
            var recipe = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in art.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new SkinCatalogueException(Where($"skin \"{id}\": art \"{p.Name}\" must be a text"));
                // The indexer lets the last of two equal keys win, where Add would throw.
                recipe[p.Name] = p.Value.GetString()!;
            }
            skin.art = recipe;
        }
        return skin;
    }

    private static string? Text(JsonElement item, string key)
        => item.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static Color ColourField(JsonElement item, string key, Color fallback, Func<string, string> where, string id)
    {
        // The fallback covers a missing field only; a value that is present but invalid stops the
        // load.
        if (!item.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && TryParseHex(v.GetString()!, out var c)) return c;
        throw new SkinCatalogueException(where($"skin \"{id}\": \"{key}\" must be a colour \"#RRGGBB\" or \"#RRGGBBAA\", not {v.GetRawText()}"));
    }

    /// <summary>Strict "#RRGGBB" / "#RRGGBBAA": a catalogue colour never falls back to a guess.</summary>
    public static bool TryParseHex(string text, out Color colour) => Ink.TryParseHex(text, out colour);

    public static bool IsLowerId(string id)
    {
        foreach (var ch in id) if (!(ch is >= 'a' and <= 'z' or >= '0' and <= '9' or '_')) return false;
        return id.Length > 0;
    }

    /// <summary>Line (1-based) where each element of the "skins" array starts, found with the reader's byte offsets.</summary>
    private static List<int> SkinLines(byte[] bytes)
    {
        var lines = new List<int>();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        // depth counts the open containers. arrayDepth is the depth inside the "skins" array, and
        // a negative value means the reader is not in it. For {"skins":[{...}]} the root makes
        // depth 1, the array makes both 2, and the object then starts at a matching depth.
        int depth = 0, arrayDepth = -1;
        bool nextIsSkins = false;
        long lastOffset = 0; int line = 1;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    nextIsSkins = depth == 1 && reader.ValueTextEquals("skins");
                    // Skips the reset at the loop's end, so the flag survives until the next
                    // token, which is the property's value.
                    continue;
                case JsonTokenType.StartArray:
                    if (nextIsSkins && arrayDepth < 0) arrayDepth = depth + 1;
                    depth++;
                    break;
                case JsonTokenType.StartObject:
                    if (depth == arrayDepth) lines.Add(LineAt(reader.TokenStartIndex));
                    depth++;
                    break;
                case JsonTokenType.EndArray:
                case JsonTokenType.EndObject:
                    depth--;
                    if (depth + 1 == arrayDepth && reader.TokenType == JsonTokenType.EndArray) arrayDepth = -2;
                    break;
                default:
                    // A plain value directly in the array, such as a number, takes an entry too,
                    // so the entries after it don't shift.
                    if (depth == arrayDepth) lines.Add(LineAt(reader.TokenStartIndex));
                    break;
            }
            nextIsSkins = false;
        }
        return lines;

        int LineAt(long offset)
        {
            for (long i = lastOffset; i < offset; i++) if (bytes[i] == (byte)'\n') line++;
            lastOffset = offset;
            return line;
        }
    }

    private static string FirstSentence(string message)
    {
        // Cuts the message at " Path:", as the caller states the line itself; a message without
        // that text is kept whole.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
