/*
 * Draws dressed thumbs on the CPU, singly or as one labelled sheet. ComposeThumb stacks recoloured
 * shared parts and the skin's own picture into a frame. Render sorts the skins into rows, paints
 * the row backgrounds, composes the thumbs in parallel into an array, then copies them and their
 * ids onto the sheet from the calling thread. The workers share one cache of part images, guarded
 * by a lock. A skin picture that fails to draw is logged and replaced by a blank canvas, so one
 * bad skin does not stop the sheet.
 */
using System.Diagnostics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Thumb;

using Zorbrawl.Game.Art.Paint;

/// <summary>
/// Headless previews of the thumb: every part composed on the CPU exactly as the colour-swap shader
/// would draw it, in the stack order of the round screen (body, eyes, mouth, skin picture, fist).
/// </summary>
public static class ContactSheet
{
    /// <summary>
    /// Failed is a subset of Skins: a skin whose picture failed still gets its cell and is counted
    /// in both.
    /// </summary>
    public sealed record Result(PixelImage Image, int Skins, int Failed, double Milliseconds);
    /// <summary>One row group of the sheet: its label, the index of its row tint and its skins.</summary>
    public sealed record Group(string Label, int Tint, IReadOnlyList<SkinRecipe> Skins);

    /// <summary>One dressed thumb on a transparent frame at the given scale.</summary>
    public static PixelImage ComposeThumb(SkinRecipe skin, float scale, int eyes = 0, int mouth = 1, bool lowered = false, PixelCanvas? skinPicture = null, bool fist = true)
    {
        float frameW = lowered ? ThumbArt.LoweredFrameW : ThumbGeometry.FrameW;
        var frame = new PixelImage((int)MathF.Ceiling(frameW * scale), (int)MathF.Ceiling(ThumbGeometry.FrameH * scale));
        void Swap(PixelImage part, Color tint) => Compose.Blit(frame, Shaders.ColorSwapCpu(part, skin.Fill, skin.Outline, skin.Shadow, tint), 0, 0);
        Swap(PartImage(lowered ? "down" : "body", scale, () => ThumbArt.DrawBody(scale, lowered)), Color.white);
        // A lowered thumb has neither face nor skin picture, so eyes, mouth and skinPicture are
        // ignored for it.
        if (!lowered)
        {
            Swap(PartImage("eyes" + eyes, scale, () => Faces.DrawEyes(eyes, scale)), Color.white);
            Swap(PartImage("mouth" + mouth, scale, () => Faces.DrawMouth(mouth, scale)), skin.Mouth);
            var picture = skinPicture ?? SafeSkin(skin, scale);
            Compose.Blit(frame, picture.ToImage(), 0, 0);
        }
        // Comes last so that the fist covers the skin picture as well as the body.
        if (fist) Swap(PartImage("hand", scale, () => ThumbArt.DrawHand(scale)), Color.white);
        return frame;
    }

    /// <summary>The fist alone in the thumb's frame, in the skin's colours.</summary>
    public static PixelImage ComposeFist(SkinRecipe skin, float scale)
    {
        var frame = new PixelImage((int)MathF.Ceiling(ThumbGeometry.FrameW * scale), (int)MathF.Ceiling(ThumbGeometry.FrameH * scale));
        Compose.Blit(frame, Shaders.ColorSwapCpu(PartImage("hand", scale, () => ThumbArt.DrawHand(scale)), skin.Fill, skin.Outline, skin.Shadow, Color.white), 0, 0);
        return frame;
    }

    // The parts every skin shares are drawn once per scale.
    private static readonly Dictionary<(string, float), PixelImage> parts = new();

    /// <summary>
    /// The name and scale must identify everything the draw callback depends on, or a wrong image
    /// is reused; hence "down" and "body", and the index in "eyes2". Entries stay for the life of
    /// the process, one set per scale used.
    /// </summary>
    private static PixelImage PartImage(string name, float scale, Func<PixelCanvas> draw)
    {
        // The lock covers the lookup and the store but not the drawing. Two threads that miss
        // together both draw the part and the later store wins, which costs time but gives the
        // same picture.
        lock (parts) if (parts.TryGetValue((name, scale), out var hit)) return hit;
        var img = draw().ToImage();
        lock (parts) parts[(name, scale)] = img;
        return img;
    }

    private static PixelCanvas SafeSkin(SkinRecipe skin, float scale)
    {
        try { return SkinPainter.Draw(skin, scale); }
        catch (Exception e)
        {
            Log.Warning($"Skin picture of \"{skin.Id}\" could not be drawn ({e.Message}); shown plain");
            return new PixelCanvas(ThumbGeometry.FrameW, ThumbGeometry.FrameH, scale);
        }
    }

    private static readonly Color[] RowTints =
    [
        new(1f, 0.93f, 0.78f, 1), new(0.82f, 0.9f, 1f, 1), new(1f, 0.84f, 0.86f, 1), new(0.84f, 1f, 0.86f, 1),
        new(0.93f, 0.86f, 1f, 1), new(1f, 0.96f, 0.72f, 1), new(0.86f, 0.96f, 0.96f, 1), new(0.9f, 0.84f, 0.78f, 1),
        new(0.95f, 0.9f, 1f, 1), new(0.92f, 0.88f, 0.8f, 1), new(0.84f, 0.88f, 0.94f, 1), new(1f, 0.88f, 0.8f, 1),
    ];

