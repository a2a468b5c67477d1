/*
 * Turns a list of level results into a chart and saves it as a PNG. Write calls Draw, which builds
 * the whole plot and can also be used alone when the caller wants to change or render it
 * otherwise. Draw adds the tile line first, then the target steps, the casual bot, the strong bot
 * and the hard-level marks, and this order decides what lies on top. Rates and targets share the
 * left axis as fractions from 0 to 1, while tile counts use the right axis. The results must be in
 * ascending level order, because the first and last entries set the level range.
 */
using ScottPlot;

namespace Threefold.LevelLab;

/// <summary>
/// The report picture: both bots' win rate per level with their running means, the curve's targets as
/// steps, and the tile count on a second axis.
/// </summary>
public static class WinRatePlot
{
    public const int Width = 1800;
    public const int Height = 1000;

    /// <summary>Levels averaged in a running mean.</summary>
    public const int MeanWindow = 25;

    /// <summary>
    /// An alias of the plot's own, not the name of an installed font: it ties the registered file
    /// to the Font.Set call in Draw, so both must use the same string.
    /// </summary>
    private const string FontName = "Report Sans";

    private static readonly Color StrongColor = Color.FromHex("#2a5cc9");
    private static readonly Color CasualColor = Color.FromHex("#2e9e4f");
    private static readonly Color TargetColor = Color.FromHex("#d03030");
    private static readonly Color HardColor = Color.FromHex("#7b2fa8");
    private static readonly Color TilesColor = Color.FromHex("#9a9a9a");
    /// <summary>
    /// Lazy, so the font search and registration run once, at the first Draw, and later plots reuse
    /// the answer.
    /// </summary>
    private static readonly Lazy<bool> FontRegistered = new(RegisterSystemFont);

    /// <summary>
    /// An existing file at the path is replaced. Without a curve the picture simply has no target
    /// lines.
    /// </summary>
    public static void Write(string path, IReadOnlyList<LevelResult> results, DifficultyCurve? curve)
    {
        Draw(results, curve).SavePng(path, Width, Height);
    }

