/*
 * Plays matches on the full game, takes the replay files they leave behind and plays those back,
 * comparing the rules' checksums frame by frame. A test usually records in one rig, keeps the
 * bytes, disposes it and replays in a second rig, so nothing but the file carries over. Other
 * tests cover what a replay must leave untouched, pausing and stepping, and how files are saved
 * and pruned. GameManager, ReplaySession and ReplayStore are static, so the class runs in the
 * GameState collection.
 */
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.Replays;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Replays;

/// <summary>Matches played on the whole game, written as replays, played back headless: the same rounds, frame by frame.</summary>
[Collection("GameState")]
public class ReplayPlaybackTests
{
    [Theory]
    [InlineData(ZorGameMode.Classic, true, true)]
    [InlineData(ZorGameMode.Classic, false, true)]
    [InlineData(ZorGameMode.Classic, false, false)]
    [InlineData(ZorGameMode.OneHit, true, true)]
    [InlineData(ZorGameMode.OneHit, true, false)]
    [InlineData(ZorGameMode.OneHit, false, false)]
    [InlineData(ZorGameMode.Tournament, false, true)]
    [InlineData(ZorGameMode.Tournament, false, false)]
    public void A_replay_plays_every_round_again_with_the_same_checksum_at_every_frame(ZorGameMode mode, bool leftBot, bool rightBot)
    {
        // Declared outside the block because these must outlive the recording rig, whose data is
        // read before it is disposed.
        byte[] bytes;
        List<ulong[]> recorded;
        List<(bool, bool)> results;
        using (var rig = new ReplayRig(seed: 11))
        {
            var file = rig.PlayMatch(mode, leftBot, rightBot);
            results = ReplayRig.Results();
            recorded = rig.RoundChecksums.ToList();
            var saved = ReplayStore.List();
            Assert.Single(saved);
            bytes = File.ReadAllBytes(saved[0]);
            // The file on disk must match the replay in memory, so the last save holds the
            // finished match.
            Assert.Equal(ReplayFormat.Write(file), bytes);
            Assert.InRange(bytes.Length, 40, 8192);
        }

        // A different seed from the recording rig's 11: the fights can match just if playback
        // takes its randomness from the replay.
        using var again = new ReplayRig(seed: 99);
        var replay = ReplayStore.Parse(bytes, "test", out var refusal);
        Assert.Null(refusal);
        Assert.Equal(mode, replay!.Mode);
        Assert.Equal((leftBot, rightBot), (replay.Left.Bot, replay.Right.Bot));
        var p = again.Replay(replay);
        Assert.Equal(results, ReplayRig.Results());
        Assert.Equal(recorded.Count, again.RoundChecksums.Count);
        for (int r = 0; r < recorded.Count; r++)
        {
            // Guards against an empty comparison: two empty checksum lists would be equal too.
            Assert.True(recorded[r].Length > 60, "a fight of a second at least");
            Assert.Equal(recorded[r], again.RoundChecksums[r]);
        }
        // Playback's own verdict, checked beside the comparison with the recording rig's checksums
        // above.
        Assert.True(p.AllMatch);
    }

    [Fact]
    public void A_replay_awards_nothing_logs_no_analytics_writes_no_store_and_records_no_replay_of_itself()
    {
        byte[] bytes;
        using (var rig = new ReplayRig())
        {
            rig.PlayMatch(ZorGameMode.Classic, leftBot: false, rightBot: true);
            bytes = File.ReadAllBytes(ReplayStore.List()[0]);
        }
        using var again = new ReplayRig();
        // The starting values are read after the rig is up, so what start-up itself writes or logs
        // does not count against the replay.
        int experience = StoredPrefs.Experience.Value;
        var events = again.Analytics.Events.Count;
        int writes = again.Store.Writes;
        var before = GameManager.Match;
        var p = again.Replay(ReplayStore.Parse(bytes, "test", out _)!);
        // Runs on well past the end, so that a late reward, save or match-end screen would still
        // be caught.
        again.Frames(400);
        Assert.True(p.AllMatch);
        Assert.Equal(experience, StoredPrefs.Experience.Value);
        Assert.Equal(events, again.Analytics.Events.Count);
        Assert.Equal(writes, again.Store.Writes);
        Assert.Empty(ReplayStore.List());
        Assert.False(GameManager.current_screen is Zorbrawl.Game.Round.ScreenRound { IsMatchEnd: true }, "the match end shows in a replay");

        // Back: the player's own match, settings and clock return.
        Assert.NotNull(ReplayOverlay.Current);
        ReplayOverlay.Current!.Leave();
        Assert.True(again.RunUntilLoaded(GameManager.SceneReplays));
        // The same object must come back, not a match with equal values.
        Assert.Same(before, GameManager.Match);
        Assert.Null(ReplaySession.Playback);
        Assert.Null(again.Engine.Time.StepOverride);
    }

