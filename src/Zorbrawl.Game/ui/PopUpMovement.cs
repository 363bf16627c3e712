using System.Collections;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Ui;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;

/// <summary>
/// A modal panel that pauses the game: it stops game time, refuses the game's input, tilts and zooms the
/// screen camera and pops its panel up from nothing; closing reverses all of it. Every animation runs on
/// real time, since game time is stopped while it is open. The root object must carry its own ray-caster
/// tagged <see cref="InputManager.NoDisableInputTag"/> (the kit's templates do), so it can still be tapped.
/// </summary>
public sealed class PopUpMovement : Behaviour
{
    public enum Phase { Closed, Opening, Open, Closing }

    public Camera? main_camera;
    public AnimationCurve pause_animation_curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float pause_animation_duration = 1f;
    public AnimationCurve popup_animation_curve = ZorButton.DefaultShowCurve();
    public float popup_animation_duration = 1f;
    public RectTransform? pause_popup;
    public ZorButton? background;
    public event Action? OnShowCompleted;
    public event Action? OnHideCompleted;
    private float previousTimescale = 1f;

    public const float MaxTiltDegrees = 20f;
    public const float ZoomFactor = 0.8f;

    // Pop-ups open at once (a dialog over a pause panel): the game's input comes back with the last one.
    private static int openCount;
    private static readonly List<PopUpMovement> open = new();

    static PopUpMovement() => StaticState.Register(() => { openCount = 0; open.Clear(); });

    private bool listening, paused;
    private float tiltAngle;
    private float baseSize;
    private Routine? cameraRoutine, panelRoutine;

    public Phase State { get; private set; }
    /// <summary>The tilt drawn at the last opening, in degrees.</summary>
    public float TiltAngle => tiltAngle;

    /// <summary>The pop-up opened last that is still open or opening, or null.</summary>
    public static PopUpMovement? Topmost
    {
        get
        {
            for (int i = open.Count - 1; i >= 0; i--)
                if (!open[i].IsDestroyed && open[i].gameObject.activeInHierarchy) return open[i];
            return null;
        }
    }

    /// <summary>Any pop-up is opening, open or closing.</summary>
    public static bool AnyOpen => Topmost != null;

    protected override void Start() => Listen();

    private void Listen()
    {
        if (listening || background == null) return;
        listening = true;
        background.onZorButtonEvent += Hide;
    }

    public void Show()
    {
        gameObject.SetActive(true);
        Listen();
        Stop(ref cameraRoutine);
        Stop(ref panelRoutine);
        State = Phase.Opening;
        cameraRoutine = StartRoutine(PauseInAnimation());
        panelRoutine = StartRoutine(PopUpIn());
    }

    public void Hide()
    {
        if (State == Phase.Closed || State == Phase.Closing) return;
        if (background != null) background.enabled = false;
        Stop(ref cameraRoutine);
        Stop(ref panelRoutine);
        State = Phase.Closing;
        cameraRoutine = StartRoutine(PauseOutAnimation());
        panelRoutine = StartRoutine(PopUpOut());
    }

    /// <summary>Taps the background, as Esc or the pad's back button does; false when it cannot be tapped yet.</summary>
    public bool TapBackground() => background != null && background.isActiveAndEnabled && background.Tap();

    private Camera? Cam => main_camera != null && !main_camera.IsDestroyed ? main_camera : main_camera = Camera.main;

    private float CameraSize => AspectRatioKeeper.CurrentCameraSize > 0 ? AspectRatioKeeper.CurrentCameraSize : baseSize;

    public IEnumerator PauseInAnimation()
    {
        InputManager.Allow_input = false;
        if (!paused)
        {
            paused = true;
            previousTimescale = Time.timeScale;
            openCount++;
            open.Add(this);
        }
        Time.timeScale = 0f;
        gameObject.SetActive(true);
        float t = 0f;
        tiltAngle = GameRandom.Source.Range(-MaxTiltDegrees, MaxTiltDegrees);
        var cam = Cam;
        if (cam == null) Log.Error($"PopUpMovement \"{gameObject.name}\": no camera to tilt");
        else if (baseSize <= 0) baseSize = cam.orthographicSize;
        while (t < pause_animation_duration)
        {
            t += Time.unscaledDeltaTime;
            float p = pause_animation_curve.Evaluate(t / pause_animation_duration);
            if (cam != null)
            {
                float s = CameraSize;
                cam.transform.localRotation = Mathf.Euler(new Vector3(0, 0, LerpAngle(0, tiltAngle, p)));
                cam.orthographicSize = Mathf.Lerp(s, ZoomFactor * s, p);
            }
            yield return null;
        }
        if (background != null) background.enabled = true;
        State = Phase.Open;
        OnShowCompleted?.Invoke();
    }

    public IEnumerator PauseOutAnimation()
    {
        float t = 0f;
        var cam = Cam;
        float a0 = cam != null ? cam.transform.localEulerAngles.Z : 0f;
        while (t < pause_animation_duration)
        {
            t += Time.unscaledDeltaTime;
            float p = pause_animation_curve.Evaluate(t / pause_animation_duration);
            if (cam != null)
            {
                float s = CameraSize;
                cam.transform.localRotation = Mathf.Euler(new Vector3(0, 0, LerpAngle(a0, 0, p)));
                cam.orthographicSize = Mathf.Lerp(ZoomFactor * s, s, p);
            }
            yield return null;
        }
        State = Phase.Closed;
        gameObject.SetActive(false);
        Unpause();
        if (background != null) background.enabled = false;
        OnHideCompleted?.Invoke();
    }

    public IEnumerator PopUpIn()
    {
        float t = 0f;
        while (t < popup_animation_duration)
        {
            t += Time.unscaledDeltaTime;
            if (pause_popup != null) pause_popup.localScale = Vector3.One * popup_animation_curve.Evaluate(t / popup_animation_duration);
            yield return null;
        }
    }

    public IEnumerator PopUpOut()
    {
        float t = 0f;
        while (t < popup_animation_duration)
        {
            t += Time.unscaledDeltaTime;
            if (pause_popup != null) pause_popup.localScale = Vector3.One * (1 - popup_animation_curve.Evaluate(t / popup_animation_duration));
            yield return null;
        }
    }

    /// <summary>Removes every listener of <see cref="OnShowCompleted"/> and <see cref="OnHideCompleted"/>.</summary>
    public void ClearEvents()
    {
        OnShowCompleted = null;
        OnHideCompleted = null;
    }

    private void Unpause()
    {
        if (!paused) return;
        paused = false;
        Time.timeScale = previousTimescale;
        open.Remove(this);
        openCount = Math.Max(0, openCount - 1);
        if (openCount == 0) InputManager.Allow_input = true;
    }

    protected override void OnDestroy()
    {
        // Destroyed while open (the scene changed): game time must not stay frozen on the next screen.
        if (!paused) return;
        paused = false;
        Time.timeScale = previousTimescale;
        open.Remove(this);
        openCount = Math.Max(0, openCount - 1);
    }

    private void Stop(ref Routine? r)
    {
        if (r != null) StopRoutine(r);
        r = null;
    }

    /// <summary>Degrees from <paramref name="a"/> towards <paramref name="b"/> along the shorter way round; the factor is clamped to [0, 1].</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        float delta = Mathf.Repeat(b - a, 360f);
        if (delta > 180f) delta -= 360f;
        return a + delta * Mathf.Clamp01(t);
    }
}
