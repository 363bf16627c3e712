/*
 * Tests HttpRemoteConfigService against real sources: a small HTTP server in this process, files,
 * a named pipe and a device. LocalServer hands each request to Serve, which picks an answer by
 * path, and the Run helper starts a fetch and pumps frames until its callback arrives. A fetch
 * only collects an answer; Activate then makes it readable through ActiveKeys and GetValueText.
 * The other tests cover the cache, cancelling on Dispose, the choice of the address and how
 * addresses appear in the log.
 */
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Services;

/// <summary>A local HTTP server on 127.0.0.1 answering each path in its own way.</summary>
public sealed class LocalServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly CancellationTokenSource stop = new();
    public string Root { get; }
    public readonly List<string> Bodies = new();

    /// <summary>
    /// Returns once the listener is bound, so Root can be used at once. The handler runs on
    /// background tasks, and an exception it throws is swallowed and the response closed.
    /// </summary>
    public LocalServer(Func<HttpListenerContext, Task> handle)
    {
        // The listener binds the port it is given and keeps it: a port found free by a probe and
        // released again could be taken by anyone before the listener binds it.
        for (int attempt = 0; ; attempt++)
        {
            // The upper bound is exclusive, so ports run from 20000 to 59999.
            var root = $"http://127.0.0.1:{Random.Shared.Next(20000, 60000)}/";
            // A listener whose start failed is spent: each try takes a new one.
            var candidate = new HttpListener();
            candidate.Prefixes.Add(root);
            // A failed start is retried while attempt is below 50; after 50 failures the next one
            // escapes to the test instead of looping forever.
            try
            {
                candidate.Start();
                (listener, Root) = (candidate, root);
                break;
            }
            catch (HttpListenerException) when (attempt < 50) { }
        }
        // Accepts requests until Dispose stops the listener, which makes the pending
        // GetContextAsync throw and so ends the loop.
        Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                HttpListenerContext ctx;
                try { ctx = await listener.GetContextAsync(); }
                catch (Exception) { return; }
                // Each request gets its own task, so a slow answer does not keep the next request
                // from being accepted.
                _ = Task.Run(async () =>
                {
                    try { await handle(ctx); }
                    catch (Exception) { }
                    finally { try { ctx.Response.Close(); } catch (Exception) { } }
                });
            }
        });
    }

    public static async Task Write(HttpListenerContext ctx, int status, string body, bool chunked = false)
    {
        ctx.Response.StatusCode = status;
        var bytes = Encoding.UTF8.GetBytes(body);
        // A chunked answer carries no length header, so the client cannot refuse it in advance and
        // has to notice the size while reading.
        if (chunked) ctx.Response.SendChunked = true;
        else ctx.Response.ContentLength64 = bytes.Length;
        await ctx.Response.OutputStream.WriteAsync(bytes);
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
    }
}

[Collection("GameState")]
public partial class HttpRemoteConfigTests
{
    /// <summary>
    /// The size limit given to the service. The two big answers carry 2 * 1024 = 2048 letters plus
    /// 8 characters of JSON around them, 2056 in all.
    /// </summary>
    private const int Cap = 1024;

    /// <summary>
    /// "/ok" mixes a string, a number, a bool, an array and a null to show how each turns into
    /// text. "/slow" stays silent for 5 seconds and then gives a valid answer, so only the timeout
    /// can fail it.
    /// </summary>
    private static Task Serve(HttpListenerContext ctx) => ctx.Request.Url!.AbsolutePath switch
    {
        "/ok" => LocalServer.Write(ctx, 200, "{\"rules_aiclock\":\"0.2\",\"exp_victoryBot\":150,\"unlockWithAd\":false,\"skins\":[1,2],\"gone\":null}"),
        "/500" => LocalServer.Write(ctx, 500, "{}"),
        "/slow" => Task.Delay(5000).ContinueWith(_ => LocalServer.Write(ctx, 200, "{}")).Unwrap(),
        "/garbage" => LocalServer.Write(ctx, 200, "<html>not json"),
        "/big" => LocalServer.Write(ctx, 200, "{\"a\":\"" + new string('x', 2 * Cap) + "\"}"),
        "/bigchunked" => LocalServer.Write(ctx, 200, "{\"a\":\"" + new string('x', 2 * Cap) + "\"}", chunked: true),
        "/array" => LocalServer.Write(ctx, 200, "[{\"rules_aiclock\":\"0.2\"}]"),
        _ => LocalServer.Write(ctx, 404, ""),
    };

    // A margin for slow machines; only the silent server's cases wait for a short timeout on purpose.
    private static HttpRemoteConfigService Service(string? source, string? dataDir, double timeoutSeconds = 5) =>
        new(source, dataDir, TimeSpan.FromSeconds(timeoutSeconds), Cap, TimeSpan.FromHours(12));

    /// <summary>
    /// Half a second is far below the 5 seconds the slow path waits, while answers sent at once
    /// keep the full margin.
    /// </summary>
    private static double ShortTimeoutFor(string path) => path == "slow" ? 0.5 : 5;

