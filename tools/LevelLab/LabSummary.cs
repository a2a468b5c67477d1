/*
 * Condenses level results into the text printed after a run. Write makes one table row per band
 * and then appends a line for each verdict that Checks yields. Checks is lazy: it begins with two
 * checks that need only the results, and goes on to the others when there is a curve. Results
 * should come in rising level order, because the last one names the end of a range, and each level
 * may appear only once.
 */
using System.Globalization;
using System.Text;

namespace Threefold.LevelLab;

/// <summary>The lab's printed summary: both bots per band of the curve, and each target met or missed.</summary>
public static class LabSummary
{
    /// <summary>How far a band's median may lie from its target.</summary>
    public const double MedianTolerance = 0.05;

    /// <summary>A designed hard level wins this often with the strong bot.</summary>
    public const double HardLow = 0.45;

    /// <summary>
    /// Upper end of that range, itself included. A hard level won more often than this does not
    /// count for its window.
    /// </summary>
    public const double HardHigh = 0.65;

    /// <summary>
    /// Least strong-bot win rate for the level right after a hard one, whatever the curve's own
    /// breather rate is.
    /// </summary>
    public const double BreatherFloor = 0.90;

    /// <summary>
    /// Least strong-bot win rate for any level, checked with or without a curve.
    /// </summary>
    public const double Floor = 0.40;

    /// <summary>Every window of this many levels holds a designed hard level.</summary>
    public const int HardWindow = 20;

    /// <summary>Levels from which the hard-level window and the share of certain wins are counted.</summary>
    public const int ClimbFrom = 101;

    public static string Write(IReadOnlyList<LevelResult> results, DifficultyCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(results);
        var text = new StringBuilder();
        // The fixed bands carry no target, so that column stays blank. Levels outside the bands
        // get no row.
        var bands = curve?.Bands.Select(b => (b.First, b.Last, Target: (double?)b.Normal)).ToList()
            ?? [(1, 20, null), (21, 200, null), (201, 500, null), (501, 800, null), (801, 1000, null)];
        text.AppendLine("levels       target  strong: median   min  at 100%   casual: median   min");
        foreach (var (first, last, target) in bands)
        {
            var band = results.Where(r => r.Level >= first && r.Level <= last).ToArray();
            // A run over part of the levels prints only the bands it touches.
            if (band.Length == 0)
            {
                continue;
            }

            var strong = band.Select(r => r.StrongRate).ToArray();
            var casual = band.Select(r => r.CasualRate).ToArray();
            var targetText = target is { } t ? Percent(t) : "";
            // Certain wins are counted by comparing wins with deals, since a rate just under 1 can
            // also print as 100.0%.
            text.AppendLine(CultureInfo.InvariantCulture,
                $"{first,4}-{last,4}  {targetText,7}  {Percent(Median(strong)),14}  {Percent(strong.Min()),5}  {band.Count(r => r.StrongWins == r.Deals),7}  {Percent(Median(casual)),15}  {Percent(casual.Min()),5}");
        }

        foreach (var (met, line) in Checks(results, curve))
        {
            text.AppendLine((met ? "met     " : "MISSED  ") + line);
        }

        return text.ToString().TrimEnd();
    }

