using System.Net;
using System.Numerics;
using System.Text;
using Zorbrawl.Engine;
using Zorbrawl.Game.Tests.core.round;

namespace Zorbrawl.Game.Tests.services;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Services.CrossPromo;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Ui;

/// <summary>A downloader whose answers the test hands out when it likes.</summary>
public sealed class HeldWeb : IWebFetch
{
    /// <summary>
    /// Unanswered requests in the order they were made. Answering removes an entry, so index 0 is
    /// the oldest one still open, not the first one ever made.
    /// </summary>
    public readonly List<(string url, Action<byte[]?, string?> done, WebRequest request)> Pending = new();
    /// <summary>
    /// Counts every Get and is not lowered by an answer, so it tells a joined download from a
    /// second one.
    /// </summary>
    public int Calls;

    /// <summary>
    /// Never calls back by itself: the returned request stays open until Answer is called, which
    /// lets a test look at the state in mid-download.
    /// </summary>
    public WebRequest Get(string url, int maxBytes, TimeSpan timeout, Action<byte[]?, string?> done)
    {
        Calls++;
        var r = new WebRequest(url);
        Pending.Add((url, done, r));
        return r;
    }

    /// <summary>
    /// Text goes out as UTF-8, and null stays null to mean failure. A bare null would fit both
    /// overloads, so callers cast it to string to pick this one.
    /// </summary>
    public void Answer(int index, string? body, string? error = null) => Answer(index, body == null ? null : Encoding.UTF8.GetBytes(body), error);

    /// <summary>
    /// The entry is removed and the request marked done before the callback runs. A callback may
    /// itself start a download, and that new request must land in a list that no longer holds the
    /// old one: answering a catalogue at index 0 can leave the picture request at index 0.
    /// </summary>
    public void Answer(int index, byte[]? body, string? error = null)
    {
        var (_, done, r) = Pending[index];
        Pending.RemoveAt(index);
        r.IsDone = true;
        done(body, error);
    }
}

/// <summary>An opener that writes down what it was asked to run.</summary>
public sealed class RecordingLauncher : ILinkLauncher
{
    public readonly List<(string program, string[] args)> Runs = new();
    /// <summary>
    /// The arguments are copied, so a list the caller changes later cannot alter the record.
    /// </summary>
    public void Start(string program, IReadOnlyList<string> arguments) => Runs.Add((program, arguments.ToArray()));
}

[Collection("GameState")]
public class CrossPromoTests : IDisposable
{
    public const string Own = "net.zorbrawl.thumbs";
    // Header, a continuation line before any title (ignored), our own row, and titles that are or are not for us.
    public const string Catalogue =
        "id\tpackage\tname\tandroid\tios\tmedia\tappears\n" +
        "\t\t\t\t\thttp://x/orphan.gif\tall\n" +
        "zorbrawl\tNet.Zorbrawl.Thumbs\tZorbrawl\thttps://store/z\t\thttp://x/z.gif\tall\r\n" +
        "Alpha\tcom.maker.alpha\tAlpha Blast\thttps://store/a\thttps://ios/a\thttp://x/a1.gif, ,http://x/a2.gif\tZorbrawl,zorbrawl\r\n" +
        "\t\t\t\t\thttp://x/a3.gif\tcom.other\n" +
        "beta\tcom.maker.beta\tcrosspromo_fallback_name\thttps://store/b\t\thttp://x/b.gif\tALL\n" +
        "gamma\tcom.maker.gamma\tGamma\thttps://store/g\t\t\tall\n" +
        "delta\tcom.maker.delta\tDelta\t\t\thttp://x/d.gif\tall\n" +
        "eps\tcom.maker.eps\tEps\thttps://store/e\t\thttp://x/e.gif\tcom.other\n" +
        "\n";

    private readonly HeadlessHost host;
    private readonly HeldWeb web = new();
    private readonly RecordingAnalytics analytics = new();
    private readonly RecordingLauncher launcher = new();

    public CrossPromoTests()
    {
        StaticState.ResetAll();
        host = new HeadlessHost(seed: 3, rethrow: true);
        CrossPromoManagerMini.Web = web;
        LinkOpener.Launcher = launcher;
        GameRig.RecordAnalytics(analytics);
    }

    public void Dispose()
    {
        host.Dispose();
        StaticState.ResetAll();
    }

    /// <summary>
    /// Builds a manager that takes no part until the test calls OnEnable. The default address is
    /// only a label while HeldWeb is installed, and an empty one means there is no catalogue to
    /// fetch. The application identifier is lower case while the catalogue spells it
    /// Net.Zorbrawl.Thumbs, so the tests also cover matching without regard to case.
    /// </summary>
    private static CrossPromoManagerMini Manager(string url = "http://127.0.0.1/catalog.tsv") => new()
    {
        catalogTsvURL = url,
        applicationIdentifier = Own,
        fallbackVideo = FallbackClip.Create(),
        fallbackCatalogElement = new CrossPromoManagerMini.CatalogElement { identifier = "fallback", displayName = "Zorbrawl", androidLink = "https://zorbrawl.example/games" },
    };

