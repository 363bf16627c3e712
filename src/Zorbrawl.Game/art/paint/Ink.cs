using Zorbrawl.Engine;

namespace Zorbrawl.Game.Art.Paint;

/// <summary>Colour helpers of the cartoon look: dark outlines and one shadow tone per colour.</summary>
public static class Ink
{
    /// <summary>The mask keys of the colour-swap pictures.</summary>
    public static readonly Color KeyFill = new(1, 0, 0, 1), KeyShadow = new(0, 1, 0, 1), KeyOutline = new(0, 0, 1, 1);
    public static readonly Color Line = new(0.09f, 0.07f, 0.11f, 1);
    public static readonly Color White = Color.white;

    /// <summary>The outline colour for a part of colour <paramref name="c"/>: much darker, a touch cooler.</summary>
    public static Color Dark(Color c) => new(c.r * 0.30f + 0.02f, c.g * 0.26f + 0.02f, c.b * 0.32f + 0.04f, c.a);
    /// <summary>The part's own shadow tone.</summary>
    public static Color Shade(Color c) => new(c.r * 0.78f, c.g * 0.74f, c.b * 0.80f + 0.02f, c.a);
    public static Color Light(Color c, float t = 0.45f) => Color.Lerp(c, Color.white, t);
    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    public static Color Hex(string? text, Color fallback)
    {
        if (text == null) return fallback;
        if (!TryParseHex(text, out var c)) throw new FormatException($"\"{text}\" is not a colour");
        return c;
    }

    /// <summary>Strict "#RRGGBB" / "#RRGGBBAA": a recipe colour never falls back to a guess.</summary>
    public static bool TryParseHex(string text, out Color colour)
    {
        colour = Color.white;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        foreach (var ch in text.AsSpan(1)) if (!Uri.IsHexDigit(ch)) return false;
        return Color.TryParse(text, out colour);
    }
}

/// <summary>Draws cartoon parts: a shape with a dark outline outside it and a shadow on its lower right.</summary>
public static class Part
{
    public const float Outline = 6f;

    public static void Draw(PixelCanvas c, Shape s, Color colour, float outline = Outline, bool shadow = true)
    {
        if (outline > 0) c.Fill(s.Grow(outline), Ink.Dark(colour));
        c.Fill(s, colour);
        if (shadow)
        {
            float k = MathF.Max(outline, 5f);
            c.Fill(s - s.Move(-k * 1.6f, -k * 1.3f), Ink.Shade(colour));
        }
    }

    /// <summary>A part with its own outline colour.</summary>
    public static void Draw(PixelCanvas c, Shape s, Color colour, Color outlineColour, float outline = Outline, bool shadow = true)
    {
        if (outline > 0) c.Fill(s.Grow(outline), outlineColour);
        c.Fill(s, colour);
        if (shadow)
        {
            float k = MathF.Max(outline, 5f);
            c.Fill(s - s.Move(-k * 1.6f, -k * 1.3f), Ink.Shade(colour));
        }
    }

    /// <summary>A small gloss on the upper left of a part.</summary>
    public static void Gloss(PixelCanvas c, float cx, float cy, float rx, float ry, float opacity = 0.55f)
        => c.Fill(Shapes.Ellipse(cx, cy, rx, ry).Rotate(-30, cx, cy), Ink.White, opacity);
}
