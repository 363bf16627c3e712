/*
 * Builds the credits screen in code: backdrop first, then the thumbs, then the canvas with its
 * title, card and home button. The rows of Lines are stacked downwards inside a masked window, and
 * the height they add up to is handed to CreditsRoll together with the window's height.
 * ScreenCredits receives the two thumbs and answers the home button.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Intro;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>The "Credits" scene: a teal sunburst, two idle thumbs at the sides, the rolling credits between them.</summary>
public sealed class CreditsScene : SceneBuilder
{
    /// <summary>
    /// Runs once, before the first instance exists, so SelectArt has this scene's name ahead of any
    /// Build.
    /// </summary>
    static CreditsScene() => SelectArt.SunburstShownOn(GameManager.SceneCredits);

    public override string Name => GameManager.SceneCredits;

    /// <summary>The roll, top to bottom: a heading (true) or a line of text, by key.</summary>
    public static readonly (string key, bool heading)[] Lines =
    {
        ("credits_game", true), ("credits_game_line", false), ("credits_team_line", false),
        ("credits_design", true), ("credits_design_line", false),
        ("credits_art", true), ("credits_art_line", false),
        ("credits_sound", true), ("credits_sound_line", false), ("credits_voices_line", false),
        ("credits_font", true), ("credits_font_line", false), ("credits_font_licence", false),
        // The libraries that ship inside the game; tools used only to build or test it are not a player's business.
        ("credits_tools", true), ("credits_tools_dotnet", false), ("credits_tools_raylib", false), ("credits_tools_sqlite", false), ("credits_tools_litenetlib", false),
        ("credits_thanks", true), ("credits_thanks_line", false),
    };

    public const float WindowHeight = 430f, HeadingSize = 34f, LineSize = 26f;

    public override void Build()
    {
        Stage(new Color(0.05f, 0.2f, 0.25f), bands: Color.Hex("#1f8a9e"));
        SelectLayout.WorldSunburst(new Color(0.16f, 0.62f, 0.68f), new Color(0.12f, 0.54f, 0.62f), new Color(0.7f, 0.95f, 0.8f));

        var root = new GameObject("ScreenCredits");
        var screen = root.AddComponent<ScreenCredits>();
        var hands = HandsTemplate.Create(root.transform, new Vector3(0, -3.2f, 0), spread: 6.3f, sortingLayer: DrawingLayers.Thumbs);
        screen.thumb_left = hands.left_thumb;
        screen.thumb_right = hands.right_thumb;

        var canvas = UiKit.ScreenCanvas("Canvas").transform;
        var top = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);
        SelectLayout.Title(canvas, Localization.Get("credits_title"), 70, top, new Vector2(0, -58));

        // The card is 40 units larger than the window both ways, which leaves a 20 unit margin on
        // each side of the rolling text.
        var card = SelectLayout.Card(canvas, "credits_card", centre, new Vector2(0, -12), new Vector2(600, WindowHeight + 40), new Color(0.13f, 0.09f, 0.25f));
        var window = UiKit.Rect(card.transform, "roll_window", centre, Vector2.Zero, new Vector2(560, WindowHeight));
        // Clips the rows to the window; the whole roll is far taller than that.
        window.gameObject.AddComponent<RectMask2D>();
        // The height of 10 is not the roll's length: rows hang from the top edge and run past the
        // bottom, and the true length goes to content_height below.
        var content = UiKit.Rect(window, "roll", top, Vector2.Zero, new Vector2(560, 10));
        content.pivot = new Vector2(0.5f, 1f);
        // The top of the next row, measured from the top of the roll; it goes negative as rows are
        // added.
        float y = 0;
        foreach (var (key, heading) in Lines)
        {
            float size = heading ? HeadingSize : LineSize;
            // Sets a heading apart from the block above it; the first heading has y at 0 and gets
            // no gap.
            if (heading && y < 0) y -= 22;
            // The box is 1.4 sizes high and centred 0.7 below y, so its top edge lies at y. A
            // heading of 34 takes 47.6 and the next row starts 49.3 lower.
            var text = UiKit.PlainText(content, Localization.Get(key), (int)size, top, new Vector2(0, y - size * 0.7f), new Vector2(540, size * 1.4f),
                heading ? new Color(1f, 0.84f, 0.3f) : new Color(0.92f, 0.94f, 1f));
            text.rectTransform.pivot = new Vector2(0.5f, 0.5f);
            text.wrap = false;
            // With wrapping off, a long translation shrinks to fit its 540 wide line, down to size
            // 14, and so keeps the row height counted here.
            text.resizeTextForBestFit = true;
            text.resizeTextMinSize = 14;
            text.resizeTextMaxSize = (int)size;
            if (heading) { text.outlineColor = SelectLayout.Ink; text.outlineWidth = 3f; }
            y -= size * 1.45f;
        }
        var roll = content.gameObject.AddComponent<CreditsRoll>();
        roll.content = content;
        // Turned positive: the 7 headings, 13 lines and 6 gaps add up to about 967, against a
        // window of 430.
        roll.content_height = -y;
        roll.window_height = WindowHeight;

        var home = UiKit.LabelButton(canvas, "home_button", "credits_home", UiKit.Orange, UiKit.Bottom, new Vector2(0, 54), new Vector2(300, 88), 40, UiPainter.Home);
        home.onZorButtonEvent += screen.OnHome;
    }
}