    [Fact]
    public void OnlyTitlesMeantForThisAppAreOffered()
    {
        var m = Manager();
        m.OnEnable();
        // Parses directly, with no download, so only the table rules are under test.
        Assert.True(m.ParseCatalog(Catalogue));
        // Identifiers are stored in lower case (Alpha becomes alpha), and every titled row is kept
        // here, even those that will not be offered.
        Assert.Equal(new[] { "zorbrawl", "alpha", "beta", "gamma", "delta", "eps" }, m.catalogList!.Keys);
        // Our identifier in alpha's cell becomes our package name; the repeat is dropped; the continuation adds media and places.
        var alpha = m.catalogList["alpha"];
        Assert.Equal(new[] { Own, "com.other" }, alpha.appearsInConverted);
        // The blank entry between the two commas is dropped, and a3 follows from the continuation
        // row, so row order is kept.
        Assert.Equal(new[] { "http://x/a1.gif", "http://x/a2.gif", "http://x/a3.gif" }, alpha.mediaContentLinks);
        Assert.Equal("com.maker.alpha", alpha.packageName);
        Assert.Equal("Alpha Blast", alpha.displayName);
        // Own row, no media, no link and elsewhere-only titles never show here; "ALL" does.
        Assert.Equal(new[] { "alpha", "beta" }, m.catalogListCurrentApp!.Keys);

        // Changing the simulated package changes the answer without another parse. Alpha is now
        // the app's own row and drops out, while zorbrawl, marked for all, comes in; gamma still
        // lacks media, delta a link, and eps names another app.
        CrossPromoManagerMini.SimulatedCurrentPackage = "com.maker.alpha";
        Assert.Equal(new[] { "zorbrawl", "beta" }, m.catalogListCurrentApp!.Keys);
    }

    /// <summary>
    /// The first row stops before the last column, leaving 6 cells where the catalogue has 7. The
    /// second has a and A, which collide once identifiers are lower-cased. The one-cell header is
    /// accepted in both, so the refusal comes from the data rows.
    /// </summary>
    [Theory]
    [InlineData("h\n" + "a\tp\tn\thttps://s\t\thttp://m\n", "has 6 cells")]
    [InlineData("h\n" + "a\tp\tn\thttps://s\t\thttp://m\tall\n" + "A\tq\tn\thttps://s\t\thttp://m\tall\n", "repeats the identifier \"a\"")]
    public void ARefusedTablePublishesNothing(string table, string why)
    {
        var m = Manager();
        m.OnEnable();
        CrossPromoManagerMini.CatalogElement? got = null;
        int calls = 0;
        CrossPromoManagerMini.GetRandomCatalogElement(e => { calls++; got = e; });
        web.Answer(0, table);
        // A refused table leaves the list null, not empty. The difference matters: an empty list
        // is an answer and hands listeners null, whereas null means there is no catalogue yet.
        Assert.Null(m.catalogListCurrentApp);
        Assert.Equal(0, calls);
        Assert.True(host.Engine.Logger.Contains(why));
        // The listener stays queued, so a later good download can still serve it.
        Assert.Equal(1, CrossPromoManagerMini.WaitingForCatalog);
        Assert.Null(got);
    }

    [Fact]
    public void ListenersWaitForTheManagerAndTheCatalogue()
    {
        var seen = new List<string>();
        // Both requests come before any manager exists. They must be kept without a callback and
        // without a download, since there is no address to fetch from yet.
        CrossPromoManagerMini.GetFallback((_, e) => seen.Add("fallback " + e.identifier));
        CrossPromoManagerMini.GetRandomCatalogElement(e => seen.Add("first " + e?.identifier));
        Assert.Empty(seen);
        Assert.Equal(0, web.Calls);

        var m = Manager();
        m.OnEnable();
        // Enabling serves the fallback request at once because the fallback needs no catalogue;
        // the title request goes on waiting while one download runs.
        Assert.Equal(new[] { "fallback fallback" }, seen);
        Assert.Equal(1, web.Calls);
        Assert.True(m.IsDownloading);
        // A second panel before the download ends joins it rather than starting another.
        CrossPromoManagerMini.GetRandomCatalogElement(e => seen.Add("second " + e?.identifier));
        Assert.Equal(1, web.Calls);

        web.Answer(0, Catalogue);
        Assert.False(m.IsDownloading);
        Assert.Equal(3, seen.Count);
        // The pick is random between the two offered titles, so the pattern accepts either. What
        // is fixed is the order: listeners are served in the order they asked.
        Assert.Matches("^first (alpha|beta)$", seen[1]);
        Assert.Matches("^second (alpha|beta)$", seen[2]);
        // Once ready, callers are served at once.
        CrossPromoManagerMini.GetRandomCatalogElement(e => seen.Add("third " + e?.identifier));
        Assert.Equal(4, seen.Count);
        Assert.Equal(1, web.Calls);

        // Enabling a second manager while the first is in place is reported with a warning.
        new CrossPromoManagerMini().OnEnable();
        Assert.True(host.Engine.Logger.Contains(CrossPromoManagerMini.DoubleInitWarning));
    }

