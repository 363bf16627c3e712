using System.Collections;
using System.Globalization;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Audio;

using Zorbrawl.Game.Config;

/// <summary>
/// The one object through which the game makes sound. Callers name an audio id and forget it; the player
/// takes a voice from a pool (one for one-shots, one for loops), sets the entry's clip, volume, pitch and
/// group on it and starts it, now or after a delay. It also fades voices, rotates random loops (the music)
/// and keeps the three groups' volumes and mutes in the store.
///
/// Start-up: call <see cref="CreateInstance"/> once, right after the first scene has loaded (its objects
/// built and enabled, before its first frame), with the library already enabled
/// (<see cref="AudioLibrary.LoadShipped"/>). The player then survives every scene load.
/// </summary>
public sealed class AudioPlayer : Behaviour
{
    public const string VoiceName = "Audio Source loop";
    public const float MinLinearVolume = 0.0001f;

    /// <summary>Default fade duration, seconds.</summary>
    public float fadeTime = AudioLibrary.DefaultFadeTime;

    private static AudioPlayer? m_instance;
    private static List<AudioSource> available_sources = new(), using_sources = new();
    private static readonly List<AudioSource> available_sources_loop = new(), using_sources_loop = new();
    private static int max_voices;
    private static readonly Dictionary<AudioSource, GAudioClip> random_loops = new();
    private static readonly Dictionary<AudioSource, int> waiting_sources = new();
    private static readonly List<AudioSource> current_loops = new();
    private static float m_SFX_Volume = 1f, m_Music_Volume = 1f, m_Voice_Volume = 1f;
    // A fade belongs to what the voice played when it began; a newer fade, a steal or a recycle ends it.
    private static readonly Dictionary<AudioSource, int> fade_generation = new();
    private static readonly List<AudioClip> scratch_freed = new(), scratch_used = new();

    static AudioPlayer() => StaticState.Register(ResetStatics);

    /// <summary>The player, or none before start-up (or after its engine has gone).</summary>
    public static AudioPlayer? Instance => m_instance != null && !m_instance.IsDestroyed ? m_instance : null;

    public static int MaxVoices => max_voices;

    /// <summary>
    /// Creates the player from the library's template, keeps it across scene loads and sizes its pools to
    /// the audio output's real voices. Does nothing when a player exists. Without a library the player
    /// still exists, and every request logs that the library is missing.
    /// </summary>
    public static AudioPlayer CreateInstance()
    {
        if (Instance is { } existing) return existing;
        // Voices of an earlier player (a previous engine) are gone with it.
        ClearPools();
        var lib = AudioLibrary.Instance;
        var go = GameObject.Instantiate(lib?.audioPlayerPrefab ?? new AudioLibrary().audioPlayerPrefab);
        var player = go.GetComponent<AudioPlayer>() ?? go.AddComponent<AudioPlayer>();
        GameObject.DontDestroyOnLoad(go);
        m_instance = player;
        player.Initialise();
        return player;
    }

    private void Initialise()
    {
        max_voices = Math.Max(1, gameObject.Engine.Audio.VoiceCount);
        available_sources = new List<AudioSource>(max_voices);
        using_sources = new List<AudioSource>(max_voices);
        // Room for every voice's clip, so handing out a voice never grows these.
        scratch_freed.Capacity = Math.Max(scratch_freed.Capacity, max_voices + 1);
        scratch_used.Capacity = Math.Max(scratch_used.Capacity, max_voices + 1);
        AudioLibrary.ReserveVoiceHolds(max_voices * 2);
    }

    /// <summary>
    /// Makes one-shot voices now until the pool has <paramref name="count"/> (at most the real voices), so a
    /// busy screen's sounds never build a voice mid-play.
    /// </summary>
    public void ReserveVoices(int count)
    {
        if (IsDestroyed) return;
        count = Math.Min(count, max_voices);
        while (available_sources.Count + using_sources.Count < count)
            available_sources.Add(NewVoice(available_sources.Count + using_sources.Count));
    }

    private AudioSource NewVoice(int index)
        => new GameObject(VoiceName + index.ToString(CultureInfo.InvariantCulture), transform).AddComponent<AudioSource>();

