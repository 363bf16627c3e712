using Zorbrawl.Engine;

namespace Zorbrawl.Game.Rewards;

using Zorbrawl.Game.Audio;

/// <summary>How the bar, the pop-ups and the gift play their sounds: through the audio player; tests listen in.</summary>
public static class RewardsAudio
{
    public static Action<string> Play = DefaultPlay;

    static RewardsAudio() => StaticState.Register(() => Play = DefaultPlay);

    private static void DefaultPlay(string id)
    {
        if (!string.IsNullOrWhiteSpace(id)) AudioPlayer.Instance?.PlayAudio(id);
    }
}
