/*
 * Paints the icon once, encodes it as PNG and builds the .ico and .icns from those same bytes, so
 * a change to the painting reaches all three outputs.
 */
using System.CommandLine;
using Zorbrawl.Engine;

namespace Zorbrawl.Dev;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Presentation;

/// <summary>"dev app-icon --out DIR": paints the game's icon and writes it as zorbrawl.png, .ico and .icns (the shipped ones live in assets/icon).</summary>
public sealed class AppIconTool : IDevTool
{
    public Command Build()
    {
        var output = new Option<string>("--out") { Description = "Folder to write zorbrawl.png, zorbrawl.ico and zorbrawl.icns into", Required = true };
        var cmd = new Command("app-icon", "Paint the game's icon, headless, as PNG, .ico and .icns") { output };
        cmd.SetAction(parse =>
        {
            // The option is required, so the action does not run without a value.
            var dir = parse.GetValue(output)!;
            // Creates missing parent folders too and does nothing if the folder exists; icon files
            // already there are overwritten.
            Directory.CreateDirectory(dir);
            var png = Png.Encode(AppIconArt.Paint());
            File.WriteAllBytes(Path.Combine(dir, "zorbrawl.png"), png);
            File.WriteAllBytes(Path.Combine(dir, "zorbrawl.ico"), IconFiles.Ico(png, AppIconArt.Size, AppIconArt.Size));
            File.WriteAllBytes(Path.Combine(dir, "zorbrawl.icns"), IconFiles.Icns(png, AppIconArt.Size));
            Console.WriteLine($"{dir}: zorbrawl.png, zorbrawl.ico, zorbrawl.icns ({AppIconArt.Size}x{AppIconArt.Size})");
            return 0;
        });
        return cmd;
    }
}
