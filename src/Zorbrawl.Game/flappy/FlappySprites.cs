/*
 * Gives the mini-game's pictures by property; each access asks one SpriteFamily by short name, and
 * the family's table holds the function that paints that picture.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Flappy;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Core;

/// <summary>The mini-game's pictures at "flappy/&lt;name&gt;", kept in the picture cache and let go when another screen opens.</summary>
public static class FlappySprites
{
    private const string Prefix = "flappy/";

    /// <summary>
    /// The table holds functions, so building it paints nothing. Names compare case-sensitively,
    /// and a key has to match the string its property loads.
    /// </summary>
    private static readonly SpriteFamily Family = new(Prefix, new Dictionary<string, Func<PaintedPictures.Painting>>(StringComparer.Ordinal)
    {
        ["bird_up"] = () => PaintedPictures.Painting.Of(FlappyArt.Bird(FlappyArt.BirdPose.WingsUp, Prefix + "bird_up")),
        ["bird_down"] = () => PaintedPictures.Painting.Of(FlappyArt.Bird(FlappyArt.BirdPose.WingsDown, Prefix + "bird_down")),
        ["bird_dead"] = () => PaintedPictures.Painting.Of(FlappyArt.Bird(FlappyArt.BirdPose.Dead, Prefix + "bird_dead")),
        ["pipe"] = () => PaintedPictures.Painting.Of(FlappyArt.Pipe(Prefix + "pipe")),
        ["ground"] = () => PaintedPictures.Painting.Of(FlappyArt.GroundTile(Prefix + "ground")),
    }, shownOn: scene => scene == GameManager.SceneFlappy, keepWithoutCache: false);

    /// <summary>
    /// Callers such as BirdController read these while the scene is built and keep the sprite.
    /// </summary>
    public static Sprite WingsUp => Family.Load("bird_up")!;
    public static Sprite WingsDown => Family.Load("bird_down")!;
    public static Sprite Dead => Family.Load("bird_dead")!;
    public static Sprite Pipe => Family.Load("pipe")!;
    public static Sprite Ground => Family.Load("ground")!;
}
