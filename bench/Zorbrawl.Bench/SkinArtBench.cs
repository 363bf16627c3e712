/*
 * Times loading skin pictures and thumb parts through the resource store on a headless host, and
 * returns the totals as one line of text. One stopwatch is read and restarted between stages: a
 * first pass over the catalogue, a second pass, the thumb parts, then a prewarm followed by
 * loading the skins again. Static state is reset before the host is created and again after the
 * last stage. Setting BENCH_DETAIL to 1 also prints per-skin times and the layer timings from
 * SkinLayerProbe.
 */
using System.Diagnostics;
using Zorbrawl.Engine;

namespace Zorbrawl.Bench;

using Zorbrawl.Game.Thumb;

/// <summary>Cost of drawing every skin picture through the resource store, one thread, at the game's art scale.</summary>
public static class SkinArtBench
{
    public static string Run()
    {
        StaticState.ResetAll();
        using var host = new HeadlessHost();
        // The catalogue must hold at least one skin: the warm-up reads skins[0], and the averages
        // divide by the count.
        var catalogue = SkinManager.LoadShipped(host.Engine.AssetsDirectory);
        catalogue.OnEnable();
        SkinPictures.Register(host.Engine.Resources);
        // Warm up the drawing code and the shared body masks with one skin.
        Resources.Unload(Resources.Load<Sprite>(catalogue.skins[0].PicturePath));
        var watch = Stopwatch.StartNew();
        long pixels = 0;
        var each = new List<(double, string)>();
        foreach (var s in catalogue.skins)
        {
            // This per-skin time is read before the unload, while the pass total also covers the
            // unloads.
            var one = Stopwatch.StartNew();
            var sprite = Resources.Load<Sprite>(s.PicturePath)!;
            each.Add((one.Elapsed.TotalMilliseconds, s.id));
            pixels += sprite.texture.Width * sprite.texture.Height;
            Resources.Unload(sprite);
        }
        double skinsMs = watch.Elapsed.TotalMilliseconds;
        // Second pass: the drawing code is compiled and tuned by now.
        watch.Restart();
        var warm = new List<(double, string)>();
        foreach (var s in catalogue.skins)
        {
            // Unlike the first pass, this per-skin time includes the unload.
            var one = Stopwatch.StartNew();
            Resources.Unload(Resources.Load<Sprite>(s.PicturePath));
            warm.Add((one.Elapsed.TotalMilliseconds, s.id));
        }
        // Prints the eight slowest skins and the three fastest: with 20 skins, sorted positions 0
        // to 7 and 17 to 19.
        if (Environment.GetEnvironmentVariable("BENCH_DETAIL") == "1")
            foreach (var (ms, id) in warm.OrderByDescending(e => e.Item1).Where((_, i) => i < 8 || i > warm.Count - 4)) Console.WriteLine($"  warm {id}: {ms:0.0} ms");
        if (Environment.GetEnvironmentVariable("BENCH_DETAIL") == "1")
            foreach (var id in new[] { "sea_lord", "sidekick", "santa" }) Console.WriteLine(SkinLayerProbe.Run(catalogue, id, ThumbArt.Scale));
        double warmMs = watch.Elapsed.TotalMilliseconds;
        if (Environment.GetEnvironmentVariable("BENCH_DETAIL") == "1")
            foreach (var (ms, id) in each.OrderByDescending(e => e.Item1).Take(15)) Console.WriteLine($"  {id}: {ms:0.0} ms");
        watch.Restart();
        foreach (var p in new[] { ThumbArt.BodyPath, ThumbArt.BodyDownPath, ThumbArt.HandPath, ThumbArt.HitPath, ThumbArt.WirePath })
            Resources.Unload(Resources.Load<Sprite>(p));
        for (int i = 0; i < ThumbArt.EyeCount; i++) Resources.Unload(Resources.Load<Sprite>(ThumbArt.EyesPath(i)));
        for (int i = 0; i < ThumbArt.MouthCount; i++) Resources.Unload(Resources.Load<Sprite>(ThumbArt.MouthPath(i)));
        double partsMs = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        // The prewarm and the loads that follow share one measurement, so the figure covers
        // preparing the pictures as well as fetching them.
        SkinPictures.Prewarm(catalogue.skins);
        foreach (var s in catalogue.skins) Resources.Unload(Resources.Load<Sprite>(s.PicturePath));
        double prewarmMs = watch.Elapsed.TotalMilliseconds;
        StaticState.ResetAll();
        // The pixel average uses whole-number division, so 1,299,500 pixels per skin prints as
        // 1299 kpx.
        return $"skin art: all pictures prepared on {Environment.ProcessorCount} cores and loaded in {prewarmMs:0} ms; skin art: {catalogue.skins.Count} skin pictures in {skinsMs:0} ms ({skinsMs / catalogue.skins.Count:0.0} ms each, {pixels / catalogue.skins.Count / 1000} kpx each) at scale {ThumbArt.Scale}, {warmMs:0} ms on a second pass; thumb parts in {partsMs:0} ms";
    }
}
