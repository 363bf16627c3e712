namespace Zorbrawl.Engine;

/// <summary>Static facade over the running engine's input, named as game code reads it.</summary>
public static class Input
{
    private static InputState S => GameEngine.Current.Input;
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool anyKey => S.anyKey;
    public static Vector2 mousePosition => S.mousePosition;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool BackPressed => S.BackPressed;
}

/// <summary>The keyboard/gamepad sides' virtual fingers of the running engine.</summary>
public static class VirtualFingers
{
    /// <summary>Where side 0 (left) or 1 (right) presses, in screen pixels (bottom-left, y up); null answers mean the half's centre.</summary>
    public static void SetTarget(int side, Func<Vector2?>? target) => GameEngine.Current.Input.SetVirtualTarget(side, target);

    /// <summary>Both sides back to the centres of their halves.</summary>
    public static void Reset()
    {
        var input = GameEngine.Current.Input;
        input.SetVirtualTarget(0, null);
        input.SetVirtualTarget(1, null);
    }

    public static bool IsHeld(int side) => GameEngine.Current.Input.IsSideHeld(side);
}
