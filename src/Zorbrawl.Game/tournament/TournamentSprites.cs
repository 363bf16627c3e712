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

    /// <summary>Pixels per drawing unit: the pictures are painted for a 1080-line window and shrink crisply below it.</summary>
    public const float PaintScale = 1.5f;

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
        var img = PaintImage(n);
        var border = n == Card ? new Vector4(36, 36, 36, 36) * PaintScale : Vector4.Zero;
        return new PaintedPictures.Painting(img, PictureNumbers.Centred(100f * PaintScale, border));
    }), ShownOn);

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

    public static Sprite Get(string name)
    {
        var sprite = Family.Load(name) ?? throw new ArgumentException("no tournament picture " + name);
        Scratch.Painted(Interlocked.Exchange(ref painted, 0));
        return sprite;
    }

    /// <summary>A picture the caller paints (once per process, or once for the picture cache, then kept by name).</summary>
    public static Sprite Get(string name, Func<Art.Paint.PixelCanvas> paint)
    {
        Drawn.TryAdd(name, paint);
        return Get(name);
    }

    /// <summary>The pixels of picture <paramref name="name"/>, counting its canvas (no longer held on return).</summary>
    private static PixelImage PaintImage(string name)
    {
        var c = Drawn.TryGetValue(name, out var paint) ? paint() : Paint(name);
        Interlocked.Add(ref painted, (long)c.Width * c.Height);
        return c.ToImage();
    }

    private static Art.Paint.PixelCanvas Paint(string name)
    {
        const float s = PaintScale;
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
