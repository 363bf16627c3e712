using Zorbrawl.Engine;

namespace Zorbrawl.Game.Thumb;

using Zorbrawl.Game.Config;

/// <summary>Start-up of the skins: the catalogue asset is read and enabled, and the thumb and skin pictures are registered.</summary>
public static class SkinCatalogue
{
    /// <summary>Throws <see cref="SkinCatalogueException"/> (file and line in the message) when the catalogue cannot be used.</summary>
    public static SkinManager Enable(GameEngine engine)
    {
        var catalogue = ReadAhead.Take(nameof(SkinManager), engine.AssetsDirectory, () => SkinManager.LoadShipped(engine.AssetsDirectory));
        catalogue.OnEnable();
        SkinPictures.Register(engine.Resources);
        engine.Logger.Write(LogLevel.Info, $"Skin catalogue: {catalogue.skins.Count} skins");
        return catalogue;
    }
}
