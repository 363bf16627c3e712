using Zorbrawl.Engine;

namespace Zorbrawl;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game;

/// <summary>Everything the command line decided about one run of the game.</summary>
public sealed record RunSettings
{
    public string? DataDir { get; init; }
    public string? Language { get; init; }
    public int? Seed { get; init; }
    public (int w, int h) Size { get; init; } = (1280, 720);
    public bool Fullscreen { get; init; }
    public string? Scene { get; init; }
    public string? RemoteConfig { get; init; }
    public string? CrossPromoUrl { get; init; }
    public LogLevel LogLevel { get; init; } = LogLevel.Info;
    /// <summary>True when --log-level was given: the console then shows what the file gets.</summary>
    public bool LogLevelGiven { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public Dictionary<string, string> Extras { get; init; } = new();
    /// <summary>Scripted input replacing the devices (automation); see <see cref="InputScript"/>.</summary>
    public string? InputScript { get; init; }
    /// <summary>Windowed runs advance exactly one 1/60 s step of game and real time per frame, as headless ones do.</summary>
    public bool FixedStep { get; init; }
    /// <summary>A replay to play (--replay), read and checked; it plays in steady 1/60 s frames.</summary>
    public Zorbrawl.Game.Replays.ReplayFile? Replay { get; init; }
    public int? OnlineHostPort { get; init; }
    public string? OnlineJoin { get; init; }
}

public static class Launcher
{
    /// <summary>The per-user data folder: --data-dir, else ZORBRAWL_DATA_DIR, else the platform's application data folder.</summary>
    public static string ResolveDataDir(string? option)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        var env = Environment.GetEnvironmentVariable("ZORBRAWL_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        // Each system's own place: XDG_DATA_HOME (else ~/.local/share) on Linux, ~/Library/Application Support
        // on macOS, the roaming AppData on Windows (progress follows a player between the machines of a domain).
        var folder = OperatingSystem.IsWindows() ? Environment.SpecialFolder.ApplicationData : Environment.SpecialFolder.LocalApplicationData;
        var baseDir = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "zorbrawl-user");
        return Path.Combine(baseDir, "Zorbrawl");
    }

    public static Logger MakeLogger(string dataDir, LogLevel level, bool levelGiven = false)
    {
        var logger = new Logger { MinimumLevel = level, ConsoleMinimumLevel = levelGiven ? level : LogLevel.Warning };
        logger.OpenFile(Path.Combine(dataDir, "zorbrawl.log"));
        return logger;
    }

    public static IPrefsStore OpenStore(string dataDir, Logger logger)
    {
        try { return new SqlitePrefsStore(Path.Combine(dataDir, "prefs.db"), logger); }
        catch (Exception e)
        {
            logger.Write(LogLevel.Error, $"Saved data unavailable in {dataDir} ({e.Message}); progress will not be kept this session");
            return new MemoryPrefsStore();
        }
    }

    public static LaunchOptions ToLaunchOptions(RunSettings s) => new()
    {
        Scene = s.Scene,
        RemoteConfigUrl = s.RemoteConfig ?? Environment.GetEnvironmentVariable("ZORBRAWL_REMOTE_CONFIG_URL"),
        Language = s.Language,
        CrossPromoUrl = s.CrossPromoUrl,
        Extras = s.Extras,
        OnlineHostPort = s.OnlineHostPort,
        OnlineJoin = s.OnlineJoin,
    };

    /// <summary>Resolves and creates the data folder; null after one line on stderr when it cannot be used.</summary>
    public static string? PrepareDataDir(string? option)
    {
        string dataDir = "";
        try
        {
            dataDir = ResolveDataDir(option);
            Directory.CreateDirectory(dataDir);
            return dataDir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The data folder {(dataDir.Length > 0 ? dataDir : option)} cannot be used: {e.Message}");
            return null;
        }
    }

