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
            WorldLevel = JsonUtility.FromJson<CheckPoint>(text.Text);
        }
        return WorldLevel;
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
