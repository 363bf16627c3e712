using System.CommandLine;
using Zorbrawl.Engine;

namespace Zorbrawl.Dev;

using Zorbrawl.Game;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Replays;

/// <summary>
/// "dev replay-check FILE...": plays each replay headless and prints one line per file: every round's checksum
/// matches, where it parts from its recording, or why the file is refused. Exit code 1 when any is not ok.
/// </summary>
public sealed class ReplayCheckTool : IDevTool
{
    public Command Build()
    {
        var files = new Argument<string[]>("files") { Description = "Replay files", Arity = ArgumentArity.OneOrMore };
        var cmd = new Command("replay-check", "Play replays headless and say, per file, whether every round's checksum matches") { files };
        cmd.SetAction(parse =>
        {
            bool allOk = true;
            foreach (var path in parse.GetValue(files)!)
            {
                var (line, ok) = Check(path);
                Console.WriteLine(line);
                allOk &= ok;
            }
            return allOk ? 0 : 1;
        });
        return cmd;
    }

    /// <summary>One file's line, and whether it matched.</summary>
    public static (string line, bool ok) Check(string path)
    {
        string shown = Path.GetFileName(path);
        var logger = new Logger { WriteToConsole = false, MinimumLevel = LogLevel.Warning };
        using var host = new HeadlessHost(seed: 1, prefs: new MemoryPrefsStore(), logger: logger, settleMemory: true);
        StaticState.ResetAll();
        // The catalogue is what the skins are checked against, so the game boots first (on the empty round).
        GameApp.Boot(host.Engine, new LaunchOptions { Scene = Zorbrawl.Game.Core.GameManager.SceneReplays });
        var file = ReplayStore.Load(path, out var refusal);
        if (file == null) { GameApp.Shutdown(); return (refusal!, false); }
        ReplaySession.Play(file, Zorbrawl.Game.Core.GameManager.SceneReplays);
        var playback = ReplayCheck.RunToEnd(host.Frame, file);
        var line = ReplayCheck.Describe(shown, file, playback);
        bool ok = playback is { Finished: true, AllMatch: true } && playback.Checks.Count == file.Rounds.Count;
        GameApp.Shutdown();
        return (line, ok);
    }
}
