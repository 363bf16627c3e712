/*
 * Runs camera fitting, screen lookup, the ring transition and the input switch inside a headless
 * engine, advancing it by hand one frame at a time. The tests share static state such as
 * AspectRatioKeeper.CurrentCameraSize, Transition.Instance and InputManager.Allow_input, so they
 * call StaticState.ResetAll before creating a host, and the common collection keeps the classes
 * from running in parallel. Objects are built after the host exists, and a frame is run so that
 * their components act before results are read.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.core;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Ui;

[Collection("GameState")]
public class AspectAdapterTests
{
    [Theory]
    [InlineData(1280, 720, 5f, 1f)]
    [InlineData(640, 720, 10f, 0.5f)]
    [InlineData(2560, 720, 5f, 1f)]
    public void KeeperAndScalerFollowTheAspectRatio(int width, int height, float size, float scale)
    {
        StaticState.ResetAll();
        using var host = new HeadlessHost(width: width, height: height, rethrow: true);
        // No frame has run since the reset, so the size still has its cleared value.
        Assert.Equal(0f, AspectRatioKeeper.CurrentCameraSize);
        var cam = FreeCamera();
        var group = new GameObject("group");
        var scaler = new GameObject("scaler").AddComponent<CanvasSmartScaler>();
        scaler.idealAspectRatio = 16f / 9f;
        scaler.cam = cam;
        scaler.canvasContainers = new[] { group.transform };
        host.Frame();
        // 640x720 has an aspect of 0.889, half the ideal 1.778, so the camera size doubles from 5
        // to 10 and the group shrinks to 0.5. The window at twice the ideal aspect changes neither
        // value.
        Assert.Equal(size, AspectRatioKeeper.CurrentCameraSize, 3);
        Assert.Equal(size, cam.orthographicSize, 3);
        Assert.Equal(scale, group.transform.localScale.X, 3);
    }

    /// <summary>A scene's camera that lets the window take any shape, as the adapters were made for.</summary>
    internal static Camera FreeCamera()
    {
        var cam = UiKit.MainCamera(Color.black);
        // With no minimum, the camera takes the window's own aspect instead of being letterboxed,
        // which the narrow and tall cases depend on.
        cam.minAspect = 0f;
        return cam;
    }

    [Theory]
    [InlineData(640, 720)]
    [InlineData(720, 1280)]
    public void A_scene_camera_letterboxes_a_narrow_window_to_the_layout_shape(int width, int height)
    {
        StaticState.ResetAll();
        using var host = new HeadlessHost(width: width, height: height, rethrow: true);
        var cam = UiKit.MainCamera(Color.black);
        host.Frame();
        // Both windows are narrower than the layout, so the camera holds the ideal aspect and its
        // normal size of 5, while the device keeps its full width.
        Assert.Equal(UiKit.IdealAspect, cam.aspect, 2);
        Assert.Equal(5f, cam.orthographicSize, 3);
        Assert.Equal(width, host.Engine.Render.Device.Width);
    }

    [Fact]
    public void KeeperFollowsAResize()
    {
        StaticState.ResetAll();
        using var host = new HeadlessHost(width: 1280, height: 720, rethrow: true);
        var cam = FreeCamera();
        host.Frame();
        ((NullGraphicsDevice)host.Engine.Render.Device).Width = 640;
        // The first frame fitted the wide window. Halving the width halves the aspect, so this
        // frame must fit again and double the size from 5 to 10.
        host.Frame();
        Assert.Equal(10f, cam.orthographicSize, 3);
    }

    [Theory]
    [InlineData(2560, 720, false, false, false, 20f, -40f, 30f, -40f)]  // wide: only the right edge moves out
    [InlineData(2560, 720, true, false, false, 40f, -20f, 30f, -40f)]   // wide, left only
    [InlineData(2560, 720, false, true, false, 40f, -40f, 30f, -40f)]   // wide, both sides
    [InlineData(1280, 1440, false, false, false, 20f, -20f, 60f, -40f)] // tall: the bottom edge moves
    [InlineData(1280, 1440, false, false, true, 20f, -20f, 30f, -80f)]  // tall, top edge
    public void BottomBarsMoveTheirEdges(int w, int h, bool isLeft, bool both, bool top, float minX, float maxX, float minY, float maxY)
    {
        StaticState.ResetAll();
        using var host = new HeadlessHost(width: w, height: h, rethrow: true);
        FreeCamera();
        var canvas = UiKit.ScreenCanvas("c");
        var rt = UiKit.Rect(canvas.transform, "bar", Vector2.Zero, Vector2.Zero, Vector2.One);
        // Anchors stretched over the whole parent turn the offsets into plain margins: 20 left, 30
        // bottom, -20 right and -40 top. A moved edge has its margin multiplied by r, so -20
        // becomes -40 when r is 2, and the other margins must stay as set here.
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(20, 30); rt.offsetMax = new Vector2(-20, -40);
        var bars = rt.gameObject.AddComponent<UiAdaptiveBottomBars>();
        bars.isLeft = isLeft; bars.bothSides = both; bars.top = top;
        host.Frame();
        // Aspect 2 × ideal (wide) or ½ × ideal (tall) gives r = 2.
        Assert.Equal(minX, rt.offsetMin.X, 2);
        Assert.Equal(maxX, rt.offsetMax.X, 2);
        Assert.Equal(minY, rt.offsetMin.Y, 2);
        Assert.Equal(maxY, rt.offsetMax.Y, 2);
    }

    [Fact]
    public void ZoomInEndsAtTheFittedSize()
    {
        StaticState.ResetAll();
        using var host = new HeadlessHost(width: 640, height: 720, rethrow: true);
        var cam = FreeCamera();
        var screen = new GameObject("s").AddComponent<PlainScreen>();
        host.Frame();
        screen.zoom_in_curve = AnimationCurve.Linear(0, 0, 1, 1);
        // The routine's first step runs inside StartRoutine, so the size is already below the
        // fitted 10 before another frame passes. The curve rises from 0 to 1, which brings the
        // zoom back to exactly that fitted size.
        var r = screen.StartRoutine(screen.ZoomIn());
        Assert.True(cam.orthographicSize < 10f);
        host.RunUntil(() => r.IsDone, 100);
        Assert.Equal(10f, cam.orthographicSize, 3);
        Assert.Same(screen, GameManager.GetCurrentScreen<PlainScreen>());
    }

    private sealed class OtherScreen : ZorScreen { }
    private sealed class PlainScreen : ZorScreen { }

    [Fact]
    public void CurrentScreenOfTheWrongTypeWarnsAndIsNone()
    {
        StaticState.ResetAll();
        using var host = new HeadlessHost();
        new GameObject("s").AddComponent<PlainScreen>();
        // A screen exists but has another type, so the lookup logs a warning and returns null
        // instead of throwing.
        Assert.Null(GameManager.GetCurrentScreen<OtherScreen>());
        Assert.True(host.Engine.Logger.Contains("Pidiendo current_screen del tipo equivocado: OtherScreen"));
    }
}

[Collection("GameState")]
public class TransitionTests
{
    /// <summary>
    /// Hands over a running host with one transition in place. The caller owns the host and must
    /// dispose it, which the tests do through a discarded using variable.
    /// </summary>
    private static (HeadlessHost host, Transition t) Make()
    {
        StaticState.ResetAll();
        var host = new HeadlessHost(rethrow: true);
        UiKit.MainCamera(Color.black);
        TransitionLayout.Create();
        host.Frame();
        return (host, Transition.Instance!);
    }

    [Fact]
    public void CoverRunsOnRealTimeAtTimeScaleZeroAndFinishesAfterItsEvent()
    {
        var (host, t) = Make();
        using var _ = host;
        var order = new List<string>();
        Transition.OnCoverEnd += () => order.Add("event");
        // Game time stands still from here, so the cover can only advance on real time. It must
        // still be running after 14 frames and be done after 16.
        host.Engine.Time.TimeScale = 0;
        var r = Transition.Cover(() => order.Add("finish"))!;
        host.Frames(14);
        Assert.False(r.IsDone);
        host.Frames(2);
        Assert.True(r.IsDone);
        // Subscribers to OnCoverEnd run before the callback passed to Cover, so that callback can
        // rely on their work being done.
        Assert.Equal(new[] { "event", "finish" }, order);
        Assert.Equal(0f, t.CurrentRadiusIn);
        // The ring has 32 inner and 32 outer vertices. Its 32 segments take two triangles of three
        // indices each, which makes 192.
        Assert.Equal(64, t.CurrentMesh!.vertexCount);
        Assert.Equal(192, t.CurrentMesh.indexCount);
    }

    [Fact]
    public void UncoverPlaysItsSoundFirstAndReleasesTheRing()
    {
        var (host, t) = Make();
        using var _ = host;
        var played = new List<string>();
        Transition.PlayAudio = played.Add;
        var r = Transition.Uncover()!;
        // No frame has run yet, so the sound is requested within the call to Uncover itself.
        Assert.Equal(new[] { "audio_transition" }, played);
        host.RunUntil(() => r.IsDone, 60);
        Assert.Null(t.CurrentMesh);
    }

    [Fact]
    public void RingMeshMatchesItsLayout()
    {
        var (host, t) = Make();
        using var _ = host;
        t.RebuildRing();
        var m = t.CurrentMesh!;
        var v = m.vertices;
        Assert.Equal(new Vector3(0, t.radius_in, 0), v[0]);
        Assert.Equal(new Vector3(0, t.radius_out, 0), v[32]);
        // Inner vertices come first, 0 to 31, then outer ones, 32 to 63, both starting at the top.
        // Index 8 of 32 is a quarter turn, and its negative X shows that the ring runs
        // counterclockwise.
        Assert.Equal(-t.radius_in, v[8].X, 4);
        var tri = m.triangles;
        // The second triangle joins vertex 63, the last outer one, to 0 and 32, which closes the
        // seam where the ring wraps round.
        Assert.Equal(new[] { 0, 1, 32, 63, 0, 32 }, tri[..6]);
        Assert.Equal(new[] { 63, 31, 0, 31, 63, 62 }, tri[^6..]);
    }

    [Fact]
    public void FlashOfNoDurationEndsAtOnceAndFlashesStandStillWhenPaused()
    {
        var (host, t) = Make();
        using var _ = host;
        Transition.Flash(0);
        // A zero duration leaves the mesh hidden as soon as the call returns, without waiting for
        // a frame.
        Assert.False(t.flash_mesh!.enabled);
        host.Engine.Time.TimeScale = 0;
        var r = Transition.Flash(0.2f)!;
        // Unlike the cover, a flash counts game time, so 30 frames at scale 0 do not advance it.
        // Once the scale is 1 again, 14 frames are enough for its 0.2 seconds.
        host.Frames(30);
        Assert.True(t.flash_mesh.enabled);
        Assert.False(r.IsDone);
        host.Engine.Time.TimeScale = 1;
        host.Frames(14);
        Assert.False(t.flash_mesh.enabled);
    }

    [Fact]
    public void ASecondTransitionRemovesItself()
    {
        var (host, t) = Make();
        using var _ = host;
        var extra = new GameObject("extra").AddComponent<Transition>();
        host.Frame();
        // The newcomer destroys its own object and leaves Instance pointing at the first
        // transition.
        Assert.True(extra.gameObject.IsDestroyed);
        Assert.Same(t, Transition.Instance);
    }
}

[Collection("GameState")]
public class InputSwitchTests
{
    [Fact]
    public void RefusedInputSilencesCastersExceptTaggedOnesAndHoldsForNewScenes()
    {
        StaticState.ResetAll();
        using var host = new HeadlessHost(rethrow: true);
        var e = host.Engine;
        e.Scenes.Register("A", () =>
        {
            new GameObject("im").AddComponent<InputManager>();
            UiKit.ScreenCanvas("plain");
            var keep = UiKit.ScreenCanvas("kept");
            keep.gameObject.tag = InputManager.NoDisableInputTag;
        });
        e.Scenes.LoadNow("A");
        host.Frame();
        // Input is refused before the scene is loaded again, so the new casters are created while
        // the switch is already off and must pick up that state. The first load cannot show this.
        InputManager.Allow_input = false;
        SceneManager.LoadScene("A");
        host.Frame();
        var casters = GameObject.FindObjectsOfType<GraphicRaycaster>();
        Assert.False(casters.Single(c => c.gameObject.name == "plain").enabled);
        // The tag exempts a canvas from the switch, so its caster keeps working while input is
        // refused.
        Assert.True(casters.Single(c => c.gameObject.name == "kept").enabled);
        InputManager.Allow_input = true;
        // This is the list found before the switch changed, so setting the property must turn the
        // existing casters back on.
        Assert.True(casters.All(c => c.enabled));
    }

    [Fact]
    public void PollingWithoutTouchesIsQuiet()
    {
        StaticState.ResetAll();
        using var host = new HeadlessHost();
        host.Frame();
        // No InputManager object was created here, so the static queries must answer without one:
        // -1 for no finger and zero for the position.
        Assert.Equal(-1, InputManager.FingerID());
        Assert.Equal(Vector2.Zero, InputManager.TouchPosition());
        Assert.False(InputManager.TouchDown() || InputManager.IsInTouch() || InputManager.IsTouchingUI());
    }
}
