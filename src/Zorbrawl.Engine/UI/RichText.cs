using System.Globalization;
using System.Text;

namespace Zorbrawl.Engine;

/// <summary>One visible character after markup: its code point, size in canvas units and optional colour.</summary>
public struct StyledChar
{
    public int Codepoint;
    public float Size;
    public Color Color;
    public bool HasColor;
}

/// <summary>
/// Reads the markup texts carry: <c>&lt;size=N%&gt;</c> (of the text's size) or <c>&lt;size=N&gt;</c> (canvas units),
/// <c>&lt;color=#RRGGBB[AA]&gt;</c> or <c>&lt;color=name&gt;</c>, each closed by its end tag and nestable. Anything
/// else that looks like a tag (<c>&lt;b&gt;</c>, a stray <c>&lt;</c>, an end tag with nothing open, a bad value)
/// stays in the text as written.
/// </summary>
public static class RichText
{
    private enum Kind : byte { Size, Color }

    private struct Open
    {
        public Kind Kind;
        public float Size;
        public Color Color;
        public bool HasColor;
    }

    [ThreadStatic] private static List<Open>? stackCache;

    /// <summary>Parses <paramref name="text"/> into <paramref name="into"/> (cleared first). Without markup every character is literal.</summary>
    public static void Parse(string text, float baseSize, bool markup, List<StyledChar> into)
    {
        into.Clear();
        var stack = stackCache ??= new List<Open>(8);
        stack.Clear();
        float size = baseSize;
        Color color = default;
        bool hasColor = false;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (markup && ch == '<' && TryTag(text, i, baseSize, stack, ref size, ref color, ref hasColor, out int end))
            {
                i = end + 1;
                continue;
            }
            if (ch == '\r') { i++; continue; }
            int cp;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(ch, text[i + 1]); i += 2; }
            else { cp = ch; i++; }
            if (cp == '\t') cp = ' ';
            into.Add(new StyledChar { Codepoint = cp, Size = size, Color = color, HasColor = hasColor });
        }
    }

    /// <summary>Tries the tag starting at <paramref name="start"/>; on success applies it and gives the index of its '&gt;'.</summary>
    private static bool TryTag(string text, int start, float baseSize, List<Open> stack, ref float size, ref Color color, ref bool hasColor, out int end)
    {
        end = -1;
        int close = -1;
        for (int j = start + 1; j < text.Length && j - start <= 64; j++)
        {
            if (text[j] == '<') return false;
            if (text[j] == '>') { close = j; break; }
        }
        if (close < 0) return false;
        var tag = text.AsSpan(start + 1, close - start - 1).Trim();
        if (tag.Length == 0) return false;
        if (tag[0] == '/')
        {
            var name = tag[1..].Trim();
            Kind kind;
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) kind = Kind.Size;
            else if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase)) kind = Kind.Color;
            else return false;
            // Close the innermost tag of that kind; an end tag with nothing open is plain text.
            for (int k = stack.Count - 1; k >= 0; k--)
            {
                if (stack[k].Kind != kind) continue;
                var saved = stack[k];
                stack.RemoveAt(k);
                if (kind == Kind.Size) size = saved.Size;
                else { color = saved.Color; hasColor = saved.HasColor; }
                end = close;
                return true;
            }
            return false;
        }
        int eq = tag.IndexOf('=');
        if (eq <= 0) return false;
        var key = tag[..eq].Trim();
        var value = tag[(eq + 1)..].Trim().Trim('"').Trim('\'');
        if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            bool percent = value.EndsWith("%");
            var number = percent ? value[..^1] : value;
            if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || !(n > 0) || float.IsInfinity(n)) return false;
            stack.Add(new Open { Kind = Kind.Size, Size = size });
            size = percent ? baseSize * n / 100f : n;
            end = close;
            return true;
        }
        if (key.Equals("color", StringComparison.OrdinalIgnoreCase) || key.Equals("colour", StringComparison.OrdinalIgnoreCase))
        {
            if (!Color.TryParse(value.ToString(), out var c)) return false;
            stack.Add(new Open { Kind = Kind.Color, Color = color, HasColor = hasColor });
            color = c; hasColor = true;
            end = close;
            return true;
        }
        return false;
    }

    /// <summary>The text without the markup this parser understands (what a reader sees).</summary>
    public static string Strip(string text)
    {
        var chars = new List<StyledChar>(text.Length);
        Parse(text, 1f, true, chars);
        var sb = new StringBuilder(chars.Count);
        foreach (var c in chars)
        {
            if (c.Codepoint > 0xFFFF) sb.Append(char.ConvertFromUtf32(c.Codepoint));
            else sb.Append((char)c.Codepoint);
        }
        return sb.ToString();
    }
}
