namespace Zorbrawl.Game.Art.Paint;

/// <summary>
/// The canvases a picture is painted on (four floats a pixel, several of them for a skin) are garbage once
/// the picture is made. Arrays that big are reclaimed by full collections alone, which play never triggers,
/// so pictures painted one after another while a screen shows (a bracket of new bots, a page of skins)
/// would each grow the heap by their canvases; a quick collection after each big one lets the next reuse
/// that memory. It costs a millisecond or two beside the tens spent painting.
/// </summary>
public static class Scratch
{
    /// <summary>Canvases below this many pixels are left to the collector's own pace.</summary>
    public const long BigPicture = 256 * 1024;

    /// <summary>Call on the thread that painted, once the canvas of <paramref name="pixels"/> pixels is no longer held.</summary>
    public static void Painted(long pixels)
    {
        if (pixels >= BigPicture) GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
    }
}
