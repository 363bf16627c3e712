using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Rewards;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// The two level-up pop-ups as templates (the settings hold them): each is its own canvas over the
/// screen with a dimmed backdrop, a turning sunburst, sparkles, the revealed thumb big in the middle,
/// its name, and the pop-up's buttons.
/// </summary>
public static class UnlockPopUpTemplates
{
    /// <summary>Over the screens and their pop-ups, under dialogs and the house ad.</summary>
    public const int SortingOrder = 60;
    public const float ThumbHeight = 300f;
    public static readonly Color Gold = Color.Hex("#fff27a");

    /// <summary>The free pop-up: the thumb is the player's at once; one video may swap it.</summary>
    public static GameObject Free(Transform? parent)
    {
        var root = Root("UnlockThumb", parent, out var content, out var raycaster);
        var popUp = root.AddComponent<UnlockThumb>();
        var look = Celebration(root, content, popUp, "unlock_title");
        popUp.rerollButton = Button(content.transform, "rerollButton", "unlock_reroll", Color.Hex("#33b6ff"), new Vector2(-200, -274), video: true);
        popUp.rerollButton.onZorButtonEvent += popUp.WatchVideoReward;
        var close = Button(content.transform, "close_button", "unlock_close", Color.Hex("#4fd84a"), new Vector2(200, -274));
        close.onZorButtonEvent += popUp.Close;
        popUp.closeButton = close;
        // Alone (no video to offer a reroll), the close button stands in the middle.
        var alone = close.gameObject.AddComponent<CentreWhenAlone>();
        alone.partner = popUp.rerollButton;
        alone.pairedX = 200;
        Wire(popUp, look, raycaster, content);
        return root;
    }

    /// <summary>The ad-required pop-up: the thumb is shown locked until a video claims it.</summary>
    public static GameObject AdRequired(Transform? parent)
    {
        var root = Root("UnlockThumbAdRequired", parent, out var content, out var raycaster);
        var popUp = root.AddComponent<UnlockThumbAdRequired>();
        var look = Celebration(root, content, popUp, "unlock_ad_title");
        var hint = Label(content.transform, Localization.Get("unlock_ad_hint"), 28, new Vector2(0, -214), Color.white);
        hint.gameObject.name = "hint";
        popUp.claim_button = Button(content.transform, "claim_button", "unlock_claim", Color.Hex("#ff9a1f"), new Vector2(0, -274), video: true, width: 400);
        popUp.claim_button.onZorButtonEvent += popUp.WatchVideoReward;
        popUp.no_thanks_button = Button(content.transform, "no_thanks_button", "unlock_no_thanks", Color.Hex("#8e86b0"), new Vector2(430, -280), width: 260, height: 76);
        popUp.no_thanks_button.onZorButtonEvent += popUp.OnNoThanks;
        Wire(popUp, look, raycaster, content);
        return root;
    }

    private static void Wire(UnlockPopUp popUp, UnlockCelebration look, GraphicRaycaster raycaster, GameObject content)
    {
        popUp.raycaster = raycaster;
        popUp.content = content;
        popUp.unlockAudio = "audio_unlock";
        popUp.skin_name = look.skinName;
        popUp.thumb = look.thumb;
        popUp.SkinShown += look.Reveal;
    }

    private static GameObject Root(string name, Transform? parent, out GameObject content, out GraphicRaycaster raycaster)
    {
        var root = GameObject.CreateUI(name, parent);
        // The pop-up switches its own ray-caster; the game-wide input switch leaves it alone.
        root.tag = InputManager.NoDisableInputTag;
        var canvas = root.AddComponent<Zorbrawl.Engine.Canvas>();
        canvas.sortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = UiKit.ReferenceResolution;
        scaler.matchWidthOrHeight = 0.5f;
        raycaster = root.AddComponent<GraphicRaycaster>();

        content = GameObject.CreateUI("content", root.transform);
        content.rectTransform.Stretch();
        // The dim backdrop takes every press, so nothing beneath the pop-up answers.
        var dim = content.AddComponent<Image>();
        dim.color = new Color(0.05f, 0.02f, 0.12f, 0.78f);
        return root;
    }

    private static UnlockCelebration Celebration(GameObject root, GameObject content, UnlockPopUp popUp, string titleKey)
    {
        // On the content, so the show starts when the iris reveals the pop-up, not behind it.
        var look = content.AddComponent<UnlockCelebration>();
        var c = content.transform;
        look.burst = Picture(c, "burst", "burst", new Vector2(0, 30), new Vector2(760, 760)).rectTransform;
        look.sparkles = new RectTransform[10];
        for (int i = 0; i < look.sparkles.Length; i++)
        {
            var s = Picture(c, "sparkle", "sparkle", Vector2.Zero, new Vector2(44, 44));
            s.color = i % 3 == 0 ? Gold : i % 3 == 1 ? Color.white : Color.Hex("#8ef0ff");
            look.sparkles[i] = s.rectTransform;
        }
        var holder = UiKit.Rect(c, "thumbSpot", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(ThumbHeight, ThumbHeight));
        look.thumbSpot = holder;
        look.thumb = ThumbPreviewTemplate.Create(holder, null, new Vector2(0.5f, 0.5f), Vector2.Zero, ThumbHeight, name: "thumb");
        look.thumb.idle = false;

        var ribbon = Picture(c, "ribbon", "ribbon", new Vector2(0, 270), new Vector2(560, 140));
        look.ribbon = ribbon.rectTransform;
        var title = Label(ribbon.transform, Localization.Get(titleKey), 46, new Vector2(0, 8), Color.white);
        title.gameObject.name = "title";
        title.rectTransform.sizeDelta = new Vector2(410, 70);
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 22;
        title.resizeTextMaxSize = 46;

        look.skinName = Label(c, "", 58, new Vector2(0, -158), Gold);
        look.skinName.gameObject.name = "skin_name";
        UiKit.WrapName(look.skinName);
        look.skinName.outlineWidth = 6;
        return look;
    }

    private static Image Picture(Transform parent, string name, string picture, Vector2 position, Vector2 size)
    {
        var rt = UiKit.Rect(parent, name, new Vector2(0.5f, 0.5f), position, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = RewardsSprites.Load(picture);
        img.raycastTarget = false;
        return img;
    }

    private static Text Label(Transform parent, string text, int size, Vector2 position, Color colour)
    {
        var t = UiKit.PlainText(parent, text, size, new Vector2(0.5f, 0.5f), position, new Vector2(900, size * 1.5f), colour);
        t.outlineColor = RewardsArt.Line;
        t.outlineWidth = MathF.Max(3f, size * 0.1f);
        return t;
    }

    /// <summary>A caption button of the pop-ups (a kit button, so it answers on real time while the game is frozen behind them).</summary>
    private static ZorButton Button(Transform parent, string name, string labelKey, Color colour, Vector2 position, bool video = false, float width = 340, float height = 96)
        => UiKit.LabelButton(parent, name, labelKey, colour, UiKit.Center, position, new Vector2(width, height), (int)(height * 0.44f), video ? UiPainter.Video : null);
}

/// <summary>Hands the level-up panels to the settings asset's starting values, once, when the game assembly loads.</summary>
internal static class UnlockPanelsInSettings
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "Only the game loads this assembly; the settings must hold the panels before the first asset is made, wherever that is.")]
    internal static void HandOver()
    {
        Settings.ShippedUnlockPanel = UnlockPopUpTemplates.Free;
        Settings.ShippedUnlockAdPanel = UnlockPopUpTemplates.AdRequired;
    }
}
