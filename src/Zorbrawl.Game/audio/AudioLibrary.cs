using System.Text.Json;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Audio;

using Zorbrawl.Game.Config;

/// <summary>
/// The game's audio ids, the three mixer groups and the player's template, plus the three caches of
/// loaded clip data. Loaded from <c>assets/data/audio_library.json</c> before the first scene
/// (<see cref="LoadShipped"/>); <see cref="Enable"/> registers it and makes its permanent clips resident.
///
/// Each non-empty cache slot owns one hold on the engine's resource store. Releasing a slot lets go of
/// that hold, but never while a voice of the player still has the clip: the release then waits for the
/// last such voice (see <see cref="HoldClip"/>).
/// </summary>
public sealed class AudioLibrary
{
    public const string ShippedPath = "data/audio_library";
    public const string DefaultFallbackLanguage = "en";
    public const float DefaultFadeTime = 0.5f;

    public Template audioPlayerPrefab;
    public AudioMixerGroup sfx_mixer, music_mixer, voice_mixer;
    public GAudioClip?[] clips = Array.Empty<GAudioClip?>();
    /// <summary>Language whose voice files stand in when the selected language has none.</summary>
    public string fallbackLanguage = DefaultFallbackLanguage;
    /// <summary>Languages the voice files ship in (informative; resolution tries the file itself).</summary>
    public string[] languages = { DefaultFallbackLanguage };
    private Dictionary<string, GAudioClip>? m_clips_dict;

    private static AudioLibrary? instance;
    internal static readonly Dictionary<string, AudioClip?> loadedClips = new(StringComparer.Ordinal);
    internal static readonly Dictionary<string, AudioClip?> loadedPermanentClips = new(StringComparer.Ordinal);
    internal static readonly Dictionary<string, AudioClip?> loadedTrashableClips = new(StringComparer.Ordinal);

    // Voices that have a clip set, per clip; and releases waiting for those voices to let go.
    private static readonly Dictionary<AudioClip, int> voiceHolds = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<AudioClip, int> pendingReleases = new(ReferenceEqualityComparer.Instance);
    private static readonly List<string> scratchKeys = new();
    // Trashable clips a screen keeps decoded while it stands: path → the scene load that asked for it last.
    private static readonly Dictionary<string, int> keptPaths = new(StringComparer.Ordinal);
    // Clips belong to one engine's store; a new engine starts with empty caches.
    private static GameEngine? cacheEngine;
    // The engine whose scene loads end the kept clips' stay (kept across resets: the subscription outlives them).
    private static GameEngine? sceneHookEngine;

    static AudioLibrary() => StaticState.Register(ResetStatics);

    public AudioLibrary(float fadeTime = DefaultFadeTime)
    {
        sfx_mixer = new AudioMixer("SFX").Master;
        music_mixer = new AudioMixer("Music").Master;
        voice_mixer = new AudioMixer("Voice").Master;
        audioPlayerPrefab = parent =>
        {
            var go = new GameObject("AudioPlayer", parent);
            go.AddComponent<AudioPlayer>().fadeTime = fadeTime;
            return go;
        };
    }

    public static AudioLibrary? Instance => instance;

    /// <summary>Language the voice paths resolve to now.</summary>
    internal static string CurrentLanguage
    {
        get
        {
            var lang = GameEngine.TryCurrent?.Localization.SelectedLanguage;
            return string.IsNullOrEmpty(lang) ? instance?.fallbackLanguage ?? DefaultFallbackLanguage : lang;
        }
    }

    /// <summary>Registers this library as the instance and loads every permanent entry.</summary>
    public void Enable()
    {
        instance = this;
        foreach (var entry in clips)
            if (entry != null && entry.loadingType == AudioLoadType.Permanent) entry.LoadAllClips();
    }

