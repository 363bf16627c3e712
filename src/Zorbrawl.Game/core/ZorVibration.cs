using Zorbrawl.Engine;

namespace Zorbrawl.Game.Core;

using Zorbrawl.Game.Config;

public enum ZorHapticTypes
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    None = 7,
}

/// <summary>
/// The game's only way to the vibration motor: short haptic effects by kind, and one long vibration
/// while a thumb is pinned. The stored "vibrationEnabled" switch turns all of it off.
/// </summary>
public static class ZorVibration
{
    public const int ContinuousMilliseconds = 5000;

    private static bool _continousActive;
    private static IHapticsDevice device = new DesktopHaptics();
    // The two kinds match by name, ignoring case; worked out once.
    private static readonly HapticKind?[] kindByType = BuildKindTable();

    static ZorVibration() => StaticState.Register(() =>
    {
        _continousActive = false;
        device = new DesktopHaptics();
    });

    /// <summary>The facility in use; the desktop one by default.</summary>
    public static IHapticsDevice Device
    {
        get => device;
        set => device = value ?? new DesktopHaptics();
    }

    public static bool CanVibrate => device.CanVibrate;

    /// <summary>True between <see cref="StartVibration"/> and <see cref="StopVibration"/>.</summary>
    public static bool ContinuousActive => _continousActive;

    public static bool allow_vibration
    {
        get => StoredPrefs.VibrationEnabled.Value;
        set => StoredPrefs.VibrationEnabled.Value = value;
    }

    /// <summary>Start-up hook; nothing to prepare.</summary>
    public static void Initialize() { }

    public static void VibrateHaptic(ZorHapticTypes type)
    {
        if (!allow_vibration) return;
        int i = (int)type;
        if ((uint)i >= (uint)kindByType.Length || kindByType[i] is not { } kind || kind == HapticKind.None) return;
        device.Haptic(kind, fallbackToVibrate: true);
    }

    public static void StartVibration()
    {
        if (!allow_vibration || _continousActive) return;
        _continousActive = true;
        device.Vibrate(ContinuousMilliseconds);
    }

    /// <summary>With vibration off this does nothing at all, so a running vibration keeps its flag.</summary>
    public static void StopVibration()
    {
        if (!allow_vibration) return;
        if (!_continousActive) return;
        _continousActive = false;
        device.Cancel();
    }

    private static HapticKind?[] BuildKindTable()
    {
        var values = Enum.GetValues<ZorHapticTypes>();
        var table = new HapticKind?[values.Max(v => (int)v) + 1];
        foreach (var v in values)
            if (Enum.TryParse<HapticKind>(v.ToString(), ignoreCase: true, out var k)) table[(int)v] = k;
        return table;
    }
}