    [Fact]
    public void AFailedDownloadKeepsListenersAndTheNextRequestRetries()
    {
        var m = Manager();
        m.OnEnable();
        CrossPromoManagerMini.CatalogElement? got = null;
        CrossPromoManagerMini.GetRandomCatalogElement(e => got = e);
        // The null body with an error text is how a failed download looks to the manager.
        web.Answer(0, (string?)null, "HTTP/1.1 404 Not Found");
        Assert.True(host.Engine.Logger.Contains(CrossPromoManagerMini.DownloadErrorPrefix + "HTTP/1.1 404 Not Found"));
        Assert.Equal(1, CrossPromoManagerMini.WaitingForCatalog);

        // With no download running, a new request starts another one. The failed entry has left
        // the list, so the retry is again at index 0.
        CrossPromoManagerMini.GetRandomCatalogElement(_ => { });
        Assert.Equal(2, web.Calls);
        web.Answer(0, "h\n" + "only\tcom.only\tOnly\thttps://s\t\thttp://m.gif\tall\n");
        // The title reaches the listener that was queued before the failure, not just the one that
        // caused the retry.
        Assert.Equal("only", got?.identifier);
    }

    [Fact]
    public void NoTitleForThisAppHandsNull()
    {
        var m = Manager();
        m.OnEnable();
        int calls = 0;
        // Starts as a real element, so the null checked below can only have come from the
        // callback.
        CrossPromoManagerMini.CatalogElement? got = new();
        CrossPromoManagerMini.GetRandomCatalogElement(e => { calls++; got = e; });
        // The only row is the app's own package, so the table is valid but offers nothing. The
        // listener is then called once with null instead of being left to wait.
        web.Answer(0, "h\n" + "zorbrawl\tnet.zorbrawl.thumbs\tZ\thttps://s\t\thttp://m.gif\tall\n");
        Assert.Equal(1, calls);
        Assert.Null(got);
    }

    [Fact]
    public void WithoutAnAddressNothingIsFetchedAndNoErrorIsLogged()
    {
        Manager(url: "").OnEnable();
        // Asked twice, because a missing address must not count as a failure that the next request
        // retries.
        CrossPromoManagerMini.GetRandomCatalogElement(_ => { });
        CrossPromoManagerMini.GetRandomCatalogElement(_ => { });
        Assert.Equal(0, web.Calls);
        Assert.DoesNotContain(host.Engine.Logger.Recent, e => e.Level >= LogLevel.Warning);
    }

    // ---- the panel ----

