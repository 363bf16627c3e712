using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Services;

/// <summary>
/// The start-up every rig shares: clean static state, a headless host driven by a scripted input
/// source, a record of every scene load, and the clean-up after. Rigs add their screen on top.
/// </summary>
public abstract class GameRig : IDisposable
{
    public readonly ScriptedInputSource Input = new();
    public readonly List<string> Loads = new();
    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    /// <summary>The data folder, when the rig was given or made one.</summary>
    public string DataDir { get; }
    private readonly bool ownsDir;

    /// <param name="rethrow">Whether a fault in a behaviour fails the test at once rather than only being logged.</param>
    /// <param name="scriptedInput">Whether <see cref="Input"/> drives the engine from the first frame.</param>
    /// <param name="dataDir">A folder whose store outlives the rig, for restarts; with <paramref name="tempDataDir"/> a fresh one the rig deletes.</param>
    protected GameRig(int seed = 1, bool rethrow = true, bool scriptedInput = true, IPrefsStore? prefs = null,
        string? dataDir = null, bool tempDataDir = false, IAudioOutput? audio = null,
        int audioVoices = AudioSystem.DefaultVoices, string language = "")
    {
        StaticState.ResetAll();
        ownsDir = dataDir == null && tempDataDir;
        DataDir = dataDir ?? (tempDataDir ? NewTempDir() : "");
        if (DataDir != "") Directory.CreateDirectory(DataDir);
        Host = new HeadlessHost(seed: seed, prefs: prefs, dataDirectory: DataDir == "" ? null : DataDir,
            input: scriptedInput ? Input : null, audio: audio, rethrow: rethrow, language: language, audioVoices: audioVoices);
        Engine.Scenes.SceneLoaded += n => Loads.Add(n);
    }

    public static string NewTempDir() => Path.Combine(Path.GetTempPath(), "zorbrawl-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>A current store holding the given typed entries.</summary>
    public static ConfigData UseStore(params (string id, Type type, object? value)[] entries)
    {
        var store = new ConfigData();
        foreach (var (id, type, value) in entries)
        {
            var e = new ConfigData.DataTipada(id, type, value);
            store.serializableData.Add(e);
            store.configurableLocalData.Add(id, e);
        }
        store.OnEnable();
        return store;
    }

    /// <summary>Settings at their defaults, with the first-time help already seen.</summary>
    protected static void PlainSettings()
    {
        new Settings().OnEnable();
        Settings.FTUE = false;
    }

    /// <summary>Game events go to the recorder, as if the analytics service had answered at start-up.</summary>
    public static void RecordAnalytics(RecordingAnalytics analytics)
    {
        GameServices.Analytics = analytics;
        ZorAnalytics.initialized = true;
    }

    public void Frames(int n) => Host.Frames(n);
    public void Seconds(float s) => Host.Seconds(s);

    /// <summary>Starts the game as the executable does, on this rig's engine.</summary>
    public void Boot(LaunchOptions options) => GameApp.Boot(Engine, options);

    /// <summary>Loads a scene at once and runs its first frame (the screen's opening steps).</summary>
    protected void OpenScene(string scene)
    {
        Engine.Scenes.LoadNow(scene);
        Host.Frame();
    }

    /// <summary>Waits until the scene loads again (the iris takes a few frames).</summary>
    public virtual bool RunUntilLoaded(string scene, int frames = 600)
    {
        int before = Loads.Count(l => l == scene);
        return Host.RunUntil(() => Loads.Count(l => l == scene) > before, frames);
    }

    /// <summary>Mouse down at a device point this frame, up the next, then one more frame.</summary>
    protected void ClickDevice(Vector2 device)
    {
        Input.MouseDown(device);
        Host.Frame();
        Input.MouseUp(device);
        Host.Frame();
    }

    /// <summary>Presses a key for one frame, then runs one more.</summary>
    public virtual void Tap(Key key)
    {
        Input.Press(key);
        Host.Frame();
        Input.Release(key);
        Host.Frame();
    }

    public string[] Errors() => Engine.Logger.Recent.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
    public string[] Lines() => Engine.Logger.Recent.Select(e => e.Message).ToArray();
    public void ClearLog() => Engine.Logger.ClearRecent();

    public virtual void Dispose()
    {
        GameServices.Shutdown();
        StaticState.ResetAll();
        Host.Dispose();
        if (ownsDir)
        {
            try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
