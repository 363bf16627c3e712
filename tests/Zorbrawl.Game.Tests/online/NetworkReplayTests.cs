/*
 * Plays a whole rules match between two OnlineMatch objects over loopback and compares what each
 * side recorded with a reference made in one process from the same scripted inputs. Side builds
 * each machine's match and wraps its RulesMatch in Watched, which gathers the checksums of
 * confirmed frames; Local yields the reference checksums and replay; Bytes gives files one
 * creation time before they are compared. The second test needs no network: it steps and confirms
 * a RulesMatch itself and marks a desync partway. Both read LeftScript and RightScript by frame
 * number, so a frame's input doesn't depend on where it is played.
 */
using System.Diagnostics;
using Zorbrawl.Game.Online;
using Zorbrawl.Game.Replays;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Round.Rules;
using Zorbrawl.Game.Tests.Replays;
using static Zorbrawl.Game.Tests.Online.RulesMatchTests;

namespace Zorbrawl.Game.Tests.Online;

using Zorbrawl.Game.Core;

/// <summary>Each machine's replay of a network match of the round's rules: the same file on both, the same
/// as the match played on one machine, and it plays back through the round screen.</summary>
[Collection("GameState")]
public sealed class NetworkReplayTests
{
    private const ulong Seed = 77;
    private static readonly DateTime Recorded = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The match with its checksum kept at every confirmed frame.</summary>
    private sealed class Watched(RulesMatch inner) : IRollbackGame
    {
        public readonly RulesMatch Inner = inner;
        public readonly List<ulong> ConfirmedSums = new();
        /// <summary>
        /// A frame stepped again after a rollback overwrites its own slot, so Confirmed reads the
        /// sum of the latest run. Frames 6 and 70 share slot 6, so a frame must be confirmed before
        /// the one 64 later is stepped.
        /// </summary>
        private readonly ulong[] sums = new ulong[64];
        public void Save(int frame) => Inner.Save(frame);
        public void Load(int frame) => Inner.Load(frame);
        public void Step(int frame, byte left, byte right) { Inner.Step(frame, left, right); sums[frame % sums.Length] = Inner.Checksum(); }
        public ulong Checksum() => Inner.Checksum();
        public bool IsOver => Inner.IsOver;
        public void Confirmed(int frame)
        {
            // The count is the next frame due: after frames 0 to 4 it is 5, so a frame skipped or
            // confirmed twice fails here.
            Assert.Equal(ConfirmedSums.Count, frame);
            ConfirmedSums.Add(sums[frame % sums.Length]);
            Inner.Confirmed(frame);
        }
    }

    private static OnlineMatch Side(OnlineSettings s) =>
        new(s, id => OnlineRig.Skins.Contains(id), (mode, rules) => RulesMatch.TryReadRules(mode, rules, out _), (setup, _) =>
        {
            RulesMatch.TryReadRules(setup.Mode, setup.Rules, out var c);
            var m = new RulesMatch(setup.Seed, c);
            // Each side stamps its own current time, so the two files differ in CreatedUtc until
            // Bytes overwrites it.
            new NetworkReplay((ZorGameMode)setup.Mode, setup.Seed, c, setup.HostSkin, setup.GuestSkin, DateTime.UtcNow) { Save = false }.Attach(m);
            return new Watched(m);
        });

    /// <summary>The same inputs on one machine: the match's frames stepped one after another (the first two with
    /// nobody pressing, as the input delay has it), each round recorded by the simulator's own recorder.</summary>
    private static (List<ulong> Sums, ReplayFile Replay) Local(ZorGameMode mode, RulesConfig config)
    {
        var sums = new List<ulong>();
        var whole = new RulesMatch(Seed, config);
        for (int f = 0; !whole.IsOver; f++)
        {
            whole.Step(f, f < 2 ? (byte)0 : LeftScript(f), f < 2 ? (byte)0 : RightScript(f));
            sums.Add(whole.Checksum());
        }

        var sim = new SimulatedReplay(mode, Seed, new RulesSetup { config = config });
        // Counts frames of the whole match, since the scripts are read by match frame, while
        // s.frame belongs to the round and s is created anew for each one.
        int frame = 0, left = 0, right = 0;
        for (int index = 0; left < 2 && right < 2; index++)
        {
            var c = config;
            c.roundIndex = (byte)index;
            var s = RoundRules.Create(new RulesSetup { seed = RulesSetup.RoundSeed(Seed, index), config = c });
            var events = new RulesEvents();
            sim.BeginRound();
            for (; !s.Over; frame++)
            {
                var input = RulesInput.Of(frame >= 2 && LeftScript(frame) != 0, frame >= 2 && RightScript(frame) != 0);
                sim.Frame(s.frame, input);
                RoundRules.Step(ref s, input, ref events);
            }
            sim.EndRound(s);
            if (s.winner == 0) left++; else right++;
            // The match lets these frames pass between rounds, so they are skipped here as well;
            // without this the next round would read its inputs ResultFrames too early.
            frame += RulesMatch.ResultFrames;
        }
        return (sums, sim.Recorded);
    }

    private static byte[] Bytes(ReplayFile f)
    {
        // Changes the file passed in, so hostFile and guestFile carry this time when they are
        // written again further down.
        f.CreatedUtc = Recorded;
        return ReplayFormat.Write(f);
    }

