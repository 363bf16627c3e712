/*
 * Checks the binary replay format from both sides: a written replay must read back equal, and a
 * damaged one must be refused with a one-line reason. One small sample match feeds everything. The
 * refusal tests either change the sample and write it again, or patch its bytes at offsets worked
 * out from the layout. The reader gets the game version and a skin check as arguments, so the
 * format tests need no running game.
 */
using System.Buffers.Binary;
using System.Text;

namespace Zorbrawl.Game.Tests.Replays;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Replays;

/// <summary>The replay file: what is written reads back the same, and what this game did not write is refused with one line.</summary>
public class ReplayFormatTests
{
    private static string Version => ReplayFormat.GameVersion;
    /// <summary>
    /// Takes the place of the skin catalogue: the two skins of the sample pass and other ids are
    /// refused.
    /// </summary>
    private static readonly Func<string, bool> Known = id => id is "blinky" or "clyde";

    /// <summary>A person against the bot, one round each way, a handful of inputs.</summary>
    public static ReplayFile Small() => new()
    {
        GameVersion = Version,
        CreatedUtc = new DateTime(2027, 1, 4, 9, 30, 0, DateTimeKind.Utc),
        Mode = ZorGameMode.Classic,
        Seed = 0xFEDCBA9876543210,
        ShowSeed = 77,
        Config = Enumerable.Range(1, ReplayValues.ConfigNames.Length).Select(i => i * 0.5f).ToArray(),
        Left = new ReplaySide("blinky", false, new float[ReplayValues.TuningNames.Length]),
        Right = new ReplaySide("clyde", true, Enumerable.Range(1, ReplayValues.TuningNames.Length).Select(i => i * 0.01f).ToArray()),
        Rounds =
        {
            new ReplayRound
            {
                // Several inputs share frames 0 and 12, so their order within a frame has to
                // survive. Frame 899 is the last one allowed in a round of 900 frames.
                StartTime = 0.5, Frames = 900, RightWon = false, Perfect = true, Checksum = 0xDEADBEEFCAFEF00D,
                Inputs = { new(0, false, true), new(0, true, true), new(0, false, false), new(12, true, false), new(12, true, true), new(40, false, true), new(300, false, false), new(899, true, false) },
            },
            new ReplayRound { StartTime = 20.25, Frames = 1, RightWon = true, Checksum = 7 },
        },
    };

    [Fact]
    public void A_replay_reads_back_as_written_and_stays_small()
    {
        var f = Small();
        // One round decided earlier plus the two recorded makes three, the most a match can have.
        f.Before.Add((true, false));
        var bytes = ReplayFormat.Write(f);
        var back = ReplayFormat.Read(bytes, Version, Known);
        Assert.Equal(f.CreatedUtc, back.CreatedUtc);
        Assert.Equal((f.Mode, f.Seed, f.ShowSeed, f.Left, f.Right), (back.Mode, back.Seed, back.ShowSeed, back.Left, back.Right));
        Assert.Equal(f.Config, back.Config);
        Assert.Equal(f.Before, back.Before);
        Assert.Equal(f.Rounds.Count, back.Rounds.Count);
        for (int i = 0; i < f.Rounds.Count; i++)
        {
            var (a, b) = (f.Rounds[i], back.Rounds[i]);
            Assert.Equal((a.StartTime, a.Frames, a.RightWon, a.Perfect, a.Checksum), (b.StartTime, b.Frames, b.RightWon, b.Perfect, b.Checksum));
            Assert.Equal(a.Inputs, b.Inputs);
        }
        // Writing the result again must give the same bytes, which also catches a field the
        // comparisons above leave out.
        Assert.Equal(bytes, ReplayFormat.Write(back));
        // Frame deltas: a minute of one press and release a second is a couple of bytes an input.
        var minute = Small();
        minute.Rounds.RemoveAt(1);
        minute.Rounds[0].Frames = 3600;
        minute.Rounds[0].Inputs.Clear();
        // A press at the start of each second and a release 20 frames later, so the gaps alternate
        // between 20 and 40 frames.
        for (int s = 0; s < 60; s++) { minute.Rounds[0].Inputs.Add(new(s * 60, false, true)); minute.Rounds[0].Inputs.Add(new(s * 60 + 20, false, false)); }
        int withInputs = ReplayFormat.Write(minute).Length;
        minute.Rounds[0].Inputs.Clear();
        int without = ReplayFormat.Write(minute).Length;
        // 120 inputs at one to two bytes each, with one byte to spare.
        Assert.InRange(withInputs - without, 120, 2 * 120 + 1);
        Assert.InRange(without, 100, 300);
    }

