using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Zorbrawl.Engine;

/// <summary>
/// SQLite-backed store. Reads are served from a cache loaded once at open. Every write is committed at
/// once, so a process killed right after a Set returns loses nothing; a write that cannot commit within
/// a few milliseconds (another program holds the file's lock, the disk refuses) is kept in memory,
/// reported as unsaved and retried every frame now and then and at close, so nothing is lost while the
/// process lives.
/// Only a file SQLite reports as corrupt is moved aside with a timestamp; a file that cannot be written
/// (read-only, a directory, unopenable) is left untouched and the store plays on an in-memory copy.
/// A single unreadable row is skipped with a warning and the rest is kept.
/// A value read with the wrong type yields the fallback, as a typed store would.
/// </summary>
public sealed class SqlitePrefsStore : IPrefsStore
{
    private const int KindInt = 0, KindFloat = 1, KindString = 2;
    /// <summary>How long one write may wait for the file's lock inside a frame.</summary>
    public const int FrameBusyMilliseconds = 2;
    /// <summary>How long closing the store keeps trying to save what is still unsaved.</summary>
    public static TimeSpan CloseRetryTime { get; set; } = TimeSpan.FromSeconds(3);
    private static readonly long RetryInterval = Stopwatch.Frequency / 4;
    private static readonly long ReminderInterval = Stopwatch.Frequency * 30;

    private SqliteConnection? connection;
    // The file could not be opened for writing for a reason that may pass (a full disk, an I/O error):
    // writes are kept and opening is retried with them.
    private bool reopenPending;
    private readonly Dictionary<string, (int kind, object value)> cache = new(StringComparer.Ordinal);
    // Writes not yet committed, by key; a null stored value is a delete. Cleared by each commit.
    private readonly Dictionary<string, (int kind, object? stored)> unsaved = new(StringComparer.Ordinal);
    private bool unsavedDeleteAll;
    private SqliteCommand? upsert, delete, deleteAll;
    private SqliteParameter? pKey, pKind, pValue, pDeleteKey;
    private readonly Logger? logger;
    private long nextRetry, nextReminder;
    private string lastProblem = "";

    public string FilePath { get; }
    /// <summary>Where an unreadable file was moved at open, if one was.</summary>
    public string? MovedAsidePath { get; private set; }
    /// <summary>Why the file cannot be written, when the store plays on an in-memory copy; null when it saves.</summary>
    public string? NotSavingBecause { get; private set; }

    public int UnsavedCount => unsaved.Count + (unsavedDeleteAll ? 1 : 0);

    /// <param name="logger">Where problems are reported; the running engine's log when null.</param>
    public SqlitePrefsStore(string filePath, Logger? logger = null)
    {
        FilePath = filePath;
        this.logger = logger;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
        connection = OpenOrRecover(filePath);
        if (connection != null) PrepareCommands();
    }

    /// <summary>A seam for tests: runs before each read-write open and may throw what a failing disk would.</summary>
    internal static AsyncLocal<Action<string>?> OpenFault { get; } = new();

    /// <summary>The open connection, for tests that make the file refuse writes (a page limit stands for a full disk).</summary>
    internal SqliteConnection? ConnectionForTests => connection;

    /// <summary>SQLite's answers that may pass while the process lives: the disk is full, or it failed an I/O.</summary>
    internal static bool IsPassing(int rc) => (rc & 0xFF) is raw.SQLITE_FULL or raw.SQLITE_IOERR;

    private void PrepareCommands()
    {
        upsert = connection!.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        pKey = upsert.Parameters.Add("$k", SqliteType.Text);
        pKind = upsert.Parameters.Add("$t", SqliteType.Integer);
        pValue = upsert.Parameters.Add("$v", SqliteType.Blob);
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $k";
        pDeleteKey = delete.Parameters.Add("$k", SqliteType.Text);
        deleteAll = connection.CreateCommand();
        deleteAll.CommandText = "DELETE FROM prefs";
    }

    private Logger Logger => logger ?? Log.Current;

    private static bool IsCorrupt(SqliteException e) => e.SqliteErrorCode is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB;

