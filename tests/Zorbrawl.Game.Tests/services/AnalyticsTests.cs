using System.Net;
using System.Text.Json;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Services;

[Collection("GameState")]
public class AnalyticsTests
{
    /// <summary>
    /// File names carry the date as year, month and day, so sorting by name gives the order of
    /// writing across days. A missing folder counts as no events.
    /// </summary>
    private static string[] FileLines(string dataDir) =>
        Directory.Exists(Path.Combine(dataDir, FileAnalyticsService.Folder))
            ? Directory.GetFiles(Path.Combine(dataDir, FileAnalyticsService.Folder), "events-*.jsonl").OrderBy(f => f).SelectMany(File.ReadAllLines).ToArray()
            : Array.Empty<string>();

    private static string[] Names(string dataDir) => FileLines(dataDir).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToArray();

    /// <summary>
    /// Waits until the check has a result, good or bad. The services under test must already be
    /// assigned.
    /// </summary>
    private static void Ready(TestGame game)
    {
        GameServices.OnFirstSceneLoaded();
        Assert.True(game.PumpUntil(() => ZorAnalytics.CheckStatus != null));
    }

    [Fact]
    public void Events_before_readiness_are_dropped_and_readiness_starts_the_fetch()
    {
        using var game = new TestGame();
        var remote = new FakeRemoteConfig();
        RemoteConfig.Service = remote;
        GameServices.Analytics = new FileAnalyticsService(game.DataDir);
        TestGame.UseStore(("k", typeof(int), 1));

        GameServices.OnFirstSceneLoaded();
        ZorAnalytics.LogEvent("early");
        Assert.True(game.PumpUntil(() => ZorAnalytics.initialized));
        Assert.True(ConfigData.Instance!.isInstance);
        Assert.Single(remote.Calls);

        ZorAnalytics.LogEvent("late");
        GameServices.OnFirstSceneLoaded(); // the hook runs once
        game.Host.Frames(3);
        Assert.Single(remote.Calls);
        Assert.True(GameServices.Analytics.Flush(TimeSpan.FromSeconds(5)));
        Assert.Equal(new[] { "late" }, Names(game.DataDir));
    }

    [Fact]
    public void A_failed_check_keeps_analytics_off_and_the_shipped_values_for_the_session()
    {
        using var game = new TestGame();
        var notAFolder = Path.Combine(game.DataDir, "blocked");
        File.WriteAllText(notAFolder, "a file where the data folder should be");
        var remote = new FakeRemoteConfig();
        RemoteConfig.Service = remote;
        GameServices.Analytics = new FileAnalyticsService(notAFolder);
        TestGame.UseStore(("k", typeof(int), 1));

        Ready(game);
        Assert.NotEqual(DependencyStatus.Available, ZorAnalytics.CheckStatus);
        Assert.Equal("Could not resolve all the dependencies of the platform services: " + ZorAnalytics.CheckStatus, game.Errors().Single());
        Assert.Equal("<color=blue>Analytics initialized: <color=green>False</color></color>", game.Lines().Last());
        Assert.Empty(remote.Calls);
        Assert.False(ConfigData.Instance!.isInstance);
        ZorAnalytics.LogEvent("dropped");
        Assert.True(GameServices.Analytics.Flush(TimeSpan.FromSeconds(1)));
    }

