/*
 * Exercises the static ZorVibration class against a fake device that records each request as text,
 * so a test can compare the exact calls and their order. xUnit builds a new instance of the class
 * for every test case, which gives each one an empty call list. The vibration state and the stored
 * preference are static, so the constructor and Dispose both reset them. The last test drops the
 * fake to look at the desktop device instead.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Core;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because these tests change
/// static state.
/// </summary>
[Collection("GameState")]
public class HapticsTests : IDisposable
{
    private sealed class FakeMotor : IHapticsDevice
    {
        public bool CanVibrate { get; init; } = true;
        public readonly List<string> Calls = new();
        /// <summary>
        /// Tests compare these strings literally, so a change of format here must be repeated in
        /// the expected values.
        /// </summary>
        public void Haptic(HapticKind kind, bool fallbackToVibrate) => Calls.Add($"haptic {kind} {fallbackToVibrate}");
        public void Vibrate(int milliseconds) => Calls.Add($"vibrate {milliseconds}");
        public void Cancel() => Calls.Add("cancel");
    }

    private readonly HeadlessHost host;
    private readonly FakeMotor motor = new();

    public HapticsTests()
    {
        StaticState.ResetAll();
        host = new HeadlessHost();
        // Must follow the reset, which puts a DesktopHaptics back as the device.
        ZorVibration.Device = motor;
    }

    public void Dispose()
    {
        host.Dispose();
        StaticState.ResetAll();
    }

    [Theory]
    [InlineData(ZorHapticTypes.Selection, "haptic Selection True")]
    [InlineData(ZorHapticTypes.MediumImpact, "haptic MediumImpact True")]
    [InlineData(ZorHapticTypes.HeavyImpact, "haptic HeavyImpact True")]
    [InlineData(ZorHapticTypes.None, null)]
    [InlineData((ZorHapticTypes)42, null)]
    public void A_haptic_kind_asks_the_facility_for_the_kind_of_the_same_name(ZorHapticTypes type, string? call)
    {
        ZorVibration.VibrateHaptic(type);
        // A null call means an empty list is expected: None and the undefined value 42 are ignored
        // without an exception.
        Assert.Equal(call == null ? [] : new[] { call }, motor.Calls);
    }

    [Fact]
    public void With_vibration_off_nothing_vibrates_and_the_continuous_flag_does_not_move()
    {
        Prefs.SetInt("vibrationEnabled", 0);
        Assert.False(ZorVibration.allow_vibration);

        ZorVibration.VibrateHaptic(ZorHapticTypes.Success);
        ZorVibration.StartVibration();
        Assert.False(ZorVibration.ContinuousActive);
        ZorVibration.StopVibration();

        Assert.Empty(motor.Calls);
    }

    [Fact]
    public void The_continuous_vibration_starts_once_and_one_stop_cancels_it()
    {
        ZorVibration.StartVibration();
        ZorVibration.StartVibration();
        Assert.True(ZorVibration.ContinuousActive);
        ZorVibration.StopVibration();
        ZorVibration.StopVibration();

        Assert.Equal(new[] { "vibrate 5000", "cancel" }, motor.Calls);
        Assert.False(ZorVibration.ContinuousActive);
    }

    [Fact]
    public void Turning_vibration_off_mid_vibration_keeps_the_flag_until_a_stop_after_turning_it_back_on()
    {
        // Start records "vibrate 5000" and sets the flag. With vibration off, the stop neither
        // cancels nor clears it, so after re-enabling, the next start is swallowed and the stop
        // after it records the only "cancel".
        ZorVibration.StartVibration();
        ZorVibration.allow_vibration = false;
        Assert.Equal(0, Prefs.GetInt("vibrationEnabled", 1));
        ZorVibration.StopVibration();
        Assert.True(ZorVibration.ContinuousActive);
        ZorVibration.StartVibration();

        ZorVibration.allow_vibration = true;
        ZorVibration.StartVibration(); // still flagged: no second vibration
        ZorVibration.StopVibration();

        Assert.Equal(new[] { "vibrate 5000", "cancel" }, motor.Calls);
        Assert.False(ZorVibration.ContinuousActive);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void Only_a_stored_1_or_no_value_allows_vibration(int? stored, bool allowed)
    {
        // Null skips the write, leaving the preference unset; the 2 case shows that nonzero is not
        // enough.
        if (stored is { } s) Prefs.SetInt("vibrationEnabled", s);
        Assert.Equal(allowed, ZorVibration.allow_vibration);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void DisableIfCantVibrate_switches_its_object_off_where_nothing_can_vibrate(bool deviceCanVibrate, bool stillActive)
    {
        ZorVibration.Device = new FakeMotor { CanVibrate = deviceCanVibrate };
        var toggle = new GameObject("vibration toggle");
        toggle.AddComponent<DisableIfCantVibrate>();

        host.Frame();

        Assert.Equal(stillActive, toggle.activeSelf);
    }

    [Fact]
    public void The_desktop_facility_cannot_vibrate_and_says_so_once()
    {
        StaticState.ResetAll();
        Assert.IsType<DesktopHaptics>(ZorVibration.Device);
        Assert.False(ZorVibration.CanVibrate);

        ZorVibration.VibrateHaptic(ZorHapticTypes.Warning);
        ZorVibration.StartVibration();

        // Fails on zero matches as well as on two, so the two requests above must share one
        // message.
        Assert.Single(host.Engine.Logger.Recent, e => e.Message.Contains("No vibration device"));
    }
}
