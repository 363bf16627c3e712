using Zorbrawl.Engine;

namespace Zorbrawl.Game.Gallery;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Core;

/// <summary>The gallery's pictures at "gallery/&lt;name&gt;", kept in the picture cache and let go when another screen opens.</summary>
public static class GallerySprites
{
    private static readonly SpriteFamily Family = new("gallery/", new Dictionary<string, Func<PaintedPictures.Painting>>(StringComparer.Ordinal)
    {
        ["shine"] = () => new(ShineArt.Burst(512, new Color(1f, 0.95f, 0.55f, 0.9f), new Color(1f, 0.8f, 0.3f, 0.75f)), PictureNumbers.Centred(100f)),
        ["stage"] = () => new(GalleryArt.Stage(640, 360), PictureNumbers.Centred(100f)),
    }, shownOn: scene => scene == GameManager.SceneGallery, keepWithoutCache: false);

    public static Sprite Shine => Family.Load("shine")!;
    public static Sprite Backdrop => Family.Load("stage")!;
}
