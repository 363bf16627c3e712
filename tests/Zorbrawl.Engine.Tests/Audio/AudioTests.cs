/*
 * Checks audio loading, playback timing, voice sharing, mixer gain and clip release without
 * needing a sound device. Sources play through a headless host that moves audio on by 1/60 s a
 * frame, so lengths turn into frame counts. Where the output's side matters, a
 * RecordingAudioOutput stands in and keeps the starts, volumes, pitches and frees it is sent. File
 * tests write a small WAV into a temporary folder that is removed from use when the test ends.
 */
using Zorbrawl.Engine.Tests.Support;
using K = Zorbrawl.Engine.AudioOutputEventKind;

namespace Zorbrawl.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Puts the source on an object of its own, so deactivating or destroying one leaves the others
    /// alone.
    /// </summary>
    private static AudioSource Source(string name = "voice", AudioClip? clip = null)
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    [Theory]
    [InlineData(44100, 1, 22050)]
    [InlineData(22050, 2, 11025)]
    [InlineData(8000, 1, 1)]
    public void WavFileDecodesToItsFormatLengthAndSamples(int frequency, int channels, int frames)
    {
        using var dir = new TempFolder();
        var pcm = Fixtures.Tone(frequency, channels, frames);
        dir.Write("audio/tone.wav", WavFile.Encode(pcm, channels, frequency));
        using var host = new HeadlessHost(assetsDirectory: dir.Path);

        var clip = Resources.Load<AudioClip>("audio/tone");

        Assert.NotNull(clip);
        // The name is the file's without folder or extension, and samples counts frames per
        // channel, not single values.
        Assert.Equal(("tone", frequency, channels, frames), (clip.name, clip.frequency, clip.channels, clip.samples));
        // 22050 frames at 44100 Hz give 0.5 s.
        Assert.Equal(frames / (float)frequency, clip.length, 5);
        Assert.Equal(pcm, clip.Pcm.ToArray());
    }

    [Theory]
    [InlineData(1f, false, 30)]
    [InlineData(2f, false, 15)]
    [InlineData(0.5f, false, 60)]
    [InlineData(1f, true, 30)]
    public void SilentOutputEndsAOneShotAfterItsLengthAtItsPitchAndNeverEndsALoop(float pitch, bool loop, int expectedFrames)
    {
        using var host = new HeadlessHost();
        // The clip lasts 30 frames at pitch 1, and pitch divides that: 15 frames at 2, 60 at 0.5.
        var s = Source(clip: Fixtures.Clip("half", 0.5f));
        s.pitch = pitch;
        s.loop = loop;
        // Audio runs on real time: a paused game does not hold it.
        host.Engine.Time.TimeScale = 0;
        s.Play();

        // Stops two frames short and then goes one past the end, so an ending that is early or
        // late by more than a frame fails.
        host.Frames(expectedFrames - 2);
        Assert.True(s.isPlaying);
        host.Frames(3);
        Assert.Equal(loop, s.isPlaying);
        if (!loop) return;
        // Ten seconds are 20 laps, and the reported time must still lie inside the clip.
        host.Frames(600);
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0f, 0.5f);
    }

    [Fact]
    public void PauseHoldsTheClockAndTimeSetBeforePlayStartsFurtherIn()
    {
        using var host = new HeadlessHost();
        var s = Source(clip: Fixtures.Clip("one", 1f));
        // Setting time before Play chooses the starting point instead of being reset by it.
        s.time = 0.5f;
        s.Play();
        Assert.Equal(0.5f, s.time, 3);
        // Six frames take it from 0.5 to 0.6 s, which leaves 24 frames: it still plays after 22
        // and has ended after 25.
        host.Frames(6);
        s.Pause();
        Assert.False(s.isPlaying);
        float held = s.time;
        host.Frames(120);
        Assert.Equal(held, s.time);
        s.UnPause();
        host.Frames(22); // 0.4 s were left
        Assert.True(s.isPlaying);
        host.Frames(3);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void SourcesStopOnStopOnANewClipAndWhenTheirObjectGoesAway()
    {
        var rec = new RecordingAudioOutput();
        using var host = new HeadlessHost(audio: rec);
        var a = Fixtures.Clip("a", 1f);
        var s = Source(clip: a);

        s.Play();
        // The one-shot lasts 6 frames and counts as a playback of its own, next to the source's
        // clip.
        s.PlayOneShot(Fixtures.Clip("shot", 0.1f), 0.5f);
        Assert.Equal(2, host.Engine.Audio.ActivePlaybacks);
        host.Frames(10);
        Assert.True(s.isPlaying); // the one-shot has ended, the clip plays on
        Assert.Equal(1, host.Engine.Audio.ActivePlaybacks);

        // Assigning another clip stops the current one; the new clip does not start by itself.
        s.clip = Fixtures.Clip("b", 1f);
        Assert.False(s.isPlaying);

        s.Play();
        s.PlayOneShot(a);
        // Stop ends the one-shot as well as the clip, hence a count of 0.
        s.Stop();
        Assert.Equal((false, 0), (s.isPlaying, host.Engine.Audio.ActivePlaybacks));

        s.Play();
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        s.Play(); // inactive: refused with a warning
        Assert.False(s.isPlaying);

        s.gameObject.SetActive(true);
        s.Play();
        GameObject.Destroy(s.gameObject);
        // The destroyed object's voices are checked after a frame, both in the engine and at the
        // output.
        host.Frame();
        Assert.Equal((0, 0, 0), (host.Engine.Audio.ActivePlaybacks, host.Engine.Audio.VoicesInUse, rec.PlayingVoices));
    }

    [Fact]
    public void BeyondTheVoiceLimitTheQuietestThenTheOldestGoVirtualAndComeBackWherePlaybackHasGot()
    {
        var rec = new RecordingAudioOutput();
        using var host = new HeadlessHost(audio: rec, audioVoices: 4);
        var clip = Fixtures.Clip("long", 10f);
        var sources = Enumerable.Range(0, 5).Select(i => Source("s" + i, clip)).ToArray();
        var quiet = Source("quiet", clip);
        quiet.volume = 0.2f;

        quiet.Play();
        host.Frame();
        // A frame between starts gives the sources different ages. The quiet one and sources 0 to
        // 2 fill the four voices; source 3 then displaces the quiet one, and source 4 displaces
        // source 0.
        foreach (var s in sources) { s.Play(); host.Frame(); }

        var audio = host.Engine.Audio;
        Assert.Equal(4, audio.VoicesInUse);
        Assert.Equal(6, audio.ActivePlaybacks);
        Assert.True(quiet.isVirtual);
        // Equally loud: the oldest lost its voice to the newest.
        Assert.True(sources[0].isVirtual);
        Assert.All(sources[1..], s => Assert.False(s.isVirtual));
        // Losing a voice does not stop playback: a virtual source still reports that it plays, and
        // its position moves on.
        Assert.All(sources.Append(quiet), s => Assert.True(s.isPlaying));

        host.Frames(30);
        // Clears the earlier starts, so the single Start found below is the one caused by the
        // freed voice.
        rec.Events.Clear();
        sources[4].Stop();
        host.Frame();
        // The freed voice goes to the loudest waiting source, which picks up at its own position.
        Assert.False(sources[0].isVirtual);
        var start = Assert.Single(rec.Of(K.Start));
        Assert.Equal(sources[0].time, start.Value, 1);
        // Source 0 has been running for about 36 frames, or 0.6 s, so a restart from the beginning
        // would fail here.
        Assert.True(start.Value > 0.5f);
        Assert.True(quiet.isVirtual);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void MixerVolumeInDecibelsBecomesLinearGain(float db, float gain)
    {
        var mixer = new AudioMixer("SFX");
        var group = mixer.CreateGroup("Hits");
        // Gain is 10^(dB / 20), so −20 gives 0.1. The value is set on the group and read back
        // through its mixer, and anything under MinDecibels is raised to it.
        Assert.True(group.SetFloat("Volume", db));
        Assert.True(mixer.GetFloat("Volume", out var back));
        Assert.Equal(Math.Max(db, AudioMixer.MinDecibels), back, 3);
        Assert.Equal(gain, group.Gain, 3);
        // A parameter name the mixer does not have is refused with false, not an exception.
        Assert.False(mixer.SetFloat("Pitch", 1f));
    }

    [Fact]
    public void VoiceVolumeIsSourceVolumeTimesTheGainsOfItsMixerAndTheMixersAboveIt()
    {
        var rec = new RecordingAudioOutput();
        using var host = new HeadlessHost(audio: rec);
        var master = new AudioMixer("Master");
        var music = new AudioMixer("Music") { outputAudioMixerGroup = master.Master };
        master.SetFloat("Volume", -6.0206f);
        var s = Source(clip: Fixtures.Clip("song", 5f));
        s.outputAudioMixerGroup = music.Master;
        s.volume = 0.8f;
        s.pitch = 1.5f;

        s.Play();
        // 0.8 × 0.5 from the master = 0.4, sent to the output as part of Play, before any frame
        // has run.
        Assert.Equal(0.4f, rec.Of(K.Volume).Last().Value, 3);
        Assert.Equal(1.5f, rec.Of(K.Pitch).Last().Value, 3);

        music.SetFloat("Volume", -80f);
        // Mixer changes made during playback are looked for at the output only after a frame.
        host.Frame();
        Assert.Equal(0f, rec.Of(K.Volume).Last().Value, 4);
        s.mute = true;
        // Back at 0 dB the voice would sound at 0.4 again, so the 0 that follows comes from mute.
        music.SetFloat("Volume", 0f);
        host.Frame();
        Assert.Equal(0f, rec.Of(K.Volume).Last().Value, 4);
        // Music already feeds the master, so this would close a loop; it is rejected when
        // assigned.
        Assert.Throws<ArgumentException>(() => master.outputAudioMixerGroup = music.Master);
    }

    [Fact]
    public void AFailedDeviceLogsOnceAndTheGameRunsSilent()
    {
        // The callback reports that opening the device failed.
        var output = new RaylibAudioOutput(() => false);
        using var host = new HeadlessHost(audio: output);
        var s = Source(clip: Fixtures.Clip("blip", 0.2f));
        s.loop = true;
        s.Play();
        s.PlayOneShot(Fixtures.Clip("other", 0.1f));
        s.time = 0.1f;
        host.Frames(30);
        s.Stop();

        Assert.True(host.Engine.Audio.IsSilent);
        Assert.Equal(1, host.Engine.Logger.Count(LogLevel.Warning, "No sound device"));
        // Counts warnings and anything worse, so the later calls on the silent output must not add
        // a message of their own.
        Assert.Equal(1, host.Engine.Logger.Recent.Count(e => e.Level >= LogLevel.Warning));
    }

    [Fact]
    public void AFileDecodedAheadIsTakenOnceByItsFirstLoad()
    {
        using var dir = new TempFolder();
        dir.Write("audio/gong.wav", Fixtures.ToneWav(8000, 1, 4000));
        var file = System.IO.Path.Combine(dir.Path, "audio", "gong.wav");
        // The decode may finish after this call returns, so the test waits for it, for up to 5 s,
        // before deleting the file.
        AudioClip.DecodeAhead(file);
        // The file goes before the load: only the early decode can still give the clip.
        SpinWait.SpinUntil(() => AudioClip.IsDecodedAhead(file), 5000);
        File.Delete(file);

        Assert.Equal(4000, AudioClip.FromFile(file, out _)?.samples);
        // The first load used up the early result, so this one goes to the deleted file and
        // returns null with an error.
        Assert.Null(AudioClip.FromFile(file, out var error));
        Assert.NotNull(error);
    }

    [Fact]
    public void AReleasedClipKeepsItsDataUntilTheLastVoiceLetsGo()
    {
        using var dir = new TempFolder();
        dir.Write("audio/gong.wav", Fixtures.ToneWav(8000, 1, 4000));
        var rec = new RecordingAudioOutput();
        using var host = new HeadlessHost(audio: rec, assetsDirectory: dir.Path);
        var clip = Resources.Load<AudioClip>("audio/gong")!;
        var a = Source("a", clip);
        var b = Source("b", clip);
        a.Play();
        // The clip lasts 30 frames and b starts 10 after a, so for a while just one of them holds
        // it.
        host.Frames(10);
        b.Play();
        Assert.Equal(2, clip.HolderCount);

        // Unloading marks the clip for release; the data stays while playbacks hold it.
        Resources.Unload(clip);
        Assert.True(clip.IsLoaded);
        Assert.True(clip.ReleasePending);
        host.Frames(25); // a has played out, b still plays
        Assert.False(a.isPlaying);
        Assert.True(clip.IsLoaded);
        Assert.Equal(0, rec.Count(K.FreeClip));

        // b has now had 35 frames and is done; its end triggers the one FreeClip.
        host.Frames(10);
        Assert.False(clip.IsLoaded);
        Assert.Equal(1, rec.Count(K.FreeClip));
        Assert.False(rec.FreedWhilePlaying);

        // Playing freed data is refused once with a warning; a new load reads the file again.
        a.Play();
        a.Play();
        Assert.False(a.isPlaying);
        Assert.Equal(1, host.Engine.Logger.Count(LogLevel.Warning, "was released"));
        var again = Resources.Load<AudioClip>("audio/gong");
        Assert.NotSame(clip, again);
        Assert.True(again!.IsLoaded);
    }
}