    protected override void Start()
    {
        Music_Volume = MusicMutedSaved ? 0f : MusicVolumeSaved;
        SFX_Volume = SFXMutedSaved ? 0f : SFXVolumeSaved;
        Voice_Volume = VoiceMutedSaved ? 0f : VoiceVolumeSaved;
    }

    protected override void Update()
    {
        // Random loops play each clip once; a finished one draws its next clip here.
        foreach (var (source, entry) in random_loops)
        {
            // A loop still waiting for its delayed start is not due yet.
            if (source.isPlaying || waiting_sources.ContainsKey(source)) continue;
            var clip = entry.Clip;
            if (clip == null) continue;
            SetClip(source, clip);
            source.Play();
            AudioLibrary.DecodeAhead(entry.id);
        }
    }

    protected override void OnDestroy()
    {
        if (m_instance == this) m_instance = null;
    }

    // ---- one-shots ----

    /// <summary>Plays an audio id once, now or after <paramref name="delay"/> real seconds. None when it cannot play.</summary>
    public AudioSource? PlayAudio(string clip_id, float delay = 0f)
    {
        if (!TryEntry(clip_id, "<color=orange>", out var entry, out var clip)) return null;
        return PlayAudio(clip, entry.volume, entry.GetPitch(), AudioLibrary.Instance!.GetAudioMixerGroup(entry.channel), delay);
    }

    /// <summary>Plays a clip once with explicit settings.</summary>
    public AudioSource? PlayAudio(AudioClip clip, float volume, float pitch, AudioMixerGroup? mixer, float delay)
    {
        var source = GetOrRecyclesource(available_sources, using_sources, clip);
        if (source == null)
        {
            Log.Warning("<color=red>GetAudioSource == null</color>");
            return null;
        }
        SetClip(source, clip);
        source.volume = volume;
        source.pitch = pitch;
        source.outputAudioMixerGroup = mixer;
        source.loop = false;
        StartOrDelay(source, delay);
        return source;
    }

    // ---- loops ----

    public AudioSource? PlayAudioLoop(string clip_id) => PlayAudioLoop(clip_id, 0f, false);
    public AudioSource? PlayAudioLoop(string clip_id, bool randomize_loop) => PlayAudioLoop(clip_id, 0f, randomize_loop);
    public AudioSource? PlayAudioLoop(string clip_id, float delay) => PlayAudioLoop(clip_id, delay, false);

    /// <summary>
    /// Loops an audio id. A random loop plays one clip of its entry at a time and draws the next each
    /// time one ends (the music's rotation); otherwise the one clip repeats.
    /// </summary>
    public AudioSource? PlayAudioLoop(string clip_id, float delay, bool randomize_loop)
    {
        if (!TryEntry(clip_id, "<color=red>", out var entry, out var clip)) return null;
        var source = PlayAudioLoop(clip, entry.volume, entry.GetPitch(), AudioLibrary.Instance!.GetAudioMixerGroup(entry.channel), delay, randomize_loop);
        if (source != null && randomize_loop)
        {
            random_loops[source] = entry;
            // The next clip is drawn now and decoded on a worker while this one plays, not on the frame it starts.
            AudioLibrary.DecodeAhead(entry.id);
        }
        return source;
    }

    /// <summary>Loops a clip with explicit settings, from the loop pool.</summary>
    public AudioSource? PlayAudioLoop(AudioClip clip, float volume, float pitch, AudioMixerGroup? mixer, float delay, bool randomize_loop)
    {
        var source = GetOrRecyclesource(available_sources_loop, using_sources_loop, clip);
        if (source == null)
        {
            Log.Warning("<color=red>GetAudioSourceLoop == null</color>");
            return null;
        }
        SetClip(source, clip);
        source.loop = !randomize_loop;
        source.volume = volume;
        source.pitch = pitch;
        source.outputAudioMixerGroup = mixer;
        StartOrDelay(source, delay);
        return source;
    }

    /// <summary>Loops an id and fades it in; <see cref="StopAllFadeLoops"/> fades all such loops out together.</summary>
    public AudioSource? AddFadeLoop(string audio_string, bool randomize_loop = false)
    {
        var source = PlayAudioLoop(audio_string, randomize_loop);
        if (source != null)
        {
            current_loops.Add(source);
            FadeInSource(source);
        }
        return source;
    }

