namespace Threefold.LevelGen;

/// <summary>
/// Builds the layers of one level: a family's figure is scaled until it holds about the wanted number
/// of tiles, then trimmed on its top layer to a multiple of three, keeping the mirror symmetry where it can.
/// </summary>
public static class LayoutBuilder
{
    /// <param name="diagonalSteps">How many of the steps between neighbouring layers go half a tile both ways
    /// (each tile then lies on four below it instead of two); they are spread evenly up the stack.</param>
    public static List<LayerCells> Build(ShapeFamily family, int layers, int tiles, int diagonalSteps, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var pattern = Parities(layers, diagonalSteps, random.Next(3));
        Func<double, List<LayerCells>> make = family switch
        {
            ShapeFamily.Pyramid => Pyramid(layers, pattern, random),
            ShapeFamily.Figure => Figure(Math.Min(layers, 5), pattern, random),
            ShapeFamily.Rings => Rings(layers, pattern, random),
            ShapeFamily.Stairs => Stairs(layers, pattern, random),
            _ => Stacks(layers, pattern, random),
        };

        var best = FitToCount(make, tiles, layers);
        return TrimTo(best, tiles);
    }

    /// <summary>
    /// The lattice parity of each layer. A plain step moves half a tile sideways, upward, or each in turn
    /// (<paramref name="plainStyle"/> 0, 1, 2); a diagonal step moves both ways.
    /// </summary>
    public static (int I, int J)[] Parities(int layers, int diagonalSteps, int plainStyle)
    {
        var result = new (int I, int J)[Math.Max(1, layers)];
        var steps = result.Length - 1;
        diagonalSteps = Math.Clamp(diagonalSteps, 0, steps);
        var plain = 0;
        for (var a = 1; a < result.Length; a++)
        {
            var (i, j) = result[a - 1];
            var diagonal = steps > 0 && (a * diagonalSteps / steps) > ((a - 1) * diagonalSteps / steps);
            if (diagonal)
            {
                result[a] = (1 - i, 1 - j);
                continue;
            }

            var sideways = plainStyle == 0 || (plainStyle == 2 && plain % 2 == 0);
            plain++;
            result[a] = sideways ? (1 - i, j) : (i, 1 - j);
        }

        return result;
    }

    public static int Count(IEnumerable<LayerCells> layers) => layers.Sum(l => l.Cells.Count);

    // The smallest figure that reaches the wanted count (the largest one if none does); the trim then
    // takes off the rest. Counts do not always grow with the scale (a ring leaves the board), so the
    // scales are walked rather than bisected.
    private static List<LayerCells> FitToCount(Func<double, List<LayerCells>> make, int tiles, int layers)
    {
        List<LayerCells>? above = null;
        List<LayerCells>? deep = null;
        List<LayerCells>? largest = null;
        int Filled(List<LayerCells> figure) => Math.Min(layers, figure.Count(l => l.Cells.Count > 1));
        for (var step = 1; step <= 150; step++)
        {
            var candidate = make(step * 0.02);
            var count = Count(candidate);
            if (count >= tiles && (above is null || count < Count(above)))
            {
                above = candidate;
            }

            // At the smallest size the top layers of some figures vanish, and with them the asked depth;
            // a slightly larger figure that keeps them is trimmed back instead.
            if (count >= tiles && count <= tiles * 1.35 && (deep is null || Filled(candidate) > Filled(deep)))
            {
                deep = candidate;
            }

            if (largest is null || count > Count(largest))
            {
                largest = candidate;
            }
        }

        var best = deep is not null && above is not null && Filled(deep) > Filled(above) ? deep : above ?? largest!;
        if (Count(best) < 3)
        {
            throw new InvalidOperationException("the figure never reaches three tiles");
        }

        return best.Where(l => l.Cells.Count > 0).ToList();
    }

    // Takes tiles off the top layer, outermost first and in mirrored pairs where it can, until the
    // count is a multiple of three and no more than wanted.
    private static List<LayerCells> TrimTo(List<LayerCells> layers, int tiles)
    {
        var limit = Math.Max(3, tiles - (tiles % 3));
        while (layers.Count > 0 && (Count(layers) > limit || Count(layers) % 3 != 0))
        {
            var excess = Count(layers) > limit ? Count(layers) - limit : Count(layers) % 3;
            var cells = layers[^1].Cells;
            var outer = cells.OrderByDescending(c => Math.Abs(c.I) + Math.Abs(c.J - 1.5)).ThenBy(c => c.I).ToList();
            var pair = outer.FindIndex(c => c.I > 0 && cells.Contains(new Cell(-c.I, c.J)));
            var axis = outer.FindIndex(c => c.I == 0);
            if (pair >= 0 && (excess >= 2 || axis < 0))
            {
                cells.Remove(outer[pair]);
                cells.Remove(new Cell(-outer[pair].I, outer[pair].J));
            }
            else
            {
                cells.Remove(outer[Math.Max(0, axis)]);
            }

            if (cells.Count == 0)
            {
                layers.RemoveAt(layers.Count - 1);
            }
        }

        return layers;
    }

