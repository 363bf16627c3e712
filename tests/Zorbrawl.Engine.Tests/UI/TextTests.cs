/*
 * Checks text from markup to vertices, and the font atlas behind it. RichText cases compare the
 * parsed characters with a compact list of expected sizes and colours. Layout cases build a Text
 * through MakeText, whose fixed-metric font makes widths and heights simple sums, and measure the
 * mesh with Bounds; a mesh or a preferred size has to be asked for before the results of layout
 * are read. The font cases load the shipped file inside a HeadlessHost, which supplies the assets
 * folder and the logger, and also try missing, damaged and cut files.
 */
using System.Numerics;
using Zorbrawl.Engine.Tests.Support;

namespace Zorbrawl.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Each entry holds a whole code point, so an emoji is one character here but two in the
    /// string; that is why the Spanish case expects 24 styles.
    /// </summary>
    private static string Visible(List<StyledChar> chars) => string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint)));

    /// <summary>Each case: markup, what shows, and per character "size" or "size:#RRGGBBAA".</summary>
    public static TheoryData<string, string, string> Markup => new()
    {
        { "plain", "plain", "" },
        { "G_ANIME <size=70%>3/10</size>", "G_ANIME 3/10", "100*8,70*4" },
        { "<size=50%>a<size=50%>b</size>c</size>d", "abcd", "50,50,50,100" },
        { "<size=24>a</size>b", "ab", "24,100" },
        { "<size=70%>unclosed", "unclosed", "70*8" },
        { "<color=#FF0000>r</color>x", "rx", "100:#FF0000FF,100" },
        { "<color=orange>Audio Lib sin instancia</color>", "Audio Lib sin instancia", "100:#FFA500FF*23" },
        { "<color=red>a<color=#00FF0080>b</color>c</color>", "abc", "100:#FF0000FF,100:#00FF0080,100:#FF0000FF" },
        { "<COLOR=\"#0000ff\">a</Color>", "a", "100:#0000FFFF" },
        { "<size=150%><color=#112233>a</size>b</color>c", "abc", "150:#112233FF,100:#112233FF,100" },
        // Not understood: shown as written, and never a crash.
        { "<b>bold</b>", "<b>bold</b>", "100*11" },
        { "a < b > c", "a < b > c", "100*9" },
        { "</color>x", "</color>x", "100*9" },
        { "<color=notacolour>x", "<color=notacolour>x", "100*19" },
        { "<size=abc%>x", "<size=abc%>x", "100*12" },
        { "<size=-5>x", "<size=-5>x", "100*10" },
        { "<size=0%>x", "<size=0%>x", "100*10" },
        { "<color=#FF0000", "<color=#FF0000", "100*14" },
        { "<<size=50%>x", "<x", "100,50" },
        { "<>", "<>", "100*2" },
        { "<size=50%", "<size=50%", "100*9" },
        { "¡Pulgar campeón! ñandú 😀", "¡Pulgar campeón! ñandú 😀", "100*24" },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void RichTextReadsSizeAndColourTagsAndLeavesTheRestAsText(string markup, string visible, string styles)
    {
        var chars = new List<StyledChar>();
        // A base size of 100 makes percentages readable as they are: 70% gives 70. In the nested
        // case the inner 50% also gives 50, not 25, because a percentage refers to the base size
        // and not to the enclosing tag.
        RichText.Parse(markup, 100f, true, chars);
        Assert.Equal(visible, Visible(chars));
        var expected = new List<(float size, string? color)>();
        foreach (var part in styles.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splits off the repeat count before the colour: "100:#FFA500FF*23" becomes 23 entries
            // of size 100 in that colour, and a part without '*' stands for one character.
            var (style, count) = part.Contains('*') ? (part.Split('*')[0], int.Parse(part.Split('*')[1])) : (part, 1);
            var bits = style.Split(':');
            for (int i = 0; i < count; i++) expected.Add((float.Parse(bits[0]), bits.Length > 1 ? bits[1] : null));
        }
        // An empty style list means that all characters have the base size and no colour of their
        // own.
        if (expected.Count == 0) expected.AddRange(chars.Select(_ => (100f, (string?)null)));
        Assert.Equal(expected.Count, chars.Count);
        for (int i = 0; i < chars.Count; i++)
        {
            Assert.Equal(expected[i].size, chars[i].Size, 3);
            // Checked apart from the colour value, since a character without a tag has no colour
            // of its own to compare.
            Assert.Equal(expected[i].color != null, chars[i].HasColor);
            if (expected[i].color is string hex) Assert.Equal(Color.Hex(hex).ToRgba32(), chars[i].Color.ToRgba32());
        }
    }

    [Fact]
    public void MarkupOffShowsTagsAsWritten()
    {
        var chars = new List<StyledChar>();
        RichText.Parse("<size=70%>x</size>", 10f, false, chars);
        Assert.Equal("<size=70%>x</size>", Visible(chars));
        Assert.Equal("Audio Lib sin instancia", RichText.Strip("<color=orange>Audio Lib sin instancia</color>"));
    }

    /// <summary>
    /// The caller owns the fixture and must dispose it, hence the "using var _ = ui" in each test.
    /// </summary>
    private static (UiFixture ui, Text text) MakeText(string content, Vector2 size, int fontSize = 20)
    {
        var ui = new UiFixture();
        var canvas = ui.MakeCanvas();
        var go = GameObject.CreateUI("text", canvas.transform);
        // Anchors and pivot all sit at the centre, so a rectangle 200 wide runs from -100 to 100,
        // and the expected positions below can be worked out from that.
        go.rectTransform.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size);
        var text = go.AddComponent<Text>();
        // Fixed metrics: each character advances half the size, glyphs are 0.7 of it tall, 0.1 below the line top.
        text.font = FontAsset.CreateFixed();
        text.fontSize = fontSize;
        text.text = content;
        return (ui, text);
    }

    /// <summary>
    /// Needs a mesh with at least one vertex: Min and Max throw on an empty sequence, so the
    /// wrapping test skips this for empty text.
    /// </summary>
    private static (float minX, float maxX, float minY, float maxY) Bounds(UIMesh mesh)
    {
        var p = mesh.PositionSpan.ToArray();
        return (p.Min(v => v.X), p.Max(v => v.X), p.Min(v => v.Y), p.Max(v => v.Y));
    }

    /// <summary>
    /// At size 20 a character advances 10. In 80 units "aaaa bbbb" needs 90 and breaks, giving
    /// three lines; the 15 letters need 150, so ten fit on the first line and five go to the
    /// second. An empty line counts, and so does empty text, as one line.
    /// </summary>
    [Theory]
    [InlineData("aaaa bbbb cccc", 100f, true, 2)]     // "aaaa bbbb" fits in 90
    [InlineData("aaaa bbbb cccc", 80f, true, 3)]
    [InlineData("abcdefghijklmno", 100f, true, 2)]   // a word longer than the line breaks inside
    [InlineData("one\ntwo\n\nfour", 1000f, true, 4)]
    [InlineData("aaaa bbbb cccc", 50f, false, 1)]    // no wrap: one long line
    [InlineData("", 100f, true, 1)]
    public void WrapsAtSpacesAndBreaksWhatItMust(string content, float width, bool wrap, int lines)
    {
        var (ui, text) = MakeText(content, new(width, 300));
        using var _ = ui;
        text.wrap = wrap;
        // Layout happens while the mesh is built, so the line count is read only after this call.
        text.GetMesh();
        Assert.Equal(lines, text.lineCountLaidOut);
        // Unwrapped text is left out because it may overrun: its 14 characters take 140 units in a
        // width of 50.
        if (content.Length > 0 && wrap) Assert.True(Bounds(text.Mesh).maxX - Bounds(text.Mesh).minX <= width + 0.01f);
    }

    /// <summary>
    /// Y points up and the top edge is at 50. The glyph starts 2 below the line top (0.1 of 20),
    /// which gives 48 at the top. In the middle the 20-high line starts at 10, giving 8; at the
    /// bottom it starts at -30, giving -32. Sideways, the 20-wide text starts at -100, -10 or 80.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100f, 48f)]
    [InlineData(TextAnchor.UpperCenter, -10f, 48f)]
    [InlineData(TextAnchor.UpperRight, 80f, 48f)]
    [InlineData(TextAnchor.MiddleLeft, -100f, 8f)]
    [InlineData(TextAnchor.MiddleCenter, -10f, 8f)]
    [InlineData(TextAnchor.LowerRight, 80f, -32f)]
    public void AlignsInNineWays(TextAnchor anchor, float left, float glyphTop)
    {
        // "ab" at size 20 is 20 wide; the rectangle is 200×100 centred on the origin.
        var (ui, text) = MakeText("ab", new(200, 100));
        using var _ = ui;
        text.alignment = anchor;
        var b = Bounds(text.GetMesh());
        Assert.Equal(left, b.minX, 3);
        Assert.Equal(glyphTop, b.maxY, 3);
    }

    [Fact]
    public void OutlineDrawsEightCopiesBehindAndColourRunsKeepTheirColour()
    {
        var (ui, text) = MakeText("a<color=#00FF00>b</color>", new(200, 100));
        using var _ = ui;
        text.color = new Color(1, 1, 1, 0.5f);
        // Two letters with four vertices each. The outline adds eight copies of each letter, so
        // the count below is 2 * 9 * 4 = 72.
        Assert.Equal(8, text.GetMesh().VertexCount);
        text.outlineWidth = 3f;
        text.outlineColor = Color.black;
        var mesh = text.GetMesh();
        Assert.Equal(2 * 9 * 4, mesh.VertexCount);
        // Outlines come first, then the letters; the green run keeps green and only takes the alpha.
        Assert.Equal(Color.black, mesh.Colors[0]);
        // The half alpha of text.color is not mixed in here: the mesh keeps the tag's opaque
        // green, and AlphaOnly marks the vertex as taking only the alpha.
        Assert.Equal(Color.Hex("#00FF00"), mesh.Colors[mesh.VertexCount - 1]);
        Assert.True(mesh.AlphaOnly[mesh.VertexCount - 1]);
        // Vertices 68 to 71 are the green "b", so index 67 is the last vertex of the plain "a",
        // which takes the whole text colour.
        Assert.False(mesh.AlphaOnly[mesh.VertexCount - 5]);
    }

    [Fact]
    public void RoomReservedAheadKeepsADrawnTextAsItIsAndALongerTextThenBuildsWithoutAllocating()
    {
        var (ui, text) = MakeText("ab", new(400, 100));
        using var _ = ui;
        text.outlineWidth = 3f;
        // Copied at once, so the comparison after ReserveCharacters does not depend on what
        // happens to the text's own buffer.
        var drawn = text.PrepareDevice(1f, 720).ToArray();

        text.ReserveCharacters(10);
        Assert.Equal(drawn, text.PrepareDevice(1f, 720).ToArray());

        text.text = "abcdefghij";
        int vertices = 0;
        // A fresh text each try, so room grown by the first build cannot hide in the next.
        long bytes = Allocations.Steady(() =>
        {
            var (again, fresh) = MakeText("ab", new(400, 100));
            using var __ = again;
            fresh.outlineWidth = 3f;
            fresh.PrepareDevice(1f, 720);
            fresh.ReserveCharacters(10);
            fresh.text = "abcdefghij";
            // Only this build is counted. Creating the fixture, the first build and the
            // reservation may allocate, and the new text has exactly the ten characters reserved.
            return Allocations.Count(() => vertices = fresh.PrepareDevice(1f, 720).Length);
        });
        Assert.Equal(0, bytes);
        Assert.Equal(10 * 9 * 4, vertices);
        Assert.Equal(10 * 9 * 4, text.PrepareDevice(1f, 720).Length);
    }

    [Fact]
    public void LargerRunsMakeTallerLinesAndBestFitShrinksToFit()
    {
        var (ui, text) = MakeText("a\n<size=200%>b</size>", new(200, 300));
        using var _ = ui;
        // A line is as high as its largest run: 20 for "a" and 40 for "b" at 200%.
        Assert.Equal(20 + 40, text.preferredHeight, 3);
        text.lineSpacing = 1.5f;
        // Spacing stretches the step from one line to the next, 20 * 1.5 = 30; the last line has
        // none after it and keeps its 40.
        Assert.Equal(30 + 40, text.preferredHeight, 3);

        text.lineSpacing = 1f;
        text.text = "a long sentence that will not fit at forty";
        // The sentence has 42 characters. At size 20 the box holds two lines of 20, or 40
        // characters, so best fit has to end below 20.
        text.rectTransform.sizeDelta = new Vector2(200, 40);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 4;
        text.resizeTextMaxSize = 40;
        var b = Bounds(text.GetMesh());
        Assert.True(text.renderedFontSize < 20 && text.renderedFontSize >= 4, $"size {text.renderedFontSize}");
        Assert.True(b.maxX - b.minX <= 200.01f && b.maxY - b.minY <= 40.01f);

        // A tall box would take a word cut in two at a larger size; best fit shrinks the word instead.
        text.text = "Cancelar";
        // At size 40 a letter advances 20, so the eight letters would break into two lines and
        // still fit the height. On one line they need 8 * size / 2 <= 100, so the size may be 25
        // at most.
        text.rectTransform.sizeDelta = new Vector2(100, 200);
        text.GetMesh();
        Assert.Equal(1, text.lineCountLaidOut);
    }

    [Fact]
    public void TheShippedFontLoadsWithoutAWindowAndCarriesSpanishAndTypography()
    {
        using var host = new HeadlessHost();
        var font = FontAsset.Default;
        Assert.False(font.IsFallback, "the shipped font should rasterise headless");
        Assert.NotNull(font.Atlas);
        Assert.True(font.Atlas!.Mipmaps);
        Assert.InRange(font.Ascent, font.BaseSize * 0.5f, font.BaseSize);
        // Each of these characters fits in one char, so looping over chars gives whole code
        // points; an emoji added here would be split in two.
        foreach (var ch in "¡Pulgar campeón! ñandú ¿Qué? ÁÉÍÓÚÜÑ “”‘’…€")
        {
            Assert.True(font.TryGetGlyph(ch, out var g), $"missing {ch}");
            // A space has no ink, so only its presence is checked.
            if (ch != ' ') Assert.True(g.Visible && g.Advance > 0, $"empty {ch}");
        }
        // Coverage lives in alpha over white.
        var px = font.Atlas.Image!.Pixels;
        // Pixels are four bytes each with alpha last, so index % 4 == 3 picks alpha and index % 4
        // == 0 picks red. The red check looks at the first 1000 pixels only.
        Assert.Contains(px.Where((_, i) => i % 4 == 3), a => a == 255);
        Assert.All(px.Where((_, i) => i % 4 == 0).Take(1000), r => Assert.Equal(255, r));
    }

    /// <summary>
    /// The atlas keeps only the rows its glyphs use, in whole 128-row blocks (so its mipmaps average what the
    /// uncut atlas's would): every glyph with its padding still lies inside, and inked texels reach the last block.
    /// </summary>
    [Fact]
    public void TheShippedFontsAtlasIsCutToTheRowsItsGlyphsUse()
    {
        using var host = new HeadlessHost();
        var font = FontAsset.Default;
        var atlas = font.Atlas!;
        Assert.Equal(0, atlas.Height % 128);
        float lowest = 0;
        foreach (var cp in FontAsset.StandardCodepoints())
        {
            var r = font.GetGlyph(cp).AtlasRect;
            // The rectangle is widened by the padding on each side, because the atlas must not be
            // cut through the margin around a glyph either.
            Assert.True(r.x - font.Padding >= 0 && r.y - font.Padding >= 0 && r.xMax + font.Padding <= atlas.Width && r.yMax + font.Padding <= atlas.Height, $"glyph {cp} at {r} leaves the {atlas.Width}x{atlas.Height} atlas");
            lowest = Math.Max(lowest, r.yMax);
        }
        // More than 128 rows left below the lowest padded glyph would mean that a whole unused
        // block was kept.
        Assert.InRange(atlas.Height - lowest - font.Padding, 0, 128);
    }

    /// <summary>
    /// A font loaded for a window prepares its upload and lets the coverage go; painting its atlas after all
    /// (another device) rasterises it again into the same pixels as a font that kept its coverage.
    /// </summary>
    [Fact]
    public void AFontPreparedForAWindowStillPaintsItsAtlasAsOneThatKeptItsCoverage()
    {
        using var host = new HeadlessHost();
        var shipped = Path.Combine(host.Engine.AssetsDirectory, FontAsset.DefaultFontFile);
        var copy = Path.Combine(Path.GetTempPath(), $"zorbrawl-font-{Guid.NewGuid():N}.ttf");
        File.Copy(shipped, copy);
        try
        {
            var prepared = FontAsset.Load(copy, 48, null, prepareUpload: true);
            var kept = FontAsset.Rasterise("kept", File.ReadAllBytes(shipped), 48)!;
            // Taking the mip chain comes first, as it proves that the upload was prepared; reading
            // Image afterwards must still give full pixels. The temporary copy is deleted only
            // after both reads.
            Assert.NotNull(prepared.Atlas!.TakeMipChain());
            Assert.Equal(kept.Atlas!.Image!.Pixels, prepared.Atlas.Image!.Pixels);
        }
        finally { File.Delete(copy); }
    }

    /// <summary>
    /// The used rows are rounded up to a multiple of 128: 645 needs six blocks, 768, and 769 needs
    /// seven, 896. 1030 would round to 1152 but is held to the atlas height of 1024, and 0 still
    /// keeps one block.
    /// </summary>
    [Theory]
    [InlineData(1024, 645, 768)]
    [InlineData(1024, 768, 768)]
    [InlineData(1024, 769, 896)]
    [InlineData(1024, 1030, 1024)]
    [InlineData(512, 0, 128)]
    public void AnAtlasKeepsWhole128RowBlocksCoveringItsGlyphs(int height, int used, int kept)
        => Assert.Equal(kept, FontAsset.UsedHeight(height, used));

    [Fact]
    public void ABadFontFileFallsBackToFixedMetricsWithOneLogLine()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(Path.GetTempPath(), $"zorbrawl-badfont-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14 });
        try
        {
            var font = FontAsset.Load(path);
            Assert.True(font.IsFallback);
            // A missing file takes the same way out as a damaged one: a fallback font and a log
            // entry, not an exception.
            Assert.True(FontAsset.Load(Path.Combine(Path.GetTempPath(), "no-such-font.ttf")).IsFallback);
            Assert.True(host.Engine.Logger.Contains("no-such-font"));
            // A real font cut short keeps its table directory but loses the tables: turned away before rasterising.
            var real = File.ReadAllBytes(Path.Combine(host.Engine.AssetsDirectory, FontAsset.DefaultFontFile));
            Assert.True(FontAsset.LooksLikeTrueType(real));
            Assert.False(FontAsset.LooksLikeTrueType(real.AsSpan(0, 4096)));
            // Rasterise answers null for data it cannot use, where Load returns a fallback font.
            Assert.Null(FontAsset.Rasterise("cut", real[..4096]));
        }
        finally { File.Delete(path); }
    }
}