    /// <summary>
    /// Starts one fetch and runs frames until its callback has come. The frame count tells the
    /// caller whether the game kept running meanwhile, and the fetch handed to the callback must be
    /// the one the call returned.
    /// </summary>
    private static RemoteConfigFetch Run(TestGame game, IRemoteConfigService service, TimeSpan expiry, out int framesWhileWaiting)
    {
        RemoteConfigFetch? done = null;
        int frameAtStart = game.Engine.Time.FrameCount;
        var fetch = service.Fetch(expiry, f => done = f);
        Assert.False(fetch.IsCompleted); // never answered inside the call
        Assert.True(game.PumpUntil(() => done != null), "the fetch never completed");
        framesWhileWaiting = game.Engine.Time.FrameCount - frameAtStart;
        Assert.Same(fetch, done);
        return done!;
    }

    [Theory]
    [InlineData("ok", FetchOutcome.Succeeded, "Success")]
    [InlineData("500", FetchOutcome.Failed, "HttpError")]
    [InlineData("slow", FetchOutcome.Failed, "Timeout")]
    [InlineData("garbage", FetchOutcome.Failed, "NotJson")]
    [InlineData("big", FetchOutcome.Failed, "TooLarge")]
    [InlineData("bigchunked", FetchOutcome.Failed, "TooLarge")]
    [InlineData("array", FetchOutcome.Failed, "NotObject")]
    public void A_fetch_over_http_ends_with_the_right_status(string path, FetchOutcome outcome, string status)
    {
        using var server = new LocalServer(Serve);
        using var game = new TestGame();
        using var service = Service(server.Root + path, game.DataDir, ShortTimeoutFor(path));
        var fetch = Run(game, service, TimeSpan.Zero, out var frames);
        Assert.Equal((outcome, status), (fetch.Outcome, fetch.Status));
        // After a failed fetch there is nothing new to activate, so Activate must return false.
        Assert.Equal(outcome == FetchOutcome.Succeeded, service.Activate());
        if (outcome == FetchOutcome.Succeeded)
        {
            // The null value "gone" is left out, and the other keys keep the order of the JSON.
            // Values become text whatever their JSON kind: 150 gives "150" and the array its own
            // JSON.
            Assert.Equal(new[] { "rules_aiclock", "exp_victoryBot", "unlockWithAd", "skins" }, service.ActiveKeys);
            Assert.Equal("0.2", service.GetValueText("rules_aiclock"));
            Assert.Equal("150", service.GetValueText("exp_victoryBot"));
            Assert.Equal("false", service.GetValueText("unlockWithAd"));
            Assert.Equal("[1,2]", service.GetValueText("skins"));
        }
        if (path == "slow") Assert.True(frames > 5, "frames must keep running while the server is silent");
    }

    [Theory]
    [InlineData("ok", 0.2f, 0)]
    [InlineData("500", 0.05f, 1)]
    [InlineData("slow", 0.05f, 1)]
    [InlineData("garbage", 0.05f, 1)]
    [InlineData("big", 0.05f, 1)]
    [InlineData("array", 0.05f, 1)]
    public void The_store_takes_good_answers_only_and_always_calls_back(string path, float aiclock, int errorLines)
    {
        using var server = new LocalServer(Serve);
        using var game = new TestGame();
        RemoteConfig.Service = Service(server.Root + path, game.DataDir, ShortTimeoutFor(path));
        TestGame.UseStore(("rules_aiclock", typeof(float), 0.05f), ("exp_victoryBot", typeof(int), 100));
        ConfigData.AutoFetchConfigData();
        // The start-up fetch must be over before the next call, because a fetch requested while
        // one runs is dropped along with its callback, and seen would stay null.
        game.PumpUntil(() => ConfigData.Instance!.pendingFetch == null);
        RemoteConfigFetch? seen = null;
        ConfigData.FetchCloudData(f => seen = f);
        Assert.True(game.PumpUntil(() => seen != null));

        var clock = ConfigVar.Create<ConfigFloat>("rules_aiclock", 1f);
        Assert.Equal(aiclock, clock.Valor);
        // Start-up and the explicit call each fetch once, so a bad answer leaves its one error
        // line twice.
        Assert.Equal(2 * errorLines, game.Errors().Length);
    }

