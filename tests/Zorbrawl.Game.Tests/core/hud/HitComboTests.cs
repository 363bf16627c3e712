namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Hud;

public sealed class HitComboTests
{
    /// <summary>Pins in order ("L" or "R"), and what each side's counter should hold afterwards.</summary>
    [Theory]
    [InlineData("", -1, -1)]
    [InlineData("L", 1, 0)]
    [InlineData("LL", 2, 0)]
    [InlineData("LLR", 0, 1)]
    [InlineData("LLRR", 0, 2)]
    [InlineData("RLLL", 3, 0)]
    public void Runs_are_broken_by_the_opponent(string pins, int left, int right)
    {
        HitCombo l = default, r = default;
        foreach (var p in pins)
        {
            l.Add(p == 'L');
            r.Add(p == 'R');
        }
        Assert.Equal(left, l.Hits);
        Assert.Equal(right, r.Hits);
    }

    [Fact]
    public void Only_the_round_opener_scores_a_first_hit_and_numbers_start_at_two()
    {
        HitCombo l = default, r = default;
        var seen = new List<string>();
        void Pin(bool byLeft)
        {
            var lo = l.Add(byLeft);
            var ro = r.Add(!byLeft);
            seen.Add($"{lo}/{(lo == HitOutcome.Combo ? l.Hits : 0)} {ro}/{(ro == HitOutcome.Combo ? r.Hits : 0)}");
        }
        Pin(true);   // left opens the round
        Pin(true);   // left's second pin in a row shows 2
        Pin(false);  // right breaks the run; its own run is 1 and shows nothing
        Pin(false);
        Assert.Equal(new[]
        {
            "FirstHit/0 Broken/0",
            "Combo/2 Broken/0",
            "Broken/0 Combo/1",
            "Broken/0 Combo/2",
        }, seen);
    }
}
