using Zorbrawl.Engine;
using Zorbrawl.Engine.Tests.Support;

namespace Zorbrawl.Game.Tests.core.round;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Round;

[Collection("GameState")]
public sealed class EffectAllocationTests
{
    private static void Press(TouchZone z) => z.callbackBegin!(z.my_thumb!, z.other_thumb!);
    private static void Release(TouchZone z) => z.callbackEnd!(z.my_thumb!, z.other_thumb!);

    /// <summary>A fall, a pin held until the flashes and the slide are over, a release and a rise.</summary>
    private static void Exchange(RoundRig rig)
    {
        var l = rig.Screen.touch_zone_left!; var r = rig.Screen.touch_zone_right!;
        Press(l); rig.Host.Seconds(0.1f);
        Press(r); rig.Host.Seconds(0.8f);
        Release(r); rig.Host.Frame();
        Release(l); rig.Host.Seconds(1.5f);
    }

    [Fact]
    public void Falls_pins_flashes_shakes_and_slides_allocate_nothing_once_warm()
    {
        BackdropSprites.PictureHeight = 36;
        using var rig = new RoundRig();
        rig.Rates = (1f, 1f, 400f, 1f);
        rig.ToCombat();
        Exchange(rig);
        // The rig's recorders grow their lists; the game's own desktop haptics keep nothing.
        ScreenRound.OnPlay = null;
        ZorVibration.Device = new DesktopHaptics();
        Exchange(rig);

        long bytes = Allocations.Steady(() => Exchange(rig));

        Assert.IsType<RSCombat>(rig.Screen.CurrentState);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// The real round with the shipped voices, in a rematch: its labels, animators and voice lines are new and
    /// have never been used, so the first fall, the first pin and combo, and the commentator's first idle
    /// line in it are each the first of their kind.
    /// </summary>
    [Fact]
    public void A_rematch_falls_pins_and_hears_the_commentator_without_allocating()
    {
        BackdropSprites.PictureHeight = 36;
        using var rig = new RoundRig(realSounds: true);
        rig.Rates = (1f, 1f, 400f, 1f);
        rig.ToCombat();
        ScreenRound.OnPlay = null;
        ZorVibration.Device = new DesktopHaptics();
        // The code paths warmed once, in the first round.
        Exchange(rig);
        Exchange(rig);
        rig.Host.Seconds(RSCombat.IdleSeconds + 0.5f);

        // Each try is a new rematch, whose labels, animators and voices are new again.
        long bytes = Allocations.Steady(() =>
        {
            rig.Rematch();
            return Allocations.Count(() =>
            {
                Exchange(rig);
                Exchange(rig);
                // The last release was 1.5 s ago: the idle line begins half a second before this wait ends.
                rig.Host.Seconds(RSCombat.IdleSeconds - 1f);
            });
        });

        Assert.IsType<RSCombat>(rig.Screen.CurrentState);
        Assert.Equal(2, rig.Screen.hit_counter_right!.Hits);
        Assert.Contains(AudioPlayer.BusyVoices, v => v.isPlaying && v.clip!.name.StartsWith("idle_", StringComparison.Ordinal));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Each_effect_still_plays_through_and_settles()
    {
        BackdropSprites.PictureHeight = 36;
        using var rig = new RoundRig();
        rig.Rates = (1f, 1f, 400f, 1f);
        rig.ToCombat();
        var shake = rig.Host.Engine.Render.MainCamera!.GetComponent<Shake>()!;
        var rest = shake.transform.localPosition;
        var l = rig.Screen.touch_zone_left!; var r = rig.Screen.touch_zone_right!;
        Press(l); rig.Host.Frame();
        Press(r); rig.Host.Frame();
        Assert.True(shake.IsShaking);
        Assert.True(rig.Screen.hit_counter_left!.IsSliding || rig.Screen.hit_counter_right!.IsSliding);
        Assert.True(rig.LeftBar.IsFlashingStamina || rig.RightBar.IsFlashingStamina);
        rig.Host.Seconds(0.1f);
        Release(r); Release(l); rig.Host.Seconds(2f);
        Assert.False(shake.IsShaking);
        Assert.Equal(rest, shake.transform.localPosition);
        Assert.False(rig.Screen.hit_counter_left!.IsSliding || rig.Screen.hit_counter_right!.IsSliding);
    }
}
