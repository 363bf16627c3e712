using Raylib_cs;

namespace Zorbrawl.Engine;

/// <summary>How the game window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Msaa { get; init; } = true;
    /// <summary>Frames per second at most; 0 runs uncapped.</summary>
    public int FpsCap { get; init; } = 60;
    public string Title { get; init; } = "Zorbrawl";
    public bool Resizable { get; init; } = true;
    /// <summary>A PNG the window and the desktop's task bar show; none (or a missing file) keeps the system's.</summary>
    public string? IconFile { get; init; }
}

/// <summary>
/// Runs the engine in a native window: one engine frame between BeginDrawing and EndDrawing, F11 toggles
/// fullscreen, closing the window or <see cref="Engine.RequestQuit"/> ends the run. The caller builds the
/// engine (with the window's device and its input source) in the factory, once the window exists.
/// </summary>
public sealed class WindowHost
{
    public const int NoDisplayExitCode = 2;
    public const string NoDisplayMessage = "No display found: set DISPLAY, or run with --headless";

    private readonly WindowOptions options;
    private readonly Func<RaylibGraphicsDevice, GameEngine> engineFactory;
    private (int w, int h) windowedSize;

    /// <summary>Called after every frame with the number of frames run so far (benchmarks time frames with it).</summary>
    public Action<int>? FrameEnded { get; set; }
    /// <summary>Called once the loop ends, before the engine is disposed and the window closes.</summary>
    public Action<GameEngine>? Stopping { get; set; }
    public GameEngine? Engine { get; private set; }

    public WindowHost(WindowOptions options, Func<RaylibGraphicsDevice, GameEngine> engineFactory)
    {
        this.options = options;
        this.engineFactory = engineFactory;
    }

    /// <summary>True when a window can be opened. raylib crashes inside the library without one, so ask first.</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Opens the window and runs until it closes or the game quits. With <paramref name="frames"/>, stops after
    /// that many frames, first saving the last one to <paramref name="screenshotPath"/> when given.
    /// Returns the process exit code: 0 done, 1 failure, 2 no display.
    /// </summary>
    public int Run(int? frames = null, string? screenshotPath = null)
    {
        if (!HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return NoDisplayExitCode;
        }

        NativeHeap.Configure();
        StartupTimeline.Mark("window opening");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        // A window bigger than the display only costs frame buffers nobody sees: it opens no bigger than a
        // common desktop and grows to what was asked once the monitor's size can be read, up to that size.
        var asked = (w: Math.Max(160, options.Width), h: Math.Max(120, options.Height));
        Raylib.InitWindow(Math.Min(asked.w, OpenAtMost.w), Math.Min(asked.h, OpenAtMost.h), options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no OpenGL 3.3 context?); run with --headless");
            return 1;
        }
        string? fitted = FitToMonitor(asked);
        // Escape belongs to the game (pause, back), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        frameRateCap = Math.Max(0, options.FpsCap);
        Raylib.SetTargetFPS(frameRateCap);
        windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (options.Fullscreen) ToggleFullscreen();
        StartupTimeline.Mark("window open");

