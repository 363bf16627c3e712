using System.Diagnostics;
using System.Text;

namespace Zorbrawl.Engine;

/// <summary>
/// Milestones of the start-up, in milliseconds since the process started, written to the log at debug
/// level once the first frame is shown: where a slow start goes, without a profiler.
/// </summary>
public static class StartupTimeline
{
    private static readonly DateTime ProcessStart = Process.GetCurrentProcess().StartTime;
    private static readonly List<(string what, double ms)> marks = new();

    public static double SinceProcessStart => (DateTime.Now - ProcessStart).TotalMilliseconds;

    public static void Mark(string what)
    {
        lock (marks) marks.Add((what, SinceProcessStart));
    }

    /// <summary>"boot 412, window 530, ..." and forgets the marks.</summary>
    public static string Drain()
    {
        var text = new StringBuilder();
        lock (marks)
        {
            foreach (var (what, ms) in marks) text.Append(text.Length == 0 ? "" : ", ").Append(what).Append(' ').Append(ms.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
            marks.Clear();
        }
        return text.ToString();
    }
}
