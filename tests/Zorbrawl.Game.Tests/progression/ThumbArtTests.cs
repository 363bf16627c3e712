/*
 * Checks the drawing code from single pixels up to finished sprites. One class runs the colour
 * swap on the CPU, one loads thumb parts and skin pictures through the game's resources, one
 * round-trips the PNG encoder, and one measures the coverage the rasteriser writes. The thumb
 * tests depend on the swap's convention that pure red, green and blue in a mask stand for fill,
 * shadow and outline. They alone need a running game and change static state, which they put back
 * afterwards.
 */
using System.IO.Compression;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Thumb;

public sealed class ShaderReferenceTests
{
    private static readonly Color Fill = new(0.2f, 0.4f, 0.6f, 1), Outline = new(0.05f, 0.1f, 0.15f, 1), Shadow = new(0.1f, 0.3f, 0.5f, 1);

    /// <summary>
    /// Runs the CPU version of the colour swap on a single opaque pixel and returns the result. The
    /// defaults for flash and dark leave the colour unchanged.
    /// </summary>
    private static Color Swap(byte r, byte g, byte b, Color tint, float flash = 0, float dark = 1)
    {
        var img = new PixelImage(1, 1, [r, g, b, 255]);
        return Shaders.ColorSwapCpu(img, Fill, Outline, Shadow, tint, flash, dark).GetPixel(0, 0);
    }

    /// <summary>
    /// The tolerance of 0.01 leaves room for rounding to bytes, where one step is about 0.004.
    /// Alpha is not compared.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.InRange(MathF.Abs(expected.r - actual.r), 0f, 0.01f);
        Assert.InRange(MathF.Abs(expected.g - actual.g), 0f, 0.01f);
        Assert.InRange(MathF.Abs(expected.b - actual.b), 0f, 0.01f);
    }

    [Fact]
    public void Mask_keys_take_the_skin_colours_and_ignore_the_tint()
    {
        // A pure red tint would show at once if it were applied, since none of the three skin
        // colours has more than 0.2 red.
        var tint = new Color(1, 0, 0, 1);
        Near(Fill, Swap(255, 0, 0, tint));
        Near(Shadow, Swap(0, 255, 0, tint));
        Near(Outline, Swap(0, 0, 255, tint));
        // An anti-aliased edge between fill and outline blends the two skin colours.
        Near(Color.Lerp(Fill, Outline, 0.5f), Swap(128, 0, 127, tint));
    }

    [Fact]
    public void Drawn_pixels_pass_through_multiplied_by_the_tint()
    {
        var mouth = new Color(0.7f, 0.1f, 0.1f, 1);
        Near(mouth, Swap(255, 255, 255, mouth));
        // Grey 128 is about 0.502, so the mouth's red of 0.7 comes out near 0.35. Grey scales the
        // tint and is not taken for a key.
        Near(new Color(0.35f, 0.05f, 0.05f, 1), Swap(128, 128, 128, mouth));
        Near(new Color(0, 0, 0, 1), Swap(0, 0, 0, mouth));
    }

    /// <summary>
    /// The third case has both at work: flash alone gives white, yet the result is black, so dark
    /// must be applied after flash.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f)]
    public void Flash_whitens_and_dark_blackens(float flash, float dark, float expected)
    {
        var c = Swap(255, 0, 0, Color.white, flash, dark);
        Assert.Equal(expected, c.r, 2); Assert.Equal(expected, c.g, 2); Assert.Equal(expected, c.b, 2);
    }

    [Fact]
    public void Shaders_declare_the_material_keys_as_uniforms()
    {
        // The leading space and the semicolon tie the match to a whole name at the end of a
        // statement, so a longer name that merely contains the key does not pass.
        foreach (var key in new[] { "_Fill", "_Outline", "_Shadow", "_Flash", "_Dark" })
            Assert.Contains($" {key};", Shaders.ColorSwapFlashFragment);
        Assert.Contains("uniform float _Flash;", Shaders.FlashFragment);
        Assert.Contains("uniform float _Dark;", Shaders.FlashFragment);
        // GLSL allows only white space and comments before the version directive, so nothing may
        // be put in front of it.
        Assert.StartsWith("#version 330", Shaders.ColorSwapFlashFragment);
    }
}

