using System.Globalization;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Replays;

using Zorbrawl.Game.Config;

/// <summary>
/// The data folder's replays/: each file written whole to a temporary name and renamed over the old one (no half
/// file), the newest <see cref="StoredPrefs.ReplaysKept"/> kept. A disk that refuses a write costs the replay, never
/// the game: one line says so, and the next save that works says nothing.
/// </summary>
public static class ReplayStore
{
    public const string Folder = "replays";
    public const string Extension = ".zrpl";
    public const int MaxKept = 1000;

    private static bool failing;

    static ReplayStore() => StaticState.Register(() => failing = false);

    /// <summary>The replays folder of the running game's data folder; null without one (simulations, most tests).</summary>
    public static string? Directory
    {
        get
        {
            var data = GameEngine.Current?.DataDirectory;
            return string.IsNullOrEmpty(data) ? null : Path.Combine(data, Folder);
        }
    }

    /// <summary>The newest first when sorted by name: the recording's time in UTC, then its seed.</summary>
    public static string NameFor(DateTime utc, int seed) =>
        utc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + ((uint)seed).ToString("x8", CultureInfo.InvariantCulture) + Extension;

    public static int Kept => Math.Clamp(StoredPrefs.ReplaysKept.Value, 1, MaxKept);

    /// <summary>Writes a replay atomically and drops the oldest beyond what is kept; false (after one line) when the disk refused it.</summary>
    public static bool Save(string name, byte[] data)
    {
        var dir = Directory;
        if (dir == null) return false;
        var path = Path.Combine(dir, name);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            System.IO.Directory.CreateDirectory(dir);
            File.WriteAllBytes(temp, data);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception) { }
            if (!failing) Log.Warning($"Replay {name} could not be saved ({e.Message}); the game goes on without it");
            failing = true;
            return false;
        }
        failing = false;
        Prune(dir, name);
        return true;
    }

    /// <summary>The replay files, newest first.</summary>
    public static List<string> List()
    {
        var dir = Directory;
        if (dir == null || !System.IO.Directory.Exists(dir)) return new List<string>();
        try
        {
            var files = System.IO.Directory.GetFiles(dir, "*" + Extension).ToList();
            files.Sort((a, b) => string.CompareOrdinal(Path.GetFileName(b), Path.GetFileName(a)));
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replays folder cannot be read ({e.Message})");
            return new List<string>();
        }
    }

    private static void Prune(string dir, string keep)
    {
        var files = List();
        int kept = Kept;
        for (int i = kept; i < files.Count; i++)
        {
            if (Path.GetFileName(files[i]) == keep) continue;
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"An old replay could not be deleted ({e.Message})"); }
        }
        // Leftovers of a write cut short by a crash.
        try
        {
            foreach (var t in System.IO.Directory.GetFiles(dir, "*" + Extension + ".*.tmp"))
                if (File.GetLastWriteTimeUtc(t) < DateTime.UtcNow.AddMinutes(-5)) File.Delete(t);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Reads and checks a replay file: the replay, or null with the one line that says why it cannot be played.</summary>
    public static ReplayFile? Load(string path, out string? refusal, Func<string, bool>? skinKnown = null)
    {
        refusal = null;
        string shown = Path.GetFileName(path);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { refusal = $"Replay {shown} refused: no such file"; return null; }
            if (info.Length > ReplayFormat.MaxFileBytes) { refusal = $"Replay {shown} refused: the file is {info.Length} bytes, more than a replay can be ({ReplayFormat.MaxFileBytes})"; return null; }
            var data = File.ReadAllBytes(path);
            return Parse(data, shown, out refusal, skinKnown);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = $"Replay {shown} refused: it cannot be read ({e.Message})";
            return null;
        }
    }

    /// <summary>As <see cref="Load"/>, for bytes already read; the skins are checked against the catalogue when there is one.</summary>
    public static ReplayFile? Parse(ReadOnlySpan<byte> data, string shown, out string? refusal, Func<string, bool>? skinKnown = null)
    {
        refusal = null;
        var skins = Zorbrawl.Game.Thumb.SkinManager.Instance;
        skinKnown ??= skins == null ? null : id => skins.GetSkinById(id) != null;
        try { return ReplayFormat.Read(data, ReplayFormat.GameVersion, skinKnown); }
        catch (ReplayRefused e)
        {
            refusal = $"Replay {shown} refused: {e.Message}";
            return null;
        }
    }
}
