/*
 * Checks the rules of RollbackSession with two sessions joined by MemoryLink, so no socket or
 * clock is involved and one turn of a test's loop is one tick. Play is the common loop: deliver
 * what is due, call the test's hook and tick both sides, until both have ended or the bound is
 * reached. Its outcome can be compared with ToyMatch.Local, which plays the same seed and scripts
 * on one machine. The last tests hand raw bytes to Receive of a single session whose link leads
 * nowhere.
 */
using Zorbrawl.Game.Online;

namespace Zorbrawl.Game.Tests.Online;

public class RollbackSessionTests
{
    private sealed record Played(ToyMatch LeftGame, ToyMatch RightGame, RollbackSession Left, RollbackSession Right,
        Dictionary<int, ulong> LeftSums, Dictionary<int, ulong> RightSums, int Ticks);

    private static Played Play(int minTicks, int maxTicks, int loss, int leftDelay = 2, int rightDelay = 2,
        int points = 3, int linkSeed = 5, Action<int, RollbackSession, RollbackSession>? everyTick = null, int maxTicksTotal = 20000)
    {
        var lg = new ToyMatch(42, points);
        var rg = new ToyMatch(42, points);
        var (l, r, toRight, toLeft) = MemoryLink.Pair(lg, rg, linkSeed, minTicks, maxTicks, loss, leftDelay, rightDelay);
        var ls = new Dictionary<int, ulong>();
        var rs = new Dictionary<int, ulong>();
        // Add throws on a key it already has, so a frame confirmed twice fails the test.
        l.OnConfirmedSum = (f, s) => ls.Add(f, s);
        r.OnConfirmedSum = (f, s) => rs.Add(f, s);
        int t = 0;
        // Goes on until both have ended, as one side's last messages may still be under way to the
        // other; the bound ends a stuck match, whose End then stays None and fails the caller's
        // checks.
        while ((l.End == SessionEnd.None || r.End == SessionEnd.None) && t < maxTicksTotal)
        {
            // Deliveries come before the ticks. A message sent at zero latency in one turn arrives
            // in the next, since Deliver moves the link's clock on first; with an input delay of
            // two frames that is still in time for the frame its input is for.
            toRight.Deliver();
            toLeft.Deliver();
            everyTick?.Invoke(t, l, r);
            // The script is asked for the session's next input frame, not for t, so a tick spent
            // waiting doesn't shift the inputs against the frames.
            l.Tick(ToyMatch.Script(1, l.NextLocalFrame));
            r.Tick(ToyMatch.Script(2, r.NextLocalFrame));
            t++;
        }
        return new Played(lg, rg, l, r, ls, rs, t);
    }

    [Theory]
    [InlineData(0, 0, 0, 2, 2)]    // a perfect line: nothing to predict wrongly
    [InlineData(3, 7, 5, 2, 2)]    // 50-120 ms, 5 % lost
    [InlineData(3, 7, 5, 1, 2)]    // the two players chose different input delays
    [InlineData(6, 12, 30, 2, 2)]  // 100-200 ms, 30 % lost, packets overtaking each other
    [InlineData(18, 18, 0, 2, 1)]  // 300 ms each way: the match waits at the window's edge
    public void Both_sides_confirm_the_same_frames_as_one_machine_playing_the_same_inputs(int min, int max, int loss, int ld, int rd)
    {
        var p = Play(min, max, loss, ld, rd);
        var local = ToyMatch.Local(42, 1, 2, ld, rd);

        Assert.Equal(SessionEnd.Finished, p.Left.End);
        Assert.Equal(SessionEnd.Finished, p.Right.End);
        Assert.Equal(local.Sums.Count - 1, p.Left.EndFrame);
        Assert.Equal(p.Left.EndFrame, p.Right.EndFrame);
        for (int f = 0; f <= p.Left.EndFrame; f++)
        {
            Assert.Equal(local.Sums[f], p.LeftSums[f]);
            Assert.Equal(local.Sums[f], p.RightSums[f]);
        }
        // Points were heard once each, in order, on both machines, whatever was stepped again.
        Assert.Equal(local.Heard, p.LeftGame.Heard);
        Assert.Equal(local.Heard, p.RightGame.Heard);
        Assert.True(p.Left.SumsCompared > 0 && p.Right.SumsCompared > 0);
        // The row with no latency and no loss is left out, since inputs there arrive within the
        // input delay.
        if (loss > 0 || max > 0) Assert.True(p.Left.Rollbacks + p.Right.Rollbacks > 0, "a late line should have made a side roll back");
        Assert.InRange(p.Left.MaxRollbackFrames, 0, RollbackSession.InputWindow);
        Assert.InRange(p.Right.MaxRollbackFrames, 0, RollbackSession.InputWindow);
    }

    [Fact]
    public void Far_ahead_of_the_other_side_the_match_waits_and_never_predicts_past_the_window()
    {
        int maxPredicted = 0;
        // The right side's messages take half a second: the left would run ahead without a bound.
        var p = Play(30, 30, 0, points: 1, everyTick: (_, l, r) => maxPredicted = Math.Max(maxPredicted, Math.Max(l.PredictedFrames, r.PredictedFrames)));
        Assert.Equal(SessionEnd.Finished, p.Left.End);
        Assert.True(p.Left.StallTicks > 0);
        // The lower bound of 1 shows that a guess was made at all; without it a session that never
        // predicted would pass.
        Assert.InRange(maxPredicted, 1, RollbackSession.InputWindow);
    }