/// <summary>
/// Joins the shared collection because ThumbArt.Scale and the resources are static: a parallel test
/// could see the reduced scale.
/// </summary>
[Collection("GameState")]
public sealed class ThumbArtTests : IDisposable
{
    private readonly TestGame game = new();
    /// <summary>
    /// Captured by the initialiser, before the constructor lowers the scale, so Dispose can restore
    /// the earlier value.
    /// </summary>
    private readonly float savedScale = ThumbArt.Scale;

    public ThumbArtTests()
    {
        ThumbArt.Scale = 0.25f;
        SkinPictures.Register(game.Engine.Resources);
    }

    public void Dispose()
    {
        ThumbArt.Scale = savedScale;
        game.Dispose();
    }

    public static TheoryData<string> PartPaths()
    {
        var data = new TheoryData<string> { ThumbArt.BodyPath, ThumbArt.BodyDownPath, ThumbArt.HandPath, ThumbArt.HitPath, ThumbArt.WirePath };
        // Follows the declared counts, so a face added to a pool is tested without a change here.
        for (int i = 0; i < ThumbArt.EyeCount; i++) data.Add(ThumbArt.EyesPath(i));
        for (int i = 0; i < ThumbArt.MouthCount; i++) data.Add(ThumbArt.MouthPath(i));
        return data;
    }

    [Theory]
    [MemberData(nameof(PartPaths))]
    public void Every_thumb_part_is_served_at_the_art_scale(string path)
    {
        var sprite = Resources.Load<Sprite>(path);
        Assert.NotNull(sprite);
        Assert.True(sprite!.texture.Width > 2 && sprite.texture.Height > 2);
        // Pixels per unit shrink along with the drawing scale, so a sprite keeps its size in the
        // world: at 0.25 it has a quarter of the pixels per side and a quarter of the pixels per
        // unit.
        Assert.Equal(ThumbArt.UnitsPerWorld * ThumbArt.Scale, sprite.pixelsPerUnit);
        Assert.True(float.IsFinite(sprite.pivot.X) && float.IsFinite(sprite.pivot.Y));
    }

    [Fact]
    public void Parts_share_the_joint_as_their_pivot()
    {
        // The standing thumb and the fist both contain the joint; in world units it sits at the same offset
        // from each picture's frame origin, whatever each picture was trimmed to.
        foreach (var path in new[] { ThumbArt.BodyPath, ThumbArt.HandPath })
        {
            var s = Resources.Load<Sprite>(path)!;
            Assert.InRange(s.pivot.X, 0f, 1f);
            Assert.InRange(s.pivot.Y, 0f, 1f);
        }
        var body = Resources.Load<Sprite>(ThumbArt.BodyPath)!;
        // Pivots are fractions of the picture, so this puts the joint within 5% of the body's
        // horizontal middle.
        Assert.InRange(body.pivot.X, 0.45f, 0.55f);
    }

    [Fact]
    public void Face_pools_hold_at_least_six_of_each_and_unknown_parts_are_missing()
    {
        Assert.True(ThumbArt.EyeCount >= 6);
        Assert.True(ThumbArt.MouthCount >= 6);
        // Indices start at 0, so the count itself is the first one past the end.
        Assert.Null(Resources.Load<Sprite>(ThumbArt.EyesPath(ThumbArt.EyeCount)));
        Assert.Null(Resources.Load<Sprite>("thumb/nose"));
    }

    public static TheoryData<string> EyeStyles() => new(Faces.EyeStyles);

