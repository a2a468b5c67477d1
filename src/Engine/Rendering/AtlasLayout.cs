namespace Threefold.Engine;

/// <summary>
/// Where each picture of an atlas goes: rows of cells, tallest pictures first. A cell is the
/// picture with its padding on every side, rounded up to the alignment, and starts on a multiple
/// of it; the atlas's sides are multiples of the alignment too.
/// </summary>
public sealed class AtlasLayout
{
    private AtlasLayout(int width, int height, (int X, int Y)[] positions)
    {
        Width = width;
        Height = height;
        Positions = positions;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Top left corner of each picture itself (inside its padding), in the order given.</summary>
    public IReadOnlyList<(int X, int Y)> Positions { get; }

    public static AtlasLayout Pack(IReadOnlyList<(int Width, int Height)> sizes, int padding, int alignment)
    {
        if (padding < 0 || alignment < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(padding), "Padding must not be negative, alignment at least 1.");
        }
        var cells = sizes.Select(s => (Width: RoundUp(s.Width + (2 * padding), alignment), Height: RoundUp(s.Height + (2 * padding), alignment))).ToArray();
        var area = cells.Sum(c => (long)c.Width * c.Height);
        var widest = cells.Length == 0 ? alignment : cells.Max(c => c.Width);
        // About square, so neither side runs past what a texture may hold.
        var rowWidth = Math.Max(widest, RoundUp((int)Math.Ceiling(Math.Sqrt(area)), alignment));
        var order = Enumerable.Range(0, cells.Length).OrderByDescending(i => cells[i].Height).ThenBy(i => i).ToArray();
        var positions = new (int X, int Y)[cells.Length];
        int x = 0, y = 0, rowHeight = 0, width = alignment;
        foreach (var i in order)
        {
            if (x > 0 && x + cells[i].Width > rowWidth)
            {
                y += rowHeight;
                x = 0;
                rowHeight = 0;
            }
            positions[i] = (x + padding, y + padding);
            x += cells[i].Width;
            width = Math.Max(width, x);
            rowHeight = Math.Max(rowHeight, cells[i].Height);
        }
        return new AtlasLayout(width, Math.Max(alignment, y + rowHeight), positions);
    }

    private static int RoundUp(int value, int multiple) => (value + multiple - 1) / multiple * multiple;
}