    /// <summary>Exit code when another game holds the data folder.</summary>
    public const int FolderHeldExitCode = 2;
    /// <summary>Exit code when the folder's lock is not a regular file: the one-game guard cannot work there.</summary>
    public const int LockNotAFileExitCode = 4;

    /// <summary>
    /// Takes the data folder for this process. Null with a nonzero <paramref name="exitCode"/> after one line on
    /// stderr when the game must not play there; null with 0 when the folder cannot be written, which the
    /// store then plays around (an in-memory copy of the values).
    /// </summary>
    public static DataFolderLock? LockDataDir(string dataDir, out int exitCode)
    {
        exitCode = 0;
        var taken = DataFolderLock.Take(dataDir, out var state, out var reason);
        switch (state)
        {
            case FolderLockState.Taken:
                return taken;
            case FolderLockState.Held:
                exitCode = FolderHeldExitCode;
                Console.Error.WriteLine($"Another Zorbrawl is already using the data folder {dataDir}; close it or choose another folder with --data-dir");
                return null;
            case FolderLockState.NotRegularFile:
                exitCode = LockNotAFileExitCode;
                Console.Error.WriteLine($"The data folder {dataDir} holds a {DataFolderLock.FileName} this game cannot use as its lock ({reason}), so a second game could not be kept out; remove it or choose another folder with --data-dir");
                return null;
            default:
                // Nothing can be saved there, so no second game can fight over it: play on, and say why once.
                Console.Error.WriteLine($"The data folder {dataDir} cannot be written ({reason}); nothing is saved there this session");
                return null;
        }
    }

    public static int Run(RunSettings s)
    {
        Zorbrawl.Game.Replays.ReplaySession.PlayAtBoot = s.Replay;
        StartupTimeline.Mark("command line read");
        var dataDir = PrepareDataDir(s.DataDir);
        if (dataDir == null) return 2;
        using var folderLock = LockDataDir(dataDir, out int lockExit);
        if (lockExit != 0) return lockExit;
        if (!s.Headless && !WindowHost.HasDisplay())
        {
            Console.Error.WriteLine(WindowHost.NoDisplayMessage);
            return WindowHost.NoDisplayExitCode;
        }
        // A windowed start opens its window at once (its longest step, on this thread): a worker opens the log
        // and begins what needs no window meanwhile.
        var begun = s.Headless ? Task.FromResult(new Begun(MakeLogger(dataDir, s.LogLevel, s.LogLevelGiven), null)) : OnNewThread(() => BeginWindowed(s, dataDir));
        try { return s.Headless ? RunHeadless(s, dataDir, begun.Result.Logger) : RunWindowed(s, dataDir, begun); }
        catch (StartupException e)
        {
            // Without its catalogue (or another shipped file it needs) the game cannot dress a single thumb: stop with the reason.
            begun.Result.Logger.Write(LogLevel.Error, "Start-up failed: " + e.Message);
            return 1;
        }
        finally { CloseLog(begun); }
    }

    /// <summary>Closes the run's log, whatever went wrong before: nothing here may hide the first error.</summary>
    private static void CloseLog(Task<Begun> begun)
    {
        try { begun.Result.Logger.Dispose(); }
        catch (AggregateException) { }
    }

