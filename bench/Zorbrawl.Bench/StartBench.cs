/*
 * Measures start-up by launching child processes and reading the milliseconds each one prints
 * after the first-frame marker. Run starts the bare window (this same program in another mode) and
 * then each game build, collects the times per case, and prints medians as multiples of the bare
 * one. BareChild prints the same marker as the game, so Child parses both alike. SessionBench
 * shares the helpers for options, paths and medians.
 */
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
    /// <summary>
    /// Multiples of the bare window's median; they are only printed beside the result and do not
    /// affect the exit code.
    /// </summary>
    private const double DefaultTarget = 1.5, RoundTarget = 2.0;

    /// <summary>The bare program: the game's window (1280×720, MSAA 4x, resizable), one cleared frame.</summary>
    public static int BareChild()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags when the window is created, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Zorbrawl start (bare)");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(26, 15, 46, 255));
        Raylib.EndDrawing();
        // Taken after EndDrawing has presented the frame and before the window closes, so teardown
        // is not counted.
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine(FormattableString.Invariant($"{WindowHost.FirstFrameLog} {since.TotalMilliseconds:0} ms after the process started"));
        Raylib.CloseWindow();
        return 0;
    }

    public static int Run(string[] args)
    {
        if (!WindowHost.HasDisplay()) { Console.Error.WriteLine(WindowHost.NoDisplayMessage); return WindowHost.NoDisplayExitCode; }
        string game = Option(args, "--game") ?? DefaultGame();
        // A missing or unreadable --runs gives 5, and zero or less is raised to 1, so the medians
        // below have at least one value.
        int runs = int.TryParse(Option(args, "--runs"), out var n) ? Math.Max(1, n) : 5;
        // --before OTHER/zorbrawl.dll measures an older build in the same alternation, for a fair before/after.
        var games = new List<(string label, string path)> { ("", game) };
        if (Option(args, "--before") is { } before) games.Insert(0, ("before: ", before));
        foreach (var (_, path) in games)
            if (!File.Exists(path)) { Console.Error.WriteLine($"start: no game at {path} (build it, or pass --game PATH/zorbrawl.dll)"); return 1; }
        var bare = new List<double>();
        var times = new Dictionary<string, List<double>>();
        var cases = new List<string>();
        // These keys must match the ones built from label, scene and launch further down, such as
        // "before: round returning"; a mismatch would throw on lookup.
        foreach (var (label, _) in games)
            foreach (var c in new[] { "default first", "default returning", "round first", "round returning" }) { cases.Add(label + c); times[label + c] = new List<double>(); }
        for (int r = 0; r < runs; r++)
        {
            if (Child(Environment.ProcessPath!, SelfArgs("start-bare")) is not double b) return 1;
            bare.Add(b);
            foreach (var (label, path) in games)
            foreach (var scene in new[] { "default", "round" })
            {
                // A fresh folder per game, scene and run makes the first launch a true first one;
                // the second launch reuses it and so counts as returning.
                string data = Directory.CreateTempSubdirectory("zorbrawl-start-").FullName;
                try
                {
                    var gameArgs = new List<string> { path, "--data-dir", data, "--seed", "7", "--frames", "1", "--log-level", "info" };
                    if (scene == "round") gameArgs.AddRange(new[] { "--scene", "Round", "--set", "right=bot" });
                    // The operands run left to right, so the first launch has ended before the
                    // second starts. A failure in either stops the whole bench, and the finally
                    // block still removes the folder.
                    if (Child("dotnet", gameArgs) is not double first || Child("dotnet", gameArgs) is not double again) return 1;
                    times[label + scene + " first"].Add(first);
                    times[label + scene + " returning"].Add(again);
                }
                finally { try { Directory.Delete(data, true); } catch (IOException) { } }
            }
        }
        double bareMedian = Median(bare);
        Console.WriteLine($"start to first frame, medians of {runs} alternated runs: bare raylib window {bareMedian:0} ms");
        foreach (var c in cases)
        {
            // With a median of 600 ms against a bare 400 ms, the line shows 1.50x.
            double m = Median(times[c]);
            string target = c.EndsWith("returning", StringComparison.Ordinal) ? $" (target <= {(c.Contains("round", StringComparison.Ordinal) ? RoundTarget : DefaultTarget):0.0#}x)" : "";
            Console.WriteLine($"  {c,-26} {m,6:0} ms = {m / bareMedian:0.00}x bare{target}");
        }
        return 0;
    }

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
