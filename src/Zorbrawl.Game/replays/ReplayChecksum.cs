namespace Zorbrawl.Game.Replays;

using Zorbrawl.Game.Round;

/// <summary>The checksum a replay keeps and compares: that of the round's rules state, the same on every machine.</summary>
public static class ReplayChecksum
{
    public static ulong Of(ScreenRound screen) => screen.rules.Checksum();
}
