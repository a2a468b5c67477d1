/*
 * Feeds made-up level results to the lab's summary and checks which of its targets are reported as
 * missed. Results builds sixty levels that sit on their curve targets and bends the win rates for
 * one chosen fault. LabSummary.Checks then returns lines with a met flag, and the tests compare
 * the unmet ones with the wording expected for that fault.
 */
using Threefold.LevelLab;

namespace Content.Tests.Levels;

public class LabSummaryTests
{
    private const int Deals = 200;
    /// <summary>
    /// Levels 101-160 form three worlds of twenty, so level % 5 tells the role: 0 is hard, 1 a
    /// breather, the rest normal.
    /// </summary>
    private static readonly int[] Worlds = [100, 20, 20, 20];
    private static readonly DifficultyCurve Curve = DifficultyCurve.Parse("1,100,1,1,1,0,0\n101,160,0.85,0.55,0.95,0,0");

    public enum Fault
    {
        None,
        HardLevelsTooEasy,
        HeavyBreather,
        ManyCertainWins,
        MedianAboveTarget,
        LevelNeverWon,
    }

    // Levels 101-160 at their targets, but for the one fault.
    private static List<LevelResult> Results(Fault fault)
    {
        var results = new List<LevelResult>();
        for (var level = 101; level <= 160; level++)
        {
            var target = Curve.TargetOf(level, Worlds)!.Value;
            var rate = target.Strong;
            // The overrides follow that pattern: 126 is a breather, 150 a hard level, and
            // remainder 2 picks one normal level in three.
            rate = fault switch
            {
                Fault.HardLevelsTooEasy when target.Role == LevelRole.Hard && level > 120 => 0.75,
                Fault.HeavyBreather when level == 126 => 0.85,
                Fault.ManyCertainWins when target.Role == LevelRole.Normal && level % 5 == 2 => 1.0,
                Fault.MedianAboveTarget when target.Role == LevelRole.Normal => 0.92,
                Fault.LevelNeverWon when level == 150 => 0,
                _ => rate,
            };
            // Rounding turns the rate into whole wins, 0.55 of 200 being 110; a bare cast could
            // lose one when the product falls just short.
            results.Add(new LevelResult(level, 60, 3, 10, Deals, (int)Math.Round(rate * Deals), Deals / 2, target));
        }

        return results;
    }

    [Theory]
    [InlineData(Fault.None, "")]
    [InlineData(Fault.HardLevelsTooEasy, "hold a hard level")]
    [InlineData(Fault.HeavyBreather, "followed by a breather")]
    [InlineData(Fault.ManyCertainWins, "at 100%")]
    [InlineData(Fault.MedianAboveTarget, "strong median")]
    [InlineData(Fault.LevelNeverWon, "never won|never below")]
    public void the_summary_misses_exactly_the_targets_the_results_break(Fault fault, string missed)
    {
        var checks = LabSummary.Checks(Results(fault), Curve).ToList();

        var failing = checks.Where(c => !c.Met).Select(c => c.Line).ToList();
        if (missed.Length == 0)
        {
            Assert.Empty(failing);
        }
        else
        {
            Assert.NotEmpty(failing);
            // The expected text is a regular expression, so "never won|never below" admits two
            // different lines. Assert.All passes on an empty list, hence the check before it.
            Assert.All(failing, line => Assert.Matches(missed, line));
        }
    }

    [Fact]
    public void a_hard_level_at_the_edges_of_its_range_still_counts_as_designed()
    {
        var results = Results(Fault.None).Select(r => r.Role == LevelRole.Hard ? r with { StrongWins = (int)(LabSummary.HardHigh * Deals) } : r).ToList();

        Assert.All(LabSummary.Checks(results, Curve), c => Assert.True(c.Met, c.Line));
    }
}
