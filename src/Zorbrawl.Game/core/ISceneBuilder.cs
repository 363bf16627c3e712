namespace Zorbrawl.Game.Core;

/// <summary>A scene by name: one builder per scene, listed in <see cref="GameApp.SceneBuilders"/>.</summary>
public interface ISceneBuilder
{
    string Name { get; }
    void Build();
}
