using Zorbrawl.Engine;

namespace Zorbrawl.Game.Controls;

using Zorbrawl.Game.Ui;

/// <summary>
/// The "Controls" pop-up: each side's two keys, pad and pad button, and the menus' back and fullscreen
/// keys. Picking a key box waits for the next key (Esc, or the back key, cancels; Backspace or Delete
/// empties a second key); picking the button box waits for a pad button (Esc or Start cancels); the pad
/// box steps through pad 1, pad 2 and any pad. A key or button another binding holds is named and
/// refused, and the wait goes on. While it waits the panel reads every key itself.
/// </summary>
public sealed class ControlsPanel : Behaviour
{
    public enum Waiting { None, Key, Button }

    public PopUpMovement? popUpMovement;
    /// <summary>The key boxes, by <see cref="KeySlot"/>.</summary>
    public ZorButton?[] keyButtons = new ZorButton?[6];
    public ZorButton?[] padButtons = new ZorButton?[2];
    public ZorButton?[] buttonButtons = new ZorButton?[2];
    public Text? status;
    public static readonly Color WaitColour = UiKit.Yellow, BoxColour = UiKit.Blue;
    public static readonly Color StatusColour = Color.white, ClashColour = Color.Hex("#ff6a6a");
    /// <summary>The box that holds what was just refused, shown in this colour.</summary>
    public static readonly Color HolderColour = UiKit.Red;

    private Waiting waiting;
    private KeySlot waitSlot;
    private int waitSide;
    private int endedAtFrame = -1, startedAtFrame = -1;
    private Func<bool>? claim;
    private ZorButton? holder;

    public Waiting State => waiting;
    public bool IsOpen => popUpMovement != null && popUpMovement.State != PopUpMovement.Phase.Closed;
    /// <summary>The status line's text: what is awaited, what was bound, or what refused it.</summary>
    public string StatusText => status?.text ?? "";
    /// <summary>The last key or button refused because another binding holds it.</summary>
    public bool ShowsClash { get; private set; }

    protected override void OnEnable()
    {
        claim ??= Claimed;
        UiFocus.KeysClaimed = claim;
        InputMap.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        EndWait();
        if (UiFocus.KeysClaimed == claim) UiFocus.KeysClaimed = null;
        InputMap.Changed -= Refresh;
    }

    protected override void OnDestroy() => InputMap.Changed -= Refresh;

    /// <summary>Keys belong to the panel while it waits, and in the frame the wait ended (the key that ended it does nothing else).</summary>
    private bool Claimed() => waiting != Waiting.None || endedAtFrame == Time.frameCount;

    public void Show()
    {
        Say(Localization.Get("controls_hint"), clash: false);
        Refresh();
        popUpMovement?.Show();
    }

    public void Hide()
    {
        EndWait();
        popUpMovement?.Hide();
    }

    // ---- the boxes ----

    public void PickKey(KeySlot slot)
    {
        waiting = Waiting.Key;
        waitSlot = slot;
        startedAtFrame = Time.frameCount;
        InputMap.Capturing = true;
        Say(WaitText(), clash: false);
        Refresh();
    }

    public void PickButton(int side)
    {
        waiting = Waiting.Button;
        waitSide = side;
        startedAtFrame = Time.frameCount;
        InputMap.Capturing = true;
        Say(WaitText(), clash: false);
        Refresh();
    }

    public void PickPad(int side)
    {
        EndWait();
        if (!ControlBindings.NextPad(side, out bool skipped))
        {
            Say(string.Format(Localization.Get("controls_pad_taken"), ControlNames.SideName(1 - side)), clash: true);
            return;
        }
        Say(skipped ? string.Format(Localization.Get("controls_pad_taken"), ControlNames.SideName(1 - side))
            : string.Format(Localization.Get("controls_bound"), ControlNames.Pad(InputMap.SidePad(side))), clash: skipped);
    }

    public void ResetDefaults()
    {
        EndWait();
        ControlBindings.ResetDefaults();
        Log.Info("Controls back to their defaults");
        Say(Localization.Get("controls_reset_done"), clash: false);
    }

    // ---- waiting ----

    protected override void Update()
    {
        // The key or button that picked the box is not the one to bind.
        if (waiting == Waiting.None || startedAtFrame == Time.frameCount) return;
        var input = GameEngine.Current.Input;
        // A click anywhere leaves the wait; the click itself then does what it does.
        if (input.GetMouseButtonDown(0) || input.GetGamepadButtonDown(0, InputMap.BackButton) || input.GetGamepadButtonDown(1, InputMap.BackButton))
        {
            Cancel();
            return;
        }
        if (waiting == Waiting.Key) WaitForKey(input);
        else WaitForButton(input);
    }

