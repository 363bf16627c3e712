using Zorbrawl.Engine;

namespace Zorbrawl.Bench;

/// <summary>
/// Passes every call to the real device and, for one frame on request, keeps a copy of it (texture,
/// a snapshot of the material with its uniforms, vertices, indices, scissor), so a bare loop can
/// replay exactly what the engine drew without any of the engine's own work.
/// </summary>
internal sealed class DrawRecorder : IGraphicsDevice
{
    private readonly IGraphicsDevice inner;
    private readonly List<Call> calls = new();
    private Color clear;
    private bool recording;

    private sealed record Call(Texture2D? Texture, Material? Material, Vertex2D[]? Vertices, ushort[]? Indices, Rect? Scissor, bool IsScissor);

    public DrawRecorder(IGraphicsDevice inner) { this.inner = inner; }

    public bool IsHeadless => inner.IsHeadless;
    public int Width => inner.Width;
    public int Height => inner.Height;
    /// <summary>Set before a frame to record it; cleared when that frame ends.</summary>
    public bool RecordNextFrame { get; set; }
    public int RecordedCalls => calls.Count(c => !c.IsScissor);
    public bool HasRecording => calls.Count > 0;

    public void BeginFrame(Color clearColor)
    {
        recording = RecordNextFrame;
        if (recording) { calls.Clear(); clear = clearColor; }
        inner.BeginFrame(clearColor);
    }

    public void DrawTriangles(Texture2D? texture, Material? material, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices)
    {
        if (recording) calls.Add(new Call(texture, material == null ? null : new Material(material), vertices.ToArray(), indices.ToArray(), null, false));
        inner.DrawTriangles(texture, material, vertices, indices);
    }

    public void SetScissor(Rect? pixels)
    {
        if (recording) calls.Add(new Call(null, null, null, null, pixels, true));
        inner.SetScissor(pixels);
    }

    public void EndFrame()
    {
        inner.EndFrame();
        if (recording) { recording = false; RecordNextFrame = false; }
    }

    /// <summary>Draws the recorded frame again, through the device alone.</summary>
    public void Replay()
    {
        inner.BeginFrame(clear);
        foreach (var c in calls)
        {
            if (c.IsScissor) inner.SetScissor(c.Scissor);
            else inner.DrawTriangles(c.Texture, c.Material, c.Vertices, c.Indices);
        }
        inner.EndFrame();
    }

    public void Dispose() => inner.Dispose();
}
