/*
 * Builds a gallery of the UI kit: a backdrop, two panels of buttons, an animated logo, a text
 * field and a pause pop-up. Build creates a ScreenUiKit first, wires the controls to its methods,
 * and fills in its attention, logo, status and pausePanel fields as those objects come into being.
 * Most handlers only report through the screen's Say, so a press shows up in the status label.
 * Later children are added to the same root, with the pause pop-up last.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Review;

using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Ui;

public sealed class UiKitScene : SceneBuilder
{
    private static void Caption(Transform root, string key, Vector2 at)
    {
        var t = UiKit.Label(root, key, 24, UiKit.Center, at, new Vector2(300, 34), new Color(1f, 0.92f, 0.6f), "caption");
        t.resizeTextMinSize = 14;
    }

    public const string SceneName = "UiKit";
    public override string Name => SceneName;

    public override void Build()
    {
        var cam = Stage(new Color(0.22f, 0.13f, 0.4f));
        BackdropSprites.EnsureRegistered(GameEngine.Current);
        var backdrop = new GameObject("Backdrop");
        var sr = backdrop.AddComponent<SpriteRenderer>();
        sr.sprite = Resources.Load<Sprite>(BackgroundManager.ResourcePrefix + "ring");
        // Scales evenly so the sprite stands 12.4 units high: a height of 6.2 gives a scale of 2.
        // The check avoids dividing by zero when the sprite has no height.
        if (sr.size.Y > 0) backdrop.transform.localScale = Vector3.One * (12.4f / sr.size.Y);

        var canvas = UiKit.ScreenCanvas("Canvas");
        var root = canvas.transform;
        // Created before any button, because the handlers below bind to this instance.
        var screen = new GameObject("Screen").AddComponent<ScreenUiKit>();

        UiKit.Title(root, "uikit_title", UiKit.Top, new Vector2(0, -44), 260, 56);
        var keys = UiKit.Label(root, "uikit_keys", 20, UiKit.Bottom, new Vector2(0, 26), new Vector2(1200, 36));
        keys.resizeTextMinSize = 12;

        // Caption buttons: idle, acting half-way through the jump, and one that takes taps while jumping.
        var left = UiKit.Panel(root, "buttons_panel", UiKit.Center, new Vector2(-272, 60), new Vector2(510, 400), dark: true).transform;
        UiKit.LabelButton(left, "pause_button", "uikit_pause", UiKit.Orange, UiKit.Top, new Vector2(-120, -80), new Vector2(228, 92), 36, UiPainter.Pause)
            .onZorButtonEvent += screen.OpenPause;
        UiKit.LabelButton(left, "dialog_button", "ui_quit", UiKit.Red, UiKit.Top, new Vector2(120, -80), new Vector2(228, 92), 36, UiPainter.Close)
            .onZorButtonEvent += screen.OpenQuestion;
        var notice = UiKit.LabelButton(left, "notice_button", "ui_ok", UiKit.Green, UiKit.Top, new Vector2(-120, -190), new Vector2(228, 92), 36, UiPainter.Gift);
        notice.onZorButtonEvent += screen.OpenNotice;
        // The same button opens the notice and is the one ScreenUiKit's Attention routine makes
        // jump every 1.6 real seconds.
        screen.attention = notice;
        var hs = UiKit.LabelButton(left, "hide_show_button", "ui_play", UiKit.Blue, UiKit.Top, new Vector2(120, -190), new Vector2(228, 92), 36, UiPainter.Play);
        hs.onZorButtonEvent += screen.ToggleLogo;
        var fast = UiKit.LabelButton(left, "retry_button", "ui_retry", UiKit.Purple, UiKit.Top, new Vector2(-120, -300), new Vector2(228, 92), 36, UiPainter.Retry);
        fast.allow_interrupt = true;
        fast.onZorButtonEvent += () => screen.Say("retry");
        var hidden = UiKit.LabelButton(left, "quit_button", "ui_quit", UiKit.Grey, UiKit.Top, new Vector2(120, -300), new Vector2(228, 92), 36, UiPainter.Back);
        hidden.Hide(false);
        // A second handler on the button that toggles the logo, so one press drives both. Passing
        // the current IsHidden flips the state: hidden at the start, the first press asks for it
        // to be active.
        hs.onZorButtonEvent += () => hidden.SetButtonActive(hidden.IsHidden);

        Caption(root, "uikit_buttons", new Vector2(-272, 282));
        Caption(root, "uikit_icons", new Vector2(262, 282));
        Caption(root, "uikit_animated", new Vector2(-272, -160));
        Caption(root, "uikit_field", new Vector2(230, -172));

        // Every icon, on round buttons.
        var right = UiKit.Panel(root, "icons_panel", UiKit.Center, new Vector2(262, 60), new Vector2(470, 400), dark: true).transform;
        string[] icons =
        {
            UiPainter.Play, UiPainter.ArrowLeft, UiPainter.ArrowRight, UiPainter.Pause, UiPainter.Home,
            UiPainter.Settings, UiPainter.Flappy, UiPainter.Gift, UiPainter.Video, UiPainter.Close,
            UiPainter.Back, UiPainter.Links, UiPainter.Retry, UiPainter.Trophy, UiPainter.Check,
        };
        // Eight tints serve fifteen icons; the modulo below starts again at orange with the ninth.
        Color[] tints = { UiKit.Orange, UiKit.Blue, UiKit.Green, UiKit.Pink, UiKit.Purple, UiKit.Teal, UiKit.Yellow, UiKit.Red };
        for (int i = 0; i < icons.Length; i++)
        {
            // Five to a row: index 7 gives column 2, row 1, and so the position (0, -164).
            int col = i % 5, row = i / 5;
            var b = UiKit.IconButton(right, "icon_" + icons[i], icons[i], tints[i % tints.Length], UiKit.Top, new Vector2(-176 + col * 88, -70 - row * 94), 82);
            // A copy for each pass, since the loop shares one i among its lambdas; reading
            // icons[i] at press time would use the final i, 15, and run past the array.
            string said = icons[i];
            b.onZorButtonEvent += () => screen.Say(said);
            // The small behaviours: a wiggle asking for attention, a spinning gear.
            if (icons[i] == UiPainter.Gift) { var w = b.gameObject.AddComponent<AttentionGrabRotate>(); w.triggerEvery = 2.5f; w.rotationAmplitud = 18f; }
            // Only the child named Icon turns, not the button around it. The lookup must succeed,
            // as a missing child would throw here.
            if (icons[i] == UiPainter.Settings) { var f = b.transform.Find("Icon")!.gameObject.AddComponent<FXRotate>(); f.rot = new Vector3(0, 0, -45); f.unscaleTime = true; }
        }
        // Toggles, one of them off.
        string[] toggles = { UiPainter.Sound, UiPainter.Music, UiPainter.Voice, UiPainter.Vibration };
        // Matched to toggles by index, so both arrays must keep the same order and length; the
        // pause panel reuses them.
        string[] toggleNames = { "sfxButton", "musicButton", "voiceButton", "vibrationButton" };
        for (int i = 0; i < toggles.Length; i++)
        {
            string n = toggleNames[i];
            // Only index 1, music, starts off. The four sit 96 apart, from -144 to 144.
            UiKit.ToggleButton(right, n, toggles[i], UiKit.Green, UiKit.Top, new Vector2(-144 + i * 96, -342), i != 1, on => screen.Say(n + (on ? " on" : " off")), size: 84);
        }

        // The animated element and the text field.
        var logoRt = UiKit.Rect(root, "logo", UiKit.Center, new Vector2(-272, -240), new Vector2(110, 110));
        var logoImg = logoRt.gameObject.AddComponent<Image>();
        logoImg.sprite = UiSprites.Get(UiPainter.Trophy);
        logoImg.raycastTarget = false;
        screen.logo = logoRt.gameObject.AddComponent<HideShowAnimated>();
        screen.logo.unscaledTime = true;
        var field = UiKit.TextField(root, "code_input", UiKit.Center, new Vector2(230, -236), new Vector2(400, 70));
        field.editOnEnable = false;
        field.hintKey = "uikit_code";
        field.onEndEdit = text => { screen.Say(text); field.EndEdit(); };
        var version = UiKit.Label(root, "", 16, UiKit.BottomRight, new Vector2(-215, 56), new Vector2(420, 24), new Color(0.85f, 0.82f, 1f), "version");
        version.wrap = false;
        version.alignment = TextAnchor.MiddleRight;
        version.gameObject.AddComponent<AppVersionText>();
        // Set after the handlers that write to it, which works because Say reads the field at
        // press time and skips a null one.
        screen.status = UiKit.Label(root, "", 30, UiKit.Center, new Vector2(0, -296), new Vector2(360, 44), new Color(1f, 0.9f, 0.5f), "status");

        // The pause panel.
        var pause = UiKit.PopUp(root, "pause_panel", new Vector2(640, 540), "uikit_pause", cam);
        // The pop-up's controls are parented to this inner panel rather than to the root.
        var panel = pause.pause_popup!;
        UiKit.LabelButton(panel, "resume_button", "ui_resume", UiKit.Green, UiKit.Center, new Vector2(0, 50), new Vector2(360, 100), 44, UiPainter.Play)
            .onZorButtonEvent += pause.Hide;
        // Closes the panel and reports the press; no scene is loaded.
        UiKit.LabelButton(panel, "home_button", "ui_home", UiKit.Blue, UiKit.Center, new Vector2(0, -70), new Vector2(360, 100), 44, UiPainter.Home)
            .onZorButtonEvent += () => { pause.Hide(); screen.Say("home"); };
        UiKit.IconButton(panel, "close_button", UiPainter.Close, UiKit.Red, UiKit.TopRight, new Vector2(-20, -20), 84)
            .onZorButtonEvent += pause.Hide;
        // Takes the first three toggles, leaving out vibration, at x of -110, 0 and 110. The name
        // prefix keeps them distinct from the toggles in the icons panel.
        for (int i = 0; i < 3; i++)
            UiKit.ToggleButton(panel, "pause_" + toggleNames[i], toggles[i], UiKit.Teal, UiKit.Bottom, new Vector2(-110 + i * 110, 66), true, size: 84);
        // Until this is set, OpenPause does nothing, for it calls Show only on a panel that is not
        // null.
        screen.pausePanel = pause;
    }
}
