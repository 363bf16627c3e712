using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Controls;
using Zorbrawl.Game.Rewards;
using Zorbrawl.Game.Services.CrossPromo;
using Zorbrawl.Game.Ui;

/// <summary>
/// The round screen's controls as the layout places them (reference 1280×720 canvas): the pause button
/// between the energy bars, the pause panel, and the match-end screen's vignette, buttons, bars and
/// cross-promotion element. Objects carry their field names so scripts can click them.
/// </summary>
public static class RoundScreenControlsLayout
{
    public static readonly Vector2 PausePanelSize = new(1000, 640);
    /// <summary>Centre of the loser's buttons and the winner's bar, from the middle of the screen.</summary>
    public const float SideX = 370f;
    public const float BarScale = 0.68f;

    public static void Build(ScreenRound screen, Camera cam)
    {
        screen.main_camera = cam;
        var canvas = UiKit.ScreenCanvas("RoundControls", sortingOrder: 30).transform;

        // The darkening of the match end sits under every control.
        var vignette = UiKit.Rect(canvas, "endmatch_vignette", UiKit.Center, Vector2.Zero, Vector2.Zero);
        vignette.Stretch();
        var shade = vignette.gameObject.AddComponent<Image>();
        shade.sprite = RoundSprites.MatchEndShade;
        shade.color = new Color(0.04f, 0.01f, 0.08f, 0f);
        shade.raycastTarget = false;
        shade.enabled = false;
        screen.endmatch_vignette = shade;

        var pause = UiKit.IconButton(canvas, "pause_button", UiPainter.Pause, UiKit.Purple, UiKit.Top, new Vector2(0, -64), 92);
        pause.onZorButtonEvent += screen.PauseGame;
        screen.pause_button = pause;
        var home = UiKit.IconButton(canvas, "homeButton", UiPainter.Home, UiKit.Orange, UiKit.Top, new Vector2(0, -64), 100);
        home.onZorButtonEvent += screen.OnGoToHome;
        screen.homeButton = home;

        foreach (bool left in new[] { true, false })
        {
            float x = left ? -SideX : SideX;
            var revenge = UiKit.LabelButton(canvas, left ? "revengeButtonLeft" : "revengeButtonRight", "endmatch_rematch", UiKit.Green, UiKit.Center,
                new Vector2(x, 40), new Vector2(330, 100), 40, UiPainter.Retry);
            revenge.onZorButtonEvent += screen.OnGoToRevenge;
            var thumbs = UiKit.LabelButton(canvas, left ? "thumbsButtonLeft" : "thumbsButtonRight", "endmatch_thumbs", UiKit.Blue, UiKit.Center,
                new Vector2(x, -80), new Vector2(330, 100), 36, UiPainter.ArrowLeft);
            thumbs.onZorButtonEvent += screen.OnGoToThumbSelection;
            var bar = ExperienceBarTemplate.Create(canvas, left ? "round_left" : "round_right", UiKit.Center, new Vector2(x + (left ? 14 : -14), 140), BarScale);
            bar.gameObject.name = left ? "experienceBarLeft" : "experienceBarRight";
            // Inactive until the match end, so a level left pending by an earlier run waits for it.
            bar.gameObject.SetActive(false);
            // Keys and pads land on the rematch first: it is what most players want next.
            revenge.preferredFocus = true;
            if (left) { screen.revengeButtonLeft = revenge; screen.thumbsButtonLeft = thumbs; screen.experienceBarLeft = bar; }
            else { screen.revengeButtonRight = revenge; screen.thumbsButtonRight = thumbs; screen.experienceBarRight = bar; }
        }

        // The cross-promotion element sits low on the winner's side; keys and pads reach it like a button.
        var promo = CrossPromoTemplate.Create(canvas, UiKit.BottomRight, new Vector2(-180, 150), new Vector2(280, 190));
        // The panel is its own button: it opens the shown title's page.
        var promoButton = promo.button!;
        screen.crossPromoButton = promo;
        screen.crossPromoShow = promoButton;
        promo.gameObject.AddComponent<CrossPromoOnWinnerSide>();

        WinnerBanner(screen, canvas);
        PausePanel(screen, canvas, cam);
    }

