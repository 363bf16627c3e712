/*
 * Generates three saves, has the game's importer load each from a temporary folder, and checks how
 * long its two stages take. For each save Run starts a fresh headless host, waits for the work
 * begun by Prepare to finish, then times ParseSharedObject on the calling thread. The helpers at
 * the end encode the saves: Int and String build values, Member joins one to a key, and Save puts
 * the header in front. The exit code is 1 if a save misses a limit.
 */
using System.Diagnostics;
using System.Text;
using Zorbrawl.Engine;

namespace Zorbrawl.Bench;

using Zorbrawl.Game.Legacy;

/// <summary>
/// What a legacy save costs the intro: the worker's read and the main thread's apply, for a real save
/// and for two hostile 16 MB ones (one skin list of zeros, millions of tiny members), with the log lines
/// each writes at info. Targets: the apply within one frame (16 ms), the read within its time limit.
/// </summary>
public static class LegacyImportBench
{
    public static int Run()
    {
        // The zero list holds 8,388,568 zeros at two bytes each; the last save packs about 5.6
        // million members of three bytes.
        var saves = new (string name, byte[] data)[]
        {
            ("real save (135 skins)", Save(Member("skins", String("[" + string.Join(",", Enumerable.Range(0, 132).Append(134).Append(150).Append(312)) + "]")), Member("rings", Int(2500)))),
            ("16 MB \"[0,0,…]\"", Save(Member("skins", String("[" + new StringBuilder().Insert(0, "0,", 8 * 1024 * 1024 - 40) + "1]")), Member("rings", Int(1200)))),
            ("16 MB of 3-byte members", Save(Member("rings", Int(1200)), Enumerable.Repeat(new byte[] { 0x00, SOTypes.TYPE_NULL, 0 }, (16 * 1024 * 1024 - 200) / 3).SelectMany(b => b).ToArray())),
        };
        bool ok = true;
        Console.WriteLine("legacy import: save | worker read ms | main-thread apply ms (target <= 16) | log lines at info");
        foreach (var (name, data) in saves)
        {
            var dir = Path.Combine(Path.GetTempPath(), "zorbrawl-bench-legacy-" + Guid.NewGuid().ToString("N"));
            try
            {
                var logger = new Logger { WriteToConsole = false, MinimumLevel = LogLevel.Info };
                using var host = new HeadlessHost(prefs: new MemoryPrefsStore(), dataDirectory: dir, logger: logger);
                ZorReadSharedObject.Reset();
                var path = ZorReadSharedObject.LegacyFileLocation!;
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, data);
                // Touched before the clock starts, so any work its first access does is not
                // counted as reading.
                _ = ZorReadSharedObject.IntsToIds;
                long t0 = Stopwatch.GetTimestamp();
                ZorReadSharedObject.Prepare();
                while (ZorReadSharedObject.IsPreparing) Thread.Sleep(1);
                double read = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long t1 = Stopwatch.GetTimestamp();
                ZorReadSharedObject.ParseSharedObject();
                double apply = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
                int lines = logger.Recent.Count;
                // The apply must fit one 60 fps frame; the read gets the parser's own time limit
                // plus a second of slack.
                ok &= apply <= 16 && read <= SharedObjectParser.TimeLimit.TotalMilliseconds + 1000;
                Console.WriteLine($"  {name,-26} {read,8:0.0} {apply,8:0.00} {lines,6}");
            }
            finally
            {
                ZorReadSharedObject.Reset();
                // The host is already disposed here, as it lives inside the try block. A folder
                // that an I/O error keeps from being deleted stays behind.
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            }
        }
        Console.WriteLine(ok ? "legacy import: within targets" : "legacy import: OVER TARGET");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Variable-length integer: seven bits a byte, the high bit meaning more follow, except that a
    /// fourth byte holds eight. 2500 becomes 0x93 0x44, as 19 × 128 + 68.
    /// </summary>
    private static byte[] U29(int v)
    {
        uint u = (uint)v & 0x1FFFFFFF;
        if (u < 0x80) return new[] { (byte)u };
        if (u < 0x4000) return new[] { (byte)(u >> 7 | 0x80), (byte)(u & 0x7F) };
        if (u < 0x200000) return new[] { (byte)(u >> 14 | 0x80), (byte)(u >> 7 & 0x7F | 0x80), (byte)(u & 0x7F) };
        return new[] { (byte)(u >> 22 | 0x80), (byte)(u >> 15 & 0x7F | 0x80), (byte)(u >> 8 & 0x7F | 0x80), (byte)u };
    }

    private static byte[] Int(int v) => new[] { SOTypes.TYPE_INT }.Concat(U29(v)).ToArray();

    private static byte[] String(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        // The length is shifted left and its low bit set to mark text written in place: five bytes
        // give 11.
        return new[] { SOTypes.TYPE_STRING }.Concat(U29(bytes.Length << 1 | 1)).Concat(bytes).ToArray();
    }

    private static byte[] Member(string key, byte[] value)
    {
        var k = Encoding.UTF8.GetBytes(key);
        return U29(k.Length << 1 | 1).Concat(k).Concat(value).Append((byte)0).ToArray();
    }

    private static byte[] Save(params byte[][] members)
    {
        var name = "zorbrawl"u8.ToArray();
        var file = new List<byte> { 0x00, 0xBF, 0, 0, 0, 0, (byte)'T', (byte)'C', (byte)'S', (byte)'O', 0x00, 0x04, 0, 0, 0, 0, 0, (byte)name.Length };
        file.AddRange(name);
        file.AddRange(new byte[] { 0, 0, 0, 3 });
        foreach (var m in members) file.AddRange(m);
        // The size leaves out the first six bytes, and is filled in high byte first once the
        // members are added.
        uint size = (uint)(file.Count - 6);
        file[2] = (byte)(size >> 24); file[3] = (byte)(size >> 16); file[4] = (byte)(size >> 8); file[5] = (byte)size;
        return file.ToArray();
    }
}
