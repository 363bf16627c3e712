using System.Net;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Services.CrossPromo;

using Zorbrawl.Game.Config;

/// <summary>One running download; <see cref="Cancel"/> drops its answer.</summary>
public sealed class WebRequest
{
    private readonly CancellationTokenSource cancel = new();
    public string Url { get; }
    public bool IsDone { get; internal set; }
    internal CancellationToken Token => cancel.Token;
    public WebRequest(string url) { Url = url; }
    public void Cancel() { if (!IsDone) cancel.Cancel(); }
}

/// <summary>Downloads of the cross-promotion: bytes from an http(s) address, the answer delivered on the main thread.</summary>
public interface IWebFetch
{
    /// <summary>Starts a GET; <paramref name="done"/> gets the body, or null and an error text, on the main thread.</summary>
    WebRequest Get(string url, int maxBytes, TimeSpan timeout, Action<byte[]?, string?> done);
}

/// <summary>
/// The desktop downloader: HttpClient in the background, capped in size and time. Redirects are followed
/// here, each checked to be a web address; whatever goes wrong ends the request with its reason.
/// </summary>
public sealed class HttpWebFetch : IWebFetch
{
    public const int MaxRedirects = 5;
    private static readonly HttpClient Http = MakeClient();

    private static HttpClient MakeClient()
    {
        var http = new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All, AllowAutoRedirect = false })
            { Timeout = Timeout.InfiniteTimeSpan };
        http.DefaultRequestHeaders.UserAgent.ParseAdd(WebAccess.UserAgent);
        return http;
    }

    /// <summary>Only plain web addresses are fetched: no files, no other schemes.</summary>
    public static bool IsWebAddress(string? url, out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public WebRequest Get(string url, int maxBytes, TimeSpan timeout, Action<byte[]?, string?> done)
    {
        var request = new WebRequest(url);
        var queue = GameEngine.Current.MainThread;
        void Answer(byte[]? body, string? error) => queue.Post(() =>
        {
            if (request.IsDone) return;
            request.IsDone = true;
            if (!request.Token.IsCancellationRequested) done(body, error);
        });
        if (!IsWebAddress(url, out var uri))
        {
            Answer(null, "not an http or https address");
            return request;
        }
        var token = request.Token;
        Task.Run(async () =>
        {
            using var timer = CancellationTokenSource.CreateLinkedTokenSource(token);
            timer.CancelAfter(timeout);
            HttpResponseMessage? response = null;
            try
            {
                var at = uri!;
                for (int hops = 0; ; hops++)
                {
                    response = await Http.GetAsync(at, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
                    if (!IsRedirect(response.StatusCode)) break;
                    var location = response.Headers.Location;
                    response.Dispose();
                    response = null;
                    if (location == null) { Answer(null, "redirected without a Location"); return; }
                    var next = location.IsAbsoluteUri ? location : new Uri(at, location);
                    if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps) { Answer(null, $"redirected to a {next.Scheme}: address, which is not fetched"); return; }
                    if (hops >= MaxRedirects) { Answer(null, $"more than {MaxRedirects} redirects"); return; }
                    at = next;
                }
                if (!response.IsSuccessStatusCode) { Answer(null, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}"); return; }
                if (response.Content.Headers.ContentLength > maxBytes) { Answer(null, $"larger than {maxBytes} bytes"); return; }
                await using var stream = await response.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false);
                var body = await WebAccess.ReadCapped(stream, maxBytes, timer.Token).ConfigureAwait(false);
                Answer(body, body == null ? $"larger than {maxBytes} bytes" : null);
            }
            catch (OperationCanceledException) when (!token.IsCancellationRequested)
            {
                Answer(null, $"no answer within {timeout.TotalSeconds:0.##} s");
            }
            catch (OperationCanceledException) { Answer(null, "cancelled"); }
            catch (Exception e) when (e is HttpRequestException or IOException) { Answer(null, e.Message); }
            // Anything else (a bad address in a header, a refused protocol) must still end the request, or it waits for good.
            catch (Exception e) { Answer(null, $"{e.GetType().Name}: {e.Message}"); }
            finally { response?.Dispose(); }
        });
        return request;
    }

    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
        or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect or HttpStatusCode.MultipleChoices;
}