    public static readonly Vector2 BannerSize = new(600, 140);
    public const float BannerY = -240f;

    /// <summary>The winner's banner: a bold plate low in the middle, clear of the buttons, the bar and the faces; hidden until the match is decided.</summary>
    private static void WinnerBanner(ScreenRound screen, Transform canvas)
    {
        var plate = UiKit.Rect(canvas, "winner_banner", UiKit.Center, new Vector2(0, BannerY), BannerSize);
        var img = plate.gameObject.AddComponent<Image>();
        img.sprite = UiKit.RoundedPill();
        img.type = Image.Type.Sliced;
        img.color = Color.Hex("#7a3cf0");
        img.raycastTarget = false;
        var banner = screen.gameObject.AddComponent<WinnerBanner>();
        banner.plate = plate;
        banner.title = UiKit.Label(plate, "", 70, UiKit.Center, new Vector2(0, 14), new Vector2(BannerSize.X - 60, 96), UiKit.Yellow, name: "winner_title");
        banner.title.outlineWidth = 7f;
        banner.subtitle = UiKit.Label(plate, "", 34, UiKit.Center, new Vector2(0, -44), new Vector2(BannerSize.X - 80, 44), Color.white, name: "winner_subtitle");
        screen.winner_banner = banner;
        plate.gameObject.SetActive(false);
    }

    private static void PausePanel(ScreenRound screen, Transform canvas, Camera cam)
    {
        var popUp = UiKit.PopUp(canvas, "pause_panel", PausePanelSize, titleKey: "pause_title", camera: cam);
        screen.popUpMovement = popUp;
        var panel = popUp.pause_popup!;

        var made = UiKit.SoundToggleRow(panel, "pause_", -168, 96,
            screen.MuteUnmuteSFX, screen.MuteUnmuteMusic, screen.MuteUnmuteVoice, screen.EnableDisableVibration);
        (screen.sfxButton, screen.musicButton, screen.voiceButton, screen.vibrationButton) = (made[0], made[1], made[2], made[3]);

        var cards = UiKit.Rect(panel, "Controls", UiKit.Top, new Vector2(0, -372), new Vector2(PausePanelSize.X - 80, RoundControlsLayout.CardSize.Y));
        screen.pause_card_left = RoundControlsLayout.Card(cards, left: true, UiKit.Center, UiKit.Center, Vector2.Zero);
        screen.pause_card_right = RoundControlsLayout.Card(cards, left: false, UiKit.Center, UiKit.Center, Vector2.Zero);

        var resume = UiKit.LabelButton(panel, "resume_button", "ui_resume", UiKit.Green, UiKit.Bottom, new Vector2(150, 76), new Vector2(300, 96), 40, UiPainter.Play);
        resume.onZorButtonEvent += screen.ResumeGame;
        resume.preferredFocus = true;
        var home = UiKit.LabelButton(panel, "home_button", "ui_home", UiKit.Orange, UiKit.Bottom, new Vector2(-150, 76), new Vector2(300, 96), 40, UiPainter.Home);
        home.onZorButtonEvent += screen.OnGoToHome;

        // The keys can be changed mid-match; the cards below redraw themselves.
        var controls = ControlsPanelLayout.Build(canvas, cam);
        ControlsPanelLayout.OpenButton(panel, controls, UiKit.TopLeft, new Vector2(140, -62), new Vector2(230, 76));
        screen.controls_panel = controls;

        // In the title's place while a pad that was playing is gone; narrow enough to clear the Controls button.
        var lost = UiKit.Label(panel, "controls_disconnected", 50, UiKit.Top, new Vector2(0, -70), new Vector2(460, 80), Color.Hex("#ff6a6a"), "disconnected_title");
        lost.gameObject.SetActive(false);
        var watch = screen.gameObject.AddComponent<PadDisconnectPause>();
        watch.screen = screen;
        watch.message = lost;
        watch.title = panel.Find("Title")?.gameObject.GetComponent<Text>();
    }
}