    private SqliteConnection? OpenOrRecover(string path)
    {
        if (Directory.Exists(path))
        {
            NotPlayingOnFile(path, "it is a folder, not a file", loadCopy: false);
            return null;
        }
        SqliteConnection? c = null;
        try
        {
            c = Open(path, SqliteOpenMode.ReadWriteCreate);
            LoadCache(c);
        }
        catch (SqliteException e) when (IsCorrupt(e))
        {
            c?.Dispose();
            SqliteConnection.ClearAllPools();
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfff", CultureInfo.InvariantCulture);
            // Never delete the player's file: if it cannot be moved aside, the caller falls back to memory.
            File.Move(path, aside);
            foreach (var extra in new[] { "-wal", "-shm" })
                if (File.Exists(path + extra)) File.Move(path + extra, aside + extra);
            MovedAsidePath = aside;
            Logger.Write(LogLevel.Error, $"Saved data at {path} could not be read ({e.Message}); moved it to {aside} and started with defaults");
            cache.Clear();
            c = Open(path, SqliteOpenMode.ReadWriteCreate);
            LoadCache(c);
            return c;
        }
        catch (SqliteException e) when (IsPassing(e.SqliteErrorCode))
        {
            c?.Dispose();
            LoadCopy(path);
            reopenPending = true;
            lastProblem = e.Message;
            nextRetry = Stopwatch.GetTimestamp() + RetryInterval;
            nextReminder = Stopwatch.GetTimestamp() + ReminderInterval;
            Logger.Write(LogLevel.Error, $"Saved data at {path} cannot be written now ({e.Message}); playing on an in-memory copy of its {cache.Count} value(s), changes are kept and saving is retried");
            return null;
        }
        catch (SqliteException e)
        {
            c?.Dispose();
            NotPlayingOnFile(path, e.Message, loadCopy: true);
            return null;
        }

        // A healthy file may still refuse writes: find out now rather than at the first save.
        if (raw.sqlite3_db_readonly(c.Handle, "main") == 1)
        {
            c.Dispose();
            NotPlayingOnFile(path, "the file is read-only", loadCopy: false, loaded: true);
            return null;
        }
        raw.sqlite3_busy_timeout(c.Handle, FrameBusyMilliseconds);
        int rc = raw.sqlite3_exec(c.Handle, "BEGIN IMMEDIATE");
        if (rc == raw.SQLITE_OK) raw.sqlite3_exec(c.Handle, "ROLLBACK");
        else if (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
            Logger.Write(LogLevel.Error, $"Saved data at {path} is locked by another program; changes are kept and saved once it lets go");
        else if (IsPassing(rc))
        {
            lastProblem = raw.sqlite3_errstr(rc).utf8_to_string();
            Logger.Write(LogLevel.Error, $"Saved data at {path} cannot be written now ({lastProblem}); changes are kept and saving is retried");
        }
        else
        {
            var reason = raw.sqlite3_errstr(rc).utf8_to_string();
            c.Dispose();
            NotPlayingOnFile(path, reason, loadCopy: false, loaded: true);
            return null;
        }
        return c;
    }

    /// <summary>Leaves the file as it is and plays on an in-memory copy of what it holds (when readable).</summary>
    private void NotPlayingOnFile(string path, string reason, bool loadCopy, bool loaded = false)
    {
        NotSavingBecause = reason;
        string copy = loaded ? $"an in-memory copy of its {cache.Count} value(s)" : "defaults";
        if (loadCopy && LoadCopy(path)) copy = $"an in-memory copy of its {cache.Count} value(s)";
        Logger.Write(LogLevel.Error, $"Saved data at {path} cannot be written ({reason}); left it untouched and playing on {copy}: progress is not saved this session");
    }

    /// <summary>Reads the file's values into memory without writing anything beside it; false when it cannot be read.</summary>
    private bool LoadCopy(string path)
    {
        if (!File.Exists(path)) return false;
        try
        {
            using var ro = Open(path, SqliteOpenMode.ReadOnly, setUp: false);
            LoadCache(ro);
            return true;
        }
        catch (SqliteException) { cache.Clear(); }
        // A folder that takes no new file cannot hold the journal's shared index either: read the file as it
        // stands on disk, as a copy nothing else is writing.
        try
        {
            var full = Path.GetFullPath(path).Replace('\\', '/');
            if (!full.StartsWith('/')) full = "/" + full;
            using var frozen = Open("file://" + Uri.EscapeDataString(full).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1", SqliteOpenMode.ReadOnly, setUp: false);
            LoadCache(frozen);
            return true;
        }
        catch (SqliteException) { cache.Clear(); return false; }
    }

    private static SqliteConnection Open(string path, SqliteOpenMode mode, bool setUp = true)
    {
        if (mode != SqliteOpenMode.ReadOnly) OpenFault.Value?.Invoke(path);
        // The command timeout is the driver's own wait for a lock: keep it short at open.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = mode, DefaultTimeout = 1 }.ToString());
        try
        {
            c.Open();
            if (setUp)
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, kind INTEGER NOT NULL, value BLOB)";
                cmd.ExecuteNonQuery();
            }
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
        var inv = CultureInfo.InvariantCulture;
        switch (kind)
        {
            case KindInt:
                return raw switch { long l when l is >= int.MinValue and <= int.MaxValue => (int)l, _ => null };
            case KindFloat:
                return raw switch
                {
                    double d => (float)d,
                    long l => (float)l,
                    string t when float.TryParse(t, NumberStyles.Float, inv, out var f) => f,
                    _ => null,
                };
            case KindString:
                return raw switch { string t => t, null => "", _ => null };
            default:
                return null;
        }
    }

    /// <summary>Every key with its value (an int, float or string), in ordinal key order; for tools, not for play.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Entries()
        => cache.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => new KeyValuePair<string, object>(e.Key, e.Value.value)).ToList();

