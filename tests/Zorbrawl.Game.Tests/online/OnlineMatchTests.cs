/*
 * Connects OnlineMatch objects of one process over loopback UDP and checks how they meet, play,
 * refuse, pause, part and play again. A test makes its sides with Make or Started, advances them
 * with Pump, and then reads Phase, Notice, Session and the toy game's confirmed checksums. Started
 * leaves both sides playing with seed 42, the host on script 1 and the guest on script 2, so later
 * pumps must pass the same script numbers for the result to equal ToyMatch.Local with those
 * values. Pump updates just the sides it is given, so a condition needs each side it depends on in
 * the list.
 */
using System.Net;
using System.Net.Sockets;
using Zorbrawl.Game.Online;
using static Zorbrawl.Game.Tests.Online.OnlineRig;

namespace Zorbrawl.Game.Tests.Online;

public class OnlineMatchTests
{
    [Theory]
    [InlineData(60, 120, 5, 3)]
    [InlineData(60, 120, 30, 1)]   // a bad line: the inputs' redundancy and LiteNetLib's resends carry it
    [InlineData(300, 300, 0, 1)]   // far away: the match waits at the window's edge every few frames
    public void A_whole_match_over_loopback_with_latency_and_loss_ends_alike_on_both_machines_and_as_played_on_one(int minMs, int maxMs, int loss, int points)
    {
        var (host, guest) = Started(Settings(minMs, maxMs, loss), Settings(minMs, maxMs, loss), points);
        using var _h = host;
        using var _g = guest;
        Assert.True(Pump(() => host.Phase == OnlinePhase.Over && guest.Phase == OnlinePhase.Over, Deadline, (host, 1), (guest, 2)),
            $"host {host.Phase} {host.Notice}, guest {guest.Phase} {guest.Notice}");

        Assert.Equal(NoticeKind.Finished, host.Notice.Kind);
        Assert.Equal(NoticeKind.Finished, guest.Notice.Kind);
        var local = ToyMatch.Local(42, 1, 2, 2, 2, points);
        // Sums holds one entry per frame from frame 0, so 500 sums mean a last frame of 499.
        Assert.Equal(local.Sums.Count - 1, host.Session!.EndFrame);
        Assert.Equal(host.Session.EndFrame, guest.Session!.EndFrame);
        Assert.Equal(local.Sums, ((ToyMatch)host.Game!).ConfirmedSums);
        Assert.Equal(local.Sums, ((ToyMatch)guest.Game!).ConfirmedSums);
        Assert.Equal(local.Heard, ((ToyMatch)host.Game!).Heard);
        Assert.Equal(local.Heard, ((ToyMatch)guest.Game!).Heard);
        // At 60 ms an input is over three ticks under way, longer than the delay of two frames, so
        // some frames are played on a guessed input and a wrong guess has to be put right.
        Assert.True(host.Session.Rollbacks + guest.Session.Rollbacks > 0);
        Assert.True(host.Session.SumsCompared > 0);
    }
}

