using Zorbrawl.Engine;

namespace Zorbrawl.Game.Config;

/// <summary>
/// Shipped files read on workers before the window opens, kept by name until the boot takes them. The
/// start-up decides what is read ahead; each part of the game takes its own result where it would
/// otherwise read the file itself, so a part never needs to know who started the read.
/// </summary>
public static class ReadAhead
{
    private static readonly Dictionary<string, Task<object?>> early = new(StringComparer.Ordinal);
    private static string? earlyAssets;

    /// <summary>Forgets earlier results: what follows is read from <paramref name="assetsDirectory"/>.</summary>
    public static void Begin(string assetsDirectory)
    {
        lock (early)
        {
            early.Clear();
            earlyAssets = assetsDirectory;
        }
    }

    /// <summary>Starts <paramref name="work"/> on a worker, its log lines going to <paramref name="logger"/>; its result is kept under <paramref name="name"/>.</summary>
    public static void Start(Logger logger, string name, Func<object?> work)
    {
        var task = Task.Run(() => OnWorker(logger, work));
        lock (early) early[name] = task;
    }

    /// <summary>
    /// What the workers made under <paramref name="name"/> from the same assets folder, else
    /// <paramref name="now"/>'s result; each early result is taken once.
    /// </summary>
    public static T Take<T>(string name, string assetsDirectory, Func<T> now)
    {
        Task<object?>? task;
        lock (early)
        {
            if (earlyAssets != assetsDirectory || !early.Remove(name, out task)) task = null;
        }
        if (task != null)
        {
            try { if (task.GetAwaiter().GetResult() is T made) return made; }
            catch (Exception e) { Log.Debug($"Early start-up work \"{name}\" failed ({e.Message}); doing it again"); }
        }
        return now();
    }

    /// <summary>Runs <paramref name="work"/> with the game's log on this worker thread.</summary>
    public static T OnWorker<T>(Logger logger, Func<T> work)
    {
        Log.UseOnThisThread(logger);
        try { return work(); }
        finally { Log.UseOnThisThread(null); }
    }
}
