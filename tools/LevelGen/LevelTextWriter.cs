using System.Globalization;
using System.Text;

namespace Threefold.LevelGen;

/// <summary>
/// Writes a level text the game's string scan can read: keys p, l, t only, one tile list per layer,
/// tiles joined by "],[" and closed by "]]", every number with a decimal point.
/// Layer a lies at depth −100·a, so its draw orders are 100·a + rank, inside its own window.
/// </summary>
public static class LevelTextWriter
{
    public const int LayerStep = 100;

    public static string Write(IReadOnlyList<LayerCells> layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        var text = new StringBuilder("{\"p\":[0.0,0.0,0.0],\"l\":[");
        for (var a = 0; a < layers.Count; a++)
        {
            var layer = layers[a];
            if (layer.Cells.Count == 0 || layer.Cells.Count > LayerStep)
            {
                throw new ArgumentException($"layer {a} has {layer.Cells.Count} tiles", nameof(layers));
            }

            var offsetX = 50 * layer.ParityI;
            var offsetY = 50 * layer.ParityJ;
            if (a > 0)
            {
                text.Append(',');
            }

            text.Append("{\"p\":[").Append(Number(offsetX)).Append(',').Append(Number(offsetY)).Append(',').Append(Number(-LayerStep * a)).Append("],\"t\":[");
            for (var k = 0; k < layer.Cells.Count; k++)
            {
                var cell = layer.Cells[k];
                if (k > 0)
                {
                    text.Append(',');
                }

                text.Append('[').Append(Number((50 * cell.I) - offsetX)).Append(',').Append(Number((50 * cell.J) - offsetY)).Append(",0.0]");
            }

            text.Append("]}");
        }

        text.Append("]}");
        return text.ToString();
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture) + ".0";
}
