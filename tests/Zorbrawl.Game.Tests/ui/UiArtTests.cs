/*
 * Paints the icons of three painters and inspects their pixels, with no host or rig. The kinds
 * come from the painters' own lists, so an icon added there is tested without a change here. One
 * shared check demands a clear border, enough coverage and a dark outline.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.ui;

using Zorbrawl.Game.Menu;
using Zorbrawl.Game.Ui;

public class UiArtTests
{
    public static TheoryData<string> Kinds() { var d = new TheoryData<string>(); foreach (var k in UiPainter.IconKinds) d.Add(k); return d; }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_icon_paints_an_outlined_picture_that_stays_inside_its_square(string kind)
        => AssertOutlinedInside(kind, UiPainter.Icon(kind, 128, 0.5f)!);

    /// <summary>
    /// The set name travels with the kind because each set is painted by a different call.
    /// </summary>
    public static TheoryData<string, string> ScreenIcons()
    {
        var d = new TheoryData<string, string>();
        foreach (var k in SelectArt.IconKinds) d.Add("select", k);
        foreach (var k in MenuIconArt.Kinds) d.Add("menu", k);
        return d;
    }

    [Theory]
    [MemberData(nameof(ScreenIcons))]
    public void Every_screen_icon_paints_an_outlined_picture_that_stays_inside_its_square(string set, string kind)
        => AssertOutlinedInside(kind, set == "select" ? SelectArt.PaintIcon(kind).ToImage() : MenuIconArt.Icon(kind, 64)!);

    /// <summary>
    /// Pixels are stored row by row, four bytes each, with alpha last. A 64 by 64 icon has 4096
    /// pixels, so more than 341 must be solid, and over a tenth of those must be dark.
    /// </summary>
    private static void AssertOutlinedInside(string kind, PixelImage img)
    {
        int w = img.Width, h = img.Height, seen = 0, dark = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Pixels below half opacity are skipped, so a faint soft edge may reach the
                // border.
                if (img.Pixels[i + 3] < 128) continue;
                seen++;
                if (img.Pixels[i] + img.Pixels[i + 1] + img.Pixels[i + 2] < 120) dark++;
                // Nothing touches the edge: a clipped icon would.
                Assert.True(x > 0 && y > 0 && x < w - 1 && y < h - 1, $"{kind} touches its edge at {x},{y}");
            }
        Assert.True(seen > w * h / 12, $"{kind} covers too little");
        Assert.True(dark > seen / 10, $"{kind} has no dark outline");
    }

    [Fact]
    public void An_unknown_icon_paints_nothing()
    {
        // Two painters answer an unknown kind with null while the third throws, so callers must
        // handle them differently.
        Assert.Null(UiPainter.Icon("no_such_icon", 128, 1f));
        Assert.Null(MenuIconArt.Icon("no_such_icon", 128));
        Assert.Throws<ArgumentException>(() => SelectArt.PaintIcon("no_such_icon"));
    }
}
