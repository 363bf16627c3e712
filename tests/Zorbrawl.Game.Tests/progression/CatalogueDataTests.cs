/*
 * Checks the shipped skin data against itself and the loader's answer to bad data.
 * CatalogueDataTests loads the real catalogue from a test game's assets directory, then holds it
 * against the picture loader, the legacy number map and the language tables, which must agree on
 * the same skin ids. CatalogueFileTests needs no game: it hands JSON text or a missing directory
 * to SkinManager and reads the exception's message or the parsed skin. xUnit creates a new
 * instance for each test case, so the constructor and Dispose bracket each one.
 */
using System.Text.Json;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Thumb;

/// <summary>The shipped catalogue, its legacy numbering and its names.</summary>
[Collection("GameState")]
public sealed class CatalogueDataTests : IDisposable
{
    private readonly TestGame game = new();
    /// <summary>
    /// Filled in the constructor body because the path comes from the game, which its field
    /// initialiser has already created by then.
    /// </summary>
    private readonly SkinManager catalogue;

    public CatalogueDataTests()
    {
        catalogue = SkinManager.LoadShipped(game.Engine.AssetsDirectory);
        catalogue.OnEnable();
    }

    public void Dispose() => game.Dispose();

    private string Asset(string relative) => Path.Combine(game.Engine.AssetsDirectory, relative);

    [Fact]
    public void Catalogue_has_unique_lower_case_ids_with_the_starters_first()
    {
        // A lower bound, so adding skins keeps the test green while a catalogue cut below 140
        // fails.
        Assert.True(catalogue.skins.Count >= 140, $"{catalogue.skins.Count} skins");
        Assert.Equal("blinky", catalogue.skins[0].id);
        Assert.Equal("clyde", catalogue.skins[1].id);
        Assert.Equal(catalogue.skins.Count, catalogue.skins.Select(s => s.id).Distinct(StringComparer.Ordinal).Count());
        Assert.All(catalogue.skins, s => Assert.Matches("^[a-z][a-z0-9_]*$", s.id));
    }

    [Fact]
    public void Every_group_holds_at_least_six_skins()
    {
        foreach (var g in Enum.GetValues<SkinGroup>().Where(g => g != SkinGroup.G_ALL))
            Assert.True(catalogue.GetTotalSkinsCount(g) >= 6, $"{g}: {catalogue.GetTotalSkinsCount(g)}");
        // G_ALL stands for the whole list, so no skin may carry it as its own group; the loader
        // refuses it as an unknown group.
        Assert.DoesNotContain(catalogue.skins, s => s.group == SkinGroup.G_ALL);
    }

    [Fact]
    public void Colours_are_opaque_and_in_range_and_every_skin_is_described()
    {
        foreach (var s in catalogue.skins)
            foreach (var c in new[] { s.fill, s.outline, s.shadow, s.mouth })
            {
                Assert.InRange(c.r, 0f, 1f); Assert.InRange(c.g, 0f, 1f); Assert.InRange(c.b, 0f, 1f);
                // Full opacity is a rule for the shipped data only. The loader itself accepts a
                // translucent colour such as #FF000080.
                Assert.Equal(1f, c.a);
            }
        Assert.All(catalogue.skins, s => Assert.False(string.IsNullOrWhiteSpace(s.description), s.id));
    }

    [Fact]
    public void Every_skin_picture_is_served_at_its_path()
    {
        // Scale is static and would carry over into later tests, so the old value is put back even
        // when an assertion throws.
        float saved = ThumbArt.Scale;
        ThumbArt.Scale = 0.2f;
        try
        {
            SkinPictures.Register(game.Engine.Resources);
            // Cleared after registration, so the check at the end sees only what loading the
            // pictures logged. That check catches a loader that warns but still returns a sprite.
            game.ClearLog();
            foreach (var s in catalogue.skins)
            {
                var sprite = SpriteLoader.LoadSprite(s.PicturePath);
                Assert.NotNull(sprite);
                Assert.True(sprite!.texture.Width > 4 && sprite.texture.Height > 4, $"{s.id} drew nothing");
                // Released inside the loop, so the pictures of the whole catalogue are not held at
                // the same time.
                SpriteLoader.UnloadSprite(sprite);
            }
            Assert.DoesNotContain(game.Host.Engine.Logger.Recent, e => e.Level >= LogLevel.Warning);
        }
        finally { ThumbArt.Scale = saved; }
    }

