using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Ui;

/// <summary>
/// A short line low on the screen saying a link could not be opened. It fades in, stays a moment and
/// goes by itself; it takes no pointer or key, so the screen below carries on. Real time, so it also
/// runs over a pop-up that froze the game. A second failure while it shows keeps the one line up.
/// </summary>
public sealed class LinkNotice : Behaviour
{
    public const string TextKey = "ui_link_failed";
    public const float FadeIn = 0.15f, Hold = 2.2f, FadeOut = 0.4f;
    /// <summary>Above the pop-ups and dialogs: the notice answers a tap made on one of them.</summary>
    public const int SortingOrder = UiKit.DialogSortingOrder + 10;

    public CanvasGroup? group;
    public Text? text;
    private float age;

    private static LinkNotice? current;

    static LinkNotice() => StaticState.Register(() => current = null);

    /// <summary>The notice on screen now, if any.</summary>
    public static LinkNotice? Current => current != null && !current.IsDestroyed ? current : null;

    /// <summary>Shows the notice (or starts the one on screen over); nothing without a running game.</summary>
    public static LinkNotice? Show()
    {
        if (GameEngine.TryCurrent == null) return null;
        if (Current is { } shown)
        {
            shown.age = Math.Min(shown.age, FadeIn);
            return shown;
        }
        current = Build();
        return current;
    }

    private static LinkNotice Build()
    {
        var root = GameObject.CreateUI("link_notice");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = UiKit.ReferenceResolution;
        scaler.matchWidthOrHeight = 0.5f;
        var notice = root.AddComponent<LinkNotice>();
        notice.group = root.AddComponent<CanvasGroup>();
        notice.group.blocksRaycasts = false;
        notice.group.alpha = 0f;

        // Under the menu's experience bar, clear of the big buttons every screen keeps low.
        var pill = UiKit.Rect(root.transform, "pill", UiKit.Top, new Vector2(0, -252), new Vector2(560, 60));
        var img = pill.gameObject.AddComponent<Image>();
        img.sprite = UiKit.RoundedPill();
        img.type = Image.Type.Sliced;
        img.color = new Color(0.1f, 0.05f, 0.2f, 0.88f);
        img.raycastTarget = false;
        notice.text = UiKit.Label(pill, TextKey, 30, UiKit.Center, Vector2.Zero, new Vector2(520, 52), Color.white, "text");
        return notice;
    }

    protected override void Update()
    {
        age += Time.unscaledDeltaTime;
        if (group != null)
            group.alpha = age < FadeIn ? age / FadeIn
                : age < FadeIn + Hold ? 1f
                : 1f - (age - FadeIn - Hold) / FadeOut;
        if (age >= FadeIn + Hold + FadeOut) GameObject.Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this)) current = null;
    }
}
