using System.Text;
using System.Text.RegularExpressions;

namespace Zorbrawl.Engine;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3, None = 4 }

/// <summary>One log line as it was written, kept so tests and diagnostics can read what was said.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The game's log. Messages may carry rich-text colour tags ("&lt;color=orange&gt;…&lt;/color&gt;"):
/// the console shows them as terminal colours, the file gets them stripped.
/// </summary>
public sealed partial class Logger : IDisposable
{
    private readonly object gate = new();
    private Stream? file;
    private readonly List<LogEntry> recent = new();
    private const int RecentCap = 2000;

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;
    public bool WriteToConsole { get; set; } = true;
    /// <summary>Lines below this level go to the file only (the game's console shows warnings and errors by default).</summary>
    public LogLevel ConsoleMinimumLevel { get; set; } = LogLevel.Debug;
    public bool ConsoleColours { get; set; } = !Console.IsOutputRedirected;

    /// <summary>Raised for every line at or above the minimum level (on the thread that logged).</summary>
    public event Action<LogEntry>? Written;

    /// <summary>Size at which the log file is rotated: it becomes ".1", ".1" becomes ".2", and so on.</summary>
    public long MaxFileBytes { get; set; } = 1024 * 1024;
    /// <summary>Files kept in all, the one being written included.</summary>
    public int KeptFiles { get; set; } = 3;
    /// <summary>How long after a failed write the file is tried again; lines in between are dropped and counted.</summary>
    public TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(1);
    /// <summary>Opens the log file for appending; a seam for tests that make the disk refuse writes.</summary>
    internal Func<string, Stream> OpenStream { get; set; } = DefaultOpen;
    /// <summary>Where warning and error lines go on the console (stderr when null); a seam for tests.</summary>
    internal TextWriter? ErrorWriter { get; set; }

    /// <summary>Lines that could not be written to the file since it was opened.</summary>
    public long DroppedLines { get { lock (gate) return droppedTotal; } }
    /// <summary>True while the file refuses writes and lines are being dropped.</summary>
    public bool FileFailing { get { lock (gate) return failing; } }
    public string? FilePath { get { lock (gate) return path; } }

    private string? path;
    private long fileLength;
    private bool failing;
    private long droppedTotal, droppedInStreak;
    private long nextAttempt;

    private static Stream DefaultOpen(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Unbuffered: a write the disk refuses leaves nothing behind to fail again at close.
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }

    public void OpenFile(string path)
    {
        lock (gate)
        {
            CloseFile();
            this.path = Path.GetFullPath(path);
            failing = false;
            droppedInStreak = 0;
            if (!TryOpen(out var reason))
            {
                file = null;
                ConsoleLine(LogLevel.Warning, $"log file unavailable ({this.path}): {reason}");
                failing = true;
                nextAttempt = Environment.TickCount64 + (long)RetryInterval.TotalMilliseconds;
            }
        }
    }

    private bool TryOpen(out string reason)
    {
        reason = "";
        try
        {
            var stream = OpenStream(path!);
            fileLength = stream.CanSeek ? stream.Length : 0;
            file = stream;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            reason = e.Message;
            return false;
        }
    }

