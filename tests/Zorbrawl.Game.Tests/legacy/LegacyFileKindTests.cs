using System.Runtime.InteropServices;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.Legacy;

using Zorbrawl.Game.Legacy;

/// <summary>The legacy save is read only from a regular file: a pipe or a device at its place never blocks start-up.</summary>
[Collection("GameState")]
public partial class LegacyFileKindTests
{
    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MkFifo(string path, uint mode);

    public sealed class UnixFactAttribute : FactAttribute
    {
        public UnixFactAttribute() { if (OperatingSystem.IsWindows()) Skip = "named pipes in the file system are a Unix thing"; }
    }

    [UnixFact]
    public void A_named_pipe_or_a_device_is_refused_with_a_warning_without_blocking()
    {
        using var host = new HeadlessHost();
        var dir = TestGame.NewTempDir();
        Directory.CreateDirectory(dir);
        try
        {
            var pipe = Path.Combine(dir, "zorbrawl.sol");
            Assert.Equal(0, MkFifo(pipe, Convert.ToUInt32("644", 8)));
            foreach (var path in new[] { pipe, "/dev/zero" })
            {
                // Run aside: were the reader to open the pipe it would wait for a writer forever.
                var parse = Task.Run(() => SharedObjectParser.Parse(path));
                Assert.True(parse.Wait(TimeSpan.FromSeconds(20)), $"reading {path} blocked");
                Assert.Empty(parse.Result.values);
                Assert.Equal(1, host.Engine.Logger.Recent.Count(e => e.Level == LogLevel.Warning && e.Message.Contains($"SharedObject {path} is not a regular file")));
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
