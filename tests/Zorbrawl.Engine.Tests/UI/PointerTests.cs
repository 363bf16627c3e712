/*
 * Checks how presses and hovering travel from the input script through the ray-casters to the
 * handlers on interface elements. A test places boxes, scripts a pointer change at a point
 * converted by the fixture, and runs a frame so the change is polled and sent out. Most boxes
 * write entries such as "zone.down#0" to a shared log, with the finger's id at the end. The
 * assertions compare that log, often as a whole, so order and missing events count as much as the
 * events themselves.
 */
using System.Numerics;
namespace Zorbrawl.Engine.Tests.UI;

public class PointerTests
{
    [Fact]
    public void TopmostElementWinsAcrossSiblingsAndCanvasOrder()
    {
        using var ui = new UiFixture();
        var low = ui.MakeCanvas("Low", sortingOrder: 0);
        ui.Box("back", low.transform, new(100, 100), new(300, 300));
        ui.Box("front", low.transform, new(200, 200), new(300, 300));
        // Created later but drawn lower: sorting order decides, not creation.
        var high = ui.MakeCanvas("High", sortingOrder: 5);
        var under = ui.MakeCanvas("Under", sortingOrder: -1);
        ui.Box("popup", high.transform, new(350, 350), new(100, 100));
        ui.Box("floor", under.transform, new(0, 0), new(1280, 720));
        ui.Frame();

        // Press and release get a frame each, so that both changes are polled. The four points are
        // covered by back alone; by back and front; by front and popup; and by floor alone.
        ui.Script.MouseDown(ui.Dev(150, 150)); ui.Frame(); ui.Script.MouseUp(); ui.Frame();
        ui.Script.MouseDown(ui.Dev(250, 250)); ui.Frame(); ui.Script.MouseUp(); ui.Frame();
        ui.Script.MouseDown(ui.Dev(400, 400)); ui.Frame(); ui.Script.MouseUp(); ui.Frame();
        ui.Script.MouseDown(ui.Dev(1000, 600)); ui.Frame(); ui.Script.MouseUp(); ui.Frame();

        var downs = ui.Log.Where(l => l.Contains(".down")).ToList();
        // Among siblings the later one wins, and between canvases the higher sorting order. The
        // floor fills the screen but is reached only where nothing else lies.
        Assert.Equal(new[] { "back.down#0", "front.down#0", "popup.down#0", "floor.down#0" }, downs);
    }

    [Fact]
    public void EventsBubbleToTheFirstHandlerAndClickNeedsReleaseOverThePressedObject()
    {
        using var ui = new UiFixture();
        var c = ui.MakeCanvas();
        var button = ui.Box("button", c.transform, new(100, 100), new(200, 100));
        // A label without handlers on top of the button: presses reach the button.
        ui.Box("label", button.transform, new(10, 10), new(50, 50), log: false);
        ui.Frame();

        // This point lies on the label, which covers 110 to 160, yet the log must name the button.
        ui.Script.MouseDown(ui.Dev(120, 120)); ui.Frame();
        ui.Script.MouseUp(); ui.Frame();
        // The mouse stays over the button after the release, so there is no exit. That is also why
        // the second press below logs no new enter.
        Assert.Equal(new[] { "button.enter#0", "button.down#0", "button.up#0", "button.click#0" }, ui.Log);

        // Pressed on the button, released off it: up still reaches the button, no click.
        ui.Log.Clear();
        ui.Script.MouseDown(ui.Dev(150, 150)); ui.Frame();
        ui.Script.MouseMove(ui.Dev(900, 600)); ui.Frame();
        ui.Script.MouseUp(); ui.Frame();
        Assert.Equal(new[] { "button.down#0", "button.exit#0", "button.up#0" }, ui.Log);
    }

    [Fact]
    public void EnterAndExitFollowTheFingerAndMovingIntoAChildKeepsTheParentEntered()
    {
        using var ui = new UiFixture();
        var c = ui.MakeCanvas();
        var zone = ui.Box("zone", c.transform, new(0, 0), new(640, 720));
        ui.Box("badge", zone.transform, new(100, 100), new(100, 100));
        ui.Frame();

        ui.Script.MouseMove(ui.Dev(50, 50)); ui.Frame();       // hover the zone
        ui.Script.MouseMove(ui.Dev(150, 150)); ui.Frame();     // into its child
        ui.Script.MouseMove(ui.Dev(300, 300)); ui.Frame();     // back to the zone
        ui.Script.MouseMove(ui.Dev(900, 300)); ui.Frame();     // off everything
        // A child counts as part of its parent, so going into the badge and back sends the zone
        // neither exit nor a second enter.
        Assert.Equal(new[] { "zone.enter#0", "badge.enter#0", "badge.exit#0", "zone.exit#0" }, ui.Log);

        // A touch that slides off ends with exit, and lifting elsewhere sends up to the zone.
        ui.Log.Clear();
        // Takes the mouse out of play so that only the touch writes to the log.
        ui.Script.MouseLeave(); ui.Frame();
        ui.Script.TouchDown(3, ui.Dev(300, 300)); ui.Frame();
        ui.Script.TouchMove(3, ui.Dev(700, 300)); ui.Frame();
        ui.Script.TouchUp(3); ui.Frame();
        int id = FingerIds.TouchBase + 3;
        // The exit came when the finger slid off, so lifting it adds only the up. There is no
        // click, because the release was not over the zone.
        Assert.Equal(new[] { $"zone.enter#{id}", $"zone.down#{id}", $"zone.exit#{id}", $"zone.up#{id}" }, ui.Log);
    }

