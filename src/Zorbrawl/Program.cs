/*
 * Turns the command line into one run of the game or one of its tools, and returns the process
 * exit code. Main builds the command tree, prints parse errors, and otherwise invokes whichever
 * command the arguments matched. The root command's action checks the option values in turn, with
 * helpers that report failure through a bool and an out value, and stops at the first bad one with
 * a message on stderr. Only when all pass does it pack them into a RunSettings for Launcher.Run,
 * whose result becomes the exit code.
 */
using System.CommandLine;
using Zorbrawl.Dev;
using Zorbrawl.Engine;

namespace Zorbrawl;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round;
using Zorbrawl.Game;

public static class Program
{
    /// <summary>Exit code for arguments that cannot be understood, in every command.</summary>
    public const int BadArguments = 2;

    public static int Main(string[] args)
    {
        StartupTimeline.Mark("main");
        // Building every tool's command costs start-up time; a run that cannot name one does without them.
        var parse = BuildCommandLine(withDevTools: args.Any(a => a == "dev" || a.StartsWith('@'))).Parse(args);
        // Values that do not convert to their option's type, such as "--frames abc", end here. The
        // root action therefore runs only on a clean parse and has just ranges and meanings left
        // to check.
        if (parse.Errors.Count > 0)
        {
            foreach (var e in parse.Errors) Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("Try --help.");
            return BadArguments;
        }
        return parse.Invoke();
    }

