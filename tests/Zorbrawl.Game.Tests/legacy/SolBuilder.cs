/*
 * Assembles shared-object bytes for the parser and import tests. The member methods append to one
 * body list and return the builder, so calls chain and their order is the file's order; Build then
 * puts the header in front. Raw and Name let a test write half a member or a broken one, which the
 * typed methods cannot.
 */
using System.Text;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Legacy;

/// <summary>Builds shared-object files byte by byte, the way the legacy edition wrote them.</summary>
public sealed class SolBuilder
{
    private readonly List<byte> body = new();
    private readonly string name;

    public SolBuilder(string name = "zorbrawl") => this.name = name;

    public SolBuilder Raw(params byte[] bytes)
    {
        body.AddRange(bytes);
        return this;
    }

    /// <summary>
    /// The closing zero ends the member, as in the other typed methods; leaving it out shifts
    /// whatever follows.
    /// </summary>
    public SolBuilder Int(string key, int value) => Name(key).Raw(SOTypes.TYPE_INT).Raw(U29(value)).Raw(0);

    public SolBuilder Double(string key, double value)
    {
        Name(key).Raw(SOTypes.TYPE_DOUBLE);
        var bits = BitConverter.DoubleToUInt64Bits(value);
        // Highest byte first, whatever the machine's own order: 1.5 becomes 0x3F 0xF8 and six
        // zeros.
        for (int i = 7; i >= 0; i--) body.Add((byte)(bits >> (i * 8)));
        return Raw(0);
    }

    public SolBuilder String(string key, string value)
    {
        // The length counts UTF-8 bytes, not characters, and the set low bit marks an inline
        // string: "bb" gets 2 << 1 | 1 = 5.
        var bytes = Encoding.UTF8.GetBytes(value);
        return Name(key).Raw(SOTypes.TYPE_STRING).Raw(U29(bytes.Length << 1 | 1)).Raw(bytes).Raw(0);
    }

    public SolBuilder Bool(string key, bool value) => Name(key).Raw(value ? SOTypes.TYPE_BOOL_TRUE : SOTypes.TYPE_BOOL_FALSE).Raw(0);

    /// <summary>An inline member name (every name is new in these fixtures).</summary>
    public SolBuilder Name(string key)
    {
        var bytes = Encoding.UTF8.GetBytes(key);
        return Raw(U29(bytes.Length << 1 | 1)).Raw(bytes);
    }

    /// <param name="declaredSize">Overrides the header's size field (normally total length − 6).</param>
    public byte[] Build(uint? declaredSize = null)
    {
        var nameBytes = Encoding.UTF8.GetBytes(name);
        var file = new List<byte> { 0x00, 0xBF, 0, 0, 0, 0, (byte)'T', (byte)'C', (byte)'S', (byte)'O', 0x00, 0x04, 0, 0, 0, 0 };
        file.Add((byte)(nameBytes.Length >> 8));
        file.Add((byte)nameBytes.Length);
        file.AddRange(nameBytes);
        file.AddRange(new byte[] { 0, 0, 0, 3 });
        file.AddRange(body);
        // The size excludes the two leading bytes and the four of the field itself, so it can be
        // filled in only once the body is appended.
        uint size = declaredSize ?? (uint)(file.Count - 6);
        file[2] = (byte)(size >> 24);
        file[3] = (byte)(size >> 16);
        file[4] = (byte)(size >> 8);
        file[5] = (byte)size;
        return file.ToArray();
    }

    /// <summary>AMF3's U29 encoding of a 29-bit signed value.</summary>
    public static byte[] U29(int value)
    {
        // The mask drops the top three bits, so -1 becomes 0x1FFFFFFF and is written as four 0xFF
        // bytes.
        uint v = (uint)value & 0x1FFFFFFF;
        if (v < 0x80) return new[] { (byte)v };
        if (v < 0x4000) return new[] { (byte)(v >> 7 | 0x80), (byte)(v & 0x7F) };
        if (v < 0x200000) return new[] { (byte)(v >> 14 | 0x80), (byte)(v >> 7 & 0x7F | 0x80), (byte)(v & 0x7F) };
        // The last byte holds eight bits here, so the shifts are 22, 15 and 8 rather than
        // multiples of seven.
        return new[] { (byte)(v >> 22 | 0x80), (byte)(v >> 15 & 0x7F | 0x80), (byte)(v >> 8 & 0x7F | 0x80), (byte)v };
    }
}
