using RL = Raylib_cs.Raylib;
using RKey = Raylib_cs.KeyboardKey;
using RPad = Raylib_cs.GamepadButton;
using RMouse = Raylib_cs.MouseButton;
using RAxis = Raylib_cs.GamepadAxis;

namespace Zorbrawl.Engine;

/// <summary>Reads keyboard, mouse, gamepads and touch points from the window library. Needs an open window.</summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Indexed by the numeric value of Key. A slot that BuildKeyCodes leaves unset stays RKey.Null,
    /// and Poll skips it.
    /// </summary>
    private static readonly RKey[] KeyCodes = BuildKeyCodes();
    private static readonly RPad[] PadCodes = BuildPadCodes();
    /// <summary>
    /// The order must match RawInput.MouseButtons: left, right, middle.
    /// </summary>
    private static readonly RMouse[] MouseCodes = { RMouse.Left, RMouse.Right, RMouse.Middle };

    private static readonly Dictionary<RKey, Key> KeyOfCode = BuildKeyOfCode();
    private bool hookTried;

    public void Poll(RawInput into)
    {
        if (!hookTried)
        {
            hookTried = true;
            bool on = MouseButtonHook.TryInstall();
            GameEngine.Current?.Logger.Write(on ? LogLevel.Debug : LogLevel.Info,
                on ? "Mouse presses are counted as they arrive" : $"Mouse presses are read once a frame ({MouseButtonHook.Failure}): a click shorter than a frame may be missed");
        }
        for (int k = 1; k < KeyCodes.Length; k++)
        {
            var code = KeyCodes[k];
            if (code == RKey.Null) continue;
            into.Keys[k] = RL.IsKeyDown(code);
        }
        // The library queues every key that went down since the last frame: one that is up again by now
        // was a tap between two frames, which its held state alone never shows.
        for (var code = (RKey)RL.GetKeyPressed(); code != RKey.Null; code = (RKey)RL.GetKeyPressed())
            if (KeyOfCode.TryGetValue(code, out var key) && !into.Keys[(int)key]) into.KeyTaps[(int)key] = true;
        var mouse = RL.GetMousePosition();
        into.MousePosition = new Vector2(mouse.X, mouse.Y);
        into.MouseOnScreen = RL.IsCursorOnScreen();
        into.MouseWheel = RL.GetMouseWheelMove();
        for (int b = 0; b < MouseCodes.Length; b++)
        {
            into.MouseButtons[b] = RL.IsMouseButtonDown(MouseCodes[b]);
            if (!MouseButtonHook.Installed) continue;
            // Pressed since the last frame and up again: a click the held state missed.
            if (MouseButtonHook.TakePresses(b, out var at) > 0 && !into.MouseButtons[b])
            {
                into.MouseTaps[b] = true;
                if (b == 0) into.MouseTapPosition = at;
            }
        }
        for (int pad = 0; pad < RawInput.MaxGamepads; pad++)
        {
            // Asked every frame, so a pad plugged in while the game runs is read from its first frame.
            if (!RL.IsGamepadAvailable(pad)) continue;
            into.GamepadConnected[pad] = true;
            // Pads are read as states only: the library keeps no record of a press that is over by the poll.
            var buttons = into.GamepadButtons[pad];
            for (int b = 0; b < PadCodes.Length; b++)
                buttons[b] = RL.IsGamepadButtonDown(pad, PadCodes[b]);
            var axes = into.GamepadAxes[pad];
            int count = RL.GetGamepadAxisCount(pad);
            // The library's sticks read y down; ours read y up. Its triggers rest at -1; ours at 0.
            if (count > 0) axes[(int)GamepadAxis.LeftX] = RL.GetGamepadAxisMovement(pad, RAxis.LeftX);
            if (count > 1) axes[(int)GamepadAxis.LeftY] = -RL.GetGamepadAxisMovement(pad, RAxis.LeftY);
            if (count > 2) axes[(int)GamepadAxis.RightX] = RL.GetGamepadAxisMovement(pad, RAxis.RightX);
            if (count > 3) axes[(int)GamepadAxis.RightY] = -RL.GetGamepadAxisMovement(pad, RAxis.RightY);
            if (count > 4) axes[(int)GamepadAxis.LeftTrigger] = (RL.GetGamepadAxisMovement(pad, RAxis.LeftTrigger) + 1f) * 0.5f;
            if (count > 5) axes[(int)GamepadAxis.RightTrigger] = (RL.GetGamepadAxisMovement(pad, RAxis.RightTrigger) + 1f) * 0.5f;
        }
        int touches = RL.GetTouchPointCount();
        for (int i = 0; i < touches && i < RawInput.MaxTouches; i++)
        {
            var p = RL.GetTouchPosition(i);
            var pos = new Vector2(p.X, p.Y);
            // Desktop builds mirror the held mouse as touch point 0; that finger is the mouse already.
            if (into.MouseButtons[0] && Vector2.DistanceSquared(pos, into.MousePosition) < 0.25f) continue;
            into.AddTouch(RL.GetTouchPointId(i), pos);
        }
    }

    /// <summary>The window library's code of one of our keys (<c>Null</c> for none), for hosts that read a key themselves.</summary>
    public static RKey CodeOf(Key key) => key > Key.None && key < Key.Count ? KeyCodes[(int)key] : RKey.Null;

    private static RKey[] BuildKeyCodes()
    {
        var codes = new RKey[(int)Key.Count];
        // The three loops rely on both enums listing these runs without gaps: i = 2 pairs Key.C
        // with RKey.C.
        for (int i = 0; i < 26; i++) codes[(int)Key.A + i] = RKey.A + i;
        for (int i = 0; i < 10; i++) codes[(int)Key.Alpha0 + i] = RKey.Zero + i;
        for (int i = 0; i < 12; i++) codes[(int)Key.F1 + i] = RKey.F1 + i;
        // The library numbers the remaining keys in a different order from Key, so each is paired
        // by name. A new Key member without a line here never reads as pressed.
        codes[(int)Key.Escape] = RKey.Escape;
        codes[(int)Key.Enter] = RKey.Enter;
        codes[(int)Key.Space] = RKey.Space;
        codes[(int)Key.Backspace] = RKey.Backspace;
        codes[(int)Key.Tab] = RKey.Tab;
        codes[(int)Key.Delete] = RKey.Delete;
        codes[(int)Key.Home] = RKey.Home;
        codes[(int)Key.End] = RKey.End;
        codes[(int)Key.PageUp] = RKey.PageUp;
        codes[(int)Key.PageDown] = RKey.PageDown;
        codes[(int)Key.Up] = RKey.Up;
        codes[(int)Key.Down] = RKey.Down;
        codes[(int)Key.Left] = RKey.Left;
        codes[(int)Key.Right] = RKey.Right;
        codes[(int)Key.LeftShift] = RKey.LeftShift;
        codes[(int)Key.RightShift] = RKey.RightShift;
        codes[(int)Key.LeftControl] = RKey.LeftControl;
        codes[(int)Key.RightControl] = RKey.RightControl;
        codes[(int)Key.LeftAlt] = RKey.LeftAlt;
        codes[(int)Key.RightAlt] = RKey.RightAlt;
        codes[(int)Key.Minus] = RKey.Minus;
        codes[(int)Key.Equals] = RKey.Equal;
        codes[(int)Key.Comma] = RKey.Comma;
        codes[(int)Key.Period] = RKey.Period;
        codes[(int)Key.Slash] = RKey.Slash;
        return codes;
    }

    private static Dictionary<RKey, Key> BuildKeyOfCode()
    {
        var map = new Dictionary<RKey, Key>();
        for (int k = 1; k < KeyCodes.Length; k++)
            if (KeyCodes[k] != RKey.Null) map[KeyCodes[k]] = (Key)k;
        return map;
    }

    private static RPad[] BuildPadCodes()
    {
        // Poll has no skip for unmapped pad buttons, so each GamepadButton below Count needs an
        // entry.
        var codes = new RPad[(int)GamepadButton.Count];
        codes[(int)GamepadButton.FaceDown] = RPad.RightFaceDown;
        codes[(int)GamepadButton.FaceRight] = RPad.RightFaceRight;
        codes[(int)GamepadButton.FaceLeft] = RPad.RightFaceLeft;
        codes[(int)GamepadButton.FaceUp] = RPad.RightFaceUp;
        // The library calls the d-pad the left face.
        codes[(int)GamepadButton.DpadUp] = RPad.LeftFaceUp;
        codes[(int)GamepadButton.DpadRight] = RPad.LeftFaceRight;
        codes[(int)GamepadButton.DpadDown] = RPad.LeftFaceDown;
        codes[(int)GamepadButton.DpadLeft] = RPad.LeftFaceLeft;
        // Trigger1 is the upper shoulder button and Trigger2 the lower trigger.
        codes[(int)GamepadButton.LeftShoulder] = RPad.LeftTrigger1;
        codes[(int)GamepadButton.RightShoulder] = RPad.RightTrigger1;
        codes[(int)GamepadButton.LeftTrigger] = RPad.LeftTrigger2;
        codes[(int)GamepadButton.RightTrigger] = RPad.RightTrigger2;
        codes[(int)GamepadButton.Select] = RPad.MiddleLeft;
        codes[(int)GamepadButton.Guide] = RPad.Middle;
        codes[(int)GamepadButton.Start] = RPad.MiddleRight;
        codes[(int)GamepadButton.LeftStick] = RPad.LeftThumb;
        codes[(int)GamepadButton.RightStick] = RPad.RightThumb;
        return codes;
    }
}
