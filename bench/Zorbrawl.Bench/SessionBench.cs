using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Zorbrawl.Engine;

namespace Zorbrawl.Bench;

/// <summary>
/// Peak memory (resident set) of the windowed game beside a bare raylib window showing one full-screen
/// texture: a round alone (returning player), and a whole session through every screen driven by an
/// input script, for a first launch and for a returning player. Each run is a process of its own; the
/// peak is the kernel's high-water mark of the game's process, read until it exits.
/// </summary>
internal static class SessionBench
{
    private const double Target = 1.4, NativeRoundTarget = 1.4, NativeSessionTarget = 1.6;
    private const int MaxFrames = 40000;

    /// <summary>
    /// Every screen once: settings, selection, a bot-against-bot match to its end, a rematch left from the
    /// pause panel, the gallery, flappy, a tournament (set-up, intro, bracket, pre-match, standings), the
    /// credits, and quitting through the menu's question. The welcome step is left out for a returning player.
    /// The menu opens on the option last started, so each step moves on from the one before, and the walk
    /// ends by starting the first option (and backing out of it): the returning player's walk then begins
    /// where the first launch's did.
    /// </summary>
    public const string Welcome = "1: click @excellent_button; ";
    public const string Walk =
        "+30: click @settings_button; +40: click @close_button; " +
        "+30: click @next_option_button; +15: click @big_button; +40: click @left_buttons/botButton; +20: click @beginFightButton; " +
        "+1: click @revengeButtonLeft|revengeButtonRight; +200: click @pause_button; +30: click @pause_popup/home_button; " +
        "+40: click @next_option_button; +15: click @big_button; +60: tap Right; +30: click @back_button; " +
        "+40: click @flappy_button; +60: tap Space; +20: tap Space; +90: click @home_button; " +
        "+40: click @next_option_button; +15: click @big_button; " +
        "+30: click @bot_button; +25: click @ready_button; +20: click @button_ready; +20: click @ff_button; +1: click @button_home; +30: click @ok_button; " +
        "+40: click @next_option_button; +15: click @big_button; +120: click @home_button; " +
        "+40: click @next_option_button; +15: click @big_button; +40: click @back_button; " +
        "+40: click @quit_button; +30: click @ok_button";

    /// <summary>The bare window: the game's window flags, one 1280×720 texture drawn over it every frame.</summary>
    public static int BareChild(string[] args) => BareWindow.Session(int.TryParse(StartBench.Option(args, "--frames"), out var f) ? f : 300);

