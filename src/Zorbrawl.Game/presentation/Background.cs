using Zorbrawl.Engine;

namespace Zorbrawl.Game.Presentation;

/// <summary>Shows one sprite drawn at random from its own list when it starts.</summary>
public sealed class Background : Behaviour
{
    public Sprite[] backgrounds = Array.Empty<Sprite>();

    protected override void Start()
    {
        var r = GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>(true);
        if (r == null || backgrounds.Length == 0)
        {
            Log.Warning($"Background on \"{gameObject.name}\" has {(r == null ? "no sprite renderer" : "no sprites")} to show");
            return;
        }
        r.sprite = backgrounds[GameRandom.Range(0, backgrounds.Length)];
    }
}
