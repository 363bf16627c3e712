namespace Zorbrawl.Engine;

/// <summary>
/// The one random source of the game. Seedable, so a match replays exactly for the same seed and input.
/// Ranges follow the usual game-engine contract: the float range includes both ends, the int range excludes the upper end.
/// </summary>
public sealed class RandomSource
{
    private System.Random rng;
    public int Seed { get; private set; }

    public RandomSource(int seed) { Seed = seed; rng = new System.Random(seed); }

    public void Reseed(int seed) { Seed = seed; rng = new System.Random(seed); }

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)(rng.Next(0, 0x1000001) / (double)0x1000000);

    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An int in [min, max); returns min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    public double NextDouble() => rng.NextDouble();

    /// <summary>64 random bits, to seed another stream.</summary>
    public ulong NextSeed() => (ulong)rng.NextInt64() ^ ((ulong)rng.Next() << 63);
}

/// <summary>
/// Static facade over the running engine's random sources: <see cref="Source"/> for what is only shown or
/// heard, <see cref="Rules"/> for the seeds of what decides a result, so no picture or sound ever moves one.
/// </summary>
public static class GameRandom
{
    public static RandomSource Source => GameEngine.Current.Random;
    public static RandomSource Rules => GameEngine.Current.RulesRandom;
    public static float Value => Source.Value;
    public static float Range(float min, float max) => Source.Range(min, max);
    public static int Range(int min, int max) => Source.Range(min, max);
}
