using System.Buffers.Binary;
using System.Reflection;
using System.Text;

namespace Zorbrawl.Game.Replays;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round.Rules;

/// <summary>A side pressed (its thumb goes down) or let go, at a frame of the fight.</summary>
public readonly record struct ReplayInput(int Frame, bool Right, bool Press);

/// <summary>Who played a side, a person or the bot, and the side's bot tuning as the rules state holds it (its chances and clock, see <see cref="ReplayValues"/>; a person's side carries one too, unused but part of the state).</summary>
public sealed record ReplaySide(string Skin, bool Bot, float[]? Tuning = null)
{
    public bool Equals(ReplaySide? o) => o != null && Skin == o.Skin && Bot == o.Bot && (Tuning ?? []).SequenceEqual(o.Tuning ?? []);
    public override int GetHashCode() => HashCode.Combine(Skin, Bot);
}

/// <summary>One fought round: when it began, how long the fight lasted, each side's inputs, how it ended and its checksum.</summary>
public sealed class ReplayRound
{
    /// <summary>Game time of the round screen's first frame: the replay's first frame reads the same, so clocks round alike.</summary>
    public double StartTime;
    /// <summary>Frames of fighting (frames that moved game time), the last one being the K.O.</summary>
    public int Frames;
    public bool RightWon;
    public bool Perfect;
    /// <summary>Each change of a person's side, held down or let go, by frame of rules.</summary>
    public List<ReplayInput> Inputs = new();
    /// <summary>The rules' checksum after the round's last frame.</summary>
    public ulong Checksum;

    public IEnumerable<ReplayInput> Of(bool right) => Inputs.Where(i => i.Right == right);
}

/// <summary>
/// A recorded match: who played, with which thumbs, under which rules and settings, and what each side did,
/// frame by frame. Stored as a small binary file (see <see cref="ReplayFormat"/>).
/// </summary>
public sealed class ReplayFile
{
    public string GameVersion = "";
    public DateTime CreatedUtc;
    public ZorGameMode Mode;
    /// <summary>The match's seed of the rules: each round's stream derives from it and the round's number.</summary>
    public ulong Seed;
    /// <summary>The seed of what is only shown or heard (backdrops, commentator), so a replay looks and sounds the same.</summary>
    public int ShowSeed;
    public ReplaySide Left = new("", false), Right = new("", false);
    /// <summary>Rounds already decided before the first recorded one (a round opened at a later point of a match), oldest first.</summary>
    public List<(bool rightWon, bool perfect)> Before = new();
    /// <summary>The configuration values that affect play, in <see cref="ReplayValues.ConfigNames"/>' order, as the match's first round read them.</summary>
    public float[] Config = ReplayValues.Of(default(RulesConfig));
    public List<ReplayRound> Rounds = new();

    public int WinsLeft => Before.Count(b => !b.rightWon) + Rounds.Count(r => !r.RightWon);
    public int WinsRight => Before.Count(b => b.rightWon) + Rounds.Count(r => r.RightWon);
    /// <summary>True once a side has two wins.</summary>
    public bool Decided => WinsLeft >= 2 || WinsRight >= 2;
}

/// <summary>Why a file was refused, in words for the one line the game says about it.</summary>
public sealed class ReplayRefused(string reason) : Exception(reason);

/// <summary>
/// The replay file format, little-endian: "ZRPL", format version (u16), game version (text), creation time
/// (unix ms, i64), rules (u8), seed of the rules (u64) and of what is shown (i32), each side's skin (text),
/// kind (u8: 0 person, 1 bot) and bot tuning (u8 count, f32 each), the rounds decided before
/// (u8 count, u8 each), the configuration values that affect play (u8 count, f32 each), then the rounds
/// (u8 count): start time (f64), frames of rules (varint), winner and perfect (u8, u8), the people's inputs
/// (varint count, then a varint per input: frames since the last one, shifted left twice, bit 1 set for the
/// right side, bit 0 for a press) and the checksum of the rules' state after the last frame (u64). Texts are a u8 length and UTF-8.
/// </summary>
public static class ReplayFormat
{
    public static ReadOnlySpan<byte> Magic => "ZRPL"u8;
    /// <summary>This game's version as a replay records it (the release's, without the build's suffix).</summary>
    public static string GameVersion =>
        typeof(ReplayFormat).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.1.0";
    public const ushort Version = 1;
    public const int MaxFileBytes = 1 << 20;
    public const int MaxText = 64;
    public const int MaxRounds = 3;

    /// <summary>An hour of fighting at 60 frames a second: sudden death ends every round long before.</summary>
    public const int MaxRoundFrames = 60 * 60 * 60;

