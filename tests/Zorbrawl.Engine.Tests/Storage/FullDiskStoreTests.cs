/*
 * Checks that a preferences store over SQLite loses nothing silently when its file cannot grow,
 * cannot be opened for writing or sits in a locked folder. A test breaks the storage first,
 * through Fill, the OpenFault hook or ReadOnlyFiles, and then writes through the store's normal
 * methods. Next it reads the values back, along with UnsavedCount, CommitUnsaved and the logger's
 * error count. Where saving becomes possible again, the first store is closed and a second one
 * opened on the same path, since only that shows what reached the file. Faults and read-only marks
 * are undone in finally blocks.
 */
using Microsoft.Data.Sqlite;
using Zorbrawl.Engine.Tests.Support;

namespace Zorbrawl.Engine.Tests.Storage;

/// <summary>A disk that fills or fails keeps every value in memory, saves it once it can, and says at close what it could not.</summary>
public class FullDiskStoreTests
{
    private static Logger QuietLogger() => new() { WriteToConsole = false, MinimumLevel = LogLevel.Debug };

    /// <summary>Caps the file at the pages it has: the next write that needs one more gets SQLITE_FULL.</summary>
    private static void Fill(SqlitePrefsStore store, bool full)
    {
        // SQLite keeps max_page_count per connection, so the cap has to be set on the store's own
        // connection; a second connection to the same file would leave the store unlimited.
        using var cmd = store.ConnectionForTests!.CreateCommand();
        cmd.CommandText = "PRAGMA page_count";
        // SQLite integers come back boxed as long, so a direct cast to int would throw here.
        long pages = (long)cmd.ExecuteScalar()!;
        cmd.CommandText = $"PRAGMA max_page_count = {(full ? pages : 1_000_000)}";
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void WritesOnAFullDiskAreKeptAndRetriedUntilSpaceIsBack()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.db");
        var logger = QuietLogger();
        using (var store = new SqlitePrefsStore(file, logger))
        {
            store.SetInt("Experience_Current", 100);
            Fill(store, full: true);
            // 64 KB is far more than the free room in the pages already there, so this write needs
            // new pages and hits the cap.
            store.SetString("big", new string('x', 64 * 1024));
            store.SetInt("Experience_Current", 1200);
            store.DeleteKey("big");
            store.SetString("big", new string('y', 64 * 1024));
            // Four writes failed or waited, but they touch two keys, "big" and
            // "Experience_Current": the count goes by key, and a later write replaces the earlier
            // one.
            Assert.Equal(2, store.UnsavedCount);
            Assert.False(store.CommitUnsaved());
            Assert.Equal(1200, store.GetInt("Experience_Current"));
            // One error covers the whole outage, however many writes and retries fail during it.
            Assert.Equal(1, logger.Count(LogLevel.Error, "database or disk is full"));
            Fill(store, full: false);
            Assert.True(store.CommitUnsaved());
        }
        using var reopened = new SqlitePrefsStore(file, logger);
        // 'y' rather than 'x' shows that the last value won, after the delete in between.
        Assert.Equal((1200, 'y'), (reopened.GetInt("Experience_Current"), reopened.GetString("big")[0]));
    }

