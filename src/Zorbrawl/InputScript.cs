using System.Globalization;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl;

/// <summary>
/// Scripted input for automation and the smoke run, given as "FRAME:ACTION ARGS; …":
/// "down X Y" / "up" (mouse, window pixels from the top-left), "click X Y" (down, then up a frame later),
/// "key NAME" / "keyup NAME" (hold and release, e.g. key A), "tap NAME" (press for one frame).
/// </summary>
public static class InputScript
{
    public static ScriptedInputSource Parse(string script)
    {
        var source = new ScriptedInputSource();
        foreach (var raw in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var colon = raw.IndexOf(':');
            if (colon <= 0 || !int.TryParse(raw[..colon], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 0)
                throw new FormatException($"input step \"{raw}\" must start with a frame number and a colon");
            var parts = raw[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) throw new FormatException($"input step \"{raw}\" has no action");
            switch (parts[0].ToLowerInvariant())
            {
                case "down": { var p = Point(parts, raw); source.At(frame, s => s.MouseDown(p)); break; }
                case "up": source.At(frame, s => s.MouseUp()); break;
                case "click":
                {
                    var p = Point(parts, raw);
                    source.At(frame, s => s.MouseDown(p));
                    source.At(frame + 1, s => s.MouseUp(p));
                    break;
                }
                case "key": { var k = KeyOf(parts, raw); source.At(frame, s => s.Press(k)); break; }
                case "keyup": { var k = KeyOf(parts, raw); source.At(frame, s => s.Release(k)); break; }
                case "tap":
                {
                    var k = KeyOf(parts, raw);
                    source.At(frame, s => s.Press(k));
                    source.At(frame + 1, s => s.Release(k));
                    break;
                }
                default: throw new FormatException($"input step \"{raw}\": unknown action \"{parts[0]}\"");
            }
        }
        return source;
    }

    private static Vector2 Point(string[] parts, string raw)
    {
        if (parts.Length >= 3 && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
            return new Vector2(x, y);
        throw new FormatException($"input step \"{raw}\" needs X and Y");
    }

    private static Key KeyOf(string[] parts, string raw)
    {
        if (parts.Length >= 2 && Enum.TryParse<Key>(parts[1], ignoreCase: true, out var k) && k is > Key.None and < Key.Count) return k;
        throw new FormatException($"input step \"{raw}\" needs a key name such as A, L or Escape");
    }
}
