namespace Zorbrawl.Engine;

/// <summary>
/// The sound device as the engine sees it: a number of voices, each playing one clip at a time.
/// The engine decides which source plays on which voice and when a clip has ended; the output only
/// makes (or records) the sound. Voice indices run from 0 to the engine's voice count − 1.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>True when nothing reaches a speaker (no device, or an output made for tests).</summary>
    bool IsSilent { get; }
    /// <summary>Called once by the engine that owns the output, before any other call.</summary>
    void Open(GameEngine engine);
    /// <summary>Starts <paramref name="clip"/> on a voice, <paramref name="offsetSeconds"/> into it, replacing whatever the voice played.</summary>
    void Start(int voice, AudioClip clip, double offsetSeconds, float volume, float pitch, bool loop);
    /// <summary>Silences a voice. <paramref name="reachedEnd"/>: the engine's clock says the clip has played out.</summary>
    void Stop(int voice, bool reachedEnd);
    void SetPaused(int voice, bool paused);
    void SetVolume(int voice, float volume);
    /// <summary>Pitch is always above 0 here; a held source is paused instead.</summary>
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);
    /// <summary>The clip's data is being freed and no voice plays it: drop whatever the output made from it.</summary>
    void FreeClip(AudioClip clip);
    /// <summary>Once per frame, after the engine has arranged the voices.</summary>
    void Update();
}

/// <summary>One clip being played by a source: the main clip or a one-shot. It holds its clip while active.</summary>
internal sealed class Playback
{
    public AudioSource Source = null!;
    public AudioClip? Clip;
    public bool OneShot, Active, Paused;
    public double Time;
    public float VolumeScale = 1f;
    public int StartFrame;
    public long Sequence;
    public int Voice = -1;
    public float Audibility;
    // What the output was last told, so unchanged values cost nothing.
    public float SentVolume, SentPitch;
    public bool SentPaused, SentLoop;

    public bool Loop => !OneShot && Source.loop;
}

