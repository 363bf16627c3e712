namespace Zorbrawl.Engine;

/// <summary>What the game may ask of its window: fullscreen on or off, and how many frames a second it shows. Without a window these are plain values.</summary>
public interface IWindowControl
{
    bool Fullscreen { get; set; }
    /// <summary>Frames per second at most (a replay at double speed asks for twice as many); 0 runs uncapped.</summary>
    int FrameRateCap { get; set; }
}

public sealed class NoWindowControl : IWindowControl
{
    public bool Fullscreen { get; set; }
    public int FrameRateCap { get; set; } = 60;
}