    [Fact]
    public void TwoFingersHoldTwoZonesAtOnce()
    {
        using var ui = new UiFixture();
        var c = ui.MakeCanvas();
        ui.Box("left", c.transform, new(0, 0), new(640, 720));
        ui.Box("right", c.transform, new(640, 0), new(640, 720));
        ui.Frame();
        ui.Script.MouseLeave();
        // Both touches start in the same frame, and their events come finger by finger, not mixed
        // by kind.
        ui.Script.TouchDown(0, ui.Dev(100, 300)).TouchDown(1, ui.Dev(1100, 300)); ui.Frame();
        ui.Script.TouchUp(0); ui.Frame();
        ui.Script.TouchUp(1); ui.Frame();
        int a = FingerIds.TouchBase, b = FingerIds.TouchBase + 1;
        // Unlike the mouse, a lifted finger no longer hovers anywhere, so each click is followed
        // by an exit. Lifting the first sends nothing to the zone held by the second.
        Assert.Equal(new[]
        {
            $"left.enter#{a}", $"left.down#{a}", $"right.enter#{b}", $"right.down#{b}",
            $"left.up#{a}", $"left.click#{a}", $"left.exit#{a}",
            $"right.up#{b}", $"right.click#{b}", $"right.exit#{b}",
        }, ui.Log);
    }

    [Fact]
    public void VirtualFingersPressTheirHalfOrTheTargetTheGameSets()
    {
        using var ui = new UiFixture();
        var c = ui.MakeCanvas();
        ui.Box("left", c.transform, new(0, 0), new(640, 720));
        ui.Box("right", c.transform, new(640, 0), new(640, 720));
        ui.Box("pause", c.transform, new(1180, 620), new(100, 100));
        ui.Frame();
        ui.Script.MouseLeave();

        // Both sides at once: the left with a key, the right with gamepad 1's face button.
        ui.Script.Press(Key.A).GamepadDown(1, GamepadButton.FaceDown); ui.Frame();
        ui.Script.Release(Key.A).GamepadUp(1, GamepadButton.FaceDown); ui.Frame();
        int l = FingerIds.VirtualLeft, r = FingerIds.VirtualRight;
        Assert.Equal(new[]
        {
            $"left.enter#{l}", $"left.down#{l}", $"right.enter#{r}", $"right.down#{r}",
            $"left.up#{l}", $"left.click#{l}", $"left.exit#{l}",
            $"right.up#{r}", $"right.click#{r}", $"right.exit#{r}",
        }, ui.Log);

        ui.Log.Clear();
        // Index 1 is the right-hand finger. The point is the centre of the pause box, 1180 + 50
        // and 620 + 50, counted upwards from the bottom.
        VirtualFingers.SetTarget(1, () => new Vector2(1230, 670));
        ui.Script.Press(Key.RightShift); ui.Frame();
        ui.Script.Release(Key.RightShift); ui.Frame();
        Assert.Contains($"pause.click#{r}", ui.Log);
        // Pause lies over the right zone as a later sibling, so the zone underneath must get
        // nothing.
        Assert.DoesNotContain(ui.Log, e => e.StartsWith("right."));

        // A target that answers null falls back to the half's centre.
        ui.Log.Clear();
        // The target is replaced while no finger is down, and the press below already uses the new
        // one.
        VirtualFingers.SetTarget(1, () => null);
        ui.Script.Press(Key.L); ui.Frame();
        Assert.Contains($"right.down#{r}", ui.Log);
    }

