using Zorbrawl.Engine;

namespace Zorbrawl.Game.Services.CrossPromo;

using Zorbrawl.Game.Config;

/// <summary>
/// The promotion panel's "video player": it loads an animated picture from an address (or plays a clip
/// it was given), reports when it is ready, and loops it on real time, so it also runs while a pop-up
/// holds game time still. A picture it decoded is its own: its textures go when the player loads
/// another or goes with its panel, so a screen without a panel holds none. The downloaded files are
/// kept (small, and within a budget), so a panel that comes back decodes them again without a download.
/// </summary>
public sealed class AnimatedImagePlayer : Behaviour
{
    /// <summary>Most bytes of downloaded pictures kept for the run.</summary>
    public const long CacheBytes = 16 * 1024 * 1024;
    private static readonly List<(string url, byte[] body)> cache = new();
    private static long cachedBytes;

    static AnimatedImagePlayer() => StaticState.Register(() => { cache.Clear(); cachedBytes = 0; });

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
    /// <summary>The picture this player decoded (not a clip it was given): freed with the player.</summary>
    private AnimatedMedia? owned;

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
        // A panel prepares the player that is not on show, so the picture it held can go now.
        if (owned != null && ReferenceEquals(clip, owned)) clip = null;
        ReleaseOwned();
        if (string.IsNullOrEmpty(url))
        {
            if (clip != null) Prepared(clip);
            return;
        }
        var address = url;
        foreach (var (u, kept) in cache)
            if (u == address) { Decode(kept, address, my, remember: false); return; }
        var manager = CrossPromoManagerMini.Instance;
        int maxBytes = manager?.mediaMaxBytes ?? CrossPromoManagerMini.DefaultMediaMaxBytes;
        var timeout = manager?.timeout ?? TimeSpan.FromSeconds(15);
        download = CrossPromoManagerMini.Web.Get(address, maxBytes, timeout, (body, error) =>
        {
            download = null;
            if (IsDestroyed || my != generation) return;
            if (body == null) { Refused(address, error); return; }
            Decode(body, address, my, remember: true);
        });
    }

    /// <summary>Decodes off the main thread (a long clip takes a while), then shows it there if still wanted.</summary>
    private void Decode(byte[] body, string address, int my, bool remember)
    {
        var manager = CrossPromoManagerMini.Instance;
        int maxFrames = manager?.mediaMaxFrames ?? CrossPromoManagerMini.DefaultMediaMaxFrames, maxSide = manager?.mediaMaxSide ?? CrossPromoManagerMini.DefaultMediaMaxSide;
        long maxDecoded = manager?.mediaMaxDecodedBytes ?? CrossPromoManagerMini.DefaultMediaMaxDecodedBytes;
        var queue = GameEngine.Current.MainThread;
        Task.Run(() =>
        {
            AnimatedMedia? media;
            string? why;
            // Nothing a picture holds may leave this player stuck: any fault is a refusal with its reason.
            try { media = AnimatedMedia.Decode(body, address, maxFrames, maxDecoded, maxSide, out why); }
            catch (Exception e) { media = null; why = $"{e.GetType().Name}: {e.Message}"; }
            queue.Post(() =>
            {
                if (media == null) { Refused(address, why); return; }
                if (remember) Remember(address, body);
                if (IsDestroyed || my != generation) { media.Dispose(); return; }
                owned = media;
                Prepared(media);
            });
        });
    }

    private static void Refused(string address, string? why) =>
        Log.Warning($"Cross-promotion media {WebAccess.ForLog(address)} could not be shown: {why}");

    private static void Remember(string address, byte[] body)
    {
        for (int i = cache.Count - 1; i >= 0; i--)
            if (cache[i].url == address) { cachedBytes -= cache[i].body.Length; cache.RemoveAt(i); }
        if (body.Length > CacheBytes) return;
        while (cache.Count > 0 && cachedBytes + body.Length > CacheBytes)
        {
            cachedBytes -= cache[0].body.Length;
            cache.RemoveAt(0);
        }
        cache.Add((address, body));
        cachedBytes += body.Length;
    }

    private void ReleaseOwned()
    {
        owned?.Dispose();
        owned = null;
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
        if (ReferenceEquals(clip, owned)) clip = null;
        isPrepared = false;
        ReleaseOwned();
    }
}
