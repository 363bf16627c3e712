using System.Diagnostics;
using Raylib_cs;

namespace Zorbrawl.Bench;

/// <summary>
/// The bare raylib programs the start and memory benches compare the game with. Shared with
/// bench/Zorbrawl.BareWindow, which builds them alone (JIT or native) to stand beside the release builds.
/// </summary>
internal static class BareWindow
{
    /// <summary>What the game logs at its first frame, read by the start bench (the game's own log line).</summary>
    public const string FirstFrameLog = "First frame shown";

    /// <summary>The game's window (1280×720, MSAA 4x, resizable), one cleared frame.</summary>
    public static int Start()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Zorbrawl start (bare)");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(26, 15, 46, 255));
        Raylib.EndDrawing();
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine(FormattableString.Invariant($"{FirstFrameLog} {since.TotalMilliseconds:0} ms after the process started"));
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The game's window flags, one 1280×720 texture drawn over it every frame.</summary>
    public static int Session(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Zorbrawl memory (bare)");
        Raylib.SetTargetFPS(60);
        var image = Raylib.GenImageGradientLinear(1280, 720, 45, new Raylib_cs.Color(26, 15, 46, 255), new Raylib_cs.Color(240, 120, 40, 255));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.DrawTexture(texture, 0, 0, Raylib_cs.Color.White);
            Raylib.EndDrawing();
        }
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        return 0;
    }
}