        RaylibGraphicsDevice? device = null;
        int code = 0;
        try
        {
            device = new RaylibGraphicsDevice();
            // What the start's workers read and decoded while the window opened is garbage by now: a quick
            // collection lets the scene reuse that memory; the thorough one that returns it waits a few frames.
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
            // The mouse hook's lookup runs on a worker while the engine and the first scene are built.
            MouseButtonHook.Prepare();
            Engine = engineFactory(device);
            StartupTimeline.Mark("engine booted");
            if (fitted != null) Log.Warning(fitted);
            Engine.Window = new RaylibWindowControl(this);
            var held = device;
            Engine.Scenes.SceneLoaded += _ => settleAt = framesRun + SettleFrames;
            // What the scene that just went left behind is collected before the next one is built, so the new
            // scene's pictures and objects reuse that memory instead of growing the process past it.
            Engine.Scenes.SceneUnloaded += _ => GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
            // What the device still holds when a scene is replaced: what the previous screens left behind.
            Engine.Scenes.SceneLoaded += name =>
            {
                if (Log.Current.MinimumLevel > LogLevel.Debug) return;
                var (count, bytes) = held.LiveTextures;
                Log.Debug(FormattableString.Invariant($"Scene {name} opens with {count} textures on the device ({bytes / 1048576.0:0.0} MiB; process resident {Environment.WorkingSet / 1048576.0:0} MiB, managed heap {GC.GetTotalMemory(false) / 1048576.0:0} MiB); largest: {held.DescribeLargest(6)}"));
            };
            code = Loop(Engine, frames, screenshotPath);
        }
        catch (Exception e) when (e is not StartupException)
        {
            Log.Error($"The window host stopped: {e}");
            code = 1;
        }
        finally
        {
            if (Engine != null)
            {
                try { Stopping?.Invoke(Engine); }
                catch (Exception e) { Log.Error($"Shutting down: {e}"); }
                Engine.Dispose();
            }
            else device?.Dispose();
            Engine = null;
            Raylib.CloseWindow();
        }
        return code;
    }

    /// <summary>The largest window opened before the monitor's size is known.</summary>
    public static readonly (int w, int h) OpenAtMost = (1920, 1080);

    private static void SetIcon(string? file)
    {
        if (file == null || !File.Exists(file)) return;
        var image = Raylib.LoadImage(file);
        if (!Raylib.IsImageValid(image)) return;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Sizes the open window to what was asked, within the monitor; the line to log when the monitor is smaller.</summary>
    private static string? FitToMonitor((int w, int h) asked)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var size = (w: mw > 0 ? Math.Min(asked.w, mw) : asked.w, h: mh > 0 ? Math.Min(asked.h, mh) : asked.h);
        if (size != (Raylib.GetScreenWidth(), Raylib.GetScreenHeight())) Raylib.SetWindowSize(size.w, size.h);
        return size == asked ? null : $"The window is {size.w}x{size.h}, as large as the display shows ({asked.w}x{asked.h} was asked for)";
    }

    private int framesRun, settleAt = -1, frameRateCap;

    private const int SettleFrames = HeapSettling.FramesAfterLoad;

    private int Loop(GameEngine engine, int? frames, string? screenshotPath)
    {
        int done = 0;
        framesRun = 0;
        // The first scene was built with the engine, before this loop.
        settleAt = SettleFrames;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            // The player's fullscreen key, unless a screen is waiting for a key to bind.
            var fullscreenKey = RaylibInputSource.CodeOf(InputMap.Fullscreen);
            if (!InputMap.Capturing && fullscreenKey != KeyboardKey.Null && Raylib.IsKeyPressed(fullscreenKey)) ToggleFullscreen();
            Raylib.BeginDrawing();
            engine.Tick();
            done++;
            if (done == 1) StartupTimeline.Mark("first tick");
            bool last = frames.HasValue && done >= frames.Value;
            if (last && screenshotPath != null && !SaveScreenshot(screenshotPath))
            {
                Raylib.EndDrawing();
                return 1;
            }
            Raylib.EndDrawing();
            if (done == 1)
            {
                LogFirstFrame(engine.Render.Device as RaylibGraphicsDevice);
                // The icon is the desktop's, not the frame's: its decoding waits until the first frame is shown.
                SetIcon(options.IconFile);
            }
            framesRun = done;
            if (done == settleAt) HeapSettling.Settle();
            FrameEnded?.Invoke(done);
            if (last) break;
        }
        return 0;
    }

    /// <summary>The start-up cost a player waits through, for the start benchmark and the log.</summary>
    private static void LogFirstFrame(RaylibGraphicsDevice? device)
    {
        double since = StartupTimeline.SinceProcessStart;
        PictureCache.EndStart();
        Log.Debug("Start-up (ms since the process started): " + StartupTimeline.Drain() + (device != null ? "; the first frame's " + device.FirstFrameWork : ""));
        Log.Info(FormattableString.Invariant($"{FirstFrameLog} {since:0} ms after the process started"));
    }

    /// <summary>The start of the log line written when the first frame is shown.</summary>
    public const string FirstFrameLog = "First frame shown";

    /// <summary>Saves what is drawn so far this frame to a PNG at the full path given.</summary>
    public static unsafe bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Only flushed drawing reaches the framebuffer that is read back.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) Log.Info($"Screenshot saved to {full}");
            else Log.Error($"Screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception e)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    private sealed class RaylibWindowControl(WindowHost host) : IWindowControl
    {
        public bool Fullscreen
        {
            get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            set { if (value != Fullscreen) host.ToggleFullscreen(); }
        }

        public int FrameRateCap
        {
            get => host.frameRateCap;
            set { host.frameRateCap = Math.Max(0, value); Raylib.SetTargetFPS(host.frameRateCap); }
        }
    }

    private void ToggleFullscreen()
    {
        // Borderless at the monitor's own resolution: no video-mode switch, and F11 brings the window back.
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.ToggleBorderlessWindowed();
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.SetWindowSize(windowedSize.w, windowedSize.h);
    }
}
