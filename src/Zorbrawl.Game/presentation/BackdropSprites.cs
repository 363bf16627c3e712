using Zorbrawl.Engine;
using Zorbrawl.Game.Art;

namespace Zorbrawl.Game;

/// <summary>Serves the painted backdrops as sprites at "backgrounds/&lt;id&gt;", sized to the background's world height.</summary>
public static class BackdropSprites
{
    /// <summary>Pixel height of a generated picture (width follows at 16:9). Tests draw small ones.</summary>
    public static int PictureHeight = 1080;

    private static GameEngine? registeredOn;

    static BackdropSprites() => StaticState.Register(() => { PictureHeight = 1080; registeredOn = null; });

    /// <summary>Registers the "backgrounds/" generator on <paramref name="engine"/> once.</summary>
    public static void EnsureRegistered(GameEngine engine)
    {
        if (ReferenceEquals(registeredOn, engine)) return;
        registeredOn = engine;
        engine.Resources.RegisterGenerator<Sprite>(BackgroundManager.ResourcePrefix, MakeSprite);
    }

    /// <summary>The sprite for a resource path "backgrounds/&lt;id&gt;", named by its id; null for an unknown id.</summary>
    public static Sprite? MakeSprite(string path)
    {
        var id = path.StartsWith(BackgroundManager.ResourcePrefix, StringComparison.Ordinal) ? path[BackgroundManager.ResourcePrefix.Length..] : path;
        var img = Backdrops.Draw(id, PictureHeight);
        if (img == null) return null;
        var tex = new Texture2D(img, BackgroundManager.ResourcePrefix + id);
        return Sprite.Create(tex, img.Height / BackgroundRenderer.WorldHeight, id);
    }
}
