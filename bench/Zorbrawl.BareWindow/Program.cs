/*
 * Starts a bare window run by exact argument match, so session --frames x prints usage and exits
 * with 2.
 */
using Zorbrawl.Bench;

return args switch
{
    ["start"] => BareWindow.Start(),
    ["session", "--frames", var n] when int.TryParse(n, out var frames) => BareWindow.Session(frames),
    ["session"] => BareWindow.Session(300),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: zorbrawl-bare start | session [--frames N]");
    return 2;
}
