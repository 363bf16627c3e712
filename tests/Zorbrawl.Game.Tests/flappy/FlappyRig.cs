using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.flappy;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Flappy;

/// <summary>The real "Flappy" scene on the headless host, with recorded analytics and sounds.</summary>
public sealed class FlappyRig : GameRig
{
    public readonly RecordingAnalytics Analytics = new();
    public ScreenFlappy Screen = null!;
    public FlappyGame Game => Screen.game!;
    public int Deaths;

    public FlappyRig(int seed = 7) : base(seed)
    {
        PlainSettings();
        RecordAnalytics(Analytics);
        Host.Engine.Scenes.Register(GameManager.SceneFlappy, () =>
        {
            new FlappyScene().Build();
            Screen = GameObject.FindObjectOfType<ScreenFlappy>()!;
            Screen.game!.OnDeath += () => Deaths++;
        });
        Host.Engine.Scenes.Register(GameManager.SceneMainMenu, () => { });
    }

    public FlappyRig Open()
    {
        OpenScene(GameManager.SceneFlappy);
        // The iris opens on real time; input is accepted once it has.
        Assert.True(Host.RunUntil(() => InputManager.Allow_input, 200), "the screen never accepted input");
        return this;
    }

    public float BirdY => Game.birdRb!.transform.position.Y;
    public float BirdX => Game.birdRb!.transform.position.X;
}
