/*
 * Builds the intro scene and the one clip that runs it. Build lays out the backdrop, an
 * IntroScreen with two thumbs, and a canvas with title, burst and tagline, then hands these to
 * Timeline and makes the resulting clip the animator's default state. In the clip, curves write
 * straight to the transforms and the tagline's colour, while timed events call the IntroScreen's
 * public methods. The last event ends the intro, so control leaves through the screen, not through
 * this builder.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Intro;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// The "Intro" scene: two thumbs spring up, the title slams down with a flash, the thumbs spar once and
/// cheer. One clip of <see cref="Length"/> seconds times it all and calls the screen at its key frames.
/// </summary>
public sealed class IntroScene : SceneBuilder
{
    static IntroScene() => SelectArt.SunburstShownOn(GameManager.SceneIntro);

    public override string Name => GameManager.SceneIntro;

    /// <summary>
    /// In seconds. Only the closing keys of both tilts, the burst's spin and the finishing event
    /// follow this value; the other key times are absolute and don't rescale, the latest of them at
    /// 3.6.
    /// </summary>
    public const float Length = 4.4f;
    public const string ClipName = "intro";
    /// <summary>The sound the intro opens with.</summary>
    public const string Sting = "audio_intro";
    public static readonly Vector3 HandsRest = new(0f, -2.9f, 0f);

    public override void Build()
    {
        Stage(new Color(0.12f, 0.05f, 0.22f), bands: Color.Hex("#51248c"), farBands: Color.Hex("#4c1f8a"));
        SelectLayout.WorldSunburst(new Color(0.36f, 0.16f, 0.62f), new Color(0.30f, 0.12f, 0.54f), new Color(0.95f, 0.45f, 0.75f));

        var root = new GameObject("IntroScreen");
        var screen = root.AddComponent<IntroScreen>();
        // IntroScreen.Start plays this only when it isn't empty, and its default is empty, so
        // without this line the intro opens silently.
        screen.audio_intro = Sting;
        screen.flash_duration = 0.3f;
        var hands = HandsTemplate.Create(root.transform, new Vector3(0, -12f, 0), spread: 1.9f, sortingLayer: DrawingLayers.Thumbs);
        hands.animate = false;
        // The screen skips a thumb that isn't set, so a missing assignment here would drop its
        // skin and animations without an error.
        screen.left_thumb = hands.left_thumb;
        screen.right_thumb = hands.right_thumb;

        var canvas = UiKit.ScreenCanvas("Canvas", raycast: false).transform;
        var title = UiKit.Rect(canvas, "title", new Vector2(0.5f, 1f), new Vector2(0, -160), new Vector2(900, 220));
        var burst = UiKit.FlatImage(title, "burst", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(330, 330), Color.white);
        burst.sprite = SelectArt.Badge(new Color(1f, 0.42f, 0.2f), 16);
        burst.raycastTarget = false;
        var word = SelectLayout.Title(title, Localization.Get("intro_title"), 150, new Vector2(0.5f, 0.5f), Vector2.Zero, 1100);
        word.outlineWidth = 12f;
        var tagline = SelectLayout.Caption(canvas, Localization.Get("intro_tagline"), 36, new Vector2(0.5f, 1f), new Vector2(0, -292), 1000);
        // The title's scale and the tagline's alpha start at the values of their first keys, so
        // neither shows before the clip brings it in.
        title.localScale = new Vector3(0.001f, 0.001f, 1f);
        var tagColour = tagline.color;
        tagColour.a = 0f;
        tagline.color = tagColour;

        var animator = root.AddComponent<Animator>();
        var controller = new AnimatorController("intro") { defaultState = ClipName };
        controller.AddState(ClipName, Timeline(screen, hands.transform, title, burst.rectTransform, tagline));
        animator.controller = controller;
    }

    /// <summary>The intro's clip: motion tracks for the hands, title and tagline, and the screen's key frames.</summary>
    public static AnimationClip Timeline(IntroScreen screen, Transform hands, RectTransform title, RectTransform burst, Text tagline)
    {
        var clip = new AnimationClip(ClipName, Length);
        float y = HandsRest.Y;
        // The hands shoot from -12 past the rest height of -2.9 to -2.45, sink to -3.1 and settle
        // at 0.8 s. Equal neighbouring keys hold them still between the two dips of the spar and
        // the final hop.
        var handsY = new AnimationCurve(new Keyframe(0f, -12f), new Keyframe(0.5f, y + 0.45f), new Keyframe(0.66f, y - 0.2f), new Keyframe(0.8f, y),
            new Keyframe(1.9f, y), new Keyframe(2.05f, y - 0.25f), new Keyframe(2.3f, y), new Keyframe(2.6f, y), new Keyframe(2.75f, y - 0.25f), new Keyframe(3f, y),
            new Keyframe(3.2f, y), new Keyframe(3.35f, y + 0.35f), new Keyframe(3.6f, y));
        // Only Y is replaced, so the X and Z given by the template stay.
        clip.AddFloat("", handsY, (_, v) => { var p = hands.localPosition; p.Y = v; hands.localPosition = p; });
        var handsTilt = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1.9f, 0f), new Keyframe(2.1f, 3f), new Keyframe(2.6f, 0f), new Keyframe(2.8f, -3f), new Keyframe(3.2f, 0f), new Keyframe(Length, 0f));
        clip.AddFloat("", handsTilt, (_, v) => hands.localRotation = Mathf.Euler(0, 0, v));

        // The second key at 0.001 keeps the title tiny until 1.15 s; without it the scale would
        // creep up from the start. It then jumps to 3.2 within 0.01 s, slams down to 0.88 at 1.4 s
        // and settles at 1.
        var titleScale = new AnimationCurve(new Keyframe(0f, 0.001f), new Keyframe(1.15f, 0.001f), new Keyframe(1.16f, 3.2f), new Keyframe(1.4f, 0.88f),
            new Keyframe(1.52f, 1.06f), new Keyframe(1.62f, 1f), new Keyframe(3.3f, 1f), new Keyframe(3.42f, 1.12f), new Keyframe(3.6f, 1f));
        clip.AddFloat("", titleScale, (_, v) => title.localScale = new Vector3(v, v, 1f));
        var titleTilt = new AnimationCurve(new Keyframe(0f, -8f), new Keyframe(1.4f, -4f), new Keyframe(1.62f, 0f), new Keyframe(2.6f, -2f), new Keyframe(3.4f, 2f), new Keyframe(Length, 0f));
        clip.AddFloat("", titleTilt, (_, v) => title.localRotation = Mathf.Euler(0, 0, v));
        // The burst is a child of the title, so this turn of 75 degrees adds to the title's own
        // tilt and scale.
        clip.AddFloat("", AnimationCurve.Linear(0f, 0f, Length, 75f), (_, v) => burst.localRotation = Mathf.Euler(0, 0, v));
        var tagAlpha = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(3.2f, 0f), new Keyframe(3.5f, 1f));
        clip.AddFloat("", tagAlpha, (_, v) => { var c = tagline.color; c.a = v; tagline.color = c; });

        void At(float t, Action a) => clip.AddEvent(new AnimationEvent(t, a));
        At(0.15f, () => screen.SetLeftThumbAnimation(ThumbStates.THUMB_JUMP));
        At(0.3f, () => screen.SetRightThumbAnimation(ThumbStates.THUMB_JUMP));
        At(0.9f, screen.SetRandomFaces);
        // Set 0.02 s before the title's scale reaches its low point, so flash and sound meet the
        // impact.
        At(1.38f, screen.Flash);
        At(1.38f, () => AudioPlayer.Instance?.PlayAudio("audio_zorbrawl"));
        At(1.9f, () => screen.SetLeftThumbAnimation(ThumbStates.THUMB_DOWN));
        // The right thumb reacts 0.05 s after the left one strikes; the return blow at 2.6 s is
        // dodged 0.02 s later.
        At(1.95f, () => screen.SetRightThumbAnimation(ThumbAnimations.OuchState(0)));
        At(2.35f, () => screen.SetLeftThumbAnimation(ThumbStates.THUMB_UP));
        At(2.6f, () => screen.SetRightThumbAnimation(ThumbStates.THUMB_DOWN));
        At(2.62f, () => screen.SetLeftThumbAnimation(ThumbStates.THUMB_AVOID));
        At(3.05f, () => screen.SetRightThumbAnimation(ThumbStates.THUMB_UP));
        At(3.2f, screen.ResetFaces);
        At(3.2f, () => screen.SetLeftThumbAnimation(ThumbStates.THUMB_WIN));
        At(3.25f, () => screen.SetRightThumbAnimation(ThumbStates.THUMB_WIN));
        At(3.32f, screen.Flash);
        // If a key press has already skipped the intro, the screen's finished flag turns this call
        // into a no-op.
        At(Length, screen.OnAnimationFinish);
        return clip;
    }
}
