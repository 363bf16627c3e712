using Zorbrawl.Engine;
using Zorbrawl.Game.Art;
using static Zorbrawl.Game.Art.Shapes;
using Canvas = Zorbrawl.Game.Art.Canvas;

namespace Zorbrawl.Game.Tests;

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
        var c = new Canvas(200, 120, scale);
        c.Fill(shape, Color.white);
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                float expected = Math.Clamp(0.5f - shape.Dist((x + 0.5f) / scale, (y + 0.5f) / scale) * scale, 0f, 1f);
                Assert.True(MathF.Abs(expected - c.Px[(y * c.Width + x) * 4 + 3]) < 1e-4f, $"pixel ({x},{y}): {c.Px[(y * c.Width + x) * 4 + 3]} instead of {expected}");
            }
    }

    [Fact]
    public void An_outlined_shape_is_its_grown_shape_in_the_outline_colour_under_it()
    {
        var shape = Star(60, 60, 40, 18, 5, 0, 3);
        var one = Canvas.Pixels(120, 120);
        one.Outlined(shape, Color.white, 6, new Color(0.1f, 0.05f, 0.2f), 0.8f);
        var two = Canvas.Pixels(120, 120);
        two.Fill(shape.Grow(6), new Color(0.1f, 0.05f, 0.2f), 0.8f);
        two.Fill(shape, Color.white, 0.8f);
        Assert.Equal(two.Px, one.Px);
    }

    private static readonly (string layer, IReadOnlyCollection<string> kinds)[] Layers =
    [
        ("pattern", Patterns.Kinds), ("head", Headwear.Kinds), ("face", FaceWear.FaceKinds), ("neck", FaceWear.NeckKinds), ("emblem", Emblems.Kinds),
    ];

    private static SkinRecipe Recipe(string layer, string kind) => new("probe", "G_CLASSIC", new Dictionary<string, string> { [layer] = kind },
        new Color(1f, 0.8f, 0.7f), new Color(0.6f, 0.3f, 0.2f), new Color(0.9f, 0.7f, 0.6f), new Color(0.7f, 0.1f, 0.1f));

    [Fact]
    public void Every_kind_of_every_layer_paints_something_of_its_own()
    {
        var plain = SkinPainter.Draw(Recipe("pattern", "none"), 0.25f).Px;
        var blank = new List<string>();
        foreach (var (layer, kinds) in Layers)
            foreach (var kind in kinds)
                if (SkinPainter.Draw(Recipe(layer, kind), 0.25f).Px.AsSpan().SequenceEqual(plain)) blank.Add(layer + " " + kind);
        Assert.Empty(blank);
    }

    [Fact]
    public void A_kind_no_layer_paints_is_refused()
    {
        var e = Assert.Throws<InvalidDataException>(() => Recipe("head", "teapot"));
        Assert.Contains("teapot", e.Message);
    }
}
