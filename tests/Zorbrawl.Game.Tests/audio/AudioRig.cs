using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Audio;

/// <summary>
/// A headless engine with a recording audio output and clips made on demand under "test/": each
/// load is counted, a path containing "missing" has no file, and lengths default to one second.
/// </summary>
internal sealed class AudioRig : GameRig
{
    public const int Rate = 8000;
    public readonly RecordingAudioOutput Output;
    public readonly MemoryPrefsStore Store;
    /// <summary>Clip loads by path (the rig loads no scene).</summary>
    public new readonly Dictionary<string, int> Loads = new();
    public readonly Dictionary<string, float> Lengths = new();

    public AudioRig(int voices = 32, string language = "", Action<IPrefsStore>? prefs = null)
        : this(new RecordingAudioOutput(), Stored(prefs), voices, language) { }

    private AudioRig(RecordingAudioOutput output, MemoryPrefsStore store, int voices, string language)
        : base(rethrow: false, scriptedInput: false, prefs: store, audio: output, audioVoices: voices, language: language)
    {
        Output = output;
        Store = store;
        Host.Engine.Resources.RegisterGenerator<AudioClip>("test/", path =>
        {
            Loads[path] = Loads.GetValueOrDefault(path) + 1;
            if (path.Contains("missing")) return null;
            int frames = (int)(Lengths.GetValueOrDefault(path, 1f) * Rate);
            return AudioClip.Create(path, new short[Math.Max(1, frames)], 1, Rate);
        });
        // Most tests start from a running frame, as game code does.
        Host.Frame();
    }

    // The stored values are written before the engine starts, as a previous run would have left them.
    private static MemoryPrefsStore Stored(Action<IPrefsStore>? prefs)
    {
        var store = new MemoryPrefsStore();
        prefs?.Invoke(store);
        return store;
    }

    public Logger Log => Host.Engine.Logger;
    public int LoadsOf(string path) => Loads.GetValueOrDefault(path);

    public static GAudioClip Entry(string id, params string[] paths) => new()
    {
        id = id,
        clipIds = paths,
        multiple_clips = paths.Length > 1,
        pitch_min = 1f,
        pitch_max = 1f,
    };

    public static GAudioClip Entry(string id, AudioLoadType type, params string[] paths)
    {
        var e = Entry(id, paths);
        e.loadingType = type;
        return e;
    }

    public AudioLibrary Library(params GAudioClip[] entries) => Library(0.5f, entries);

    public AudioLibrary Library(float fadeTime, params GAudioClip[] entries)
    {
        var lib = new AudioLibrary(fadeTime) { clips = entries };
        lib.Enable();
        return lib;
    }

    /// <summary>The player made as at start-up, after its first frame (stored volumes applied).</summary>
    public AudioPlayer Player()
    {
        var p = AudioPlayer.CreateInstance();
        Host.Frame();
        return p;
    }

    /// <summary>Clip names the output started, in order.</summary>
    public List<string> Started() => Output.Of(AudioOutputEventKind.Start).Select(e => e.Clip).ToList();

    public static float Db(AudioMixerGroup group)
    {
        Assert.True(group.GetFloat(AudioMixer.VolumeParameter, out var db));
        return db;
    }
}
