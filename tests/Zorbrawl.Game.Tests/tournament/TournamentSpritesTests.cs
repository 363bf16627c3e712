using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.tournament;

using Zorbrawl.Game.Tournament;

[Collection("GameState")]
public sealed class TournamentSpritesTests
{
    /// <summary>
    /// A window no larger than the layout gets pictures painted for one pixel a unit; a larger one the 1080-line
    /// painting. Growing past the layout between screens remakes the pictures (the old textures go) rather than
    /// stretching the small ones.
    /// </summary>
    [Fact]
    public void Pictures_are_painted_for_the_window_and_remade_when_it_grows_past_the_layout()
    {
        using var host = new HeadlessHost(width: 1280, height: 720);
        var device = (NullGraphicsDevice)host.Engine.Render.Device;
        Assert.Equal(1f, TournamentSprites.PaintScale);
        var small = TournamentSprites.Get(TournamentSprites.Crown);
        Assert.Same(small, TournamentSprites.Get(TournamentSprites.Crown));
        Assert.Equal(100f, small.pixelsPerUnit);

        device.Width = 1920;
        device.Height = 1080;
        Assert.Equal(TournamentSprites.LargePaintScale, TournamentSprites.PaintScale);
        var large = TournamentSprites.Get(TournamentSprites.Crown);
        Assert.True(small.texture.IsDisposed);
        Assert.Equal(100f * TournamentSprites.LargePaintScale, large.pixelsPerUnit);
        // The same picture in drawing units, at half again the pixels.
        Assert.Equal(small.texture.Width * 1.5f, large.texture.Width, 2f);
        Assert.Equal(small.WorldSize.X, large.WorldSize.X, 0.02f);

        // A window taller than the layout but no wider still needs the large painting.
        device.Width = 1280;
        device.Height = 800;
        Assert.Equal(TournamentSprites.LargePaintScale, TournamentSprites.PaintScale);
        TournamentSprites.Release();
    }
}
