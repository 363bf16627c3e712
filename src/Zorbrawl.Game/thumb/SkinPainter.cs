using Zorbrawl.Engine;
using static Zorbrawl.Game.Art.Paint.Shapes;

namespace Zorbrawl.Game.Thumb;

using Zorbrawl.Game.Art.Paint;

/// <summary>
/// A skin's look: its colours and its picture recipe, the catalogue's "art" object with one kind per
/// layer (pattern on the body, head wear, face wear, neck wear, chest emblem) and its colour. Unknown
/// kinds and bad colours are errors, so a broken recipe shows up as a failed picture, never a wrong one.
/// </summary>
public sealed class SkinRecipe
{
    public readonly string Id, Group;
    public readonly Color Fill, Outline, Shadow, Mouth;
    public readonly string Pattern, Head, Face, Neck, Emblem;
    public readonly Color PatternColor, HeadColor, HeadColor2, FaceColor, NeckColor, EmblemColor;
    public readonly int Seed;

    public SkinRecipe(string id, string group, IReadOnlyDictionary<string, string> art, Color fill, Color outline, Color shadow, Color mouth)
    {
        Id = id; Group = group; Fill = fill; Outline = outline; Shadow = shadow; Mouth = mouth;
        string Kind(string key, IReadOnlyCollection<string> known)
        {
            if (!art.TryGetValue(key, out var v) || v == "none") return "none";
            if (!known.Contains(v)) throw new InvalidDataException($"unknown {key} \"{v}\"");
            return v;
        }
        Color Col(string key, Color fallback) => Ink.Hex(art.TryGetValue(key, out var v) ? v : null, fallback);
        Pattern = Kind("pattern", Patterns.Kinds);
        Head = Kind("head", Headwear.Kinds);
        Face = Kind("face", FaceWear.FaceKinds);
        Neck = Kind("neck", FaceWear.NeckKinds);
        Emblem = Kind("emblem", Emblems.Kinds);
        PatternColor = Col("patternColor", Ink.Light(fill));
        HeadColor = Col("headColor", shadow);
        HeadColor2 = Col("headColor2", Ink.Light(HeadColor, 0.5f));
        FaceColor = Col("faceColor", Ink.Line);
        NeckColor = Col("neckColor", Ink.Light(outline, 0.2f));
        EmblemColor = Col("emblemColor", Color.white);
        Seed = StableHash(id);
    }

    public static int StableHash(string text)
    {
        uint h = 2166136261;
        foreach (var ch in text) h = (h ^ ch) * 16777619;
        return (int)(h & 0x7FFFFFFF);
    }
}

/// <summary>Draws a skin's pattern picture: the layer that sits over the recoloured thumb.</summary>
public static class SkinPainter
{
    private static readonly Dictionary<float, (float[] inner, float[] shade, float[] body)> masks = new();

    public static PixelCanvas Draw(SkinRecipe r, float scale)
    {
        var rng = new Random(r.Seed);
        var c = new PixelCanvas(ThumbGeometry.FrameW, ThumbGeometry.FrameH, scale);
        var (inner, shade, whole) = Masks(scale);

        // Things worn behind the thumb show only where the body is not.
        if (FaceWear.NeckBehind.Contains(r.Neck) || Headwear.Behind.Contains(r.Head))
        {
            var behind = new PixelCanvas(ThumbGeometry.FrameW, ThumbGeometry.FrameH, scale);
            FaceWear.DrawNeckBehind(behind, r);
            Headwear.DrawBehind(behind, r);
            behind.EraseMask(whole);
            c.Over(behind);
        }

        // The body pattern, clipped inside the outline and darkened on the shadow side like the thumb.
        if (r.Pattern != "none")
        {
            var body = new PixelCanvas(ThumbGeometry.FrameW, ThumbGeometry.FrameH, scale) { Clip = inner };
            Patterns.Draw(body, r, rng);
            // Patterns stop short of the eyes and mouth, which the picture covers.
            body.Clip = null;
            body.Erase(FaceWear.EyeHoles() | FaceWear.MouthHole());
            ShadeLikeBody(body, shade, r.Fill, r.Shadow);
            c.Over(body);
        }
        // Gloss on the head, as on every thumb.
        c.Clip = inner;
        c.Fill(Ellipse(104, 128, 15, 30).Rotate(24, 104, 128), Color.white, 0.5f);
        c.Fill(Circle(112, 96, 6), Color.white, 0.45f);
        c.Clip = null;

        Emblems.Draw(c, r);
        FaceWear.DrawNeck(c, r);
        FaceWear.DrawFace(c, r, rng);
        Headwear.Draw(c, r, rng);
        return c;
    }

    /// <summary>Coverage of the body's inside and of its shadow side at this scale (the same for every skin).</summary>
    public static (float[] inner, float[] shade, float[] body) Masks(float scale)
    {
        lock (masks)
        {
            if (masks.TryGetValue(scale, out var m)) return m;
            var probe = new PixelCanvas(ThumbGeometry.FrameW, ThumbGeometry.FrameH, scale);
            m = (probe.MaskOf(ThumbGeometry.Inner), probe.MaskOf(ThumbGeometry.ShadowSide), probe.MaskOf(ThumbGeometry.Body));
            masks[scale] = m;
            return m;
        }
    }

    private static void ShadeLikeBody(PixelCanvas c, float[] shade, Color fill, Color shadow)
    {
        // The thumb's own shadow tone relative to its fill, applied to the pattern on the shadow side.
        float kr = Ratio(shadow.r, fill.r), kg = Ratio(shadow.g, fill.g), kb = Ratio(shadow.b, fill.b);
        float avg = (kr + kg + kb) / 3f;
        c.DarkenMask(shade, Math.Clamp(MathF.Min(avg, 0.9f), 0.7f, 0.9f));
    }

    private static float Ratio(float a, float b) => b < 0.05f ? 0.8f : a / b;
}
