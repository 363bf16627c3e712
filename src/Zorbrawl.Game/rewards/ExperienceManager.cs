using Zorbrawl.Engine;

namespace Zorbrawl.Game.Rewards;

using Zorbrawl.Game.Config;

/// <summary>
/// The player's experience towards the next thumb: one stored number, read fresh on every access so
/// nothing here can drift from what is saved.
/// </summary>
public static class ExperienceManager
{
    public static string ExperienceKey => StoredPrefs.Experience.Key;

    /// <summary>Raised after every write with the value just stored.</summary>
    public static event Action<int>? OnExperienceSet;

    static ExperienceManager() => StaticState.Register(() => OnExperienceSet = null);

    /// <summary>Stored experience; a new player starts at the configured new-user amount. May exceed one level while a level-up is pending.</summary>
    public static int Experience
    {
        get => StoredPrefs.Experience.Value;
        set
        {
            StoredPrefs.Experience.Value = value;
            OnExperienceSet?.Invoke(value);
        }
    }
}
