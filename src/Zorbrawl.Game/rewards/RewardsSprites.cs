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

    private static GameEngine? registeredOn;

    static RewardsSprites() => StaticState.Register(() => registeredOn = null);

    public static Sprite? Load(string name)
    {
        var engine = GameEngine.Current;
        if (!ReferenceEquals(registeredOn, engine))
        {
            registeredOn = engine;
            engine.Resources.RegisterGenerator<Sprite>(Prefix, path => Make(path.StartsWith(Prefix, StringComparison.Ordinal) ? path[Prefix.Length..] : path));
        }
        return Resources.Load<Sprite>(Prefix + name);
    }

    // Kept in the picture cache (or, without one, painted once per process).
    private static readonly PaintedPictures Pictures = new(Prefix, 5, n =>
        RewardsArt.Kinds.TryGetValue(n, out var paint) && paint() is var (img, ppu, b) ? new PaintedPictures.Painting(img, [ppu, b.X, b.Y, b.Z, b.W]) : null);

    private static Sprite? Make(string name)
    {
        if (Pictures.Find(name) is not { } picture)
        {
            Log.Error($"No rewards picture is called \"{name}\"");
            return null;
        }
        var n = picture.Numbers;
        var tex = new Texture2D(picture.Width, picture.Height, picture.Pixels, Prefix + name);
        return new Sprite(tex, new Rect(0, 0, picture.Width, picture.Height), new Vector2(0.5f, 0.5f), n[0], name) { border = new Vector4(n[1], n[2], n[3], n[4]) };
    }
}