    [Fact]
    public void Each_event_is_one_json_line_with_its_parameters_time_and_session()
    {
        using var game = new TestGame();
        GameServices.Analytics = new FileAnalyticsService(game.DataDir);
        Ready(game);
        ZorAnalytics.LogEvent("plain");
        ZorAnalytics.LogEvent("text", "matchType", "p1_vs_cpu");
        ZorAnalytics.LogEvent("int", "score", 12);
        // 2^40 does not fit in an int, so this shows that a long is written in full as
        // 1099511627776.
        ZorAnalytics.LogEvent("long", "big", 1L << 40);
        ZorAnalytics.LogEvent("float", "ratio", 0.5);
        // A parameter with a null value is left out of the JSON, while its neighbours a, b and c
        // keep their order.
        var noValue = new ZorParameter("empty", (string)null!);
        ZorAnalytics.LogEvent("list", new[] { new ZorParameter("a", "x"), noValue, new ZorParameter("b", 2), new ZorParameter("c", 1.5) });
        Assert.True(GameServices.Analytics.Flush(TimeSpan.FromSeconds(5)));

        var lines = FileLines(game.DataDir).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "plain", "text", "int", "long", "float", "list" }, lines.Select(l => l.GetProperty("name").GetString()));
        // An event without parameters still has the property, as an empty object, so readers need
        // no special case.
        Assert.Equal("{}", lines[0].GetProperty("parameters").GetRawText());
        Assert.Equal("{\"matchType\":\"p1_vs_cpu\"}", lines[1].GetProperty("parameters").GetRawText());
        Assert.Equal("{\"score\":12}", lines[2].GetProperty("parameters").GetRawText());
        Assert.Equal("{\"big\":1099511627776}", lines[3].GetProperty("parameters").GetRawText());
        Assert.Equal("{\"ratio\":0.5}", lines[4].GetProperty("parameters").GetRawText());
        Assert.Equal("{\"a\":\"x\",\"b\":2,\"c\":1.5}", lines[5].GetProperty("parameters").GetRawText());
        Assert.Single(lines.Select(l => l.GetProperty("session").GetString()).Distinct());
        foreach (var l in lines)
        {
            // RoundtripKind keeps the UTC mark of the text; a default parse would convert to local
            // time and the Kind check would fail.
            var time = DateTime.Parse(l.GetProperty("time").GetString()!, null, System.Globalization.DateTimeStyles.RoundtripKind);
            Assert.Equal(DateTimeKind.Utc, time.Kind);
        }
    }

    /// <summary>A daily file on a disk that can be made full.</summary>
    private sealed class FullableDisk
    {
        public volatile bool Full;
        public Stream Open(string path)
        {
            if (Full) throw new IOException($"No space left on device : '{path}'");
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }
    }

    [Fact]
    public void A_full_disk_drops_events_with_one_line_and_the_writer_takes_them_again_once_it_has_space()
    {
        using var game = new TestGame();
        var disk = new FullableDisk { Full = true };
        using var service = new FileAnalyticsService(game.DataDir) { OpenFile = disk.Open };
        var none = Array.Empty<AnalyticsParameter>();
        for (int i = 0; i < 3; i++)
        {
            service.LogEvent("while_full", none);
            Assert.True(service.Flush(TimeSpan.FromSeconds(5)));
        }
        disk.Full = false;
        service.LogEvent("after", none);
        service.LogEvent("after", none);
        Assert.True(service.Flush(TimeSpan.FromSeconds(5)));
        // A disk that takes a line now and then is not reported again at once.
        disk.Full = true;
        service.LogEvent("full_again", none);
        Assert.True(service.Flush(TimeSpan.FromSeconds(5)));
        disk.Full = false;
        service.LogEvent("last", none);
        Assert.True(service.Flush(TimeSpan.FromSeconds(5)));

        Assert.Equal(new[] { "after", "after", "last" }, Names(game.DataDir));
        var log = game.Engine.Logger.Recent;
        Assert.Single(log, e => e.Level == LogLevel.Warning && e.Message.Contains("they are dropped until the disk takes them"));
        Assert.Single(log, e => e.Message.Contains("Analytics events are written again; 3 were dropped meanwhile"));
        Assert.Single(log, e => e.Message.Contains("Analytics events are written again; 1 were dropped meanwhile"));
        Assert.DoesNotContain(log, e => e.Message.Contains("Analytics writer stopped"));
    }

    [Fact]
    public void Daily_files_older_than_thirty_days_are_deleted_at_start_and_nothing_else()
    {
        using var game = new TestGame();
        var today = new DateTime(2026, 3, 31, 12, 0, 0, DateTimeKind.Utc);
        var folder = Path.Combine(game.DataDir, FileAnalyticsService.Folder);
        Directory.CreateDirectory(folder);
        var names = new[] { "events-2026-02-28.jsonl", "events-2025-12-01.jsonl", "events-2026-03-01.jsonl", "events-2026-03-31.jsonl", "events-old.jsonl", "notes.txt" };
        foreach (var n in names) File.WriteAllText(Path.Combine(folder, n), "{}\n");
        using (var service = new FileAnalyticsService(game.DataDir, utcNow: () => today))
        {
            service.LogEvent("started", Array.Empty<AnalyticsParameter>());
            Assert.True(service.Flush(TimeSpan.FromSeconds(5)));
        }
        var left = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(new[] { "events-2026-03-01.jsonl", "events-2026-03-31.jsonl", "events-old.jsonl", "notes.txt" }, left);
        Assert.Single(game.Engine.Logger.Recent, e => e.Message.Contains("deleted 2 daily file(s) older than 30 days"));
    }

    [Fact]
    public void Files_are_daily_and_capped_in_size()
    {
        using var game = new TestGame();
        // One minute before midnight UTC, so the 2 minutes added later lead to 00:01 on the next
        // day and a second file.
        var now = new DateTime(2026, 3, 1, 23, 59, 0, DateTimeKind.Utc);
        // The lambda reads the captured variable, so assigning now moves the service's clock.
        using var service = new FileAnalyticsService(game.DataDir, maxFileBytes: 1000, utcNow: () => now);
        var none = Array.Empty<AnalyticsParameter>();
        for (int i = 0; i < 40; i++) service.LogEvent("day_one_event", none);
        now = now.AddMinutes(2);
        service.LogEvent("day_two_event", none);
        Assert.True(service.Flush(TimeSpan.FromSeconds(5)));

        var folder = Path.Combine(game.DataDir, FileAnalyticsService.Folder);
        var first = Path.Combine(folder, "events-2026-03-01.jsonl");
        // Forty events need more than 1000 bytes. The lower bound shows that writing went on until
        // near the cap, and the upper one that no line crossed it.
        Assert.InRange(new FileInfo(first).Length, 500, 1000);
        // Every line parses, so the line that did not fit was left out whole rather than cut.
        Assert.All(File.ReadAllLines(first), l => JsonDocument.Parse(l));
        // The cap counts per file, so a full first day does not stop the second.
        Assert.Single(File.ReadAllLines(Path.Combine(folder, "events-2026-03-02.jsonl")));
        // The warning comes once, not for each event dropped after the cap.
        Assert.Single(game.Engine.Logger.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("reached 1000 bytes"));
    }

    [Fact]
    public void The_collector_gets_batches_and_a_failing_one_never_costs_the_local_file()
    {
        int failuresLeft = 2;
        var bodies = new List<string>();
        using var server = new LocalServer(async ctx =>
        {
            using var reader = new StreamReader(ctx.Request.InputStream);
            var body = await reader.ReadToEndAsync();
            // Starting at 2, the counter drops to 1 and then 0, so two requests get status 500;
            // the third brings it to -1 and passes. Interlocked is used because requests may be
            // handled on different threads.
            if (Interlocked.Decrement(ref failuresLeft) >= 0) { await LocalServer.Write(ctx, 500, ""); return; }
            lock (bodies) bodies.Add(body);
            await LocalServer.Write(ctx, 200, "");
        });
        using var game = new TestGame();
        // Batches of 3 split the seven events over several requests, and the short interval and
        // retry delay keep the test quick.
        using var service = new FileAnalyticsService(game.DataDir, collectorUrl: server.Root + "events", batchSize: 3, sendInterval: TimeSpan.FromMilliseconds(50))
        {
            RetryDelay = TimeSpan.FromMilliseconds(50),
        };
        for (int i = 0; i < 7; i++) service.LogEvent("e" + i, new[] { AnalyticsParameter.Of("i", i) });
        Assert.True(service.Flush(TimeSpan.FromSeconds(5)));
        // The local file holds all events whatever the collector has answered so far.
        Assert.Equal(7, FileLines(game.DataDir).Length);

        Assert.True(game.PumpUntil(() => service.SentToCollector == 7, 10), $"collector got {service.SentToCollector} of 7");
        string[] received;
        lock (bodies) received = bodies.SelectMany(b => b.Split('\n', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        // After the failed requests the events arrive in order, with none lost and none sent
        // twice.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => "e" + i), received.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
        Assert.Equal(7, FileLines(game.DataDir).Length);
        // Two requests failed but one log line is expected, so a collector that stays down does
        // not flood the log.
        Assert.Single(game.Engine.Logger.Recent, e => e.Message.Contains("collector") && e.Message.Contains("retrying later"));
    }

    [Fact]
    public void The_first_launch_logs_ftue_names_and_the_second_plain_ones()
    {
        var dir = TestGame.NewTempDir();
        var db = Path.Combine(dir, "prefs.db");
        // The variable belongs to the whole process. It is cleared so that the machine's setting
        // cannot affect the fetch, and put back in the finally block.
        var saved = Environment.GetEnvironmentVariable(ServiceSettings.RemoteConfigEnv);
        try
        {
            Environment.SetEnvironmentVariable(ServiceSettings.RemoteConfigEnv, null);
            for (int launch = 0; launch < 2; launch++)
            {
                // Both launches use the same database and folder. The using declaration ends with
                // each pass of the loop, so the first game is closed before the second opens the
                // store.
                using var game = new TestGame(new SqlitePrefsStore(db), dir);
                GameServices.BeforeFirstScene(game.Engine);
                GameServices.OnFirstSceneLoaded();
                // Also waits for the pending fetch to end, so that no request is left running when
                // the launch is closed.
                Assert.True(game.PumpUntil(() => ZorAnalytics.initialized && ConfigData.Instance!.pendingFetch == null));
                ZorAnalytics.LogEvent(Settings.FTUEString("LoadMenu"));
                ZorAnalytics.LogEvent("Match2p_Start");
                Assert.Empty(game.Errors());
            }
            // FTUEString adds the ftue_ prefix during the first launch only. Match2p_Start does
            // not go through it and reads the same both times.
            Assert.Equal(new[] { "ftue_LoadMenu", "Match2p_Start", "LoadMenu", "Match2p_Start" }, Names(dir));
        }
        finally
        {
            Environment.SetEnvironmentVariable(ServiceSettings.RemoteConfigEnv, saved);
            Directory.Delete(dir, true);
        }
    }
}
