using Threefold.Engine;

namespace Threefold;

/// <summary>One move of the history: where the chosen tile lay on the board.</summary>
public class Record
{
    public float prevX;
    public float prevY;
    public SceneObject tile;

    public Record(float x, float y, SceneObject t)
    {
        prevX = x;
        prevY = y;
        tile = t;
    }
}
