using System.Numerics;

namespace Zorbrawl.Engine.Tests.Rendering;

public class ProjectionTests
{
    private static readonly Color Red = new(1, 0, 0), Blue = new(0, 0, 1);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1000, 1000)]
    [InlineData(2560, 1080)]
    public void OrthographicSizeIsHalfTheViewHeightAndTheAspectComesFromTheDevice(int width, int height)
    {
        using var f = new RenderFixture(width, height);
        var cam = f.AddCamera(size: 4f, position: new Vector3(3, -2, -10));
        f.AddSprite(Red, new Vector3(3, -2, 0));             // under the camera: screen centre
        f.AddSprite(Blue, new Vector3(3 + 4f * width / height - 0.5f, -2 + 3.5f, 0)); // touching the top-right corner
        f.Frame();

        float pxPerUnit = height / 8f;
        var (min, max) = f.Device.BoundsOf(Red);
        AssertClose(new Vector2(width / 2f - pxPerUnit / 2, height / 2f - pxPerUnit / 2), min);
        AssertClose(new Vector2(width / 2f + pxPerUnit / 2, height / 2f + pxPerUnit / 2), max);
        var (bmin, bmax) = f.Device.BoundsOf(Blue);
        AssertClose(new Vector2(width - pxPerUnit, 0), bmin);
        AssertClose(new Vector2(width, pxPerUnit), bmax);
        Assert.Equal((float)width / height, cam.aspect, 4);
    }

    [Theory]
    [InlineData(1280, 720, 1.5f, 2.25f)]
    [InlineData(600, 900, -3f, 0.5f)]
    public void ScreenConversionsRoundTripInBothConventions(int width, int height, float x, float y)
    {
        using var f = new RenderFixture(width, height);
        var cam = f.AddCamera(size: 5f, position: new Vector3(1, 1, -10));
        cam.transform.localRotation = Mathf.Euler(0, 0, 30);
        var world = new Vector3(x, y, 0);

        var pixel = cam.WorldToPixelPoint(world);
        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(pixel.X, screen.X, 3);
        Assert.Equal(height - pixel.Y, screen.Y, 3);   // bottom-left, y up, against top-left, y down
        Assert.Equal(10f, screen.Z, 3);                  // depth in front of the camera

        AssertClose(world, cam.ScreenToWorldPoint(screen));
        AssertClose(world, cam.PixelToWorldPoint(pixel));
        // The screen's bottom-left corner at the camera's depth plane.
        var corner = cam.ScreenToWorldPoint(new Vector3(0, 0, 10));
        AssertClose(new Vector2(0, 0), new Vector2(cam.WorldToViewportPoint(corner).X, cam.WorldToViewportPoint(corner).Y));
    }

    [Fact]
    public void CameraTurnedAboutTheViewAxisTurnsTheWorldTheOtherWay()
    {
        using var f = new RenderFixture(1000, 1000);
        var cam = f.AddCamera(size: 5f);
        cam.transform.localRotation = Mathf.Euler(0, 0, 90);
        f.AddSprite(Red, new Vector3(3, 0, 0));   // world right
        f.AddSprite(Blue, new Vector3(0, 3, 0));  // world up
        f.Frame();

        // The camera's right now points along world up, its up along world left.
        var (rmin, rmax) = f.Device.BoundsOf(Red);
        var (bmin, bmax) = f.Device.BoundsOf(Blue);
        AssertClose(new Vector2(500, 800), (rmin + rmax) / 2);  // world right shows below the centre
        AssertClose(new Vector2(800, 500), (bmin + bmax) / 2);  // world up shows right of centre
        AssertClose(new Vector2(100, 100), rmax - rmin);        // a quarter turn keeps the square square
    }

    [Fact]
    public void SpriteTurnedAboutYForeshortensAndRingMembersSortByDepth()
    {
        using var f = new RenderFixture(1000, 1000);
        f.AddCamera(size: 5f);
        var turned = f.AddSprite(Red, Vector3.Zero);
        turned.transform.localScale = new Vector3(4, 1, 1);
        turned.transform.localRotation = Mathf.Euler(0, 60, 0);

        // A ring of two members turned a quarter about Y: one swings toward the camera, one away.
        var ring = new GameObject("ring");
        ring.transform.position = new Vector3(0, 3, 0);
        var front = f.AddSprite(Blue, Vector3.Zero, name: "a");
        var back = f.AddSprite(new Color(0, 1, 0), Vector3.Zero, name: "b");
        front.transform.SetParent(ring.transform);
        back.transform.SetParent(ring.transform);
        // A quarter turn about Y takes local +X to world -Z (toward the camera) and -X away from it.
        front.transform.localPosition = new Vector3(1, 0, 0);
        back.transform.localPosition = new Vector3(-1, 0, 0);
        ring.transform.localRotation = Mathf.Euler(0, 90, 0);
        f.Frame();

        var (min, max) = f.Device.BoundsOf(Red);
        Assert.Equal(4f * 0.5f * 100f, max.X - min.X, 2);  // 4 units × cos 60° at 100 px per unit
        Assert.Equal(100f, max.Y - min.Y, 2);

        Assert.True(back.cameraDepth > front.cameraDepth, $"{back.cameraDepth} vs {front.cameraDepth}");
        Assert.Equal(back.transform.position.Z + 10f, back.cameraDepth, 3);
        Assert.Equal(back.cameraDepth, back.GetCameraDepth(), 3);
        var order = f.Device.DrawOrder();
        Assert.True(order.IndexOf(new Color(0, 1, 0)) < order.IndexOf(Blue), "the farther member draws first");
    }

    [Fact]
    public void MainCameraIsTheTaggedOneElseTheFirstEnabledAndCamerasDrawByDepth()
    {
        using var f = new RenderFixture();
        var first = f.AddCamera(tag: "Untagged");
        first.depth = 5;
        first.backgroundColor = Blue;
        var tagged = f.AddCamera();
        tagged.depth = 1;
        tagged.backgroundColor = Red;
        tagged.cullingMask = 1 << 3;
        var sprite = f.AddSprite(new Color(0, 1, 0), Vector3.Zero);

        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(first, Camera.main);
        tagged.enabled = true;

        f.Frame();
        // The lower depth clears the frame; the later camera paints its own background over it, then its view.
        Assert.Equal(Red, f.Device.LastClear);
        Assert.Equal(new[] { Blue, new Color(0, 1, 0) }, f.Device.DrawOrder());  // the tagged camera culls layer 0

        sprite.gameObject.layer = 3;
        f.Frame();
        Assert.Equal(new[] { new Color(0, 1, 0), Blue, new Color(0, 1, 0) }, f.Device.DrawOrder());
    }

    private static void AssertClose(Vector2 expected, Vector2 actual, float tolerance = 0.05f)
        => Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 0.001f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
