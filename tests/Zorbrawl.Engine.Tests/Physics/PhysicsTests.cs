/*
 * Checks the 2D physics: how bodies move, which shapes overlap, and when trigger callbacks are
 * raised. Ball and Wall build the usual pair, a moving circle and a body-less box, each with a
 * Contacts component that logs what it hears. Most tests then place or push things, run an exact
 * number of fixed steps through Step and compare the logs; a few go through whole frames to cover
 * the link between frame time and fixed steps.
 */
using Zorbrawl.Engine.Tests.Support;
using System.Numerics;

namespace Zorbrawl.Engine.Tests.Physics;

public class PhysicsTests
{
    private sealed class Contacts : Behaviour, ITriggerHandler2D
    {
        public readonly List<string> Log = new();
        public Action<Collider2D>? OnEnter;
        /// <summary>
        /// Building the log strings allocates, so the allocation test turns this on and only Calls
        /// is counted. It also skips OnEnter.
        /// </summary>
        public bool CountOnly;
        public int Calls;
        public void OnTriggerEnter2D(Collider2D other)
        {
            Calls++;
            if (CountOnly) return;
            Log.Add("enter " + other.name);
            // Invoked after the entry is logged, so the contact is on record even if the hook
            // destroys or deactivates objects.
            OnEnter?.Invoke(other);
        }
        public void OnTriggerExit2D(Collider2D other)
        {
            Calls++;
            if (!CountOnly) Log.Add("exit " + other.name);
        }
    }

