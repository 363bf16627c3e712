using System.Globalization;
using System.Text.Json;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Legacy;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Thumb;

/// <summary>
/// One-time import of the legacy edition's progress: the skins it owned and its ring counter.
/// The intro calls <see cref="ParseSharedObject"/> every time it ends; after the first find of a
/// legacy file it does nothing again. The file is read and its skin list parsed on a worker begun when
/// the intro starts (<see cref="Prepare"/>), within a work limit, so a huge or hostile save never
/// freezes the intro; the findings are applied on the main thread, each skin once, in one transaction.
/// </summary>
public static class ZorReadSharedObject
{
    public const string sharedObjectName = "zorbrawl";
    public static string alreadyCheckedID => StoredPrefs.LegacyImported.Key;
    public static string ExperienceKey => StoredPrefs.Experience.Key;
    /// <summary>Authored beside the skin catalogue so the two change together.</summary>
    public const string SkinTableAsset = "data/legacy_skin_ids.json";
    private const string SwfFolder = "Zorbrawl.swf";

    public static LegacyImportSettings Settings { get; set; } = LegacyImportSettings.FromEnvironment();

    /// <summary>A legacy save owns at most a few hundred skins: numbers past this many are not read.</summary>
    public const int MaxSkinEntries = 100_000;

    private static Dictionary<int, string>? intsToIds;
    private static (string path, Task<Findings> read)? preparing;

    static ZorReadSharedObject() => StaticState.Register(Reset);

    public static void Reset()
    {
        intsToIds = null;
        preparing = null;
        HoldReadForTests = null;
        Settings = LegacyImportSettings.FromEnvironment();
    }

    /// <summary>What a legacy save holds for the import: its distinct skin numbers in file order and its rings.</summary>
    internal sealed record Findings(List<int>? SkinNumbers, int? Rings);

    /// <summary>
    /// Begins reading the legacy save on a worker when there is one still to import; the intro calls it at
    /// its start so the file is read while the animation plays. Touches no game state off the main thread.
    /// </summary>
    public static void Prepare()
    {
        try
        {
            if (preparing != null || StoredPrefs.LegacyImported.Value) return;
            var path = LegacyFileLocation;
            if (path == null || !File.Exists(path)) return;
            var hold = HoldReadForTests;
            preparing = (path, Task.Run(() =>
            {
                hold?.Wait();
                return Read(path);
            }));
        }
        catch (Exception e)
        {
            Log.Error("Legacy import could not begin reading, it reads at the intro's end instead: " + e);
        }
    }

    /// <summary>A seam for tests: the worker waits for it before reading, as a slow disk would make it.</summary>
    internal static ManualResetEventSlim? HoldReadForTests { get; set; }

    /// <summary>True while a save begun by <see cref="Prepare"/> is still being read.</summary>
    public static bool IsPreparing => preparing is { } p && !p.read.IsCompleted;

    /// <summary>Reads and parses the save; safe on any thread.</summary>
    private static Findings Read(string path)
    {
        var so = SharedObjectParser.Parse(path);
        var skins = so.Get("skins");
        List<int>? numbers = null;
        if (skins.type == SOTypes.TYPE_STRING)
        {
            numbers = new List<int>();
            var seen = new HashSet<int>();
            var all = ParseSkinNumbers(skins.string_val, MaxSkinEntries, out bool cut);
            foreach (int n in all)
                if (seen.Add(n)) numbers.Add(n);
            if (cut) Log.Warning($"Legacy import: the save lists more than {MaxSkinEntries} skin numbers; only the first {MaxSkinEntries} are read");
        }
        var rings = so.Get("rings");
        return new Findings(numbers, rings.type == SOTypes.TYPE_INT ? rings.int_val : null);
    }

    /// <summary>The legacy file called <paramref name="savedDataName"/>, or null when no safe location exists.</summary>
    public static string? LocationOf(string savedDataName)
    {
        var dataDir = GameEngine.Current.DataDirectory;
        if (string.IsNullOrEmpty(dataDir))
        {
            Log.Debug("Legacy import: no data folder, nothing to look for");
            return null;
        }
        if (!LegacyImportSettings.IsSafePathSegment(Settings.LegacyAppId))
        {
            Log.Warning($"Legacy import: refusing application identifier \"{Settings.LegacyAppId}\", it is not a plain folder name");
            return null;
        }
        if (!LegacyImportSettings.IsSafePathSegment(savedDataName))
        {
            Log.Warning($"Legacy import: refusing save name \"{savedDataName}\", it is not a plain file name");
            return null;
        }
        return Path.Combine(dataDir, Settings.LegacyAppId, "Local Store", "#SharedObjects", SwfFolder, savedDataName + ".sol");
    }

