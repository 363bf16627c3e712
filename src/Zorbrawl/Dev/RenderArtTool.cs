/*
 * Paints the game's pictures to PNG files, and compares PNG files or folders of them, so two
 * render-art runs can be checked against each other. RenderArtTool.Run walks the lazy list from
 * Pictures, where each entry pairs a file name with a delegate that paints only when called, and
 * can then time a round's start-up painting. PngDiffTool.Run pairs files by name, lets Compare
 * describe the first reason they differ, and can save the two side by side. Both tools exit 1 when
 * any picture failed or differed.
 */
using System.CommandLine;
using System.Diagnostics;
using Zorbrawl.Engine;

namespace Zorbrawl.Dev;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Hud;
using Zorbrawl.Game.Menu;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Rewards;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Services.CrossPromo;
using Zorbrawl.Game.Services;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// "zorbrawl dev render-art --out DIR": every picture the game paints (backdrops, HUD pieces, the ad
/// clip's pictures, thumb parts, the skin sheet, interface icons, the promotion's fallback clip) as one
/// PNG each, headless, so art can be reviewed and compared without a display. "--time N" also measures what a round's start paints, N times.
/// </summary>
public sealed class RenderArtTool : IDevTool
{
    public Command Build()
    {
        var output = new Option<string>("--out") { Description = "Folder to write the PNG files into", DefaultValueFactory = _ => "art" };
        var times = new Option<int>("--time") { Description = "Also time the round's start-up painting this many times", DefaultValueFactory = _ => 0 };
        var cmd = new Command("render-art", "Paint every picture of the game into one PNG per picture, without a window") { output, times };
        cmd.SetAction(parse => Run(parse.GetValue(output)!, parse.GetValue(times), Console.Out));
        return cmd;
    }

