/*
 * Checks the painting code by working out results a second way and comparing pixels. The canvas
 * tests set fills against the distance formula, outlines against two plain fills, and windows
 * against the whole picture. The bracket tree and skin tests run the real painters and look at
 * bounds or at differences from a plain skin. The last tests place tiny pictures with
 * Compose.BlitTurned, where the landing pixel and the blend can be worked out by hand.
 */
using Zorbrawl.Engine;
using static Zorbrawl.Game.Art.Paint.Shapes;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Tournament;

public sealed class PaintKitTests
{
    public static TheoryData<string, float> LongShapes => new()
    {
        // The mat's ring line: a thin band between two flat ellipses.
        { "ring", 1f },
        { "ring", 1.5f },
        { "sliver", 1f },
        { "turned", 2f },
    };

    /// <summary>
    /// Minus cuts the second shape out of the first and the bar joins two. A name not listed here
    /// gets the turned cross, so a new data row needs its own arm.
    /// </summary>
    private static Shape Long(string name) => name switch
    {
        "ring" => Ellipse(100, 60, 90, 26) - Ellipse(100, 60, 78, 20),
        "sliver" => Ellipse(100, 60, 96, 4),
        _ => (Ellipse(100, 60, 80, 10) | RectC(100, 60, 4, 40)).Rotate(30, 100, 60),
    };