    /// <summary>The whole command line; without <paramref name="withDevTools"/> the dev command has no tools under it (its help line stays).</summary>
    public static RootCommand BuildCommandLine(bool withDevTools = true)
    {
        // The option objects stay in locals because the action below looks each value up by its
        // option object, so an option must be both added to the root and read through the same
        // instance.
        var size = new Option<string?>("--size") { Description = "Window size as WIDTHxHEIGHT (default 1280x720)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 toggles)" };
        var scene = new Option<string?>("--scene") { Description = "Open this scene first: " + string.Join(", ", GameManager.SceneNames) + "; review scenes: EngineCheck, UiKit, Rewards" };
        var crossPromo = new Option<string?>("--crosspromo-url") { Description = "Address of the cross-promotion catalogue (http or https)" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, GPU or sound card" };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame to this PNG file (windowed; with --frames)" };
        var input = new Option<string?>("--input") { Description = "Scripted input instead of the devices, as \"FRAME:ACTION ARGS; ...\" (FRAME or +N; down X Y, up, click X Y, click @NAME, key K, keyup K, tap K)" };
        var fixedStep = new Option<bool>("--fixed-step") { Description = "Windowed runs advance exactly 1/60 s of game and real time per frame, so a seeded, scripted run gives the same picture every time; with --screenshot the frames are not held to 60 per second" };
        var replay = new Option<string?>("--replay") { Description = "Play this replay file (windowed or with --headless): P pauses, F doubles the speed, N steps a frame while paused, H hides the corner, Esc leaves" };
        // ZeroOrOne lets --host stand alone without a port. Its type is a string rather than an
        // int so that the action can word its own message for a bad port.
        var host = new Option<string?>("--host") { Description = "Host a network match on this port (default " + Zorbrawl.Game.Online.OnlineSettings.DefaultPort + "); opens the Online screen", Arity = ArgumentArity.ZeroOrOne };
        var join = new Option<string?>("--join") { Description = "Join the network match hosted at ADDRESS:PORT; opens the Online screen" };
        // One --set may take several pairs, as in "--set left=bot key=value", and --set may also
        // be repeated; TryParseExtras receives them all in one array.
        var extra = new Option<string[]>("--set") { Description = "Scene extras as key=value (for example left=bot)", AllowMultipleArgumentsPerToken = true };

        var root = new RootCommand("Zorbrawl: a two-player thumb-wrestling party game");
        GlobalOptions.AddTo(root);
        foreach (var o in new Option[] { size, fullscreen, scene, crossPromo, headless, frames, screenshot, input, fixedStep, host, join, extra, replay })
            root.Options.Add(o);
        // Every refusal below returns before Launcher.Run, so a bad argument leaves the data
        // folder, its lock and the log untouched.
        root.SetAction(parse =>
        {
            if (!TryParseSize(parse.GetValue(size), out var wh))
            {
                Console.Error.WriteLine($"--size must look like 1280x720, from {MinSize.w}x{MinSize.h} to {MaxSize}x{MaxSize}");
                return BadArguments;
            }
            // An absent --frames is null, which does not match "< 0" and passes; 0 passes too.
            if (parse.GetValue(frames) is < 0) { Console.Error.WriteLine("--frames must be 0 or more (the number of frames to run before stopping)"); return BadArguments; }
            if (parse.GetValue(scene) is { } first && !IsSceneName(first, out var names))
            {
                Console.Error.WriteLine($"--scene {first}: no such scene; one of {string.Join(", ", names)}");
                return BadArguments;
            }
            // Null means no level was given. The settings then use Info but leave LogLevelGiven
            // false, which keeps the console at Warning while the file gets Info.
            var level = GlobalOptions.LogLevelOf(parse);
            // Parsed here only to refuse a bad script early; the result is dropped and Launcher
            // parses the text again for the run, so both places must accept the same syntax.
            try { if (parse.GetValue(input) is { } script) Zorbrawl.InputScript.Parse(script); }
            catch (FormatException e) { Console.Error.WriteLine("--input: " + e.Message); return BadArguments; }
            if (!TryParseExtras(parse.GetValue(extra), out var extras, out var why)) { Console.Error.WriteLine(why); return BadArguments; }
            Zorbrawl.Game.Replays.ReplayFile? replayFile = null;
            if (parse.GetValue(replay) is { } replayPath && !TryReadReplay(replayPath, out replayFile)) return BadArguments;
            int? hostPort = null;
            // Asks whether --host was present at all, since GetValue gives null both for a bare
            // --host and for none.
            if (parse.GetResult(host) != null)
            {
                var given = parse.GetValue(host);
                // A bare --host is carried as 0. A typed 0 is refused just below, so 0 in
                // OnlineHostPort can only mean that no port was named.
                if (given == null) hostPort = 0;
                else if (int.TryParse(given, out var p) && p is > 0 and < 65536) hostPort = p;
                else { Console.Error.WriteLine($"--host {given}: the port must be a number from 1 to 65535"); return BadArguments; }
            }
            var joinAt = parse.GetValue(join);
            if (joinAt != null && !Zorbrawl.Game.Online.ScreenOnline.TryParseEndPoint(joinAt, out _))
            {
                Console.Error.WriteLine($"--join {joinAt}: expected ADDRESS:PORT, such as 192.168.1.20:{Zorbrawl.Game.Online.OnlineSettings.DefaultPort}");
                return BadArguments;
            }
            // From here at most one of the two is set. Either one makes the Online screen the
            // first scene, unless --scene named another.
            if (hostPort != null && joinAt != null) { Console.Error.WriteLine("--host and --join: one machine hosts, the other joins"); return BadArguments; }
            return Launcher.Run(new RunSettings
            {
                DataDir = GlobalOptions.DataDirOf(parse),
                Language = GlobalOptions.LangOf(parse),
                Seed = GlobalOptions.SeedOf(parse),
                Size = wh,
                Fullscreen = parse.GetValue(fullscreen),
                Scene = parse.GetValue(scene) ?? (hostPort != null || joinAt != null ? Zorbrawl.Game.Core.GameManager.SceneOnline : null),
                OnlineHostPort = hostPort,
                OnlineJoin = joinAt,
                RemoteConfig = GlobalOptions.RemoteConfigOf(parse),
                CrossPromoUrl = parse.GetValue(crossPromo),
                LogLevel = level ?? LogLevel.Info,
                LogLevelGiven = level.HasValue,
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                Screenshot = parse.GetValue(screenshot),
                Extras = extras,
                InputScript = parse.GetValue(input),
                FixedStep = parse.GetValue(fixedStep),
                Replay = replayFile,
            });
        });

        var dev = new Command("dev", "The game's own review and diagnostic tools");
        // Without the tools dev is still added, empty, so that --help lists it.
        foreach (var tool in withDevTools ? DevTools() : [])
            dev.Subcommands.Add(tool.Build());
        root.Subcommands.Add(dev);
        root.Subcommands.Add(MatchSimulator.Build());
        return root;
    }

