namespace Zorbrawl.Engine;

/// <summary>Keyboard keys the game can read. Our own names, so game code never sees the window library's.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Escape, Enter, Space, Backspace, Tab, Delete, Home, End, PageUp, PageDown,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equals, Comma, Period, Slash,
    Count,
}

/// <summary>Gamepad buttons by position (the face buttons are the four on the right).</summary>
public enum GamepadButton
{
    FaceDown, FaceRight, FaceLeft, FaceUp,
    DpadUp, DpadRight, DpadDown, DpadLeft,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Select, Start, Guide, LeftStick, RightStick,
    Count,
}

/// <summary>A gamepad's analogue axes: the two sticks (y up) and the two triggers (0 at rest).</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

/// <summary>Where a touch is in its life, as touch polling reports it.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger as touch polling sees it. Positions are screen pixels, origin bottom-left, y up.</summary>
public readonly struct Touch
{
    public readonly int fingerId;
    public readonly Vector2 position;
    public readonly Vector2 deltaPosition;
    public readonly TouchPhase phase;
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
    {
        this.fingerId = fingerId; this.position = position; this.deltaPosition = deltaPosition; this.phase = phase;
    }
}

/// <summary>Finger identifiers: the mouse, the two keyboard/gamepad sides, then real touch points.</summary>
public static class FingerIds
{
    public const int Mouse = 0;
    public const int VirtualLeft = 1;
    public const int VirtualRight = 2;
    /// <summary>Touch point n of the platform is finger <c>TouchBase + n</c>.</summary>
    public const int TouchBase = 100;
}