    [Fact]
    public void Pausing_and_stepping_a_replay_moves_the_fight_only_by_the_frames_stepped_and_it_still_matches()
    {
        byte[] bytes;
        using (var rig = new ReplayRig())
        {
            rig.PlayMatch(ZorGameMode.Classic, leftBot: false, rightBot: true);
            bytes = File.ReadAllBytes(ReplayStore.List()[0]);
        }
        using var again = new ReplayRig();
        var file = ReplayStore.Parse(bytes, "test", out _)!;
        ReplaySession.Play(file, GameManager.SceneReplays);
        // Waits until the fight is under way, so the pause falls in the middle of a round.
        Assert.True(again.Host.RunUntil(() => ReplayRig.RulesFrame >= 100, 2000));
        again.Tap(Key.P);
        // Read after the tap, since the tap may itself let frames pass before the pause takes
        // hold.
        int at = ReplayRig.RulesFrame;
        again.Frames(120);
        Assert.Equal(at, ReplayRig.RulesFrame);
        for (int i = 0; i < 3; i++) again.Tap(Key.N);
        // One frame for each tap of N: the 120 frames run while paused and the taps' own frames
        // add nothing.
        Assert.Equal(at + 3, ReplayRig.RulesFrame);
        again.Tap(Key.P);
        var p = ReplayCheck.RunToEnd(again.Host.Frame, file);
        Assert.True(p!.Finished && p.AllMatch);
    }

    [Fact]
    public void Each_round_end_rewrites_the_file_so_a_crash_loses_only_the_round_in_progress()
    {
        using var rig = new ReplayRig();
        var skins = Zorbrawl.Game.Thumb.SkinManager.Instance!;
        GameManager.Match.PlayerLeft = new Player { skin = skins.GetSkinById("blinky"), is_bot = true };
        GameManager.Match.PlayerRight = new Player { skin = skins.GetSkinById("clyde"), is_bot = true };
        GameManager.GoToRoundScreen();
        // Stops at the first result, while the match is still open. Both sides are bots, so no
        // input has to be supplied.
        Assert.True(rig.Host.RunUntil(() => GameManager.Match.results!.Count == 1, 20000));
        var saved = ReplayStore.List();
        Assert.Single(saved);
        var first = ReplayStore.Load(saved[0], out _)!;
        Assert.Single(first.Rounds);
        Assert.False(first.Decided);
        // No temporary file may be left beside the replay once a save is done.
        Assert.Empty(Directory.GetFiles(ReplayStore.Directory!, "*.tmp"));

        // Played back as it stands, the unfinished replay ends after its one round.
        using var again = new ReplayRig();
        var p = again.Replay(first);
        Assert.Single(p.Checks);
        Assert.True(p.AllMatch);
    }

    [Fact]
    public void Only_the_newest_replays_are_kept_as_many_as_the_setting_says()
    {
        using var rig = new ReplayRig();
        StoredPrefs.ReplaysKept.Value = 3;
        var data = ReplayFormat.Write(ReplayFormatTests.Small());
        // The six files have the same content and differ in name, one minute apart, so what is
        // kept depends on the names alone.
        for (int i = 0; i < 6; i++) Assert.True(ReplayStore.Save(ReplayStore.NameFor(new DateTime(2027, 1, 1, 10, i, 0, DateTimeKind.Utc), i), data));
        var kept = ReplayStore.List().Select(Path.GetFileName).ToArray();
        // Newest first: 10:05, 10:04 and 10:03 stay, while 10:00 to 10:02 are gone.
        Assert.Equal(new[] { "20270101-100500-000-00000005.zrpl", "20270101-100400-000-00000004.zrpl", "20270101-100300-000-00000003.zrpl" }, kept);
    }

    [Fact]
    public void A_folder_that_takes_no_replay_costs_the_replay_with_one_line_and_the_match_goes_on()
    {
        var dir = GameRig.NewTempDir();
        Directory.CreateDirectory(dir);
        // A file where the folder should be: every write fails as a full disk's would.
        File.WriteAllText(Path.Combine(dir, ReplayStore.Folder), "in the way");
        try
        {
            using var rig = new ReplayRig(dataDir: dir);
            rig.PlayMatch(ZorGameMode.Classic, leftBot: true, rightBot: true);
            // A match takes two wins, so at least two results show that it went on to its end.
            Assert.True(GameManager.Match.results!.Count >= 2);
            // Exactly one line for the whole match, even though a save is due at the end of each
            // round.
            Assert.Single(rig.Lines(), l => l.Contains("could not be saved", StringComparison.Ordinal));
            Assert.Empty(rig.Errors());
        }
        finally { Directory.Delete(dir, true); }
    }
}
