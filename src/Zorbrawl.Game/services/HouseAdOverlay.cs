using Zorbrawl.Engine;

namespace Zorbrawl.Game;

/// <summary>
/// The house ad on screen: a short clip of the game above everything, a countdown and a close
/// button. The clip runs on real time, so a paused game beneath does not stop it.
/// </summary>
public sealed class HouseAdOverlay : Behaviour
{
    public const string ObjectName = "HouseAdOverlay";

    private Action? onWatched, onClosed, onClicked;
    private bool closed;

    public float ClipSeconds { get; private set; }
    public float Elapsed { get; private set; }
    public bool WatchedToEnd { get; private set; }
    public float Remaining => MathF.Max(0f, ClipSeconds - Elapsed);

    /// <summary>Opens the overlay; <paramref name="onWatched"/> runs when the clip ends, <paramref name="onClosed"/> once when it goes away however that happens.</summary>
    public static HouseAdOverlay Open(float clipSeconds, Action onWatched, Action onClosed, Action? onClicked = null)
    {
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        var overlay = go.AddComponent<HouseAdOverlay>();
        overlay.ClipSeconds = clipSeconds;
        overlay.onWatched = onWatched;
        overlay.onClosed = onClosed;
        overlay.onClicked = onClicked;
        return overlay;
    }

    /// <summary>The stand-in's diagnostic panel.</summary>
    public static void OpenDiagnostics(IReadOnlyList<string> lines) { }

    protected override void Update()
    {
        if (closed) return;
        Elapsed += Time.unscaledDeltaTime;
        if (!WatchedToEnd && Elapsed >= ClipSeconds)
        {
            WatchedToEnd = true;
            onWatched?.Invoke();
        }
    }

    /// <summary>A press on the clip itself.</summary>
    public void ClickClip() => onClicked?.Invoke();

    /// <summary>The close button: the overlay goes; the reward was earned only if the clip had ended.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        GameObject.Destroy(gameObject);
        onClosed?.Invoke();
    }

    protected override void OnDestroy()
    {
        // Taken down by something else (engine shut down): the attempt still ends.
        if (closed) return;
        closed = true;
        onClosed?.Invoke();
    }
}
