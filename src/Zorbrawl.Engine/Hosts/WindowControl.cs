namespace Zorbrawl.Engine;

/// <summary>What the game may ask of its window: fullscreen on or off. Without a window it is a plain flag.</summary>
public interface IWindowControl
{
    bool Fullscreen { get; set; }
}

public sealed class NoWindowControl : IWindowControl
{
    public bool Fullscreen { get; set; }
}
