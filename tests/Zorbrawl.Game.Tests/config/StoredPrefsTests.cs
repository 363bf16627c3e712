/*
 * Pins down the table of stored preferences, because saved games are read back by these keys,
 * kinds and defaults. Expected is the reference list: one test compares its keys with
 * StoredPrefs.All, and a theory takes each row through its typed accessor while checking the raw
 * store behind it. Further tests cover bot levels that do not parse, skin ids that equal a listed
 * key, and game sources that go round the table. A preference added to the table needs a row in
 * Expected too.
 */
using System.Text.RegularExpressions;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Thumb;

[Collection("GameState")]
public sealed class StoredPrefsTests
{
    // Saved games depend on these exact texts, kinds and defaults: a change here loses the player's progress.
    public static TheoryData<string, StoredKind, object> Expected => new()
    {
        { "Experience_Current", StoredKind.Int, -1 }, // the configured new-user amount
        { "videoRewardButtonTime", StoredKind.String, "" },
        { "FlappyScore", StoredKind.Int, 0 },
        { "Audio_SFXMuted", StoredKind.Int, false },
        { "Audio_MusicMuted", StoredKind.Int, false },
        { "Audio_VoiceMuted", StoredKind.Int, false },
        { "Audio_SFXVolume", StoredKind.Float, 1f },
        { "Audio_MusicVolume", StoredKind.Float, 1f },
        { "Audio_VoiceVolume", StoredKind.Float, 1f },
        { "ftue_already", StoredKind.Int, 0 },
        { "vibrationEnabled", StoredKind.Int, true },
        { "AlreadyCheckedForSharedObject", StoredKind.Int, false },
        { "reduceFlashing", StoredKind.Int, false },
        { "menuLastOption", StoredKind.String, "" },
        { "botLevelLeft", StoredKind.String, BotLevel.Normal },
        { "botLevelRight", StoredKind.String, BotLevel.Normal },
        { "replaysKept", StoredKind.Int, 50 },
        { "onlineInputDelay", StoredKind.Int, 2 },
        { "onlineDiscoveryAddress", StoredKind.String, "255.255.255.255" },
        { "Localization_Language", StoredKind.String, "" },
        { "controlsLeftKey1", StoredKind.String, "A" },
        { "controlsLeftKey2", StoredKind.String, "LeftShift" },
        { "controlsLeftPad", StoredKind.Int, 0 },
        { "controlsLeftButton", StoredKind.String, "FaceButtons" },
        { "controlsRightKey1", StoredKind.String, "L" },
        { "controlsRightKey2", StoredKind.String, "RightShift" },
        { "controlsRightPad", StoredKind.Int, 1 },
        { "controlsRightButton", StoredKind.String, "FaceButtons" },
        { "controlsBackKey", StoredKind.String, "Escape" },
        { "controlsFullscreenKey", StoredKind.String, "F11" },
    };

