/*
 * Covers the backdrop catalogue, the single BackgroundRenderer that shows its entries, and the
 * ownership of the pictures behind them. Most tests create the renderer on a headless rig, move it
 * through the catalogue and compare the name of the shown sprite with the entry's id. Others count
 * holders of a sprite or look at whether its texture is disposed, since a replaced picture must be
 * released. The renderer and the picture height are static state, so the classes share the
 * GameState collection and clean up after each test.
 */
using System.Text.Json;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Presentation;

[Collection("GameState")]
public sealed class BackgroundTests : IDisposable
{
    private readonly HudRig rig = new();

    public BackgroundTests()
    {
        // Set before any renderer exists, so that pictures painted in these tests are only 36
        // pixels high.
        BackdropSprites.PictureHeight = 36;
        rig.Engine.Scenes.Register("Blank", () => { });
    }

    public void Dispose() => rig.Dispose();

    private BackgroundRenderer MakeRenderer()
    {
        // The frame lets the new component start; the tests expect a picture to be showing when
        // this returns.
        var r = BackgroundRenderer.EnsureInstance();
        rig.Frame();
        return r;
    }

    private static BackgroundManager Catalogue => BackgroundManager.Instance;
    private string Shown(BackgroundRenderer r) => r.ShownSprite?.name ?? "(none)";

