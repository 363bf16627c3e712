using System.Globalization;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Services;

using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// The house ad on screen: a short clip of the game itself (two thumbs wrestling under the title)
/// above everything, with a countdown and a close button. It sits on its own canvas with the
/// highest sorting order and its own ray-caster, tagged so the input switch never turns it off;
/// a full-screen blocker under the clip takes every press, so the game beneath gets none. The clip
/// runs on real time, so a paused game beneath does not stop it.
/// </summary>
public sealed class HouseAdOverlay : Behaviour
{
    public const string ObjectName = "HouseAdOverlay";
    public const string DiagnosticsObjectName = "HouseAdDiagnostics";
    /// <summary>Above every screen, pop-up and the transition iris.</summary>
    public const int SortingOrder = 30000;
    public const string NoDisableInputTag = "NoDisableInput";
    public const string RewardInKey = "ads_house_reward_in";
    public const string RewardEarnedKey = "ads_house_reward_earned";
    public const string TaglineKey = "ads_house_tagline";

    private Action? onWatched, onClosed, onClicked;
    private bool closed;
    private readonly List<Texture2D> textures = new();
    private RectTransform? leftThumb, rightThumb, star, stage;
    private Text? countdown, badgeNumber;
    private Image? progress, timer;
    private int shownSeconds = -1;

    public float ClipSeconds { get; private set; }
    public float Elapsed { get; private set; }
    public bool WatchedToEnd { get; private set; }
    public float Remaining => MathF.Max(0f, ClipSeconds - Elapsed);
    /// <summary>The close button, for scripted sessions and tests.</summary>
    public RectTransform? CloseButton { get; private set; }
    public Canvas? Canvas { get; private set; }

    /// <summary>Opens the overlay; <paramref name="onWatched"/> runs when the clip ends, <paramref name="onClosed"/> once when it goes away however that happens.</summary>
    public static HouseAdOverlay Open(float clipSeconds, Action onWatched, Action onClosed, Action? onClicked = null)
    {
        var root = MakeRoot(ObjectName, SortingOrder);
        var overlay = root.AddComponent<HouseAdOverlay>();
        overlay.ClipSeconds = clipSeconds;
        overlay.onWatched = onWatched;
        overlay.onClosed = onClosed;
        overlay.onClicked = onClicked;
        overlay.Canvas = root.GetComponent<Canvas>();
        overlay.Build(root.transform);
        overlay.Animate();
        // Keys and pads are the overlay's while it shows: its one way out is the close button's.
        UiFocus.OpenOverlay(overlay, overlay.CloseByKey, overlay.CloseByKey);
        return overlay;
    }

    /// <summary>A root canvas over everything, kept across scene loads, that the input switch leaves alone.</summary>
    private static GameObject MakeRoot(string name, int order)
    {
        var root = GameObject.CreateUI(name);
        root.tag = NoDisableInputTag;
        GameObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        return root;
    }

