using System.Collections;
using System.CommandLine;
using Zorbrawl.Engine;

namespace Zorbrawl.Dev;

using Zorbrawl.Game.Services;

/// <summary>
/// "zorbrawl dev ads": a scripted session with the house-ad stand-in — load, watch one video to the
/// end, close one early, fail one load and see it retried. Prints each ZorAdManager event by name
/// as it is raised, one per line; log lines go to standard error. Exits 1 when the events differ
/// from what the script expects or the session stalls.
/// </summary>
public sealed class AdsTool : IDevTool
{
    /// <summary>The events the session must raise, in order.</summary>
    public static readonly string[] Expected =
    {
        nameof(ZorAdManager.OnRewardedAdLoadedEvent),
        nameof(ZorAdManager.OnRewardedAdOpeningEvent),
        nameof(ZorAdManager.OnRewardedUserEarnedRewardEvent),
        nameof(ZorAdManager.OnRewardedAdClosedEvent),
        nameof(ZorAdManager.OnRewardedAdLoadedEvent),
        nameof(ZorAdManager.OnRewardedAdOpeningEvent),
        nameof(ZorAdManager.OnRewardedAdClosedEvent),
        nameof(ZorAdManager.OnRewardedAdFailedToLoadEvent),
        nameof(ZorAdManager.OnRewardedAdLoadedEvent),
    };

    public Command Build()
    {
        var headless = new Option<bool>("--headless") { Description = "Run on the headless host (no window), with simulated time" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Windowed: save a picture of the overlay mid-clip to this PNG file" };
        var cmd = new Command("ads", "Scripted rewarded-video session with the house-ad stand-in; prints each ad event by name. Plays on an in-memory store, never on saved progress");
        cmd.Options.Add(headless);
        cmd.Options.Add(screenshot);
        cmd.SetAction(parse =>
        {
            var logger = new Logger { MinimumLevel = LogLevel.Info, WriteToConsole = false };
            logger.Written += e => Console.Error.WriteLine($"[{e.Level}] {Logger.StripTags(e.Message)}");
            return parse.GetValue(headless)
                ? RunHeadless(Console.Out, logger)
                : RunWindowed(Console.Out, logger, parse.GetValue(screenshot));
        });
        return cmd;
    }

    /// <summary>Runs the session on the headless host; returns the exit code.</summary>
    public static int RunHeadless(TextWriter output, Logger logger)
    {
        StaticState.ResetAll();
        try
        {
            using var host = new HeadlessHost(prefs: new MemoryPrefsStore(), logger: logger);
            var session = AdSession.Begin(output);
            // A minute of simulated time is far more than the script needs.
            host.RunUntil(() => session.Finished, maxFrames: 60 * 60);
            return session.Report(logger);
        }
        finally
        {
            StaticState.ResetAll();
        }
    }

    private static int RunWindowed(TextWriter output, Logger logger, string? screenshot)
    {
        if (!WindowHost.HasDisplay())
        {
            logger.Write(LogLevel.Error, WindowHost.NoDisplayMessage);
            return WindowHost.NoDisplayExitCode;
        }
        StaticState.ResetAll();
        AdSession? session = null;
        bool shotFailed = false;
        var host = new WindowHost(new WindowOptions { Title = "Zorbrawl: ads session" }, device =>
        {
            var engine = new GameEngine(new EngineOptions
            {
                Graphics = device,
                InputSource = new RaylibInputSource(),
                Prefs = new MemoryPrefsStore(),
                Logger = logger,
            });
            session = AdSession.Begin(output);
            if (!string.IsNullOrWhiteSpace(screenshot))
                session.MidClip = () => shotFailed = !WindowHost.SaveScreenshot(screenshot);
            return engine;
        });
        try
        {
            // The session ends the run itself; the window's close button ends it early.
            int code = host.Run();
            if (code != 0) return code;
            if (session == null) return 1;
            return shotFailed ? 1 : session.Report(logger);
        }
        finally
        {
            StaticState.ResetAll();
        }
    }
}

/// <summary>The script, run as a routine on the engine so both hosts drive it the same way.</summary>
public sealed class AdSession : Behaviour
{
    private readonly List<string> raised = new();
    private TextWriter output = TextWriter.Null;
    private HouseAdService? service;
    private float timeLimit = 60f;

    public bool Finished { get; private set; }
    public bool TimedOut { get; private set; }
    public IReadOnlyList<string> Raised => raised;
    /// <summary>Called once while the first video plays, half way through its clip.</summary>
    public Action? MidClip { get; set; }