    public static int Run(string dir, int times, TextWriter output)
    {
        var logger = new Logger { MinimumLevel = LogLevel.Warning };
        using var host = new HeadlessHost(prefs: new MemoryPrefsStore(), logger: logger);
        SkinManager catalogue;
        // The catalogue loads before the output folder is created, so a catalogue error leaves no
        // folder behind.
        try { catalogue = SkinManager.LoadShipped(host.Engine.AssetsDirectory); }
        catch (SkinCatalogueException e) { output.WriteLine(e.Message); return 1; }
        catalogue.OnEnable();
        Directory.CreateDirectory(dir);
        int failed = 0, written = 0;
        foreach (var (name, paint) in Pictures(catalogue))
        {
            // Painting and saving are guarded one picture at a time, so a failure is counted and
            // the rest still get written. The listing itself runs outside this try: work that may
            // throw belongs inside the delegates in Pictures.
            try
            {
                var img = paint();
                if (img == null) { output.WriteLine($"missing: {name}"); failed++; continue; }
                Png.Save(img, Path.Combine(dir, name + ".png"));
                written++;
            }
            catch (Exception e) { output.WriteLine($"failed: {name} ({e.Message})"); failed++; }
        }
        output.WriteLine($"pictures: {written}");
        output.WriteLine($"failed: {failed}");
        // Zero or a negative count skips the timing, which has no say in the exit code.
        for (int i = 0; i < times; i++) Time(catalogue, output);
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Every picture, by file name.</summary>
    public static IEnumerable<(string name, Func<PixelImage?> paint)> Pictures(SkinManager catalogue)
    {
        foreach (var id in Backdrops.Ids.Append(ZorBackground.RandomId))
            yield return ("backdrop_" + id, () => Backdrops.Draw(id, 1080));
        foreach (var n in HudArt.Names)
            yield return ("hud_" + n, () => HudArt.Draw(n, out _, out _));
        foreach (var (name, paint) in AdPictures())
            yield return ("ad_" + name, paint);
        // Part paths contain slashes, and every picture goes into one flat folder, so "a/b" is
        // saved as "a_b.png".
        foreach (var path in ThumbParts())
            yield return (path.Replace('/', '_'), () => ThumbArt.DrawThumbPart(path, ThumbArt.Scale)!.ToImage());
        yield return ("thumb_arm_left", () => HandsArt.PaintArm(HandsArt.LeftSleeve, "arm").Image);
        yield return ("thumb_arm_right", () => HandsArt.PaintArm(HandsArt.RightSleeve, "arm").Image);
        yield return ("ui_vignette", () => ScreenVignette.VignetteSprite().texture.Image);
        yield return ("ui_pill", () => UiKit.RoundedPill().texture.Image);
        // The one picture here that needs the catalogue; the others paint without it.
        yield return ("skin_sheet", () => SkinPictures.Sheet(catalogue, 0.6f).Image);
        foreach (var (name, paint) in RewardsArt.Kinds)
            yield return ("rewards_" + name, () => paint().img);
        // PaintNew may give null, which Run reports as a missing picture.
        foreach (var piece in UiSprites.PieceNames)
            yield return ("ui_" + piece, () => UiSprites.PaintNew(piece)?.img);
        foreach (var kind in UiPainter.IconKinds)
            yield return ("ui_icon_" + kind, () => UiPainter.Icon(kind, 128, UiSprites.PaintScale));
        foreach (var kind in SelectArt.IconKinds)
            yield return ("select_icon_" + kind, () => SelectArt.PaintIcon(kind).ToImage());
        foreach (var kind in MenuIconArt.Kinds)
            yield return ("menu_icon_" + kind, () => MenuIconArt.Icon(kind, 128));
        for (int i = 0; i < FallbackClip.FrameCount; i++)
        {
            // A for loop shares one variable across its iterations, unlike foreach. Without this
            // copy, a caller that collects the list before painting would have every delegate read
            // the final value, FrameCount, instead of its own frame.
            int frame = i;
            yield return ($"promo_frame{frame:00}", () => FallbackClip.Paint()[frame]);
        }
    }

    /// <summary>
    /// Shared by Pictures and Time, so a part added here is both written out and timed.
    /// </summary>
    private static IEnumerable<string> ThumbParts()
    {
        yield return ThumbArt.BodyPath;
        yield return ThumbArt.BodyDownPath;
        yield return ThumbArt.HandPath;
        yield return ThumbArt.HitPath;
        yield return ThumbArt.WirePath;
        for (int i = 0; i < ThumbArt.EyeCount; i++) yield return ThumbArt.EyesPath(i);
        for (int i = 0; i < ThumbArt.MouthCount; i++) yield return ThumbArt.MouthPath(i);
    }

    private static IEnumerable<(string, Func<PixelImage?>)> AdPictures()
    {
        // One recipe with no extra entries and the default colours, shared by the thumbs and fists
        // below so that they match.
        var plain = new SkinRecipe("default", "G_CLASSIC", new Dictionary<string, string>(), Skin.DefaultFill, Skin.DefaultOutline, Skin.DefaultShadow, Skin.DefaultMouth);
        yield return ("backdrop", () => HouseAdArt.Backdrop());
        yield return ("thumb_left", () => HouseAdArt.Thumb(plain, faceRight: true, HouseAdArt.LeftFace.eyes, HouseAdArt.LeftFace.mouth));
        yield return ("thumb_right", () => HouseAdArt.Thumb(plain, faceRight: false, HouseAdArt.RightFace.eyes, HouseAdArt.RightFace.mouth));
        yield return ("fist_left", () => HouseAdArt.Fist(plain, faceRight: true));
        yield return ("fist_right", () => HouseAdArt.Fist(plain, faceRight: false));
        yield return ("star", () => HouseAdArt.Star(new Color(1f, 0.86f, 0.2f)));
        yield return ("bar", () => HouseAdArt.Bar(new Color(1f, 0.86f, 0.2f)));
        yield return ("badge", () => HouseAdArt.Disc(new Color(0.95f, 0.3f, 0.35f), cross: false));
        yield return ("close", () => HouseAdArt.Disc(new Color(0.25f, 0.2f, 0.32f), cross: true));
    }

    /// <summary>What a round's start paints, uncached: one backdrop, the HUD (in parallel, as its prewarm), the thumb parts, two skins.</summary>
    private static void Time(SkinManager catalogue, TextWriter output)
    {
        // One stopwatch is read and restarted after each step, so every figure covers its own step
        // only. The painted images are thrown away.
        var w = Stopwatch.StartNew();
        Backdrops.Draw("dojo", 1080);
        double backdrop = w.Elapsed.TotalMilliseconds; w.Restart();
        // Parallel.ForEach returns once all pieces are done, so this is the elapsed time of the
        // whole batch, not the sum of the pieces.
        Parallel.ForEach(HudArt.Names, n => HudArt.Draw(n, out _, out _));
        double hud = w.Elapsed.TotalMilliseconds; w.Restart();
        foreach (var p in ThumbParts()) ThumbArt.DrawThumbPart(p, ThumbArt.Scale)!.ToImage();
        HandsArt.PaintArm(HandsArt.LeftSleeve, "arm"); HandsArt.PaintArm(HandsArt.RightSleeve, "arm");
        double parts = w.Elapsed.TotalMilliseconds; w.Restart();
        // Takes the first two skins in catalogue order, or fewer if the catalogue is shorter.
        var skins = catalogue.skins.Take(2).ToList();
        Parallel.ForEach(skins, s => SkinPainter.Draw(SkinPictures.Recipe(s), ThumbArt.Scale).ToImage());
        double two = w.Elapsed.TotalMilliseconds; w.Restart();
        // An exception leaving the loop body would surface from Parallel.ForEach and end the run,
        // so a skin that cannot be painted is passed over here.
        Parallel.ForEach(catalogue.skins, s => { try { SkinPainter.Draw(SkinPictures.Recipe(s), ThumbArt.Scale).ToImage(); } catch (Exception) { } });
        double all = w.Elapsed.TotalMilliseconds;
        // round_total adds the first four steps and leaves out all_skins: 10, 20, 30 and 40 ms
        // give 100, however long the full catalogue took.
        output.WriteLine($"time_ms backdrop={backdrop:0.0} hud={hud:0.0} thumb_parts={parts:0.0} skins2={two:0.0} round_total={backdrop + hud + parts + two:0.0} all_skins={all:0.0}");
    }
}

/// <summary>"zorbrawl dev png-diff A B": compares two PNG files, or two folders file by file; prints what differs.</summary>
public sealed class PngDiffTool : IDevTool
{
    public Command Build()
    {
        var a = new Argument<string>("a") { Description = "First PNG file or folder" };
        var b = new Argument<string>("b") { Description = "Second PNG file or folder" };
        var side = new Option<string?>("--side") { Description = "Folder to write each differing pair into, side by side" };
        var cmd = new Command("png-diff", "Compare two PNG files, or two folders of them, pixel for pixel") { a, b, side };
        cmd.SetAction(parse => Run(parse.GetValue(a)!, parse.GetValue(b)!, Console.Out, parse.GetValue(side)));
        return cmd;
    }

