namespace Zorbrawl.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text laid out in its rectangle: word wrap, nine alignments, line spacing, an outline, markup
/// (<see cref="RichText"/>) and optional best fit. Layout runs only when the text, its font, size or
/// rectangle change; moving or recolouring the element reuses it.
/// </summary>
public sealed class Text : Graphic
{
    private string textValue = "";
    private FontAsset? fontValue;
    private int fontSizeValue = 32;
    private TextAnchor alignmentValue = TextAnchor.UpperLeft;
    private float lineSpacingValue = 1f, outlineWidthValue;
    private bool richTextValue = true, wrapValue = true, bestFitValue;
    private int bestFitMin = 10, bestFitMax = 40;
    private Color outlineColorValue = Color.black;

    // Sized to the text when it is parsed: most labels are a word or two.
    private readonly List<StyledChar> chars = new();
    private Line[] lines = new Line[4];
    private int lineCount;
    private bool parsed;
    private float laidOutSize;
    private bool brokeWord;

    private struct Line
    {
        public int Start, End;
        public float Width, MaxSize;
    }

    public string text
    {
        get => textValue;
        set { value ??= ""; if (ReferenceEquals(value, textValue) || value == textValue) return; textValue = value; Changed(); }
    }

    public FontAsset font
    {
        get => fontValue ??= FontAsset.Default;
        set { if (fontValue == value) return; fontValue = value; Changed(); }
    }

    /// <summary>Size in canvas units (the height of a line at line spacing 1).</summary>
    public int fontSize { get => fontSizeValue; set { value = Math.Max(0, value); if (value == fontSizeValue) return; fontSizeValue = value; Changed(); } }
    public TextAnchor alignment { get => alignmentValue; set { if (value == alignmentValue) return; alignmentValue = value; SetVerticesDirty(); } }
    public float lineSpacing { get => lineSpacingValue; set { if (value == lineSpacingValue) return; lineSpacingValue = value; SetVerticesDirty(); } }
    /// <summary>Whether markup tags are read (on by default); off, they show as written.</summary>
    public bool supportRichText { get => richTextValue; set { if (value == richTextValue) return; richTextValue = value; Changed(); } }
    /// <summary>Wrap words at the rectangle's width (on by default); off, lines run past it.</summary>
    public bool wrap { get => wrapValue; set { if (value == wrapValue) return; wrapValue = value; SetVerticesDirty(); } }
    public Color outlineColor { get => outlineColorValue; set { if (value == outlineColorValue) return; outlineColorValue = value; SetVerticesDirty(); } }
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float outlineWidth { get => outlineWidthValue; set { value = MathF.Max(0, value); if (value == outlineWidthValue) return; outlineWidthValue = value; SetVerticesDirty(); } }
    /// <summary>Shrinks (or grows) the size between the bounds below until the text fits its rectangle.</summary>
    public bool resizeTextForBestFit { get => bestFitValue; set { if (value == bestFitValue) return; bestFitValue = value; SetVerticesDirty(); } }
    public int resizeTextMinSize { get => bestFitMin; set { bestFitMin = Math.Max(1, value); SetVerticesDirty(); } }
    public int resizeTextMaxSize { get => bestFitMax; set { bestFitMax = Math.Max(1, value); SetVerticesDirty(); } }

    /// <summary>The size the last layout used (differs from <see cref="fontSize"/> under best fit).</summary>
    public float renderedFontSize => laidOutSize;
    /// <summary>Lines in the last layout.</summary>
    public int lineCountLaidOut => lineCount;

    public override Texture2D? mainTexture => font.Atlas;

    private void Changed() { parsed = false; SetVerticesDirty(); }

    /// <summary>Makes room now for <paramref name="characters"/> visible characters with the current outline.</summary>
    public void ReserveCharacters(int characters)
    {
        if (chars.Capacity < characters) chars.Capacity = characters;
        ReserveQuads(characters * (outlineWidthValue > 0 ? 9 : 1));
    }

    private void EnsureParsed()
    {
        if (parsed) return;
        parsed = true;
        if (chars.Capacity < textValue.Length) chars.Capacity = textValue.Length;
        RichText.Parse(textValue, fontSizeValue, richTextValue, chars);
    }