/// <summary>
/// Sources, mixers and voices. Every active playback runs on the engine's real-time clock, so a clip ends
/// after its length (at its pitch) whether or not a device plays it. When more playbacks are active than
/// there are voices, the loudest get the voices; among equally loud ones the most recently started win,
/// so the oldest is the one that goes virtual. A virtual playback keeps its clock and gets a voice back,
/// at its current position, as soon as it ranks among the loudest again.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    public const int DefaultVoices = 32;
    public const int MaxVoices = 256;

    private readonly GameEngine engine;
    private readonly List<Playback> active = new(64);
    private readonly Stack<Playback> oneShotPool = new();
    private readonly Playback?[] voiceOwners = new Playback?[MaxVoices];
    private Playback[] scratch = new Playback[64];
    private int voiceCount;
    private int voicesInUse;
    private long sequence;
    private float masterVolume = 1f;
    private bool disposed;

    public IAudioOutput Output { get; }

    internal AudioSystem(GameEngine engine, IAudioOutput output)
    {
        this.engine = engine;
        Output = output;
        voiceCount = Math.Clamp(engine.Options.AudioVoices, 1, MaxVoices);
        Output.Open(engine);
    }

    public bool IsSilent => Output.IsSilent;

    /// <summary>Real voices mixed at once (1..256).</summary>
    public int VoiceCount
    {
        get => voiceCount;
        set
        {
            int n = Math.Clamp(value, 1, MaxVoices);
            for (int v = n; v < voiceCount; v++)
                if (voiceOwners[v] is { } p) Demote(p);
            voiceCount = n;
        }
    }

    /// <summary>Playbacks running now, with or without a voice.</summary>
    public int ActivePlaybacks => active.Count;
    public int VoicesInUse => voicesInUse;

    // ---- called by sources ----

    internal bool Begin(Playback p, AudioClip clip, double offset, float volumeScale)
    {
        if (!clip.IsLoaded)
        {
            if (!clip.ReportedFreedPlay)
            {
                clip.ReportedFreedPlay = true;
                engine.Logger.Write(LogLevel.Warning, $"Audio clip \"{clip.name}\" was released and cannot play");
            }
            return false;
        }
        p.Clip = clip;
        clip.AddHolder();
        p.Time = Math.Clamp(offset, 0, clip.LengthPrecise);
        p.VolumeScale = volumeScale;
        p.Paused = false;
        p.Active = true;
        p.StartFrame = engine.Time.FrameCount;
        p.Sequence = ++sequence;
        p.Voice = -1;
        active.Add(p);
        // A free voice starts at once; when all are taken the frame's arbitration decides.
        if (voicesInUse < voiceCount) Promote(p);
        return true;
    }

    internal void End(Playback p, bool reachedEnd)
    {
        if (!p.Active) return;
        int i = active.IndexOf(p);
        if (i >= 0) active.RemoveAt(i);
        Finish(p, reachedEnd);
    }

    private void Finish(Playback p, bool reachedEnd)
    {
        if (p.Voice >= 0)
        {
            Output.Stop(p.Voice, reachedEnd);
            ReleaseVoice(p);
        }
        p.Active = false;
        p.Paused = false;
        var clip = p.Clip;
        p.Clip = null;
        if (p.OneShot)
        {
            p.Source.OneShots.Remove(p);
            ReturnOneShot(p);
        }
        clip?.RemoveHolder();
    }

    internal void StopAll(AudioSource source)
    {
        End(source.Main, reachedEnd: false);
        for (int i = source.OneShots.Count - 1; i >= 0; i--)
            if (i < source.OneShots.Count) End(source.OneShots[i], reachedEnd: false);
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        if (source.Main.Active) { source.Main.Paused = paused; Sync(source.Main); }
        foreach (var p in source.OneShots) { p.Paused = paused; Sync(p); }
    }

    internal void Seek(Playback p, double time)
    {
        if (!p.Active || p.Clip == null) return;
        p.Time = Math.Clamp(time, 0, p.Clip.LengthPrecise);
        if (p.Voice >= 0) StartOnVoice(p, p.Voice);
    }

    internal Playback RentOneShot(AudioSource source)
    {
        var p = oneShotPool.Count > 0 ? oneShotPool.Pop() : new Playback();
        p.Source = source;
        p.OneShot = true;
        return p;
    }

    internal void ReturnOneShot(Playback p)
    {
        p.Source = null!;
        oneShotPool.Push(p);
    }

    // ---- the frame ----

    internal void Tick()
    {
        if (disposed) return;
        int frame = engine.Time.FrameCount;
        double dt = engine.Time.UnscaledDeltaTime;
        // Clocks first: what has played out ends this frame.
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var p = active[i];
            if (p.Paused || p.StartFrame == frame) continue;
            double len = p.Clip!.LengthPrecise;
            p.Time += dt * p.Source.Rate;
            if (p.Time < len) continue;
            if (p.Loop && len > 0) p.Time %= len;
            else
            {
                active.RemoveAt(i);
                Finish(p, reachedEnd: true);
            }
        }
        Arbitrate();
        for (int v = 0; v < voiceCount; v++)
            if (voiceOwners[v] is { } p) Sync(p);
        Output.Update();
    }

    private void Arbitrate()
    {
        int n = active.Count;
        if (n <= voiceCount)
        {
            if (voicesInUse < n)
                for (int i = 0; i < n; i++)
                    if (active[i].Voice < 0) Promote(active[i]);
            return;
        }
        if (scratch.Length < n) scratch = new Playback[Math.Max(n, scratch.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            var p = active[i];
            p.Audibility = p.Source.EffectiveVolume(p.VolumeScale, masterVolume);
            scratch[i] = p;
        }
        scratch.AsSpan(0, n).Sort(ByPriority);
        for (int i = voiceCount; i < n; i++)
            if (scratch[i].Voice >= 0) Demote(scratch[i]);
        for (int i = 0; i < voiceCount; i++)
            if (scratch[i].Voice < 0) Promote(scratch[i]);
        Array.Clear(scratch, 0, n);
    }

    // Loudest first; equally loud, the newest first. A cached delegate keeps the sort allocation-free.
    private static readonly Comparison<Playback> ByPriority = static (a, b) =>
    {
        float d = b.Audibility - a.Audibility;
        if (d > 0.0005f) return 1;
        if (d < -0.0005f) return -1;
        return b.Sequence.CompareTo(a.Sequence);
    };

    private void Promote(Playback p)
    {
        for (int v = 0; v < voiceCount; v++)
        {
            if (voiceOwners[v] != null) continue;
            voiceOwners[v] = p;
            voicesInUse++;
            StartOnVoice(p, v);
            return;
        }
    }

    private void Demote(Playback p)
    {
        Output.Stop(p.Voice, reachedEnd: false);
        ReleaseVoice(p);
    }

    private void ReleaseVoice(Playback p)
    {
        voiceOwners[p.Voice] = null;
        voicesInUse--;
        p.Voice = -1;
    }

    private void StartOnVoice(Playback p, int v)
    {
        p.Voice = v;
        var s = p.Source;
        float rate = s.Rate;
        p.SentVolume = s.EffectiveVolume(p.VolumeScale, masterVolume);
        p.SentPitch = rate > 0 ? rate : 1f;
        p.SentLoop = p.Loop;
        Output.Start(v, p.Clip!, p.Time, p.SentVolume, p.SentPitch, p.SentLoop);
        p.SentPaused = false;
        if (p.Paused || rate <= 0) { p.SentPaused = true; Output.SetPaused(v, true); }
    }

    private void Sync(Playback p)
    {
        int v = p.Voice;
        if (v < 0) return;
        var s = p.Source;
        float vol = s.EffectiveVolume(p.VolumeScale, masterVolume);
        if (MathF.Abs(vol - p.SentVolume) > 1e-5f) { p.SentVolume = vol; Output.SetVolume(v, vol); }
        float rate = s.Rate;
        if (rate > 0 && MathF.Abs(rate - p.SentPitch) > 1e-5f) { p.SentPitch = rate; Output.SetPitch(v, rate); }
        bool loop = p.Loop;
        if (loop != p.SentLoop) { p.SentLoop = loop; Output.SetLoop(v, loop); }
        bool held = p.Paused || rate <= 0;
        if (held != p.SentPaused) { p.SentPaused = held; Output.SetPaused(v, held); }
    }

    public void Dispose()
    {
        if (disposed) return;
        while (active.Count > 0) End(active[^1], reachedEnd: false);
        disposed = true;
        Output.Dispose();
    }
}
