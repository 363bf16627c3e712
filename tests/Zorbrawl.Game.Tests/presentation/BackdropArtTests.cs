/*
 * Checks the drawn art itself, apart from the screens that show it. Backdrops are painted straight
 * to pixel images and tested for size, opacity and variety of colour, while HUD pictures are
 * loaded as sprites, which takes an engine rig for the life of each test. Both theories take their
 * cases from the art's own lists of names, so a new picture is covered once it is listed.
 */
namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Hud;
using Zorbrawl.Game.Presentation;

public sealed class BackdropArtTests
{
    /// <summary>
    /// The random entry has a picture of its own, so it is tested along with the real backdrops.
    /// </summary>
    public static TheoryData<string> Ids => new(Backdrops.Ids.Append(ZorBackground.RandomId));

    [Theory]
    [MemberData(nameof(Ids))]
    public void Every_backdrop_paints_an_opaque_picture_with_real_content(string id)
    {
        var img = Backdrops.Draw(id, 90)!;
        Assert.Equal(160, img.Width);
        Assert.Equal(90, img.Height);
        var colours = new HashSet<int>();
        for (int i = 0; i < img.Pixels.Length; i += 4)
        {
            Assert.Equal(255, img.Pixels[i + 3]);
            // Keeps the top four bits of each channel, so noise within a band of 16 levels adds no
            // new colour: (200, 100, 50) becomes 0xC63.
            colours.Add((img.Pixels[i] >> 4) << 8 | (img.Pixels[i + 1] >> 4) << 4 | img.Pixels[i + 2] >> 4);
        }
        Assert.True(colours.Count > 60, $"{id} has only {colours.Count} colours");
    }

    [Fact]
    public void Unknown_ids_paint_nothing()
    {
        Assert.Null(Backdrops.Draw("nowhere", 90));
        Assert.False(Backdrops.Has("nowhere"));
    }
}

[Collection("GameState")]
public sealed class HudArtTests : IDisposable
{
    private readonly HudRig rig = new();
    public void Dispose() => rig.Dispose();

    public static TheoryData<string> Names => new(HudArt.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_hud_picture_loads_as_a_sprite_with_see_through_edges(string name)
    {
        var sprite = HudArt.Load(name);
        Assert.NotNull(sprite);
        Assert.Equal(name, sprite!.name);
        var img = sprite.texture.Image!;
        // Index 3 is the alpha of the first pixel, a corner of the picture.
        Assert.Equal(0, img.Pixels[3]);
        int opaque = 0;
        for (int i = 3; i < img.Pixels.Length; i += 4) if (img.Pixels[i] == 255) opaque++;
        // More than a twentieth of the pixels must be fully opaque.
        Assert.True(opaque > img.Width * img.Height / 20, $"{name} is nearly empty");
    }

    [Fact]
    public void Captions_fit_the_view_and_unknown_names_yield_nothing()
    {
        foreach (var n in new[] { HudArt.CaptionRound1, HudArt.CaptionFight, HudArt.CaptionKO })
            Assert.InRange(HudArt.Load(n)!.WorldSize.X, 3f, 12f);
        Assert.Null(HudArt.MakeSprite("nothing"));
    }
}
