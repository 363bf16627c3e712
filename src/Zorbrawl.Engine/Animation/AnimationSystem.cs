namespace Zorbrawl.Engine;

/// <summary>Advances every animator once per frame, after routines and before LateUpdate. (Filled in by the animation work.)</summary>
public sealed class AnimationSystem
{
    private readonly Engine engine;
    internal AnimationSystem(Engine engine) { this.engine = engine; }
    internal void Tick() { }
}
