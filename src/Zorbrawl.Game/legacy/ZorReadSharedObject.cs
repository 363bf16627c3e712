using System.Globalization;
using System.Text.Json;
using Zorbrawl.Engine;

namespace Zorbrawl.Game;

/// <summary>
/// One-time import of the legacy edition's progress: the skins it owned and its ring counter.
/// The intro calls <see cref="ParseSharedObject"/> every time it ends; after the first find of a
/// legacy file it does nothing again.
/// </summary>
public static class ZorReadSharedObject
{
    public const string sharedObjectName = "zorbrawl";
    public const string alreadyCheckedID = "AlreadyCheckedForSharedObject";
    public const string ExperienceKey = "Experience_Current";
    /// <summary>Authored beside the skin catalogue so the two change together.</summary>
    public const string SkinTableAsset = "data/legacy_skin_ids.json";
    private const string SwfFolder = "Zorbrawl.swf";

    public static LegacyImportSettings Settings { get; set; } = LegacyImportSettings.FromEnvironment();

    private static Dictionary<int, string>? intsToIds;

    static ZorReadSharedObject() => StaticState.Register(Reset);

    public static void Reset()
    {
        intsToIds = null;
        Settings = LegacyImportSettings.FromEnvironment();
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
        if (Prefs.GetInt(alreadyCheckedID) == 1) return;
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

        // Set before parsing so that a file which cannot be read is not tried on every start.
        Prefs.SetInt(alreadyCheckedID, 1);
        var so = SharedObjectParser.Parse(path);

        int unlocked = 0;
        var skins = so.Get("skins");
        if (skins.type == SOTypes.TYPE_STRING)
        {
            foreach (int number in ParseSkinNumbers(skins.string_val))
            {
                if (!table.TryGetValue(number, out var id)) continue;
                UnlockSkin(id);
                unlocked++;
            }
        }

        var rings = so.Get("rings");
        bool tookRings = rings.type == SOTypes.TYPE_INT;
        if (tookRings) SetExperience(rings.int_val);

        Log.Info($"Legacy import: {unlocked} skins unlocked, " + (tookRings ? $"experience set to {rings.int_val}" : "experience unchanged"));
    }

    /// <summary>
    /// The numbers of a bracketed list such as "[0,1,5,12]"; pieces that are not integers are skipped.
    /// </summary>
    public static List<int> ParseSkinNumbers(string? text)
    {
        var numbers = new List<int>();
        if (text == null || text.Length < 3) return numbers;
        foreach (var piece in text.AsSpan(1, text.Length - 2).ToString().Split(','))
        {
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) numbers.Add(n);
        }
        return numbers;
    }

    /// <summary>A skin is unlocked by storing 1 under its id; the import never locks one.</summary>
    internal static void UnlockSkin(string id) => Prefs.SetInt(id, 1);

    /// <summary>The legacy ring counter replaces the stored experience.</summary>
    internal static void SetExperience(int experience) => Prefs.SetInt(ExperienceKey, experience);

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
