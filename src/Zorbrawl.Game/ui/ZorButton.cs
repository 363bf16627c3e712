using System.Collections;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Ui;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;

/// <summary>
/// The game's tappable control: a tap plays a sound and a haptic pulse and starts a squash-and-stretch
/// jump of the scale; the action fires at <see cref="do_action_at"/> of the jump. It also shows and hides
/// itself by scaling from and to zero. Keyboard and gamepad presses go through <see cref="Tap"/> too.
/// </summary>
public sealed class ZorButton : Behaviour, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool pressed;
    public float jump_duration = 0.2f;
    public float jump_strength = 0.7f;
    public AnimationCurve jump_curve = DefaultJumpCurve();
    public float do_action_at;
    private bool hidden;
    private bool changing;
    private Vector3 originalScale;
    public string nonDefaultAudio = "";
    public bool noSound;
    public bool allow_interrupt;
    public bool unscaledTime;
    public ZorHapticTypes vibrationType = ZorHapticTypes.MediumImpact;
    private Image? m_ImageRenderer;
    private bool imageLooked;
    public float hide_show_duration = 0.2f;
    public AnimationCurve hide_show_curve = DefaultShowCurve();
    private Routine? currentCorut;
    private Action? onClick;
    /// <summary>Keyboard and gamepad focus may land here (off for pop-up backgrounds).</summary>
    public bool focusable = true;
    /// <summary>Where the focus starts when it can reach this button (a dialog's Cancel, say).</summary>
    public bool preferredFocus;

    /// <summary>How sounds are played: through the audio player (tests may listen in).</summary>
    public static Action<string> PlaySound = DefaultPlaySound;

    static ZorButton() => StaticState.Register(() => PlaySound = DefaultPlaySound);

    private static void DefaultPlaySound(string id) => AudioPlayer.Instance?.PlayAudio(id, 0f);

    /// <summary>The action: listeners run in the order they were added (<c>button.onZorButtonEvent += Handler</c>).</summary>
    public Action? onZorButtonEvent { get => onClick; set => onClick = value; }

    public Vector3 OriginalScale => originalScale;
    public bool IsPressed => pressed;
    public bool IsHidden => hidden;
    public bool IsChanging => changing;
    /// <summary>A mouse pointer is over the button.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>Would a tap be accepted now.</summary>
    public bool AcceptsTap => allow_interrupt || !(pressed || hidden || changing);

    /// <summary>The image on the same element, found on first use.</summary>
    public Image? ImageRenderer
    {
        get
        {
            if (!imageLooked) { imageLooked = true; m_ImageRenderer = GetComponent<Image>(); }
            return m_ImageRenderer;
        }
    }

    /// <summary>Starts at the captured scale, overshoots a little above it and settles there.</summary>
    public static AnimationCurve DefaultJumpCurve() => new(new Keyframe(0f, 1f, 0f, -2f), new Keyframe(0.3f, 0.72f), new Keyframe(0.65f, 1.1f), new Keyframe(1f, 1f));

    /// <summary>From nothing to full size with a small overshoot.</summary>
    public static AnimationCurve DefaultShowCurve() => new(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(0.7f, 1.08f), new Keyframe(1f, 1f));

    protected override void OnEnable()
    {
        originalScale = transform.localScale;
        UiFocus.Register(this);
    }

    protected override void OnDisable()
    {
        UiFocus.Unregister(this);
        // A press or animation cut short must not leave the button stuck (disabling alone keeps routines running).
        StopCurrent();
        pressed = false;
        if (changing)
        {
            changing = false;
            transform.localScale = hidden ? Vector3.Zero : originalScale;
        }
        IsHovered = false;
    }

    public void OnPointerClick(PointerEventData eventData) => Tap();

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (eventData.pointerId == FingerIds.Mouse) IsHovered = true;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (eventData.pointerId == FingerIds.Mouse) IsHovered = false;
    }

    /// <summary>The tap rules: refused while pressed, hidden or changing (unless interrupts are allowed); returns whether it was taken.</summary>
    public bool Tap()
    {
        if (!isActiveAndEnabled) return false;
        if ((pressed || hidden || changing) && !allow_interrupt) return false;
        if (!noSound)
        {
            string id = !string.IsNullOrWhiteSpace(nonDefaultAudio) ? nonDefaultAudio : Settings.TryInstance?.zorButtonDefaultSound ?? "";
            if (!string.IsNullOrWhiteSpace(id)) PlaySound(id);
        }
        ZorVibration.VibrateHaptic(vibrationType);
        Jump(true);
        pressed = true;
        return true;
    }

    public void Jump(bool trigger = true)
    {
        if (!gameObject.activeInHierarchy)
        {
            // No frames will come for a routine: fire the action now so a jump asked for is not lost.
            if (trigger) OnEventTriggered();
            return;
        }
        // A show or hide in progress is finished at once, so the button never stays "changing".
        if (changing) FinishShowHide();
        StopCurrent();
        currentCorut = StartRoutine(JumpRoutine(trigger));
    }

    private IEnumerator JumpRoutine(bool trigger)
    {
        float t = 0f;
        bool fired = false;
        while (true)
        {
            if (t >= jump_duration)
            {
                pressed = false;
                yield break;
            }
            t += unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
            if (!changing)
            {
                // A hidden button keeps its zero scale: a jump must not make it reappear.
                if (!hidden)
                {
                    float c = jump_curve.Evaluate(t / jump_duration);
                    var s = originalScale;
                    float k = jump_strength;
                    transform.localScale = new Vector3(s.X + 0.2f * k * (1 - c), s.Y - k * (1 - c), s.Z);
                }
                if (trigger && !fired && t >= jump_duration * do_action_at)
                {
                    fired = true;
                    OnEventTriggered();
                }
            }
            yield return null;
        }
    }

    public void Show(bool animate = true)
    {
        if (!hidden) return;
        var img = ImageRenderer;
        if (img != null) img.enabled = true;
        hidden = false;
        if (animate && gameObject.activeInHierarchy)
        {
            StopCurrent();
            changing = true;
            currentCorut = StartRoutine(ShowRoutine());
        }
        else
        {
            StopCurrent();
            changing = false;
            transform.localScale = originalScale;
        }
    }

    public void Hide(bool animate = true)
    {
        if (hidden) return;
        hidden = true;
        if (animate && gameObject.activeInHierarchy)
        {
            StopCurrent();
            changing = true;
            currentCorut = StartRoutine(HideRoutine());
        }
        else
        {
            StopCurrent();
            changing = false;
            var img = ImageRenderer;
            if (img != null) img.enabled = false;
            transform.localScale = Vector3.Zero;
        }
    }

    public void SetButtonActive(bool value, bool animated = true)
    {
        if (value) Show(animated);
        else Hide(animated);
    }

    /// <summary>Runs every listener of the action now.</summary>
    public void OnEventTriggered() => onClick?.Invoke();

    private IEnumerator ShowRoutine()
    {
        float t = 0f;
        while (t < hide_show_duration)
        {
            t += unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
            transform.localScale = originalScale * hide_show_curve.Evaluate(t / hide_show_duration);
            yield return null;
        }
        transform.localScale = originalScale;
        changing = false;
    }

    private IEnumerator HideRoutine()
    {
        float t = 0f;
        while (t < hide_show_duration)
        {
            t += unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
            transform.localScale = originalScale * (1 - hide_show_curve.Evaluate(t / hide_show_duration));
            yield return null;
        }
        transform.localScale = Vector3.Zero;
        var img = ImageRenderer;
        if (img != null) img.enabled = false;
        changing = false;
    }

    private void FinishShowHide()
    {
        StopCurrent();
        changing = false;
        if (hidden)
        {
            transform.localScale = Vector3.Zero;
            var img = ImageRenderer;
            if (img != null) img.enabled = false;
        }
        else transform.localScale = originalScale;
    }

    private void StopCurrent()
    {
        if (currentCorut != null && !currentCorut.IsDone && GameEngine.TryCurrent != null) StopRoutine(currentCorut);
        currentCorut = null;
    }
}

/// <summary>Gives any pointer-sensitive element a press sound and a release sound; a press that slides off is released silently.</summary>
public sealed class Button_sound_in_out : Behaviour
{
    public string sound_in = "";
    public string sound_out = "";
    private EventTrigger? trigger;
    private bool pointer_over;

    protected override void Awake()
    {
        trigger = GetComponent<EventTrigger>() ?? gameObject.AddComponent<EventTrigger>();
        trigger.AddListener(EventTriggerType.PointerDown, _ => Play(sound_in));
        trigger.AddListener(EventTriggerType.PointerUp, _ => { if (pointer_over) Play(sound_out); });
        trigger.AddListener(EventTriggerType.PointerEnter, _ => pointer_over = true);
        trigger.AddListener(EventTriggerType.PointerExit, _ => pointer_over = false);
    }

    private static void Play(string id)
    {
        if (!string.IsNullOrWhiteSpace(id)) ZorButton.PlaySound(id);
    }
}