    [Fact]
    public void Without_an_address_the_fetch_fails_as_no_source_and_says_nothing_else()
    {
        using var game = new TestGame();
        using var service = Service(null, game.DataDir);
        var fetch = Run(game, service, TimeSpan.Zero, out _);
        Assert.Equal((FetchOutcome.Failed, "NoSource"), (fetch.Outcome, fetch.Status));
        // A missing address is a normal setup, so lines below warning level are allowed but
        // nothing above them.
        Assert.DoesNotContain(game.Engine.Logger.Recent, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void File_addresses_work_and_the_cache_serves_fetches_within_their_expiry()
    {
        using var game = new TestGame();
        var file = Path.Combine(game.DataDir, "remote.json");
        File.WriteAllText(file, "{\"k\":\"1\"}");
        // The same file is given once as a file URI and once as a plain path.
        foreach (var source in new[] { new Uri(file).AbsoluteUri, file })
        {
            using var s = Service(source, game.DataDir);
            Assert.Equal("Success", Run(game, s, TimeSpan.Zero, out _).Status);
        }

        using var service = Service(new Uri(file).AbsoluteUri, game.DataDir);
        // An expiry of zero goes to the source and leaves k = 1 in the cache for the next step.
        Assert.False(Run(game, service, TimeSpan.Zero, out _).FromCache);
        File.WriteAllText(file, "{\"k\":\"2\"}");

        // The file already says 2, but the cached answer is younger than an hour, so 1 is served
        // without reading the file.
        var cached = Run(game, service, TimeSpan.FromHours(1), out _);
        Assert.True(cached.FromCache);
        service.Activate();
        Assert.Equal("1", service.GetValueText("k"));

        service.DeveloperMode = true; // goes to the source whatever the expiry
        Assert.False(Run(game, service, TimeSpan.FromHours(1), out _).FromCache);
        service.Activate();
        Assert.Equal("2", service.GetValueText("k"));

        // The cache belongs to its source: another address does not read it.
        using var other = Service(Path.Combine(game.DataDir, "missing.json"), game.DataDir);
        // Had the cache been shared between sources, this fetch would have succeeded with the
        // other file's values.
        Assert.Equal("FileNotFound", Run(game, other, TimeSpan.FromHours(1), out _).Status);
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_is_read()
    {
        using var game = new TestGame();
        var file = Path.Combine(game.DataDir, "remote.json");
        // Written as bytes because File.WriteAllText with its default encoding adds no mark; the
        // first three bytes are the UTF-8 one.
        File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. "{\"k\":\"1\"}"u8]);
        using var service = Service(file, game.DataDir);
        Assert.Equal("Success", Run(game, service, TimeSpan.Zero, out _).Status);
        service.Activate();
        Assert.Equal("1", service.GetValueText("k"));
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MkFifo(string path, uint mode);

    [Fact]
    public void A_named_pipe_or_a_device_as_the_file_fails_the_fetch_with_a_line_instead_of_blocking_it()
    {
        // mkfifo and /dev/zero do not exist on Windows, so the test ends there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        using var game = new TestGame();
        var pipe = Path.Combine(game.DataDir, "remote.json");
        // C# has no octal literals, so the usual permission notation is converted from text;
        // mkfifo returns 0 on success.
        Assert.Equal(0, MkFifo(pipe, Convert.ToUInt32("644", 8)));
        // Opening a pipe for reading normally waits for a writer, and here none comes; /dev/zero
        // opens at once but never ends. Both must fail instead of hanging.
        foreach (var path in new[] { pipe, "/dev/zero" })
        {
            using var service = Service(path, game.DataDir);
            var fetch = Run(game, service, TimeSpan.Zero, out _);
            Assert.Equal((FetchOutcome.Failed, "FileError"), (fetch.Outcome, fetch.Status));
            Assert.Equal(1, game.Engine.Logger.Recent.Count(e => e.Level == LogLevel.Warning && e.Message.Contains($"Remote configuration file {path} is empty or not a regular file")));
        }
    }

    [Fact]
    public void A_fetch_running_when_the_service_closes_ends_as_cancelled()
    {
        using var server = new LocalServer(Serve);
        using var game = new TestGame();
        // The timeout of 10 seconds is longer than the 5 seconds allowed below, so the timeout
        // cannot be what ends the fetch.
        var service = Service(server.Root + "slow", game.DataDir, timeoutSeconds: 10);
        RemoteConfigFetch? done = null;
        service.Fetch(TimeSpan.Zero, f => done = f);
        game.Host.Frames(2);
        service.Dispose();
        // Frames have to go on after Dispose, since the callback still arrives while they run.
        Assert.True(game.PumpUntil(() => done != null, 5));
        Assert.Equal((FetchOutcome.Cancelled, "Cancelled"), (done!.Outcome, done.Status));
    }

    [Theory]
    [InlineData(null, null, "file.json", "file.json")]
    [InlineData("cli.json", "env.json", "file.json", "cli.json")]
    [InlineData(null, "env.json", "file.json", "env.json")]
    [InlineData(" ", null, "", null)]
    public void The_address_comes_from_the_command_line_then_the_environment_then_the_setting(string? cli, string? env, string setting, string? expected)
    {
        var saved = Environment.GetEnvironmentVariable(ServiceSettings.RemoteConfigEnv);
        try
        {
            Environment.SetEnvironmentVariable(ServiceSettings.RemoteConfigEnv, env);
            // The first address that is not blank wins. In the last row the command line holds a
            // space, the variable is unset and the setting is empty, so the result is null.
            Assert.Equal(expected, new ServiceSettings { remoteConfigUrl = setting }.ResolveRemoteConfigAddress(cli));
        }
        finally { Environment.SetEnvironmentVariable(ServiceSettings.RemoteConfigEnv, saved); }
    }

    [Fact]
    public void Addresses_in_the_log_lose_their_query()
    {
        // The user name and password before the host are dropped as well as the query; scheme,
        // host and path remain.
        Assert.Equal("https://example.invalid/config.json", WebAccess.ForLog("https://user:pw@example.invalid/config.json?key=secret"));
    }
}
