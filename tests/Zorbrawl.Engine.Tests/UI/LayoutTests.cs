/*
 * Checks where rectangles end up, from anchors and offsets inside a parent to the scale of a whole
 * canvas. Most tests set a rectangle's layout and compare its world corners with numbers worked
 * out by hand. Changes to a rectangle or its parent can be read back at once, while a new window
 * size or scaler setting is read after a frame has run.
 */
using System.Numerics;

namespace Zorbrawl.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Corner 0 is the bottom left and corner 2 the top right, which are the minimum and maximum as
    /// long as the rectangle is not turned.
    /// </summary>
    private static Vector2 WorldMin(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2(c[0].X, c[0].Y);
    }

    private static Vector2 WorldMax(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2(c[2].X, c[2].Y);
    }

    /// <summary>
    /// Allows a distance of a thousandth of a unit for rounding, and names both points when the
    /// check fails.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void AnchorsPivotAndOffsetsPlaceTheRectangleInItsParent()
    {
        using var ui = new UiFixture();
        var canvas = ui.MakeCanvas();
        var panel = GameObject.CreateUI("panel", canvas.transform).rectTransform;
        // The arguments are lower anchor, upper anchor, pivot, anchored position and size. This
        // panel covers 100 to 500 across and 50 to 250 up, the base for the numbers below.
        panel.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(400, 200));

        // Stretched across the panel's upper half, 10 units in from each side.
        var header = GameObject.CreateUI("header", panel).rectTransform;
        header.anchorMin = new(0, 0.5f); header.anchorMax = new(1, 1);
        header.offsetMin = new(10, 10); header.offsetMax = new(-10, -10);
        // The panel's upper half runs from (100, 150) to (500, 250); 10 units off each side leaves
        // (110, 160) to (490, 240).
        Near(new Vector2(110, 160), WorldMin(header));
        Near(new Vector2(490, 240), WorldMax(header));
        Near(new Vector2(380, 80), header.rect.size);

        // A point anchor with a centred pivot at the panel's top-right corner.
        var badge = GameObject.CreateUI("badge", panel).rectTransform;
        badge.Set(Vector2.One, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(40, 40));
        // The badge's centre sits on the corner (500, 250), so its lower left is 20 less each way.
        Near(new Vector2(480, 230), WorldMin(badge));

        // Resizing the parent moves and resizes the children that depend on it.
        panel.sizeDelta = new Vector2(600, 400);
        // The upper half is now 600 × 200, less 20 each way. The badge follows the corner to (700,
        // 450).
        Near(new Vector2(580, 180), header.rect.size);
        Near(new Vector2(680, 430), WorldMin(badge));

        // Stretch with margins, then the offsets read back.
        var fill = GameObject.CreateUI("fill", panel).rectTransform;
        // An uneven pivot shows that margins and offsets do not depend on where the pivot is.
        fill.pivot = new Vector2(0.3f, 0.8f);
        fill.Stretch(left: 5, bottom: 6, right: 7, top: 8);
        // Offsets are measured from the anchors, so the right and top margins read back as
        // negative numbers.
        Near(new Vector2(5, 6), fill.offsetMin);
        Near(new Vector2(-7, -8), fill.offsetMax);
        Near(new Vector2(105, 56), WorldMin(fill));
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlaceOrTheLayoutAsAsked()
    {
        using var ui = new UiFixture();
        var canvas = ui.MakeCanvas();
        var a = GameObject.CreateUI("a", canvas.transform).rectTransform;
        a.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(200, 200));
        var b = GameObject.CreateUI("b", canvas.transform).rectTransform;
        b.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(500, 300), new(200, 200));
        var child = GameObject.CreateUI("child", a).rectTransform;
        child.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), new(20, 20));

        child.SetParent(b, worldPositionStays: true);
        Near(new Vector2(110, 110), WorldMin(child));
        // The child stays at (110, 110) in the world, so measured from its new parent at (500,
        // 300) it is at (-390, -190).
        Near(new Vector2(-390, -190), child.anchoredPosition);

        child.SetParent(a, worldPositionStays: false);
        Near(new Vector2(-390, -190), child.anchoredPosition);
        // Here the layout numbers stay and the world place changes: the parent at (100, 100) plus
        // (-390, -190).
        Near(new Vector2(-290, -90), WorldMin(child));
    }

    /// <summary>
    /// A match of 0 follows the width ratio and 1 the height ratio. Values between mix the two by
    /// their logarithms, so 0.5 gives the square root of their product.
    /// </summary>
    public static TheoryData<int, int, float, float> Scales => new()
    {
        // width, height, match, expected scale for a 1280×720 reference
        { 1280, 720, 0.5f, 1f },
        { 1920, 1080, 0.5f, 1.5f },
        { 640, 360, 0f, 0.5f },
        { 1024, 768, 0f, 0.8f },
        { 1024, 768, 1f, 768f / 720f },
        { 1024, 768, 0.5f, 0.92376f },   // √(0.8 × 1.0667): the log-space midpoint
        { 2560, 1080, 0.5f, 1.73205f },  // 21:9, √(2 × 1.5)
        { 720, 1280, 1f, 1280f / 720f }, // portrait
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void CanvasScalesToTheWindowAndCoversItExactly(int width, int height, float match, float expected)
    {
        using var ui = new UiFixture(width, height);
        var canvas = ui.MakeCanvas(match: match);
        ui.Frame();
        Assert.Equal(expected, canvas.scaleFactor, 3);
        var root = canvas.rectTransform!;
        // The root is measured in canvas units: 1024 × 768 at a scale of 0.8 is 1280 × 960 units.
        Assert.Equal(width / expected, root.rect.width, 2);
        Assert.Equal(height / expected, root.rect.height, 2);
        // The root's corners are the window's corners in screen pixels.
        var full = GameObject.CreateUI("full", root).rectTransform;
        full.Stretch();
        Assert.Equal(0, WorldMin(full).X, 2); Assert.Equal(0, WorldMin(full).Y, 2);
        Assert.Equal(width, WorldMax(full).X, 2); Assert.Equal(height, WorldMax(full).Y, 2);
    }

    [Fact]
    public void WindowResizeLaysTheCanvasOutAgain()
    {
        using var ui = new UiFixture();
        var canvas = ui.MakeCanvas(match: 1f);
        var bar = GameObject.CreateUI("bar", canvas.transform).rectTransform;
        bar.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 100)); // a top bar, full width
        ui.Frame();
        Assert.Equal(1280, bar.rect.width, 2);

        // The device size changes between frames, and the next frame has to pick it up without any
        // other call.
        ui.Device.Width = 1000; ui.Device.Height = 1000;
        ui.Frame();
        // With match 1 only the height counts. The scale of about 1.389 makes the window 720 units
        // wide, and the bar of 100 units about 139 pixels tall.
        float s = 1000f / 720f;
        Assert.Equal(s, canvas.scaleFactor, 4);
        Assert.Equal(1000 / s, bar.rect.width, 2);
        Assert.Equal(1000, WorldMax(bar).Y, 2);
        Assert.Equal(1000 - 100 * s, WorldMin(bar).Y, 2);
    }

    [Fact]
    public void ConstantPixelSizeUsesTheGivenFactorAndACanvasWithoutAScalerIsOneToOne()
    {
        using var ui = new UiFixture();
        var fixedCanvas = ui.MakeCanvas();
        var scaler = fixedCanvas.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        scaler.scaleFactor = 2f;
        var plain = GameObject.CreateUI("Plain").AddComponent<Canvas>();
        ui.Frame();
        // A factor of 2 halves the units that fit: 1280 × 720 pixels become 640 × 360. The canvas
        // without a scaler keeps one unit per pixel.
        Assert.Equal(2f, fixedCanvas.scaleFactor);
        Near(new Vector2(640, 360), fixedCanvas.rectTransform!.rect.size);
        Near(new Vector2(1280, 720), plain.rectTransform!.rect.size);
    }
}
