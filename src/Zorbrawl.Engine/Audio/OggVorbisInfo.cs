namespace Zorbrawl.Engine;

/// <summary>
/// Reads an Ogg Vorbis file's format and length from its page headers without decoding any audio:
/// channels and rate from the identification header, the length from the last page's granule
/// position. Every page's checksum is verified and the stream must reach its end-of-stream page, so a
/// damaged or cut-short file is refused here rather than failing half-way through playback.
/// </summary>
internal static class OggVorbisInfo
{
    private const byte Continued = 1, EndOfStream = 4;
    private const int PageHeader = 27;
    private static readonly uint[] Crc = MakeCrcTable();

    public readonly record struct Info(int Channels, int Frequency, long Frames);

    public static bool TryRead(ReadOnlySpan<byte> file, out Info info, out string? error)
    {
        info = default;
        error = null;
        int pos = 0, pageNumber = 0, packets = 0, serial = 0;
        int channels = 0, frequency = 0;
        long frames = -1;
        bool ended = false, packetOpen = false;
        while (pos < file.Length && !ended)
        {
            if (file.Length - pos < PageHeader || !file.Slice(pos, 4).SequenceEqual("OggS"u8))
                return Fail(out error, pos == 0 ? "not an Ogg file" : $"cut short or damaged at byte {pos}");
            var head = file.Slice(pos, PageHeader);
            byte flags = head[5];
            int segments = head[26];
            if (file.Length - pos < PageHeader + segments) return Fail(out error, $"cut short at byte {pos}");
            var table = file.Slice(pos + PageHeader, segments);
            int body = 0;
            foreach (var s in table) body += s;
            int size = PageHeader + segments + body;
            if (file.Length - pos < size) return Fail(out error, $"cut short at byte {pos}");
            var page = file.Slice(pos, size);
            if (ReadUInt32(page[22..]) != Checksum(page)) return Fail(out error, $"damaged page at byte {pos}");
            int pageSerial = (int)ReadUInt32(page[14..]);
            if (pageNumber == 0) serial = pageSerial;
            // Pages of another logical stream (a multiplexed file) say nothing about this one.
            if (pageSerial == serial)
            {
                var bodyBytes = page[(PageHeader + segments)..];
                if (pageNumber == 0)
                {
                    if (!ReadIdentification(bodyBytes, out channels, out frequency, out error)) return false;
                }
                else if (packets < 3)
                {
                    // The comment and setup headers follow: each packet that begins here must be one, in order.
                    if (packetOpen && (flags & Continued) == 0) return Fail(out error, $"damaged page at byte {pos}");
                    int offset = 0;
                    foreach (var s in table)
                    {
                        if (!packetOpen && packets < 3)
                        {
                            byte want = packets == 1 ? (byte)3 : (byte)5;
                            if (s >= 7 && !IsHeader(bodyBytes[offset..], want)) return Fail(out error, "not a Vorbis sound");
                            packetOpen = true;
                        }
                        offset += s;
                        if (s < 255 && packetOpen) { packetOpen = false; packets++; }
                    }
                }
                long granule = (long)ReadUInt64(page[6..]);
                if (granule >= 0 && pageNumber > 0) frames = granule;
                ended = (flags & EndOfStream) != 0;
                if (pageNumber == 0) packets = 1;
                pageNumber++;
            }
            pos += size;
        }
        if (packets < 3) return Fail(out error, "cut short before its audio");
        if (!ended) return Fail(out error, "cut short: it has no end-of-stream page");
        if (frames <= 0) return Fail(out error, "holds no audio");
        info = new Info(channels, frequency, frames);
        return true;
    }

    private static bool ReadIdentification(ReadOnlySpan<byte> b, out int channels, out int frequency, out string? error)
    {
        channels = frequency = 0;
        error = null;
        // type 1, "vorbis", version 0, channels, rate, three bitrates, block sizes, framing bit.
        if (b.Length < 30 || !IsHeader(b, 1) || ReadUInt32(b[7..]) != 0 || (b[29] & 1) == 0) return Fail(out error, "not a Vorbis sound");
        channels = b[11];
        frequency = (int)Math.Min(ReadUInt32(b[12..]), int.MaxValue);
        if (channels == 0 || frequency <= 0) return Fail(out error, "not a Vorbis sound");
        return true;
    }

    private static bool IsHeader(ReadOnlySpan<byte> b, byte type) => b.Length >= 7 && b[0] == type && b.Slice(1, 6).SequenceEqual("vorbis"u8);

    private static bool Fail(out string? error, string why)
    {
        error = why;
        return false;
    }

    private static uint ReadUInt32(ReadOnlySpan<byte> b) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b);
    private static ulong ReadUInt64(ReadOnlySpan<byte> b) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(b);

    // The Ogg checksum: CRC-32, polynomial 0x04c11db7, no reflection, computed with the checksum field zeroed.
    private static uint Checksum(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            byte b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ Crc[(crc >> 24) ^ b];
        }
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04c11db7 : r << 1;
            t[i] = r;
        }
        return t;
    }
}
