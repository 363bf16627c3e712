using Zorbrawl.Engine;

namespace Zorbrawl.Game.Audio;

/// <summary>
/// One audio id of the library: which files may play, how loud, at what pitch, through which group,
/// and how long the loaded data stays. A path holding "{lang}" is spoken text: it resolves to the
/// selected language, falling back to the library's fallback language when that file is missing.
/// </summary>
public sealed class GAudioClip
{
    public const string LanguageToken = "{lang}";

    public string id = "";
    public float volume = 1f;
    public string[] clipIds = Array.Empty<string>();
    public bool multiple_clips;
    public AudioGroup channel = AudioGroup.SFX;
    public float pitch_min;
    public float pitch_max;
    public bool randomize_pitch;
    public AudioLoadType loadingType = AudioLoadType.Normal;

    // Paths resolved for one language, remade only when the language or the paths change.
    private string? resolvedLanguage;
    private string[]? resolvedFrom;
    private string[] resolved = Array.Empty<string>(), fallback = Array.Empty<string>();

    /// <summary>
    /// The clip to play now (a fresh random pick when the entry has several), or none. A pick that cannot
    /// be read (its failed load is cached, so it is read once) gives way to the next slots in turn.
    /// </summary>
    public AudioClip? Clip
    {
        get
        {
            int n = clipIds.Length;
            if (n == 0) return null;
            int index = ChooseNext();
            chosen = -1;
            var clip = LoadPath(index);
            for (int i = 1; clip == null && i < n; i++) clip = LoadPath((index + i) % n);
            return clip;
        }
    }

    /// <summary>A pitch for one play: drawn in [pitch_min, pitch_max] when randomised, else pitch_min.</summary>
    private int chosen = -1;

    /// <summary>The clip the next <see cref="Clip"/> gives, drawn now (so its file can be decoded ahead) and kept until then.</summary>
    public int ChooseNext()
    {
        if (chosen < 0 || chosen >= clipIds.Length) chosen = multiple_clips ? GameRandom.Range(0, clipIds.Length) : 0;
        return chosen;
    }

    public float GetPitch() => randomize_pitch ? GameRandom.Range(pitch_min, pitch_max) : pitch_min;

    /// <summary>Loads every path of the entry with its load type.</summary>
    public void LoadAllClips()
    {
        for (int i = 0; i < clipIds.Length; i++) LoadPath(i);
    }

    private AudioClip? LoadPath(int index)
    {
        var path = clipIds[index];
        if (string.IsNullOrEmpty(path)) return null;
        if (!path.Contains(LanguageToken, StringComparison.Ordinal)) return AudioLibrary.LoadAndGetClip(path, loadingType);
        Resolve();
        var clip = AudioLibrary.LoadAndGetClip(resolved[index], loadingType);
        if (clip == null && !ReferenceEquals(resolved[index], fallback[index]))
            clip = AudioLibrary.LoadAndGetClip(fallback[index], loadingType);
        return clip;
    }

    /// <summary>The resource path a load of a slot reads: the selected language's file, else the fallback language's.</summary>
    internal string? PathToLoad(int index, ResourceStore store)
    {
        var path = clipIds[index];
        if (string.IsNullOrEmpty(path)) return null;
        if (!path.Contains(LanguageToken, StringComparison.Ordinal)) return path;
        Resolve();
        return store.FileFor<AudioClip>(resolved[index]) != null ? resolved[index] : fallback[index];
    }

    /// <summary>The path a slot resolves to in the selected language (the tour and tools print it).</summary>
    public string ResolvedPath(int index)
    {
        var path = clipIds[index];
        if (!path.Contains(LanguageToken, StringComparison.Ordinal)) return path;
        Resolve();
        return resolved[index];
    }

    private void Resolve()
    {
        var language = AudioLibrary.CurrentLanguage;
        if (ReferenceEquals(resolvedFrom, clipIds) && resolvedLanguage == language && resolved.Length == clipIds.Length) return;
        var fallbackLanguage = AudioLibrary.Instance?.fallbackLanguage ?? AudioLibrary.DefaultFallbackLanguage;
        resolved = new string[clipIds.Length];
        fallback = new string[clipIds.Length];
        for (int i = 0; i < clipIds.Length; i++)
        {
            var p = clipIds[i] ?? "";
            resolved[i] = p.Replace(LanguageToken, language, StringComparison.Ordinal);
            var f = p.Replace(LanguageToken, fallbackLanguage, StringComparison.Ordinal);
            fallback[i] = f == resolved[i] ? resolved[i] : f;
        }
        resolvedFrom = clipIds;
        resolvedLanguage = language;
    }

    public override string ToString() => id;
}
