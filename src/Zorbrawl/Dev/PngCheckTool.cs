/*
 * Loads one PNG, counts distinct colours among a sample of its pixels and turns the result into an
 * exit code: 0 for a picture with at least two colours, 1 otherwise.
 */
using System.CommandLine;

namespace Zorbrawl.Dev;

/// <summary>"dev png-check FILE": fails when a screenshot is missing, unreadable or of a single colour.</summary>
public sealed class PngCheckTool : IDevTool
{
    public Command Build()
    {
        var file = new Argument<string>("file") { Description = "PNG file to check" };
        var cmd = new Command("png-check", "Check that a screenshot exists and is not one flat colour") { file };
        cmd.SetAction(parse =>
        {
            var path = parse.GetValue(file)!;
            if (!File.Exists(path)) { Console.WriteLine($"missing: {path}"); return 1; }
            var image = Zorbrawl.Engine.ImageFiles.TryLoadPng(path);
            if (image == null) { Console.WriteLine($"unreadable: {path}"); return 1; }
            var colours = new HashSet<uint>();
            var px = image.Pixels;
            // Pixels are four bytes, so this step looks at one in seven. The loop ends early at 64
            // colours, since two already decide the result.
            for (int i = 0; i < px.Length && colours.Count < 64; i += 4 * 7)
                colours.Add((uint)(px[i] << 24 | px[i + 1] << 16 | px[i + 2] << 8 | px[i + 3]));
            Console.WriteLine($"{path}: {image.Width}x{image.Height}, {(colours.Count >= 64 ? "64+" : colours.Count.ToString())} colours sampled");
            // An image without pixels yields 0 colours and fails just as a flat one does with 1.
            return colours.Count > 1 ? 0 : 1;
        });
        return cmd;
    }
}
