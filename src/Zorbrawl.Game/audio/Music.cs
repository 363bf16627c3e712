using Zorbrawl.Engine;

namespace Zorbrawl.Game;

/// <summary>Starts the music the first time a screen with this component starts; it then plays for the whole run.</summary>
public sealed class Music : Behaviour
{
    [AudioString] public string audio_music = "";
    public static bool is_playing;

    static Music() => StaticState.Register(() => is_playing = false);

    protected override void Start()
    {
        if (is_playing) return;
        var player = AudioPlayer.Instance;
        if (player == null) return;
        player.PlayAudioLoop(audio_music, randomize_loop: true);
        is_playing = true;
    }
}
