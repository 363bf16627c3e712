using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Presentation;

/// <summary>The big captions of the round.</summary>
public enum IntroMessage
{
    ROUND_1 = 0,
    ROUND_2 = 1,
    ROUND_3 = 2,
    FIGHT = 3,
    KO = 4,
}

/// <summary>
/// Shows a caption sprite and plays the caption animation from its start. The animation calls
/// <see cref="ShakeCam"/> at the moment of impact and <see cref="OnAnimationFinished"/> at its end.
/// </summary>
public sealed class TextAnimation : Behaviour, IAnimationEventReceiver
{
    public const string CaptionState = "caption";
    public const string ShakeEvent = nameof(ShakeCam);
    public const string FinishedEvent = nameof(OnAnimationFinished);

    public Shake? cam_shake;
    public Sprite? round_1, round_2, round_3, fight, ko;
    public SpriteRenderer? cont;
    private Animator? animator;

    /// <summary>How many captions finished since the scene started; read by tests and tools.</summary>
    public int FinishedCount { get; private set; }

    private Animator? Anim => animator ??= GetComponent<Animator>();

    protected override void Start() => animator ??= GetComponent<Animator>();

    public void ShowMessage(IntroMessage message)
    {
        var anim = Anim;
        if (anim == null)
        {
            Log.Warning($"TextAnimation on \"{gameObject.name}\" has no animator");
            return;
        }
        anim.enabled = true;
        var sprite = message switch
        {
            IntroMessage.ROUND_1 => round_1,
            IntroMessage.ROUND_2 => round_2,
            IntroMessage.ROUND_3 => round_3,
            IntroMessage.FIGHT => fight,
            IntroMessage.KO => ko,
            _ => null,
        };
        bool known = message >= IntroMessage.ROUND_1 && message <= IntroMessage.KO;
        if (known && cont != null) cont.sprite = sprite;
        anim.Play(CaptionState, 0, 0f);
    }

    public void OnAnimationFinished()
    {
        FinishedCount++;
        var anim = Anim;
        if (anim != null) anim.enabled = false;
    }

    public void ShakeCam() => cam_shake?.StartShake(0.1f, 0.5f);

    void IAnimationEventReceiver.OnAnimationEvent(string name)
    {
        if (name == ShakeEvent) ShakeCam();
        else if (name == FinishedEvent) OnAnimationFinished();
    }

    // ---- art ----

    /// <summary>Seconds into the caption when it lands and the camera shakes.</summary>
    public const float ImpactTime = 0.18f;
    /// <summary>Length of the caption animation: it must be over before the next caption 1.5 s later.</summary>
    public const float CaptionLength = 1.3f;

    /// <summary>
    /// The caption animation: the caption (the animator's own object) slams in from large, lands with the
    /// shake, breathes, then pops out; <paramref name="contPath"/> is the child carrying the sprite.
    /// </summary>
    public static AnimatorController BuildCaptionController(string contPath)
    {
        var scale = new AnimationCurve(
            new Keyframe(0f, 3.2f), new Keyframe(ImpactTime, 0.92f), new Keyframe(0.28f, 1.06f), new Keyframe(0.36f, 1f),
            new Keyframe(1.0f, 1.04f), new Keyframe(1.12f, 1.18f), new Keyframe(CaptionLength, 0f));
        var clip = new AnimationClip(CaptionState, CaptionLength)
            .AddLocalScaleX("", scale)
            .AddLocalScaleY("", scale)
            .AddLocalEulerZ("", new AnimationCurve(new Keyframe(0f, -12f), new Keyframe(ImpactTime, 2f), new Keyframe(0.36f, 0f), new Keyframe(CaptionLength, 0f)))
            .AddColor(contPath, new (float, Color)[] { (0f, Color.white.WithAlpha(0f)), (0.08f, Color.white), (1.16f, Color.white), (CaptionLength, Color.white.WithAlpha(0f)) },
                static (go, c) => { var r = go.GetComponent<SpriteRenderer>(); if (r != null) r.color = c; })
            .AddEvent(ImpactTime, ShakeEvent)
            .AddEvent(CaptionLength, FinishedEvent);
        var controller = new AnimatorController("captions");
        controller.AddState("idle", new AnimationClip("idle", 0f).AddLocalScaleX("", AnimationCurve.Constant(0, 0, 0)).AddLocalScaleY("", AnimationCurve.Constant(0, 0, 0)));
        controller.AddState(CaptionState, clip, loop: false);
        controller.defaultState = "idle";
        return controller;
    }
}
