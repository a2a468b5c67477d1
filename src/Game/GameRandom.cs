using Threefold.Engine;

namespace Threefold;

/// <summary>
/// The one random generator of the game. Play never seeds it; tests seed it to get a known deal.
/// </summary>
public static class GameRandom
{
    private static Random generator = new();

    static GameRandom() => StaticState.Register(Reset);

    /// <summary>A whole number from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    public static int Range(int minInclusive, int maxExclusive) => generator.Next(minInclusive, maxExclusive);

    public static void Seed(int seed) => generator = new Random(seed);

    /// <summary>Back to an unseeded generator.</summary>
    private static void Reset() => generator = new Random();
}
