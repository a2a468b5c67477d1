namespace Threefold.LevelGen;

/// <summary>What a level should look like before its layout is drawn: family, layers and tiles.</summary>
public sealed record LevelPlan(int Level, ShapeFamily Family, int Layers, int Tiles, bool Breather, double DiagonalShare)
{
    public const int LastLevel = 1000;

    /// <summary>
    /// Tiles grow from 9 to about 180 along a gentle power curve, layers from 1 to 7;
    /// from level 27 every tenth level (ending in 7) is a breather with fewer tiles and layers.
    /// </summary>
    public static LevelPlan For(int level, int seed)
    {
        var t = (level - 1) / (double)(LastLevel - 1);
        var random = new Random(HashCode(level, seed));
        var breather = level > 20 && level % 10 == 7;
        var tiles = 9 + (171 * Math.Pow(t, 0.75));
        tiles *= 1 + (0.04 * Math.Sin(level * 0.9));
        var layers = 1 + (int)Math.Round(6.4 * Math.Pow(t, 0.45));
        if (breather)
        {
            tiles *= 0.72;
            layers -= layers >= 6 ? 2 : 1;
        }

        if (level <= 3)
        {
            layers = 1;
        }

        layers = Math.Clamp(layers, 1, 10);
        var family = level <= 3 ? ShapeFamily.Figure : PickFamily(random, breather);
        // Layers half a tile off in both directions cover four tiles each instead of two: the harder
        // pattern comes in gradually and never on breathers.
        var diagonal = breather ? 0 : 0.5 * Math.Clamp((level - 40) / 300.0, 0, 1);
        return new LevelPlan(level, family, layers, Math.Max(9, (int)Math.Round(tiles)), breather, diagonal);
    }

    public static int HashCode(int level, int seed) => unchecked((level * 2_654_435) ^ (seed * 40_503) ^ 0x5bd1e995);

    private static ShapeFamily PickFamily(Random random, bool breather)
    {
        if (breather)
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
