namespace Zorbrawl.Game.Replays;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Thumb;

/// <summary>
/// The 64-bit checksum of what decides a round: each thumb's state and whether it let go while pinned, each
/// side's energy and stamina (their exact bits), the phase and the results so far. A replay that plays a round
/// differently shows here on the very frame it parts from the recording.
/// </summary>
public static class ReplayChecksum
{
    public static ulong Of(ScreenRound screen)
    {
        var h = new Fnv();
        Thumb(ref h, screen.left_thumb);
        Thumb(ref h, screen.right_thumb);
        h.Add(BitConverter.SingleToUInt32Bits(screen.left_EnergyBar.CurrentEnergy));
        h.Add(BitConverter.SingleToUInt32Bits(screen.left_EnergyBar.CurrentStamina));
        h.Add(BitConverter.SingleToUInt32Bits(screen.right_EnergyBar.CurrentEnergy));
        h.Add(BitConverter.SingleToUInt32Bits(screen.right_EnergyBar.CurrentStamina));
        h.Add(screen.CurrentState switch { RSSetup => 1u, RSReady => 2u, RSCombat c => c.sudden_death ? 4u : 3u, RSResult => 5u, _ => 0u });
        var match = GameManager.Match;
        if (match.results != null)
            foreach (var r in match.results)
                h.Add((ReferenceEquals(r.winner, match.PlayerRight) ? 1u : 0u) | (r.perfect ? 2u : 0u) | 4u);
        return h.Value;
    }

    private static void Thumb(ref Fnv h, Thumb thumb)
    {
        foreach (char c in thumb.State ?? "") h.Add(c);
        h.Add(thumb.try_to_up ? 0x100u : 0x200u);
    }

    /// <summary>FNV-1a over 32-bit words: the same numbers give the same value on every machine.</summary>
    private struct Fnv
    {
        public ulong Value;
        public Fnv() => Value = 14695981039346656037UL;
        public void Add(uint word)
        {
            for (int i = 0; i < 4; i++)
            {
                Value ^= (byte)(word >> (8 * i));
                Value *= 1099511628211UL;
            }
        }
    }
}
