using Zorbrawl.Engine;
using Zorbrawl.Game.Art;

namespace Zorbrawl.Game;

/// <summary>The fallback clip of the promotion panel: the house ad's wrestling, painted once per process, on the main thread.</summary>
public static class FallbackClip
{
    public const int Width = 320, Height = 180;
    /// <summary>One loop of the house ad's clip at a steady rate.</summary>
    public const float Fps = 10f;
    public static readonly int FrameCount = (int)MathF.Round(HouseAdArt.Loop * Fps);
    private static PixelImage[]? frames;

    public static AnimatedMedia Create()
    {
        var durations = new float[FrameCount];
        Array.Fill(durations, 1f / Fps);
        return new AnimatedMedia(Frames(), durations, "fallback");
    }

    /// <summary>The clip's frames, painted on first use.</summary>
    public static PixelImage[] Frames() => frames ??= Paint();

    private static PixelImage[] Paint()
    {
        var (left, right) = HouseAdOverlay.AdSkins();
        return PromoClipArt.Frames(FrameCount, Width, Height, left, right);
    }
}