    public void StopAllFadeLoops()
    {
        for (int i = current_loops.Count - 1; i >= 0; i--)
        {
            FadeOutSource(current_loops[i]);
            current_loops.RemoveAt(i);
        }
    }

    /// <summary>Stops a loop at once. A pending delayed start is dropped too, so a stopped loop never starts later.</summary>
    public void StopAudioLoop(AudioSource? source)
    {
        if (source == null) return;
        random_loops.Remove(source);
        waiting_sources.Remove(source);
        EndFade(source);
        source.Stop();
    }

    // ---- the shared lookup of the id-based calls ----

    private static bool TryEntry(string clip_id, string emptyColour, out GAudioClip entry, out AudioClip clip)
    {
        entry = null!;
        clip = null!;
        if (string.IsNullOrWhiteSpace(clip_id))
        {
            Log.Info(emptyColour + "Intentando reproducir audio con id vacío: <color=orange>" + clip_id + "</color></color>");
            return false;
        }
        var lib = AudioLibrary.Instance;
        if (lib == null)
        {
            Log.Warning("<color=orange>Audio Lib sin instancia</color>");
            return false;
        }
        var found = lib.GetClip(clip_id);
        if (found == null)
        {
            Log.Info("<color=red>Intentando reproducir audio que no existe: <color=orange>" + clip_id + "</color></color>");
            return false;
        }
        var drawn = found.Clip;
        if (drawn == null)
        {
            Log.Info("<color=red>Intentando reproducir audio que no tiene clip: <color=orange>" + clip_id + "</color></color>");
            return false;
        }
        entry = found;
        clip = drawn;
        return true;
    }

    // ---- the voice pools ----

    /// <summary>
    /// Hands out a voice of one pool: finished voices go back to idle first (releasing trashable clips no
    /// busy voice plays), then an idle voice is taken, a new one made while the pool is under its limit,
    /// or the voice handed out longest ago is stolen. The clip about to be played counts as in use, so a
    /// trashable clip drawn for this very request is not released under it.
    /// </summary>
    private AudioSource? GetOrRecyclesource(List<AudioSource> idle, List<AudioSource> busy, AudioClip? about_to_play)
    {
        if (IsDestroyed) return null;
        if (busy.Count > 0)
        {
            scratch_freed.Clear();
            scratch_used.Clear();
            if (about_to_play != null) scratch_used.Add(about_to_play);
            for (int i = busy.Count - 1; i >= 0; i--)
            {
                var v = busy[i];
                var clip = v.clip;
                if (IsBusy(v))
                {
                    if (clip != null && !scratch_used.Contains(clip)) scratch_used.Add(clip);
                    continue;
                }
                if (clip != null && !scratch_freed.Contains(clip)) scratch_freed.Add(clip);
                idle.Add(v);
                EndFade(v);
                SetClip(v, null);
                busy.RemoveAt(i);
            }
            foreach (var clip in scratch_freed)
                if (!scratch_used.Contains(clip)) AudioLibrary.UnloadClipIfThrashable(clip);
            scratch_freed.Clear();
            scratch_used.Clear();
        }

        AudioSource voice;
        if (idle.Count == 0)
        {
            if (busy.Count < max_voices)
            {
                voice = NewVoice(busy.Count);
            }
            else
            {
                voice = busy[0];
                waiting_sources.Remove(voice);
                random_loops.Remove(voice);
                EndFade(voice);
                busy.RemoveAt(0);
                voice.Stop();
            }
        }
        else
        {
            voice = idle[0];
            idle.RemoveAt(0);
        }
        busy.Add(voice);
        return voice;
    }

    private static bool IsBusy(AudioSource v) => v.isPlaying || waiting_sources.ContainsKey(v) || random_loops.ContainsKey(v);

    // Every clip a voice has set is counted, so the library never frees data a voice is about to play.
    private static void SetClip(AudioSource voice, AudioClip? clip)
    {
        var old = voice.clip;
        if (ReferenceEquals(old, clip)) return;
        voice.clip = clip;
        if (clip != null) AudioLibrary.HoldClip(clip);
        if (old != null) AudioLibrary.LetGoClip(old);
    }

