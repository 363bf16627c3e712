namespace Zorbrawl.Engine;

/// <summary>Draws the frame: every camera's world view, then the canvases. (Filled in by the rendering work.)</summary>
public sealed class RenderSystem : IDisposable
{
    private readonly Engine engine;
    public IGraphicsDevice Device { get; }
    public Color ClearColor { get; set; } = Color.black;

    internal RenderSystem(Engine engine, IGraphicsDevice device) { this.engine = engine; Device = device; }

    public int ScreenWidth => Device.Width;
    public int ScreenHeight => Device.Height;

    internal void Draw()
    {
        Device.BeginFrame(ClearColor);
        Device.EndFrame();
    }

    public void Dispose() => Device.Dispose();
}
