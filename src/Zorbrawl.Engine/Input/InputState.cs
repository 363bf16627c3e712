namespace Zorbrawl.Engine;

/// <summary>Where raw input comes from: the window host polls the devices, the headless host replays a script.</summary>
public interface IInputSource
{
    /// <summary>Fills this frame's raw input (it arrives cleared).</summary>
    void Poll(RawInput into);
}

/// <summary>
/// One frame of raw device input. Positions here are device pixels as the window reports them:
/// origin top-left, y down. Everything the game reads goes through <see cref="InputState"/>.
/// </summary>
public sealed class RawInput
{
    public const int MaxTouches = 10;
    public const int MaxGamepads = 2;
    public const int MouseButtonCount = 3;

    public readonly bool[] Keys = new bool[(int)Key.Count];
    public Vector2 MousePosition;
    /// <summary>False when the pointer is outside the window: the mouse then hovers nothing.</summary>
    public bool MouseOnScreen = true;
    /// <summary>Left, right, middle.</summary>
    public readonly bool[] MouseButtons = new bool[MouseButtonCount];
    public readonly bool[][] GamepadButtons = { new bool[(int)GamepadButton.Count], new bool[(int)GamepadButton.Count] };
    /// <summary>Each pad's axes by <see cref="GamepadAxis"/>, -1..1; sticks read y up (pushed away from the player is positive).</summary>
    public readonly float[][] GamepadAxes = { new float[(int)GamepadAxis.Count], new float[(int)GamepadAxis.Count] };
    /// <summary>Which pads are plugged in now.</summary>
    public readonly bool[] GamepadConnected = new bool[MaxGamepads];
    public readonly int[] TouchIds = new int[MaxTouches];
    public readonly Vector2[] TouchPositions = new Vector2[MaxTouches];
    public int TouchCount;
    /// <summary>Wheel notches turned since the last poll: positive away from the player.</summary>
    public float MouseWheel;

    // Went down and back up since the last poll, so the held state above reads up: a quick click or key
    // tap the frame would otherwise never see. The input state turns each into a press for one frame.
    public readonly bool[] KeyTaps = new bool[(int)Key.Count];
    public readonly bool[] MouseTaps = new bool[MouseButtonCount];
    public readonly bool[][] GamepadTaps = { new bool[(int)GamepadButton.Count], new bool[(int)GamepadButton.Count] };
    /// <summary>Where the mouse was when its quick click went down (device pixels).</summary>
    public Vector2 MouseTapPosition;

    public void Clear()
    {
        MouseWheel = 0f;
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        foreach (var pad in GamepadButtons) Array.Clear(pad);
        foreach (var pad in GamepadAxes) Array.Clear(pad);
        Array.Clear(GamepadConnected);
        Array.Clear(KeyTaps);
        Array.Clear(MouseTaps);
        foreach (var pad in GamepadTaps) Array.Clear(pad);
        TouchCount = 0;
        MouseOnScreen = true;
    }

    public void CopyFrom(RawInput other)
    {
        Array.Copy(other.Keys, Keys, Keys.Length);
        Array.Copy(other.MouseButtons, MouseButtons, MouseButtons.Length);
        for (int i = 0; i < GamepadButtons.Length; i++) Array.Copy(other.GamepadButtons[i], GamepadButtons[i], GamepadButtons[i].Length);
        for (int i = 0; i < GamepadAxes.Length; i++) Array.Copy(other.GamepadAxes[i], GamepadAxes[i], GamepadAxes[i].Length);
        Array.Copy(other.GamepadConnected, GamepadConnected, MaxGamepads);
        Array.Copy(other.TouchIds, TouchIds, MaxTouches);
        Array.Copy(other.TouchPositions, TouchPositions, MaxTouches);
        Array.Copy(other.KeyTaps, KeyTaps, KeyTaps.Length);
        Array.Copy(other.MouseTaps, MouseTaps, MouseTaps.Length);
        for (int i = 0; i < GamepadTaps.Length; i++) Array.Copy(other.GamepadTaps[i], GamepadTaps[i], GamepadTaps[i].Length);
        MouseTapPosition = other.MouseTapPosition;
        TouchCount = other.TouchCount;
        MousePosition = other.MousePosition;
        MouseOnScreen = other.MouseOnScreen;
        MouseWheel = other.MouseWheel;
    }

