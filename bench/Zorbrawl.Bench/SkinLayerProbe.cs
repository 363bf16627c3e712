/*
 * Breaks one skin's painting into separately timed layers, then times the whole painter, and
 * returns the milliseconds as one line.
 */
using System.Diagnostics;

namespace Zorbrawl.Bench;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Thumb;

/// <summary>Time of each drawing layer for one skin (to find what a slow picture spends its time on).</summary>
public static class SkinLayerProbe
{
    public static string Run(SkinManager catalogue, string id, float scale)
    {
        // The id must exist in the catalogue, as a null result is not handled.
        var skin = catalogue.GetSkinById(id)!;
        var r = SkinPictures.Recipe(skin);
        var lines = new List<string>();
        for (int pass = 0; pass < 3; pass++)
        {
            // Only the third pass survives to be reported; the earlier two serve as warm-up.
            lines.Clear();
            void Time(string name, Action<PixelCanvas> draw)
            {
                // A new canvas per layer, created before the clock starts, keeps its allocation
                // out of the time.
                var c = new PixelCanvas(ThumbGeometry.FrameW, ThumbGeometry.FrameH, scale);
                var w = Stopwatch.StartNew();
                draw(c);
                lines.Add($"{name} {w.Elapsed.TotalMilliseconds:0.0}");
            }
            if (r.Pattern != "none") Time("pattern", c => Patterns.Draw(c, r, new Random(1)));
            Time("emblem", c => Emblems.Draw(c, r));
            Time("neck", c => FaceWear.DrawNeck(c, r));
            Time("face", c => FaceWear.DrawFace(c, r, new Random(1)));
            Time("head", c => Headwear.Draw(c, r, new Random(1)));
            // This entry leaves the supplied canvas unused, since SkinPainter does the whole
            // drawing itself.
            Time("all", c => SkinPainter.Draw(r, scale));
        }
        return $"{id}: " + string.Join(", ", lines);
    }
}
