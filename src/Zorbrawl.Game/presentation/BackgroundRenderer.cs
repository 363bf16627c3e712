using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Presentation;

/// <summary>
/// The one backdrop drawing that lives through every scene. It loads the chosen picture, keeps the
/// stand-in for the "random" entry, and carries the <see cref="child"/> the round screen scales to zoom.
/// </summary>
public sealed class BackgroundRenderer : Behaviour
{
    /// <summary>World height the pictures are drawn at: the view height of a camera of size 5.</summary>
    public const float WorldHeight = 10f;
    /// <summary>Width ÷ height the pictures are drawn for.</summary>
    public const float PictureAspect = 16f / 9f;
    public const float OverscanScale = 1.06f;

    public ZorBackground? current_background;
    /// <summary>The child that carries the picture; scaled by the round screen's zooms.</summary>
    public GameObject? child;

    private SpriteRenderer? sprite_renderer;
    private string random_id = "";
    // What this renderer holds from the resource store; kept here because the picture's renderer may
    // be torn down before this behaviour when the object is destroyed.
    private Sprite? held;

    private static BackgroundRenderer? m_instance;

    static BackgroundRenderer() => StaticState.Register(() => m_instance = null);

    /// <summary>The live renderer, or null before one was created.</summary>
    public static BackgroundRenderer? Instance => m_instance != null && !m_instance.IsDestroyed ? m_instance : null;

    /// <summary>The id standing in for "random" in this match.</summary>
    public string RandomId => random_id;

    /// <summary>The sprite on screen, if any.</summary>
    public Sprite? ShownSprite => held;

    private SpriteRenderer? Renderer
    {
        get
        {
            if (sprite_renderer == null || sprite_renderer.IsDestroyed) sprite_renderer = GetComponentInChildren<SpriteRenderer>(true);
            return sprite_renderer;
        }
    }

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        m_instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (m_instance != this) return;
        PickRandom();
        // A scene opened directly (no menu before it) still gets the default backdrop.
        if (current_background == null) Reset();
    }

    protected override void OnDestroy()
    {
        if (m_instance != this) return;
        if (held != null)
        {
            Resources.Unload(held);
            held = null;
        }
        m_instance = null;
    }

    /// <summary>Draws a real backdrop to stand in for "random" in the coming match. Nothing is loaded.</summary>
    public void PickRandom()
    {
        var catalogue = BackgroundManager.Instance;
        ZorBackground pick;
        do pick = catalogue.GetRandom();
        while (pick.IsRandom);
        random_id = pick.id;
    }

    /// <summary>
    /// A new match on the "random" entry gets a stand-in of its own, unlike the last match's when the
    /// catalogue has another; the match's rounds then keep it.
    /// </summary>
    public void PickRandomForMatch()
    {
        if (current_background == null || !current_background.IsRandom) return;
        var catalogue = BackgroundManager.Instance;
        string previous = random_id;
        bool another = catalogue.backgrounds.Exists(b => !b.IsRandom && b.id != previous);
        ZorBackground pick;
        do pick = catalogue.GetRandom();
        while (pick.IsRandom || (another && pick.id == previous));
        random_id = pick.id;
    }

    public void SetRandom()
    {
        current_background = BackgroundManager.Instance.GetRandom(current_background);
        LoadFromResources(current_background.id);
    }

    public void SetNext()
    {
        current_background = BackgroundManager.Instance.GetNext(current_background);
        LoadFromResources(current_background.id);
    }

    public void Reset()
    {
        current_background = BackgroundManager.Instance.GetFirst();
        LoadFromResources(current_background.id);
    }

    /// <summary>Settles the round's backdrop: the "random" entry shows the stand-in drawn for this match.</summary>
    public void SolveRandom()
    {
        if (current_background == null || !current_background.IsRandom) return;
        if (random_id.Length == 0) PickRandom();
        LoadFromResources(random_id);
    }

    /// <summary>Shows the picture "backgrounds/" + id, releasing the one shown before; the one already shown is kept.</summary>
    public void LoadFromResources(string id)
    {
        var r = Renderer;
        if (r == null)
        {
            Log.Error($"Backdrop \"{id}\" has nowhere to show: the backdrop object has no sprite renderer");
            return;
        }
        if (held != null)
        {
            if (held.name == id) return;
            r.sprite = null;
            Resources.Unload(held);
            held = null;
        }
        var sprite = Resources.Load<Sprite>(BackgroundManager.ResourcePrefix + id);
        if (sprite == null)
        {
            // The store has logged the miss; the default backdrop is better than an empty view.
            var first = BackgroundManager.Instance.GetFirst();
            if (first.id != id && !first.IsRandom) sprite = Resources.Load<Sprite>(BackgroundManager.ResourcePrefix + first.id);
        }
        r.sprite = sprite;
        held = sprite;
    }

    /// <summary>
    /// The live renderer, made when missing: a root "Background" kept across scenes, its zoom child
    /// carrying the picture, drawn under everything on <paramref name="sortingLayer"/>.
    /// </summary>
    public static BackgroundRenderer EnsureInstance(string sortingLayer = SortingLayers.Default, int sortingOrder = -1000)
    {
        if (Instance is { } live) return live;
        var root = new GameObject("Background");
        root.transform.localPosition = new Vector3(0, 0, 50);
        // A little larger than the view, so a camera shake never shows the picture's edge.
        root.transform.localScale = new Vector3(OverscanScale, OverscanScale, 1f);
        var zoom = new GameObject("BackgroundZoom", root.transform);
        var sr = zoom.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = sortingLayer;
        sr.sortingOrder = sortingOrder;
        // Wider or narrower windows than the pictures' 16:9 still see no edge.
        root.AddComponent<EnvelopeCamera>().aspect = PictureAspect;
        var renderer = root.AddComponent<BackgroundRenderer>();
        renderer.child = zoom;
        return renderer;
    }
}