    /// <summary>Adds a touch point; extra points beyond <see cref="MaxTouches"/> are dropped.</summary>
    public void AddTouch(int id, Vector2 position)
    {
        if (TouchCount >= MaxTouches) return;
        TouchIds[TouchCount] = id;
        TouchPositions[TouchCount] = position;
        TouchCount++;
    }
}

/// <summary>
/// One pointer the UI can be touched with: the mouse, a touch point or a side's virtual finger.
/// Positions are screen pixels, origin bottom-left, y up (the canvas's own direction).
/// </summary>
public sealed class Finger
{
    public int id { get; internal set; }
    public Vector2 position { get; internal set; }
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>Pressed this frame.</summary>
    public bool isDown { get; internal set; }
    /// <summary>Present this frame (a hovering mouse is present but not down).</summary>
    public bool isPresent { get; internal set; }
    public TouchPhase phase { get; internal set; }
    /// <summary>The mouse: it hovers while no button is held.</summary>
    public bool isMouse => id == FingerIds.Mouse;
    internal bool WasDown;
    internal long BeganOrder;
    internal bool Seen;
}

/// <summary>
/// This frame's input as game code reads it: keys with their edges, the mouse, the gamepads, the
/// fingers the UI is pressed with, and touch polling where the mouse and the virtual fingers act as touches.
/// </summary>
public sealed class InputState
{
    private readonly GameEngine engine;
    private RawInput current = new(), previous = new();
    private readonly List<Finger> fingers = new(8);
    private readonly List<Finger> touches = new(8);
    private readonly List<Finger> knownFingers = new(8);
    private readonly Func<Vector2?>?[] sideTargets = new Func<Vector2?>?[2];
    private long beganCounter;
    private bool reportedSourceFailure, reportedTargetFailure;

    public IInputSource? Source { get; set; }

    /// <summary>
    /// Asked once per frame whether the sides' keys and face buttons press virtual fingers; null means
    /// always. Off, those keys stay readable as keys (menus use them for focus and typing).
    /// </summary>
    public Func<bool>? VirtualFingersGate { get; set; }

    internal InputState(GameEngine engine, IInputSource? source) { this.engine = engine; Source = source; }

    internal void BeginFrame()
    {
        (previous, current) = (current, previous);
        current.Clear();
        if (Source != null)
        {
            try { Source.Poll(current); }
            catch (Exception e)
            {
                current.Clear();
                if (!reportedSourceFailure) { reportedSourceFailure = true; engine.Logger.Write(LogLevel.Error, $"Input source failed, no input this frame: {e}"); }
            }
        }
        SpreadTaps();
        UpdateFingers();
        for (int pad = 0; pad < RawInput.MaxGamepads; pad++)
            if (current.GamepadConnected[pad] != previous.GamepadConnected[pad])
                engine.Logger.Write(LogLevel.Info, $"Controller {(current.GamepadConnected[pad] ? "connected" : "disconnected")}: pad {pad + 1}");
    }

    // ---- quick taps: a press and its release inside one frame ----

    private readonly TapLane keyTaps = new((int)Key.Count), mouseTaps = new(RawInput.MouseButtonCount);
    private readonly TapLane[] padTaps = { new((int)GamepadButton.Count), new((int)GamepadButton.Count) };
    private Vector2 pendingMouseTapAt;

    /// <summary>
    /// A tap the source saw go down and up between two polls is played out over frames: held for one,
    /// released the next, so every reader (edges, buttons, fingers) meets an ordinary short press.
    /// </summary>
    private void SpreadTaps()
    {
        keyTaps.Apply(current.KeyTaps, current.Keys, previous.Keys);
        for (int p = 0; p < RawInput.MaxGamepads; p++) padTaps[p].Apply(current.GamepadTaps[p], current.GamepadButtons[p], previous.GamepadButtons[p]);
        if (current.MouseTaps[0]) pendingMouseTapAt = current.MouseTapPosition;
        // The click stays where it went down through its release; a move after it shows a frame later.
        if (mouseTaps.Apply(current.MouseTaps, current.MouseButtons, previous.MouseButtons)) current.MousePosition = pendingMouseTapAt;
    }

