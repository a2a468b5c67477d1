using Threefold.Engine;

namespace Threefold;

public static partial class Utility
{
    public const string CheckPointPath = "CheckPoint/CheckPointData";

    /// <summary>Absolute level numbers stop here: there are no level files beyond it.</summary>
    public const int MaxAbsoluteLevel = 1000;

    /// <summary>The world table, loaded on first use and kept for the life of the process.</summary>
    public static CheckPoint? WorldLevel;

    static Utility() => StaticState.Register(() => WorldLevel = null);

    public static CheckPoint ReadCheckPoint()
    {
        if (WorldLevel is null)
        {
            var text = Resources.Load<TextAsset>(CheckPointPath)
                ?? throw new InvalidOperationException($"The world table \"{CheckPointPath}\" is missing.");
            var table = JsonUtility.FromJson<CheckPoint>(text.Text);
            if (WorldTableProblem(table) is { } problem)
            {
                throw new FormatException($"The world table \"{CheckPointPath}\" {problem}.");
            }
            WorldLevel = table;
        }
        return WorldLevel;
    }

    /// <summary>What makes <paramref name="table"/> unusable, or null: every world needs levels, a reward and a name.</summary>
    public static string? WorldTableProblem(CheckPoint? table)
    {
        if (table?.NumberOfLevel is not { } counts || table.NumberOfCoin is not { } coins || table.Names is not { } names)
        {
            return "lacks one of its three lists";
        }
        if (counts.Count == 0)
        {
            return "holds no world";
        }
        if (coins.Count != counts.Count || names.Count != counts.Count)
        {
            return $"has {counts.Count} level counts, {coins.Count} coin rewards and {names.Count} names";
        }
        for (var w = 0; w < counts.Count; w++)
        {
            if (counts[w] < 1)
            {
                return $"gives world {w + 1} (\"{names[w]}\") {counts[w]} levels";
            }
        }
        return null;
    }

    /// <summary>The absolute level number of level <paramref name="level"/> of world <paramref name="world"/>.</summary>
    public static int CalculateRelativeLevel(int world, int level)
    {
        var table = ReadCheckPoint();
        if (world < 1 || level < 1)
        {
            return 1;
        }
        long absolute = level;
        var counts = table.NumberOfLevel;
        for (var w = 0; w < world - 1 && w < counts.Count; w++)
        {
            absolute += counts[w];
        }
        return (int)Math.Min(absolute, MaxAbsoluteLevel);
    }
}
