using Zorbrawl.Engine;

namespace Zorbrawl.Game.Thumb;

/// <summary>
/// One catalogue entry. Other objects hold the catalogue's own instance and compare skins by
/// reference (exclusion filters) or by <see cref="id"/> (lookups).
/// </summary>
public sealed class Skin
{
    public static readonly Color DefaultFill = new(1f, 226f / 255f, 198f / 255f, 1f);
    public static readonly Color DefaultOutline = new(205f / 255f, 122f / 255f, 86f / 255f, 1f);
    public static readonly Color DefaultShadow = new(253f / 255f, 206f / 255f, 156f / 255f, 1f);
    public static readonly Color DefaultMouth = new(0.7264151f, 0.1151984f, 0.08566215f, 1f);

    /// <summary>Unique lower-case id: the unlock key, the tail of the picture path and of the name key.</summary>
    public string id = "";
    /// <summary>Catalogue bookkeeping; no game logic reads it.</summary>
    public bool done;
    /// <summary>Catalogue bookkeeping; no game logic reads it.</summary>
    public string colorPalette = "";
    public SkinGroup group = SkinGroup.G_CLASSIC;
    public Color fill = DefaultFill;
    public Color outline = DefaultOutline;
    public Color shadow = DefaultShadow;
    public Color mouth = DefaultMouth;
    /// <summary>What the picture shows, in a sentence (for the art and the catalogue's readers).</summary>
    public string description = "";
    /// <summary>The picture generator's recipe: layer kinds and their colours.</summary>
    public IReadOnlyDictionary<string, string> art = EmptyArt;

    private static readonly IReadOnlyDictionary<string, string> EmptyArt = new Dictionary<string, string>();
    private string? nameKey, picturePath;

    /// <summary>"skin_" + id, the key of the display name.</summary>
    public string DisplayNameKey => nameKey ??= "skin_" + id;

    /// <summary>"skins/" + group member name + "/skin_" + id.</summary>
    public string PicturePath => picturePath ??= PicturePathFor(group, id);

    public static string PicturePathFor(SkinGroup group, string id) => "skins/" + group + "/skin_" + id;

    /// <summary>The localised name of the skin.</summary>
    public string DisplayName => NameSource(DisplayNameKey);

    /// <summary>Where display names come from; the running engine's localisation unless a tool points it elsewhere.</summary>
    public static Func<string, string> NameSource { get; set; } = DefaultNameSource;

    private static string DefaultNameSource(string key) => GameEngine.TryCurrent?.Localization.Get(key) ?? key;

    public bool Unlocked
    {
        get => SkinManager.GetUnlocked(id);
        set => SkinManager.SetUnlocked(id, value);
    }

    public override string ToString() => id;
}
