using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Controls;

using Zorbrawl.Game.Ui;

/// <summary>
/// Builds the Controls pop-up (reference 1280×720 canvas) and the button that opens it. Boxes are named
/// for scripts: left_key_1, left_key_2, left_pad, left_pad_button, the same for right, back_key,
/// fullscreen_key, reset_controls_button and controls_close_button.
/// </summary>
public static class ControlsPanelLayout
{
    /// <summary>Low enough to stand whole in a 21:9 window, where the canvas shows about 628 units of height.</summary>
    public static readonly Vector2 PanelSize = new(1160, 600);
    public static readonly Vector2 BoxSize = new(200, 72);
    /// <summary>Centres of the four columns of boxes, and of the row captions.</summary>
    public static readonly float[] Columns = { -200, 14, 228, 442 };
    public const float CaptionX = -430;
    public const float HeaderY = -128, LeftRowY = -186, RightRowY = -272, MenuRowY = -366, StatusY = -446;

    /// <summary>The pop-up, built closed, over <paramref name="parent"/>'s screen.</summary>
    public static ControlsPanel Build(Transform parent, Camera? camera)
    {
        var popUp = UiKit.PopUp(parent, "controls_panel", PanelSize, titleKey: "controls_title", camera: camera, sortingOrder: UiKit.PopUpSortingOrder + 5);
        var panel = popUp.pause_popup!;
        var controls = popUp.gameObject.AddComponent<ControlsPanel>();
        controls.popUpMovement = popUp;

        string[] headers = { "controls_key_header", "controls_key2_header", "controls_pad_header", "controls_button_header" };
        for (int c = 0; c < headers.Length; c++)
            UiKit.Label(panel, headers[c], 24, UiKit.Top, new Vector2(Columns[c], HeaderY), new Vector2(BoxSize.X, 36), new Color(0.9f, 0.86f, 1f), headers[c]);

        for (int side = 0; side < 2; side++)
        {
            float y = side == 0 ? LeftRowY : RightRowY;
            string prefix = side == 0 ? "left" : "right";
            Caption(panel, side == 0 ? "controls_left_player" : "controls_right_player", new Vector2(CaptionX, y));
            var first = side == 0 ? KeySlot.LeftKey1 : KeySlot.RightKey1;
            var second = side == 0 ? KeySlot.LeftKey2 : KeySlot.RightKey2;
            controls.keyButtons[(int)first] = Box(panel, prefix + "_key_1", new Vector2(Columns[0], y), () => controls.PickKey(first));
            controls.keyButtons[(int)second] = Box(panel, prefix + "_key_2", new Vector2(Columns[1], y), () => controls.PickKey(second));
            int s = side;
            controls.padButtons[side] = Box(panel, prefix + "_pad", new Vector2(Columns[2], y), () => controls.PickPad(s));
            controls.buttonButtons[side] = Box(panel, prefix + "_pad_button", new Vector2(Columns[3], y), () => controls.PickButton(s));
        }

        Caption(panel, "controls_back", new Vector2(CaptionX, MenuRowY));
        controls.keyButtons[(int)KeySlot.Back] = Box(panel, "back_key", new Vector2(Columns[0], MenuRowY), () => controls.PickKey(KeySlot.Back));
        // Between the two boxes of its row, shrunk to fit there in longer languages.
        var full = Caption(panel, "controls_fullscreen", new Vector2(Columns[1], MenuRowY));
        full.rectTransform.sizeDelta = new Vector2(BoxSize.X - 8, 44);
        controls.keyButtons[(int)KeySlot.Fullscreen] = Box(panel, "fullscreen_key", new Vector2(Columns[2], MenuRowY), () => controls.PickKey(KeySlot.Fullscreen));

        var status = UiKit.Label(panel, "", 26, UiKit.Top, new Vector2(0, StatusY), new Vector2(PanelSize.X - 100, 40), Color.white, "controls_status");
        UiKit.WrapName(status);
        controls.status = status;

        var reset = UiKit.LabelButton(panel, "reset_controls_button", "controls_reset", UiKit.Orange, UiKit.Bottom, new Vector2(-200, 60), new Vector2(360, 88), 32, UiPainter.Retry);
        reset.onZorButtonEvent += controls.ResetDefaults;
        var close = UiKit.LabelButton(panel, "controls_close_button", "controls_done", UiKit.Green, UiKit.Bottom, new Vector2(200, 60), new Vector2(300, 88), 36, UiPainter.Check);
        close.onZorButtonEvent += controls.Hide;
        // Opened by keys, the focus starts on the left player's first key.
        controls.keyButtons[(int)KeySlot.LeftKey1]!.preferredFocus = true;
        return controls;
    }

    /// <summary>The button that opens <paramref name="controls"/>, named controls_button.</summary>
    public static ZorButton OpenButton(Transform panel, ControlsPanel controls, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var b = UiKit.LabelButton(panel, "controls_button", "controls_button", UiKit.Teal, anchor, position, size, 28);
        b.onZorButtonEvent += controls.Show;
        return b;
    }

    private static Text Caption(Transform panel, string key, Vector2 at)
    {
        var t = UiKit.Label(panel, key, 28, UiKit.Top, at, new Vector2(226, 44), name: key);
        t.alignment = TextAnchor.MiddleRight;
        return t;
    }

    private static ZorButton Box(Transform panel, string name, Vector2 at, Action pick)
    {
        var b = UiKit.LabelButton(panel, name, "", ControlsPanel.BoxColour, UiKit.Top, at, BoxSize, 28);
        // The wait starts as the press lands, so the next key is the one bound.
        b.do_action_at = 0f;
        b.onZorButtonEvent += pick;
        return b;
    }
}
