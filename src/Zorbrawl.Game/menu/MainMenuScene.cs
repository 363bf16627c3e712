/*
 * Builds the main menu's object tree in code and wires it to the components that run it. Build
 * creates one root object whose ScreenMainMenu receives sounds, links, thumbs and widgets through
 * its fields and supplies the handlers for the menu's buttons, so that component has to exist
 * before the interface is laid out. SettingsPanel does the same for MainMenuSettings, on the same
 * canvas and with the same camera. LinkButton, LabelToggle and Slider return what they make so
 * that the caller can hook it up or store it. Once built, clicks run from a widget to its
 * component, which updates the widgets through the stored references.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Menu;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Controls;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Rewards;
using Zorbrawl.Game.Services.CrossPromo;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>The "MainMenu" scene: the hub with its two thumbs, the option cycle, the settings panel and the links.</summary>
public sealed class MainMenuScene : SceneBuilder
{
    public override string Name => GameManager.SceneMainMenu;

    /// <summary>
    /// The press areas made by ThumbTarget are placed by their own numbers in canvas units, so a
    /// change to this position, the spread or the scale does not move them; adjust both together.
    /// </summary>
    public static readonly Vector3 HandsPosition = new(0f, -1.75f, 0f);
    public const float HandsSpread = 1.9f, HandsScale = 0.86f;
    private static readonly Color CameraBackground = new(0.10f, 0.06f, 0.18f);
    private static readonly Color TitleColour = new(1f, 0.86f, 0.25f);

    public override void Build()
    {
        var cam = BackdropStage(CameraBackground);
        BackgroundRenderer.EnsureInstance();

        var root = new GameObject("ScreenMainMenu");
        var screen = root.AddComponent<ScreenMainMenu>();
        root.AddComponent<Music>().audio_music = "audio_music";
        screen.audio_wellcome = "audio_welcome";
        screen.audio_zorbrawl = "audio_zorbrawl";
        var links = MenuLinks.Load(GameEngine.Current.AssetsDirectory);
        screen.more_games_url_android = links.moreGames;
        screen.facebook_url = links.facebook;
        screen.instagram_url = links.instagram;

        var hands = HandsTemplate.Create(root.transform, HandsPosition, spread: HandsSpread, sortingLayer: DrawingLayers.Thumbs);
        // Scaling the parent shrinks offsets as well as sizes below it: a spread of 1.9 laid out
        // under this transform measures 1.9 × 0.86 = 1.634.
        hands.transform.localScale = new Vector3(HandsScale, HandsScale, 1f);
        screen.left_thumb = hands.left_thumb!;
        screen.right_thumb = hands.right_thumb!;

        var canvas = UiKit.ScreenCanvas("Canvas");
        var ui = canvas.transform;
        ThumbTarget(ui, "left_thumb_target", -150, screen.OuchLeft);
        ThumbTarget(ui, "right_thumb_target", 150, screen.OuchRight);

        // The logo; ten taps on it open the test-code field.
        var title = UiKit.Label(ui, "menu_title", 104, UiKit.Top, new Vector2(0, -84), new Vector2(760, 130), TitleColour, "title");
        title.outlineWidth = 9f;
        title.rectTransform.localEulerAngles = new Vector3(0, 0, 3f);
        // CheatCodes hooks up and hides its field in Start, and returns at once if input is still
        // null. The field therefore has to be assigned here during the build, or it would stay
        // visible and typed codes would do nothing.
        var cheats = root.AddComponent<CheatCodes>();
        var hidden = UiKit.Rect(ui, "cheat_target", UiKit.Top, new Vector2(0, -84), new Vector2(560, 120));
        // The image has zero alpha, so it shows nothing, but it gives the rectangle a graphic that
        // pointer events can hit. The target shares the title's anchor and offset and is slightly
        // smaller, 560 by 120 against 760 by 130.
        var hiddenImage = hidden.gameObject.AddComponent<Image>();
        hiddenImage.color = new Color(1, 1, 1, 0);
        hidden.gameObject.AddComponent<EventTrigger>().AddListener(EventTriggerType.PointerClick, _ => cheats.OnClick());
        // Under the experience bar, clear of the thumbs' faces.
        cheats.input = UiKit.TextField(ui, "cheat_input", UiKit.Center, new Vector2(0, 113), new Vector2(420, 56), 20);

        // The option cycle at the bottom: the big button between its arrows.
        var big = UiKit.LabelButton(ui, "big_button", ScreenMainMenu.OptionP1VsP2, UiKit.Orange, UiKit.Bottom, new Vector2(0, 92), new Vector2(480, 124), 46, UiPainter.Play);
        big.onZorButtonEvent += screen.OnPlayPressed;
        screen.big_button = big;
        // The lookup goes by child name. If the button has no child called Label the field becomes
        // null without an error, so renaming that child breaks the link silently.
        screen.big_button_label = big.transform.Find("Label")?.gameObject.GetComponent<LocalizedText>();
        UiKit.IconButton(ui, "prev_option_button", UiPainter.ArrowLeft, UiKit.Blue, UiKit.Bottom, new Vector2(-330, 92), 104).onZorButtonEvent += screen.OnPrevOption;
        UiKit.IconButton(ui, "next_option_button", UiPainter.ArrowRight, UiKit.Blue, UiKit.Bottom, new Vector2(330, 92), 104).onZorButtonEvent += screen.OnNextOption;
        var logo = UiKit.Icon(ui, UiPainter.Trophy, UiKit.Bottom, new Vector2(262, 176), 128, "leavesLogo");
        logo.rectTransform.localEulerAngles = new Vector3(0, 0, -14f);
        screen.leavesLogo = logo.gameObject.AddComponent<HideShowAnimated>();

        // Corners: quitting and settings on top, the flappy game and the links down the left side.
        UiKit.IconButton(ui, "quit_button", UiPainter.Close, UiKit.Red, UiKit.TopLeft, new Vector2(72, -72), 96).onZorButtonEvent += screen.AskQuit;
        UiKit.LabelButton(ui, "replays_button", "replays_menu", UiKit.Teal, UiKit.TopLeft, new Vector2(250, -72), new Vector2(220, 84), 30, UiPainter.Retry)
            .onZorButtonEvent += screen.OnReplays;
        UiKit.IconButton(ui, "settings_button", UiPainter.Settings, UiKit.Purple, UiKit.TopRight, new Vector2(-72, -72), 96).onZorButtonEvent += screen.OnSettings;
        // Play with a friend on another machine, beside the option cycle.
        UiKit.LabelButton(ui, "online_button", "menu_online", UiKit.Teal, UiKit.BottomRight, new Vector2(-132, 92), new Vector2(210, 92), 30).onZorButtonEvent += screen.OnOnline;
        UiKit.IconButton(ui, "flappy_button", UiPainter.Flappy, UiKit.Yellow, UiKit.BottomLeft, new Vector2(84, 92), 116).onZorButtonEvent += screen.OnFlappy;
        LinkButton(ui, "more_games_button", "menu_more_games", MenuIcons.MoreGames, UiKit.Green, 222).onZorButtonEvent += screen.OnMoreGames;
        LinkButton(ui, "facebook_button", "menu_social_community", MenuIcons.Community, UiKit.Blue, 330).onZorButtonEvent += screen.OnFacebook;
        LinkButton(ui, "instagram_button", "menu_social_pictures", MenuIcons.Pictures, UiKit.Pink, 438).onZorButtonEvent += screen.OnInstagram;

        // The promotion shows only once the session is old enough (remote setting); until then it never starts.
        var holder = UiKit.Rect(ui, "crossPromoHolder", UiKit.BottomRight, new Vector2(-162, 322), new Vector2(290, 200));
        var delay = holder.gameObject.AddComponent<DisableUntilSessionTimeElapsed>();
        var promo = CrossPromoTemplate.Create(holder, UiKit.Center, Vector2.Zero, new Vector2(290, 200));
        // Switched off during the build, before it has had a chance to run; the whenEnabled
        // handler below is what switches it on. The delay component sits on the holder rather than
        // on the promotion, so switching the promotion off does not switch off the delay as well.
        promo.gameObject.SetActive(false);
        delay.whenEnabled += () => promo.gameObject.SetActive(true);

        // Has to come before the video reward button, which is given this bar as an argument.
        screen.experienceBar = ExperienceBarTemplate.Create(ui, "main_menu", UiKit.Top, new Vector2(0, -186), 0.8f);
        screen.videoRewardButton = VideoRewardButtonTemplate.Create(ui, UiKit.TopRight, new Vector2(-196, -84), screen.experienceBar, 124f);
        screen.settings = SettingsPanel(ui, cam);
    }

    /// <summary>An invisible area over a menu thumb: a press there makes it flinch.</summary>
    private static void ThumbTarget(Transform ui, string name, float x, Action ouch)
    {
        // The two areas are centred 300 units apart (x of -150 and 150) and are 230 wide, which
        // leaves 70 units between them, so one press cannot hit both.
        var rt = UiKit.Rect(ui, name, UiKit.Center, new Vector2(x, -60), new Vector2(230, 300));
        var img = rt.gameObject.AddComponent<Image>();
        img.color = new Color(1, 1, 1, 0);
        rt.gameObject.AddComponent<EventTrigger>().AddListener(EventTriggerType.PointerDown, _ => ouch());
    }

    /// <summary>
    /// Makes an icon button with a caption beside it and leaves the click handler to the caller.
    /// The caption is a child of the button and moves with it. Callers space the buttons 108 units
    /// apart (222, 330, 438), which leaves 22 between buttons of size 86.
    /// </summary>
    private static ZorButton LinkButton(Transform ui, string name, string captionKey, Sprite icon, Color colour, float y)
    {
        var b = UiKit.IconButton(ui, name, UiPainter.Links, colour, UiKit.BottomLeft, new Vector2(72, y), 86);
        var img = b.transform.Find("Icon")?.gameObject.GetComponent<Image>();
        // Replaces the generic links icon the button was made with; without an Icon child the
        // button simply keeps what it has.
        if (img != null) img.sprite = icon;
        var caption = UiKit.Label(b.transform, captionKey, 18, UiKit.Right, new Vector2(70, 0), new Vector2(130, 40), Color.white, "Caption");
        caption.alignment = TextAnchor.MiddleLeft;
        return b;
    }

    private static MainMenuSettings SettingsPanel(Transform ui, Camera cam)
    {
        var popUp = UiKit.PopUp(ui, "settings_panel", new Vector2(940, 620), titleKey: "menu_settings", camera: cam);
        var panel = popUp.pause_popup!;
        // AddComponent may trigger OnEnable, and with it Refresh, while the fields below are still
        // empty. Refresh skips null controls, and Show refreshes again before the panel opens, so
        // the controls still end up with the saved state.
        var settings = popUp.gameObject.AddComponent<MainMenuSettings>();
        // Show and Hide go through this reference and skip the movement when it is null, so
        // without it the close button would do nothing.
        settings.popUpMovement = popUp;
        settings.main_camera = cam;

        var close = UiKit.IconButton(panel, "close_button", UiPainter.Close, UiKit.Red, UiKit.TopRight, new Vector2(-18, -18), 84);
        close.onZorButtonEvent += settings.Hide;

        // The returned toggles are used by index, in the order of the handlers passed here:
        // effects, music, voice, vibration. Reordering one side only would make a click change one
        // setting and light another's toggle.
        var made = UiKit.SoundToggleRow(panel, "menu_", -190, 100,
            settings.MuteUnmuteSFX, settings.MuteUnmuteMusic, settings.MuteUnmuteVoice, settings.EnableDisableVibration);
        // Opened by keys, the panel's focus starts on its first toggle, not on a volume step.
        made[0].GetComponent<ZorButton>()!.preferredFocus = true;
        settings.sfxButton = made[0];
        settings.musicButton = made[1];
        settings.voiceButton = made[2];
        settings.vibrationButton = made[3];

        settings.sfxVolume = Slider(panel, "sfx_volume", "menu_volume_sfx", -310, AudioGroup.SFX, settings);
        settings.musicVolume = Slider(panel, "music_volume", "menu_volume_music", -380, AudioGroup.Music, settings);
        settings.voiceVolume = Slider(panel, "voice_volume", "menu_volume_voice", -450, AudioGroup.Voice, settings);

        // The caption is not a fixed text: MainMenuSettings writes the current language's name
        // into the Text found below, on each refresh and after each change.
        var language = UiKit.LabelButton(panel, "language_button", "", UiKit.Orange, UiKit.Bottom, new Vector2(-310, 72), new Vector2(280, 88), 36);
        language.onZorButtonEvent += settings.ChangeLanguage;
        settings.language_text = language.transform.Find("Label")?.gameObject.GetComponent<Text>();
        // The returned toggle must be stored, because the handler shows its result through this
        // field; otherwise a click would still change the setting but the button would keep its
        // old look.
        settings.fullscreenButton = LabelToggle(panel, "fullscreenButton", "menu_fullscreen", new Vector2(0, 72), settings.ToggleFullscreen);
        settings.reduceFlashingButton = LabelToggle(panel, "reduceFlashingButton", ReduceFlashing.LabelKey, new Vector2(310, 72), settings.ToggleReduceFlashing);
        // Parented to the canvas rather than to the settings panel, so it does not move with that
        // panel. It has to exist before the button that opens it is made.
        settings.controls = ControlsPanelLayout.Build(ui, cam);
        ControlsPanelLayout.OpenButton(panel, settings.controls, UiKit.TopLeft, new Vector2(130, -56), new Vector2(220, 76));
        return settings;
    }

    /// <summary>
    /// The click only runs the given action, which flips the setting and then calls SetOn with the
    /// outcome. No state is set here; the first one comes from MainMenuSettings.Refresh.
    /// </summary>
    private static UiToggle LabelToggle(Transform panel, string name, string key, Vector2 at, Action act)
    {
        var button = UiKit.LabelButton(panel, name, key, UiKit.Green, UiKit.Bottom, at, new Vector2(290, 88), 28, UiPainter.Check);
        var toggle = button.gameObject.AddComponent<UiToggle>();
        toggle.onColour = UiKit.Green;
        toggle.icon = button.transform.Find("Icon")?.gameObject.GetComponent<Image>();
        toggle.onSprite = UiSprites.Get(UiPainter.Check);
        toggle.offSprite = UiSprites.Get(UiPainter.Close);
        button.onZorButtonEvent += act;
        return toggle;
    }

    /// <summary>
    /// Builds one volume row: caption, track with fill and knob, and two step buttons. Moving the
    /// bar calls SetVolume for the group, which saves the level and updates the mute toggle; at
    /// zero it mutes and saves 1 as the level, so a silent level is not stored.
    /// </summary>
    private static VolumeSlider Slider(Transform panel, string name, string captionKey, float y, AudioGroup group, MainMenuSettings settings)
    {
        var caption = UiKit.Label(panel, captionKey, 28, UiKit.Top, new Vector2(-290, y), new Vector2(240, 44), name: captionKey);
        caption.alignment = TextAnchor.MiddleRight;
        var track = UiKit.FlatImage(panel, name, UiKit.Top, new Vector2(90, y), new Vector2(260, 30), UiKit.InkColour);
        track.sprite = UiKit.RoundedPill();
        track.type = Image.Type.Sliced;
        // The fill is 248 by 20 inside a track of 260 by 30, leaving a rim of 6 units at the ends
        // and 5 above and below.
        var fillRt = UiKit.Rect(track.transform, "Fill", UiKit.Center, Vector2.Zero, new Vector2(248, 20));
        var fill = fillRt.gameObject.AddComponent<Image>();
        fill.color = UiKit.Yellow;
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.raycastTarget = false;
        var knob = UiKit.FlatImage(track.transform, "Knob", UiKit.Center, Vector2.Zero, new Vector2(40, 40), Color.white);
        knob.sprite = UiSprites.Get(UiSprites.Disc);
        // Neither fill nor knob takes pointer hits, so a press on them reaches the track, which
        // carries the VolumeSlider. The knob's place comes from the track's width: at 0.25 it sits
        // at (0.25 - 0.5) × 260 = -65.
        knob.raycastTarget = false;
        var slider = track.gameObject.AddComponent<VolumeSlider>();
        slider.fill = fill;
        slider.knob = knob.rectTransform;
        // Runs only for drags and steps that alter the value. SetValue does not call it, so
        // refreshing the panel or muting a group moves the bar without saving a volume.
        slider.changed = v => settings.SetVolume(group, v);
        // The step buttons sit 202 units either side of the track's centre at 90. The knob reaches
        // at most 130 + 20 = 150 from that centre and a button begins at 202 - 29 = 173, so they
        // never overlap.
        UiKit.IconButton(panel, name + "_down", UiPainter.ArrowLeft, UiKit.Blue, UiKit.Top, new Vector2(-112, y), 58).onZorButtonEvent += slider.StepDown;
        UiKit.IconButton(panel, name + "_up", UiPainter.ArrowRight, UiKit.Blue, UiKit.Top, new Vector2(292, y), 58).onZorButtonEvent += slider.StepUp;
        return slider;
    }
}
