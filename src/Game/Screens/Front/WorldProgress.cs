namespace Threefold;

/// <summary>
/// Where the player stands against the world table. Winning the last level of the last world
/// moves the frontier one world past the table, where there is no world, name or level to play.
/// </summary>
public static class WorldProgress
{
    public const string AllWorldsCompleteText = "All worlds complete!";

    public static int WorldCount => Utility.ReadCheckPoint().NumberOfLevel.Count;

    public static bool IsEveryWorldComplete(int playerWorld) => playerWorld > WorldCount;

    public static bool IsEveryWorldComplete() =>
        GameData.I.mSaveData is { } record && IsEveryWorldComplete(record.world);
}
