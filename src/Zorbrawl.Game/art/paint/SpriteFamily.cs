using System.Collections.Concurrent;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Art.Paint;

/// <summary>
/// A family of sprites served by an engine's resource store under one prefix ("hud/caption_ko"): the store
/// makes each sprite on its first load and keeps it, so every engine has textures of its own and the store
/// is the one place that knows which engine a sprite belongs to. A family may name the screens that show
/// it: when any other screen opens its textures are let go, and the next load makes them again (from the
/// picture cache's files, or the pixels kept without one).
/// </summary>
public sealed class SpriteFamily
{
    private static readonly List<SpriteFamily> released = new();

    public string Prefix { get; }
    /// <summary>The family's painted pictures, when its sprites are made from them.</summary>
    public PaintedPictures? Pictures { get; }

    private readonly Func<string, Sprite?> make;
    private readonly Func<string, bool>? shownOn;
    private readonly ConcurrentDictionary<string, string> paths = new(StringComparer.Ordinal);
    private readonly Func<string, string> joined;

    /// <param name="prefix">The resource paths' prefix, ending in '/'.</param>
    /// <param name="make">Makes the sprite of a name (the path without the prefix); null for a name it does not know.</param>
    /// <param name="shownOn">The screens that show the family; null for a family kept until the engine goes.</param>
    public SpriteFamily(string prefix, Func<string, Sprite?> make, Func<string, bool>? shownOn = null)
    {
        if (!prefix.EndsWith('/')) throw new ArgumentException("a family's prefix ends in '/'", nameof(prefix));
        Prefix = prefix;
        this.make = make;
        this.shownOn = shownOn;
        joined = n => Prefix + n;
        if (shownOn != null) lock (released) released.Add(this);
    }

    /// <summary>
    /// A family made from painted pictures (cached under the same prefix). Its textures are named by their
    /// path unless <paramref name="textureName"/> says otherwise; its sprites likewise by <paramref name="spriteName"/>.
    /// </summary>
    public SpriteFamily(string prefix, PaintedPictures pictures, Func<string, bool>? shownOn = null,
        Func<string, string>? spriteName = null, Func<string, string>? textureName = null)
        : this(prefix, name => MakeFrom(pictures, prefix, name, spriteName, textureName), shownOn)
        => Pictures = pictures;

    /// <summary>A family of painted pictures whose painters are a table by name.</summary>
    public SpriteFamily(string prefix, IReadOnlyDictionary<string, Func<PaintedPictures.Painting>> painters, Func<string, bool>? shownOn = null,
        Func<string, string>? spriteName = null, Func<string, string>? textureName = null, bool keepWithoutCache = true)
        : this(prefix, new PaintedPictures(prefix, painters, keepWithoutCache), shownOn, spriteName, textureName) { }

    private static Sprite? MakeFrom(PaintedPictures pictures, string prefix, string name, Func<string, string>? spriteName, Func<string, string>? textureName)
    {
        if (pictures.Find(name) is not { } picture) return null;
        var tex = new Texture2D(picture.Width, picture.Height, picture.Pixels, textureName?.Invoke(name) ?? prefix + name);
        return picture.Numbers.ToSprite(tex, spriteName?.Invoke(name) ?? prefix + name);
    }

    /// <summary>The resource path of <paramref name="name"/>.</summary>
    public string PathOf(string name) => paths.GetOrAdd(name, joined);

    /// <summary>Sprite <paramref name="name"/> of the running engine; null (and one line in the log) for a name the family does not know.</summary>
    public Sprite? Load(string name) => Load(GameEngine.Current.Resources, name);

    public Sprite? Load(ResourceStore store, string name)
    {
        ServeOn(store);
        return store.Load<Sprite>(PathOf(name));
    }

    /// <summary>Sprite <paramref name="name"/> made now, past any store: its texture is the caller's to let go.</summary>
    public Sprite? Make(string name) => make(name);

    /// <summary>Lets <paramref name="store"/> serve the family's paths (once; a second call changes nothing).</summary>
    public void ServeOn(ResourceStore store)
    {
        if (!store.Serves<Sprite>(Prefix)) store.RegisterGenerator<Sprite>(Prefix, path => make(path[Prefix.Length..]));
    }

    /// <summary>Lets the running engine's textures of the family go; a later load makes them again.</summary>
    public void Release() => GameEngine.TryCurrent?.Resources.ReleaseUnder(Prefix);

    /// <summary>A screen has opened: every family it does not show lets its textures go.</summary>
    public static void SceneOpened(string scene)
    {
        SpriteFamily[] all;
        lock (released) all = released.ToArray();
        foreach (var family in all)
            if (!family.shownOn!(scene)) family.Release();
    }
}