public class OnlineFaultTests
{
    public static TheoryData<string, string, string, string, RefuseReason> Mismatches => new()
    {
        // host version, guest version, guest's skin, host's skin
        { "1.0.0", "1.0.1", "clyde", "blinky", RefuseReason.Version },
        { "1.0.0", "1.0.0", "../../etc/passwd", "blinky", RefuseReason.Skin },   // a guest skin this catalogue lacks
        { "1.0.0", "1.0.0", "clyde", "pinky", RefuseReason.Skin },               // a host skin the guest's catalogue lacks
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_mismatch_is_refused_on_both_sides_with_the_reason(string hostVersion, string guestVersion, string guestSkin, string hostSkin, RefuseReason reason)
    {
        // The host's catalogue has pinky as well, so that only the guest can object to it in the
        // last row.
        using var host = Make(Settings(version: hostVersion), skins: ["blinky", "clyde", "inky", "pinky"]);
        using var guest = Make(Settings(version: guestVersion));
        Assert.True(host.Host(0, 0, [], 1, hostSkin));
        guest.Join(At(host), guestSkin);
        Assert.True(Pump(() => guest.Phase == OnlinePhase.Over && host.Notice.Kind == NoticeKind.Refused, Deadline, (host, 0), (guest, 0)),
            $"host {host.Phase} {host.Notice}, guest {guest.Phase} {guest.Notice}");
        // Record equality compares these two texts as well, so they are blanked here and checked
        // below for the version row.
        Assert.Equal(new Notice(NoticeKind.Refused, reason), guest.Notice with { Here = "", There = "" });
        Assert.Equal(reason, host.Notice.Reason);
        Assert.Null(host.Session);
        Assert.Null(guest.Session);
        if (reason == RefuseReason.Version)
        {
            // Here is the reader's own version and There the other's, so the pairs mirror each
            // other: the guest holds 1.0.1 and 1.0.0, the host 1.0.0 and 1.0.1.
            Assert.Equal((guestVersion, hostVersion), (guest.Notice.Here, guest.Notice.There));
            Assert.Equal((hostVersion, guestVersion), (host.Notice.Here, host.Notice.There));
        }
    }

    [Fact]
    public void Rules_the_guest_cannot_play_are_refused_by_the_guest_and_the_host_hears_why()
    {
        using var host = Make(Settings());
        // The host offers mode 1, which Make's default check allows, while this guest accepts mode
        // 0 only; the refusal must therefore travel from guest to host.
        using var guest = Make(Settings(), rules: (mode, _) => mode == 0);
        Assert.True(host.Host(0, 1, [], 1, "blinky"));
        guest.Join(At(host), "clyde");
        Assert.True(Pump(() => guest.Phase == OnlinePhase.Over && host.Phase == OnlinePhase.Over, Deadline, (host, 0), (guest, 0)));
        Assert.Equal((NoticeKind.Refused, RefuseReason.Rules), (guest.Notice.Kind, guest.Notice.Reason));
        Assert.Equal((NoticeKind.Refused, RefuseReason.Rules), (host.Notice.Kind, host.Notice.Reason));
    }

    [Fact]
    public void A_third_player_is_refused_and_the_match_plays_on_to_the_same_end()
    {
        var (host, guest) = Started(Settings(), Settings(), points: 1);
        using var _h = host;
        using var _g = guest;
        using var third = Make(Settings());
        third.Join(At(host), "inky");
        Assert.True(Pump(() => third.Phase == OnlinePhase.Over && host.Phase == OnlinePhase.Over && guest.Phase == OnlinePhase.Over,
            Deadline, (host, 1), (guest, 2), (third, 0)));
        Assert.Equal((NoticeKind.Refused, RefuseReason.Full), (third.Notice.Kind, third.Notice.Reason));
        Assert.Equal(1, host.RefusedPeers);
        Assert.Equal(NoticeKind.Finished, host.Notice.Kind);
        Assert.Equal(NoticeKind.Finished, guest.Notice.Kind);
        Assert.Equal(ToyMatch.Local(42, 1, 2, 2, 2, 1).Sums.Count - 1, host.Session!.EndFrame);
    }

    [Theory]
    [InlineData(false)]  // vanished without a word, as a killed process
    [InlineData(true)]   // left on purpose
    public void An_opponent_who_goes_silent_or_leaves_ends_the_match_with_opponent_left(bool leaves)
    {
        // The short timeout lets the silent case end after 600 ms rather than the rig's usual 5
        // seconds.
        var (host, guest) = Started(Settings(timeoutMs: 600), Settings(timeoutMs: 600));
        using var _h = host;
        using var _g = guest;
        Assert.True(Pump(() => host.Session!.ConfirmedFrame > 30, Deadline, (host, 1), (guest, 2)));
        if (leaves) guest.Leave(); else guest.Vanish();
        // The guest is left out of the pump from here on, so nothing but what it did on leaving,
        // or its silence, can tell the host.
        Assert.True(Pump(() => host.Phase == OnlinePhase.Over, Deadline, (host, 1)));
        Assert.Equal(NoticeKind.OpponentLeft, host.Notice.Kind);
        Assert.Equal(SessionEnd.None, host.Session!.End);
    }

    [Fact]
    public void Garbage_and_a_flood_on_the_host_port_are_dropped_and_counted_and_the_match_ends_as_it_should()
    {
        var s = Settings();
        // Below, 44 datagrams a tick at 60 ticks a second make about 2640 a second from one
        // socket, far above this limit, so the limit has to act.
        s.PacketsPerSecondPerSender = 300;
        var (host, guest) = Started(s, Settings(), points: 1);
        using var _h = host;
        using var _g = guest;
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var rnd = new Random(5);
        var target = At(host);
        int sent = 0;
        bool Done() => host.Phase == OnlinePhase.Over && guest.Phase == OnlinePhase.Over;
        // Pump asks this condition once before each round of updates, which makes it the place to
        // send one burst per tick.
        Assert.True(Pump(() =>
        {
            // Each tick: a few random datagrams of any size, and a burst carrying the game's tag.
            for (int i = 0; i < 4; i++)
            {
                var junk = new byte[rnd.Next(0, 600)];
                rnd.NextBytes(junk);
                udp.Send(junk, junk.Length, target);
            }
            for (int i = 0; i < 40; i++)
            {
                // At least two bytes, or the indexes from the end would throw; at length 2 the
                // datagram is nothing but the tag. The tag goes in after the random fill, which
                // would otherwise overwrite it.
                var tagged = new byte[rnd.Next(2, 40)];
                rnd.NextBytes(tagged);
                tagged[^2] = 0x5A;
                tagged[^1] = 0xB7;
                udp.Send(tagged, tagged.Length, target);
            }
            sent++;
            return Done();
        }, Deadline, (host, 1), (guest, 2)));
        Assert.Equal(NoticeKind.Finished, host.Notice.Kind);
        Assert.Equal(NoticeKind.Finished, guest.Notice.Kind);
        Assert.Equal(ToyMatch.Local(42, 1, 2, 2, 2, 1).Sums.Count - 1, guest.Session!.EndFrame);
        Assert.True(host.Dropped > 0, "garbage should be counted");
        Assert.True(host.Flooded > 0, "the flood should be cut");
    }

    [Fact]
    public void A_pause_asked_on_one_side_is_seen_on_both_and_the_match_resumes_to_the_same_end()
    {
        var (host, guest) = Started(Settings(20, 40, 0), Settings(20, 40, 0), points: 1);
        using var _h = host;
        using var _g = guest;
        Assert.True(Pump(() => guest.Session!.ConfirmedFrame > 60, Deadline, (host, 1), (guest, 2)));
        guest.RequestPause(true);
        Assert.True(Pump(() => host.Paused, Deadline, (host, 1), (guest, 2)));
        Assert.True(host.PausedByPeer);
        Assert.False(guest.PausedByPeer);
        int frame = host.Session!.Frame;
        // The condition never holds, so this just runs about 18 ticks and returns false; Frame
        // must stand still meanwhile.
        Pump(() => false, TimeSpan.FromMilliseconds(300), (host, 1), (guest, 2));
        Assert.Equal(frame, host.Session.Frame);
        // Lifted by the side that did not ask for it. The pause costs no match frame, so the end
        // frames below stay those of a match without one.
        host.RequestPause(false);
        Assert.True(Pump(() => host.Phase == OnlinePhase.Over && guest.Phase == OnlinePhase.Over, Deadline, (host, 1), (guest, 2)));
        Assert.Equal(ToyMatch.Local(42, 1, 2, 2, 2, 1).Sums.Count - 1, host.Session.EndFrame);
        Assert.Equal(host.Session.EndFrame, guest.Session!.EndFrame);
    }

    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1")]        // asked directly
    [InlineData("0.0.0.0", "127.255.255.255")]    // the loopback's broadcast address reaches a host listening on every address
    public void Join_finds_a_waiting_host_by_asking_the_discovery_address(string hostBind, string discovery)
    {
        var hs = Settings();
        hs.BindAddress = IPAddress.Parse(hostBind);
        using var host = Make(hs);
        Assert.True(host.Host(0, 0, [], 1, "blinky"));
        var s = Settings();
        s.DiscoveryAddress = IPAddress.Parse(discovery);
        // Host was given port 0 and the system picked a free one, so the finder is told which port
        // to ask.
        using var finder = new HostFinder(s, host.Port);
        // The finder isn't one of the pumped sides, so the condition updates it before each look
        // at its list.
        Assert.True(Pump(() => { finder.Update(); return finder.Hosts.Count > 0; }, TimeSpan.FromSeconds(30), (host, 0)));
        Assert.Equal(host.Port, finder.Hosts[0].At.Port);
        Assert.True(finder.Hosts[0].SameVersion);
    }
}

public class OnlineRematchTests
{
    [Fact]
    public void After_a_finished_match_both_go_back_to_the_selection_and_a_rematch_ends_as_the_first_did()
    {
        var (host, guest) = Started(Settings(60, 120, 5), Settings(60, 120, 5), points: 1);
        using var _h = host;
        using var _g = guest;
        bool Over() => host.Phase == OnlinePhase.Over && guest.Phase == OnlinePhase.Over;
        Assert.True(Pump(Over, Deadline, (host, 1), (guest, 2)));
        var first = ((ToyMatch)host.Game!).ConfirmedSums.ToList();

        // The guest comes back first and says ready while the host still reads the result.
        Assert.True(guest.BackToLobby());
        guest.SetReady(true);
        Assert.True(Pump(() => host.RemoteReady, Deadline, (host, 1), (guest, 2)));
        Assert.True(host.BackToLobby());
        // Going back must not clear the readiness already received: the guest has said it once and
        // this test doesn't have it say so again, so the match would not start.
        Assert.True(host.RemoteReady);
        host.SetReady(true);
        Assert.True(Pump(() => host.Phase == OnlinePhase.Playing && guest.Phase == OnlinePhase.Playing, Deadline, (host, 1), (guest, 2)));
        Assert.True(Pump(Over, Deadline, (host, 1), (guest, 2)));

        Assert.Equal((NoticeKind.Finished, NoticeKind.Finished), (host.Notice.Kind, guest.Notice.Kind));
        // The same seed and scripts give the same checksums, so a difference would mean that
        // something of the first match leaked into the second.
        Assert.Equal(first, ((ToyMatch)host.Game!).ConfirmedSums);
        Assert.Equal(first, ((ToyMatch)guest.Game!).ConfirmedSums);
    }
}
