using Zorbrawl.Engine;

namespace Zorbrawl.Game.Audio;

/// <summary>
/// Starts the music the first time a screen with this component starts; it then plays for the whole run.
/// The tracks are decoded on a worker first, so the screen's first frame never waits for them: the
/// music comes in a moment later.
/// </summary>
public sealed class Music : Behaviour
{
    [AudioString] public string audio_music = "";
    public static bool is_playing;
    private string? decoding;

    static Music() => StaticState.Register(() => is_playing = false);

    protected override void Start()
    {
        if (is_playing) return;
        if (GameEngine.Current.RealTime) decoding = AudioLibrary.DecodeAhead(audio_music);
        // Claimed now, so a second screen's music does not start the loop twice.
        is_playing = true;
        TryPlay();
    }

    protected override void Update()
    {
        if (decoding != null) TryPlay();
    }

    protected override void OnDestroy()
    {
        // Gone before its tracks were ready: the next screen's music starts them.
        if (decoding != null) is_playing = false;
    }

    private void TryPlay()
    {
        if (decoding != null && !AudioClip.IsDecodedAhead(decoding)) return;
        decoding = null;
        var player = AudioPlayer.Instance;
        if (player == null) { is_playing = false; return; }
        player.PlayAudioLoop(audio_music, randomize_loop: true);
    }
}