    /// <summary>Starts the ad service with quick, deterministic stand-in settings and the script beside it.</summary>
    public static AdSession Begin(TextWriter output)
    {
        var settings = ZorAdManagerSettings.LoadShipped(GameEngine.Current.AssetsDirectory);
        // The script injects its own failure; the environment's fill and failures would change the story.
        settings.houseAds.fillRate = 1f;
        settings.houseAds.failNextLoads = 0;
        settings.houseAds.initDelaySeconds = 0.3f;
        settings.houseAds.loadDelaySeconds = 0.8f;
        settings.houseAds.clipSeconds = 3f;
        settings.m_AutoLoadAdsOnStartup = settings.m_AutoLoadAdsOnFinish = settings.m_AutoLoadAdsOnLoop = true;
        settings.OnEnable();

        var go = new GameObject("AdSession");
        GameObject.DontDestroyOnLoad(go);
        var session = go.AddComponent<AdSession>();
        session.output = output;
        session.Listen();
        ZorAdManager.Startup();
        session.service = ZorAdManager.Service as HouseAdService;
        session.StartRoutine(session.Script());
        return session;
    }

    private void Listen()
    {
        ZorAdManager.OnRewardedAdLoadedEvent += () => Heard(nameof(ZorAdManager.OnRewardedAdLoadedEvent));
        ZorAdManager.OnRewardedAdFailedToLoadEvent += () => Heard(nameof(ZorAdManager.OnRewardedAdFailedToLoadEvent));
        ZorAdManager.OnRewardedAdOpeningEvent += () => Heard(nameof(ZorAdManager.OnRewardedAdOpeningEvent));
        ZorAdManager.OnRewardedAdFailedToShowEvent += () => Heard(nameof(ZorAdManager.OnRewardedAdFailedToShowEvent));
        ZorAdManager.OnRewardedAdClosedEvent += () => Heard(nameof(ZorAdManager.OnRewardedAdClosedEvent));
        ZorAdManager.OnRewardedUserEarnedRewardEvent += () => Heard(nameof(ZorAdManager.OnRewardedUserEarnedRewardEvent));
    }

    private void Heard(string name)
    {
        raised.Add(name);
        output.WriteLine(name);
        output.Flush();
    }

    private int Count(string name)
    {
        int n = 0;
        foreach (var r in raised) if (r == name) n++;
        return n;
    }

    private IEnumerator Script()
    {
        const string loaded = nameof(ZorAdManager.OnRewardedAdLoadedEvent), closed = nameof(ZorAdManager.OnRewardedAdClosedEvent);
        if (service == null)
        {
            Log.Error("ads session: the ad service is not the house-ad stand-in");
            Finish();
            yield break;
        }

        // 1. The first video loads on its own once the service is up.
        yield return new WaitUntil(() => Count(loaded) >= 1);

        // 2. Watch it to the end, then close it.
        ZorAdManager.ShowRewardedAd();
        var overlay = service.Overlay;
        if (overlay != null)
        {
            yield return new WaitUntil(() => overlay.Elapsed >= overlay.ClipSeconds * 0.42f);
            // After the frame is drawn, so a picture of it shows the overlay.
            yield return WaitForEndOfFrame.Instance;
            MidClip?.Invoke();
            yield return new WaitUntil(() => overlay.WatchedToEnd);
            yield return new WaitForSecondsRealtime(0.5f);
            overlay.Close();
        }
        yield return new WaitUntil(() => Count(closed) >= 1);

        // 3. The next video loads after the close; close it early. The load that follows will fail once.
        yield return new WaitUntil(() => Count(loaded) >= 2);
        ZorAdManager.ShowRewardedAd();
        overlay = service.Overlay;
        yield return new WaitForSecondsRealtime(1f);
        service.Options.failNextLoads = 1;
        overlay?.Close();
        yield return new WaitUntil(() => Count(closed) >= 2);

        // 4. The failed load is retried after its back-off and loads.
        yield return new WaitUntil(() => Count(loaded) >= 3);
        Finish();
    }

    private void Finish()
    {
        Finished = true;
        gameObject.Engine.RequestQuit();
    }

    protected override void Update()
    {
        if (!Finished && Time.realtimeSinceStartup > timeLimit)
        {
            TimedOut = true;
            Finish();
        }
    }

    /// <summary>0 when the session raised exactly the expected events, else 1 with the reason logged.</summary>
    public int Report(Logger logger)
    {
        if (!Finished || TimedOut)
        {
            logger.Write(LogLevel.Error, $"ads session: stalled after {raised.Count} events");
            return 1;
        }
        if (!raised.SequenceEqual(AdsTool.Expected))
        {
            logger.Write(LogLevel.Error, $"ads session: expected {string.Join(", ", AdsTool.Expected)}");
            return 1;
        }
        foreach (var line in service!.DiagnosticLines()) logger.Write(LogLevel.Info, line);
        return 0;
    }
}