    [Theory]
    [InlineData("committed one by one")]
    [InlineData("in one batch")]
    [InlineData("kept while the disk was full")]
    public void SavesAfterAnEraseAllSurviveLaterSavesAndAReopen(string how)
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.db");
        using (var store = new SqlitePrefsStore(file, QuietLogger()))
        {
            store.SetInt("old", 1);
            // The cap goes on before DeleteAll, so the erase and the writes after it meet the same
            // full file and must later be saved in that order.
            if (how == "kept while the disk was full") Fill(store, full: true);
            store.DeleteAll();
            // A local function lets the same two writes run directly or inside Batch, so the cases
            // differ only in how they are committed.
            void Writes()
            {
                store.SetInt("Experience_Current", 300);
                store.SetString("big", new string('z', 16 * 1024));
            }
            if (how == "in one batch") store.Batch(Writes); else Writes();
            if (how == "kept while the disk was full")
            {
                Assert.False(store.CommitUnsaved());
                Fill(store, full: false);
                Assert.True(store.CommitUnsaved());
            }
            // Each later save commits on its own: none of them may erase the ones before.
            store.SetInt("FlappyScore", 12);
            store.SetInt("ftue_already", 1);
            Assert.Equal(0, store.UnsavedCount);
        }
        using var reopened = new SqlitePrefsStore(file, QuietLogger());
        // "old" must be gone, and the keys come in ordinal order, with capitals before small
        // letters.
        Assert.Equal(new[] { "Experience_Current", "FlappyScore", "big", "ftue_already" }, reopened.Entries().Select(e => e.Key));
    }

    [Fact]
    public void ClosingWhileTheDiskIsStillFullNamesWhatIsLost()
    {
        using var dir = new TempFolder();
        var logger = QuietLogger();
        using var store = new SqlitePrefsStore(dir.File("prefs.db"), logger);
        Fill(store, full: true);
        store.SetString("FlappyScore", new string('9', 64 * 1024));
        // Closed by hand so that the message can be checked inside the test; the using then
        // disposes the store a second time, which must do no harm.
        store.Dispose();
        Assert.Equal(1, logger.Count(LogLevel.Error, "1 value(s) could not be saved before closing (SQLite Error 13: 'database or disk is full'.) and are lost: \"FlappyScore\""));
    }

    /// <summary>
    /// The third code is 10 + 4 * 256 = 1034. Its low byte is still 10, the primary I/O error, so
    /// it must be handled like the first case.
    /// </summary>
    [Theory]
    [InlineData(10, "disk I/O error")]
    [InlineData(13, "database or disk is full")]
    [InlineData(10 | (4 << 8), "disk I/O error")] // an extended I/O code (a failed write)
    public void AFileThatCannotBeOpenedForWritingYetServesItsValuesAndSavesOnceItCan(int code, string message)
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.db");
        using (var first = new SqlitePrefsStore(file, QuietLogger()))
        {
            first.SetInt("Experience_Current", 900);
            first.SetInt("viking", 1);
        }
        bool failing = true;
        // The hook captures the variable, so setting failing to false later heals the disk without
        // touching the hook. It is static, hence the reset in the finally block: left in place it
        // could fail stores opened afterwards.
        SqlitePrefsStore.OpenFault.Value = _ => { if (failing) throw new SqliteException(message, code); };
        try
        {
            var logger = QuietLogger();
            using (var store = new SqlitePrefsStore(file, logger))
            {
                // A returning player keeps what is stored while the disk refuses writes.
                Assert.Equal((900, 1), (store.GetInt("Experience_Current"), store.GetInt("viking")));
                // Null means that saving is still expected to work later; the read-only folder
                // below gives a reason instead.
                Assert.Null(store.NotSavingBecause);
                Assert.Equal(1, logger.Count(LogLevel.Error, "playing on an in-memory copy of its 2 value(s), changes are kept and saving is retried"));
                store.SetInt("Experience_Current", 950);
                store.DeleteKey("viking");
                Assert.False(store.CommitUnsaved());
                // One changed value and one deletion: a deletion waits to be saved just as a value
                // does.
                Assert.Equal(2, store.UnsavedCount);
                failing = false;
                Assert.True(store.CommitUnsaved());
            }
            using var reopened = new SqlitePrefsStore(file, QuietLogger());
            Assert.Equal((950, false), (reopened.GetInt("Experience_Current"), reopened.HasKey("viking")));
        }
        finally { SqlitePrefsStore.OpenFault.Value = null; }
    }

    [ReadOnlyFileFact]
    public void AFolderThatTakesNoNewFileServesTheValuesItHoldsFromMemory()
    {
        using var dir = new TempFolder();
        // Only this subfolder is locked, and the store has to create it, as nothing here does.
        var folder = Path.Combine(dir.Path, "data");
        var file = Path.Combine(folder, "prefs.db");
        using (var first = new SqlitePrefsStore(file, QuietLogger()))
        {
            first.SetInt("Experience_Current", 900);
            first.SetInt("ftue_already", 1);
        }
        var bytes = File.ReadAllBytes(file);
        // Must come after the first store has closed and the bytes are read. The finally block
        // unlocks the folder before the TempFolder is disposed, which could not delete it
        // otherwise.
        ReadOnlyFiles.Make(folder);
        try
        {
            var logger = QuietLogger();
            using (var store = new SqlitePrefsStore(file, logger))
            {
                Assert.Equal((900, 1), (store.GetInt("Experience_Current"), store.GetInt("ftue_already")));
                Assert.NotNull(store.NotSavingBecause);
                Assert.Equal(1, logger.Count(LogLevel.Error, "playing on an in-memory copy of its 2 value(s)"));
                store.SetInt("Experience_Current", 950);
                // The new value is served from memory but not counted as waiting, unlike in the
                // test above, where a retry was possible.
                Assert.Equal((950, 0), (store.GetInt("Experience_Current"), store.UnsavedCount));
            }
            Assert.Equal(bytes, File.ReadAllBytes(file));
            // The database is the one entry, so the store left no journal or other side file
            // behind.
            Assert.Single(Directory.GetFileSystemEntries(folder));
        }
        finally { ReadOnlyFiles.Undo(folder); }
    }
}
