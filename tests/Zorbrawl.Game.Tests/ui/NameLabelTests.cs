/*
 * Checks what happens to a name too wide for its label box. Each test clears the static state,
 * builds a headless host, sets the text and runs one frame, because the line count and rendered
 * size are read only after a layout. The wrapping label is expected to keep its font size over two
 * lines, while the plain caption is expected to shrink the same name.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.ui;

using Zorbrawl.Game.Ui;

/// <summary>Long names keep their size and take a second line; only what cannot fit two lines shrinks.</summary>
[Collection("GameState")]
public class NameLabelTests
{
    [Theory]
    // text, box width, font size -> lines, laid-out size
    [InlineData("Clyde", 360, 36, 1, 36f)]
    [InlineData("Señor del Inframundo", 140, 21, 2, 21f)]
    [InlineData("Galleta de Jengibre", 130, 22, 2, 22f)]
    [InlineData("¡Inmoviliza al otro pulgar cuando caiga!", 270, 18, 2, 18f)]
    public void A_long_name_wraps_at_its_own_size(string text, float width, int size, int lines, float laidOut)
    {
        StaticState.ResetAll();
        using var host = new HeadlessHost(prefs: new MemoryPrefsStore(), rethrow: true);
        UiKit.MainCamera(Color.black);
        var canvas = UiKit.ScreenCanvas("c");
        // The height asked for is 1.3 times the font size, so size 21 gives 27.3 units, less than
        // two lines of unshrunk text.
        var label = UiKit.WrapName(UiKit.Label(canvas.transform, "", size, UiKit.Center, Vector2.Zero, new Vector2(width, size * 1.3f)));
        label.text = text;
        host.Frame();
        Assert.Equal((lines, laidOut), (label.lineCountLaidOut, label.renderedFontSize));
    }

    [Fact]
    public void Without_the_wrap_the_same_name_shrinks()
    {
        StaticState.ResetAll();
        using var host = new HeadlessHost(prefs: new MemoryPrefsStore(), rethrow: true);
        UiKit.MainCamera(Color.black);
        var canvas = UiKit.ScreenCanvas("c");
        // Same name, size 21 and width 140 as in the second wrapping row, so the two results can
        // be compared.
        var label = SelectLayout.Caption(canvas.transform, "", 21, UiKit.Center, Vector2.Zero, 140);
        label.text = "Señor del Inframundo";
        host.Frame();
        Assert.True(label.renderedFontSize < 16, $"laid out at {label.renderedFontSize}");
    }
}
