using System.Numerics;
using Zorbrawl.Engine.Tests.UI;

namespace Zorbrawl.Engine.Tests.Rendering;

public class LetterboxTests
{
    private const float Wide = 16f / 9f;

    [Theory]
    // window, limits -> view (x, y, width, height)
    [InlineData(1280, 720, Wide, 0f, 0, 0, 1280, 720)]      // exactly the shape: every pixel kept
    [InlineData(720, 1280, Wide, 0f, 0, 437, 720, 405)]     // tall: bands above and below
    [InlineData(800, 600, Wide, 0f, 0, 75, 800, 450)]
    [InlineData(1000, 1000, Wide, 0f, 0, 219, 1000, 562)]
    [InlineData(2560, 1080, Wide, 0f, 0, 0, 2560, 1080)]    // wider than the minimum: no bands
    [InlineData(2560, 1080, Wide, Wide, 320, 0, 1920, 1080)] // past the widest: bands at the sides
    [InlineData(1280, 720, 0f, 0f, 0, 0, 1280, 720)]         // no limits
    public void The_view_is_the_largest_allowed_shape_centred_in_the_window(int w, int h, float min, float max, int x, int y, int vw, int vh)
        => Assert.Equal((x, y, vw, vh), new ViewLimits(min, max, Color.white).Fit(w, h));

    [Fact]
    public void A_letterboxed_view_lays_out_canvases_and_cameras_and_maps_clicks_through_its_bands()
    {
        using var ui = new UiFixture(720, 1280);
        var camGo = new GameObject("cam") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.minAspect = Wide;
        Assert.Equal((720, 405), (ui.Device.Width, ui.Device.Height));
        Assert.Equal((720, 1280), (ui.Device.WindowWidth, ui.Device.WindowHeight));
        Assert.Equal(Wide, cam.aspect, 2);

        var canvas = ui.MakeCanvas();
        var box = ui.Box("box", canvas.transform, new Vector2(0, 0), new Vector2(200, 200));
        ui.Frame();
        // The canvas is the 16:9 view at 720/1280 of the reference size: the box sits at the view's bottom-left.
        Assert.Equal(720f / 1280f, canvas.scaleFactor, 3);

        // A click in the window's pixels lands in the view 437 pixels below the window's top.
        var input = ui.Host.Engine.Input;
        var inBox = input.ScreenToDevice(new Vector2(50, 50));
        Assert.Equal(new Vector2(50, 437 + 405 - 50), inBox);
        Assert.Equal(new Vector2(50, 50), input.DeviceToScreen(inBox));
        ui.Script.MouseDown(inBox); ui.Frame(); ui.Script.MouseUp(); ui.Frame();
        Assert.Contains("box.click#0", ui.Log);

        // The same spot of the window without the band's offset is in the bottom band: it hits nothing.
        ui.Log.Clear();
        ui.Script.MouseDown(new Vector2(50, 1280 - 50)); ui.Frame(); ui.Script.MouseUp(); ui.Frame();
        Assert.DoesNotContain("box.click#0", ui.Log);
    }
}
