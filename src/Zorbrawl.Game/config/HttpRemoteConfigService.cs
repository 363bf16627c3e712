/*
 * Fetches remote values on a worker task, holds them aside, and lets them be read only once they
 * are activated. Fetch starts FetchCore, which tries the cache, otherwise loads the bytes by web
 * or file, parses them and rewrites the cache. The result is posted to the main thread queue,
 * where Finish stores it in fetched and calls the caller back. Activate then moves fetched into
 * active and activeKeys, which GetValueText and ActiveKeys read. No lock guards these collections
 * or inFlight: the worker leaves them alone, so the public methods belong on the thread that runs
 * the queue.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Config;


/// <summary>
/// The desktop remote configuration: a GET of a JSON object of key to text from an http(s) or file
/// address, in the background. The last good fetch is cached in the data folder; a fetch whose
/// expiry that cache still meets is served from it. Completion always arrives through the main
/// thread queue, a frame or more after the call.
/// </summary>
public sealed class HttpRemoteConfigService : IRemoteConfigService
{
    public const string CacheFile = "remote_config_cache.json";

    /// <summary>
    /// Null turns the cache off: CachePath is then null, so ReadCache finds nothing and WriteCache
    /// returns at once.
    /// </summary>
    private readonly string? dataDirectory;
    /// <summary>
    /// Bounds the whole load, headers and body together, through the linked token in FetchCore.
    /// </summary>
    private readonly TimeSpan timeout;
    /// <summary>
    /// Counts bytes after decompression for a web body, since the handler unpacks the stream before
    /// ReadCapped sees it.
    /// </summary>
    private readonly int maxBytes;
    /// <summary>
    /// Must give UTC: its value is stored as fetchedAtUtc and later subtracted from a new reading
    /// to get the cache's age.
    /// </summary>
    private readonly Func<DateTime> utcNow;
    // Made on the first web fetch: most runs have no address, or a file one, and never load the HTTP stack.
    private readonly Lazy<HttpClient> http;
    /// <summary>
    /// Fetches whose Finish has not run yet, kept so that Dispose can cancel them.
    /// </summary>
    private readonly List<RemoteConfigFetch> inFlight = new();
    /// <summary>
    /// The last successful result still waiting for Activate, or null when there is none. A later
    /// success replaces one that was not activated.
    /// </summary>
    private List<KeyValuePair<string, string>>? fetched;
    /// <summary>
    /// Kept beside the dictionary because a dictionary promises no order; this list holds the keys
    /// in document order.
    /// </summary>
    private readonly List<string> activeKeys = new();
    private readonly Dictionary<string, string> active = new(StringComparer.Ordinal);
    private bool disposed;

    public HttpRemoteConfigService(string? source, string? dataDirectory, TimeSpan timeout, int maxBytes, TimeSpan defaultExpiry, Func<DateTime>? utcNow = null)
    {
        Source = string.IsNullOrWhiteSpace(source) ? null : source.Trim();
        this.dataDirectory = dataDirectory;
        this.timeout = timeout;
        this.maxBytes = maxBytes;
        DefaultCacheExpiry = defaultExpiry;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        http = new Lazy<HttpClient>(MakeClient);
    }

    private static HttpClient MakeClient()
    {
        // The client's own limit, 100 seconds by default, would cut short a longer configured
        // timeout, so it is switched off. Every request must therefore carry the timed token.
        var client = new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All }) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd(WebAccess.UserAgent);
        return client;
    }

    /// <summary>The limits of a service the shipped settings say nothing about.</summary>
    public const double DefaultTimeoutSeconds = 10, DefaultExpirySeconds = 12 * 3600;
    public const int DefaultMaxBytes = 1024 * 1024;

    /// <summary>A service with no address and the default limits: its fetches fail as "NoSource".</summary>
    public static HttpRemoteConfigService WithoutSource() =>
        new(null, null, TimeSpan.FromSeconds(DefaultTimeoutSeconds), DefaultMaxBytes, TimeSpan.FromSeconds(DefaultExpirySeconds));

    public string? Source { get; }
    /// <summary>
    /// Read once at the start of Fetch, so a change affects later fetches and not one already
    /// running.
    /// </summary>
    public bool DeveloperMode { get; set; }
    /// <summary>
    /// Fetch does not apply this by itself; a caller who wants it passes it as cacheExpiry.
    /// </summary>
    public TimeSpan DefaultCacheExpiry { get; }
    public IReadOnlyList<string> ActiveKeys => activeKeys;

    /// <summary>
    /// An unknown key and a key with empty text both give "". ActiveKeys tells them apart.
    /// </summary>
    public string GetValueText(string key) => active.TryGetValue(key, out var v) ? v : "";

    /// <summary>
    /// Replaces the whole active set, so a key absent from the new fetch disappears. Returns true
    /// only when a fetch was waiting; a second call in a row returns false and leaves the active
    /// values as they are.
    /// </summary>
    public bool Activate()
    {
        if (fetched == null) return false;
        activeKeys.Clear();
        active.Clear();
        foreach (var (k, v) in fetched)
        {
            activeKeys.Add(k);
            active[k] = v;
        }
        fetched = null;
        return true;
    }

    /// <summary>
    /// The queue and logger are taken here, on the caller's thread, so the worker does not have to
    /// look up the current engine. The returned handle is the same object that onFinished later
    /// receives.
    /// </summary>
    public RemoteConfigFetch Fetch(TimeSpan cacheExpiry, Action<RemoteConfigFetch> onFinished)
    {
        var fetch = new RemoteConfigFetch();
        var engine = GameEngine.Current;
        var queue = engine.MainThread;
        var logger = engine.Logger;
        // Developer mode always goes to the source, so a maker sees an edit at once.
        var expiry = DeveloperMode ? TimeSpan.Zero : cacheExpiry;
        bool verbose = DeveloperMode;
        // A closed service still completes the fetch, as cancelled and through the queue, so
        // callers need no separate path for it.
        if (disposed)
        {
            queue.Post(() => Finish(fetch, new Result(FetchOutcome.Cancelled, "Cancelled"), onFinished));
            return fetch;
        }
        inFlight.Add(fetch);
        var token = fetch.Token;
        Task.Run(async () =>
        {
            Result result;
            // Expected failures come back as a Result; the catches below handle only what escapes.
            // The cancellation filter stands first so that a cancelled fetch logs no warning
            // there.
            try { result = await FetchCore(expiry, token, logger, verbose).ConfigureAwait(false); }
            catch (Exception) when (token.IsCancellationRequested) { result = new Result(FetchOutcome.Cancelled, "Cancelled"); }
            catch (Exception e)
            {
                logger.Write(LogLevel.Warning, $"Remote configuration fetch from {WebAccess.ForLog(Source)} failed: {e.Message}");
                result = new Result(FetchOutcome.Failed, "Error");
            }
            // Closing the service mid-request surfaces as whatever the transport threw; it is still a cancel.
            if (token.IsCancellationRequested && result.Outcome != FetchOutcome.Succeeded) result = new Result(FetchOutcome.Cancelled, "Cancelled");
            queue.Post(() => Finish(fetch, result, onFinished));
        });
        return fetch;
    }

    /// <summary>
    /// Runs from the queue. The values are stored before the callback, so onFinished may call
    /// Activate straight away. A failed or cancelled fetch leaves an earlier waiting result in
    /// place.
    /// </summary>
    private void Finish(RemoteConfigFetch fetch, Result result, Action<RemoteConfigFetch> onFinished)
    {
        inFlight.Remove(fetch);
        if (result.Outcome == FetchOutcome.Succeeded) fetched = result.Values;
        fetch.Complete(result.Outcome, result.Status, result.FromCache);
        onFinished(fetch);
    }

    private sealed record Result(FetchOutcome Outcome, string Status, List<KeyValuePair<string, string>>? Values = null, bool FromCache = false);

    private async Task<Result> FetchCore(TimeSpan expiry, CancellationToken token, Logger logger, bool verbose)
    {
        if (Source == null) return new Result(FetchOutcome.Failed, "NoSource");
        var where = WebAccess.ForLog(Source);

        // A zero expiry skips only the reading of the cache; a successful load still writes it.
        if (expiry > TimeSpan.Zero)
        {
            var cached = ReadCache(logger);
            // The hash check rejects a cache made from another address. The age test is strict:
            // with a 12 hour expiry and a fetch at 08:00, a call at 19:59 is served from the cache
            // and one at 20:00 goes to the source.
            if (cached != null && cached.Value.sourceHash == SourceHash && utcNow() - cached.Value.fetchedAt < expiry)
            {
                if (verbose) logger.Write(LogLevel.Info, $"Remote configuration served from the cache of {cached.Value.fetchedAt:u}");
                return new Result(FetchOutcome.Succeeded, "Success", cached.Value.values, FromCache: true);
            }
        }

        byte[] body;
        // The linked token fires on the caller's cancel or on the timer. The catch below tells
        // them apart by the caller's own token: if that is not cancelled, the timer ran out and
        // the status is "Timeout".
        using (var timer = CancellationTokenSource.CreateLinkedTokenSource(token))
        {
            timer.CancelAfter(timeout);
            try
            {
                var (ok, status, bytes) = await Load(timer.Token, logger, where).ConfigureAwait(false);
                if (!ok) return new Result(status == "Cancelled" ? FetchOutcome.Cancelled : FetchOutcome.Failed, status);
                body = bytes!;
            }
            catch (OperationCanceledException) when (!token.IsCancellationRequested)
            {
                logger.Write(LogLevel.Warning, $"Remote configuration from {where} did not answer within {timeout.TotalSeconds:0.##} s");
                return new Result(FetchOutcome.Failed, "Timeout");
            }
        }

        var values = Parse(body, out var parseStatus);
        if (values == null)
        {
            logger.Write(LogLevel.Warning, $"Remote configuration from {where} is not a JSON object of values ({parseStatus})");
            return new Result(FetchOutcome.Failed, parseStatus);
        }
        if (verbose) logger.Write(LogLevel.Info, $"Remote configuration from {where}: {values.Count} values");
        // Written only after the body has parsed, so a bad answer cannot replace the last good
        // cache. A cache hit returns earlier and does not renew the stored time.
        WriteCache(values, logger);
        return new Result(FetchOutcome.Succeeded, "Success", values);
    }

    private async Task<(bool ok, string status, byte[]? body)> Load(CancellationToken token, Logger logger, string where)
    {
        var source = Source!;
        string? filePath = null;
        if (Uri.TryCreate(source, UriKind.Absolute, out var uri))
        {
            if (uri.Scheme is "http" or "https") return await LoadHttp(uri, token, logger, where).ConfigureAwait(false);
            if (uri.IsFile) filePath = uri.LocalPath;
            else
            {
                logger.Write(LogLevel.Warning, $"Remote configuration address {where} is neither http(s) nor file:");
                return (false, "UnsupportedAddress", null);
            }
        }
        // Reached with no path when the text is not an absolute address: a relative path such as
        // config/remote.json is resolved against the current directory.
        filePath ??= Path.GetFullPath(source);
        return await LoadFile(filePath, token, logger).ConfigureAwait(false);
    }

    private async Task<(bool, string, byte[]?)> LoadHttp(Uri uri, CancellationToken token, Logger logger, string where)
    {
        try
        {
            // Returning at the headers lets the status and declared length be checked before the
            // body is downloaded.
            using var response = await http.Value.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                logger.Write(LogLevel.Warning, $"Remote configuration from {where} answered {(int)response.StatusCode} {response.ReasonPhrase}");
                return (false, "HttpError", null);
            }
            // Without a declared length the comparison with null is false, and ReadCapped enforces
            // the limit while reading.
            if (response.Content.Headers.ContentLength > maxBytes) return TooLarge(logger, where);
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var bytes = await ReadCapped(stream, token).ConfigureAwait(false);
            return bytes == null ? TooLarge(logger, where) : (true, "Success", bytes);
        }
        catch (HttpRequestException e)
        {
            logger.Write(LogLevel.Warning, $"Remote configuration from {where} could not be reached: {e.Message}");
            return (false, "NetworkError", null);
        }
    }

    private async Task<(bool, string, byte[]?)> LoadFile(string path, CancellationToken token, Logger logger)
    {
        try
        {
            // Opening a named pipe blocks until someone writes to it, and a device may never end: only a
            // regular file reports a size, so anything without one is left unopened.
            var info = new FileInfo(path);
            // A missing file passes this test on purpose: the open below then throws, which gives
            // "FileNotFound" instead of "FileError".
            if (info.Exists && info.Length == 0)
            {
                logger.Write(LogLevel.Warning, $"Remote configuration file {path} is empty or not a regular file (a named pipe or a device); not read");
                return (false, "FileError", null);
            }
            // An open that blocks anyway (a pipe put there meanwhile) holds a worker, not the fetch: the wait ends with the timeout.
            var bytes = await Task.Run(async () =>
            {
                // Sharing for read and write lets the file be read while another program holds it
                // open for writing.
                await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, useAsync: true);
                return await ReadCapped(stream, token).ConfigureAwait(false);
            }, CancellationToken.None).WaitAsync(token).ConfigureAwait(false);
            return bytes == null ? TooLarge(logger, path) : (true, "Success", bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both exceptions derive from IOException, so this handler has to stand before the
            // next one for a missing file to keep its own status.
            logger.Write(LogLevel.Warning, $"Remote configuration file {path} does not exist");
            return (false, "FileNotFound", null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.Write(LogLevel.Warning, $"Remote configuration file {path} could not be read: {e.Message}");
            return (false, "FileError", null);
        }
    }

    private (bool, string, byte[]?) TooLarge(Logger logger, string where)
    {
        logger.Write(LogLevel.Warning, $"Remote configuration from {where} is larger than {maxBytes} bytes; ignored");
        return (false, "TooLarge", null);
    }

    /// <summary>Reads at most the cap; null when the body goes past it.</summary>
    private Task<byte[]?> ReadCapped(Stream stream, CancellationToken token) => WebAccess.ReadCapped(stream, maxBytes, token);

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>A JSON object's members as key and text, in document order. Numbers and truth values keep their literal text.</summary>
    internal static List<KeyValuePair<string, string>>? Parse(byte[] body, out string status)
    {
        try
        {
            // A file saved by a text editor may begin with the UTF-8 byte order mark, which JSON itself does not allow.
            var json = body.AsMemory();
            if (json.Span.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                status = "NotObject";
                return null;
            }
            var list = new List<KeyValuePair<string, string>>();
            // Maps each key to its position in list. For {"a":1,"b":2,"a":3} the second a finds
            // position 0 and overwrites it, giving a=3, b=2.
            var index = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string? text = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Null => null,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => p.Value.GetRawText(),
                };
                // A null member is dropped, so its key is absent from the result; if the key
                // appeared earlier, that earlier value stays.
                if (text == null) continue;
                // A repeated key keeps its first place and its last value.
                if (index.TryGetValue(p.Name, out var at)) list[at] = new(p.Name, text);
                else
                {
                    index[p.Name] = list.Count;
                    list.Add(new(p.Name, text));
                }
            }
            status = "Success";
            return list;
        }
        catch (JsonException)
        {
            status = "NotJson";
            return null;
        }
    }

    // ---- cache of the last good fetch ----

    private string? CachePath => dataDirectory == null ? null : Path.Combine(dataDirectory, CacheFile);

    // The address may carry a key, so the cache names it only by a hash.
    private string SourceHash => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Source ?? "")));

    /// <summary>
    /// The property names are the names in the cache file. After renaming sourceHash, an existing
    /// file would load with an empty hash, fail the match and be fetched anew.
    /// </summary>
    internal sealed class CacheRecord
    {
        public string sourceHash { get; set; } = "";
        public DateTime fetchedAtUtc { get; set; }
        public List<CacheValue> values { get; set; } = new();
    }

    internal sealed class CacheValue
    {
        public string key { get; set; } = "";
        public string value { get; set; } = "";
    }

    /// <summary>
    /// Gives null for no folder, no file or unreadable content, and FetchCore then goes to the
    /// source. Age and address are judged there, not here.
    /// </summary>
    private (string sourceHash, DateTime fetchedAt, List<KeyValuePair<string, string>> values)? ReadCache(Logger logger)
    {
        var path = CachePath;
        if (path == null || !File.Exists(path)) return null;
        try
        {
            var rec = JsonSerializer.Deserialize(File.ReadAllText(path), GameJson.Plain.CacheRecord);
            if (rec?.values == null) return null;
            var values = rec.values.Where(v => v?.key != null).Select(v => new KeyValuePair<string, string>(v.key, v.value ?? "")).ToList();
            return (rec.sourceHash, DateTime.SpecifyKind(rec.fetchedAtUtc, DateTimeKind.Utc), values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            logger.Write(LogLevel.Warning, $"Remote configuration cache {CacheFile} is unreadable ({e.Message}); fetching from the source");
            return null;
        }
    }

    /// <summary>
    /// A failed write is only logged; the fetch still succeeds with the values it loaded.
    /// </summary>
    private void WriteCache(List<KeyValuePair<string, string>> values, Logger logger)
    {
        var path = CachePath;
        if (path == null) return;
        try
        {
            var rec = new CacheRecord { sourceHash = SourceHash, fetchedAtUtc = utcNow(), values = values.Select(v => new CacheValue { key = v.Key, value = v.Value }).ToList() };
            Directory.CreateDirectory(dataDirectory!);
            // Writing beside the target and then moving over it keeps a half-written file from
            // taking the cache's name; an interrupted write leaves the previous cache in place.
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(rec, GameJson.Plain.CacheRecord));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.Write(LogLevel.Warning, $"Remote configuration cache could not be written ({e.Message})");
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Cancelling comes before the client is disposed, so that errors caused by closing it are
        // reported as cancelled. The loop runs over a copy, so removals from inFlight cannot
        // disturb it.
        foreach (var f in inFlight.ToArray()) f.Cancel();
        // Asking for Value unconditionally would create a client just to dispose it.
        if (http.IsValueCreated) http.Value.Dispose();
    }
}
