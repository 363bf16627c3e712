/*
 * Walks one headless game through a chain of scenes and checks at each hop which textures are
 * disposed. Shown collects the textures on display and Open changes the scene. A list is taken
 * while its screen is open and tested after a later hop, because by then the screen's objects no
 * longer lead to those textures. The hops share one host, so each check depends on the scenes
 * opened before it, and moving a hop changes what the checks after it mean.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.presentation;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Hud;

/// <summary>Screens that own pictures let their textures go when another screen opens, and draw them again on return.</summary>
[Collection("GameState")]
public class ScreenTexturesTests
{
    /// <summary>
    /// Looks at both UI images and world sprites, hidden ones included. A texture used by two
    /// objects is listed twice, so the counts asserted below are counts of uses, not of different
    /// textures.
    /// </summary>
    private static List<Texture2D> Shown()
    {
        var list = new List<Texture2D>();
        foreach (var image in GameObject.FindObjectsOfType<Image>(includeInactive: true))
            if (image.sprite is { } s) list.Add(s.texture);
        foreach (var renderer in GameObject.FindObjectsOfType<SpriteRenderer>(includeInactive: true))
            if (renderer.sprite is { } s) list.Add(s.texture);
        return list;
    }

    /// <summary>
    /// The 20 frames after the load give the new scene time to put its pictures up before the
    /// caller looks.
    /// </summary>
    private static void Open(HeadlessHost host, string scene)
    {
        host.Engine.Scenes.LoadNow(scene);
        host.Frames(20);
    }

    [Fact]
    public void The_tournament_the_gallery_flappy_the_sunbursts_and_the_hud_release_their_textures_when_left_and_draw_them_again_on_return()
    {
        StaticState.ResetAll();
        using var host = new HeadlessHost(seed: 7, rethrow: true, prefs: new MemoryPrefsStore());
        GameApp.Boot(host.Engine, new LaunchOptions { Scene = GameManager.SceneTournament });
        host.Frames(20);
        var tournament = Shown().Where(t => t.Name.StartsWith("tournament/", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(tournament);

        // The next tournament screen keeps them.
        Open(host, GameManager.SceneTournamentIntro);
        Assert.All(tournament, t => Assert.False(t.IsDisposed, t.Name));

        Open(host, GameManager.SceneGallery);
        Assert.All(tournament, t => Assert.True(t.IsDisposed, t.Name));
        var gallery = Shown().Where(t => t.Name.StartsWith("gallery/", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, gallery.Count);

        Open(host, GameManager.SceneFlappy);
        Assert.All(gallery, t => Assert.True(t.IsDisposed, t.Name));
        var flappy = Shown().Where(t => t.Name.StartsWith("flappy/", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(flappy);

        Open(host, GameManager.SceneCredits);
        Assert.All(flappy, t => Assert.True(t.IsDisposed, t.Name));
        var sunburst = Shown().Where(t => t.Name == "select/sunburst").ToList();
        Assert.Single(sunburst);

        Open(host, GameManager.SceneMainMenu);
        Assert.True(sunburst[0].IsDisposed);

        // Second visits: a screen that held on to its disposed texture would show it again here.
        // The disposal check covers everything on display, not only the names with the prefix.
        foreach (var (scene, prefix) in new[] { (GameManager.SceneGallery, "gallery/"), (GameManager.SceneFlappy, "flappy/"), (GameManager.SceneTournament, "tournament/"), (GameManager.SceneCredits, "select/sunburst") })
        {
            Open(host, scene);
            var again = Shown();
            Assert.Contains(again, t => t.Name.StartsWith(prefix, StringComparison.Ordinal));
            Assert.All(again, t => Assert.False(t.IsDisposed, $"{scene}: {t.Name}"));
        }

        // The round's HUD serves the round alone.
        Open(host, GameManager.SceneRound);
        var hud = Shown().Where(t => t.Name.StartsWith(HudArt.Prefix, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(hud);
        Open(host, GameManager.SceneMainMenu);
        Assert.All(hud, t => Assert.True(t.IsDisposed, t.Name));
        Open(host, GameManager.SceneRound);
        Assert.All(Shown(), t => Assert.False(t.IsDisposed, t.Name));
        GameApp.Shutdown();
    }
}
