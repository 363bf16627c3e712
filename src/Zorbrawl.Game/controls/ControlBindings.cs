using Zorbrawl.Engine;

namespace Zorbrawl.Game.Controls;

using Zorbrawl.Game.Config;

/// <summary>A key the player can bind: each side's two keys and the menus' back and fullscreen keys.</summary>
public enum KeySlot { LeftKey1, LeftKey2, RightKey1, RightKey2, Back, Fullscreen }

/// <summary>
/// The player's controls: read from the store at start into the engine's input map, changed by the
/// Controls panel (each change is checked against every other binding and stored at once), and named
/// for the glyphs and hints that show them.
/// </summary>
public static class ControlBindings
{
    /// <summary>The stored text of an emptied second key.</summary>
    public const string NoKey = "None";
    /// <summary>The stored text of "every face button".</summary>
    public const string FaceButtonsName = "FaceButtons";

    private static readonly (KeySlot slot, StoredString pref)[] KeyPrefs =
    {
        (KeySlot.LeftKey1, StoredPrefs.ControlsLeftKey1), (KeySlot.LeftKey2, StoredPrefs.ControlsLeftKey2),
        (KeySlot.RightKey1, StoredPrefs.ControlsRightKey1), (KeySlot.RightKey2, StoredPrefs.ControlsRightKey2),
        (KeySlot.Back, StoredPrefs.ControlsBackKey), (KeySlot.Fullscreen, StoredPrefs.ControlsFullscreenKey),
    };
    private static readonly StoredInt[] PadPrefs = { StoredPrefs.ControlsLeftPad, StoredPrefs.ControlsRightPad };
    private static readonly StoredString[] ButtonPrefs = { StoredPrefs.ControlsLeftButton, StoredPrefs.ControlsRightButton };

    /// <summary>Pad choices in the order the panel steps through them.</summary>
    public static readonly int[] PadChoices = { 0, 1, InputMap.AnyPad };

    // ---- start ----

    /// <summary>
    /// Reads every stored binding into the input map. A value that is not a key, pad or button of this
    /// game keeps its default and says so in the log; stored bindings that clash with each other all
    /// go back to the defaults, since which of them the player meant cannot be told.
    /// </summary>
    public static void Load()
    {
        InputMap.ResetDefaults();
        var keys = new Dictionary<KeySlot, Key>();
        foreach (var (slot, pref) in KeyPrefs)
        {
            var fallback = ParseKey(pref.Default, allowNone: true) ?? Key.None;
            if (!pref.Exists) { keys[slot] = fallback; continue; }
            var parsed = ParseKey(pref.Value, allowNone: IsSecondKey(slot));
            if (parsed == null)
            {
                Log.Warning($"Stored control {pref.Key} = \"{pref.Value}\" is not a key this game knows: it stays {pref.Default}");
                parsed = fallback;
            }
            keys[slot] = parsed.Value;
        }
        var pads = new int[2];
        var buttons = new GamepadButton?[2];
        for (int side = 0; side < 2; side++)
        {
            var padPref = PadPrefs[side];
            pads[side] = padPref.Value;
            if (Array.IndexOf(PadChoices, pads[side]) < 0)
            {
                Log.Warning($"Stored control {padPref.Key} = {pads[side]} is not a pad this game reads: it stays {padPref.Default}");
                pads[side] = padPref.Default;
            }
            var buttonPref = ButtonPrefs[side];
            if (!TryParseButton(buttonPref.Value, out buttons[side]))
            {
                Log.Warning($"Stored control {buttonPref.Key} = \"{buttonPref.Value}\" is not a pad button this game knows: it stays {buttonPref.Default}");
                buttons[side] = null;
            }
        }
        try
        {
            InputMap.SetSideKeys(0, keys[KeySlot.LeftKey1], keys[KeySlot.LeftKey2]);
            InputMap.SetSideKeys(1, keys[KeySlot.RightKey1], keys[KeySlot.RightKey2]);
            InputMap.SetBack(keys[KeySlot.Back]);
            InputMap.SetFullscreen(keys[KeySlot.Fullscreen]);
            for (int side = 0; side < 2; side++)
            {
                InputMap.SetSidePad(side, pads[side]);
                InputMap.SetSideButton(side, buttons[side]);
            }
        }
        catch (ArgumentException e)
        {
            Log.Warning($"Stored controls cannot be used ({e.Message}): every control is back to its default");
            InputMap.ResetDefaults();
            return;
        }
        if (FirstClash() is { } clash)
        {
            Log.Warning($"Stored controls bind {clash} twice: every control is back to its default");
            InputMap.ResetDefaults();
        }
    }

