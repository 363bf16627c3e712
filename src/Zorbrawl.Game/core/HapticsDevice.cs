using Zorbrawl.Engine;

namespace Zorbrawl.Game.Core;

/// <summary>The haptics facility's own kinds of effect (same names and values as the game's).</summary>
public enum HapticKind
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
/// What the game needs of a vibration motor. A rumble backend (a gamepad library, a phone bridge)
/// implements this and is set as <see cref="ZorVibration.Device"/>.
/// </summary>
public interface IHapticsDevice
{
    bool CanVibrate { get; }
    /// <summary>One short effect; <paramref name="fallbackToVibrate"/> asks for a plain vibration where the kind is not supported.</summary>
    void Haptic(HapticKind kind, bool fallbackToVibrate);
    void Vibrate(int milliseconds);
    void Cancel();
}

/// <summary>
/// The desktop build's facility: the library's gamepad rumble is not available there, so nothing can
/// vibrate. Requests are accepted and do nothing; the first one says so in the log.
/// </summary>
public sealed class DesktopHaptics : IHapticsDevice
{
    private bool told;

    public bool CanVibrate => false;
    public void Haptic(HapticKind kind, bool fallbackToVibrate) => Tell();
    public void Vibrate(int milliseconds) => Tell();
    public void Cancel() { }

    private void Tell()
    {
        if (told) return;
        told = true;
        Log.Info("No vibration device on this machine; haptic effects are skipped");
    }
}
