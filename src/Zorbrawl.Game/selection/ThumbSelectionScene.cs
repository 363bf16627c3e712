/*
 * Builds the thumb selection screen entirely in code, then leaves its behaviour to the components
 * it wires up. Build creates the ScreenThumbSelection first, because the buttons made afterwards
 * subscribe that instance's methods and are stored in its fields. Side assembles one player's
 * panel and is called once per side, with a direction that mirrors the layout. Last come the
 * SideControls, which need the finished panels and shared buttons so that keys and pads can reach
 * them. Arrays holding one entry per side put the left at index 0 and the right at index 1.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Selection;

using Zorbrawl.Game.Controls;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// The "ThumbSelection" scene: the round's backdrop and hands, a panel of buttons per side around its
/// thumb, the mode switch at the top, the fight button at the bottom, back and backdrop buttons in the corners.
/// </summary>
public sealed class ThumbSelectionScene : SceneBuilder
{
    public override string Name => GameManager.SceneThumbSelection;

    /// <summary>
    /// The midpoint between the hands. Side derives each thumb's joint from this and HandsSpread,
    /// the same values given to HandsTemplate, so changing them here keeps the panels lined up with
    /// the hands.
    /// </summary>
    public static readonly Vector3 HandsPosition = new(0f, -2.9f, 0f);
    public const float HandsSpread = 2.8f;

    /// <summary>
    /// Each colour tints its side's group button, arrows and ring, which tells players which ring
    /// is theirs.
    /// </summary>
    public static readonly Color LeftColour = new(0.25f, 0.6f, 1f), RightColour = new(1f, 0.35f, 0.35f);

    public override void Build()
    {
        BackdropStage(new Color(0.10f, 0.06f, 0.18f));
        BackgroundRenderer.EnsureInstance();

        var root = new GameObject("ScreenThumbSelection");
        var screen = root.AddComponent<ScreenThumbSelection>();
        var hands = HandsTemplate.Create(root.transform, HandsPosition, spread: HandsSpread, sortingLayer: DrawingLayers.Thumbs);
        screen.left_thumb = hands.left_thumb;
        screen.right_thumb = hands.right_thumb;
        screen.botRandomTime = 0.3f;
        screen.exitTime = 1.8f;
        screen.background_duration = 0.3f;
        screen.background_curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        screen.localized_Random = "sel_random";

        var canvas = UiKit.ScreenCanvas("Canvas").transform;
        // The six handlers are all plain Actions, so swapping two still compiles. Keep the order
        // group, previous, next, bot, ready, poke.
        screen.left_buttons = Side(canvas, "left_buttons", -1, LeftColour, screen.OnCategoryPressedLeft, screen.PrevSkinLeft, screen.NextSkinLeft, screen.SetBotThumbLeft, screen.ReadyThumbLeft, screen.OuchLeft, "sel_hint_left");
        screen.right_buttons = Side(canvas, "right_buttons", +1, RightColour, screen.OnCategoryPressedRight, screen.PrevSkinRight, screen.NextSkinRight, screen.SetBotThumbRight, screen.ReadyThumbRight, screen.OuchRight, "sel_hint_right");

        var mode = UiKit.LabelButton(canvas, "modeButton", "", UiKit.Purple, UiKit.Top, new Vector2(0, -62), new Vector2(300, 84), 36);
        mode.onZorButtonEvent += screen.ModeButtonPressed;
        screen.modeButton = mode;
        // LabelButton returns only the button, so its text is looked up by the child name "Label";
        // renaming that child in the kit would break this.
        screen.modeButtonText = mode.transform.Find("Label")!.gameObject.GetComponent<Text>();
        // Under the button and hidden with it.
        UiKit.Label(mode.transform, "sel_mode", 22, UiKit.Bottom, new Vector2(0, -18), new Vector2(300, 30), new Color(1f, 0.9f, 0.6f), "mode_caption");

        var fight = UiKit.LabelButton(canvas, "beginFightButton", "sel_fight", UiKit.Orange, UiKit.Bottom, new Vector2(0, 86), new Vector2(320, 104), 50, UiPainter.Play);
        fight.onZorButtonEvent += screen.OnBeginFight;
        screen.beginFightButton = fight;

        var back = UiKit.IconButton(canvas, "back_button", UiPainter.Back, UiKit.Red, UiKit.TopLeft, new Vector2(68, -64), 96);
        back.onZorButtonEvent += screen.OnBackButtonPressed;
        var bg = UiKit.IconButton(canvas, "background_button", UiPainter.Play, UiKit.Teal, UiKit.TopRight, new Vector2(-68, -64), 96);
        // Replaces the Play picture that IconButton was given just above.
        bg.transform.Find("Icon")!.gameObject.GetComponent<Image>()!.sprite = SelectArt.Icon(SelectArt.IconBackdrop);
        bg.onZorButtonEvent += screen.BackgroundButtonPressed;
        var bgName = UiKit.Label(canvas, "", 26, UiKit.TopRight, new Vector2(-240, -64), new Vector2(220, 34), name: "backgroundNameText");
        bgName.alignment = TextAnchor.MiddleRight;
        screen.backgroundNameText = bgName;

        var sides = root.AddComponent<SideControls>();
        // The index here is the side number SideControls uses for keys, pads and rings, so left
        // must stay first.
        sides.panels = new[] { screen.left_buttons, screen.right_buttons };
        // After a side's own buttons its ring visits these in this order, skipping hidden ones.
        // The back button is left out, so the ring never stops on it; pad B goes back instead.
        sides.shared = new ZorButton?[] { fight, mode, bg };
        // In screen pixels, like the kit's own focus ring.
        var rings = GameObject.CreateUI("SideRings");
        // SideControls.DrawRing places rings by screen rectangle and scales their padding itself,
        // so scaling this canvas as well would shift them off their buttons.
        rings.AddComponent<Zorbrawl.Engine.Canvas>().sortingOrder = 900;
        sides.rings = new[] { Ring(rings.transform, LeftColour), Ring(rings.transform, RightColour) };
    }

    private static Image Poke(Transform parent, string name, Action ouch)
    {
        // Alpha 0 keeps the poke area invisible while still giving the pointer something to hit.
        var img = UiKit.FlatImage(parent, name, UiKit.Center, Vector2.Zero, new Vector2(170, 270), new Color(1, 1, 1, 0));
        // Input permission is checked at each press, not when the scene is built, so a poke made
        // while input is blocked is dropped.
        img.gameObject.AddComponent<EventTrigger>().AddListener(EventTriggerType.PointerDown, _ => { if (InputManager.Allow_input) ouch(); });
        return img;
    }

    /// <summary>One side's panel; <paramref name="dir"/> is -1 for the left, +1 for the right.</summary>
    private static ThumbSelectionButtons Side(Transform canvas, string name, int dir, Color colour, Action category, Action prev, Action next, Action bot, Action ready, Action ouch, string hintKey)
    {
        var panelRoot = UiKit.Rect(canvas, name, UiKit.Center, Vector2.Zero, new Vector2(1280, 720));
        var panel = panelRoot.gameObject.AddComponent<ThumbSelectionButtons>();
        var t = panelRoot.transform;
        // What stands round the thumb follows it at every window shape: placed from the thumb's joint.
        var joint = HandsPosition + new Vector3(dir * HandsSpread, 0, 0);
        // Ties a piece to the joint plus an offset and hands the same piece back, so creation can
        // be wrapped in the call. The arrows and the ready button pass false for scale; the other
        // pieces keep the default.
        T Near<T>(T c, Vector2 offset, bool scale = true) where T : Component
        {
            var a = c.gameObject.AddComponent<WorldAnchor>();
            a.world = joint;
            a.offset = offset;
            a.scaleWithWorld = scale;
            return c;
        }
        Near(Poke(t, (dir < 0 ? "left" : "right") + "_thumb_poke", ouch), new Vector2(0, 100));

        // Placed from the canvas centre rather than the joint: x is -292 on the left and +292 on
        // the right, so both panels mirror each other.
        var cat = UiKit.LabelButton(t, "categoryButton", "", colour, UiKit.Center, new Vector2(dir * 292, 212), new Vector2(290, 80), 30);
        cat.onZorButtonEvent += category;
        panel.categoryButton = cat;
        panel.categoryText = cat.transform.Find("Label")!.gameObject.GetComponent<Text>();

        var botButton = UiKit.IconButton(t, "botButton", UiPainter.Play, UiKit.Yellow, UiKit.Center, new Vector2(dir * 504, 212), 84);
        botButton.onZorButtonEvent += bot;
        panel.botButton = botButton;
        panel.botButtonImage = botButton.transform.Find("Icon")!.gameObject.GetComponent<Image>();
        // Both pictures must be set before the panel's Evaluate first runs, since it copies one of
        // them onto the button according to IsBot.
        panel.botButtonPlayer = SelectArt.Icon(SelectArt.IconPerson);
        panel.botButtonBot = SelectArt.Icon(SelectArt.IconBot);
        panel.botButtonImage!.sprite = panel.botButtonPlayer;

        var nameText = Near(UiKit.WrapName(UiKit.Label(t, "", 36, UiKit.Center, Vector2.Zero, new Vector2(360, 48), name: "skinNameText")), new Vector2(0, 300));
        panel.skinNameText = nameText;

        // The arrow offsets ignore dir: previous is left of the thumb and next is right of it on
        // both sides.
        var prevButton = Near(UiKit.IconButton(t, "prevButton", UiPainter.ArrowLeft, colour, UiKit.Center, Vector2.Zero, 84), new Vector2(-138, 175), false);
        prevButton.onZorButtonEvent += prev;
        var nextButton = Near(UiKit.IconButton(t, "nextButton", UiPainter.ArrowRight, colour, UiKit.Center, Vector2.Zero, 84), new Vector2(138, 175), false);
        nextButton.onZorButtonEvent += next;
        // Previous must come first, because Reachable adds index 0 and then index 1 to the ring's
        // path.
        panel.buttons = new[] { prevButton, nextButton };

        var readyButton = Near(UiKit.LabelButton(t, "readyButton", "sel_ready", UiKit.Green, UiKit.Center, Vector2.Zero, new Vector2(250, 88), 40, UiPainter.Check), new Vector2(0, -75), false);
        readyButton.onZorButtonEvent += ready;
        panel.readyButton = readyButton;

        var mark = Near(UiKit.Icon(t, UiPainter.Check, UiKit.Center, Vector2.Zero, 84, "readyMark"), new Vector2(dir * 118, 232));
        mark.color = new Color(0.5f, 1f, 0.5f);
        // Evaluate runs only when a panel property is written, so the mark has to start hidden or
        // it could show before anyone is ready.
        mark.enabled = false;
        panel.readyMark = mark;

        panel.keyHint = Near(UiKit.Label(t, hintKey, 20, UiKit.Center, Vector2.Zero, new Vector2(420, 26), new Color(0.95f, 0.95f, 1f), "hint"), new Vector2(0, -136));
        // The hint names the key the side is bound to.
        if (panel.keyHint != null) BindingText.On(panel.keyHint, hintKey, dir < 0 ? 0 : 1);
        return panel;
    }

    /// <summary>
    /// Makes a hidden ring that SideControls.DrawRing later shows, moves and resizes around the
    /// focused button. Slicing keeps its border from stretching with the button's size, and
    /// ignoring raycasts lets clicks through to the button beneath.
    /// </summary>
    private static Image Ring(Transform parent, Color colour)
    {
        var go = GameObject.CreateUI("SideRing", parent);
        var ring = go.AddComponent<Image>();
        ring.sprite = SelectArt.SideRing(colour);
        ring.type = Image.Type.Sliced;
        ring.raycastTarget = false;
        ring.enabled = false;
        return ring;
    }
}
