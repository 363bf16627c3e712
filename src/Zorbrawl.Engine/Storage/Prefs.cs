using Microsoft.Data.Sqlite;

namespace Zorbrawl.Engine;

/// <summary>The per-user key-value store: ints, floats and strings under string keys.</summary>
public interface IPrefsStore : IDisposable
{
    bool HasKey(string key);
    int GetInt(string key, int fallback = 0);
    float GetFloat(string key, float fallback = 0f);
    string GetString(string key, string fallback = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
}

/// <summary>In-memory store for tests and for a data folder that cannot be written.</summary>
public sealed class MemoryPrefsStore : IPrefsStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    public bool HasKey(string key) => values.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public float GetFloat(string key, float fallback = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : fallback;
    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) && v is string s ? s : fallback;
    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value;
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public void Dispose() { }
}

/// <summary>
/// SQLite-backed store. Every write is its own committed statement, so a process killed right after
/// a Set loses nothing. Reads are served from a cache loaded once at open.
/// A file that SQLite cannot read is moved aside with a timestamp and a fresh store is started;
/// a single unreadable row is skipped with a warning and the rest is kept.
/// A value read with the wrong type yields the fallback, as a typed store would.
/// </summary>
public sealed class SqlitePrefsStore : IPrefsStore
{
    private const int KindInt = 0, KindFloat = 1, KindString = 2;
    private readonly SqliteConnection connection;
    private readonly Dictionary<string, (int kind, object value)> cache = new(StringComparer.Ordinal);
    private readonly SqliteCommand upsert, delete;
    private readonly SqliteParameter pKey, pKind, pValue, pDeleteKey;
    private readonly Logger? logger;
    public string FilePath { get; }
    /// <summary>Where an unreadable file was moved at open, if one was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <param name="logger">Where problems are reported; the running engine's log when null.</param>
    public SqlitePrefsStore(string filePath, Logger? logger = null)
    {
        FilePath = filePath;
        this.logger = logger;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
        connection = OpenOrRecover(filePath);
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        pKey = upsert.Parameters.Add("$k", SqliteType.Text);
        pKind = upsert.Parameters.Add("$t", SqliteType.Integer);
        pValue = upsert.Parameters.Add("$v", SqliteType.Blob);
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $k";
        pDeleteKey = delete.Parameters.Add("$k", SqliteType.Text);
    }

    private Logger Logger => logger ?? Log.Current;

    private SqliteConnection OpenOrRecover(string path)
    {
        try
        {
            var c = Open(path);
            try { LoadCache(c); }
            catch { c.Dispose(); throw; }
            return c;
        }
        catch (SqliteException e)
        {
            SqliteConnection.ClearAllPools();
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
            // Never delete the player's file: if it cannot be moved aside, the caller falls back to memory.
            File.Move(path, aside);
            foreach (var extra in new[] { "-wal", "-shm" })
                if (File.Exists(path + extra)) File.Move(path + extra, aside + extra);
            MovedAsidePath = aside;
            Logger.Write(LogLevel.Error, $"Saved data at {path} could not be read ({e.Message}); moved it to {aside} and started with defaults");
            cache.Clear();
            var c = Open(path);
            LoadCache(c);
            return c;
        }
    }

    private static SqliteConnection Open(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, kind INTEGER NOT NULL, value BLOB)";
            cmd.ExecuteNonQuery();
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    private void LoadCache(SqliteConnection c)
    {
        cache.Clear();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs";
        using var r = cmd.ExecuteReader();
        int skipped = 0;
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(1)) { skipped++; continue; }
            var key = r.GetString(0);
            int kind = (int)r.GetInt64(1);
            object? value = ReadValue(kind, r.IsDBNull(2) ? null : r.GetValue(2));
            if (value == null) { skipped++; continue; }
            cache[key] = (kind, value);
        }
        if (skipped > 0) Logger.Write(LogLevel.Warning, $"Saved data: skipped {skipped} unreadable value(s)");
    }

    private static object? ReadValue(int kind, object? raw)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        switch (kind)
        {
            case KindInt:
                return raw switch { long l when l is >= int.MinValue and <= int.MaxValue => (int)l, _ => null };
            case KindFloat:
                return raw switch
                {
                    double d => (float)d,
                    long l => (float)l,
                    string t when float.TryParse(t, System.Globalization.NumberStyles.Float, inv, out var f) => f,
                    _ => null,
                };
            case KindString:
                return raw switch { string t => t, null => "", _ => null };
            default:
                return null;
        }
    }

    public bool HasKey(string key) => cache.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => cache.TryGetValue(key, out var v) && v.kind == KindInt ? (int)v.value : fallback;
    public float GetFloat(string key, float fallback = 0f) => cache.TryGetValue(key, out var v) && v.kind == KindFloat ? (float)v.value : fallback;
    public string GetString(string key, string fallback = "") => cache.TryGetValue(key, out var v) && v.kind == KindString ? (string)v.value : fallback;

    public void SetInt(string key, int value) => Write(key, KindInt, value, value);
    // SQLite cannot hold NaN as a number: it is kept as text and read back as NaN.
    public void SetFloat(string key, float value) => Write(key, KindFloat, float.IsNaN(value) ? "NaN" : (double)value, value);
    public void SetString(string key, string value) => Write(key, KindString, value ?? "", value ?? "");

    private void Write(string key, int kind, object stored, object value)
    {
        pKey.Value = key; pKind.Value = kind; pValue.Value = stored;
        try { upsert.ExecuteNonQuery(); }
        catch (Exception e) when (e is SqliteException or InvalidOperationException) { Logger.Write(LogLevel.Error, $"Could not save \"{key}\": {e.Message}"); }
        cache[key] = (kind, value);
    }

    public void DeleteKey(string key)
    {
        pDeleteKey.Value = key;
        try { delete.ExecuteNonQuery(); }
        catch (Exception e) when (e is SqliteException or InvalidOperationException) { Logger.Write(LogLevel.Error, $"Could not delete \"{key}\": {e.Message}"); }
        cache.Remove(key);
    }

    public void DeleteAll()
    {
        try
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "DELETE FROM prefs";
            cmd.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException) { Logger.Write(LogLevel.Error, $"Could not clear saved data: {e.Message}"); }
        cache.Clear();
    }

    public void Dispose()
    {
        upsert.Dispose();
        delete.Dispose();
        connection.Dispose();
    }
}

/// <summary>Static facade over the running engine's store.</summary>
public static class Prefs
{
    private static IPrefsStore Store => GameEngine.Current.Prefs;
    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => Store.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => Store.GetString(key, fallback);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
}