    /// <summary>Every hostile file tried, by name; the line each gives is in the table below.</summary>
    public static byte[] Hostile(string name)
    {
        // A fresh sample for each call, so a case may change it freely. Bytes() writes it as it
        // stands at that moment, while good is taken before any case has touched it.
        var f = Small();
        byte[] Bytes() => ReplayFormat.Write(f);
        var good = Bytes();
        int version = Encoding.UTF8.GetByteCount(Version);
        // Offsets follow the written layout: 4 bytes of magic, 2 of format version, a length byte
        // with the game version, 8 of creation time. With a version text of v bytes, mode is at 15
        // + v, leftSkin at 28 + v, config at 134 + v and inputCount at 196 + v. They hold for this
        // sample alone: a change to its skins or to the first round's frame count, or to the
        // format, must be followed here.
        int mode = 4 + 2 + 1 + version + 8;
        int leftSkin = mode + 1 + 8 + 4;
        int leftKind = leftSkin + 1 + 6;
        // The 6 above and the 5 here are the lengths of blinky and clyde; each text has a length
        // byte before it.
        int rightKind = leftKind + 1 + 1 + 4 * ReplayValues.TuningNames.Length + 1 + 5;
        int rightTuning = rightKind + 1;
        int config = rightTuning + 1 + 4 * ReplayValues.TuningNames.Length + 1;
        int roundCount = config + 1 + 4 * ReplayValues.ConfigNames.Length;
        int roundStart = roundCount + 1;
        int frames = roundStart + 8;
        // 900 does not fit in 7 bits, so the frame count takes two bytes. The winner byte and one
        // more follow before the input count.
        int inputCount = frames + 2 + 2;
        switch (name)
        {
            case "empty": return Array.Empty<byte>();
            case "wrong magic": return "\x89PNG\r\n\x1a\n"u8.ToArray().Concat(good.Skip(8)).ToArray();
            case "newer format": BinaryPrimitives.WriteUInt16LittleEndian(good.AsSpan(4), 2); return good;
            case "other game version": f.GameVersion = "0.9.0"; return Bytes();
            // The magic is whole, so the refusal must be about the early end and not about the
            // magic.
            case "cut after the magic": return good[..4];
            case "cut inside a round": return good[..frames];
            // The last round has no inputs and ends with its 8-byte checksum, so this cut falls
            // inside that value.
            case "cut before the checksum": return good[..^3];
            case "bytes after the end": return good.Concat(new byte[] { 0, 0, 0 }).ToArray();
            // Overwrites the length byte in front of the skin; 200 is over the limit of 64.
            case "text longer than its bound": good[leftSkin] = 200; return good;
            // The byte 0xFF cannot occur in UTF-8.
            case "text that is not UTF-8": good[leftSkin + 1] = 0xFF; return good;
            case "unknown rules": f.Mode = (ZorGameMode)7; return Bytes();
            case "unknown skin": f.Right = f.Right with { Skin = "nobody" }; return Bytes();
            // The bell and escape characters must come out as question marks in the message, so a
            // skin name cannot send control codes to a terminal or log.
            case "control characters in a skin": f.Right = f.Right with { Skin = "a\u0007\u001b[2J" }; return Bytes();
            case "empty skin": f.Left = f.Left with { Skin = "" }; return Bytes();
            case "player kind out of range": good[leftKind] = 5; return good;
            case "bot tuning of the wrong size": good[rightTuning] = 200; return good;
            // Index 10 is the last of the eleven tuning values, so the check has to reach the end
            // of the list.
            case "bot tuning not a number": BinaryPrimitives.WriteSingleLittleEndian(good.AsSpan(rightTuning + 1 + 4 * 10), float.PositiveInfinity); return good;
            case "too few configuration values": good[config] = 3; return good;
            case "too many rounds decided before": f.Before.AddRange(new[] { (true, false), (false, false), (true, false) }); return Bytes();
            case "match decided before its rounds": f.Before.AddRange(new[] { (true, false), (true, false) }); return Bytes();
            case "configuration value not a number": f.Config[6] = float.NaN; return Bytes();
            case "negative configuration value": f.Config[0] = -38f; return Bytes();
            case "huge round count": good[roundCount] = 250; return good;
            // Leaves three rounds, which the count allows, but the right side wins the first two
            // and so the third comes after the match is over.
            case "round after the match ended": f.Rounds.RemoveAt(1); f.Rounds.Insert(0, new ReplayRound { Frames = 5, RightWon = true }); f.Rounds.Insert(0, new ReplayRound { Frames = 5, RightWon = true }); return Bytes();
            case "round start not a number": BinaryPrimitives.WriteDoubleLittleEndian(good.AsSpan(roundStart), double.NaN); return good;
            case "round of no frames": f.Rounds[1].Frames = 0; return Bytes();
            // The limit of 216000 frames is one hour at 60 frames a second.
            case "round of days": f.Rounds[0].Frames = 5_000_000; return Bytes();
            case "unreadable winner": good[frames + 2] = 2; return good;
            case "huge input count":
                // The single count byte is replaced by five bytes of seven bits each, low bits
                // first, which decode to 4294967295. The reader must refuse this before reserving
                // room for that many inputs.
                return good[..inputCount].Concat(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F }).Concat(good[(inputCount + 1)..]).ToArray();
            case "more inputs than frames allow": f.Rounds[1].Inputs.AddRange(Enumerable.Repeat(new ReplayInput(0, false, true), 9)); return Bytes();
            // Frames count from 0, so 900 is the first one outside a round of 900.
            case "input past the round's end": f.Rounds[0].Inputs[^1] = new ReplayInput(900, true, false); return Bytes();
            case "frames out of order (a delta past the end)":
                // The count stays at 8, but the first input's one byte becomes a huge number, so
                // the frame worked out from it lies far past the end.
                return good[..(inputCount + 1)].Concat(new byte[] { 0xFE, 0xFF, 0xFF, 0xFF, 0x0F }).Concat(good[(inputCount + 2)..]).ToArray();
            // Six bytes that each say another follows, where a 32-bit number needs five at most.
            case "malformed number": return good[..inputCount].Concat(Enumerable.Repeat((byte)0xFF, 6)).Concat(good[(inputCount + 1)..]).ToArray();
            // Adding the whole size limit to a valid file goes over it whatever the sample's own
            // length.
            case "larger than a replay can be": return good.Concat(new byte[ReplayFormat.MaxFileBytes]).ToArray();
            // A misspelled name in the table fails here instead of passing as some other case.
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [InlineData("empty", "not a replay file (wrong magic)")]
    [InlineData("wrong magic", "not a replay file (wrong magic)")]
    [InlineData("newer format", "replay format 2, this game reads format 1")]
    [InlineData("other game version", "recorded by game version 0.9.0, this is ")]
    [InlineData("cut after the magic", "the file ends early")]
    [InlineData("cut inside a round", "the file ends early")]
    [InlineData("cut before the checksum", "the file ends early")]
    [InlineData("bytes after the end", "3 bytes after the last round")]
    [InlineData("text longer than its bound", "the left skin is 200 bytes long (at most 64)")]
    [InlineData("text that is not UTF-8", "the left skin is not text")]
    [InlineData("unknown rules", "unknown rules 7")]
    [InlineData("unknown skin", "unknown skin \"nobody\" on the right side")]
    [InlineData("control characters in a skin", "unknown skin \"a??[2J\" on the right side")]
    [InlineData("empty skin", "unknown skin \"\" on the left side")]
    [InlineData("player kind out of range", "the left side's player kind is 5 (0 person, 1 bot)")]
    [InlineData("bot tuning of the wrong size", "200 values in the right side's bot tuning, this game's bot has 11")]
    [InlineData("bot tuning not a number", "the value clock is Infinity, not a number of play")]
    [InlineData("too few configuration values", "3 configuration values, the rules read 12")]
    [InlineData("too many rounds decided before", "3 rounds decided before the first recorded one (at most 2)")]
    [InlineData("match decided before its rounds", "the match was decided before its first recorded round")]
    [InlineData("configuration value not a number", "the value suddenDeathAfter is NaN, not a number of play")]
    [InlineData("negative configuration value", "the value energyPerSecond is -38, not a number of play")]
    [InlineData("huge round count", "250 rounds (a match has at most 3)")]
    [InlineData("round after the match ended", "round 3 follows the end of the match")]
    [InlineData("round start not a number", "round 1 starts at an impossible time")]
    [InlineData("round of no frames", "round 2 lasts 0 frames (1 to 216000)")]
    [InlineData("round of days", "round 1 lasts 5000000 frames (1 to 216000)")]
    [InlineData("unreadable winner", "round 1's result is unreadable")]
    [InlineData("huge input count", "round 1 claims 4294967295 inputs in 900 frames")]
    [InlineData("more inputs than frames allow", "round 2 claims 9 inputs in 1 frames")]
    [InlineData("input past the round's end", "round 1: inputs out of order or past the round's end (frame 900 of 900)")]
    [InlineData("frames out of order (a delta past the end)", "round 1: inputs out of order or past the round's end")]
    [InlineData("malformed number", "a number in the file is malformed")]
    [InlineData("larger than a replay can be", "more than a replay can be (1048576)")]
    public void A_damaged_or_hostile_file_is_refused_with_one_line_and_no_large_allocation(string name, string reason)
    {
        var bytes = Hostile(name);
        // Counted for this thread alone and after the file is built, so neither other tests nor
        // the test data add to the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var refused = Assert.Throws<ReplayRefused>(() => ReplayFormat.Read(bytes, Version, Known));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A part of the message is enough, since some reasons go on with text that varies, such as
        // the current game version.
        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refused.Message);
        // What a refusal costs is the exception and its text, whatever count the file claims.
        Assert.InRange(allocated, 0, 1 << 20);
    }

    [Fact]
    public void The_store_names_the_file_in_its_one_line()
    {
        // Despite its name, line receives the parsed replay, which is null on refusal. The file
        // name is just a label for the message; nothing is read from disk.
        var line = ReplayStore.Parse(Hostile("huge round count"), "match.zrpl", out var refusal);
        Assert.Null(line);
        Assert.Equal("Replay match.zrpl refused: 250 rounds (a match has at most 3)", refusal);
    }
}