    private ExampleCrossPromoUI Panel()
    {
        var canvas = UiKit.ScreenCanvas("Canvas");
        var panel = CrossPromoTemplate.Create(canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 240));
        host.Frame();
        return panel;
    }

    [Fact]
    public void PanelShowsTheFallbackFirstAndATapReportsIt()
    {
        // With no address the catalogue never arrives, so the fallback stays in front for the
        // whole test.
        Manager(url: "").OnEnable();
        var panel = Panel();
        Assert.Same(panel.FrontPlayer, panel.ShownPlayer);
        Assert.True(panel.currentSide);
        Assert.NotNull(panel.rawImage!.texture);
        Assert.Equal("Zorbrawl", panel.uiText!.text);
        // Showing the fallback is not reported as a shown title, though a tap on it is.
        Assert.DoesNotContain(analytics.Events, e => e.name == ExampleCrossPromoUI.ShownEvent);

        panel.OpenLink();
        // The fallback is reported by its identifier, whereas a catalogue title is reported by its
        // media address.
        Assert.Equal(("QuentaCrossPromo_Open", "fallback"), analytics.Events.Single(e => e.name == ExampleCrossPromoUI.OpenEvent));
        // The address is the last argument; the platform's opener may need others before it.
        Assert.Equal("https://zorbrawl.example/games", launcher.Runs.Single().args[^1]);
    }

    [Fact]
    public void PanelAlternatesItsPlayersAsTitlesArrive()
    {
        Manager().OnEnable();
        var panel = Panel();
        var strip = Png.Encode(Strip(4, 8));
        web.Answer(0, "h\n" + "alpha\tcom.a\tcrosspromo_fallback_name\thttps://store/a\t\thttp://x/a.png#frames=4\tall\n");
        // The catalogue title loads into the back player while the fallback plays in front.
        Assert.Equal("http://x/a.png#frames=4", panel.BackPlayer!.url);
        web.Answer(0, strip);
        Assert.True(Pump(() => panel.ShownPlayer == panel.BackPlayer));
        Assert.False(panel.currentSide);
        Assert.Equal("http://x/a.png#frames=4", panel.lastShownMedia);
        Assert.Equal(4, panel.BackPlayer.clip!.FrameCount);
        // The name is a key of the language table, so it shows translated.
        Assert.Equal(Localization.Get("crosspromo_fallback_name"), panel.uiText!.text);
        Assert.Contains(("QuentaCrossPromo_Shown", "http://x/a.png"), analytics.Events);

        panel.OpenLink();
        Assert.Equal("https://store/a", launcher.Runs.Single().args[^1]);
        Assert.Contains(("QuentaCrossPromo_Open", "http://x/a.png"), analytics.Events);

        // The next title goes to the front player.
        panel.ChangePromotion();
        Assert.Equal("http://x/a.png#frames=4", panel.FrontPlayer!.url);
    }

    /// <summary>Runs frames until the condition holds: downloads and decoding finish on other threads, in real time.</summary>
    private bool Pump(Func<bool> condition)
    {
        // The limit is wall-clock time, not game time, since the work waited for does not follow
        // the host's frames. The short sleep gives the other threads room to run.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition() && DateTime.UtcNow < deadline) { host.Frame(); Thread.Sleep(2); }
        // False here means the time ran out, so a caller that ignores the result needs its own
        // check afterwards.
        return condition();
    }

    /// <summary>
    /// Draws square frames in a row, each in one flat colour that moves from blue towards red. With
    /// 4 frames the red part is 0, 0.25, 0.5 and 0.75, so no two frames look alike.
    /// </summary>
    private static PixelImage Strip(int frames, int size)
    {
        var img = new PixelImage(frames * size, size);
        for (int f = 0; f < frames; f++)
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    img.SetPixel(f * size + x, y, new Color(f / (float)frames, 0.5f, 1f - f / (float)frames));
        return img;
    }

    [Fact]
    public void AnimatedGifFramesAreDecodedApartWithTheirDelays()
    {
        var gif = TinyGif.TwoFrames();
        var media = AnimatedMedia.Decode(gif, "http://x/t.gif", 120, 1 << 20, 2048, out var error);
        Assert.Null(error);
        Assert.NotNull(media);
        Assert.Equal(2, media!.FrameCount);
        Assert.Equal(new[] { 0.5f, AnimatedMedia.ShortFrameStandIn }, media.Durations);
        // The decoder reuses its buffer: each frame must keep its own colours.
        Assert.Equal(255, media.Texture(0).Image!.Pixels[0]);
        Assert.Equal(0, media.Texture(1).Image!.Pixels[0]);
        Assert.Equal(1, media.FrameAt(0.55f));
        Assert.Equal(0, media.FrameAt(0.61f));

        Assert.Null(AnimatedMedia.Decode(Encoding.ASCII.GetBytes("<html>no</html>"), "x", 120, 1 << 20, 2048, out error));
        Assert.NotNull(error);
        // Past the decoded budget (4 bytes a pixel, every frame) the clip ends early; a single frame past it is refused.
        Assert.Equal(1, AnimatedMedia.Decode(gif, "x", 120, 4, 2048, out _)!.FrameCount);
        Assert.Equal(2, AnimatedMedia.Decode(gif, "x", 120, 8, 2048, out _)!.FrameCount);
        Assert.Null(AnimatedMedia.Decode(gif, "x", 120, 3, 2048, out error));
        Assert.Contains("too large", error);
    }

    /// <summary>
    /// Without hints the width is cut into squares: 64 / 16 gives 4 frames at 12 a second. Hints
    /// after the # win over that. 50 is not a multiple of 16, so the picture counts as one still
    /// frame, and frames=0 is ignored, leaving 48 / 16 = 3.
    /// </summary>
    [Theory]
    [InlineData("http://x/s.png", 64, 16, 4, 12f)]
    [InlineData("http://x/s.png#frames=2&fps=6", 64, 16, 2, 6f)]
    [InlineData("http://x/s.png", 50, 16, 1, 12f)]
    [InlineData("http://x/s.png#frames=0", 48, 16, 3, 12f)]
    public void StripLayoutComesFromTheAddressOrSquareFrames(string address, int w, int h, int frames, float fps)
        => Assert.Equal((frames, fps), AnimatedMedia.StripLayout(address, w, h));

    [Fact]
    public void FittingFollowsTheAspects()
    {
        // A wide picture in a 4:3 image, fitted by texture coordinates: taller rectangle, centred.
        var (uv, size) = ExampleCrossPromoUI.FitFront(true, 4f / 3f, 16f / 9f, new Vector2(400, 300), 320, 180);
        // No size means the image keeps its rectangle and only the texture coordinates change.
        Assert.Null(size);
        Assert.Equal(0f, uv.x);
        // The height is (16/9) / (4/3) = 4/3, so the window reaches past the texture by 1/6 at
        // both top and bottom, which puts y at -1/6.
        Assert.Equal(4f / 3f, uv.height, 4);
        Assert.Equal(0.5f - 2f / 3f, uv.y, 4);
        // Fitted by resizing: the picture's own aspect inside the initial size.
        (uv, size) = ExampleCrossPromoUI.FitFront(false, 4f / 3f, 16f / 9f, new Vector2(400, 300), 320, 180);
        Assert.Equal(new Rect(0, 0, 1, 1), uv);
        // The full width of 400 is kept and the height follows as 400 / (16/9) = 225, which fits
        // within 300.
        Assert.Equal(new Vector2(400, 225), size!.Value);
        var bg = ExampleCrossPromoUI.FitBackground(2f, 4f / 3f, 16f / 9f, 4f);
        // The background shows a small window of the texture: a quarter of its width and 4/3/4 =
        // 1/3 of its height. Centring that height puts y at 0.5 - 1/6 = 1/3.
        Assert.Equal(0.25f, bg.width, 4);
        Assert.Equal(4f / 3f / 4f, bg.height, 4);
        Assert.Equal(0.5f - bg.height / 2f, bg.y, 4);
    }

    // ---- hostile catalogues and media ----

    private static string Row(string id, string name, string link, string media, string appears = "all") =>
        $"{id}\tcom.maker.{id}\t{name}\t{link}\t\t{media}\t{appears}\n";

    /// <summary>A panel showing the one title of <paramref name="row"/>, its media answered with a 4-frame strip.</summary>
    private (CrossPromoManagerMini manager, ExampleCrossPromoUI panel) Showing(string row)
    {
        var m = Manager();
        m.OnEnable();
        var panel = Panel();
        web.Answer(0, "h\n" + row);
        web.Answer(0, Png.Encode(Strip(4, 8)));
        Assert.True(Pump(() => panel.ShownPlayer == panel.BackPlayer));
        return (m, panel);
    }

    [Fact]
    public void TheLinkAndNameFollowThePictureOnShowAndOnlyAnOpenedLinkIsReported()
    {
        var (m, panel) = Showing(Row("alpha", "Alpha", "https://store/a", "http://x/a.png#frames=4"));
        var alphaPicture = panel.BackPlayer!.clip!.Texture(0);

        // The next title loads behind: until its picture shows, a press opens the title on show.
        Assert.True(m.ParseCatalog("h\n" + Row("beta", "Beta", "https://store/b", "http://x/b.png#frames=4")));
        panel.ChangePromotion();
        Assert.Equal("http://x/b.png#frames=4", panel.FrontPlayer!.url);
        panel.OpenLink();
        Assert.Equal("https://store/a", launcher.Runs[^1].args[^1]);
        Assert.Equal("Alpha", panel.uiText!.text);
        // Its picture cannot be had: the panel keeps what it shows.
        web.Answer(0, (byte[]?)null, "HTTP/1.1 404 Not Found");
        panel.OpenLink();
        Assert.Equal("https://store/a", launcher.Runs[^1].args[^1]);

        panel.ChangePromotion();
        web.Answer(0, Png.Encode(Strip(4, 8)));
        Assert.True(Pump(() => panel.ShownPlayer == panel.FrontPlayer));
        Assert.Equal("Beta", panel.uiText.text);
        panel.OpenLink();
        Assert.Equal("https://store/b", launcher.Runs[^1].args[^1]);
        Assert.Equal(3, analytics.Events.Count(e => e.name == ExampleCrossPromoUI.OpenEvent));
        // Loading the next title into the player that showed the first lets the first picture go.
        panel.ChangePromotion();
        Assert.True(alphaPicture.IsDisposed);

        // A link the opener refuses opens nothing, and nothing is reported as opened.
        Assert.True(m.ParseCatalog("h\n" + Row("gamma", "Gamma", "javascript:alert(1)", "http://x/g.png#frames=4")));
        panel.ChangePromotion();
        web.Answer(web.Pending.FindIndex(p => p.url.Contains("g.png")), Png.Encode(Strip(4, 8)));
        Assert.True(Pump(() => panel.lastShownMedia.Contains("g.png")));
        int runs = launcher.Runs.Count;
        panel.OpenLink();
        Assert.Equal(runs, launcher.Runs.Count);
        Assert.Equal(3, analytics.Events.Count(e => e.name == ExampleCrossPromoUI.OpenEvent));
        Assert.True(host.Engine.Logger.Contains("Link refused"));
    }

    [Theory]
    [InlineData("<size=5000>Huge</size>", "<size=5000>Huge</size>")]
    [InlineData("<color=#00000000>Invisible", "<color=#00000000>Invisible")]
    [InlineData("Line\u000Bbreak\u2028here", "Line break here")]
    [InlineData("An extraordinarily long name that runs on and on past the ribbon", "An extraordinarily long name tha…")]
    [InlineData("👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽", "👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽…")]
    public void CatalogueNamesShowAsPlainTextOnOneShortLine(string name, string shown)
    {
        var (_, panel) = Showing(Row("alpha", name, "https://store/a", "http://x/a.png#frames=4"));
        var label = panel.uiText!;
        Assert.Equal(shown, label.text);
        Assert.False(label.supportRichText);
        // Laid out within the ribbon, never at a size a tag asked for.
        label.GetMesh();
        Assert.InRange(label.renderedFontSize, 1, label.fontSize);
        Assert.Equal(1, label.lineCountLaidOut);
    }

    [Fact]
    public void APictureGoesWithItsPanelAndAPanelThatComesBackNeedsNoNewDownload()
    {
        var (_, panel) = Showing(Row("alpha", "Alpha", "https://store/a", "http://x/a.png#frames=4"));
        var picture = panel.BackPlayer!.clip!.Texture(0);
        var fallback = panel.FrontPlayer!.clip!.Texture(0);
        int calls = web.Calls;
        GameObject.Destroy(panel.gameObject);
        host.Frame();
        Assert.True(picture.IsDisposed);
        // The shipped clip belongs to the manager, not to one panel.
        Assert.False(fallback.IsDisposed);

        var again = Panel();
        Assert.True(Pump(() => again.ShownPlayer == again.BackPlayer));
        Assert.Equal(calls, web.Calls);
        Assert.False(again.BackPlayer!.clip!.Texture(0).IsDisposed);
    }

    /// <summary>A GIF of one 1×1 frame whose screen claims <paramref name="width"/>×<paramref name="height"/>.</summary>
    private static byte[] GifDeclaring(int width, int height)
    {
        var gif = TinyGif.TwoFrames();
        gif[6] = (byte)width; gif[7] = (byte)(width >> 8);
        gif[8] = (byte)height; gif[9] = (byte)(height >> 8);
        return gif;
    }

    public static TheoryData<string, byte[], string> Oversized => new()
    {
        // Each frame of a GIF is decoded onto its whole declared screen: 4096² is 64 MiB a frame.
        { "http://x/huge.gif", GifDeclaring(4096, 4096), "too large" },
        // Wider than any texture: shown as black before.
        { "http://x/wide.gif", GifDeclaring(65535, 256), "too large" },
        { "http://x/wide.png#frames=1", Png.Encode(new PixelImage(2100, 4)), "too large" },
    };

    [Theory]
    [MemberData(nameof(Oversized))]
    public void MediaPastTheCapsIsRefusedBeforeItIsDecodedAndThePanelKeepsTheFallback(string address, byte[] body, string why)
    {
        Assert.True(body.Length < 200);
        Assert.Null(AnimatedMedia.Decode(body, address, 120, CrossPromoManagerMini.DefaultMediaMaxDecodedBytes, CrossPromoManagerMini.DefaultMediaMaxSide, out var error));
        Assert.Contains(why, error);

        Manager().OnEnable();
        var panel = Panel();
        web.Answer(0, "h\n" + Row("alpha", "Alpha", "https://store/a", address));
        web.Answer(0, body);
        Assert.True(Pump(() => host.Engine.Logger.Contains("could not be shown")));
        Assert.Same(panel.FrontPlayer, panel.ShownPlayer);
        Assert.Equal("Zorbrawl", panel.uiText!.text);
    }

    [Fact]
    public void AStripPastTheFrameCapKeepsItsFramesWidth()
    {
        var strip = Png.Encode(Strip(4, 8));
        var media = AnimatedMedia.Decode(strip, "http://x/s.png#frames=4", 2, 1 << 20, 2048, out _)!;
        Assert.Equal((2, 8, 8), (media.FrameCount, media.Width, media.Height));
        Assert.Null(AnimatedMedia.Decode(strip, "http://x/s.png#frames=4", 4, 32 * 8 * 4 - 1, 2048, out var error));
        Assert.Contains("too large", error);
    }

    [Fact]
    public void ATitleNamingAGreatManyPlacesKeepsEachOnceInOrder()
    {
        var m = Manager();
        m.OnEnable();
        // 97 000 entries, every place named twice, and our own identifier among them.
        var places = string.Join(",", Enumerable.Range(0, 97_000).Select(i => i == 5 ? "zorbrawl" : "com.p" + (i % 48_500)));
        Assert.True(m.ParseCatalog("h\n" + "zorbrawl\tnet.zorbrawl.thumbs\tZ\thttps://s\t\thttp://m.gif\tnone\n" + Row("alpha", "Alpha", "https://store/a", "http://x/a.gif", places)));
        var converted = m.catalogList!["alpha"].appearsInConverted;
        Assert.Equal(48_501, converted.Count);
        Assert.Equal(new[] { "com.p0", "com.p1", "com.p2", "com.p3", "com.p4", Own, "com.p6" }, converted.Take(7));
        Assert.Equal(new[] { "alpha" }, m.catalogListCurrentApp!.Keys);
    }

    [Theory]
    [InlineData("http://user:secret@127.0.0.1:8080/m/a.gif?token=abc#frames=4", "http://127.0.0.1:8080/m/a.gif")]
    [InlineData("https://cdn.zorbrawl.example/a.png", "https://cdn.zorbrawl.example/a.png")]
    [InlineData("ftp://u:p@127.0.0.1/x.gif?y=1", "ftp://127.0.0.1/x.gif")]
    [InlineData("fallback", "fallback")]
    [InlineData("Quarter-final 2", "Quarter-final 2")]
    public void AnalyticsValuesLeaveOutAnAddressesUserAndQuery(string value, string sent)
    {
        ZorAnalytics.LogEvent("e", "media", value);
        ZorAnalytics.LogEvent("e", new[] { new ZorParameter("media", value) });
        Assert.Equal(new[] { ("e", (string?)sent), ("e", sent) }, analytics.Events);
    }

    [Fact]
    public void TheShownEventLeavesOutTheMediaAddresssUserAndQuery()
    {
        var (_, panel) = Showing(Row("alpha", "Alpha", "https://store/a", "http://user:pw@x/a.png?t=1#frames=4"));
        Assert.Equal("http://user:pw@x/a.png?t=1#frames=4", panel.lastShownMedia);
        Assert.Contains((ExampleCrossPromoUI.ShownEvent, "http://x/a.png"), analytics.Events);
        panel.OpenLink();
        Assert.Contains((ExampleCrossPromoUI.OpenEvent, "http://x/a.png"), analytics.Events);
    }

    // ---- against a real server on 127.0.0.1 ----

    [Fact]
    public void CatalogueAndMediaComeFromALocalServer()
    {
        CrossPromoManagerMini.Web = new HttpWebFetch();
        int catalogueHits = 0;
        var strip = Png.Encode(Strip(3, 16));
        using var server = new LocalServer(async ctx =>
        {
            switch (ctx.Request.Url!.AbsolutePath)
            {
                case "/catalog.tsv":
                    Interlocked.Increment(ref catalogueHits);
                    await Task.Delay(150);
                    await LocalServer.Write(ctx, 200, "h\n" + "alpha\tcom.a\tAlpha\thttps://store/a\t\t" + "http://127.0.0.1:" + ctx.Request.Url.Port + "/a.png#frames=3\tall\n");
                    break;
                case "/a.png":
                    ctx.Response.StatusCode = 200;
                    ctx.Response.ContentLength64 = strip.Length;
                    await ctx.Response.OutputStream.WriteAsync(strip);
                    break;
                default:
                    await LocalServer.Write(ctx, 404, "no");
                    break;
            }
        });
        Manager(server.Root + "catalog.tsv").OnEnable();
        var canvas = UiKit.ScreenCanvas("Canvas");
        var first = CrossPromoTemplate.Create(canvas.transform, new Vector2(0.3f, 0.5f), Vector2.Zero, new Vector2(300, 200));
        var second = CrossPromoTemplate.Create(canvas.transform, new Vector2(0.7f, 0.5f), Vector2.Zero, new Vector2(300, 200));
        Assert.True(Pump(() => first.lastShownMedia.EndsWith("a.png#frames=3") && second.lastShownMedia.EndsWith("a.png#frames=3")));
        Assert.Equal(1, catalogueHits);
        Assert.Equal("Alpha", first.uiText!.text);

        // A missing catalogue is logged with the server's answer.
        StaticState.ResetAll();
        Manager(server.Root + "missing.tsv").OnEnable();
        CrossPromoManagerMini.GetRandomCatalogElement(_ => { });
        Pump(() => host.Engine.Logger.Contains(CrossPromoManagerMini.DownloadErrorPrefix));
        Assert.True(host.Engine.Logger.Contains(CrossPromoManagerMini.DownloadErrorPrefix + "HTTP/1.1 404"));
    }

    private static Task Redirect(HttpListenerContext ctx, string to)
    {
        ctx.Response.StatusCode = 302;
        ctx.Response.RedirectLocation = to;
        return Task.CompletedTask;
    }

    [Theory]
    [InlineData("/to-file", "redirected to a file: address")]
    [InlineData("/to-ftp", "redirected to a ftp: address")]
    [InlineData("/to-data", "redirected to a data: address")]
    [InlineData("/round", "more than 5 redirects")]
    [InlineData("/hop", "HTTP/1.1 404")]
    public void EveryFetchFailureEndsTheRequestWithALogLine(string path, string why)
    {
        CrossPromoManagerMini.Web = new HttpWebFetch();
        using var server = new LocalServer(ctx => ctx.Request.Url!.AbsolutePath switch
        {
            "/to-file" => Redirect(ctx, "file:///etc/passwd"),
            "/to-ftp" => Redirect(ctx, "ftp://127.0.0.1/catalog.tsv"),
            "/to-data" => Redirect(ctx, "data:text/plain,h%0Aa"),
            "/round" => Redirect(ctx, "/round"),
            // A relative hop on the same server, which then has nothing.
            "/hop" => Redirect(ctx, "missing.tsv"),
            _ => LocalServer.Write(ctx, 404, "no"),
        });
        var m = Manager(server.Root.TrimEnd('/') + path);
        m.OnEnable();
        CrossPromoManagerMini.GetRandomCatalogElement(_ => { });
        Assert.True(m.IsDownloading);
        Assert.True(Pump(() => !m.IsDownloading), "the request never ended");
        Assert.True(host.Engine.Logger.Contains(CrossPromoManagerMini.DownloadErrorPrefix + why));

        // Media fetched the same way end the same way, and the panel keeps its fallback.
        var panel = Panel();
        Assert.True(m.ParseCatalog("h\n" + Row("alpha", "Alpha", "https://store/a", server.Root.TrimEnd('/') + path)));
        Assert.True(Pump(() => host.Engine.Logger.Contains("could not be shown: " + why)));
        Assert.Same(panel.FrontPlayer, panel.ShownPlayer);
    }
}

