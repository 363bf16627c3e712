/*
 * Checks how raw keys, mouse and touches become the per-frame state that a game reads. A scripted
 * source is changed first, then one host frame polls it, and only after that do the queries show
 * the change. Since edges and touch phases last for a single frame, the tests sample after each
 * frame and compare the whole sequence.
 */
using System.Numerics;

namespace Zorbrawl.Engine.Tests.UI;

public class InputTests
{
    [Fact]
    public void KeysReportHeldAndTheirEdgesAndEscapeIsBack()
    {
        var script = new ScriptedInputSource();
        using var host = new HeadlessHost(input: script);
        var input = host.Engine.Input;
        // Frames count from one: the press shows in the second sample and the release in the
        // fourth. The down and up edges each last one sample, and the back flag comes with the
        // down edge only.
        script.At(2, s => s.Press(Key.Escape)).At(4, s => s.Release(Key.Escape));
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            host.Frame();
            seen.Add($"{input.GetKey(Key.Escape)}/{input.GetKeyDown(Key.Escape)}/{input.GetKeyUp(Key.Escape)}/{input.BackPressed}");
        }
        Assert.Equal(new[] { "False/False/False/False", "True/True/False/True", "True/False/False/False", "False/False/True/False", "False/False/False/False" }, seen);
        Assert.False(input.GetKey(Key.None));
        // A value outside the key range reads as not held instead of throwing.
        Assert.False(input.GetKey((Key)9999));
    }

    [Fact]
    public void TheMouseActsAsTheFirstTouchThroughItsPhases()
    {
        var script = new ScriptedInputSource();
        using var host = new HeadlessHost(input: script, width: 800, height: 600);
        var input = host.Engine.Input;
        var phases = new List<string>();
        // Applies one change, runs exactly one frame and notes the first touch. The count is
        // tested first because asking for a touch that is not there throws.
        void Step(Action<ScriptedInputSource>? act = null)
        {
            act?.Invoke(script);
            host.Frame();
            phases.Add(input.touchCount == 0 ? "none" : $"{input.GetTouch(0).phase}@{input.GetTouch(0).position.X},{input.GetTouch(0).position.Y}");
        }
        Step(s => s.MouseMove(new Vector2(10, 20)));
        Step(s => s.MouseDown(new Vector2(10, 20)));
        Step();
        Step(s => s.MouseMove(new Vector2(30, 20)));
        Step(s => s.MouseUp());
        Step();
        // Moving without a button is no touch. Source rows run down while touch positions run up,
        // so y is 600 - 20 = 580. The ended touch stays listed for one frame at its last position.
        Assert.Equal(new[] { "none", "Began@10,580", "Stationary@10,580", "Moved@30,580", "Ended@30,580", "none" }, phases);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }

    [Fact]
    public void TouchesListOldestFirstAndVirtualFingersCountAsTouches()
    {
        var script = new ScriptedInputSource();
        using var host = new HeadlessHost(input: script, width: 800, height: 600);
        var input = host.Engine.Input;
        script.MouseLeave();
        script.Press(Key.L); host.Frame();
        script.TouchDown(7, new Vector2(100, 100)); host.Frame();
        Assert.Equal(2, input.touchCount);
        Assert.Equal(FingerIds.VirtualRight, input.GetTouch(0).fingerId);
        // The L key stands for a finger at the centre of the right half of an 800 × 600 window.
        Assert.Equal(new Vector2(600, 300), input.GetTouch(0).position);
        Assert.Equal(FingerIds.TouchBase + 7, input.GetTouch(1).fingerId);
        Assert.Equal(TouchPhase.Began, input.GetTouch(1).phase);
        script.Release(Key.L); host.Frame();
        // The lifted finger keeps its place for this frame so that its end can be seen. A frame
        // later it is gone and the remaining touch moves to index 0.
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).phase);
        host.Frame();
        Assert.Equal(1, input.touchCount);
        Assert.Equal(FingerIds.TouchBase + 7, input.GetTouch(0).fingerId);
    }

    private sealed class BrokenSource : IInputSource
    {
        /// <summary>
        /// Marks a key as held before failing, so the test also shows that a half-finished poll
        /// does not leak into the input state.
        /// </summary>
        public void Poll(RawInput into) { into.Keys[(int)Key.A] = true; throw new IOException("device gone"); }
    }

    [Fact]
    public void AFailingSourceOrTargetIsLoggedOnceAndInputFallsBack()
    {
        using var host = new HeadlessHost(input: new BrokenSource());
        host.Frames(3);
        Assert.False(host.Engine.Input.GetKey(Key.A));
        // Three frames failed but only one message was logged, so a broken device does not flood
        // the log.
        Assert.Equal(1, host.Engine.Logger.Recent.Count(e => e.Message.Contains("Input source failed")));

        var script = new ScriptedInputSource();
        host.Engine.Input.Source = script;
        host.Engine.Input.SetVirtualTarget(0, () => throw new InvalidOperationException("no zone"));
        script.Press(Key.A); host.Frames(2);
        // The target threw, so the left finger goes to the centre of its half: 1280 / 4 = 320 and
        // 720 / 2 = 360.
        Assert.Equal(new Vector2(320, 360), host.Engine.Input.GetTouch(0).position);
        Assert.Equal(1, host.Engine.Logger.Recent.Count(e => e.Message.Contains("Virtual finger target failed")));
    }
}