    private sealed class TapLane
    {
        private const int MaxPending = 4;
        private readonly byte[] pending;
        private readonly bool[] played;

        public TapLane(int count) { pending = new byte[count]; played = new bool[count]; }

        /// <summary>Turns taps into one-frame presses in <paramref name="held"/>; true when slot 0 is pressed or let go so this frame.</summary>
        public bool Apply(bool[] taps, bool[] held, bool[] wasHeld)
        {
            bool first = false;
            for (int i = 0; i < pending.Length; i++)
            {
                if (taps[i] && pending[i] < MaxPending) pending[i]++;
                if (played[i])
                {
                    // The frame after a played tap lets go, even under a real press that began meanwhile
                    // (that press then shows as its own edge next frame).
                    played[i] = false;
                    held[i] = false;
                    if (i == 0) first = true;
                    continue;
                }
                if (pending[i] == 0) continue;
                if (held[i]) { pending[i] = 0; continue; }
                if (wasHeld[i]) continue;
                pending[i]--;
                held[i] = true;
                played[i] = true;
                if (i == 0) first = true;
            }
            return first;
        }
    }

    private int ScreenHeight => engine.Render.Device.Height;
    private int ScreenWidth => engine.Render.Device.Width;

    private Vector2 ViewOrigin => engine.Render.Device.ViewOrigin;

    /// <summary>Window pixels (top-left, y down) to screen pixels of the view (bottom-left, y up), through any letterbox.</summary>
    public Vector2 DeviceToScreen(Vector2 device)
    {
        var o = ViewOrigin;
        return new(device.X - o.X, ScreenHeight - (device.Y - o.Y));
    }

    public Vector2 ScreenToDevice(Vector2 screen)
    {
        var o = ViewOrigin;
        return new(screen.X + o.X, ScreenHeight - screen.Y + o.Y);
    }

    // ---- keys, mouse, gamepads ----

    public bool GetKey(Key key) => Valid(key) && current.Keys[(int)key];
    public bool GetKeyDown(Key key) => Valid(key) && current.Keys[(int)key] && !previous.Keys[(int)key];
    public bool GetKeyUp(Key key) => Valid(key) && !current.Keys[(int)key] && previous.Keys[(int)key];
    private static bool Valid(Key key) => key > Key.None && key < Key.Count;

    public bool anyKey
    {
        get
        {
            foreach (var k in current.Keys) if (k) return true;
            return current.MouseButtons[0] || current.MouseButtons[1] || current.MouseButtons[2];
        }
    }

    /// <summary>The mouse in screen pixels (bottom-left, y up).</summary>
    public Vector2 mousePosition => DeviceToScreen(current.MousePosition);
    /// <summary>Wheel notches turned this frame (positive away from the player).</summary>
    public float mouseWheel => current.MouseWheel;
    public bool GetMouseButton(int button) => (uint)button < RawInput.MouseButtonCount && current.MouseButtons[button];
    public bool GetMouseButtonDown(int button) => GetMouseButton(button) && !previous.MouseButtons[button];
    public bool GetMouseButtonUp(int button) => (uint)button < RawInput.MouseButtonCount && !current.MouseButtons[button] && previous.MouseButtons[button];

    public bool GetGamepadButton(int pad, GamepadButton button) => PadValid(pad, button) && current.GamepadButtons[pad][(int)button];
    public bool GetGamepadButtonDown(int pad, GamepadButton button) => PadValid(pad, button) && current.GamepadButtons[pad][(int)button] && !previous.GamepadButtons[pad][(int)button];
    public bool GetGamepadButtonUp(int pad, GamepadButton button) => PadValid(pad, button) && !current.GamepadButtons[pad][(int)button] && previous.GamepadButtons[pad][(int)button];
    private static bool PadValid(int pad, GamepadButton b) => (uint)pad < RawInput.MaxGamepads && b >= 0 && b < GamepadButton.Count;

    /// <summary>A pad's axis, -1..1 (0 for a pad that is not there); sticks read y up.</summary>
    public float GetGamepadAxis(int pad, GamepadAxis axis)
        => (uint)pad < RawInput.MaxGamepads && axis >= 0 && axis < GamepadAxis.Count ? current.GamepadAxes[pad][(int)axis] : 0f;

