/*
 * Builds the object tree of the online match screen and wires it to one ScreenOnline component,
 * which holds the references and receives the button events. Build runs top to bottom: stage and
 * thumbs first, then one panel for each stage of a connection, and the match's own HUD on a second
 * canvas. The order matters, because later steps read fields set earlier, such as the thumbs and
 * the camera shake. Panels come out of their helper inactive and nothing here shows one, so what
 * is visible is left to the component.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Online;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Hud;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// The "Online" scene: host or join a match between two machines, the shared selection where each
/// player picks a thumb and the host the rules, and the match with its corner readout of the line.
/// One screen whose panels take turns, over a sunburst and the two players' thumbs.
/// </summary>
public sealed class OnlineScene : SceneBuilder
{
    /// <summary>
    /// Runs once, before the first instance is created, so the scene's name is registered for the
    /// sunburst by the time Build can run. Reading the constant FoundShown does not trigger it, as
    /// constants are compiled into their users.
    /// </summary>
    static OnlineScene() => SelectArt.SunburstShownOn(GameManager.SceneOnline);

    public override string Name => GameManager.SceneOnline;

    /// <summary>
    /// Sets both the length of the button array and the number of rows laid out. Rows sit 62 apart
    /// from y 100, so four land at 100, 38, -24 and -86; a fifth at -148 would overlap the address
    /// field at -160.
    /// </summary>
    public const int FoundShown = 4;
    private static readonly Color CardFill = new(0.13f, 0.09f, 0.25f);

    public override void Build()
    {
        // The match shows the round's HUD: its pictures are painted ahead where a window shows them.
        if (!GameEngine.Current.Render.Device.IsHeadless) HudArt.Prewarm();
        var cam = Stage(new Color(0.1f, 0.08f, 0.3f), bands: Color.Hex("#3a2c8c"));
        var sunburst = SelectLayout.WorldSunburst(new Color(0.3f, 0.24f, 0.72f), new Color(0.25f, 0.2f, 0.64f), new Color(0.75f, 0.7f, 1f));

        var root = new GameObject("ScreenOnline");
        var screen = root.AddComponent<ScreenOnline>();
        // The match is fought over the round's backdrop and shakes as a round does.
        screen.sunburst = sunburst.gameObject;
        // The shake sits on the stage's camera, and the same instance is handed to the captions
        // further down, so it has to exist before they are created.
        screen.cam_shake = cam.gameObject.AddComponent<Shake>();
        var hands = HandsTemplate.Create(root.transform, ScreenOnline.SelectionHands, spread: ScreenOnline.SelectionSpread, sortingLayer: DrawingLayers.Thumbs);
        screen.hands = hands;
        // The hit counters and the stars' follower below are given these same two thumbs, so both
        // fields must be filled before the HUD is built.
        screen.thumb_left = hands.left_thumb;
        screen.thumb_right = hands.right_thumb;

        var canvas = UiKit.ScreenCanvas("Canvas").transform;
        var c = UiKit.Center;
        // The object's name is a key: the title is looked up again as "title" near the end of the
        // match section, and a rename here alone would leave that field null without an error.
        UiKit.Label(canvas, "online_title", 70, UiKit.Top, new Vector2(0, -58), new Vector2(700, 90), name: "title");
        UiKit.IconButton(canvas, "back_button", UiPainter.Back, UiKit.Red, UiKit.TopLeft, new Vector2(72, -72), 96).onZorButtonEvent += screen.OnBack;

        // Host or join.
        var choice = Panel(canvas, "choice");
        UiKit.LabelButton(choice, "host_button", "online_host", UiKit.Orange, c, new Vector2(0, 70)).onZorButtonEvent += screen.OnHost;
        UiKit.LabelButton(choice, "join_button", "online_join", UiKit.Blue, c, new Vector2(0, -60)).onZorButtonEvent += screen.OnJoin;
        screen.choice = choice.gameObject;

        // Hosting: where the other machine finds this one.
        var hosting = Panel(canvas, "hosting");
        SelectLayout.Card(hosting, "host_card", c, new Vector2(0, 20), new Vector2(760, 260), CardFill);
        screen.host_info = Text(hosting, "host_info", 34, new Vector2(0, 60), new Vector2(700, 120));
        screen.host_status = Text(hosting, "host_status", 30, new Vector2(0, -50), new Vector2(700, 60));
        screen.hosting = hosting.gameObject;

        // Joining: hosts found on the network, or an address typed in.
        var joining = Panel(canvas, "joining");
        SelectLayout.Card(joining, "join_card", c, new Vector2(0, 10), new Vector2(820, 430), CardFill);
        screen.join_status = Text(joining, "join_status", 28, new Vector2(0, 165), new Vector2(760, 50));
        screen.found = new ZorButton[FoundShown];
        for (int i = 0; i < FoundShown; i++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy each row
            // would report the loop's final value, 4, which is past the end of the array.
            int index = i;
            var b = UiKit.LabelButton(joining, $"found_host_{i}", "", UiKit.Teal, c, new Vector2(0, 100 - i * 62), new Vector2(720, 56), 28);
            b.onZorButtonEvent += () => screen.OnFound(index);
            b.gameObject.SetActive(false);
            screen.found[i] = b;
        }
        screen.address_field = UiKit.TextField(joining, "address_field", c, new Vector2(-120, -160), new Vector2(460, 64), 64);
        screen.address_field.hintKey = "online_join_address_hint";
        screen.address_field.editOnEnable = false;
        // The text handed over by the event is ignored, as OnConnect takes no argument; ending an
        // edit and pressing the connect button reach the same handler.
        screen.address_field.onEndEdit += _ => screen.OnConnect();
        UiKit.LabelButton(joining, "connect_button", "online_join_connect", UiKit.Green, c, new Vector2(250, -160), new Vector2(240, 72), 32).onZorButtonEvent += screen.OnConnect;
        screen.joining = joining.gameObject;

        // The shared selection: the host's rules, each side's thumb and ready flag.
        var lobby = Panel(canvas, "lobby");
        var rules = UiKit.LabelButton(lobby, "rules_button", "", UiKit.Purple, UiKit.Top, new Vector2(0, -150), new Vector2(440, 76), 32);
        rules.onZorButtonEvent += screen.OnRules;
        screen.rules_button = rules;
        // Depends on the button having a child named "Label". If it is missing the field stays
        // null and nothing throws here; the ready and delay texts below are found the same way.
        screen.rules_text = rules.transform.Find("Label")?.gameObject.GetComponent<Text>();
        screen.left_side = SideLabels(lobby, -300);
        screen.right_side = SideLabels(lobby, 300);
        screen.skin_prev = UiKit.IconButton(lobby, "skin_prev_button", UiPainter.ArrowLeft, UiKit.Blue, c, new Vector2(-300, -20), 80);
        // One handler serves both arrows, and the sign carries the direction.
        screen.skin_prev.onZorButtonEvent += () => screen.OnSkin(-1);
        screen.skin_next = UiKit.IconButton(lobby, "skin_next_button", UiPainter.ArrowRight, UiKit.Blue, c, new Vector2(-300, -20), 80);
        screen.skin_next.onZorButtonEvent += () => screen.OnSkin(+1);
        var ready = UiKit.LabelButton(lobby, "ready_button", "", UiKit.Green, UiKit.Bottom, new Vector2(0, 150), new Vector2(360, 96), 40, UiPainter.Check);
        ready.onZorButtonEvent += screen.OnReady;
        ready.preferredFocus = true;
        screen.ready_text = ready.transform.Find("Label")?.gameObject.GetComponent<Text>();
        var delay = UiKit.LabelButton(lobby, "delay_button", "", UiKit.Grey, UiKit.Bottom, new Vector2(0, 56), new Vector2(420, 60), 24);
        delay.onZorButtonEvent += screen.OnDelay;
        screen.delay_text = delay.transform.Find("Label")?.gameObject.GetComponent<Text>();
        screen.lobby = lobby.gameObject;

        // The match: points, the two bars, the line's figures in a corner, the pause.
        var match = Panel(canvas, "match");
        // The round's own HUD and captions, shown while the match is.
        var hud = UiKit.ScreenCanvas("MatchHUD", sortingOrder: 10, raycast: false);
        screen.left_energy = HudTemplates.EnergyBar(hud.transform, left: true);
        screen.right_energy = HudTemplates.EnergyBar(hud.transform, left: false);
        // Each victories counter is built from its energy bar, so the bars come first.
        screen.left_wins = HudTemplates.VictoriesCounter(screen.left_energy, left: true);
        screen.right_wins = HudTemplates.VictoriesCounter(screen.right_energy, left: false);
        var fit = hud.gameObject.AddComponent<CanvasSmartScaler>();
        // Only the two bars are listed; the hit counters and the banner share the canvas but are
        // not handed to the scaler.
        fit.canvasContainers = new Transform[] { screen.left_energy.transform, screen.right_energy.transform };
        screen.hit_counter_left = HudTemplates.HitCounter(hud.transform, left: true);
        screen.hit_counter_right = HudTemplates.HitCounter(hud.transform, left: false);
        screen.hit_counter_left.thumb = screen.thumb_left;
        screen.hit_counter_right.thumb = screen.thumb_right;
        screen.sudden_death_banner = SuddenDeathBanner.Create(hud.transform);
        // This canvas is not a child of the match panel, so hiding that panel leaves it showing.
        // The component needs its own handle to it, and unlike the panels it is not switched off
        // here.
        screen.match_hud = hud.gameObject;
        var rays = HudTemplates.KORays(root.transform);
        // Rays and captions share a centre but lie one unit apart in depth, which keeps them off
        // the same plane.
        rays.transform.localPosition = Round.RoundScene.CaptionPosition + new Vector3(0, 0, 1f);
        screen.shine_effect = rays;
        var starsHolder = new GameObject("KOStarsHolder", root.transform);
        screen.stars = HudTemplates.Stars(starsHolder.transform, DrawingLayers.Captions);
        // The follower goes on the holder, the parent of the stars, and not on the stars
        // themselves.
        var follow = starsHolder.AddComponent<Round.StarsOverLoser>();
        follow.left = screen.thumb_left;
        follow.right = screen.thumb_right;
        var captions = HudTemplates.Captions(root.transform, screen.cam_shake, DrawingLayers.Captions);
        captions.transform.localPosition = Round.RoundScene.CaptionPosition;
        screen.captions = captions;
        // Find looks among the canvas's children by name, and a missing one gives null instead of
        // an exception.
        screen.title = canvas.Find("title")?.gameObject;
        screen.back_button = canvas.Find("back_button")?.gameObject;
        // The line's figures sit small in a corner, clear of the bars; the pause where the round has it.
        var readout = UiKit.Label(match, "", 18, UiKit.BottomRight, new Vector2(-140, 22), new Vector2(250, 30), new Color(0.85f, 0.9f, 1f), "readout");
        // Aligned right so that the edge near the screen's corner stays put while figures change
        // width.
        readout.alignment = TextAnchor.MiddleRight;
        screen.readout = readout;
        UiKit.IconButton(match, "pause_button", UiPainter.Pause, UiKit.Purple, UiKit.Top, new Vector2(0, -64), 92).onZorButtonEvent += () => screen.OnPause(true);
        // Nested in the match panel, so it shows only while both are active and disappears
        // whenever the match does.
        var paused = Panel(match, "paused");
        SelectLayout.Card(paused, "pause_card", c, new Vector2(0, 0), new Vector2(640, 300), CardFill);
        screen.paused_text = Text(paused, "paused_text", 34, new Vector2(0, 80), new Vector2(600, 60));
        UiKit.LabelButton(paused, "resume_button", "online_resume", UiKit.Green, c, new Vector2(-150, -50), new Vector2(260, 90), 36).onZorButtonEvent += () => screen.OnPause(false);
        UiKit.LabelButton(paused, "leave_button", "online_leave", UiKit.Red, c, new Vector2(150, -50), new Vector2(260, 90), 36).onZorButtonEvent += screen.OnLeave;
        screen.paused = paused.gameObject;
        screen.match = match.gameObject;

        // What the player is told when a match or a connection ends.
        var notice = Panel(canvas, "notice");
        SelectLayout.Card(notice, "notice_card", c, new Vector2(0, 10), new Vector2(820, 280), CardFill);
        screen.notice_text = Text(notice, "notice_text", 34, new Vector2(0, 50), new Vector2(760, 140));
        var ok = UiKit.LabelButton(notice, "ok_button", "online_ok", UiKit.Orange, c, new Vector2(0, -80), new Vector2(260, 90), 38);
        ok.onZorButtonEvent += screen.OnOk;
        ok.preferredFocus = true;
        screen.notice = notice.gameObject;
    }

    /// <summary>
    /// Makes a centred 1280 by 720 box that children are anchored to: with Top and y -150, the
    /// rules button sits 150 below an edge at +360, at 210 from the centre. The panel is returned
    /// inactive, so a caller must store its object in the screen or nothing could show it later.
    /// </summary>
    private static RectTransform Panel(Transform parent, string name)
    {
        var rt = UiKit.Rect(parent, name, UiKit.Center, Vector2.Zero, new Vector2(1280, 720));
        rt.gameObject.SetActive(false);
        return rt;
    }

    /// <summary>
    /// Wrapping keeps a long message within the box's width. Callers pick a box narrower than the
    /// card behind it, for example 760 on the 820 wide notice card, which leaves 30 on each side.
    /// </summary>
    private static Text Text(Transform parent, string name, int size, Vector2 position, Vector2 box)
    {
        var t = UiKit.Label(parent, "", size, UiKit.Center, position, box, name: name);
        t.wrap = true;
        return t;
    }

    /// <summary>
    /// Stacks three labels around one x, at heights 150, 95 and 45. With sides at -300 and 300, the
    /// widest boxes (340) end at -130 and 130, leaving the middle free. The arguments are matched
    /// by position and share a type, so swapping two would still compile but mix up the texts.
    /// </summary>
    private static ScreenOnline.SideTexts SideLabels(Transform parent, float x) => new(
        UiKit.Label(parent, "", 26, UiKit.Center, new Vector2(x, 150), new Vector2(300, 40), new Color(1f, 0.84f, 0.3f), "who"),
        UiKit.Label(parent, "", 34, UiKit.Center, new Vector2(x, 95), new Vector2(340, 56), name: "skin_name"),
        UiKit.Label(parent, "", 28, UiKit.Center, new Vector2(x, 45), new Vector2(300, 44), name: "ready_state"));
}
