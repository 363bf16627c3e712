/*
 * Checks what DataFolderLock.Take returns and reports when a folder is free, already held,
 * unwritable or blocked by something odd at the lock's path. Take gives back a lock to dispose, or
 * null with a state and a reason. Real files, pipes and permissions set up some cases; for others
 * the OpenForTests hook replaces the opening of the lock file, to raise faults a test cannot
 * easily cause. Each test that sets the hook clears it in a finally block.
 */
using System.Runtime.InteropServices;
using Zorbrawl.Engine.Tests.Support;

namespace Zorbrawl.Engine.Tests.Storage;

/// <summary>The folder's lock tells a folder another game holds from one that cannot be written and from a lock that is no file.</summary>
public partial class DataFolderLockTests
{
    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MkFifo(string path, uint mode);

    [Fact]
    public void ASecondTakeOfAHeldFolderIsRefusedAsHeldAndSucceedsOnceItIsLetGo()
    {
        using var dir = new TempFolder();
        var first = DataFolderLock.Take(dir.Path, out var state, out _);
        Assert.Equal(FolderLockState.Taken, state);
        // The first lock is still held, so even a take from the same process gets null.
        Assert.Null(DataFolderLock.Take(dir.Path, out state, out _));
        Assert.Equal(FolderLockState.Held, state);
        first!.Dispose();
        using var again = DataFolderLock.Take(dir.Path, out state, out _);
        Assert.Equal(FolderLockState.Taken, state);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public async Task ALockThatIsNotARegularFileIsSaidToBeOneWithoutWaiting(string kind)
    {
        // Windows has no mkfifo, so the pipe case ends here and counts as passed.
        if (kind == "pipe" && OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var path = dir.File(DataFolderLock.FileName);
        if (kind == "folder") Directory.CreateDirectory(path);
        else Assert.Equal(0, MkFifo(path, Convert.ToUInt32("644", 8)));
        // Aside: a pipe opened the wrong way would wait for a writer forever.
        var take = Task.Run(() => (DataFolderLock.Take(dir.Path, out var state, out _), state));
        // WhenAny returns whichever task ends first, so a blocked take fails after 20 seconds
        // instead of hanging the run.
        Assert.True(await Task.WhenAny(take, Task.Delay(TimeSpan.FromSeconds(20))) == take, "taking the lock blocked");
        Assert.Equal((null, FolderLockState.NotRegularFile), await take);
    }

    [Theory]
    [InlineData("Read-only file system", 30)]
    [InlineData("No space left on device", 28)]
    public void AFolderThatRefusesTheFileIsSaidToBeUnwritableNotHeld(string fault, int errno)
    {
        using var dir = new TempFolder();
        // The errno the system gives as the exception's code.
        DataFolderLock.OpenForTests.Value = path => throw new IOException($"{fault} : '{path}'", errno);
        // The hook outlives the call to Take, so it is cleared even when an assertion fails;
        // otherwise it could still be set for a later take.
        try
        {
            Assert.Null(DataFolderLock.Take(dir.Path, out var state, out var reason));
            // The reason is the exception's message word for word, including the lock file's path.
            Assert.Equal((FolderLockState.CannotWrite, $"{fault} : '{dir.File(DataFolderLock.FileName)}'"), (state, reason));
        }
        finally { DataFolderLock.OpenForTests.Value = null; }
    }

    [ReadOnlyFileFact]
    public void AFolderWithoutWritePermissionIsSaidToBeUnwritable()
    {
        using var dir = new TempFolder();
        ReadOnlyFiles.Make(dir.Path);
        // Permissions are restored in the finally block, which runs before the temporary folder is
        // disposed and has to be deleted.
        try
        {
            Assert.Null(DataFolderLock.Take(dir.Path, out var state, out _));
            Assert.Equal(FolderLockState.CannotWrite, state);
        }
        finally { ReadOnlyFiles.Undo(dir.Path); }
    }

    [Fact]
    public void ALockFileRefusedInAFolderThatTakesFilesIsNotTakenForAReadOnlyFolder()
    {
        using var dir = new TempFolder();
        DataFolderLock.OpenForTests.Value = path => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        try
        {
            Assert.Null(DataFolderLock.Take(dir.Path, out var state, out _));
            // The same denial could come from a read-only folder, but this one still takes files,
            // so the lock file itself is blamed.
            Assert.Equal(FolderLockState.NotRegularFile, state);
            // However the folder was tried, nothing may be left in it.
            Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
        }
        finally { DataFolderLock.OpenForTests.Value = null; }
    }

    /// <summary>A lock file on a full disk: it opens and locks, but refuses the bytes written to it.</summary>
    private sealed class FullDiskFile(string path) : FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)
    {
        /// <summary>
        /// Both Write overloads and Flush fail, so the fault appears whether bytes go straight
        /// through or wait for a flush. The base constructor still opens a real file with no
        /// sharing.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device", 28);
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device", 28);
        public override void Flush() => throw new IOException("No space left on device", 28);
    }

    [Fact]
    public void AFullDiskStillLocksTheFolderAndLettingGoNeverThrows()
    {
        using var dir = new TempFolder();
        DataFolderLock.OpenForTests.Value = path => new FullDiskFile(path);
        try
        {
            var taken = DataFolderLock.Take(dir.Path, out var state, out _);
            Assert.Equal(FolderLockState.Taken, state);
            // Closing the file may try to write again; an exception from this call would fail the
            // test.
            taken!.Dispose();
        }
        finally { DataFolderLock.OpenForTests.Value = null; }
    }
}
