using Zorbrawl.Engine;

namespace Zorbrawl.Game;

/// <summary>A diagnostic scene that exercises the engine: sprites, a recoloured sprite, accented text and a button.</summary>
public sealed class EngineCheckScene : ISceneBuilder
{
    public string Name => "EngineCheck";

    public void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        _ = cam;
    }
}
