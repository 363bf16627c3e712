namespace Zorbrawl.Engine;

/// <summary>
/// The desktop key map, in one place. The README's controls table is copied from here:
///
/// | action                         | keyboard              | gamepad                          | mouse       |
/// |--------------------------------|-----------------------|----------------------------------|-------------|
/// | left player presses its half   | A or Left Shift       | gamepad 1: any face button       |             |
/// | right player presses its half  | L or Right Shift      | gamepad 2: any face button       |             |
/// | press / tap what is under it   |                       |                                  | left button |
/// | pause the round / go back      | Esc                   | Start                            |             |
/// | toggle fullscreen              | F11                   |                                  |             |
///
/// A side's key or button presses a "virtual finger" on that side's target point (by default the
/// centre of the left or right half of the window); it travels the same pointer path as a mouse press.
/// </summary>
public static class InputMap
{
    public static readonly Key[] LeftSideKeys = { Key.A, Key.LeftShift };
    public static readonly Key[] RightSideKeys = { Key.L, Key.RightShift };
    /// <summary>Gamepad index per side: the left player's pad is 0, the right player's is 1.</summary>
    public static readonly int[] SideGamepad = { 0, 1 };
    public static readonly GamepadButton[] SideButtons = { GamepadButton.FaceDown, GamepadButton.FaceRight, GamepadButton.FaceLeft, GamepadButton.FaceUp };
    public const Key Back = Key.Escape;
    public const GamepadButton BackButton = GamepadButton.Start;
    public const Key Fullscreen = Key.F11;

    public static Key[] SideKeys(int side) => side == 0 ? LeftSideKeys : RightSideKeys;
}
