/*
 * Sets up the Flappy scene for the tests and records what it does. The constructor resets static
 * state, then installs the host, settings, recording analytics and scene builders; Open loads the
 * scene and waits until input is accepted. Screen is only set by that load, so Game, BirdX and
 * BirdY need Open first. Tests then send keys or clicks through Input, step Host, and read Deaths,
 * Loads and Analytics.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.flappy;

/// <summary>The real "Flappy" scene on the headless host, with recorded analytics and sounds.</summary>
public sealed class FlappyRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly ScoreAnalytics Analytics = new();
    public readonly ScriptedInputSource Input = new();
    public readonly List<string> Loads = new();
    public ScreenFlappy Screen = null!;
    public FlappyGame Game => Screen.game!;
    public int Deaths;

    public FlappyRig(int seed = 7)
    {
        StaticState.ResetAll();
        Host = new HeadlessHost(seed: seed, rethrow: true, input: Input);
        new Settings().OnEnable();
        Settings.FTUE = false;
        GameServices.Analytics = Analytics;
        ZorAnalytics.initialized = true;
        // The builder runs on each load, so Screen and the death counter attach to the newly built
        // game, while Deaths itself keeps its count.
        Host.Engine.Scenes.Register(GameManager.SceneFlappy, () =>
        {
            new FlappyScene().Build();
            Screen = GameObject.FindObjectOfType<ScreenFlappy>()!;
            Screen.game!.OnDeath += () => Deaths++;
        });
        // An empty scene is enough for leaving the game: its name still lands in Loads.
        Host.Engine.Scenes.Register(GameManager.SceneMainMenu, () => { });
        Host.Engine.Scenes.SceneLoaded += n => Loads.Add(n);
    }

    public FlappyRig Open()
    {
        Host.Engine.Scenes.LoadNow(GameManager.SceneFlappy);
        Host.Frame();
        // The iris opens on real time; input is accepted once it has.
        Assert.True(Host.RunUntil(() => InputManager.Allow_input, 200), "the screen never accepted input");
        return this;
    }

    public float BirdY => Game.birdRb!.transform.position.Y;
    public float BirdX => Game.birdRb!.transform.position.X;

    public void Dispose() => Host.Dispose();
}

/// <summary>Keeps every event with its first parameter as text, integers included.</summary>
public sealed class ScoreAnalytics : IAnalyticsService
{
    public readonly List<(string name, string? value)> Events = new();
    public void CheckAndFixDependencies(Action<DependencyStatus> onAnswer) => onAnswer(DependencyStatus.Available);
    /// <summary>
    /// Only the first parameter is kept: an integer 3 becomes "3", and an event without parameters
    /// gets null.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
        => Events.Add((name, parameters.Count == 0 ? null : parameters[0].Kind == AnalyticsValueKind.Integer ? parameters[0].Integer.ToString() : parameters[0].Text));
    public bool Flush(TimeSpan timeout) => true;
    public void Dispose() { }
}