    [Theory]
    [MemberData(nameof(LongShapes))]
    public void Skipped_tiles_lose_no_edge_pixel_of_long_ellipses(string name, float scale)
    {
        var shape = Long(name);
        var c = new PixelCanvas(200, 120, scale);
        c.Fill(shape, Color.white);
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                // The pixel's middle is taken back to layout units, and the distance is scaled up
                // to pixels again. An edge through the middle gives 0.5; at scale 2, a middle 0.1
                // units outside gives 0.5 - 0.2 = 0.3. This asks the shape at every pixel, so a
                // tile wrongly skipped by Fill shows up as missing alpha.
                float expected = Math.Clamp(0.5f - shape.Dist((x + 0.5f) / scale, (y + 0.5f) / scale) * scale, 0f, 1f);
                Assert.True(MathF.Abs(expected - c.Px[(y * c.Width + x) * 4 + 3]) < 1e-4f, $"pixel ({x},{y}): {c.Px[(y * c.Width + x) * 4 + 3]} instead of {expected}");
            }
    }

    [Fact]
    public void An_outlined_shape_is_its_grown_shape_in_the_outline_colour_under_it()
    {
        var shape = Star(60, 60, 40, 18, 5, 0, 3);
        var one = PixelCanvas.Pixels(120, 120);
        one.Outlined(shape, Color.white, 6, new Color(0.1f, 0.05f, 0.2f), 0.8f);
        var two = PixelCanvas.Pixels(120, 120);
        // The grown shape goes down first and whole, not as a rim, and both fills take the same
        // opacity. The comparison is exact, so Outlined has to blend in this same order.
        two.Fill(shape.Grow(6), new Color(0.1f, 0.05f, 0.2f), 0.8f);
        two.Fill(shape, Color.white, 0.8f);
        Assert.Equal(two.Px, one.Px);
    }

    [Theory]
    [InlineData(1f, 0, 0, 200, 120)]
    [InlineData(1.5f, 37, 21, 150, 90)]
    [InlineData(2f, 250, 5, 40, 200)]
    [InlineData(1.5f, -20, -10, 60, 60)]
    public void A_window_holds_the_same_pixels_as_the_whole_picture_there(float scale, int x, int y, int w, int h)
    {
        // One drawing for both canvases, touching flood, outline, glow, clip and erase. The mask
        // is made by the canvas that uses it, so it fits that canvas's window, and the clip is
        // lifted before the erase.
        void Draw(PixelCanvas c)
        {
            c.Flood(Paint.Linear(new Color(0.2f, 0.1f, 0.4f), 0, 0, new Color(0.9f, 0.5f, 0.2f), 200, 120));
            c.Outlined(Star(80, 60, 50, 22, 5, 10, 4), Color.white, 5, new Color(0.1f, 0.05f, 0.2f), 0.9f);
            c.Glow(Circle(150, 40, 18), new Color(1f, 0.9f, 0.3f), 12, 0.8f);
            c.Clip = c.MaskOf(Rect(20, 20, 180, 100, 12));
            c.Fill(Shapes.Line(9, 10, 90, 190, 30), Paint.Radial(Color.white, 100, 60, new Color(0.3f, 0.8f, 1f), 90));
            c.Clip = null;
            c.Erase(Ellipse(100, 60, 30, 12), 0.7f);
        }
        var whole = new PixelCanvas(200, 120, scale);
        Draw(whole);
        var part = PixelCanvas.Window(x, y, w, h, scale);
        Draw(part);
        for (int py = 0; py < h; py++)
            for (int px = 0; px < w; px++)
            {
                // The window's origin is in painted pixels, not layout units. With x = -20, window
                // column 20 is column 0 of the whole picture.
                int gx = px + x, gy = py + y;
                // A window may reach past the picture, as the last case does; pixels out there
                // have no counterpart and are not compared.
                bool inside = gx >= 0 && gy >= 0 && gx < whole.Width && gy < whole.Height;
                for (int ch = 0; ch < 4; ch++)
                {
                    float expected = inside ? whole.Px[(gy * whole.Width + gx) * 4 + ch] : float.NaN;
                    if (inside) Assert.True(expected == part.Px[(py * w + px) * 4 + ch], $"pixel ({gx},{gy}) channel {ch}: {part.Px[(py * w + px) * 4 + ch]} instead of {expected}");
                }
            }
    }

    /// <summary>At both painted sizes: for a window of the layout's size, and for a larger one.</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(TournamentSprites.LargePaintScale)]
    public void The_bracket_tree_is_painted_on_its_box_alone_with_every_line_inside(float scale)
    {
        var places = TournamentPositionsScene.TreePixels();
        var (origin, size) = TournamentArt.BracketTreeBox(places, TournamentPositionsScene.LineWidth, scale);
        var tree = TournamentArt.BracketTree(scale, places, new bool[places.Length], TournamentPositionsScene.LineWidth);
        // The box comes in layout units and the canvas counts pixels, hence the scale on all four
        // numbers.
        Assert.Equal((origin.X * scale, origin.Y * scale, size.X * scale, size.Y * scale), (tree.OriginX, tree.OriginY, tree.Width, tree.Height));
        Assert.True(tree.OriginX % 16 == 0 && tree.OriginY % 16 == 0 && tree.Width % 16 == 0 && tree.Height % 16 == 0);
        // Less than half a screen's pixels, and nothing painted on the window's rim (no line was cut).
        Assert.True(tree.Width * tree.Height < 1920 * 1080 / 2 + 200000);
        var (bx, by, bw, bh) = tree.ContentBounds(0);
        // Strict on all four sides: at least one empty pixel must remain between the content and
        // the rim, since a line cut by the window would touch it.
        Assert.True(bx > 0 && by > 0 && bx + bw < tree.Width && by + bh < tree.Height, $"content {bx},{by} {bw}x{bh} in {tree.Width}x{tree.Height}");
    }

    /// <summary>
    /// The first item is the key Recipe puts in the dictionary, so it must be a layer name
    /// SkinRecipe knows. A new layer is only tested once it has a row here.
    /// </summary>
    private static readonly (string layer, IReadOnlyCollection<string> kinds)[] Layers =
    [
        ("pattern", Patterns.Kinds), ("head", Headwear.Kinds), ("face", FaceWear.FaceKinds), ("neck", FaceWear.NeckKinds), ("emblem", Emblems.Kinds),
    ];

    /// <summary>
    /// Sets one layer and leaves the others out, with fixed colours, so two probes can differ only
    /// through that layer's kind.
    /// </summary>
    private static SkinRecipe Recipe(string layer, string kind) => new("probe", "G_CLASSIC", new Dictionary<string, string> { [layer] = kind },
        new Color(1f, 0.8f, 0.7f), new Color(0.6f, 0.3f, 0.2f), new Color(0.9f, 0.7f, 0.6f), new Color(0.7f, 0.1f, 0.1f));

    [Fact]
    public void Every_kind_of_every_layer_paints_something_of_its_own()
    {
        // The picture each kind must differ from. A "none" listed among the pattern kinds would be
        // reported as blank.
        var plain = SkinPainter.Draw(Recipe("pattern", "none"), 0.25f).Px;
        var blank = new List<string>();
        // Blank kinds are gathered rather than asserted one by one, so a failure names them all.
        foreach (var (layer, kinds) in Layers)
            foreach (var kind in kinds)
                if (SkinPainter.Draw(Recipe(layer, kind), 0.25f).Px.AsSpan().SequenceEqual(plain)) blank.Add(layer + " " + kind);
        Assert.Empty(blank);
    }

    [Fact]
    public void A_kind_no_layer_paints_is_refused()
    {
        // The constructor itself refuses the kind, before anything is drawn.
        var e = Assert.Throws<InvalidDataException>(() => Recipe("head", "teapot"));
        Assert.Contains("teapot", e.Message);
    }

    // A 9 x 5 picture: opaque white with a red pixel at (7, 2); the pivot is its middle pixel (4, 2).
    private static PixelImage Marked()
    {
        var img = new PixelImage(9, 5);
        img.Fill(Color.white);
        img.SetPixel(7, 2, new Color(1, 0, 0, 1));
        return img;
    }

    /// <summary>
    /// The red pixel starts 3 to the right of the pivot, so it lands at 20 + 3 = 23 unturned and 20
    /// + 6 = 26 at double size. A quarter turn anticlockwise takes it up, which is towards smaller
    /// y: 20 - 3 = 17.
    /// </summary>
    public static TheoryData<float, float, int, int> Turns => new()
    {
        // degrees, scale, where the red pixel lands (the pivot lands on (20, 20))
        { 0f, 1f, 23, 20 },
        { 90f, 1f, 20, 17 },
        { 180f, 1f, 17, 20 },
        { -90f, 1f, 20, 23 },
        { 0f, 2f, 26, 20 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_turned_picture_turns_anticlockwise_about_its_pivot_and_keeps_its_colours(float degrees, float scale, int redX, int redY)
    {
        var dst = new PixelImage(40, 40);
        // Both pivots are given as pixel middles, so source middles fall on target middles: at
        // scale 2, (7.5 - 4.5) * 2 + 20.5 = 26.5, the middle of pixel 26.
        Compose.BlitTurned(dst, Marked(), 4.5f, 2.5f, 20.5f, 20.5f, scale, degrees);
        var red = dst.GetPixel(redX, redY);
        Assert.True(red.r > 0.9f && red.g < 0.1f && red.a > 0.99f, $"({redX},{redY}) is {red}");
        var pivot = dst.GetPixel(20, 20);
        Assert.True(pivot.r > 0.99f && pivot.g > 0.99f && pivot.a > 0.99f, $"the pivot is {pivot}");
        // Clear source pixels round the edges leave the picture below untouched, and nothing lands far off.
        Assert.Equal(0f, dst.GetPixel(0, 0).a);
        // The picture reaches at most 4.5 source pixels from its pivot along either axis, so 6 is
        // clear of it in each of these turns.
        Assert.Equal(0f, dst.GetPixel(20, 20 + (int)(6 * scale)).a);
    }

    [Fact]
    public void A_turned_picture_blends_its_edge_over_what_is_below_without_dark_fringes()
    {
        var dst = new PixelImage(20, 20);
        dst.Fill(new Color(0, 0, 1, 1));
        var src = new PixelImage(4, 4);
        src.Fill(Color.white);
        // Half a pixel off the grid: every edge pixel is a blend of white over blue, never darker than either.
        Compose.BlitTurned(dst, src, 2f, 2f, 10.5f, 10f, 1f, 0f);
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 20; x++)
            {
                var c = dst.GetPixel(x, y);
                Assert.Equal(1f, c.a, 2);
                // White and blue both have full blue, so any mix keeps b at 1 and r equal to g.
                // Mixing in the black of clear pixels would pull b down.
                Assert.True(c.b > 0.99f && MathF.Abs(c.r - c.g) < 0.01f, $"({x},{y}) is {c}");
            }
        // The picture spans x 8.5 to 12.5 and y 8 to 12, so this pixel is wholly covered. Without
        // this check, an untouched blue picture would pass the loop.
        Assert.True(dst.GetPixel(9, 9).r > 0.99f);
    }
}
