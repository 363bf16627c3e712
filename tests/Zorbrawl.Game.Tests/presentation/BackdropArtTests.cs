namespace Zorbrawl.Game.Tests;

public sealed class BackdropArtTests
{
    public static TheoryData<string> Ids => new(Backdrops.Ids.Append(ZorBackground.RandomId));

    [Theory]
    [MemberData(nameof(Ids))]
    public void Every_backdrop_paints_an_opaque_picture_with_real_content(string id)
    {
        var img = Backdrops.Paint(id, 90)!;
        Assert.Equal(160, img.Width);
        Assert.Equal(90, img.Height);
        var colours = new HashSet<int>();
        for (int i = 0; i < img.Pixels.Length; i += 4)
        {
            Assert.Equal(255, img.Pixels[i + 3]);
            colours.Add((img.Pixels[i] >> 4) << 8 | (img.Pixels[i + 1] >> 4) << 4 | img.Pixels[i + 2] >> 4);
        }
        Assert.True(colours.Count > 60, $"{id} has only {colours.Count} colours");
    }

    [Fact]
    public void Unknown_ids_paint_nothing()
    {
        Assert.Null(Backdrops.Paint("nowhere", 90));
        Assert.False(Backdrops.Has("nowhere"));
    }
}
