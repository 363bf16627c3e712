using Zorbrawl.Engine;

namespace Zorbrawl.Game.Replays;

/// <summary>
/// The rules' own random stream (the bots' decisions, a tie's coin), apart from the stream of what is only shown
/// or heard, so a button or a commentator line drawing a number never changes a result. Each round of a match
/// seeds it from the match's seed and the round's number; a round nobody seeded (the simulator's) draws from the
/// game's stream as before.
/// </summary>
public static class RulesRandom
{
    private static RandomSource? own;
    private static GameEngine? ownedBy;

    static RulesRandom() => StaticState.Register(() => { own = null; ownedBy = null; });

    public static RandomSource Source => own != null && ReferenceEquals(ownedBy, GameEngine.TryCurrent) ? own : GameRandom.Source;

    public static void Seed(int seed)
    {
        ownedBy = GameEngine.TryCurrent;
        if (own == null) own = new RandomSource(seed);
        else own.Reseed(seed);
    }

    /// <summary>A uniform draw in [0, 1).</summary>
    public static double Next() => Source.NextDouble();
}
