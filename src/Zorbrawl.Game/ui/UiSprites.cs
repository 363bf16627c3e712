using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Ui;

using Zorbrawl.Game.Art.Paint;

/// <summary>
/// The kit's pictures as sprites at "ui/&lt;name&gt;": painted once (painting is slow) and kept in the picture cache, one texture per engine.
/// Painted at twice the reference resolution so they stay crisp on large windows.
/// </summary>
public static class UiSprites
{
    public const float PaintScale = 2f;
    private const float Ppu = Zorbrawl.Engine.Canvas.ReferencePixelsPerUnit * PaintScale;

    public const string Box = "box", Disc = "disc", Panel = "panel", PanelDark = "panel_dark", Focus = "focus", Field = "field";
    /// <summary>The plain outlined pill, painted at the reference resolution and sliced (<see cref="UiKit.RoundedPill"/>).</summary>
    public const string Pill = "pill";

    /// <summary>A base, panel or ring by name, or an icon by its kind (<see cref="UiPainter.IconKinds"/>); null for an unknown name.</summary>
    public static Sprite? Get(string name) => Family.Load(name);

    /// <summary>Paints every picture of the kit not painted yet in parallel, so the first screen opens without a stall.</summary>
    public static void Prewarm() => Family.Pictures!.Prewarm([.. PieceNames, .. UiPainter.IconKinds]);

    // Kept in the picture cache (or, without one, painted once per process); shown on every screen.
    private static readonly SpriteFamily Family = new("ui/", new PaintedPictures("ui/", n =>
    {
        if (n == Pill) return new PaintedPictures.Painting(ScreenArt.Pill(), PictureNumbers.Centred(100f, new Vector4(46, 46, 46, 46)));
        if (PaintNew(n) is not { } p) { Log.Error($"UI picture \"{n}\" is unknown"); return null; }
        return new PaintedPictures.Painting(p.img, PictureNumbers.Centred(Ppu, p.border));
    }));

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
