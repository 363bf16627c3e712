using System.Collections.Concurrent;
using System.Numerics;
using Zorbrawl.Engine;
using Zorbrawl.Game.Art;

namespace Zorbrawl.Game;

/// <summary>
/// The kit's pictures as sprites: painted once per process (painting is slow), one texture per engine.
/// Painted at twice the reference resolution so they stay crisp on large windows.
/// </summary>
public static class UiSprites
{
    public const float PaintScale = 2f;
    private const float Ppu = Zorbrawl.Engine.Canvas.ReferencePixelsPerUnit * PaintScale;

    public const string Box = "box", Disc = "disc", Panel = "panel", PanelDark = "panel_dark", Focus = "focus", Field = "field";

    private static readonly ConcurrentDictionary<string, Lazy<(PixelImage img, Vector4 border)?>> Painted = new();
    private static readonly Dictionary<string, Sprite> sprites = new();

    static UiSprites() => StaticState.Register(() => sprites.Clear());

    /// <summary>A base, panel or ring by name, or an icon by its kind (<see cref="UiPainter.IconKinds"/>); null for an unknown name.</summary>
    public static Sprite? Get(string name)
    {
        if (sprites.TryGetValue(name, out var s) && !s.texture.IsDisposed) return s;
        var painted = Painted.GetOrAdd(name, n => new Lazy<(PixelImage, Vector4)?>(() => Paint(n))).Value;
        if (painted == null) { Log.Error($"UI picture \"{name}\" is unknown"); return null; }
        var (img, border) = painted.Value;
        var copy = new PixelImage(img.Width, img.Height, (byte[])img.Pixels.Clone());
        s = new Sprite(new Texture2D(copy, "ui/" + name), new Rect(0, 0, copy.Width, copy.Height), new Vector2(0.5f, 0.5f), Ppu, "ui/" + name) { border = border };
        sprites[name] = s;
        return s;
    }

    /// <summary>Paints every picture of the kit in parallel, so the first screen opens without a stall.</summary>
    public static void Prewarm()
    {
        var names = new List<string> { Box, Disc, Panel, PanelDark, Focus, Field };
        names.AddRange(UiPainter.IconKinds);
        Parallel.ForEach(names, n => Painted.GetOrAdd(n, k => new Lazy<(PixelImage, Vector4)?>(() => Paint(k))).Value.ToString());
    }

    private const string CachePrefix = "ui/";

    private static (PixelImage, Vector4)? Paint(string name)
    {
        // A returning player's copy from the data folder, when there is one to trust.
        Span<float> meta = stackalloc float[4];
        string picture = CachePrefix + name;
        if (PictureCache.TryLoad(picture, out var cached, meta)) return (cached, new Vector4(meta[0], meta[1], meta[2], meta[3]));
        var painted = PaintNew(name);
        if (painted is var (img, border)) PictureCache.Store(picture, img, [border.X, border.Y, border.Z, border.W]);
        return painted;
    }

    private static (PixelImage, Vector4)? PaintNew(string name)
    {
        float b;
        switch (name)
        {
            case Box:
                b = 46 * PaintScale;
                return (UiPainter.Box(96, 34, 7, PaintScale), new Vector4(b, b, b, b));
            case Disc:
                return (UiPainter.Disc(128, 7, PaintScale), Vector4.Zero);
            case Panel:
                b = 60 * PaintScale;
                return (UiPainter.Panel(160, 42, 9, new Color(1f, 0.96f, 0.86f), PaintScale), new Vector4(b, b, b, b));
            case PanelDark:
                b = 60 * PaintScale;
                return (UiPainter.Panel(160, 42, 9, new Color(0.30f, 0.22f, 0.52f), PaintScale), new Vector4(b, b, b, b));
            case Focus:
                b = 44 * PaintScale;
                return (UiPainter.FocusRing(100, 40, 12, new Color(1f, 0.9f, 0.2f), PaintScale), new Vector4(b, b, b, b));
            case Field:
                b = 30 * PaintScale;
                return (UiPainter.Field(64, 20, 6, PaintScale), new Vector4(b, b, b, b));
            default:
                var icon = UiPainter.Icon(name, 128, PaintScale);
                return icon == null ? null : (icon, Vector4.Zero);
        }
    }
}
