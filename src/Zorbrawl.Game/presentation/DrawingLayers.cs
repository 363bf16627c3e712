using Zorbrawl.Engine;

namespace Zorbrawl.Game.Presentation;

/// <summary>
/// The game's drawing layers, back to front: the backdrop, the mini-game's pipes, the KO rays, the hands and
/// thumbs, captions and stars, then the iris and flash over everything.
/// </summary>
public static class DrawingLayers
{
    public const string Backdrop = SortingLayers.Default;
    public const string Pipes = "Layer01";
    public const string Rays = "Layer02";
    public const string Thumbs = "Layer03";
    public const string Captions = "Layer04";
    public const string Overlay = SortingLayers.Overlay;

    private static readonly string[] Between = { Pipes, Rays, Thumbs, Captions };

    /// <summary>Adds the game's layers after the ones already known, under the overlay; a no-op once they are all there.</summary>
    public static void Ensure()
    {
        bool all = SortingLayers.Exists(Overlay);
        foreach (var n in Between) all &= SortingLayers.Exists(n);
        if (all) return;
        var names = new List<string>(SortingLayers.Names);
        int at = names.IndexOf(Overlay);
        if (at < 0) at = names.Count;
        foreach (var n in Between)
            if (!names.Contains(n)) names.Insert(at++, n);
        if (!names.Contains(Overlay)) names.Add(Overlay);
        SortingLayers.Set(names.ToArray());
    }
}