    [Fact]
    public void A_side_that_starts_late_is_caught_up_by_the_other_slowing_now_and_then()
    {
        var lg = new ToyMatch(42, 2);
        var rg = new ToyMatch(42, 2);
        var (l, r, toRight, toLeft) = MemoryLink.Pair(lg, rg, 3, 2, 2, 0);
        int t = 0;
        while ((l.End == SessionEnd.None || r.End == SessionEnd.None) && t < 20000)
        {
            toRight.Deliver();
            toLeft.Deliver();
            l.Tick(ToyMatch.Script(1, l.NextLocalFrame));
            // The right machine starts its match 5 ticks after the left.
            if (t >= 5) r.Tick(ToyMatch.Script(2, r.NextLocalFrame));
            t++;
        }
        Assert.Equal(SessionEnd.Finished, r.End);
        Assert.True(l.SkippedTicks > 0, "the side ahead should have slowed");
        Assert.Equal(0, r.SkippedTicks);
    }

    [Fact]
    public void Machines_whose_rules_differ_stop_at_the_next_exchanged_checksum()
    {
        var lg = new ToyMatch(42);
        var rg = new ToyMatch(42) { DivergeAt = 70 };
        var (l, r, toRight, toLeft) = MemoryLink.Pair(lg, rg, 1, 2, 4, 0);
        for (int t = 0; t < 2000 && (l.End == SessionEnd.None || r.End == SessionEnd.None); t++)
        {
            toRight.Deliver(); toLeft.Deliver();
            l.Tick(ToyMatch.Script(1, l.NextLocalFrame));
            r.Tick(ToyMatch.Script(2, r.NextLocalFrame));
        }
        Assert.Equal(SessionEnd.Desync, l.End);
        Assert.Equal(SessionEnd.Desync, r.End);
        // The right game parts at frame 70, and 120 is the first frame after it whose checksums
        // are exchanged, so both stop there rather than at 70.
        Assert.Equal(120, l.EndFrame);
        Assert.Equal(120, r.EndFrame);
        // What the right received is what the left computed, so the two differ by their games and
        // not by a message spoiled on the way.
        Assert.Equal(l.LocalSumAtEnd, r.RemoteSumAtEnd);
        Assert.NotEqual(l.LocalSumAtEnd, l.RemoteSumAtEnd);
    }

    // An inputs message as a session writes it, with each field open to spoiling.
    private static byte[] Inputs(int from = 0, byte[]? inputs = null, int ack = -1, int frame = 0, int advantage = 0,
        byte match = 0, byte protocol = Wire.Protocol, int cut = 0, bool trailing = false)
    {
        // The defaults give one input for frame 0 and an acknowledgement of -1, so a misfit built
        // below departs from them in one field.
        inputs ??= [1];
        var w = new WireWriter().Begin(MessageType.Inputs).U8(match).I32(from).U8((byte)inputs.Length);
        foreach (var b in inputs) w.U8(b);
        w.I32(ack).I32(frame).I32(advantage);
        if (trailing) w.U8(7);
        var bytes = w.ToArray();
        bytes[0] = protocol;
        return bytes[..(bytes.Length - cut)];
    }

    public static TheoryData<byte[]> Misfits => new()
    {
        Array.Empty<byte>(),
        new byte[] { Wire.Protocol },
        Inputs(protocol: 9),                        // another protocol
        Inputs(match: 1),                           // a packet of another match of the connection (a rematch)
        Inputs(cut: 5),                             // cut short
        Inputs(inputs: []),                         // no inputs
        Inputs(inputs: [0x80]),                     // unknown bits
        Inputs(from: 0x7F000000),                   // far in the future
        Inputs(from: -1),                           // a negative frame
        Inputs(ack: 50),                            // acknowledges inputs never sent
        Inputs(trailing: true),                     // a byte too many
        new WireWriter().Begin(MessageType.Sum).U8(0).I32(7).U64(1).ToArray(),   // not a checksum frame
        new WireWriter().Begin(MessageType.Pause).Bool(true).ToArray(),          // not the session's
    };

    [Theory]
    [MemberData(nameof(Misfits))]
    public void A_message_that_does_not_fit_is_dropped_and_counted_and_changes_nothing(byte[] message)
    {
        var g = new ToyMatch(1);
        // Sending goes through Other, so the link needs a partner even though nothing is delivered
        // from it.
        var s = new RollbackSession(g, new MemoryLink(1, 0, 0, 0) { Other = new MemoryLink(2, 0, 0, 0) }, true, 2);
        s.Tick(1);
        ulong before = g.Checksum();
        Assert.False(s.Receive(message));
        Assert.Equal(1, s.DroppedMessages);
        s.Tick(1);
        Assert.Equal(0, s.Rollbacks);
        // No input of the other side was accepted, so nothing is confirmed, yet the game steps on
        // with a guessed one, which the changed checksum shows.
        Assert.Equal(-1, s.ConfirmedFrame);
        Assert.NotEqual(before, g.Checksum());
    }

    [Fact]
    public void Random_bytes_never_throw()
    {
        var g = new ToyMatch(1);
        var s = new RollbackSession(g, new MemoryLink(1, 0, 0, 0) { Other = new MemoryLink(2, 0, 0, 0) }, true, 2);
        var rnd = new Random(3);
        for (int i = 0; i < 20000; i++)
        {
            var b = new byte[rnd.Next(0, 40)];
            rnd.NextBytes(b);
            // Every second message, if long enough, gets a fitting start (protocol, type, match
            // 0), so that random bytes reach the reading of the fields instead of falling at the
            // header.
            if (b.Length > 2 && i % 2 == 0) { b[0] = Wire.Protocol; b[1] = (byte)MessageType.Inputs; b[2] = 0; }
            s.Receive(b);
            if (i % 100 == 0) s.Tick(0);
        }
        Assert.True(s.DroppedMessages > 0);
    }
}
