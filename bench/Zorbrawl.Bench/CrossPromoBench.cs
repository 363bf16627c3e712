using System.Diagnostics;
using Zorbrawl.Engine;

namespace Zorbrawl.Bench;

using Zorbrawl.Game.Services.CrossPromo;

/// <summary>
/// Cost of reading a hostile catalogue on the main thread: one title naming 97 000 places (about what the
/// catalogue's size cap lets through). Best of a few runs.
/// </summary>
public static class CrossPromoBench
{
    public static string Run(int places = 97_000, int runs = 5)
    {
        StaticState.ResetAll();
        using var host = new HeadlessHost();
        var table = "id\tpackage\tname\tandroid\tios\tmedia\tappears\n"
            + "alpha\tcom.maker.alpha\tAlpha\thttps://zorbrawl.example/a\t\thttp://127.0.0.1/a.gif\tall,"
            + string.Join(",", Enumerable.Range(0, places).Select(i => Convert.ToString(i, 16))) + "\n";
        var best = double.MaxValue;
        for (int r = 0; r < runs; r++)
        {
            var manager = new CrossPromoManagerMini { applicationIdentifier = "net.zorbrawl.thumbs" };
            var watch = Stopwatch.StartNew();
            if (!manager.ParseCatalog(table)) return "crosspromo: the catalogue was refused";
            watch.Stop();
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
        }
        StaticState.ResetAll();
        return $"crosspromo: a catalogue of {table.Length / 1024} KiB whose title names {places} places parses in {best:0.0} ms (best of {runs}; target within one frame, <= 16 ms)";
    }
}
