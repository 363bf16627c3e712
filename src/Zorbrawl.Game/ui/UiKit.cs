using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Ui;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;

/// <summary>
/// Builders for the interface's elements, so every screen looks alike: the camera and canvas a screen
/// starts from, then its texts, pictures, buttons and pop-ups. Every element helper takes the parent
/// first, then the element's name (or its text), then anchor, position and size. Usage, inside a scene builder:
/// <code>
/// var canvas = UiKit.ScreenCanvas("Canvas");
/// var root = canvas.transform;
/// // A caption button (texts are i18n keys); the object is named after its field so scripts can click @big_button.
/// var play = UiKit.LabelButton(root, "big_button", "menu_play", UiKit.Orange, UiKit.Center, new Vector2(0, -40), icon: UiPainter.Play);
/// play.onZorButtonEvent += () => screen.Play();
/// // A round icon button, and a toggle whose handler receives the new state.
/// UiKit.IconButton(root, "settings_button", UiPainter.Settings, UiKit.Blue, UiKit.TopRight, new Vector2(-80, -80));
/// UiKit.ToggleButton(root, "sfxButton", UiPainter.Sound, UiKit.Green, UiKit.Center, Vector2.Zero, on: true, changed: on => Mute(!on));
/// // A pause-style pop-up: fill popUp.pause_popup with content, open it with popUp.Show(); the dark
/// // background closes it, as Esc does. It starts closed.
/// var popUp = UiKit.PopUp(root, "settings_panel", new Vector2(760, 520), titleKey: "menu_settings");
/// UiKit.LabelButton(popUp.pause_popup!, "resume_button", "ui_resume", UiKit.Green, UiKit.Center, new Vector2(0, -150));
/// // Confirmation dialogs (their own canvas, over everything):
/// var d = PopUpCaller.Instance.ShowMessageOkCancel(Localization.Get("tournament_leave"));
/// d.OnOkFinishedClosing += Leave;
/// // The back action of the screen (Esc / pad B when no pop-up is open):
/// UiFocus.SetBackAction(screen, () => screen.Leave(GameManager.GoToThumbMainMenuScreen));
/// </code>
/// Positions are canvas units (reference 1280×720) from the anchor; y is up. Every button is a
/// <see cref="ZorButton"/> and takes focus from the arrow keys and the D-pad.
/// </summary>
public static class UiKit
{
    public static readonly Color Orange = new(1f, 0.55f, 0.15f), Blue = new(0.2f, 0.6f, 1f), Green = new(0.3f, 0.82f, 0.35f);
    public static readonly Color Pink = new(1f, 0.4f, 0.7f), Purple = new(0.62f, 0.4f, 0.95f), Red = new(1f, 0.3f, 0.3f);
    public static readonly Color Yellow = new(1f, 0.84f, 0.2f), Grey = new(0.62f, 0.62f, 0.7f), Teal = new(0.2f, 0.8f, 0.78f);
    /// <summary>Dark outline of texts.</summary>
    public static readonly Color InkColour = new(0.1f, 0.06f, 0.16f);
    /// <summary>Dims the screen behind a pop-up.</summary>
    public static readonly Color Dim = new(0.05f, 0.02f, 0.12f, 0.62f);