    /// <summary>The output group of an audio group, always from the current library.</summary>
    public AudioMixerGroup? GetAudioMixerGroup(AudioGroup group)
    {
        var lib = instance;
        if (lib == null) return null;
        return group switch
        {
            AudioGroup.SFX => lib.sfx_mixer,
            AudioGroup.Music => lib.music_mixer,
            AudioGroup.Voice => lib.voice_mixer,
            _ => null,
        };
    }

    /// <summary>Entries by id, built once on first use; the first entry with an id wins.</summary>
    public Dictionary<string, GAudioClip> Clips_dict
    {
        get
        {
            if (m_clips_dict != null) return m_clips_dict;
            var dict = new Dictionary<string, GAudioClip>(clips.Length, StringComparer.Ordinal);
            foreach (var entry in clips)
                if (entry?.id != null) dict.TryAdd(entry.id, entry);
            return m_clips_dict = dict;
        }
    }

    /// <summary>
    /// Starts decoding on a worker the file the next play of clip <paramref name="id"/> will use, unless it
    /// is loaded already, and returns it (poll <see cref="AudioClip.IsDecodedAhead"/> before playing), or null.
    /// </summary>
    public static string? DecodeAhead(string id)
    {
        var entry = instance?.GetClip(id);
        var engine = GameEngine.TryCurrent;
        if (entry == null || engine == null || entry.clipIds.Length == 0) return null;
        EnsureEngine();
        var path = entry.ResolvedPath(entry.ChooseNext());
        if (string.IsNullOrEmpty(path) || CacheFor(entry.loadingType).ContainsKey(path)) return null;
        if (engine.Resources.FileFor<AudioClip>(path) is not { } file) return null;
        AudioClip.DecodeAhead(file);
        return file;
    }

    public GAudioClip? GetClip(string id) => id != null && Clips_dict.TryGetValue(id, out var entry) ? entry : null;

    // ---- caches ----

    private static Dictionary<string, AudioClip?> CacheFor(AudioLoadType type) => type switch
    {
        AudioLoadType.Trashable => loadedTrashableClips,
        AudioLoadType.Permanent => loadedPermanentClips,
        _ => loadedClips,
    };

    /// <summary>Cached load of one clip file. A missing file yields none, and that none is cached too.</summary>
    public static AudioClip? LoadAndGetClip(string clip_name, AudioLoadType loadingType)
    {
        EnsureEngine();
        var cache = CacheFor(loadingType);
        if (cache.TryGetValue(clip_name, out var cached)) return cached;
        var clip = Resources.Load<AudioClip>(clip_name);
        cache[clip_name] = clip;
        return clip;
    }

    /// <summary>
    /// Keeps the trashable clips of these ids decoded while the scene being built stands: their files are
    /// decoded on workers now, <see cref="LoadKept"/> (or the first play) takes them, and no play releases
    /// them. They go once a later scene no longer asks for them. Call it while building the scene.
    /// </summary>
    public static void KeepForScene(IEnumerable<string?> ids)
    {
        var engine = GameEngine.TryCurrent;
        var lib = instance;
        if (engine == null || lib == null) return;
        EnsureEngine();
        int scene = engine.Scenes.LoadCount;
        foreach (var id in ids)
        {
            if (string.IsNullOrEmpty(id) || lib.GetClip(id) is not { loadingType: AudioLoadType.Trashable } entry) continue;
            for (int i = 0; i < entry.clipIds.Length; i++)
            {
                // Loaded already (a rematch): kept as it is, with no look at the files.
                var path = entry.ResolvedPath(i);
                if (!loadedTrashableClips.ContainsKey(path))
                {
                    if (entry.PathToLoad(i, engine.Resources) is not { } found) continue;
                    path = found;
                    if (!loadedTrashableClips.ContainsKey(path) && engine.Resources.FileFor<AudioClip>(path) is { } file) AudioClip.DecodeAhead(file);
                }
                keptPaths[path] = scene;
            }
        }
    }

