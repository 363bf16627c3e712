using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tournament;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Ui;

/// <summary>What the four tournament screens share: the backdrop, the lettering, buttons and the way out.</summary>
public static class TournamentUi
{
    public static readonly Color InkColour = new(0.1f, 0.04f, 0.18f);
    public static readonly Color TitleColour = new(1f, 0.86f, 0.25f);
    public static readonly Color CardColour = new(0.22f, 0.12f, 0.42f, 0.92f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Camera, iris, input switch and one canvas over the painted backdrop.</summary>
    public static (Camera cam, Transform root) Stage(string canvasName)
    {
        TournamentSprites.Prewarm();
        var cam = SceneBuilder.Stage(new Color(0.1f, 0.04f, 0.22f), bands: Color.Hex("#2a164e"));
        var canvas = UiKit.ScreenCanvas(canvasName);
        canvas.gameObject.AddComponent<FitWholeLayout>();
        var back = GameObject.CreateUI("Backdrop", canvas.transform);
        back.rectTransform.Stretch();
        var img = back.AddComponent<Image>();
        img.sprite = TournamentSprites.Get(TournamentSprites.Backdrop);
        img.raycastTarget = false;
        return (cam, canvas.transform);
    }

    public static Text Title(Transform parent, string text, int size, Vector2 anchor, Vector2 position, Vector2 box, Color? colour = null)
    {
        var t = UiKit.PlainText(parent, text, size, anchor, position, box, colour ?? TitleColour);
        t.outlineColor = InkColour;
        t.outlineWidth = MathF.Max(2.5f, size / 12f);
        return t;
    }

    public static Image Picture(Transform parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = UiKit.FlatImage(parent, name, anchor, position, size, Color.white);
        img.sprite = TournamentSprites.Get(sprite);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A caption button from the kit, named for automation, its caption an i18n key, its action bound to <paramref name="onClick"/>.</summary>
    public static ZorButton Button(Transform parent, string name, string labelKey, Vector2 anchor, Vector2 position, Vector2 size, Color colour, Action onClick, int fontSize = 30, string? icon = null)
    {
        var button = UiKit.LabelButton(parent, name, labelKey, colour, anchor, position, size, fontSize, icon);
        button.onZorButtonEvent += onClick;
        var caption = Caption(button);
        if (caption != null) OneLine(caption);
        return button;
    }

    /// <summary>A round icon button from the kit.</summary>
    public static ZorButton IconButton(Transform parent, string name, string icon, Vector2 anchor, Vector2 position, float size, Color colour, Action onClick)
    {
        var button = UiKit.IconButton(parent, name, icon, colour, anchor, position, size);
        button.onZorButtonEvent += onClick;
        return button;
    }

    /// <summary>The screens' way out, in the top-right corner.</summary>
    public static ZorButton Home(Transform parent, string name, Action onClick)
        => IconButton(parent, name, UiPainter.Home, new Vector2(1, 1), new Vector2(-70, -64), 96, UiKit.Red, onClick);

    /// <summary>Keeps a name on one line, shrinking it to fit its box (long names in some languages).</summary>
    public static Text OneLine(Text t, int min = 10)
    {
        t.wrap = false;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = min;
        t.resizeTextMaxSize = t.fontSize;
        return t;
    }

    public static Text? Caption(ZorButton button) => button.GetComponentInChildren<Text>();

    /// <summary>Points a button's caption at another i18n key.</summary>
    public static void Recaption(ZorButton button, string key)
    {
        var label = button.GetComponentInChildren<LocalizedText>();
        if (label != null) label.key = key;
    }

    /// <summary>The gentle ease the screens' slides and unfoldings use, with a small overshoot.</summary>
    public static AnimationCurve Overshoot() => new(new Keyframe(0f, 0f, 0f, 2.6f), new Keyframe(0.7f, 1.08f), new Keyframe(1f, 1f));

    public static void SetX(RectTransform rt, float x) => rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.Y);
}

/// <summary>
/// Keeps the whole 1280×720 layout in view at any window shape: narrower windows match the width,
/// wider ones the height (the backdrop still stretches to the edges).
/// </summary>
public sealed class FitWholeLayout : Behaviour
{
    private CanvasScaler? scaler;
    private float lastAspect;

    protected override void Awake() => scaler = GetComponent<CanvasScaler>();

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (scaler == null || cam == null || cam.aspect == lastAspect) return;
        lastAspect = cam.aspect;
        scaler.matchWidthOrHeight = lastAspect < UiKit.IdealAspect ? 0f : 1f;
    }
}

/// <summary>Base of the tournament screens: entrance, the iris on the way out, and the leave question.</summary>
public abstract class TournamentScreen : ZorScreen
{
    public Camera? main_camera;

    protected override void Start()
    {
        StartRoutine(ZoomIn());
        Transition.Uncover(OnUncovered);
        UiFocus.SetBackAction(this, OnBack);
    }

    /// <summary>What Esc or pad B does here.</summary>
    protected abstract void OnBack();

    protected override void OnDestroy() => UiFocus.ClearBackAction(this);

    protected virtual void OnUncovered() => InputManager.Allow_input = true;

    /// <summary>Asks before abandoning the tournament; only OK, once the dialog has closed, leaves.</summary>
    public PopUpMessage? AskToLeave()
    {
        if (IsLeaving || DialogOpen) return null;
        dialog = PopUpCaller.Instance.ShowMessageOkCancel(Localization.Get("alert_leave_tournament"), main_camera);
        dialog.OnOkFinishedClosing += () => Leave(GameManager.GoToThumbMainMenuScreen);
        dialog.OnOkFinishedClosing += () => dialog = null;
        dialog.OnCancelFinishedClosing += () => dialog = null;
        return dialog;
    }

    private PopUpMessage? dialog;
    public bool DialogOpen => dialog != null && !dialog.IsDestroyed;
}
