using Zorbrawl.Engine;

namespace Zorbrawl.Game.Audio;

/// <summary>Plays one of a list of audio ids as a one-shot; screens' controls and animation events call it.</summary>
public sealed class AudioPlayArray : Behaviour
{
    [AudioString] public string[] audios = Array.Empty<string>();

    public void PlayAudioFromArray(int index)
    {
        if (index < 0 || index >= audios.Length)
        {
            Log.Warning(AudioPlayArrayLoop.OutOfRange(index));
            return;
        }
        AudioPlayer.Instance?.PlayAudio(audios[index]);
    }
}