    public static byte[] Write(ReplayFile f)
    {
        var w = new Writer();
        w.Bytes(Magic);
        w.U16(Version);
        w.Text(f.GameVersion);
        w.I64(new DateTimeOffset(DateTime.SpecifyKind(f.CreatedUtc, DateTimeKind.Utc)).ToUnixTimeMilliseconds());
        w.U8((byte)f.Mode);
        w.U64(f.Seed);
        w.I32(f.ShowSeed);
        foreach (var side in new[] { f.Left, f.Right })
        {
            w.Text(side.Skin);
            w.U8(side.Bot ? (byte)1 : (byte)0);
            Floats(w, side.Tuning ?? []);
        }
        w.U8((byte)f.Before.Count);
        foreach (var (rightWon, perfect) in f.Before) w.U8((byte)((rightWon ? 1 : 0) | (perfect ? 2 : 0)));
        Floats(w, f.Config);
        w.U8((byte)f.Rounds.Count);
        foreach (var r in f.Rounds)
        {
            w.F64(r.StartTime);
            w.Var((uint)r.Frames);
            w.U8(r.RightWon ? (byte)1 : (byte)0);
            w.U8(r.Perfect ? (byte)1 : (byte)0);
            w.Var((uint)r.Inputs.Count);
            int last = 0;
            foreach (var i in r.Inputs)
            {
                w.Var(((uint)(i.Frame - last) << 2) | (i.Right ? 2u : 0u) | (i.Press ? 1u : 0u));
                last = i.Frame;
            }
            w.U64(r.Checksum);
        }
        return w.ToArray();
    }

    private static void Floats(Writer w, float[] values)
    {
        w.U8((byte)values.Length);
        foreach (var v in values) w.F32(v);
    }

    /// <summary>
    /// Reads a replay, refusing (<see cref="ReplayRefused"/>) anything this game did not write: another format or
    /// game version, a cut or padded file, a size or count out of bounds, inputs out of order, an unknown skin
    /// (<paramref name="skinKnown"/>) or rules. Nothing is allocated for a count before the bytes it needs are there.
    /// </summary>
    public static ReplayFile Read(ReadOnlySpan<byte> data, string gameVersion, Func<string, bool>? skinKnown = null)
    {
        if (data.Length > MaxFileBytes) throw new ReplayRefused($"the file is {data.Length} bytes, more than a replay can be ({MaxFileBytes})");
        var r = new Reader(data);
        if (data.Length < Magic.Length || !data[..Magic.Length].SequenceEqual(Magic)) throw new ReplayRefused("not a replay file (wrong magic)");
        r.Skip(Magic.Length);
        ushort format = r.U16();
        if (format != Version) throw new ReplayRefused($"replay format {format}, this game reads format {Version}");
        var f = new ReplayFile { GameVersion = r.Text("the game version") };
        if (f.GameVersion != gameVersion) throw new ReplayRefused($"recorded by game version {f.GameVersion}, this is {gameVersion}");
        long ms = r.I64();
        if (ms < 0 || ms > DateTimeOffset.MaxValue.ToUnixTimeMilliseconds()) throw new ReplayRefused("the recording date is out of range");
        f.CreatedUtc = DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime;
        byte mode = r.U8();
        if (!Enum.IsDefined((ZorGameMode)mode)) throw new ReplayRefused($"unknown rules {mode}");
        f.Mode = (ZorGameMode)mode;
        f.Seed = r.U64();
        f.ShowSeed = r.I32();
        f.Left = Side(ref r, "left", skinKnown);
        f.Right = Side(ref r, "right", skinKnown);
        int before = r.U8();
        if (before > 2) throw new ReplayRefused($"{before} rounds decided before the first recorded one (at most 2)");
        for (int i = 0; i < before; i++)
        {
            byte b = r.U8();
            if (b > 3) throw new ReplayRefused($"a round decided before has the value {b}");
            f.Before.Add(((b & 1) != 0, (b & 2) != 0));
        }
        if (f.Decided) throw new ReplayRefused("the match was decided before its first recorded round");
        f.Config = Floats(ref r, ReplayValues.ConfigNames, "configuration values", "the rules read");
        int rounds = r.U8();
        if (rounds > MaxRounds) throw new ReplayRefused($"{rounds} rounds (a match has at most {MaxRounds})");
        for (int i = 0; i < rounds; i++)
        {
            if (f.Decided) throw new ReplayRefused($"round {i + 1} follows the end of the match");
            f.Rounds.Add(Round(ref r, i + 1));
        }
        if (r.Left > 0) throw new ReplayRefused($"{r.Left} bytes after the last round");
        return f;
    }

    private static ReplaySide Side(ref Reader r, string which, Func<string, bool>? skinKnown)
    {
        var skin = r.Text($"the {which} skin");
        byte bot = r.U8();
        if (bot > 1) throw new ReplayRefused($"the {which} side's player kind is {bot} (0 person, 1 bot)");
        if (skin.Length == 0 || (skinKnown != null && !skinKnown(skin))) throw new ReplayRefused($"unknown skin \"{Printable(skin)}\" on the {which} side");
        var tuning = Floats(ref r, ReplayValues.TuningNames, $"values in the {which} side's bot tuning", "this game's bot has");
        return new ReplaySide(skin, bot == 1, tuning);
    }

