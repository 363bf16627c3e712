namespace Zorbrawl.Game.Hud;

/// <summary>What one counter does with a pin.</summary>
public enum HitOutcome
{
    /// <summary>The opponent pinned: this side's run is broken.</summary>
    Broken,
    /// <summary>The round's very first pin, by this side.</summary>
    FirstHit,
    /// <summary>This side pinned again; the run is shown when it reaches 2.</summary>
    Combo,
}

/// <summary>
/// The scoring rules of a hit counter, apart from its display: −1 until anybody pins in the round,
/// then the current run of pins by this side.
/// </summary>
public struct HitCombo
{
    private int hitsPlusOne;

    /// <summary>−1: nobody has pinned yet this round; otherwise this side's current run.</summary>
    public int Hits => hitsPlusOne - 1;

    /// <summary>Scores a pin; <paramref name="byThisSide"/> is whether this counter's own thumb pinned.</summary>
    public HitOutcome Add(bool byThisSide)
    {
        if (!byThisSide)
        {
            hitsPlusOne = 1;
            return HitOutcome.Broken;
        }
        if (Hits == -1)
        {
            hitsPlusOne = 2;
            return HitOutcome.FirstHit;
        }
        hitsPlusOne++;
        return HitOutcome.Combo;
    }
}
