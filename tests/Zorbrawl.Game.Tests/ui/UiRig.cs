using System.Numerics;
using Zorbrawl.Engine;
using Zorbrawl.Game.Tests.core.round;

namespace Zorbrawl.Game.Tests.ui;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Ui;

/// <summary>A bare screen on the headless host: camera, canvas, the focus, and recorders for sounds and pulses.</summary>
public sealed class UiRig : GameRig
{
    public readonly List<string> Sounds = new();
    public readonly RecordingHaptics Haptics = new();
    public readonly Camera Camera;
    public readonly Transform Root;

    public UiRig(int seed = 7) : base(seed)
    {
        new Settings { zorButtonDefaultSound = "click" }.OnEnable();
        ZorButton.PlaySound = Sounds.Add;
        ZorVibration.Device = Haptics;
        Camera = UiKit.MainCamera(Color.black);
        new GameObject("InputManager").AddComponent<InputManager>();
        UiFocus.Ensure();
        Root = UiKit.ScreenCanvas("Canvas").transform;
        Host.Frame();
    }

    public int Frame => Engine.Time.FrameCount;

    /// <summary>A plain button of the kit's look at a canvas position (centre anchor).</summary>
    public ZorButton Button(string name, float x = 0, float y = 0, Action? onClick = null)
    {
        var b = UiKit.IconButton(Root, name, "play", UiKit.Blue, UiKit.Center, new Vector2(x, y));
        if (onClick != null) b.onZorButtonEvent += onClick;
        return b;
    }

    /// <summary>Screen point (y up) to the device pixels the input source takes (y down).</summary>
    public Vector2 Device(Vector2 screen) => new(screen.X, Engine.Render.Device.Height - screen.Y);

    public Vector2 Centre(GameObject go) => UiFocus.ScreenRect((RectTransform)go.transform).center;

    /// <summary>Mouse down on the element this frame, up the next.</summary>
    public void Click(GameObject go)
    {
        ClickDevice(Device(Centre(go)));
    }

    public void Pad(int pad, GamepadButton b)
    {
        Input.GamepadDown(pad, b); Host.Frame();
        Input.GamepadUp(pad, b); Host.Frame();
    }
}