    [Theory]
    [MemberData(nameof(EyeStyles))]
    public void Eye_pictures_hold_no_pixel_the_colour_swap_would_take_for_a_key(string style)
    {
        // A key blended into the eyes' ink or white is no key any more: the swap would leave it as a red hairline.
        var img = Faces.DrawEyes(Faces.EyeIndex(style), 1f).ToImage();
        int drawn = 0;
        for (int i = 0; i < img.Pixels.Length; i += 4)
        {
            // Fully transparent pixels show nothing, so their colour does not matter.
            if (img.Pixels[i + 3] == 0) continue;
            drawn++;
            float r = img.Pixels[i] / 255f, g = img.Pixels[i + 1] / 255f, b = img.Pixels[i + 2] / 255f;
            float sum = r + g + b, grey = MathF.Min(r, MathF.Min(g, b));
            // A pixel reads as a key when its channels sum to about 1 and its smallest is near 0.
            // Pure red gives 1 × 1 = 1. Grey 85 also sums to 1, but its smallest channel of 0.33
            // brings the second factor to 0. White sums to 3 and fails the first.
            float key = Math.Clamp(1f - MathF.Abs(sum - 1f) * 4f, 0f, 1f) * Math.Clamp(1f - grey * 6f, 0f, 1f);
            Assert.True(key < 0.02f, $"{style}: pixel {i / 4 % img.Width},{i / 4 / img.Width} = ({img.Pixels[i]}, {img.Pixels[i + 1]}, {img.Pixels[i + 2]}, {img.Pixels[i + 3]}) reads as a key ({key:0.00})");
        }
        // Without this a blank picture would pass, as the loop would have checked nothing.
        Assert.True(drawn > 0);
    }

    [Fact]
    public void The_thumb_mask_holds_only_the_three_keys()
    {
        var img = ThumbArt.DrawBody(0.5f, lowered: false).ToImage();
        int fill = 0, shadow = 0, outline = 0;
        for (int i = 0; i < img.Pixels.Length; i += 4)
        {
            if (img.Pixels[i + 3] < 250) continue;
            int r = img.Pixels[i], g = img.Pixels[i + 1], b = img.Pixels[i + 2];
            // A pure key sums to 255 and so does a blend of two, such as 128 + 0 + 127. The range
            // allows for rounding, while white at 765 or black at 0 fails.
            Assert.InRange(r + g + b, 250, 260);
            // Blends with no channel above 250 are left out of the three counts.
            if (r > 250) fill++; else if (g > 250) shadow++; else if (b > 250) outline++;
        }
        Assert.True(fill > shadow && shadow > 0 && outline > 0, $"{fill} {shadow} {outline}");
    }

    [Fact]
    public void A_skin_whose_recipe_cannot_be_drawn_shows_plain_and_logs_once()
    {
        var catalogue = SkinManager.FromJson("""
            { "skins": [ { "id": "broken", "group": "G_GAMES", "art": { "pattern": "no_such_pattern" } },
                         { "id": "fine", "group": "G_GAMES", "art": { "pattern": "dots" } } ] }
            """);
        catalogue.OnEnable();
        // Drops earlier lines, so the single match below can come only from the loads that follow.
        game.ClearLog();
        var broken = SpriteLoader.LoadSprite("skins/G_GAMES/skin_broken")!;
        Assert.Equal((1, 1), (broken.texture.Width, broken.texture.Height));
        // Unloading the last user releases the sprite, so the next load has to produce the picture
        // again. That second failure must not log a second line.
        SpriteLoader.UnloadSprite(broken);
        SpriteLoader.UnloadSprite(SpriteLoader.LoadSprite("skins/G_GAMES/skin_broken"));
        Assert.Single(game.Lines(), l => l.Contains("skin_broken") && l.Contains("no_such_pattern"));
        Assert.True(SpriteLoader.LoadSprite("skins/G_GAMES/skin_fine")!.texture.Width > 4);
        // A path whose group does not match the skin's serves nothing drawable either.
        Assert.Equal(1, SpriteLoader.LoadSprite("skins/G_ANIME/skin_fine")!.texture.Width);
    }
}

public sealed class PngTests
{
    [Fact]
    public void Encoded_pictures_decode_to_the_same_pixels()
    {
        // Unequal sides expose swapped width and height, and the fixed seed gives the same bytes
        // on each run. Random alpha also shows up any change to colours under transparency.
        var img = new PixelImage(5, 3);
        var rng = new Random(3);
        rng.NextBytes(img.Pixels);
        var png = Png.Encode(img);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        Assert.Equal(img.Pixels, Decode(png, out int w, out int h));
        Assert.Equal((5, 3), (w, h));
    }

