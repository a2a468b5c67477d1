namespace Threefold;

/// <summary>One slot of a level: scene centre in scene units and the tile's draw order.</summary>
public class TilePosition
{
    public float x;
    public float y;
    public float z;

    public TilePosition()
    {
    }

    public TilePosition(float a, float b, float c)
    {
        x = a;
        y = b;
        z = c;
    }

    public override string ToString() => $"({x}, {y}, {z})";
}