    public static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f), Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);

    /// <summary>The window shape the screens are laid out for, and the canvas size they are laid out in.</summary>
    public const float IdealAspect = 16f / 9f;
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    public static readonly Vector2 LabelButtonSize = new(340, 104);
    public const float IconButtonSize = 112f;

    /// <summary>Sort order of pop-up canvases over their screen, and of dialogs over everything.</summary>
    public const int PopUpSortingOrder = 50, DialogSortingOrder = 80;

    // ---- elements ----

    // ---- the stage ----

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
    public static Canvas ScreenCanvas(string name, int sortingOrder = 0, bool raycast = true)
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

    /// <summary>The objects every screen needs: the iris (kept from the first scene), the input switch and the keyboard focus.</summary>
    public static void CommonObjects()
    {
        TransitionLayout.Create();
        new GameObject("InputManager").AddComponent<InputManager>();
        UiFocus.Ensure();
    }

    // ---- elements ----

    /// <summary>A rectangle of <paramref name="size"/> at <paramref name="position"/> from <paramref name="anchor"/> of the parent.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.rectTransform;
        rt.Set(anchor, anchor, new Vector2(0.5f, 0.5f), position, size);
        return rt;
    }

    /// <summary>
    /// A text as it is given (a name, a number, a text already localised): no outline, one size, not hit by
    /// pointers. <see cref="Label"/> is the kit's styled caption.
    /// </summary>
    public static Text PlainText(Transform parent, string text, int fontSize, Vector2 anchor, Vector2 position, Vector2 size, Color colour,
        TextAnchor alignment = TextAnchor.MiddleCenter, string name = "Text")
    {
        var rt = Rect(parent, name, anchor, position, size);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = colour;
        t.alignment = alignment;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A bold white text with a dark outline that shrinks to its box, from an i18n key (it follows language changes).</summary>
    public static Text Label(Transform parent, string key, int fontSize, Vector2 anchor, Vector2 position, Vector2 size, Color? colour = null, string name = "Label")
    {
        var t = PlainText(parent, "", fontSize, anchor, position, size, colour ?? Color.white, name: name);
        var rt = t.rectTransform;
        t.outlineColor = InkColour;
        t.outlineWidth = MathF.Max(2f, fontSize * 0.09f);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = Math.Max(10, fontSize / 2);
        t.resizeTextMaxSize = fontSize;
        if (!string.IsNullOrEmpty(key)) rt.gameObject.AddComponent<LocalizedText>().key = key;
        return t;
    }

    /// <summary>
    /// A name that keeps its size: too long for one line, it wraps onto a second, centred on where the one
    /// line stood. It shrinks only past two lines, or for a single word wider than the box.
    /// </summary>
    public static Text WrapName(Text t, float lineSpacing = 0.92f)
    {
        var rt = t.rectTransform;
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, MathF.Ceiling(t.fontSize * (1.2f + lineSpacing)));
        t.wrap = true;
        t.lineSpacing = lineSpacing;
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = t.fontSize;
        t.resizeTextMinSize = Math.Max(10, (int)(t.fontSize * 0.7f));
        return t;
    }

    /// <summary>An icon picture (<see cref="UiPainter.IconKinds"/>), not hit by pointers.</summary>
    public static Image Icon(Transform parent, string icon, Vector2 anchor, Vector2 position, float size, string name = "Icon")
    {
        var rt = Rect(parent, name, anchor, position, new Vector2(size, size));
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = UiSprites.Get(icon);
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A caption button: a tinted rounded box with a label and an optional icon on its left.</summary>
    public static ZorButton LabelButton(Transform parent, string name, string labelKey, Color colour, Vector2 anchor, Vector2 position,
        Vector2? size = null, int fontSize = 44, string? icon = null)
    {
        var s = size ?? LabelButtonSize;
        var img = Base(parent, name, UiSprites.Box, colour, anchor, position, s);
        img.type = Image.Type.Sliced;
        float iconSize = MathF.Min(s.Y * 0.78f, 96f);
        float textLeft = 18f;
        if (icon != null)
        {
            Icon(img.transform, icon, new Vector2(0f, 0.5f), new Vector2(14 + iconSize * 0.5f, 4), iconSize);
            textLeft = iconSize + 14f;
        }
        var label = Label(img.transform, labelKey, fontSize, Center, new Vector2((textLeft - 18f) * 0.5f, 4), new Vector2(s.X - textLeft - 18f, s.Y - 20f));
        label.gameObject.name = "Label";
        return Button(img);
    }

    /// <summary>A round icon button tinted <paramref name="colour"/>.</summary>
    public static ZorButton IconButton(Transform parent, string name, string icon, Color colour, Vector2 anchor, Vector2 position, float size = IconButtonSize)
    {
        var img = Base(parent, name, UiSprites.Disc, colour, anchor, position, new Vector2(size, size));
        Icon(img.transform, icon, Center, new Vector2(0, 2), size * 0.72f);
        return Button(img);
    }

    /// <summary>
    /// A round toggle: the icon, crossed out and greyed when off. A tap flips it and calls
    /// <paramref name="changed"/> with the new state; <see cref="UiToggle.SetOn"/> sets it without calling.
    /// </summary>
    public static UiToggle ToggleButton(Transform parent, string name, string onIcon, Color colour, Vector2 anchor, Vector2 position,
        bool on, Action<bool>? changed = null, string? offIcon = null, float size = IconButtonSize)
    {
        var button = IconButton(parent, name, onIcon, colour, anchor, position, size);
        var toggle = button.gameObject.AddComponent<UiToggle>();
        toggle.onColour = colour;
        toggle.icon = button.transform.Find("Icon")?.gameObject.GetComponent<Image>();
        toggle.onSprite = UiSprites.Get(onIcon);
        toggle.offSprite = offIcon != null ? UiSprites.Get(offIcon) : null;
        toggle.slash = Icon(button.transform, UiPainter.Off, Center, new Vector2(0, 2), size * 0.78f, "Off");
        toggle.changed = changed;
        toggle.SetOn(on);
        button.onZorButtonEvent += toggle.Flip;
        return toggle;
    }

    /// <summary>
    /// The row of sound, music, voice and vibration toggles the settings and pause panels share, captioned by
    /// the i18n keys <paramref name="captionPrefix"/> + "sfx", "music", "voice", "vibration". Built on; the
    /// screen sets each from its saved state. Where nothing can vibrate, the vibration toggle and its caption
    /// are switched off and the other three close up in the middle.
    /// </summary>
    public static UiToggle[] SoundToggleRow(Transform panel, string captionPrefix, float y, float size, Action sfx, Action music, Action voice, Action vibration)
    {
        bool vibrates = ZorVibration.CanVibrate;
        (string name, string icon, string caption, Action act)[] toggles =
        {
            ("sfxButton", UiPainter.Sound, "sfx", sfx),
            ("musicButton", UiPainter.Music, "music", music),
            ("voiceButton", UiPainter.Voice, "voice", voice),
            ("vibrationButton", UiPainter.Vibration, "vibration", vibration),
        };
        var made = new UiToggle[toggles.Length];
        for (int i = 0; i < toggles.Length; i++)
        {
            var (name, icon, caption, act) = toggles[i];
            float x = vibrates ? -300 + i * 200 : -200 + Math.Min(i, 2) * 200;
            made[i] = ToggleButton(panel, name, icon, i == 3 ? Teal : Green, Top, new Vector2(x, y), on: true, changed: _ => act(), size: size);
            var label = Label(panel, captionPrefix + caption, 24, Top, new Vector2(x, y - 72), new Vector2(190, 36), name: captionPrefix + caption);
            if (i != 3) continue;
            foreach (var part in new[] { made[i].gameObject, label.gameObject })
            {
                part.AddComponent<DisableIfCantVibrate>();
                // Off from the start, so it is never drawn, focused or counted in the panel's layout.
                if (!vibrates) part.SetActive(false);
            }
        }
        return made;
    }

    /// <summary>
    /// A flat rectangle of <paramref name="colour"/> (a picture without a sprite): a plate, a track, a hit
    /// area, or a picture once the caller gives it a sprite. <see cref="Panel"/> is the kit's framed panel.
    /// </summary>
    public static Image FlatImage(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color colour)
    {
        var rt = Rect(parent, name, anchor, position, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = colour;
        return img;
    }

    /// <summary>A plain clickable pill with a caption as it is given; a hover lightens it.</summary>
    public static Image Link(Transform parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color colour, Action onClick)
    {
        var img = FlatImage(parent, "Link " + caption, anchor, position, size, colour);
        img.sprite = RoundedPill();
        img.type = Image.Type.Sliced;
        var label = PlainText(img.transform, caption, 30, Center, Vector2.Zero, size, Color.white);
        label.outlineColor = new Color(0.1f, 0.05f, 0.2f);
        label.outlineWidth = 2.5f;
        var trigger = img.gameObject.AddComponent<EventTrigger>();
        var light = Color.Lerp(colour, Color.white, 0.25f);
        trigger.AddListener(EventTriggerType.PointerEnter, _ => img.color = light);
        trigger.AddListener(EventTriggerType.PointerExit, _ => img.color = colour);
        trigger.AddListener(EventTriggerType.PointerClick, _ => onClick());
        return img;
    }

    /// <summary>A rounded, outlined pill drawn once, sliced so it stretches to any width.</summary>
    public static Sprite RoundedPill() => UiSprites.Get(UiSprites.Pill)!;

    /// <summary>A light panel (sliced, any size); <paramref name="dark"/> gives the purple one.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool dark = false)
    {
        var rt = Rect(parent, name, anchor, position, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = UiSprites.Get(dark ? UiSprites.PanelDark : UiSprites.Panel);
        img.type = Image.Type.Sliced;
        return img;
    }

    /// <summary>A panel title: a big yellow text from an i18n key.</summary>
    public static Text Title(Transform parent, string key, Vector2 anchor, Vector2 position, float width = 700, int fontSize = 58)
        => Label(parent, key, fontSize, anchor, position, new Vector2(width, fontSize * 1.5f), new Color(1f, 0.86f, 0.25f), "Title");

    /// <summary>A one-line text field (see <see cref="UiTextField"/>); it takes the keyboard while focused.</summary>
    public static UiTextField TextField(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, int maxLength = 24)
    {
        var img = Base(parent, name, UiSprites.Field, Color.white, anchor, position, size);
        img.type = Image.Type.Sliced;
        var text = Label(img.transform, "", (int)(size.Y * 0.5f), Center, Vector2.Zero, size - new Vector2(40, 16), InkColour, "Text");
        text.outlineWidth = 0;
        text.resizeTextForBestFit = false;
        text.alignment = TextAnchor.MiddleLeft;
        var field = img.gameObject.AddComponent<UiTextField>();
        field.textElement = text;
        field.maxLength = maxLength;
        return field;
    }

    // ---- pop-ups ----

    /// <summary>
    /// A pause-style pop-up over the screen: its own canvas (it stays tappable while the game's input is
    /// refused), a dark full-screen background that closes it, and a panel of <paramref name="panelSize"/>
    /// (<see cref="PopUpMovement.pause_popup"/>) to fill. Built closed; open it with <see cref="PopUpMovement.Show"/>.
    /// </summary>
    public static PopUpMovement PopUp(Transform parent, string name, Vector2 panelSize, string? titleKey = null, Camera? camera = null, bool dark = false,
        int sortingOrder = PopUpSortingOrder)
    {
        var root = GameObject.CreateUI(name, parent);
        root.rectTransform.Stretch();
        root.tag = InputManager.NoDisableInputTag;
        var canvas = root.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = sortingOrder;
        root.AddComponent<GraphicRaycaster>();
        var movement = root.AddComponent<PopUpMovement>();
        movement.main_camera = camera;
        movement.pause_animation_duration = 0.45f;
        movement.popup_animation_duration = 0.4f;
        movement.pause_animation_curve = AnimationCurve.EaseInOut(0, 0, 1, 1);

        var bg = GameObject.CreateUI("background", root.transform);
        bg.rectTransform.Stretch(-200, -200, -200, -200);
        var bgImage = bg.AddComponent<Image>();
        bgImage.color = Dim;
        var bgButton = bg.AddComponent<ZorButton>();
        bgButton.jump_strength = 0f;
        bgButton.unscaledTime = true;
        bgButton.vibrationType = ZorHapticTypes.None;
        bgButton.focusable = false;
        bgButton.enabled = false;
        movement.background = bgButton;

        var panel = Panel(root.transform, "pause_popup", Center, Vector2.Zero, panelSize, dark);
        panel.rectTransform.localScale = Vector3.Zero;
        movement.pause_popup = panel.rectTransform;
        if (titleKey != null) Title(panel.transform, titleKey, Top, new Vector2(0, -70), panelSize.X - 80);
        root.SetActive(false);
        return movement;
    }

    /// <summary>The confirmation dialog template with OK and Cancel.</summary>
    public static GameObject DialogOkCancelTemplate(Transform? parent) => Dialog(parent, cancel: true);

    /// <summary>The confirmation dialog template with OK only.</summary>
    public static GameObject DialogOkTemplate(Transform? parent) => Dialog(parent, cancel: false);

    private static GameObject Dialog(Transform? parent, bool cancel)
    {
        // Its own root canvas, so a dialog can be raised from anywhere and covers every screen.
        var host = GameObject.CreateUI(cancel ? "PopUpMessageOkCancel" : "PopUpMessageOk", parent);
        host.tag = InputManager.NoDisableInputTag;
        var canvas = host.AddComponent<Canvas>();
        canvas.sortingOrder = DialogSortingOrder;
        if (parent != null) canvas.overrideSorting = true;
        var scaler = host.AddComponent<CanvasScaler>();
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = 0.5f;
        host.AddComponent<GraphicRaycaster>();
        if (parent != null) host.rectTransform.Stretch();

        var movement = PopUp(host.transform, "dialog", new Vector2(720, 400), sortingOrder: DialogSortingOrder);
        var panel = movement.pause_popup!;
        var message = host.AddComponent<PopUpMessage>();
        message.popUpMovement = movement;
        message.messageText = Label(panel, "", 40, Center, new Vector2(0, 56), new Vector2(620, 200), name: "messageText");
        message.messageText.resizeTextForBestFit = true;
        message.messageText.resizeTextMinSize = 20;
        var size = new Vector2(250, 96);
        var ok = LabelButton(panel, "ok_button", "ui_ok", Green, Bottom, new Vector2(cancel ? 150 : 0, 86), size, 40, UiPainter.Check);
        // The answer is told the moment it is tapped; the jump plays on while the dialog closes.
        ok.do_action_at = 0;
        ok.onZorButtonEvent += message.OkPressed;
        if (cancel)
        {
            var no = LabelButton(panel, "cancel_button", "ui_cancel", Red, Bottom, new Vector2(-150, 86), size, 40, UiPainter.Close);
            no.do_action_at = 0;
            // A question is answered "no" by a careless double press, never "yes".
            no.preferredFocus = true;
            no.onZorButtonEvent += message.CancelPressed;
        }
        return host;
    }

    // ---- helpers ----

    private static Image Base(Transform parent, string name, string sprite, Color colour, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Rect(parent, name, anchor, position, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = UiSprites.Get(sprite);
        img.color = colour;
        return img;
    }

    /// <summary>
    /// Makes a picture already laid out (a card, a gift box, a promotion panel) a kit button: it answers
    /// halfway through its jump, in real time. The caption and icon buttons above are made the same way.
    /// </summary>
    public static ZorButton Button(Image img)
    {
        var b = img.gameObject.AddComponent<ZorButton>();
        b.do_action_at = 0.5f;
        // Real time: a button must answer while a pop-up has stopped game time.
        b.unscaledTime = true;
        return b;
    }
}
