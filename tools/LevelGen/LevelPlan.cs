using Threefold.LevelLab;

namespace Threefold.LevelGen;

/// <summary>
/// What a level should look like before its layout is drawn: its target from the curve, its family, the
/// tiles it is planned with and the rung of the depth ladder the tuning starts from.
/// </summary>
public sealed record LevelPlan(LevelTarget Target, ShapeFamily Family, int Tiles, int StartRung)
{
    public const int LastLevel = 1000;

    public int Level => Target.Level;

    /// <summary>
    /// Tiles grow from 12 at level 5 to about 210 at level 1000; hard levels are a fifth larger, breathers
    /// a third smaller. The start rung grows with the level and sits higher for hard levels.
    /// </summary>
    public static LevelPlan For(LevelTarget target, int seed)
    {
        var level = target.Level;
        var t = (level - 1) / (double)(LastLevel - 1);
        var random = new Random(HashCode(level, seed));
        var tiles = 12 + (138 * Math.Pow(t, 0.6));
        // Past the first worlds the depth that makes a level hard would heap a small board in the middle:
        // more tiles spread it over the board, and the tuning finds the depth for them. Hard levels stay
        // towers: with few pictures a wide board is never hard enough within ten layers.
        if (target.Role != LevelRole.Hard)
        {
            tiles *= 1 + (0.4 * Math.Clamp((level - 50) / 100.0, 0, 1));
        }

        tiles *= 1 + (0.05 * Math.Sin(level * 0.9));
        var layers = 2 + (int)Math.Round(5 * Math.Pow(t, 0.5));
        var diagonal = 0;
        switch (target.Role)
        {
            case LevelRole.Hard:
                tiles *= 1.2;
                layers += 2;
                diagonal = 1;
                break;
            case LevelRole.Breather:
                tiles *= 0.67;
                layers -= 2;
                break;
        }

        var family = PickFamily(random, target.Role);
        return new LevelPlan(target, family, Math.Max(12, (int)Math.Round(tiles)), DepthLadder.RungOf(layers, diagonal));
    }

    public static int HashCode(int level, int seed) => unchecked((level * 2_654_435) ^ (seed * 40_503) ^ 0x5bd1e995);

    private static ShapeFamily PickFamily(Random random, LevelRole role)
    {
        if (role == LevelRole.Breather)
        {
            return random.Next(2) == 0 ? ShapeFamily.Pyramid : ShapeFamily.Stairs;
        }

        var roll = random.Next(100);
        return roll switch
        {
            < 28 => ShapeFamily.Pyramid,
            < 48 => ShapeFamily.Figure,
            < 66 => ShapeFamily.Rings,
            < 84 => ShapeFamily.Stairs,
            _ => ShapeFamily.Stacks,
        };
    }
}

/// <summary>
/// The rungs of difficulty the tuning climbs: more layers, and at each layer count more of the steps between
/// layers diagonal (a tile then lies on four below it instead of two).
/// </summary>
public static class DepthLadder
{
    public const int MaxLayers = 10;

    private static readonly (int Layers, int DiagonalSteps)[] All =
        Enumerable.Range(1, MaxLayers).SelectMany(layers => Enumerable.Range(0, layers).Select(k => (layers, k))).ToArray();

    public static int Rungs => All.Length;

    public static (int Layers, int DiagonalSteps) At(int rung) => All[Math.Clamp(rung, 0, All.Length - 1)];

    public static int RungOf(int layers, int diagonalSteps)
    {
        layers = Math.Clamp(layers, 1, MaxLayers);
        return Array.IndexOf(All, (layers, Math.Clamp(diagonalSteps, 0, layers - 1)));
    }
}
