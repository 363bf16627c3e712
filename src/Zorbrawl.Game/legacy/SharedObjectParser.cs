using System.Globalization;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Legacy;

/// <summary>
/// Reads the flat subset of a Flash local shared object that the legacy save uses: named undefined,
/// null, boolean, integer, double and string members. A malformed file yields the members read
/// before the fault and one warning; nothing here throws on any content. The header's lines are
/// logged at info, one line per member at debug (a save of millions of tiny members must not write a
/// log of hundreds of megabytes), and the members read are summed up in one info line.
/// </summary>
public static class SharedObjectParser
{
    private const int HeaderSizeFieldEnd = 6;
    /// <summary>A legacy save holds a handful of members: reading stops after this many.</summary>
    public const int MaxMembers = 100_000;
    /// <summary>Reading stops once it has taken this long, whatever the file still holds.</summary>
    public static TimeSpan TimeLimit { get; set; } = TimeSpan.FromSeconds(2);

    public static SharedObject Parse(string filename, SharedObject? so = null)
    {
        so ??= new SharedObject();
        if (!File.Exists(filename))
        {
            Log.Info("SharedObject " + filename + " doesn't exist.");
            return so;
        }
        // Opening a named pipe blocks until someone writes to it, and a device may never end: only a
        // regular file reports a size, so anything without one is left unopened.
        if (new FileInfo(filename).Length == 0)
        {
            Log.Warning($"SharedObject {filename} is not a regular file with data (a named pipe, a device or an empty file); not read");
            return so;
        }
        SOReader reader;
        try { reader = new SOReader(filename); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SOFormatException)
        {
            Log.Warning($"SharedObject {filename} cannot be read: {e.Message}");
            return so;
        }
        return Parse(reader, filename, so);
    }

    /// <summary>Parses a file already in memory; <paramref name="name"/> only labels the log lines.</summary>
    public static SharedObject Parse(byte[] data, SharedObject? so = null, string name = "(memory)")
        => Parse(new SOReader(data), name, so ?? new SharedObject());

    private static SharedObject Parse(SOReader reader, string name, SharedObject so)
    {
        // The diagnostics are many small strings per member: skip building them when nobody reads them.
        bool verbose = Log.Current.MinimumLevel <= LogLevel.Debug;
        bool summary = Log.Current.MinimumLevel <= LogLevel.Info;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int before = so.values.Count;
        // Shared by member names and string values, as AMF3 references count them.
        var strings = new List<string>();
        try
        {
            var header = new SOHeader
            {
                padding1 = reader.Read16(),
                file_size = reader.Read32(),
                padding2 = reader.Read32(),
                padding3 = reader.Read16(),
                padding4 = reader.Read32(),
            };
            uint dataSize = header.file_size;
            long declaredEnd = dataSize + (long)HeaderSizeFieldEnd;
            if (summary) Log.Info("Data size: " + dataSize.ToString(CultureInfo.InvariantCulture));
            // A size past the data is cut to the data; reads are bounded by the buffer either way.
            int end = (int)Math.Min(declaredEnd, reader.file_data.Length);
            reader.file_size = end;

            int nameLength = reader.Read16();
            string soName = reader.ReadString(nameLength);
            if (summary) Log.Info("SO name: " + soName);
            uint soType = reader.Read32();
            if (summary) Log.Info("SO type: " + soType.ToString(CultureInfo.InvariantCulture));

            while (reader.pos < end)
            {
                int read = so.values.Count - before;
                if (read >= MaxMembers || (read % 1024 == 1023 && clock.Elapsed > TimeLimit))
                {
                    Log.Warning($"SharedObject {name}: stopped after {read} members and {clock.ElapsedMilliseconds} ms at byte {reader.pos} of {end}; a save is never that big, the rest is not read");
                    break;
                }
                var value = new SOValue { key = ReadMemberName(reader, strings, verbose) };
                byte marker = reader.Read8();
                value.type = marker;
                ReadValue(reader, marker, value, strings, end, verbose);
                so.values.Add(value);
                // The member's trailing byte (0x00 in legacy saves).
                if (reader.pos < end) reader.pos++;
            }
            if (declaredEnd > reader.file_data.Length)
                Log.Warning($"SharedObject {name} declares {declaredEnd} bytes but holds {reader.file_data.Length}; read {so.values.Count - before} members");
            if (summary) Log.Info($"SharedObject {name}: {so.values.Count - before} members read");
        }
        catch (SOFormatException e)
        {
            Log.Warning($"SharedObject {name} is malformed at byte {reader.pos}: {e.Message}; keeping the {so.values.Count - before} members read before it");
        }
        return so;
    }