    public static int Run(string a, string b, TextWriter output, string? sideBySide = null)
    {
        // The first path alone decides the mode. For folders, the union of both name lists is
        // taken, so a picture present on one side only is still visited, and the ordinal sort
        // keeps the report's order stable between runs.
        var pairs = Directory.Exists(a)
            ? Directory.GetFiles(a, "*.png").Select(Path.GetFileName).Union(Directory.Exists(b) ? Directory.GetFiles(b, "*.png").Select(Path.GetFileName) : []).Order(StringComparer.Ordinal)
                .Select(n => (n!, Path.Combine(a, n!), Path.Combine(b, n!)))
            : new[] { (Path.GetFileName(a), a, b) };
        int differ = 0, same = 0;
        foreach (var (name, pa, pb) in pairs)
        {
            // A file that does not exist becomes null, which Compare turns into "only in first" or
            // "only in second".
            var ia = File.Exists(pa) ? ImageFiles.TryLoadPng(pa) : null;
            var ib = File.Exists(pb) ? ImageFiles.TryLoadPng(pb) : null;
            string? why = Compare(ia, ib);
            if (why == null) { same++; continue; }
            differ++;
            output.WriteLine($"{name}: {why}");
            // A card needs both pictures; pairs that differ in size get one too.
            if (sideBySide != null && ia != null && ib != null) Png.Save(SideBySide(ia, ib), Path.Combine(sideBySide, name));
        }
        output.WriteLine($"identical: {same}");
        output.WriteLine($"different: {differ}");
        return differ == 0 ? 0 : 1;
    }

