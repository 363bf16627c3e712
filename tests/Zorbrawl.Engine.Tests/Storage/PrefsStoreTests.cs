/*
 * Checks that SqlitePrefsStore keeps typed values in its database file across reopening, damage
 * and a killed process. The usual pattern is to write with one store, dispose it and read with a
 * second one on the same path, so that the answers come from the file and not from the first
 * store's memory. Damage is made by writing garbage over the whole file or by inserting odd rows
 * with plain SQL. The kill test runs a separate writer program and compares what it printed with
 * what the file holds.
 */
using System.Diagnostics;
using System.Reflection;
using Microsoft.Data.Sqlite;
using Zorbrawl.Engine.Tests.Support;

namespace Zorbrawl.Engine.Tests.Storage;

public class PrefsStoreTests
{
    private static Logger QuietLogger() => new() { WriteToConsole = false, MinimumLevel = LogLevel.Debug };

    /// <summary>
    /// Edge values for each of the three types: the smallest int, a denormal float, NaN and
    /// infinity, an empty string, text with an embedded zero character, and an empty key.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "Experience_Current", 1234 },
        { "min", int.MinValue },
        { "Audio_MusicVolume", 0.5f },
        { "tiny", float.Epsilon },
        { "nan", float.NaN },
        { "inf", float.NegativeInfinity },
        { "name", "" },
        { "pulgar_campeón_👍", "¡Ñandú! 日本語 \u0000 end" },
        { "", "empty key" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void AValueSurvivesReopeningTheFileWithItsType(string key, object value)
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.db");
        using (var store = new SqlitePrefsStore(file, QuietLogger()))
        {
            Set(store, key, value);
            store.SetInt("other", 7);
        }
        using var reopened = new SqlitePrefsStore(file, QuietLogger());
        Assert.True(reopened.HasKey(key));
        // Both sides are boxed, so the type must match as well as the value. NaN passes because
        // Equals, unlike ==, treats NaN as equal to itself.
        Assert.Equal(value, Get(reopened, key, value));
        Assert.Equal(7, reopened.GetInt("other"));
    }

    private static void Set(IPrefsStore s, string key, object value)
    {
        // The overload is chosen by the boxed value's runtime type, which is also what the store
        // has to remember.
        switch (value)
        {
            case int i: s.SetInt(key, i); break;
            case float f: s.SetFloat(key, f); break;
            case string t: s.SetString(key, t); break;
        }
    }

    /// <summary>
    /// Picks the getter by the type of the expected value. The fallbacks differ from every value in
    /// the table, so a lost key can't pass as a match.
    /// </summary>
    private static object Get(IPrefsStore s, string key, object like) => like switch
    {
        int => s.GetInt(key, -1),
        float => s.GetFloat(key, -1f),
        _ => s.GetString(key, "fallback"),
    };

