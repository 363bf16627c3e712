using System.Globalization;

namespace Zorbrawl.Engine;

/// <summary>What came of trying to take a data folder's lock.</summary>
public enum FolderLockState
{
    /// <summary>This process holds the folder.</summary>
    Taken,
    /// <summary>Another process holds it.</summary>
    Held,
    /// <summary>The folder takes no file (read-only, permissions): nothing can be saved in it, nor can any game fight over it.</summary>
    CannotWrite,
    /// <summary>
    /// Something this game cannot use as its lock sits under the lock's name: a folder, a named pipe, a
    /// device, or a file it may not open in a folder that otherwise takes files.
    /// </summary>
    NotRegularFile,
}

/// <summary>
/// Held for the life of a process that plays on a data folder, so a second game on the same folder
/// finds out at start instead of fighting over the saved data. The operating system drops the lock
/// when the process ends, however it ends; the file itself stays and only names the last holder.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "zorbrawl.lock";
    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) { this.stream = stream; }

    /// <summary>A seam for tests: opens the lock file, or throws as the file system would.</summary>
    internal static AsyncLocal<Func<string, FileStream>?> OpenForTests { get; } = new();

    /// <summary>Takes the folder's lock, or returns null when another process holds it or it cannot be taken.</summary>
    public static DataFolderLock? TryTake(string dataDir) => Take(dataDir, out _, out _);

    /// <summary>Takes the folder's lock; <paramref name="state"/> says why when it returns null, <paramref name="reason"/> in the system's words.</summary>
    public static DataFolderLock? Take(string dataDir, out FolderLockState state, out string reason)
    {
        var path = Path.Combine(dataDir, FileName);
        reason = "";
        // Opened blindly, a folder throws as a permission problem would, and a pipe may wait for a writer.
        if (Directory.Exists(path))
        {
            state = FolderLockState.NotRegularFile;
            reason = "it is a folder";
            return null;
        }
        FileStream s;
        try
        {
            // Read and write at once: opening a named pipe that way returns without waiting for the other end.
            // Unbuffered: a full disk refuses the id at once, leaving nothing to fail again at close.
            s = OpenForTests.Value?.Invoke(path) ?? new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException e) when (IsHeld(e))
        {
            state = FolderLockState.Held;
            reason = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A lock file refused in a folder that takes new files would let a second game in unnoticed.
            state = e is UnauthorizedAccessException && TakesFiles(dataDir) ? FolderLockState.NotRegularFile : FolderLockState.CannotWrite;
            reason = e.Message;
            return null;
        }
        if (!s.CanSeek)
        {
            s.Dispose();
            state = FolderLockState.NotRegularFile;
            reason = "it is a named pipe or a device";
            return null;
        }
        try
        {
            // The holder's process id, for whoever looks at the folder.
            s.SetLength(0);
            s.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture)));
            s.Flush();
        }
        catch (IOException)
        {
            // A full disk refuses the id, not the lock: the lock is what matters.
        }
        state = FolderLockState.Taken;
        return new DataFolderLock(s);
    }

    /// <summary>True when a new file can be made in the folder (and is removed at once).</summary>
    private static bool TakesFiles(string dataDir)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(dataDir, $".lock-probe-{Environment.ProcessId}"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>True when the open failed because another process locks the file (not because the disk refuses it).</summary>
    private static bool IsHeld(IOException e)
    {
        const int SharingViolation = unchecked((int)0x80070020), LockViolation = unchecked((int)0x80070021);
        if (OperatingSystem.IsWindows()) return e.HResult is SharingViolation or LockViolation;
        // Unix reports the lock it could not take as EWOULDBLOCK (11 on Linux, 35 on the BSDs and macOS).
        int wouldBlock = OperatingSystem.IsLinux() ? 11 : 35;
        return e.HResult == wouldBlock;
    }

    public void Dispose()
    {
        try { stream.Dispose(); }
        catch (IOException) { }
    }
}