    // ---- what is bound ----

    public static int SideOf(KeySlot slot) => slot is KeySlot.LeftKey1 or KeySlot.LeftKey2 ? 0 : slot is KeySlot.RightKey1 or KeySlot.RightKey2 ? 1 : -1;
    public static bool IsSecondKey(KeySlot slot) => slot is KeySlot.LeftKey2 or KeySlot.RightKey2;

    /// <summary>The key in a slot now (<see cref="Key.None"/> for an emptied second key).</summary>
    public static Key KeyIn(KeySlot slot) => slot switch
    {
        KeySlot.Back => InputMap.Back,
        KeySlot.Fullscreen => InputMap.Fullscreen,
        _ => InputMap.SideKey(SideOf(slot), IsSecondKey(slot) ? 1 : 0),
    };

    /// <summary>The slot that holds <paramref name="key"/>, other than <paramref name="except"/>, or null.</summary>
    public static KeySlot? SlotHolding(Key key, KeySlot? except = null)
    {
        if (key == Key.None) return null;
        foreach (var slot in Enum.GetValues<KeySlot>())
            if (slot != except && KeyIn(slot) == key) return slot;
        return null;
    }

    /// <summary>Whether two sides' pad presses can come from one button of one pad.</summary>
    public static bool PadsClash(int padA, GamepadButton? buttonA, int padB, GamepadButton? buttonB)
    {
        bool samePad = padA == InputMap.AnyPad || padB == InputMap.AnyPad || padA == padB;
        if (!samePad) return false;
        if (buttonA == null || buttonB == null) return (buttonA ?? buttonB) is not { } one || Array.IndexOf(InputMap.FaceButtons, one) >= 0;
        return buttonA == buttonB;
    }

    /// <summary>A short description of the first binding held twice, or null when all differ.</summary>
    public static string? FirstClash()
    {
        var slots = Enum.GetValues<KeySlot>();
        for (int i = 0; i < slots.Length; i++)
            for (int j = i + 1; j < slots.Length; j++)
                if (KeyIn(slots[i]) != Key.None && KeyIn(slots[i]) == KeyIn(slots[j])) return $"the key {KeyIn(slots[i])}";
        if (PadsClash(InputMap.SidePad(0), InputMap.SideButton(0), InputMap.SidePad(1), InputMap.SideButton(1))) return "a pad button";
        for (int side = 0; side < 2; side++)
            if (InputMap.SideButton(side) == InputMap.BackButton) return "the pad's Start";
        return null;
    }

    // ---- changes (each stored at once) ----

    /// <summary>What refused a change: the slot or side that holds it already.</summary>
    public readonly record struct Clash(KeySlot? Slot, int Side, bool PadBack = false);

    /// <summary>Binds <paramref name="key"/> in <paramref name="slot"/>, unless another binding holds it.</summary>
    public static bool TryBindKey(KeySlot slot, Key key, out Clash clash)
    {
        clash = default;
        if (!InputMap.ValidKey(key)) return false;
        if (SlotHolding(key, except: slot) is { } other) { clash = new Clash(other, SideOf(other)); return false; }
        Apply(slot, key);
        return true;
    }

    /// <summary>Empties a side's second key; the first always stays.</summary>
    public static bool ClearSecondKey(KeySlot slot)
    {
        if (!IsSecondKey(slot) || KeyIn(slot) == Key.None) return false;
        Apply(slot, Key.None);
        return true;
    }

