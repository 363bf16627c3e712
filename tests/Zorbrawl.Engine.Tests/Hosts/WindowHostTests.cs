/*
 * Checks that the window host refuses to start on Linux when no display is configured, returning
 * exit code 2 and one line on standard error. The test changes environment variables and the
 * console's error writer, which belong to the whole process, so it runs in the non-parallel
 * collection and restores them in a finally block.
 */
using Zorbrawl.Engine.Tests.Support;

namespace Zorbrawl.Engine.Tests.Hosts;

[Collection("GameState")]
public class WindowHostTests
{
    [LinuxFact]
    public void WithoutADisplayTheHostSaysSoInOneLineAndExitsWithCode2BeforeTouchingTheLibrary()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var error = Console.Error;
        var captured = new StringWriter();
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", "");
            Console.SetError(captured);
            bool built = false;
            // Sets the flag before throwing, so built staying false proves that Run returned
            // without ever calling this factory.
            var host = new WindowHost(new WindowOptions(), _ => { built = true; throw new InvalidOperationException(); });
            Assert.False(WindowHost.HasDisplay());
            Assert.Equal(2, host.Run(frames: 1, screenshotPath: "unused.png"));
            Assert.False(built);
            Assert.Equal(WindowHost.NoDisplayMessage + Environment.NewLine, captured.ToString());
        }
        finally
        {
            Console.SetError(error);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
