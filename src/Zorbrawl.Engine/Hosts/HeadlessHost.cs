namespace Zorbrawl.Engine;

/// <summary>
/// Runs the engine without a window, GPU or sound card, with a fixed frame step and scripted input.
/// Tests and benchmarks drive it frame by frame. With <c>settleMemory</c> (the game's own headless runs) it
/// hands memory back a few frames after each scene load, as the window host does.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultStep = 1f / 60f;
    public GameEngine Engine { get; }
    public ManualClock Clock { get; }
    public float FrameStep { get; set; }

    public HeadlessHost(int seed = 1, float frameStep = DefaultStep, IPrefsStore? prefs = null, string? dataDirectory = null,
        IInputSource? input = null, IAudioOutput? audio = null, int width = 1280, int height = 720, bool rethrow = false,
        Logger? logger = null, string language = "", string? assetsDirectory = null, int audioVoices = AudioSystem.DefaultVoices,
        bool settleMemory = false)
    {
        Clock = new ManualClock();
        FrameStep = frameStep;
        Engine = new GameEngine(new EngineOptions
        {
            Clock = Clock,
            Seed = seed,
            Prefs = prefs,
            DataDirectory = dataDirectory,
            InputSource = input,
            Audio = audio,
            Graphics = new NullGraphicsDevice(width, height),
            RethrowExceptions = rethrow,
            Logger = logger ?? new Logger { WriteToConsole = false, MinimumLevel = LogLevel.Debug },
            Language = language,
            AssetsDirectory = assetsDirectory ?? AssetPaths.FindAssetsDirectory(),
            AudioVoices = audioVoices,
        });
        // Tests load scenes by the thousand in one process beside other tests: a full collection at each would only slow them.
        if (settleMemory)
        {
            Engine.Scenes.SceneLoaded += _ => settleAt = framesRun + HeapSettling.FramesAfterLoad;
            // The first scene may already be built with the engine.
            settleAt = HeapSettling.FramesAfterLoad;
        }
    }

    private int framesRun, settleAt = -1;

    /// <summary>Advances the clock one step and runs one frame.</summary>
    public void Frame()
    {
        Clock.Advance(FrameStep);
        Engine.Tick();
        if (++framesRun == settleAt) HeapSettling.Settle();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> pass; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Runs frames covering <paramref name="seconds"/> of real time.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameStep - 1e-4f));

    public void Dispose() => Engine.Dispose();
}
