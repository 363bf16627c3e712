using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Ui;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;

/// <summary>The pieces every scene's layout starts from: camera, canvas, the iris, the input switch, texts and links.</summary>
public static class SceneKit
{
    public const float IdealAspect = 16f / 9f;
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>
    /// The main camera with the aspect keeper, so every scene fits any window. The screens are laid out for
    /// <see cref="IdealAspect"/>: a narrower window letterboxes them, with bands of <paramref name="bands"/>
    /// above and <paramref name="farBands"/> below (both the background colour when not given).
    /// </summary>
    public static Camera MainCamera(Color background, float size = 5f, Color? bands = null, Color? farBands = null)
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.localPosition = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        cam.backgroundColor = background;
        cam.letterboxColor = bands;
        cam.letterboxFarColor = farBands;
        cam.minAspect = IdealAspect;
        var keeper = go.AddComponent<AspectRatioKeeper>();
        keeper.idealAspectRatio = IdealAspect;
        keeper.originalCamSize = size;
        return cam;
    }

    /// <summary>The main camera in front of the round backdrop: its bands take the backdrop's edge colours.</summary>
    public static Camera BackdropCamera(Color background, float size = 5f)
    {
        var cam = MainCamera(background, size);
        cam.gameObject.AddComponent<BackdropBands>();
        return cam;
    }

    /// <summary>A screen-space canvas scaled from the reference resolution, with its ray-caster.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, bool raycast = true)
    {
        var go = GameObject.CreateUI(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = 0.5f;
        if (raycast) go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>The objects every screen needs: the iris (kept from the first scene) and the input switch.</summary>
    public static void Common()
    {
        TransitionLayout.Create();
        new GameObject("InputManager").AddComponent<InputManager>();
        UiFocus.Ensure();
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.rectTransform;
        rt.Set(anchor, anchor, new Vector2(0.5f, 0.5f), position, size);
        return rt;
    }

    public static Text Label(Transform parent, string text, int fontSize, Vector2 anchor, Vector2 position, Vector2 size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Rect("Text", parent, anchor, position, size);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.raycastTarget = false;
        return t;
    }

    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        return img;
    }

    /// <summary>A plain clickable pill with a caption; a hover lightens it.</summary>
    public static Image Link(Transform parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action onClick)
    {
        var img = Panel(parent, "Link " + caption, anchor, position, size, color);
        img.sprite = RoundedPill();
        img.type = Image.Type.Sliced;
        var label = Label(img.transform, caption, 30, new Vector2(0.5f, 0.5f), Vector2.Zero, size, Color.white);
        label.outlineColor = new Color(0.1f, 0.05f, 0.2f);
        label.outlineWidth = 2.5f;
        var trigger = img.gameObject.AddComponent<EventTrigger>();
        var light = Color.Lerp(color, Color.white, 0.25f);
        trigger.AddListener(EventTriggerType.PointerEnter, _ => img.color = light);
        trigger.AddListener(EventTriggerType.PointerExit, _ => img.color = color);
        trigger.AddListener(EventTriggerType.PointerClick, _ => onClick());
        return img;
    }

    private static Sprite? pill;

    /// <summary>A rounded, outlined pill drawn once, sliced so it stretches to any width.</summary>
    public static Sprite RoundedPill()
    {
        if (pill != null && !pill.texture.IsDisposed) return pill;
        const int w = 96, h = 96;
        var img = ScreenArt.Pill();
        var tex = new Texture2D(img, "ui/pill");
        pill = new Sprite(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f, "ui/pill") { border = new Vector4(46, 46, 46, 46) };
        return pill;
    }
}
