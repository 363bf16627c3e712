using Zorbrawl.Engine;

namespace Zorbrawl.Game.Presentation;

using Zorbrawl.Game.Art.Paint;

/// <summary>Serves the painted backdrops as sprites at "backgrounds/&lt;id&gt;", sized to the background's world height.</summary>
public static class BackdropSprites
{
    /// <summary>Pixel height of a generated picture where no window tells the size (width follows at 16:9). Tests draw small ones.</summary>
    public static int PictureHeight = 1080;

    static BackdropSprites() => StaticState.Register(() => PictureHeight = 1080);

    private static readonly SpriteFamily Family = new(BackgroundManager.ResourcePrefix, id => MakeSprite(BackgroundManager.ResourcePrefix + id));

    /// <summary>Lets <paramref name="engine"/>'s store serve "backgrounds/" (once).</summary>
    public static void EnsureRegistered(GameEngine engine) => Family.ServeOn(engine.Resources);

    /// <summary>The sprite for a resource path "backgrounds/&lt;id&gt;", named by its id; null for an unknown id.</summary>
    public static Sprite? MakeSprite(string path)
    {
        var id = path.StartsWith(BackgroundManager.ResourcePrefix, StringComparison.Ordinal) ? path[BackgroundManager.ResourcePrefix.Length..] : path;
        if (!Backdrops.Has(id)) return null;
        // Painted only when a window needs the pixels: a headless run never does.
        var device = GameEngine.TryCurrent?.Render.Device;
        bool window = device is { IsHeadless: false };
        int asked = window ? ShownHeight(device!.Height) : PictureHeight;
        var (w, h) = Backdrops.Size(asked);
        // Drawn about 1:1 on screen, so smaller copies would never be sampled.
        var tex = new Texture2D(w, h, () => PictureCache.GetOrPaint($"backdrop/{id}/{asked}", () => Backdrops.Draw(id, asked)!), BackgroundManager.ResourcePrefix + id, background: window) { Mipmaps = false };
        return Sprite.Create(tex, h / BackgroundRenderer.WorldHeight, id);
    }

    /// <summary>Texels tall a picture needs to fill a window <paramref name="windowHeight"/> pixels tall with the overscan, 1:1.</summary>
    public static int ShownHeight(int windowHeight)
        => windowHeight > 0 ? (int)MathF.Ceiling(windowHeight * BackgroundRenderer.OverscanScale) : PictureHeight;
}
