/*
 * Checks what SqlitePrefsStore does when its file is locked, is read-only or is really a folder.
 * LockHolder plays the other program by holding SQLite's write lock on a second connection. While
 * the lock is held, writes stay readable in memory and count as unsaved; CommitUnsaved, the
 * running host's frames or Dispose then write them once it is free. Where the file can't be
 * written at all, the store works from memory and logs a single error.
 */
using Microsoft.Data.Sqlite;
using Zorbrawl.Engine.Tests.Support;

namespace Zorbrawl.Engine.Tests.Storage;

/// <summary>A store whose file is busy or refuses writes keeps every value and says so; only corruption moves a file aside.</summary>
public class UnwritableStoreTests
{
    private static Logger QuietLogger() => new() { WriteToConsole = false, MinimumLevel = LogLevel.Debug };

    /// <summary>Another program's connection holding the file's write lock until disposed.</summary>
    private sealed class LockHolder : IDisposable
    {
        private readonly SqliteConnection c;
        public LockHolder(string file)
        {
            c = new SqliteConnection($"Data Source={file};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            // BEGIN IMMEDIATE takes the write lock at once, without changing any data. A plain
            // BEGIN would wait for the first write and leave the file unlocked.
            cmd.CommandText = "BEGIN IMMEDIATE";
            cmd.ExecuteNonQuery();
        }
        /// <summary>
        /// Closing the connection rolls back the open transaction, and that frees the lock.
        /// </summary>
        public void Dispose() => c.Dispose();
    }

    [Fact]
    public void WritesWhileAnotherProgramHoldsTheLockStayUnsavedUntilItLetsGoThenCommit()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.db");
        var logger = QuietLogger();
        using (var store = new SqlitePrefsStore(file, logger))
        {
            store.SetInt("gone", 1);
            store.SetInt("kept", 1);
            using (new LockHolder(file))
            {
                store.SetInt("Experience_Current", 1200);
                store.SetFloat("Audio_MusicVolume", 0.25f);
                store.SetInt("Experience_Current", 1300);
                store.DeleteKey("gone");
                // Four calls leave three waiting changes, because the second write to
                // Experience_Current replaces the first. The deletion of "gone" counts as a change
                // too.
                Assert.Equal(3, store.UnsavedCount);
                Assert.Equal(1300, store.GetInt("Experience_Current"));
                Assert.False(store.CommitUnsaved());
                // One line when the trouble starts, not one per write or retry.
                Assert.Equal(1, logger.Count(LogLevel.Error, "Could not save \"Experience_Current\" yet (database is locked)"));
                // Together with the check above, this proves that the message for the first write
                // is the only error logged.
                Assert.Single(logger.Recent, e => e.Level == LogLevel.Error);
            }
            Assert.True(store.CommitUnsaved());
            Assert.Equal(0, store.UnsavedCount);
            Assert.Equal(1, logger.Count(LogLevel.Info, "3 value(s) that were waiting are saved now"));
        }
        using var reopened = new SqlitePrefsStore(file, logger);
        // The later value 1300 was saved, not 1200, and "kept", which nothing touched during the
        // lock, still has its old value.
        Assert.Equal((1300, 0.25f, false, 1), (reopened.GetInt("Experience_Current"), reopened.GetFloat("Audio_MusicVolume"), reopened.HasKey("gone"), reopened.GetInt("kept")));
    }