    /// <summary>A count that must be the number of <paramref name="names"/>, then as many finite numbers.</summary>
    private static float[] Floats(ref Reader r, string[] names, string what, string expected)
    {
        int n = r.U8();
        if (n != names.Length) throw new ReplayRefused($"{n} {what}, {expected} {names.Length}");
        var values = new float[n];
        for (int i = 0; i < n; i++)
        {
            values[i] = r.F32();
            if (!float.IsFinite(values[i]) || values[i] < 0) throw new ReplayRefused($"the value {names[i]} is {values[i].ToString(System.Globalization.CultureInfo.InvariantCulture)}, not a number of play");
        }
        return values;
    }

    private static ReplayRound Round(ref Reader r, int number)
    {
        var round = new ReplayRound { StartTime = r.F64() };
        if (!double.IsFinite(round.StartTime) || round.StartTime < 0) throw new ReplayRefused($"round {number} starts at an impossible time");
        uint frames = r.Var();
        if (frames == 0 || frames > MaxRoundFrames) throw new ReplayRefused($"round {number} lasts {frames} frames (1 to {MaxRoundFrames})");
        round.Frames = (int)frames;
        byte winner = r.U8(), perfect = r.U8();
        if (winner > 1 || perfect > 1) throw new ReplayRefused($"round {number}'s result is unreadable");
        round.RightWon = winner == 1;
        round.Perfect = perfect == 1;
        uint count = r.Var();
        // Every input takes a byte at least, and a frame holds at most a release and a press of each side.
        if (count > (uint)r.Left || count > 4u * frames + 4) throw new ReplayRefused($"round {number} claims {count} inputs in {frames} frames");
        round.Inputs.Capacity = (int)count;
        long at = 0;
        for (uint i = 0; i < count; i++)
        {
            uint v = r.Var();
            at += v >> 2;
            if (at >= frames) throw new ReplayRefused($"round {number}: inputs out of order or past the round's end (frame {at} of {frames})");
            round.Inputs.Add(new ReplayInput((int)at, (v & 2) != 0, (v & 1) != 0));
        }
        round.Checksum = r.U64();
        return round;
    }

    private static string Printable(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (char c in s) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }

    private sealed class Writer
    {
        private readonly MemoryStream s = new();
        private readonly byte[] b = new byte[8];
        public void Bytes(ReadOnlySpan<byte> x) => s.Write(x);
        public void U8(byte x) => s.WriteByte(x);
        public void U16(ushort x) { BinaryPrimitives.WriteUInt16LittleEndian(b, x); s.Write(b, 0, 2); }
        public void I32(int x) { BinaryPrimitives.WriteInt32LittleEndian(b, x); s.Write(b, 0, 4); }
        public void I64(long x) { BinaryPrimitives.WriteInt64LittleEndian(b, x); s.Write(b, 0, 8); }
        public void U64(ulong x) { BinaryPrimitives.WriteUInt64LittleEndian(b, x); s.Write(b, 0, 8); }
        public void F32(float x) { BinaryPrimitives.WriteSingleLittleEndian(b, x); s.Write(b, 0, 4); }
        public void F64(double x) { BinaryPrimitives.WriteDoubleLittleEndian(b, x); s.Write(b, 0, 8); }
        public void Var(uint x)
        {
            while (x >= 0x80) { s.WriteByte((byte)(x | 0x80)); x >>= 7; }
            s.WriteByte((byte)x);
        }
        public void Text(string t)
        {
            var bytes = Encoding.UTF8.GetBytes(t);
            if (bytes.Length > MaxText) throw new ArgumentException($"a replay text is at most {MaxText} bytes: {t}");
            U8((byte)bytes.Length);
            s.Write(bytes);
        }
        public byte[] ToArray() => s.ToArray();
    }

    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> d = data;
        private int at;
        public readonly int Left => d.Length - at;

        private ReadOnlySpan<byte> Take(int n)
        {
            if (n > Left) throw new ReplayRefused($"the file ends early (truncated at byte {d.Length})");
            var s = d.Slice(at, n);
            at += n;
            return s;
        }

        public void Skip(int n) => Take(n);
        public byte U8() => Take(1)[0];
        public ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public long I64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
        public ulong U64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
        public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        public double F64() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

        public uint Var()
        {
            uint v = 0;
            for (int shift = 0; shift < 35; shift += 7)
            {
                byte b = U8();
                if (shift == 28 && b > 0x0F) break;
                v |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) return v;
            }
            throw new ReplayRefused("a number in the file is malformed");
        }

        public string Text(string what)
        {
            int n = U8();
            if (n > MaxText) throw new ReplayRefused($"{what} is {n} bytes long (at most {MaxText})");
            try { return new UTF8Encoding(false, true).GetString(Take(n)); }
            catch (DecoderFallbackException) { throw new ReplayRefused($"{what} is not text"); }
        }
    }
}
