using System.Text;

namespace Zorbrawl.Game.Legacy;

/// <summary>The AMF3 type markers the reader decodes; every other marker is skipped.</summary>
public static class SOTypes
{
    public const byte TYPE_UNDEFINED = 0;
    public const byte TYPE_NULL = 1;
    public const byte TYPE_BOOL_FALSE = 2;
    public const byte TYPE_BOOL_TRUE = 3;
    public const byte TYPE_INT = 4;
    public const byte TYPE_DOUBLE = 5;
    public const byte TYPE_STRING = 6;
}

/// <summary>The header of a shared-object file as it is laid out; only <see cref="file_size"/> is used.</summary>
public struct SOHeader
{
    public ushort padding1;
    public uint file_size;
    public uint padding2;
    public ushort padding3;
    public uint padding4;
}

/// <summary>One named member of a shared object.</summary>
public sealed class SOValue
{
    /// <summary>Null only for the empty value <see cref="SharedObject.Get"/> gives for a missing name.</summary>
    public string? key;
    /// <summary>The marker as read, also for markers that are not decoded.</summary>
    public byte type;
    /// <summary>Null unless the member is a string that could be resolved.</summary>
    public string? string_val;
    public bool bool_val;
    public int int_val;
    public double double_val;

    public override string ToString() => $"{key} ({type})";
}

/// <summary>The members of a shared-object file in file order; a name may occur more than once.</summary>
public sealed class SharedObject
{
    public readonly List<SOValue> values = new();

    /// <summary>The first member called <paramref name="keyword"/>, or an empty value.</summary>
    public SOValue Get(string keyword)
    {
        foreach (var v in values)
            if (string.Equals(v.key, keyword, StringComparison.Ordinal)) return v;
        return new SOValue();
    }
}

/// <summary>A file's bytes ran out, or a reference pointed nowhere: the rest of the file cannot be trusted.</summary>
public sealed class SOFormatException(string message) : Exception(message);

/// <summary>
/// A cursor over a whole shared-object file held in memory. Every read checks the buffer first and
/// throws <see cref="SOFormatException"/> instead of reading past it, so a length field can never
/// make it allocate more than the file holds.
/// </summary>
public sealed class SOReader
{
    /// <summary>Legacy saves are a few hundred bytes; anything this big is not one of them.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    public readonly byte[] file_data;
    public int file_size;
    public int pos;

    public SOReader(string filename)
    {
        using var stream = new FileStream(filename, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (!stream.CanSeek) throw new SOFormatException("not a regular file");
        if (stream.Length > MaxFileBytes) throw new SOFormatException($"file is {stream.Length} bytes, more than the {MaxFileBytes} a save can be");
        file_data = new byte[stream.Length];
        stream.ReadExactly(file_data);
    }

    public SOReader(byte[] data) => file_data = data;

    public int Remaining => file_data.Length - pos;

    private void Need(long count, string what)
    {
        if (count < 0 || count > file_data.Length - pos)
            throw new SOFormatException($"{what} of {count} bytes runs past the end of the data");
    }

    public byte Read8()
    {
        Need(1, "byte");
        return file_data[pos++];
    }

    public ushort Read16()
    {
        Need(2, "16-bit number");
        var v = (ushort)(file_data[pos] << 8 | file_data[pos + 1]);
        pos += 2;
        return v;
    }

    public uint Read32()
    {
        Need(4, "32-bit number");
        var v = (uint)file_data[pos] << 24 | (uint)file_data[pos + 1] << 16 | (uint)file_data[pos + 2] << 8 | file_data[pos + 3];
        pos += 4;
        return v;
    }

    /// <summary>AMF3's U29: 7 bits in each of up to three bytes, then all 8 bits of a fourth.</summary>
    public int ReadCompressedInt()
    {
        int result = 0;
        for (int i = 0; i < 3; i++)
        {
            byte b = Read8();
            result = result << 7 | (b & 0x7F);
            if ((b & 0x80) == 0) return result;
        }
        result = result << 8 | Read8();
        // Only the four-byte form carries a sign: bit 28 extends into the top three bits.
        if ((result & 0x10000000) != 0) result |= unchecked((int)0xE0000000);
        return result;
    }

    public double ReadDouble()
    {
        Need(8, "double");
        ulong bits = 0;
        for (int i = 0; i < 8; i++) bits = bits << 8 | file_data[pos + i];
        pos += 8;
        return BitConverter.UInt64BitsToDouble(bits);
    }

    public string ReadString(long length)
    {
        Need(length, "string");
        var s = Encoding.UTF8.GetString(file_data, pos, (int)length);
        pos += (int)length;
        return s;
    }
}
