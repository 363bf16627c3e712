using System.Runtime.InteropServices;

namespace Zorbrawl.Engine.Tests.Audio;

/// <summary>
/// The raylib output on a real device. A machine without a sound card gets the sound library's null
/// device (which throws the sound away), so this runs wherever the library is; elsewhere it checks nothing.
/// </summary>
public partial class SoundDeviceTests
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    private static bool OpenWithNullDeviceFallback()
    {
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") == null)
        {
            var config = Path.Combine(Path.GetTempPath(), "zorbrawl-null-sound.conf");
            File.WriteAllText(config, "pcm.!default { type null }\n");
            // The library reads the process's own environment, which the managed one does not change.
            try { SetEnv("ALSA_CONFIG_PATH", config, 0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        return RaylibAudioOutput.DefaultOpen();
    }

    [Fact]
    public void A_streamed_voice_plays_pauses_resumes_and_stops_on_the_device()
    {
        var output = new RaylibAudioOutput(OpenWithNullDeviceFallback);
        using var host = new HeadlessHost(audio: output);
        if (output.IsSilent) return;
        var bytes = File.ReadAllBytes(Path.Combine(AssetPaths.FindAssetsDirectory(), "audio", "music", "thumb_funk.ogg"));
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.clip = AudioClip.Decode("track", bytes, ".ogg", out _)!;
        Assert.True(source.clip.IsStreamed);

        source.Play();
        host.Frames(3);
        Assert.Equal(1, output.VoicesPlayingOnDevice());
        source.Pause();
        host.Frame();
        Assert.Equal(0, output.VoicesPlayingOnDevice());
        source.UnPause();
        host.Frame();
        Assert.Equal(1, output.VoicesPlayingOnDevice());
        source.Stop();
        host.Frame();
        Assert.Equal(0, output.VoicesPlayingOnDevice());
    }
}