    [Fact]
    public void MissingKeysAndWrongTypeReadsGiveTheFallbackAndDeletesAreKept()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.db");
        using (var store = new SqlitePrefsStore(file, QuietLogger()))
        {
            Assert.Equal((0, 0f, ""), (store.GetInt("none"), store.GetFloat("none"), store.GetString("none")));
            Assert.Equal((5, 2.5f, "x"), (store.GetInt("none", 5), store.GetFloat("none", 2.5f), store.GetString("none", "x")));
            store.SetInt("i", 3);
            store.SetFloat("f", 1.5f);
            store.SetString("s", "text");
            // Nothing is converted between types: the stored int 3 read as a float gives the
            // fallback 9, not 3.
            Assert.Equal((9f, "d"), (store.GetFloat("i", 9f), store.GetString("i", "d")));
            Assert.Equal((9, "d"), (store.GetInt("f", 9), store.GetString("f", "d")));
            Assert.Equal((9, 9f), (store.GetInt("s", 9), store.GetFloat("s", 9f)));
            // Writing a string under an int's key replaces both value and type, so after reopening
            // GetInt on that key gives its fallback.
            store.SetString("i", "now text");
            store.DeleteKey("f");
        }
        using (var store = new SqlitePrefsStore(file, QuietLogger()))
        {
            Assert.Equal(("now text", -1), (store.GetString("i"), store.GetInt("i", -1)));
            Assert.False(store.HasKey("f"));
            Assert.True(store.HasKey("s"));
            store.DeleteAll();
        }
        using var emptied = new SqlitePrefsStore(file, QuietLogger());
        Assert.False(emptied.HasKey("s"));
    }

    [Fact]
    public void ACorruptFileIsMovedAsideWithATimestampAndTheStoreStartsEmpty()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.db");
        // The bytes start 7, 138, 13, so the file lacks the header text of an SQLite database.
        var garbage = Enumerable.Range(0, 4096).Select(i => (byte)(i * 131 + 7)).ToArray();
        File.WriteAllBytes(file, garbage);
        var logger = QuietLogger();

        using (var store = new SqlitePrefsStore(file, logger))
        {
            Assert.False(store.HasKey("anything"));
            Assert.Equal(1, logger.Count(LogLevel.Error, "could not be read"));
            var aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.db.corrupt-*"));
            Assert.Equal(store.MovedAsidePath, aside);
            Assert.Matches(@"prefs\.db\.corrupt-\d{8}T\d{9}$", aside);
            Assert.Equal(garbage, File.ReadAllBytes(aside));
            store.SetInt("fresh", 1);
        }
        using var reopened = new SqlitePrefsStore(file, logger);
        Assert.Equal(1, reopened.GetInt("fresh"));
        // The logger is shared by both stores, so a count still at 1 shows that the replacement
        // file opened without a new error.
        Assert.Equal(1, logger.Count(LogLevel.Error, "could not be read"));
    }

    [Fact]
    public void AnUnreadableRowIsSkippedAndTheRestIsKept()
    {
        using var dir = new TempFolder();
        var file = dir.File("prefs.db");
        using (var store = new SqlitePrefsStore(file, QuietLogger())) store.SetInt("good", 42);
        // Without pooling, disposing the connection closes the file at once instead of keeping a
        // handle that could disturb the store opened next.
        using (var raw = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            // Two rows the store can't use: one has a kind of 0 with a blob as its value, the
            // other a kind of 9. Together they make the "skipped 2" in the log, while the good row
            // has to survive and the file must stay in place.
            cmd.CommandText = "INSERT INTO prefs(key, kind, value) VALUES('bad', 0, x'00ff'), ('alien', 9, 'x')";
            cmd.ExecuteNonQuery();
        }
        var logger = QuietLogger();
        using var reopened = new SqlitePrefsStore(file, logger);
        Assert.Equal(42, reopened.GetInt("good"));
        Assert.False(reopened.HasKey("bad"));
        Assert.Equal(1, logger.Count(LogLevel.Warning, "skipped 2"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void KillingAWriterMidLoopLosesNoWriteItHadReported()
    {
        // The writer's path comes from metadata in the test assembly, so the helper has to be
        // built before this test can run.
        var writer = typeof(PrefsStoreTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "PrefsWriterPath").Value!;
        Assert.True(File.Exists(writer), $"the PrefsWriter helper was not built at {writer}");
        using var dir = new TempFolder();
        var file = dir.File("prefs.db");

        var start = new ProcessStartInfo(DotnetHost(), new[] { writer, file })
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        var reported = new List<int>();
        using (var child = Process.Start(start)!)
        {
            try
            {
                Assert.Equal("ready", child.StandardOutput.ReadLine());
                // The count is tested before the next line is read, so the loop stops at 200
                // without taking and losing a further number.
                string? line;
                while (reported.Count < 200 && (line = child.StandardOutput.ReadLine()) != null) reported.Add(int.Parse(line));
                child.Kill(entireProcessTree: true);
                // Lines already in the pipe were printed before the kill: each is a write that had returned.
                while ((line = child.StandardOutput.ReadLine()) != null)
                    if (int.TryParse(line, out var i)) reported.Add(i);
            }
            finally
            {
                // Reached with the child still running when an assertion or a parse above failed;
                // without this the writer would outlive the test.
                if (!child.HasExited) child.Kill(entireProcessTree: true);
                child.WaitForExit(10_000);
            }
            // A non-zero code shows that the writer was killed and hadn't simply finished by
            // itself.
            Assert.NotEqual(0, child.ExitCode);
        }

        Assert.True(reported.Count >= 200);
        // The numbers must run 0, 1, 2 and so on without a gap, so no reported write is missing
        // from the check below.
        Assert.Equal(Enumerable.Range(0, reported.Count), reported);
        using var store = new SqlitePrefsStore(file, QuietLogger());
        // The writer stores i under "k" + i. The fallback of -1 equals no reported number, so a
        // missing key counts as lost.
        var lost = reported.Where(i => store.GetInt("k" + i, -1) != i).ToList();
        Assert.Empty(lost);
    }

    /// <summary>
    /// Tries the path in DOTNET_HOST_PATH if that file exists, then this process if it is dotnet
    /// itself, and last the bare name, which is left to the system's search path. The second step
    /// checks the name because tests can also run inside another executable, which couldn't start
    /// the writer.
    /// </summary>
    private static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
