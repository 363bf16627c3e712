using System.Diagnostics;
using Zorbrawl.Engine;

namespace Zorbrawl.Bench;

using Zorbrawl.Game.Audio;

/// <summary>
/// Steady play through the audio player on the silent output: the music's random loop, a looping
/// effect, and a one-shot every tenth frame (so the pools recycle all the time). Reports frame cost
/// and bytes allocated per frame once everything is loaded.
/// </summary>
public static class AudioPlayerBench
{
    public static string Run(int frames = 20_000)
    {
        StaticState.ResetAll();
        using var host = new HeadlessHost(audioVoices: 8);
        // The tracks are decoded on first play (several MB each): load them before measuring.
        AudioLibrary.LoadShipped().GetClip("audio_music")!.LoadAllClips();
        var player = AudioPlayer.CreateInstance();
        string[] shots = ["audio_attack", "audio_hit", "audio_button", "audio_clac", "audio_gong"];
        player.PlayAudioLoop("audio_music", randomize_loop: true);
        player.PlayAudioLoop("audio_xp_fill");
        void Frame(int i)
        {
            if (i % 10 == 0) player.PlayAudio(shots[i / 10 % shots.Length]);
            host.Frame();
        }
        for (int i = 0; i < 3000; i++) Frame(i); // every clip loaded, every voice made
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(i);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        StaticState.ResetAll();
        return $"audio player: {watch.Elapsed.TotalMicroseconds / frames:0.0} µs per frame, {bytes / (double)frames:0.0} bytes allocated per frame over {frames} frames";
    }
}
