using Zorbrawl.Engine;

// Usage: PrefsWriter <store file> [max writes]. Bounded so it ends by itself if nobody kills it.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: PrefsWriter <store file> [max writes]");
    return 2;
}
int max = args.Length > 1 && int.TryParse(args[1], out var m) ? m : 200_000;
using var store = new SqlitePrefsStore(args[0], new Logger { WriteToConsole = false });
Console.WriteLine("ready");
for (int i = 0; i < max; i++)
{
    store.SetInt("k" + i, i);
    Console.WriteLine(i);
}
return 0;
