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
    /// <summary>Writes that have not reached the disk yet (they are kept and retried).</summary>
    int UnsavedCount => 0;
    /// <summary>Called once per frame: retries unsaved writes now and then, never blocking for long.</summary>
    void RetryUnsaved() { }
    /// <summary>Runs <paramref name="writes"/> and commits all they wrote at once, in one transaction, when it returns.</summary>
    void Batch(Action writes) => writes();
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
    /// <summary>Many writes saved in one transaction (one commit instead of one each).</summary>
    public static void Batch(Action writes) => Store.Batch(writes);
}