    /// <summary>Whether pad <paramref name="pad"/> is plugged in.</summary>
    public bool IsGamepadConnected(int pad) => (uint)pad < RawInput.MaxGamepads && current.GamepadConnected[pad];
    /// <summary>The pad was plugged in this frame.</summary>
    public bool GamepadConnectedThisFrame(int pad) => IsGamepadConnected(pad) && !previous.GamepadConnected[pad];
    /// <summary>The pad was pulled out (or lost) this frame.</summary>
    public bool GamepadDisconnectedThisFrame(int pad) => (uint)pad < RawInput.MaxGamepads && !current.GamepadConnected[pad] && previous.GamepadConnected[pad];

    /// <summary>
    /// The way pad <paramref name="pad"/>'s left stick leans, as one of the four directions (screen axes, y
    /// up) or zero inside the dead zone; the longer axis wins. <paramref name="lastFrame"/> reads the frame before.
    /// </summary>
    public Vector2 StickDirection(int pad, bool lastFrame = false)
    {
        if ((uint)pad >= RawInput.MaxGamepads) return default;
        var axes = (lastFrame ? previous : current).GamepadAxes[pad];
        float x = axes[(int)GamepadAxis.LeftX], y = axes[(int)GamepadAxis.LeftY];
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < InputMap.StickDeadZone) return default;
        return MathF.Abs(x) >= MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0) : new Vector2(0, MathF.Sign(y));
    }

    /// <summary>Escape (or its rebound key, or a gamepad's Start) went down this frame: pause the round or go back.</summary>
    public bool BackPressed
        => GetKeyDown(InputMap.Back) || GetGamepadButtonDown(0, InputMap.BackButton) || GetGamepadButtonDown(1, InputMap.BackButton);

    /// <summary>One of a side's keys went down this frame.</summary>
    public bool SideKeyDown(int side)
    {
        foreach (var k in InputMap.SideKeys(side)) if (GetKeyDown(k)) return true;
        return false;
    }

    /// <summary>One of a side's keys is held.</summary>
    public bool SideKeyHeld(int side)
    {
        foreach (var k in InputMap.SideKeys(side)) if (GetKey(k)) return true;
        return false;
    }

    /// <summary>A side's pad button went down this frame, on its pad (or on any pad, as bound).</summary>
    public bool SidePadDown(int side)
    {
        for (int pad = 0; pad < RawInput.MaxGamepads; pad++)
        {
            if (!InputMap.SideUsesPad(side, pad)) continue;
            foreach (var b in InputMap.SideButtons(side)) if (GetGamepadButtonDown(pad, b)) return true;
        }
        return false;
    }

    /// <summary>A gamepad button of a side's pad(s) went down this frame: the pads a side steers its menus with.</summary>
    public bool SidePadButtonDown(int side, GamepadButton button)
    {
        for (int pad = 0; pad < RawInput.MaxGamepads; pad++)
            if (InputMap.SideUsesPad(side, pad) && GetGamepadButtonDown(pad, button)) return true;
        return false;
    }

    /// <summary>This frame's raw input, for hosts and tools.</summary>
    public RawInput Raw => current;

    // ---- virtual fingers ----

    /// <summary>
    /// Sets where a side's virtual finger presses, in screen pixels (bottom-left, y up); null, or a
    /// function answering null, means the centre of that side's half of the screen.
    /// </summary>
    public void SetVirtualTarget(int side, Func<Vector2?>? target)
    {
        if ((uint)side > 1) throw new ArgumentOutOfRangeException(nameof(side), "side is 0 (left) or 1 (right)");
        sideTargets[side] = target;
    }

    /// <summary>Whether a side's key or pad button is held now (sticks never count).</summary>
    public bool IsSideHeld(int side)
    {
        foreach (var k in InputMap.SideKeys(side)) if (current.Keys[(int)k]) return true;
        for (int p = 0; p < RawInput.MaxGamepads; p++)
        {
            if (!InputMap.SideUsesPad(side, p)) continue;
            var pad = current.GamepadButtons[p];
            foreach (var b in InputMap.SideButtons(side)) if (pad[(int)b]) return true;
        }
        return false;
    }

    private Vector2 SideTarget(int side)
    {
        var fallback = new Vector2(ScreenWidth * (side == 0 ? 0.25f : 0.75f), ScreenHeight * 0.5f);
        var f = sideTargets[side];
        if (f == null) return fallback;
        try { return f() ?? fallback; }
        catch (Exception e)
        {
            if (!reportedTargetFailure) { reportedTargetFailure = true; engine.Logger.Write(LogLevel.Error, $"Virtual finger target failed, pressing the half's centre: {e}"); }
            return fallback;
        }
    }

    // ---- fingers ----

    /// <summary>Every finger present this frame or lifted this frame, for the pointer system.</summary>
    public IReadOnlyList<Finger> Fingers => fingers;

    private void UpdateFingers()
    {
        // Drop fingers that ended last frame (each finger object is kept for its next press).
        for (int i = fingers.Count - 1; i >= 0; i--)
        {
            var f = fingers[i];
            if (!f.isPresent && !f.isDown) { fingers.RemoveAt(i); f.WasDown = false; continue; }
            f.Seen = false;
        }

        bool mouseDown = current.MouseButtons[0];
        if (current.MouseOnScreen || mouseDown || previous.MouseButtons[0])
            See(FingerIds.Mouse, DeviceToScreen(current.MousePosition), mouseDown);
        for (int i = 0; i < current.TouchCount; i++)
            See(FingerIds.TouchBase + current.TouchIds[i], DeviceToScreen(current.TouchPositions[i]), true);
        bool virtualOn = VirtualFingersOn();
        for (int side = 0; side < 2; side++)
        {
            bool held = virtualOn && IsSideHeld(side);
            int id = side == 0 ? FingerIds.VirtualLeft : FingerIds.VirtualRight;
            if (held) See(id, SideTarget(side), true);
        }

        touches.Clear();
        foreach (var f in fingers)
        {
            if (!f.Seen)
            {
                // Gone without a release report (a touch lifted, a key let go): it ends here.
                f.isPresent = false;
                f.WasDown = f.isDown;
                f.isDown = false;
                f.delta = Vector2.Zero;
            }
            if (f.isDown && !f.WasDown) { f.phase = TouchPhase.Began; f.pressPosition = f.position; f.BeganOrder = ++beganCounter; }
            else if (f.isDown) f.phase = f.delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            else if (f.WasDown) f.phase = TouchPhase.Ended;
            else f.phase = TouchPhase.Stationary;
            if (f.isDown || f.WasDown) InsertByAge(f);
        }
    }

    private bool VirtualFingersOn()
    {
        var gate = VirtualFingersGate;
        if (gate == null) return true;
        try { return gate(); }
        catch (Exception e)
        {
            if (!reportedTargetFailure) { reportedTargetFailure = true; engine.Logger.Write(LogLevel.Error, $"Virtual finger gate failed, fingers stay on: {e}"); }
            return true;
        }
    }

    private void See(int id, Vector2 position, bool down)
    {
        Finger? f = null;
        foreach (var x in fingers) if (x.id == id) { f = x; break; }
        if (f == null)
        {
            foreach (var x in knownFingers) if (x.id == id) { f = x; break; }
            if (f == null) { f = new Finger { id = id }; knownFingers.Add(f); }
            f.position = position;
            f.isPresent = false;
            f.isDown = false;
            fingers.Add(f);
        }
        f.Seen = true;
        f.WasDown = f.isDown;
        f.delta = f.isPresent ? position - f.position : Vector2.Zero;
        f.position = position;
        f.isPresent = true;
        f.isDown = down;
    }

    private void InsertByAge(Finger f)
    {
        int i = touches.Count;
        while (i > 0 && touches[i - 1].BeganOrder > f.BeganOrder) i--;
        touches.Insert(i, f);
    }

    // ---- touch polling (the mouse and the virtual fingers count as touches while pressed) ----

    /// <summary>Fingers touching this frame, or lifted this frame, oldest first.</summary>
    public int touchCount => touches.Count;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touches.Count) throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} of {touches.Count}");
        var f = touches[index];
        return new Touch(f.id, f.position, f.delta, f.phase);
    }
}
