using System.Reflection;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Config;

/// <summary>How a stored value is kept in the player's store.</summary>
public enum StoredKind { Int, Float, String }

/// <summary>One key of the player's store, with the kind it is saved as.</summary>
public abstract class StoredPref(string key, StoredKind kind)
{
    /// <summary>The saved text of the key: saved games depend on it, so it never changes.</summary>
    public string Key { get; } = key;
    public StoredKind Kind { get; } = kind;
    public bool Exists => Prefs.HasKey(Key);
    public void Delete() => Prefs.DeleteKey(Key);
    public override string ToString() => $"{Key} ({Kind})";
}

public sealed class StoredInt : StoredPref
{
    private readonly Func<int> fallback;
    public StoredInt(string key, int fallback) : this(key, () => fallback) { }
    /// <summary>For a default that comes from the configuration, read when the key is missing.</summary>
    public StoredInt(string key, Func<int> fallback) : base(key, StoredKind.Int) => this.fallback = fallback;
    public int Default => fallback();
    public int Value { get => Prefs.GetInt(Key, Default); set => Prefs.SetInt(Key, value); }
}

/// <summary>A yes/no kept as the int 1 (yes) or 0; any other stored number reads as no.</summary>
public sealed class StoredFlag(string key, bool fallback) : StoredPref(key, StoredKind.Int)
{
    public bool Default => fallback;
    public bool Value { get => Prefs.GetInt(Key, fallback ? 1 : 0) == 1; set => Prefs.SetInt(Key, value ? 1 : 0); }
}

public sealed class StoredFloat(string key, float fallback) : StoredPref(key, StoredKind.Float)
{
    public float Default => fallback;
    public float Value { get => Prefs.GetFloat(Key, fallback); set => Prefs.SetFloat(Key, value); }
}

public sealed class StoredString(string key, string fallback) : StoredPref(key, StoredKind.String)
{
    public string Default => fallback;
    public string Value { get => Prefs.GetString(Key, fallback); set => Prefs.SetString(Key, value); }
}

/// <summary>
/// One of an enum's members, kept as its name. A stored text that names none of them (an older or a
/// hand-edited store) reads as the default, and the log says so.
/// </summary>
public sealed class StoredChoice<T>(string key, T fallback) : StoredPref(key, StoredKind.String) where T : struct, Enum
{
    public T Default => fallback;

    public T Value
    {
        get
        {
            if (!Prefs.HasKey(Key)) return fallback;
            string text = Prefs.GetString(Key, "");
            // Names only: Enum.TryParse would also take numbers and lists of names.
            foreach (var v in Enum.GetValues<T>())
                if (string.Equals(v.ToString(), text, StringComparison.Ordinal)) return v;
            Log.Warning($"Stored {Key} \"{text}\" is not one of {string.Join(", ", Enum.GetNames<T>())}; using {fallback}");
            return fallback;
        }
        set => Prefs.SetString(Key, value.ToString());
    }
}

/// <summary>
/// A skin's ownership, stored as a flag under the skin's own id (the one key family not listed in
/// <see cref="StoredPrefs.All"/>). A struct, so asking every frame costs nothing.
/// </summary>
public readonly struct StoredSkin(string id)
{
    public string Key => id;
    public bool Unlocked { get => Prefs.GetInt(id, 0) == 1; set => Prefs.SetInt(id, value ? 1 : 0); }
}

/// <summary>
/// Every key the game keeps in the player's store, each once, with its kind and its default. Game
/// code reads and writes the store only through here.
/// </summary>
public static class StoredPrefs
{
    /// <summary>Experience towards the next thumb; a new player starts at the configured amount.</summary>
    public static readonly StoredInt Experience = new("Experience_Current", () => Settings.Instance.baseExperience);
    /// <summary>When the menu's gift opens, as packed local time; missing until the first wait starts.</summary>
    public static readonly StoredString GiftOpensAt = new("videoRewardButtonTime", "");
    public static readonly StoredInt FlappyHighscore = new("FlappyScore", 0);

