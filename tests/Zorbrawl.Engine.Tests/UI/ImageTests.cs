/*
 * Checks the geometry that an image builds for its simple, sliced and filled types. The tests set
 * properties on one image, ask it for its mesh and measure that mesh directly, without drawing
 * anything. Because the image is anchored and pivoted at its centre, its vertex positions lie
 * evenly around zero, which the expected numbers rely on. After a property changes, the mesh has
 * to be asked for again.
 */
using System.Numerics;

namespace Zorbrawl.Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// With the pivot in the middle, a size of 200 × 100 gives local positions from -100 to 100 and
    /// from -50 to 50.
    /// </summary>
    private static Image MakeImage(UiFixture ui, Vector2 size)
    {
        var canvas = ui.MakeCanvas();
        var go = GameObject.CreateUI("img", canvas.transform);
        go.rectTransform.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size);
        return go.AddComponent<Image>();
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.3f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.75f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f)]
    [InlineData(Image.FillMethod.Vertical, 1, 1f)]
    [InlineData(Image.FillMethod.Radial360, 2, 0.125f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0.375f)]
    [InlineData(Image.FillMethod.Radial360, 3, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 1, 0.875f)]
    [InlineData(Image.FillMethod.Radial360, 2, 1f)]
    [InlineData(Image.FillMethod.Radial360, 2, 0f)]
    public void FilledAreaIsTheFillAmountOfTheRectangle(Image.FillMethod method, int origin, float amount)
    {
        // Radial sectors are proportional in area at every eighth (edge midpoints and corners).
        using var ui = new UiFixture();
        var image = MakeImage(ui, new(200, 100));
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        var mesh = image.GetMesh();
        // A fill of 0.3 must cover 6000 of the 20000 square units. For radial fills, one eighth
        // has to reach the corner even though the rectangle is not square: the triangle from
        // centre to top midpoint to corner is 100 × 50 / 2 = 2500, exactly an eighth.
        Assert.Equal(amount * 200 * 100, mesh.Area(), 1);
        // An empty fill must hold no triangles at all, not just triangles without area.
        if (amount == 0) Assert.Equal(0, mesh.IndexCount);
    }

    [Theory]
    [InlineData(2, true, 1f, 1f)]    // from the top, clockwise: the top-right quadrant
    [InlineData(2, false, -1f, 1f)]  // from the top, anticlockwise: the top-left quadrant
    [InlineData(0, true, -1f, -1f)]  // from the bottom, clockwise: the bottom-left quadrant
    [InlineData(1, true, 1f, -1f)]   // from the right, clockwise: the bottom-right quadrant
    public void RadialFillStartsAtItsOriginAndTurnsTheChosenWay(int origin, bool clockwise, float sx, float sy)
    {
        using var ui = new UiFixture();
        var image = MakeImage(ui, new(100, 100));
        image.type = Image.Type.Filled;
        // The fill method is left at its default here, so the expected quadrants also depend on
        // that default being radial.
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = 0.25f;
        var mesh = image.GetMesh();
        // The mean of the vertices lies inside the filled quadrant, so its signs tell which one
        // was filled. From the top clockwise, both are positive.
        var centroid = mesh.PositionSpan.ToArray().Aggregate(Vector2.Zero, (a, p) => a + p) / mesh.VertexCount;
        Assert.Equal(sx, MathF.Sign(centroid.X));
        Assert.Equal(sy, MathF.Sign(centroid.Y));
        // Every triangle faces the same way as a simple quad.
        var p = mesh.PositionSpan.ToArray(); var ix = mesh.IndexSpan.ToArray();
        for (int i = 0; i < ix.Length; i += 3)
        {
            var a = p[ix[i]]; var b = p[ix[i + 1]]; var c = p[ix[i + 2]];
            // Twice the signed area of the triangle: positive means anticlockwise with y up. Zero
            // is let through for triangles that collapse to a line.
            Assert.True((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y) >= 0);
        }
    }

    [Fact]
    public void FillAmountIsClampedToZeroOne()
    {
        using var ui = new UiFixture();
        var image = MakeImage(ui, new(100, 100));
        image.fillAmount = 3f;
        Assert.Equal(1f, image.fillAmount);
        // Comparisons with NaN are false, so clamping by comparison alone could let it through. It
        // has to read back as an empty fill.
        image.fillAmount = float.NaN;
        Assert.Equal(0f, image.fillAmount);
        image.fillAmount = -1f;
        Assert.Equal(0f, image.fillAmount);
    }

    /// <summary>
    /// Makes a square sprite with the same border on all four sides. The defaults put the inner
    /// edges at 10/40 and 30/40 of the texture, the 0.25 and 0.75 expected below.
    /// </summary>
    private static Sprite Sprite9(int size = 40, int border = 10, float ppu = 100f)
    {
        var tex = new Texture2D(new PixelImage(size, size), "nine");
        return new Sprite(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), ppu) { border = new Vector4(border, border, border, border) };
    }

    [Fact]
    public void SlicedImageKeepsCornersAtTheirSizeAndStretchesTheMiddle()
    {
        using var ui = new UiFixture();
        var image = MakeImage(ui, new(300, 100));
        image.sprite = Sprite9();
        image.type = Image.Type.Sliced;
        var mesh = image.GetMesh();
        // Each of the nine pieces has its own four corners; neighbours share no vertices.
        Assert.Equal(9 * 4, mesh.VertexCount);
        var xs = mesh.PositionSpan.ToArray().Select(p => p.X).Distinct().OrderBy(x => x).ToArray();
        // The 10-pixel borders stay 10 units wide at both ends, and the middle column takes the
        // remaining 280.
        Assert.Equal(new[] { -150f, -140f, 140f, 150f }, xs);
        var us = mesh.UvSpan.ToArray().Select(p => p.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 0f, 0.25f, 0.75f, 1f }, us);

        // Borders wider than the rectangle shrink so the corners meet; no centre means eight pieces.
        image.rectTransform.sizeDelta = new Vector2(10, 100);
        image.fillCenter = false;
        mesh = image.GetMesh();
        var xs2 = mesh.PositionSpan.ToArray().Select(p => p.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -5f, 0f, 5f }, xs2);
        Assert.True(mesh.VertexCount <= 8 * 4);
    }

    [Fact]
    public void SimpleImageMapsTheSpriteRegionAndCanKeepItsAspect()
    {
        using var ui = new UiFixture();
        var image = MakeImage(ui, new(200, 100));
        var tex = new Texture2D(new PixelImage(100, 50), "sheet");
        // The region starts at 50 of 100 pixels, which gives the u of 0.5 checked below.
        image.sprite = new Sprite(tex, new Rect(50, 0, 50, 50), new Vector2(0.5f, 0.5f)); // right half, square
        var mesh = image.GetMesh();
        // Bottom-left corner samples the region's bottom-left: u = 0.5, v = 1 (rows run top-down).
        Assert.Equal(new Vector2(-100, -50), mesh.Positions[0]);
        Assert.Equal(new Vector2(0.5f, 1f), mesh.Uvs[0]);
        image.preserveAspect = true;
        mesh = image.GetMesh();
        var xs = mesh.PositionSpan.ToArray().Select(p => p.X).ToArray();
        // A square sprite in a 200 × 100 rectangle is limited by the height, so it is drawn 100
        // wide and centred.
        Assert.Equal(-50f, xs.Min()); Assert.Equal(50f, xs.Max());
        image.SetNativeSize();
        // The native size comes from the sprite's region of 50 × 50, not from the 100 × 50
        // texture.
        Assert.Equal(new Vector2(50, 50), image.rectTransform.sizeDelta);
    }
}