    /// <summary>Both pictures on a grey card, first on the left.</summary>
    public static PixelImage SideBySide(PixelImage a, PixelImage b)
    {
        const int gap = 16;
        // Three gaps across and two down: pictures 100x80 and 50x60 give a card of 198x112, with
        // the second starting at x = 132 and ending 16 short of the right edge.
        var card = new PixelImage(a.Width + b.Width + gap * 3, Math.Max(a.Height, b.Height) + gap * 2);
        card.Fill(new Color(0.5f, 0.5f, 0.55f, 1));
        Compose.Blit(card, a, gap, gap);
        Compose.Blit(card, b, a.Width + gap * 2, gap);
        return card;
    }

    /// <summary>
    /// The index is the byte offset of a pixel's red channel, not a pixel number; bytes 255, 0,
    /// 128, 255 print as #ff0080ff.
    /// </summary>
    private static string Rgba(byte[] p, int i) => $"#{p[i]:x2}{p[i + 1]:x2}{p[i + 2]:x2}{p[i + 3]:x2}";

    /// <summary>Null when equal; otherwise a short account of the difference.</summary>
    public static string? Compare(PixelImage? a, PixelImage? b)
    {
        if (a == null || b == null) return a == b ? null : (a == null ? "only in second" : "only in first");
        // Sizes must match before the loop below, which uses one offset and one width for both
        // pixel arrays.
        if (a.Width != b.Width || a.Height != b.Height) return $"size {a.Width}x{a.Height} vs {b.Width}x{b.Height}";
        // The bounding box starts inside out, with minimums at the picture's size and maximums at
        // -1, so the first differing pixel sets all four edges. The worst pixel is kept as a byte
        // offset.
        int pixels = 0, maxDelta = 0, worst = 0, x0 = a.Width, y0 = a.Height, x1 = -1, y1 = -1;
        var pa = a.Pixels; var pb = b.Pixels;
        for (int i = 0; i < pa.Length; i += 4)
        {
            int d = 0;
            // A pixel's difference is its largest channel step, not the sum: (10,20,30,255)
            // against (12,20,25,255) gives 5. Alpha counts like the colours.
            for (int k = 0; k < 4; k++) d = Math.Max(d, Math.Abs(pa[i + k] - pb[i + k]));
            if (d == 0) continue;
            pixels++;
            // The strict comparison keeps the earliest pixel when several share the largest step.
            if (d > maxDelta) { maxDelta = d; worst = i; }
            // Four bytes make a pixel and rows follow one another: at width 10, offset 92 is pixel
            // 23, so x = 3 and y = 2.
            int x = i / 4 % a.Width, y = i / 4 / a.Width;
            x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
        }
        // The box corners are inclusive, so a single differing pixel prints the same point twice.
        // Multiplying by 100.0 first keeps the division fractional: 5 of 200 pixels is 2.5%.
        return pixels == 0 ? null : $"{pixels} pixels differ ({100.0 * pixels / (a.Width * a.Height):0.###}%) within ({x0},{y0})-({x1},{y1}), largest channel step {maxDelta} at ({worst / 4 % a.Width},{worst / 4 / a.Width}): {Rgba(pa, worst)} vs {Rgba(pb, worst)}";
    }
}
