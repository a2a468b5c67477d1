/*
 * Covers the decisions made while generating levels: whether a measured level fits its target,
 * which of two misses is nearer, and how deep its stack of layers is. Judge and Miss work on a
 * LevelTarget and two win rates, strong bot first and casual bot second. Parities and DepthLadder
 * deal with shape alone, where a depth is a layer count plus the number of diagonal steps between
 * layers.
 */
using Threefold.LevelGen;
using Threefold.LevelLab;

namespace Content.Tests.Levels;

public class LevelForgeTests
{
    /// <summary>
    /// The verdict is 0 for a fit, 1 for too easy and -1 for too hard. The window depends on the
    /// role: 0.03 under the target still fits a hard level, while 0.02 under is already too hard
    /// for a breather.
    /// </summary>
    [Theory]
    [InlineData(LevelRole.Normal, 1.00, 1.00, 0)]
    [InlineData(LevelRole.Normal, 1.00, 0.99, 0)]
    [InlineData(LevelRole.Normal, 1.00, 0.98, -1)]
    [InlineData(LevelRole.Normal, 0.99, 1.00, 0)] // near certainty, certainty is no fault
    [InlineData(LevelRole.Normal, 0.90, 1.00, 1)] // below it, a level won every time is too easy
    [InlineData(LevelRole.Normal, 0.90, 0.93, 0)]
    [InlineData(LevelRole.Normal, 0.90, 0.86, -1)]
    [InlineData(LevelRole.Hard, 0.55, 0.52, 0)]
    [InlineData(LevelRole.Hard, 0.55, 0.51, -1)]
    [InlineData(LevelRole.Hard, 0.55, 0.61, 1)]
    [InlineData(LevelRole.Breather, 0.95, 0.93, -1)]
    [InlineData(LevelRole.Breather, 0.95, 0.98, 0)]
    [InlineData(LevelRole.Breather, 0.95, 1.00, 1)]
    public void a_level_fits_when_the_strong_bot_wins_within_the_window_of_its_target(LevelRole role, double target, double strong, int verdict)
    {
        // With a casual target of 0 and NaN for the casual rate, the strong rate alone settles the
        // verdict.
        Assert.Equal(verdict, LevelForge.Judge(new LevelTarget(200, role, target, 0), strong, double.NaN));
    }

    [Fact]
    public void a_level_the_casual_bot_wins_less_than_its_floor_is_too_hard_whatever_the_strong_bot_does()
    {
        var target = new LevelTarget(30, LevelRole.Normal, 1.0, 0.6);

        Assert.Equal(-1, LevelForge.Judge(target, 1.0, 0.55));
        Assert.Equal(0, LevelForge.Judge(target, 1.0, 0.65));
    }

    [Theory]
    [InlineData(LevelRole.Normal, 0.68, 0.80, true)] // a little too hard beats much too easy
    [InlineData(LevelRole.Hard, 0.50, 0.70, false)] // but a hard level near the floor ranks behind any too easy
    [InlineData(LevelRole.Hard, 0.62, 0.70, true)]
    public void of_two_misses_the_nearer_is_kept_unless_it_takes_a_hard_level_towards_the_floor(LevelRole role, double first, double second, bool firstKept)
    {
        var target = new LevelTarget(900, role, role == LevelRole.Hard ? 0.55 : 0.72, 0);

        // The smaller Miss is the better level. For the normal target 0.72, a rate of 0.68 is 0.04
        // off and beats 0.80 at 0.08. For the hard target 0.55, 0.50 is only 0.05 off yet loses to
        // 0.70.
        Assert.Equal(firstKept, LevelForge.Miss(target, first, double.NaN) < LevelForge.Miss(target, second, double.NaN));
    }

    [Theory]
    [InlineData(6, 0, 0)]
    [InlineData(6, 0, 1)]
    [InlineData(6, 0, 2)]
    [InlineData(6, 2, 1)]
    [InlineData(6, 5, 0)]
    [InlineData(10, 3, 2)]
    [InlineData(1, 0, 0)]
    public void each_step_up_the_stack_moves_half_a_tile_one_way_or_both_as_many_times_as_asked(int layers, int diagonal, int style)
    {
        var parities = LayoutBuilder.Parities(layers, diagonal, style);

        Assert.Equal(layers, parities.Length);
        Assert.Equal((0, 0), parities[0]);
        // A sum of 1 is a step along one axis and 2 a diagonal one, such as (0, 0) to (1, 1). A
        // single layer gives no moves, so the checks below hold with a diagonal count of 0.
        var moves = parities.Zip(parities.Skip(1), (a, b) => Math.Abs(a.I - b.I) + Math.Abs(a.J - b.J)).ToArray();
        Assert.All(moves, m => Assert.InRange(m, 1, 2));
        Assert.Equal(diagonal, moves.Count(m => m == 2));
    }

    [Fact]
    public void the_ladder_runs_from_one_flat_layer_to_ten_layers_all_stepped_diagonally_without_a_repeat()
    {
        var rungs = Enumerable.Range(0, DepthLadder.Rungs).Select(DepthLadder.At).ToList();

        Assert.Equal((1, 0), rungs[0]);
        Assert.Equal((DepthLadder.MaxLayers, DepthLadder.MaxLayers - 1), rungs[^1]);
        Assert.Equal(rungs.Count, rungs.Distinct().Count());
        // Climbing may add layers while diagonal steps drop back, so one of the two growing is
        // enough.
        Assert.All(rungs.Zip(rungs.Skip(1)), p => Assert.True(p.Second.Layers > p.First.Layers || p.Second.DiagonalSteps > p.First.DiagonalSteps));
        // RungOf must undo At for the whole ladder.
        Assert.All(Enumerable.Range(0, DepthLadder.Rungs), r => Assert.Equal(r, DepthLadder.RungOf(rungs[r].Layers, rungs[r].DiagonalSteps)));
    }
}
