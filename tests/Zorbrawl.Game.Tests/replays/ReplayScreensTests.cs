using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.Replays;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Replays;
using Zorbrawl.Game.Round;

/// <summary>The replays list and a replay played from it, and the command line's --replay and dev replay-check.</summary>
[Collection("GameState")]
public class ReplayScreensTests
{
    /// <summary>A finished bot-against-bot match's replay, as the game writes it.</summary>
    private static byte[] Recorded(ZorGameMode mode = ZorGameMode.Classic)
    {
        using var rig = new ReplayRig(seed: 3);
        return ReplayFormat.Write(rig.PlayMatch(mode, leftBot: true, rightBot: true));
    }

    [Fact]
    public void The_list_shows_each_replay_plays_one_says_why_another_cannot_play_and_back_returns_to_it()
    {
        var good = Recorded();
        var dir = GameRig.NewTempDir();
        var replays = Path.Combine(dir, ReplayStore.Folder);
        Directory.CreateDirectory(replays);
        File.WriteAllBytes(Path.Combine(replays, "20270102-120000-000-00000001.zrpl"), good);
        File.WriteAllBytes(Path.Combine(replays, "20270101-120000-000-00000002.zrpl"), good[..20]);
        try
        {
            using var rig = new ReplayRig(dataDir: dir);
            var screen = GameObject.FindObjectOfType<ScreenReplays>()!;
            Assert.Equal(2, screen.Entries.Count);
            var file = ReplayStore.Parse(good, "x", out _)!;
            Assert.Contains($" · Blinky vs Clyde · {file.WinsLeft}-{file.WinsRight}, ", screen.row_labels[0].text);
            Assert.Contains("This replay cannot be played", screen.row_labels[1].text);
            Assert.False(screen.rows[2].gameObject.activeSelf);
            Assert.False(screen.next_page_button!.gameObject.activeSelf);

            rig.Click("replay_row_1");
            Assert.Equal("Replay 20270101-120000-000-00000002.zrpl refused: the file ends early (truncated at byte 20)", screen.message!.text);
            Assert.Single(rig.Lines(), l => l == screen.message.text);
            Assert.Null(ReplaySession.Playback);

            // Keys alone: the focus shows, goes up to the first row, and Enter plays it.
            rig.Tap(Key.Tab);
            for (int i = 0; i < 3; i++) rig.Tap(Key.Up);
            rig.Frames(10);
            Assert.Same(screen.rows[0], Zorbrawl.Game.Ui.UiFocus.Instance!.Focused);
            rig.Tap(Key.Enter);
            Assert.True(rig.Host.RunUntil(() => GameManager.current_screen is ScreenRound, 300));
            Assert.NotNull(ReplaySession.Playback);
            rig.Frames(30);
            Assert.True(GameObject.Find("replay_label")!.activeInHierarchy);

            rig.Tap(Key.Escape);
            Assert.True(rig.Host.RunUntil(() => GameManager.current_screen is ScreenReplays { IsDestroyed: false }, 300));
            Assert.Null(ReplaySession.Playback);
            rig.Frames(30);
            rig.Click("back_button");
            Assert.True(rig.Host.RunUntil(() => rig.Loads[^1] == GameManager.SceneMainMenu, 300));
        }
        finally { Directory.Delete(dir, true); }
    }

    private static (int code, string stdout, string stderr) RunMain(params string[] args)
    {
        var (out0, err0) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try { return (Program.Main(args), o.ToString(), e.ToString()); }
        finally { Console.SetOut(out0); Console.SetError(err0); StaticState.ResetAll(); }
    }

    [Fact]
    public void The_command_line_plays_a_replay_to_its_end_checks_replays_and_refuses_a_hostile_one_in_one_line()
    {
        var dir = GameRig.NewTempDir();
        Directory.CreateDirectory(dir);
        var good = Path.Combine(dir, "good.zrpl");
        var bad = Path.Combine(dir, "bad.zrpl");
        File.WriteAllBytes(good, Recorded(ZorGameMode.OneHit));
        var hostile = File.ReadAllBytes(good);
        hostile[^1] ^= 0x40;
        File.WriteAllBytes(bad, ReplayFormatTests.Hostile("unknown skin"));
        var tampered = Path.Combine(dir, "tampered.zrpl");
        File.WriteAllBytes(tampered, hostile);
        try
        {
            var (code, stdout, _) = RunMain("dev", "replay-check", good);
            Assert.Equal(0, code);
            Assert.StartsWith("good.zrpl: ok, every round's checksum matches (OneHit, blinky against clyde, ", stdout.Trim());

            (code, stdout, _) = RunMain("dev", "replay-check", good, bad, tampered);
            Assert.Equal(1, code);
            var lines = stdout.Trim().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
            Assert.Equal(3, lines.Length);
            Assert.Equal("Replay bad.zrpl refused: unknown skin \"nobody\" on the right side", lines[1]);
            // A checksum bit flipped: the round plays the same, the recording no longer matches it.
            Assert.Contains("tampered.zrpl: MISMATCH: round", lines[2]);
            Assert.Contains("checksum differs", lines[2]);

            string data = Path.Combine(dir, "data");
            (code, _, var stderr) = RunMain("--headless", "--replay", good, "--data-dir", data, "--log-level", "info");
            Assert.Equal(0, code);
            Assert.DoesNotContain("[error]", stderr);
            Assert.False(Directory.Exists(Path.Combine(data, ReplayStore.Folder)), "a replay recorded itself");
            Assert.Contains("Replay over", File.ReadAllText(Path.Combine(data, "zorbrawl.log")));

            (code, _, stderr) = RunMain("--headless", "--replay", bad, "--data-dir", data);
            Assert.Equal(Program.BadArguments, code);
            Assert.Equal("Replay bad.zrpl refused: unknown skin \"nobody\" on the right side", stderr.Trim());
            (code, _, stderr) = RunMain("--headless", "--replay", Path.Combine(dir, "none.zrpl"), "--data-dir", data);
            Assert.Equal(Program.BadArguments, code);
            Assert.Equal("Replay none.zrpl refused: no such file", stderr.Trim());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("Classic", "attentive", "bot")]
    [InlineData("OneHit", "casual", "attentive")]
    [InlineData("Classic", "bot", "casual", "--rates", "30,2,60,8", "--bot", "0.2,0.1,0.1,0.1,0.3,8,0.4,0.04,0.05")]
    public void The_simulators_replays_play_through_the_round_screen_to_the_same_checksums(string mode, string left, string right, params string[] tried)
    {
        var dir = GameRig.NewTempDir();
        try
        {
            var (code, _, _) = RunMain(["simulate", "--matches", "2", "--mode", mode, "--left", left, "--right", right, "--replays", dir, .. tried]);
            Assert.Equal(0, code);
            var files = Directory.GetFiles(dir, "*.zrpl");
            Assert.Equal(2, files.Length);
            foreach (var f in files)
            {
                var (line, ok) = Zorbrawl.Dev.ReplayCheckTool.Check(f);
                StaticState.ResetAll();
                Assert.True(ok, line);
            }
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
