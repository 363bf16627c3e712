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
    /// <summary>A pad's face buttons with one lit: the one a player bound.</summary>
    public const string PadFaceDown = "pad_face_down", PadFaceRight = "pad_face_right", PadFaceLeft = "pad_face_left", PadFaceUp = "pad_face_up";
    /// <summary>A D-pad with one arm lit, and a pad's top with its shoulder and trigger buttons lit on one side.</summary>
    public const string PadDpadUp = "pad_dpad_up", PadDpadRight = "pad_dpad_right", PadDpadDown = "pad_dpad_down", PadDpadLeft = "pad_dpad_left";
    public const string PadShoulderLeft = "pad_shoulder_left", PadShoulderRight = "pad_shoulder_right";
    /// <summary>The slice borders (pixels) of the stretchable pictures.</summary>
    public static readonly Vector4 KeycapBorder = new(26, 26, 26, 34), CardBorder = new(44, 44, 44, 44);

    private static readonly Color Line = Color.Hex("#1c1030");

    private static readonly SpriteFamily Family = new("controls/", new Dictionary<string, Func<PaintedPictures.Painting>>(StringComparer.Ordinal)
    {
        [Keycap] = () => Centred(PaintKeycap(Color.Hex("#fdf6e8"), Color.Hex("#c9b8a6")), KeycapBorder),
        [PadButtons] = () => Centred(PaintPadButtons(Color.Hex("#5ad65a"), Color.Hex("#ff5a5a"), Color.Hex("#4aa8ff"), Color.Hex("#ffd23a"))),
        [Card] = () => Centred(PaintCard(Color.Hex("#2a1648"), Color.Hex("#ffe04a")), CardBorder),
        [PadFaceDown] = () => Centred(PaintPadButton(0)),
        [PadFaceRight] = () => Centred(PaintPadButton(1)),
        [PadFaceLeft] = () => Centred(PaintPadButton(2)),
        [PadFaceUp] = () => Centred(PaintPadButton(3)),
        [PadDpadUp] = () => Centred(PaintDpad(0)),
        [PadDpadRight] = () => Centred(PaintDpad(1)),
        [PadDpadDown] = () => Centred(PaintDpad(2)),
        [PadDpadLeft] = () => Centred(PaintDpad(3)),
        [PadShoulderLeft] = () => Centred(PaintShoulders(left: true)),
        [PadShoulderRight] = () => Centred(PaintShoulders(left: false)),
    }, spriteName: n => n);

    private static PaintedPictures.Painting Centred(PixelImage img, Vector4 border = default) => new(img, PictureNumbers.Centred(100f, border));

    /// <summary>The sprite of <paramref name="name"/> for the running engine.</summary>
    public static Sprite Sprite(string name) => Family.Load(name)!;

    /// <summary>A chunky key: a light face on a darker lip, thick dark rim; sliced so any label fits.</summary>
    public static PixelImage PaintKeycap(Color face, Color lip)
    {
        var c = new PixelCanvas(96, 104, 1);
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
        var c = new PixelCanvas(112, 112, 1);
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

    /// <summary>The glyph of a side's pad button: the lit face button, or all four for any face button or another button.</summary>
    public static string PadGlyph(GamepadButton? button) => button switch
    {
        GamepadButton.FaceDown => PadFaceDown,
        GamepadButton.FaceRight => PadFaceRight,
        GamepadButton.FaceLeft => PadFaceLeft,
        GamepadButton.FaceUp => PadFaceUp,
        GamepadButton.DpadUp => PadDpadUp,
        GamepadButton.DpadRight => PadDpadRight,
        GamepadButton.DpadDown => PadDpadDown,
        GamepadButton.DpadLeft => PadDpadLeft,
        GamepadButton.LeftShoulder or GamepadButton.LeftTrigger => PadShoulderLeft,
        GamepadButton.RightShoulder or GamepadButton.RightTrigger => PadShoulderRight,
        _ => PadButtons,
    };

    /// <summary>A D-pad cross on the pad's disc, the arm up, right, down or left (0 to 3) lit.</summary>
    public static PixelImage PaintDpad(int lit)
    {
        var c = new PixelCanvas(112, 112, 1);
        c.Fill(Shapes.Circle(56, 56, 52), Line);
        c.Fill(Shapes.Circle(56, 56, 46), Color.Hex("#3a2a5a"));
        var cross = Shapes.RectC(56, 56, 14, 38, 6) | Shapes.RectC(56, 56, 38, 14, 6);
        c.Fill(cross.Grow(4), Line);
        c.Fill(cross, Color.Hex("#8a7aa8"));
        (float x, float y)[] arms = { (56, 32), (80, 56), (56, 80), (32, 56) };
        var (ax, ay) = arms[lit];
        c.Fill(Shapes.RectC(ax, ay, 12, 12, 5), Color.Hex("#ffd23a"));
        c.Fill(Shapes.Circle(ax - 4, ay - 4, 3.5f), Color.white, 0.7f);
        return c.ToImage();
    }

    /// <summary>A pad seen from above: its two shoulder buttons, the left or the right one lit.</summary>
    public static PixelImage PaintShoulders(bool left)
    {
        var c = new PixelCanvas(112, 112, 1);
        var body = Shapes.RectC(56, 66, 48, 30, 24);
        c.Fill(body.Grow(5), Line);
        c.Fill(body, Color.Hex("#3a2a5a"));
        for (int i = 0; i < 2; i++)
        {
            bool on = (i == 0) == left;
            float x = i == 0 ? 32 : 80;
            var bumper = Shapes.RectC(x, 30, 20, 11, 9);
            c.Fill(bumper.Grow(4), Line);
            c.Fill(bumper, on ? Color.Hex("#ffd23a") : Color.Hex("#6a5a88"));
            if (on) c.Fill(Shapes.RectC(x - 6, 26, 8, 3, 3), Color.white, 0.6f);
        }
        return c.ToImage();
    }

    /// <summary>The diamond of face buttons with one of them (down, right, left, up) big and bright, the others dim.</summary>
    public static PixelImage PaintPadButton(int lit)
    {
        var c = new PixelCanvas(112, 112, 1);
        c.Fill(Shapes.Circle(56, 56, 52), Line);
        c.Fill(Shapes.Circle(56, 56, 46), Color.Hex("#3a2a5a"));
        (float x, float y, Color col)[] faces =
        {
            (56, 86, Color.Hex("#5ad65a")), (86, 56, Color.Hex("#ff5a5a")), (26, 56, Color.Hex("#4aa8ff")), (56, 26, Color.Hex("#ffd23a")),
        };
        for (int i = 0; i < faces.Length; i++)
        {
            var (x, y, col) = faces[i];
            bool on = i == lit;
            float r = on ? 17 : 11;
            c.Fill(Shapes.Circle(x, y, r + 4), Line);
            c.Fill(Shapes.Circle(x, y, r), on ? col : Ink.Shade(Ink.Shade(col)));
            if (on) c.Fill(Shapes.Circle(x - r * 0.3f, y - r * 0.35f, r * 0.35f), Color.white, 0.6f);
        }
        return c.ToImage();
    }

    /// <summary>A rounded card, dark and mostly opaque, with a bright inner rim; sliced.</summary>
    public static PixelImage PaintCard(Color fill, Color rim)
    {
        var c = new PixelCanvas(128, 128, 1);
        var body = Shapes.Rect(8, 8, 120, 120, 30);
        c.Fill(body.Grow(6), Line);
        c.Fill(body, Paint.Linear(Ink.Light(fill, 0.12f), 0, 8, fill, 0, 120), 0.92f);
        c.Fill(body.Inset(6).Ring(4), rim, 0.8f);
        return c.ToImage();
    }
}
