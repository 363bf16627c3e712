using System.Numerics;

namespace Zorbrawl.Engine.Tests.Rendering;

/// <summary>Which draws the windowed device leaves out of the first frame: only those that show nothing.</summary>
public class FirstFrameTests
{
    [Theory]
    [InlineData(400, 1037, 560, 1670, true)]    // below the window (the intro's thumbs before they spring up)
    [InlineData(-300, 100, -1, 200, true)]      // left of it
    [InlineData(1281, 100, 1400, 200, true)]    // right of it
    [InlineData(100, -90, 200, -0.5f, true)]    // above it
    [InlineData(639.5f, 159.9f, 640.6f, 160.1f, true)] // scaled to nothing (the title before its slam)
    [InlineData(-50, -50, 1330, 770, false)]    // covering it
    [InlineData(1200, 700, 1400, 900, false)]   // straddling a corner
    [InlineData(10, 10, 10.5f, 300, false)]     // a hairline: thin, but more than a pixel
    [InlineData(-100, 300, 2000, 301, false)]   // a one-pixel band across it
    public void Only_draws_wholly_off_the_window_or_within_less_than_a_pixel_show_nothing(float x0, float y0, float x1, float y1, bool nothing)
    {
        var quad = new[]
        {
            new Vertex2D(new Vector2(x0, y0), Vector2.Zero, Color.white), new Vertex2D(new Vector2(x1, y0), Vector2.Zero, Color.white),
            new Vertex2D(new Vector2(x1, y1), Vector2.Zero, Color.white), new Vertex2D(new Vector2(x0, y1), Vector2.Zero, Color.white),
        };
        Assert.Equal(nothing, RaylibGraphicsDevice.ShowsNothing(quad, 1280, 720));
    }
}