    // ---- delayed starts ----

    private void StartOrDelay(AudioSource source, float delay)
    {
        if (delay > 0) StartRoutine(PlayAudioDelayed(source, delay));
        else source.Play();
    }

    /// <summary>Plays the voice after <paramref name="delay"/> real seconds, unless it was stolen, stopped or re-used meanwhile.</summary>
    public IEnumerator PlayAudioDelayed(AudioSource source, float delay)
    {
        if (delay <= 0)
        {
            source.Play();
            yield break;
        }
        int ticket = GameRandom.Range(0, int.MaxValue);
        waiting_sources[source] = ticket;
        yield return new WaitForSecondsRealtime(delay);
        if (waiting_sources.TryGetValue(source, out var current) && current == ticket)
        {
            waiting_sources.Remove(source);
            source.Play();
        }
    }

    // ---- fades ----

    /// <summary>Fades a voice in from 0 to its current volume over <paramref name="fade_time"/> (default <see cref="fadeTime"/>) game seconds.</summary>
    public Routine? FadeInSource(AudioSource? source, float? fade_time = null)
    {
        if (source == null) return null;
        return StartRoutine(FadeIn(source, fade_time ?? fadeTime, NextFade(source)));
    }

    /// <summary>Fades a voice out from its current volume, then stops it.</summary>
    public Routine? FadeOutSource(AudioSource? source, float? fade_time = null)
    {
        if (source == null) return null;
        return StartRoutine(FadeOut(source, fade_time ?? fadeTime, NextFade(source)));
    }

    private static int NextFade(AudioSource source)
    {
        fade_generation.TryGetValue(source, out var g);
        fade_generation[source] = ++g;
        return g;
    }

    private static void EndFade(AudioSource source)
    {
        if (fade_generation.TryGetValue(source, out var g)) fade_generation[source] = g + 1;
    }

    private static bool FadeCurrent(AudioSource source, int generation)
        => source && fade_generation.TryGetValue(source, out var g) && g == generation;

    private static IEnumerator FadeIn(AudioSource source, float d, int generation)
    {
        float target = source.volume;
        source.volume = 0f;
        float t = 0f;
        while (FadeCurrent(source, generation))
        {
            if (t < d)
            {
                t += Time.deltaTime;
                // Never above the target, even when the last frame overshoots the duration.
                source.volume = MathF.Min(1f, t / d) * target;
                yield return null;
            }
            else
            {
                source.volume = target;
                yield break;
            }
        }
    }

    private static IEnumerator FadeOut(AudioSource source, float d, int generation)
    {
        float start = source.volume;
        float t = d;
        while (FadeCurrent(source, generation))
        {
            if (t >= 0f)
            {
                t -= Time.deltaTime;
                source.volume = d > 0f ? MathF.Max(0f, t / d * start) : 0f;
                yield return null;
            }
            else
            {
                source.volume = 0f;
                random_loops.Remove(source);
                waiting_sources.Remove(source);
                source.Stop();
                yield break;
            }
        }
    }

    // ---- group volumes and their stored state ----

    public static float SFX_Volume
    {
        get => m_SFX_Volume;
        set { m_SFX_Volume = value; ApplyVolume(AudioGroup.SFX, value); }
    }

    public static float Music_Volume
    {
        get => m_Music_Volume;
        set { m_Music_Volume = value; ApplyVolume(AudioGroup.Music, value); }
    }

    public static float Voice_Volume
    {
        get => m_Voice_Volume;
        set
        {
            m_Voice_Volume = value;
            var group = ApplyVolume(AudioGroup.Voice, value);
            if (group != null && group.audioMixer.GetFloat(AudioMixer.VolumeParameter, out var db))
                Log.Info("<color=cyan>Debug: <color=green>" + db.ToString(CultureInfo.InvariantCulture) + "</color></color>");
        }
    }

    /// <summary>20·log10 of the volume held to [0.0001, 1]: 1 → 0 dB, 0 → −80 dB. Not-a-number counts as silence.</summary>
    public static float ToDecibels(float volume)
    {
        float v = float.IsNaN(volume) ? MinLinearVolume : Math.Clamp(volume, MinLinearVolume, 1f);
        return 20f * MathF.Log10(v);
    }

