/*
 * Drives the engine through a HeadlessHost a frame at a time and compares the resulting string
 * logs with exact expected sequences. Callback order is recorded by Recorder, whose instances
 * share one static list, so a test swaps in a fresh list before it makes any. Routine tests start
 * the Steps enumerator on an empty behaviour and read the frame number stamped on its entries, or
 * poll the handle's IsDone around chosen frame steps. Scene tests register builder delegates and
 * check when the swap takes effect and what can be found as the events fire.
 */
using System.Collections;
using Zorbrawl.Engine;

namespace Zorbrawl.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static so that entries from different objects land in one list, which is what makes the
        /// order between objects testable.
        /// </summary>
        public static List<string> Calls = new();
        private string id = "";
        /// <summary>
        /// Awake and OnEnable of an active object run inside AddComponent, before Make can set Id,
        /// so the object's name stands in until then.
        /// </summary>
        public string Id { get => id.Length > 0 ? id : gameObject.name; set => id = value; }
        public Action<Recorder>? OnUpdate;
        protected internal override void Awake() => Calls.Add(Id + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected internal override void Start() => Calls.Add(Id + ".Start");
        protected internal override void Update() { Calls.Add(Id + ".Update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    /// <summary>
    /// The object is named after the id too, so entries logged before and after the Id assignment
    /// read the same.
    /// </summary>
    private static Recorder Make(string id, Action<Recorder>? onUpdate = null)
    {
        var go = new GameObject(id);
        var r = go.AddComponent<Recorder>();
        r.Id = id;
        r.OnUpdate = onUpdate;
        return r;
    }

    [Fact]
    public void CallbacksRunInFrameOrderAndObjectsCreatedOrDestroyedInUpdateFollowTheRules()
    {
        using var host = new HeadlessHost(rethrow: true);
        var calls = new List<string>();
        Recorder.Calls = calls;
        Recorder? spawned = null;
        var a = Make("a", self =>
        {
            // Runs in the middle of frame 1's update phase: b gets Awake and OnEnable at once, but
            // its Start and first Update wait for frame 2.
            if (Time.frameCount == 1) spawned = Make("b");
            if (Time.frameCount == 2) GameObject.Destroy(self.gameObject);
        });
        // Drops a.Awake and a.OnEnable, which Make has already caused.
        calls.Clear();
        host.Frame();
        Assert.Equal(new[] { "a.Start", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate" }, calls);
        calls.Clear();
        host.Frame();
        // b starts before its first update; a is destroyed after the update phase and gets no LateUpdate.
        Assert.Equal(new[] { "b.Start", "a.Update", "b.Update", "a.OnDisable", "a.OnDestroy", "b.LateUpdate" }, calls);
        Assert.True(a.gameObject.IsDestroyed);
        Assert.NotNull(spawned);
    }

    [Fact]
    public void DeactivationCallsOnDisableOnChildrenAndReactivationSkipsAwake()
    {
        using var host = new HeadlessHost(rethrow: true);
        var calls = new List<string>();
        Recorder.Calls = calls;
        var parent = Make("p");
        var child = Make("c");
        child.transform.SetParent(parent.transform);
        host.Frame();
        calls.Clear();
        // No frame runs between SetActive and the assert, so the callbacks must come from inside
        // the call, parent before child.
        parent.gameObject.SetActive(false);
        Assert.False(child.gameObject.activeInHierarchy);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, calls);
        calls.Clear();
        parent.gameObject.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, calls);
    }

    [Fact]
    public void InactiveObjectDefersAwakeUntilActivated()
    {
        using var host = new HeadlessHost(rethrow: true);
        var calls = new List<string>();
        Recorder.Calls = calls;
        var go = new GameObject("x");
        // Must come before AddComponent, which would otherwise run Awake and OnEnable straight
        // away.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Id = "x";
        host.Frame();
        Assert.Empty(calls);
        go.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "x.Start", "x.Update", "x.LateUpdate" }, calls);
    }

    [Fact]
    public void ExceptionInOneBehaviourIsLoggedAndTheFrameGoesOn()
    {
        // Made without rethrow, unlike the other hosts in this class, so the exception ends in the
        // log and the counter instead of failing the test.
        using var host = new HeadlessHost();
        var calls = new List<string>();
        Recorder.Calls = calls;
        Make("bad", _ => throw new InvalidOperationException("boom"));
        Make("good");
        host.Frame();
        Assert.Contains("good.Update", calls);
        Assert.True(host.Engine.Logger.Contains("boom"));
        Assert.Equal(1, host.Engine.ExceptionCount);
    }
}

public class RoutineTests
{
    private sealed class Host : Behaviour { }