    [Fact]
    public void SwitchedOffRaycasterSilencesItsCanvasButNotTheTaggedOne()
    {
        using var ui = new UiFixture();
        var game = ui.MakeCanvas("Game");
        ui.Box("zone", game.transform, new(0, 0), new(1280, 720));
        var overlay = ui.MakeCanvas("Overlay", sortingOrder: 10);
        // The tag, not the sorting order, is what spares this canvas in the loop below.
        overlay.gameObject.tag = "NoDisableInput";
        ui.Box("pause", overlay.transform, new(0, 600), new(120, 120));
        ui.Frame();

        // The game's input switch: every ray-caster not tagged "NoDisableInput".
        foreach (var rc in GameObject.FindObjectsOfType<GraphicRaycaster>())
            if (!rc.gameObject.CompareTag("NoDisableInput")) rc.enabled = false;

        ui.Script.MouseDown(ui.Dev(600, 300)); ui.Frame();
        // The zone fills the screen, but with its ray-caster off the pointer counts as being over
        // nothing.
        Assert.False(EventSystem.IsPointerOverGameObject(FingerIds.Mouse));
        ui.Script.MouseUp(); ui.Frame();
        // The key's finger lands at the centre of the left half, also inside the zone, so keys are
        // shown to be silenced like the mouse.
        ui.Script.Press(Key.A); ui.Frame();
        ui.Script.Release(Key.A); ui.Frame();
        ui.Script.MouseDown(ui.Dev(50, 650)); ui.Frame();
        // The point lies in the pause box, 0 to 120 across and 600 to 720 up, whose canvas still
        // answers.
        Assert.True(EventSystem.IsPointerOverGameObject(FingerIds.Mouse));
        ui.Script.MouseUp(); ui.Frame();

        Assert.DoesNotContain(ui.Log, e => e.StartsWith("zone."));
        Assert.Contains("pause.click#0", ui.Log);
    }

    [Fact]
    public void SwitchingInputOffWhileHeldSendsExitAndTheReleaseStillArrives()
    {
        using var ui = new UiFixture();
        var c = ui.MakeCanvas();
        ui.Box("zone", c.transform, new(0, 0), new(640, 720));
        ui.Frame();
        ui.Script.MouseLeave();
        ui.Script.Press(Key.A); ui.Frame();
        // Switched off between press and release, with the finger still inside the zone.
        c.GetComponent<GraphicRaycaster>()!.enabled = false;
        ui.Frame();
        ui.Script.Release(Key.A); ui.Frame();
        int l = FingerIds.VirtualLeft;
        // The zone can no longer be hit, so the finger leaves it. The press still belongs to the
        // zone, which gets its up and so can end a held state, but no click follows.
        Assert.Equal(new[] { $"zone.enter#{l}", $"zone.down#{l}", $"zone.exit#{l}", $"zone.up#{l}" }, ui.Log);
    }

    [Theory]
    [InlineData("blocksRaycasts")]
    [InlineData("raycastTarget")]
    [InlineData("inactive")]
    [InlineData("disabledImage")]
    [InlineData("zeroScale")]
    public void ElementsThatCannotBeHitLetThePressThrough(string how)
    {
        using var ui = new UiFixture();
        var c = ui.MakeCanvas();
        ui.Box("under", c.transform, new(0, 0), new(1280, 720));
        var top = ui.Box("top", c.transform, new(100, 100), new(200, 200));
        // Each case takes the upper box out of the hit test in another way: through its group, a
        // flag on the image, the whole object, the image component, or a size shrunk to nothing.
        switch (how)
        {
            case "blocksRaycasts": top.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "raycastTarget": top.raycastTarget = false; break;
            case "inactive": top.gameObject.SetActive(false); break;
            case "disabledImage": top.enabled = false; break;
            case "zeroScale": top.transform.localScale = Vector3.Zero; break;
        }
        ui.Frame();
        ui.Script.MouseDown(ui.Dev(150, 150)); ui.Frame();
        // The press must reach the box below, not merely vanish.
        Assert.Contains("under.down#0", ui.Log);
        Assert.DoesNotContain("top.down#0", ui.Log);
    }

    [Fact]
    public void InvisibleElementsStillCatchPressesAndRotatedOnesAreHitWhereTheyAreDrawn()
    {
        using var ui = new UiFixture();
        var c = ui.MakeCanvas();
        var ghost = ui.Box("ghost", c.transform, new(0, 0), new(200, 200));
        // Full transparency leaves the box out of drawing but not out of hit testing; only the
        // cases in the test above do that.
        ghost.color = Color.clear;
        var bar = ui.Box("bar", c.transform, new(590, 300), new(100, 20));
        bar.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        bar.rectTransform.anchoredPosition = new Vector2(640, 360);
        bar.transform.localEulerAngles = new Vector3(0, 0, 90); // now 20 wide, 100 tall
        ui.Frame();
        ui.Script.MouseDown(ui.Dev(50, 50)); ui.Frame(); ui.Script.MouseUp(); ui.Frame();
        // Turned, the bar covers 630 to 650 across and 310 to 410 up. This point is inside it, but
        // would miss the bar lying flat.
        ui.Script.MouseDown(ui.Dev(640, 400)); ui.Frame(); ui.Script.MouseUp(); ui.Frame();
        // This point would hit the flat bar, which reached to 690, but misses the turned one, so
        // no third down is expected.
        ui.Script.MouseDown(ui.Dev(680, 360)); ui.Frame(); ui.Script.MouseUp(); ui.Frame();
        var downs = ui.Log.Where(l => l.Contains(".down")).ToList();
        Assert.Equal(new[] { "ghost.down#0", "bar.down#0" }, downs);
    }

