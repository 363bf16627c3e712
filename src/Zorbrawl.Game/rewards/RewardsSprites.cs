using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Rewards;

using Zorbrawl.Game.Art.Paint;

/// <summary>
/// The rewards pictures as sprites at "rewards/&lt;name&gt;". Each is painted once (painting is slow and
/// the result never changes) and kept in the picture cache; every engine gets its own textures.
/// </summary>
public static class RewardsSprites
{
    public const string Prefix = "rewards/";

    public static Sprite? Load(string name) => Family.Load(name);

    // Kept in the picture cache (or, without one, painted once per process).
    private static readonly SpriteFamily Family = new(Prefix, new PaintedPictures(Prefix, n =>
    {
        if (RewardsArt.Kinds.TryGetValue(n, out var paint) && paint() is var (img, ppu, border))
            return new PaintedPictures.Painting(img, PictureNumbers.Centred(ppu, border));
        Log.Error($"No rewards picture is called \"{n}\"");
        return null;
    }), spriteName: n => n);
}