    /// <summary>Runs <paramref name="work"/> on a thread of its own: starting the thread pool would cost the caller more.</summary>
    private static Task<T> OnNewThread<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        }) { IsBackground = true, Name = "start-up" }.Start();
        return done.Task;
    }

    /// <summary>Exit code of a run whose script clicked an element that never became clickable.</summary>
    public const int ScriptFailedExitCode = 3;

    private static int RunHeadless(RunSettings s, string dataDir, Logger logger)
    {
        var script = s.InputScript is null ? null : Zorbrawl.InputScript.Parse(s.InputScript);
        using var host = new HeadlessHost(seed: s.Seed ?? Environment.TickCount, prefs: OpenStore(dataDir, logger), dataDirectory: dataDir,
            width: s.Size.w, height: s.Size.h, logger: logger, language: s.Language ?? "",
            input: script, settleMemory: true);
        GameApp.Boot(host.Engine, ToLaunchOptions(s));
        // A replay without --frames runs to its end.
        int frames = s.Frames ?? (s.Replay != null ? Zorbrawl.Game.Replays.ReplayCheck.FrameBudget(s.Replay) : 600);
        // A network match runs on the other machine's clock too: headless, its frames keep real time.
        bool realTime = s.OnlineHostPort != null || s.OnlineJoin != null;
        var started = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames && !host.Engine.QuitRequested; i++)
        {
            if (s.Frames == null && s.Replay != null && Zorbrawl.Game.Replays.ReplaySession.Playback is not { Finished: false }) break;
            host.Frame();
            if (!realTime) continue;
            var ahead = TimeSpan.FromSeconds((i + 1) * HeadlessHost.DefaultStep) - started.Elapsed;
            if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
        }
        GameApp.Shutdown();
        logger.Write(LogLevel.Info, $"Headless run ended after {host.Engine.Time.FrameCount} frames on scene \"{host.Engine.Scenes.ActiveSceneName}\"");
        return script?.Failed == true ? ScriptFailedExitCode : 0;
    }

    /// <summary>The run's log, and its store once opened (a windowed start opens it on a worker).</summary>
    private sealed record Begun(Logger Logger, Task<IPrefsStore>? Store);

    /// <summary>What a windowed start needs no window for, begun while the window opens.</summary>
    private static Begun BeginWindowed(RunSettings s, string dataDir)
    {
        var logger = MakeLogger(dataDir, s.LogLevel, s.LogLevelGiven);
        var store = Task.Run(() => OpenStore(dataDir, logger));
        StartupWork.Begin(AssetPaths.FindAssetsDirectory(), logger, s.Scene ?? GameApp.DefaultFirstScene);
        // The pictures this kind of start showed last time are read back from the cache meanwhile.
        Task.Run(() => { PictureCache.Open(dataDir, ArtCache.Version); PictureCache.BeginStart(s.Scene ?? "default"); });
        return new Begun(logger, store);
    }

    private static int RunWindowed(RunSettings s, string dataDir, Task<Begun> begun)
    {
        var script = s.InputScript is null ? null : Zorbrawl.InputScript.Parse(s.InputScript);
        var fixedClock = s.FixedStep ? new ManualClock() : null;
        // A fixed-step run that only saves its last frame needs no real time between frames: it draws as fast as it can.
        int fpsCap = s.FixedStep && s.Screenshot != null ? 0 : new WindowOptions().FpsCap;
        var host = new WindowHost(new WindowOptions { Width = s.Size.w, Height = s.Size.h, Fullscreen = s.Fullscreen, FpsCap = fpsCap, IconFile = Path.Combine(AssetPaths.FindAssetsDirectory(), Zorbrawl.Game.Presentation.AppIconArt.ShippedPng) }, device =>
        {
            var (logger, store) = begun.Result;
            var engine = new GameEngine(new EngineOptions
            {
                Clock = fixedClock ?? (IClock)new StopwatchClock(),
                Seed = s.Seed ?? Environment.TickCount,
                Prefs = store!.GetAwaiter().GetResult(),
                DataDirectory = dataDir,
                Graphics = device,
                Audio = new RaylibAudioOutput(),
                InputSource = script ?? (IInputSource)new RaylibInputSource(),
                Logger = logger,
                Language = s.Language ?? "",
            });
            StartupTimeline.Mark("engine made");
            GameApp.Boot(engine, ToLaunchOptions(s));
            return engine;
        });
        // Shut the services down while the engine still runs, before the host disposes it.
        host.Stopping = _ => GameApp.Shutdown();
        if (fixedClock != null) host.FrameEnded = _ => fixedClock.Advance(HeadlessHost.DefaultStep);
        int code = host.Run(s.Frames, s.Screenshot is null ? null : Path.GetFullPath(s.Screenshot));
        return script?.Failed == true ? ScriptFailedExitCode : code;
    }
}