    /// <summary>Every skin of <paramref name="groups"/> on a thumb, one row per group (wrapped at <paramref name="columns"/>), with its id under it.</summary>
    public static Result Render(IReadOnlyList<Group> groups, float scale, int columns = 0)
    {
        var watch = Stopwatch.StartNew();
        groups = groups.Where(g => g.Skins.Count > 0).ToList();
        // Without a column count the largest group sets the width, so no group wraps; with no
        // groups left one empty column remains.
        int cols = columns > 0 ? columns : Math.Max(1, groups.Count == 0 ? 1 : groups.Max(g => g.Skins.Count));
        // The 8 extra pixels are a gutter of 4 on either side of the thumb, matched by the x + 4
        // given to each job.
        int cellW = (int)MathF.Ceiling(ThumbGeometry.FrameW * scale) + 8, thumbH = (int)MathF.Ceiling(ThumbGeometry.FrameH * scale);
        int label = Math.Max(1, (int)MathF.Round(scale * 3.2f));
        // Room above the thumb, so the tallest hats stand clear of their cell's edge.
        int headroom = (int)MathF.Ceiling(24 * scale);
        int cellH = headroom + thumbH + 7 * label + 14;
        int header = 7 * 3 + 16, margin = 16;
        var rows = new List<(Group group, List<SkinRecipe> skins)>();
        foreach (var g in groups)
        {
            var list = g.Skins.ToList();
            // Seven skins in three columns become rows of 3, 3 and 1; the Math.Min keeps GetRange
            // inside the list on the last one.
            for (int i = 0; i < list.Count; i += cols) rows.Add((g, list.GetRange(i, Math.Min(cols, list.Count - i))));
        }
        int width = margin * 2 + cols * cellW, height = margin + rows.Count * (cellH + header) + margin;
        var sheet = new PixelImage(width, height);
        sheet.Fill(new Color(0.16f, 0.14f, 0.22f, 1));

        // Cells render in parallel: each draws its own canvases and writes only its own rectangle.
        var jobs = new List<(SkinRecipe skin, int x, int y, int index)>();
        int failed = 0;
        for (int r = 0; r < rows.Count; r++)
        {
            var (group, skins) = rows[r];
            int y0 = margin + r * (cellH + header);
            // The double remainder keeps any tint index in range: with 12 tints, 14 gives 2 and -1
            // gives 11.
            var tint = RowTints[((group.Tint % RowTints.Length) + RowTints.Length) % RowTints.Length];
            Compose.FillRect(sheet, margin - 6, y0, width - 2 * margin + 12, header + cellH - 6, Color.Lerp(tint, new Color(0.16f, 0.14f, 0.22f, 1), 0.15f));
            TinyFont.Draw(sheet, group.Label, margin + 4, y0 + 8, 3, new Color(0.16f, 0.14f, 0.22f, 1));
            for (int i = 0; i < skins.Count; i++)
            {
                int x = margin + i * cellW;
                Compose.FillRect(sheet, x + 2, y0 + header, cellW - 4, cellH - 12, Color.Lerp(tint, Color.white, 0.55f));
                jobs.Add((skins[i], x + 4, y0 + header + headroom, jobs.Count));
            }
        }
        // Each worker writes only its own slot here, so the array needs no lock and the sheet is
        // left alone until the loop ends.
        var pictures = new PixelImage[jobs.Count];
        Parallel.For(0, jobs.Count, j =>
        {
            var (skin, _, _, index) = jobs[j];
            PixelCanvas picture;
            // Drawn here and not left to ComposeThumb, whose own fallback would hide the failure
            // from the count.
            try { picture = SkinPainter.Draw(skin, scale); }
            catch (Exception e)
            {
                Interlocked.Increment(ref failed);
                Log.Warning($"Skin picture of \"{skin.Id}\" could not be drawn ({e.Message}); shown plain");
                picture = new PixelCanvas(ThumbGeometry.FrameW, ThumbGeometry.FrameH, scale);
            }
            // The cast to uint keeps the remainder between 0 and 2 for a negative hash. Face and
            // mouth hang on the id alone, so a skin keeps its expression wherever it stands in the
            // sheet.
            int eyes = (int)((uint)SkinRecipe.StableHash(skin.Id) % 3) switch { 0 => 0, 1 => Faces.EyeIndex("happy"), _ => Faces.EyeIndex("determined") };
            int mouth = (int)((uint)SkinRecipe.StableHash(skin.Id + "m") % 3) switch { 0 => Faces.MouthIndex("grin"), 1 => Faces.MouthIndex("smile"), _ => Faces.MouthIndex("tongue") };
            pictures[j] = ComposeThumb(skin, scale, eyes, mouth, skinPicture: picture);
        });
        for (int j = 0; j < jobs.Count; j++)
        {
            var (skin, x, y, _) = jobs[j];
            Compose.Blit(sheet, pictures[j], x, y);
            int tw = TinyFont.Measure(skin.Id, label);
            // cellW - 8 is the thumb's width, so the id is centred under the thumb; one wider than
            // that sticks out equally on both sides.
            TinyFont.Draw(sheet, skin.Id, x + (cellW - 8 - tw) / 2, y + thumbH + 2, label, new Color(0.16f, 0.14f, 0.22f, 1));
        }
        watch.Stop();
        return new Result(sheet, jobs.Count, failed, watch.Elapsed.TotalMilliseconds);
    }
}