    /// <summary>
    /// Both lists are sorted before they are compared, so order does not matter, but a key found on
    /// one side only fails. Duplicates are caught first, by the count of distinct keys.
    /// </summary>
    [Fact]
    public void The_table_lists_each_key_once_and_only_the_expected_ones()
    {
        var keys = StoredPrefs.All.Select(p => p.Key).ToArray();
        Assert.Equal(keys.Distinct(StringComparer.Ordinal).Count(), keys.Length);
        Assert.Equal(Expected.Select(row => (string)row[0]).Order(StringComparer.Ordinal), keys.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Expected))]
    public void Each_key_reads_its_default_when_missing_and_is_saved_as_its_kind(string key, StoredKind kind, object fallback)
    {
        // Kept in hand so the test can write through the typed accessor and then read the raw
        // entry, which shows the kind it was really saved as.
        var store = new MemoryPrefsStore();
        using var game = new TestGame(store);
        var pref = Assert.Single(StoredPrefs.All, p => p.Key == key);
        Assert.Equal(kind, pref.Kind);
        switch (pref)
        {
            case StoredInt i:
                // A boxed -1 is only a marker in Expected: the real default is the base experience
                // the settings give, not minus one. Other rows are compared as they stand.
                Assert.Equal(fallback is -1 ? Settings.Instance.baseExperience : (int)fallback, i.Value);
                i.Value = 7;
                // The fallback of -99 can't be mistaken for the written 7, so a value saved under
                // another key or not at all fails here.
                Assert.Equal(7, store.GetInt(key, -99));
                break;
            case StoredFlag f:
                Assert.Equal((bool)fallback, f.Value);
                // Writes the opposite of the default, so the entry must change: a flag that
                // defaults to true is stored as 0, one that defaults to false as 1.
                f.Value = !(bool)fallback;
                Assert.Equal(fallback is true ? 0 : 1, store.GetInt(key, -99));
                // Only an exact 1 means yes, as the game has always read it.
                store.SetInt(key, 2);
                Assert.False(f.Value);
                break;
            case StoredFloat fl:
                Assert.Equal((float)fallback, fl.Value);
                fl.Value = 0.25f;
                Assert.Equal(0.25f, store.GetFloat(key, -99f));
                break;
            case StoredString s:
                Assert.Equal((string)fallback, s.Value);
                s.Value = "x";
                Assert.Equal("x", store.GetString(key, "missing"));
                break;
            case StoredChoice<BotLevel> c:
                Assert.Equal((BotLevel)fallback, c.Value);
                c.Value = BotLevel.Hard;
                // The level is saved under its member name, so the stored text doesn't depend on
                // the order of the enum; renaming a member would break old saves.
                Assert.Equal("Hard", store.GetString(key, "missing"));
                Assert.Equal(BotLevel.Hard, c.Value);
                break;
            // A new kind of preference without a case above fails here instead of passing
            // unchecked.
            default:
                Assert.Fail($"{pref} has no known accessor");
                break;
        }
    }

    // Only a member's exact name is a level; anything else (a number, another case, a list, an int in the
    // string's place) plays the normal bot and says so in the log, once per read.
    [Theory]
    [InlineData("Easy", BotLevel.Easy, false)]
    [InlineData("Hard", BotLevel.Hard, false)]
    [InlineData("Impossible", BotLevel.Normal, true)]
    [InlineData("hard", BotLevel.Normal, true)]
    [InlineData("2", BotLevel.Normal, true)]
    [InlineData("Easy, Hard", BotLevel.Normal, true)]
    [InlineData("", BotLevel.Normal, true)]
    [InlineData(null, BotLevel.Normal, true)]
    public void A_stored_level_that_names_no_level_reads_as_normal_with_a_log_line(string? stored, BotLevel expected, bool logged)
    {
        var store = new MemoryPrefsStore();
        // The null row stands for an entry of the wrong kind: the key then holds an int where a
        // text is expected.
        if (stored != null) store.SetString("botLevelRight", stored);
        else store.SetInt("botLevelRight", 2);
        using var game = new TestGame(store);
        // Start-up may read the level as well and log its own warning, so the log is emptied to
        // count the single read that follows.
        game.Engine.Logger.ClearRecent();
        Assert.Equal(expected, StoredPrefs.BotLevelRight.Value);
        var lines = game.Engine.Logger.Recent.Where(e => e.Level == LogLevel.Warning && e.Message.Contains("botLevelRight", StringComparison.Ordinal)).ToArray();
        Assert.Equal(logged ? 1 : 0, lines.Length);
        // The other side's level is its own.
        Assert.Equal(BotLevel.Normal, StoredPrefs.BotLevelLeft.Value);
    }

    /// <summary>
    /// Ids and keys are compared by exact characters. The check for a non-empty skin list comes
    /// first, as no skins at all would pass the comparison without proving anything.
    /// </summary>
    [Fact]
    public void No_shipped_skin_id_collides_with_a_listed_key()
    {
        using var game = new TestGame();
        var keys = StoredPrefs.All.Select(p => p.Key).ToHashSet(StringComparer.Ordinal);
        var shipped = SkinManager.LoadShipped(game.Engine.AssetsDirectory);
        Assert.NotEmpty(shipped.skins);
        Assert.Empty(shipped.skins.Where(s => keys.Contains(s.id)).Select(s => s.id));
    }

    /// <summary>
    /// Scans the source text line by line, so a direct call named in a comment counts as well.
    /// StoredPrefs.cs is the one file allowed to call the store, and anything under an obj folder
    /// is skipped.
    /// </summary>
    [Fact]
    public void Game_code_reaches_the_store_only_through_the_table()
    {
        var game = Path.Combine(RepoSources.Find(), "Zorbrawl.Game");
        // The first half finds Prefs. when no word character or dot stands before it, so
        // "Prefs.GetInt" matches and "StoredPrefs.All" does not. The second half catches qualified
        // calls the first one skips, such as "Engine.Prefs.SetInt".
        var direct = new Regex(@"(?<![\w.])Prefs\.|\.Prefs\.(Get|Set|Has|Delete)");
        var offenders = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && Path.GetFileName(f) != "StoredPrefs.cs")
            .SelectMany(f => File.ReadLines(f).Select((line, n) => (file: Path.GetRelativePath(game, f), n: n + 1, line)))
            .Where(x => direct.IsMatch(x.line))
            .Select(x => $"{x.file}:{x.n}: {x.line.Trim()}")
            .ToArray();
        Assert.Empty(offenders);
    }
}
