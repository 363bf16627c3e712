/*
 * Drives scripted pads and keys through a headless engine and checks what its input state reports
 * after each frame. A script call only queues a change; host.Frame() must run before the input
 * state shows it, and edges such as connected this frame last for that one frame. The rebinding
 * test changes InputMap, which is static and shared, so it restores the defaults in a finally
 * block, and the class joins the "GameState" collection so that xUnit does not run it in parallel
 * with others there.
 */
using System.Numerics;

namespace Zorbrawl.Engine.Tests.UI;

/// <summary>Sticks, pads coming and going, and the rebindable map the sides press through.</summary>
[Collection("GameState")]
public class PadAndBindingTests
{
    /// <summary>
    /// The limit of 0.5 applies to each axis, not to the length of the push: (0.49, -0.49) is about
    /// 0.69 long and still reads as no direction.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.2f, 0, 0)]     // inside the dead zone
    [InlineData(0.49f, -0.49f, 0, 0)]  // just inside on both axes
    [InlineData(0.5f, 0f, 1, 0)]       // on its edge counts
    [InlineData(0.6f, 0.55f, 1, 0)]    // the longer axis wins
    [InlineData(-0.2f, -0.9f, 0, -1)]  // y up: pulled towards the player is down
    [InlineData(-1f, 1f, -1, 0)]       // a tie goes to the sideways axis
    public void The_left_stick_reads_as_one_of_four_directions_past_its_dead_zone(float x, float y, int dx, int dy)
    {
        var script = new ScriptedInputSource();
        using var host = new HeadlessHost(input: script);
        script.Stick(1, x, y);
        host.Frame();
        Assert.Equal(new Vector2(dx, dy), host.Engine.Input.StickDirection(1));
        // This was the first frame, so the one before it has no direction to report.
        Assert.Equal(Vector2.Zero, host.Engine.Input.StickDirection(1, lastFrame: true));
        // The raw axis passes through unchanged, even for values inside the dead zone.
        Assert.Equal(x, host.Engine.Input.GetGamepadAxis(1, GamepadAxis.LeftX));
        // A stick is never a side's press.
        Assert.False(host.Engine.Input.IsSideHeld(0) || host.Engine.Input.IsSideHeld(1));
    }

    [Fact]
    public void A_pad_coming_and_going_shows_as_one_frame_edges_and_going_lets_go_of_its_buttons()
    {
        var script = new ScriptedInputSource();
        using var host = new HeadlessHost(input: script);
        var input = host.Engine.Input;
        host.Frame();
        Assert.False(input.IsGamepadConnected(0));
        // Pressing a button on a pad that was never connected also connects it, as the next frame
        // shows.
        script.GamepadDown(0, GamepadButton.FaceDown);
        host.Frame();
        Assert.True(input.IsGamepadConnected(0) && input.GamepadConnectedThisFrame(0) && input.IsSideHeld(0));
        host.Frame();
        Assert.False(input.GamepadConnectedThisFrame(0));
        // The script never lifts FaceDown, so the button and the side can only be let go by the
        // disconnection itself.
        script.GamepadConnect(0, connected: false);
        host.Frame();
        Assert.True(input.GamepadDisconnectedThisFrame(0));
        Assert.False(input.IsSideHeld(0) || input.GetGamepadButton(0, GamepadButton.FaceDown));
        host.Frame();
        Assert.False(input.GamepadDisconnectedThisFrame(0));
        // The log counts pads from one, so index 0 appears as pad 1.
        Assert.Contains(host.Engine.Logger.Recent, e => e.Message == "Controller disconnected: pad 1");
        // Letting go of everything is not pulling the pad out.
        script.GamepadConnect(1);
        script.ReleaseAll();
        host.Frame();
        Assert.True(input.IsGamepadConnected(1));
    }

    [Fact]
    public void Rebound_keys_pads_and_buttons_press_the_sides_and_the_old_ones_no_longer_do()
    {
        var script = new ScriptedInputSource();
        using var host = new HeadlessHost(input: script);
        var input = host.Engine.Input;
        try
        {
            // Key.None leaves the second slot empty: SideKeys skips it, while SideKey(0, 1) still
            // reports it as None.
            InputMap.SetSideKeys(0, Key.J, Key.None);
            InputMap.SetSidePad(0, InputMap.AnyPad);
            InputMap.SetSideButton(0, GamepadButton.RightShoulder);
            InputMap.SetBack(Key.Q);
            Assert.Equal(new[] { Key.J }, InputMap.SideKeys(0));
            Assert.Equal(Key.None, InputMap.SideKey(0, 1));

            // Releases everything and runs one more frame after reading, so each check starts with
            // nothing held and cannot pass on the previous press.
            bool Held(Action<ScriptedInputSource> press, int side)
            {
                press(script);
                host.Frame();
                bool held = input.IsSideHeld(side);
                script.ReleaseAll();
                host.Frame();
                return held;
            }
            Assert.True(Held(s => s.Press(Key.J), 0));
            Assert.False(Held(s => s.Press(Key.A), 0));
            Assert.False(Held(s => s.Press(Key.LeftShift), 0));
            // Any pad: the second pad's shoulder presses the left side, a face button of the first no longer does.
            Assert.True(Held(s => s.GamepadDown(1, GamepadButton.RightShoulder), 0));
            Assert.False(Held(s => s.GamepadDown(0, GamepadButton.FaceDown), 0));
            // Side 1 was not rebound, so its default button on the second pad still works.
            Assert.True(Held(s => s.GamepadDown(1, GamepadButton.FaceUp), 1));

            script.Press(Key.Q);
            host.Frame();
            Assert.True(input.BackPressed);
            // Q is released in the same step, so BackPressed could now come only from Escape,
            // which no longer counts.
            script.ReleaseAll().Press(Key.Escape);
            host.Frame();
            Assert.False(input.BackPressed);

            // A side must keep at least one key, and pad index 2 is out of range.
            Assert.Throws<ArgumentException>(() => InputMap.SetSideKeys(1, Key.None, Key.None));
            Assert.Throws<ArgumentOutOfRangeException>(() => InputMap.SetSidePad(1, 2));
        }
        finally
        {
            // Without this the rebinding would leak into later tests, as InputMap outlives the
            // host.
            InputMap.ResetDefaults();
        }
        Assert.Equal(new[] { Key.A, Key.LeftShift }, InputMap.SideKeys(0));
        // A null button means no single button was chosen; in that state FaceDown on pad 0 presses
        // side 0, as the test above relies on.
        Assert.Equal((0, (GamepadButton?)null, Key.Escape), (InputMap.SidePad(0), InputMap.SideButton(0), InputMap.Back));
    }
}
