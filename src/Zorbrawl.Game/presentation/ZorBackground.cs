using Zorbrawl.Engine;

namespace Zorbrawl.Game.Presentation;

/// <summary>One backdrop of the catalogue. The entry whose id is <see cref="RandomId"/> stands for a random pick.</summary>
public sealed class ZorBackground
{
    public const string RandomId = Backdrops.RandomId;

    public string id = "";

    public ZorBackground() { }
    public ZorBackground(string id) { this.id = id; }

    public bool IsRandom => id == RandomId;

    /// <summary>The localised name, key "background_" + id.</summary>
    public string DisplayName => Localization.Get("background_" + id);

    public override string ToString() => id;
}
