/*
 * Feeds the parser's robustness test. Corpus supplies well-formed files, and Next returns either
 * plain noise or a copy of one of them after a few calls to Mutate. The randomness comes from the
 * caller's Random, so a seed determines the whole sequence as long as the draws keep their order.
 */
namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Legacy;

/// <summary>
/// Random and mutated shared-object files for the reader's robustness checks: well-formed saves
/// with bytes flipped, cut, repeated or replaced by the values that upset length and reference fields.
/// </summary>
public static class SolFuzz
{
    private static readonly byte[] Interesting = { 0x00, 0x01, 0x02, 0x04, 0x06, 0x7F, 0x80, 0x81, 0xBF, 0xC0, 0xFE, 0xFF };

    public static byte[][] Corpus() => new[]
    {
        new SolBuilder().String("skins", "[0,1,5,12]").Int("rings", 1000).Build(),
        new SolBuilder().Int("rings", -1).Double("time", 1.5).Bool("music", true).Bool("sfx", false).Build(),
        new SolBuilder().String("a", "").String("b", "bb").Raw(0x04, SOTypes.TYPE_STRING, 0x02, 0).Build(),
        new SolBuilder().Name("obj").Raw(0x0A, 0x0B, 0x01, 0x05, 0x78, 0x79, 0x00).Int("rings", 268435455).Build(),
        new SolBuilder("").Int("x", 1).Build(),
    };

    public static byte[] Next(Random random, byte[][] corpus)
    {
        // About one input in ten is noise of 0 to 95 bytes, which may be shorter than the header.
        if (random.Next(10) == 0)
        {
            var noise = new byte[random.Next(0, 96)];
            random.NextBytes(noise);
            return noise;
        }
        // Copies the chosen file, so edits never build up in the corpus.
        var data = new List<byte>(corpus[random.Next(corpus.Length)]);
        int edits = 1 + random.Next(6);
        for (int e = 0; e < edits; e++) Mutate(random, data);
        return data.ToArray();
    }

    private static void Mutate(Random random, List<byte> data)
    {
        // A cut at position 0 empties the list; without this branch the next edit would index into
        // nothing.
        if (data.Count == 0)
        {
            data.Add((byte)random.Next(256));
            return;
        }
        int at = random.Next(data.Count);
        switch (random.Next(7))
        {
            case 0: data[at] ^= (byte)(1 << random.Next(8)); break;
            case 1: data[at] = Interesting[random.Next(Interesting.Length)]; break;
            case 2: data.RemoveRange(at, data.Count - at); break;
            case 3: data.Insert(at, (byte)random.Next(256)); break;
            case 4: data.RemoveAt(at); break;
            case 5:
                // Clipped to the bytes left after the position, so GetRange stays inside the list:
                // at the last byte the length is 1.
                int len = Math.Min(1 + random.Next(16), data.Count - at);
                data.InsertRange(random.Next(data.Count), data.GetRange(at, len));
                break;
            default:
                // The header's size field: too small, too large or wildly off.
                if (data.Count >= 6)
                {
                    // Gives the largest possible size, one below the current length, or an
                    // arbitrary non-negative number.
                    uint size = random.Next(3) switch { 0 => 0xFFFFFFFF, 1 => (uint)random.Next(data.Count), _ => (uint)random.Next() };
                    data[2] = (byte)(size >> 24); data[3] = (byte)(size >> 16); data[4] = (byte)(size >> 8); data[5] = (byte)size;
                }
                break;
        }
    }
}
