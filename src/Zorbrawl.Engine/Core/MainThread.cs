using System.Collections.Concurrent;

namespace Zorbrawl.Engine;

/// <summary>
/// Work finished on a background thread is posted here and run on the main thread,
/// once per frame before the behaviours update. Game state is only touched on the main thread.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action) => queue.Enqueue(action);

    public int Pending => queue.Count;

    /// <summary>Runs what was posted before this call began; work posted meanwhile waits for the next drain.</summary>
    public void Drain()
    {
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { GameEngine.TryCurrent?.ReportException(e, "main-thread task"); }
        }
    }
}

public static class MainThread
{
    public static void Post(Action action) => GameEngine.Current.MainThread.Post(action);
}