    /// <summary>Loads the kept clips not loaded yet (waiting for their workers), so the screen's later plays load nothing.</summary>
    public static void LoadKept()
    {
        if (GameEngine.TryCurrent == null) return;
        EnsureEngine();
        foreach (var path in keptPaths.Keys) LoadAndGetClip(path, AudioLoadType.Trashable);
    }

    // A scene has been built: clips kept by earlier scenes and not asked for again go.
    private static void OnSceneLoaded(string _)
    {
        var engine = GameEngine.TryCurrent;
        if (engine == null || !ReferenceEquals(engine, cacheEngine) || keptPaths.Count == 0) return;
        int scene = engine.Scenes.LoadCount;
        scratchKeys.Clear();
        foreach (var kv in keptPaths)
            if (kv.Value < scene) scratchKeys.Add(kv.Key);
        foreach (var path in scratchKeys)
        {
            keptPaths.Remove(path);
            if (!loadedTrashableClips.TryGetValue(path, out var clip)) continue;
            if (clip != null && ContainsValue(loadedPermanentClips, clip)) continue;
            loadedTrashableClips.Remove(path);
            if (clip != null) ReleaseClip(clip);
        }
        scratchKeys.Clear();
    }

    /// <summary>Releases a clip held only as trashable; a permanent or normal hold keeps it, and so does a screen that keeps it.</summary>
    public static void UnloadClipIfThrashable(AudioClip? clip)
    {
        if (clip == null || ContainsValue(loadedPermanentClips, clip)) return;
        scratchKeys.Clear();
        foreach (var kv in loadedTrashableClips)
            if (ReferenceEquals(kv.Value, clip) && !keptPaths.ContainsKey(kv.Key)) scratchKeys.Add(kv.Key);
        foreach (var key in scratchKeys)
        {
            loadedTrashableClips.Remove(key);
            ReleaseClip(clip);
        }
        scratchKeys.Clear();
    }

    /// <summary>Releases every clip that is not permanent and empties the normal and trashable caches.</summary>
    public static void UnloadAllClips()
    {
        foreach (var clip in loadedClips.Values)
        {
            if (clip == null || ContainsValue(loadedPermanentClips, clip)) continue;
            ReleaseClip(clip);
            Log.Info("<color=red>Unloading Clip 2: <color=green>" + clip.name + "</color></color>");
        }
        loadedClips.Clear();
        foreach (var clip in loadedTrashableClips.Values)
        {
            if (clip == null || ContainsValue(loadedPermanentClips, clip)) continue;
            ReleaseClip(clip);
            Log.Info("<color=red>Unloading Clip 3: <color=green>" + clip.name + "</color></color>");
        }
        loadedTrashableClips.Clear();
        keptPaths.Clear();
    }

    private static bool ContainsValue(Dictionary<string, AudioClip?> cache, AudioClip clip)
    {
        foreach (var v in cache.Values)
            if (ReferenceEquals(v, clip)) return true;
        return false;
    }

    /// <summary>A voice of the player has taken this clip; its data stays until the voice lets go.</summary>
    internal static void HoldClip(AudioClip clip)
    {
        voiceHolds.TryGetValue(clip, out var n);
        voiceHolds[clip] = n + 1;
    }

    /// <summary>A voice has dropped the clip; releases that waited for it happen now.</summary>
    internal static void LetGoClip(AudioClip clip)
    {
        if (!voiceHolds.TryGetValue(clip, out var n)) return;
        if (n > 1) { voiceHolds[clip] = n - 1; return; }
        voiceHolds.Remove(clip);
        if (!pendingReleases.Remove(clip, out var releases)) return;
        for (int i = 0; i < releases; i++) Resources.Unload(clip);
    }

    /// <summary>Room for this many held clips, so a voice taking a clip never grows the table mid-play.</summary>
    internal static void ReserveVoiceHolds(int clips)
    {
        voiceHolds.EnsureCapacity(clips);
        pendingReleases.EnsureCapacity(clips);
    }

