namespace Threefold;

/// <summary>A loaded level: its number, the parsed record and the slots in dealing order.</summary>
public class GameLevelObject
{
    public int level;

    public Level pos = new();

    public List<TilePosition> tiles = new();
}
