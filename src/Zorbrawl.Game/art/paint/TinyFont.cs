/*
 * Stamps short text labels into an image's pixel buffer using a small built-in bitmap font. The
 * glyph table is parsed once from a packed string when the type is initialised, and Draw only
 * reads it afterwards. Draw looks up each character, paints its set bits as size × size blocks and
 * moves on by a fixed cell, six font pixels wide. Measure relies on that same cell width, so the
 * two must change together.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Art.Paint;

/// <summary>A 5×7 pixel font (lower-case letters, digits, '_', '.', '-', space) for labels on headless review sheets.</summary>
public static class TinyFont
{
    private static readonly Dictionary<char, byte[]> Glyphs = Build();

    /// <summary>
    /// Each character takes 5 columns plus 1 of spacing, and the last spacing is dropped: 3
    /// characters at size 2 give 3 * 12 - 2 = 34. Empty text gives -size, not 0.
    /// </summary>
    public static int Measure(string text, int size) => text.Length * 6 * size - size;

    /// <summary>Draws <paramref name="text"/> with its top-left at (x, y), each font pixel <paramref name="size"/> pixels wide.</summary>
    public static void Draw(PixelImage img, string text, int x, int y, int size, Color colour)
    {
        byte r = PixelImage.ToByte(colour.r), g = PixelImage.ToByte(colour.g), b = PixelImage.ToByte(colour.b);
        foreach (var raw in text)
        {
            var ch = char.ToLowerInvariant(raw);
            // Bit 4 is the leftmost column, so a row of 10000 (16) paints only i = 0. A character
            // without a glyph paints nothing but still advances x below, which keeps the result in
            // step with Measure.
            if (Glyphs.TryGetValue(ch, out var rows))
                for (int j = 0; j < 7; j++)
                    for (int i = 0; i < 5; i++)
                        if ((rows[j] & (1 << (4 - i))) != 0)
                            for (int sy = 0; sy < size; sy++)
                                for (int sx = 0; sx < size; sx++)
                                {
                                    int px = x + i * size + sx, py = y + j * size + sy;
                                    // The cast turns a negative coordinate into a huge unsigned
                                    // value, so one comparison per axis clips both edges.
                                    if ((uint)px >= (uint)img.Width || (uint)py >= (uint)img.Height) continue;
                                    int k = (py * img.Width + px) * 4;
                                    // Overwrites the pixel as fully opaque; the colour's alpha is
                                    // ignored and nothing is blended.
                                    img.Pixels[k] = r; img.Pixels[k + 1] = g; img.Pixels[k + 2] = b; img.Pixels[k + 3] = 255;
                                }
            x += 6 * size;
        }
    }

    private static Dictionary<char, byte[]> Build()
    {
        const string data =
            "a00000000000111000001011111000101111|b10000100001011011001100011000111110|c00000000000111010000100001000101110|" +
            "d00001000010110110011100011000101111|e00000000000111010001111111000001110|f00110010010100011100010000100001000|" +
            "g00000011111000110001011110000101110|h10000100001011011001100011000110001|i00100000000110000100001000010001110|" +
            "j00010000000011000010000101001001100|k10000100001001010100110001010010010|l01100001000010000100001000010001110|" +
            "m00000000001101010101101011000110001|n00000000001011011001100011000110001|o00000000000111010001100011000101110|" +
            "p00000000001111010001111101000010000|q00000000000110110011011110000100001|r00000000001011011001100001000010000|" +
            "s00000000000111010000011100000111110|t01000010001110001000010000100100110|u00000000001000110001100011001101101|" +
            "v00000000001000110001100010101000100|w00000000001000110001101011010101010|x00000000001000101010001000101010001|" +
            "y00000000001000110001011110000101110|z00000000001111100010001000100011111|001110100011001110101110011000101110|" +
            "100100011000010000100001000010001110|201110100010000100010001000100011111|311111000100010000010000011000101110|" +
            "400010001100101010010111110001000010|511111100001111000001000011000101110|600110010001000011110100011000101110|" +
            "711111000010001000100010000100001000|801110100011000101110100011000101110|901110100011000101111000010001001100|" +
            "_00000000000000000000000000000011111|.00000000000000000000000000110001100|-00000000000000011111000000000000000| 00000000000000000000000000000000000";
        var map = new Dictionary<char, byte[]>();
        foreach (var entry in data.Split('|'))
        {
            var rows = new byte[7];
            // Character 0 is the key, so row j starts at 1 + j * 5: row 6 reads characters 31 to
            // 35. An entry that is too short throws here, which fails the type's initialisation.
            for (int j = 0; j < 7; j++) rows[j] = Convert.ToByte(entry.Substring(1 + j * 5, 5), 2);
            map[entry[0]] = rows;
        }
        return map;
    }
}