    private static void Apply(KeySlot slot, Key key)
    {
        switch (slot)
        {
            case KeySlot.Back: InputMap.SetBack(key); break;
            case KeySlot.Fullscreen: InputMap.SetFullscreen(key); break;
            default:
                int side = SideOf(slot);
                var first = IsSecondKey(slot) ? InputMap.SideKey(side, 0) : key;
                var second = IsSecondKey(slot) ? key : InputMap.SideKey(side, 1);
                // Binding the first slot to what the second held leaves the second empty.
                if (!IsSecondKey(slot) && second == key) second = Key.None;
                InputMap.SetSideKeys(side, first, second);
                break;
        }
        Save();
    }

    /// <summary>Binds one pad button for a side, unless the other side presses with it or it is the pad's Start.</summary>
    public static bool TryBindButton(int side, GamepadButton button, out Clash clash)
    {
        clash = default;
        if (button == InputMap.BackButton) { clash = new Clash(KeySlot.Back, -1, PadBack: true); return false; }
        int other = 1 - side;
        if (PadsClash(InputMap.SidePad(side), button, InputMap.SidePad(other), InputMap.SideButton(other))) { clash = new Clash(null, other); return false; }
        InputMap.SetSideButton(side, button);
        Save();
        return true;
    }

    /// <summary>
    /// Steps a side's pad to the next choice (pad 1, pad 2, any) that the other side does not press with
    /// on the same buttons; <paramref name="skipped"/> tells whether one was passed over for that.
    /// </summary>
    public static bool NextPad(int side, out bool skipped)
    {
        skipped = false;
        int at = Array.IndexOf(PadChoices, InputMap.SidePad(side));
        int other = 1 - side;
        for (int step = 1; step < PadChoices.Length; step++)
        {
            int pad = PadChoices[(at + step + PadChoices.Length) % PadChoices.Length];
            if (PadsClash(pad, InputMap.SideButton(side), InputMap.SidePad(other), InputMap.SideButton(other))) { skipped = true; continue; }
            InputMap.SetSidePad(side, pad);
            Save();
            return true;
        }
        return false;
    }

    /// <summary>Every control back to the game's own; the stored values are forgotten.</summary>
    public static void ResetDefaults()
    {
        InputMap.ResetDefaults();
        StoredPrefs.Batch(() =>
        {
            foreach (var (_, pref) in KeyPrefs) pref.Delete();
            foreach (var pref in PadPrefs) pref.Delete();
            foreach (var pref in ButtonPrefs) pref.Delete();
        });
    }

    /// <summary>Writes every binding, in one commit.</summary>
    private static void Save() => StoredPrefs.Batch(() =>
    {
        foreach (var (slot, pref) in KeyPrefs)
        {
            var key = KeyIn(slot);
            pref.Value = key == Key.None ? NoKey : key.ToString();
        }
        for (int side = 0; side < 2; side++)
        {
            PadPrefs[side].Value = InputMap.SidePad(side);
            ButtonPrefs[side].Value = InputMap.SideButton(side)?.ToString() ?? FaceButtonsName;
        }
    });

    // ---- parsing ----

    /// <summary>A stored key name; <see cref="NoKey"/> only where a slot may be empty.</summary>
    public static Key? ParseKey(string text, bool allowNone)
    {
        if (allowNone && text == NoKey) return Key.None;
        // Names only: a number would parse as any enum value.
        if (text.Length == 0 || char.IsDigit(text[0]) || text[0] == '-') return null;
        return Enum.TryParse<Key>(text, ignoreCase: false, out var k) && InputMap.ValidKey(k) ? k : null;
    }

    public static bool TryParseButton(string text, out GamepadButton? button)
    {
        button = null;
        if (text == FaceButtonsName) return true;
        if (text.Length == 0 || char.IsDigit(text[0]) || text[0] == '-') return false;
        if (!Enum.TryParse<GamepadButton>(text, ignoreCase: false, out var b) || b < 0 || b >= GamepadButton.Count || b == InputMap.BackButton) return false;
        button = b;
        return true;
    }
}
