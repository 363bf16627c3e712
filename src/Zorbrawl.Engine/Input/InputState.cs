namespace Zorbrawl.Engine;

/// <summary>Where raw input comes from: the window host polls the devices, the headless host replays a script.</summary>
public interface IInputSource
{
    /// <summary>Fills this frame's raw input.</summary>
    void Poll(RawInput into);
}

/// <summary>One frame of raw device input. (Filled in by the input work.)</summary>
public sealed class RawInput
{
}

/// <summary>This frame's input as game code reads it. (Filled in by the input work.)</summary>
public sealed class InputState
{
    private readonly Engine engine;
    public IInputSource? Source { get; set; }
    internal InputState(Engine engine, IInputSource? source) { this.engine = engine; Source = source; }
    internal void BeginFrame() { }
}
