using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Selection;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Ui;

/// <summary>
/// Lets each player set up their own side at once, without sharing a mouse: each with their side's keys
/// (A or Left Shift, L or Right Shift until rebound) or pad. A short tap of the key moves that side's ring
/// to its next button, holding the key presses it; on a gamepad the D-pad or the left stick moves the
/// ring and the A button presses. Each side has its own coloured ring. A side's first tap shows its ring
/// where it starts; a first press (a hold, or pad A) shows it and presses there at once, never lost.
/// </summary>
public sealed class SideControls : Behaviour
{
    public const float HoldToPress = 0.4f;

    public ThumbSelectionButtons?[] panels = new ThumbSelectionButtons?[2];
    /// <summary>Buttons both sides can reach after their own (fight, mode, backdrop).</summary>
    public ZorButton?[] shared = Array.Empty<ZorButton?>();
    public Image?[] rings = new Image?[2];

    private readonly List<ZorButton>[] reachable = { new(), new() };
    private readonly ZorButton?[] focused = new ZorButton?[2];
    private readonly bool[] shown = new bool[2];
    private readonly float[] heldFor = new float[2];
    private readonly bool[] pressedThisHold = new bool[2];
    private readonly bool[] shownThisHold = new bool[2];
    private float ringTime;

    /// <summary>The button a side's ring is on, or null.</summary>
    public ZorButton? Focused(int side) => focused[side];
    public bool RingShown(int side) => shown[side];

    protected override void OnEnable() => UiFocus.PadsClaimed = Claimed;
    protected override void OnDisable()
    {
        if (UiFocus.PadsClaimed == Claimed) UiFocus.PadsClaimed = null;
    }

    private bool Claimed() => isActiveAndEnabled;

    protected override void Update()
    {
        var input = GameEngine.Current.Input;
        ringTime += Time.unscaledDeltaTime;
        for (int side = 0; side < 2; side++)
        {
            Refresh(side);
            if (InputManager.Allow_input) Drive(side, input);
            DrawRing(side);
        }
    }

    private void Drive(int side, InputState input)
    {
        bool down = false, held = false, up = false;
        foreach (var k in InputMap.SideKeys(side))
        {
            down |= input.GetKeyDown(k);
            held |= input.GetKey(k);
            up |= input.GetKeyUp(k);
        }
        if (down)
        {
            heldFor[side] = 0f;
            pressedThisHold[side] = false;
            // The ring shows as the key goes down, so a hold that follows presses where it is seen.
            shownThisHold[side] = !shown[side];
            if (!shown[side]) Next(side, 0);
        }
        if (held)
        {
            heldFor[side] += Time.unscaledDeltaTime;
            if (!pressedThisHold[side] && heldFor[side] >= HoldToPress && shown[side])
            {
                pressedThisHold[side] = true;
                Press(side);
            }
        }
        if (up && !pressedThisHold[side] && !shownThisHold[side]) Next(side, +1);

        if (input.SidePadButtonDown(side, GamepadButton.DpadDown) || input.SidePadButtonDown(side, GamepadButton.DpadRight) || StickStep(input, side) > 0) Next(side, +1);
        if (input.SidePadButtonDown(side, GamepadButton.DpadUp) || input.SidePadButtonDown(side, GamepadButton.DpadLeft) || StickStep(input, side) < 0) Next(side, -1);
        // Pad A presses, and so does a button the player bound for the side (B stays the way back).
        var bound = InputMap.SideButton(side);
        if (input.SidePadButtonDown(side, GamepadButton.FaceDown) || (bound is { } b && b != GamepadButton.FaceRight && input.SidePadButtonDown(side, b)))
        {
            if (!shown[side]) Next(side, 0);
            Press(side);
        }
        // The pads are claimed here, so their B must still be the way back.
        if (input.SidePadButtonDown(side, GamepadButton.FaceRight)) UiFocus.Instance?.Back();
    }

    /// <summary>The side's pad stick leaning down or right (+1) or up or left (-1) this frame, past its dead zone.</summary>
    private static int StickStep(InputState input, int side)
    {
        for (int pad = 0; pad < RawInput.MaxGamepads; pad++)
        {
            if (!InputMap.SideUsesPad(side, pad)) continue;
            var now = input.StickDirection(pad);
            if (now == default || now == input.StickDirection(pad, lastFrame: true)) continue;
            return now.X > 0 || now.Y < 0 ? +1 : -1;
        }
        return 0;
    }

    /// <summary>Moves the side's ring by <paramref name="step"/> buttons, wrapping; the first use only shows it.</summary>
    public void Next(int side, int step)
    {
        var list = reachable[side];
        if (list.Count == 0) { focused[side] = null; return; }
        int i = focused[side] != null ? list.IndexOf(focused[side]!) : -1;
        if (!shown[side] || i < 0)
        {
            shown[side] = true;
            focused[side] = list[i < 0 ? 0 : i];
            return;
        }
        focused[side] = list[((i + step) % list.Count + list.Count) % list.Count];
    }

    public void Press(int side)
    {
        var b = focused[side];
        if (b == null || !reachable[side].Contains(b)) return;
        b.Tap();
    }

    private void Refresh(int side)
    {
        var list = reachable[side];
        var panel = panels[side];
        if (panel != null) panel.Reachable(list);
        else list.Clear();
        foreach (var b in shared)
            if (b != null && !b.IsDestroyed && b.isActiveAndEnabled && !b.IsHidden) list.Add(b);
        // A button that went away hands the ring to the side's first one.
        if (focused[side] != null && !list.Contains(focused[side]!)) focused[side] = list.Count > 0 ? list[0] : null;
    }

    private void DrawRing(int side)
    {
        var ring = rings[side];
        if (ring == null) return;
        var b = focused[side];
        bool show = shown[side] && b != null && InputManager.Allow_input;
        ring.enabled = show;
        if (!show) return;
        var r = UiFocus.ScreenRect((RectTransform)b!.transform);
        float scale = GameEngine.Current.Render.Device.Height / UiKit.ReferenceResolution.Y;
        float hold = heldFor[side] > 0f && !pressedThisHold[side] && IsHeld(side) ? Mathf.Clamp01(heldFor[side] / HoldToPress) : 0f;
        float pad = (12f + 3f * MathF.Sin(ringTime * 6f + side * 1.6f) - 6f * hold) * scale;
        ring.rectTransform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), r.center, new Vector2(r.width + pad * 2, r.height + pad * 2));
        ring.pixelsPerUnitMultiplier = 1f / MathF.Max(0.25f, scale);
    }

    private static bool IsHeld(int side)
    {
        var input = GameEngine.Current.Input;
        return input.SideKeyHeld(side);
    }
}