    /// <summary>
    /// Logs one entry per step and one at the end, so count waits give count + 1 entries. With name
    /// "r", count 2 and a null wait: r0@0, r1@1, r-end@2.
    /// </summary>
    private static IEnumerator Steps(List<string> log, string name, object? wait, int count = 2)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add($"{name}{i}@{Time.frameCount}");
            yield return wait;
        }
        log.Add($"{name}-end@{Time.frameCount}");
    }

    [Fact]
    public void FirstStepRunsInsideStartAndNullWaitsOneFrame()
    {
        using var h = new HeadlessHost(rethrow: true);
        var b = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        b.StartRoutine(Steps(log, "r", null));
        // Checked before any frame has run: StartRoutine itself executes the code up to the first
        // yield.
        Assert.Equal(new[] { "r0@0" }, log);
        h.Frame();
        h.Frame();
        Assert.Equal(new[] { "r0@0", "r1@1", "r-end@2" }, log);
    }

    [Fact]
    public void ScaledWaitsStandStillAtTimeScaleZeroAndRealtimeWaitsRunOn()
    {
        using var h = new HeadlessHost(rethrow: true, frameStep: 0.1f);
        var b = new GameObject("h").AddComponent<Host>();
        var scaled = new List<string>(); var real = new List<string>();
        var rs = b.StartRoutine(Steps(scaled, "s", new WaitForSeconds(0.25f), 1));
        var rr = b.StartRoutine(Steps(real, "r", new WaitForSecondsRealtime(0.25f), 1));
        h.Engine.Time.TimeScale = 0;
        // Ten frames of 0.1 s give 1 s of real time, well past 0.25, while game time gains
        // nothing.
        h.Frames(10);
        Assert.False(rs.IsDone);
        Assert.True(rr.IsDone);
        h.Engine.Time.TimeScale = 1;
        // Two frames bring 0.2 s of game time, short of 0.25; the third makes 0.3 and ends the
        // wait.
        h.Frames(2);
        Assert.False(rs.IsDone);
        h.Frame();
        Assert.True(rs.IsDone);
    }

    [Fact]
    public void SettingGameTimeBackOrForwardKeepsTheLengthOfGameTimeWaitsOnly()
    {
        using var h = new HeadlessHost(rethrow: true, frameStep: 0.1f);
        var b = new GameObject("h").AddComponent<Host>();
        var scaled = new List<string>(); var real = new List<string>();
        // 0.45 lies between two multiples of the 0.1 step, so rounding cannot decide the frame:
        // four frames (0.4) are too few, the fifth (0.5) is enough.
        var rs = b.StartRoutine(Steps(scaled, "s", new WaitForSeconds(0.45f), 1));
        var rr = b.StartRoutine(Steps(real, "r", new WaitForSecondsRealtime(0.45f), 1));
        h.Frames(2);
        // Jumps with 0.2 s already waited. An end time left unadjusted would be far in the past
        // and finish the scaled wait on the next frame; instead it still needs its remaining 0.25
        // s.
        h.Engine.Time.SetTimeSinceStart(100.0);
        Assert.Equal(100.0, h.Engine.Time.TimeSinceStartPrecise);
        h.Frames(2);
        Assert.False(rs.IsDone);
        Assert.False(rr.IsDone);
        h.Frame();
        Assert.True(rs.IsDone && rr.IsDone);
        // A negative time is accepted, and one 0.1 step then brings it to zero, within rounding.
        h.Engine.Time.SetTimeSinceStart(-0.1);
        h.Frame();
        Assert.Equal(0.0, h.Engine.Time.TimeSinceStartPrecise, 6);
    }

    [Fact]
    public void HeldGameTimeStandsStillSaveForTheFramesSteppedAndASteadyStepIgnoresTheClock()
    {
        using var h = new HeadlessHost(rethrow: true, frameStep: 0.2f);
        var t = h.Engine.Time;
        // Takes precedence over the host's 0.2 step. 0.25 is exact in binary, so the sums below
        // can be compared without a tolerance.
        t.StepOverride = 0.25;
        h.Frame();
        Assert.Equal(0.25, t.TimeSinceStartPrecise);
        t.HoldGameTime = true;
        h.Frames(3);
        Assert.Equal(0.25, t.TimeSinceStartPrecise);
        Assert.Equal(0f, t.DeltaTime);
        // Of the next four frames only two move game time: 0.25 + 2 × 0.25 = 0.75. The counter is
        // used up on the way and ends at 0.
        t.StepsWhileHeld = 2;
        h.Frames(4);
        Assert.Equal(0.75, t.TimeSinceStartPrecise);
        Assert.Equal(0, t.StepsWhileHeld);
        // Real time runs on through the hold, at the steady step.
        Assert.Equal(2.0, t.UnscaledTimePrecise);
        t.HoldGameTime = false;
        t.StepOverride = null;
        // With the override gone the host's own 0.2 step counts again: 0.75 + 0.2 = 0.95, now with
        // a tolerance because 0.2 is inexact.
        h.Frame();
        Assert.Equal(0.95, t.TimeSinceStartPrecise, 6);
    }

    /// <summary>
    /// Shows the difference between two ways of waiting. A yielded enumerator starts in the same
    /// step and, when it ends in frame 1, the outer routine goes on in frame 1. A routine started
    /// separately and awaited by its handle ends in frame 3, and the outer one goes on in frame 4.
    /// </summary>
    [Fact]
    public void NestedRoutinesAndHandlesAreWaitedFor()
    {
        using var h = new HeadlessHost(rethrow: true);
        var b = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Outer()
        {
            log.Add("outer-start");
            yield return Steps(log, "n", null, 1);
            log.Add($"after-nested@{Time.frameCount}");
            var other = b.StartRoutine(Steps(log, "o", null, 2));
            yield return other;
            log.Add($"after-handle@{Time.frameCount}");
        }
        var r = b.StartRoutine(Outer());
        h.RunUntil(() => r.IsDone, 20);
        Assert.Equal(new[] { "outer-start", "n0@0", "n-end@1", "after-nested@1", "o0@1", "o1@2", "o-end@3", "after-handle@4" }, log);
    }

    [Fact]
    public void StopAndOwnerDeactivationOrDestructionEndRoutines()
    {
        using var h = new HeadlessHost(rethrow: true);
        var b1 = new GameObject("a").AddComponent<Host>();
        var b2 = new GameObject("b").AddComponent<Host>();
        var b3 = new GameObject("c").AddComponent<Host>();
        var log = new List<string>();
        // A hundred waits cannot run out in three frames, so IsDone can only come from the stop,
        // the deactivation or the destruction below.
        var r1 = b1.StartRoutine(Steps(log, "x", null, 100));
        var r2 = b2.StartRoutine(Steps(log, "y", null, 100));
        var r3 = b3.StartRoutine(Steps(log, "z", null, 100));
        b1.StopRoutine(r1);
        b2.gameObject.SetActive(false);
        // Although Destroy takes effect later than the call, z must not get another step: z1@1
        // would show up in the log.
        GameObject.Destroy(b3.gameObject);
        h.Frames(3);
        Assert.True(r1.IsDone && r2.IsDone && r3.IsDone);
        Assert.Equal(new[] { "x0@0", "y0@0", "z0@0" }, log);
    }
}

