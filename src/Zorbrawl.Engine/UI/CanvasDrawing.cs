namespace Zorbrawl.Engine;

/// <summary>Draws every active canvas over the world. (Filled in by the UI work.)</summary>
internal static class CanvasDrawing
{
    internal static void DrawAll(Engine engine, IGraphicsDevice device) { }
}
