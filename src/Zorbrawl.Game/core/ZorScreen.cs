using System.Numerics;
using System.Collections;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Core;

using Zorbrawl.Game.Presentation;

/// <summary>Base of every screen: registers itself as the current screen and offers the entrance zoom.</summary>
public abstract class ZorScreen : Behaviour
{
    public const float ZoomDuration = 0.5f;
    public AnimationCurve zoom_in_curve = AnimationCurve.EaseInOut(0, 0, 1, 1);

    private bool leaving;

    protected override void Awake() => GameManager.current_screen = this;

    /// <summary>Set once the screen has begun to leave: input is refused and the iris is closing.</summary>
    public bool IsLeaving => leaving;

    /// <summary>
    /// The game-wide way to leave a screen: refuse input, close the iris, then switch, with game time running
    /// again (a pop-up may have frozen it). Only a screen's first call counts.
    /// </summary>
    public bool Leave(Action go)
    {
        if (leaving) return false;
        leaving = true;
        InputManager.Allow_input = false;
        void Go()
        {
            Time.timeScale = 1f;
            go();
        }
        if (CoverView?.Invoke(Go) != true) Go();
        return true;
    }

    /// <summary>
    /// Closes the view and then runs the action; false when nothing could close it (the leave then goes at
    /// once). The iris of the UI kit sets it, as this folder sits below the kit.
    /// </summary>
    public static Func<Action, bool>? CoverView;

    /// <summary>Marks the screen as leaving without the iris (the game is closing).</summary>
    protected void StopAcceptingLeaves() => leaving = true;

    /// <summary>The entrance zoom: from 90 % to 100 % of the camera size that fits the current aspect ratio.</summary>
    public IEnumerator ZoomIn()
    {
        float d = ZoomDuration;
        float t = 0;
        while (t < d)
        {
            t += Time.deltaTime;
            float s = AspectRatioKeeper.CurrentCameraSize;
            var cam = Camera.main;
            if (cam != null) cam.orthographicSize = MathF.Max(1f, Mathf.Lerp(0.9f * s, s, zoom_in_curve.Evaluate(t / d)));
            yield return null;
        }
    }
}
