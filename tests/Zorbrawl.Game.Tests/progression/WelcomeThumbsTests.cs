/*
 * Checks the welcome screen that shows two starting skins and gives the player up to six more.
 * Each test opens the scene on a rig with a chosen gift list and catalogue, then compares what the
 * screen shows with how many skins are unlocked. Ids from the list are given first, and random
 * locked skins fill the places left. Unlocks are static state, so the class runs in the GameState
 * collection and each test disposes its rig.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.progression;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Welcome;

[Collection("GameState")]
public sealed class WelcomeThumbsTests
{
    private static (SelectRig rig, ScreenWelcomeThumbs screen) Open(string? configured, string? catalogue = null)
    {
        // With null no override is passed, so the screen keeps its own built-in list. The caller
        // owns the returned rig and must dispose it.
        var config = configured == null
            ? Array.Empty<(string, Type, object?)>()
            : new (string, Type, object?)[] { ("conf_welcomeThumbs", typeof(string), configured) };
        var rig = new SelectRig(catalogue, config);
        rig.Open(GameManager.SceneWelcomeThumbs);
        return (rig, rig.Find<ScreenWelcomeThumbs>());
    }

    /// <summary>
    /// The first two entries are the starting skins, so the gifts begin at index 2.
    /// </summary>
    private static string[] Gifts(ScreenWelcomeThumbs s) => s.Shown.Skip(2).Select(x => x.id).ToArray();

    [Fact]
    public void Default_list_names_no_skin_of_this_catalogue_so_all_six_are_random_locked_ones()
    {
        // These ids match nothing in the catalogue, so they use up no place: 2 starting skins + 6
        // random ones = 8 unlocked.
        var (rig, screen) = Open("skin1,skin2,skin3");
        using var _ = rig;
        Assert.Equal(new[] { "blinky", "clyde" }, screen.Shown.Take(2).Select(s => s.id));
        var gifts = Gifts(screen);
        Assert.Equal(6, gifts.Length);
        Assert.Equal(6, gifts.Distinct().Count());
        Assert.DoesNotContain("blinky", gifts);
        Assert.DoesNotContain("clyde", gifts);
        Assert.Equal(8, rig.Skins.GetUnlockedSkinsCount());
        Assert.Contains(rig.Analytics.Events, e => e.name == "LoadWelcomeThumbs");
    }

    [Fact]
    public void Configured_ids_come_first_trimmed_with_repeats_and_random_locked_ones_fill_the_rest()
    {
        var (rig, screen) = Open("bolt, ace ,bolt", SelectRig.SmallCatalogue);
        using var _ = rig;
        var gifts = Gifts(screen);
        // Sorted before comparing, because the order among the configured gifts is not part of the
        // check. The repeated bolt takes two of the six places.
        Assert.Equal(new[] { "ace", "bolt", "bolt" }, gifts.Take(3).OrderBy(x => x));
        Assert.DoesNotContain("bolt", gifts.Skip(3));
        Assert.DoesNotContain("ace", gifts.Skip(3));
        // Two starting skins, two distinct configured ones and three random ones; the second bolt
        // unlocks nothing new.
        Assert.Equal(2 + 2 + 3, rig.Skins.GetUnlockedSkinsCount());
        Assert.Equal(1, Prefs.GetInt("bolt"));
        // The index comes from the gift list, so 2 is added to get past the starting skins in tps.
        Assert.Equal("bolt", screen.tps[Array.IndexOf(gifts, "bolt") + 2].skin!.id);
    }

    [Fact]
    public void An_already_unlocked_id_is_shown_and_counted_and_unknown_ids_are_skipped()
    {
        var (rig, screen) = (new SelectRig(SelectRig.SmallCatalogue, ("conf_welcomeThumbs", typeof(string), "nope,owl,clyde")), (ScreenWelcomeThumbs?)null);
        using var _ = rig;
        // The unlock has to happen between building the rig and opening the scene, which is why
        // Open is not used here.
        SkinManager.SetUnlocked("owl", true);
        rig.Open(GameManager.SceneWelcomeThumbs);
        screen = rig.Find<ScreenWelcomeThumbs>();
        var gifts = Gifts(screen);
        Assert.Equal(6, gifts.Length);
        Assert.Equal(new[] { "clyde", "owl" }, gifts.Take(2).OrderBy(x => x));
        // Two given ones were owned already: four new, so the player owns 3 + 4.
        Assert.Equal(7, rig.Skins.GetUnlockedSkinsCount());
    }

    [Fact]
    public void Too_few_locked_skins_gives_what_there_is_and_says_so()
    {
        const string tiny = """{ "skins": [ { "id": "blinky", "group": "G_CLASSIC" }, { "id": "clyde", "group": "G_CLASSIC" }, { "id": "ace", "group": "G_ANIME" } ] }""";
        var (rig, screen) = Open("skin1", tiny);
        using var _ = rig;
        // Two of the three skins are the starting ones, so ace is the one left to give.
        Assert.Equal(new[] { "ace" }, Gifts(screen));
        Assert.Contains(rig.Lines(), l => l.Contains("only 1 skins could be given"));
    }

    [Fact]
    public void The_shipped_gift_list_names_six_catalogue_skins_of_at_least_four_groups()
    {
        var (rig, screen) = Open(null);
        using var _ = rig;
        var ids = ((string)screen.SkinsToUnlock_conf).Split(',');
        Assert.Equal(6, ids.Length);
        var skins = ids.Select(id => rig.Skins.GetSkinById(id.Trim())).ToArray();
        Assert.All(skins, Assert.NotNull);
        Assert.True(skins.Select(s => s!.group).Distinct().Count() >= 4);
        // The gifts equal the list exactly, so no place was left for a random skin.
        Assert.Equal(ids.OrderBy(x => x), Gifts(screen).OrderBy(x => x));
    }

    [Fact]
    public void Excellent_leaves_for_the_main_menu_behind_the_iris()
    {
        var (rig, _) = Open(null);
        using var __ = rig;
        // The button press counts once the screen accepts input, so the test waits for that first.
        Assert.True(rig.Host.RunUntil(() => InputManager.Allow_input, 120));
        rig.Press("excellent_button");
        Assert.False(InputManager.Allow_input);
        Assert.True(rig.RunUntilLoaded(GameManager.SceneMainMenu));
    }
}
