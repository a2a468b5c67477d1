namespace Threefold;

/// <summary>The world table: per world (element w − 1 for world w) its level count, its coin reward per won level and its name.</summary>
public class CheckPoint
{
    public List<int> NumberOfLevel = new();

    public List<int> NumberOfCoin = new();

    public List<string> Names = new();
}
