using Zorbrawl.Engine;

namespace Zorbrawl.Game.Services.CrossPromo;

/// <summary>
/// The fallback clip of the promotion panel: the house ad's wrestling, painted on the main thread when the
/// panel first needs it. The clip keeps it; nothing else holds its frames, so they go once uploaded.
/// </summary>
public static class FallbackClip
{
    public const int Width = 320, Height = 180;
    /// <summary>One loop of the house ad's clip at a steady rate.</summary>
    public const float Fps = 10f;
    public static readonly int FrameCount = (int)MathF.Round(HouseAdArt.Loop * Fps);

    public static AnimatedMedia Create()
    {
        var durations = new float[FrameCount];
        Array.Fill(durations, 1f / Fps);
        return new AnimatedMedia(Paint(), durations, "fallback");
    }

    /// <summary>The clip's frames, painted now.</summary>
    public static PixelImage[] Paint()
    {
        var (left, right) = HouseAdOverlay.AdSkins();
        return PromoClipArt.Frames(FrameCount, Width, Height, left, right);
    }
}
