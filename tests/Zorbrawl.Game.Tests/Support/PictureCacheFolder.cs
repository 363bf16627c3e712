using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

/// <summary>A test with a data folder of its own for the picture cache (opened on request), closed and removed afterwards; counts what its painters paint.</summary>
public abstract class PictureCacheFolder : IDisposable
{
    protected readonly string dir = Path.Combine(Path.GetTempPath(), "zorbrawl-art-" + Guid.NewGuid().ToString("N"));
    protected int painted;

    protected void OpenCache() => PictureCache.Open(dir, "test");

    public void Dispose()
    {
        PictureCache.Close();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
