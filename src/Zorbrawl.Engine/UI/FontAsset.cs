using Raylib_cs;
using RImage = Raylib_cs.Image;
using Texture2D = Zorbrawl.Engine.Texture2D;
using Color = Zorbrawl.Engine.Color;

namespace Zorbrawl.Engine;

/// <summary>
/// A TTF rasterised once at a large base size into one atlas (Latin-1 plus typographic quotes, ellipsis
/// and euro), drawn scaled with mipmaps. Loading uses only the window library's CPU-side font functions, so it
/// works without a window. When those natives cannot load, a font with fixed metrics stands in: text still
/// lays out (tests, headless runs) but draws nothing.
/// </summary>
public sealed class FontAsset : IDisposable
{
    public const int DefaultBaseSize = 96;
    public const string DefaultFontFile = "fonts/Comfortaa-Bold.ttf";

    /// <summary>One glyph at the base size. Offsets are from the pen position and the line top (y down), in base pixels.</summary>
    public struct Glyph
    {
        public Rect AtlasRect;
        public float OffsetX, OffsetY, Width, Height, Advance;
        public bool Visible => Width > 0 && Height > 0;
    }

    private readonly Glyph[] latin = new Glyph[256];
    private readonly bool[] hasLatin = new bool[256];
    private readonly Dictionary<int, Glyph> extra = new();
    private Glyph fallback;

    public string Name { get; }
    public int BaseSize { get; }
    /// <summary>Baseline below the line top, in base pixels.</summary>
    public float Ascent { get; private set; }
    /// <summary>Transparent border round each glyph in the atlas, in base pixels.</summary>
    public int Padding { get; private set; }
    /// <summary>The glyph atlas (white, coverage in alpha); null for the fixed-metrics stand-in.</summary>
    public Texture2D? Atlas { get; private set; }
    public bool IsFallback { get; private set; }

    private FontAsset(string name, int baseSize) { Name = name; BaseSize = baseSize; }

