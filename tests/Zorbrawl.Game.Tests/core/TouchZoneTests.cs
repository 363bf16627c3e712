/*
 * Presses, slides and releases simulated input over two touch zones and checks which attack
 * callbacks fire. The nested Rig builds the zones and their thumbs, then logs callbacks to Calls
 * as "begin" or "end" with the zone's own thumb before the other one. Tests queue input, run a
 * frame so that the zones react, then read that log.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.core;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

[Collection("GameState")]
public class TouchZoneTests
{
    private sealed class Rig : GameRig
    {
        public readonly TouchZone Left, Right;
        public readonly Thumb LeftThumb, RightThumb;
        public readonly List<string> Calls = new();

        public Rig()
        {
            UiKit.MainCamera(Color.black);
            new GameObject("im").AddComponent<InputManager>();
            var canvas = UiKit.ScreenCanvas("zones");
            LeftThumb = new GameObject("lt").AddComponent<Thumb>();
            RightThumb = new GameObject("rt").AddComponent<Thumb>();
            Left = Zone(canvas.transform, "left", 0f, LeftThumb, RightThumb);
            Right = Zone(canvas.transform, "right", 0.5f, RightThumb, LeftThumb);
            Host.Frame();
        }

        private TouchZone Zone(Transform parent, string name, float x, Thumb me, Thumb other)
        {
            var go = GameObject.CreateUI(name, parent);
            // Anchors give each zone half the canvas at full height: x from 0 to 0.5 for the left
            // and from 0.5 to 1 for the right.
            go.rectTransform.Set(new Vector2(x, 0), new Vector2(x + 0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            go.AddComponent<Image>().color = Color.clear;
            var z = go.AddComponent<TouchZone>();
            z.my_thumb = me; z.other_thumb = other;
            z.callbackBegin = (a, b) => Calls.Add($"begin {a.name}>{b.name}");
            z.callbackEnd = (a, b) => Calls.Add($"end {a.name}>{b.name}");
            z.ready = true;
            return z;
        }
    }

    [Fact]
    public void TwoPlayersPressingAtOnceEachReachTheirOwnZone()
    {
        using var r = new Rig();
        r.Input.Press(Key.A).Press(Key.L);
        r.Host.Frame();
        // Sorting keeps the check independent of which zone is handled first within the frame.
        Assert.Equal(new[] { "begin lt>rt", "begin rt>lt" }, r.Calls.OrderBy(c => c));
        r.Calls.Clear();
        r.Input.Release(Key.A);
        r.Host.Frame();
        Assert.Equal(new[] { "end lt>rt" }, r.Calls);
    }

    [Fact]
    public void SlidingOffTheZoneEndsTheAttack()
    {
        using var r = new Rig();
        r.Input.MouseDown(new Vector2(300, 360));
        r.Host.Frame();
        // The pointer goes from the left zone to the right one with the button still held, so
        // leaving alone must end the attack.
        r.Input.MouseMove(new Vector2(900, 360));
        r.Host.Frame();
        Assert.Equal("begin lt>rt", r.Calls[0]);
        Assert.Equal("end lt>rt", r.Calls[1]);
    }

    [Fact]
    public void ANotReadyZoneOrRefusedInputIgnoresPresses()
    {
        using var r = new Rig();
        r.Left.ready = false;
        // The left zone is blocked by its flag, while the right one is ready but has no begin
        // callback, so a null callback must be tolerated.
        r.Right.callbackBegin = null;
        r.Input.Press(Key.A).Press(Key.L);
        r.Host.Frame();
        Assert.Empty(r.Calls);
        r.Input.Release(Key.A).Release(Key.L);
        r.Host.Frame();
        r.Left.ready = true;
        InputManager.Allow_input = false;
        r.Input.Press(Key.A);
        r.Host.Frame();
        // Only begins are ruled out, since releasing the keys earlier may have logged an end.
        Assert.DoesNotContain(r.Calls, c => c.StartsWith("begin"));
    }
}
