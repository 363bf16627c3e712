namespace Zorbrawl.Engine;

/// <summary>Bodies, colliders and trigger contacts, stepped in the fixed steps. (Filled in by the physics work.)</summary>
public sealed class Physics2DWorld
{
    private readonly Engine engine;
    internal Physics2DWorld(Engine engine) { this.engine = engine; }
    internal void Step(float dt) { }
}
