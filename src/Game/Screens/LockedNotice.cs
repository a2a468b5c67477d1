using Vorrel.UI;

namespace Threefold;

/// <summary>What a locked world or level says when pressed: the level whose win opens it.</summary>
public static class LockedNotice
{
    public const float Seconds = 2.5f;

    public static string Text(int world, int level) => "Win level " + ScreenText.WorldAndLevel(world, level) + " to open this";

    /// <summary>Level <paramref name="level"/> of <paramref name="world"/> is locked: the one before it opens it.</summary>
    public static void ForLevel(int world, int level) => ScreenNotice.Show(Text(world, Math.Max(level - 1, 1)), Seconds);

    /// <summary>World <paramref name="world"/> is locked: the last level of the world before it opens it.</summary>
    public static void ForWorld(int world)
    {
        var counts = Utility.ReadCheckPoint().NumberOfLevel;
        var previous = world - 1;
        if (previous >= 1 && previous <= counts.Count)
        {
            ScreenNotice.Show(Text(previous, counts[previous - 1]), Seconds);
        }
    }
}
