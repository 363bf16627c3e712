/*
 * Plays the round's rules through two rollback sessions over a simulated line and compares them
 * with the same match stepped directly on one machine. Scripted presses depend only on the frame
 * number, so each run can be fed identical input, and per-frame checksums and KO events serve as
 * the evidence of agreement. The remaining tests cover the byte form of the rules: what WriteRules
 * produces must read back equal, and altered or mismatched bytes must be rejected by TryReadRules.
 */
using Zorbrawl.Game.Online;
using Zorbrawl.Game.Round.Rules;

namespace Zorbrawl.Game.Tests.Online;

public class RulesMatchTests
{
    public static readonly RulesConfig Shipped = new()
    {
        energyPerSecond = 38, staminaLossSlow = 1, staminaLossAttacking = 85, staminaGain = 5, maxEnergy = 100, maxStamina = 100,
        suddenDeathAfter = 45, suddenDeathStill = 1, suddenDeathStillLoss = 30, suddenDeathPinFactor = 3, suddenDeathLyingLoss = 8, suddenDeathBleed = 3,
    };

    // A press on a clock, as the blind patterns of the tuning: down for `down` frames every `every`.
    private static byte Clocked(int frame, int every, int down, int phase) => (byte)((frame + phase) % every < down ? 1 : 0);
    /// <summary>
    /// Down on frames 0 to 8 of every 37.
    /// </summary>
    public static byte LeftScript(int f) => Clocked(f, 37, 9, 0);
    /// <summary>
    /// The phase of 11 starts this side in mid-press: down through frame 18, up for frames 19 to
    /// 41, down again from 42.
    /// </summary>
    public static byte RightScript(int f) => Clocked(f, 53, 30, 11);

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 7, 5)]
    [InlineData(6, 12, 30)]
    public void A_whole_match_of_the_round_rules_over_a_lossy_line_ends_as_on_one_machine(int min, int max, int loss)
    {
        var local = new RulesMatch(99, Shipped);
        var localSums = new List<ulong>();
        var localKOs = new List<string>();
        local.Heard = (round, e) => { if (e.Kind == RulesEventKind.KO) localKOs.Add($"{round}:{e.Side}"); };
        for (int f = 0; !local.IsOver; f++)
        {
            // Both scripts are already down on frames 0 and 1, so the two empty frames must be
            // forced here to match the start of the networked match; otherwise the sums could part
            // from the first frame.
            local.Step(f, f < 2 ? (byte)0 : LeftScript(f), f < 2 ? (byte)0 : RightScript(f));
            local.Confirmed(f);
            localSums.Add(local.Checksum());
        }

        var lg = new RulesMatch(99, Shipped);
        var rg = new RulesMatch(99, Shipped);
        var kos = (new List<string>(), new List<string>());
        lg.Heard = (round, e) => { if (e.Kind == RulesEventKind.KO) kos.Item1.Add($"{round}:{e.Side}"); };
        rg.Heard = (round, e) => { if (e.Kind == RulesEventKind.KO) kos.Item2.Add($"{round}:{e.Side}"); };
        var (l, r, toRight, toLeft) = MemoryLink.Pair(lg, rg, 4, min, max, loss);
        var ls = new List<ulong>();
        var rs = new List<ulong>();
        l.OnConfirmedSum = (_, s) => ls.Add(s);
        r.OnConfirmedSum = (_, s) => rs.Add(s);
        // The cap on turns keeps a stalled session from hanging the run; the End asserts below
        // then fail. Scripts are indexed by each session's own next frame, not by t, because the
        // two sides need not advance together.
        for (int t = 0; t < 100000 && (l.End == SessionEnd.None || r.End == SessionEnd.None); t++)
        {
            toRight.Deliver(); toLeft.Deliver();
            l.Tick(LeftScript(l.NextLocalFrame));
            r.Tick(RightScript(r.NextLocalFrame));
        }
        Assert.Equal(SessionEnd.Finished, l.End);
        Assert.Equal(SessionEnd.Finished, r.End);
        Assert.Equal(localSums, ls);
        Assert.Equal(localSums, rs);
        Assert.Equal(localKOs, kos.Item1);
        Assert.Equal(localKOs, kos.Item2);
        // Equal lists could also be empty ones, so this proves that rounds were really decided.
        Assert.InRange(localKOs.Count, 2, 3);
    }

    [Fact]
    public void The_hosts_rules_cross_the_wire_unchanged()
    {
        var oneHit = Shipped with { oneHit = true };
        Assert.True(RulesMatch.TryReadRules(1, RulesMatch.WriteRules(oneHit), out var read));
        Assert.Equal(oneHit, read);
        Assert.True(RulesMatch.TryReadRules(0, RulesMatch.WriteRules(Shipped), out read));
        Assert.Equal(Shipped, read);
    }

    public static TheoryData<byte, byte[]> Unplayable()
    {
        byte[] good = RulesMatch.WriteRules(Shipped);
        // Works on a clone so that rows don't spoil each other. Fields are four-byte floats here:
        // index 4 overwrites bytes 16 to 19.
        byte[] With(int index, float v) { var b = (byte[])good.Clone(); BitConverter.TryWriteBytes(b.AsSpan(index * 4), v); return b; }
        return new()
        {
            { 2, good },                       // a tournament is no network mode
            { 1, good },                       // one-hit named, classic rules sent
            { 0, good[..^1] },                 // cut short
            { 0, [.. good, 0] },               // a byte too many
            { 0, [] },
            { 0, With(0, float.NaN) },
            { 0, With(4, float.PositiveInfinity) },
            { 0, With(2, -1f) },
            { 0, With(5, 1e9f) },
        };
    }

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void Rules_that_cannot_be_played_are_refused(byte mode, byte[] rules) =>
        Assert.False(RulesMatch.TryReadRules(mode, rules, out _));
}
