/*
 * Builds the static layout of the replay list and hands its rows, labels, message line and page
 * buttons to a ScreenReplays component. Build creates the rows without text; ScreenReplays then
 * loads the files, fills the rows and hides those it has no entry for. Presses go back to that
 * component, which does the paging and starts the chosen replay.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Replays;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Ui;

/// <summary>The "Replays" scene: the kept replays, newest first, a page of rows at a time, each played by a press.</summary>
public sealed class ReplaysScene : SceneBuilder
{
    public const int RowsPerPage = 5;
    public static readonly Vector2 RowSize = new(900, 78);

    static ReplaysScene() => SelectArt.SunburstShownOn(GameManager.SceneReplays);

    public override string Name => GameManager.SceneReplays;

    public override void Build()
    {
        Stage(new Color(0.08f, 0.06f, 0.2f), bands: Color.Hex("#3b2a7a"));
        SelectLayout.WorldSunburst(new Color(0.3f, 0.22f, 0.62f), new Color(0.25f, 0.18f, 0.55f), new Color(0.85f, 0.7f, 1f));

        var root = new GameObject("ScreenReplays");
        var screen = root.AddComponent<ScreenReplays>();
        var canvas = UiKit.ScreenCanvas("Canvas").transform;
        SelectLayout.Title(canvas, Localization.Get("replays_title"), 64, UiKit.Top, new Vector2(0, -56));

        // Rows sit 84 apart, so five of them run from -140 to -476; the card is placed at their
        // midpoint, -308, and is 5 * 84 + 24 = 444 high.
        SelectLayout.Card(canvas, "replays_card", UiKit.Top, new Vector2(0, -140 - (RowsPerPage - 1) * 42), new Vector2(960, RowsPerPage * 84 + 24), new Color(0.13f, 0.09f, 0.25f));
        screen.rows = new ZorButton[RowsPerPage];
        screen.row_labels = new Text[RowsPerPage];
        for (int i = 0; i < RowsPerPage; i++)
        {
            var row = UiKit.LabelButton(canvas, $"replay_row_{i}", "", UiKit.Blue, UiKit.Top, new Vector2(0, -140 - i * 84), RowSize, 30);
            // The loop variable is shared by the handlers, so without this copy each press would
            // report row 5, past the last one.
            int index = i;
            // OnRow takes the position on the page and adds the page's offset: row 2 on the second
            // page is entry 7.
            row.onZorButtonEvent += () => screen.OnRow(index);
            screen.rows[i] = row;
            screen.row_labels[i] = row.gameObject.GetComponentInChildren<Text>()!;
        }
        screen.message = UiKit.Label(canvas, "", 26, UiKit.Bottom, new Vector2(0, 150), new Vector2(1180, 56), new Color(1f, 0.84f, 0.3f), "replay_message");
        screen.prev_page_button = UiKit.LabelButton(canvas, "prev_page_button", "replays_prev", UiKit.Purple, UiKit.Bottom, new Vector2(-380, 64), new Vector2(260, 84), 34);
        // Page clamps the index, so a step past either end stays on the same page.
        screen.prev_page_button.onZorButtonEvent += () => screen.Page(-1);
        screen.next_page_button = UiKit.LabelButton(canvas, "next_page_button", "replays_next", UiKit.Purple, UiKit.Bottom, new Vector2(380, 64), new Vector2(260, 84), 34);
        screen.next_page_button.onZorButtonEvent += () => screen.Page(1);
        UiKit.LabelButton(canvas, "back_button", "replay_back", UiKit.Orange, UiKit.Bottom, new Vector2(0, 64), new Vector2(300, 88), 40, UiPainter.Home)
            .onZorButtonEvent += screen.OnBack;
    }
}