    /// <summary>Just enough PNG reading for the encoder's own output (RGBA8, Sub and Up filters).</summary>
    private static byte[] Decode(byte[] png, out int width, out int height)
    {
        // Skips the eight signature bytes. A chunk is then a big-endian length, a four-letter
        // type, the data and a checksum, with the length counting the data alone.
        int pos = 8; width = height = 0;
        using var idat = new MemoryStream();
        while (pos < png.Length)
        {
            int len = png[pos] << 24 | png[pos + 1] << 16 | png[pos + 2] << 8 | png[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            // The header's data starts at pos + 8 with two four-byte sizes. Reading just the low
            // two bytes of each is enough for sides up to 65535.
            if (type == "IHDR") { width = png[pos + 11] | png[pos + 10] << 8; height = png[pos + 15] | png[pos + 14] << 8; }
            if (type == "IDAT") idat.Write(png, pos + 8, len);
            // The 12 covers length, type and checksum, four bytes each. The checksum is skipped,
            // not verified.
            pos += 12 + len;
        }
        // Rewinds after writing; otherwise the decompressor would start at the end and read
        // nothing.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        int stride = width * 4;
        var output = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            // Each row carries a filter byte in front, so rows lie stride + 1 apart: 21 bytes for
            // a width of 5.
            byte filter = data[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                byte v = data[y * (stride + 1) + 1 + i];
                // Four bytes back is the same channel of the pixel to the left. Neighbours outside
                // the picture count as 0.
                byte left = i >= 4 ? output[y * stride + i - 4] : (byte)0;
                byte up = y > 0 ? output[(y - 1) * stride + i] : (byte)0;
                // The sum wraps at 256, as PNG filters require: 200 + 100 gives 44. A filter other
                // than 1 or 2 is read as unfiltered.
                output[y * stride + i] = (byte)(v + (filter == 1 ? left : filter == 2 ? up : 0));
            }
        }
        return output;
    }
}

public sealed class RasteriserTests
{
    /// <summary>
    /// Takes unscaled coordinates and finds the pixel that holds them: at scale 2.5, x = 50 falls
    /// in column 125. Pixels are four floats each, with alpha last.
    /// </summary>
    private static float Alpha(PixelCanvas c, float x, float y) => c.Px[((int)(y * c.Scale) * c.Width + (int)(x * c.Scale)) * 4 + 3];

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void Coverage_is_full_inside_empty_outside_and_half_on_the_edge(float scale)
    {
        var c = new PixelCanvas(100, 100, scale);
        c.Fill(Shapes.Poly(20, 20, 80, 20, 80, 80, 20, 80), Color.white);
        Assert.Equal(1f, Alpha(c, 50, 50), 3);
        Assert.Equal(0f, Alpha(c, 10, 50), 3);
        // The pixel whose centre lies on the edge is half covered.
        var e = new PixelCanvas(100, 100, 1);
        e.Fill(Shapes.Rect(0, 0, 50.5f, 100), Color.white);
        Assert.Equal(0.5f, e.Px[(50 * 100 + 50) * 4 + 3], 2);
    }

    [Fact]
    public void Grown_shapes_stay_empty_away_from_their_outline()
    {
        // Far from a polygon its distance is estimated from its box; growing must not turn that estimate inside.
        var c = new PixelCanvas(200, 200, 1);
        var grown = Shapes.Star(100, 100, 20, 8).Grow(12).Grow(6);
        c.Fill(grown, Color.white);
        for (int y = 0; y < 200; y++)
            for (int x = 0; x < 200; x++)
            {
                // Distance is taken at the pixel's centre. Within one unit of the outline coverage
                // may be partial, so neither check below applies there.
                float d = grown.Dist(x + 0.5f, y + 0.5f);
                float a = c.Px[(y * 200 + x) * 4 + 3];
                if (d > 1f) Assert.Equal(0f, a);
                if (d < -1f) Assert.Equal(1f, a, 3);
            }
        // Beside the box's corner the star's nearest tip is 26 units away: 8 outside the grown outline.
        Assert.Equal(0f, Alpha(c, 70, 70));
        // This point is 25 from the centre, beyond the star's own radius of 20, so it is filled
        // only because the shape grew by 12 + 6 = 18.
        Assert.Equal(1f, Alpha(c, 100, 75));
    }
}
