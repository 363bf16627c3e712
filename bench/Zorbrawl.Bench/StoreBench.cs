/*
 * Measures how long single preference writes block the caller, first with the SQLite file free,
 * then while a second connection holds its write lock, and returns both worst times as text. One
 * store on a fresh temp folder serves every run, so order matters: warm-up, free run, locked run,
 * then a commit once the lock is gone.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Zorbrawl.Engine;

namespace Zorbrawl.Bench;

/// <summary>How long a store write holds up a frame: free file, and while another program holds its lock (target: a few ms).</summary>
public static class StoreBench
{
    public static string Run(int writes = 200)
    {
        var dir = Path.Combine(Path.GetTempPath(), "zorbrawl-bench-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "prefs.db");
        try
        {
            using var store = new SqlitePrefsStore(file, new Logger { WriteToConsole = false });
            double Measure(int n)
            {
                double worst = 0;
                for (int i = 0; i < n; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    store.SetInt("Experience_Current", i);
                    worst = Math.Max(worst, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                return worst;
            }
            // The result is dropped: a maximum is decided by one slow call, so first-call costs
            // must fall here.
            Measure(10);
            double free = Measure(writes);
            double locked;
            using (var other = new SqliteConnection($"Data Source={file};Pooling=False"))
            {
                other.Open();
                // IMMEDIATE takes the write lock at once; a plain BEGIN would wait for a first
                // write.
                using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }
                locked = Measure(20);
            }
            bool saved = store.CommitUnsaved();
            return $"store writes: worst {free:0.00} ms free, worst {locked:0.00} ms while another program holds the lock (target <= 20 ms); saved once it let go: {saved}";
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
