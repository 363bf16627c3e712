using Zorbrawl.Engine;
using Zorbrawl.Game.Art;

namespace Zorbrawl.Game;

/// <summary>The fallback clip of the promotion panel: our own thumbs wrestling, painted once per process, on the main thread.</summary>
public static class FallbackClip
{
    public const int FrameCount = 16, Width = 320, Height = 180;
    public const float Fps = 12f;
    private static PixelImage[]? frames;

    public static AnimatedMedia Create()
    {
        var durations = new float[FrameCount];
        Array.Fill(durations, 1f / Fps);
        return new AnimatedMedia(Frames(), durations, "fallback");
    }

    /// <summary>The clip's frames, painted on first use.</summary>
    public static PixelImage[] Frames() =>
        frames ??= PromoClipArt.Frames(FrameCount, Width, Height,
            new Color(0.97f, 0.36f, 0.30f), new Color(0.28f, 0.55f, 0.98f),
            new Color(1f, 0.78f, 0.22f), new Color(1f, 0.55f, 0.18f));
}