/// <summary>Writes a two-frame 1×1 animated GIF: red for half a second, then blue with no delay.</summary>
public static class TinyGif
{
    /// <summary>
    /// Builds the file in the order a GIF reader expects: header, colour table, loop extension,
    /// frames, end mark. The frames must keep opposite red values, as the decoder test tells them
    /// apart by that.
    /// </summary>
    public static byte[] TwoFrames()
    {
        var b = new List<byte>();
        b.AddRange(Encoding.ASCII.GetBytes("GIF89a"));
        b.AddRange(new byte[] { 1, 0, 1, 0, 0xF1, 0, 0 }); // 1×1, global table of 4 colours
        b.AddRange(new byte[] { 255, 0, 0, 0, 0, 255, 0, 0, 0, 0, 0, 0 });
        b.AddRange(new byte[] { 0x21, 0xFF, 11 });
        b.AddRange(Encoding.ASCII.GetBytes("NETSCAPE2.0"));
        b.AddRange(new byte[] { 3, 1, 0, 0, 0 });
        // The frames pick entries 0 (red) and 1 (blue) of the table above, with delays in
        // hundredths of a second.
        Frame(b, 50, 0);
        Frame(b, 0, 1);
        b.Add(0x3B);
        return b.ToArray();
    }

    /// <summary>
    /// Appends one full-size frame. The delay is cut to a single byte, so it must stay below 256,
    /// and the colour must be one of the table's entries, 0 to 3.
    /// </summary>
    private static void Frame(List<byte> b, int delayCs, byte colour)
    {
        b.AddRange(new byte[] { 0x21, 0xF9, 4, 0, (byte)delayCs, 0, 0, 0 });
        b.AddRange(new byte[] { 0x2C, 0, 0, 0, 0, 1, 0, 1, 0, 0 });
        // Minimum code size 2: codes of 3 bits, clear (4), the colour, end (5), packed from the low bit.
        int bits = 4 | (colour << 3) | (5 << 6);
        // Three codes of 3 bits make 9 bits, hence two data bytes, low byte first. Colour 1 gives
        // 4 + 8 + 320 = 332, written as 0x4C and 0x01. The leading pair is the code size and the
        // data length, and the final 0 closes the data.
        b.AddRange(new byte[] { 2, 2, (byte)(bits & 0xFF), (byte)(bits >> 8), 0 });
    }
}

