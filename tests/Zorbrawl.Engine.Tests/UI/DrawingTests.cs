/*
 * Checks what the canvases send to a graphics device: order, colours, positions, clipping and
 * textures. Each test builds a small interface, then draws it straight into a recording device and
 * reads back the draws and scissor changes. Drawing does not go through a host frame, so a test
 * can change an element and draw again at once to see the effect.
 */
using System.Numerics;

namespace Zorbrawl.Engine.Tests.UI;

public class DrawingTests
{
    /// <summary>
    /// Draws all canvases into a new recorder with the size of the engine's own device, so that
    /// pixel positions agree and each call starts with an empty list of draws.
    /// </summary>
    private static RecordingDevice Draw(UiFixture ui)
    {
        var d = ui.Host.Engine.Render.Device;
        var device = new RecordingDevice(d.Width, d.Height);
        device.BeginFrame(Color.black);
        CanvasDrawing.DrawAll(ui.Host.Engine, device);
        return device;
    }

    /// <summary>
    /// Bounding box of the vertices, whatever their order, so rotated geometry can be compared by
    /// its extent.
    /// </summary>
    private static (float minX, float minY, float maxX, float maxY) Box(Vertex2D[] v)
        => (v.Min(x => x.Position.X), v.Min(x => x.Position.Y), v.Max(x => x.Position.X), v.Max(x => x.Position.Y));

    [Fact]
    public void CanvasesDrawBySortingOrderAndElementsInHierarchyOrder()
    {
        using var ui = new UiFixture();
        var top = ui.MakeCanvas("Top", sortingOrder: 3);
        ui.Box("red", top.transform, new(0, 0), new(10, 10)).color = Color.red;
        var bottom = ui.MakeCanvas("Bottom", sortingOrder: -2);
        var parent = ui.Box("blue", bottom.transform, new(0, 0), new(10, 10));
        parent.color = Color.blue;
        ui.Box("white", parent.transform, new(0, 0), new(10, 10)).color = Color.white;
        ui.Box("green", bottom.transform, new(0, 0), new(10, 10)).color = Color.green;
        var hidden = ui.Box("hidden", bottom.transform, new(0, 0), new(10, 10));
        hidden.gameObject.SetActive(false);
        ui.Box("clear", bottom.transform, new(0, 0), new(10, 10)).color = Color.clear;
        var device = Draw(ui);
        var colors = device.Draws.Select(d => d.vertices[0].Color).ToArray();
        // The canvas with order -2 comes before the one with order 3, although it was made later.
        // Within it, blue is followed by its child white and only then by its sibling green. The
        // inactive and the fully transparent box add no draw.
        Assert.Equal(new[] { Color.blue, Color.white, Color.green, Color.red }, colors);
    }

    [Fact]
    public void GeometryGoesThroughTheWorldMatrixToDevicePixelsWithYDown()
    {
        using var ui = new UiFixture(1920, 1080);
        var canvas = ui.MakeCanvas(); // 1280×720 reference: 1.5 pixels per unit
        var image = ui.Box("img", canvas.transform, new(100, 100), new(200, 100));
        ui.Frame();
        var v = Draw(ui).Draws.Single().vertices;
        var b = Box(v);
        // Across, 100 to 300 units become 150 to 450 pixels. Upwards, 100 to 200 units become 150
        // to 300 pixels, which are taken from the height of 1080 because device rows run down.
        Assert.Equal((150f, 1080f - 300f, 450f, 1080f - 150f), b);

        // Turned a quarter about its centre and doubled: 200 tall, 400 wide becomes 400 tall, 200 wide... in pixels ×1.5.
        image.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        // With the pivot now at the centre, this puts the middle of the image at 640 × 1.5 = 960
        // and 360 × 1.5 = 540 pixels.
        image.rectTransform.anchoredPosition = new Vector2(640, 360);
        image.transform.localEulerAngles = new Vector3(0, 0, 90);
        image.transform.localScale = new Vector3(2, 1, 1);
        v = Draw(ui).Draws.Single().vertices;
        b = Box(v);
        // Scaling comes before turning: 200 × 100 becomes 400 × 100, then 100 wide and 400 tall.
        // At 1.5 pixels per unit that is 150 × 600, so 75 and 300 either side of the centre.
        Assert.Equal(960 - 75, b.minX, 2); Assert.Equal(960 + 75, b.maxX, 2);
        Assert.Equal(540 - 300, b.minY, 2); Assert.Equal(540 + 300, b.maxY, 2);
    }

    [Fact]
    public void GroupsMultiplyAlphaAndMasksClip()
    {
        using var ui = new UiFixture();
        var canvas = ui.MakeCanvas();
        var panel = ui.Box("panel", canvas.transform, new(100, 100), new(200, 200));
        panel.color = new Color(1, 1, 1, 0.8f);
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        panel.gameObject.AddComponent<RectMask2D>();
        ui.Box("inner", panel.transform, new(0, 0), new(400, 400));
        var device = Draw(ui);
        // The group's 0.5 multiplies the panel's own 0.8 to 0.4. The child gets only the group's
        // factor, 1 × 0.5, and not the alpha of its parent's colour.
        Assert.Equal(0.4f, device.Draws[0].vertices[0].Color.a, 4);
        Assert.Equal(0.5f, device.Draws[1].vertices[0].Color.a, 4);
        // The mask's rectangle in device pixels, then lifted.
        Assert.Equal(new Rect?[] { new Rect(100, 720 - 300, 200, 200), null }, device.Scissors);

        // A press outside the mask misses the child that is drawn clipped there.
        ui.Frame();
        // The child reaches from 100 to 500, so this point is inside it, but the mask ends at 300.
        ui.Script.MouseDown(ui.Dev(450, 450)); ui.Frame();
        Assert.DoesNotContain("inner.down#0", ui.Log);
    }

    [Fact]
    public void TextDrawsWithTheFontAtlasAndMovingItReusesTheLayout()
    {
        using var ui = new UiFixture();
        var canvas = ui.MakeCanvas();
        var go = GameObject.CreateUI("caption", canvas.transform);
        go.rectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(600, 100));
        var text = go.AddComponent<Text>();
        text.text = "¡Pulgar campeón! ñandú";
        text.fontSize = 48;
        var device = Draw(ui);
        var draw = device.Draws.Single();
        Assert.Same(text.font.Atlas, draw.texture);
        // Four vertices for each visible character: 22 characters less 2 spaces make 20 quads, or
        // 80 vertices.
        Assert.Equal(text.text.Length * 4 - 2 * 4, draw.vertices.Length); // two spaces draw nothing

        var before = draw.vertices.Select(x => x.Position).ToArray();
        // At this window size one unit is one pixel, so each vertex has to move by exactly 10 in
        // x.
        go.transform.localPosition += new Vector3(10, 0, 0);
        var moved = Draw(ui).Draws.Single().vertices.Select(x => x.Position).ToArray();
        Assert.All(before.Zip(moved), p => Assert.Equal(p.First.X + 10, p.Second.X, 3));
    }
}