    /// <summary>Reads a replay named on the command line, its skins checked against the shipped catalogue; false after its one line.</summary>
    internal static bool TryReadReplay(string path, out Zorbrawl.Game.Replays.ReplayFile? replay)
    {
        var catalogue = Zorbrawl.Game.Thumb.SkinManager.LoadShipped(AssetPaths.FindAssetsDirectory());
        // The callback tells the loader whether a skin id exists in the catalogue. A null replay
        // is the sign of failure, and refusal then holds the line to print.
        replay = Zorbrawl.Game.Replays.ReplayStore.Load(path, out var refusal, id => catalogue.GetSkinById(id) != null);
        if (replay == null) Console.Error.WriteLine(refusal);
        return replay != null;
    }

    /// <summary>The smallest window the game lays out, and the largest side asked for on the command line (a bigger one costs gigabytes of frame buffer).</summary>
    internal static readonly (int w, int h) MinSize = (160, 120);
    internal const int MaxSize = 8192;

    /// <summary>True when <paramref name="name"/> is a scene the game can open first; otherwise <paramref name="names"/> lists those it can.</summary>
    internal static bool IsSceneName(string name, out IReadOnlyList<string> names)
    {
        // What counts as openable comes from the registered scene builders, not from
        // GameManager.SceneNames, which only sets the order of the list shown to the player.
        var known = GameApp.SceneBuilders().Select(b => b.Name).ToList();
        // The player's screens first, in the order they are met, then the review scenes.
        names = GameManager.SceneNames.Concat(known.Where(n => !GameManager.SceneNames.Contains(n)).Order(StringComparer.Ordinal)).ToList();
        // Case matters: "uikit" does not match UiKit.
        return known.Contains(name, StringComparer.Ordinal);
    }

    /// <summary>--set key=value pairs; false with the reason when one is not a pair or not a key any scene reads.</summary>
    internal static bool TryParseExtras(string[]? pairs, out Dictionary<string, string> extras, out string why)
    {
        // Keys ignore case, so "LEFT=bot" and "left=bot" fill the same entry and the later one
        // wins.
        extras = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        why = "";
        foreach (var kv in pairs ?? Array.Empty<string>())
        {
            var i = kv.IndexOf('=');
            // Catches both a missing '=' (-1) and an empty key (0, as in "=bot").
            if (i <= 0)
            {
                why = $"--set {kv}: expected key=value, with key one of {string.Join(", ", MatchFromCommandLine.ExtraKeys)}";
                return false;
            }
            var key = kv[..i];
            if (!MatchFromCommandLine.ExtraKeys.Contains(key, StringComparer.OrdinalIgnoreCase))
            {
                why = $"--set {kv}: unknown key \"{key}\"; the keys are {string.Join(", ", MatchFromCommandLine.ExtraKeys)}";
                return false;
            }
            // Only the first '=' splits, so "left=a=b" stores "a=b", and "left=" stores an empty
            // value.
            extras[key] = kv[(i + 1)..];
        }
        return true;
    }

    /// <summary>One of each dev tool. Listed by hand, so the native build finds them without reflection; a test checks none is missing.</summary>
    public static IDevTool[] DevTools() =>
    [
        new ConfigTool(), new AudioTourTool(), new AdsTool(), new LegacyCheckTool(), new RenderSkinsTool(), new RenderThumbTool(),
        new ContactSheetTool(), new RenderArtTool(), new PngDiffTool(), new PngCheckTool(), new PrefsTool(), new UiMapTool(), new AppIconTool(), new FolderRefsTool(),
        new ReplayCheckTool(),
    ];

    internal static bool TryParseSize(string? text, out (int w, int h) size)
    {
        // Set before any check, so absent or blank text succeeds with the default. A refusal
        // leaves the same 1280x720 behind, so callers must look at the result and not at size.
        size = (1280, 720);
        if (string.IsNullOrWhiteSpace(text)) return true;
        // Lowercasing lets "1280X720" through. "800x600x2" splits into three parts and is refused,
        // as is "100x720", whose width is under the minimum of 160.
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= MinSize.w && h >= MinSize.h && w <= MaxSize && h <= MaxSize)
        {
            size = (w, h);
            return true;
        }
        return false;
    }

    internal static bool TryParseLevel(string? text, out LogLevel level)
    {
        // Blank text succeeds as Info, and an unknown word also leaves Info but returns false;
        // only the return value tells them apart.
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