    private void Build(Transform root)
    {
        // The blocker: every press lands here (or on the close button), never on the game.
        var blocker = Box("Blocker", root, null, new Color(0.04f, 0.02f, 0.08f, 0.94f));
        blocker.rectTransform.Stretch();
        blocker.gameObject.AddComponent<EventTrigger>().AddListener(EventTriggerType.PointerClick, _ => ClickClip());

        var (warm, cool) = AdSkins();
        var stageImage = Box("Clip", root, Own(HouseAdArt.Backdrop(), "house_backdrop", new Vector2(0.5f, 0.5f)), Color.white);
        stage = stageImage.rectTransform;
        stage.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -10), HouseAdArt.StageSize);
        stageImage.raycastTarget = false;

        // The game's own thumbs, turning about their knuckles as in a round, with the fists over their roots,
        // then the impact star on top.
        var joint = HouseAdArt.JointPivot;
        var mirrored = new Vector2(1f - joint.X, joint.Y);
        var thumbSize = HouseAdArt.ThumbSize;
        var leftAt = HouseAdArt.LeftJoint;
        var rightAt = new Vector2(-leftAt.X, leftAt.Y);
        leftThumb = Sprite("ThumbLeft", stage, HouseAdArt.Thumb(warm, faceRight: true, HouseAdArt.LeftFace.eyes, HouseAdArt.LeftFace.mouth), joint, leftAt, thumbSize);
        rightThumb = Sprite("ThumbRight", stage, HouseAdArt.Thumb(cool, faceRight: false, HouseAdArt.RightFace.eyes, HouseAdArt.RightFace.mouth), mirrored, rightAt, thumbSize);
        Sprite("FistLeft", stage, HouseAdArt.Fist(warm, faceRight: true), joint, leftAt, thumbSize);
        Sprite("FistRight", stage, HouseAdArt.Fist(cool, faceRight: false), mirrored, rightAt, thumbSize);
        star = Sprite("Impact", stage, HouseAdArt.Star(new Color(1f, 0.86f, 0.2f)), new Vector2(0.5f, 0.5f), HouseAdArt.StarAt, new Vector2(HouseAdArt.StarSize, HouseAdArt.StarSize));

        var title = Label("Title", stage, "Zorbrawl", 110, new Color(1f, 0.86f, 0.2f), TextAnchor.MiddleCenter);
        title.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(0, 130));
        var tagline = Label("Tagline", stage, Localization.Get(TaglineKey), 40, Color.white, TextAnchor.MiddleCenter);
        tagline.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -142), new Vector2(0, 56));

        // Progress of the clip along the bottom of the stage.
        var track = Box("ProgressTrack", stage, Own(HouseAdArt.Bar(new Color(0.2f, 0.12f, 0.3f)), "house_track", new Vector2(0.5f, 0.5f)), Color.white);
        track.rectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(900, 26));
        track.raycastTarget = false;
        progress = Box("Progress", track.rectTransform, Own(HouseAdArt.Bar(new Color(1f, 0.86f, 0.2f)), "house_fill", new Vector2(0.5f, 0.5f)), Color.white);
        progress.rectTransform.Stretch();
        progress.type = Image.Type.Filled;
        progress.fillMethod = Image.FillMethod.Horizontal;
        progress.fillAmount = 0;
        progress.raycastTarget = false;

        // Countdown badge at the top left of the screen, the close button at the top right.
        var badge = Box("Countdown", root, Own(HouseAdArt.Disc(new Color(0.95f, 0.3f, 0.35f), cross: false), "house_badge", new Vector2(0.5f, 0.5f)), Color.white);
        badge.rectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -14), new Vector2(64, 64));
        badge.raycastTarget = false;
        // Time left as a shrinking wedge too, so the badge reads without any text.
        timer = Box("Timer", badge.rectTransform, Own(HouseAdArt.Disc(new Color(1f, 0.86f, 0.2f), cross: false), "house_timer", new Vector2(0.5f, 0.5f)), Color.white);
        timer.rectTransform.Stretch(10, 10, 10, 10);
        timer.type = Image.Type.Filled;
        timer.fillMethod = Image.FillMethod.Radial360;
        timer.fillOrigin = (int)Image.Origin360.Top;
        timer.fillClockwise = false;
        timer.raycastTarget = false;
        badgeNumber = Label("Seconds", badge.rectTransform, "", 40, Color.white, TextAnchor.MiddleCenter);
        badgeNumber.rectTransform.Stretch();
        countdown = Label("RewardIn", root, "", 34, Color.white, TextAnchor.MiddleLeft);
        countdown.rectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(100, -14), new Vector2(600, 64));

        var close = Box("Close", root, Own(HouseAdArt.Disc(new Color(0.25f, 0.2f, 0.32f), cross: true), "house_close", new Vector2(0.5f, 0.5f)), Color.white);
        CloseButton = close.rectTransform;
        CloseButton.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -14), new Vector2(64, 64));
        close.gameObject.AddComponent<EventTrigger>().AddListener(EventTriggerType.PointerClick, _ => Close());
    }

    /// <summary>The stand-in's diagnostic panel: its state one line each, closed by its button or a press anywhere.</summary>
    public static void OpenDiagnostics(IReadOnlyList<string> lines)
    {
        var existing = GameObject.Find(DiagnosticsObjectName);
        if (existing) GameObject.Destroy(existing);
        var root = MakeRoot(DiagnosticsObjectName, SortingOrder + 1);
        var back = Box("Blocker", root.transform, null, new Color(0.04f, 0.02f, 0.08f, 0.9f));
        back.rectTransform.Stretch();
        back.gameObject.AddComponent<EventTrigger>().AddListener(EventTriggerType.PointerClick, _ => GameObject.Destroy(root));
        var text = Label("Lines", root.transform, string.Join("\n", lines), 30, Color.white, TextAnchor.UpperLeft);
        text.supportRichText = false;
        text.rectTransform.Stretch(80, 60, 80, 60);
        var keys = root.AddComponent<ClosedByKeys>();
        UiFocus.OpenOverlay(keys, keys.Close, keys.Close);
    }

    /// <summary>Takes a panel down on the frame after a closing key, as the overlay does.</summary>
    public sealed class ClosedByKeys : Behaviour
    {
        private int requested = -1;
        public void Close() { if (requested < 0) requested = Time.frameCount; }

        protected override void Update()
        {
            if (requested >= 0 && Time.frameCount > requested) GameObject.Destroy(gameObject);
        }
    }

    private int closeByKeyFrame = -1;

    /// <summary>
    /// Esc, Enter or a pad's B, Start or A: the close button's work, done on the next frame, so the key
    /// that closed the overlay has stopped being "pressed" before the screen beneath reads keys again.
    /// </summary>
    public void CloseByKey()
    {
        if (!closed && closeByKeyFrame < 0) closeByKeyFrame = Time.frameCount;
    }

    protected override void Update()
    {
        if (closed) return;
        if (closeByKeyFrame >= 0 && Time.frameCount > closeByKeyFrame) { Close(); return; }
        Elapsed += Time.unscaledDeltaTime;
        if (!WatchedToEnd && Elapsed >= ClipSeconds)
        {
            WatchedToEnd = true;
            onWatched?.Invoke();
        }
        Animate();
    }

    /// <summary>Puts the clip's pieces where <see cref="HouseAdArt.Pose"/> has them now; the texts once a second.</summary>
    private void Animate()
    {
        var (left, right, pop, shake) = HouseAdArt.Pose(Elapsed);
        if (leftThumb != null) leftThumb.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, left * MathF.PI / 180f);
        if (rightThumb != null) rightThumb.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, right * MathF.PI / 180f);
        if (star != null) star.localScale = new Vector3(pop, pop, 1);
        if (stage != null) stage.anchoredPosition = new Vector2(shake, -10);
        float done = ClipSeconds > 0 ? MathF.Min(1f, Elapsed / ClipSeconds) : 1f;
        if (progress != null) progress.fillAmount = done;
        if (timer != null) timer.fillAmount = 1f - done;

        // Texts change once a second, not every frame.
        int seconds = WatchedToEnd ? 0 : (int)MathF.Ceiling(Remaining);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        if (badgeNumber != null) badgeNumber.text = seconds > 0 ? seconds.ToString(CultureInfo.InvariantCulture) : "+";
        if (countdown != null)
            countdown.text = seconds > 0
                ? Localization.Get(RewardInKey).Replace("{0}", seconds.ToString(CultureInfo.InvariantCulture))
                : Localization.Get(RewardEarnedKey);
    }

    /// <summary>A press on the clip itself.</summary>
    public void ClickClip()
    {
        if (!closed) onClicked?.Invoke();
    }

    /// <summary>The close button: the overlay goes; the reward was earned only if the clip had ended.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        UiFocus.CloseOverlay(this);
        GameObject.Destroy(gameObject);
        onClosed?.Invoke();
    }

    protected override void OnDestroy()
    {
        foreach (var t in textures) t.Dispose();
        textures.Clear();
        UiFocus.CloseOverlay(this);
        // Taken down by something else (engine shut down): the attempt still ends.
        if (closed) return;
        closed = true;
        onClosed?.Invoke();
    }

    // ---- building blocks ----

    private Sprite Own(PixelImage img, string name, Vector2 pivot)
    {
        var sprite = HouseAdArt.ToSprite(img, name, pivot);
        textures.Add(sprite.texture);
        return sprite;
    }

    private RectTransform Sprite(string name, Transform parent, PixelImage img, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var image = Box(name, parent, Own(img, name, pivot), Color.white);
        image.raycastTarget = false;
        var rt = image.rectTransform;
        rt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pivot, position, size);
        return rt;
    }

    private static Image Box(string name, Transform parent, Sprite? sprite, Color color)
    {
        var go = GameObject.CreateUI(name, parent);
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        return image;
    }

    private static Text Label(string name, Transform parent, string text, int size, Color color, TextAnchor alignment)
    {
        var go = GameObject.CreateUI(name, parent);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.outlineColor = HouseAdArt.Outline;
        label.outlineWidth = size / 12f;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>Two skins of the catalogue for the clip's fighters; the default look when there is no catalogue.</summary>
    internal static (SkinRecipe left, SkinRecipe right) AdSkins()
    {
        var skins = SkinManager.Instance?.skins;
        var plain = new SkinRecipe("default", "G_CLASSIC", new Dictionary<string, string>(), Skin.DefaultFill, Skin.DefaultOutline, Skin.DefaultShadow, Skin.DefaultMouth);
        // Without a catalogue the opponent still wears a colour of its own.
        var cool = new SkinRecipe("cool", "G_CLASSIC", new Dictionary<string, string>(), new Color(0.45f, 0.78f, 0.98f), new Color(0.12f, 0.36f, 0.62f), new Color(0.33f, 0.64f, 0.88f), Skin.DefaultMouth);
        SkinRecipe Pick(int i, SkinRecipe fallback)
        {
            if (skins == null || skins.Count <= i) return fallback;
            try { return SkinPictures.Recipe(skins[i]); }
            catch (Exception) { return fallback; }
        }
        return (Pick(0, plain), Pick(1, cool));
    }
}
