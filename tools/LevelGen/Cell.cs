namespace Threefold.LevelGen;

/// <summary>A tile centre on the half-tile grid: scene x = I / 2, scene y = J / 2 (50 hundredths a step).</summary>
public readonly record struct Cell(int I, int J)
{
    public float X => I / 2f;

    public float Y => J / 2f;
}
