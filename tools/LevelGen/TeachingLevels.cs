namespace Threefold.LevelGen;

/// <summary>
/// The first levels, laid by hand: they teach the rule before any level can be lost. With nine tiles or
/// fewer a level holds at most three pictures, and a bar of seven cannot fill without a triple, so levels
/// 1-3 cannot be lost; level 3 brings the first covered tiles.
/// </summary>
public static class TeachingLevels
{
    public const int Count = 4;

    public static bool Covers(int level) => level >= 1 && level <= Count;

    public static List<LayerCells> Layout(int level) => level switch
    {
        // Six free tiles, two triples at most: room for the first lesson's pointing hand.
        1 => [Layer(0, 0, Grid([-2, 0, 2], [0, 2]))],
        // Nine free tiles in a falling triangle.
        2 => [Layer(0, 0, [(-4, 4), (-2, 4), (0, 4), (2, 4), (4, 4), (-2, 2), (0, 2), (2, 2), (0, 0)])],
        // A row laid half over the top row of six: three tiles start covered.
        3 => [Layer(0, 0, Grid([-2, 0, 2], [0, 2])), Layer(0, 1, Grid([-2, 0, 2], [3]))],
        // A ring of eight under four tiles set diagonally: four free tiles open the board.
        4 => [Layer(0, 0, Grid([-2, 0, 2], [0, 2, 4]).Where(c => c != (0, 2))), Layer(1, 1, Grid([-1, 1], [1, 3]))],
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "not a teaching level"),
    };

    private static LayerCells Layer(int parityI, int parityJ, IEnumerable<(int I, int J)> cells) =>
        new(parityI, parityJ, cells.Select(c => new Cell(c.I, c.J)));

    private static IEnumerable<(int I, int J)> Grid(int[] columns, int[] rows) =>
        rows.SelectMany(j => columns.Select(i => (i, j)));
}
