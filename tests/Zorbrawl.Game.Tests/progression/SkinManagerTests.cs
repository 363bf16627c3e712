/*
 * Checks which skins count as unlocked, and how the catalogue filters, finds and picks them. Each
 * test gets a fresh game and a six-skin catalogue enabled as the current instance, then mostly
 * writes values with Prefs and reads them back through SkinManager and Skin. Unlock state lives in
 * those stored values under the skin's id, so a write by one route shows through the others. The
 * starters blinky and clyde are the exception: they ignore what is stored.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Thumb;

/// <summary>
/// Sharing one collection keeps xUnit from running these tests in parallel with others that use the
/// same static game state.
/// </summary>
[Collection("GameState")]
public sealed class SkinManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the game is up by the time the
    /// catalogue is enabled.
    /// </summary>
    private readonly TestGame game = new();
    private readonly SkinManager skins;

    // A small catalogue with the two starters placed after others, so "first" and order are visible.
    private const string Fixture = """
    { "skins": [
      { "id": "ace", "group": "G_ANIME" },
      { "id": "blinky", "group": "G_CLASSIC" },
      { "id": "bolt", "group": "G_COMICS" },
      { "id": "clyde", "group": "G_CLASSIC" },
      { "id": "dojo", "group": "G_ANIME" },
      { "id": "eve", "group": "G_ANIME" }
    ] }
    """;

    public SkinManagerTests()
    {
        skins = SkinManager.FromJson(Fixture);
        skins.OnEnable();
    }

    public void Dispose() => game.Dispose();

    private static string[] Ids(IEnumerable<Skin> list) => list.Select(s => s.id).ToArray();

    [Fact]
    public void Fresh_install_owns_only_the_two_starters()
    {
        var shipped = SkinManager.LoadShipped(game.Engine.AssetsDirectory);
        Assert.Equal(2, shipped.GetUnlockedSkinsCount());
        Assert.Equal(shipped.skins.Count - 2, shipped.GetLockedSkinsCount());
        Assert.Equal(new[] { "blinky", "clyde" }, Ids(shipped.GetUnlockedSkins()));
        Assert.Equal(2, skins.GetUnlockedSkinsCount(SkinGroup.G_CLASSIC));
        Assert.Equal(0, skins.GetUnlockedSkinsCount(SkinGroup.G_ANIME));
    }

    /// <summary>
    /// Exactly 1 unlocks: 2 and -1 fail just like 0, so a plain non-zero check would break this.
    /// With dojo unlocked the count goes from the two starters to 3.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    public void Only_a_stored_one_unlocks(int stored, bool unlocked)
    {
        Prefs.SetInt("dojo", stored);
        Assert.Equal(unlocked, SkinManager.GetUnlocked("dojo"));
        Assert.Equal(unlocked, skins.GetSkinById("dojo")!.Unlocked);
        Assert.Equal(unlocked ? 3 : 2, skins.GetUnlockedSkinsCount());
    }

    [Fact]
    public void Starters_stay_unlocked_whatever_is_stored_and_other_ids_answer_without_the_catalogue()
    {
        Prefs.SetInt("blinky", 0);
        Prefs.SetString("clyde", "no");
        Assert.True(SkinManager.GetUnlocked("blinky"));
        Assert.True(SkinManager.GetUnlocked("clyde"));
        // Ids match by exact case, so BLINKY is not a starter, and nothing is stored under it.
        Assert.False(SkinManager.GetUnlocked("BLINKY"));
        Prefs.SetInt("not_in_catalogue", 1);
        Assert.True(skins.GetUnlockedById("not_in_catalogue"));
        // A float 1 does not pass for an integer 1: the kind of the stored value matters.
        Prefs.SetFloat("floaty", 1f);
        Assert.False(SkinManager.GetUnlocked("floaty"));
    }

    [Fact]
    public void Writing_unlocked_stores_one_or_zero_under_the_bare_id()
    {
        var eve = skins.GetSkinById("eve")!;
        eve.Unlocked = true;
        // The default of -5 tells a stored 0 or 1 from a missing key.
        Assert.Equal(1, Prefs.GetInt("eve", -5));
        skins.SetUnlockedById("eve", false);
        Assert.Equal(0, Prefs.GetInt("eve", -5));
        Assert.False(eve.Unlocked);
    }

    [Fact]
    public void Unlock_all_then_clear_keeps_the_two_starters()
    {
        skins.UnlockAll();
        Assert.Equal(6, skins.GetUnlockedSkinsCount());
        Assert.Null(skins.GetFirstLocked());
        skins.ClearUnlockedSkins();
        Assert.Equal(new[] { "blinky", "clyde" }, Ids(skins.GetUnlockedSkins()));
        // Clearing writes 0 for the starters as well, and they stay unlocked by id alone. The
        // default of -1 would expose a key left unwritten.
        Assert.All(skins.skins, s => Assert.Equal(0, Prefs.GetInt(s.id, -1)));
    }

    [Fact]
    public void Filters_keep_catalogue_order_and_exclude_by_reference()
    {
        var bolt = skins.GetSkinById("bolt")!;
        Assert.Equal(new[] { "ace", "blinky", "clyde", "dojo", "eve" }, Ids(skins.GetSkins(SkinGroup.G_ALL, bolt)));
        Assert.Equal(new[] { "ace", "dojo", "eve" }, Ids(skins.GetSkins(SkinGroup.G_ANIME)));
        Assert.Equal(new[] { "ace", "eve" }, Ids(skins.GetSkins(SkinGroup.G_ANIME, skins.GetSkinById("dojo"))));
        // A copy with the same id is a different skin: exclusion is by reference.
        Assert.Equal(3, skins.GetSkins(SkinGroup.G_ANIME, new Skin { id = "ace", group = SkinGroup.G_ANIME }).Count);
        Prefs.SetInt("dojo", 1);
        Assert.Equal(new[] { "dojo" }, Ids(skins.GetUnlockedSkins(SkinGroup.G_ANIME)));
        Assert.Equal(new[] { "ace", "eve" }, Ids(skins.GetLockedSkins(SkinGroup.G_ANIME)));
        Assert.Equal((6, 3, 0), (skins.GetTotalSkinsCount(), skins.GetTotalSkinsCount(SkinGroup.G_ANIME), skins.GetTotalSkinsCount(SkinGroup.G_YOUTUBE)));
        // A second call returns another list, so callers do not share one.
        Assert.NotSame(skins.GetSkins(), skins.GetSkins());
    }

    [Fact]
    public void First_locked_is_the_earliest_in_catalogue_order()
    {
        Assert.Equal("ace", skins.GetFirstLocked()!.id);
        // With ace excluded the search passes blinky, which is unlocked, and stops at bolt.
        Assert.Equal("bolt", skins.GetFirstLocked(SkinGroup.G_ALL, skins.GetSkinById("ace"))!.id);
        Prefs.SetInt("ace", 1);
        Assert.Equal("dojo", skins.GetFirstLocked(SkinGroup.G_ANIME)!.id);
        Prefs.SetInt("dojo", 1); Prefs.SetInt("eve", 1);
        Assert.Null(skins.GetFirstLocked(SkinGroup.G_ANIME));
        // G_CLASSIC holds just the two starters, so it has nothing locked even on a fresh store.
        Assert.Null(skins.GetFirstLocked(SkinGroup.G_CLASSIC));
    }

    [Fact]
    public void Lookup_is_exact_and_misses_give_none()
    {
        Assert.Same(skins.skins[2], skins.GetSkinById("bolt"));
        Assert.Null(skins.GetSkinById("Bolt"));
        Assert.Null(skins.GetSkinById("zzz"));
        Assert.Null(skins.GetSkinById(null));
    }

    [Fact]
    public void Random_picks_respect_filters_and_empty_lists_give_none()
    {
        var ace = skins.GetSkinById("ace")!;
        var seen = new HashSet<string>();
        // Two candidates remain once ace is excluded. At even odds, 200 draws miss one of them
        // with a chance of 2 × 0.5^200, so the check on both ids is stable in practice.
        for (int i = 0; i < 200; i++)
        {
            var s = skins.GetRandomSkin(SkinGroup.G_ANIME, ace)!;
            Assert.NotSame(ace, s);
            seen.Add(s.id);
        }
        Assert.Equal(new[] { "dojo", "eve" }, seen.Order().ToArray());
        Assert.Equal(SkinGroup.G_CLASSIC, skins.GetRandomUnlockedSkin()!.group);
        Assert.Null(skins.GetRandomUnlockedSkin(SkinGroup.G_ANIME));
        Assert.Null(skins.GetRandomLockedSkin(SkinGroup.G_CLASSIC));
        Assert.Null(skins.GetRandomSkin(SkinGroup.G_YOUTUBE));
    }

    [Fact]
    public void Enabling_registers_the_instance_and_clears_the_editing_flag()
    {
        var other = SkinManager.FromJson(Fixture);
        // Set beforehand so that the last check proves OnEnable clears it. Enabling also replaces
        // the instance registered in the constructor.
        other.force_update = true;
        other.OnEnable();
        Assert.Same(other, SkinManager.Instance);
        Assert.False(other.force_update);
    }

    [Fact]
    public void Display_name_reads_the_localised_skin_key()
    {
        var shipped = SkinManager.LoadShipped(game.Engine.AssetsDirectory);
        var blinky = shipped.GetSkinById("blinky")!;
        Assert.Equal("skin_blinky", blinky.DisplayNameKey);
        Assert.Equal(game.Engine.Localization.Get("skin_blinky"), blinky.DisplayName);
        Assert.Equal("Blinky", blinky.DisplayName);
        Assert.Equal("skins/G_CLASSIC/skin_blinky", blinky.PicturePath);
    }
}
