using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Zorbrawl.Engine;

namespace Zorbrawl.Bench;

/// <summary>
/// Process start to the first frame shown: the game's default start and the round opened directly,
/// each for a first launch and a returning player (the second launch on a data folder), beside a bare
/// raylib program that opens the same window and draws one frame. Runs alternate; medians are kept.
/// </summary>
internal static class StartBench
{
    private const double DefaultTarget = 1.5, RoundTarget = 2.0, NativeTarget = 1.2;

    /// <summary>The bare program: the game's window (1280×720, MSAA 4x, resizable), one cleared frame.</summary>
    public static int BareChild() => BareWindow.Start();

    public static int Run(string[] args)
    {
        if (!WindowHost.HasDisplay()) { Console.Error.WriteLine(WindowHost.NoDisplayMessage); return WindowHost.NoDisplayExitCode; }
        string game = Option(args, "--game") ?? DefaultGame();
        int runs = int.TryParse(Option(args, "--runs"), out var n) ? Math.Max(1, n) : 5;
        // --before OTHER/zorbrawl.dll measures an older build in the same alternation, for a fair before/after.
        if (Games(args, game, "start") is not { } games) return 1;
        var bare = games.Select(g => g.bare).Distinct().ToDictionary(b => b, _ => new List<double>());
        var times = new Dictionary<string, List<double>>();
        var cases = new List<(string name, string bare)>();
        foreach (var (label, _, bareOf) in games)
            foreach (var c in new[] { "default first", "default returning", "round first", "round returning" }) { cases.Add((label + c, bareOf)); times[label + c] = new List<double>(); }
        for (int r = 0; r < runs; r++)
        {
            foreach (var (exe, list) in bare)
            {
                var (bareExe, bareArgs) = exe == "" ? (Environment.ProcessPath!, SelfArgs("start-bare")) : (exe, new List<string> { "start" });
                if (Child(bareExe, bareArgs) is not double b) return 1;
                list.Add(b);
            }
            foreach (var (label, path, _) in games)
            foreach (var scene in new[] { "default", "round" })
            {
                string data = Directory.CreateTempSubdirectory("zorbrawl-start-").FullName;
                try
                {
                    var (exe, gameArgs) = Launch(path, "--data-dir", data, "--seed", "7", "--frames", "1", "--log-level", "info");
                    if (scene == "round") gameArgs.AddRange(new[] { "--scene", "Round", "--set", "right=bot" });
                    if (Child(exe, gameArgs) is not double first || Child(exe, gameArgs) is not double again) return 1;
                    times[label + scene + " first"].Add(first);
                    times[label + scene + " returning"].Add(again);
                }
                finally { try { Directory.Delete(data, true); } catch (IOException) { } }
            }
        }
        Console.WriteLine($"start to first frame, medians of {runs} alternated runs: bare raylib window {Median(bare[""]):0} ms");
        foreach (var (c, bareOf) in cases)
        {
            double bareMedian = Median(bare[bareOf]);
            double m = Median(times[c]);
            bool native = bareOf != "";
            string target = native ? $" (target <= {NativeTarget:0.0#}x)"
                : c.EndsWith("returning", StringComparison.Ordinal) ? $" (target <= {(c.Contains("round", StringComparison.Ordinal) ? RoundTarget : DefaultTarget):0.0#}x)" : "";
            Console.WriteLine($"  {c,-34} {m,6:0} ms = {m / bareMedian:0.00}x {(native ? $"native bare ({bareMedian:0} ms)" : "bare")}{target}");
        }
        return 0;
    }

    /// <summary>
    /// The builds to measure, each beside the bare window built the same way: the bench itself stands for
    /// the JIT builds (the game and --before); --native GAME is a native build, beside --native-bare BARE
    /// (bench/Zorbrawl.BareWindow published natively). Null, with a line, when one is missing.
    /// </summary>
    internal static List<(string label, string path, string bare)>? Games(string[] args, string game, string bench)
    {
        var games = new List<(string label, string path, string bare)> { ("", game, "") };
        if (Option(args, "--before") is { } before) games.Insert(0, ("before: ", before, ""));
        if (Option(args, "--native") is { } native)
        {
            if (Option(args, "--native-bare") is not { } nativeBare) { Console.Error.WriteLine($"{bench}: --native needs --native-bare PATH/zorbrawl-bare, the bare window built natively"); return null; }
            games.Add(("native: ", native, Path.GetFullPath(nativeBare)));
        }
        foreach (var (_, path, bare) in games)
            foreach (var file in bare == "" ? new[] { path } : new[] { path, bare })
                if (!File.Exists(file)) { Console.Error.WriteLine($"{bench}: no program at {file} (build it, or pass --game PATH/zorbrawl.dll)"); return null; }
        return games;
    }

    /// <summary>How to start a build: a .dll under the dotnet host, anything else (a native or self-contained executable) directly.</summary>
    internal static (string exe, List<string> args) Launch(string path, params string[] args) =>
        path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? ("dotnet", [path, .. args]) : (Path.GetFullPath(path), [.. args]);

    /// <summary>
    /// Builds the arguments that start this bench again in the given mode. When the running
    /// executable is the dotnet host, the assembly's path has to come first; otherwise the mode
    /// alone is enough.
    /// </summary>
    internal static List<string> SelfArgs(string mode)
    {
        var list = new List<string>();
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            list.Add(typeof(StartBench).Assembly.Location);
        list.Add(mode);
        return list;
    }

    /// <summary>
    /// Runs a process to its end and returns its first-frame time in milliseconds, or null, with
    /// the output printed to the error stream, when no line holds the marker followed by a number.
    /// </summary>
    private static double? Child(string exe, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read; otherwise a
        // child that filled the error pipe would block, and both sides would wait for ever.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var line in output.Split('\n'))
        {
            int at = line.IndexOf(WindowHost.FirstFrameLog, StringComparison.Ordinal);
            if (at < 0) continue;
            // Text before the marker, such as a log prefix, is skipped: when "412 ms after the
            // process started" follows it, the first word gives 412.
            var rest = line[(at + WindowHost.FirstFrameLog.Length)..].Trim().Split(' ');
            if (double.TryParse(rest[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms)) return ms;
        }
        Console.Error.WriteLine($"start: no first frame from {string.Join(' ', psi.ArgumentList)} (exit {p.ExitCode}): {output.Trim()} {err.Result.Trim()}");
        return null;
    }

    /// <summary>
    /// Returns the argument after the first occurrence of the name, or null when the name is absent
    /// or comes last.
    /// </summary>
    internal static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>The game built beside this bench in the same configuration.</summary>
    internal static string DefaultGame()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // bench/Zorbrawl.Bench/bin/CONFIG/TFM/ -> repository root
        var tfm = dir.Name; var config = dir.Parent!.Name;
        // The five parents climbed are CONFIG, bin, Zorbrawl.Bench, bench and the root, so moving
        // the bench project or its output folder breaks this path.
        var root = dir.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(root, "src", "Zorbrawl", "bin", config, tfm, "zorbrawl.dll");
    }

    /// <summary>
    /// Sorts a copy, leaving the list as it was. An odd count gives the middle value, an even one
    /// the mean of the middle two: 10, 20, 40, 50 gives 30. The list must not be empty.
    /// </summary>
    internal static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
