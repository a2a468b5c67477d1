/*
 * Reduces samples to median, minimum and maximum and formats them independently of the machine's
 * culture.
 */
using System.Globalization;

namespace WindowBench;

/// <summary>Median with its range, the way every figure of this bench is printed.</summary>
internal readonly record struct Spread(double Median, double Min, double Max)
{
    public static Spread Of(IEnumerable<double> samples)
    {
        var sorted = samples.Order().ToArray();
        // No samples give NaN in all three values rather than an exception.
        if (sorted.Length == 0)
        {
            return new Spread(double.NaN, double.NaN, double.NaN);
        }
        var middle = sorted.Length / 2;
        // An even count averages the two middle values: 1, 2, 4, 9 gives 3, printed as "3.00
        // (1.00–9.00)".
        var median = sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
        return new Spread(median, sorted[0], sorted[^1]);
    }

    public string Format(string number = "F2") =>
        string.Create(CultureInfo.InvariantCulture, $"{Median.ToString(number, CultureInfo.InvariantCulture)} ({Min.ToString(number, CultureInfo.InvariantCulture)}–{Max.ToString(number, CultureInfo.InvariantCulture)})");
}