    public static int Run(string[] args)
    {
        if (!WindowHost.HasDisplay()) { Console.Error.WriteLine(WindowHost.NoDisplayMessage); return WindowHost.NoDisplayExitCode; }
        string game = StartBench.Option(args, "--game") ?? StartBench.DefaultGame();
        int runs = int.TryParse(StartBench.Option(args, "--runs"), out var n) ? Math.Max(1, n) : 1;
        if (StartBench.Games(args, game, "session") is not { } games) return 1;
        var bare = games.Select(g => g.bare).Distinct().ToDictionary(b => b, _ => new List<double>());
        var peaks = new Dictionary<string, List<double>>();
        var peakScenes = new Dictionary<string, string>();
        var cases = new List<(string name, string bare)>();
        foreach (var (label, _, bareOf) in games)
            foreach (var c in new[] { "round, returning", "session, first launch", "session, returning" }) { cases.Add((label + c, bareOf)); peaks[label + c] = new List<double>(); }
        for (int r = 0; r < runs; r++)
        {
            foreach (var (exe, list) in bare)
            {
                var (bareExe, bareArgs) = exe == "" ? (Environment.ProcessPath!, StartBench.SelfArgs("session-bare")) : (exe, new List<string> { "session" });
                if (Peak(bareExe, bareArgs, out _) is not double b) return 1;
                list.Add(b);
            }
            foreach (var (label, path, _) in games)
            {
                string data = Directory.CreateTempSubdirectory("zorbrawl-session-").FullName;
                try
                {
                    var (exe, common) = StartBench.Launch(path, "--data-dir", data, "--seed", "7", "--fixed-step");
                    var round = new List<string>(common) { "--frames", "300", "--scene", "Round", "--set", "right=bot" };
                    // The round's first launch only fills the picture cache; the measured one is the second.
                    if (Peak(exe, round, out _) is null || Peak(exe, round, out _) is not double roundPeak) return 1;
                    peaks[label + "round, returning"].Add(roundPeak);
                    Directory.Delete(data, true);
                    Directory.CreateDirectory(data);
                    foreach (var (name, script) in new[] { ("session, first launch", Welcome + Walk), ("session, returning", Walk) })
                    {
                        var session = new List<string>(common) { "--frames", MaxFrames.ToString(CultureInfo.InvariantCulture), "--input", script };
                        session.AddRange(new[] { "--log-level", "debug" });
                        if (Peak(exe, session, out var output, out var where) is not double p) return 1;
                        if (output.Contains("[error] Input script", StringComparison.Ordinal))
                        {
                            Console.Error.WriteLine($"session: the walk did not finish ({name}): {output.Trim()}");
                            return 1;
                        }
                        peaks[label + name].Add(p);
                        peakScenes[label + name] = where;
                    }
                }
                finally { try { Directory.Delete(data, true); } catch (IOException) { } }
            }
        }
        Console.WriteLine(FormattableString.Invariant($"peak memory (resident), medians of {runs} run(s): bare raylib window with one full-screen texture {StartBench.Median(bare[""]):0} MiB"));
        foreach (var (c, bareOf) in cases)
        {
            double bareMedian = StartBench.Median(bare[bareOf]);
            double m = StartBench.Median(peaks[c]);
            string at = peakScenes.TryGetValue(c, out var scene) ? $", last peak in {scene}" : "";
            bool native = bareOf != "";
            double target = native ? (c.StartsWith("native: round", StringComparison.Ordinal) ? NativeRoundTarget : NativeSessionTarget) : Target;
            string against = native ? FormattableString.Invariant($"native bare ({bareMedian:0} MiB)") : "bare";
            Console.WriteLine(FormattableString.Invariant($"  {c,-38} {m,6:0} MiB = {m / bareMedian:0.00}x {against} (target <= {target:0.0}x, {target * bareMedian:0} MiB){at}"));
        }
        return 0;
    }

    /// <summary>Runs a process to its end and returns its peak resident set in MiB (null when it failed).</summary>
    private static double? Peak(string exe, IEnumerable<string> args, out string output) => Peak(exe, args, out output, out _);

    /// <summary>As above; <paramref name="where"/> is the scene open when the peak last grew (from the game's debug log).</summary>
    private static double? Peak(string exe, IEnumerable<string> args, out string output, out string where)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var lines = new System.Text.StringBuilder();
        string scene = "";
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            const string Loaded = "Scene loaded: ";
            int at = e.Data.IndexOf(Loaded, StringComparison.Ordinal);
            lock (lines)
            {
                if (at >= 0) scene = e.Data[(at + Loaded.Length)..].Trim();
                lines.AppendLine(e.Data);
            }
        };
        p.BeginOutputReadLine();
        var stderr = p.StandardError.ReadToEndAsync();
        long peakKib = 0;
        where = "";
        // The high-water mark only grows, so the last read before the exit is the peak (to within a few ms).
        while (!p.WaitForExit(20))
        {
            long now = HighWaterMark(p.Id);
            if (now > peakKib) { peakKib = now; lock (lines) where = scene; }
        }
        p.WaitForExit();
        lock (lines) output = lines + stderr.Result;
        if (p.ExitCode != 0 || peakKib == 0)
        {
            Console.Error.WriteLine($"session: {string.Join(' ', psi.ArgumentList)} failed (exit {p.ExitCode}): {output.Trim()}");
            return null;
        }
        return peakKib / 1024.0;
    }

    private static long HighWaterMark(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }
}
