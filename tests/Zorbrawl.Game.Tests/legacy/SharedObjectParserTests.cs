/*
 * Exercises SharedObjectParser and its SOReader on byte arrays, mostly built with SolBuilder, and
 * on files in the temporary folder. The tests compare the members read, in file order, with what
 * the engine's logger recorded, because damage shows up as a warning and a shorter result, not as
 * an exception. They go from single U29 numbers through strings, scalars and markers that are not
 * decoded to malformed and fuzzed input.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Legacy;

/// <summary>
/// Parse is given no logger, yet its lines arrive in the host's, so these tests depend on shared
/// engine state; xUnit does not run the classes of one collection in parallel.
/// </summary>
[Collection("GameState")]
public sealed class SharedObjectParserTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each gets its own host and its own log
    /// to count in.
    /// </summary>
    private readonly HeadlessHost host = new();
    private Logger Log => host.Engine.Logger;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Counts errors too, so an assertion of zero rules out both levels.
    /// </summary>
    private int Warnings => Log.Recent.Count(e => e.Level >= LogLevel.Warning);

    /// <summary>
    /// The first three bytes carry seven bits each under a continuation bit, and a fourth carries
    /// all eight: 0x81 0x00 is 1 × 128 + 0 = 128. Four bytes give 29 bits with the top one as sign,
    /// hence 0xFF four times is -1 and 0xC0 0x80 0x80 0x00 is -2^28.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x00 }, 0, 1)]
    [InlineData(new byte[] { 0x7F }, 127, 1)]
    [InlineData(new byte[] { 0x81, 0x00 }, 128, 2)]
    [InlineData(new byte[] { 0xFF, 0x7F }, 16383, 2)]
    [InlineData(new byte[] { 0x81, 0x80, 0x00 }, 16384, 3)]
    [InlineData(new byte[] { 0xFF, 0xFF, 0x7F }, 2097151, 3)]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, -1, 4)]
    [InlineData(new byte[] { 0xBF, 0xFF, 0xFF, 0xFF }, 268435455, 4)]
    [InlineData(new byte[] { 0xC0, 0x80, 0x80, 0x00 }, -268435456, 4)]
    [InlineData(new byte[] { 0x80, 0xC0, 0x80, 0x00 }, 2097152, 4)]
    public void U29_reads_one_to_four_bytes(byte[] bytes, int expected, int consumed)
    {
        // The extra 0x55 keeps data available after the number, so a reader that takes a byte too
        // many shows it in pos.
        var reader = new SOReader(bytes.Concat(new byte[] { 0x55 }).ToArray());
        Assert.Equal(expected, reader.ReadCompressedInt());
        Assert.Equal(consumed, reader.pos);
    }

    [Fact]
    public void Inline_and_referenced_strings_share_one_table()
    {
        // 0x05 is an inline string of two bytes, 0x04 a reference to table entry 2.
        var data = new SolBuilder()
            .Raw(0x05, (byte)'a', (byte)'a', SOTypes.TYPE_STRING, 0x05, (byte)'b', (byte)'b', 0)
            .Raw(0x05, (byte)'c', (byte)'c', SOTypes.TYPE_STRING, 0x04, 0)
            .Raw(0x04, SOTypes.TYPE_BOOL_TRUE, 0)
            .Build();
        // Names and values enter the table in reading order: aa, bb, cc. The low bit of 0x04 is
        // clear, so the rest, 2, is an index and yields cc both as the second value and as the
        // third name.
        var so = SharedObjectParser.Parse(data);
        Assert.Equal(new[] { "aa", "cc", "cc" }, so.values.Select(v => v.key));
        Assert.Equal("bb", so.values[0].string_val);
        Assert.Equal("cc", so.values[1].string_val);
        Assert.True(so.values[2].bool_val);
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void An_inline_empty_string_takes_no_table_slot()
    {
        // Table: "a", "b", "bb". Were the empty value counted, entry 2 would be "b" and entry 1 "".
        var data = new SolBuilder()
            .String("a", "")
            .String("b", "bb")
            .Raw(0x04, SOTypes.TYPE_STRING, 0x02, 0)
            .Build();
        var so = SharedObjectParser.Parse(data);
        Assert.Equal("", so.values[0].string_val);
        Assert.Equal("bb", so.values[2].key);
        Assert.Equal("b", so.values[2].string_val);
    }

    [Fact]
    public void Scalars_decode_and_every_step_is_logged()
    {
        // 0x0B is 5 << 1 | 1, an inline name of five bytes, and 0x87 0x68 is 7 × 128 + 104 = 1000.
        // The value of s, 0x0A, refers to entry 5, while the five names fill only entries 0 to 4;
        // the result is a null string without a warning.
        var data = new SolBuilder()
            .Raw(0x0B).Raw("rings"u8.ToArray()).Raw(SOTypes.TYPE_INT, 0x87, 0x68, 0)
            .Raw(0x07).Raw("pi2"u8.ToArray()).Raw(SOTypes.TYPE_DOUBLE, 0x3F, 0xF8, 0, 0, 0, 0, 0, 0, 0)
            .Raw(0x03, (byte)'n', SOTypes.TYPE_NULL, 0)
            .Bool("f", false)
            .Raw(0x03, (byte)'s', SOTypes.TYPE_STRING, 0x0A, 0)
            .Build();
        var so = SharedObjectParser.Parse(data);

        Assert.Equal(SOTypes.TYPE_INT, so.Get("rings").type);
        Assert.Equal(1000, so.Get("rings").int_val);
        Assert.Equal(1.5, so.Get("pi2").double_val);
        Assert.Equal(SOTypes.TYPE_NULL, so.Get("n").type);
        Assert.False(so.Get("f").bool_val);
        Assert.Equal(SOTypes.TYPE_BOOL_FALSE, so.Get("f").type);
        Assert.Null(so.Get("s").string_val);

        foreach (var line in new[] { $"Data size: {data.Length - 6}", "SO name: zorbrawl", "SO type: 3", "rings (inline: True)", "\t1000", "\t1.5",
                     "\tNULL", "\tFalse", "s (inline: True)", "\tReference to string: 5" })
            Assert.True(Log.Contains(line), $"missing log line \"{line}\"");
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void Undecoded_markers_are_skipped_to_the_next_zero()
    {
        var data = new SolBuilder()
            .Name("obj").Raw(0x0A, 0x0B, 0x01, 0x05, 0x78, 0x79, 0x00)
            .Name("undef").Raw(SOTypes.TYPE_UNDEFINED, 0x00)
            .Int("rings", 7)
            .Build();
        var so = SharedObjectParser.Parse(data);
        // Members that were not decoded still appear, with their raw marker as type, and reading
        // resumes after the zero so that rings is intact.
        Assert.Equal(new[] { "obj", "undef", "rings" }, so.values.Select(v => v.key));
        Assert.Equal(new byte[] { 0x0A, 0, SOTypes.TYPE_INT }, so.values.Select(v => v.type));
        Assert.Equal(7, so.Get("rings").int_val);
        Assert.True(Log.Contains("Type not implemented yet: 10"));
        Assert.True(Log.Contains("Type not implemented yet: 0"));
    }

    [Fact]
    public void A_short_size_field_ends_the_read_there()
    {
        var full = new SolBuilder().Int("first", 1).Int("second", 2).Build();
        var firstOnly = new SolBuilder().Int("first", 1).Build();
        // Both members are present, but the size covers the first alone. The header's size
        // therefore bounds the read, and stopping at that bound is not reported as damage.
        var so = SharedObjectParser.Parse(new SolBuilder().Int("first", 1).Int("second", 2).Build((uint)(firstOnly.Length - 6)));
        Assert.Single(so.values);
        Assert.Equal(2, SharedObjectParser.Parse(full).values.Count);
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void Get_finds_the_first_of_equal_names_and_an_empty_value_for_none()
    {
        var so = SharedObjectParser.Parse(new SolBuilder().Int("x", 1).Int("x", 2).Build());
        Assert.Equal(1, so.Get("x").int_val);
        Assert.Equal(1, so.Get("x").int_val);
        // The lookup is case-sensitive, and a miss returns a value with default fields instead of
        // throwing, so callers must look at type or key to tell a miss from a stored zero.
        var none = so.Get("X");
        Assert.Null(none.key);
        Assert.Equal(0, none.type);
        Assert.Null(none.string_val);
        Assert.False(none.bool_val);
        Assert.Equal(0, none.int_val);
        Assert.Equal(0.0, none.double_val);
    }

    /// <summary>
    /// Each row holds a label, the bytes and the number of members that must survive. In the
    /// reference row 0x08 means entry 4 while only entry 0 exists; in the negative rows four 0xFF
    /// bytes read as -1, whose low bit marks an inline string and whose shifted length is again -1.
    /// </summary>
    public static TheoryData<string, byte[], int> Malformed() => new()
    {
        { "truncated header", new byte[] { 0x00, 0xBF, 0, 0 }, 0 },
        { "name length past the end", new byte[] { 0x00, 0xBF, 0, 0, 0, 20, 0, 0, 0, 0, 0, 4, 0, 0, 0, 0, 0xFF, 0xFF, (byte)'z' }, 0 },
        { "string value past the end", new SolBuilder().Int("ok", 1).Name("s").Raw(SOTypes.TYPE_STRING, 0xBF, 0xFF, 0xFF, 0xFD, (byte)'x').Build(), 1 },
        { "member name refers outside the table", new SolBuilder().Int("ok", 1).Raw(0x08, SOTypes.TYPE_NULL, 0).Build(), 1 },
        { "negative four-byte name length", new SolBuilder().Int("ok", 1).Raw(0xFF, 0xFF, 0xFF, 0xFF, SOTypes.TYPE_NULL, 0).Build(), 1 },
        { "negative four-byte string length", new SolBuilder().Int("ok", 1).Name("s").Raw(SOTypes.TYPE_STRING, 0xFF, 0xFF, 0xFF, 0xFF, 0).Build(), 1 },
        { "double cut short", new SolBuilder().Int("ok", 1).Name("d").Raw(SOTypes.TYPE_DOUBLE, 0x3F, 0xF8).Build(), 1 },
        { "U29 cut short", new SolBuilder().Int("ok", 1).Name("i").Raw(SOTypes.TYPE_INT, 0x81).Build(), 1 },
        { "size field past the data", new SolBuilder().Int("ok", 1).Int("ok2", 2).Build(0xFFFFFFF0), 2 },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_file_keeps_what_was_read_and_says_so_once(string what, byte[] data, int members)
    {
        var so = SharedObjectParser.Parse(data);
        // Assert.True is used for the count because it can carry the row's label into the failure
        // message.
        Assert.True(members == so.values.Count, what);
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void A_missing_file_gives_an_empty_result()
    {
        var path = Path.Combine(Path.GetTempPath(), "zorbrawl-missing-" + Guid.NewGuid().ToString("N") + ".sol");
        var so = SharedObjectParser.Parse(path);
        Assert.Empty(so.values);
        Assert.True(Log.Contains("SharedObject " + path + " doesn't exist."));
    }

    [Fact]
    public void Parse_appends_to_the_object_it_is_given()
    {
        var dir = Directory.CreateTempSubdirectory("zorbrawl-sol-");
        try
        {
            var path = Path.Combine(dir.FullName, "zorbrawl.sol");
            File.WriteAllBytes(path, new SolBuilder().Int("rings", 5).Build());
            // The inner call yields an object that already holds before; the outer one adds the
            // file's members behind it.
            var so = SharedObjectParser.Parse(path, SharedObjectParser.Parse(new SolBuilder().Int("before", 1).Build()));
            Assert.Equal(new[] { "before", "rings" }, so.values.Select(v => v.key));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Random_and_mutated_files_never_throw_out_of_parse()
    {
        // Damaged inputs log warnings by design, and raising the level keeps 20000 of them out of
        // the log.
        Log.MinimumLevel = LogLevel.Error;
        // The fixed seed makes the sequence repeatable, so the input number in a failure message
        // is enough to find the bytes again.
        var random = new Random(8);
        var corpus = SolFuzz.Corpus();
        for (int i = 0; i < 20000; i++)
        {
            var data = SolFuzz.Next(random, corpus);
            var so = SharedObjectParser.Parse(data);
            // Every member costs at least a name byte and a marker byte.
            Assert.True(so.values.Count <= data.Length / 2, $"input {i}");
        }
    }
}
