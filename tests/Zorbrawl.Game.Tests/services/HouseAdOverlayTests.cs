/*
 * Drives the house video overlay inside a headless engine to see who receives a press, how the
 * countdown text follows the clip and what the diagnostics panel prints. The first test builds its
 * own host around a scripted mouse and resets the static state itself, while the other two rely on
 * TestGame. Click sends presses in device pixels, and DeviceCentre turns a laid-out rectangle into
 * such a point.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Services;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because
/// ZorAdManager keeps its state in statics.
/// </summary>
[Collection("GameState")]
public class HouseAdOverlayTests
{
    private sealed class Clicks : Behaviour, IPointerDownHandler
    {
        public int Downs;
        public void OnPointerDown(PointerEventData eventData) => Downs++;
    }

    /// <summary>
    /// Averages two opposite corners to get the middle, then flips Y, because the corners count up
    /// from the bottom and the scripted mouse counts down from the top. On a device 720 high, a
    /// middle at Y 700 becomes 20.
    /// </summary>
    private static Vector2 DeviceCentre(HeadlessHost host, RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var mid = (c[0] + c[2]) / 2;
        return new Vector2(mid.X, host.Engine.Render.Device.Height - mid.Y);
    }

    /// <summary>
    /// Runs one frame after the press and another after the release, so the engine sees the button
    /// go down and come up as separate steps.
    /// </summary>
    private static void Click(HeadlessHost host, ScriptedInputSource input, Vector2 at)
    {
        input.MouseDown(at);
        host.Frame();
        input.MouseUp(at);
        host.Frame();
    }

    [Fact]
    public void While_the_ad_shows_the_game_beneath_gets_no_press_even_with_input_switched_off_the_close_button_works()
    {
        // Static state outlives a test, so it is reset before the host is built and again in the
        // finally block, which also runs when an assertion throws.
        StaticState.ResetAll();
        var input = new ScriptedInputSource();
        using var host = new HeadlessHost(input: input, rethrow: true);
        try
        {
            // A screen with a full-screen touch zone, as the round has.
            var screen = GameObject.CreateUI("Screen");
            screen.AddComponent<Canvas>().sortingOrder = 100;
            screen.AddComponent<GraphicRaycaster>();
            var zone = GameObject.CreateUI("Zone", screen.transform);
            zone.rectTransform.Stretch();
            zone.AddComponent<Image>();
            var clicks = zone.AddComponent<Clicks>();
            var centre = new Vector2(640, 360);
            // A control press: the zone does count it while no ad is open, so an unchanged 1 later
            // means that the overlay caught the press.
            Click(host, input, centre);
            Assert.Equal(1, clicks.Downs);

            AdSettingsKit.Enable(house: new HouseAdOptions { initDelaySeconds = 0, loadDelaySeconds = 0.2f, clipSeconds = 2f });
            ZorAdManager.Startup();
            Assert.True(host.RunUntil(ZorAdManager.IsVideoRewardLoaded, 60));
            // Created after the load has finished, so the text expected at the end does not begin
            // with Loaded.
            var events = new AdEventLog();
            ZorAdManager.ShowRewardedAd();
            var overlay = ((HouseAdService)ZorAdManager.Service!).Overlay!;

            Click(host, input, centre);
            // A second press near a corner shows that the cover reaches beyond the middle of the
            // screen.
            Click(host, input, new Vector2(20, 700));
            Assert.Equal(1, clicks.Downs);

            // The input switch turns off every ray-caster but the overlay's.
            foreach (var caster in GameObject.FindObjectsOfType<GraphicRaycaster>(includeInactive: true))
                if (caster.gameObject.tag != HouseAdOverlay.NoDisableInputTag) caster.enabled = false;
            // Outlasts the 2 s clip by 0.2 s, so the press on the close button comes after the
            // reward and Earned precedes Closed.
            host.Seconds(2.2f);
            Assert.True(overlay.WatchedToEnd);
            Click(host, input, DeviceCentre(host, overlay.CloseButton!));

            Assert.Equal("Opening Earned Closed", events.Joined);
            Assert.Null(GameObject.Find(HouseAdOverlay.ObjectName));
            Assert.Equal(1, clicks.Downs);
        }
        finally
        {
            StaticState.ResetAll();
        }
    }

    [Fact]
    public void The_countdown_tells_the_seconds_left_then_that_the_reward_is_earned()
    {
        using var game = new TestGame();
        int watched = 0, closed = 0;
        var overlay = HouseAdOverlay.Open(3f, () => watched++, () => closed++);
        var label = GameObject.Find(HouseAdOverlay.ObjectName)!.GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "RewardIn");
        // Seconds are rounded up: 3 s left reads 3, and after 1.1 s the remaining 1.9 s reads 2.
        Assert.Equal("Reward in 3", label.text);
        game.Host.Seconds(1.1f);
        Assert.Equal("Reward in 2", label.text);
        // Makes 3.1 s in all, just past the clip. Reaching the end calls the watched callback but
        // leaves the overlay open, so closed is still 0.
        game.Host.Seconds(2f);
        Assert.StartsWith("Reward earned!", label.text);
        Assert.Equal((1, 0), (watched, closed));
        overlay.Close();
        // Closing twice must call the closed callback once.
        overlay.Close();
        game.Host.Frame();
        Assert.Equal((1, 1), (watched, closed));
    }

    [Fact]
    public void Diagnostics_show_the_stand_in_state()
    {
        using var game = new TestGame();
        var service = new HouseAdService(new HouseAdOptions { initDelaySeconds = 0, loadDelaySeconds = 0, fillRate = 0.25f });
        // No house options are passed here, so the 0.25 found in the panel comes from the service
        // given to Startup.
        AdSettingsKit.Enable();
        ZorAdManager.Startup(service);
        // With both delays at 0 a few frames are enough for initialisation, which the first
        // expected line depends on.
        game.Host.Frames(5);
        ZorAdManager.OpenAdDiagnostics();
        var panel = GameObject.Find(HouseAdOverlay.DiagnosticsObjectName);
        Assert.NotNull(panel);
        var text = panel!.GetComponentInChildren<Text>()!.text;
        Assert.Contains("Initialised: yes", text);
        Assert.Contains("Fill rate: 0.25", text);
        Assert.Contains("Last reward: none yet", text);
        Assert.Contains("Placement \"p\":", text);
    }
}
