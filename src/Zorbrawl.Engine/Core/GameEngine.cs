namespace Zorbrawl.Engine;

/// <summary>What an engine is built from. Everything here can be replaced by a test.</summary>
public sealed class EngineOptions
{
    public IClock Clock { get; init; } = new StopwatchClock();
    public int Seed { get; init; } = Environment.TickCount;
    public IPrefsStore? Prefs { get; init; }
    public IGraphicsDevice? Graphics { get; init; }
    public IAudioOutput? Audio { get; init; }
    public IInputSource? InputSource { get; init; }
    /// <summary>The data folder (store, log, caches). Null: nothing is written to disk.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>The folder holding the shipped assets (data, fonts, audio, i18n).</summary>
    public string AssetsDirectory { get; init; } = AssetPaths.FindAssetsDirectory();
    public Logger? Logger { get; init; }
    /// <summary>Tests may ask for exceptions in behaviours to surface instead of being logged.</summary>
    public bool RethrowExceptions { get; init; }
    public string Language { get; init; } = "";
    /// <summary>How many sources the audio output mixes at once; the rest play on silently (virtual).</summary>
    public int AudioVoices { get; init; } = AudioSystem.DefaultVoices;
}

/// <summary>
/// One running engine: clock, random source, objects, behaviours, routines, scenes and the services
/// the game reaches through static facades. The host calls <see cref="Tick"/> once per frame.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private static readonly AsyncLocal<GameEngine?> LocalCurrent = new();
    private static GameEngine? globalCurrent;
    // With a single live engine (the game, a benchmark) the facades skip the async-local lookup,
    // which costs more than the rest of a call such as Time.deltaTime.
    private static readonly List<GameEngine> LiveEngines = new();
    private static GameEngine? soleEngine;

    public static GameEngine Current => soleEngine ?? LocalCurrent.Value ?? globalCurrent ?? throw new InvalidOperationException("No engine is running");
    public static GameEngine? TryCurrent => soleEngine ?? LocalCurrent.Value ?? globalCurrent;

    public EngineOptions Options { get; }
    public Logger Logger { get; }
    public TimeState Time { get; }
    public RandomSource Random { get; }
    /// <summary>The stream the seeds of matches are drawn from, apart from <see cref="Random"/>.</summary>
    public RandomSource RulesRandom { get; }
    public MainThreadQueue MainThread { get; } = new();
    public ObjectRegistry Objects { get; } = new();
    public Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public SceneRegistry Scenes { get; }
    public IPrefsStore Prefs { get; }
    public InputState Input { get; }
    public PointerSystem Pointers { get; }
    public Physics2DWorld Physics { get; }
    public AnimationSystem Animation { get; }
    public RenderSystem Render { get; }
    public AudioSystem Audio { get; }
    public ResourceStore Resources { get; }
    /// <summary>
    /// True on the wall clock. Only then may work finish on a worker at its own pace: a run on a fixed
    /// step must stay repeatable frame for frame.
    /// </summary>
    public bool RealTime => Options.Clock is StopwatchClock;
    public LocalizationService Localization { get; }
    public string? DataDirectory => Options.DataDirectory;
    public string AssetsDirectory => Options.AssetsDirectory;
    public bool QuitRequested { get; private set; }
    /// <summary>The window's switches; the window host puts its own here.</summary>
    public IWindowControl Window { get; set; } = new NoWindowControl();
    public int ExceptionCount { get; private set; }

    public GameEngine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Logger = Options.Logger ?? new Logger();
        LocalCurrent.Value = this;
        globalCurrent = this;
        lock (LiveEngines) { LiveEngines.Add(this); soleEngine = LiveEngines.Count == 1 ? this : null; }
        QuietNativeLog();
        Time = new TimeState(Options.Clock);
        Random = new RandomSource(Options.Seed);
        RulesRandom = new RandomSource(unchecked(Options.Seed * -1640531535 + 0x5bd1e995));
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneRegistry(this);
        Prefs = Options.Prefs ?? new MemoryPrefsStore();
        Input = new InputState(this, Options.InputSource);
        Pointers = new PointerSystem(this);
        Physics = new Physics2DWorld(this);
        Animation = new AnimationSystem(this);
        Render = new RenderSystem(this, Options.Graphics ?? new NullGraphicsDevice());
        Audio = new AudioSystem(this, Options.Audio ?? new SilentAudioOutput());
        Resources = new ResourceStore(this);
        Localization = new LocalizationService(this, Options.Language);
    }

    private static bool nativeLogQuieted;

    /// <summary>The native library narrates every file it decodes on stdout; keep only its warnings.</summary>
    private static void QuietNativeLog()
    {
        if (nativeLogQuieted) return;
        nativeLogQuieted = true;
        try { Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
    }

    /// <summary>Makes this engine the one the static facades reach from this thread's flow.</summary>
    public void MakeCurrent()
    {
        LocalCurrent.Value = this;
        globalCurrent = this;
    }

    /// <summary>Runs one frame in the engine's fixed order.</summary>
    public void Tick()
    {
        MakeCurrent();
        Time.BeginFrame();
        MainThread.Drain();
        Prefs.RetryUnsaved();
        Render.UpdateView();
        Input.BeginFrame();
        Pointers.Process();
        Lifecycle.FlushDestroys();
        Lifecycle.RunStarts();
        RunFixedSteps();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdate();
        Lifecycle.FlushDestroys();
        Routines.Tick(endOfFrame: false);
        Lifecycle.FlushDestroys();
        Animation.Tick();
        Lifecycle.RunLateUpdate();
        Lifecycle.FlushDestroys();
        Audio.Tick();
        Render.Draw();
        Routines.Tick(endOfFrame: true);
        Lifecycle.FlushDestroys();
        Scenes.ApplyPending();
    }

    private void RunFixedSteps()
    {
        var t = Time;
        t.FixedAccumulator += t.DeltaTime;
        int steps = 0;
        t.InFixedStep = true;
        try
        {
            while (t.FixedAccumulator >= t.FixedDeltaTime && steps < 8)
            {
                t.FixedAccumulator -= t.FixedDeltaTime;
                steps++;
                Lifecycle.RunFixedUpdate();
                Physics.Step(t.FixedDeltaTime);
                Lifecycle.FlushDestroys();
            }
            if (steps == 8) t.FixedAccumulator = 0;
        }
        finally { t.InFixedStep = false; }
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Logs an exception from game code with its stack; the frame goes on unless tests asked otherwise.</summary>
    public void ReportException(Exception e, string where)
    {
        ExceptionCount++;
        Logger.Write(LogLevel.Error, $"Exception in {where}: {e}");
        if (Options.RethrowExceptions) throw new EngineException($"Exception in {where}", e);
    }

    public void Dispose()
    {
        foreach (var root in Objects.Roots.ToArray()) Lifecycle.DestroyNow(root);
        Audio.Dispose();
        Resources.Dispose();
        Render.Dispose();
        Prefs.Dispose();
        if (globalCurrent == this) globalCurrent = null;
        if (LocalCurrent.Value == this) LocalCurrent.Value = null;
        lock (LiveEngines) { LiveEngines.Remove(this); soleEngine = LiveEngines.Count == 1 ? LiveEngines[0] : null; }
    }
}

public sealed class EngineException(string message, Exception inner) : Exception(message, inner);

/// <summary>Finds the shipped assets folder: beside the executable, or up the tree from the working folder.</summary>
public static class AssetPaths
{
    public static string FindAssetsDirectory()
    {
        var env = Environment.GetEnvironmentVariable("ZORBRAWL_ASSETS_DIR");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "data")) || Directory.Exists(Path.Combine(candidate, "i18n"))) return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}

/// <summary>
/// The game's own static state registers a reset here, so one call puts the whole program back
/// to a fresh start (the headless host does it before each test).
/// </summary>
public static class StaticState
{
    private static readonly List<Action> Resets = new();
    public static void Register(Action reset) { lock (Resets) Resets.Add(reset); }
    public static void ResetAll()
    {
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}

/// <summary>The game cannot start (a broken shipped file, …): hosts pass it on so the caller reports the one reason.</summary>
public class StartupException(string message, Exception? inner = null) : Exception(message, inner);
