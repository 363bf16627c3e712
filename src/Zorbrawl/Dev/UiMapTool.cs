/*
 * Boots the game without a window on one scene, lets it run some frames, and prints where its
 * pointer-sensitive elements are. The command action checks the options and passes plain values to
 * Run, which owns the temporary folder, the host and the game's start and shutdown. Results go to
 * the given writer and errors to the error console, so the table can be piped on its own.
 */
using System.CommandLine;
using System.Globalization;
using Zorbrawl.Engine;

namespace Zorbrawl.Dev;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Ui;
using Zorbrawl.Game;

/// <summary>
/// "zorbrawl dev ui-map --scene NAME [--frames N]": runs the game headless on scene NAME for N frames, then
/// prints one tab-separated line per pointer-sensitive element: name, path, screen rectangle (x y w h,
/// pixels from the bottom-left), active, shown, clickable. Input scripts click these with "click @NAME".
/// </summary>
public sealed class UiMapTool : IDevTool
{
    public Command Build()
    {
        var scene = new Option<string>("--scene") { Description = "Scene to map", Required = true };
        var frames = new Option<int>("--frames") { Description = "Frames to run before mapping", DefaultValueFactory = _ => 60 };
        var size = new Option<string?>("--size") { Description = "Window size as WIDTHxHEIGHT (default 1280x720)" };
        var cmd = new Command("ui-map", "Print every pointer-sensitive element of a scene: name, path, screen rectangle, active, shown (--seed, default 1); "
            + "plays on an in-memory store in a temporary folder, never on saved progress") { scene, frames, size };
        cmd.SetAction(parse =>
        {
            if (!Program.TryParseSize(parse.GetValue(size), out var wh)) { Console.Error.WriteLine("--size must look like 1280x720"); return 2; }
            int n = parse.GetValue(frames);
            // Bad option values return 2 here, before a folder or a host is created.
            if (n < 1) { Console.Error.WriteLine("--frames must be 1 or more"); return 2; }
            return Run(parse.GetValue(scene)!, n, wh, GlobalOptions.SeedOf(parse) ?? 1, Console.Out);
        });
        return cmd;
    }

    /// <summary>
    /// Returns 0 once the table is written, or 2 when the scene did not become active. Other
    /// exceptions reach the caller after the cleanup has run.
    /// </summary>
    public static int Run(string scene, int frames, (int w, int h) size, int seed, TextWriter output)
    {
        var logger = new Logger { MinimumLevel = LogLevel.Warning };
        // A fresh GUID in the name keeps runs at the same time out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "zorbrawl-uimap-" + Guid.NewGuid().ToString("N"));
        StaticState.ResetAll();
        try
        {
            Directory.CreateDirectory(folder);
            using var host = new HeadlessHost(seed: seed, prefs: new MemoryPrefsStore(), dataDirectory: folder, width: size.w, height: size.h, logger: logger);
            try
            {
                GameApp.Boot(host.Engine, new LaunchOptions { Scene = scene });
                // The active scene is compared with the requested one after booting, since a
                // mismatch would otherwise print the map of a different scene.
                if (host.Engine.Scenes.ActiveSceneName != scene)
                {
                    Console.Error.WriteLine($"ui-map: scene \"{scene}\" is not registered");
                    return 2;
                }
                host.Frames(frames);
                output.WriteLine($"# scene {host.Engine.Scenes.ActiveSceneName} after {frames} frames at {size.w}x{size.h}");
                output.WriteLine("# name\tpath\tx y w h\tactive\tshown\tclickable");
                // The invariant culture keeps the numbers the same on every machine; the :0
                // formats round the rectangle to whole pixels.
                var inv = CultureInfo.InvariantCulture;
                foreach (var e in UiAutomation.All())
                {
                    var r = e.ScreenRect;
                    output.WriteLine(string.Format(inv, "{0}\t{1}\t{2:0} {3:0} {4:0} {5:0}\t{6}\t{7}\t{8}",
                        e.Object.name, e.Path, r.x, r.y, r.width, r.height, e.Active ? "active" : "inactive", e.Shown ? "shown" : "hidden", e.Clickable ? "clickable" : "-"));
                }
                return 0;
            }
            finally
            {
                // Cleanup runs from the inside out: the game shuts down while its host still
                // exists, the using then disposes the host, and the outer finally deletes the
                // folder last.
                GameApp.Shutdown();
                StaticState.ResetAll();
            }
        }
        finally
        {
            // A folder that is locked or was never created must not replace the result or hide an
            // earlier exception, so these two kinds of error are dropped.
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
