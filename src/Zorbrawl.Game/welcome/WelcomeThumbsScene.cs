/*
 * Lays out the welcome scene in code and wires it to ScreenWelcomeThumbs, which fills it with
 * skins. Build creates empty previews and captions, then hands them over in arrays that share one
 * slot numbering: 0 and 1 for the starters, 2 to 7 for the gifts. The screen writes to those
 * arrays from its Start, so they have to be assigned by then.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Welcome;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>The "WelcomeThumbs" scene: the two starters on one card, the six gifts on six cards, one button.</summary>
public sealed class WelcomeThumbsScene : SceneBuilder
{
    /// <summary>
    /// Runs once, before the first instance is created or a static field is read, so the scene name
    /// is registered ahead of any Build.
    /// </summary>
    static WelcomeThumbsScene() => SelectArt.SunburstShownOn(GameManager.SceneWelcomeThumbs);

    public override string Name => GameManager.SceneWelcomeThumbs;

    public static readonly Color Ink = new(0.10f, 0.05f, 0.18f);
    public static readonly Color Gold = new(1f, 0.84f, 0.22f);

    public override void Build()
    {
        Stage(new Color(0.2f, 0.1f, 0.35f), bands: Color.Hex("#fa8c38"));
        SelectLayout.Sunburst(new Color(0.98f, 0.55f, 0.22f), new Color(0.95f, 0.42f, 0.2f), new Color(1f, 0.85f, 0.45f));

        var canvas = UiKit.ScreenCanvas("Canvas").transform;
        var screen = new GameObject("ScreenWelcomeThumbs").AddComponent<ScreenWelcomeThumbs>();
        screen.audio_welcome = "audio_welcome";
        screen.audio_gift = "audio_clac";
        var centre = new Vector2(0.5f, 0.5f);
        var top = new Vector2(0.5f, 1f);

        SelectLayout.Title(canvas, Localization.Get("welcome_title"), 78, top, new Vector2(0, -64));
        SelectLayout.Caption(canvas, Localization.Get("welcome_subtitle"), 30, top, new Vector2(0, -128), 1100);

        // Eight is the two starters plus GiftCount. Raising GiftCount alone would make the gift
        // loop index past the end of these arrays.
        var tps = new ThumbPreview[8];
        var names = new Text?[8];
        var cards = new PopInScale?[8];

        // The starters: one card, two thumbs facing each other.
        var own = SelectLayout.Card(canvas, "own_card", centre, new Vector2(-276, -21), new Vector2(270, 410), new Color(0.36f, 0.62f, 0.98f));
        SelectLayout.Caption(own.transform, Localization.Get("welcome_yours"), 26, top, new Vector2(0, -34), 250);
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? -62 : 62;
            tps[s] = ThumbPreviewTemplate.Create(own.transform, null, centre, new Vector2(x, 10), 170, faceLeft: s == 1, name: "tps" + s);
            names[s] = UiKit.WrapName(SelectLayout.Caption(own.transform, "", 22, centre, new Vector2(x, -112), 130));
        }

        // The gift: three by two cards, each with a "new" badge.
        for (int g = 0; g < ScreenWelcomeThumbs.GiftCount; g++)
        {
            // Fills row by row: g = 4 gives column 1, row 1, so the card sits at (159, -126).
            int col = g % 3, row = g / 3;
            var pos = new Vector2(-17 + col * 176, 84 - row * 210);
            var card = SelectLayout.Card(canvas, "gift_card" + g, centre, pos, new Vector2(166, 200), new Color(1f, 0.96f, 0.86f));
            cards[g + 2] = card.gameObject.AddComponent<PopInScale>();
            int slot = g + 2;
            // Only the right-hand column faces left, towards the other gifts.
            tps[slot] = ThumbPreviewTemplate.Create(card.transform, null, centre, new Vector2(0, 22), 132, faceLeft: col == 2, name: "tps" + slot);
            // A name long enough for two lines grows up over the fist, clear of the card's foot.
            names[slot] = UiKit.WrapName(SelectLayout.Caption(card.transform, "", 21, centre, new Vector2(0, -50), 140, Ink, outline: false), 0.85f);
            names[slot]!.alignment = TextAnchor.LowerCenter;
            SelectLayout.Badge(card.transform, Localization.Get("welcome_new"), new Vector2(1f, 1f), new Vector2(-12, -12), 64, -14f);
        }
        screen.tps = tps;
        screen.names = names;
        // The range copies slots 2 to 7 into a new array, so gift_cards[0] belongs to tps[2].
        // Slots 0 and 1 were never set, as the starters' card does not pop in.
        screen.gift_cards = cards[2..];

        var button = UiKit.LabelButton(canvas, "excellent_button", "welcome_excellent", UiKit.Green, UiKit.Bottom, new Vector2(0, 64), new Vector2(380, 96), 44, UiPainter.Check);
        button.onZorButtonEvent += screen.OnExcellent;
    }
}
