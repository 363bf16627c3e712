/*
 * Tests the Logger's file output when the disk fills up, when it is closed, when it reaches its
 * size cap and when its folder vanishes. Disk replaces the logger's way of opening files and hands
 * out FullableStream wrappers that look back at its Full flag, so flipping the flag also breaks a
 * stream that is already open. Those tests write real files in a temporary folder and read them
 * back after Dispose, and they capture the logger's own complaints in a StringWriter. The rotation
 * and removed-folder tests use the logger's default way of opening files.
 */
using Zorbrawl.Engine.Tests.Support;

namespace Zorbrawl.Engine.Tests.Core;

public class LogFileTests
{
    /// <summary>A log file on a disk that can be made full: writes and closes then fail as they would.</summary>
    private sealed class Disk
    {
        /// <summary>
        /// Consulted on each open, write, flush and close, so a test can change it at any point
        /// between log calls.
        /// </summary>
        public bool Full;
        public int Opens;

        public Stream Open(string path)
        {
            Opens++;
            if (Full) throw new IOException($"No space left on device : '{path}'");
            // Append lets a reopened log continue after its earlier lines. The buffer size of 0
            // turns off FileStream's buffering, so a write reaches the file at once and a failure
            // shows on the line that caused it.
            return new FullableStream(this, new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 0));
        }
    }

    private sealed class FullableStream(Disk disk, Stream inner) : Stream
    {
        /// <summary>
        /// Goes through the span overload so that both kinds of write meet the same Full check.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (disk.Full) throw new IOException("No space left on device");
            inner.Write(buffer);
        }
        protected override void Dispose(bool disposing)
        {
            bool full = disk.Full;
            // The real file is closed before the exception is thrown, so a failed close leaves no
            // open handle behind on the temporary folder.
            if (disposing) inner.Dispose();
            if (full) throw new IOException("No space left on device");
        }
        public override bool CanRead => false;
        public override bool CanSeek => inner.CanSeek;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        /// <summary>
        /// Nothing is passed on to the inner stream, as it holds no buffer.
        /// </summary>
        public override void Flush() { if (disk.Full) throw new IOException("No space left on device"); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => inner.SetLength(value);
    }

    /// <summary>
    /// A zero RetryInterval lets the very next write try the file again, so the tests need no
    /// waiting. The Warning threshold keeps Info lines off the captured console, leaving the
    /// logger's reports on the file.
    /// </summary>
    private static (Logger logger, StringWriter console) Make(Disk disk) 
    {
        var console = new StringWriter();
        var logger = new Logger { OpenStream = disk.Open, ErrorWriter = console, ConsoleMinimumLevel = LogLevel.Warning, RetryInterval = TimeSpan.Zero };
        return (logger, console);
    }

    [Fact]
    public void AFullDiskDropsAndCountsLinesSaysSoOnceAndTheLogResumesWhenSpaceIsBack()
    {
        using var dir = new TempFolder();
        var disk = new Disk();
        var (logger, console) = Make(disk);
        var path = dir.File("zorbrawl.log");
        logger.OpenFile(path);
        logger.Write(LogLevel.Info, "before");

        disk.Full = true;
        for (int i = 0; i < 5; i++) logger.Write(LogLevel.Info, "while full " + i);
        Assert.Equal(5, logger.DroppedLines);
        Assert.True(logger.FileFailing);
        // Five failed writes, one report: the message marks the start of the failure, not each
        // lost line.
        Assert.Single(console.ToString().Split('\n'), l => l.Contains("cannot be written", StringComparison.Ordinal));
        // Every line is still served to whoever reads the log in memory.
        Assert.True(logger.Contains("while full 4"));

        disk.Full = false;
        // This write finds the disk working again, so the count of lost lines goes into the file
        // first, in the place where they are missing, and then "after" itself.
        logger.Write(LogLevel.Info, "after");
        logger.Dispose();
        var lines = File.ReadAllLines(path);
        Assert.Collection(lines,
            l => Assert.EndsWith("before", l),
            l => Assert.EndsWith("[warn] 5 log line(s) were dropped while the file could not be written", l),
            l => Assert.EndsWith("after", l));
        Assert.Contains("5 log line(s) could not be written to", console.ToString());
    }

    [Fact]
    public void ClosingOnAFullDiskNeverThrows()
    {
        using var dir = new TempFolder();
        var disk = new Disk();
        var (logger, console) = Make(disk);
        logger.OpenFile(dir.File("zorbrawl.log"));
        logger.Write(LogLevel.Info, "one");
        disk.Full = true;
        // The open stream refuses its close too; nothing may reach the caller.
        logger.Dispose();
        // A line written after closing is not an error and does not count as dropped, and a second
        // Dispose does no harm.
        logger.Write(LogLevel.Error, "after closing");
        logger.Dispose();
        Assert.Equal(0, logger.DroppedLines);

        // Here the disk is full from the start, so the open itself fails. OpenFile must not throw,
        // and the one line written counts as dropped.
        var refused = new Disk { Full = true };
        var (atOpen, atOpenConsole) = Make(refused);
        atOpen.OpenFile(dir.File("other.log"));
        atOpen.Write(LogLevel.Info, "never written");
        atOpen.Dispose();
        Assert.Equal(1, atOpen.DroppedLines);
        Assert.Contains("log file unavailable", atOpenConsole.ToString());
    }

    [Fact]
    public void TheFileRotatesAtItsCapKeepingThreeFilesInOrder()
    {
        using var dir = new TempFolder();
        var path = dir.File("zorbrawl.log");
        // Looks like a rotated file but has a number outside the kept range, so rotation must
        // leave it alone.
        File.WriteAllText(path + ".7", "someone else's");
        // KeptFiles includes the live file: 3 means the log itself plus .1 and .2.
        var logger = new Logger { WriteToConsole = false, MaxFileBytes = 400, KeptFiles = 3 };
        logger.OpenFile(path);
        for (int i = 0; i < 100; i++) logger.Write(LogLevel.Info, $"line {i:D3}");
        logger.Dispose();

        var files = Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "zorbrawl.log", "zorbrawl.log.1", "zorbrawl.log.2", "zorbrawl.log.7" }, files);
        // A higher number means an older file, so reading .2, .1 and then the live file gives the
        // lines in the order written.
        var kept = new[] { path + ".2", path + ".1", path }.SelectMany(File.ReadAllLines).ToList();
        Assert.All(new[] { path, path + ".1", path + ".2" }, f => Assert.InRange(new FileInfo(f).Length, 1, 400));
        // The newest lines are kept, oldest first, with none missing in between.
        Assert.EndsWith("line 099", kept[^1]);
        // The messages end in a three-digit number. How many lines survive depends on their full
        // length, so only an unbroken run from the first survivor is required.
        var numbers = kept.Select(l => int.Parse(l[^3..])).ToList();
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
    }

    [Fact]
    public void ARemovedFolderIsMadeAgainAndTheLogGoesOn()
    {
        using var dir = new TempFolder();
        var folder = Path.Combine(dir.Path, "data");
        var path = Path.Combine(folder, "zorbrawl.log");
        var console = new StringWriter();
        // The small cap matters: twenty lines of at least 40 bytes exceed 300, so the logger must
        // open its path again during the loop even where a deleted file that is still open accepts
        // writes.
        var logger = new Logger { ErrorWriter = console, ConsoleMinimumLevel = LogLevel.Error, MaxFileBytes = 300, RetryInterval = TimeSpan.Zero };
        logger.OpenFile(path);
        logger.Write(LogLevel.Info, "first");
        Directory.Delete(folder, recursive: true);
        for (int i = 0; i < 20; i++) logger.Write(LogLevel.Info, $"line {i:D2} of a run whose folder went away");
        logger.Dispose();
        Assert.True(File.Exists(path));
        // Only the last line is required; earlier ones may have gone with the deleted folder or
        // been rotated away.
        Assert.EndsWith("line 19 of a run whose folder went away", File.ReadAllLines(path)[^1]);
    }
}