    /// <summary>Lets go of one cache slot's hold on the store, or defers it while a voice has the clip.</summary>
    private static void ReleaseClip(AudioClip clip)
    {
        if (voiceHolds.ContainsKey(clip))
        {
            pendingReleases.TryGetValue(clip, out var n);
            pendingReleases[clip] = n + 1;
            return;
        }
        Resources.Unload(clip);
    }

    private static void EnsureEngine()
    {
        var current = GameEngine.Current;
        if (ReferenceEquals(cacheEngine, current)) return;
        ClearCaches();
        cacheEngine = current;
        if (ReferenceEquals(sceneHookEngine, current)) return;
        sceneHookEngine = current;
        current.Scenes.SceneLoaded += OnSceneLoaded;
    }

    private static void ClearCaches()
    {
        loadedClips.Clear();
        loadedPermanentClips.Clear();
        loadedTrashableClips.Clear();
        voiceHolds.Clear();
        pendingReleases.Clear();
        keptPaths.Clear();
    }

    private static void ResetStatics()
    {
        instance = null;
        cacheEngine = null;
        ClearCaches();
    }

    // ---- the shipped data ----

    /// <summary>
    /// Reads the shipped library and enables it. A missing or broken file logs an error and leaves an
    /// empty library enabled, so every sound is skipped with its own log line and nothing else changes.
    /// </summary>
    public static AudioLibrary LoadShipped()
    {
        var engine = GameEngine.Current;
        var early = ReadAhead.Take<AudioLibrary?>(nameof(AudioLibrary), engine.AssetsDirectory, () => null);
        if (early != null)
        {
            early.Enable();
            return early;
        }
        var text = Resources.Load<TextAsset>(ShippedPath);
        AudioLibrary lib;
        if (text == null)
        {
            Log.Error($"Audio library \"{ShippedPath}\" is missing; the game runs without sounds");
            lib = new AudioLibrary();
        }
        else
        {
            lib = FromJson(text.text, ShippedPath);
            Resources.Unload(text);
        }
        lib.Enable();
        return lib;
    }

    /// <summary>
    /// The shipped library read straight from <paramref name="assetsDirectory"/> without an engine (null
    /// when its file is missing), with the sounds kept for the whole run decoded ahead on workers when
    /// <paramref name="decodeKept"/>, and so are the clips named in <paramref name="alsoDecode"/>; their first loads then find them ready.
    /// </summary>
    public static AudioLibrary? ReadShipped(string assetsDirectory, bool decodeKept, string[]? alsoDecode = null)
    {
        var file = Path.Combine(assetsDirectory, ShippedPath + ".json");
        if (!File.Exists(file)) return null;
        var lib = FromJson(File.ReadAllText(file), ShippedPath);
        if (!decodeKept) return lib;
        foreach (var entry in lib.clips)
        {
            // Only entries whose every file is needed: one of several chosen at random could be wasted.
            bool asked = alsoDecode != null && Array.IndexOf(alsoDecode, entry?.id) >= 0 && !entry!.multiple_clips;
            if (entry == null || (entry.loadingType != AudioLoadType.Permanent && !asked)) continue;
            foreach (var path in entry.clipIds)
            {
                if (string.IsNullOrEmpty(path) || path.Contains(GAudioClip.LanguageToken, StringComparison.Ordinal)) continue;
                if (ResourceStore.SafeAssetPath(assetsDirectory, path) is not { } full) continue;
                foreach (var ext in AudioClip.FileExtensions)
                    if (File.Exists(full + ext)) { AudioClip.DecodeAhead(full + ext); break; }
            }
        }
        return lib;
    }

