using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Art.Paint;

/// <summary>The round's own full-screen pictures at "round/&lt;name&gt;" (the HUD's are <c>HudArt</c>'s), kept in the picture cache.</summary>
public static class RoundSprites
{
    private static readonly SpriteFamily Family = new("round/", new Dictionary<string, Func<PaintedPictures.Painting>>(StringComparer.Ordinal)
    {
        ["vignette"] = ScreenVignette.PaintVignette,
        // Only ever stretched larger, so smaller copies would never be sampled.
        ["endmatch_vignette"] = () => new(MatchEndArt.Vignette(), PictureNumbers.Centred(100f) with { Mipmaps = false }),
    }, spriteName: n => "ui/" + n, textureName: n => "ui/" + n);

    /// <summary>The round's vignette (<see cref="ScreenVignette.VignetteSprite"/>).</summary>
    public static Sprite Vignette => Family.Load("vignette")!;
    /// <summary>The match end's darkening, stretched over the window.</summary>
    public static Sprite MatchEndShade => Family.Load("endmatch_vignette")!;
}
