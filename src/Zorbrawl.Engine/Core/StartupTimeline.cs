using System.Diagnostics;
using System.Text;

namespace Zorbrawl.Engine;

/// <summary>
/// Milestones of the start-up, in milliseconds since the process started, written to the log at debug
/// level once the first frame is shown: where a slow start goes, without a profiler. Marks are cheap
/// clock readings; the process's start time (a system query) is read only when they are reported.
/// </summary>
public static class StartupTimeline
{
    private static readonly List<(string what, long at)> marks = new();
    private static DateTime? processStart;

    private static DateTime ProcessStart => processStart ??= Process.GetCurrentProcess().StartTime;

    /// <summary>Milliseconds from the process's start to now.</summary>
    public static double SinceProcessStart
    {
        get
        {
            // Now first: the query for the start time must not count.
            var now = DateTime.Now;
            return (now - ProcessStart).TotalMilliseconds;
        }
    }

    public static void Mark(string what)
    {
        lock (marks) marks.Add((what, Stopwatch.GetTimestamp()));
    }

    /// <summary>"main 45, window opening 66, ..." and forgets the marks.</summary>
    public static string Drain()
    {
        long nowTicks = Stopwatch.GetTimestamp();
        double now = SinceProcessStart;
        var text = new StringBuilder();
        lock (marks)
        {
            foreach (var (what, at) in marks)
            {
                double ms = now - Stopwatch.GetElapsedTime(at, nowTicks).TotalMilliseconds;
                text.Append(text.Length == 0 ? "" : ", ").Append(what).Append(' ').Append(ms.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
            }
            marks.Clear();
        }
        return text.ToString();
    }
}
