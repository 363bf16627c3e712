/*
 * Runs looping sounds by array index on voices borrowed from the shared AudioPlayer. Starting an
 * index records its voice, and stopping it removes the record before fading or stopping that
 * voice. Disabling the component stops every recorded loop.
 */
using System.Globalization;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Audio;

/// <summary>Starts and stops one loop per index of a list of audio ids, with fades; all stop when it is disabled.</summary>
public sealed class AudioPlayArrayLoop : Behaviour
{
    [AudioString] public string[] audios = Array.Empty<string>();
    /// <summary>Fade in and out, seconds; 0 starts and stops at once.</summary>
    public float fade_time = 0.25f;
    public readonly Dictionary<int, AudioSource> playing_loops = new();

    internal static string OutOfRange(int index)
        => "<color=cyan>Trying to play audio from array out of range: <color=green>" + index.ToString(CultureInfo.InvariantCulture) + "</color></color>";

    public void StartAudioLoopArray(int index)
    {
        if (index < 0 || index >= audios.Length)
        {
            Log.Warning(OutOfRange(index));
            return;
        }
        // A recorded index is not started twice; it must be stopped before it can start again.
        if (playing_loops.ContainsKey(index)) return;
        var player = AudioPlayer.Instance;
        var voice = player?.PlayAudioLoop(audios[index]);
        // Nothing is recorded on failure, so a later call can try again.
        if (voice == null) return;
        if (fade_time > 0) player!.FadeInSource(voice, fade_time);
        playing_loops[index] = voice;
    }

    public void StopAudioLoopArray(int index)
    {
        if (index < 0 || index >= audios.Length)
        {
            Log.Warning(OutOfRange(index));
            return;
        }
        if (!playing_loops.Remove(index, out var voice)) return;
        var player = AudioPlayer.Instance;
        // The record is already gone here, even if the voice or player no longer exists.
        if (!voice || player == null) return;
        if (fade_time > 0) player.FadeOutSource(voice, fade_time);
        else player.StopAudioLoop(voice);
    }

    protected override void OnDisable()
    {
        if (playing_loops.Count == 0) return;
        // Keys are copied because each stop removes from the dictionary. Fades run as the player's
        // routines, not this component's.
        foreach (var index in playing_loops.Keys.ToArray()) StopAudioLoopArray(index);
    }
}