    public bool HasKey(string key) => cache.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => cache.TryGetValue(key, out var v) && v.kind == KindInt ? (int)v.value : fallback;
    public float GetFloat(string key, float fallback = 0f) => cache.TryGetValue(key, out var v) && v.kind == KindFloat ? (float)v.value : fallback;
    public string GetString(string key, string fallback = "") => cache.TryGetValue(key, out var v) && v.kind == KindString ? (string)v.value : fallback;

    public void SetInt(string key, int value) => Write(key, KindInt, value, value);
    // SQLite cannot hold NaN as a number: it is kept as text and read back as NaN.
    public void SetFloat(string key, float value) => Write(key, KindFloat, float.IsNaN(value) ? "NaN" : (double)value, value);
    public void SetString(string key, string value) => Write(key, KindString, value ?? "", value ?? "");

    private bool Saving => connection != null || reopenPending;

    private void Write(string key, int kind, object stored, object value)
    {
        cache[key] = (kind, value);
        if (!Saving) return;
        unsaved[key] = (kind, stored);
        CommitNowOrLater(key);
    }

    // While saving is failing, new writes join the unsaved ones and wait for the next retry, so a burst
    // of writes does not pay the lock wait once each.
    private void CommitNowOrLater(string what)
    {
        if (lastProblem.Length == 0 && batchDepth == 0) TryCommit(what);
    }

    private int batchDepth;

    public void Batch(Action writes)
    {
        batchDepth++;
        try { writes(); }
        finally
        {
            batchDepth--;
            if (batchDepth == 0 && UnsavedCount > 0 && lastProblem.Length == 0) TryCommit(null);
        }
    }

    public void DeleteKey(string key)
    {
        cache.Remove(key);
        if (!Saving) return;
        unsaved[key] = (KindInt, null);
        CommitNowOrLater(key);
    }

    public void DeleteAll()
    {
        cache.Clear();
        if (!Saving) return;
        unsaved.Clear();
        unsavedDeleteAll = true;
        CommitNowOrLater("all saved data");
    }

    /// <summary>Tries once to commit every unsaved write, waiting at most a few milliseconds; true when nothing is left unsaved.</summary>
    public bool CommitUnsaved() => UnsavedCount == 0 || TryCommit(null);

    public void RetryUnsaved()
    {
        if (UnsavedCount == 0) return;
        long now = Stopwatch.GetTimestamp();
        if (now < nextRetry) return;
        nextRetry = now + RetryInterval;
        TryCommit(null);
    }

