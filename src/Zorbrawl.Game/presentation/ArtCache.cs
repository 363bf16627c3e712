using Zorbrawl.Engine;

namespace Zorbrawl.Game.Presentation;

/// <summary>The game's painted pictures kept in the data folder's cache, keyed by this build's art.</summary>
public static class ArtCache
{
    /// <summary>Changes whenever the game's code (and so any painter) changes: a new build never trusts an old picture.</summary>
    public static readonly string Version = typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    static ArtCache() => StaticState.Register(PictureCache.Close);

    public static void Open(GameEngine engine) => PictureCache.Open(engine.DataDirectory, Version);
}
