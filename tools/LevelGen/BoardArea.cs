namespace Threefold.LevelGen;

/// <summary>Where tile centres may lie: x from −3.5 to 3.5, y from −3 to 4.5 (caption above, bar below).</summary>
public static class BoardArea
{
    public const int MinI = -7;
    public const int MaxI = 7;
    public const int MinJ = -6;
    public const int MaxJ = 9;

    /// <summary>Scene y of the middle of the area; shapes are drawn around it.</summary>
    public const float CentreY = 0.75f;

    public static bool Contains(Cell cell) => cell.I >= MinI && cell.I <= MaxI && cell.J >= MinJ && cell.J <= MaxJ;

    /// <summary>Every cell of the area with the given parity.</summary>
    public static IEnumerable<Cell> Lattice(int parityI, int parityJ)
    {
        for (var j = MinJ; j <= MaxJ; j++)
        {
            for (var i = MinI; i <= MaxI; i++)
            {
                if (LayerCells.Mod2(i) == parityI && LayerCells.Mod2(j) == parityJ)
                {
                    yield return new Cell(i, j);
                }
            }
        }
    }
}