    private static (GameObject go, Rigidbody2D body, Contacts contacts) Ball(string name, float x, float y = 0f, float radius = 0.5f)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, y, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        // Without gravity a ball stays where the test puts it, so contacts depend only on
        // positions and velocities the test sets.
        body.gravityScale = 0f;
        go.AddComponent<CircleCollider2D>().radius = radius;
        return (go, body, go.AddComponent<Contacts>());
    }

    /// <summary>
    /// Has no Rigidbody2D, so it can only make contact with something that has a moving body. The
    /// box keeps its default 1×1 size, reaching 0.5 from its centre.
    /// </summary>
    private static (GameObject go, Contacts contacts) Wall(string name, float x, float y = 0f, bool trigger = true)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, y, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = trigger;
        return (go, go.AddComponent<Contacts>());
    }

    /// <summary>
    /// Steps the physics alone, without a frame, so a test knows exactly how much simulated time
    /// has passed: n times 0.02 s.
    /// </summary>
    private static void Step(HeadlessHost host, int n = 1)
    {
        for (int i = 0; i < n; i++) host.Engine.Physics.Step(0.02f);
    }

    [Fact]
    public void FallingBodyFollowsGravityStepByStep()
    {
        using var host = new HeadlessHost(rethrow: true);
        var go = new GameObject("rock");
        go.transform.position = new Vector3(1f, 10f, 3f);
        var body = go.AddComponent<Rigidbody2D>();
        Step(host, 50);
        // Velocity first, then position: after n steps y = y0 − g·dt²·n(n+1)/2.
        const float g = 9.81f, dt = 0.02f;
        Assert.Equal(-g * dt * 50, body.velocity.Y, 1e-3f);
        // Here 10 − 9.81·0.0004·1275 ≈ 4.997. The continuous formula would give 5.095, far outside
        // the tolerance, so this pins the order of velocity before position.
        Assert.Equal(10f - g * dt * dt * 50 * 51 / 2f, go.transform.position.Y, 1e-3f);
        Assert.Equal(1f, go.transform.position.X);
        Assert.Equal(3f, go.transform.position.Z);

        body.gravityScale = 2f;
        body.velocity = Vector2.Zero;
        host.Engine.Physics.Gravity = new Vector2(0f, -1f);
        float y = body.position.Y;
        Step(host, 1);
        // One step from rest: the pull is 2·(−1), the velocity becomes −0.04 and the body drops
        // 0.0008.
        Assert.Equal(y - 2f * dt * dt, body.position.Y, 1e-5f);
    }

    /// <summary>
    /// All cases start at 0 with velocity 1 and run 0.1 s. A kinematic body covers the full 0.1
    /// because gravity does not touch it; static and unsimulated bodies ignore their velocity
    /// altogether.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyType2D.Dynamic, true, 0.04114f)]  // 0.1 − g·dt²·(1+2+3+4+5)
    [InlineData(RigidbodyType2D.Kinematic, true, 0.1f)]
    [InlineData(RigidbodyType2D.Static, true, 0f)]
    [InlineData(RigidbodyType2D.Dynamic, false, 0f)]
    public void BodyTypesAndSimulationDecideWhatMoves(RigidbodyType2D type, bool simulated, float expectedY)
    {
        using var host = new HeadlessHost(rethrow: true);
        var body = new GameObject("b").AddComponent<Rigidbody2D>();
        body.bodyType = type;
        body.simulated = simulated;
        body.velocity = new Vector2(0f, 1f);
        Step(host, 5);
        Assert.Equal(expectedY, body.position.Y, 1e-3f);
    }

    [Fact]
    public void TheFixedStepsOfFramesMoveBodies()
    {
        using var host = new HeadlessHost(rethrow: true);
        var body = new GameObject("b").AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        body.velocity = new Vector2(2f, 0f);
        host.Frames(60);
        // Sixty frames are about one second at 2 units a second. The band allows 0.05 s of motion
        // either way, since fixed steps need not line up with frames.
        Assert.InRange(body.position.X, 1.9f, 2.1f);
        Time.timeScale = 0f;
        float x = body.position.X;
        host.Frames(30);
        // Compared exactly: at time scale zero no fixed step may run at all.
        Assert.Equal(x, body.position.X);
    }

    [Fact]
    public void TriggerEntersOncePerContactAndAgainAfterSeparation()
    {
        using var host = new HeadlessHost(rethrow: true);
        var (ballGo, ball, ballLog) = Ball("ball", -5f);
        var (_, wallLog) = Wall("wall", 0f);

        Step(host);
        Assert.Empty(ballLog.Log);
        // Overlaps the wall. The next move, to (−0.2, 0.1), stays inside it, so neither it nor the
        // extra steps may raise another enter.
        ball.position = new Vector2(0.4f, 0f);
        Step(host, 3);
        ball.position = new Vector2(-0.2f, 0.1f);
        Step(host, 2);
        Assert.Equal(new[] { "enter wall" }, ballLog.Log);
        Assert.Equal(new[] { "enter ball" }, wallLog.Log);
        Assert.True(host.Engine.Physics.IsTouching(ballGo.GetComponent<Collider2D>()!, wallLog.GetComponent<Collider2D>()!));

        // Three units apart leaves a gap of 2 between the shapes, which ends the contact.
        ball.position = new Vector2(3f, 0f);
        Step(host, 2);
        ball.position = Vector2.Zero;
        Step(host, 2);
        Assert.Equal(new[] { "enter wall", "exit wall", "enter wall" }, ballLog.Log);
        Assert.Equal(new[] { "enter ball", "exit ball", "enter ball" }, wallLog.Log);
    }

    [Fact]
    public void AMovingBodyCrossesATriggerInTheFrames()
    {
        using var host = new HeadlessHost(rethrow: true);
        var (_, ball, ballLog) = Ball("ball", -3f);
        ball.velocity = new Vector2(3f, 0f);
        Wall("wall", 0f);
        // About two seconds at 3 units a second carry the ball from −3 to 3. It overlaps the wall
        // between −1 and 1, so both events fall inside the run.
        host.Frames(120);
        Assert.Equal(new[] { "enter wall", "exit wall" }, ballLog.Log);
    }

    // a at (ax, ay), b at (bx, by), both unit shapes (box 1×1, circle radius 0.5) unless scaled.
    [Theory]
    [InlineData("box", "box", 0.9f, 0f, 1f, true)]
    [InlineData("box", "box", 1.1f, 0f, 1f, false)]
    [InlineData("box", "box", 0.9f, 0.9f, 1f, true)]
    [InlineData("circle", "circle", 0.9f, 0f, 1f, true)]
    [InlineData("circle", "circle", 0.75f, 0.75f, 1f, false)] // √2·0.75 > 1
    [InlineData("circle", "box", 0.95f, 0.95f, 1f, false)]    // near the box's corner, outside the circle's reach
    [InlineData("circle", "box", 0.95f, 0f, 1f, true)]
    [InlineData("circle", "box", 1.9f, 0f, 3f, true)]         // parent scale 3 grows the box to 3×3
    [InlineData("box", "circle", 1.9f, 0f, 3f, true)]         // and the circle to radius 1.5
    public void ShapesOverlapAtTheirWorldPlaceAndScale(string moving, string other, float x, float y, float otherParentScale, bool expected)
    {
        using var host = new HeadlessHost(rethrow: true);
        var mover = new GameObject("mover");
        mover.AddComponent<Rigidbody2D>().gravityScale = 0f;
        if (moving == "box") mover.AddComponent<BoxCollider2D>(); else mover.AddComponent<CircleCollider2D>();
        var log = mover.AddComponent<Contacts>();

        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(otherParentScale, otherParentScale, 1f);
        var target = new GameObject("target", parent.transform);
        // Sets the world position after parenting, so the parent's scale enlarges the shape
        // without moving its centre. At scale 3 the box reaches 1.5, plus the mover's 0.5, which
        // is more than 1.9. At the corner case the nearest point is (0.45, 0.45), 0.64 from the
        // circle's centre and so beyond its radius of 0.5.
        target.transform.position = new Vector3(x, y, 0f);
        Collider2D c = other == "box" ? target.AddComponent<BoxCollider2D>() : target.AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        Step(host);
        Assert.Equal(expected, log.Log.Count == 1);
    }

    [Fact]
    public void OffsetMovesTheShape()
    {
        using var host = new HeadlessHost(rethrow: true);
        var (_, _, log) = Ball("ball", 0f);
        var (wall, _) = Wall("wall", 3f);
        Step(host);
        Assert.Empty(log.Log);
        // Moves the box's centre to 0.2 without touching the transform, so a changed collider must
        // be noticed even when its object stays put.
        wall.GetComponent<BoxCollider2D>()!.offset = new Vector2(-2.8f, 0f);
        Step(host);
        Assert.Equal(new[] { "enter wall" }, log.Log);
    }

    [Fact]
    public void NoContactWithoutAMovingBodyATriggerOrBetweenOneBodysColliders()
    {
        using var host = new HeadlessHost(rethrow: true);
        // Four reasons for silence, each with overlapping shapes: two triggers without bodies, a
        // moving ball against a solid wall, colliders sharing one body, and a static body laid
        // over the first two walls.
        var (_, a) = Wall("static a", 0f);
        Wall("static b", 0.2f);
        var (_, solidBall, solidLog) = Ball("solid ball", 5f);
        Wall("solid wall", 5.2f, trigger: false);
        var (self, _, selfLog) = Ball("self", 10f);
        var part = new GameObject("part", self.transform);
        part.AddComponent<BoxCollider2D>().isTrigger = true;
        var staticBody = new GameObject("static body");
        staticBody.transform.position = new Vector3(0.1f, 0f, 0f);
        staticBody.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        staticBody.AddComponent<CircleCollider2D>();
        Step(host, 3);
        Assert.Empty(a.Log);
        Assert.Empty(solidLog.Log);
        Assert.Empty(selfLog.Log);
        Assert.Equal(0, host.Engine.Physics.ContactCount);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("destroy")]
    [InlineData("unsimulate")]
    public void SwitchedOffCollidersEndTheirContactsSilently(string how)
    {
        using var host = new HeadlessHost(rethrow: true);
        var (ballGo, ball, ballLog) = Ball("ball", 0f);
        var (wallGo, wallLog) = Wall("wall", 0.5f);
        Step(host);
        switch (how)
        {
            case "deactivate": ballGo.SetActive(false); break;
            case "disable": ballGo.GetComponent<CircleCollider2D>()!.enabled = false; break;
            // Destroy is deferred, so a frame has to run before the wall is really gone.
            case "destroy": GameObject.Destroy(wallGo); host.Frame(); break;
            case "unsimulate": ball.simulated = false; break;
        }
        Step(host, 2);
        Assert.Equal(new[] { "enter wall" }, ballLog.Log);
        Assert.Equal(new[] { "enter ball" }, wallLog.Log);
        // The contact is forgotten although neither log has an exit entry.
        Assert.Equal(0, host.Engine.Physics.ContactCount);

        if (how == "destroy") return;
        // Back on while still overlapping: a new contact.
        ballGo.SetActive(true);
        ballGo.GetComponent<CircleCollider2D>()!.enabled = true;
        // The switches a case left alone are already on, so one sequence serves all three
        // remaining cases.
        ball.simulated = true;
        Step(host);
        Assert.Equal(new[] { "enter wall", "enter wall" }, ballLog.Log);
    }

    [Fact]
    public void CollidersBelowABodyBelongToItAndItsObjectHearsTheirContacts()
    {
        using var host = new HeadlessHost(rethrow: true);
        var container = new GameObject("pipes");
        var body = container.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var containerLog = container.AddComponent<Contacts>();
        var pipe = new GameObject("pipe", container.transform);
        // Far enough out that pipe and bird start apart; the overlap begins once the pipe's centre
        // is less than 1 from the bird.
        pipe.transform.localPosition = new Vector3(4f, 0f, 0f);
        pipe.AddComponent<BoxCollider2D>().isTrigger = true;
        var pipeLog = pipe.AddComponent<Contacts>();

        var bird = new GameObject("bird");
        bird.transform.position = new Vector3(0f, 0f, 0f);
        var birdBody = bird.AddComponent<Rigidbody2D>();
        birdBody.gravityScale = 0f;
        bird.AddComponent<CircleCollider2D>();
        var birdLog = bird.AddComponent<Contacts>();

        body.velocity = new Vector2(-10f, 0f);
        // 20 steps of 0.02 s at speed 10 bring the pipe onto the bird, where the run stops, so no
        // exit is expected.
        Step(host, 20); // the container slides 4 units left
        Assert.Equal(new[] { "enter pipe" }, birdLog.Log);
        Assert.Equal(new[] { "enter bird" }, pipeLog.Log);
        // The callback goes both to the collider's own object and to the object holding its body,
        // while the bird is told of the collider "pipe" and not of the body "pipes".
        Assert.Equal(new[] { "enter bird" }, containerLog.Log);

        birdBody.simulated = false; // the bird's body off: its collider leaves silently
        body.simulated = false;
        Step(host, 5);
        Assert.Equal(new[] { "enter pipe" }, birdLog.Log);
    }

    [Fact]
    public void HandlersMayDestroyAndDeactivateDuringCallbacks()
    {
        using var host = new HeadlessHost(rethrow: true);
        var (ballGo, _, ballLog) = Ball("ball", 0f);
        var (w1, l1) = Wall("w1", 0.3f);
        var (w2, l2) = Wall("w2", -0.3f);
        bool done = false;
        ballLog.OnEnter = other =>
        {
            // Keeps the later enter for w2 from switching that wall off as well, which would
            // silence l2.
            if (done) return;
            done = true;
            other.gameObject.SetActive(false);
            GameObject.Destroy(ballGo);
        };
        Step(host);
        host.Frame();
        Assert.True(ballGo.IsDestroyed);
        // w1 was switched off before its turn; the ball, destroyed only at the end of the step, still meets w2.
        Assert.Equal(new[] { "enter w1", "enter w2" }, ballLog.Log);
        // The ball is told of w1 first and deactivates it in that callback, so w1's own turn never
        // comes.
        Assert.Empty(l1.Log);
        Assert.Equal(new[] { "enter ball" }, l2.Log);
        Assert.Equal(0, host.Engine.Physics.ContactCount);
    }

    [Fact]
    public void SteadyStepsAllocateNothing()
    {
        using var host = new HeadlessHost(rethrow: true);
        for (int i = 0; i < 10; i++)
        {
            // Balls 0.3 apart and walls 0.7 apart make many pairs that meet and part at different
            // moments.
            var (_, b, _) = Ball("ball" + i, i * 0.3f);
            b.velocity = new Vector2(0.5f, 0f);
            Wall("wall" + i, i * 0.7f);
        }
        var bodies = host.Engine.Objects.FindObjectsOfType<Rigidbody2D>();
        var logs = host.Engine.Objects.FindObjectsOfType<Contacts>();
        foreach (var l in logs) l.CountOnly = true;
        // Back and forth, so contacts begin and end all the time.
        void Cycle()
        {
            foreach (var b in bodies) b.velocity = new Vector2(5f, 0f);
            Step(host, 25);
            foreach (var b in bodies) b.velocity = new Vector2(-5f, 0f);
            Step(host, 25);
        }
        // A first run outside the measurement lets the engine's buffers grow to the size this
        // scene needs.
        Cycle();
        Assert.Equal(0, Allocations.Steady(() => { for (int i = 0; i < 4; i++) Cycle(); }));
        // Shows that callbacks really were raised, so the zero above is not the result of an idle
        // scene.
        Assert.True(logs.Sum(l => l.Calls) > 100);
    }
}
