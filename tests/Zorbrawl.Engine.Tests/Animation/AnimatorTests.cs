/*
 * Checks how an Animator plays clips: which state is current, what pose a given time gives, when
 * events fire, and what happens when it is paused, switched off or handed a broken track. Each
 * test creates a HeadlessHost first, then its objects, and steps the engine with Frame or Frames
 * before reading transforms, receivers or the log. The expected numbers rest on two rules: a frame
 * is 1/60 s of game time at normal speed, and the first frame of a newly started state shows its
 * starting pose without advancing. So N frames after a start stand at (N - 1)/60 s.
 */
using Zorbrawl.Engine.Tests.Support;
using System.Numerics;

namespace Zorbrawl.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Far below what one frame moves the idle clip (1/60, about 0.017), so timing that is off by a
    /// single frame still fails.
    /// </summary>
    private const float Tol = 1e-3f;

    /// <summary>An object with a child "body": "idle" loops x 0→1 over 1 s on the child, "jump" scales it 1→2 over 0.5 s once.</summary>
    private sealed class Rig
    {
        public readonly GameObject Root, Body;
        public readonly Animator Animator;
        public readonly AnimatorController Controller = new("rig");
        public readonly AnimationClip Idle = new("idle", 1f, loop: true);
        public readonly AnimationClip Jump = new("jump", 0.5f);

        /// <summary>
        /// Idle is added first and is the state the tests expect without any Play call. The clips
        /// write different properties of the same child, so X and ScaleY tell which one has run.
        /// </summary>
        public Rig()
        {
            Root = new GameObject("rig");
            Body = new GameObject("body", Root.transform);
            Idle.AddLocalPositionX("body", AnimationCurve.Linear(0f, 0f, 1f, 1f));
            Jump.AddLocalScaleY("body", AnimationCurve.Linear(0f, 1f, 0.5f, 2f));
            Controller.AddState("idle", Idle);
            Controller.AddState("jump", Jump);
            Animator = Root.AddComponent<Animator>();
            Animator.controller = Controller;
        }

        public float X => Body.transform.localPosition.X;
        public float ScaleY => Body.transform.localScale.Y;
    }

    /// <summary>
    /// Keeps the event names in the order they arrive, repeats included. The tests put it on the
    /// same object as the Animator.
    /// </summary>
    private sealed class Receiver : Behaviour, IAnimationEventReceiver
    {
        public readonly List<string> Got = new();
        public void OnAnimationEvent(string name) => Got.Add(name);
    }

    private sealed class Overrider : Behaviour
    {
        public Transform? Target;
        public float SeenBeforeOverride;
        /// <summary>
        /// Reads the position before replacing it, so a test can see both what the animation wrote
        /// this frame and what was left at the end.
        /// </summary>
        protected internal override void LateUpdate()
        {
            SeenBeforeOverride = Target!.localPosition.X;
            Target.localPosition = new Vector3(42f, 0f, 0f);
        }
    }

    [Fact]
    public void DefaultStateShowsItsFirstPoseAtOnceAndAdvancesWithTime()
    {
        using var host = new HeadlessHost(rethrow: true);
        var rig = new Rig();
        host.Frame();
        Assert.Equal("idle", rig.Animator.GetCurrentStateName());
        Assert.Equal(0f, rig.X, Tol);
        host.Frames(30);
        Assert.Equal(0.5f, rig.X, Tol);
        Assert.Equal(0.5f, rig.Animator.normalizedTime, Tol);
        host.Frames(45); // 1.25 s in: second lap
        Assert.Equal(0.25f, rig.X, Tol);
        // The normalized time keeps counting laps while the pose wraps: 75 frames after the first
        // pose is 1.25 laps, and x is back at 0.25.
        Assert.Equal(1.25f, rig.Animator.normalizedTime, Tol);
    }

    [Fact]
    public void PlainPlayKeepsARunningStateWhileRestartBeginsAgain()
    {
        using var host = new HeadlessHost(rethrow: true);
        var rig = new Rig();
        host.Frame();
        rig.Animator.Play("jump");
        host.Frames(16); // first pose, then 15 frames = 0.25 s
        Assert.Equal(1.5f, rig.ScaleY, Tol);

        // Asking again for the running state must not rewind it. 15 + 6 = 21 frames is 0.35 s of
        // the 0.5 s clip, so the scale is 1 + 0.7; a restart would show about 1.17.
        rig.Animator.Play("jump");
        host.Frames(6);
        Assert.Equal(1.7f, rig.ScaleY, Tol);

        rig.Animator.Play("jump", 0, 0f);
        host.Frame();
        Assert.Equal(1f, rig.ScaleY, Tol);
        Assert.Equal(0f, rig.Animator.normalizedTime, Tol);

        // The last argument is a share of the clip, not seconds: 0.5 starts at 0.25 s, where the
        // scale is halfway from 1 to 2.
        rig.Animator.Play("jump", 0, 0.5f);
        host.Frame();
        Assert.Equal(1.5f, rig.ScaleY, Tol);

        // One second is well past the 0.25 s left. The clip does not loop, so it holds its last
        // pose and stays the current state.
        host.Frames(60);
        Assert.True(rig.Animator.IsFinished);
        Assert.True(rig.Animator.IsPlaying("jump"));
        Assert.Equal(2f, rig.ScaleY, Tol);
        rig.Animator.Play("jump");
        host.Frame();
        Assert.Equal(2f, rig.ScaleY, Tol); // a finished state is still the current one
    }

    [Fact]
    public void UnknownStateWarnsOnceAndKeepsTheCurrentState()
    {
        using var host = new HeadlessHost(rethrow: true);
        var rig = new Rig();
        host.Frame();
        rig.Animator.Play("jump");
        host.Frame();
        // Three requests through both forms of Play must leave a single warning. The log is
        // filtered by the quoted name, so other warnings do not affect the count.
        rig.Animator.Play("nope");
        rig.Animator.Play("nope");
        rig.Animator.Play("nope", 0, 0f);
        host.Frame();
        Assert.Equal("jump", rig.Animator.GetCurrentStateName());
        Assert.Single(host.Engine.Logger.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("\"nope\""));
    }

    [Fact]
    public void EventsFireOnceWhenCrossedAndAgainOnEveryLap()
    {
        using var host = new HeadlessHost(rethrow: true);
        var rig = new Rig();
        var receiver = rig.Root.AddComponent<Receiver>();
        int callbacks = 0;
        // The events are added before the first frame, so the one at time 0 is still ahead and
        // fires with the first pose.
        rig.Idle.AddEvent(0f, "start").AddEvent(0.5f, "half").AddEvent(0.5f, () => callbacks++);
        rig.Jump.AddEvent(0f, "jump0").AddEvent(0.5f, "landed");

        host.Frames(140); // 0 → 2.32 s: laps start at 0, 1 and 2; halves at 0.5 and 1.5
        Assert.Equal(new[] { "start", "half", "start", "half", "start" }, receiver.Got);
        Assert.Equal(2, callbacks);

        receiver.Got.Clear();
        rig.Animator.Play("jump");
        // Almost two seconds of a half-second clip: the event placed exactly at the clip's end
        // must fire, and must not fire again while the finished state holds.
        host.Frames(120);
        Assert.Equal(new[] { "jump0", "landed" }, receiver.Got);

        receiver.Got.Clear();
        // An explicit start time rewinds the finished state, which arms its events again; 39
        // frames of advance (0.65 s) pass both of them.
        rig.Animator.Play("jump", 0, 0f);
        host.Frames(40);
        Assert.Equal(new[] { "jump0", "landed" }, receiver.Got);
    }

    [Fact]
    public void AnEventThatSwitchesStateStopsTheRestOfTheOldStatesEvents()
    {
        using var host = new HeadlessHost(rethrow: true);
        var rig = new Rig();
        var receiver = rig.Root.AddComponent<Receiver>();
        // Both events sit at 0.2 s, so the same frame crosses them. The first turns the Animator
        // off, and the second must then not be delivered even though its time was reached.
        rig.Jump.AddEvent(0.2f, go => go.GetComponent<Animator>()!.enabled = false).AddEvent(0.2f, "after");
        rig.Animator.Play("jump");
        host.Frames(40);
        Assert.Empty(receiver.Got);
        Assert.False(rig.Animator.enabled);
        Assert.Equal(0, host.Engine.Animation.ActiveCount);
    }

    [Fact]
    public void UnscaledAnimatorRunsWhileTheGameIsPausedAndANormalOneStands()
    {
        using var host = new HeadlessHost(rethrow: true);
        var normal = new Rig();
        var unscaled = new Rig();
        unscaled.Animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        host.Frame();
        Time.timeScale = 0f;
        host.Frames(30);
        Assert.Equal(0f, normal.X, Tol);
        Assert.Equal(0.5f, unscaled.X, Tol);

        Time.timeScale = 0.5f;
        // At half speed 20 frames advance the normal rig by 10 frames' worth, from 0. The unscaled
        // one adds all 20 to the 30 it ran during the pause.
        host.Frames(20);
        Assert.Equal(10f / 60f, normal.X, Tol);
        Assert.Equal(50f / 60f, unscaled.X, Tol);
    }

    [Fact]
    public void LateUpdateOverridesWhatTheAnimationWroteThisFrame()
    {
        using var host = new HeadlessHost(rethrow: true);
        var rig = new Rig();
        var over = rig.Root.AddComponent<Overrider>();
        over.Target = rig.Body.transform;
        // The first pose plus 30 frames gives 0.5, seen in LateUpdate before 42 replaces it. This
        // holds only if the animation writes earlier in the frame than LateUpdate.
        host.Frames(31);
        Assert.Equal(0.5f, over.SeenBeforeOverride, Tol);
        Assert.Equal(42f, rig.X);
        host.Frame();
        // The next value comes from the clip's time, not from the 42 left in the transform, so an
        // override does not disturb playback.
        Assert.Equal(31f / 60f, over.SeenBeforeOverride, Tol);
        Assert.Equal(42f, rig.X);
    }

    [Fact]
    public void SwitchingOffAndOnStartsOverFromTheDefaultUnlessAStateWasAskedFor()
    {
        using var host = new HeadlessHost(rethrow: true);
        var rig = new Rig();
        rig.Animator.Play("jump");
        host.Frames(10);
        // Deactivating the object drops the running jump, so the Animator comes back in its
        // default state.
        rig.Root.SetActive(false);
        host.Frames(10);
        rig.Root.SetActive(true);
        host.Frame();
        Assert.Equal("idle", rig.Animator.GetCurrentStateName());

        rig.Animator.enabled = false;
        // A Play made while the Animator is off is remembered: time stands still until it is
        // enabled, then jump shows its first pose instead of idle.
        rig.Animator.Play("jump", 0, 0f);
        host.Frames(5);
        Assert.Equal(0f, rig.Animator.normalizedTime); // off: nothing advances
        rig.Animator.enabled = true;
        host.Frame();
        Assert.Equal("jump", rig.Animator.GetCurrentStateName());
        Assert.Equal(1f, rig.ScaleY, Tol);
    }

    [Fact]
    public void SpriteColourAndActiveTracksWriteThroughTheirSetters()
    {
        using var host = new HeadlessHost(rethrow: true);
        var tex = new Texture2D(new PixelImage(4, 4), "t");
        var a = Sprite.Create(tex, name: "a");
        var b = Sprite.Create(tex, name: "b");
        var root = new GameObject("root");
        var flag = new GameObject("flag", root.transform);
        var inner = new GameObject("inner", new GameObject("mid", root.transform).transform);
        Sprite? shown = null;
        Color tint = default;
        // Paths are relative to the Animator's object: "mid/inner" goes down two levels and "" is
        // the root itself. "missing" matches no child, so its setter must never run and only a
        // warning is left.
        var clip = new AnimationClip("look", 1f)
            .AddSprite("mid/inner", new[] { (0f, (Sprite?)a), (0.5f, (Sprite?)b) }, (go, s) => { Assert.Same(inner, go); shown = s; })
            .AddColor("", new[] { (0f, Color.black), (1f, Color.white) }, (go, c) => tint = c)
            .AddActive("flag", new[] { (0f, false), (0.25f, true) })
            .AddFloat("missing", AnimationCurve.Constant(0f, 1f, 1f), (go, v) => throw new InvalidOperationException("never bound"));
        var ctrl = new AnimatorController();
        ctrl.AddState("look", clip);
        root.AddComponent<Animator>().controller = ctrl;

        host.Frame();
        Assert.Same(a, shown);
        Assert.False(flag.activeSelf);
        // At 0.3 s the flag's key at 0.25 has passed, the sprite's key at 0.5 has not, and the
        // colour is blended between its keys.
        host.Frames(18); // 0.3 s
        Assert.True(flag.activeSelf);
        Assert.Same(a, shown);
        Assert.Equal(0.3f, tint.r, Tol);
        // 30 frames of advance land exactly on the 0.5 s key, which already counts as reached.
        host.Frames(12);
        Assert.Same(b, shown);
        Assert.Contains(host.Engine.Logger.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("\"missing\""));
    }

    [Fact]
    public void ABrokenTrackIsReportedOnceAndTheOthersPlayOn()
    {
        // Built without rethrow, because the exception has to be logged and counted here.
        using var host = new HeadlessHost();
        var rig = new Rig();
        // The rig has no Receiver, so this setter throws on a null reference when it runs. Over 31
        // frames that must count as one exception, while x still reaches 0.5.
        rig.Idle.AddFloat("", AnimationCurve.Constant(0f, 1f, 1f), (go, v) => go.GetComponent<Receiver>()!.Got.Add("never"));
        host.Frames(31);
        Assert.Equal(1, host.Engine.ExceptionCount);
        Assert.Equal(0.5f, rig.X, Tol);
    }

    [Fact]
    public void EveryStateIsBoundWhenTheAnimatorStartsAndAPartMadeLaterIsFoundAtItsFirstPlay()
    {
        using var host = new HeadlessHost(rethrow: true);
        // Playing jump on another rig first keeps one-time costs of the code path out of the
        // measurement below.
        var warm = new Rig();
        host.Frame();
        warm.Animator.Play("jump");
        host.Frame();
        Rig rig = null!;
        // A rig made mid-game, each try a new one: its first play finds the state bound already.
        long bytes = Allocations.Steady(() =>
        {
            rig = new Rig();
            var wave = new AnimationClip("wave", 0.5f);
            wave.AddLocalPositionX("arm", AnimationCurve.Linear(0f, 0f, 0.5f, 1f));
            rig.Controller.AddState("wave", wave);
            // This frame starts the Animator and binds its states, outside the counted part. Only
            // the Play and one animation tick are measured, so binding at first play would show up
            // as allocated bytes.
            host.Frame();
            return Allocations.Count(() =>
            {
                rig.Animator.Play("jump");
                host.Engine.Animation.Tick();
            });
        });
        Assert.Equal(0, bytes);

        // "arm" was missing at the start: no warning then, and it is found once its state plays.
        Assert.DoesNotContain(host.Engine.Logger.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("\"arm\""));
        // The variable holds the rig from the last try, whose wave state has not been played yet.
        // After 0.25 s of the 0.5 s clip the new arm is at 0.5.
        var arm = new GameObject("arm", rig.Root.transform);
        rig.Animator.Play("wave");
        host.Frames(16);
        Assert.Equal(0.5f, arm.transform.localPosition.X, Tol);
    }

    [Fact]
    public void SteadyPlaybackAllocatesNothing()
    {
        using var host = new HeadlessHost(rethrow: true);
        var rigs = Enumerable.Range(0, 20).Select(_ => new Rig()).ToList();
        foreach (var r in rigs)
        {
            r.Idle.AddEvent(0.5f, () => { });
            r.Idle.AddColor("body", new[] { (0f, Color.black), (1f, Color.white) }, static (go, c) => { });
        }
        // Runs past two full laps before measuring, so looping, the event and the colour track
        // have all been exercised already.
        host.Frames(130);
        Assert.Equal(0, Allocations.Steady(() => { for (int i = 0; i < 200; i++) host.Engine.Animation.Tick(); }));
    }
}
