/*
 * Checks the timing and end states of the camera shake, the caption animation, the image sweep and
 * the rays. A HudRig supplies the camera and the clock: tests start an effect, let frames or
 * seconds pass, then compare positions, sprites or flags. The captions are wired to a real Shake,
 * so their test also covers the shake that starts on impact.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Hud;
using Zorbrawl.Game.Presentation;

[Collection("GameState")]
public sealed class EffectsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// no case inherits a moved camera or a changed rig.
    /// </summary>
    private readonly HudRig rig = new();
    public void Dispose() => rig.Dispose();

    private Shake MakeShake()
    {
        var shake = rig.Camera.gameObject.AddComponent<Shake>();
        rig.Frame();
        return shake;
    }

    [Fact]
    public void Shake_runs_on_real_time_while_the_game_is_frozen_and_never_moves_in_depth()
    {
        var shake = MakeShake();
        var home = rig.Camera.transform.localPosition;
        Time.timeScale = 0f;
        shake.StartShake(0.2f, 0.5f);
        float furthest = 0;
        for (int i = 0; i < 20; i++)
        {
            rig.Frame();
            var p = rig.Camera.transform.localPosition;
            Assert.Equal(home.Z, p.Z);
            // The offset may reach the strength of 0.2 in the XY plane, with a tiny allowance for
            // float rounding.
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(home.X, home.Y)) <= 0.2f + 1e-5f);
            furthest = MathF.Max(furthest, Vector3.Distance(p, home));
        }
        Assert.True(furthest > 0.01f, "the camera moved while game time stood still");
        // Together with the 20 frames above, this outlasts the 0.5 second shake, after which the
        // camera must be back exactly, with no tolerance.
        rig.Seconds(0.3f);
        Assert.Equal(home, rig.Camera.transform.localPosition);
    }

    [Fact]
    public void A_shake_of_no_duration_restores_at_once()
    {
        var shake = MakeShake();
        var home = rig.Camera.transform.localPosition;
        // The camera is moved away before the shake starts, yet must return to the earlier
        // position. Home is therefore the place recorded during setup, not where the camera stands
        // when StartShake is called.
        rig.Camera.transform.localPosition = home + new Vector3(1, 1, 0);
        shake.StartShake(0.5f, 0f);
        Assert.Equal(home, rig.Camera.transform.localPosition);
    }

    [Fact]
    public void Shake_fades_out_linearly()
    {
        var shake = MakeShake();
        var home = rig.Camera.transform.localPosition;
        shake.StartShake(1f, 1f);
        rig.Seconds(0.75f);
        var late = Vector3.Distance(rig.Camera.transform.localPosition, home);
        // After 0.75 of 1 second, a linear fade leaves a quarter of the strength of 1, so 0.25
        // plus a little slack for the frame step.
        Assert.True(late <= 0.26f, $"offset {late} late in the shake");
    }

    /// <summary>
    /// Builds a caption whose sprites are named after their fields, so tests can tell by name which
    /// one is shown. The frame comes last, once the references are set.
    /// </summary>
    private (TextAnimation text, SpriteRenderer cont, Shake shake) MakeCaption()
    {
        var shake = MakeShake();
        var go = new GameObject("Captions");
        var contGo = new GameObject("Caption", go.transform);
        var cont = contGo.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent<Animator>();
        animator.controller = TextAnimation.BuildCaptionController("Caption");
        var text = go.AddComponent<TextAnimation>();
        text.cont = cont;
        text.cam_shake = shake;
        text.round_1 = TestPictures.Pic("round_1"); text.round_2 = TestPictures.Pic("round_2"); text.round_3 = TestPictures.Pic("round_3");
        text.fight = TestPictures.Pic("fight"); text.ko = TestPictures.Pic("ko");
        rig.Frame();
        return (text, cont, shake);
    }

    [Theory]
    [InlineData(IntroMessage.ROUND_1, "round_1")]
    [InlineData(IntroMessage.ROUND_3, "round_3")]
    [InlineData(IntroMessage.FIGHT, "fight")]
    [InlineData(IntroMessage.KO, "ko")]
    [InlineData((IntroMessage)9, "round_2")]
    public void A_caption_shows_its_sprite_shakes_on_impact_and_reports_its_end(IntroMessage message, string sprite)
    {
        var (text, cont, shake) = MakeCaption();
        // The named messages must replace this sprite, while the undefined value 9 must end with
        // round_2 still showing and play the caption all the same.
        cont.sprite = text.round_2;
        var anim = text.GetComponent<Animator>()!;
        anim.enabled = false;
        var home = rig.Camera.transform.localPosition;

        text.ShowMessage(message);
        Assert.True(anim.enabled);
        Assert.Equal(sprite, cont.sprite!.name);
        Assert.Equal(TextAnimation.CaptionState, anim.GetCurrentStateName());

        // Just after the impact the camera is off its home position, but the caption is still
        // playing and has not reported an end.
        rig.Seconds(TextAnimation.ImpactTime + 0.05f);
        Assert.NotEqual(home, rig.Camera.transform.localPosition);
        Assert.Equal(0, text.FinishedCount);

        // A whole further caption length takes the time past the end, so the count is exactly one,
        // the animator is off again and the shake has died out.
        rig.Seconds(TextAnimation.CaptionLength);
        Assert.Equal(1, text.FinishedCount);
        Assert.False(anim.enabled);
        Assert.Equal(home, rig.Camera.transform.localPosition);
    }

    [Fact]
    public void Showing_again_plays_the_caption_from_its_start()
    {
        var (text, _, _) = MakeCaption();
        text.ShowMessage(IntroMessage.ROUND_1);
        rig.Seconds(0.6f);
        text.ShowMessage(IntroMessage.FIGHT);
        rig.Seconds(0.6f);
        // This is 1.2 seconds after the first message but only 0.6 after the second, and nothing
        // has ended. At 1.5 seconds after the second, one end is counted, so the interrupted
        // caption never reports its own.
        Assert.Equal(0, text.FinishedCount);
        rig.Seconds(0.9f);
        Assert.Equal(1, text.FinishedCount);
    }

    [Theory]
    [InlineData(false, -0.25f, 0f, 1f, 1.25f)]
    [InlineData(true, 1f, 1.25f, -0.25f, 0f)]
    public void A_sweep_crosses_the_image_from_just_outside_to_just_outside(bool goLeft, float from0, float to0, float from1, float to1)
    {
        var img = rig.Box("Cracks", new Vector2(100, 100));
        var sweep = img.gameObject.AddComponent<SwipeThresholdImage>();
        sweep.size = 0.25f;
        sweep.duration = 0.5f;
        sweep.goLeft = goLeft;
        Assert.Equal(0f, sweep.From);
        Assert.Equal(0f, sweep.To);
        sweep.Swipe();
        // Swipe sets the starting band at once, before a frame runs. With a size of 0.25 the band
        // is -0.25 to 0, touching the image's edge from outside, and it finishes at 1 to 1.25.
        // Going left swaps the two.
        Assert.Equal(from0, sweep.From, 4);
        Assert.Equal(to0, sweep.To, 4);
        // One second is twice the duration, so this also shows that the band stays at its end
        // position.
        rig.Seconds(1f);
        Assert.Equal(from1, sweep.From, 4);
        Assert.Equal(to1, sweep.To, 4);
    }

    [Fact]
    public void Rays_show_for_their_duration_with_the_curve_driving_turn_and_opacity()
    {
        var go = new GameObject("Rays");
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Shine.BuildRaysMesh();
        mr.enabled = false;
        var shine = go.AddComponent<Shine>();
        shine.duration = 1f;
        shine.speed = 2f;
        shine.max_alpha = 0.5f;
        // A curve fixed at 1 makes the opacity equal max_alpha, 0.5, from the first step, so the
        // value can be checked before a frame passes.
        shine.curve = AnimationCurve.Constant(0, 5, 1);
        rig.Frame();
        Assert.Equal(Shine.SortingLayer, mr.sortingLayerName);

        var routine = shine.StartRoutine(shine.DoAnimation());
        Assert.True(mr.enabled);
        Assert.Equal(0.5f, shine.Material!.GetFloat(Shine.AlphaParameter));
        rig.Seconds(0.5f);
        Assert.True(mr.enabled);
        // The up vector still points up although the rotation is no longer the identity, so the
        // rays turn about the Y axis only.
        var up = Vector3.Transform(Vector3.UnitY, go.transform.localRotation);
        Assert.Equal(1f, up.Y, 4);
        Assert.NotEqual(Quaternion.Identity, go.transform.localRotation);
        // The total of 1.1 seconds passes the duration of 1, so the routine has finished and
        // hidden the mesh.
        rig.Seconds(0.6f);
        Assert.True(routine.IsDone);
        Assert.False(mr.enabled);
    }
}
