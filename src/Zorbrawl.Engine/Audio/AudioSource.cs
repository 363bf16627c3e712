namespace Zorbrawl.Engine;

/// <summary>
/// Plays a clip through a mixer group. Audio runs on real time: the time scale does not slow it.
/// Setting a different clip while playing stops the source; deactivating or destroying it stops it too.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clipValue;
    private float volumeValue = 1f;
    private float startOffset;
    internal readonly Playback Main;
    internal readonly List<Playback> OneShots = new(2);

    public AudioSource() { Main = new Playback { Source = this }; }

    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(value, clipValue)) return;
            if (Main.Active) System?.End(Main, reachedEnd: false);
            clipValue = value;
            startOffset = 0;
        }
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed; 1 is normal. At 0 (or below) the source holds still.</summary>
    public float pitch { get; set; } = 1f;
    public bool loop { get; set; }
    public bool mute { get; set; }
    /// <summary>Starts playing whenever the source becomes active, if it has a clip.</summary>
    public bool playOnAwake { get; set; }
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>True while the clip or a one-shot is playing and not paused.</summary>
    public bool isPlaying
    {
        get
        {
            if (Main.Active && !Main.Paused) return true;
            foreach (var p in OneShots)
                if (!p.Paused) return true;
            return false;
        }
    }

    /// <summary>True while the main clip plays without a real voice (more sources than voices, and this one is among the quietest).</summary>
    public bool isVirtual => Main.Active && Main.Voice < 0;

    /// <summary>Position in the main clip, seconds. Set before <see cref="Play"/> to start further in.</summary>
    public float time
    {
        get => Main.Active ? (float)Main.Time : startOffset;
        set
        {
            float len = clipValue?.length ?? 0f;
            float t = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, len > 0 ? MathF.BitDecrement(len) : 0f);
            if (Main.Active) System?.Seek(Main, t);
            else startOffset = t;
        }
    }

    private AudioSystem? System => IsDestroyed ? null : gameObject.Engine.Audio;

    /// <summary>Plays the clip from the start (or from a time set beforehand), restarting it if it was playing.</summary>
    public void Play()
    {
        var system = System;
        if (system == null || clipValue == null) return;
        if (!gameObject.activeInHierarchy || !enabled)
        {
            Log.Warning($"Audio source on \"{gameObject.name}\" is inactive and cannot play");
            return;
        }
        if (Main.Active) system.End(Main, reachedEnd: false);
        double offset = startOffset;
        startOffset = 0;
        system.Begin(Main, clipValue, offset, 1f);
    }

    /// <summary>Plays a clip once over whatever the source is playing, with this source's settings.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        var system = System;
        if (system == null || oneShot == null || !gameObject.activeInHierarchy || !enabled) return;
        var p = system.RentOneShot(this);
        if (!system.Begin(p, oneShot, 0, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale))) system.ReturnOneShot(p);
        else OneShots.Add(p);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        startOffset = 0;
        System?.StopAll(this);
    }

    public void Pause() => System?.SetPaused(this, true);
    public void UnPause() => System?.SetPaused(this, false);

    protected internal override void OnEnable()
    {
        if (playOnAwake && clipValue != null) Play();
    }

    internal override void OnActivityChanged(bool active)
    {
        if (!active) System?.StopAll(this);
    }

    internal override void OnDetached()
    {
        if (Main.Active || OneShots.Count > 0) gameObject.Engine.Audio.StopAll(this);
    }

    /// <summary>Volume as it reaches the output: mute, volume, one-shot scale, group and master gains.</summary>
    internal float EffectiveVolume(float scale, float master)
    {
        if (mute) return 0f;
        float g = outputAudioMixerGroup?.Gain ?? 1f;
        return volumeValue * scale * g * master;
    }

    /// <summary>Speed the clock and the device run at: pitch held to [0, 4].</summary>
    internal float Rate => float.IsNaN(pitch) ? 0f : Math.Clamp(pitch, 0f, 4f);
}