    [Fact]
    public void Legacy_numbers_map_to_distinct_catalogue_skins()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Asset("data/legacy_skin_ids.json")));
        var map = doc.RootElement.EnumerateObject().ToDictionary(p => int.Parse(p.Name), p => p.Value.GetString()!);
        // The range gives 0 to 131, which is 132 numbers; with the three strays that makes 135
        // keys. As many distinct values are required below, so no two old numbers may lead to one
        // skin.
        var expectedKeys = Enumerable.Range(0, 132).Concat(new[] { 134, 150, 312 });
        Assert.Equal(expectedKeys, map.Keys.Order());
        Assert.Equal(135, map.Values.Distinct().Count());
        // The first two old numbers run opposite to the catalogue, where blinky is at 0 and clyde
        // at 1. Treating an old number as a list index would swap them.
        Assert.Equal("clyde", map[0]);
        Assert.Equal("blinky", map[1]);
        Assert.All(map.Values, id => Assert.NotNull(catalogue.GetSkinById(id)));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("es")]
    public void Every_skin_has_a_name_and_the_tables_stay_sorted(string language)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Asset($"i18n/{language}.json")));
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
        // Ordinal order compares character codes, so the underscore comes before lower-case
        // letters: "skin_a_b" sorts ahead of "skin_ab". A culture-aware sort could place new keys
        // differently and fail here.
        Assert.Equal(keys.OrderBy(k => k, StringComparer.Ordinal), keys);
        // The sort check lets two equal keys stand side by side, but ToDictionary throws on a
        // repeated key.
        var names = doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString());
        // A missing key gives null, so an absent name and a blank one fail alike, with the skin's
        // id as the message.
        Assert.All(catalogue.skins, s => Assert.False(string.IsNullOrWhiteSpace(names.GetValueOrDefault("skin_" + s.id)), s.id));
    }
}

/// <summary>A catalogue file that cannot be used stops start-up with the file and the line.</summary>
public sealed class CatalogueFileTests
{
    [Theory]
    [InlineData("{ \"skins\": [\n  { \"id\": \"blinky\", \"group\": \"G_CLASSIC\" },\n  { \"id\": \"oops\" \"group\": \"G_CLASSIC\" }\n] }", 3, "not valid JSON")]
    [InlineData("{ \"skins\": [\n  { \"id\": \"blinky\", \"group\": \"G_CLASSIC\" },\n  { \"id\": \"Big\", \"group\": \"G_CLASSIC\" }\n] }", 3, "lower-case")]
    [InlineData("{ \"skins\": [\n  { \"id\": \"a\", \"group\": \"G_CLASSIC\" },\n\n  { \"id\": \"a\", \"group\": \"G_ANIME\" }\n] }", 4, "appears twice")]
    [InlineData("{ \"skins\": [\n  { \"id\": \"a\", \"group\": \"G_ALL\" }\n] }", 2, "unknown group")]
    [InlineData("{ \"skins\": [\n  { \"id\": \"a\", \"group\": \"G_CLASSIC\" },\n  { \"id\": \"b\", \"group\": \"G_CLASSIC\", \"fill\": \"#12345\" }\n] }", 3, "\"fill\" must be a colour")]
    [InlineData("{ \"skins\": [\n  { \"id\": \"a\", \"group\": \"G_CLASSIC\", \"art\": { \"head\": 3 } }\n] }", 2, "must be a text")]
    [InlineData("{ \"skin\": [] }", 1, "\"skins\" array")]
    [InlineData("", 1, "not valid JSON")]
    public void Bad_files_name_the_file_and_line(string json, int line, string reason)
    {
        var e = Assert.Throws<SkinCatalogueException>(() => SkinManager.FromJson(json, "data/skins.json"));
        Assert.Contains("data/skins.json", e.Message);
        Assert.Contains($"line {line}:", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_missing_file_names_the_file()
    {
        // The random name makes a directory that does not exist, and nothing here creates it.
        var dir = Path.Combine(Path.GetTempPath(), "zorbrawl-nocat-" + Guid.NewGuid().ToString("N"));
        var e = Assert.Throws<SkinCatalogueException>(() => SkinManager.LoadShipped(dir));
        Assert.Contains("data/skins.json", e.Message);
    }

    [Fact]
    public void Absent_colours_take_the_defaults()
    {
        // Only the outline is given, with alpha 80 in hex, which is 128 of 255 or about 0.502. The
        // fill and mouth are left out and must come from the defaults.
        var s = SkinManager.FromJson("{ \"skins\": [ { \"id\": \"a\", \"group\": \"G_GODS\", \"outline\": \"#FF000080\" } ] }").skins[0];
        Assert.Equal(Skin.DefaultFill, s.fill);
        Assert.Equal(Skin.DefaultMouth, s.mouth);
        Assert.Equal(128 / 255f, s.outline.a, 3);
    }
}