    [Fact]
    public void Both_machines_write_the_replay_of_a_local_match_of_the_same_inputs_and_it_plays_back_round_by_round()
    {
        var mode = ZorGameMode.Classic;
        var config = Shipped;
        var (localSums, localReplay) = Local(mode, config);
        // Two wins end a match, so 2:0 gives two rounds and 2:1 gives three.
        Assert.InRange(localReplay.Rounds.Count, 2, 3);

        using var host = Side(OnlineRig.Settings(60, 120, 5));
        using var guest = Side(OnlineRig.Settings(60, 120, 5));
        Assert.True(host.Host(0, (byte)mode, RulesMatch.WriteRules(config), Seed, MatchFromCommandLine.DefaultLeftSkin));
        guest.Join(OnlineRig.At(host), MatchFromCommandLine.DefaultRightSkin);
        Assert.True(OnlineRig.Pump(() => host.Phase == OnlinePhase.Lobby && guest.Phase == OnlinePhase.Lobby, OnlineRig.Deadline, (host, 0), (guest, 0)));
        host.SetReady(true);
        guest.SetReady(true);
        var clock = Stopwatch.StartNew();
        long tick = 0;
        // OnlineRig.Pump feeds the toy game's script, so this loop does its own pacing: tick 60 is
        // due at one second, and a loop that is behind goes on without sleeping until it has
        // caught up.
        while (host.Phase != OnlinePhase.Over || guest.Phase != OnlinePhase.Over)
        {
            Assert.True(clock.Elapsed < OnlineRig.Deadline * 2, $"host {host.Phase} {host.Notice}, guest {guest.Phase} {guest.Notice}");
            // A session begins inside an update: its first input is for the first frame after the delay.
            host.Update(LeftScript(host.Session?.NextLocalFrame ?? 2));
            guest.Update(RightScript(guest.Session?.NextLocalFrame ?? 2));
            var ahead = TimeSpan.FromSeconds(++tick / 60.0) - clock.Elapsed;
            if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
        }

        Assert.Equal(NoticeKind.Finished, host.Notice.Kind);
        Assert.Equal(NoticeKind.Finished, guest.Notice.Kind);
        var (h, g) = ((Watched)host.Game!, (Watched)guest.Game!);
        Assert.Equal(localSums, h.ConfirmedSums);
        Assert.Equal(localSums, g.ConfirmedSums);
        // Without a rollback the equal files would not show that frames stepped twice are recorded
        // once.
        Assert.True(host.Session!.Rollbacks + guest.Session!.Rollbacks > 0, "the line made neither side roll back");

        var hostFile = h.Inner.Replay!.File;
        var guestFile = g.Inner.Replay!.File;
        byte[] expected = Bytes(localReplay);
        Assert.Equal(expected, Bytes(hostFile));
        Assert.Equal(expected, Bytes(guestFile));

        // Written and read back as any replay, each plays through the round screen with every round's checksum.
        using var rig = new ReplayRig(seed: 3);
        foreach (var file in new[] { hostFile, guestFile })
        {
            var read = ReplayStore.Parse(ReplayFormat.Write(file), "network", out var refusal);
            Assert.Null(refusal);
            var p = rig.Replay(read!);
            Assert.Equal(file.Rounds.Count, p.Checks.Count);
            Assert.True(p.AllMatch, string.Join("; ", p.Checks));
        }
    }

    [Fact]
    public void A_desync_keeps_the_rounds_both_agreed_on_under_a_name_that_says_so_and_before_any_round_keeps_nothing()
    {
        using var rig = new ReplayRig(seed: 4);
        var config = Shipped;
        var m = new RulesMatch(Seed, config);
        var replay = new NetworkReplay(ZorGameMode.Classic, Seed, config, "blinky", "clyde", Recorded).Attach(m);
        // Attached to no match, it has no round to keep, and it is marked while the store must
        // still be empty.
        var nothing = new NetworkReplay(ZorGameMode.Classic, Seed + 1, config, "blinky", "clyde", Recorded);
        nothing.MarkDesync();
        Assert.Empty(ReplayStore.List());

        int f = 0;
        // Stops after the confirmed frame that gives either side its first win, leaving f at the
        // next frame to step.
        for (; m.Current.leftWins + m.Current.rightWins == 0; f++)
        {
            m.Step(f, LeftScript(f), RightScript(f));
            m.Confirmed(f);
        }
        Assert.Equal(new[] { replay.FileName }, ReplayStore.List().Select(Path.GetFileName));
        // Half into the next round the machines part: that round is left out.
        for (int end = f + RulesMatch.ResultFrames + 30; f < end; f++)
        {
            m.Step(f, LeftScript(f), RightScript(f));
            m.Confirmed(f);
        }
        replay.MarkDesync();
        // One file, not two: the desync name takes the place of the name seen after the first
        // round.
        var kept = Assert.Single(ReplayStore.List());
        Assert.EndsWith(NetworkReplay.DesyncSuffix + ReplayStore.Extension, kept);
        var file = ReplayStore.Load(kept, out var refusal);
        Assert.Null(refusal);
        Assert.Single(file!.Rounds);
        Assert.True(rig.Replay(file).AllMatch);
    }
}
