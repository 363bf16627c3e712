using System.Globalization;

namespace Zorbrawl.Engine;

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

    /// <summary>Takes the folder's lock, or returns null when another process holds it.</summary>
    public static DataFolderLock? TryTake(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        FileStream s;
        try { s = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException) { return null; }
        // The holder's process id, for whoever looks at the folder.
        s.SetLength(0);
        s.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture)));
        s.Flush();
        return new DataFolderLock(s);
    }

    public void Dispose() => stream.Dispose();
}
