using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Config;

/// <summary>A fresh engine on the headless host with a temporary data folder and clean static state.</summary>
public sealed class TestGame : GameRig
{
    public TestGame(IPrefsStore? prefs = null, string? dataDir = null)
        : base(rethrow: false, scriptedInput: false, prefs: prefs, dataDir: dataDir, tempDataDir: true) { }

    /// <summary>Runs frames until the condition holds, for at most a few seconds of wall time (background work is real).</summary>
    public bool PumpUntil(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        // The condition is tested before the deadline, so one that already holds succeeds without
        // running a frame. The short sleep gives background threads time to work.
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Host.Frame();
            Thread.Sleep(1);
        }
        return true;
    }
}

/// <summary>A remote configuration service whose fetches the test finishes by hand.</summary>
public sealed class FakeRemoteConfig : IRemoteConfigService
{
    /// <summary>
    /// Kept in the order requested; the position is the index that Finish expects.
    /// </summary>
    public readonly List<(TimeSpan expiry, bool developerMode, RemoteConfigFetch fetch, Action<RemoteConfigFetch> done)> Calls = new();
    private List<KeyValuePair<string, string>>? fetched;
    private readonly List<KeyValuePair<string, string>> active = new();

    public bool DeveloperMode { get; set; }
    public TimeSpan DefaultCacheExpiry => TimeSpan.FromHours(12);
    public string? Source => "fake";
    public int Activations { get; private set; }

    public RemoteConfigFetch Fetch(TimeSpan cacheExpiry, Action<RemoteConfigFetch> onFinished)
    {
        var f = new RemoteConfigFetch();
        Calls.Add((cacheExpiry, DeveloperMode, f, onFinished));
        return f;
    }

    /// <summary>Finishes fetch <paramref name="index"/> through the main-thread queue, as a real service does.</summary>
    public void Finish(int index, FetchOutcome outcome, string status, params (string key, string value)[] values)
    {
        var (_, _, fetch, done) = Calls[index];
        MainThread.Post(() =>
        {
            if (outcome == FetchOutcome.Succeeded) fetched = values.Select(v => new KeyValuePair<string, string>(v.key, v.value)).ToList();
            // The outcome is set before the callback, which reads it from the fetch.
            fetch.Complete(outcome, status);
            done(fetch);
        });
    }

    /// <summary>
    /// Counts each call, even one with nothing to activate. New values replace the old set whole
    /// and are used up, so a second call without another successful fetch returns false.
    /// </summary>
    public bool Activate()
    {
        Activations++;
        if (fetched == null) return false;
        active.Clear();
        active.AddRange(fetched);
        fetched = null;
        return true;
    }

    public IReadOnlyList<string> ActiveKeys => active.Select(kv => kv.Key).ToList();
    /// <summary>
    /// With a repeated key the last value wins. For an unknown key LastOrDefault yields a default
    /// pair whose Value is null, hence the substitute.
    /// </summary>
    public string GetValueText(string key) => active.LastOrDefault(kv => kv.Key == key).Value ?? "";
    public void Dispose() { }
}