    private static AudioMixerGroup? ApplyVolume(AudioGroup group, float value)
    {
        var mixer = AudioLibrary.Instance?.GetAudioMixerGroup(group);
        mixer?.audioMixer.SetFloat(AudioMixer.VolumeParameter, ToDecibels(value));
        return mixer;
    }

    public static bool SFXMutedSaved { get => StoredPrefs.SFXMuted.Value; set => StoredPrefs.SFXMuted.Value = value; }
    public static bool MusicMutedSaved { get => StoredPrefs.MusicMuted.Value; set => StoredPrefs.MusicMuted.Value = value; }
    public static bool VoiceMutedSaved { get => StoredPrefs.VoiceMuted.Value; set => StoredPrefs.VoiceMuted.Value = value; }
    public static float SFXVolumeSaved { get => StoredPrefs.SFXVolume.Value; set => StoredPrefs.SFXVolume.Value = value; }
    public static float MusicVolumeSaved { get => StoredPrefs.MusicVolume.Value; set => StoredPrefs.MusicVolume.Value = value; }
    public static float VoiceVolumeSaved { get => StoredPrefs.VoiceVolume.Value; set => StoredPrefs.VoiceVolume.Value = value; }

    /// <summary>
    /// What a group's mute button does: flip its stored mute, then set its volume to 0 when now muted,
    /// else back to the player's stored level. Returns whether the group is now muted.
    /// </summary>
    public static bool ToggleMuted(AudioGroup group)
    {
        bool muted;
        switch (group)
        {
            case AudioGroup.SFX: muted = SFXMutedSaved = !SFXMutedSaved; SFX_Volume = muted ? 0f : UnmutedLevel(group); break;
            case AudioGroup.Music: muted = MusicMutedSaved = !MusicMutedSaved; Music_Volume = muted ? 0f : UnmutedLevel(group); break;
            case AudioGroup.Voice: muted = VoiceMutedSaved = !VoiceMutedSaved; Voice_Volume = muted ? 0f : UnmutedLevel(group); break;
            default: return false;
        }
        return muted;
    }

    /// <summary>
    /// The stored level a group returns to when unmuted. A stored level of nothing (or one out of range)
    /// would leave an unmuted group silent or wrong, so that one comes back at full and is stored so.
    /// </summary>
    public static float UnmutedLevel(AudioGroup group)
    {
        float level = group switch
        {
            AudioGroup.SFX => SFXVolumeSaved,
            AudioGroup.Music => MusicVolumeSaved,
            AudioGroup.Voice => VoiceVolumeSaved,
            _ => 1f,
        };
        if (level > MinLinearVolume && level <= 1f) return level;
        level = 1f;
        switch (group)
        {
            case AudioGroup.SFX: SFXVolumeSaved = level; break;
            case AudioGroup.Music: MusicVolumeSaved = level; break;
            case AudioGroup.Voice: VoiceVolumeSaved = level; break;
        }
        return level;
    }

    // ---- what tests and tools look at ----

    internal static IReadOnlyList<AudioSource> BusyVoices => using_sources;
    internal static IReadOnlyList<AudioSource> IdleVoices => available_sources;
    internal static IReadOnlyList<AudioSource> BusyLoopVoices => using_sources_loop;
    internal static bool IsRandomLoop(AudioSource s) => random_loops.ContainsKey(s);
    internal static bool IsWaiting(AudioSource s) => waiting_sources.ContainsKey(s);
    internal static IReadOnlyList<AudioSource> FadeLoops => current_loops;

    private static void ClearPools()
    {
        available_sources = new List<AudioSource>();
        using_sources = new List<AudioSource>();
        available_sources_loop.Clear();
        using_sources_loop.Clear();
        random_loops.Clear();
        waiting_sources.Clear();
        current_loops.Clear();
        fade_generation.Clear();
    }

    private static void ResetStatics()
    {
        m_instance = null;
        ClearPools();
        max_voices = 0;
        m_SFX_Volume = m_Music_Volume = m_Voice_Volume = 1f;
    }
}
