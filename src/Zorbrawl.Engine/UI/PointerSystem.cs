namespace Zorbrawl.Engine;

/// <summary>Turns fingers into pointer events on UI elements. (Filled in by the UI work.)</summary>
public sealed class PointerSystem
{
    private readonly Engine engine;
    internal PointerSystem(Engine engine) { this.engine = engine; }
    internal void Process() { }
}
