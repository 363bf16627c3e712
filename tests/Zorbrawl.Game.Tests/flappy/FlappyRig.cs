using Zorbrawl.Engine;
using Zorbrawl.Game.Tests.core.round;

namespace Zorbrawl.Game.Tests.flappy;

/// <summary>The real "Flappy" scene on the headless host, with recorded analytics and sounds.</summary>
public sealed class FlappyRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly RecordingAnalytics Analytics = new();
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
        Host.Engine.Scenes.Register(GameManager.SceneFlappy, () =>
        {
            new FlappyScene().Build();
            Screen = GameObject.FindObjectOfType<ScreenFlappy>()!;
            Screen.game!.OnDeath += () => Deaths++;
        });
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
