/*
 * Checks the shipped data/audio_library.json as raw JSON against the files in the assets
 * directory, without starting any audio. The document is parsed on first use and shared by the
 * tests, which reach it through the small accessors at the top. Those accessors apply no defaults,
 * so a missing property throws in the test that reads it instead of passing with a fallback value.
 */
using System.Text.Json;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

/// <summary>The shipped audio library: every id the screens name exists, and every clip it lists ships.</summary>
public class AudioLibraryDataTests
{
    private static readonly string Assets = AssetPaths.FindAssetsDirectory();
    /// <summary>
    /// Parsing waits for the first read, so a broken file fails the tests with the parse error
    /// rather than a type initialiser error. The document is not disposed, because the elements
    /// handed out read from its memory.
    /// </summary>
    private static readonly Lazy<JsonDocument> Doc = new(() =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "data", "audio_library.json"))));

    private static IEnumerable<JsonElement> Entries => Doc.Value.RootElement.GetProperty("clips").EnumerateArray();
    private static string Id(JsonElement e) => e.GetProperty("id").GetString()!;
    /// <summary>
    /// Throws when no entry has the id, which fails the calling test.
    /// </summary>
    private static JsonElement Entry(string id) => Entries.First(e => Id(e) == id);
    private static string[] ClipIds(JsonElement e) => e.GetProperty("clipIds").EnumerateArray().Select(c => c.GetString()!).ToArray();

    private static string[] Languages =>
        Doc.Value.RootElement.GetProperty("languages").EnumerateArray().Select(l => l.GetString()!).ToArray();

    [Theory]
    [InlineData("audio_ko"), InlineData("audio_round1"), InlineData("audio_round2"), InlineData("audio_round3")]
    [InlineData("audio_fight"), InlineData("audio_gong"), InlineData("audio_attack"), InlineData("audio_hit")]
    [InlineData("audio_end"), InlineData("audio_no_action_in"), InlineData("audio_no_action_out")]
    [InlineData("audio_transition"), InlineData("audio_button"), InlineData("audio_button_in"), InlineData("audio_button_out")]
    [InlineData("audio_clac"), InlineData("audio_welcome"), InlineData("audio_zorbrawl"), InlineData("audio_intro")]
    [InlineData("audio_music"), InlineData("audio_flappy_score"), InlineData("audio_flappy_death"), InlineData("audio_flappy_touch")]
    [InlineData("audio_unlock"), InlineData("audio_xp_fill"), InlineData("audio_level_up"), InlineData("audio_reward")]
    public void Screens_ids_are_listed(string id) => Assert.Contains(id, Entries.Select(Id));

    [Fact]
    public void Ids_are_unique()
    {
        // A play takes the first entry with an id, so a second one would be dead data.
        var dupes = Entries.GroupBy(Id).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(dupes);
    }

    [Fact]
    public void Every_clip_path_ships_in_every_language()
    {
        // Also proves the list is not empty; with no languages, a {lang} path would expand to
        // nothing and pass unchecked.
        Assert.Contains("en", Languages);
        // Gathered over the whole file so that one failing run names all absent files.
        var missing = new List<string>();
        foreach (var entry in Entries)
        foreach (var path in ClipIds(entry))
        {
            // Paths are relative and carry no extension, since one is appended below: "x/hit.ogg"
            // would be looked for as "x/hit.ogg.ogg".
            Assert.False(path.Contains("..") || Path.HasExtension(path) || Path.IsPathRooted(path), $"{Id(entry)}: bad path {path}");
            // With languages en and es, "voice/{lang}/ko" becomes "voice/en/ko" and "voice/es/ko",
            // and both must exist.
            var resolved = path.Contains("{lang}") ? Languages.Select(l => path.Replace("{lang}", l)) : [path];
            foreach (var p in resolved)
                if (!File.Exists(Path.Combine(Assets, p + ".ogg")) && !File.Exists(Path.Combine(Assets, p + ".wav")))
                    missing.Add($"{Id(entry)} -> {p}");
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Entries_are_playable_as_authored()
    {
        // Compared with exact case, which is stricter than the loader: that one also takes "voice"
        // or a number.
        string[] groups = ["SFX", "Music", "Voice"], loadTypes = ["Normal", "Permanent", "Trashable"];
        foreach (var e in Entries)
        {
            var id = Id(e);
            var clips = ClipIds(e);
            var volume = e.GetProperty("volume").GetSingle();
            float min = e.GetProperty("pitch_min").GetSingle(), max = e.GetProperty("pitch_max").GetSingle();
            Assert.True(clips.Length > 0, $"{id}: no clip");
            Assert.True(volume > 0 && volume <= 1, $"{id}: volume {volume}");
            // pitch_min is also the fixed pitch: 0 would play nothing.
            Assert.True(min > 0 && min <= max, $"{id}: pitch {min}..{max}");
            // A second path that can never be drawn is an authoring slip.
            Assert.Equal(clips.Length > 1, e.GetProperty("multiple_clips").GetBoolean());
            Assert.Contains(e.GetProperty("channel").GetString(), groups);
            Assert.Contains(e.GetProperty("loadingType").GetString(), loadTypes);
        }
    }

    [Fact]
    public void Commentator_pools_and_music_are_big_enough()
    {
        var ids = Entries.Select(Id).ToList();
        Assert.True(ids.Count(i => i.StartsWith("audio_general_")) >= 8);
        Assert.True(ids.Count(i => i.StartsWith("audio_idle_")) >= 4);
        // Assert.All passes on an empty sequence; the two counts above keep this check meaningful.
        Assert.All(Entries.Where(e => Id(e).StartsWith("audio_general_") || Id(e).StartsWith("audio_idle_")),
            e => Assert.Equal("Voice", e.GetProperty("channel").GetString()));

        var music = Entry("audio_music");
        Assert.True(ClipIds(music).Length >= 3);
        Assert.Equal("Music", music.GetProperty("channel").GetString());
    }
}
