namespace Zorbrawl.Engine;

/// <summary>
/// The desktop key map, in one place, rebindable by the player. The defaults (the README's controls
/// table is copied from here):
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
/// Sticks never press a side: they only move the menus' focus.
/// </summary>
public static class InputMap
{
    /// <summary>A side's pad that is "whichever pad is pressed".</summary>
    public const int AnyPad = -1;
    /// <summary>How far a stick must lean (0..1) before it counts as a direction.</summary>
    public const float StickDeadZone = 0.5f;
    /// <summary>The pad's own way back, on every pad; not rebindable, so a pad can always leave a screen.</summary>
    public const GamepadButton BackButton = GamepadButton.Start;

    public static readonly Key[] DefaultLeftKeys = { Key.A, Key.LeftShift };
    public static readonly Key[] DefaultRightKeys = { Key.L, Key.RightShift };
    public static readonly int[] DefaultPads = { 0, 1 };
    public const Key DefaultBack = Key.Escape, DefaultFullscreen = Key.F11;

    /// <summary>Every face button: what a side presses with until the player binds one button.</summary>
    public static readonly GamepadButton[] FaceButtons = { GamepadButton.FaceDown, GamepadButton.FaceRight, GamepadButton.FaceLeft, GamepadButton.FaceUp };

    private static readonly Key[][] keys = new Key[2][];
    private static readonly int[] pads = new int[2];
    private static readonly GamepadButton?[] buttons = new GamepadButton?[2];
    private static readonly GamepadButton[][] sideButtons = new GamepadButton[2][];
    private static Key back, fullscreen;

    static InputMap()
    {
        ResetDefaults();
        StaticState.Register(() => { Changed = null; ResetDefaults(); });
    }

    /// <summary>Raised after any binding changed.</summary>
    public static event Action? Changed;
    /// <summary>Counts the changes, so a reader can tell it is out of date without listening.</summary>
    public static int Version { get; private set; }

    private static void Raise()
    {
        Version++;
        Changed?.Invoke();
    }

    /// <summary>The keys side 0 (left) or 1 (right) presses with: one or two, never <see cref="Key.None"/>.</summary>
    public static Key[] SideKeys(int side) => keys[Side(side)];
    /// <summary>The key in slot 0 or 1 of a side, or <see cref="Key.None"/> when that slot is empty.</summary>
    public static Key SideKey(int side, int slot) => (uint)slot < (uint)keys[Side(side)].Length ? keys[side][slot] : Key.None;
    /// <summary>The pad a side presses with (0 or 1), or <see cref="AnyPad"/>.</summary>
    public static int SidePad(int side) => pads[Side(side)];
    /// <summary>The one button bound for a side, or null for any face button.</summary>
    public static GamepadButton? SideButton(int side) => buttons[Side(side)];
    /// <summary>The buttons that press for a side.</summary>
    public static GamepadButton[] SideButtons(int side) => sideButtons[Side(side)];
    /// <summary>Whether pad <paramref name="pad"/> is one a side presses with.</summary>
    public static bool SideUsesPad(int side, int pad) => pads[Side(side)] == AnyPad || pads[side] == pad;

    public static Key Back => back;
    public static Key Fullscreen => fullscreen;

    /// <summary>
    /// While true a screen is listening for the next key to bind: the host's own fullscreen key stays
    /// quiet so that key can be bound rather than acted on.
    /// </summary>
    public static bool Capturing { get; set; }

    /// <summary>Sets a side's two key slots; <see cref="Key.None"/> empties a slot, but one key always stays.</summary>
    public static void SetSideKeys(int side, Key first, Key second)
    {
        var list = new List<Key>(2);
        if (ValidKey(first)) list.Add(first);
        if (ValidKey(second) && second != first) list.Add(second);
        if (list.Count == 0) throw new ArgumentException("a side keeps at least one key");
        keys[Side(side)] = list.ToArray();
        Raise();
    }

    public static void SetSidePad(int side, int pad)
    {
        if (pad != AnyPad && (uint)pad >= RawInput.MaxGamepads) throw new ArgumentOutOfRangeException(nameof(pad), $"pad {pad} is not 0 to {RawInput.MaxGamepads - 1} or any");
        pads[Side(side)] = pad;
        Raise();
    }

    /// <summary>Binds one button for a side; null gives back every face button.</summary>
    public static void SetSideButton(int side, GamepadButton? button)
    {
        if (button is { } b && (b < 0 || b >= GamepadButton.Count)) throw new ArgumentOutOfRangeException(nameof(button));
        buttons[Side(side)] = button;
        sideButtons[side] = button is { } one ? new[] { one } : FaceButtons;
        Raise();
    }

    public static void SetBack(Key key)
    {
        if (!ValidKey(key)) throw new ArgumentException("the back key must be a key");
        back = key;
        Raise();
    }

    public static void SetFullscreen(Key key)
    {
        if (!ValidKey(key)) throw new ArgumentException("the fullscreen key must be a key");
        fullscreen = key;
        Raise();
    }

    /// <summary>Every binding back to the game's first map.</summary>
    public static void ResetDefaults()
    {
        keys[0] = (Key[])DefaultLeftKeys.Clone();
        keys[1] = (Key[])DefaultRightKeys.Clone();
        for (int side = 0; side < 2; side++)
        {
            pads[side] = DefaultPads[side];
            buttons[side] = null;
            sideButtons[side] = FaceButtons;
        }
        back = DefaultBack;
        fullscreen = DefaultFullscreen;
        Capturing = false;
        Raise();
    }

    public static bool ValidKey(Key key) => key > Key.None && key < Key.Count;

    private static int Side(int side) => (uint)side <= 1 ? side : throw new ArgumentOutOfRangeException(nameof(side), "side is 0 (left) or 1 (right)");
}
