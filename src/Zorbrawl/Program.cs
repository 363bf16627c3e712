using System.CommandLine;
using Zorbrawl.Dev;
using Zorbrawl.Engine;
using Zorbrawl.Game;

namespace Zorbrawl;

public static class Program
{
    public static int Main(string[] args) => BuildCommandLine().Parse(args).Invoke();

    public static RootCommand BuildCommandLine()
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved progress, log and caches (default: the user's application data folder)" };
        var lang = new Option<string?>("--lang") { Description = "Language code, for example en or es" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source, for a repeatable run" };
        var size = new Option<string?>("--size") { Description = "Window size as WIDTHxHEIGHT (default 1280x720)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 toggles)" };
        var scene = new Option<string?>("--scene") { Description = "Open this scene first: " + string.Join(", ", GameManager.SceneNames) + "; review scenes: EngineCheck, UiKit" };
        var remote = new Option<string?>("--remote-config") { Description = "Address of the remote configuration (http, https or file)" };
        var crossPromo = new Option<string?>("--crosspromo-url") { Description = "Address of the cross-promotion catalogue (http or https)" };
        var logLevel = new Option<string?>("--log-level") { Description = "debug, info, warning or error" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, GPU or sound card" };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame to this PNG file (windowed; with --frames)" };
        var input = new Option<string?>("--input") { Description = "Scripted input instead of the devices, as \"FRAME:ACTION ARGS; ...\" (FRAME or +N; down X Y, up, click X Y, click @NAME, key K, keyup K, tap K)" };
        var fixedStep = new Option<bool>("--fixed-step") { Description = "Windowed runs advance exactly 1/60 s of game and real time per frame, so a seeded, scripted run gives the same picture every time" };
        var extra = new Option<string[]>("--set") { Description = "Scene extras as key=value (for example left=bot)", AllowMultipleArgumentsPerToken = true };

        var root = new RootCommand("Zorbrawl: a two-player thumb-wrestling party game");
        foreach (var o in new Option[] { dataDir, lang, seed, size, fullscreen, scene, remote, crossPromo, logLevel, headless, frames, screenshot, input, fixedStep, extra })
            root.Options.Add(o);
        root.SetAction(parse =>
        {
            if (!TryParseSize(parse.GetValue(size), out var wh)) { Console.Error.WriteLine("--size must look like 1280x720"); return 1; }
            if (!TryParseLevel(parse.GetValue(logLevel), out var level)) { Console.Error.WriteLine("--log-level must be debug, info, warning or error"); return 1; }
            try { if (parse.GetValue(input) is { } script) Zorbrawl.InputScript.Parse(script); }
            catch (FormatException e) { Console.Error.WriteLine("--input: " + e.Message); return 1; }
            var extras = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var kv in parse.GetValue(extra) ?? Array.Empty<string>())
            {
                var i = kv.IndexOf('=');
                if (i > 0) extras[kv[..i]] = kv[(i + 1)..];
            }
            return Launcher.Run(new RunSettings
            {
                DataDir = parse.GetValue(dataDir),
                Language = parse.GetValue(lang),
                Seed = parse.GetValue(seed),
                Size = wh,
                Fullscreen = parse.GetValue(fullscreen),
                Scene = parse.GetValue(scene),
                RemoteConfig = parse.GetValue(remote),
                CrossPromoUrl = parse.GetValue(crossPromo),
                LogLevel = level,
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                Screenshot = parse.GetValue(screenshot),
                Extras = extras,
                InputScript = parse.GetValue(input),
                FixedStep = parse.GetValue(fixedStep),
            });
        });

        var dev = new Command("dev", "The game's own review and diagnostic tools");
        foreach (var type in typeof(Program).Assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsInterface || !typeof(IDevTool).IsAssignableFrom(type)) continue;
            dev.Subcommands.Add(((IDevTool)Activator.CreateInstance(type)!).Build());
        }
        root.Subcommands.Add(dev);
        root.Subcommands.Add(MatchSimulator.Build());
        return root;
    }

    internal static bool TryParseSize(string? text, out (int w, int h) size)
    {
        size = (1280, 720);
        if (string.IsNullOrWhiteSpace(text)) return true;
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 160 && h >= 120 && w <= 16384 && h <= 16384)
        {
            size = (w, h);
            return true;
        }
        return false;
    }

    internal static bool TryParseLevel(string? text, out LogLevel level)
    {
        level = LogLevel.Info;
        if (string.IsNullOrWhiteSpace(text)) return true;
        switch (text.Trim().ToLowerInvariant())
        {
            case "debug": level = LogLevel.Debug; return true;
            case "info": level = LogLevel.Info; return true;
            case "warning": case "warn": level = LogLevel.Warning; return true;
            case "error": level = LogLevel.Error; return true;
            default: return false;
        }
    }
}