    [Fact]
    public void The_shipped_catalogue_has_at_least_six_backdrops_and_random_all_drawable_and_named()
    {
        var ids = Catalogue.backgrounds.Select(b => b.id).ToList();
        Assert.True(ids.Count(id => id != ZorBackground.RandomId) >= 6);
        Assert.Contains(ZorBackground.RandomId, ids);
        Assert.Equal(ids.Count, ids.Distinct().Count());
        foreach (var lang in new[] { "en", "es" })
        {
            var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(rig.Engine.AssetsDirectory, "i18n", lang + ".json")))!;
            // A missing key comes back as null and fails here like an empty text, with the
            // language and key in the message.
            foreach (var id in ids) Assert.False(string.IsNullOrWhiteSpace(table.GetValueOrDefault("background_" + id)), $"{lang}: background_{id}");
        }
        Assert.Equal("Volcano", Catalogue.Find("volcano")!.DisplayName);
        foreach (var id in ids)
        {
            var sprite = Resources.Load<Sprite>("backgrounds/" + id);
            Assert.NotNull(sprite);
            Assert.Equal(id, sprite!.name);
            Assert.Equal(BackgroundRenderer.WorldHeight, sprite.WorldSize.Y, 3);
            // Gives back the hold taken by Load above, so that the pictures don't pile up over the
            // loop.
            Resources.Unload(sprite);
        }
    }

    [Fact]
    public void Next_wraps_and_previous_wraps_back()
    {
        var list = Catalogue.backgrounds;
        Assert.Same(list[0], Catalogue.GetNext(list[^1]));
        Assert.Same(list[1], Catalogue.GetNext(list[0]));
        Assert.Same(list[^1], Catalogue.GetPrev(list[0]));
        // An entry that isn't in the list, like null, leads to the first one instead of failing.
        Assert.Same(list[0], Catalogue.GetNext(new ZorBackground("livingroom")));
        Assert.Same(list[0], Catalogue.GetNext(null));
    }

    [Fact]
    public void SetNext_from_the_last_entry_shows_the_first_and_Reset_returns_to_it()
    {
        var r = MakeRenderer();
        var list = Catalogue.backgrounds;
        Assert.Same(list[0], r.current_background);
        Assert.Equal(list[0].id, Shown(r));
        for (int i = 1; i < list.Count; i++)
        {
            r.SetNext();
            Assert.Equal(list[i].id, Shown(r));
        }
        // The loop stopped on the last entry, so this step is the one that wraps.
        r.SetNext();
        Assert.Same(list[0], r.current_background);
        Assert.Equal(list[0].id, Shown(r));
        r.SetNext();
        r.Reset();
        Assert.Equal(list[0].id, Shown(r));
    }

    [Fact]
    public void Loading_the_picture_already_shown_neither_releases_nor_reloads()
    {
        var r = MakeRenderer();
        var sprite = r.ShownSprite!;
        // The renderer is the only holder. A reload of the same name must leave the count at one:
        // two would keep the picture alive after the switch, and zero would dispose it while
        // shown.
        Assert.Equal(1, rig.Engine.Resources.HolderCount(sprite));
        r.LoadFromResources(sprite.name);
        Assert.Same(sprite, r.ShownSprite);
        Assert.Equal(1, rig.Engine.Resources.HolderCount(sprite));
        r.SetNext();
        Assert.Equal(0, rig.Engine.Resources.HolderCount(sprite));
        Assert.True(sprite.texture.IsDisposed);
    }

    [Fact]
    public void Random_settles_on_one_backdrop_for_every_round_of_the_match()
    {
        // The loop below ends only because the shipped catalogue contains a random entry; without
        // one it would spin forever.
        var r = MakeRenderer();
        while (!r.current_background!.IsRandom) r.SetNext();
        Assert.Equal(ZorBackground.RandomId, Shown(r));
        // Picking only decides the backdrop, and SolveRandom puts it on show. The pick is made
        // once, before the rounds, so each scene load must bring back the same one.
        r.PickRandom();
        var pick = r.RandomId;
        Assert.NotEqual(ZorBackground.RandomId, pick);
        for (int round = 0; round < 3; round++)
        {
            SceneManager.LoadScene("Blank");
            rig.Frame();
            // The renderer has to outlive the scene change, as it carries the pick.
            Assert.Same(r, BackgroundRenderer.Instance);
            BackgroundRenderer.Instance!.SolveRandom();
            Assert.Equal(pick, Shown(r));
        }
    }

    [Fact]
    public void SolveRandom_leaves_a_chosen_backdrop_alone_and_SetRandom_changes_entry()
    {
        var r = MakeRenderer();
        r.SetNext();
        var shown = r.ShownSprite;
        r.SolveRandom();
        Assert.Same(shown, r.ShownSprite);
        // Repeated because a draw that could return the current entry would often pass once. If
        // seven entries were drawn evenly, twenty draws would still miss such a repeat about one
        // time in twenty.
        for (int i = 0; i < 20; i++)
        {
            var before = r.current_background;
            r.SetRandom();
            Assert.NotSame(before, r.current_background);
            Assert.Equal(r.current_background!.id, Shown(r));
        }
    }

    [Fact]
    public void A_second_renderer_destroys_itself_and_the_first_releases_its_picture_when_destroyed()
    {
        var r = MakeRenderer();
        var root2 = new GameObject("Another");
        new GameObject("Zoom", root2.transform).AddComponent<SpriteRenderer>();
        root2.AddComponent<BackgroundRenderer>();
        // Destruction takes effect during a frame, so the state can be checked only after it.
        rig.Frame();
        Assert.True(root2.IsDestroyed);
        Assert.Same(r, BackgroundRenderer.Instance);

        var sprite = r.ShownSprite!;
        GameObject.Destroy(r.gameObject);
        rig.Frame();
        Assert.Null(BackgroundRenderer.Instance);
        Assert.True(sprite.texture.IsDisposed);
    }

    /// <summary>
    /// The rows are: a valid list kept as it is; unknown, repeated and empty ids dropped while the
    /// order of the rest stays; random alone, which leaves no real backdrop; JSON cut short; and
    /// null, meaning that no file is written. The last three fall back to the built-in list and
    /// must log an error.
    /// </summary>
    [Theory]
    [InlineData("{ \"backgrounds\": [ { \"id\": \"dojo\" }, { \"id\": \"random\" } ] }", "dojo,random")]
    [InlineData("{ \"backgrounds\": [ { \"id\": \"dojo\" }, { \"id\": \"nowhere\" }, { \"id\": \"dojo\" }, { \"id\": \"\" }, { \"id\": \"beach\" } ] }", "dojo,beach")]
    [InlineData("{ \"backgrounds\": [ { \"id\": \"random\" } ] }", "builtin")]
    [InlineData("{ \"backgrounds\": [ ", "builtin")]
    [InlineData(null, "builtin")]
    public void A_bad_catalogue_file_logs_and_falls_back(string? json, string expected)
    {
        // A directory of its own per case keeps rows and parallel runs from reading each other's
        // file.
        var dir = Path.Combine(Path.GetTempPath(), "zorbrawl-bg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        try
        {
            if (json != null) File.WriteAllText(Path.Combine(dir, BackgroundManager.ShippedFile), json);
            var m = BackgroundManager.LoadShipped(dir);
            var ids = string.Join(",", m.backgrounds.Select(b => b.id));
            Assert.Equal(expected == "builtin" ? string.Join(",", Backdrops.Ids.Append("random")) : expected, ids);
            if (expected == "builtin") Assert.Contains(rig.Engine.Logger.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("backgrounds.json"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_Background_behaviour_shows_one_of_its_sprites()
    {
        var go = new GameObject("Decor");
        var sr = go.AddComponent<SpriteRenderer>();
        var b = go.AddComponent<Background>();
        var pics = new[] { "x", "y" }.Select(n => Sprite.Create(new Texture2D(new PixelImage(2, 2), n), 100, n)).ToArray();
        b.backgrounds = pics;
        rig.Frame();
        // Either picture is accepted, because the test doesn't control which one is chosen.
        Assert.Contains(sr.sprite, pics);
    }
}

[Collection("GameState")]
public sealed class BackgroundCoverTests : IDisposable
{
    public void Dispose() => StaticState.ResetAll();

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 720, 2f)]
    public void The_backdrop_covers_wider_windows(int width, int height, float scale)
    {
        // Clears what earlier tests left behind, so that EnsureInstance makes a fresh renderer for
        // this window size. It comes before the picture height is set, as a reset afterwards could
        // undo that.
        StaticState.ResetAll();
        BackdropSprites.PictureHeight = 36;
        using var host = new HeadlessHost(width: width, height: height, rethrow: true);
        new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var r = BackgroundRenderer.EnsureInstance();
        host.Frames(2);
        // At 2560 by 720 the window is twice as wide as 16:9 for its height, so the scale doubles;
        // the overscan factor comes on top in both rows.
        Assert.Equal(scale * BackgroundRenderer.OverscanScale, r.transform.localScale.X, 3);
        var picture = r.ShownSprite!.WorldSize * r.transform.localScale.X;
        // The view is taken as 10 units high, so 2560 by 720 needs about 35.6 units of width. The
        // small tolerance absorbs float rounding.
        Assert.True(picture.X >= 10f * width / height - 1e-3f);
    }

    [Fact]
    public void A_headless_host_shows_the_backdrop_without_painting_it_until_its_pixels_are_read()
    {
        StaticState.ResetAll();
        using var host = new HeadlessHost(rethrow: true);
        new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var r = BackgroundRenderer.EnsureInstance();
        host.Frames(2);
        var tex = r.ShownSprite!.texture;
        // The size is known before painting. This must be checked before the next line, because
        // reading the pixels is what causes the painting.
        Assert.Equal((1920, 1080, false), (tex.Width, tex.Height, tex.IsPainted));
        Assert.Equal(1f, tex.Image!.GetPixel(960, 540).a);
    }
}
