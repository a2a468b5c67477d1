namespace Threefold.LevelGen;

/// <summary>
/// The tiles of one layer. All cells share the layer's parity, so they sit a whole tile apart and never
/// overlap one another; neighbouring layers use another parity and lie half a tile off.
/// </summary>
public sealed class LayerCells
{
    public LayerCells(int parityI, int parityJ, IEnumerable<Cell> cells)
    {
        ParityI = parityI;
        ParityJ = parityJ;
        Cells = cells.Distinct().OrderByDescending(c => c.J).ThenBy(c => c.I).ToList();
        if (Cells.Any(c => Mod2(c.I) != parityI || Mod2(c.J) != parityJ))
        {
            throw new ArgumentException("a cell does not match the layer's parity", nameof(cells));
        }
    }

    public int ParityI { get; }

    public int ParityJ { get; }

    public List<Cell> Cells { get; }

    public static int Mod2(int value) => ((value % 2) + 2) % 2;
}
