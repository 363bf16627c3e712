using System.Collections.Concurrent;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tournament;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;

/// <summary>
/// The tournament's pictures as sprites. Painting is slow and the same for every engine, so each is
/// painted once and kept in the picture cache (or in memory for the process, without one); each engine
/// gets its own textures, made on first use and let go when a screen outside the tournament opens.
/// </summary>
public static class TournamentSprites
{
    public const string Logo = "logo", Trophy = "trophy", Marker = "marker", Crown = "crown", Versus = "versus", Card = "card", Rays = "rays", Backdrop = "backdrop", Person = "person", Bot = "bot";
    public static string Confetti(int kind) => "confetti" + kind;

    /// <summary>Pixels per drawing unit in a window larger than the screens' layout: painted for 1080 lines, shrinking crisply below.</summary>
    public const float LargePaintScale = 1.5f;

    /// <summary>
    /// Pixels per drawing unit for the window open now: a window no larger than the layout (1280×720) shows the
    /// pictures at one pixel a unit, so they are painted for it; a 1080-line painting would cost twice the memory
    /// and only be shrunk. Larger windows get <see cref="LargePaintScale"/>.
    /// </summary>
    public static float PaintScale
    {
        get
        {
            var render = GameEngine.TryCurrent?.Render;
            if (render == null) return LargePaintScale;
            var layout = Ui.UiKit.ReferenceResolution;
            return render.ScreenWidth <= layout.X && render.ScreenHeight <= layout.Y ? 1f : LargePaintScale;
        }
    }

    private static float madeAt;

    private static readonly ConcurrentDictionary<string, Lazy<PixelImage>> Painted = new();
    private static readonly Dictionary<string, Sprite> Made = new();
    private static GameEngine? madeFor;

    static TournamentSprites()
    {
        StaticState.Register(() => { Made.Clear(); madeFor = null; });
        ScreenTextures.Own(Uses, Release);
    }

    /// <summary>The tournament's screens, and a round while a tournament goes on (its standings come next).</summary>
    private static bool Uses(string scene) => scene is GameManager.SceneTournament or GameManager.SceneTournamentIntro
        or GameManager.SceneTournamentPreMatch or GameManager.SceneTournamentPositions
        || (scene == GameManager.SceneRound && GameManager.Match.mode == ZorGameMode.Tournament);

    /// <summary>Lets the textures go; coming back reads them from the picture cache (or the pixels kept without one).</summary>
    public static void Release()
    {
        foreach (var sprite in Made.Values) sprite.texture.Dispose();
        Made.Clear();
    }

    public static IReadOnlyList<string> Names { get; } = new[]
    {
        Logo, Trophy, Marker, Crown, Versus, Card, Rays, Backdrop, Person, Bot, Confetti(0), Confetti(1), Confetti(2), Confetti(3),
    };

    /// <summary>
    /// Paints every picture not painted yet, a few side by side (each canvas is large while it is painted),
    /// so the first tournament screen opens without a stall. With a picture cache only missing files are painted.
    /// </summary>
    public static void Prewarm()
    {
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Min(4, Environment.ProcessorCount) };
        long painted = 0;
        float scale = PaintScale;
        Art.Paint.PixelCanvas Counted(string n)
        {
            var c = Paint(n, scale);
            Interlocked.Add(ref painted, (long)c.Width * c.Height);
            return c;
        }
        if (PictureCache.Folder != null)
            Parallel.ForEach(Names.Where(n => !PictureCache.Has(CacheKey(n, scale))), options, n => PictureCache.GetOrPaint(CacheKey(n, scale), () => Counted(n).ToImage()));
        else Parallel.ForEach(Names, options, n => PaintOnce(n, scale, () => Counted(n), out _));
        Scratch.Painted(painted);
    }

    // The rays and the backdrop are painted at one size whatever the window (they are soft and drawn stretched).
    private static string CacheKey(string name, float scale) => $"tournament/{name}@{(name is Rays or Backdrop ? LargePaintScale : scale)}";

    public static Sprite Get(string name) => Get(name, () => Paint(name, PaintScale));

    /// <summary>A picture the caller paints (once per process, then kept by name).</summary>
    public static Sprite Get(string name, Func<Art.Paint.PixelCanvas> paint)
    {
        var engine = GameEngine.Current;
        if (!ReferenceEquals(engine, madeFor)) { Made.Clear(); madeFor = engine; }
        // The window changed size class since these were made: the next screen paints for the new one.
        float scale = PaintScale;
        if (scale != madeAt) { Release(); madeAt = scale; }
        if (Made.TryGetValue(name, out var hit) && !hit.texture.IsDisposed) return hit;
        long paintedPixels = 0;
        var painted = PaintOnce(name, scale, () => { var c = paint(); paintedPixels = (long)c.Width * c.Height; return c; }, out bool shared);
        Scratch.Painted(paintedPixels);
        // The texture lets its pixels go once uploaded, so a picture kept for the process is copied.
        var img = shared ? new PixelImage(painted.Width, painted.Height, (byte[])painted.Pixels.Clone()) : painted;
        var tex = new Texture2D(img, "tournament/" + name);
        // Canvas units map one to one onto drawing units, so the sprites keep their painted size at the reference resolution.
        var border = name == Card ? new Vector4(36, 36, 36, 36) * scale : Vector4.Zero;
        var sprite = new Sprite(tex, new Rect(0, 0, img.Width, img.Height), new Vector2(0.5f, 0.5f), 100f * scale, "tournament/" + name) { border = border };
        Made[name] = sprite;
        return sprite;
    }

    /// <summary>
    /// The picture's pixels: from the picture cache's files when there is one (nothing kept in memory, and a
    /// returning player never paints them), else painted once per process and kept (<paramref name="shared"/>).
    /// </summary>
    private static PixelImage PaintOnce(string name, float scale, Func<Art.Paint.PixelCanvas> paint, out bool shared)
    {
        shared = PictureCache.Folder == null;
        if (!shared) return PictureCache.GetOrPaint(CacheKey(name, scale), () => paint().ToImage());
        return Painted.GetOrAdd(CacheKey(name, scale), _ => new Lazy<PixelImage>(() => paint().ToImage())).Value;
    }

    private static Art.Paint.PixelCanvas Paint(string name, float s)
    {
        return name switch
        {
            Logo => TournamentArt.Logo(s),
            Trophy => TournamentArt.Trophy(s, TournamentArt.Gold),
            Marker => TournamentArt.EmptyMarker(s),
            Crown => TournamentArt.Crown(s),
            Versus => TournamentArt.VersusBurst(s),
            Card => TournamentArt.Card(s),
            Person => TournamentArt.PersonIcon(s, Color.Hex("#ffd9a8")),
            Bot => TournamentArt.BotIcon(s, Color.Hex("#b8c4d8")),
            Rays => TournamentArt.Rays(0.75f, 640, 24, new Color(1f, 0.95f, 0.6f, 0.9f), new Color(1f, 0.8f, 0.3f, 0f)),
            // The backdrop is soft: half resolution is plenty and keeps the texture small.
            Backdrop => TournamentArt.Backdrop(0.75f, 1280, 720, Color.Hex("#6a3ad0"), Color.Hex("#1a0a3a"), Color.Hex("#b070ff"), 3),
            _ when name.StartsWith("confetti", StringComparison.Ordinal) => TournamentArt.Confetti(s, name[^1] - '0'),
            _ => throw new ArgumentException("no tournament picture " + name),
        };
    }
}