    private static string ReadMemberName(SOReader reader, List<string> strings, bool verbose)
    {
        int header = reader.ReadCompressedInt();
        bool inline = (header & 1) == 1;
        // Unsigned shift: a negative four-byte header becomes a length no file can hold.
        long lengthOrIndex = (uint)header >> 1;
        string key;
        if (inline)
        {
            key = reader.ReadString(lengthOrIndex);
            // AMF3 never sends the empty string by reference, so it never takes a table slot.
            if (key.Length > 0) strings.Add(key);
        }
        else
        {
            if (lengthOrIndex >= strings.Count)
                throw new SOFormatException($"member name refers to string {lengthOrIndex} of a table of {strings.Count}");
            key = strings[(int)lengthOrIndex];
        }
        if (verbose) Log.Debug(key + " (inline: " + (inline ? "True" : "False") + ")");
        return key;
    }

    private static void ReadValue(SOReader reader, byte marker, SOValue value, List<string> strings, int end, bool verbose)
    {
        switch (marker)
        {
            case SOTypes.TYPE_NULL:
                if (verbose) Log.Debug("\tNULL");
                break;
            case SOTypes.TYPE_BOOL_FALSE:
                value.bool_val = false;
                if (verbose) Log.Debug("\tFalse");
                break;
            case SOTypes.TYPE_BOOL_TRUE:
                value.bool_val = true;
                if (verbose) Log.Debug("\tTrue");
                break;
            case SOTypes.TYPE_INT:
                value.int_val = reader.ReadCompressedInt();
                if (verbose) Log.Debug("\t" + value.int_val.ToString(CultureInfo.InvariantCulture));
                break;
            case SOTypes.TYPE_DOUBLE:
                value.double_val = reader.ReadDouble();
                if (verbose) Log.Debug("\t" + value.double_val.ToString(CultureInfo.InvariantCulture));
                break;
            case SOTypes.TYPE_STRING:
                ReadStringValue(reader, value, strings, verbose);
                break;
            default:
                if (verbose) Log.Debug("Type not implemented yet: " + marker.ToString(CultureInfo.InvariantCulture));
                // Undecoded values are skipped up to the next 0x00, which is left as the member's trailer.
                while (reader.pos < end && reader.file_data[reader.pos] != 0) reader.pos++;
                break;
        }
    }

    private static void ReadStringValue(SOReader reader, SOValue value, List<string> strings, bool verbose)
    {
        int header = reader.ReadCompressedInt();
        int k = header >> 1;
        if ((header & 1) == 1)
        {
            string s = reader.ReadString(k);
            if (s.Length > 0) strings.Add(s);
            value.string_val = s;
            if (verbose) Log.Debug("\t" + (s.Length > 200 ? s[..200] + "…" : s) + " (" + k.ToString(CultureInfo.InvariantCulture) + ")");
            return;
        }
        if (verbose) Log.Debug("\tReference to string: " + k.ToString(CultureInfo.InvariantCulture));
        if (k >= 0 && k < strings.Count)
        {
            value.string_val = strings[k];
            if (verbose) Log.Debug("\t" + value.string_val);
        }
    }
}
