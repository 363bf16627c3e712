/*
 * Turns game events into JSON lines and passes them through two background workers. LogEvent
 * formats an event on the caller's thread and puts it in a bounded channel. WriteLoop takes
 * batches from there, appends them to the file of each event's day and, when a collector is set,
 * copies them to a backlog that SendLoop posts. The counters enqueued and written link LogEvent to
 * Flush, which waits for the writer but not for the collector. Dispose ends the writer before the
 * sender, and events logged after it are rejected.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Services;

using Zorbrawl.Game.Config;

/// <summary>The answer of the platform services' readiness check.</summary>
public enum DependencyStatus { Available, UnavailableMissing, UnavailablePermission, UnavailableOther }

/// <summary>
/// Tells which field of an AnalyticsParameter holds its value; FormatLine reads only that one.
/// </summary>
public enum AnalyticsValueKind { Text, Integer, Float }

/// <summary>One parameter as the analytics service receives it.</summary>
public readonly record struct AnalyticsParameter(string Name, AnalyticsValueKind Kind, string? Text, long Integer, double Float)
{
    public static AnalyticsParameter Of(string name, string value) => new(name, AnalyticsValueKind.Text, value, 0, 0);
    /// <summary>
    /// An int argument also lands here, not in the double overload, because C# prefers the
    /// conversion to long; it is then written as a whole number.
    /// </summary>
    public static AnalyticsParameter Of(string name, long value) => new(name, AnalyticsValueKind.Integer, null, value, 0);
    public static AnalyticsParameter Of(string name, double value) => new(name, AnalyticsValueKind.Float, null, 0, value);
}

public interface IAnalyticsService : IDisposable
{
    /// <summary>Checks what the service needs; <paramref name="onAnswer"/> runs later on the main thread.</summary>
    void CheckAndFixDependencies(Action<DependencyStatus> onAnswer);

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    /// <summary>Waits (bounded) until every event logged so far is in the local file. For shutdown and tests.</summary>
    bool Flush(TimeSpan timeout);
}

/// <summary>
/// The desktop analytics: each event is one JSON line (name, parameters, UTC time, session) in a
/// daily file under the data folder's analytics/ folder, written by a background worker so a frame
/// never waits on the disk. When a collector address is set, written events are also sent to it in
/// batches from a second worker; a collector that is slow or down only delays its own batches and
/// never touches the local file.
/// </summary>
public sealed class FileAnalyticsService : IAnalyticsService
{
    public const string Folder = "analytics";
    /// <summary>Daily files older than this many days are deleted at start.</summary>
    public const int KeptDays = 30;
    /// <summary>
    /// Both caps count events, not bytes: the first bounds the channel between LogEvent and
    /// WriteLoop, the second the lines waiting for the collector.
    /// </summary>
    private const int QueueCap = 10000, CollectorBacklogCap = 5000;

    private readonly string? dataDirectory;
    private readonly long maxFileBytes;
    private readonly Func<DateTime> utcNow;
    private readonly Channel<(DateTime day, string line)> queue;
    private readonly ConcurrentQueue<string> toCollector = new();
    private readonly Logger logger;
    private readonly Uri? collector;
    private readonly int batchSize;
    private readonly TimeSpan sendInterval, collectorTimeout;
    /// <summary>
    /// Ends only the sender; the writer ends when its channel is completed and drained. Dispose
    /// also reads it to see whether it has already run.
    /// </summary>
    private readonly CancellationTokenSource stop = new();
    private readonly Task writer;
    private readonly Task? sender;
    /// <summary>
    /// Released by the writer when a full batch is waiting, so the sender need not sit out its
    /// whole interval.
    /// </summary>
    private readonly SemaphoreSlim sendSignal = new(0);
    /// <summary>
    /// The second counter means "the writer is done with it", not "on disk": events that were
    /// refused, over the size cap or without a folder count too. Without that, Flush would wait for
    /// them until its timeout.
    /// </summary>
    private long enqueued, written;
    /// <summary>
    /// This and the refusal fields below are touched only by WriteBatch on the writer task, so they
    /// need no lock.
    /// </summary>
    private DateTime cappedDay = DateTime.MinValue;
    // Events the disk refused since the last one it took; said once when it starts and once when it ends.
    private long refusedInStreak, refusedSinceWarning;
    private long? lastRefusalWarning;

    /// <summary>Opens a daily file for appending; a seam for tests that make the disk refuse writes.</summary>
    internal Func<string, Stream> OpenFile { get; set; } = path => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);

    public string SessionId { get; } = Guid.NewGuid().ToString("N");
    /// <summary>First wait after the collector refused a batch; doubles up to five minutes.</summary>
    internal TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(5);
    /// <summary>Events the collector has accepted (tests and diagnostics).</summary>
    public long SentToCollector => Interlocked.Read(ref sent);
    private long sent;

    public FileAnalyticsService(string? dataDirectory, long maxFileBytes = 8L * 1024 * 1024, string? collectorUrl = null, int batchSize = 50,
        TimeSpan? sendInterval = null, TimeSpan? collectorTimeout = null, Func<DateTime>? utcNow = null)
    {
        this.dataDirectory = dataDirectory;
        this.maxFileBytes = maxFileBytes;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        // At least 1, because SendLoop stops filling a batch when the count equals this size: 0
        // would never match after an add, so one post would take the whole backlog, and a negative
        // size would make the list's constructor throw.
        this.batchSize = Math.Max(1, batchSize);
        this.sendInterval = sendInterval ?? TimeSpan.FromSeconds(30);
        this.collectorTimeout = collectorTimeout ?? TimeSpan.FromSeconds(10);
        logger = GameEngine.TryCurrent?.Logger ?? Log.Current;
        // SingleReader is a promise to the channel that WriteLoop alone reads it; a second reader
        // would break it.
        queue = Channel.CreateBounded<(DateTime, string)>(new BoundedChannelOptions(QueueCap) { SingleReader = true, FullMode = BoundedChannelFullMode.DropWrite });
        if (!string.IsNullOrWhiteSpace(collectorUrl))
        {
            // An address that fails this test leaves collector null, so no sender starts and
            // WriteLoop keeps no backlog.
            if (Uri.TryCreate(collectorUrl.Trim(), UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https") collector = uri;
            else logger.Write(LogLevel.Warning, $"Analytics collector address {WebAccess.ForLog(collectorUrl)} is not http(s); events stay in the local file only");
        }
        // The workers start last because they use the fields set above. OpenFile is looked up
        // again for each file opened, so a test can still replace it after construction, before it
        // logs its first event.
        writer = Task.Run(WriteLoop);
        if (collector != null) sender = Task.Run(SendLoop);
    }

    public static FileAnalyticsService FromSettings(ServiceSettings s, string? dataDirectory) =>
        new(dataDirectory, s.analyticsMaxFileBytes, s.ResolveAnalyticsCollector(), s.analyticsBatchSize,
            TimeSpan.FromSeconds(s.analyticsSendIntervalSeconds), TimeSpan.FromSeconds(s.analyticsCollectorTimeoutSeconds));

    /// <summary>
    /// Null without a data folder: the readiness check then answers UnavailableMissing and
    /// WriteBatch writes nothing.
    /// </summary>
    public string? FolderPath => dataDirectory == null ? null : Path.Combine(dataDirectory, Folder);

    /// <summary>
    /// DeleteOldFiles depends on this shape, a 7-character prefix, the day and a 6-character
    /// ending; change both together.
    /// </summary>
    public static string FileNameFor(DateTime utcDay) => $"events-{utcDay:yyyy-MM-dd}.jsonl";

    // ---- readiness ----

    public void CheckAndFixDependencies(Action<DependencyStatus> onAnswer)
    {
        // The main thread's queue and the folder are fetched before the task starts, so the pool
        // thread does only the disk probe and the answer goes back to the engine that was current
        // at the call.
        var main = GameEngine.Current.MainThread;
        var folder = FolderPath;
        Task.Run(() =>
        {
            var status = CheckFolder(folder);
            if (status != DependencyStatus.Available) logger.Write(LogLevel.Warning, $"Analytics folder {folder ?? "(no data folder)"} is not usable: {status}");
            main.Post(() => onAnswer(status));
        });
    }

    /// <summary>Ready when the data folder takes a file: a probe is written and removed.</summary>
    private static DependencyStatus CheckFolder(string? folder)
    {
        if (folder == null) return DependencyStatus.UnavailableMissing;
        try
        {
            Directory.CreateDirectory(folder);
            // The random name keeps two checks from colliding, and the leading dot keeps a
            // leftover probe out of the events-* search in DeleteOldFiles.
            var probe = Path.Combine(folder, $".probe-{Guid.NewGuid():N}");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException) { return DependencyStatus.UnavailablePermission; }
        catch (IOException) { return DependencyStatus.UnavailableOther; }
    }

    // ---- events ----

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        // One clock reading gives both the time in the line and the day of its file, so an event
        // logged just before midnight goes to the old day's file even if it is written after. The
        // parameters are read before this method returns.
        var now = utcNow();
        var line = FormatLine(name, parameters, now, SessionId);
        // Counted before the write, so that Flush cannot see the event as handled before it is
        // seen as logged.
        Interlocked.Increment(ref enqueued);
        if (!queue.Writer.TryWrite((now.Date, line)))
        {
            // A rejected event, such as one logged after Dispose has completed the channel, never
            // reaches WriteLoop. It is counted as handled here, or Flush would wait for it in
            // vain.
            Interlocked.Increment(ref written);
            logger.Write(LogLevel.Warning, $"Analytics queue is full; event \"{name}\" dropped");
        }
    }

    /// <summary>
    /// Gives one compact line with no line break inside, since the JSON writer escapes breaks
    /// within texts; the one-event-per-line format rests on that. Parameters keep the list's order,
    /// and a repeated name is written twice. The time is labelled as UTC without conversion, so the
    /// caller must pass UTC.
    /// </summary>
    public static string FormatLine(string name, IReadOnlyList<AnalyticsParameter> parameters, DateTime utc, string session)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        // The block ends before the buffer is read because disposing the writer flushes its last
        // bytes into it.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            foreach (var p in parameters)
            {
                switch (p.Kind)
                {
                    // A null text becomes a JSON null.
                    case AnalyticsValueKind.Text: w.WriteString(p.Name, p.Text); break;
                    case AnalyticsValueKind.Integer: w.WriteNumber(p.Name, p.Integer); break;
                    default:
                        // JSON has no NaN or infinity: such a value goes as its text.
                        if (double.IsFinite(p.Float)) w.WriteNumber(p.Name, p.Float);
                        else w.WriteString(p.Name, p.Float.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        break;
                }
            }
            w.WriteEndObject();
            w.WriteString("time", utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("session", session);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Deletes the daily files of days more than <see cref="KeptDays"/> before today; other files are left alone.</summary>
    internal void DeleteOldFiles()
    {
        var folder = FolderPath;
        if (folder == null || !Directory.Exists(folder)) return;
        // The limit day itself stays: with 30 kept days, a file exactly 30 days old is kept and
        // one of 31 days is deleted.
        var oldest = utcNow().Date.AddDays(-KeptDays);
        int deleted = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "events-*.jsonl"))
            {
                var name = Path.GetFileName(file);
                // Cuts out the day between the 7 characters of "events-" and the 6 of ".jsonl": a
                // 23-character name leaves 10. A name whose middle is not a day is skipped, so
                // foreign files survive.
                if (!DateTime.TryParseExact(name.AsSpan(7, Math.Max(0, name.Length - 13)), "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture,
                        System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out var day)) continue;
                if (day >= oldest) continue;
                // Caught per file, so one that is locked or protected does not keep the others
                // from being deleted.
                try { File.Delete(file); deleted++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (deleted > 0) logger.Write(LogLevel.Info, $"Analytics: deleted {deleted} daily file(s) older than {KeptDays} days");
    }

    private async Task WriteLoop()
    {
        var reader = queue.Reader;
        var batch = new List<(DateTime day, string line)>();
        // Runs on the writer task so that start-up does not wait for the disk; events logged
        // meanwhile stay in the channel.
        DeleteOldFiles();
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                batch.Clear();
                while (batch.Count < 500 && reader.TryRead(out var item)) batch.Add(item);
                // Whatever one batch meets, the writer goes on with the next.
                try { WriteBatch(batch); }
                catch (Exception e) { logger.Write(LogLevel.Error, $"Analytics: {batch.Count} event(s) not written: {e}"); }
                // Does not depend on how WriteBatch fared: lines the file refused or had no room
                // for still go to the collector.
                if (collector != null)
                {
                    foreach (var (_, line) in batch) toCollector.Enqueue(line);
                    // Drops the oldest lines first: with 5000 waiting and 300 added, the 300 at
                    // the front go. Only the collector misses them.
                    while (toCollector.Count > CollectorBacklogCap && toCollector.TryDequeue(out _)) { }
                    if (toCollector.Count >= batchSize) sendSignal.Release();
                }
                // Comes after the backlog is filled, so once Flush returns true the handled lines
                // have been offered to the sender too.
                Interlocked.Add(ref written, batch.Count);
            }
        }
        catch (Exception e)
        {
            logger.Write(LogLevel.Error, $"Analytics writer stopped: {e}");
        }
    }

    private void WriteBatch(List<(DateTime day, string line)> batch)
    {
        var folder = FolderPath;
        if (folder == null) return;
        // Shared by the loops below and the catch, each of which moves it on. Neighbouring events
        // of the same day share one opening of the file: two events before midnight and one after
        // it make two openings.
        int i = 0;
        while (i < batch.Count)
        {
            var day = batch[i].day;
            var path = Path.Combine(folder, FileNameFor(day));
            try
            {
                Directory.CreateDirectory(folder);
                using var stream = OpenFile(path);
                for (; i < batch.Count && batch[i].day == day; i++)
                {
                    var bytes = Encoding.UTF8.GetBytes(batch[i].line + "\n");
                    // The length includes what earlier runs left in the file, as it is opened for
                    // appending. A line that fills the cap exactly still fits: at a cap of 1000
                    // bytes, a file of 900 takes a line of 100 but not one of 101.
                    if (stream.Length + bytes.Length > maxFileBytes)
                    {
                        if (cappedDay != day)
                        {
                            cappedDay = day;
                            logger.Write(LogLevel.Warning, $"Analytics file {FileNameFor(day)} reached {maxFileBytes} bytes; later events of that day are not written to it");
                        }
                        // Skips only this line; a shorter one later in the day may still fit.
                        continue;
                    }
                    stream.Write(bytes);
                    if (refusedInStreak > 0)
                    {
                        if (refusedSinceWarning > 0) logger.Write(LogLevel.Info, $"Analytics events are written again; {refusedSinceWarning} were dropped meanwhile");
                        refusedInStreak = refusedSinceWarning = 0;
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk refuses every batch: one line when it starts, a count when it ends; a disk that
                // takes a line now and then is not reported more than once a minute.
                if (refusedInStreak == 0 && (lastRefusalWarning is not long last || Environment.TickCount64 - last >= 60_000))
                {
                    logger.Write(LogLevel.Warning, $"Analytics events could not be written to {FileNameFor(day)}: {e.Message}; they are dropped until the disk takes them");
                    lastRefusalWarning = Environment.TickCount64;
                }
                // Gives up the rest of this day's events in the batch, counting from the one that
                // failed. Moving past them also keeps the outer loop from trying the same day
                // forever.
                while (i < batch.Count && batch[i].day == day) { i++; refusedInStreak++; refusedSinceWarning++; }
            }
        }
    }

    private async Task SendLoop()
    {
        // The client's own timeout is off because Send sets a limit for each request.
        using var http = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        var backoff = TimeSpan.Zero;
        bool reportedFailure = false;
        var token = stop.Token;
        while (!token.IsCancellationRequested)
        {
            // Whether a signal or the elapsed time ends the wait makes no difference, so the
            // result is ignored: the backlog is checked either way, and a part-filled batch goes
            // out after the interval.
            try { await sendSignal.WaitAsync(backoff > TimeSpan.Zero ? backoff : sendInterval, token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
            // Goes on until the backlog is empty: 120 lines at a batch size of 50 leave as 50, 50
            // and 20.
            while (!toCollector.IsEmpty && !token.IsCancellationRequested)
            {
                var lines = new List<string>(batchSize);
                // Peek-copy first: lines leave the backlog only once the collector has taken them.
                foreach (var l in toCollector)
                {
                    lines.Add(l);
                    if (lines.Count == batchSize) break;
                }
                if (await Send(http, lines, token).ConfigureAwait(false))
                {
                    for (int k = 0; k < lines.Count; k++) toCollector.TryDequeue(out _);
                    Interlocked.Add(ref sent, lines.Count);
                    backoff = TimeSpan.Zero;
                    reportedFailure = false;
                }
                else
                {
                    if (!reportedFailure) logger.Write(LogLevel.Warning, $"Analytics collector {WebAccess.ForLog(collector!.ToString())} is not taking events; retrying later (they stay in the local file)");
                    reportedFailure = true;
                    // With the default first delay the waits run 5, 10, 20, 40, 80 and 160
                    // seconds, then stay at 300; an accepted batch sets them back to the normal
                    // interval.
                    backoff = backoff == TimeSpan.Zero ? RetryDelay : TimeSpan.FromTicks(Math.Min(backoff.Ticks * 2, TimeSpan.FromMinutes(5).Ticks));
                    break;
                }
            }
        }
    }

    private async Task<bool> Send(HttpClient http, List<string> lines, CancellationToken token)
    {
        // Cancelled by whichever comes first, Dispose or the timeout; both end as false, so the
        // lines stay in the backlog.
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(token);
        cts.CancelAfter(collectorTimeout);
        try
        {
            using var content = new StringContent(string.Join("\n", lines) + "\n", Encoding.UTF8, "application/x-ndjson");
            using var response = await http.PostAsync(collector, content, cts.Token).ConfigureAwait(false);
            // An error status does not throw here; anything outside 200 to 299 counts as refused
            // and is retried like a network failure.
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            return false;
        }
    }

    public bool Flush(TimeSpan timeout)
    {
        // Uses the real clock, not utcNow, so a test clock that stands still cannot keep the loop
        // from ending. Events logged during the wait raise the target and are waited for as well.
        var until = DateTime.UtcNow + timeout;
        while (Interlocked.Read(ref written) < Interlocked.Read(ref enqueued))
        {
            if (DateTime.UtcNow >= until) return false;
            Thread.Sleep(2);
        }
        return true;
    }

    public void Dispose()
    {
        if (stop.IsCancellationRequested) return;
        // Lets WriteLoop drain what is queued and then end by itself, for which it gets up to two
        // seconds. The sender is cancelled only afterwards, and lines it has not delivered by then
        // are not kept for a later run.
        queue.Writer.TryComplete();
        try { writer.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        stop.Cancel();
        try { sender?.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
