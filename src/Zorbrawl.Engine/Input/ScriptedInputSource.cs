namespace Zorbrawl.Engine;

/// <summary>
/// Input for tests and automation. Either act at once (<see cref="Press"/>, <see cref="MouseDown"/>...),
/// and the change is seen by the next frame, or schedule actions for a frame number (the engine's frame
/// count as <c>Time.frameCount</c> reads it during that frame). Positions are device pixels (top-left, y down),
/// like a window reports them; <see cref="InputState.ScreenToDevice"/> converts from screen pixels.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly RawInput state = new();
    private readonly List<(int frame, Action<ScriptedInputSource> action)> schedule = new();
    private int polls;

    /// <summary>The number of polls so far (the frame being prepared is this plus one).</summary>
    public int Frame => polls;

    public void Poll(RawInput into)
    {
        polls++;
        for (int i = 0; i < schedule.Count; i++)
        {
            if (schedule[i].frame > polls) continue;
            var a = schedule[i].action;
            schedule.RemoveAt(i--);
            a(this);
        }
        into.CopyFrom(state);
        // A wheel turn and a quick tap last one poll.
        state.MouseWheel = 0f;
        Array.Clear(state.KeyTaps);
        Array.Clear(state.MouseTaps);
        foreach (var pad in state.GamepadTaps) Array.Clear(pad);
    }

    /// <summary>Runs <paramref name="action"/> just before frame <paramref name="frame"/> reads input.</summary>
    public ScriptedInputSource At(int frame, Action<ScriptedInputSource> action)
    {
        schedule.Add((frame, action));
        return this;
    }

    public ScriptedInputSource Press(Key key) { if (key > Key.None && key < Key.Count) state.Keys[(int)key] = true; return this; }
    public ScriptedInputSource Release(Key key) { if (key > Key.None && key < Key.Count) state.Keys[(int)key] = false; return this; }

    /// <summary>The key goes down and up before the next poll, as a quick tap between two frames does.</summary>
    public ScriptedInputSource QuickTap(Key key) { if (key > Key.None && key < Key.Count) { state.Keys[(int)key] = false; state.KeyTaps[(int)key] = true; } return this; }
    /// <summary>A click whose press and release both land before the next poll, at <paramref name="devicePosition"/>.</summary>
    public ScriptedInputSource QuickClick(Vector2 devicePosition, int button = 0)
    {
        MouseMove(devicePosition);
        state.MouseButtons[button] = false;
        state.MouseTaps[button] = true;
        state.MouseTapPosition = devicePosition;
        return this;
    }
    public ScriptedInputSource QuickPadTap(int pad, GamepadButton button) { state.GamepadConnected[pad] = true; state.GamepadButtons[pad][(int)button] = false; state.GamepadTaps[pad][(int)button] = true; return this; }

    public ScriptedInputSource MouseMove(Vector2 devicePosition) { state.MousePosition = devicePosition; state.MouseOnScreen = true; return this; }
    public ScriptedInputSource MouseDown(Vector2 devicePosition, int button = 0) { MouseMove(devicePosition); state.MouseButtons[button] = true; return this; }
    public ScriptedInputSource MouseUp(int button = 0) { state.MouseButtons[button] = false; return this; }
    public ScriptedInputSource MouseUp(Vector2 devicePosition, int button = 0) { MouseMove(devicePosition); return MouseUp(button); }
    /// <summary>Turns the wheel for the next frame.</summary>
    public ScriptedInputSource Wheel(float notches) { state.MouseWheel = notches; return this; }
    public ScriptedInputSource MouseLeave() { state.MouseOnScreen = false; return this; }

    /// <summary>Holds a pad button; a pad that presses is plugged in.</summary>
    public ScriptedInputSource GamepadDown(int pad, GamepadButton button) { state.GamepadConnected[pad] = true; state.GamepadButtons[pad][(int)button] = true; return this; }
    public ScriptedInputSource GamepadUp(int pad, GamepadButton button) { state.GamepadButtons[pad][(int)button] = false; return this; }

    /// <summary>Leans pad <paramref name="pad"/>'s left stick (or its right one) to x, y in -1..1, y up; a pad that moves is plugged in.</summary>
    public ScriptedInputSource Stick(int pad, float x, float y, bool right = false)
    {
        state.GamepadConnected[pad] = true;
        state.GamepadAxes[pad][(int)(right ? GamepadAxis.RightX : GamepadAxis.LeftX)] = Math.Clamp(x, -1f, 1f);
        state.GamepadAxes[pad][(int)(right ? GamepadAxis.RightY : GamepadAxis.LeftY)] = Math.Clamp(y, -1f, 1f);
        return this;
    }

    /// <summary>Plugs pad <paramref name="pad"/> in, or pulls it out (which lets go of everything on it).</summary>
    public ScriptedInputSource GamepadConnect(int pad, bool connected = true)
    {
        state.GamepadConnected[pad] = connected;
        if (connected) return this;
        Array.Clear(state.GamepadButtons[pad]);
        Array.Clear(state.GamepadAxes[pad]);
        Array.Clear(state.GamepadTaps[pad]);
        return this;
    }

    /// <summary>Puts touch point <paramref name="id"/> down, or moves it when it is down already.</summary>
    public ScriptedInputSource TouchDown(int id, Vector2 devicePosition)
    {
        for (int i = 0; i < state.TouchCount; i++)
            if (state.TouchIds[i] == id) { state.TouchPositions[i] = devicePosition; return this; }
        state.AddTouch(id, devicePosition);
        return this;
    }

    public ScriptedInputSource TouchMove(int id, Vector2 devicePosition) => TouchDown(id, devicePosition);

    public ScriptedInputSource TouchUp(int id)
    {
        for (int i = 0; i < state.TouchCount; i++)
        {
            if (state.TouchIds[i] != id) continue;
            for (int j = i + 1; j < state.TouchCount; j++) { state.TouchIds[j - 1] = state.TouchIds[j]; state.TouchPositions[j - 1] = state.TouchPositions[j]; }
            state.TouchCount--;
            break;
        }
        return this;
    }

    /// <summary>Lets go of every key, button and touch.</summary>
    public ScriptedInputSource ReleaseAll()
    {
        var pos = state.MousePosition;
        Span<bool> plugged = stackalloc bool[RawInput.MaxGamepads];
        state.GamepadConnected.CopyTo(plugged);
        state.Clear();
        plugged.CopyTo(state.GamepadConnected);
        state.MousePosition = pos;
        return this;
    }
}