    /// <summary>The characters every font carries: printable ASCII, Latin-1 (accents, ñ, ¡, ¿) and a few typographic marks.</summary>
    public static int[] StandardCodepoints()
    {
        var list = new List<int>(224);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x20AC, 0x2013, 0x2014, 0x2022 });
        return list.ToArray();
    }

    public bool TryGetGlyph(int codepoint, out Glyph glyph)
    {
        if ((uint)codepoint < 256)
        {
            glyph = latin[codepoint];
            return hasLatin[codepoint];
        }
        return extra.TryGetValue(codepoint, out glyph);
    }

    /// <summary>The glyph, or the stand-in ('?') for characters the font lacks.</summary>
    public Glyph GetGlyph(int codepoint)
    {
        if (TryGetGlyph(codepoint, out var g)) return g;
        if (codepoint == 0xA0) return TryGetGlyph(' ', out g) ? g : fallback;
        return fallback;
    }

    private void Add(int codepoint, Glyph g)
    {
        if ((uint)codepoint < 256) { latin[codepoint] = g; hasLatin[codepoint] = true; }
        else extra[codepoint] = g;
    }

    private void Finish()
    {
        fallback = TryGetGlyph('?', out var q) ? q : new Glyph { Advance = BaseSize * 0.5f };
        // The baseline sits under a capital H.
        Ascent = TryGetGlyph('H', out var h) && h.Visible ? h.OffsetY + h.Height : BaseSize * 0.8f;
    }

    // ---- loading ----

    private static readonly object Gate = new();
    private static readonly Dictionary<string, FontAsset> Loaded = new(StringComparer.Ordinal);
    private static bool nativesMissing;
    private static FontAsset? fixedFont;

    /// <summary>The game's font from the shipped assets, or the fixed-metrics stand-in when it cannot be loaded.</summary>
    public static FontAsset Default
    {
        get
        {
            var engine = GameEngine.TryCurrent;
            var dir = engine?.AssetsDirectory ?? AssetPaths.FindAssetsDirectory();
            // Every text without a font asks here on its first draw: the last answer is kept, so that costs no path and key.
            lock (Gate)
                if (defaultFont != null && dir == defaultDir && defaultFont.Atlas?.IsDisposed != true) return defaultFont;
            var font = Load(Path.Combine(dir, DefaultFontFile), DefaultBaseSize, engine?.Logger);
            lock (Gate) { defaultDir = dir; defaultFont = font; }
            return font;
        }
    }

    private static string? defaultDir;
    private static FontAsset? defaultFont;

    /// <summary>Fixed metrics (advance half the size, no atlas): what text lays out with when no font loads.</summary>
    public static FontAsset Fixed
    {
        get
        {
            lock (Gate) return fixedFont ??= CreateFixed();
        }
    }

    public static FontAsset CreateFixed(string name = "fixed", int baseSize = DefaultBaseSize)
    {
        var f = new FontAsset(name, baseSize) { IsFallback = true };
        foreach (var cp in StandardCodepoints())
        {
            bool space = cp == ' ' || cp == 0xA0;
            f.Add(cp, new Glyph
            {
                OffsetX = 0, OffsetY = baseSize * 0.1f,
                Width = space ? 0 : baseSize * 0.5f, Height = space ? 0 : baseSize * 0.7f,
                Advance = baseSize * 0.5f,
            });
        }
        f.Finish();
        return f;
    }

    /// <summary>Loads a TTF once per file and size. A missing or unreadable file logs one line and yields <see cref="Fixed"/>.</summary>
    public static FontAsset Load(string path, int baseSize = DefaultBaseSize, Logger? logger = null) => Load(path, baseSize, logger, prepareUpload: false);

    /// <summary>As <see cref="Load(string, int, Logger?)"/>; <paramref name="prepareUpload"/> also builds the atlas's mipmaps now, for a load on a worker.</summary>
    public static FontAsset Load(string path, int baseSize, Logger? logger, bool prepareUpload)
    {
        logger ??= Log.Current;
        var key = path + "|" + baseSize;
        lock (Gate)
        {
            if (Loaded.TryGetValue(key, out var cached) && cached.Atlas?.IsDisposed != true) return cached;
            if (nativesMissing) return Fixed;
            byte[] data;
            try { data = File.ReadAllBytes(path); }
            catch (Exception e)
            {
                logger.Write(LogLevel.Error, $"Font \"{path}\" unreadable ({e.Message}); text uses fixed metrics");
                Loaded[key] = Fixed;
                return Fixed;
            }
            FontAsset? font;
            try { font = Rasterise(Path.GetFileNameWithoutExtension(path), data, baseSize); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
            {
                nativesMissing = true;
                logger.Write(LogLevel.Warning, $"Font rasteriser unavailable ({e.GetType().Name}); text lays out with fixed metrics and is not drawn");
                return Fixed;
            }
            if (font == null)
            {
                logger.Write(LogLevel.Error, $"Font \"{path}\" could not be rasterised (not a TrueType font?); text uses fixed metrics");
                font = Fixed;
            }
            if (prepareUpload && font.coverage != null)
            {
                font.Atlas?.PrepareMipChain(font.coverage);
                // The window uploads the chain, so the coverage is not kept for the run: were the atlas ever
                // painted after all, it is rasterised again from the font's bytes.
                font.coverage = null;
            }
            Loaded[key] = font;
            return font;
        }
    }

    /// <summary>Builds a font from TTF bytes; null when the bytes are not a font.</summary>
    public static unsafe FontAsset? Rasterise(string name, byte[] ttf, int baseSize = DefaultBaseSize, int[]? codepoints = null)
    {
        if (!LooksLikeTrueType(ttf)) return null;
        codepoints ??= StandardCodepoints();
        const int padding = 6;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(data, ttf.Length, baseSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            RImage atlas = default;
            try
            {
                atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, padding, 0);
                if (atlas.Data == null || atlas.Width <= 0 || atlas.Height <= 0 || recs == null) return null;
                var font = new FontAsset(name, baseSize) { Padding = padding };
                int usedRows = 0;
                for (int i = 0; i < codepoints.Length; i++)
                {
                    var gi = glyphs[i];
                    var r = recs[i];
                    usedRows = Math.Max(usedRows, (int)MathF.Ceiling(r.Y + r.Height));
                    // Spaces come with a blank image; they only advance.
                    if (gi.Value == ' ' || gi.Value == 0xA0) r.Width = r.Height = 0;
                    font.Add(gi.Value, new Glyph
                    {
                        AtlasRect = new Rect(r.X, r.Y, r.Width, r.Height),
                        OffsetX = gi.OffsetX, OffsetY = gi.OffsetY,
                        Width = r.Width, Height = r.Height,
                        Advance = gi.AdvanceX > 0 ? gi.AdvanceX : recs[i].Width,
                    });
                }
                // Only the coverage is kept; the full-colour pixels are made if something reads them (a window
                // that prepared the upload never does). The packer leaves the atlas's last rows empty: they are cut.
                int w = atlas.Width, h = UsedHeight(atlas.Height, usedRows + padding);
                font.coverage = Coverage(atlas, h);
                font.ttf = ttf;
                font.codepoints = codepoints;
                font.Atlas = new Texture2D(w, h, () => WhiteWithAlpha(font.CoverageNow(), w, h), "font:" + name) { Mipmaps = true, Filter = FilterMode.Bilinear, WhiteAlpha = true };
                font.Finish();
                return font;
            }
            finally
            {
                if (atlas.Data != null) Raylib.UnloadImage(atlas);
                if (recs != null) Raylib.MemFree(recs);
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }
    }

    /// <summary>
    /// A TrueType outline font whose table directory lies inside the file. The native rasteriser trusts
    /// those offsets, so a truncated or foreign file is turned away here instead of read past its end.
    /// </summary>
    public static bool LooksLikeTrueType(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return false;
        uint version = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version != 0x00010000 && version != 0x74727565 /* "true" */) return false;
        int tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || 12 + tables * 16 > data.Length) return false;
        bool hasGlyf = false, hasHead = false;
        for (int i = 0; i < tables; i++)
        {
            var rec = data.Slice(12 + i * 16, 16);
            uint tag = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(rec);
            long offset = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            long length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (offset + length > data.Length) return false;
            if (tag == 0x676C7966) hasGlyf = true;      // "glyf"
            else if (tag == 0x68656164) hasHead = true; // "head"
        }
        return hasGlyf && hasHead;
    }

    private byte[]? coverage;
    private byte[] ttf = Array.Empty<byte>();
    private int[] codepoints = Array.Empty<int>();

    /// <summary>The atlas's coverage: kept, or rasterised again (the same bytes give the same coverage).</summary>
    private byte[] CoverageNow() => coverage ?? Rasterise(Name, ttf, BaseSize, codepoints)?.coverage
        ?? throw new InvalidOperationException($"font \"{Name}\" could not be rasterised again");

    /// <summary>Rows to keep of an atlas <paramref name="height"/> tall whose glyphs end at row <paramref name="used"/>.</summary>
    /// <remarks>
    /// A whole number of 128-row blocks: the mipmap levels down to 1/128 then average exactly the texels the
    /// uncut atlas's would (no odd row folds in), so text looks the same at every size it is drawn.
    /// </remarks>
    internal static int UsedHeight(int height, int used)
    {
        const int Block = 128;
        int rows = (Math.Max(1, used) + Block - 1) / Block * Block;
        return Math.Min(height, rows);
    }

    private static unsafe byte[] Coverage(RImage atlas, int rows)
    {
        int stride = atlas.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => throw new InvalidDataException($"unexpected font atlas format {atlas.Format}"),
        };
        var alpha = new byte[atlas.Width * rows];
        byte* src = (byte*)atlas.Data;
        for (int i = 0, at = stride - 1; i < alpha.Length; i++) alpha[i] = src[i * stride + at];
        return alpha;
    }

    private static PixelImage WhiteWithAlpha(byte[] coverage, int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < coverage.Length; i++)
        {
            int o = i * 4;
            px[o] = px[o + 1] = px[o + 2] = 255;
            px[o + 3] = coverage[i];
        }
        return new PixelImage(w, h, px);
    }

    public void Dispose() => Atlas?.Dispose();
}
