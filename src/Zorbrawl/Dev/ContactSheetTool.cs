/*
 * Renders a contact sheet of the skin catalogue to one PNG and prints what was drawn and how long
 * it took. Build declares the command and hands the parsed options to Run, which checks them,
 * loads the catalogue inside a headless host, narrows it to one group if asked, and saves the
 * sheet. The exit code is 2 for a bad option, 1 when the catalogue cannot load or a skin failed,
 * and 0 otherwise.
 */
using System.CommandLine;
using System.Diagnostics;
using Zorbrawl.Engine;

namespace Zorbrawl.Dev;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Thumb;

/// <summary>
/// "zorbrawl dev render-skins-cpu --out FILE": every catalogue skin on a thumb, one row per group with
/// its id, composed on the CPU as the colour-swap shader draws it. Needs no window.
/// </summary>
public sealed class ContactSheetTool : IDevTool
{
    public Command Build()
    {
        var output = new Option<string>("--out") { Description = "PNG file to write", DefaultValueFactory = _ => "skins.png" };
        var scale = new Option<float>("--scale") { Description = "Pixels per drawing unit (a thumb frame is 288 x 448 units)", DefaultValueFactory = _ => 0.6f };
        var group = new Option<string?>("--group") { Description = "Only this group (for example G_ANIME)" };
        var columns = new Option<int>("--columns") { Description = "Thumbs per row (default: the largest group)" };
        var cmd = new Command("render-skins-cpu", "Render every skin on a thumb into one PNG contact sheet, without a window") { output, scale, group, columns };
        cmd.SetAction(parse => Run(parse.GetValue(output)!, parse.GetValue(scale), Console.Out, parse.GetValue(group), parse.GetValue(columns)));
        return cmd;
    }

    public static int Run(string file, float scale, TextWriter output, string? onlyGroup = null, int columns = 0)
    {
        SkinGroup only = SkinGroup.G_ALL;
        // G_ALL doubles as the "no filter" value below, so naming it as a group is refused.
        if (onlyGroup != null && (!Enum.TryParse(onlyGroup, out only) || only == SkinGroup.G_ALL))
        {
            output.WriteLine($"unknown group \"{onlyGroup}\"");
            return 2;
        }
        // Phrased as a negated range so that NaN, which fails both comparisons, is refused too;
        // 0.05 itself is refused and 4 is accepted.
        if (!(scale > 0.05f && scale <= 4f)) { output.WriteLine($"scale {scale} is out of range (0.05 .. 4)"); return 2; }
        var logger = new Logger { MinimumLevel = LogLevel.Warning };
        using var host = new HeadlessHost(prefs: new MemoryPrefsStore(), logger: logger);
        SkinManager catalogue;
        try { catalogue = SkinManager.LoadShipped(host.Engine.AssetsDirectory); }
        catch (SkinCatalogueException e) { output.WriteLine(e.Message); return 1; }
        catalogue.OnEnable();
        if (only != SkinGroup.G_ALL) catalogue = new SkinManager { skins = catalogue.GetSkins(only) };
        var result = SkinPictures.Sheet(catalogue, scale, columns);
        // Started only after the sheet is painted, so png_ms covers the save alone; the painting
        // time comes from the sheet's own result.
        var watch = Stopwatch.StartNew();
        Png.Save(result.Image, file);
        output.WriteLine($"skins: {result.Skins}");
        output.WriteLine($"failed: {result.Failed}");
        output.WriteLine($"render_ms: {result.Milliseconds:0}");
        output.WriteLine($"png_ms: {watch.Elapsed.TotalMilliseconds:0}");
        output.WriteLine($"size: {result.Image.Width}x{result.Image.Height}");
        output.WriteLine($"file: {Path.GetFullPath(file)}");
        // The sheet is already written at this point, so a run with failed skins still leaves a
        // picture to look at.
        return result.Failed == 0 ? 0 : 1;
    }
}