    public static readonly StoredFlag SFXMuted = new("Audio_SFXMuted", false);
    public static readonly StoredFlag MusicMuted = new("Audio_MusicMuted", false);
    public static readonly StoredFlag VoiceMuted = new("Audio_VoiceMuted", false);
    public static readonly StoredFloat SFXVolume = new("Audio_SFXVolume", 1f);
    public static readonly StoredFloat MusicVolume = new("Audio_MusicVolume", 1f);
    public static readonly StoredFloat VoiceVolume = new("Audio_VoiceVolume", 1f);

    /// <summary>Non-zero once the first-time hints were shown.</summary>
    public static readonly StoredInt FtueShown = new("ftue_already", 0);
    public static readonly StoredFlag VibrationEnabled = new("vibrationEnabled", true);
    /// <summary>Set once the legacy edition's save was found and imported.</summary>
    public static readonly StoredFlag LegacyImported = new("AlreadyCheckedForSharedObject", false);
    public static readonly StoredFlag ReduceFlashing = new("reduceFlashing", false);
    /// <summary>The key of the main menu's option chosen last; empty for none.</summary>
    public static readonly StoredString MenuLastOption = new("menuLastOption", "");
    /// <summary>How many replays the replays folder keeps: the newest, the older ones are deleted.</summary>
    public static readonly StoredInt ReplaysKept = new("replaysKept", 50);
    // The player's controls. Keys and buttons are kept by their names in the input map (never renamed);
    // "None" is an emptied second key, "FaceButtons" every face button; a pad is 0, 1 or -1 for any.
    public static readonly StoredString ControlsLeftKey1 = new("controlsLeftKey1", "A");
    public static readonly StoredString ControlsLeftKey2 = new("controlsLeftKey2", "LeftShift");
    public static readonly StoredInt ControlsLeftPad = new("controlsLeftPad", 0);
    public static readonly StoredString ControlsLeftButton = new("controlsLeftButton", "FaceButtons");
    public static readonly StoredString ControlsRightKey1 = new("controlsRightKey1", "L");
    public static readonly StoredString ControlsRightKey2 = new("controlsRightKey2", "RightShift");
    public static readonly StoredInt ControlsRightPad = new("controlsRightPad", 1);
    public static readonly StoredString ControlsRightButton = new("controlsRightButton", "FaceButtons");
    public static readonly StoredString ControlsBackKey = new("controlsBackKey", "Escape");
    public static readonly StoredString ControlsFullscreenKey = new("controlsFullscreenKey", "F11");
    /// <summary>How well the bot of each side of the thumb selection plays.</summary>
    public static readonly StoredChoice<BotLevel> BotLevelLeft = new("botLevelLeft", BotLevel.Normal);
    public static readonly StoredChoice<BotLevel> BotLevelRight = new("botLevelRight", BotLevel.Normal);
    /// <summary>Frames a network match holds the local press before it plays (1 or 2).</summary>
    public static readonly StoredInt OnlineInputDelay = new("onlineInputDelay", 2);
    /// <summary>Where Join asks for hosts on the local network.</summary>
    public static readonly StoredString OnlineDiscoveryAddress = new("onlineDiscoveryAddress", "255.255.255.255");
    /// <summary>The chosen language; the engine's text service reads and writes it itself.</summary>
    public static readonly StoredString Language = new(LocalizationService.StoreKey, "");

    /// <summary>Every listed key.</summary>
    public static readonly IReadOnlyList<StoredPref> All = typeof(StoredPrefs)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => typeof(StoredPref).IsAssignableFrom(f.FieldType))
        .Select(f => (StoredPref)f.GetValue(null)!)
        .ToArray();

    public static StoredSkin Skin(string id) => new(id);

    /// <summary>Many writes saved in one commit.</summary>
    public static void Batch(Action writes) => Prefs.Batch(writes);

    /// <summary>Forgets everything stored, skins included.</summary>
    public static void DeleteAll() => Prefs.DeleteAll();
}
