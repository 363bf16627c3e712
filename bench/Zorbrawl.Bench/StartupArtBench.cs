using System.Diagnostics;
using Zorbrawl.Engine;

namespace Zorbrawl.Bench;

using Zorbrawl.Game.Hud;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Thumb;

/// <summary>
/// What a round's start paints on the CPU: one backdrop at 1080 pixels, every HUD piece (in parallel, as
/// the round's prewarm does), the thumb parts and both arms. The first pass includes compiling the painters.
/// </summary>
public static class StartupArtBench
{
    /// <summary>The first pass, compile included, must stay under this: the separate painters it replaced took about 1.9 s on a busy 15-core machine.</summary>
    public const double BudgetMs = 1800;

    public static int Run()
    {
        StaticState.ResetAll();
        var passes = new List<(double backdrop, double hud, double parts)>();
        for (int i = 0; i < 6; i++) passes.Add(Once());
        var first = passes[0];
        var warm = passes.Skip(1).OrderBy(p => p.backdrop + p.hud + p.parts).ElementAt(2);
        double total = first.backdrop + first.hud + first.parts;
        Console.WriteLine($"startup art: first {total:0} ms (backdrop {first.backdrop:0}, hud {first.hud:0}, thumb parts {first.parts:0}); " +
            $"warm median {warm.backdrop + warm.hud + warm.parts:0} ms (backdrop {warm.backdrop:0}, hud {warm.hud:0}, thumb parts {warm.parts:0}) on {Environment.ProcessorCount} cores; budget {BudgetMs:0} ms");
        return total <= BudgetMs ? 0 : 1;
    }

    private static (double, double, double) Once()
    {
        var w = Stopwatch.StartNew();
        Backdrops.Draw("dojo", 1080);
        double backdrop = w.Elapsed.TotalMilliseconds; w.Restart();
        Parallel.ForEach(HudArt.Names, n => HudArt.Draw(n, out _, out _));
        double hud = w.Elapsed.TotalMilliseconds; w.Restart();
        foreach (var p in new[] { ThumbArt.BodyPath, ThumbArt.BodyDownPath, ThumbArt.HandPath, ThumbArt.HitPath, ThumbArt.WirePath })
            ThumbArt.ToSprite(ThumbArt.DrawThumbPart(p, ThumbArt.Scale)!, p);
        for (int i = 0; i < ThumbArt.EyeCount; i++) ThumbArt.ToSprite(ThumbArt.DrawThumbPart(ThumbArt.EyesPath(i), ThumbArt.Scale)!, "eyes");
        for (int i = 0; i < ThumbArt.MouthCount; i++) ThumbArt.ToSprite(ThumbArt.DrawThumbPart(ThumbArt.MouthPath(i), ThumbArt.Scale)!, "mouth");
        HandsArt.PaintArm(HandsArt.LeftSleeve, "arm_left");
        HandsArt.PaintArm(HandsArt.RightSleeve, "arm_right");
        return (backdrop, hud, w.Elapsed.TotalMilliseconds);
    }
}
