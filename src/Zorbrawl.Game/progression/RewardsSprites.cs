/*
 * Turns a rewards picture's name into a sprite through the engine's resources. Load registers a
 * generator when the current engine differs from the last one seen, then asks for the prefixed
 * path. The generator runs Make, which wraps a copy of the picture held in Painted, filled by
 * PaintOrRead.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Zorbrawl.Engine;
using Zorbrawl.Game.Art;

namespace Zorbrawl.Game;

/// <summary>
/// The rewards pictures as sprites at "rewards/&lt;name&gt;". Each is painted once per process (painting
/// is slow and the result never changes); every engine gets its own textures.
/// </summary>
public static class RewardsSprites
{
    public const string Prefix = "rewards/";

    private static readonly ConcurrentDictionary<string, Lazy<(PixelImage img, float ppu, Vector4 border)?>> Painted = new();
    private static GameEngine? registeredOn;

    static RewardsSprites() => StaticState.Register(() => registeredOn = null);

    public static Sprite? Load(string name)
    {
        var engine = GameEngine.Current;
        if (!ReferenceEquals(registeredOn, engine))
        {
            registeredOn = engine;
            // Both "rewards/x" and a bare "x" reach Make as "x".
            engine.Resources.RegisterGenerator<Sprite>(Prefix, path => Make(path.StartsWith(Prefix, StringComparison.Ordinal) ? path[Prefix.Length..] : path));
        }
        return Resources.Load<Sprite>(Prefix + name);
    }

    // A returning player's copy comes from the data folder's picture cache.
    private static (PixelImage img, float ppu, Vector4 border)? PaintOrRead(string name)
    {
        if (!RewardsArt.Kinds.TryGetValue(name, out var paint)) return null;
        Span<float> meta = stackalloc float[5];
        if (PictureCache.TryLoad(Prefix + name, out var cached, meta)) return (cached, meta[0], new Vector4(meta[1], meta[2], meta[3], meta[4]));
        var (img, ppu, border) = paint();
        // The five numbers must keep the order the read above expects: ppu, then border X, Y, Z,
        // W.
        PictureCache.Store(Prefix + name, img, [ppu, border.X, border.Y, border.Z, border.W]);
        return (img, ppu, border);
    }

    private static Sprite? Make(string name)
    {
        // Racing threads may each build a Lazy, but only the stored one is evaluated, so painting
        // happens once; an unknown name's null is kept too.
        var painted = Painted.GetOrAdd(name, n => new Lazy<(PixelImage, float, Vector4)?>(() => PaintOrRead(n))).Value;
        if (painted == null)
        {
            Log.Error($"No rewards picture is called \"{name}\"");
            return null;
        }
        var (img, ppu, border) = painted.Value;
        // Cloned so that changes to a texture's pixels cannot reach the shared picture.
        var copy = new PixelImage(img.Width, img.Height, (byte[])img.Pixels.Clone());
        var tex = new Texture2D(copy, Prefix + name);
        return new Sprite(tex, new Rect(0, 0, copy.Width, copy.Height), new Vector2(0.5f, 0.5f), ppu, name) { border = border };
    }
}