    private static List<LayerCells> FromRegions(int layers, (int I, int J)[] pattern, Func<int, double, double, bool> inside)
    {
        var result = new List<LayerCells>(layers);
        for (var k = 0; k < layers; k++)
        {
            var (pi, pj) = pattern[k];
            var cells = BoardArea.Lattice(pi, pj).Where(c => inside(k, c.X, c.Y - BoardArea.CentreY));
            result.Add(new LayerCells(pi, pj, cells));
        }

        return result;
    }

    private static Func<double, List<LayerCells>> Pyramid(int layers, (int I, int J)[] pattern, Random random)
    {
        var outline = Pick(random, Outline.Rectangle, Outline.Diamond, Outline.Ellipse, Outline.Hexagon);
        var a = 2.6 + random.NextDouble();
        var b = 3.0 + (0.8 * random.NextDouble());
        var shrink = 0.45 + (0.25 * random.NextDouble());
        return s => FromRegions(layers, pattern, (k, x, y) =>
        {
            var f = s * (1 - (shrink * k / Math.Max(1, layers - 1)));
            return OutlineGeometry.Inside(outline, x / (a * f), y / (b * f));
        });
    }

    private static Func<double, List<LayerCells>> Figure(int layers, (int I, int J)[] pattern, Random random)
    {
        var outline = Pick(random, Outline.Hourglass, Outline.Cross, Outline.Hexagon, Outline.Diamond, Outline.Ellipse, Outline.Rectangle);
        var a = 2.4 + (1.2 * random.NextDouble());
        var b = 2.8 + random.NextDouble();
        var breathe = 0.12 + (0.12 * random.NextDouble());
        return s => FromRegions(layers, pattern, (k, x, y) =>
        {
            var f = s * (1 - (breathe * (k % 2)));
            return OutlineGeometry.Inside(outline, x / (a * f), y / (b * f));
        });
    }

    private static Func<double, List<LayerCells>> Rings(int layers, (int I, int J)[] pattern, Random random)
    {
        var outline = Pick(random, Outline.Ellipse, Outline.Rectangle, Outline.Diamond, Outline.Hexagon);
        var a = 2.8 + (0.8 * random.NextDouble());
        var b = 3.2 + (0.6 * random.NextDouble());
        var width = 1.1 + (0.5 * random.NextDouble());
        var inner = 0.7 + (0.15 * random.NextDouble());
        return s => FromRegions(layers, pattern, (k, x, y) =>
        {
            var f = k % 2 == 0 ? 1.0 : inner;
            var outerA = a * f * s;
            var outerB = b * f * s;
            if (!OutlineGeometry.Inside(outline, x / outerA, y / outerB))
            {
                return false;
            }

            var innerA = outerA - width;
            var innerB = outerB - width;
            return innerA <= 0.3 || innerB <= 0.3 || !OutlineGeometry.Inside(outline, x / innerA, y / innerB);
        });
    }

    private static Func<double, List<LayerCells>> Stairs(int layers, (int I, int J)[] pattern, Random random)
    {
        var outward = random.Next(2) == 0 ? 0.25 : -0.25;
        var climb = Math.Min(0.5, 5.0 / Math.Max(1, layers));
        var halfW = 0.9 + (0.5 * random.NextDouble());
        var halfH = 1.4 + (0.8 * random.NextDouble());
        var gap = 1.3 + (0.6 * random.NextDouble());
        return s => FromRegions(layers, pattern, (k, x, y) =>
        {
            var centreX = gap + (outward * (k - ((layers - 1) / 2.0)));
            var centreY = climb * (k - ((layers - 1) / 2.0));
            var w = halfW * s;
            var h = halfH * s;
            return Math.Abs(Math.Abs(x) - centreX) <= w && Math.Abs(y - centreY) <= h;
        });
    }

    private static Func<double, List<LayerCells>> Stacks(int layers, (int I, int J)[] pattern, Random random)
    {
        var bases = BoardArea.Lattice(0, 0).Where(c => c.I >= 0 && c.I <= BoardArea.MaxI - 1 && c.J <= BoardArea.MaxJ - 1).ToList();
        Shuffle(bases, random);
        var heights = bases.Select((_, n) => n == 0 ? layers : random.Next(Math.Max(1, layers / 3), layers + 1)).ToList();
        return s =>
        {
            var towers = (int)Math.Round(s / 3.0 * bases.Count);
            var result = new List<LayerCells>(layers);
            for (var k = 0; k < layers; k++)
            {
                var (pi, pj) = pattern[k];
                var cells = new List<Cell>();
                for (var t = 0; t < Math.Min(towers, bases.Count); t++)
                {
                    if (heights[t] <= k)
                    {
                        continue;
                    }

                    var cell = new Cell(bases[t].I + pi, bases[t].J + pj);
                    cells.Add(cell);
                    if (bases[t].I != 0)
                    {
                        cells.Add(new Cell(-bases[t].I - pi, bases[t].J + pj));
                    }
                }

                result.Add(new LayerCells(pi, pj, cells.Where(BoardArea.Contains)));
            }

            return result;
        };
    }

    private static T Pick<T>(Random random, params T[] choices) => choices[random.Next(choices.Length)];

    private static void Shuffle<T>(List<T> list, Random random)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
