using System.Buffers.Binary;
using System.Text;

namespace Zorbrawl.Game.Online;

/// <summary>What a message of ours is; the second byte of every message.</summary>
public enum MessageType : byte
{
    Hello = 1, Welcome = 2, Refuse = 3, Pick = 4, Ready = 5, Start = 6, Inputs = 7, Sum = 8,
    Pause = 9, Leave = 10, Discover = 11, HostHere = 12, Rules = 13,
}

/// <summary>Why a match was refused; sent in the refusal so both players read the same reason.</summary>
public enum RefuseReason : byte
{
    Protocol = 1, Version = 2, Skin = 3, Full = 4, Rules = 5, Malformed = 6,
}

/// <summary>
/// Builds one message: the protocol byte, the type, then the fields. Strings are UTF-8 with a length
/// byte and never longer than <see cref="Wire.MaxText"/> bytes.
/// </summary>
public sealed class WireWriter
{
    private byte[] buffer = new byte[256];
    public int Length { get; private set; }
    public ReadOnlySpan<byte> Span => buffer.AsSpan(0, Length);
    public byte[] ToArray() => Span.ToArray();

    public WireWriter Begin(MessageType type)
    {
        Length = 0;
        return U8(Wire.Protocol).U8((byte)type);
    }

    private Span<byte> Grow(int n)
    {
        if (Length + n > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + n));
        var s = buffer.AsSpan(Length, n);
        Length += n;
        return s;
    }

    public WireWriter U8(byte v) { Grow(1)[0] = v; return this; }
    public WireWriter Bool(bool v) => U8(v ? (byte)1 : (byte)0);
    public WireWriter I32(int v) { BinaryPrimitives.WriteInt32LittleEndian(Grow(4), v); return this; }
    public WireWriter U64(ulong v) { BinaryPrimitives.WriteUInt64LittleEndian(Grow(8), v); return this; }
    public WireWriter Bytes(ReadOnlySpan<byte> v)
    {
        var n = Math.Min(v.Length, Wire.MaxBlob);
        U8((byte)n);
        v[..n].CopyTo(Grow(n));
        return this;
    }
    public WireWriter Text(string v) => Bytes(Encoding.UTF8.GetBytes(Wire.Cap(v)));
}

/// <summary>
/// Reads one message without ever throwing: a field past the end, an over-long string or bytes that
/// are not UTF-8 make <see cref="Ok"/> false and every later read return a default.
/// </summary>
public ref struct WireReader
{
    private readonly ReadOnlySpan<byte> data;
    private int pos;
    public bool Ok { get; private set; }

    public WireReader(ReadOnlySpan<byte> data) { this.data = data; pos = 0; Ok = true; }

    /// <summary>Reads the header; false (and not Ok) for another protocol's or a malformed message.</summary>
    public bool Header(out byte protocol, out MessageType type)
    {
        protocol = U8();
        type = (MessageType)U8();
        return Ok;
    }

    public readonly bool AtEnd => pos == data.Length;

    private ReadOnlySpan<byte> Take(int n)
    {
        if (!Ok || n < 0 || pos + n > data.Length) { Ok = false; return default; }
        var s = data.Slice(pos, n);
        pos += n;
        return s;
    }

    public byte U8() { var s = Take(1); return Ok ? s[0] : (byte)0; }
    public bool Bool()
    {
        var b = U8();
        if (b > 1) Ok = false;
        return b == 1;
    }
    public int I32() { var s = Take(4); return Ok ? BinaryPrimitives.ReadInt32LittleEndian(s) : 0; }
    public ulong U64() { var s = Take(8); return Ok ? BinaryPrimitives.ReadUInt64LittleEndian(s) : 0; }
    public ReadOnlySpan<byte> Bytes(int max = Wire.MaxBlob)
    {
        int n = U8();
        if (n > max) { Ok = false; return default; }
        return Take(n);
    }
    public string Text()
    {
        var s = Bytes(Wire.MaxText);
        if (!Ok) return "";
        try { return Wire.Strict.GetString(s); }
        catch (DecoderFallbackException) { Ok = false; return ""; }
    }
}

public static class Wire
{
    /// <summary>Raised whenever a message's layout changes; both sides must carry the same.</summary>
    public const byte Protocol = 1;
    /// <summary>Longest text a peer may send (versions, skin ids, host names), in UTF-8 bytes.</summary>
    public const int MaxText = 32;
    public const int MaxBlob = 255;
    internal static readonly UTF8Encoding Strict = new(false, true);

    /// <summary>Cuts a text to <see cref="MaxText"/> UTF-8 bytes without splitting a character.</summary>
    public static string Cap(string s)
    {
        if (Encoding.UTF8.GetByteCount(s) <= MaxText) return s;
        var sb = new StringBuilder();
        int bytes = 0;
        foreach (var rune in s.EnumerateRunes())
        {
            bytes += rune.Utf8SequenceLength;
            if (bytes > MaxText) break;
            sb.Append(rune.ToString());
        }
        return sb.ToString();
    }

    /// <summary>A text from a peer, fit to show: printable characters only, nothing that could be a path or markup.</summary>
    public static string Shown(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
            sb.Append(char.IsControl(c) || c is '<' or '>' or '/' or '\\' ? '?' : c);
        return sb.ToString();
    }
}