[Collection("GameState")]
public class LinkOpenerTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly RecordingLauncher launcher = new();

    public LinkOpenerTests()
    {
        StaticState.ResetAll();
        host = new HeadlessHost(seed: 1);
        // Installed before any test opens a link, so accepted addresses are recorded instead of
        // opening a browser.
        LinkOpener.Launcher = launcher;
    }

    public void Dispose()
    {
        host.Dispose();
        StaticState.ResetAll();
    }

    /// <summary>
    /// Outer blanks are trimmed, and inner blanks and quotes are percent-encoded, so the text after
    /// the quote remains part of one address and cannot become further arguments.
    /// </summary>
    [Theory]
    [InlineData("https://zorbrawl.example/games", "https://zorbrawl.example/games")]
    [InlineData("  http://zorbrawl.example/a?b=1&c=2  ", "http://zorbrawl.example/a?b=1&c=2")]
    [InlineData("https://zorbrawl.example/a b\"; rm -rf ~", "https://zorbrawl.example/a%20b%22;%20rm%20-rf%20~")]
    public void WebAddressesGoToTheOpenerAsOneArgument(string address, string passed)
    {
        Assert.True(LinkOpener.Open(address));
        var (program, args) = launcher.Runs.Single();
        // The program and its leading arguments depend on the platform, so they are asked for here
        // instead of being written into the test.
        var (expected, before) = LinkOpener.DesktopOpener();
        Assert.Equal(expected, program);
        Assert.Equal(before.Append(passed), args);
    }

    /// <summary>
    /// Only absolute http and https addresses pass. The rows cover a missing address, other
    /// schemes, text that looks like a command option, a host without a scheme, and a line break
    /// inside an otherwise good address.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://zorbrawl.example/x")]
    [InlineData("--help")]
    [InlineData("zorbrawl.example/games")]
    [InlineData("https://zorbrawl.example/\nsecond")]
    public void EverythingElseIsRefusedWithALogLine(string? address)
    {
        Assert.False(LinkOpener.Open(address));
        // The refusal must come before the launcher is reached, not just show in the result.
        Assert.Empty(launcher.Runs);
        Assert.True(host.Engine.Logger.Contains("Link refused"));
    }

    private sealed class MissingOpener : ILinkLauncher
    {
        public void Start(string program, IReadOnlyList<string> arguments) => throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
    }

    [Theory]
    [InlineData("https://zorbrawl.example/games", false, false)] // opened: nothing to tell
    [InlineData("https://zorbrawl.example/games", true, true)]   // no opener on this machine
    [InlineData("file:///etc/passwd", false, true)]              // refused
    public void ALinkThatCannotBeOpenedTellsThePlayer(string address, bool openerMissing, bool told)
    {
        if (openerMissing) LinkOpener.Launcher = new MissingOpener();
        Assert.Equal(!told, LinkOpener.Open(address));
        host.Frame();
        Assert.Equal(told, LinkNotice.Current != null);
        if (!told) return;
        Assert.Equal("Could not open the link", LinkNotice.Current!.text!.text);
        Assert.Equal(openerMissing, host.Engine.Logger.Contains("could not be opened"));
    }

    [Fact]
    public void TheNoticeFadesByItselfKeepsOneLineAndRunsOverAFrozenGame()
    {
        LinkOpener.Launcher = new MissingOpener();
        Time.timeScale = 0f;
        LinkOpener.Open("https://zorbrawl.example/a");
        host.Seconds(1f);
        var notice = LinkNotice.Current!;
        Assert.Equal(1f, notice.group!.alpha);
        // A second failure keeps the same line up, for its whole time again.
        LinkOpener.Open("https://zorbrawl.example/b");
        Assert.Same(notice, LinkNotice.Current);
        Assert.Single(GameObject.FindObjectsOfType<LinkNotice>());
        host.Seconds(LinkNotice.FadeIn + LinkNotice.Hold - 0.1f);
        Assert.Same(notice, LinkNotice.Current);
        host.Seconds(LinkNotice.FadeOut + 0.2f);
        Assert.Null(LinkNotice.Current);
        Assert.True(notice.IsDestroyed);
        Assert.False(notice.group.blocksRaycasts);
        Time.timeScale = 1f;
    }
}