    public static string? LegacyFileLocation => LocationOf(sharedObjectName);

    /// <summary>Runs the import. Whatever the file holds, this returns and start-up goes on.</summary>
    public static void ParseSharedObject()
    {
        try
        {
            Import();
        }
        catch (Exception e)
        {
            Log.Error("Legacy import failed, going on without it: " + e);
        }
    }

    private static void Import()
    {
        if (StoredPrefs.LegacyImported.Value) return;
        var path = LegacyFileLocation;
        if (path == null || !File.Exists(path)) return;

        // Without the table every legacy skin would be dropped for good once the flag is set, so a
        // broken install leaves the import for a later start.
        var table = IntsToIds;
        if (table == null)
        {
            Log.Error("Legacy import: skin table unavailable, the legacy save will be imported on a later start");
            return;
        }

        // Set before the findings are used so that a file which cannot be read is not tried on every start.
        StoredPrefs.LegacyImported.Value = true;
        var begun = preparing;
        preparing = null;
        Findings? found = null;
        // The intro waits for the worker before it gets here; a caller that does not is held a few seconds at most.
        if (begun is { } b && b.path == path)
        {
            try { if (b.read.Wait(TimeSpan.FromSeconds(5))) found = b.read.Result; }
            catch (AggregateException) { }
        }
        found ??= Read(path);

        int unlocked = 0;
        // Each skin once, and all of them in one commit; only skins the player did not own yet count.
        StoredPrefs.Batch(() =>
        {
            var done = new HashSet<string>(StringComparer.Ordinal);
            foreach (int number in found.SkinNumbers ?? new List<int>())
            {
                if (!table.TryGetValue(number, out var id) || !done.Add(id)) continue;
                if (!SkinManager.GetUnlocked(id)) unlocked++;
                UnlockSkin(id);
            }
            if (found.Rings is int rings) SetExperience(rings);
        });

        Log.Info($"Legacy import: {unlocked} skins unlocked, " + (found.Rings is int r ? $"experience set to {r}" : "experience unchanged"));
    }

    /// <summary>
    /// The numbers of a bracketed list such as "[0,1,5,12]"; pieces that are not integers are skipped.
    /// </summary>
    public static List<int> ParseSkinNumbers(string? text) => ParseSkinNumbers(text, int.MaxValue, out _);

    /// <summary>As <see cref="ParseSkinNumbers(string?)"/>, reading at most <paramref name="limit"/> pieces; <paramref name="cut"/> says whether more were left.</summary>
    public static List<int> ParseSkinNumbers(string? text, int limit, out bool cut)
    {
        var numbers = new List<int>();
        cut = false;
        if (text == null || text.Length < 3) return numbers;
        var rest = text.AsSpan(1, text.Length - 2);
        for (int pieces = 0; ; pieces++)
        {
            if (pieces >= limit) { cut = true; break; }
            int comma = rest.IndexOf(',');
            var piece = comma < 0 ? rest : rest[..comma];
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) numbers.Add(n);
            if (comma < 0) break;
            rest = rest[(comma + 1)..];
        }
        return numbers;
    }

    /// <summary>A skin is unlocked by storing 1 under its id; the import never locks one.</summary>
    internal static void UnlockSkin(string id)
    {
        var skin = StoredPrefs.Skin(id);
        skin.Unlocked = true;
    }

    /// <summary>The legacy ring counter replaces the stored experience.</summary>
    internal static void SetExperience(int experience) => StoredPrefs.Experience.Value = experience;

    /// <summary>Legacy skin numbers to catalogue ids, loaded on first use; null while the asset cannot be read.</summary>
    public static IReadOnlyDictionary<int, string>? IntsToIds
        => intsToIds ??= LoadSkinTable(Path.Combine(GameEngine.Current.AssetsDirectory, SkinTableAsset));

    /// <summary>Reads a JSON object of legacy number → skin id; entries that are not that are skipped with a warning.</summary>
    public static Dictionary<int, string>? LoadSkinTable(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Legacy skin table {path} is not a JSON object");
                return null;
            }
            var table = new Dictionary<int, string>();
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (!int.TryParse(entry.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int number)
                    || entry.Value.ValueKind != JsonValueKind.String
                    || string.IsNullOrEmpty(entry.Value.GetString()))
                {
                    Log.Warning($"Legacy skin table {path}: skipping entry \"{entry.Name}\"");
                    continue;
                }
                table[number] = entry.Value.GetString()!;
            }
            return table;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"Legacy skin table {path} cannot be read: {e.Message}");
            return null;
        }
    }
}