    /// <summary>Builds a library from its JSON form; bad entries are skipped with a log line each.</summary>
    public static AudioLibrary FromJson(string json, string source = "audio library")
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            Log.Error($"Audio library \"{source}\" is not valid JSON ({e.Message}); no sounds are available");
            return new AudioLibrary();
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Audio library \"{source}\" is not a JSON object; no sounds are available");
                return new AudioLibrary();
            }
            float fade = DefaultFadeTime;
            if (root.TryGetProperty("fadeTime", out var f) && f.ValueKind == JsonValueKind.Number && f.TryGetSingle(out var fv) && float.IsFinite(fv) && fv >= 0) fade = fv;
            var lib = new AudioLibrary(fade);
            if (root.TryGetProperty("fallbackLanguage", out var fl))
            {
                if (fl.ValueKind == JsonValueKind.String && IsLanguageCode(fl.GetString())) lib.fallbackLanguage = fl.GetString()!;
                else Log.Error($"Audio library \"{source}\": \"fallbackLanguage\" is not a language code; using {DefaultFallbackLanguage}");
            }
            if (root.TryGetProperty("languages", out var langs) && langs.ValueKind == JsonValueKind.Array)
                lib.languages = langs.EnumerateArray().Where(l => l.ValueKind == JsonValueKind.String && IsLanguageCode(l.GetString())).Select(l => l.GetString()!).ToArray();
            var entries = new List<GAudioClip?>();
            if (root.TryGetProperty("clips", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var e in list.EnumerateArray())
                {
                    var entry = ReadEntry(e, i++, source);
                    if (entry != null) entries.Add(entry);
                }
            }
            else Log.Error($"Audio library \"{source}\" has no \"clips\" array; no sounds are available");
            lib.clips = entries.ToArray();
            return lib;
        }
    }

    // Codes become part of resource paths: letters, digits, '-' and '_' only.
    private static bool IsLanguageCode(string? code)
        => !string.IsNullOrEmpty(code) && code.Length <= 16 && code.All(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_');

    private static GAudioClip? ReadEntry(JsonElement e, int index, string source)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"Audio library \"{source}\": entry {index} is not an object; skipped");
            return null;
        }
        if (!e.TryGetProperty("id", out var idEl) || idEl.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(idEl.GetString()))
        {
            Log.Error($"Audio library \"{source}\": entry {index} has no id; skipped");
            return null;
        }
        var entry = new GAudioClip { id = idEl.GetString()! };
        string where = $"Audio library \"{source}\", \"{entry.id}\"";
        entry.volume = Math.Clamp(ReadFloat(e, "volume", 1f, where), 0f, 1f);
        entry.pitch_min = ReadFloat(e, "pitch_min", 0f, where);
        entry.pitch_max = ReadFloat(e, "pitch_max", 0f, where);
        entry.multiple_clips = ReadBool(e, "multiple_clips", where);
        entry.randomize_pitch = ReadBool(e, "randomize_pitch", where);
        entry.channel = ReadEnum(e, "channel", AudioGroup.SFX, where);
        entry.loadingType = ReadEnum(e, "loadingType", AudioLoadType.Normal, where);
        if (e.TryGetProperty("clipIds", out var paths) && paths.ValueKind == JsonValueKind.Array)
            entry.clipIds = paths.EnumerateArray().Where(p => p.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(p.GetString())).Select(p => p.GetString()!).ToArray();
        if (entry.clipIds.Length == 0) Log.Warning($"{where} lists no clip file");
        return entry;
    }

    private static float ReadFloat(JsonElement e, string name, float fallback, string where)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)) return f;
        Log.Error($"{where}: \"{name}\" is not a number; using {fallback}");
        return fallback;
    }

    private static bool ReadBool(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var v)) return false;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Log.Error($"{where}: \"{name}\" is not true or false; using false");
        return false;
    }

    private static T ReadEnum<T>(JsonElement e, string name, T fallback, string where) where T : struct, Enum
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<T>(v.GetString(), true, out var parsed) && Enum.IsDefined(parsed) && !int.TryParse(v.GetString(), out _)) return parsed;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && Enum.IsDefined(typeof(T), n)) return (T)(object)n;
        Log.Error($"{where}: \"{name}\" is not one of {string.Join(", ", Enum.GetNames<T>())}; using {fallback}");
        return fallback;
    }
}
