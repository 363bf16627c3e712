// Feeds random and mutated shared-object files to the reader and counts anything that escapes it.
// usage: dotnet run --project tools/Zorbrawl.LegacyFuzz -c Release -- [inputs] [seed]
using System.Diagnostics;
using Zorbrawl.Engine;
using Zorbrawl.Game.Legacy;
using Zorbrawl.Game.Tests;

// An argument that is missing or does not parse as a number falls back to its default without a
// message.
long inputs = args.Length > 0 && long.TryParse(args[0], out var n) ? n : 2_000_000;
int seed = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 9;

var logger = new Logger { WriteToConsole = false, MinimumLevel = LogLevel.Warning };
long malformed = 0;
logger.Written += _ => malformed++;
using var host = new HeadlessHost(logger: logger);

// One generator is passed along through the whole run, so replaying a failure means starting again
// from input 0 with the same seed.
var random = new Random(seed);
var corpus = SolFuzz.Corpus();
long failures = 0, members = 0, withMembers = 0, bytes = 0;
int maxMembers = 0;
var watch = Stopwatch.StartNew();
for (long i = 0; i < inputs; i++)
{
    var data = SolFuzz.Next(random, corpus);
    bytes += data.Length;
    try
    {
        // The member counts change only once the parse has returned, so an input that throws adds
        // to bytes and failures alone.
        int count = SharedObjectParser.Parse(data).values.Count;
        members += count;
        if (count > 0) withMembers++;
        if (count > maxMembers) maxMembers = count;
    }
    catch (Exception e)
    {
        // The postfix increment counts each failure but prints just the first ten, with the bytes
        // in hex.
        if (failures++ < 10) Console.WriteLine($"failure on input {i}: {e.GetType().Name}: {e.Message}\n  bytes: {Convert.ToHexString(data)}");
    }
    // True for input 0 and then once every 16,384 inputs.
    if ((i & 0x3FFF) == 0) logger.ClearRecent();
}
watch.Stop();
Console.WriteLine($"inputs {inputs}, seed {seed}, bytes {bytes}, time {watch.Elapsed.TotalSeconds:F1} s ({inputs / watch.Elapsed.TotalSeconds:F0} inputs/s)");
Console.WriteLine($"failures {failures}, malformed (one warning each) {malformed}, inputs yielding members {withMembers}, members {members}, most in one input {maxMembers}");
// Malformed inputs leave the exit code at 0; an escaped exception makes it 1.
return failures == 0 ? 0 : 1;