    private void CloseFile()
    {
        if (file == null) return;
        try { file.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        file = null;
    }

    /// <summary>Writes one line to the file; never throws. A refusal drops the line, counts it and says so once.</summary>
    private void WriteFileLine(string line)
    {
        if (path == null) return;
        if (failing)
        {
            if (Environment.TickCount64 < nextAttempt) { Drop(); return; }
            if (file == null && !TryOpen(out _)) { Drop(); nextAttempt = Environment.TickCount64 + (long)RetryInterval.TotalMilliseconds; return; }
        }
        var bytes = Utf8.GetBytes(line + "\n");
        try
        {
            if (fileLength > 0 && fileLength + bytes.Length > MaxFileBytes) Rotate();
            if (failing)
            {
                // Space is back: say what was lost before going on.
                var note = Utf8.GetBytes($"{Stamp()} [warn] {droppedInStreak} log line(s) were dropped while the file could not be written\n");
                file!.Write(note);
                fileLength += note.Length;
                failing = false;
                droppedInStreak = 0;
            }
            file!.Write(bytes);
            fileLength += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            if (!failing) ConsoleLine(LogLevel.Warning, $"Log file {path} cannot be written ({e.Message}); log lines are dropped and counted until it can");
            failing = true;
            CloseFile();
            Drop();
            nextAttempt = Environment.TickCount64 + (long)RetryInterval.TotalMilliseconds;
        }
    }

    private void Drop()
    {
        droppedInStreak++;
        droppedTotal++;
    }

    /// <summary>zorbrawl.log → zorbrawl.log.1 → … → the oldest, which is deleted.</summary>
    private void Rotate()
    {
        CloseFile();
        int kept = Math.Max(1, KeptFiles);
        if (kept == 1) File.Delete(path!);
        else
        {
            File.Delete($"{path}.{kept - 1}");
            for (int i = kept - 2; i >= 1; i--)
                if (File.Exists($"{path}.{i}")) File.Move($"{path}.{i}", $"{path}.{i + 1}");
            File.Move(path!, path + ".1");
        }
        file = OpenStream(path!);
        fileLength = file.CanSeek ? file.Length : 0;
    }

    private static readonly UTF8Encoding Utf8 = new(false);
    private static string Stamp() => DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A console line that a closed or broken console cannot turn into an exception.</summary>
    private void ConsoleLine(LogLevel level, string text)
    {
        if (!WriteToConsole) return;
        try
        {
            var writer = level >= LogLevel.Warning ? ErrorWriter ?? Console.Error : Console.Out;
            string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", LogLevel.Debug => "[debug] ", _ => "" };
            writer.WriteLine(prefix + text);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    public IReadOnlyList<LogEntry> Recent { get { lock (gate) return recent.ToArray(); } }
    public void ClearRecent() { lock (gate) recent.Clear(); }

    public bool Contains(string fragment)
    {
        lock (gate) return recent.Exists(e => e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message);
        lock (gate)
        {
            recent.Add(entry);
            if (recent.Count > RecentCap) recent.RemoveRange(0, recent.Count - RecentCap);
            string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", LogLevel.Debug => "[debug] ", _ => "" };
            if (WriteToConsole && level >= ConsoleMinimumLevel)
                ConsoleLine(level, ConsoleColours ? ToAnsi(message) : StripTags(message));
            WriteFileLine($"{Stamp()} {prefix}{StripTags(message)}");
        }
        Written?.Invoke(entry);
    }

    [GeneratedRegex(@"</?(color|b|i|size)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex TagPattern();

    public static string StripTags(string message) => TagPattern().Replace(message, "");

    private static string ToAnsi(string message)
    {
        return TagPattern().Replace(message, m =>
        {
            var tag = m.Value.ToLowerInvariant();
            if (tag.StartsWith("</")) return "\u001b[0m";
            if (!tag.StartsWith("<color=")) return "";
            var name = tag[7..^1].Trim('"', '\'');
            return name switch
            {
                "red" => "\u001b[31m",
                "green" or "lime" => "\u001b[32m",
                "yellow" or "orange" => "\u001b[33m",
                "blue" => "\u001b[34m",
                "magenta" or "purple" => "\u001b[35m",
                "cyan" or "aqua" => "\u001b[36m",
                _ => "\u001b[1m",
            };
        });
    }

    /// <summary>Closes the file; never throws. Lines the file never got are counted in one console line.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (failing && path != null) TryOpenAndNote();
            CloseFile();
            if (droppedTotal > 0 && path != null)
                ConsoleLine(LogLevel.Warning, $"{droppedTotal} log line(s) could not be written to {path}");
            path = null;
        }
    }

    /// <summary>At close, one last try to tell the file how many lines it missed.</summary>
    private void TryOpenAndNote()
    {
        nextAttempt = 0;
        if (file == null && !TryOpen(out _)) return;
        try
        {
            var note = Utf8.GetBytes($"{Stamp()} [warn] {droppedInStreak} log line(s) were dropped while the file could not be written\n");
            file!.Write(note);
            failing = false;
            droppedInStreak = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException) { }
    }
}

/// <summary>Static facade over the running engine's logger; falls back to a console logger before one exists.</summary>
public static class Log
{
    private static readonly Logger Fallback = new();
    [ThreadStatic] private static Logger? threadLogger;
    public static Logger Current => threadLogger ?? GameEngine.TryCurrent?.Logger ?? Fallback;

    /// <summary>Sends this thread's lines to <paramref name="logger"/> (null: back to the engine's), for work begun before the engine exists.</summary>
    public static void UseOnThisThread(Logger? logger) => threadLogger = logger;

    public static void Debug(string message) => Current.Write(LogLevel.Debug, message);
    public static void Info(string message) => Current.Write(LogLevel.Info, message);
    public static void Warning(string message) => Current.Write(LogLevel.Warning, message);
    public static void Error(string message) => Current.Write(LogLevel.Error, message);
    public static void Exception(Exception e, string context) => Current.Write(LogLevel.Error, $"{context}: {e}");
}
