using Zorbrawl.Engine;

namespace Zorbrawl.Game.Flappy;


/// <summary>Shows "tap to flap" only while the bird waits for its first flap.</summary>
public sealed class HideWhenStarted : Behaviour
{
    public FlappyGame? game;

    protected override void Update()
    {
        if (game != null && game.Started) gameObject.SetActive(false);
    }
}
