using Zorbrawl.Engine;

namespace Zorbrawl.Game.Presentation;

using Zorbrawl.Game.Config;

/// <summary>
/// The player's "reduce flashing" choice, stored under <see cref="StoreKey"/>: when on, full-screen
/// flashes stay faint and camera shakes small. Effects ask here once when they start.
/// </summary>
public static class ReduceFlashing
{
    public static string StoreKey => StoredPrefs.ReduceFlashing.Key;
    /// <summary>The label of the toggle, in the round's text tables.</summary>
    public const string LabelKey = "settings_reduce_flashing";
    /// <summary>What is left of a flash's whiteness and of a shake's reach with the choice on.</summary>
    public const float FlashScale = 0.2f;
    public const float ShakeScale = 0.25f;

    public static event Action<bool>? Changed;

    static ReduceFlashing() => StaticState.Register(() => Changed = null);

    public static bool Enabled
    {
        get => StoredPrefs.ReduceFlashing.Value;
        set
        {
            StoredPrefs.ReduceFlashing.Value = value;
            Changed?.Invoke(value);
        }
    }

    /// <summary>Flips the choice and returns the new value (for a settings toggle).</summary>
    public static bool Toggle() => Enabled = !Enabled;

    public static float FlashAlpha(float alpha) => Enabled ? alpha * FlashScale : alpha;
    public static float ShakeAmplitude(float amp) => Enabled ? amp * ShakeScale : amp;
}
