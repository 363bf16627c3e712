/*
 * Builds the tournament set-up scene: an editing panel on the left, eight slot cards beside it,
 * and the buttons, all wired to one ScreenTournament. That component is made first, because the
 * buttons and cards call its methods, and its fields are filled as the widgets appear. Slot makes
 * one card for each entry of SlotPositions. The order of that array gives a card its index, its
 * printed number, its facing and its opponent, so reordering it changes the pairs on screen.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tournament;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>The "Tournament" scene: the set-up screen with its editing panel and eight slots.</summary>
public sealed class TournamentScene : SceneBuilder
{
    public override string Name => GameManager.SceneTournament;

    /// <summary>Slot centres, in bracket order: the pairs 0–1 and 2–3 on the top row, 4–5 and 6–7 below.</summary>
    public static readonly Vector2[] SlotPositions =
    {
        new(-95, 125), new(80, 125), new(300, 125), new(475, 125),
        new(-95, -130), new(80, -130), new(300, -130), new(475, -130),
    };
    /// <summary>
    /// Fits the spacing of SlotPositions: centres 175 apart leave 10 units inside a pair, 220 apart
    /// leave 55 between pairs, and rows 255 apart leave 20. A larger card would close these gaps.
    /// </summary>
    public static readonly Vector2 SlotSize = new(165, 235);

    public override void Build()
    {
        var (cam, root) = TournamentUi.Stage("Canvas");
        var c = TournamentUi.Centre;
        var screen = new GameObject("ScreenTournament").AddComponent<ScreenTournament>();
        screen.main_camera = cam;
        // Null when there is no SkinManager. The panel's preview and all the slots' previews start
        // from this same skin.
        var first = SkinManager.Instance?.GetSkinById(TournamentSlot.SilhouetteSkin);

        TournamentUi.Picture(root, "trophy", TournamentSprites.Trophy, c, new Vector2(-290, 300), new Vector2(78, 90));
        TournamentUi.Title(root, Localization.Get("tournament_title"), 58, c, new Vector2(0, 305), new Vector2(760, 80));
        screen.home_button = TournamentUi.Home(root, "home_button", screen.OnHome);

        // The editing panel: it unfolds sideways from its centre whenever another slot is chosen.
        var panel = UiKit.FlatImage(root, "left_cont", c, new Vector2(-400, -20), new Vector2(400, 580), TournamentUi.CardColour);
        panel.sprite = TournamentSprites.Get(TournamentSprites.Card);
        // The card picture carries a 36-unit border, so slicing keeps its corners in shape both on
        // this large panel and on the small slots.
        panel.type = Image.Type.Sliced;
        panel.raycastTarget = false;
        var left = panel.rectTransform;
        screen.left_cont = left;
        // This preview and the panel's other widgets are children of left, placed from its centre,
        // so they follow the panel when it unfolds.
        screen.thumbPreview = ThumbPreviewTemplate.Create(left, first, c, new Vector2(0, 85), 320, name: "thumbPreview");
        screen.prev_button = TournamentUi.IconButton(left, "prev_button", UiPainter.ArrowLeft, c, new Vector2(-150, 85), 84, UiKit.Blue, screen.PrevSkin);
        screen.next_button = TournamentUi.IconButton(left, "next_button", UiPainter.ArrowRight, c, new Vector2(150, 85), 84, UiKit.Blue, screen.NextSkin);
        screen.preview_name = TournamentUi.OneLine(TournamentUi.Title(left, "", 34, c, new Vector2(0, -100), new Vector2(370, 50), Color.white));
        screen.bot_button = TournamentUi.Button(left, "bot_button", "tournament_human", c, new Vector2(0, -170), new Vector2(250, 74), UiKit.Purple, screen.OnBotButton, 30);
        var botLabel = TournamentUi.Caption(screen.bot_button)!;
        // Moved right and narrowed to leave room for the icon, which is 56 wide and centred 44
        // from the button's left edge. Button has already made the caption shrink to fit, so
        // longer words still stay on one line.
        botLabel.rectTransform.anchoredPosition = new Vector2(30, 4);
        botLabel.rectTransform.sizeDelta = new Vector2(160, 54);
        // The screen gets both icons, while the image below begins with the person, in step with
        // the starting caption "tournament_human".
        screen.botButtonPlayer = TournamentSprites.Get(TournamentSprites.Person);
        screen.botButtonBot = TournamentSprites.Get(TournamentSprites.Bot);
        screen.bot_button_image = TournamentUi.Picture(screen.bot_button.transform, "icon", TournamentSprites.Person, new Vector2(0, 0.5f), new Vector2(44, 4), new Vector2(56, 56));
        screen.remove_button = TournamentUi.Button(left, "remove_button", "tournament_remove", c, new Vector2(0, -245), new Vector2(250, 66), UiKit.Red, screen.OnRemoveButton, 28, UiPainter.Close);

        screen.slots = new TournamentSlot[SlotPositions.Length];
        for (int i = 0; i < SlotPositions.Length; i++) screen.slots[i] = Slot(root, i, screen, first);
        // Between the two members of each pair, a small "VS" burst says who meets whom first.
        for (int k = 0; k < 4; k++)
        {
            // Pair k holds slots 2k and 2k + 1. For k = 1 these are slots 2 and 3 at X 300 and
            // 475, so the burst sits at (387.5, 145), 20 above the row's centre. The loop's four
            // pairs must match the eight slots.
            var a = SlotPositions[2 * k];
            var b = SlotPositions[2 * k + 1];
            var mid = (a + b) * 0.5f + new Vector2(0, 20);
            TournamentUi.Picture(root, "vs", TournamentSprites.Versus, c, mid, new Vector2(62, 49));
            TournamentUi.Title(root, Localization.Get("tournament_vs"), 20, c, mid, new Vector2(60, 30), Color.white);
        }

        TournamentUi.Title(root, Localization.Get("tournament_setup_hint"), 22, c, new Vector2(190, 265), new Vector2(640, 34), new Color(0.9f, 0.86f, 1f));
        screen.add_button = TournamentUi.Button(root, "add_button", "tournament_add", c, new Vector2(80, -298), new Vector2(230, 76), UiKit.Blue, screen.OnAddButton, 32);
        screen.ready_button = TournamentUi.Button(root, "ready_button", "tournament_ready", c, new Vector2(420, -298), new Vector2(280, 84), UiKit.Green, screen.OnReady, 38, UiPainter.Check);
    }

    private static TournamentSlot Slot(Transform root, int index, ScreenTournament screen, Skin? silhouette)
    {
        var c = TournamentUi.Centre;
        var card = UiKit.FlatImage(root, "slot_" + index, c, SlotPositions[index], SlotSize, TournamentUi.CardColour);
        card.sprite = TournamentSprites.Get(TournamentSprites.Card);
        card.type = Image.Type.Sliced;
        var slot = card.gameObject.AddComponent<TournamentSlot>();
        // Lies over the card at full size and starts transparent, so the card looks plain until
        // the colour changes. It takes no raycasts, which leaves taps to the card, the button's
        // own surface.
        var highlight = UiKit.FlatImage(card.transform, "background", c, Vector2.Zero, SlotSize, Color.clear);
        highlight.sprite = TournamentSprites.Get(TournamentSprites.Card);
        highlight.type = Image.Type.Sliced;
        highlight.raycastTarget = false;
        slot.background = highlight;
        // Odd slots face left, so the two members of a pair look at each other.
        slot.thumbPreview = ThumbPreviewTemplate.Create(card.transform, silhouette, c, new Vector2(0, 22), 150, faceLeft: index % 2 == 1, name: "thumbPreview");
        slot.player_name = TournamentUi.OneLine(TournamentUi.Title(card.transform, "", 20, c, new Vector2(0, -92), new Vector2(SlotSize.X - 16, 30), Color.white));
        // Counts from one for the reader: slot 0 shows "1".
        var number = TournamentUi.Title(card.transform, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 22, new Vector2(0, 1), new Vector2(22, -20), new Vector2(30, 30));
        number.raycastTarget = false;
        var button = UiKit.Button(card);
        // The lambda captures this call's slot, so each card reports itself and not the last one
        // built.
        button.onZorButtonEvent += () => screen.OnSlotSelected(slot);
        return slot;
    }
}
