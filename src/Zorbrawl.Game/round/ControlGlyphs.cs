using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Art.Paint;

/// <summary>
/// The pictures that teach the controls: a keyboard key cap, a pad's four face buttons and the
/// card behind them, at "controls/&lt;name&gt;". Each is painted once (kept in the picture cache); sprites are made per engine.
/// </summary>
public static class ControlGlyphs
{
    public const string Keycap = "keycap", PadButtons = "pad_buttons", Card = "controls_card";
    /// <summary>The slice borders (pixels) of the stretchable pictures.</summary>
    public static readonly Vector4 KeycapBorder = new(26, 26, 26, 34), CardBorder = new(44, 44, 44, 44);

    private static readonly Color Line = Color.Hex("#1c1030");

    private static readonly SpriteFamily Family = new("controls/", new Dictionary<string, Func<PaintedPictures.Painting>>(StringComparer.Ordinal)
    {
        [Keycap] = () => new(PaintKeycap(Color.Hex("#fdf6e8"), Color.Hex("#c9b8a6")), PictureNumbers.Centred(100f, KeycapBorder)),
        [PadButtons] = () => new(PaintPadButtons(Color.Hex("#5ad65a"), Color.Hex("#ff5a5a"), Color.Hex("#4aa8ff"), Color.Hex("#ffd23a")), PictureNumbers.Centred(100f)),
        [Card] = () => new(PaintCard(Color.Hex("#2a1648"), Color.Hex("#ffe04a")), PictureNumbers.Centred(100f, CardBorder)),
    }, spriteName: n => n);

    /// <summary>The sprite of <paramref name="name"/> for the running engine.</summary>
    public static Sprite Sprite(string name) => Family.Load(name)!;

    /// <summary>A chunky key: a light face on a darker lip, thick dark rim; sliced so any label fits.</summary>
    public static PixelImage PaintKeycap(Color face, Color lip)
    {
        var c = new Canvas(96, 104, 1);
        var body = Shapes.Rect(8, 8, 88, 96, 18);
        c.Fill(body.Grow(5), Line);
        c.Fill(body, lip);
        var top = Shapes.Rect(8, 8, 88, 82, 18);
        c.Fill(top, face);
        c.Fill(Shapes.Rect(16, 14, 80, 30, 10), Color.white, 0.55f);
        return c.ToImage();
    }

    /// <summary>A pad's diamond of face buttons, the lower one bright and pressed.</summary>
    public static PixelImage PaintPadButtons(Color down, Color right, Color left, Color up)
    {
        var c = new Canvas(112, 112, 1);
        c.Fill(Shapes.Circle(56, 56, 52), Line);
        c.Fill(Shapes.Circle(56, 56, 46), Color.Hex("#3a2a5a"));
        void Button(float x, float y, Color col, float r)
        {
            c.Fill(Shapes.Circle(x, y, r + 4), Line);
            c.Fill(Shapes.Circle(x, y, r), col);
            c.Fill(Shapes.Circle(x - r * 0.3f, y - r * 0.35f, r * 0.35f), Color.white, 0.6f);
        }
        Button(56, 26, Ink.Shade(up), 13);
        Button(26, 56, Ink.Shade(left), 13);
        Button(86, 56, Ink.Shade(right), 13);
        Button(56, 86, down, 16);
        return c.ToImage();
    }

    /// <summary>A rounded card, dark and mostly opaque, with a bright inner rim; sliced.</summary>
    public static PixelImage PaintCard(Color fill, Color rim)
    {
        var c = new Canvas(128, 128, 1);
        var body = Shapes.Rect(8, 8, 120, 120, 30);
        c.Fill(body.Grow(6), Line);
        c.Fill(body, Paint.Linear(Ink.Light(fill, 0.12f), 0, 8, fill, 0, 120), 0.92f);
        c.Fill(body.Inset(6).Ring(4), rim, 0.8f);
        return c.ToImage();
    }
}
