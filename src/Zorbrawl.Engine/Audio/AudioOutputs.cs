namespace Zorbrawl.Engine;

/// <summary>No sound at all. The engine's clock still ends sources after their clip, so play behaves as with a device.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsSilent => true;
    public void Open(GameEngine engine) { }
    public void Start(int voice, AudioClip clip, double offsetSeconds, float volume, float pitch, bool loop) { }
    public void Stop(int voice, bool reachedEnd) { }
    public void SetPaused(int voice, bool paused) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void SetLoop(int voice, bool loop) { }
    public void FreeClip(AudioClip clip) { }
    public void Update() { }
    public void Dispose() { }
}

public enum AudioOutputEventKind { LoadClip, FreeClip, Start, Stop, End, Pause, Resume, Volume, Pitch, Loop }

/// <summary>One call the engine made on the output, stamped with the frame and real time it happened in.</summary>
public readonly record struct AudioOutputEvent(int Frame, float Time, AudioOutputEventKind Kind, int Voice, string Clip, float Value);

/// <summary>
/// Silent output that writes down every call, for tests: which clip started on which voice, at what volume
/// and pitch, when voices stopped, and when clip data was prepared and freed.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private GameEngine? engine;
    private readonly Dictionary<int, AudioClip> playing = new();
    public List<AudioOutputEvent> Events { get; } = new();
    public bool IsSilent => true;
    /// <summary>Set by a test to catch the engine freeing data that a voice still plays.</summary>
    public bool FreedWhilePlaying { get; private set; }

    public void Open(GameEngine engine) => this.engine = engine;

    private void Add(AudioOutputEventKind kind, int voice, string clip = "", float value = 0)
        => Events.Add(new AudioOutputEvent(engine?.Time.FrameCount ?? 0, engine?.Time.UnscaledTime ?? 0, kind, voice, clip, value));

    public void Start(int voice, AudioClip clip, double offsetSeconds, float volume, float pitch, bool loop)
    {
        if (clip.DeviceOwner != this)
        {
            clip.DeviceOwner = this;
            Add(AudioOutputEventKind.LoadClip, -1, clip.name);
        }
        playing[voice] = clip;
        Add(AudioOutputEventKind.Start, voice, clip.name, (float)offsetSeconds);
        Add(AudioOutputEventKind.Volume, voice, clip.name, volume);
        Add(AudioOutputEventKind.Pitch, voice, clip.name, pitch);
        if (loop) Add(AudioOutputEventKind.Loop, voice, clip.name, 1);
    }

    private string ClipOn(int voice) => playing.TryGetValue(voice, out var c) ? c.name : "";

    public void Stop(int voice, bool reachedEnd)
    {
        Add(reachedEnd ? AudioOutputEventKind.End : AudioOutputEventKind.Stop, voice, ClipOn(voice));
        playing.Remove(voice);
    }

    public void SetPaused(int voice, bool paused) => Add(paused ? AudioOutputEventKind.Pause : AudioOutputEventKind.Resume, voice, ClipOn(voice));
    public void SetVolume(int voice, float volume) => Add(AudioOutputEventKind.Volume, voice, ClipOn(voice), volume);
    public void SetPitch(int voice, float pitch) => Add(AudioOutputEventKind.Pitch, voice, ClipOn(voice), pitch);
    public void SetLoop(int voice, bool loop) => Add(AudioOutputEventKind.Loop, voice, ClipOn(voice), loop ? 1 : 0);

    public void FreeClip(AudioClip clip)
    {
        foreach (var c in playing.Values)
            if (ReferenceEquals(c, clip)) FreedWhilePlaying = true;
        Add(AudioOutputEventKind.FreeClip, -1, clip.name);
    }

    public void Update() { }

    public IEnumerable<AudioOutputEvent> Of(AudioOutputEventKind kind) => Events.Where(e => e.Kind == kind);
    public int Count(AudioOutputEventKind kind) => Events.Count(e => e.Kind == kind);
    /// <summary>Voices started and not stopped since.</summary>
    public int PlayingVoices => playing.Count;
    public void Dispose() { }
}