    [Fact]
    public void AThrowingHandlerIsReportedAndOthersStillRun()
    {
        var script = new ScriptedInputSource();
        // Without rethrowing, an exception in a handler is counted by the engine and the frame
        // goes on, which the checks at the end need.
        using var host = new HeadlessHost(input: script, rethrow: false);
        var go = GameObject.CreateUI("Canvas");
        go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        var el = GameObject.CreateUI("el", go.transform);
        el.rectTransform.Stretch();
        el.AddComponent<Image>();
        var trigger = el.AddComponent<EventTrigger>();
        int after = 0;
        // The throwing listener and the log sit on the same element, so the log is written only if
        // one handler's failure does not stop the other.
        trigger.AddListener(EventTriggerType.PointerDown, _ => throw new InvalidOperationException("boom"));
        var log = el.AddComponent<PointerLog>();
        log.Log = new List<string>();
        script.MouseDown(new Vector2(10, 10));
        host.Frame();
        script.MouseUp();
        host.Frame();
        after = log.Log.Count(e => e == "el.down#0");
        Assert.Equal(1, after);
        // One failure from one press: the release must not call the down listener again.
        Assert.Equal(1, host.Engine.ExceptionCount);
    }

    [Fact]
    public void DestroyingThePressedElementEndsThePressQuietly()
    {
        using var ui = new UiFixture();
        var c = ui.MakeCanvas();
        var zone = ui.Box("zone", c.transform, new(0, 0), new(640, 720));
        ui.Box("under", c.transform, new(0, 0), new(10, 10));
        ui.Frame();
        ui.Script.MouseDown(ui.Dev(300, 300)); ui.Frame();
        // Destroyed while the mouse button is still held on it.
        GameObject.Destroy(zone.gameObject);
        ui.Frame();
        ui.Script.MouseUp(); ui.Frame();
        // The destroyed zone gets no exit, up or click, and releasing the button afterwards raises
        // no error.
        Assert.Equal(new[] { "zone.enter#0", "zone.down#0" }, ui.Log);
    }

    [Fact]
    public void AFingerHeldAcrossASceneLoadNeitherPressesNorClicksTheNewScene()
    {
        using var ui = new UiFixture();
        // Both scenes put their zone in the same place, so the held finger is over the new zone as
        // soon as it exists.
        void Build(string zone)
        {
            var c = ui.MakeCanvas();
            ui.Box(zone, c.transform, new(0, 0), new(640, 720));
        }
        ui.Host.Engine.Scenes.Register("A", () => Build("zoneA"));
        ui.Host.Engine.Scenes.Register("B", () => Build("zoneB"));
        SceneManager.LoadScene("A");
        ui.Frame();
        ui.Script.MouseLeave();
        ui.Script.Press(Key.A); ui.Frame();
        SceneManager.LoadScene("B");
        // Two frames let the load finish and the held finger be seen over the new zone before the
        // key is released.
        ui.Frame(); ui.Frame();
        ui.Script.Release(Key.A); ui.Frame();
        int l = FingerIds.VirtualLeft;
        // The new zone sees the finger enter and, on release, leave. It gets no down, since the
        // press began in the old scene, and so no up or click either. The old zone is gone before
        // it could get an exit.
        Assert.Equal(new[] { $"zoneA.enter#{l}", $"zoneA.down#{l}", $"zoneB.enter#{l}", $"zoneB.exit#{l}" }, ui.Log);
    }

    [Fact]
    public void QuickRepeatedTapsCountClicksPerFinger()
    {
        using var ui = new UiFixture();
        var c = ui.MakeCanvas();
        var zone = ui.Box("zone", c.transform, new(0, 0), new(640, 720));
        var counts = new List<int>();
        // Collects the click count that each event carries, so the run of taps can be compared as
        // a list.
        zone.gameObject.AddComponent<EventTrigger>().AddListener(EventTriggerType.PointerClick, e => counts.Add(e.clickCount));
        ui.Script.MouseLeave();
        ui.Frame();
        for (int i = 0; i < 3; i++) { ui.Script.Press(Key.A); ui.Frame(); ui.Script.Release(Key.A); ui.Frame(); }
        ui.Frames(30); // half a second later the run starts again
        // Left shift moves the same left finger as A, so the count falls back to 1 because of the
        // pause and not because of another finger.
        ui.Script.Press(Key.LeftShift); ui.Frame(); ui.Script.Release(Key.LeftShift); ui.Frame();
        Assert.Equal(new[] { 1, 2, 3, 1 }, counts);
    }
}