    /// <summary>Width of the widest line with no wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            EnsureParsed();
            BreakLines(float.PositiveInfinity, 1f);
            float w = 0;
            for (int i = 0; i < lineCount; i++) w = MathF.Max(w, lines[i].Width);
            SetVerticesDirty();
            return w;
        }
    }

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            EnsureParsed();
            BreakLines(wrapValue ? rectTransform.rect.width : float.PositiveInfinity, 1f);
            float h = BlockHeight(1f);
            SetVerticesDirty();
            return h;
        }
    }

    protected override void OnPopulateMesh(UIMesh mesh, Rect rect)
    {
        EnsureParsed();
        var f = font;
        float k = 1f;
        if (bestFitValue && fontSizeValue > 0) k = BestFitScale(rect);
        BreakLines(wrapValue ? rect.width : float.PositiveInfinity, k);
        laidOutSize = fontSizeValue * k;
        if (chars.Count == 0) return;
        // Sized once for every glyph (and its outline copies), rather than doubled glyph by glyph.
        mesh.Reserve(chars.Count * (outlineWidthValue > 0 ? 9 : 1));
        Emit(mesh, rect, f, k);
    }

    private float BestFitScale(Rect rect)
    {
        int lo = Math.Min(bestFitMin, bestFitMax), hi = Math.Max(bestFitMin, bestFitMax);
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            float k = mid / (float)fontSizeValue;
            BreakLines(wrapValue ? rect.width : float.PositiveInfinity, k);
            if (Fits(rect, k)) { best = mid; lo = mid + 1; } else hi = mid - 1;
        }
        return best / (float)fontSizeValue;
    }

    private bool Fits(Rect rect, float k)
    {
        // Best fit shrinks a word that would otherwise be cut in two.
        if (brokeWord) return false;
        if (BlockHeight(k) > rect.height + 0.01f) return false;
        for (int i = 0; i < lineCount; i++)
            if (lines[i].Width > rect.width + 0.01f) return false;
        return true;
    }

    private float Advance(FontAsset f, in StyledChar c, float k) => f.GetGlyph(c.Codepoint).Advance * (c.Size * k / f.BaseSize);

    /// <summary>Splits the characters into lines no wider than <paramref name="maxWidth"/>, breaking at spaces where it can.</summary>
    private void BreakLines(float maxWidth, float k)
    {
        var f = font;
        lineCount = 0;
        brokeWord = false;
        int start = 0, lastSpace = -1;
        float x = 0;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.Codepoint == '\n')
            {
                AddLine(start, i);
                start = i + 1; x = 0; lastSpace = -1;
                continue;
            }
            float adv = Advance(f, c, k);
            if (c.Codepoint != ' ' && x + adv > maxWidth && i > start)
            {
                if (lastSpace >= start)
                {
                    AddLine(start, lastSpace);
                    start = lastSpace + 1;
                }
                else
                {
                    // A word longer than the line breaks where it must.
                    brokeWord = true;
                    AddLine(start, i);
                    start = i;
                }
                lastSpace = -1;
                x = 0;
                for (int j = start; j < i; j++) x += Advance(f, chars[j], k);
            }
            if (c.Codepoint == ' ') lastSpace = i;
            x += adv;
        }
        AddLine(start, chars.Count);

        for (int li = 0; li < lineCount; li++)
        {
            ref var line = ref lines[li];
            int end = line.End;
            while (end > line.Start && chars[end - 1].Codepoint == ' ') end--;
            float w = 0, maxSize = 0;
            for (int j = line.Start; j < line.End; j++)
            {
                if (j < end) w += Advance(f, chars[j], k);
                maxSize = MathF.Max(maxSize, chars[j].Size * k);
            }
            line.Width = w;
            line.MaxSize = maxSize > 0 ? maxSize : fontSizeValue * k;
        }
    }

    private void AddLine(int start, int end)
    {
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[lineCount++] = new Line { Start = start, End = end };
    }

    private float BlockHeight(float k)
    {
        if (lineCount == 0) return 0;
        float h = 0;
        for (int i = 0; i < lineCount - 1; i++) h += lines[i].MaxSize * lineSpacingValue;
        return h + lines[lineCount - 1].MaxSize;
    }

    private void Emit(UIMesh mesh, Rect rect, FontAsset f, float k)
    {
        int a = (int)alignmentValue;
        int column = a % 3, row = a / 3;
        float height = BlockHeight(k);
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.center.Y + height * 0.5f,
            _ => rect.yMin + height,
        };
        var atlas = f.Atlas;
        float aw = atlas?.Width ?? 1, ah = atlas?.Height ?? 1;
        float pad = f.Padding;
        var main = Color.white;
        // Outlines first, for every glyph, so no outline covers a neighbouring letter.
        int passes = outlineWidthValue > 0 ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            bool outline = passes == 2 && pass == 0;
            float lineTop = top;
            for (int li = 0; li < lineCount; li++)
            {
                var line = lines[li];
                float baseline = lineTop - line.MaxSize * (f.Ascent / f.BaseSize);
                float x = column switch
                {
                    0 => rect.xMin,
                    1 => rect.center.X - line.Width * 0.5f,
                    _ => rect.xMax - line.Width,
                };
                for (int j = line.Start; j < line.End; j++)
                {
                    var c = chars[j];
                    var g = f.GetGlyph(c.Codepoint);
                    float s = c.Size * k / f.BaseSize;
                    if (g.Visible && s > 0)
                    {
                        var min = new Vector2(x + (g.OffsetX - pad) * s, baseline + (f.Ascent - g.OffsetY - g.Height - pad) * s);
                        var max = new Vector2(min.X + (g.Width + 2 * pad) * s, min.Y + (g.Height + 2 * pad) * s);
                        var r = g.AtlasRect;
                        var uvMin = new Vector2((r.x - pad) / aw, (r.y + r.height + pad) / ah);
                        var uvMax = new Vector2((r.x + r.width + pad) / aw, (r.y - pad) / ah);
                        if (outline) AddOutline(mesh, min, max, uvMin, uvMax);
                        else if (c.HasColor) mesh.AddQuad(min, max, uvMin, uvMax, c.Color, alphaOnly: true);
                        else mesh.AddQuad(min, max, uvMin, uvMax, main);
                    }
                    x += g.Advance * s;
                }
                lineTop -= line.MaxSize * lineSpacingValue;
            }
        }
    }

    private void AddOutline(UIMesh mesh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax)
    {
        float w = outlineWidthValue, d = w * 0.7071f;
        var col = outlineColorValue;
        Span<Vector2> offsets = stackalloc Vector2[] { new(w, 0), new(-w, 0), new(0, w), new(0, -w), new(d, d), new(-d, d), new(d, -d), new(-d, -d) };
        foreach (var o in offsets) mesh.AddQuad(min + o, max + o, uvMin, uvMax, col, alphaOnly: true);
    }
}