    [Fact]
    public void TheRunningGameRetriesUnsavedWritesBetweenFrames()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.db");
        using var host = new HeadlessHost(prefs: new SqlitePrefsStore(file, QuietLogger()));
        using (new LockHolder(file))
        {
            host.Engine.Prefs.SetInt("Experience_Current", 77);
            host.Frames(3);
            // Frames that run while the lock is held must neither drop the value nor count it as
            // saved.
            Assert.Equal(1, host.Engine.Prefs.UnsavedCount);
        }
        // The condition sleeps 20 ms each time it is asked, so the frames spread over real time
        // instead of passing in a burst.
        Assert.True(host.RunUntil(() => { Thread.Sleep(20); return host.Engine.Prefs.UnsavedCount == 0; }, 200));
        // A second store reads the file itself, so the value can't come from the memory of the
        // host's store.
        using var other = new SqlitePrefsStore(file, QuietLogger());
        Assert.Equal(77, other.GetInt("Experience_Current"));
    }

    [Fact]
    public void ClosingRetriesWhatIsUnsavedSoALockReleasedMeanwhileLosesNothing()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.db");
        var store = new SqlitePrefsStore(file, QuietLogger());
        var holder = new LockHolder(file);
        store.SetInt("coins", 5);
        store.DeleteAll();
        store.SetString("name", "Zorb");
        // Three calls leave two changes: DeleteAll makes the earlier write of "coins" pointless,
        // and "name" is set after it. The order matters when saving, since deleting last would
        // lose "name".
        Assert.Equal(2, store.UnsavedCount);
        // The timer fires once, after 300 ms, while Dispose starts right away with the lock still
        // held. Dispose must therefore keep trying for at least that long; giving up at the first
        // refusal would lose both changes.
        using (new Timer(_ => holder.Dispose(), null, 300, Timeout.Infinite)) store.Dispose();
        using var reopened = new SqlitePrefsStore(file, QuietLogger());
        Assert.Equal(("Zorb", false), (reopened.GetString("name"), reopened.HasKey("coins")));
    }

    [Fact]
    public void AFileLockedAtOpenIsReadAndWrittenOnceFreed()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.db");
        using (var first = new SqlitePrefsStore(file, QuietLogger())) first.SetInt("Experience_Current", 40);
        var logger = QuietLogger();
        var holder = new LockHolder(file);
        using var store = new SqlitePrefsStore(file, logger);
        // The lock stops other writers but not readers, so the stored 40 is available although the
        // file was locked when the store opened.
        Assert.Equal(40, store.GetInt("Experience_Current"));
        Assert.Equal(1, logger.Count(LogLevel.Error, "is locked by another program"));
        store.SetInt("Experience_Current", 41);
        holder.Dispose();
        Assert.True(store.CommitUnsaved());
        // A locked file isn't a corrupt one, so it must not have been moved aside.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void AFolderWhereTheFileShouldBeIsLeftAloneAndTheGamePlaysInMemory()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.db");
        Directory.CreateDirectory(file);
        var logger = QuietLogger();
        using var store = new SqlitePrefsStore(file, logger);
        store.SetInt("x", 3);
        // Nothing counts as unsaved here, because no later retry could succeed. The reason is
        // given by NotSavingBecause instead.
        Assert.Equal((3, 0), (store.GetInt("x"), store.UnsavedCount));
        Assert.NotNull(store.NotSavingBecause);
        Assert.Equal(1, logger.Count(LogLevel.Error, "cannot be written (it is a folder, not a file)"));
        Assert.True(Directory.Exists(file));
        // The folder is still the only entry, so the store created no file beside it.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path));
    }

    [ReadOnlyFileFact]
    public void AHealthyReadOnlyFileIsLeftUntouchedAndItsValuesAreServedFromMemory()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.db");
        using (var first = new SqlitePrefsStore(file, QuietLogger())) first.SetInt("Experience_Current", 900);
        // Taken after the first store has closed, so that its last writes are in the file and any
        // later difference comes from the second store.
        var bytes = File.ReadAllBytes(file);
        ReadOnlyFiles.Make(file);
        // The file must be made writable again even when an assertion fails; the temporary folder
        // is removed after that and might not be able to delete it otherwise.
        try
        {
            var logger = QuietLogger();
            using (var store = new SqlitePrefsStore(file, logger))
            {
                Assert.Equal(900, store.GetInt("Experience_Current"));
                store.SetInt("Experience_Current", 950);
                Assert.Equal(950, store.GetInt("Experience_Current"));
                Assert.Equal(1, logger.Count(LogLevel.Error, "cannot be written"));
                Assert.Equal(1, logger.Recent.Count(e => e.Level == LogLevel.Error));
            }
            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
            // Compared after the store is disposed, so a write attempted on closing would show as
            // well.
            Assert.Equal(bytes, File.ReadAllBytes(file));
        }
        finally { ReadOnlyFiles.Undo(file); }
    }
}
