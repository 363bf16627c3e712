/*
 * Runs the one-time import of a legacy save into the preferences and checks what is unlocked,
 * stored and logged. The constructor writes a small skin table and starts an engine on temporary
 * folders; a test then usually writes a save with WriteSave, calls ParseSharedObject and reads the
 * results from prefs. ZorReadSharedObject keeps static state, so it is reset before and after each
 * test. A stored check flag decides whether a later call imports again, which is why many tests
 * assert on it.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Legacy;

/// <summary>
/// The static import state would be overwritten by a test running alongside; xUnit runs the classes
/// of one collection one after another.
/// </summary>
[Collection("GameState")]
public sealed class ZorReadSharedObjectTests : IDisposable
{
    private readonly DirectoryInfo dataDir = Directory.CreateTempSubdirectory("zorbrawl-legacy-");
    private readonly DirectoryInfo assetsDir = Directory.CreateTempSubdirectory("zorbrawl-assets-");
    /// <summary>
    /// Outlives any single engine: a second engine built on it sees what was stored before.
    /// </summary>
    private readonly MemoryPrefsStore prefs = new();
    private readonly GameEngine engine;

    // The import's rules do not depend on the authored numbering, so a small table stands in for it.
    private const string FixtureTable = """
        { "0": "clyde", "1": "blinky", "2": "ghost2", "3": "ghost3", "5": "ghost5", "134": "ghost134", "150": "ghost150", "312": "ghost312" }
        """;

    public ZorReadSharedObjectTests()
    {
        // Clears what an earlier test left behind before the new engine starts. The table file is
        // likewise written first, so it is there whenever the import looks for it.
        ZorReadSharedObject.Reset();
        Directory.CreateDirectory(Path.Combine(assetsDir.FullName, "data"));
        File.WriteAllText(Path.Combine(assetsDir.FullName, ZorReadSharedObject.SkinTableAsset), FixtureTable);
        engine = NewEngine(assetsDir.FullName);
    }

    /// <summary>
    /// Keeps the log at Debug and off the console; tests that count lines build their own engine at
    /// Info.
    /// </summary>
    private GameEngine NewEngine(string assets) => new(new EngineOptions
    {
        Clock = new ManualClock(),
        Prefs = prefs,
        DataDirectory = dataDir.FullName,
        AssetsDirectory = assets,
        Logger = new Logger { WriteToConsole = false, MinimumLevel = LogLevel.Debug },
    });

    public void Dispose()
    {
        // The engine goes first, while the folders it was given still exist.
        engine.Dispose();
        ZorReadSharedObject.Reset();
        dataDir.Delete(true);
        assetsDir.Delete(true);
    }

    /// <summary>
    /// Throws when no table is loaded, so a test fails with a clear reason instead of finding
    /// nothing unlocked.
    /// </summary>
    private IReadOnlyDictionary<int, string> Table => ZorReadSharedObject.IntsToIds ?? throw new InvalidOperationException("no skin table");

    /// <summary>
    /// Writes to the place the import itself will read, which depends on the current settings and
    /// data folder, and replaces an earlier save. The location is null for a refused application
    /// id, so this cannot be called then.
    /// </summary>
    private void WriteSave(byte[] data)
    {
        var path = ZorReadSharedObject.LegacyFileLocation!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    /// <summary>
    /// Goes through the table from number to id and keeps those stored as 1, sorted; an id outside
    /// the table would not be noticed.
    /// </summary>
    private int[] UnlockedKeys() => Table.Where(kv => prefs.GetInt(kv.Value) == 1).Select(kv => kv.Key).Order().ToArray();

    [Fact]
    public void The_save_sits_under_the_data_folder_as_on_the_phone()
    {
        Assert.Equal(Path.Combine(dataDir.FullName, LegacyImportSettings.DefaultLegacyAppId, "Local Store", "#SharedObjects", "Zorbrawl.swf", "zorbrawl.sol"),
            ZorReadSharedObject.LegacyFileLocation);
    }

    /// <summary>
    /// Entries are trimmed and read as whole numbers, so " +1 " gives 1 and "-0" gives 0. Text,
    /// gaps between commas and numbers missing from the table, such as 999 or 131, are passed over
    /// without spoiling the rest.
    /// </summary>
    [Theory]
    [InlineData("[0,1,2]", new[] { 0, 1, 2 })]
    [InlineData("[3, x, 999,134]", new[] { 3, 134 })]
    [InlineData("[ +1 ,-0,, 2 ]", new[] { 0, 1, 2 })]
    [InlineData("[312,150,131]", new[] { 150, 312 })]
    [InlineData("[]", new int[0])]
    [InlineData("", new int[0])]
    public void Listed_skins_are_unlocked(string skins, int[] keys)
    {
        WriteSave(new SolBuilder().String("skins", skins).Int("rings", 5).Build());
        ZorReadSharedObject.ParseSharedObject();
        Assert.Equal(keys, UnlockedKeys());
        // The flag is stored even when the list is empty, and the rings are taken over regardless
        // of the skins.
        Assert.Equal(1, prefs.GetInt(ZorReadSharedObject.alreadyCheckedID));
        Assert.Equal(5, prefs.GetInt(ZorReadSharedObject.ExperienceKey));
    }

    [Fact]
    public void Keys_zero_and_one_are_the_two_starting_skins()
    {
        WriteSave(new SolBuilder().String("skins", "[0,1]").Build());
        ZorReadSharedObject.ParseSharedObject();
        Assert.Equal(1, prefs.GetInt("clyde"));
        Assert.Equal(1, prefs.GetInt("blinky"));
    }

    /// <summary>
    /// 800 is the experience stored beforehand, so expecting it means the save left it alone. In
    /// the last row the lookup finds the first rings, a double, and the integer behind it is not
    /// considered.
    /// </summary>
    public static TheoryData<string, byte[], int> RingsCases() => new()
    {
        { "integer", new SolBuilder().Int("rings", 2500).Build(), 2500 },
        { "double", new SolBuilder().Double("rings", 2500).Build(), 800 },
        { "string", new SolBuilder().String("rings", "2500").Build(), 800 },
        { "missing", new SolBuilder().String("skins", "[0]").Build(), 800 },
        { "second of two", new SolBuilder().Double("rings", 3).Int("rings", 2500).Build(), 800 },
    };

    [Theory]
    [MemberData(nameof(RingsCases))]
    public void Rings_replace_the_experience_only_as_an_integer(string what, byte[] save, int experience)
    {
        prefs.SetInt(ZorReadSharedObject.ExperienceKey, 800);
        WriteSave(save);
        ZorReadSharedObject.ParseSharedObject();
        Assert.True(experience == prefs.GetInt(ZorReadSharedObject.ExperienceKey), what);
    }

    [Fact]
    public void Skins_that_are_not_a_string_unlock_nothing()
    {
        WriteSave(new SolBuilder().Int("skins", 3).Int("rings", 9).Build());
        ZorReadSharedObject.ParseSharedObject();
        // A value of the wrong type costs only that member; the rings beside it still count.
        Assert.Empty(UnlockedKeys());
        Assert.Equal(9, prefs.GetInt(ZorReadSharedObject.ExperienceKey));
    }

    [Fact]
    public void The_import_runs_once_and_never_locks()
    {
        // Unlocked before the import and absent from the save, so it shows that the import only
        // adds.
        prefs.SetInt(Table[5], 1);
        WriteSave(new SolBuilder().String("skins", "[0]").Int("rings", 10).Build());
        ZorReadSharedObject.ParseSharedObject();
        Assert.Equal(new[] { 0, 5 }, UnlockedKeys());

        // The legacy file changes and the player earns experience: a later pass must leave both alone.
        prefs.SetInt(ZorReadSharedObject.ExperienceKey, 50);
        WriteSave(new SolBuilder().String("skins", "[2]").Int("rings", 99).Build());
        ZorReadSharedObject.ParseSharedObject();
        // The flag stored by the first pass stops the second before it applies anything, so 2
        // stays locked and 99 does not overwrite 50.
        Assert.Equal(new[] { 0, 5 }, UnlockedKeys());
        Assert.Equal(50, prefs.GetInt(ZorReadSharedObject.ExperienceKey));
    }

    [Fact]
    public void Without_a_file_nothing_is_stored_and_the_check_repeats()
    {
        ZorReadSharedObject.ParseSharedObject();
        // No file means no flag, so a save that turns up later is still imported, as the second
        // half shows.
        Assert.False(prefs.HasKey(ZorReadSharedObject.alreadyCheckedID));
        Assert.False(prefs.HasKey(ZorReadSharedObject.ExperienceKey));

        WriteSave(new SolBuilder().String("skins", "[1]").Build());
        ZorReadSharedObject.ParseSharedObject();
        Assert.Equal(new[] { 1 }, UnlockedKeys());
    }

    /// <summary>
    /// An empty file, a header cut short and a save that breaks off inside the value of skins.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x00, 0xBF, 0xFF, 0xFF, 0xFF, 0xFF, 0x12 })]
    [InlineData(new byte[] { 0x00, 0xBF, 0, 0, 0, 40, 0, 0, 0, 0, 0, 4, 0, 0, 0, 0, 0, 0, 0, 0, 0, 3, 0x0B, (byte)'s', (byte)'k', (byte)'i', (byte)'n', (byte)'s', 6, 0xBF, 0xFF })]
    public void A_file_that_cannot_be_parsed_lets_start_up_go_on(byte[] save)
    {
        prefs.SetInt(ZorReadSharedObject.ExperienceKey, 800);
        WriteSave(save);
        ZorReadSharedObject.ParseSharedObject();
        // An unreadable file still counts as checked, unlike a missing one, so it is not tried
        // again at the next start.
        Assert.Equal(1, prefs.GetInt(ZorReadSharedObject.alreadyCheckedID));
        Assert.Empty(UnlockedKeys());
        Assert.Equal(800, prefs.GetInt(ZorReadSharedObject.ExperienceKey));
        Assert.Equal(0, engine.ExceptionCount);
    }

    /// <summary>
    /// The id becomes one folder in the save's path, so separators, parent steps and a null
    /// character are refused. The backslash is on the list even where the system would allow it in
    /// a name.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/abs")]
    [InlineData("nul\0byte")]
    public void An_application_id_that_is_not_a_folder_name_is_refused(string id)
    {
        ZorReadSharedObject.Settings = new LegacyImportSettings(id);
        Assert.Null(ZorReadSharedObject.LegacyFileLocation);
        ZorReadSharedObject.ParseSharedObject();
        // A refused id leaves the flag unset, so the import is not used up by a bad setting.
        Assert.False(prefs.HasKey(ZorReadSharedObject.alreadyCheckedID));
        Assert.True(engine.Logger.Contains("refusing application identifier"));
    }

    [Fact]
    public void The_application_id_comes_from_the_environment_when_set()
    {
        // The variable belongs to the whole process, so its value is kept and put back in the
        // finally block; a null there removes it again.
        var before = Environment.GetEnvironmentVariable(LegacyImportSettings.LegacyAppIdVariable);
        try
        {
            Environment.SetEnvironmentVariable(LegacyImportSettings.LegacyAppIdVariable, "org.example.thumbs");
            Assert.Equal("org.example.thumbs", LegacyImportSettings.FromEnvironment().LegacyAppId);
            // Blank text counts as not set and falls back to the default id.
            Environment.SetEnvironmentVariable(LegacyImportSettings.LegacyAppIdVariable, "  ");
            Assert.Equal(LegacyImportSettings.DefaultLegacyAppId, LegacyImportSettings.FromEnvironment().LegacyAppId);
        }
        finally { Environment.SetEnvironmentVariable(LegacyImportSettings.LegacyAppIdVariable, before); }
    }

    [Fact]
    public void Without_the_skin_table_the_import_waits_for_a_later_start()
    {
        var assets = Directory.CreateTempSubdirectory("zorbrawl-assets-");
        try
        {
            // Forgets the table belonging to the constructor's engine; otherwise the import could
            // go on using it and the empty assets folder would prove nothing.
            ZorReadSharedObject.Reset();
            // Disposed on leaving the try block, before the finally deletes its assets folder.
            using var bare = NewEngine(assets.FullName);
            WriteSave(new SolBuilder().String("skins", "[0]").Int("rings", 10).Build());
            ZorReadSharedObject.ParseSharedObject();
            // The rings need no table, yet they are held back too: importing them now and setting
            // the flag would lose the skins for good.
            Assert.False(prefs.HasKey(ZorReadSharedObject.alreadyCheckedID));
            Assert.False(prefs.HasKey(ZorReadSharedObject.ExperienceKey));
            Assert.True(bare.Logger.Contains("skin table unavailable"));
        }
        finally { assets.Delete(true); }
    }

    [Fact]
    public void A_skin_table_keeps_only_number_to_id_entries()
    {
        var path = Path.Combine(dataDir.FullName, "table.json");
        File.WriteAllText(path, """{ "0": "clyde", "x": "a", "2": 5, "3": "", "-4": "b", "7": "seven" }""");
        var table = ZorReadSharedObject.LoadSkinTable(path);
        // Dropped are a key that is no number, a value that is no string, an empty id and a
        // negative number; one bad entry does not cost the others.
        Assert.Equal(new Dictionary<int, string> { [0] = "clyde", [7] = "seven" }, table);

        // A root that is not an object, broken JSON and a missing file each give null rather than
        // an exception or an empty table.
        File.WriteAllText(path, "[1, 2]");
        Assert.Null(ZorReadSharedObject.LoadSkinTable(path));
        File.WriteAllText(path, "{ \"0\": ");
        Assert.Null(ZorReadSharedObject.LoadSkinTable(path));
        Assert.Null(ZorReadSharedObject.LoadSkinTable(path + ".missing"));
    }

    /// <summary>A store that records each write and whether it came inside a batch.</summary>
    private sealed class RecordingStore : IPrefsStore
    {
        private readonly MemoryPrefsStore inner = new();
        /// <summary>
        /// Above zero while a batch is running; a counter rather than a flag, so nested batches
        /// would still be recorded correctly.
        /// </summary>
        private int depth;
        public int Batches;
        /// <summary>
        /// Holds a row for each set call in order, repeats and unchanged values included, which is
        /// what exposes redundant writes.
        /// </summary>
        public readonly List<(string key, bool inBatch)> Writes = new();
        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int fallback = 0) => inner.GetInt(key, fallback);
        public float GetFloat(string key, float fallback = 0f) => inner.GetFloat(key, fallback);
        public string GetString(string key, string fallback = "") => inner.GetString(key, fallback);
        public void SetInt(string key, int value) { Writes.Add((key, depth > 0)); inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { Writes.Add((key, depth > 0)); inner.SetFloat(key, value); }
        public void SetString(string key, string value) { Writes.Add((key, depth > 0)); inner.SetString(key, value); }
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        /// <summary>
        /// Runs the writes at once on the caller's thread; the finally restores the depth even if
        /// they throw, so later writes are not taken for batched ones.
        /// </summary>
        public void Batch(Action writes) { Batches++; depth++; try { writes(); } finally { depth--; } }
        public void Dispose() { }
    }

    [Fact]
    public void Each_skin_is_stored_once_in_one_batch_and_only_new_ones_are_counted()
    {
        var store = new RecordingStore();
        store.SetInt("clyde", 1);
        // Drops the preparatory write, leaving the list to the import alone.
        store.Writes.Clear();
        // The import works with this newer engine's store and logger, although the constructor's
        // engine is still alive.
        using var own = new GameEngine(new EngineOptions
        {
            Clock = new ManualClock(), Prefs = store, DataDirectory = dataDir.FullName, AssetsDirectory = assetsDir.FullName,
            Logger = new Logger { WriteToConsole = false, MinimumLevel = LogLevel.Info },
        });
        WriteSave(new SolBuilder().String("skins", "[0,0,2,2,3,0,999,3,2]").Int("rings", 40).Build());
        ZorReadSharedObject.ParseSharedObject();

        // The check flag is the one write outside the batch; skins and experience go in together.
        Assert.Equal(new[] { ZorReadSharedObject.alreadyCheckedID }, store.Writes.Where(w => !w.inBatch).Select(w => w.key));
        Assert.Equal(1, store.Batches);
        // Nine entries shrink to 0, 2 and 3, in order of first appearance, since 999 is unknown.
        // clyde is written again although already unlocked, but the logged count of 2 leaves it
        // out.
        Assert.Equal(new[] { "clyde", "ghost2", "ghost3", ZorReadSharedObject.ExperienceKey }, store.Writes.Where(w => w.inBatch).Select(w => w.key));
        Assert.True(own.Logger.Contains("Legacy import: 2 skins unlocked, experience set to 40"));
    }

    [Fact]
    public void A_huge_save_is_read_within_its_limits_and_says_so_in_a_few_lines()
    {
        using var quiet = new GameEngine(new EngineOptions
        {
            Clock = new ManualClock(), Prefs = prefs, DataDirectory = dataDir.FullName, AssetsDirectory = assetsDir.FullName,
            Logger = new Logger { WriteToConsole = false, MinimumLevel = LogLevel.Info },
        });
        // Millions of zeros, then a number past the limit; and more members than any save has.
        var zeros = new System.Text.StringBuilder("[").Insert(1, "0,", ZorReadSharedObject.MaxSkinEntries + 10).Append("3]").ToString();
        // Skins and rings come first, so they are read before the member limit is reached. The
        // closing 3 lies beyond the entry limit and must stay locked.
        var save = new SolBuilder().String("skins", zeros).Int("rings", 7);
        // With the two members above, this exceeds the limit by two. The mask keeps each value
        // below 64, a single U29 byte, so the file stays small.
        for (int i = 0; i < SharedObjectParser.MaxMembers; i++) save.Int("m", i & 0x3F);
        WriteSave(save.Build());
        ZorReadSharedObject.ParseSharedObject();

        Assert.Equal(new[] { 0 }, UnlockedKeys());
        Assert.Equal(7, prefs.GetInt(ZorReadSharedObject.ExperienceKey));
        var log = quiet.Logger.Recent;
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message.Contains($"more than {ZorReadSharedObject.MaxSkinEntries} skin numbers"));
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message.Contains($"stopped after {SharedObjectParser.MaxMembers} members"));
        Assert.True(quiet.Logger.Contains("Legacy import: 0 skins unlocked, experience set to 7"));
        // No line per member at info.
        Assert.InRange(log.Count, 1, 12);
    }

    [Fact]
    public void A_save_read_ahead_on_a_worker_is_what_the_import_applies()
    {
        WriteSave(new SolBuilder().String("skins", "[2]").Int("rings", 11).Build());
        ZorReadSharedObject.Prepare();
        // The deadline turns a worker that hangs into a failed assertion below instead of a test
        // that never ends.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (ZorReadSharedObject.IsPreparing && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.False(ZorReadSharedObject.IsPreparing);
        // Read already: a later change of the file is not read again on the main thread.
        WriteSave(new SolBuilder().String("skins", "[5]").Int("rings", 99).Build());
        ZorReadSharedObject.ParseSharedObject();
        Assert.Equal(new[] { 2 }, UnlockedKeys());
        Assert.Equal(11, prefs.GetInt(ZorReadSharedObject.ExperienceKey));
        // The import is done, so another call has nothing to prepare and starts no worker.
        ZorReadSharedObject.Prepare();
        Assert.False(ZorReadSharedObject.IsPreparing);
    }
}