    /// <summary>Commits every unsaved write in one transaction; on failure keeps them all for the next try.</summary>
    private bool TryCommit(string? what)
    {
        int waiting = UnsavedCount;
        bool wasUnsaved = lastProblem.Length > 0;
        string? problem = null;
        if (connection == null && !TryReopen(out problem)) return Failed(what, problem!, wasUnsaved);
        var db = connection!.Handle!;
        int rc = raw.sqlite3_exec(db, "BEGIN IMMEDIATE");
        if (rc != raw.SQLITE_OK) problem = raw.sqlite3_errmsg(db).utf8_to_string();
        else
        {
            try
            {
                if (unsavedDeleteAll) deleteAll!.ExecuteNonQuery();
                foreach (var (key, op) in unsaved)
                {
                    if (op.stored == null)
                    {
                        pDeleteKey!.Value = key;
                        delete!.ExecuteNonQuery();
                    }
                    else
                    {
                        pKey!.Value = key; pKind!.Value = op.kind; pValue!.Value = op.stored;
                        upsert!.ExecuteNonQuery();
                    }
                }
                rc = raw.sqlite3_exec(db, "COMMIT");
                if (rc != raw.SQLITE_OK) problem = raw.sqlite3_errmsg(db).utf8_to_string();
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException) { problem = e.Message; }
            if (problem != null) raw.sqlite3_exec(db, "ROLLBACK");
        }

        if (problem == null)
        {
            unsaved.Clear();
            unsavedDeleteAll = false;
            lastProblem = "";
            if (wasUnsaved) Logger.Write(LogLevel.Info, $"Saved data: {waiting} value(s) that were waiting are saved now");
            return true;
        }
        return Failed(what, problem, wasUnsaved);
    }

    private bool Failed(string? what, string problem, bool wasUnsaved)
    {
        long now = Stopwatch.GetTimestamp();
        if (!wasUnsaved || problem != lastProblem)
        {
            Logger.Write(LogLevel.Error, $"Could not save {(what == null ? $"{UnsavedCount} value(s)" : Quote(what))} yet ({problem}); kept in memory, saving is retried");
            nextReminder = now + ReminderInterval;
        }
        else if (now >= nextReminder)
        {
            Logger.Write(LogLevel.Warning, $"Saved data: {UnsavedCount} value(s) still unsaved ({problem}): {UnsavedKeys()}");
            nextReminder = now + ReminderInterval;
        }
        lastProblem = problem;
        return false;
    }

    /// <summary>Opens the file for writing again after a passing failure; what it holds joins the copy in memory.</summary>
    private bool TryReopen(out string? problem)
    {
        problem = null;
        SqliteConnection? c = null;
        try
        {
            c = Open(FilePath, SqliteOpenMode.ReadWriteCreate);
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "SELECT key, kind, value FROM prefs";
                using var r = cmd.ExecuteReader();
                while (r.Read())
                {
                    if (r.IsDBNull(0) || r.IsDBNull(1)) continue;
                    var key = r.GetString(0);
                    // What was written or deleted meanwhile wins over the file; a clear-all drops the file's values.
                    if (unsavedDeleteAll || unsaved.ContainsKey(key) || cache.ContainsKey(key)) continue;
                    int kind = (int)r.GetInt64(1);
                    var value = ReadValue(kind, r.IsDBNull(2) ? null : r.GetValue(2));
                    if (value != null) cache[key] = (kind, value);
                }
            }
            raw.sqlite3_busy_timeout(c.Handle, FrameBusyMilliseconds);
            connection = c;
            reopenPending = false;
            PrepareCommands();
            return true;
        }
        catch (SqliteException e)
        {
            c?.Dispose();
            problem = e.Message;
            return false;
        }
    }

    private static string Quote(string key) => key == "all saved data" ? key : "\"" + key + "\"";

    private string UnsavedKeys()
    {
        var keys = unsaved.Keys.Take(8).Select(k => "\"" + k + "\"");
        if (unsavedDeleteAll) keys = keys.Prepend("(clear all)");
        return string.Join(", ", keys) + (unsaved.Count > 8 ? ", …" : "");
    }

    public void Dispose()
    {
        if (!Saving) return;
        if (UnsavedCount > 0)
        {
            var until = Stopwatch.GetTimestamp() + (long)(CloseRetryTime.TotalSeconds * Stopwatch.Frequency);
            while (!TryCommit(null) && Stopwatch.GetTimestamp() < until) Thread.Sleep(50);
            if (UnsavedCount > 0)
                Logger.Write(LogLevel.Error, $"Saved data: {UnsavedCount} value(s) could not be saved before closing ({lastProblem}) and are lost: {UnsavedKeys()}");
        }
        upsert?.Dispose();
        delete?.Dispose();
        deleteAll?.Dispose();
        connection?.Dispose();
        connection = null;
        reopenPending = false;
    }
}