    private void WaitForKey(InputState input)
    {
        // Pad B leaves a wait for a key, as it leaves every screen.
        if (input.GetGamepadButtonDown(0, GamepadButton.FaceRight) || input.GetGamepadButtonDown(1, GamepadButton.FaceRight)) { Cancel(); return; }
        for (var key = Key.None + 1; key < Key.Count; key++)
        {
            if (!input.GetKeyDown(key)) continue;
            // The back slot takes any key, Esc too; elsewhere Esc and the back key leave the wait.
            if (waitSlot != KeySlot.Back && (key == Key.Escape || key == InputMap.Back)) { Cancel(); return; }
            if (ControlBindings.IsSecondKey(waitSlot) && key is Key.Backspace or Key.Delete)
            {
                ControlBindings.ClearSecondKey(waitSlot);
                Log.Info($"Control {waitSlot} emptied");
                Done(Localization.Get("controls_cleared"));
                return;
            }
            if (ControlBindings.TryBindKey(waitSlot, key, out var clash))
            {
                Log.Info($"Control {waitSlot} bound to {key}");
                Done(string.Format(Localization.Get("controls_bound"), ControlNames.Key(key)));
                return;
            }
            var owner = clash.Slot is { } s ? ControlNames.SlotOwner(s) : "";
            Say(string.Format(Localization.Get("controls_conflict_key"), ControlNames.Key(key), owner), clash: true);
            holder = clash.Slot is { } held ? keyButtons[(int)held] : null;
            Refresh();
            return;
        }
    }

    private void WaitForButton(InputState input)
    {
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(InputMap.Back)) { Cancel(); return; }
        for (int pad = 0; pad < RawInput.MaxGamepads; pad++)
        {
            for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
            {
                if (!input.GetGamepadButtonDown(pad, b)) continue;
                if (ControlBindings.TryBindButton(waitSide, b, out var clash))
                {
                    Log.Info($"Control pad button of side {waitSide} bound to {b}");
                    Done(string.Format(Localization.Get("controls_bound"), ControlNames.Button(b)));
                    return;
                }
                Say(clash.PadBack ? Localization.Get("controls_conflict_start")
                    : string.Format(Localization.Get("controls_conflict_key"), ControlNames.Button(b), ControlNames.SideName(clash.Side)), clash: true);
                holder = clash.PadBack ? null : buttonButtons[clash.Side];
                Refresh();
                return;
            }
        }
    }

    private void Cancel() => Done(Localization.Get("controls_cancelled"));

    private void Done(string message)
    {
        EndWait();
        Say(message, clash: false);
        Refresh();
    }

    private void EndWait()
    {
        if (waiting == Waiting.None) return;
        waiting = Waiting.None;
        endedAtFrame = Time.frameCount;
        InputMap.Capturing = false;
        Refresh();
    }

    private string WaitText()
    {
        if (waiting == Waiting.Button) return string.Format(Localization.Get("controls_wait_button"), ControlNames.SideName(waitSide));
        if (waitSlot == KeySlot.Back) return Localization.Get("controls_wait_back");
        var owner = ControlNames.SlotOwner(waitSlot);
        return string.Format(Localization.Get(ControlBindings.IsSecondKey(waitSlot) ? "controls_wait_key2" : "controls_wait_key"), owner);
    }

    private void Say(string text, bool clash)
    {
        ShowsClash = clash;
        if (!clash) holder = null;
        if (status == null) return;
        status.text = text;
        status.color = clash ? ClashColour : StatusColour;
    }

    // ---- showing ----

    /// <summary>Every box shows what is bound now, the awaited one its call to press.</summary>
    public void Refresh()
    {
        for (int i = 0; i < keyButtons.Length; i++)
        {
            var slot = (KeySlot)i;
            bool wait = waiting == Waiting.Key && waitSlot == slot;
            SetBox(keyButtons[i], wait ? Localization.Get("controls_press_key") : ControlNames.Key(ControlBindings.KeyIn(slot)), wait);
        }
        for (int side = 0; side < 2; side++)
        {
            SetBox(padButtons[side], ControlNames.Pad(InputMap.SidePad(side)), false);
            bool wait = waiting == Waiting.Button && waitSide == side;
            SetBox(buttonButtons[side], wait ? Localization.Get("controls_press_button") : ControlNames.Button(InputMap.SideButton(side)), wait);
        }
    }

    private void SetBox(ZorButton? box, string text, bool waiting)
    {
        if (box == null) return;
        var label = box.transform.Find("Label")?.gameObject.GetComponent<Text>();
        if (label != null) label.text = text;
        var img = box.ImageRenderer;
        if (img != null) img.color = waiting ? WaitColour : box == holder ? HolderColour : BoxColour;
    }

    /// <summary>The box shown as holding what was just refused, or null.</summary>
    public ZorButton? Holder => holder;
}
