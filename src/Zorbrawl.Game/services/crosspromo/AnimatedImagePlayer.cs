using Zorbrawl.Engine;

namespace Zorbrawl.Game;

/// <summary>
/// The promotion panel's "video player": it loads an animated picture from an address (or plays a clip
/// it was given), reports when it is ready, and loops it on real time, so it also runs while a pop-up
/// holds game time still.
/// </summary>
public sealed class AnimatedImagePlayer : Behaviour
{
    private const int CacheSize = 8;
    private static readonly List<(string url, AnimatedMedia media)> cache = new();

    static AnimatedImagePlayer() => StaticState.Register(cache.Clear);

    /// <summary>The address to load; empty to play <see cref="clip"/>.</summary>
    public string url = "";
    public AnimatedMedia? clip;
    public bool isLooping = true;
    public bool isPrepared { get; private set; }
    public bool isPlaying { get; private set; }
    public float time { get; private set; }
    /// <summary>Raised on the main thread when the picture is loaded and can play.</summary>
    public event Action<AnimatedImagePlayer>? prepareCompleted;

    private WebRequest? download;
    private int generation;

    /// <summary>The picture to show now; null until prepared.</summary>
    public Texture2D? texture => isPrepared && clip != null ? clip.Texture(clip.FrameAt(time)) : null;
    public float Aspect => clip?.Aspect ?? 1f;

    /// <summary>Loads the picture of <see cref="url"/> (or takes <see cref="clip"/> at once when there is no address).</summary>
    public void Prepare()
    {
        int my = ++generation;
        download?.Cancel();
        download = null;
        isPrepared = false;
        isPlaying = false;
        if (string.IsNullOrEmpty(url))
        {
            if (clip != null) Prepared(clip);
            return;
        }
        var address = url;
        foreach (var (u, media) in cache)
            if (u == address) { Prepared(media); return; }
        var manager = CrossPromoManagerMini.Instance;
        int maxBytes = manager?.mediaMaxBytes ?? 8 * 1024 * 1024, maxFrames = manager?.mediaMaxFrames ?? 120, maxPixels = manager?.mediaMaxPixels ?? 24 * 1024 * 1024;
        var timeout = manager?.timeout ?? TimeSpan.FromSeconds(15);
        var queue = GameEngine.Current.MainThread;
        download = CrossPromoManagerMini.Web.Get(address, maxBytes, timeout, (body, error) =>
        {
            download = null;
            if (IsDestroyed || my != generation) return;
            if (body == null) { Refused(address, error); return; }
            // Decoding a long clip takes a while: off the main thread, then back.
            Task.Run(() =>
            {
                var media = AnimatedMedia.Decode(body, address, maxFrames, maxPixels, out var why);
                queue.Post(() =>
                {
                    if (media == null) { Refused(address, why); return; }
                    Remember(address, media);
                    if (!IsDestroyed && my == generation) Prepared(media);
                });
            });
        });
    }

    private static void Refused(string address, string? why) =>
        Log.Warning($"Cross-promotion media {ServiceSettings.ForLog(address)} could not be shown: {why}");

    private static void Remember(string address, AnimatedMedia media)
    {
        cache.RemoveAll(e => e.url == address);
        if (cache.Count >= CacheSize) cache.RemoveAt(0);
        cache.Add((address, media));
    }

    private void Prepared(AnimatedMedia media)
    {
        clip = media;
        isPrepared = true;
        time = 0;
        prepareCompleted?.Invoke(this);
    }

    public void Play() { if (isPrepared) isPlaying = true; }
    public void Stop() { isPlaying = false; time = 0; }

    protected override void Update()
    {
        if (!isPlaying || clip == null) return;
        time += Time.unscaledDeltaTime;
        if (!isLooping && time >= clip.Length) { time = clip.Length - 0.0001f; isPlaying = false; }
        else if (clip.Length > 0 && time >= clip.Length) time %= clip.Length;
    }

    protected override void OnDestroy()
    {
        download?.Cancel();
        download = null;
        generation++;
    }
}
