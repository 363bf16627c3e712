namespace Zorbrawl.Engine;

/// <summary>Assets by path: files under the assets folder and procedural generators. (Filled in by the resources work.)</summary>
public sealed class ResourceStore : IDisposable
{
    private readonly Engine engine;
    internal ResourceStore(Engine engine) { this.engine = engine; }
    public void Dispose() { }
}
