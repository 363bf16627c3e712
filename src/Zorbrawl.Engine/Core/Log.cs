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
    private StreamWriter? file;
    private readonly List<LogEntry> recent = new();
    private const int RecentCap = 2000;

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;
    public bool WriteToConsole { get; set; } = true;
    /// <summary>Lines below this level go to the file only (the game's console shows warnings and errors by default).</summary>
    public LogLevel ConsoleMinimumLevel { get; set; } = LogLevel.Debug;
    public bool ConsoleColours { get; set; } = !Console.IsOutputRedirected;

    /// <summary>Raised for every line at or above the minimum level (on the thread that logged).</summary>
    public event Action<LogEntry>? Written;

    public void OpenFile(string path)
    {
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file?.Dispose();
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                file = null;
                Console.Error.WriteLine($"log file unavailable ({path}): {e.Message}");
            }
        }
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
            {
                var text = ConsoleColours ? ToAnsi(message) : StripTags(message);
                var writer = level >= LogLevel.Warning ? Console.Error : Console.Out;
                writer.WriteLine(prefix + text);
            }
            file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {prefix}{StripTags(message)}");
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

    public void Dispose()
    {
        lock (gate) { file?.Dispose(); file = null; }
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