    /// <summary>Each target of the curve and the shipped floors, with whether the results meet it.</summary>
    public static IEnumerable<(bool Met, string Line)> Checks(IReadOnlyList<LevelResult> results, DifficultyCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(results);
        var never = results.Where(r => r.StrongWins == 0).Select(r => r.Level).ToArray();
        yield return (never.Length == 0, never.Length == 0 ? "every level won at least once" : "never won: " + Levels(never));
        var low = results.Where(r => r.StrongRate < Floor).Select(r => r.Level).ToArray();
        yield return (low.Length == 0, $"strong bot never below {Percent(Floor)}" + (low.Length == 0 ? "" : ": " + Levels(low)));

        if (curve is null)
        {
            yield break;
        }

        foreach (var band in curve.Bands)
        {
            var rates = results.Where(r => r.Level >= band.First && r.Level <= band.Last).Select(r => r.StrongRate).ToArray();
            if (rates.Length > 0)
            {
                var median = Median(rates);
                // The median takes in the band's hard and breather levels too, but is held against
                // the normal target. The 1e-9 lets a median exactly on the edge pass: 0.75 - 0.70
                // comes out slightly above 0.05 in floating point.
                yield return (Math.Abs(median - band.Normal) <= MedianTolerance + 1e-9,
                    $"levels {band.First}-{band.Last}: strong median {Percent(median)} within {MedianTolerance * 100:F0} points of {Percent(band.Normal)}");
            }

            // A casual target of 0 asks nothing, so such levels are left out, as are those without
            // a target.
            var floor = results.Where(r => r.Level >= band.First && r.Level <= band.Last && r.Target is { Casual: > 0 } t && r.CasualRate < t.Casual).Select(r => r.Level).ToArray();
            // When no level of the band has a casual floor the line is dropped, not reported as
            // met.
            if (results.Any(r => r.Level >= band.First && r.Level <= band.Last && r.Target is { Casual: > 0 }))
            {
                yield return (floor.Length == 0, $"levels {band.First}-{band.Last}: casual bot at its floors" + (floor.Length == 0 ? "" : ", below at " + Levels(floor)));
            }
        }

        var climb = results.Where(r => r.Level >= ClimbFrom).ToArray();
        if (climb.Length > 0)
        {
            var certain = climb.Count(r => r.StrongWins == r.Deals);
            // Strictly under a tenth: of 100 levels, 9 certain ones pass and 10 miss.
            yield return (certain < 0.1 * climb.Length, $"levels {ClimbFrom}-{climb[^1].Level}: {certain} of {climb.Length} at 100% (under 10%)");
        }

        // Being hard by role is not enough; the measured rate must lie in the range as well.
        var designed = results.Where(r => r.Role == LevelRole.Hard && r.StrongRate >= HardLow && r.StrongRate <= HardHigh).Select(r => r.Level).ToHashSet();
        var bare = new List<int>();
        foreach (var start in climb.Select(r => r.Level))
        {
            // Only windows whose last level was played are judged: start 101 needs level 120, and
            // a run ending at 300 has its last start at 281. With no such window the check counts
            // as met.
            if (results.Any(r => r.Level == start + HardWindow - 1) && !Enumerable.Range(start, HardWindow).Any(designed.Contains))
            {
                bare.Add(start);
            }
        }

        yield return (bare.Count == 0, $"every {HardWindow} levels from {ClimbFrom} hold a hard level at {Percent(HardLow)}-{Percent(HardHigh)}" + (bare.Count == 0 ? "" : ", not those from " + Levels(bare)));

        var byLevel = results.ToDictionary(r => r.Level);
        // Reports the level after the hard one. A hard level at the end of the run has no
        // successor in the results and is passed over.
        var heavy = results.Where(r => r.Role == LevelRole.Hard && byLevel.TryGetValue(r.Level + 1, out var next) && next.StrongRate < BreatherFloor).Select(r => r.Level + 1).ToArray();
        yield return (heavy.Length == 0, $"every hard level followed by a breather of at least {Percent(BreatherFloor)}" + (heavy.Length == 0 ? "" : ", not " + Levels(heavy)));
    }

    /// <summary>
    /// Sorts a copy, leaving the input as it was. An even count averages the middle two: 0.2, 0.4,
    /// 0.5, 0.9 gives 0.45. An empty list gives 0.
    /// </summary>
    public static double Median(IReadOnlyList<double> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var sorted = values.Order().ToArray();
        var n = sorted.Length;
        return n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) / 2;
    }

    private static string Percent(double rate) => (rate * 100).ToString("F1", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Names at most 12 levels to keep the line short: 15 levels print as twelve numbers "and 3
    /// more".
    /// </summary>
    private static string Levels(IReadOnlyCollection<int> levels) =>
        string.Join(", ", levels.Take(12)) + (levels.Count > 12 ? $" and {levels.Count - 12} more" : "");
}
