using System.CommandLine;

namespace Zorbrawl.Dev;

/// <summary>
/// "dev png-check FILE": fails when a screenshot is missing, unreadable or has no real content: fewer than
/// <see cref="MinColours"/> colours that each cover at least <see cref="MinShare"/> of the picture (a black
/// frame with a stray white pixel is as blank as an all-black one).
/// </summary>
public sealed class PngCheckTool : IDevTool
{
    /// <summary>Colours, each over <see cref="MinShare"/> of the picture, that a picture with content shows at least.</summary>
    public const int MinColours = 3;
    /// <summary>The share of the pixels a colour needs to count: a few stray pixels are not content.</summary>
    public const double MinShare = 0.005;

    public Command Build()
    {
        var file = new Argument<string>("file") { Description = "PNG file to check" };
        var cmd = new Command("png-check", $"Check that a screenshot exists and shows content: at least {MinColours} colours over {MinShare:0.#%} of the picture each") { file };
        cmd.SetAction(parse =>
        {
            var path = parse.GetValue(file)!;
            if (!File.Exists(path)) { Console.WriteLine($"missing: {path}"); return 1; }
            var image = Zorbrawl.Engine.ImageFiles.TryLoadPng(path);
            if (image == null) { Console.WriteLine($"unreadable: {path}"); return 1; }
            var (colours, top) = Count(image.Pixels, image.Width * image.Height);
            bool content = colours >= MinColours;
            Console.WriteLine($"{path}: {image.Width}x{image.Height}, {colours} colours over {MinShare:0.#%} each, the commonest covers {top:0.#%}{(content ? "" : $"; blank (fewer than {MinColours})")}");
            return content ? 0 : 1;
        });
        return cmd;
    }

    /// <summary>
    /// Colours (red, green and blue to 4 bits each, so a gradient's neighbours count as one) covering at least
    /// <see cref="MinShare"/> of <paramref name="count"/> RGBA pixels, and the share of the commonest.
    /// </summary>
    public static (int colours, double top) Count(ReadOnlySpan<byte> rgba, int count)
    {
        var bins = new int[4096];
        for (int i = 0; i + 3 < rgba.Length; i += 4)
            bins[(rgba[i] >> 4) << 8 | (rgba[i + 1] >> 4) << 4 | rgba[i + 2] >> 4]++;
        int colours = 0, most = 0;
        long needed = (long)Math.Ceiling(Math.Max(1, count) * MinShare);
        foreach (int n in bins)
        {
            if (n >= needed) colours++;
            most = Math.Max(most, n);
        }
        return (colours, count > 0 ? (double)most / count : 1);
    }
}