/// <summary>
/// Scenes are registered as a name and a delegate that builds their objects; loading runs the
/// delegate.
/// </summary>
public class SceneTests
{
    private sealed class Marker : Behaviour { }

    [Fact]
    public void LoadReplacesSceneAtEndOfFrameKeepsPersistentObjectsAndRaisesEvent()
    {
        using var h = new HeadlessHost(rethrow: true);
        var e = h.Engine;
        var events = new List<string>();
        e.Scenes.Register("A", () => new GameObject("inA").AddComponent<Marker>());
        e.Scenes.Register("B", () => new GameObject("inB"));
        // The flag tells whether the scene's object can be found as the event fires; True means
        // the event comes after the builder has run.
        e.Scenes.SceneLoaded += n => events.Add(n + ":" + (GameObject.Find("in" + n) != null));
        // Unloaded: the old scene's objects are gone and the next one's are not built yet (none before the first scene).
        e.Scenes.SceneUnloaded += n => events.Add("gone " + n + ":" + (GameObject.Find("inA") != null || GameObject.Find("inB") != null));
        // Takes effect at once, unlike LoadScene below, and raises no unload event because no
        // scene came before it.
        e.Scenes.LoadNow("A");
        var kept = new GameObject("kept");
        GameObject.DontDestroyOnLoad(kept);
        var inA = GameObject.Find("inA")!;
        // Only requests the change: A stays active and its objects stay alive until the coming
        // frame has run.
        SceneManager.LoadScene("B");
        Assert.Equal("A", e.Scenes.ActiveSceneName);
        Assert.False(inA.IsDestroyed);
        h.Frame();
        Assert.Equal("B", e.Scenes.ActiveSceneName);
        Assert.True(inA.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal(new[] { "A:True", "gone A:False", "B:True" }, events);
    }

    [Fact]
    public void UnknownSceneLogsAnErrorAndStays()
    {
        // No rethrow here, as an error in the log is the expected outcome.
        using var h = new HeadlessHost();
        h.Engine.Scenes.Register("A", () => { });
        h.Engine.Scenes.LoadNow("A");
        SceneManager.LoadScene("Nowhere");
        h.Frame();
        Assert.Equal("A", SceneManager.ActiveSceneName);
        Assert.True(h.Engine.Logger.Contains("\"Nowhere\" is not registered"));
    }
}
