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
        var names = new List<string>(PieceNames);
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

    /// <summary>The bases, panels, ring and field by name: each painting with its nine-slice border in pixels.</summary>
    private static readonly Dictionary<string, Func<(PixelImage, Vector4)>> Pieces = new(StringComparer.Ordinal)
    {
        [Box] = () => (UiPainter.Box(96, 34, 7, PaintScale), Sliced(46)),
        [Disc] = () => (UiPainter.Disc(128, 7, PaintScale), Vector4.Zero),
        [Panel] = () => (UiPainter.Panel(160, 42, 9, new Color(1f, 0.96f, 0.86f), PaintScale), Sliced(60)),
        [PanelDark] = () => (UiPainter.Panel(160, 42, 9, new Color(0.30f, 0.22f, 0.52f), PaintScale), Sliced(60)),
        [Focus] = () => (UiPainter.FocusRing(100, 40, 12, new Color(1f, 0.9f, 0.2f), PaintScale), Sliced(44)),
        [Field] = () => (UiPainter.Field(64, 20, 6, PaintScale), Sliced(30)),
    };

    /// <summary>Every base, panel, ring and field name (the icons are <see cref="UiPainter.IconKinds"/>).</summary>
    public static readonly string[] PieceNames = [.. Pieces.Keys];

    private static Vector4 Sliced(float units) { float b = units * PaintScale; return new Vector4(b, b, b, b); }

    /// <summary>A piece or an icon painted now, past the data folder's cache; null for an unknown name.</summary>
    public static (PixelImage img, Vector4 border)? PaintNew(string name)
    {
        if (Pieces.TryGetValue(name, out var piece)) return piece();
        var icon = UiPainter.Icon(name, 128, PaintScale);
        return icon == null ? null : (icon, Vector4.Zero);
    }
}
