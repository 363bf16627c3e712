using Zorbrawl.Engine;

namespace Zorbrawl.Game.Controls;

/// <summary>How keys, pads and pad buttons are written on screen: short, in the player's language where words are needed.</summary>
public static class ControlNames
{
    /// <summary>A key's name as a key cap prints it: letters and digits as they are, the rest in words or signs.</summary>
    public static string Key(Key key) => key switch
    {
        Engine.Key.None => Localization.Get("controls_none"),
        >= Engine.Key.Alpha0 and <= Engine.Key.Alpha9 => ((int)(key - Engine.Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Engine.Key.LeftShift => Localization.Get("controls_key_left_shift"),
        Engine.Key.RightShift => Localization.Get("controls_key_right_shift"),
        Engine.Key.LeftControl => Localization.Get("controls_key_left_control"),
        Engine.Key.RightControl => Localization.Get("controls_key_right_control"),
        Engine.Key.LeftAlt => Localization.Get("controls_key_left_alt"),
        Engine.Key.RightAlt => Localization.Get("controls_key_right_alt"),
        Engine.Key.Escape => Localization.Get("controls_key_escape"),
        Engine.Key.Enter => Localization.Get("controls_key_enter"),
        Engine.Key.Space => Localization.Get("controls_key_space"),
        Engine.Key.Backspace => Localization.Get("controls_key_backspace"),
        Engine.Key.Tab => Localization.Get("controls_key_tab"),
        Engine.Key.Delete => Localization.Get("controls_key_delete"),
        Engine.Key.Home => Localization.Get("controls_key_home"),
        Engine.Key.End => Localization.Get("controls_key_end"),
        Engine.Key.PageUp => Localization.Get("controls_key_page_up"),
        Engine.Key.PageDown => Localization.Get("controls_key_page_down"),
        Engine.Key.Up => Localization.Get("controls_key_up"),
        Engine.Key.Down => Localization.Get("controls_key_down"),
        Engine.Key.Left => Localization.Get("controls_key_left"),
        Engine.Key.Right => Localization.Get("controls_key_right"),
        Engine.Key.Minus => "-",
        Engine.Key.Equals => "=",
        Engine.Key.Comma => ",",
        Engine.Key.Period => ".",
        Engine.Key.Slash => "/",
        _ => key.ToString(),
    };

    /// <summary>"Pad 1", "Pad 2" or "Any pad".</summary>
    public static string Pad(int pad) => pad == InputMap.AnyPad
        ? Localization.Get("controls_any_pad")
        : string.Format(Localization.Get("controls_pad"), pad + 1);

    /// <summary>A pad button as pads print it (A, B, X, Y on the face), or "face buttons" for all four.</summary>
    public static string Button(GamepadButton? button) => button switch
    {
        null => Localization.Get("controls_face_buttons"),
        GamepadButton.FaceDown => "A",
        GamepadButton.FaceRight => "B",
        GamepadButton.FaceLeft => "X",
        GamepadButton.FaceUp => "Y",
        GamepadButton.DpadUp => Localization.Get("controls_dpad_up"),
        GamepadButton.DpadDown => Localization.Get("controls_dpad_down"),
        GamepadButton.DpadLeft => Localization.Get("controls_dpad_left"),
        GamepadButton.DpadRight => Localization.Get("controls_dpad_right"),
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.Select => "Select",
        GamepadButton.Start => "Start",
        GamepadButton.Guide => "Guide",
        _ => button.Value.ToString(),
    };

    /// <summary>Whose a slot is, for the panel's messages: "the left player", "Back"…</summary>
    public static string SlotOwner(KeySlot slot) => slot switch
    {
        KeySlot.LeftKey1 or KeySlot.LeftKey2 => Localization.Get("controls_left_player"),
        KeySlot.RightKey1 or KeySlot.RightKey2 => Localization.Get("controls_right_player"),
        KeySlot.Back => Localization.Get("controls_back"),
        _ => Localization.Get("controls_fullscreen"),
    };

    public static string SideName(int side) => Localization.Get(side == 0 ? "controls_left_player" : "controls_right_player");
}
