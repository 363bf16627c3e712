using System.Collections.Concurrent;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tournament;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Core;

/// <summary>
/// The tournament's pictures as sprites. Painting is slow and the same for every engine, so each is
/// painted once and kept in the picture cache (or in memory for the process, without one); each engine
/// gets its own textures at "tournament/&lt;name&gt;", made on first use and let go when a screen outside the tournament opens.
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

    // Pictures a screen paints from its own layout (the bracket), by name.
    private static readonly ConcurrentDictionary<string, Func<Art.Paint.PixelCanvas>> Drawn = new(StringComparer.Ordinal);
    // Canvas pixels painted since the last collection (see Scratch).
    private static long painted;

    /// <summary>The tournament's screens, and a round while a tournament goes on (its standings come next).</summary>
    private static bool ShownOn(string scene) => scene is GameManager.SceneTournament or GameManager.SceneTournamentIntro
        or GameManager.SceneTournamentPreMatch or GameManager.SceneTournamentPositions
        || (scene == GameManager.SceneRound && GameManager.Match.mode == ZorGameMode.Tournament);

    // Canvas units map one to one onto drawing units, so the sprites keep their painted size at the reference resolution.
    private static readonly SpriteFamily Family = new("tournament/", new PaintedPictures("tournament/", n =>
    {
        float scale = PaintScale;
        var img = PaintImage(n, scale);
        var border = n == Card ? new Vector4(36, 36, 36, 36) * scale : Vector4.Zero;
        return new PaintedPictures.Painting(img, PictureNumbers.Centred(100f * scale, border));
    }, key: n => CacheKey(n, PaintScale)), ShownOn);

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
        Family.Pictures!.Prewarm(Names, Math.Min(4, Environment.ProcessorCount));
        Scratch.Painted(Interlocked.Exchange(ref painted, 0));
    }

    // The rays and the backdrop are painted at one size whatever the window (they are soft and drawn stretched).
    private static string CacheKey(string name, float scale) => $"tournament/{name}@{(name is Rays or Backdrop ? LargePaintScale : scale)}";

    public static Sprite Get(string name)
    {
        // The window changed size class since these were made: the next screen paints for the new one.
        float scale = PaintScale;
        if (scale != madeAt) { Family.Release(); madeAt = scale; }
        var sprite = Family.Load(name) ?? throw new ArgumentException("no tournament picture " + name);
        Scratch.Painted(Interlocked.Exchange(ref painted, 0));
        return sprite;
    }

    /// <summary>Lets this engine's tournament textures go (the family's release rule does it between screens).</summary>
    public static void Release() => Family.Release();

    /// <summary>A picture the caller paints (once per process, or once for the picture cache, then kept by name).</summary>
    public static Sprite Get(string name, Func<Art.Paint.PixelCanvas> paint)
    {
        Drawn.TryAdd(name, paint);
        return Get(name);
    }

    /// <summary>The pixels of picture <paramref name="name"/>, counting its canvas (no longer held on return).</summary>
    private static PixelImage PaintImage(string name, float scale)
    {
        var c = Drawn.TryGetValue(name, out var paint) ? paint() : Paint(name, scale);
        Interlocked.Add(ref painted, (long)c.Width * c.Height);
        return c.ToImage();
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
