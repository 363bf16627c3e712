using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Zorbrawl.Engine;

/// <summary>
/// Sound through raylib's device. Each clip is turned into one device sound the first time it plays; each
/// voice plays an alias of it (aliases share the data). Starting part-way into a clip, which raylib cannot
/// seek, makes a voice-owned sound of the remaining samples. A streamed clip (the music) plays through a
/// music stream the voice owns: a decoder over the clip's file, refilled each frame, so only a small ring
/// buffer is ever decoded. Without a device the output goes silent, says so once, and makes no device
/// call after that.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private sealed class ClipSound
    {
        public Sound Sound;
        public bool Valid;
    }

    private struct Voice
    {
        public AudioClip? AliasClip;
        public Sound Alias;
        public bool HasAlias;
        public Sound Tail;
        public bool HasTail;
        // A streamed clip's decoder, opened on its file, which stays pinned while the decoder reads it.
        public AudioClip? StreamClip;
        public Music Stream;
        public GCHandle StreamPin;
        public bool HasStream, Draining;
        public float StreamLength, LastPlayed;
        public bool Active, Paused, Loop;
        public float Volume, Pitch;
        public readonly Sound Current => HasTail ? Tail : Alias;
    }

    // An offset shorter than this just starts from the top.
    private const double SeekThreshold = 0.005;
    // Frames in each half of a stream's ring buffer: about 0.37 s at 44.1 kHz, so a slow frame (a scene
    // being built) does not run the music dry before the next refill.
    private const int StreamBufferFrames = 16384;
    private static readonly byte[] OggType = ".ogg\0"u8.ToArray();
    // Marks a streamed clip the device refused, so it is reported once and not opened again.
    private static readonly object RefusedStream = new();

    private readonly Func<bool> openDevice;
    private readonly List<AudioClip> loaded = new();
    private Voice[] voices = new Voice[AudioSystem.DefaultVoices];
    private Logger? logger;
    private GameEngine? engine;
    private bool ready, opened, disposed;

    public RaylibAudioOutput() : this(DefaultOpen) { }

    /// <summary>Tests pass a device opener that fails, to see the silent path without a sound card.</summary>
    internal RaylibAudioOutput(Func<bool> openDevice) { this.openDevice = openDevice; }

    internal static bool DefaultOpen()
    {
        // A missing device is reported once by the game itself; the native layers' own lines stay off the console.
        AlsaMessages.Quiet();
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        try
        {
            RL.InitAudioDevice();
            return RL.IsAudioDeviceReady();
        }
        finally { RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning); }
    }

    public bool IsSilent => !ready;

    public void Open(GameEngine engine)
    {
        if (opened) return;
        opened = true;
        this.engine = engine;
        logger = engine.Logger;
        try { ready = openDevice(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ready = false;
        }
        if (!ready) logger.Write(LogLevel.Warning, "No sound device could be opened; the game runs silent");
        else RL.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
    }

    private ref Voice VoiceAt(int index)
    {
        if (index >= voices.Length) Array.Resize(ref voices, Math.Max(index + 1, voices.Length * 2));
        return ref voices[index];
    }

    private ClipSound? Prepare(AudioClip clip)
    {
        if (clip.DeviceOwner == this) return clip.DeviceData as ClipSound;
        if (!clip.IsLoaded) return null;
        if (clip.IsStreamed)
        {
            // Nothing is shared: each voice opens its own stream. Owning the clip means hearing of its release.
            clip.DeviceOwner = this;
            loaded.Add(clip);
            return null;
        }
        var cs = new ClipSound();
        var pcm = clip.PcmArray;
        if (pcm.Length > 0)
        {
            fixed (short* data = pcm)
            {
                var wave = new Wave { SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = (uint)clip.channels, Data = data };
                cs.Sound = RL.LoadSoundFromWave(wave);
            }
            cs.Valid = RL.IsSoundValid(cs.Sound);
        }
        if (!cs.Valid) logger?.Write(LogLevel.Warning, $"Audio clip \"{clip.name}\" could not be given to the sound device");
        clip.DeviceOwner = this;
        clip.DeviceData = cs;
        loaded.Add(clip);
        return cs;
    }

    public void Start(int voice, AudioClip clip, double offsetSeconds, float volume, float pitch, bool loop)
    {
        if (!ready) return;
        ref var v = ref VoiceAt(voice);
        Silence(ref v);
        if (clip.IsStreamed)
        {
            StartStream(ref v, clip, offsetSeconds, volume, pitch, loop);
            return;
        }
        DropStream(ref v);
        var cs = Prepare(clip);
        // Never alias an invalid sound: raylib crashes on it.
        if (cs == null || !cs.Valid) return;
        if (!v.HasAlias || !ReferenceEquals(v.AliasClip, clip))
        {
            DropAlias(ref v);
            v.Alias = RL.LoadSoundAlias(cs.Sound);
            v.HasAlias = RL.IsSoundValid(v.Alias);
            v.AliasClip = v.HasAlias ? clip : null;
            if (!v.HasAlias) return;
        }
        int offsetFrames = (int)Math.Min(clip.samples, offsetSeconds * clip.frequency);
        if (offsetSeconds > SeekThreshold && offsetFrames < clip.samples)
        {
            fixed (short* data = clip.PcmArray)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)(clip.samples - offsetFrames), SampleRate = (uint)clip.frequency, SampleSize = 16,
                    Channels = (uint)clip.channels, Data = data + (long)offsetFrames * clip.channels,
                };
                v.Tail = RL.LoadSoundFromWave(wave);
            }
            v.HasTail = RL.IsSoundValid(v.Tail);
        }
        Playing(ref v, volume, pitch, loop);
        var s = v.Current;
        RL.SetSoundVolume(s, volume);
        RL.SetSoundPitch(s, pitch);
        RL.PlaySound(s);
    }

    private void StartStream(ref Voice v, AudioClip clip, double offsetSeconds, float volume, float pitch, bool loop)
    {
        Prepare(clip);
        if (!v.HasStream || !ReferenceEquals(v.StreamClip, clip))
        {
            DropStream(ref v);
            var file = clip.EncodedFile;
            if (file.Length == 0 || ReferenceEquals(clip.DeviceData, RefusedStream)) return;
            var pin = GCHandle.Alloc(file, GCHandleType.Pinned);
            Music music;
            fixed (byte* type = OggType)
                music = RL.LoadMusicStreamFromMemory((sbyte*)type, (byte*)pin.AddrOfPinnedObject(), file.Length);
            if (!RL.IsMusicValid(music))
            {
                pin.Free();
                clip.DeviceData = RefusedStream;
                logger?.Write(LogLevel.Warning, $"Audio clip \"{clip.name}\" could not be given to the sound device");
                return;
            }
            // Raylib stops a stream that does not loop as soon as it has queued its last samples, cutting off
            // what is still buffered (up to a second here), so the stream always loops and Update ends it.
            music.Looping = true;
            v.Stream = music;
            v.StreamPin = pin;
            v.StreamClip = clip;
            v.StreamLength = (float)clip.LengthPrecise;
            v.HasStream = true;
        }
        if (offsetSeconds > SeekThreshold) RL.SeekMusicStream(v.Stream, (float)offsetSeconds);
        v.LastPlayed = offsetSeconds > SeekThreshold ? (float)offsetSeconds : 0f;
        RL.SetMusicVolume(v.Stream, volume);
        RL.SetMusicPitch(v.Stream, pitch);
        RL.PlayMusicStream(v.Stream);
        // Filled now, so the first samples do not wait for the frame's update.
        RL.UpdateMusicStream(v.Stream);
        Playing(ref v, volume, pitch, loop);
    }

    private static void Playing(ref Voice v, float volume, float pitch, bool loop)
    {
        v.Active = true;
        v.Paused = false;
        v.Loop = loop;
        v.Volume = volume;
        v.Pitch = pitch;
    }

    private static void DropStream(ref Voice v)
    {
        if (!v.HasStream) return;
        RL.StopMusicStream(v.Stream);
        RL.UnloadMusicStream(v.Stream);
        v.StreamPin.Free();
        v.HasStream = v.Draining = false;
        v.StreamClip = null;
        v.Stream = default;
    }

    public void Stop(int voice, bool reachedEnd)
    {
        if (!ready || voice >= voices.Length) return;
        ref var v = ref voices[voice];
        // A clip that has played out is left to finish its last samples on the device (a stream keeps being
        // fed until it stops by itself); the next start silences it.
        if (reachedEnd)
        {
            v.Draining = v.HasStream && v.Active;
            v.Active = false;
            return;
        }
        Silence(ref v);
    }

    /// <summary>Stops the voice and frees its tail sound; the alias is kept for the next start of the same clip.</summary>
    private static void Silence(ref Voice v)
    {
        if (v.HasStream) RL.StopMusicStream(v.Stream);
        v.Draining = false;
        if (v.HasAlias) RL.StopSound(v.Alias);
        if (v.HasTail)
        {
            RL.StopSound(v.Tail);
            RL.UnloadSound(v.Tail);
            v.HasTail = false;
        }
        v.Active = false;
        v.Paused = false;
    }

    private static void DropAlias(ref Voice v)
    {
        if (!v.HasAlias) return;
        RL.StopSound(v.Alias);
        RL.UnloadSoundAlias(v.Alias);
        v.HasAlias = false;
        v.AliasClip = null;
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!ready || voice >= voices.Length) return;
        ref var v = ref voices[voice];
        if (!v.Active || v.Paused == paused) return;
        v.Paused = paused;
        if (v.HasStream) { if (paused) RL.PauseMusicStream(v.Stream); else RL.ResumeMusicStream(v.Stream); }
        else if (paused) RL.PauseSound(v.Current); else RL.ResumeSound(v.Current);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!ready || voice >= voices.Length) return;
        ref var v = ref voices[voice];
        v.Volume = volume;
        if (v.Active && v.HasStream) RL.SetMusicVolume(v.Stream, volume);
        else if (v.Active) RL.SetSoundVolume(v.Current, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!ready || voice >= voices.Length || pitch <= 0) return;
        ref var v = ref voices[voice];
        v.Pitch = pitch;
        if (v.Active && v.HasStream) RL.SetMusicPitch(v.Stream, pitch);
        else if (v.Active) RL.SetSoundPitch(v.Current, pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (voice >= voices.Length) return;
        voices[voice].Loop = loop;
    }

    /// <summary>Voices the device itself is playing now, paused ones left out: what a listener would hear.</summary>
    internal int VoicesPlayingOnDevice()
    {
        int n = 0;
        for (int i = 0; ready && i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.HasStream ? RL.IsMusicStreamPlaying(v.Stream) : (v.HasAlias || v.HasTail) && RL.IsSoundPlaying(v.Current)) n++;
        }
        return n;
    }

    public void Update()
    {
        if (!ready) return;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.HasStream)
            {
                if (!v.Paused && (v.Active || v.Draining)) FeedStream(ref v);
                continue;
            }
            if (!v.Active || v.Paused || !v.Loop) continue;
            if (RL.IsSoundPlaying(v.Current)) continue;
            // Loop: after a part-way start the next round plays the whole clip.
            if (v.HasTail)
            {
                RL.UnloadSound(v.Tail);
                v.HasTail = false;
            }
            if (!v.HasAlias) { v.Active = false; continue; }
            RL.SetSoundVolume(v.Alias, v.Volume);
            RL.SetSoundPitch(v.Alias, v.Pitch);
            RL.PlaySound(v.Alias);
        }
    }

    /// <summary>
    /// Refills the stream's ring buffer. A voice that does not loop is stopped once the device has played to
    /// within half a frame of the clip's end (or has just come round past it, after a slow frame).
    /// </summary>
    private void FeedStream(ref Voice v)
    {
        float played = RL.GetMusicTimePlayed(v.Stream);
        bool cameRound = played < v.LastPlayed - 0.5f;
        v.LastPlayed = played;
        float frame = (float)(engine?.Time.UnscaledDeltaTime ?? 0.0167);
        if (!v.Loop && (cameRound || (v.StreamLength - played) / Math.Max(v.Pitch, 0.01f) < frame * 0.5f))
        {
            RL.StopMusicStream(v.Stream);
            v.Active = v.Draining = false;
            return;
        }
        RL.UpdateMusicStream(v.Stream);
    }

    public void FreeClip(AudioClip clip)
    {
        if (clip.IsStreamed)
        {
            loaded.Remove(clip);
            if (!ready || disposed) return;
            for (int i = 0; i < voices.Length; i++)
                if (ReferenceEquals(voices[i].StreamClip, clip))
                {
                    Silence(ref voices[i]);
                    DropStream(ref voices[i]);
                }
            return;
        }
        if (clip.DeviceData is not ClipSound cs) return;
        loaded.Remove(clip);
        if (!ready || disposed) return;
        // Aliases point into the clip's sound: they go first.
        for (int i = 0; i < voices.Length; i++)
            if (ReferenceEquals(voices[i].AliasClip, clip))
            {
                Silence(ref voices[i]);
                DropAlias(ref voices[i]);
            }
        if (cs.Valid) RL.UnloadSound(cs.Sound);
        cs.Valid = false;
    }

    public void Dispose()
    {
        if (disposed) return;
        if (ready)
        {
            for (int i = 0; i < voices.Length; i++)
            {
                Silence(ref voices[i]);
                DropAlias(ref voices[i]);
                DropStream(ref voices[i]);
            }
            foreach (var clip in loaded)
            {
                if (clip.DeviceData is ClipSound { Valid: true } cs) { RL.UnloadSound(cs.Sound); cs.Valid = false; }
                clip.DeviceOwner = null;
                clip.DeviceData = null;
            }
            RL.CloseAudioDevice();
        }
        loaded.Clear();
        disposed = true;
        ready = false;
    }
}