    /// <summary>
    /// An empty list is allowed and gives an empty chart with fallback axis ranges; a null list
    /// throws.
    /// </summary>
    public static Plot Draw(IReadOnlyList<LevelResult> results, DifficultyCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(results);
        var plot = new Plot();
        if (FontRegistered.Value)
        {
            plot.Font.Set(FontName);
        }

        var levels = results.Select(r => (double)r.Level).ToArray();
        // Taken from the first result, so the title holds for the whole chart when all levels were
        // played with the same number of deals.
        var deals = results.Count == 0 ? 0 : results[0].Deals;
        plot.Title($"Win rate per level, {deals} deals per level and bot");
        plot.Axes.Title.Label.FontSize = 26;

        var tiles = plot.Add.ScatterLine(levels, results.Select(r => (double)r.Tiles).ToArray(), TilesColor);
        tiles.LineWidth = 1;
        // Tile counts would flatten the rates, which end at 1, if they shared the left axis.
        tiles.Axes.YAxis = plot.Axes.Right;
        tiles.LegendText = "tiles (right axis)";

        // The steps are cut to the levels shown, so they need at least one result to take the ends
        // from.
        if (curve is not null && results.Count > 0)
        {
            AddTargetSteps(plot, curve, results[0].Level, results[^1].Level);
        }

        AddBot(plot, levels, results.Select(r => r.CasualRate).ToArray(), CasualColor, "casual bot");
        AddBot(plot, levels, results.Select(r => r.StrongRate).ToArray(), StrongColor, "strong bot");
        // The designed hard levels in a colour of their own, so the sawtooth shows.
        var hard = results.Where(r => r.Role == LevelRole.Hard).ToArray();
        // The triangles lie over the strong bot's own dots at the same rates. With no hard level
        // the series is skipped, which keeps an empty entry out of the legend.
        if (hard.Length > 0)
        {
            var marks = plot.Add.ScatterPoints(hard.Select(r => (double)r.Level).ToArray(), hard.Select(r => r.StrongRate).ToArray(), HardColor);
            marks.MarkerSize = 6;
            marks.MarkerShape = MarkerShape.FilledTriangleUp;
            marks.LegendText = "strong bot, hard levels";
        }

        plot.Axes.Left.Label.Text = "win rate (%)";
        plot.Axes.Right.Label.Text = "tiles";
        plot.Axes.Bottom.Label.Text = "level";
        foreach (var axis in new[] { plot.Axes.Left.Label, plot.Axes.Right.Label, plot.Axes.Bottom.Label })
        {
            axis.FontSize = 22;
        }

        foreach (var ticks in new[] { plot.Axes.Left.TickLabelStyle, plot.Axes.Right.TickLabelStyle, plot.Axes.Bottom.TickLabelStyle })
        {
            ticks.FontSize = 18;
        }

        // The data stay fractions while the axis reads in percent: the tick at 0.3 is labelled 30.
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
            Enumerable.Range(0, 11).Select(i => i / 10.0).ToArray(),
            Enumerable.Range(0, 11).Select(i => $"{i * 10}").ToArray());
        // The little room above 1 keeps the dots of levels won in every deal from being cut in
        // half.
        plot.Axes.SetLimitsY(0, 1.04, plot.Axes.Left);
        // The factor 1.6 holds the tile line in the lower five eighths of the chart: at most 120
        // tiles give an axis up to 192. Below 32 tiles the floor of 50 takes over, as 31 * 1.6 is
        // 49.6.
        plot.Axes.SetLimitsY(0, Math.Max(50, results.Count == 0 ? 50 : results.Max(r => r.Tiles) * 1.6), plot.Axes.Right);
        var first = results.Count == 0 ? 1 : results[0].Level;
        var last = results.Count == 0 ? 2 : results[^1].Level;
        // One level of margin on each side, which also gives a single result a range of some
        // width.
        plot.Axes.SetLimitsX(first - 1, last + 1);
        plot.Legend.FontSize = 18;
        plot.Legend.Orientation = Orientation.Horizontal;
        // Below the axes, so no point of either bot hides behind it.
        plot.ShowLegend(Edge.Bottom);
        return plot;
    }

    /// <summary>
    /// Adds two series per bot: faint dots for the single levels and, added later so that it lies
    /// on top, a thick line for their running mean.
    /// </summary>
    private static void AddBot(Plot plot, double[] levels, double[] rates, Color color, string name)
    {
        var points = plot.Add.ScatterPoints(levels, rates, color.WithAlpha(0.55));
        points.MarkerSize = 4;
        points.LegendText = name + ", per level";
        var mean = plot.Add.ScatterLine(levels, RunningMean(rates, MeanWindow), color);
        mean.LineWidth = 3;
        mean.LegendText = $"{name}, mean of {MeanWindow} levels";
    }

    // The targets of normal, hard and breather levels as steps over the bands of the curve.
    private static void AddTargetSteps(Plot plot, DifficultyCurve curve, int from, int to)
    {
        var styles = new (LevelRole Role, LinePattern Pattern, string Name)[]
        {
            (LevelRole.Normal, LinePattern.Dashed, "target, normal levels"),
            (LevelRole.Hard, LinePattern.Dotted, "target, hard levels (every 5th of a world)"),
            (LevelRole.Breather, LinePattern.DenselyDashed, "target, breathers (after a hard level)"),
        };
        foreach (var (role, pattern, name) in styles)
        {
            var xs = new List<double>();
            var ys = new List<double>();
            // Keeps each band that shares at least one level with the range shown, both ends
            // included.
            foreach (var band in curve.Bands.Where(b => b.Last >= from && b.First <= to))
            {
                // Two points of equal height make the flat part of a step. The half level on each
                // side lets neighbours meet: a band ending at 50 and one starting at 51 both have
                // a point at 50.5, so the line between them rises or falls upright.
                xs.Add(Math.Max(band.First, from) - 0.5);
                ys.Add(band.StrongTarget(role));
                xs.Add(Math.Min(band.Last, to) + 0.5);
                ys.Add(band.StrongTarget(role));
            }

            var line = plot.Add.ScatterLine(xs.ToArray(), ys.ToArray(), role == LevelRole.Normal ? TargetColor : TargetColor.WithAlpha(0.6));
            line.LinePattern = pattern;
            line.LineWidth = role == LevelRole.Normal ? 3 : 2;
            line.LegendText = name;
        }
    }

    /// <summary>
    /// Centred mean over positions in the list, not level numbers, so gaps between levels are not
    /// weighed. The result has one value per input, and an empty list gives an empty array.
    /// </summary>
    public static double[] RunningMean(IReadOnlyList<double> values, int window)
    {
        ArgumentNullException.ThrowIfNull(values);
        var mean = new double[values.Count];
        for (var i = 0; i < values.Count; i++)
        {
            // The window shrinks at both ends instead of padding. With window 25 the first value
            // averages indices 0 to 12, and index 12 is the first to reach the full 25 when the
            // list is long enough.
            var from = Math.Max(0, i - (window / 2));
            var to = Math.Min(values.Count - 1, i + (window / 2));
            var sum = 0.0;
            for (var j = from; j <= to; j++)
            {
                sum += values[j];
            }

            // Divides by the number of values really summed, so the shorter windows at the ends
            // are not pulled towards zero.
            mean[i] = sum / (to - from + 1);
        }

        return mean;
    }

    // The plot's native library carries no font lookup of its own, so a system font is handed to it by file.
    private static bool RegisterSystemFont()
    {
        // In order of preference: the first path that exists wins, and the rest are not looked at.
        string[] candidates =
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
            "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
            "/System/Library/Fonts/Supplemental/Arial.ttf",
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Fonts), "segoeui.ttf"),
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Fonts), "arial.ttf"),
        ];
        var file = candidates.FirstOrDefault(File.Exists);
        if (file is null)
        {
            // Not an error: Draw then leaves the plot's default font in place.
            return false;
        }

        Fonts.AddFontFile(FontName, file);
        return true;
    }
}
